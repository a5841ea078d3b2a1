using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;

namespace Velzo.Services;

/// <summary>
/// On the camera rig beside its animator: state events named "shake", "flash" or "screenShield" play that
/// camera effect for the event's number in seconds; the text, when set, is the tint colour ("#RRGGBBAA").
/// </summary>
public sealed class CameraEffectEvents : Component, IAnimationEventReceiver
{
    public void OnAnimationEvent(string name, AnimationEventInfo info)
    {
        if (name is not ("shake" or "flash" or "screenShield"))
        {
            return;
        }

        Color? tint = !string.IsNullOrEmpty(info.Text) && Color.TryParseHex(info.Text, out var c) ? c : null;
        RenderWorld.Of(World).Rig.PlayEffect(name, info.Number > 0f ? info.Number : 0.3f, tint);
    }
}
