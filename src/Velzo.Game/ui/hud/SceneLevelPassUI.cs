using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;

namespace QuarnelUI;

/// <summary>The sign on a campaign gate: the number of the area behind it and its "Unlock" cue.</summary>
public sealed class SceneLevelPassUI : Component
{
    public string AreaText = string.Empty;
    public Animator? animator;

    /// <summary>Height above the sign at which the number is drawn.</summary>
    public float TextHeight = 2.5f;

    public float TextSize = 72f;

    /// <summary>How often "Unlock" was played.</summary>
    public int UnlockCount { get; private set; }

    public void SetAreaName(string name) => AreaText = name ?? string.Empty;

    public void PlayUnlock()
    {
        UnlockCount++;
        Velzo.Foundation.BLog.Log("区域解锁:" + AreaText);
        if (animator != null && IsAlive(animator))
        {
            animator.ResetTrigger("Unlock");
            animator.SetTrigger("Unlock");
        }
    }

    protected override void OnCreate() => animator ??= GetComponent<Animator>();

    /// <summary>The number over the sign, as screen text in design units.</summary>
    protected override void OnLateUpdate()
    {
        if (AreaText.Length == 0 || Camera.Main is not { } cam)
        {
            return;
        }

        var v = cam.WorldToViewportPoint(Transform.Position + new Vector3(0f, TextHeight, 0f));
        if (v.Z <= 0f || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f)
        {
            return;
        }

        RenderWorld.Of(World).Labels.Draw(AreaText, new Vector2(v.X * Velzo.Engine.UI.UiRoot.DesignWidth, v.Y * Velzo.Engine.UI.UiRoot.DesignHeight), TextSize, Color.White);
    }
}
