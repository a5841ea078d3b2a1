using Table;
using Velzo.Foundation;

namespace Velzo.Levels;

/// <summary>The configuration table's values by id, with the defaults used when an id is missing or unreadable.</summary>
public sealed class ConfigValues
{
    /// <summary>Values used when a configuration id is missing or unreadable.</summary>
    public static readonly IReadOnlyDictionary<uint, string> Defaults = new Dictionary<uint, string>
    {
        [1] = "30", // maximum energy of a new player
        [2] = "300", // energy refill check interval
        [4] = "50", // diamonds per energy purchase
        [5] = "30", // energy per purchase
        [6] = "2", // seconds before the player's death is handled
        [7] = "3", // rebirth delay
        [9] = string.Empty, // coin drop split: none
        [17] = "10", // energy per advert
        [22] = "0", // fast idle-claim prices
        [23] = "600", // minimum idle seconds
        [24] = "0", // skill refreshes per battle
        [25] = "0", // guide step enabling the tower mode
        [26] = "0", // guide step showing the sprint button
    };

    private readonly Dictionary<uint, string> _configs = new();

    /// <summary>The values by id, read from the table on first use.</summary>
    public Dictionary<uint, string> Values
    {
        get
        {
            if (_configs.Count == 0)
            {
                foreach (var row in DataCache.GetTable<TableConfig>())
                {
                    _configs[row.ID] = row.data ?? string.Empty;
                }
            }

            return _configs;
        }
    }

    /// <summary>A value; a missing id is logged and gives its documented default.</summary>
    public string Get(uint id)
    {
        if (Values.TryGetValue(id, out var value))
        {
            return value;
        }

        BLog.LogError("配置表中没有该配置 ID:" + id.ToString(CultureInfo.InvariantCulture));
        return Defaults.GetValueOrDefault(id, string.Empty);
    }

    public int GetInt(uint id) => Read(id, "配置不是整数 ID:", static t =>
        int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (int?)null);

    public float GetFloat(uint id) => Read(id, "配置不是数字 ID:", static t =>
        float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : (float?)null);

    // An unreadable value is logged and gives the default's number, or 0.
    private T Read<T>(uint id, string error, Func<string, T?> parse)
        where T : struct
    {
        var text = Get(id);
        if (parse(text) is { } value)
        {
            return value;
        }

        BLog.LogError(error + id.ToString(CultureInfo.InvariantCulture) + " data:" + text);
        return parse(Defaults.GetValueOrDefault(id, "0")) ?? default;
    }
}
