using Newtonsoft.Json.Linq;
using TarnwickNetServices.ServerStructs;

namespace TarnwickNetServices;

/// <summary>Level reports, star rewards and lists, the tutorial's pass and progress, player-level rewards.</summary>
public partial class NetWorkDataServices
{
    public virtual bool LevelPass(string reqID, int subLevel, int isPass, List<int> stars, int isAD, List<ItemAndCount> rewards, out LevelPassResult? data, out string msg) =>
        Blocking(ServiceConfig.Adr_LevelPass, LevelPassBody(reqID, subLevel, isPass, stars, isAD, rewards), out data, out msg);

    /// <summary>Reports one level result; the callback runs when the answer arrives.</summary>
    public virtual void LevelPassAsync(string reqID, int subLevel, int isPass, List<int> stars, int isAD, List<ItemAndCount> rewards, Action<bool, string, LevelPassResult?>? callback) =>
        Awaitable(ServiceConfig.Adr_LevelPass, LevelPassBody(reqID, subLevel, isPass, stars, isAD, rewards), callback);

    public virtual bool GetLevelReward(int subLevel, int star, out LevelRewardResult? data, out string msg) =>
        Blocking(ServiceConfig.Adr_LevelReward, LevelRewardBody(subLevel, star), out data, out msg);

    public virtual void GetLevelRewardAsync(int subLevel, int star, Action<bool, string, LevelRewardResult?>? callback) =>
        Awaitable(ServiceConfig.Adr_LevelReward, LevelRewardBody(subLevel, star), callback);

    public virtual bool GetLevelStarInfo(int subLevel, out SubLevelInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_LevelStarInfo, SubLevelBody(subLevel), out data, out msg);

    public virtual void GetLevelStarInfoAsync(int subLevel, Action<bool, string, SubLevelInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_LevelStarInfo, SubLevelBody(subLevel), callback);

    /// <summary>Asks for the advert reward of a level; the callback runs when the answer arrives.</summary>
    public virtual void GetLevelAdRewardAsync(uint subLevel, Action<bool, string, LevelAdRewardResult?>? callback) =>
        Awaitable(ServiceConfig.Adr_LevelPassAdAward, Format("{{\"subLevel\":{0}}}", subLevel), callback);

    /// <summary>Reports the tutorial level passed; <paramref name="pass"/> above 0 means the server counts it passed.</summary>
    public virtual bool NewGuideLevel(out int pass, out string msg)
    {
        var result = RequestServer<JObject>(ServiceConfig.Adr_NewguideLevel, null, true);
        bool ok = ReadGuidePass(result, out pass);
        msg = Text(result.Msg);
        return ok;
    }

    public virtual void NewGuideLevelAsync(Action<bool, string, int>? callback) =>
        Post<JObject>(ServiceConfig.Adr_NewguideLevel, null, true, r =>
        {
            bool ok = ReadGuidePass(r, out var pass);
            callback?.Invoke(ok, Text(r.Msg), pass);
        });

    /// <summary>Sends the tutorial's progress text.</summary>
    public virtual void NewGuideRecordAsync(string record, Action<bool, string, string?>? callback)
    {
        var body = JsonBody(w => WriteText(w, "noviceLevelRecord", record));
        AwaitableText(ServiceConfig.Adr_NewguideRecord, body, callback);
    }

    /// <summary>Asks for the drawn player-level rewards; the callback always runs, with no list when there is none.</summary>
    public virtual void PlayerLevelRewardRecordAsync(Action<bool, string, List<PlayerLevelRewardRecord>?> callback) =>
        Post<PlayerLevelRewardPackage>(ServiceConfig.Adr_PlayerLevelRewardRecord, null, true, r =>
            callback?.Invoke(r.IsSuccess, Text(r.Msg), r.IsSuccess ? r.Data?.RewardRecords : null));

