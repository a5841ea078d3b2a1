using Velzo.Foundation;

namespace Velzo.Skills.Player;

/// <summary>The player's active skills: the sprint, attach, guide and super skills and their charges.</summary>
public sealed class PlayerSkillMgr : BSingleton<PlayerSkillMgr>
{
    /// <summary>Active skills are refused while set.</summary>
    public bool LockSkill;

    /// <summary>Ids bound so far, sprint skill first.</summary>
    public uint DCSkillID { get; private set; }

    public uint AttachSkillID { get; private set; }

    /// <summary>Times the stick was reported held and released; read by the input tests.</summary>
    public int HeldCount { get; private set; }

    public int ReleasedCount { get; private set; }

    /// <summary>True while a skill runs; none runs until the skills land.</summary>
    public bool HasCurrent => false;

    /// <summary>Energy for the super skill gathered from kills.</summary>
    public float UltPoints { get; private set; }

    public void AddUltPoints(float points) => UltPoints += points;

    public void BindDCSkill(uint skillId) => DCSkillID = skillId;

    public void BindAttachSkill(uint skillId) => AttachSkillID = skillId;

    /// <summary>Aborts the running active skill; nothing while none runs.</summary>
    public void Abort()
    {
    }

    /// <summary>Aborts a running sprint that has run at least <paramref name="resetTime"/> s.</summary>
    public bool AbortDC(float resetTime) => false;

    public void InputHeld() => HeldCount++;

    public void InputReleased(float timeScale) => ReleasedCount++;

    /// <summary>Tweens the guide skill's slow time while it runs; nothing otherwise.</summary>
    public void GuideUI(bool isShow, float timeScale, float lerpTime)
    {
    }
}
