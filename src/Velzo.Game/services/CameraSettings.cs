using Velzo.Engine.Animation;
using Velzo.Engine.Assets;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Scenes;

namespace Velzo.Services;

/// <summary>
/// On the scene's camera rig "Cameras": its animator plays the camera pages and trigger animations;
/// it switches post-processing by the engine's quality level and hands the mini-map camera its texture.
/// </summary>
public sealed class CameraSettings : Component
{
    private readonly List<string> _triggerLog = new();

    public Animator? CamAnimator;

    /// <summary>The rig's post-processing volume.</summary>
    public Volume? _Volume;

    /// <summary>The render texture of the mini-map, a catalogue entry.</summary>
    public AssetReference? RT_Reference;

    /// <summary>The mini-map camera.</summary>
    public Camera? CamMap;

    [DontSerialize]
    public BloomSettings? bloom;

    [DontSerialize]
    public ColorLookupSettings? colorLookup;

    /// <summary>Trigger changes made through this rig, oldest first ("+Name" set, "-Name" reset).</summary>
    public IReadOnlyList<string> TriggerLog => _triggerLog;

    /// <summary>The mini-map texture once loaded.</summary>
    public RenderTexture? MapTexture { get; private set; }

    public void SetTrigger(string name)
    {
        _triggerLog.Add("+" + name);
        if (CamAnimator != null && CamAnimator.HasParameter(name))
        {
            CamAnimator.SetTrigger(name);
        }
    }

    public void ResetTrigger(string name)
    {
        _triggerLog.Add("-" + name);
        if (CamAnimator != null && CamAnimator.HasParameter(name))
        {
            CamAnimator.ResetTrigger(name);
        }
    }

    /// <summary>High: volume and post on, bloom and colour lookup active; Mid: bloom inactive; Low: volume and post off.</summary>
    public void SetVolume()
    {
        var rw = RenderWorld.Of(World);
        var cam = rw.MainCamera;
        switch (rw.Quality.Level)
        {
            case QualitySettings.High:
            case QualitySettings.Medium:
                _Volume?.GameObject.SetActive(true);
                if (cam != null)
                {
                    cam.PostProcessing = true;
                }

                if (bloom != null)
                {
                    bloom.Active = rw.Quality.Level == QualitySettings.High;
                }

                if (colorLookup != null)
                {
                    colorLookup.Active = true;
                }

                break;
            case QualitySettings.Low:
                _Volume?.GameObject.SetActive(false);
                if (cam != null)
                {
                    cam.PostProcessing = false;
                }

                break;
        }
    }

    protected override void OnCreate()
    {
        CamAnimator ??= GetComponent<Animator>();
        if (_Volume?.Profile is { } profile)
        {
            bloom = profile.TryGet<BloomSettings>(out var b) ? b : null;
            colorLookup = profile.TryGet<ColorLookupSettings>(out var c) ? c : null;
        }

        SetVolume();
    }

    protected override void OnStart()
    {
        if (RT_Reference == null || !RT_Reference.RuntimeKeyIsValid())
        {
            return;
        }

        var handle = RT_Reference.LoadAsync<RenderTexture>();
        handle.Completed += h =>
        {
            if (h.Result is not { } texture || IsDestroyed)
            {
                return;
            }

            MapTexture = texture;
            if (CamMap != null)
            {
                CamMap.TargetTexture = texture;
            }

            if (SceneMgr.HasInstance && SceneMgr.I.GetBattleUI() is { } hud)
            {
                hud.RTMap = texture;
            }
        };
    }

    protected override void OnDestroy()
    {
        CamAnimator = null;
        if (SceneMgr.HasInstance)
        {
            SceneMgr.I.MainCam = null;
        }
    }
}
