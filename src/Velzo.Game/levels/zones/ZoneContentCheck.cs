using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;

namespace Velzo.Levels;

/// <summary>Refuses a camera animation zone that holds the battle without a time to let it go.</summary>
public static class ZoneContentCheck
{
    public const string Name = "camera animation hold";

    public static void Register() => ContentValidator.RegisterContentCheck(Name, Check);

    /// <summary>The problem with one camera animation zone's settings, or none (missing fields take their defaults).</summary>
    public static string? Problem(JObject zone)
    {
        bool hold = zone["IsStopAllAI"] is not JValue { Type: JTokenType.Boolean } h || (bool)h;
        float end = zone["EndTime"] is JValue v && v.Type is JTokenType.Float or JTokenType.Integer ? (float)v : 3f;
        return hold && end <= 0f
            ? $"{nameof(TriggerCameraAnimation)} holds the battle (IsStopAllAI) with EndTime {end.ToString(CultureInfo.InvariantCulture)}: it would never let it go"
            : null;
    }

    private static void Check(Catalogue catalogue, Velzo.Engine.Serialization.IContentReport report) =>
        LevelContentCheck.ForEachComponent(catalogue, nameof(TriggerCameraAnimation), includeScenes: true, (key, component) =>
        {
            if (Problem(component) is { } problem)
            {
                report.Error($"{key}: {problem}");
            }
        });
}