    public virtual void PlayerLevelRewardAsync(int level, Action<bool, string, PlayerLevelReward?>? callback) =>
        Awaitable(ServiceConfig.Adr_PlayerLevelReward, Format("{{\"level\":{0}}}", level), callback);

    /// <summary>
    /// Claims a tree-challenge node's chest: the trunk and branch and the awards the record holds
    /// for it, in order; the answer is what the server granted.
    /// </summary>
    public virtual void TreeChestDrawAsync(uint trunkId, uint branchId, IReadOnlyList<uint> awardIds, IReadOnlyList<int> awardCounts, Action<bool, string, List<ItemAndCount>?>? callback) =>
        Awaitable(ServiceConfig.Adr_TreeChestDraw, TreeChestBody(trunkId, branchId, awardIds, awardCounts), callback);

    private static string TreeChestBody(uint trunkId, uint branchId, IReadOnlyList<uint>? awardIds, IReadOnlyList<int>? awardCounts) => JsonBody(w =>
    {
        w.WritePropertyName("trunkId");
        w.WriteValue(trunkId);
        w.WritePropertyName("branchId");
        w.WriteValue(branchId);
        w.WritePropertyName("awardIds");
        w.WriteStartArray();
        foreach (var id in awardIds ?? [])
        {
            w.WriteValue(id);
        }

        w.WriteEndArray();
        w.WritePropertyName("awardCounts");
        w.WriteStartArray();
        foreach (var count in awardCounts ?? [])
        {
            w.WriteValue(count);
        }

        w.WriteEndArray();
    });

    private static string LevelPassBody(string reqID, int subLevel, int isPass, IEnumerable<int>? stars, int isAD, IEnumerable<ItemAndCount>? rewards) => JsonBody(w =>
    {
        WriteText(w, "reqId", reqID);
        w.WritePropertyName("subLevel");
        w.WriteValue(subLevel);
        w.WritePropertyName("pass");
        w.WriteValue(isPass);
        w.WritePropertyName("starIndexList");
        w.WriteStartArray();
        foreach (var star in stars ?? [])
        {
            w.WriteValue(star);
        }

        w.WriteEndArray();
        w.WritePropertyName("adView");
        w.WriteValue(isAD);
        w.WritePropertyName("levelRewardInfos");
        w.WriteStartArray();
        foreach (var reward in rewards ?? [])
        {
            w.WriteStartObject();
            w.WritePropertyName("itemId");
            w.WriteValue(reward.ItemID);
            w.WritePropertyName("count");
            w.WriteValue(reward.ItemCount);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    });

    private static string LevelRewardBody(int subLevel, int star) => Format("{{\"subLevel\":{0},\"star\":{1}}}", subLevel, star);

    private static string SubLevelBody(int subLevel) => Format("{{\"subLevel\":{0}}}", subLevel);

    /// <summary>
    /// The pass count of a tutorial-pass answer: 0 for a failure or an answer without data; an
    /// answer whose data lacks the count (or holds no 32-bit number there) is a failure.
    /// </summary>
    private static bool ReadGuidePass(LocalRequest<JObject> result, out int pass)
    {
        pass = 0;
        if (!result.IsSuccess)
        {
            return false;
        }

        return result.Data == null || TryReadInt(result.Data, "noviceLevelPass", out pass);
    }

    /// <summary>The awaitable form of an endpoint whose answer is text.</summary>
    private void AwaitableText(string path, string? body, Action<bool, string, string?>? callback) =>
        Post<JToken>(path, body, true, r => callback?.Invoke(r.IsSuccess, Text(r.Msg), r.IsSuccess ? AsText(r.Data) : null));

    private bool BlockingText(string path, string? body, out string? data, out string msg)
    {
        var result = RequestServer<JToken>(path, body, true);
        data = result.IsSuccess ? AsText(result.Data) : null;
        msg = Text(result.Msg);
        return result.IsSuccess;
    }
}
