namespace Velzo.GameServer.Rules;

/// <summary>The campaign's order and costs: which planet a sub-level belongs to, what opens next, what a battle costs.</summary>
public sealed class LevelRules(GameTables tables)
{
    /// <summary>The planet the login starts on.</summary>
    public const uint FirstPlanet = 101;

    /// <summary>The first planet (in table order) whose unlock sequence holds <paramref name="subLevel"/>.</summary>
    public PlanetRow? PlanetOf(uint subLevel) => tables.Planets.FirstOrDefault(p => p.UnlockSeq.Contains(subLevel));

    /// <summary>The planet row of <paramref name="planetId"/>.</summary>
    public PlanetRow? Planet(uint planetId) => tables.Planets.FirstOrDefault(p => p.Id == planetId);

    /// <summary>The sub-level a pass would open next: the first of the sequence, or the one after <paramref name="max"/>.</summary>
    public static uint NextAfter(PlanetRow planet, uint max)
    {
        if (max == 0)
        {
            return planet.UnlockSeq.Length > 0 ? planet.UnlockSeq[0] : 0;
        }

        var at = Array.IndexOf(planet.UnlockSeq, max);
        return at >= 0 && at + 1 < planet.UnlockSeq.Length ? planet.UnlockSeq[at + 1] : 0;
    }

    /// <summary>
    /// Energy one battle of <paramref name="subLevel"/> costs: the campaign level row that lists it or its
    /// planet, else the first campaign row; 0 without one.
    /// </summary>
    public int EnergyCost(uint subLevel)
    {
        var planet = PlanetOf(subLevel)?.Id ?? 0;
        var campaign = tables.Levels.Where(l => l.PatternType == 1 && !l.TutorialOrDebug).ToList();
        var row = campaign.FirstOrDefault(l => l.Listed.Contains(subLevel) || (planet != 0 && l.Listed.Contains(planet))) ?? campaign.FirstOrDefault();
        return Math.Max(0, row?.EnergyCost ?? 0);
    }
}
