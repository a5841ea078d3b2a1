/*
 * Carries the player's progress calls to the game server: client actions, task and battle-pass
 * rewards, activities, the festival and some debug commands. Typed answers go through Blocking or
 * Awaitable, and the debug item and task commands through BlockingText. ClientAction and
 * GMPassLevel call RequestServer directly because they pick their own text out of the result, and
 * ClientActionAsync does the same through Post. Small body methods at the end build the JSON that
 * paired forms share.
 */
using Newtonsoft.Json.Linq;
using TarnwickNetServices.ServerStructs;

namespace TarnwickNetServices;

/// <summary>Client actions, tasks, the battle pass, activities, the festival and the debug endpoints.</summary>
public partial class NetWorkDataServices
{
    /// <summary>Reports a client action; <paramref name="text"/> is the answer's text on success, the server's message on failure.</summary>
    public virtual bool ClientAction(ClientActionType actionType, int param, out string text)
    {
        // JToken accepts an answer of any JSON shape, so a string, a number or an object can all
        // be turned into text afterwards.
        var result = RequestServer<JToken>(ServiceConfig.Adr_ClientAction, ClientActionBody(actionType, param), true);
        // ActionText looks at the outcome itself, so text is filled on failure as well and is not
        // null.
        text = ActionText(result);
        return result.IsSuccess;
    }

    /// <summary>The callback gets (success, text): the answer's text on success, the server's message on failure.</summary>
    public virtual void ClientActionAsync(ClientActionType actionType, int param, Action<bool, string>? callback) =>
        Post<JToken>(ServiceConfig.Adr_ClientAction, ClientActionBody(actionType, param), true, r => callback?.Invoke(r.IsSuccess, ActionText(r)));

    /// <summary>
    /// The reward is drawn by task id alone; what was received comes back in data.
    /// </summary>
    public virtual bool GetRewardTask(uint taskId, out TaskRewardInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_GetRewardTask, TaskBody(taskId), out data, out msg);

    public virtual void GetRewardTaskAsync(uint taskId, Action<bool, string, TaskRewardInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_GetRewardTask, TaskBody(taskId), callback);

    /// <summary>
    /// One request covers a whole task type, which is why data is a list.
    /// </summary>
    public virtual bool GetTaskDetail(TaskDataType taskType, out List<TaskDetailInfo>? data, out string msg) =>
        Blocking(ServiceConfig.Adr_TaskDetail, TaskTypeBody(taskType), out data, out msg);

    public virtual void GetTaskDetailAsync(TaskDataType taskType, Action<bool, string, List<TaskDetailInfo>?>? callback) =>
        Awaitable(ServiceConfig.Adr_TaskDetail, TaskTypeBody(taskType), callback);

    /// <summary>Draws a battle-pass reward: track 0 free, 1 paid.</summary>
    public virtual bool GetRewardBattlePass(uint level, int medalType, out List<ItemAndCount>? data, out string msg) =>
        Blocking(ServiceConfig.Adr_GetRewardBattlePass, MedalBody(level, medalType), out data, out msg);

    /// <summary>
    /// The medalType values are those of the blocking form, 0 free and 1 paid, sent under the key
    /// "medalType".
    /// </summary>
    public virtual void GetRewardBattlePassAsync(uint level, int medalType, Action<bool, string, List<ItemAndCount>?>? callback) =>
        Awaitable(ServiceConfig.Adr_GetRewardBattlePass, MedalBody(level, medalType), callback);

    /// <summary>
    /// The null body means the request has no parameters; BuildRequest leaves the content unset for
    /// a null or empty body.
    /// </summary>
    public virtual bool BattlePassUpgrade(out BattlePassDetailInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_BattlePassUpgrade, null, out data, out msg);

    public virtual void BattlePassUpgradeAsync(Action<bool, string, BattlePassDetailInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_BattlePassUpgrade, null, callback);

