/*
 * Drives the debug console's text commands, from the raw text or the console window through
 * GameDebugMananger to their effects. ConsoleTests runs in the lobby against GmServer, which
 * records each request and gives a fixed answer, so tests compare the recorded lists, the local
 * player records and the save counts. ConsoleInBattleTests enters a test battle for the commands
 * that need one. The commands act on shared current objects such as ServerDataManager.I and
 * UiManager.Instance, so a harness must be set up before a command is sent and disposed
 * afterwards.
 */
using QuarnelUI;
using TarnwickNetServices.ServerStructs;
using Velzo.Debugging;
using Velzo.Engine.Input;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Debug;

public sealed class ConsoleTests
{
    /// <summary>A server that records the console's debug requests and answers each as told.</summary>
    private sealed class GmServer : EmptyStarServer
    {
        /// <summary>
        /// Holds refused requests too, since the entry is added before the answer is chosen.
        /// </summary>
        public List<(uint Item, int Count)> Added { get; } = new();

        public List<(int Task, int Status, int Count)> Tasks { get; } = new();

        public int ItemPulls { get; private set; }

        public int UserPulls { get; private set; }

        /// <summary>
        /// Can be switched in the middle of a test; it affects just the item requests that follow.
        /// </summary>
        public bool Refuse { get; set; }

        public override bool GMItemAdd(uint itemId, int itemCount, out string? data)
        {
            Added.Add((itemId, itemCount));
            data = Refuse ? null : itemId + "," + itemCount;
            return !Refuse;
        }

        /// <summary>
        /// The answer "ok" is what the task test later finds at the end of the on-screen message.
        /// </summary>
        public override bool GMTaskUpdate(int taskId, int status, int cnt, out string? data)
        {
            Tasks.Add((taskId, status, cnt));
            data = "ok";
            return true;
        }

        public List<(long Car, int Slot, long Weapon, int Op)> Operations { get; } = new();

        /// <summary>
        /// Answers with four empty slots whichever slot was asked for, so a test can tell whether
        /// the client takes over the answer or edits its own list.
        /// </summary>
        public override bool EquipOpreate(long carId, int slotId, long weaponId, int opType, out WeaponEquipInfo? data, out string msg)
        {
            Operations.Add((carId, slotId, weaponId, opType));
            data = new WeaponEquipInfo { WeaponIDs = [0, 0, 0, 0] };
            msg = string.Empty;
            return true;
        }

        public override bool GetAllItems(out List<ItemInfo>? data, out string msg)
        {
            ItemPulls++;
            data = new List<ItemInfo>();
            msg = string.Empty;
            return true;
        }

        /// <summary>
        /// The fresh UserInfo replaces what the client knew of the player, which is why level
        /// checks are skipped after a successful item grant.
        /// </summary>
        public override bool GetUserInfo(out UserInfo? data, out string msg)
        {
            UserPulls++;
            data = new UserInfo();
            msg = string.Empty;
            return true;
        }
    }

    /// <summary>
    /// Enters the lobby and returns the harness with its server; the caller must dispose the
    /// harness. The level is set after entering, so it is a known 3 whatever the entry pulled from
    /// the server.
    /// </summary>
    private static (SceneFlowHarness H, GmServer Server) Lobby()
    {
        var h = new SceneFlowHarness();
        var server = new GmServer();
        LobbyRoad.EnterLobby(h, server);
        ServerDataManager.I.MainPlayerData.PlayerLevel = 3;
        return (h, server);
    }

    private static int EnemyCount(SceneFlowHarness h) => h.World.FindObjectsOfType<Velzo.Enemies.IEnemyController>(true).Count;

