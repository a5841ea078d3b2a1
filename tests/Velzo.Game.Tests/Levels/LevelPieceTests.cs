/*
 * Exercises the pieces a level is built from: sharing out a room's coins, placing scenery group by
 * group, timed entry effects, breakable crates, and the content check on middle gates. Cases that
 * need a running world open a TriggerStage, build objects in it, step frames and then read the
 * outcome, while key naming and the gate rule are checked on plain values. The scenery tests share
 * Place, which builds a component ready to load. WeighedActor lets a crate test choose the weight
 * class that the crate reads from whatever touches it.
 */
using Newtonsoft.Json.Linq;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Levels;

/// <summary>An actor of a chosen weight class.</summary>
internal sealed class WeighedActor : BaseController
{
    public Property.MonsterWeightType Weight;

    /// <summary>
    /// The crate asks the actor for its weight through this override, so a test can set the class
    /// directly without building a real enemy.
    /// </summary>
    public override Property.MonsterWeightType getWeightType() => Weight;
}

public class LevelPieceTests
{
    /// <summary>
    /// The whole share goes to each spawner and the remainder is dealt one coin at a time from the
    /// front: 10 over 3 is 3 each with 1 left, giving 4, 3, 3. A spawner whose share comes to
    /// nothing is left as it was, so 2 over 3 gives 1, 1 and an untouched -1.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 4, 3, 3 })]
    [InlineData(2, new[] { 1, 1, -1 })]
    [InlineData(0, new[] { -1, -1, -1 })]
    [InlineData(7, new[] { 7 })]
    public void CoinsAreSplitOverTheSpawnersWithTheRemainderOnTheFirst(int coins, int[] expected)
    {
        using var s = new TriggerStage();
        var spawners = expected.Select(_ => new GameObject("S").AddComponent<UpdateEnemys>()).ToList();
        // The -1 marks a spawner that was not written to; with a start value of 0, one that was
        // skipped would look the same as one given zero coins.
        spawners.ForEach(sp => sp.CoinCount = -1);
        TerrainLogic.SetEnemyDropCoins(spawners, coins);
        Assert.Equal(expected, spawners.Select(sp => sp.CoinCount).ToArray());
    }

