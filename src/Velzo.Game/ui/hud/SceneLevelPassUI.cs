using Velzo.Engine.Animation;

namespace QuarnelUI;

/// <summary>The sign on a campaign gate: the number of the area behind it and its "Unlock" cue.</summary>
public sealed class SceneLevelPassUI : Component
{
    public string AreaText = string.Empty;
    public Animator? animator;

    /// <summary>How often "Unlock" was played.</summary>
    public int UnlockCount { get; private set; }

    public void SetAreaName(string name) => AreaText = name ?? string.Empty;

    public void PlayUnlock()
    {
        UnlockCount++;
        if (animator != null && IsAlive(animator))
        {
            animator.ResetTrigger("Unlock");
            animator.SetTrigger("Unlock");
        }
    }

    protected override void OnCreate() => animator ??= GetComponent<Animator>();
}
