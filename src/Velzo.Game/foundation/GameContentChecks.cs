using Velzo.Engine.Assets;

namespace Velzo.Foundation;

/// <summary>
/// Every content check of the game, in one list: the game registers it at set-up and the content
/// checker registers the same list, so both run the same checks. A new check is one line here.
/// </summary>
public static class GameContentChecks
{
    private static readonly Action[] Registrations =
    [
        Velzo.Combat.ProjectileContentCheck.Register,
        Velzo.Combat.CombatContentChecks.Register,
        Velzo.Combat.RingAndBoltContentChecks.Register,
        Velzo.Skills.BuffContentCheck.Register,
        Velzo.Skills.PassiveContentCheck.Register,
        Velzo.Levels.LevelContentCheck.Register,
        Velzo.Levels.NavMeshSourceContentCheck.Register,
        Velzo.Levels.BattleChestContentCheck.Register,
        Table.TableCheck.Register,
        Table.TableRuleCheck.Register,
        Velzo.Levels.LevelShapeContentCheck.Register,
        Velzo.Levels.ZoneContentCheck.Register,
        QuarnelUI.WeaponWindowContentCheck.Register,
    ];

    /// <summary>Adds every check to the content validator (safe to call more than once).</summary>
    public static void RegisterAll()
    {
        foreach (var register in Registrations)
        {
            register();
        }
    }

    /// <summary>The names of the whole-content checks the validator runs, in the order it runs them.</summary>
    public static IReadOnlyList<string> Names() => ContentValidator.ContentCheckNames();
}
