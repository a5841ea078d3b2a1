/*
 * Posts the item, chest, idle-reward, energy and store requests and turns each answer into a
 * success flag, a message and a record. Calls whose answer maps straight onto a record go through
 * Blocking or Awaitable. The idle-reward calls instead fetch a raw JObject and pass it to ReadView
 * or ReadClaim, which check the fields themselves, so the blocking and callback forms of a call
 * accept and reject the same answers. For these, success means both that the request succeeded and
 * that its data could be read.
 */
using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json.Linq;
using TarnwickNetServices.ServerStructs;

namespace TarnwickNetServices;

/// <summary>Items, chests, idle rewards, energy and the store.</summary>
public partial class NetWorkDataServices
{
    /// <summary>
    /// The order is fixed: ReadView stores each count at its name's index here and then assigns the
    /// record's fields by index, so a name moved or inserted must be matched there.
    /// </summary>
    private static readonly string[] ViewCounts = ["goldPerMin", "expPerMin", "timeLimit", "fastAFKCnt", "maxFastAFKCnt"];

    public virtual bool GetAllItems(out List<ItemInfo>? data, out string msg) => Blocking(ServiceConfig.Adr_AllItems, null, out data, out msg);

    public virtual void GetAllItemsAsync(Action<bool, string, List<ItemInfo>?>? callback) => Awaitable(ServiceConfig.Adr_AllItems, null, callback);

    /// <summary>
    /// The doubled braces are format escapes for literal ones, so id 5 is sent as {"id":5}.
    /// </summary>
    public virtual void DeleteItemsAsync(long id, Action<bool, string, string?>? callback) =>
        AwaitableText(ServiceConfig.Adr_DeleteItem, Format("{{\"id\":{0}}}", id), callback);

    public virtual void OpenChestAsync(long id, Action<bool, string, List<ItemAndCount>?>? callback) =>
        Awaitable(ServiceConfig.Adr_OpenChest, Format("{{\"id\":{0}}}", id), callback);

    /// <summary>What idling has earned so far; the record is never absent (empty on failure).</summary>
    public virtual bool ViewAFKReward(out ViewAFKReward data, out string msg)
    {
        var result = RequestServer<JObject>(ServiceConfig.Adr_CheckAFK, null, true);
        msg = Text(result.Msg);
        return ReadView(result, out data);
    }

    /// <summary>The callback gets (success, record, message).</summary>
    public virtual void ViewAFKRewardAsync(Action<bool, ViewAFKReward, string>? callback) =>
        Post<JObject>(ServiceConfig.Adr_CheckAFK, null, true, r =>
        {
            // This can be false even when the request succeeded, if the data is incomplete; the
            // message passed on is still the answer's own.
            bool ok = ReadView(r, out var data);
            callback?.Invoke(ok, data, Text(r.Msg));
        });

    public virtual bool AFKReward(out AFKRewardInfo data, out string msg)
    {
        var result = RequestServer<JObject>(ServiceConfig.Adr_GetRewardAFK, null, true);
        msg = Text(result.Msg);
        return ReadClaim(result, out data);
    }

    /// <summary>The callback gets (success, record, message).</summary>
    public virtual void AFKRewardAsync(Action<bool, AFKRewardInfo, string>? callback) =>
        Post<JObject>(ServiceConfig.Adr_GetRewardAFK, null, true, r =>
        {
            bool ok = ReadClaim(r, out var data);
            callback?.Invoke(ok, data, Text(r.Msg));
        });

    /// <summary>The fast idle claim, blocking in spite of its name: 1 the player's own claim, 0 one earned by an advert.</summary>
    public virtual bool FastAFKRewardAsync(int type, out AFKRewardInfo data, out string msg)
    {
        var result = RequestServer<JObject>(ServiceConfig.Adr_FastRewardAFK, TypeBody(type), true);
        msg = Text(result.Msg);
        return ReadClaim(result, out data);
    }

