/*
 * Runs random-challenge battles in a scene-flow harness and checks how floors are laid out,
 * loaded, won, saved and resumed. Enter prepares the server data and one role, opens the sub-level
 * and normally ticks until the scene is ready; Scene then returns the running scene with its type
 * checked. From there a test either plays on through the scene manager, or resets the scene and
 * calls its layout steps directly. Player data, saved battles and windows sit behind static
 * instances, so they are read only after Enter has built the harness. Rows supplies altered copies
 * of shipped tables, which must go in before the scene is opened.
 */
using Property;
using QuarnelUI;
using Velzo.Engine.Assets;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>
/// Random challenges on the sample scenes: 3001 (two random-walk floors in Challenge_3001, boss cells
/// on the top row) and 3101 (one floor by cell numbers in Challenge_3101).
/// </summary>
public class RandomChallengeTests
{
    /// <summary>
    /// Table changes go into the harness constructor and asset hooks run before the scene change,
    /// so both are in force when the first room is requested. Pass settle as false to watch a load
    /// in progress or to expect a failed one, since settling asserts that the challenge becomes
    /// ready.
    /// </summary>
    internal static SceneFlowHarness Enter(uint subLevel, Action<OverlayContent>? tables = null, Action<AssetSystem>? assets = null, bool settle = true)
    {
        var h = new SceneFlowHarness(tables);
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new Velzo.Game.Tests.BattleWindows.RecordingServer());
        assets?.Invoke(AssetSystem.For(h.World));
        var data = ServerDataManager.I.MainPlayerData;
        data.RoleList.Add(new ServerRoleData { CarID = 1, CarAppearanceIndex = 0, CarLevel = 1, CarHp = 100000 });
        data.CurrentRoleIndex = 0;
        // Only 3001 opens as the random-walk type; any other number opens as the bonus type, whose
        // rooms carry their own cell numbers.
        h.Mgr.GotoTestScene(1001, subLevel, subLevel == 3001 ? eSceneType.eSceneType_RandomChallenge : eSceneType.eSceneType_BonusChallenge);
        if (settle)
        {
            Assert.True(h.Settle(900), "the challenge did not get ready: " + string.Join(" | ", h.Errors.TakeLast(4)));
        }

