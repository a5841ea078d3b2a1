using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;
using EngineRenderSettings = Velzo.Engine.Rendering.SceneRenderSettings;

namespace Velzo.Levels;

/// <summary>
/// Holds the battle, plays a camera animation in, waits its time on the physics step, plays the out
/// animation and lets the battle go. Each counted entry runs it again, the component switched on.
/// </summary>
public sealed class TriggerCameraAnimation : LogicTriggerBase
{
    public bool IsStopAllAI = true;
    public string TriggerInAni = string.Empty;
    public string TriggerOutAni = string.Empty;
    public float EndTime = 3f;
    public float updateTime;
    public bool bUpdate;

    /// <summary>Whole runs finished (out animation played, battle released).</summary>
    public int Runs { get; private set; }

    private static CameraSettings? Settings => SceneMgr.HasInstance ? SceneMgr.I.MainCamSettings : null;

    protected override void OnStart() => bUpdate = false;

    public override void OnEnter(Collider other)
    {
        base.OnEnter(other);

        // Contacts reach a switched-off component while its physics step does not: switch it back on,
        // or a later entry would hold the battle with no clock left to release it.
        Enabled = true;
        if (IsStopAllAI && SceneMgr.HasInstance)
        {
            SceneMgr.I.CurrentScene?.PaushScene(true);
        }

        if (!string.IsNullOrEmpty(TriggerInAni) && Settings is { } s)
        {
            s.ResetTrigger(TriggerInAni);
            s.SetTrigger(TriggerInAni);
        }

        if (EndTime > 0f)
        {
            updateTime = 0f;
            bUpdate = true;
        }
    }

    protected override void OnFixedStep()
    {
        if (!bUpdate)
        {
            return;
        }

        updateTime += World.Time.FixedDeltaTime;
        if (updateTime < EndTime)
        {
            return;
        }

        bUpdate = false;
        if (!string.IsNullOrEmpty(TriggerOutAni) && Settings is { } s)
        {
            s.ResetTrigger(TriggerOutAni);
            s.SetTrigger(TriggerOutAni);
        }

        if (IsStopAllAI && SceneMgr.HasInstance)
        {
            SceneMgr.I.CurrentScene?.PaushScene(false);
        }

        Runs++;
        Enabled = false;
    }
}

/// <summary>Shows only some layers to the camera while the player is inside; leaving brings back the mask it had when the zone was made.</summary>
public sealed class TriggerCameraFilter : LogicTriggerBase
{
    public Camera? mainCamera;
    public int orimask;
    public LayerMask ShowLayer;

    protected override void OnCreate()
    {
        Take();
    }

    protected override void OnStart()
    {
        // The scene's camera may be registered after the zone was made.
        if (mainCamera == null)
        {
            Take();
        }
    }

    private void Take()
    {
        if (mainCamera == null && SceneMgr.HasInstance)
        {
            mainCamera = SceneMgr.I.MainCam?.GetComponent<Camera>();
        }

        if (mainCamera != null)
        {
            orimask = mainCamera.CullingMask;
        }
    }

    public override void OnEnter(Collider other)
    {
        base.OnEnter(other);
        if (mainCamera != null)
        {
            mainCamera.CullingMask = ShowLayer.Value;
        }
    }

    public override void OnExit(Collider other)
    {
        base.OnExit(other);
        ResetFilter();
    }

    public void ResetFilter()
    {
        if (mainCamera != null)
        {
            mainCamera.CullingMask = orimask;
        }
    }
}

/// <summary>Holds a bool of the camera's animator while the player is inside.</summary>
public sealed class TriggerChangeCameraState : LogicTriggerBase
{
    public string AnimationName = string.Empty;

    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(AnimationName))
        {
            BLog.LogError("切换摄像机动画脚本出错，动画名称不能为空!");
        }
    }

    public override void OnEnter(Collider other)
    {
        base.OnEnter(other);
        Set(true);
    }

    public override void OnExit(Collider other)
    {
        base.OnExit(other);
        Set(false);
    }

    private void Set(bool on)
    {
        if (!string.IsNullOrEmpty(AnimationName) && SceneMgr.HasInstance && SceneMgr.I.MainCamSettings?.CamAnimator is { } animator)
        {
            animator.SetBool(AnimationName, on);
        }
    }
}

/// <summary>Fog, ambient light and the scene's main light, as a zone sets them.</summary>
[Serializable]
public struct LightFogInfo
{
    public Color FogColor;
    public float FogDensity;
    public FogMode mode;
    public float FogStart;
    public float FogEnd;
    public Color SkyColor;
    public Color EquatorColor;
    public Color GroundColor;
    public Color MainLightColor;
    public float MainLightIntensity;
}

/// <summary>
/// Changes fog, ambient light and the main light while the player is inside, one value after another
/// over <see cref="SmoothTime"/> each on unscaled time, and changes back to what it found on leaving.
/// </summary>
public sealed class TriggerChangeLight : LogicTriggerBase
{
    public LightFogInfo LightInfo;
    public float SmoothTime;
    public LightFogInfo OriginalInfo;

