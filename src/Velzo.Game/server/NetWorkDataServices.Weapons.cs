/*
 * Sends weapon and chip upgrades, merges, dismantling and upgrade undo to the game server.
 * Single-item upgrades use ItemBody with Blocking or Awaitable and return an ItemResult. Calls
 * that hand back items read a JObject instead, because their lists are objects keyed by item id;
 * ReadReceived checks such an answer and turns it into a list for both the blocking and the
 * callback forms. No state is kept here between calls.
 */
using Newtonsoft.Json.Linq;
using TarnwickNetServices.ServerStructs;

namespace TarnwickNetServices;

/// <summary>Weapon and chip levels, merges, dismantling and the undo of upgrades.</summary>
public partial class NetWorkDataServices
{
    public virtual bool WeaponUpgrade(long id, uint itemId, out ItemResult? data, out string msg) =>
        Blocking(ServiceConfig.Adr_WeaponUpgrade, ItemBody(id, itemId), out data, out msg);

    public virtual void WeaponUpgradeAsync(long id, uint itemId, Action<bool, string, ItemResult?>? callback) =>
        Awaitable(ServiceConfig.Adr_WeaponUpgrade, ItemBody(id, itemId), callback);

    /// <summary>
    /// Same body as WeaponUpgradeAsync; only the path tells the server to run the automatic
    /// upgrade.
    /// </summary>
    public virtual void WeaponAutoUpgradeAsync(long id, uint itemId, Action<bool, string, ItemResult?>? callback) =>
        Awaitable(ServiceConfig.Adr_WeaponAutoUpgrade, ItemBody(id, itemId), callback);

    /// <summary>Undoes the upgrades of weapons; the list is the materials given back (empty on failure).</summary>
    public virtual void WeaponUpgradeBackAsync(Action<bool, string, List<ItemAndCount>>? callback = null, params long[] weaponIds) =>
        Post<JObject>(ServiceConfig.Adr_WeaponUpgradeBack, IdsBody("upgradeBackIds", weaponIds), true, r =>
        {
            // ok can be false although the server reported success, when the answer's list cannot
            // be read. The message passed on is still the envelope's own.
            bool ok = ReadReceived(r, "itemUpgradeBackList", false, out var list, out _);
            callback?.Invoke(ok, Text(r.Msg), list);
        });

    public virtual bool WeaponCombine(out List<ItemAndCount> data, out long userId, out string msg, params WeaponCombineInput[] combineInputs)
    {
        var result = RequestServer<JObject>(ServiceConfig.Adr_WeaponSynthesis, CombineBody(combineInputs), true);
        msg = Text(result.Msg);
        // On false, data is an empty list and userId is 0, so the caller can read both without a
        // null check.
        return ReadReceived(result, "combinationResp", true, out data, out userId);
    }

    /// <summary>Merges weapons; the callback gets (success, user id, message, items received).</summary>
    public virtual void WeaponCombineAsync(Action<bool, long, string, List<ItemAndCount>>? callback = null, params WeaponCombineInput[] combineInputs) =>
        Post<JObject>(ServiceConfig.Adr_WeaponSynthesis, CombineBody(combineInputs), true, r =>
        {
            bool ok = ReadReceived(r, "combinationResp", true, out var list, out var userId);
            // The user id comes before the message here, unlike in the blocking form's out
            // parameters, where the message is last.
            callback?.Invoke(ok, userId, Text(r.Msg), list);
        });

    public virtual bool WeaponDismantle(out List<ItemAndCount> data, out string msg, params long[] weaponIds)
    {
        // "dismantlingIds" names the weapons sent, while the answer's items are read from
        // "itemDismantlingBackList".
        var result = RequestServer<JObject>(ServiceConfig.Adr_WeaponDismantle, IdsBody("dismantlingIds", weaponIds), true);
        msg = Text(result.Msg);
        return ReadReceived(result, "itemDismantlingBackList", false, out data, out _);
    }

