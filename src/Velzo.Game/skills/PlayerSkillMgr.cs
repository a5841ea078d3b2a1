namespace Velzo.Skills;

/// <summary>
/// The player's active skills as far as the HUD's buttons use them: the sprint request and abort, and
/// the attach skill. The skill logic itself fills <see cref="SprintRequest"/> and <see cref="AttachRequest"/>.
/// </summary>
public sealed class PlayerSkillMgr
{
    /// <summary>The sprint's charges left; a request without one starts nothing and waits for the cool-down.</summary>
    public int SprintCharges { get; set; } = 1;

    /// <summary>Whether the manager starts or extends a sprint now (vehicle locked, another skill running: no).</summary>
    public Func<bool, bool>? SprintRequest { get; set; }

    public Func<bool, bool>? AttachRequest { get; set; }

    public Action<float>? SprintAbort { get; set; }

    public int SprintStarts { get; private set; }

    public int Aborts { get; private set; }

    /// <summary>The sprint request: true when a sprint was started or extended.</summary>
    public bool ExcuteDC(bool ignoreCD)
    {
        if (!ignoreCD && SprintCharges <= 0)
        {
            return false;
        }

        bool started = SprintRequest?.Invoke(ignoreCD) ?? true;
        if (started)
        {
            SprintStarts++;
            if (!ignoreCD)
            {
                SprintCharges--;
            }
        }

        return started;
    }

    public void AbortDC(float resetTime)
    {
        Aborts++;
        SprintAbort?.Invoke(resetTime);
    }

    /// <summary>The attach-skill request: true when the skill fired.</summary>
    public bool ExcuteAC(bool ignoreCD) => AttachRequest?.Invoke(ignoreCD) ?? false;

    /// <summary>The skills of the world's player.</summary>
    public static PlayerSkillMgr Of(World world) => world.GetOrAddService(static _ => new PlayerSkillMgr());
}