    // The scene controller's main light; the light its scene marks as main when the controller came after it.
    public Light? MainLight
    {
        get
        {
            var obj = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene?._MainLight : null;
            if (obj == null || obj.IsDestroyed)
            {
                obj = World.FindObjectOfType<SetMainLight>()?.GameObject;
            }

            return obj != null && !obj.IsDestroyed ? obj.GetComponent<Light>() : null;
        }
    }

    private EngineRenderSettings Render => RenderWorld.Of(World).Settings;

    public override void OnEnter(Collider other)
    {
        base.OnEnter(other);
        TakeCurrent();
        ChangeTo(LightInfo);
    }

    public override void OnExit(Collider other)
    {
        base.OnExit(other);
        ResetLight();
    }

    public void ResetLight() => ChangeTo(OriginalInfo);

    /// <summary>Copies the settings in force into <see cref="OriginalInfo"/>; fields that do not apply keep their values.</summary>
    public void TakeCurrent()
    {
        var s = Render;
        OriginalInfo.FogColor = s.FogColor;
        OriginalInfo.mode = s.Fog ? s.FogMode : FogMode.Off;
        OriginalInfo.SkyColor = s.AmbientSkyColor;
        OriginalInfo.EquatorColor = s.AmbientEquatorColor;
        OriginalInfo.GroundColor = s.AmbientGroundColor;
        if (MainLight is { } light)
        {
            OriginalInfo.MainLightColor = light.Color;
            OriginalInfo.MainLightIntensity = light.Intensity;
        }

        if (OriginalInfo.mode == FogMode.Linear)
        {
            OriginalInfo.FogStart = s.FogStartDistance;
            OriginalInfo.FogEnd = s.FogEndDistance;
        }
        else if (OriginalInfo.mode is FogMode.Exponential or FogMode.ExponentialSquared)
        {
            OriginalInfo.FogDensity = s.FogDensity;
        }
    }

    /// <summary>Sets the fog mode at once, then the values in order, tweened one after another when <see cref="SmoothTime"/> is set.</summary>
    public void ChangeTo(LightFogInfo info)
    {
        var s = Render;
        s.FogMode = info.mode;
        s.Fog = info.mode != FogMode.Off;
        var light = MainLight;
        if (SmoothTime <= 0f)
        {
            s.FogColor = info.FogColor;
            s.AmbientSkyColor = info.SkyColor;
            s.AmbientEquatorColor = info.EquatorColor;
            s.AmbientGroundColor = info.GroundColor;
            if (light != null)
            {
                light.Color = info.MainLightColor;
                light.Intensity = info.MainLightIntensity;
            }

            if (info.mode == FogMode.Linear)
            {
                s.FogStartDistance = info.FogStart;
                s.FogEndDistance = info.FogEnd;
            }
            else if (info.mode is FogMode.Exponential or FogMode.ExponentialSquared)
            {
                s.FogDensity = info.FogDensity;
            }

            return;
        }

        // An earlier sequence still running keeps going: both drive the settings until it ends.
        var tweens = TweenManager.Of(World);
        float d = SmoothTime;
        var seq = tweens.NewSequence();
        seq.Append(tweens.To(() => s.FogColor.ToVector4(), v => s.FogColor = Color.FromVector4(v), info.FogColor.ToVector4(), d).SetEase(Ease.Linear));
        seq.Append(tweens.To(() => s.AmbientSkyColor.ToVector4(), v => s.AmbientSkyColor = Color.FromVector4(v), info.SkyColor.ToVector4(), d).SetEase(Ease.Linear));
        seq.Append(tweens.To(() => s.AmbientEquatorColor.ToVector4(), v => s.AmbientEquatorColor = Color.FromVector4(v), info.EquatorColor.ToVector4(), d).SetEase(Ease.Linear));
        seq.Append(tweens.To(() => s.AmbientGroundColor.ToVector4(), v => s.AmbientGroundColor = Color.FromVector4(v), info.GroundColor.ToVector4(), d).SetEase(Ease.Linear));
        if (light != null)
        {
            seq.Append(tweens.To(() => light.Color.ToVector4(), v => light.Color = Color.FromVector4(v), info.MainLightColor.ToVector4(), d).SetEase(Ease.Linear));
            seq.Append(tweens.To(() => light.Intensity, v => light.Intensity = v, info.MainLightIntensity, d).SetEase(Ease.Linear));
        }

        if (info.mode == FogMode.Linear)
        {
            seq.Append(tweens.To(() => s.FogStartDistance, v => s.FogStartDistance = v, info.FogStart, d).SetEase(Ease.Linear));
            seq.Append(tweens.To(() => s.FogEndDistance, v => s.FogEndDistance = v, info.FogEnd, d).SetEase(Ease.Linear));
        }
        else if (info.mode is FogMode.Exponential or FogMode.ExponentialSquared)
        {
            seq.Append(tweens.To(() => s.FogDensity, v => s.FogDensity = v, info.FogDensity, d).SetEase(Ease.Linear));
        }

        seq.SetUpdate(true);
        seq.SetId(this);
    }
}
