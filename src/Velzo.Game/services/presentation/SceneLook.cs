using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Services;

/// <summary>The device tier as scene components read it: the stored "QualtyLevel", Low when none is stored.</summary>
public static class SceneQuality
{
    public static int Stored => StoredSettings.GetInt(SettingKeys.QualtyLevel, (int)QualityLevel.Low);
}

/// <summary>Tweens the scene's fog (and, above Low, its ambient colours) to the configured look when enabled.</summary>
public sealed class SetSceneFog : Component
{
    public Color FogColor = new(0.5f, 0.55f, 0.6f);
    public float FogDensity = 0.02f;
    public FogMode mode = FogMode.Linear;
    public float FogStart = 10f;
    public float FogEnd = 60f;
    public float ChangeTime = 1f;
    public Color SkyColor = new(0.45f, 0.47f, 0.52f);
    public Color EquatorColor = new(0.35f, 0.35f, 0.37f);
    public Color GroundColor = new(0.2f, 0.19f, 0.18f);

    protected override void OnEnable()
    {
        if (ChangeTime <= 0f)
        {
            ChangeTime = 1f;
        }

        int tier = SceneQuality.Stored;
        var s = RenderWorld.Of(World).Settings;
        var tweens = TweenManager.Of(World);
        s.Fog = mode != FogMode.Off;
        s.FogMode = mode;
        tweens.To(() => s.FogColor.ToVector4(), v => s.FogColor = Color.FromVector4(v), FogColor.ToVector4(), ChangeTime).SetId(this);
        if (tier > 0)
        {
            tweens.To(() => s.AmbientSkyColor.ToVector4(), v => s.AmbientSkyColor = Color.FromVector4(v), SkyColor.ToVector4(), ChangeTime).SetId(this);
            tweens.To(() => s.AmbientEquatorColor.ToVector4(), v => s.AmbientEquatorColor = Color.FromVector4(v), EquatorColor.ToVector4(), ChangeTime).SetId(this);
            tweens.To(() => s.AmbientGroundColor.ToVector4(), v => s.AmbientGroundColor = Color.FromVector4(v), GroundColor.ToVector4(), ChangeTime).SetId(this);
        }

        switch (mode)
        {
            case FogMode.Linear:
                tweens.To(() => s.FogStartDistance, v => s.FogStartDistance = v, FogStart, ChangeTime).SetId(this);
                tweens.To(() => s.FogEndDistance, v => s.FogEndDistance = v, FogEnd, ChangeTime).SetId(this);
                break;
            case FogMode.Exponential:
            case FogMode.ExponentialSquared:
                tweens.To(() => s.FogDensity, v => s.FogDensity = v, FogDensity, ChangeTime).SetId(this);
                break;
        }
    }

    // Only this component's own tweens: music fades, camera weights and time-scale tweens run on.
    protected override void OnDestroy() => TweenManager.Of(World).KillById(this);
}

/// <summary>Registers the scene's main light; on Low switches it off and sets flat ambient colours.</summary>
public sealed class SetMainLight : Component
{
    public Color LowQualitySkyColor = new(0.55f, 0.55f, 0.55f);
    public Color LowQualityEquatorColor = new(0.55f, 0.55f, 0.55f);
    public Color LowQualityGroundColor = new(0.55f, 0.55f, 0.55f);
    public Light? _light;

    protected override void OnStart()
    {
        int tier = SceneQuality.Stored;
        _light = GetComponent<Light>();
        if (tier == (int)QualityLevel.Low)
        {
            var s = RenderWorld.Of(World).Settings;
            s.AmbientSkyColor = LowQualitySkyColor;
            s.AmbientEquatorColor = LowQualityEquatorColor;
            s.AmbientGroundColor = LowQualityGroundColor;
            if (_light != null)
            {
                _light.Enabled = false;
            }

            return;
        }

        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is { } scene)
        {
            scene._MainLight = GameObject;
        }
    }
}

/// <summary>Decoration a tier cannot afford: removed when its mark is at or above the stored tier.</summary>
public sealed class RemoveObjectByQuality : Component
{
    public int Quality;

    protected override void OnCreate()
    {
        if (Quality >= SceneQuality.Stored)
        {
            World.Destroy(GameObject);
        }
    }
}

/// <summary>Holds a renderer's own material at a render queue, written every frame while <see cref="IsUpdate"/>.</summary>
public sealed class RenderQueueUpdate : Component
{
    public Renderer? m_renderer;
    public int renderQueue = RenderQueue.Transparent;
    public bool IsUpdate = true;

    protected override void OnStart()
    {
        m_renderer ??= GetComponent<Renderer>();
        if (m_renderer != null)
        {
            renderQueue = m_renderer.Material.RenderQueue;
        }
    }

    protected override void OnUpdate()
    {
        if (IsUpdate && m_renderer != null)
        {
            m_renderer.Material.RenderQueue = renderQueue;
        }
    }
}

/// <summary>Pushes fog colour, mode and distances to the scene every frame while allowed (density untouched).</summary>
public sealed class RenderSettingsComponent : Component
{
    public Color fogColor = new(0.5f, 0.55f, 0.6f);
    public FogMode fogMode = FogMode.Linear;
    public float fogStartDistance = 10f;
    public float fogEndDistance = 60f;
    public bool EnableUpdate;

    protected override void OnUpdate()
    {
        if (!EnableUpdate)
        {
            return;
        }

        var s = RenderWorld.Of(World).Settings;
        s.FogColor = fogColor;
        s.FogMode = fogMode;
        s.FogStartDistance = fogStartDistance;
        s.FogEndDistance = fogEndDistance;
    }
}

/// <summary>Publishes the level's cloud-shadow and fake-shadow values as global shader values.</summary>
public sealed class TakeGlobalVar : Component
{
    public float _CloudTilling = 1f;
    public float MoveSpeed = 0.1f;
    public float _CloudStrength = 0.5f;
    public string CloudTexture = string.Empty;
    public bool IsUpdate;
    public bool EnableCloudShadow;
    public float _GroundHeight;
    public Color _ShadowColor = new(0f, 0f, 0f, 0.5f);
    public Vector3 _LightDirection = new(0.3f, -1f, 0.3f);
    public Light? _light;

    protected override void OnStart()
    {
        _light = GetComponent<Light>();
        UpdateGlobalvar();
    }

    protected override void OnUpdate()
    {
        if (IsUpdate)
        {
            IsUpdate = false;
            UpdateGlobalvar();
        }
    }

    public void UpdateGlobalvar()
    {
        var g = RenderWorld.Of(World).Globals;
        g.SetGlobalFloat("_CloudTilling", _CloudTilling);
        g.SetGlobalFloat("_MoveSpeed", MoveSpeed);
        g.SetGlobalFloat("_CloudStrength", _CloudStrength);
        g.SetGlobalTexture("_CloudTexture", CloudTexture ?? string.Empty);
        g.SetGlobalFloat("_GroundHeight", _GroundHeight);
        g.SetGlobalColor("_ShadowColor", _ShadowColor);
        g.SetGlobalFloat("_EnableCloudShadow", EnableCloudShadow ? 1f : 0f);
        // Our renderer draws no main-light shadows, so the fake shadow always takes its direction from here.
        g.SetGlobalVector("_LightDirection", new Vector4(_LightDirection, 0f));
    }
}