        return h;
    }

    /// <summary>
    /// Accepts subclasses too, because 3101 runs as SceneBonusRandomChallenge and its test casts
    /// this result to that type.
    /// </summary>
    private static SceneRandomChallenge Scene(SceneFlowHarness h) => Assert.IsAssignableFrom<SceneRandomChallenge>(h.Mgr.CurrentScene);

    /// <summary>
    /// Breadth-first search over used cells. The start cell is counted whether or not it is used,
    /// so with a used start the result is the size of its connected group.
    /// </summary>
    private static HashSet<ChallengeTerrainInfo> Reachable(ChallengeTerrainInfo from)
    {
        var seen = new HashSet<ChallengeTerrainInfo> { from };
        var queue = new Queue<ChallengeTerrainInfo>([from]);
        while (queue.TryDequeue(out var c))
        {
            // HashSet.Add returns false for a cell already seen, so the filter also marks the cell
            // and no cell is queued twice, even though neighbours point back at each other.
            foreach (var n in c.Neighbours().Where(n => n.IsUsed && seen.Add(n)))
            {
                queue.Enqueue(n);
            }
        }

        return seen;
    }

    [Fact]
    public void TheRandomWalkOverAThousandSeedsKeepsItsChainAndConnectsEveryRoom()
    {
        using var h = Enter(3001);
        var cells = Scene(h).TerrainParents!;
        Assert.Equal(16, cells.Length);
        for (int seed = 0; seed < 1000; seed++)
        {
            // The same sixteen cells serve all the seeds. A mark left from the previous seed would
            // make Reachable count rooms that this layout never placed.
            foreach (var c in cells)
            {
                c.IsUsed = false;
            }

            // Seeding comes before the record is filled, so whatever it draws from this generator
            // repeats, and a seed named in a failure message can be run again alone.
            RecordRandom.Seed(seed);
            var record = new SubLevelChallengeProperty();
            record.init(3001);
            // Even seeds lay out floor 0 and odd seeds floor 1, giving five hundred runs of each.
            record.InitChallengeLevel(seed % 2);
            var placed = new List<(ChallengeTerrainProperty Room, ChallengeTerrainInfo Cell)>();
            // The callback does what the scene would do on placing a room: it marks the cell used.
            // It also keeps the order of placement, which the checks below rely on.
            var problem = SceneRandomChallenge.LayOutRandomWalk(cells, record, (room, cell) =>
            {
                cell.IsUsed = true;
                placed.Add((room!, cell));
            }, out var born);

            string at = "seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(problem == null, at + ": " + problem);
            // The first four placements are the fixed chain: boss, the cell right below it, a
            // neighbour of that cell, then the born room beside the third. Rooms after these may
            // sit anywhere that stays connected.
            var (boss, second, third, bornRoom) = (placed[0], placed[1], placed[2], placed[3]);
            Assert.True(boss.Cell.IsBossTerrain && boss.Room == record.FinalTerrainProperty, at);
            Assert.Same(boss.Cell.DownTerrain, second.Cell);
            Assert.Contains(third.Cell, second.Cell.Neighbours());
            Assert.True(bornRoom.Room == record.BornTerrainProperty && bornRoom.Cell.IsBronTerrain && bornRoom.Cell == born, at);
            Assert.Contains(bornRoom.Cell, third.Cell.Neighbours());
            // A cell handed out twice would make the distinct count smaller than the number of
            // placements.
            Assert.Equal(placed.Count, placed.Select(p => p.Cell).Distinct().Count());
            // No room may vanish: each is either placed or listed as unused.
            Assert.Equal(record.RoomCount, placed.Count + record.UnUseTerrains.Count);
            // Starting at the born cell, the search must find as many cells as were placed; a
            // smaller number means a room the player cannot walk to.
            Assert.Equal(placed.Count, Reachable(bornRoom.Cell).Count);
        }
    }

    [Fact]
    public void AFrontierThatRunsOutLeavesRoomsUnplacedAndPlayStillStarts()
    {
        using var h = Enter(3001);
        var scene = Scene(h);

        // A column of four cells, the top one boss-capable, the bottom one born-capable, and two cells nobody reaches.
        var column = Enumerable.Range(0, 6).Select(i => h.World.CreateObject("Cell").AddComponent<ChallengeTerrainInfo>()).ToArray();
        for (int i = 0; i < 6; i++)
        {
            column[i].TerrainIndex = i;
            column[i].Transform.Position = new Vector3(200f, 0f, -30f * i);
        }

        // Links 0-1, 1-2 and 2-3 in both directions. Cells 4 and 5 get no link, so no walk that
        // follows neighbours can come to them.
        for (int i = 0; i < 3; i++)
        {
            column[i].DownTerrain = column[i + 1];
            column[i + 1].UpTerrain = column[i];
        }

        column[0].IsBossTerrain = true;
        column[3].IsBronTerrain = true;
        // The harness has already built a floor on the scene's own cells, so the scene is reset
        // before the column replaces them; the count below must cover the column's rooms only.
        scene.ResetScene();
        scene.TerrainParents = column;
        scene.LevelChallengeProperty!.InitChallengeLevel(0);
        scene.InitTerrains(true);
        Assert.True(h.RunUntil(() => !scene.isLoadTerrain, 60));
        // Boss on 0, second on 1, third on 2 and born on 3 use up the whole column. No free
        // neighbour is left, so the remaining rooms go to UnUseTerrains and the load still
        // finishes.
        Assert.Equal(4, scene.AllTerrains.Count);
        Assert.True(scene.LevelChallengeProperty!.UnUseTerrains.Count > 0);
        Assert.Equal([0, 1, 2, 3], scene.AllTerrains.Select(r => r.TerrainInfo!.TerrainIndex));
        // A window that was never created gives null here, which counts as not showing.
        Assert.True(h.RunUntil(() => !scene.IsPaush && UiManager.Instance.GetWindow("LevelChangeWin")?.IsShowing != true, 120));
        Assert.IsType<SceneRandomChallenge>(h.Mgr.CurrentScene);
    }

    [Fact]
    public void WallsAndTheStartWaitForTheLastRoomAndTheRoomsAreOrderedByCell()
    {
        using var h = Enter(3001, assets: a =>
        {
            // The boss room and its .tpl are both delayed, so the other rooms arrive first and the
            // test can look at a half-loaded floor.
            a.InjectLatency("Models/Levels/Room_Final", 40);
            a.InjectLatency("Models/Levels/Room_Final.tpl", 40);
        }, settle: false);
        // Stops as soon as three rooms are in, while the boss room is still on its way.
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneRandomChallenge { AllTerrains.Count: > 2 }, 120));
        var scene = Scene(h);
        Assert.Null(scene.BossTerrain);
        Assert.True(scene.isLoadTerrain);

        // A pick-up while the boss room is not in yet changes no door.
        scene.OnPickUpReward(2, 1);
        Assert.Equal(0, scene.LevelChallengeProperty!.GetAccCount);
        Assert.All(scene.AllTerrains, r => Assert.Equal(ChallengeWallState.None, r.RightState));
        Assert.True(h.IsLoadingShown);

        Assert.True(h.RunUntil(() => !scene.isLoadTerrain, 120));
        Assert.NotNull(scene.BossTerrain);
        // Comparing the list with its own sorted copy proves the order without fixing which cells
        // the walk chose.
        Assert.Equal(scene.AllTerrains.Select(r => r.TerrainInfo!.TerrainIndex).Order(), scene.AllTerrains.Select(r => r.TerrainInfo!.TerrainIndex));
        Assert.All(scene.AllTerrains, r => Assert.NotEqual(ChallengeWallState.None, r.LeftState));

        // Facing rooms open toward each other; a room below the boss room shows the boss wall.
        foreach (var room in scene.AllTerrains.Where(r => r.TerrainType != ChallengeTerrainType.Boss))
        {
            // The right neighbour may be missing or hold no room, and a boss neighbour has a wall
            // state of its own, so both are passed over.
            var right = room.TerrainInfo!.RightTerrain?.CurrentTerrainLogic;
            if (right != null && right.TerrainType != ChallengeTerrainType.Boss)
            {
                Assert.Equal((ChallengeWallState.Open, ChallengeWallState.Open), (room.RightState, right.LeftState));
            }
        }

        var below = scene.BossTerrain!.TerrainInfo!.DownTerrain!.CurrentTerrainLogic!;
        Assert.Equal(ChallengeWallState.Boss, below.UpState);
        Assert.True(h.Settle(200));
        Assert.True(scene.IsSceneInited);
    }

    [Theory]
    [InlineData("cells")]
    [InlineData("boss cell")]
    [InlineData("room load")]
    public void ALayoutThatCannotBeMadeEndsInTheLobbyWithAMessage(string fault)
    {
        // Only the failing-asset case uses 3101; the two table faults break the random walk of
        // 3001.
        uint subLevel = fault == "room load" ? 3101u : 3001u;
        using var h = Enter(
            subLevel,
            tables: t =>
            {
                if (fault == "cells")
                {
                    // Every row now begins its RoomCount with 20,21, while the scene has just
                    // sixteen cells.
                    t.Table<Table.TableChallengeLevel>(Rows("TableChallengeLevel", r => r["RoomCount"] = "20,21;0,0;1,2"));
                }
                else if (fault == "boss cell")
                {
                    t.Table<Table.Tablesublevels>(Rows("Tablesublevels", r =>
                    {
                        if ((uint)r["ID"]! == 3001)
                        {
                            // Sends the random walk of 3001 into the scene laid out for 3101.
                            r["SceneName"] = "Challenge_3101";
                        }
                    }));
                }
            },
            assets: a =>
            {
                if (fault == "room load")
                {
                    a.InjectFailure("Models/Levels/Room_Explore");
                    a.InjectFailure("Models/Levels/Room_Explore.tpl");
                }
            },
            settle: false);
        // Being in the lobby is not enough: the scene change must be over and the loading screen
        // gone, or the player would still be stuck.
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI && !h.Mgr.bSceneChange && !h.IsLoadingShown, 900), "stuck: " + string.Join(" | ", h.Errors.TakeLast(4)));
        Assert.Contains(UiManager.Instance.PopupMessages, m => m.Item1 == SceneMgr.SceneFailTips);
        Assert.NotEqual(true, UiManager.Instance.GetWindow("LevelChangeWin")?.IsShowing);
    }

    [Fact]
    public void WinningTheFirstFloorRebuildsInTheSameSceneAndTheLastShowsTheResult()
    {
        using var h = Enter(3001);
        var scene = Scene(h);
        // Copied to a list, because the scene replaces its rooms during the floor change and the
        // old ones are checked afterwards.
        var oldRooms = scene.AllTerrains.ToList();
        var car = h.Mgr.MainPlayer!.CarController!;

        // A gain skill held by the vehicle is granted at the first start only, not at each floor's.
        car.CarProperty_!.AddPlayerSkills.Add(1);
        car.CarProperty_.AddPlayerSkillLevels.Add(1);
        // Taken as text, such as an ID and its count joined by x, so that a second grant on the
        // next floor would show up as a different string.
        string passives = string.Join(";", h.Mgr.MainPlayer.PassiveSkills.Select(p => p.ID + "x" + p.SkillCount));

        h.Mgr.ShowGameOver(true);
        Assert.Same(scene, h.Mgr.CurrentScene);
        Assert.Equal(1, scene.CurrentSubLevelIndex);
        // Parked far away, and placed in the new born room as soon as it is in; locked either way.
        var bornStart = scene.bornTerrain?.CurrentTerrainLogic?.PlayerStartPoint;
        // Either outcome is right, depending on whether the new born room has loaded yet: its
        // start point if it has, the far parking spot if not.
        Assert.Equal(bornStart?.Position ?? new Vector3(9000f, 9000f, 9000f), car.Transform.Position);
        Assert.True(car.LockOperate);
        Assert.True(UiManager.Instance.GetWindow<LevelChangeWin>()!.IsShowing);
        Assert.Equal(1, UiManager.Instance.GetWindow<LevelChangeWin>()!.CurrentLevelIndex);
        Assert.False(h.Mgr.IsGameOver);
        Assert.NotSame(oldRooms.Single(r => r.TerrainType == ChallengeTerrainType.Boss), scene.BossTerrain);
        // Used cells equal the rooms of the new floor less the unplaced ones, so no cell of the
        // first floor is still marked.
        Assert.Equal(scene.TerrainParents!.Count(c => c.IsUsed), scene.LevelChallengeProperty!.RoomCount - scene.LevelChallengeProperty.UnUseTerrains.Count);
        Assert.False(ServerDataManager.I.BattleSceneData.HasBattleData());
        Assert.Contains(h.Errors, e => e.StartsWith("该关卡无法中断保存进度", StringComparison.Ordinal));

        // Read before the pick-up because the check below is relative: one pick-up must add
        // exactly one to whatever the counter holds.
        int accBefore = scene.LevelChallengeProperty.GetAccCount;
        h.Tick();
        // The old rooms are checked after one tick, not straight after the win.
        Assert.All(oldRooms, r => Assert.True(r.IsDestroyed || r.GameObject.IsDestroyed));
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow("LevelChangeWin")?.IsShowing != true, 300));
        Assert.False(car.LockOperate);
        Assert.Equal(passives, string.Join(";", h.Mgr.MainPlayer.PassiveSkills.Select(p => p.ID + "x" + p.SkillCount)));
        Assert.Equal(2002u, scene.LevelChallengeProperty.ChallengeLevelID);

        // The art follows the new floor's style.
        Assert.All(scene.ArtStyle_Light.Concat(scene.ArtStyle_Ground), a => Assert.Equal(scene.LevelChallengeProperty.ArtStyle, a.CurrentStyle));

        // A pick-up counts on the new boss room's door.
        scene.OnPickUpReward(2, 1);
        Assert.Equal(accBefore + 1, scene.LevelChallengeProperty.GetAccCount);
        Assert.Equal(scene.LevelChallengeProperty.GetAccCount, scene.BossTerrain!.BossDoorController!.AccCount);

        h.Mgr.ShowGameOver(true);
        // Index 1 is the last floor, so this second win leads to the result window and the index
        // stays where it is.
        Assert.True(UiManager.Instance.GetWindow("SmallLevelFinalScoreWin")?.IsShowing == true);
        Assert.Equal(1, scene.CurrentSubLevelIndex);
    }

    [Fact]
    public void TheBonusFloorChangeSavesTheCompletedRoomsAndAResumeRestoresThem()
    {
        using var h = Enter(3101, tables: t => t.Table<Table.Tablesublevels>(Rows("Tablesublevels", r =>
        {
            // Naming the model twice gives 3101 a second floor, without which a win would end the
            // battle and there would be no floor change to save.
            if ((uint)r["ID"]! == 3101)
            {
                r["TerrainModel"] = "2001;2001";
            }
        })));
        var scene = Scene(h);
        int loadEnds = 0;
        // Subscribed after the first floor is ready, so the count begins at zero and covers the
        // later floor only.
        h.Mgr.LoadEndEvent += () => loadEnds++;
        int starts = h.AnalyticsNames().Count(n => n == "Level_Start");
        scene.LevelChallengeProperty!.CompleteRoomCount = 4;
        h.Mgr.ShowGameOver(true);
        var saved = ServerDataManager.I.BattleSceneData;
        // The save names the floor to be entered, 1, together with the four rooms completed so
        // far.
        Assert.Equal((1, 4), (saved.TerrainIndex, saved.CompleteRoomCount));
        Assert.True(saved.HasBattleData());
        Assert.True(UiManager.Instance.GetWindow<LevelChangeWin>()?.IsShowing == true, "no floor-change window");
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow("LevelChangeWin")?.IsShowing != true, 400), "the next floor did not start");
        Assert.Equal(1, Assert.IsType<RandomChallengeBattleUI>(h.Mgr.MainUI!.GetComponent<RandomChallengeBattleUI>()).CurrentLevelIndex);

        // A later floor only raises the load end: the level is not reported ready (nor started) again.
        Assert.Equal(1, loadEnds);
        Assert.Equal(starts, h.AnalyticsNames().Count(n => n == "Level_Start"));
        Assert.False(h.Mgr.MainPlayer!.CarController!.LockOperate);

        // Back in: the saved floor, its room count.
        h.Mgr.GotoTestScene(1001, 3101, eSceneType.eSceneType_BonusChallenge);
        Assert.True(h.Settle(900));
        var resumed = Scene(h);
        // A new scene object shows that the floor and count come from the saved battle and not
        // from the scene left behind.
        Assert.NotSame(scene, resumed);
        Assert.Equal(1, resumed.CurrentSubLevelIndex);
        // The saved four, and the born room the vehicle starts in.
        Assert.Equal(5, resumed.LevelChallengeProperty!.CompleteRoomCount);

        // The resumed floor is the last: winning it shows the result and drops the saved battle.
        h.Mgr.ShowGameOver(true);
        Assert.True(UiManager.Instance.GetWindow("SmallLevelFinalScoreWin")?.IsShowing == true);
        Assert.False(ServerDataManager.I.BattleSceneData.HasBattleData());
    }

    [Fact]
    public void TheAllocatedLayoutSkipsADuplicateCellMarksTheBornCellAndOrdersRoomsByCell()
    {
        using var h = Enter(3101, assets: a =>
        {
            // The first rooms asked for arrive last.
            a.InjectLatency("Models/Levels/Room_Final", 30);
            // Final and Born are held back for different lengths, so arrival order differs from
            // cell order and the sorting below is put to the test.
            a.InjectLatency("Models/Levels/Room_Final.tpl", 30);
            a.InjectLatency("Models/Levels/Room_Born", 20);
            a.InjectLatency("Models/Levels/Room_Born.tpl", 20);
        });
        var scene = (SceneBonusRandomChallenge)Scene(h);
        var numbers = scene.AllTerrains.Select(r => r.TerrainInfo!.TerrainIndex).ToList();
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(0, scene.bornTerrain!.TerrainIndex);
        Assert.True(scene.bornTerrain.IsBronTerrain);

        // Frees the cells, so that the direct AddTerrain calls below start from an empty layout.
        scene.ResetScene();
        var cells = scene.TerrainParents!;
        var boss = cells.Single(c => c.TerrainIndex == 8);
        // Set on purpose, to see that placing a born room on this cell clears the boss mark.
        boss.IsBossTerrain = true;
        var born = new ChallengeTerrainProperty();
        born.init(7501);
        born.AllocationTerrainIndex = 8;
        Assert.Same(boss, scene.AddTerrain(cells, born, ChallengeTerrainType.Born));
        Assert.True(boss.IsBronTerrain && !boss.IsBossTerrain);

        var fight = new ChallengeTerrainProperty();
        fight.init(7502);
        fight.AllocationTerrainIndex = 8;
        // Cell 8 was taken by the born room just above, so the second room is refused with null
        // and a logged error instead of replacing it.
        Assert.Null(scene.AddTerrain(cells, fight, ChallengeTerrainType.Battle));
        Assert.Contains("生成房间失败,地形索引重复或者没找到! 索引:8", h.Errors);
        Assert.Null(scene.AddTerrain(cells, null, ChallengeTerrainType.Battle));
    }

    /// <summary>A shipped table with each row changed.</summary>
    internal static string Rows(string table, Action<Newtonsoft.Json.Linq.JObject> change)
    {
        // Parses the shipped file anew on each call and returns changed text, so the file on disk
        // and other tests keep the shipped rows.
        var rows = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(Path.Combine(ContentRoot.Path, "table", table + ".json")));
        foreach (var row in rows.OfType<Newtonsoft.Json.Linq.JObject>())
        {
            change(row);
        }

        return rows.ToString();
    }
}
