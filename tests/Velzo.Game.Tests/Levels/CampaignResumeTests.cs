/*
 * Starts campaign battles from saved data and checks where they go on. A resumed battle stands the
 * vehicle on a separate resume terrain, the pad; entering it requests the saved step, which joins
 * at the pad's connect point. When the pad is missing or fails to load, the battle starts at the
 * first step and the save is cleared. CampaignRig supplies a ready battle for most tests, while
 * the last one plays two harness runs in sequence over one store. Another reads the shipped tables
 * and templates directly, to check that saving sub-levels have a pad.
 */
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels;

/// <summary>A campaign battle that goes on from a saved step behind its resume terrain, and its deaths.</summary>
public class CampaignResumeTests
{
    /// <summary>
    /// The saved index counts from 0 and the steps are terrains 2001 to 2004, so index 1 means
    /// 2002. Index 0 is left out, being the start of the level.
    /// </summary>
    [Theory]
    [InlineData(1, 2002u)]
    [InlineData(2, 2003u)]
    [InlineData(3, 2004u)]
    public void TheResumeTerrainStandsAtTheOriginAndItsEntryLoadsTheSavedStep(int savedStep, uint stepTerrain)
    {
        using var rig = new CampaignRig(saved: r =>
        {
            r.TerrainIndex = savedStep;
            r.PlayerHp = 4321f;
            r.coinCount = 77;
            r.GameTimeSec = 95f;
            r.DeathCount = 2;
            r.GuideStep = 5;
            r.PlayerRebrithCount = 0;
        });

        var pad = rig.Scene.Terrains[0];
        Assert.Equal(2000u, pad.TerrainData?.TerrainID);
        Assert.Equal(Vector3.Zero, pad.Transform.Position);
        // The progress equals the saved step before anything has been passed in this run, so it
        // comes from the save.
        Assert.Equal(savedStep, rig.Scene.CurrentLevelProgress);
        Assert.Equal(0, rig.Scene.PlayerRebrithCount);
        var car = rig.H.Mgr.MainPlayer.CarController!.CarProperty_!;
        Assert.Equal((4321f, 77), (car.CurHP, car.GoldCionCount));
        Assert.Equal(2, rig.Scene.subLevelProperty!.DeathCount);
        // The clock goes on from the saved 95 s. The upper bound leaves room for the time that
        // runs while the rig gets the battle ready.
        Assert.InRange(rig.Scene.subLevelProperty.gameTimeSec, 95f, 120f);
        Assert.Equal(5, ServerDataManager.I.newGuideData.GuideStep);
        Assert.Equal(2, rig.H.Mgr.MainPlayer.MaxAccessorieCount);

        // The vehicle starts on the pad: its entry asks for the saved step, which joins at the pad's end.
        rig.Enter(pad);
        Assert.True(rig.H.RunUntil(() => rig.Step(stepTerrain) != null, 30), "the saved step did not arrive");
        var step = rig.Step(stepTerrain)!;
        Assert.Equal(savedStep, rig.Scene.CurrentTerrainIndex);
        // The step is placed by the pad's connect point, as in a normal chain of terrains, so the
        // vehicle can drive straight across.
        Assert.Equal(pad.ConnectPoint!.Transform.Position, step.Transform.Position);
        Assert.Same(step, pad.NextTerrain);
        Assert.Equal(2, rig.Scene.Terrains.Count);
        Assert.DoesNotContain(rig.Scene.Terrains, t => t.TerrainData?.TerrainID == 2001);

        // Passing the pad counts no step.
        Assert.True(rig.H.RunUntil(() => pad.IsPassed, 30));
        // If the pad counted as a step, the progress would be one too high here and a later save
        // would skip a step.
        Assert.Equal(savedStep, rig.Scene.CurrentLevelProgress);
    }

