using Velzo.Foundation;

namespace Velzo.Enemies;

// The ranges of a spawner's counts and times: a value out of range is logged once, naming the
// spawner, and the spawner plays with the fallback (counts clamped to 0..the cap, times their default).
public partial class UpdateEnemys
{
    /// <summary>Most enemies one spawner's counts may ask for: what the enemy pool and the HP bars hold at speed.</summary>
    public const int MaxEnemyCount = 300;

    /// <summary>The spawner's count and time fields with their ranges, as the scene files name them.</summary>
    public static readonly string[] LimitedFields = [nameof(InitEnemyCount), nameof(UpdateCondition), nameof(UpdateCount), nameof(UpdateThresholds), nameof(RefreshTime), nameof(EnemyScale)];

    /// <summary>The fallback of a field's value when it is out of range; null when it is in range.</summary>
    public static float? LimitOf(string field, float value)
    {
        switch (field)
        {
            case nameof(RefreshTime):
                return float.IsFinite(value) && value >= 0f ? null : 0.5f;
            case nameof(EnemyScale):
                return float.IsFinite(value) && value > 0f ? null : 1f;
            default:
                if (float.IsNaN(value) || value < 0f)
                {
                    return 0f;
                }

                return value > MaxEnemyCount ? MaxEnemyCount : null;
        }
    }

    /// <summary>The range of a field, in words.</summary>
    public static string RangeOf(string field) => field switch
    {
        nameof(RefreshTime) => "a finite time >= 0",
        nameof(EnemyScale) => "a finite scale > 0",
        _ => "a count from 0 to " + MaxEnemyCount.ToString(CultureInfo.InvariantCulture),
    };

    // Each field out of range takes its fallback, with one line naming the spawner, the field, the value and the cap.
    private void ApplyLimits()
    {
        InitEnemyCount = Limited(nameof(InitEnemyCount), InitEnemyCount);
        UpdateCondition = Limited(nameof(UpdateCondition), UpdateCondition);
        UpdateCount = Limited(nameof(UpdateCount), UpdateCount);
        UpdateThresholds = Limited(nameof(UpdateThresholds), UpdateThresholds);
        RefreshTime = Limited(nameof(RefreshTime), RefreshTime);
        EnemyScale = Limited(nameof(EnemyScale), EnemyScale);
    }

    private int Limited(string field, int value) => (int)Limited(field, (float)value);

    private float Limited(string field, float value)
    {
        if (LimitOf(field, value) is not { } fallback)
        {
            return value;
        }

        BLog.LogError("刷怪点数值超出范围,已修正 刷怪点:" + GameObject.Name + " " + field + ":" + value.ToString(CultureInfo.InvariantCulture)
            + " 上限:" + MaxEnemyCount.ToString(CultureInfo.InvariantCulture) + " 改为:" + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }
}
