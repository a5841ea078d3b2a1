namespace Velzo.Skills.Player;

/// <summary>The bound sprint skill: its charges and the damage factor it gives rams.</summary>
public sealed class SprintSkill
{
    public int CurCount;

    public float DamageRate = 1f;
}
