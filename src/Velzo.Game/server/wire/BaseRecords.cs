using Newtonsoft.Json;

namespace TarnwickNetServices.ServerStructs;

/// <summary>Base of the records that describe one server object: its server id.</summary>
public class BaseStruct
{
    [JsonProperty("id")]
    public long ID;
}

/// <summary>The common reward entry: an item table id and a count.</summary>
public sealed class ItemAndCount
{
    [JsonProperty("itemId")]
    public uint ItemID;

    [JsonProperty("count")]
    public int ItemCount;
}

/// <summary>One owned item instance, keyed by its server id.</summary>
public sealed class ItemInfo : BaseStruct
{
    [JsonProperty("itemId")]
    public uint ItemID;

    /// <summary>The kind as the server reports it; the game takes the kind from its item table.</summary>
    [JsonProperty("itemType")]
    public uint ItemType;

    [JsonProperty("itemNum")]
    public int ItemCount;

    [JsonProperty("level")]
    public int ItemLevel;

    /// <summary>0 not in use, 1 in a slot.</summary>
    [JsonProperty("status")]
    public int status;
}