    public virtual void WeaponDismantleAsync(Action<bool, string, List<ItemAndCount>>? callback = null, params long[] weaponIds) =>
        Post<JObject>(ServiceConfig.Adr_WeaponDismantle, IdsBody("dismantlingIds", weaponIds), true, r =>
        {
            bool ok = ReadReceived(r, "itemDismantlingBackList", false, out var list, out _);
            callback?.Invoke(ok, Text(r.Msg), list);
        });

    public virtual bool ChipsetUpgrade(long id, uint itemId, out ItemResult? data, out string msg) =>
        Blocking(ServiceConfig.Adr_ChipsetUpgrade, ItemBody(id, itemId), out data, out msg);

    public virtual void ChipsetUpgradeAsync(long id, uint itemId, Action<bool, string, ItemResult?>? callback) =>
        Awaitable(ServiceConfig.Adr_ChipsetUpgrade, ItemBody(id, itemId), callback);

    public virtual bool ChipsetAdvance(long id, uint itemId, out ItemResult? data, out string msg) =>
        Blocking(ServiceConfig.Adr_ChipsetAdvance, ItemBody(id, itemId), out data, out msg);

    public virtual void ChipsetAdvanceAsync(long id, uint itemId, Action<bool, string, ItemResult?>? callback) =>
        Awaitable(ServiceConfig.Adr_ChipsetAdvance, ItemBody(id, itemId), callback);

    // The instance id bare, the table id quoted.
    private static string ItemBody(long id, uint itemId) => Format("{{\"id\":{0},\"itemId\":\"{1}\"}}", id, itemId);

    /// <summary>
    /// Ids 4 and 9 under "dismantlingIds" give {"dismantlingIds":[4,9]}, on one line unlike the
    /// loadout lists. A null array is sent as an empty one.
    /// </summary>
    private static string IdsBody(string name, long[]? ids) => JsonBody(w => WriteIds(w, name, ids ?? []));

    /// <summary>
    /// One input with main id 4 and combined ids 5 and 6 gives
    /// {"combinationReqList":[{"mainSerializableId":4,"combinedSerializableIds":[5,6]}]}. The
    /// writer emits text in call order, so each start needs its matching end.
    /// </summary>
    private static string CombineBody(WeaponCombineInput[]? inputs) => JsonBody(w =>
    {
        w.WritePropertyName("combinationReqList");
        w.WriteStartArray();
        foreach (var input in inputs ?? [])
        {
            w.WriteStartObject();
            w.WritePropertyName("mainSerializableId");
            w.WriteValue(input.MainWeaponIds);
            WriteIds(w, "combinedSerializableIds", input.CombineWeaponIds ?? []);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    });

    /// <summary>
    /// The items of a merge, dismantle or undo answer, in the text's order. A success whose answer
    /// lacks the member object (or, for the merge, "userId") is malformed: a failure with an empty list.
    /// </summary>
    private static bool ReadReceived(LocalRequest<JObject> result, string member, bool withUser, out List<ItemAndCount> list, out long userId)
    {
        // Both outputs are set first, so each early return below leaves an empty list and id 0.
        list = [];
        userId = 0;
        var data = result.Data;
        if (!result.IsSuccess || data == null)
        {
            return false;
        }

        long user = 0;
        if (withUser)
        {
            // The id must be a JSON integer that fits 64 bits; a missing member or a quoted "12"
            // fails, while 0 passes.
            if (data["userId"] is not JValue { Type: JTokenType.Integer, Value: long id })
            {
                return false;
            }

            user = id;
        }

        // {"101":3,"205":1} gives two entries. A missing member, or a count that is no 32-bit
        // integer, gives null for the whole list, so no partial result is reported. An empty
        // object is a success with no items.
        var items = ReadItemCounts(data[member]);
        if (items == null)
        {
            return false;
        }

        // The outputs are filled only once everything has been read, so a bad item list cannot
        // leave a user id behind.
        list = items;
        userId = user;
        return true;
    }
}