    /// <summary>
    /// The third row has the ending in the middle of the path and still gets nothing added, so the
    /// rule looks for it anywhere in the name and not just at the end.
    /// </summary>
    [Theory]
    [InlineData("Models/Scenery/Rock_Round", "Models/Scenery/Rock_Round.tpl")]
    [InlineData("Models/Scenery/Rock_Round.tpl", "Models/Scenery/Rock_Round.tpl")]
    [InlineData("Models/Old.tpl/Rock", "Models/Old.tpl/Rock")]
    public void AScenerysKeyGetsTheTemplateEndingOnlyWhenItHoldsNone(string name, string key) =>
        Assert.Equal(key, EvnObjectDataChange.KeyOf(name));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(1, 3)]
    public void SceneryWaitsAFrameAfterGroupZeroAndEveryLoadForFrameth(int loadForFrame, int extraFrames)
    {
        // Three groups: the waits come after groups 0 and 2 with 2, after every group with 1.
        int Frames(int pace)
        {
            using var s = new TriggerStage();
            var parent = new GameObject("Parent");
            // The third model already carries its ending and the first two do not, so both
            // spellings have to load. Group 0 holds two copies and the others one each, which
            // makes the 4 checked below.
            var env = Place(parent, pace, "Models/Scenery/Rock_Round", "Models/Scenery/Rock_Spire", "Models/Scenery/Rock_Round.tpl");
            int start = s.World.Time.FrameCount;
            Assert.True(s.H.RunUntil(() => env.IsLoadDone, 60));
            Assert.Equal(4, env.gameObjects.Count);
            Assert.All(env.gameObjects, o => Assert.Same(parent.Transform, o.Transform.Parent));
            return s.World.Time.FrameCount - start;
        }

        // Pace 0 is the baseline with no added waits. Subtracting it removes the frames that
        // loading takes anyway and leaves only the pacing: 2 extra frames for pace 2 and 3 for
        // pace 1.
        Assert.Equal(extraFrames, Frames(loadForFrame) - Frames(0));
    }

    [Theory]
    [InlineData("Models/Scenery/NoSuchRock", 0, 2)]
    [InlineData("Models/Scenery/Rock_Spire", 5, 2)]
    public void AGroupThatCannotBePlacedEndsTheLoadingWithTheCopiesBeforeIt(string secondModel, int parentIndex, int placed)
    {
        using var s = new TriggerStage();
        var parent = new GameObject("Parent");
        var env = Place(parent, 0, "Models/Scenery/Rock_Round", secondModel, "Models/Scenery/Rock_Round");
        // Changed before any frame runs, so the loader meets the altered group. One row fails on
        // the model and the other on parent 5 when there is one parent; either way only the two
        // copies of group 0 remain, and group 2 is not tried.
        env.EvnInfoGroups![1].EvnObjs[0] = env.EvnInfoGroups[1].EvnObjs[0] with { ParentIndex = parentIndex };
        Assert.True(s.H.RunUntil(() => env.IsLoadDone, 60));
        Assert.Equal(placed, env.gameObjects.Count);
        Assert.True(s.H.Errors.Any(e => e.Contains("index:1", StringComparison.Ordinal) || e.Contains("ParentIndex:5", StringComparison.Ordinal)), string.Join("\n", s.H.Errors));
        // The copies hang under Parent and not under the scenery object, so they do not go as its
        // children: the component itself has to remove them when it is destroyed.
        World.Current.Destroy(env.GameObject);
        s.H.Tick();
        Assert.All(env.gameObjects, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void EntryEffectsPlayInArrayOrderInOneStepNeverPastTheirDurationAndEndAtNormalSpeed()
    {
        using var s = new TriggerStage();
        var fx = new GameObject("Entry").AddComponent<PlayerEnterSceneEffectTrigger>();
        fx.duration = 1f;
        fx.EffectInfos.Add(new EnterSceneEffectInfo { type = EnterSceneEffectType.CameraAnimation, EnterTime = 0.1f, stringvalue = "A" });
        fx.EffectInfos.Add(new EnterSceneEffectInfo { type = EnterSceneEffectType.CameraAnimation, EnterTime = 0.1f, stringvalue = "B" });
        // Its time equals the duration of 1, and the end comes first. The slow-motion entry stands
        // behind it in the list but is due at 0.2, so an entry that is not yet due must not hold
        // up later ones.
        fx.EffectInfos.Add(new EnterSceneEffectInfo { type = EnterSceneEffectType.CameraAnimation, EnterTime = 1f, stringvalue = "Never" });
        fx.EffectInfos.Add(new EnterSceneEffectInfo { type = EnterSceneEffectType.TimeScale, EnterTime = 0.2f, floatvalue = 0.2f });
        s.H.Tick();
        var cam = s.H.Mgr.MainCamSettings!;
        // The log may already hold triggers from entering the battle, so the comparison below
        // skips what was there.
        int logged = cam.TriggerLog.Count;
        s.H.Mgr.OnSceneLoadEnd();
        Assert.True(s.H.RunUntil(() => fx.EffectInfos[1].IsActive, 30));
        // A and B share the time 0.1, so both are in the log by the time B turns active. Each
        // trigger is logged as a "-" and then a "+" entry.
        Assert.Equal(new[] { "-A", "+A", "-B", "+B" }, cam.TriggerLog.Skip(logged).ToArray());
        Assert.True(s.H.RunUntil(() => s.World.Time.TimeScale == 0.2f, 60));
        Assert.True(s.H.RunUntil(() => fx.IsDestroyed, 400));
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.DoesNotContain("+Never", cam.TriggerLog);
    }

    [Theory]
    [InlineData("Enemy", Property.MonsterWeightType.Small, true)]
    [InlineData("Enemy", Property.MonsterWeightType.Middle, true)]
    [InlineData("Enemy", Property.MonsterWeightType.Big, false)]
    [InlineData("Player", Property.MonsterWeightType.Error, true)]
    [InlineData("Terrain", Property.MonsterWeightType.Error, false)]
    public void BreakableSceneryAdmitsItsLayersAndWeightClasses(string layer, Property.MonsterWeightType weight, bool breaks)
    {
        using var s = new TriggerStage();
        var crate = new GameObject("Crate").AddComponent<ColliderDisappear>();
        // Player and Terrain are both tried with the weight Error and only Player breaks the
        // crate, so the layer decides there. Among enemies, on an admitted layer, the weight
        // decides: with 6, Small and Middle pass and Big does not.
        crate.Uselayer = new LayerMask((1 << Layers.NameToLayer("Enemy")) | (1 << Layers.NameToLayer("Player")));
        crate.monsterWeight = 6;
        var other = new GameObject("Other") { Layer = Layers.NameToLayer(layer) };
        other.AddComponent<WeighedActor>().Weight = weight;
        Assert.Equal(breaks, crate.Admits(other));
    }

    [Fact]
    public void BreakableSceneryWhoseEffectIsMissingStaysAndOneWithItsEffectGoes()
    {
        using var s = new TriggerStage();
        GameObject Crate(string effect, Vector3 at)
        {
            var obj = new GameObject("Crate_" + effect);
            obj.Transform.Position = at;
            var box = obj.AddComponent<Velzo.Engine.Physics.BoxCollider>();
            box.IsTrigger = true;
            var c = obj.AddComponent<ColliderDisappear>();
            c.Uselayer = new LayerMask(1 << Layers.NameToLayer("Player"));
            c.DisappearEffct = effect;
            return obj;
        }

        var missing = Crate("Effects/FX_NoSuch", new Vector3(0f, 0.5f, -100f));
        // Twenty units from the first crate, so the vehicle touches them one after the other.
        var good = Crate("Effects/FX_CrateBreak", new Vector3(0f, 0.5f, -120f));
        // Gives both crates a frame of their own before the vehicle arrives.
        s.H.Tick();
        s.Car.Transform.Position = new Vector3(0f, 0.1f, -100f);
        s.H.Tick(2);
        s.Car.Transform.Position = new Vector3(0f, 0.1f, -120f);
        s.H.Tick(2);
        Assert.False(missing.IsDestroyed);
        // The Chinese text says that the effect does not exist; the path after it names which one.
        Assert.Contains(s.H.Errors, e => e.StartsWith("ColliderDisappear 特效不存在:Effects/FX_NoSuch", StringComparison.Ordinal));
        Assert.True(good.IsDestroyed);
    }

    [Theory]
    [InlineData(true, "MoveConditionType_MultipleKillEnemyOrWaitTime", true)]
    [InlineData(true, "MoveConditionType_KillEnemy", false)]
    [InlineData(false, "MoveConditionType_MultipleKillEnemyOrWaitTime", false)]
    public void TheContentCheckRefusesAMiddleGateUnderTheWaitCondition(bool middle, string condition, bool refused)
    {
        // Neither half is refused alone: the other two rows each change one of the two fields and
        // pass. Problem returns null when it has nothing to report.
        var terrain = new JObject { ["type"] = "TerrainLogic", ["IsActiveMiddleGate"] = middle, ["PassCondition"] = condition };
        Assert.Equal(refused, LevelContentCheck.Problem(terrain) != null);
    }

    [Fact]
    public void TheContentValidatorNamesTheTemplateOfAMiddleGateUnderTheWaitCondition()
    {
        var root = Path.Combine(Path.GetTempPath(), "velzo-level-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        try
        {
            // The smallest content the validator can run on: the folder rule maps
            // templates/Gate.json to the key Models/Gate, which is the name expected in the
            // report.
            File.WriteAllText(Path.Combine(root, "catalogue.json"), """{ "entries": [], "folders": [ { "prefix": "Models/", "folder": "templates", "type": "Template", "extension": ".json", "labels": [] } ] }""");
            File.WriteAllText(Path.Combine(root, "layers.json"), File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "layers.json")));
            File.WriteAllText(Path.Combine(root, "templates", "Gate.json"), """
                { "name": "Gate", "components": [ { "type": "TerrainLogic", "IsActiveMiddleGate": true, "PassCondition": "MoveConditionType_MultipleKillEnemyOrWaitTime" } ] }
                """);
            // Must come before Run, because the gate rule belongs to the level code and reaches
            // the validator through this registration.
            LevelContentCheck.Register();
            var problems = new Velzo.Engine.Assets.ContentValidator(root).Run();
            Assert.Single(problems, p => p.StartsWith("Models/Gate", StringComparison.Ordinal) && p.Contains("middle gate", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Builds one group per model, each copy pointing at index 0 of ConvParents, which is the given
    /// parent. Group 0 gets a second copy, so n models make n + 1 copies. No frame is run here, so
    /// a caller can still alter the groups before loading.
    /// </summary>
    private static EvnObjectDataChange Place(GameObject parent, int pace, params string[] models)
    {
        var env = new GameObject("Scenery").AddComponent<EvnObjectDataChange>();
        env.LoadForFrame = pace;
        env.ConvParents = [parent.Transform];
        env.EvnInfoGroups = models.Select(m => new EvnObjectGroup
        {
            PrefabName = m,
            EvnObjs = [new EvnObjectInfo { localpos = new Vector3(1f, 0f, 0f), rotate = Quaternion.Identity, scale = Vector3.One, ParentIndex = 0 }],
        }).ToList();
        env.EvnInfoGroups[0].EvnObjs.Add(new EvnObjectInfo { localpos = new Vector3(2f, 0f, 0f), rotate = Quaternion.Identity, scale = Vector3.One, ParentIndex = 0 });
        return env;
    }
}
