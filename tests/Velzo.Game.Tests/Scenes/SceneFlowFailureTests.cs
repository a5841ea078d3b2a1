/*
 * Sends the scene manager to scenes that cannot be opened and checks that it lands in a usable one
 * with its change flag cleared. The JSON helpers build level tables with deliberately unusable
 * rows, which the harness lays over the shipped content. EnterLobby gives the battle and
 * refused-kind tests a settled lobby to fall back to, while the last test makes the lobby itself
 * fail and expects login. Logged errors tell which check stopped the change, and a controller
 * count of one shows that no half-built scene was left behind.
 */
using Newtonsoft.Json.Linq;
using Property;
using QuarnelUI;
using Table;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

public sealed class SceneFlowFailureTests
{
    /// <summary>The shipped sub-levels plus one row of the given level type.</summary>
    internal static string SubLevelsWith(uint id, int levelType, string sceneName)
    {
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", "Tablesublevels.json")));
        // The first shipped row is copied so that the other columns keep usable values; the deep
        // copy leaves that row itself unchanged.
        var row = (JObject)rows[0].DeepClone();
        row["ID"] = id;
        row["LevelType"] = levelType;
        row["SceneName"] = sceneName;
        rows.Add(row);
        return rows.ToString();
    }

    /// <summary>
    /// Does the same on JSON passed in, so that a second row can be added to the result of
    /// SubLevelsWith.
    /// </summary>
    private static string WithRow(string rowsJson, uint id, int levelType, string sceneName)
    {
        var rows = JArray.Parse(rowsJson);
        var row = (JObject)rows[0].DeepClone();
        row["ID"] = id;
        row["LevelType"] = levelType;
        row["SceneName"] = sceneName;
        rows.Add(row);
        return rows.ToString();
    }

    /// <summary>The shipped levels plus a protection level playing one sub-level.</summary>
    internal static string LevelsWith(uint levelId, uint subLevelId)
    {
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", "Tablelevels.json")));
        // The sub-level list is a text column, so the single id is written as a string with
        // culture-independent digits.
        rows.Add(new JObject
        {
            ["ID"] = levelId,
            ["LevelPatternType"] = (int)eLevelPatternType.eLevelPatternType_Protection,
            ["LevelName"] = "Level_Name_Test",
            ["subLevels"] = subLevelId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["IsNoviceGuide"] = 0,
            ["IsDebug"] = 0,
        });
        return rows.ToString();
    }

    /// <summary>
    /// Goes through the local login, waits for the lobby to become current and then for its loading
    /// to end, so callers can start a new change at once.
    /// </summary>
    internal static void EnterLobby(SceneFlowHarness h)
    {
        h.GotoLocalLogin();
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());
    }

    // 4042 has a row but no scene file; 4040 has no row; 4041 is of level type 5.
    [Theory]
    [InlineData(4042u, "场景加载失败:Scenes/Battle_4042", true)]
    [InlineData(4040u, "子关卡表中没有该关卡 id:4040", false)]
    [InlineData(4041u, "不支持的关卡类型 LevelType:5 id:4041", false)]
    public void ABattleThatCannotBeBuiltEndsInTheLobbyWithAMessageAndNeverStaysChanging(uint subLevel, string error, bool loadsFirst)
    {
        // Adds 4041 with level type 5 and 4042 with a missing scene; 4040 is left without a row.
        // Level 9000 then plays whichever sub-level the case names.
        using var h = new SceneFlowHarness(c => c
            .Table<Tablesublevels>(WithRow(SubLevelsWith(4041, 5, "Battle_1001"), 4042, 6, "Battle_4042"))
            .Table<Tablelevels>(LevelsWith(9000, subLevel)));
        EnterLobby(h);
        var lobby = h.Mgr.CurrentScene;
        // The count before the attempt is the index at which the failure message must appear.
        int toasts = UiManager.Instance.PopupMessages.Count;

        // The level and its sub-level must be chosen before the battle is requested, because
        // GotoScene takes just the scene kind.
        h.Mgr.InitLevels(9000);
        h.Mgr.SetSubLevelByIndex(0, -1);
        h.Mgr.GotoScene(eSceneType.eSceneType_battleCommon);
        // Read before any frame runs: 4042 passes the table checks and is already the current
        // scene, while the other two are refused inside the call.
        Assert.Equal(loadsFirst, h.Mgr.CurrentScene is SceneBattle);
        Assert.True(h.Settle());

        Assert.Contains(error, h.Errors);
        Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        if (!loadsFirst)
        {
            // A refused battle never left the lobby, so the very same instance must still be
            // current.
            Assert.Same(lobby, h.Mgr.CurrentScene);
        }

        Assert.False(h.Mgr.bSceneChange);
        Assert.False(h.IsLoadingShown);
        Assert.Equal(1, h.ControllerCount);
        Assert.Equal((SceneMgr.SceneFailTips, string.Empty), UiManager.Instance.PopupMessages[toasts]);
        Assert.Equal("00MainUI", h.World.ActiveSceneName);

        // The manager still answers: the next battle opens.
        UiManager.Instance.GetWindow<BaseWin>()!.OnClickBattle();
        // Clearing the flag is not enough; a full battle load, given up to 600 frames, proves the
        // manager can still change scenes.
        Assert.True(h.Settle(600), string.Join("\n", h.Errors.TakeLast(10)));
        Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
    }

    [Theory]
    [InlineData(eSceneType.eSceneType_Store)]
    [InlineData(eSceneType.eSceneType_Clean)]
    [InlineData(eSceneType.eSceneType_None)]
    public void AKindWithoutASceneIsRefusedAndTheLobbyStays(eSceneType kind)
    {
        using var h = new SceneFlowHarness();
        EnterLobby(h);
        var lobby = h.Mgr.CurrentScene;
        // No frames are run afterwards: the refusal happens within the call and must leave the
        // flag clear at once.
        h.Mgr.GotoScene(kind);
        Assert.Same(lobby, h.Mgr.CurrentScene);
        Assert.False(h.Mgr.bSceneChange);
        Assert.Contains("请处理该模式对应的的LoadSceneCallBack接口", h.Errors);
    }

    [Fact]
    public void AMissingLobbySceneFallsBackToLogin()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoScene(eSceneType.eSceneType_Login);
        var scenes = Velzo.Engine.Assets.AssetSystem.For(h.World);
        // The failure is set before the lobby is requested, so its scene load is the one that
        // breaks.
        scenes.InjectFailure("Scenes/00MainUI", "gone");
        h.Mgr.GotoScene(eSceneType.eSceneType_MainUI);
        Assert.True(h.Settle());
        Assert.Contains("场景加载失败:Scenes/00MainUI", h.Errors);
        // With no lobby to return to, login is the fallback, and its controller must be the single
        // one left.
        Assert.IsType<SceneLogin>(h.Mgr.CurrentScene);
        Assert.False(h.Mgr.bSceneChange);
        Assert.Equal(1, h.ControllerCount);
    }
}
