using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TarnwickNetServices.ServerStructs;

/// <summary>One owned vehicle as the server sends it; its id lists come as array text.</summary>
public sealed class CarInfo : BaseStruct
{
    [JsonProperty("carid")]
    public uint CarId;

    [JsonProperty("level")]
    public int Level;

    [JsonProperty("attck")]
    public int Attck;

    [JsonProperty("hp")]
    public int HP;

    [JsonProperty("skill")]
    public int Skill;

    [JsonProperty("weaponList")]
    public string? weaponList;

    [JsonProperty("equipList")]
    public string? equipList;

    [JsonIgnore]
    private long[]? m_WeaponIDs;

    [JsonIgnore]
    private long[]? m_ChipsetIds;

    /// <summary>The weapon instance ids by slot; an empty result is parsed again next time.</summary>
    [JsonIgnore]
    public long[] WeaponIDs => Cached(ref m_WeaponIDs, weaponList);

    /// <summary>The chip instance ids by chip slot; an empty result is parsed again next time.</summary>
    [JsonIgnore]
    public long[] ChipsetIds => Cached(ref m_ChipsetIds, equipList);

    private static long[] Cached(ref long[]? cache, string? text)
    {
        if (cache is { Length: > 0 })
        {
            return cache;
        }

        if (text == null)
        {
            return [];
        }

        cache = StringToArrayConverter.ParseIds(text) ?? [];
        return cache;
    }
}

/// <summary>Answer of the weapon-slot endpoints: the vehicle's weapon ids after the change.</summary>
public sealed class WeaponEquipInfo : BaseStruct
{
    [JsonProperty("userId")]
    public long UserId;

    /// <summary>One id per slot (0 to 3), 0 for an empty slot.</summary>
    [JsonProperty("weaponList")]
    [JsonConverter(typeof(StringToArrayConverter))]
    public long[]? WeaponIDs;
}

/// <summary>Answer of the chip endpoints: the vehicle's chip ids after the change.</summary>
public sealed class ChipsetEquipInfo : BaseStruct
{
    [JsonProperty("userId")]
    public long UserId;

    /// <summary>One id per chip slot, 0 for an empty slot.</summary>
    [JsonProperty("equipList")]
    [JsonConverter(typeof(StringToArrayConverter))]
    public long[]? ChipsetIDs;
}

/// <summary>Answer of a vehicle upgrade.</summary>
public sealed class RobotUpgradeInfo : BaseStruct
{
    [JsonProperty("levelUpgrade")]
    public LevelUpgrade? levelUpgrade;
}

public sealed class LevelUpgrade
{
    [JsonProperty("changeValue")]
    public int changeValue;

    /// <summary>The vehicle's level after the upgrade.</summary>
    [JsonProperty("resValue")]
    public int resValue;
}

public sealed class AttackUpgrade
{
    public int changeValue;
    public int multi;
    public int resValue;
}

public sealed class HpUpgrade
{
    public int changeValue;
    public int multi;
    public int resValue;
}

public sealed class SkillUpgrade
{
    public int changeValue;
    public int multi;
    public int resValue;
}

/// <summary>
/// Reads an id list that the server sends as JSON array text (once or twice encoded) and writes one
/// back as such text. A value that is not a string reads as an empty list.
/// </summary>
public sealed class StringToArrayConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        var token = JToken.Load(reader);
        if (token.Type != JTokenType.String)
        {
            return Array.Empty<long>();
        }

        return ParseIds((string)token!) ?? throw new JsonSerializationException("id list text is not an array of integers");
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        var ids = value as long[] ?? [];
        writer.WriteValue(JsonConvert.SerializeObject(ids, Formatting.None));
    }

    /// <summary>The ids of an array text, with any quotes round it taken off; null when the text is no such array.</summary>
    internal static long[]? ParseIds(string text)
    {
        var inner = text.Trim('"');
        try
        {
            using var reader = new JsonTextReader(new StringReader(inner)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Decimal };
            var token = JToken.ReadFrom(reader);
            if (token is not JArray array || reader.Read())
            {
                return null;
            }

            var ids = new long[array.Count];
            for (int i = 0; i < array.Count; i++)
            {
                if (array[i].Type != JTokenType.Integer)
                {
                    return null;
                }

                ids[i] = (long)array[i];
            }

            return ids;
        }
        catch (Exception e) when (e is JsonException or OverflowException or InvalidCastException)
        {
            return null;
        }
    }
}
