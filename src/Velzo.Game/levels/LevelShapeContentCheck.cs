/*
 * Inspects serialized level content for shapes that would break play and reports each problem as
 * an error. Register hands Check to the content validator, which decides when it runs. Check makes
 * three passes over the catalogue: terrain steps, spawner number fields, and spawner groups in
 * scene files. It reads raw JSON tokens instead of live components, so Condition and Points
 * translate those tokens into the plain values that TerrainStepProblem judges. TerrainStepProblem
 * takes no JSON, which lets code holding a live step apply the same rules.
 */
using Newtonsoft.Json.Linq;
using Velzo.Enemies;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Velzo.Levels;

/// <summary>
/// The shape of levels: terrain steps that can never be passed or pass at once, spawner groups
/// without spawners, and spawner counts and times out of range. The game warns once at load; the
/// content checker reports the same problems.
/// </summary>
public static class LevelShapeContentCheck
{
    public const string Name = "level shape";

    public const string TerrainStepWarning = "地形关卡步骤无法正常通过 name:";

    public static void Register() => ContentValidator.RegisterContentCheck(Name, Check);

    /// <summary>What makes a terrain step unplayable, or null: no entry zone (never entered) or a kill condition with nothing to kill (passes at once).</summary>
    public static string? TerrainStepProblem(MoveConditionType condition, bool hasEntryZone, int enemyPoints, bool middleGate, int middleGatePoints)
    {
        // Only the first problem is returned, so a missing entry zone hides the two checks below
        // it.
        if (!hasEntryZone)
        {
            return "the step has no entry zone (CheckPlayerEnterCollider), so it is never entered and never passed";
        }

        // The Pass condition asks for no kills, so an empty enemy list is fine there and only
        // there.
        if (condition != MoveConditionType.MoveConditionType_Pass && enemyPoints == 0)
        {
            return "the step's pass condition " + condition + " has no spawners in KillEnemys, so it passes at once";
        }

        return middleGate && middleGatePoints == 0
            ? "the step's middle gate has no spawners in MiddleGateKillEnemys, so it opens at once"
            : null;
    }

    private static void Check(Catalogue catalogue, IContentReport report)
    {
        // Absent fields fall back to harmless values: the condition to Pass, the gate flag to
        // false and the counts to 0. An absent entry zone is the exception and is reported.
        LevelContentCheck.ForEachComponent(catalogue, nameof(TerrainLogic), includeScenes: true, (key, c) =>
        {
            var condition = Condition(c["PassCondition"]);
            var problem = TerrainStepProblem(
                condition,
                !string.IsNullOrEmpty((string?)c["CheckPlayerEnterCollider"]),
                Points(c["KillEnemys"]),
                (bool?)c["IsActiveMiddleGate"] ?? false,
                Points(c["MiddleGateKillEnemys"]));
            if (problem != null)
            {
                report.Error($"{key}: TerrainLogic: {problem}");
            }
        });

        LevelContentCheck.ForEachComponent(catalogue, nameof(UpdateEnemys), includeScenes: true, (key, c) =>
        {
            foreach (var field in UpdateEnemys.LimitedFields)
            {
                // Only numeric tokens are tested, so an absent field is not reported. LimitOf
                // yields a value only when the number is out of range, and that value is what the
                // message gives as the one used in play.
                if (c[field] is { Type: JTokenType.Integer or JTokenType.Float } token
                    && UpdateEnemys.LimitOf(field, (float)token) is { } fallback)
                {
                    report.Error($"{key}: UpdateEnemys {field} value {((float)token).ToString(CultureInfo.InvariantCulture)}: must be {UpdateEnemys.RangeOf(field)}, plays as {fallback.ToString(CultureInfo.InvariantCulture)}");
                }
            }
        });

        // Several catalogue entries can point at one file. Grouping by path reads each scene once
        // and reports it under the first entry's key.
        foreach (var location in catalogue.AllLocations().Where(l => l.Type == "Scene").GroupBy(l => l.FullPath).Select(g => g.First()))
        {
            JToken root;
            try
            {
                root = JToken.Parse(File.ReadAllText(location.FullPath));
            }
            catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException)
            {
                // A scene that cannot be read or parsed is skipped without a report from this
                // check.
                continue;
            }

            foreach (var group in root.SelectTokens("$..components[?(@.type == 'EnemySpawnerGroup')]").OfType<JObject>())
            {
                // Climbs from the component to its array, then to the "components" property, then
                // to the object that owns it.
                var owner = group.Parent?.Parent?.Parent as JObject;
                // The search starts at the owner itself, so a spawner beside the group counts as
                // well as one on any nested object.
                bool any = owner?.SelectTokens("$..components[?(@.type == 'UpdateEnemys')]").Any() ?? false;
                if (!any)
                {
                    report.Error($"{location.Key}: EnemySpawnerGroup on '{(string?)owner?["name"]}' has no spawners (UpdateEnemys) below it");
                }
            }
        }
    }

    /// <summary>
    /// Accepts the enum as a number or as a name. Anything else becomes Pass, which switches off
    /// the kill check for that step.
    /// </summary>
    private static MoveConditionType Condition(JToken? token) => token?.Type switch
    {
        JTokenType.Integer => (MoveConditionType)(int)token,
        JTokenType.String when Enum.TryParse<MoveConditionType>((string?)token, out var c) => c,
        _ => MoveConditionType.MoveConditionType_Pass,
    };

    /// <summary>
    /// Adds up the string and object entries in the Points of all waves; null entries do not count.
    /// Waves with Points ["a", null] and ["b"] give 1 + 1 = 2.
    /// </summary>
    private static int Points(JToken? waves) =>
        waves is JArray list ? list.OfType<JObject>().Sum(w => w["Points"] is JArray p ? p.Count(x => x.Type is JTokenType.String or JTokenType.Object) : 0) : 0;
}