    /// <summary>
    /// Returns the same record type as BattlePassUpgrade, so a caller can handle both answers with
    /// one routine.
    /// </summary>
    public virtual bool GetBattlePassDetail(out BattlePassDetailInfo? data, out string msg) =>
        Blocking(ServiceConfig.Adr_BattlePassDetail, null, out data, out msg);

    public virtual void GetBattlePassDetailAsync(Action<bool, string, BattlePassDetailInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_BattlePassDetail, null, callback);

    /// <summary>
    /// Activity 12 at level 3 sends {"activityId":12,"level":3}. The body is built in place because
    /// no second form shares it.
    /// </summary>
    public virtual void GetFestivalRewardAsync(long activityId, int level, Action<bool, string, List<ItemAndCount>?>? callback) =>
        Awaitable(ServiceConfig.Adr_GetRewardCarnival, Format("{{\"activityId\":{0},\"level\":{1}}}", activityId, level), callback);

    public virtual void FestivalDetailAsync(long activityId, Action<bool, string, FestivalInfo?>? callback) =>
        Awaitable(ServiceConfig.Adr_CarnivalDetail, Format("{{\"activityId\":{0}}}", activityId), callback);

    /// <summary>The activity list (awaitable, in spite of its name).</summary>
    public virtual void GetAllActivity(Action<bool, string, List<ActivityInfo>?>? callback) =>
        Awaitable(ServiceConfig.Adr_ActivityList, null, callback);

    /// <summary>Debug: unlocks a planet's levels up to a sub-level; hands back the server's message.</summary>
    public virtual bool GMPassLevel(uint planetID, uint subLevelID, out string msg)
    {
        // The answer's data is not used, so JToken serves as a type that takes whatever arrives;
        // only the outcome and the message are read. The sub-level goes out as "maxSubLevel", an
        // upper bound.
        var result = RequestServer<JToken>(ServiceConfig.Adr_GmUnlockLevel, Format("{{\"planetId\":{0},\"maxSubLevel\":{1}}}", planetID, subLevelID), true);
        msg = Text(result.Msg);
        return result.IsSuccess;
    }

    /// <summary>Debug: adds items; hands back the answer's text.</summary>
    public virtual bool GMItemAdd(uint itemId, int itemCount, out string? data) =>
        BlockingText(ServiceConfig.Adr_GMItemAdd, Format("{{\"itemId\":{0},\"itemCount\":{1}}}", itemId, itemCount), out data, out _);

    /// <summary>Debug: sets a task's state and count; hands back the answer's text.</summary>
    public virtual bool GMTaskUpdate(int taskId, int status, int cnt, out string? data) =>
        BlockingText(ServiceConfig.Adr_GMTaskUpdate, Format("{{\"taskId\":{0},\"status\":{1},\"cnt\":{2}}}", taskId, status, cnt), out data, out _);

    /// <summary>
    /// The cast to int matters: an enum passed to Format would print as its member name, which
    /// without quotes is not valid JSON.
    /// </summary>
    private static string ClientActionBody(ClientActionType actionType, int param) => Format("{{\"actionType\":{0},\"param\":{1}}}", (int)actionType, param);

    private static string TaskBody(uint taskId) => Format("{{\"taskId\":{0}}}", taskId);

    /// <summary>
    /// Cast for the same reason as in ClientActionBody: the type must go out as a number.
    /// </summary>
    private static string TaskTypeBody(TaskDataType taskType) => Format("{{\"taskType\":{0}}}", (int)taskType);

    private static string MedalBody(uint level, int medalType) => Format("{{\"level\":{0},\"medalType\":{1}}}", level, medalType);

    /// <summary>
    /// On success a string answer "done" gives done without quotes, an object gives its compact
    /// JSON, and missing or null data gives an empty string. On failure the data is ignored and a
    /// null message becomes empty.
    /// </summary>
    private static string ActionText(LocalRequest<JToken> result) => result.IsSuccess ? Text(AsText(result.Data)) : Text(result.Msg);
}