    /// <summary>The callback gets (success, record, message).</summary>
    public virtual void FastAFKRewardAsync(int type, Action<bool, AFKRewardInfo, string>? callback) =>
        Post<JObject>(ServiceConfig.Adr_FastRewardAFK, TypeBody(type), true, r =>
        {
            bool ok = ReadClaim(r, out var data);
            callback?.Invoke(ok, data, Text(r.Msg));
        });

    /// <summary>Buys energy: 1 with diamonds, 2 after a rewarded advert.</summary>
    public virtual void BuyEnergyAsync(int type, Action<bool, string, JObject?>? callback) =>
        Post<JToken>(ServiceConfig.Adr_PowerAdd, TypeBody(type), true, r =>
            callback?.Invoke(r.IsSuccess, Text(r.Msg), r.IsSuccess ? r.Data as JObject : null));

    /// <summary>The store shelves of the given types ("3,7,10,12").</summary>
    public virtual void FestivalShopInfoAsync(string shelfTypes, Action<bool, string, List<StoreShelfList>?>? callback)
    {
        // The shelf list is one JSON string, not an array, so it goes through the JSON writer,
        // which escapes it; a null is sent as empty text.
        var body = JsonBody(w => WriteText(w, "shelfTypesStr", shelfTypes));
        Awaitable(ServiceConfig.Adr_ShopShelfDetail, body, callback);
    }

    /// <summary>Buys the goods of one store slot.</summary>
    public virtual void Adr_ShopBuy(uint slotId, Action<bool, string, StoreResItem?>? callback) =>
        Awaitable(ServiceConfig.Adr_ShopBuy, Format("{{\"slotId\":{0}}}", slotId), callback);

    /// <summary>
    /// Shared by the fast idle claim and the energy purchase, where the same number means different
    /// things: {"type":1} is the player's own claim in one and a diamond purchase in the other.
    /// </summary>
    private static string TypeBody(int type) => Format("{{\"type\":{0}}}", type);

    private static bool ReadView(LocalRequest<JObject> result, out ViewAFKReward data)
    {
        // Set before any check so that every failing return still hands out a record, never null.
        data = new ViewAFKReward();
        var d = result.Data;
        if (!result.IsSuccess || d == null || !ReadLists(d, out var lv, out var cp))
        {
            return false;
        }

        var counts = new int[ViewCounts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            // One unreadable count fails the whole read, and data is still the empty record,
            // because the counts wait in the array until all five are in.
            if (!TryReadInt(d, ViewCounts[i], out counts[i]))
            {
                return false;
            }
        }

        // The start time is the one optional field: without a string there it becomes null and the
        // read still succeeds.
        data = new ViewAFKReward
        {
            AfkStartTime = d["afkStartTime"] is JValue { Type: JTokenType.String } start ? (string?)start : null,
            LvAFK = lv,
            CpAFK = cp,
            GoldPerMin = counts[0],
            ExpPerMin = counts[1],
            TimeLimit = counts[2],
            FastAFKCnt = counts[3],
            MaxFastAFKCnt = counts[4],
        };
        return true;
    }

    private static bool ReadClaim(LocalRequest<JObject> result, out AFKRewardInfo data)
    {
        data = new AFKRewardInfo();
        if (!result.IsSuccess || result.Data == null || !ReadLists(result.Data, out var lv, out var cp))
        {
            return false;
        }

        // Reached only once both lists are read, so a failed claim never hands out just one of
        // them.
        data.LvAFK = lv;
        data.CpAFK = cp;
        return true;
    }

    /// <summary>
    /// Both lists are required: if either reads as null the result is false, and the attributes let
    /// callers use them as non-null only after true.
    /// </summary>
    private static bool ReadLists(JObject data, [NotNullWhen(true)] out List<ItemAndCount>? lv, [NotNullWhen(true)] out List<ItemAndCount>? cp)
    {
        lv = ReadItemCounts(data["lvAFK"]);
        cp = ReadItemCounts(data["cpAFK"]);
        return lv != null && cp != null;
    }
}
