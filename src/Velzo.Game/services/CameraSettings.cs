using Velzo.Engine.Animation;

namespace Velzo.Services;

/// <summary>On the scene's camera rig "Cameras": its animator plays the camera pages and trigger animations.</summary>
public sealed class CameraSettings : Component
{
    private readonly List<string> _triggerLog = new();

    public Animator? CamAnimator;

    /// <summary>Trigger changes made through this rig, oldest first ("+Name" set, "-Name" reset).</summary>
    public IReadOnlyList<string> TriggerLog => _triggerLog;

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

    protected override void OnCreate() => CamAnimator ??= GetComponent<Animator>();
}
