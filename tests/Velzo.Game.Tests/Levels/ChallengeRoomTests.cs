/*
 * Builds small floors in code next to a running sample random challenge and checks how rooms
 * choose their walls, how the boss door counts, and how fight rooms move through their waves. Each
 * test opens a Stage first and then places its own objects far from the scene's floor. Wall tests
 * go from Grid to Room to Walls, because a room's sides are settled only once its neighbours
 * stand. BossRoom and FightRoom make a single room without a grid and load it through
 * OnTerrainLoaded; a fight then needs ActiveTerrain and physics steps run by Step. The rooms read
 * and change the stage's shared challenge property, so the tests set or note its counts before
 * acting.
 */
using System.Globalization;
using Property;
using Velzo.Engine.Physics;
using Velzo.Enemies;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Levels;

/// <summary>Small floors built in code beside the sample random challenge: cells, sides, the boss door and a room's waves.</summary>
public class ChallengeRoomTests
{
    /// <summary>A grid of cells far from the scene's own, numbered row by row, with its neighbour links.</summary>
    internal static ChallengeTerrainInfo[,] Grid(int cols, int rows, Func<int, int, int>? number = null)
    {
        // Two passes are needed: a link may point to a cell further right or further down, which
        // does not exist until the first pass has ended.
        var cells = new ChallengeTerrainInfo[cols, rows];
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                var cell = new GameObject("FixtureCell").AddComponent<ChallengeTerrainInfo>();
                // Without a numbering function the index runs row by row, so in a 3 × 3 grid the
                // cell at x 1, y 2 gets 2 * 3 + 1 = 7.
                cell.TerrainIndex = number?.Invoke(x, y) ?? ((y * cols) + x);
                // Cells stand 16 units apart and rows run toward negative z, so cell (1, 1) lies
                // at (516, 0, -16).
                cell.Transform.Position = new Vector3(500f + (16f * x), 0f, -16f * y);
                cells[x, y] = cell;
            }
        }

        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                var c = cells[x, y];
                // A missing neighbour at the grid's edge is null. Up means row y - 1, which is the
                // larger z because rows run toward negative z.
                c.LeftTerrain = x > 0 ? cells[x - 1, y] : null;
                c.RightTerrain = x < cols - 1 ? cells[x + 1, y] : null;
                c.UpTerrain = y > 0 ? cells[x, y - 1] : null;
                c.DownTerrain = y < rows - 1 ? cells[x, y + 1] : null;
            }
        }

        return cells;
    }

    /// <summary>A room in the cell with four sides of that many passage variants each.</summary>
    internal static ChallengeTerrainLogic Room(ChallengeTerrainInfo cell, ChallengeTerrainType kind = ChallengeTerrainType.Explore, int variants = 2, int? leftVariants = null)
    {
        // The room is parented without keeping its world position, so it stands exactly on its
        // cell.
        var obj = new GameObject("FixtureRoom_" + cell.TerrainIndex.ToString(CultureInfo.InvariantCulture));
        obj.Transform.SetParent(cell.Transform, false);
        var room = obj.AddComponent<ChallengeTerrainLogic>();
        room.TerrainType = kind;
        // Only null falls back to the common count, so a leftVariants of 0 really gives an empty
        // left side.
        room.LeftWall = Side(obj, "L", leftVariants ?? variants);
        room.RightWall = Side(obj, "R", variants);
        room.UpWall = Side(obj, "U", variants);
        room.DownWall = Side(obj, "D", variants);
        // A cell counts as taken only through this mark; a grid cell that gets no room therefore
        // serves the tests as an unused neighbour.
        cell.IsUsed = true;
        // Cell and room must know each other before InitWall runs. The walls are left undecided
        // here, since later rooms may still become neighbours.
        cell.EnableTerrain(room);
        room.TerrainInfo = cell;
        return room;
    }

    /// <summary>
    /// With zero variants the passage list stays empty, while the boundary and boss pieces are
    /// still there to be shown.
    /// </summary>
    private static RandomChallengeWallGroup Side(GameObject room, string name, int variants)
    {
        var obj = new GameObject("Side" + name);
        obj.Transform.SetParent(room.Transform, false);
        var side = obj.AddComponent<RandomChallengeWallGroup>();
        side.BoundaryWall = Piece(obj, "Boundary");
        side.BossWall = Piece(obj, "Boss");
        for (int i = 0; i < variants; i++)
        {
            side.AllWalls.Add(Piece(obj, "Passage_" + i.ToString(CultureInfo.InvariantCulture)));
        }

        return side;
    }

    /// <summary>
    /// Pieces start inactive, so one found active after InitWall was switched on by the wall code
    /// and not by this set-up.
    /// </summary>
    private static GameObject Piece(GameObject parent, string name)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Call this once, after all rooms of the test are placed. The order comes from WallOrder and
    /// not from the arguments, so the tests follow the same ordering rule as the scene class.
    /// </summary>
    private static void Walls(params ChallengeTerrainLogic[] rooms)
    {
        foreach (var room in SceneRandomChallenge.WallOrder(rooms))
        {
            room.InitWall();
        }
    }

    /// <summary>The sample random challenge without its extra items, so nothing the vehicle touches pauses the play.</summary>
    internal static SceneFlowHarness Stage(uint subLevel = 3001) => RandomChallengeTests.Enter(
        subLevel,
        t => t.Table<Table.Tablesublevels>(RandomChallengeTests.Rows("Tablesublevels", r => r["ExtraItemsMaxCount"] = new Newtonsoft.Json.Linq.JArray(0, 0, 0, 0))));

    /// <summary>
    /// The cast throws if the stage's current scene is of another kind, which stops a test before
    /// it reads a wrong property.
    /// </summary>
    private static SceneRandomChallenge Scene(SceneFlowHarness h) => (SceneRandomChallenge)h.Mgr.CurrentScene!;

    /// <summary>Free neighbours of the centre of a 3 × 3 grid (L, R, U, D), the born-marked ones, and the answers.</summary>
    [Theory]
    [InlineData("", "", "", "")]
    [InlineData("R", "R", "R", "R")]
    [InlineData("R", "", "R", "")]
    [InlineData("RU", "U", "RU", "U")]
    public void ACellAnswersOnlyFreeNeighboursAndTheBornQueryOnlyMarkedOnes(string free, string born, string randomAnswers, string bornAnswers)
    {
        using var h = Stage();
        var g = Grid(3, 3);
        var centre = g[1, 1];
        // The centre is (1, 1), so its upper neighbour is (1, 0) and its lower one (1, 2),
        // matching the links made by Grid.
        var sides = new Dictionary<char, ChallengeTerrainInfo> { ['L'] = g[0, 1], ['R'] = g[2, 1], ['U'] = g[1, 0], ['D'] = g[1, 2] };
        foreach (var (key, cell) in sides)
        {
            // Each neighbour not named as free is marked used, so the first row leaves the centre
            // with no free neighbour at all.
            cell.IsUsed = !free.Contains(key, StringComparison.Ordinal);
            cell.IsBronTerrain = born.Contains(key, StringComparison.Ordinal);
        }

        // The answers are drawn at random, so they are gathered in sets over 40 draws. With two
        // free neighbours and even draws, the chance of one never showing up is about 2 in 2^40.
        var randoms = new HashSet<ChallengeTerrainInfo?>();
        var borns = new HashSet<ChallengeTerrainInfo?>();
        for (int draw = 0; draw < 40; draw++)
        {
            randoms.Add(centre.GetRandomTerrain());
            borns.Add(centre.GetBronTerrain());
        }

        // No expected key means the query must have answered null and nothing else. For the row
        // RU, U the random set must be right and up, the born set only up.
        HashSet<ChallengeTerrainInfo?> Expect(string keys) => keys.Length == 0 ? [null] : [.. keys.Select(k => sides[k])];
        Assert.Equal(Expect(randomAnswers), randoms);
        Assert.Equal(Expect(bornAnswers), borns);
    }

    [Fact]
    public void ACornerRoomWithOneUsedNeighbourBelowGetsThreeBoundariesAndAPassageBothSidesShare()
    {
        using var h = Stage();
        var g = Grid(2, 2);
        // The cell to the right of the corner exists but holds no room, so the right side must
        // close just like the left and upper sides, which have no cell at all.
        var corner = Room(g[0, 0]);
        var below = Room(g[0, 1]);
        Walls(corner, below);
        Assert.Equal(
            (ChallengeWallState.Closed, ChallengeWallState.Closed, ChallengeWallState.Closed, ChallengeWallState.Open),
            (corner.LeftState, corner.RightState, corner.UpState, corner.DownState));
        Assert.Equal(ChallengeWallState.Open, below.UpState);
        // Both sides must pick the same variant, or the two halves of the passage would not match.
        Assert.Equal(corner.DownWall!.SelectIndex, below.UpWall!.SelectIndex);
        // A frame runs before the pieces are inspected, so the checks below see the sides after
        // their unused pieces have been removed.
        h.Tick();

        // The unused pieces are gone; the passage of the chosen variant stands on both sides.
        Assert.Single(corner.DownWall.AllWalls, w => w != null && !w.IsDestroyed);
        // SelectIndex must still address the surviving piece, so the list has to keep its slots
        // when the other variants are destroyed.
        Assert.True(corner.DownWall.AllWalls[corner.DownWall.SelectIndex]!.ActiveSelf);
        // An open side loses its boundary piece, while a closed side keeps it and shows it.
        Assert.True(corner.DownWall.BoundaryWall == null && corner.LeftWall!.BoundaryWall!.ActiveSelf);
    }

    [Fact]
    public void RoomsSideBySideShareTheirVariantOverManyDrawsAndUseEach()
    {
        using var h = Stage();
        var seen = new HashSet<int>();
        // Fixed seeds from 0 to 39 vary the draw in a repeatable way. Each pass builds a new pair
        // on the same spot; the earlier pairs stay, but no link leads from the new cells to them.
        for (int seed = 0; seed < 40; seed++)
        {
            RecordRandom.Seed(seed);
            var g = Grid(2, 1);
            var left = Room(g[0, 0], variants: 3);
            var right = Room(g[1, 0], variants: 3);
            Walls(left, right);
            Assert.Equal(left.RightWall!.SelectIndex, right.LeftWall!.SelectIndex);
            seen.Add(left.RightWall.SelectIndex);
        }

        // All three variants must turn up, so an agreement reached by always taking the first one
        // would fail here.
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void TheBossRoomClearsItsSideTowardAUsedNeighbourAndOrdinaryRoomsShowTheBossWall()
    {
        using var h = Stage();
        var g = Grid(2, 2);
        // The boss room is in the upper left corner: nothing lies to its left, an ordinary room to
        // its right and another below it.
        var boss = Room(g[0, 0], ChallengeTerrainType.Boss);
        var beside = Room(g[1, 0], ChallengeTerrainType.Battle);
        var below = Room(g[0, 1], ChallengeTerrainType.Battle);
        Walls(boss, beside, below);
        // The side without a neighbour shows the boss wall, and the side toward the used neighbour
        // is cleared to leave the way open.
        Assert.Equal((ChallengeWallState.Boss, ChallengeWallState.Cleared), (boss.LeftState, boss.RightState));

        // The boss room's upper and lower sides stay as the template made them.
        Assert.Equal((ChallengeWallState.None, ChallengeWallState.None), (boss.UpState, boss.DownState));
        Assert.Equal(ChallengeWallState.Boss, beside.LeftState);
        // The wall between the boss room and the one below is carried by the lower room alone, as
        // the boss room's own lower side stays at None.
        Assert.Equal(ChallengeWallState.Boss, below.UpState);
        Assert.True(beside.LeftWall!.BossWall!.ActiveSelf);
    }

    [Fact]
    public void ANumberingWithTheUpperRoomHigherStillOpensEveryPairItPlaces()
    {
        // The sample grids number a cell above its lower neighbour with a higher number.
        using var h = Stage();
        // The upper row gets 2 and 3 and the lower row 0 and 1, the reverse of Grid's own
        // numbering.
        var g = Grid(2, 2, (x, y) => (1 - y) * 2 + x);
        var rooms = new[] { Room(g[0, 0]), Room(g[1, 0]), Room(g[0, 1]) };
        Walls(rooms);
        // The pair must open on both sides although the upper room has index 2 and the lower one
        // 0, so the outcome may not depend on which index is larger.
        Assert.Equal((ChallengeWallState.Open, ChallengeWallState.Open), (rooms[0].DownState, rooms[2].UpState));
        Assert.Equal((ChallengeWallState.Open, ChallengeWallState.Open), (rooms[0].RightState, rooms[1].LeftState));
        Assert.Equal(rooms[0].DownWall!.SelectIndex, rooms[2].UpWall!.SelectIndex);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 0)]
    public void APassageBetweenSidesOfDifferentVariantCountsNeverThrowsAndAnEmptySideIsWalled(int leftRoomVariants, int rightRoomLeftVariants)
    {
        using var h = Stage();
        for (int seed = 0; seed < 20; seed++)
        {
            RecordRandom.Seed(seed);
            var g = Grid(2, 1);
            var left = Room(g[0, 0], variants: leftRoomVariants);
            // Only the left side of the right room gets the differing count, so the shared passage
            // is the one place where the two counts meet.
            var right = Room(g[1, 0], variants: 2, leftVariants: rightRoomLeftVariants);
            Walls(left, right);
            // With no variant on one side there is no index to share. That side closes and logs an
            // error ending in its room's name, here FixtureRoom_1, and the checks on a common
            // index are passed over.
            if (rightRoomLeftVariants == 0)
            {
                Assert.Equal(ChallengeWallState.Closed, right.LeftState);
                Assert.Contains(h.Errors, e => e == RandomChallengeWallGroup.NoVariantError + right.GameObject.Name);
                continue;
            }

            Assert.Equal((ChallengeWallState.Open, ChallengeWallState.Open), (left.RightState, right.LeftState));
            Assert.Equal(left.RightWall!.SelectIndex, right.LeftWall!.SelectIndex);
            // The shared index must exist in both lists. For 3 and 1 variants the upper bound is
            // min(3, 1) - 1 = 0, so only the first variant is possible.
            Assert.InRange(left.RightWall.SelectIndex, 0, Math.Min(leftRoomVariants, rightRoomLeftVariants) - 1);
        }
    }

    [Fact]
    public void TheBossDoorCountsFromTheRunsPickupsUnlocksAtItsTargetAndThenStops()
    {
        using var h = Stage();
        var challenge = Scene(h).LevelChallengeProperty!;
        // The run's counts are set before the room loads, because loading is what hands them to
        // the door.
        challenge.GetAccCount = 1;
        challenge.MaxAccCount = 3;
        var (room, door) = BossRoom();
        room.OnTerrainLoaded(null);
        Assert.Equal("1/3", door.ProgressBar!.CountText.Text);
        // After loading, the text already shows the one pickup of the run, while the slider still
        // stands at 0.
        Assert.Equal(0, door.ProgressBar.SliderBar.Value);
        Assert.False(door.IsUnlocked);

        // The first call makes 2 of 3 and the door stays locked; the second reaches 3 and unlocks
        // it.
        door.AddAccCount();
        Assert.False(door.IsUnlock);
        door.AddAccCount();
        Assert.True(door.IsUnlock);
        // The slider holds the plain count, 3, and not a fraction of the target.
        Assert.Equal(("3/3", 3d), (door.ProgressBar.CountText.Text, door.ProgressBar.SliderBar.Value));
        Assert.True(door.ProgressBar.HudAni.GetBool("Open"));

        // The bar on the main screen must follow the same count as the bar on the door.
        Assert.Equal("3/3", Assert.IsType<QuarnelUI.RandomChallengeBattleUI>(h.Mgr.MainUI).AccInfoBar!.CountText.Text);

        // A further pickup changes nothing: the door and the run's property both stay at the
        // target of 3.
        door.AddAccCount();
        Assert.Equal((3, 3), (door.AccCount, challenge.GetAccCount));
    }

    [Fact]
    public void AFloorNeedingNoRewardsLogsAndLeavesTheDoorUninitialised()
    {
        using var h = Stage();
        // A target of 0 has to be in place before the load, where the door's set-up is refused
        // with a logged error.
        Scene(h).LevelChallengeProperty!.MaxAccCount = 0;
        var (room, door) = BossRoom();
        room.OnTerrainLoaded(null);
        Assert.Contains(ChallengeTerrainLogic.BossDoorConfigError, h.Errors);
        Assert.False(door.IsInited);
        Assert.Equal(string.Empty, door.ProgressBar!.CountText.Text);
    }

    /// <summary>
    /// The door and its progress bar share one child object of the room, and the room is returned
    /// unloaded so that a test can set the run's counts first.
    /// </summary>
    private static (ChallengeTerrainLogic Room, RandomChallengeDoorController Door) BossRoom()
    {
        var obj = new GameObject("FixtureBoss");
        obj.Transform.Position = new Vector3(500f, 0f, 100f);
        var room = obj.AddComponent<ChallengeTerrainLogic>();
        room.TerrainType = ChallengeTerrainType.Boss;
        var doorObj = new GameObject("Door");
        doorObj.Transform.SetParent(obj.Transform, false);
        var bar = doorObj.AddComponent<QuarnelUI.UICountProgressBar>();
        // The bar sets the animator flag of this name when it fills, and the unlock test reads it
        // back.
        bar.AniTriggerName = "Open";
        bar.ShowMessage = false;
        var door = doorObj.AddComponent<RandomChallengeDoorController>();
        door.ProgressBar = bar;
        room.BossDoorController = door;
        return (room, door);
    }

    /// <summary>A fight room of the given waves (spawners per wave) whose record has no enemy entries, so its spawners stay idle and their progress is set by hand.</summary>
    private static (ChallengeTerrainLogic Room, List<List<UpdateEnemys>> Waves) FightRoom(ChallengeTerrainType kind, int[] waves, int slotMachines = 0, int slotMachineCount = 0)
    {
        var obj = new GameObject("FixtureFight");
        obj.Transform.Position = new Vector3(500f, 0f, 200f);
        var launchers = new GameObject("Launchers");
        launchers.Transform.SetParent(obj.Transform, false);
        var room = obj.AddComponent<ChallengeTerrainLogic>();
        room.TerrainType = kind;
        room.EnemyLaunchers = launchers;
        var plane = new GameObject("NavPlane");
        plane.Transform.SetParent(obj.Transform, false);
        // The plane's 16 by 12 extent comes back in the battle test as the size of the navigation
        // bake.
        plane.Transform.LocalScale = new Vector3(16f, 1f, 12f);
        room.NavMeshPlane = plane.Transform;
        var all = new List<List<UpdateEnemys>>();
        foreach (int count in waves)
        {
            var wave = new EnemyPoints();
            // The returned lists hold the same spawners as the room's waves, so setting progress
            // on them acts on the room itself.
            var list = new List<UpdateEnemys>();
            for (int i = 0; i < count; i++)
            {
                var s = new GameObject("S").AddComponent<UpdateEnemys>();
                s.Transform.SetParent(launchers.Transform, false);
                wave.Points.Add(s);
                list.Add(s);
            }

            room.KillEnemys.Add(wave);
            all.Add(list);
        }

        for (int k = 0; k < slotMachines; k++)
        {
            var machine = new GameObject("Machine").AddComponent<TerrainProgressSlotMachineController>();
            machine.Transform.SetParent(obj.Transform, false);
            room.SlotMachines.Add(machine);
        }

        // The record's ID of 99 ends up in the spawner error that the battle test looks for.
        var record = new ChallengeTerrainProperty { ID = 99, TerrainTable = new Table.TableChallengeTerrain { ID = 99, SlotMachineCount = slotMachineCount } };
        // Loading comes last, when waves, plane and machines are all in place. It does not start
        // the fight; that takes ActiveTerrain.
        room.OnTerrainLoaded(record);
        return (room, all);
    }

    /// <summary>
    /// A progress of 1 on all its spawners makes a wave count as cleared. The room notices this
    /// only in a later physics step, so callers run Step afterwards.
    /// </summary>
    private static void Clear(IEnumerable<UpdateEnemys> wave)
    {
        foreach (var s in wave)
        {
            s.progress = 1f;
        }
    }

    /// <summary>Frames until that many more physics steps have run.</summary>
    private static void Step(SceneFlowHarness h, int steps = 1)
    {
        // The goal is a count of physics steps and not of frames, since a frame need not run
        // exactly one step.
        long until = h.World.Time.FixedStepCount + steps;
        // At most ten frames per wanted step are spent, 30 for three steps, so a halted clock ends
        // in a failed check and not in an endless loop.
        for (int guard = 0; guard < steps * 10 && h.World.Time.FixedStepCount < until; guard++)
        {
            h.Tick();
        }

        // The message gives the time scale and the last five errors, which helps to tell a paused
        // game from a failing one.
        Assert.True(h.World.Time.FixedStepCount >= until, "scale " + h.World.Time.TimeScale.ToString(CultureInfo.InvariantCulture) + " " + string.Join(",", h.Errors.TakeLast(5)));
    }

    [Fact]
    public void ABattleRoomOfThreeWavesPassesInTheStepItsLastIsClearedAndCountsOnce()
    {
        using var h = Stage();
        var challenge = Scene(h).LevelChallengeProperty!;
        // The count is noted first, because the check is on the increase and not on a total.
        int before = challenge.CompleteFightRoomCount;
        var player = h.Mgr.MainPlayer!;
        player.TempWeaponRemainCount = 3;
        var (room, waves) = FightRoom(ChallengeTerrainType.Battle, [2, 1, 1]);
        h.Tick();
        room.ActiveTerrain();
        Assert.Contains(h.Errors, e => e == ChallengeTerrainLogic.SpawnerConfigError + "99");

        // The bake covers the room's plane while it is fought.
        var bake = Scene(h).NavmeshBake!;
        // The bake has the plane's 16 and 12 as its ground extent and a height of 10, where the
        // plane's own y scale is 1.
        Assert.Equal((room.NavMeshPlane, new Vector3(16f, 10f, 12f)), (bake.m_Tracked, bake.m_Size));
        for (int w = 0; w < 3; w++)
        {
            // Three steps without clearing show that the wave does not move on by itself; then
            // clearing it and running one step must be enough.
            Step(h, 3);
            Assert.Equal(w, room.ActiveEnemyPointStep);
            Assert.False(room.IsPassed);
            Clear(waves[w]);
            Step(h);
        }

        Assert.True(room.IsPassed);
        Assert.False(room.IsUpdate);
        // Ten more steps after the pass would reveal a room that is counted again in each step.
        Step(h, 10);
        Assert.Equal(before + 1, challenge.CompleteFightRoomCount);

        // The pass spends one temporary-weapon use and hands the bake back to the vehicle.
        Assert.Equal(2, player.TempWeaponRemainCount);
        Assert.Equal((player.CarObject!.Transform, ChallengeTerrainLogic.WideBakeSize), (bake.m_Tracked, bake.m_Size));
    }

    [Fact]
    public void ATimedRoomStartsItsSecondWaveAfterItsWaitAndLaterWavesWaitForClearing()
    {
        using var h = Stage();
        var (room, waves) = FightRoom(ChallengeTerrainType.Battle_Time, [1, 1, 1]);
        // One wait is given for three waves, so only the second wave can start by time.
        room.WaitTime.Add(8f);
        h.Tick();
        room.ActiveTerrain();
        float waited = 0f;
        // The loop ends when the second wave starts or after 1000 steps, in which case the check
        // below fails.
        for (int i = 0; i < 1000 && room.ActiveEnemyPointStep == 0; i++)
        {
            // The time is read before each step, so the last value kept belongs to the moment just
            // before the change and must lie slightly under 8.
            waited = room.UpdateTime;
            Step(h);
        }

        // The step that reached 8 s started the second wave.
        Assert.Equal(1, room.ActiveEnemyPointStep);
        Assert.InRange(waited, 7.95f, 8f);
        // The third wave has no wait of its own, so 50 steps with the second still standing must
        // not start it.
        Step(h, 50);
        Assert.Equal(1, room.ActiveEnemyPointStep);
        // Clearing the second wave alone brings on the third, even though the first has not been
        // cleared yet.
        Clear(waves[1]);
        Step(h, 2);
        Assert.Equal(2, room.ActiveEnemyPointStep);

        // Every wave cleared, the first included: passed.
        Clear(waves[0]);
        Clear(waves[2]);
        Step(h, 2);
        Assert.True(room.IsPassed);
    }

    [Fact]
    public void TheRowsSlotMachineCountShowsThatManyMachinesFedByTheWaves()
    {
        using var h = Stage();
        // Three machines stand in the room but its record asks for one, so one is shown and two
        // stay hidden.
        var (room, waves) = FightRoom(ChallengeTerrainType.Battle, [2, 1], slotMachines: 3, slotMachineCount: 1);
        h.Tick();
        Assert.All(room.SlotMachines, m => Assert.False(m!.GameObject.ActiveSelf));
        room.ActiveTerrain();
        Assert.Equal([true, false, false], room.SlotMachines.Select(m => m!.GameObject.ActiveSelf));
        // The shown machine is fed by the spawners of all waves in order, here 2 + 1 = 3 of them.
        Assert.Equal(waves.SelectMany(w => w), room.SlotMachines[0]!.EnemyPoints);
        Assert.Empty(room.SlotMachines[1]!.EnemyPoints);
    }

    [Fact]
    public void ArrivalCountsOnceAndContactsBeforeTheSetUpAreIgnored()
    {
        using var h = Stage();
        var scene = Scene(h);
        var challenge = scene.LevelChallengeProperty!;
        // The arrival handlers are called directly with a collider of the vehicle on the Player
        // layer, so no driving is needed.
        var player = h.Mgr.MainPlayer!.CarObject!.GetComponentsInChildren<Collider>(true).First(c => c.GameObject.Layer == Layers.NameToLayer("Player"));
        var g = Grid(1, 1);
        var explore = Room(g[0, 0]);
        var (fight, _) = FightRoom(ChallengeTerrainType.Battle, [1]);
        h.Tick();
        int rooms = challenge.CompleteRoomCount;

        // While the scene is not set up, both kinds of contact must leave the rooms untouched.
        scene.IsSceneInited = false;
        explore.OnPlayerArrive(1, player);
        fight.OnPlayerEnter(0, player);
        Assert.False(explore.IsEntered || fight.IsEnterTerrain);

        scene.IsSceneInited = true;
        explore.OnPlayerArrive(1, player);
        // The second arrival in the same room must not count. The total rises by 1 over all three
        // contacts, so entering the fight room adds nothing either.
        explore.OnPlayerArrive(1, player);
        fight.OnPlayerEnter(0, player);
        Assert.Equal(rooms + 1, challenge.CompleteRoomCount);
        Assert.Same(explore, scene.CurrentActiveTerrain);
        Assert.True(fight.IsEnterTerrain);
    }
}