    [Fact]
    public void ASavedBattleOfASubLevelWithoutAResumeTerrainStartsAfreshAndIsCleared()
    {
        // The rig plays sub-level 1002, whose row is the one changed in the replaced table. The
        // saved step is valid, so the missing pad is the sole reason to start afresh.
        using var rig = new CampaignRig(
            tables: t => t.Table<Table.Tablesublevels>(NoResumeTerrain()),
            saved: r => r.TerrainIndex = 2);
        Assert.Equal(2001u, rig.Scene.Terrains[0].TerrainData?.TerrainID);
        Assert.Equal((0, 0), (rig.Scene.CurrentTerrainIndex, rig.Scene.CurrentLevelProgress));
        // Clearing the save matters: left in place, it would offer a battle that cannot be
        // resumed.
        Assert.False(ServerDataManager.I.BattleSceneData.HasBattleData());
        Assert.Contains(rig.H.Errors, e => e.StartsWith("子关卡没有重连地形", StringComparison.Ordinal));
    }

    [Fact]
    public void AResumeTerrainThatFailsToLoadStartsAfreshInsteadOfWaitingBehindTheLoadingWindow()
    {
        // Here the table names a pad but loading its model fails. The fallback must still end in a
        // running battle at terrain 2001.
        using var rig = new CampaignRig(failingKey: "Models/Levels/Terrain_2000", saved: r => r.TerrainIndex = 2);
        Assert.Equal(2001u, rig.Scene.Terrains[0].TerrainData?.TerrainID);
        Assert.Equal(0, rig.Scene.CurrentLevelProgress);
        Assert.False(ServerDataManager.I.BattleSceneData.HasBattleData());
    }

    [Fact]
    public void EachDeathIsReportedOnceAndAsksForTheLostResultAfterTheConfiguredDelay()
    {
        using var rig = new CampaignRig();
        ServerDataManager.I.DayRefreshData.FreeRebrithCount = 1;
        for (int death = 1; death <= 2; death++)
        {
            // The flag is reset so that both deaths start from a battle that is not over.
            rig.H.Mgr.IsGameOver = false;
            rig.Scene.OnMainPlayerDeath();
            rig.H.Tick();
            Assert.Equal(death, rig.H.AnalyticsNames().Count(n => n == "Level_Death"));
            Assert.Equal(death, rig.Scene.subLevelProperty!.DeathCount);
        }

        var sent = Velzo.Services.AnalyticsServices.I.Sent.Last(e => e.Name == "Level_Death").Parameters;
        // The event carries the level ID as text. The respawn count goes through Convert because a
        // direct cast of a boxed number fails if its type is not exactly long. It still reads 1
        // after two deaths, so dying alone uses up no respawn.
        Assert.Equal(("1002", 1L), ((string?)sent["LevelID"], Convert.ToInt64(sent["RemainingRespawn"], System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void EveryShippedCampaignSubLevelWithASavePointHasAResumeTerrainTemplate()
    {
        var root = Velzo.Engine.Assets.ContentRoot.Path;
        var terrains = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(Path.Combine(root, "table", "TableTerrain.json")))
            .ToDictionary(r => (uint)r["TerrainID"]!, r => (string)r["TerrainModel"]!);
        // A template without IsNeedSaveData counts as saving, so a pad has to switch it off
        // explicitly. Single makes the test fail on a template with no TerrainLogic or more than
        // one.
        bool SavesAt(string model)
        {
            var logic = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(root, "templates", "models", "Levels", model + ".json")))
                .SelectTokens("$.components[?(@.type == 'TerrainLogic')]").Single();
            return (bool?)logic["IsNeedSaveData"] ?? true;
        }

        var campaign = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(Path.Combine(root, "table", "Tablesublevels.json"))).Where(r => (int)r["LevelType"]! == 6).ToList();
        // Without this check an empty selection would let the loop pass without testing anything.
        Assert.NotEmpty(campaign);
        foreach (var row in campaign)
        {
            // The IDs may be separated by semicolons or commas. An ID with no row in the terrain
            // table throws at the lookup, which also fails the test.
            var steps = ((string)row["TerrainModel"]!).Split(';', ',').Select(id => terrains[uint.Parse(id, System.Globalization.CultureInfo.InvariantCulture)]);
            if (steps.Any(SavesAt))
            {
                Assert.True(terrains.TryGetValue((uint)row["ReconnectTerrain"]!, out var pad), "sub-level " + row["ID"] + " saves but has no resume terrain");
                Assert.False(SavesAt(pad), "the resume terrain of " + row["ID"] + " would count itself as a passed step");
            }
        }
    }