    /// <summary>
    /// The rows pin the parsing rules. White space is removed even inside a name, and names are
    /// case-sensitive. The last character is dropped as if it were the closing bracket, so
    /// "GetItem(101,100" asks for 10 pieces. Fractions are cut, 12.9 to 12, and SetPlayerLevel
    /// ignores extra numbers. GetItem needs whole pairs: three numbers send nothing, not even the
    /// first pair.
    /// </summary>
    public static TheoryData<string, string, int> Commands => new()
    {
        // text, the item requests made ("id,count" joined by ";"), the player level after it (3 before; -1: the pulled user sets it)
        { "Set Player Level ( 12 )", "", 12 },
        { "\tSetPlayerLevel(\r\n12)", "", 12 },
        { "SetPlayerLevel(12.9,5)", "", 12 },
        { "GetItem(101,100", "101,10", -1 },
        { "GetItem(101,5,100,7)", "101,5;100,7", -1 },
        { "GetItem(101)", "", 3 },
        { "GetItem(101,5,100)", "", 3 },
        { "GetItem()", "", 3 },
        { "getitem(101,5)", "", 3 },
        { "SetPlayerLevel()", "", 3 },
        { "SetPlayerLevel(1x)", "", 3 },
        { "SetPlayerLevel(,)", "", 3 },
        { "NoSuchCommand(1)", "", 3 },
        { "UseLocalTime(1)", "", 3 },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void ACommandRunsOnlyByItsExactNameFormAndEnoughNumbers(string text, string items, int level)
    {
        var (h, server) = Lobby();
        using (h)
        {
            GameDebugMananger.Instance.ReceiveCommand(text);

            // Compares the full list in order, so an extra or repeated request fails as well as a
            // missing one.
            Assert.Equal(items, string.Join(";", server.Added.Select(a => a.Item + "," + a.Count)));
            if (level >= 0)
            {
                Assert.Equal(level, ServerDataManager.I.MainPlayerData.PlayerLevel);
            }

            // An unknown name or bad numbers do not log this error; it belongs to text that has no
            // name before a bracket, as the next test shows.
            Assert.DoesNotContain(h.Errors, e => e.StartsWith(GameDebugMananger.CommandError, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The logged text is the cleaned one: " (12)" is reported as "(12)", and white space alone as
    /// nothing after the prefix. Comparing with a one-element list also proves that the error is
    /// logged once.
    /// </summary>
    [Theory]
    [InlineData("", "GM指令出错，command：")]
    [InlineData(" \n", "GM指令出错，command：")]
    [InlineData("PassNoviceGuide", "GM指令出错，command：PassNoviceGuide")]
    [InlineData(" (12)", "GM指令出错，command：(12)")]
    public void TextWithoutANameBeforeTheBracketLogsTheCleanedText(string text, string error)
    {
        var (h, server) = Lobby();
        using (h)
        {
            GameDebugMananger.Instance.ReceiveCommand(text);

            Assert.Equal([error], h.Errors.Where(e => e.StartsWith(GameDebugMananger.CommandError, StringComparison.Ordinal)));
            Assert.Empty(server.Added);
        }
    }

    [Fact]
    public void EachGrantedPairPullsItemsAndUserARefusedPairPullsNothing()
    {
        var (h, server) = Lobby();
        using (h)
        {
            // Entering the lobby may already have pulled both, so the test counts from here.
            int items = server.ItemPulls, users = server.UserPulls;
            GameDebugMananger.Instance.ReceiveCommand("GetItem(100,500,101,3)");
            // Two pairs give two pulls of each kind, not one pull for the whole command.
            Assert.Equal((items + 2, users + 2), (server.ItemPulls, server.UserPulls));

            server.Refuse = true;
            GameDebugMananger.Instance.ReceiveCommand("GetItem(100,500)");
            Assert.Equal((items + 2, users + 2), (server.ItemPulls, server.UserPulls));
            // Two granted requests plus the refused one: the refusal was sent to the server and
            // merely had no pull after it.
            Assert.Equal(3, server.Added.Count);
        }
    }

    /// <summary>
    /// Unlike SetPlayerLevel, a fourth number is not ignored here but stops the request. The
    /// message count shows that the player is told once per request and not at all without one.
    /// </summary>
    [Theory]
    [InlineData("TaskUpdate(7,2,5)", 1)]
    [InlineData("TaskUpdate(7,2)", 0)]
    [InlineData("TaskUpdate(7,2,5,1)", 0)]
    public void TaskUpdateTakesExactlyThreeNumbers(string text, int requests)
    {
        var (h, server) = Lobby();
        using (h)
        {
            GameDebugMananger.Instance.ReceiveCommand(text);

            Assert.Equal(requests, server.Tasks.Count);
            Assert.Equal(requests, h.Messages.Count(m => m == "任务更新:ok"));
        }
    }

    /// <summary>
    /// These commands need a battle scene. Without one they must neither throw nor start a scene
    /// change, and the extra ticks give a delayed effect time to show.
    /// </summary>
    [Theory]
    [InlineData("AddEnemy(10001,3,0,0,10,0)")]
    [InlineData("PassCurrentLevel()")]
    [InlineData("ResetRebrithCount(5)")]
    public void BattleCommandsDoNothingInTheLobby(string text)
    {
        var (h, _) = Lobby();
        using (h)
        {
            int enemies = EnemyCount(h);
            GameDebugMananger.Instance.ReceiveCommand(text);
            h.Tick(5);

            Assert.Equal(enemies, EnemyCount(h));
            Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
            Assert.False(h.Mgr.bSceneChange);
        }
    }

    [Fact]
    public void TheConsoleSendsEachCommandInOrderThenHidesAndQuickButtonsAppendTheirText()
    {
        var (h, server) = Lobby();
        using (h)
        {
            var win = Assert.IsType<DebugCommandWin>(UiManager.Instance.ShowWind("DebugCommandWin"));
            Assert.Equal(string.Empty, win.Input!.Text);
            Assert.True(win.Input.Focused);

            ((UiButton)win.GetObjectByName("AddGold")!).FireClick();
            // The field now reads "GetItem(100,1000);SetPlayerLevel(7);". Splitting at the
            // semicolons gives two commands and an empty last piece.
            win.Input.Text += ";SetPlayerLevel(7);";
            ((UiButton)win.GetObjectByName("Send")!).FireClick();

            Assert.Equal([(100u, 1000)], server.Added);
            Assert.Equal(7, ServerDataManager.I.MainPlayerData.PlayerLevel);
            // The single error comes from the empty piece after the trailing semicolon; the two
            // real commands log none.
            Assert.Equal(["GM指令出错，command："], h.Errors.Where(e => e.StartsWith(GameDebugMananger.CommandError, StringComparison.Ordinal)));
            Assert.False(win.IsShowing);

            // Shown again: the field starts empty; an empty send only hides.
            win = (DebugCommandWin)UiManager.Instance.ShowWind("DebugCommandWin")!;
            Assert.Equal(string.Empty, win.Input!.Text);
            ((UiButton)win.GetObjectByName("Send")!).FireClick();
            Assert.False(win.IsShowing);
            // Still the one request from the first send, so the old text was not sent again.
            Assert.Single(server.Added);
        }
    }

    /// <summary>
    /// The window's button texts and the command table are kept apart, so a renamed command could
    /// leave a button that does nothing. The test ties the two together.
    /// </summary>
    [Theory]
    [InlineData("ClearWeapon", "ClearAllWeapon()")]
    [InlineData("AddEnemy", "AddEnemy(10001,3,0,0,10,0)")]
    [InlineData("AddGold", "GetItem(100,1000)")]
    [InlineData("PassLevel", "PassCurrentLevel()")]
    public void EachQuickButtonCarriesACommandOfTheTable(string button, string command)
    {
        var (h, _) = Lobby();
        using (h)
        {
            var win = (DebugCommandWin)UiManager.Instance.ShowWind("DebugCommandWin")!;
            ((UiButton)win.GetObjectByName(button)!).FireClick();
            Assert.Equal(command, win.Input!.Text);
            // Takes the part before the bracket: "AddGold" carries "GetItem(100,1000)", so
            // "GetItem" is looked up.
            var name = command[..command.IndexOf('(', StringComparison.Ordinal)];
            Assert.Contains(name, GameDebugMananger.Instance.MethodClassObject.Names);
        }
    }

    [Fact]
    public void ClearAllWeaponTakesOffEachFilledSlotInOrderAndTakesTheLastAnswersSlots()
    {
        var (h, server) = Lobby();
        using (h)
        {
            var role = ServerDataManager.I.MainPlayerData.CurrentRole;
            role.CarServerID = 77;
            role.CarWeaponIDs.Clear();
            // Slot 1 is empty on purpose, to show that it is skipped while the later slots keep
            // their own numbers.
            role.CarWeaponIDs.AddRange([11L, 0L, 13L, 14L]);

            GameDebugMananger.Instance.ReceiveCommand("ClearAllWeapon()");

            // Each entry is car, slot, weapon and operation; slots 0, 2 and 3 are sent with
            // operation 1.
            Assert.Equal([(77L, 0, 11L, 1), (77L, 2, 13L, 1), (77L, 3, 14L, 1)], server.Operations);
            // The four zeros are the server's answer copied into the role's list.
            Assert.Equal([0L, 0L, 0L, 0L], role.CarWeaponIDs);
        }
    }

    [Fact]
    public void LocalRecordCommandsChangeTheirRecordAndSaveItExceptTheBattlePassReset()
    {
        var (h, _) = Lobby();
        using (h)
        {
            var profile = ServerDataManager.I.MainPlayerData;
            profile.tokenInfo = new TokenInfo { TokenLevel = 4, TokenExp = 90 };
            profile.tokenInfo.GetFreeAwards[1] = true;
            profile.CurrentDriverData.Level = 6;
            // The record may not have been saved yet, in which case the count starts at 0.
            int saves = h.Store.SaveCounts.GetValueOrDefault("MainPlayerData");

            GameDebugMananger.Instance.ReceiveCommand("ClearTokenData()");
            Assert.Equal((0, 0, 0), (profile.tokenInfo.TokenLevel, profile.tokenInfo.TokenExp, profile.tokenInfo.GetFreeAwards.Count));
            // The token reset changes the record in memory alone, so the save count must stand
            // still; the driver reset below raises it by one.
            Assert.Equal(saves, h.Store.SaveCounts.GetValueOrDefault("MainPlayerData"));

            GameDebugMananger.Instance.ReceiveCommand("ClearCurrentDriverData()");
            Assert.Equal(1, profile.CurrentDriverData.Level);
            Assert.Equal(saves + 1, h.Store.SaveCounts["MainPlayerData"]);
        }
    }

    /// <summary>
    /// The command's number is an index into the trunk list. In the rows, changed is the index
    /// expected to change, or -1 where the number lies outside the two trunks and nothing may be
    /// changed or saved.
    /// </summary>
    [Theory]
    [InlineData("EnableTreeBattleNextLevel(1)", 1, true, 0)]
    [InlineData("EnableTreeBattleNextLevel(2)", -1, false, 0)]
    [InlineData("EnableTreeBattleNextLevel(-1)", -1, false, 0)]
    [InlineData("EnableTreeBattleNextDiffculity(0)", 0, false, 1)]
    [InlineData("PassTreeBattleAllLevel(0)", 0, false, 0)]
    public void TreeCommandsChangeOnlyAnExistingTrunkAndSaveTheLevelRecord(string text, int changed, bool enabled, int difficulty)
    {
        var (h, _) = Lobby();
        using (h)
        {
            var data = ServerDataManager.I.LevelData;
            data.TreeChallengeDatas = [Trunk(), Trunk()];
            int saves = h.Store.SaveCounts.GetValueOrDefault("LevelData");

            GameDebugMananger.Instance.ReceiveCommand(text);

            // One save for a valid index, none otherwise: changed = 1 expects saves + 1, and -1
            // expects the old count.
            Assert.Equal(saves + (changed >= 0 ? 1 : 0), h.Store.SaveCounts.GetValueOrDefault("LevelData"));
            if (changed >= 0)
            {
                var trunk = data.TreeChallengeDatas[changed];
                Assert.Equal((enabled, difficulty), (trunk.IsEnable, trunk.CurrentDifficulty));
                bool passed = text.StartsWith("PassTree", StringComparison.Ordinal);
                // Passing all levels marks the branches of difficulty 0, which is the trunk's
                // current one; the next assertion shows that difficulty 1 stays disabled.
                Assert.All(trunk.AllTrunks[0].BranckDatas, b => Assert.Equal(passed ? eTreeChallengeLevelState.Passed : eTreeChallengeLevelState.Disable, b.LevelState));
                Assert.All(trunk.AllTrunks[1].BranckDatas, b => Assert.Equal(eTreeChallengeLevelState.Disable, b.LevelState));
            }
        }

        // Builds a trunk with two difficulties of two branches each, leaving the branch states at
        // their default, which the assertions above expect to be Disable.
        static ServerTreeChallengeAllTrunk Trunk()
        {
            var all = new ServerTreeChallengeAllTrunk();
            for (int d = 0; d < 2; d++)
            {
                all.AllTrunks[d] = new ServerTreeChallengeTrunkData { LevelDifficulty = d, BranckDatas = [new() { ID = 1 }, new() { ID = 2 }] };
            }

            return all;
        }
    }

    /// <summary>
    /// The number has to follow when a command is added or removed.
    /// </summary>
    [Fact]
    public void TheCommandSetHasItsTwentyNineNames()
    {
        var names = new GameDebugMananger.CommandMethod().Names.ToList();
        Assert.Equal(29, names.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// Tries the key in three states: setting off in the lobby, setting on during a scene change,
    /// and setting on in the settled lobby. The last shows that the key does work, so the two
    /// refusals are not just a dead key.
    /// </summary>
    [Fact]
    public void EnterOpensTheConsoleOnlyWithTheSettingOnAndNeverDuringASceneChange()
    {
        var (h, _) = Lobby();
        using (h)
        {
            var keys = ScriptedInputBackend.Attach(h.World);
            // Holds the key for one tick and releases it for one, so the next call counts as a new
            // press and not as a key still held.
            void Press()
            {
                keys.SetKey(KeyCode.Return, true);
                h.Tick();
                keys.SetKey(KeyCode.Return, false);
                h.Tick();
            }

            h.Mgr.IsUseDebugCommand = false;
            Press();
            Assert.False(UiManager.Instance.IsOpenWindow("DebugCommandWin"));

            h.Mgr.IsUseDebugCommand = true;
            h.GotoLocalLogin();
            Assert.True(h.Mgr.bSceneChange);
            Press();
            // The change must still be running after the two ticks of the press; had it ended, the
            // closed window below would prove nothing.
            Assert.True(h.Mgr.bSceneChange);
            Assert.False(UiManager.Instance.IsOpenWindow("DebugCommandWin"));

            Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI && !h.Mgr.bSceneChange));
            Assert.True(h.Settle());
            Press();
            Assert.True(UiManager.Instance.IsOpenWindow("DebugCommandWin"));
        }
    }
}

/// <summary>
/// Holds the commands that act on a running battle. Each test enters its own battle, because
/// passing the level or adding enemies would disturb the next one.
/// </summary>
public sealed class ConsoleInBattleTests
{
    private static List<Velzo.Enemies.IEnemyController> Enemies(SceneFlowHarness h, uint id) =>
        h.World.FindObjectsOfType<Velzo.Enemies.IEnemyController>(false).Where(e => e.EnemyID == id && e.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// The numbers are enemy id, count, x, y and z offset, and radius. With radius 0 all three
    /// enemies must stand on the same point, 10 units from the vehicle along z.
    /// </summary>
    [Fact]
    public void AddEnemyPlacesTheCountAtTheVehiclePlusTheOffsetWithoutSpreadAtRadiusZero()
    {
        using var h = SceneFlowHarness.EnterTestBattle();

        // The test entry loads its scene after making the pool's holders.
        Velzo.Scenes.GamePool.I.EnableRecyle();
        var car = Velzo.Player.MainPlayerLogic.Current!.CarController!;
        // The battle may already hold enemies of this id; remembering their objects lets the test
        // pick out the new ones.
        var before = Enemies(h, 10001).Select(e => e.GameObject).ToHashSet();
        var at = car.Transform.Position;

        GameDebugMananger.Instance.ReceiveCommand("AddEnemy(10001,3,0,0,10,0)");

        var added = Enemies(h, 10001).Where(e => !before.Contains(e.GameObject)).ToList();
        Assert.Equal(3, added.Count);
        Assert.All(added, e => Assert.True(Vector3.Distance(at + new Vector3(0f, 0f, 10f), e.Transform.Position) < 1e-3f, e.Transform.Position.ToString()));
        // A new enemy must hang under the pool's holder, which is why recycling is switched on
        // before the command.
        Assert.All(added, e => Assert.Equal(Velzo.Scenes.GamePool.EnemyHolderName, e.Transform.Parent?.GameObject.Name));
        Assert.All(added, e => Assert.Equal((1f, 1f), (e.EnemyProperty_!.LevelDamageRate, e.EnemyProperty_.LevelHpRate)));
    }

    /// <summary>
    /// Covers one bad input per row: an id without an enemy, a count of zero, and five numbers
    /// where six are needed.
    /// </summary>
    [Theory]
    [InlineData("AddEnemy(99999,3,0,0,10,0)")]
    [InlineData("AddEnemy(10001,0,0,0,10,0)")]
    [InlineData("AddEnemy(10001,3,0,0,10)")]
    public void AddEnemyWithAnUnknownIdNoCountOrTooFewNumbersAddsNone(string text)
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        int before = h.World.FindObjectsOfType<Velzo.Enemies.IEnemyController>(false).Count;

        GameDebugMananger.Instance.ReceiveCommand(text);

        Assert.Equal(before, h.World.FindObjectsOfType<Velzo.Enemies.IEnemyController>(false).Count);
    }

    [Fact]
    public void PassCurrentLevelWinsTheBattleAndResetRebrithCountSetsTheBattlesCount()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var battle = Assert.IsAssignableFrom<SceneBattle>(h.Mgr.CurrentScene);

        // Comes first because passing the level ends the game; the check that it is not over yet
        // shows that the later change comes from the second command.
        GameDebugMananger.Instance.ReceiveCommand("ResetRebrithCount(4)");
        Assert.Equal(4, battle.PlayerRebrithCount);
        Assert.False(h.Mgr.IsGameOver);

        GameDebugMananger.Instance.ReceiveCommand("PassCurrentLevel()");
        Assert.True(h.Mgr.IsGameOver);
    }
}