    [Fact]
    public void ABattleSavedAtAStepGoesOnInTheNextRunBehindTheResumeTerrain()
    {
        // The store is declared outside the block because it is what carries the save over: the
        // first harness is disposed before the second starts with the same store.
        MemoryStore store;
        using (var first = new SceneFlowHarness())
        {
            store = first.Store;
            Assert.True(PlayerSeed.ApplyIfEmpty());
            SceneFlowFailureTests.EnterLobby(first);
            QuarnelUI.UiManager.Instance.GetWindow<QuarnelUI.BaseWin>()!.OnClickBattle();
            Assert.True(first.Settle(900));
            var scene = Assert.IsType<SceneClean>(first.Mgr.CurrentScene);
            var car = first.Mgr.MainPlayer!.CarObject!;

            // Through the first step into the second, a save point: the bake box follows each step's plane.
            var step = scene.Terrains[0];
            // The vehicle is set on the step's entry collider, just above the ground, instead of
            // being driven there.
            car.Transform.Position = step.CheckPlayerEnterCollider!.Transform.Position with { Y = 0.1f };
            Assert.True(first.RunUntil(() => step.IsPassed && step.NextTerrain != null, 60));
            Assert.Same(step.NavMeshPlane, scene.NavmeshBake!.m_Tracked);
            var second = step.NextTerrain!;
            car.Transform.Position = second.CheckPlayerEnterCollider!.Transform.Position with { Y = 0.1f };
            Assert.True(first.RunUntil(() => second.IsEnterTerrain, 30));
            Assert.Same(second.NavMeshPlane, scene.NavmeshBake.m_Tracked);
            var saved = ServerDataManager.I.BattleSceneData;
            // Entering the second step writes the save, with index 1 standing for that step. The
            // step need not be passed first.
            Assert.Equal((1001u, 1), (saved.LevelID, saved.TerrainIndex));
        }

        // The next run: the login's continue goes back into the saved step.
        using var h = new SceneFlowHarness(store: store);
        SceneFlowFailureTests.EnterLobby(h);
        Assert.True(ServerDataManager.I.BattleSceneData.HasBattleData());
        // ContinueBattle takes the place of the lobby's battle button used in the first run, so
        // the level and step come from the store.
        h.Mgr.ContinueBattle();
        Assert.True(h.Settle(900), "the continued battle did not get ready: " + string.Join(" | ", h.Errors.TakeLast(3)));
        var resumed = Assert.IsType<SceneClean>(h.Mgr.CurrentScene);
        Assert.Equal(2000u, resumed.Terrains[0].TerrainData?.TerrainID);
        Assert.Equal(1, resumed.CurrentLevelProgress);
        // No move is needed here: the vehicle already stands on the pad, and that contact requests
        // the saved step.
        Assert.True(h.RunUntil(() => resumed.Terrains.Count == 2, 60), "the saved step did not follow the resume terrain");
        Assert.Equal(resumed.subLevelProperty!.terrainDatas[1].TerrainID, resumed.Terrains[1].TerrainData?.TerrainID);
    }

    /// <summary>The shipped sub-level rows with no resume terrain on 1002.</summary>
    private static string NoResumeTerrain()
    {
        var rows = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "table", "Tablesublevels.json")));
        foreach (var row in rows)
        {
            // The nullable cast lets a row without an ID compare as unequal instead of throwing.
            if ((uint?)row["ID"] == 1002)
            {
                // Zero matches no terrain, which is how a row says it has no pad. The change stays
                // in the returned text, and the shipped file is not touched.
                row["ReconnectTerrain"] = 0;
            }
        }

        return rows.ToString();
    }
}
