/*
 * Checks a broad set of game parts: formula evaluation, touch and mouse input, dictionary
 * comparers, component singletons, transform lookup, table-driven properties, analytics and table
 * validation. Tests that need game objects build a World and make it current before touching a
 * singleton or adding components. Tests that need rows open a RecordScope over in-memory JSON, and
 * the scope also collects the errors raised while rows are read. Error counts are part of the
 * contract here: many checks demand exactly one log line, so a duplicate report fails just as a
 * missing one does.
 */
using Common;
using Newtonsoft.Json.Linq;
using Property;
using Table;
using Velzo.Engine.Input;
using Velzo.Engine.Platform;
using Velzo.Foundation;
using Velzo.Game.Tests.Data;
using Velzo.Game.Tests.Records;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Game.Tests.Foundation;

/// <summary>Formulas that cannot give a number, the small utilities, keys and guards the game relies on.</summary>
public class FormulaAndPartsRepairTests
{
    /// <summary>
    /// Division by zero and overflow both have to end as 0 with one error line quoting the formula.
    /// With A = 3 and B = 2, B/(A-A) becomes 2/0, so the zero divisor shows up only after the
    /// variables are filled in; Pow(10,400) has no zero divisor but is too large for a float or a
    /// double.
    /// </summary>
    [Theory]
    [InlineData("1/0")]
    [InlineData("0/0")]
    [InlineData("-1/0")]
    [InlineData("Pow(10,400)")]
    [InlineData("B/(A-A)")]
    public void ANonFiniteResultGivesZeroAndALogLine(string formula)
    {
        using var log = new LogCapture();
        Assert.Equal(0f, CommonFunction.Calculate(formula, new Dictionary<string, float> { ["B"] = 2, ["A"] = 3 }));
        Assert.Single(log.Errors, e => e.Contains(formula, StringComparison.Ordinal));
    }

    /// <summary>
    /// 30,000 ones joined by plus signs make 59,999 characters and a million make 1,999,999. The
    /// answer is 0 instead of the sum, with a single error however long the text is.
    /// </summary>
    [Theory]
    [InlineData(30_000, 0)]
    [InlineData(1_000_000, 0)]
    public void AnOverlongFlatFormulaIsRefusedWithoutEvaluating(int terms, float expected)
    {
        using var log = new LogCapture();
        var formula = string.Join("+", Enumerable.Repeat("1", terms));
        Assert.Equal(expected, CommonFunction.Calculate(formula, null));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void FormulasUpToTheLimitStillEvaluate()
    {
        using var log = new LogCapture();
        // n ones need n-1 plus signs, so the text is 2n-1 characters long. Solving 2n-1 <=
        // MaxFormulaLength gives this count, the longest such sum that is still accepted; one more
        // term would pass the limit.
        var terms = (CommonFunction.MaxFormulaLength + 1) / 2;
        Assert.Equal(terms, CommonFunction.Calculate(string.Join("+", Enumerable.Repeat("1", terms)), null));
        var nested = new string('(', CommonFunction.MaxFormulaNesting) + "2" + new string(')', CommonFunction.MaxFormulaNesting);
        Assert.Equal(2f, CommonFunction.Calculate(nested, null));
        Assert.Empty(log.Errors);

        // One more pair of brackets around a formula that just evaluated to 2 goes over the
        // nesting limit, which shows the limit is inclusive. The log was empty until here, so the
        // single error belongs to this call.
        var deeper = "(" + nested + ")";
        Assert.Equal(0f, CommonFunction.Calculate(deeper, null));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void InputUtilsReadsTouchesAndTheMouseAndKeepsTheResolutionFactor()
    {
        var world = new World();
        world.MakeCurrent();
        var script = ScriptedInputBackend.Attach(world);
        // The factor is 100 divided by width plus height: 1080 + 1920 = 3000. This first read
        // fixes it for the world.
        PlatformState.Of(world).SetScreenSize(1080, 1920);
        Assert.Equal(100f / 3000f, InputUtils.ResolutionMultiplier);
        // The new size adds up to 1560, yet the current world still answers with 3000. Code that
        // scales input by this factor therefore sees no jump when the screen size changes, while a
        // factor worked out for a fresh world comes to 100/1560.
        PlatformState.Of(world).SetScreenSize(600, 960);
        Assert.Equal(100f / 3000f, InputUtils.ResolutionMultiplier);
        Assert.Equal(100f / 1560f, InputUtils.ResolutionMultiplierOf(new World()));

        Assert.Equal(-98765, InputUtils.NON_EXISTING_TOUCH);
        script.SetTouch(3, new Vector2(10, 10));
        // Scripted input is seen by the queries once a tick has run, so the tick has to stand
        // between setting the touch and asking about it.
        world.Tick(1f / 60f);
        Assert.True(InputUtils.IsTouchInput(3));
        Assert.False(InputUtils.IsTouchInput(3, button: 1));
        Assert.False(InputUtils.IsTouchInput(InputUtils.NON_EXISTING_TOUCH));
        Assert.True(InputUtils.IsValid(3));

        // After the lift, finger 3 no longer counts as touch input. Pointer 7 never touched the
        // screen, so its validity rests on the mouse alone: true for the held button 1, false for
        // button 0.
        script.LiftTouch(3);
        script.SetMouseButton(1, true);
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);
        Assert.False(InputUtils.IsTouchInput(3));
        Assert.True(InputUtils.IsValid(7, button: 1));
        Assert.False(InputUtils.IsValid(7, button: 0));
    }

    [Fact]
    public void TheNewComparersKeyByValueAndByIdentity()
    {
        // The lookup by (BuffType)1 finds the Flame entry because the comparer works on the enum's
        // number; Lightning likewise hashes to its own value, 15.
        var buffs = new Dictionary<BuffType, int>(BuffTypeComparer.Instance) { [BuffType.Flame] = 1 };
        Assert.Equal(1, buffs[(BuffType)1]);
        Assert.Same(BuffTypeComparer.Instance, BuffTypeComparer.Instance);
        Assert.Equal(15, BuffTypeComparer.Instance.GetHashCode(BuffType.Lightning));

        // Both infos hold the same AddDamage, so comparing contents would merge them into one
        // dictionary key. The comparer must keep them apart, and its hash has to agree with the
        // object's own.
        var a = new WeightTypeKillInfo { AddDamage = 1 };
        var b = new WeightTypeKillInfo { AddDamage = 1 };
        var comparer = WeightTypeKillInfoComparer.Instance;
        Assert.True(comparer.Equals(a, a));
        Assert.False(comparer.Equals(a, b));
        Assert.Equal(a.GetHashCode(), comparer.GetHashCode(a));
    }

    /// <summary>
    /// The literals pin the enum numbers too: Npc is 5, ColliderDamageHit is 9 and Car is 1.
    /// Reordering those members breaks this test.
    /// </summary>
    [Fact]
    public void StrikeAndFormComparersKeyByValueAndTheVehiclesStrikeTablesUseTheirs()
    {
        var strikes = Velzo.Combat.StrikeAttackTypeComparer.Instance;
        Assert.True(strikes.Equals(Velzo.Combat.eStrikeAttackType.eStrikeAttackType_Npc, (Velzo.Combat.eStrikeAttackType)5));
        Assert.Equal(9, strikes.GetHashCode(Velzo.Combat.eStrikeAttackType.eStrikeAttackType_ColliderDamageHit));
        var modes = Velzo.Player.CharacterModeTypeComparer.Instance;
        Assert.Same(modes, Velzo.Player.CharacterModeTypeComparer.Instance);
        Assert.Equal(1, modes.GetHashCode(Velzo.Player.CharacterMode.Car));

        var w = new World();
        w.MakeCurrent();
        var car = w.CreateObject("car").AddComponent<Velzo.Player.NewCarController>();
        // Checking the dictionary's Comparer by reference proves that the controller passed the
        // shared instance in; a table built without it would behave alike in lookups and go
        // unnoticed.
        Assert.Same(strikes, car.DamageFilterTimes.Comparer);
        Assert.Same(strikes, car.DamageFilterDefaultTimes.Comparer);
    }

    [Fact]
    public void TheServerClockAndTheEnergyTimerAreComponentSingletons()
    {
        var w = new World();
        w.MakeCurrent();
        var clock = Velzo.Server.ServerTimeManager.I;
        var energy = Velzo.Server.DispatchStrengthManager.I;
        Assert.IsAssignableFrom<Velzo.Engine.Core.Component>(clock);
        Assert.Equal(("Velzo.Server.ServerTimeManager", "Velzo.Server.DispatchStrengthManager"), (clock.GameObject.Name, energy.GameObject.Name));
        Assert.True(clock.GameObject.IsPersistent && energy.GameObject.IsPersistent);
        Assert.Same(clock, Velzo.Server.ServerTimeManager.I);
    }

    [Fact]
    public void GameCodeFindsADirectChildBeforeADeeperNamesakeAndFollowsPaths()
    {
        var w = new World();
        w.MakeCurrent();
        var root = w.CreateObject("root").Transform;
        var a = w.CreateObject("a", root).Transform;
        // This deeper Fire is created before the direct one, so a plain depth-first walk in
        // creation order would meet it first. Only a rule that looks at direct children before
        // descending returns the other.
        var deep = w.CreateObject("Fire", a).Transform;
        var direct = w.CreateObject("Fire", root).Transform;
        // Muzzle hangs below a/Fire only. The path Fire/Muzzle therefore fails at root, whose own
        // Fire has no such child, and succeeds one level down, starting from a.
        var muzzle = w.CreateObject("Muzzle", deep).Transform;

        Assert.Same(direct, root.FindRecursively("Fire"));
        Assert.Same(deep, root.FindRecursively("a/Fire"));
        Assert.Same(muzzle, root.FindRecursively("a/Fire/Muzzle"));

        // A path that does not start here is looked for below each child in turn.
        Assert.Same(muzzle, root.FindRecursively("Fire/Muzzle"));
        // Both names exist, but in the opposite order, so a path is matched from parent to child
        // and gives null otherwise.
        Assert.Null(root.FindRecursively("Muzzle/Fire"));

        // The buff node lookup reaches the same rule.
        var buffs = new BuffController(root);
        Assert.Same(direct, buffs.GetNodeByName("Fire"));
        Assert.Same(deep, buffs.GetNodeByName("a/Fire"));
    }

    [Fact]
    public void TerrainKeysUseTheTemplateCachePrefix()
    {
        using var scope = new RecordScope(new MemoryContent { MissingAsEmpty = true }.Table<TableTerrain>("""[{"TerrainID": 5, "TerrainModel": "Terrain_5"}]"""));
        var terrain = new TerrainProperty();
        // init picks the row with TerrainID 5, and SetTerrainModel then builds the key from that
        // row's TerrainModel, so the order matters. Terrain_5 becomes rootPath + "Levels/" +
        // "Terrain_5".
        terrain.init(5);
        terrain.SetTerrainModel();
        Assert.Equal(TemplateFactory.rootPath + "Levels/Terrain_5", terrain.TerrainModel);
        Assert.StartsWith(TemplateFactory.rootPath, TemplateFactory.TemplateKey("Levels/Terrain_5"), StringComparison.Ordinal);
    }

    [Fact]
    public void SpawnsSetAtRunTimeMayNameTheBulletsOwnKind()
    {
        using var scope = new RecordScope(WeaponFixture.Plain());
        var bullet = new BulletProperty();
        bullet.init(10);
        // Bullet 10 is told to spawn bullet 10 in four ways. These are run-time settings, not a
        // loop in the rows, so they must be accepted without an error.
        bullet.SetHitCreateBulletID(10);
        bullet.SetCriteriaAcrossBulletID(10, 0f);
        bullet.LevelUpFlySplitBullet(10, 2, 30, 0.5f);
        bullet.SetHitReboundBulletID(10);
        Assert.Equal(10u, bullet.HitSplitBullet!.bulletID);
        Assert.Equal(10u, bullet.HitAcrossBullet!.bulletID);
        Assert.Equal(10u, bullet.FlySplitBullet!.bulletID);
        Assert.Equal(10u, bullet.HitReboundBullet!.bulletID);
        // The spawned bullet does not take over the setting made on its parent, which is what ends
        // the chain after one step.
        Assert.Null(bullet.HitSplitBullet.HitSplitBullet);
        Assert.Empty(scope.Log.Errors);

        // A row that names itself is still cut, once, where the rows loop.
        var loop = new BulletProperty();
        // No error has been logged up to here, so the one counted below comes from this chain. Row
        // 22 is reached through the run-time setting, and the cut shows as a null FlySplitBullet
        // on the spawned bullet.
        loop.init(10);
        loop.SetHitCreateBulletID(22);
        Assert.Equal(22u, loop.HitSplitBullet!.bulletID);
        Assert.Null(loop.HitSplitBullet.FlySplitBullet);
        Assert.Single(scope.Log.Errors, e => e.StartsWith("子弹生成链循环或过深", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEventWithOneParameterIsWrittenWithItsText()
    {
        using var h = new SceneFlowHarness();
        AnalyticsServices.I.QualtyLevel(2);
        // The newest event is the last line of the file, one JSON object per line. The number 2
        // must arrive as the JSON string "2", not as an integer, and the copy kept in Sent has to
        // match.
        var line = JObject.Parse(File.ReadAllLines(h.AnalyticsPath)[^1]);
        Assert.Equal("QualtyLevel", (string?)line["name"]);
        Assert.Equal(JTokenType.String, line["parameters"]!["Level"]!.Type);
        Assert.Equal("2", AnalyticsServices.I.Sent[^1].Parameters["Level"]);
    }

    [Fact]
    public void TheCheckerReadsEveryTableAndReportsMalformedTablesAndRepeatedIds()
    {
        // The content next to the test binaries must pass without a single error, so a bad table
        // added there fails this test.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var clean = new Velzo.Engine.Serialization.CollectingReport();
        TableCheck.Run(shipped, clean);
        Assert.Empty(clean.Errors);

        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "table"));
        // The four files cover separate cases: text cut off in the middle of a row, an object
        // where an array of rows is expected, ids repeated two and three times, and a table keyed
        // by TextKey, whose repeated "a" is not reported.
        File.WriteAllText(Path.Combine(folder.Path, "table", "TableBuff.json"), """[{"ID": 1}, {"ID": """);
        File.WriteAllText(Path.Combine(folder.Path, "table", "TableWeapon.json"), """{"ID": 1}""");
        File.WriteAllText(Path.Combine(folder.Path, "table", "Tablesublevels.json"), """[{"ID": 7}, {"ID": 8}, {"ID": 7}, {"ID": 8}, {"ID": 7}]""");
        File.WriteAllText(Path.Combine(folder.Path, "table", "TableLanguage.json"), """[{"TextKey": "a"}, {"TextKey": "a"}]""");
        var report = new Velzo.Engine.Serialization.CollectingReport();
        TableCheck.Run(folder.Path, report);
        // Whatever follows "malformed" in a message is cut off before comparing, so the parser's
        // wording does not matter. Ordinal order puts capitals first, so Tablesublevels comes
        // after TableWeapon. Id 7 occurs three times but is reported once.
        Assert.Equal(
            new[]
            {
                "table/TableBuff.json: malformed table",
                "table/TableWeapon.json: malformed table",
                "table/Tablesublevels.json: row id 7 is used more than once",
                "table/Tablesublevels.json: row id 8 is used more than once",
            },
            report.Errors.Select(e => e.StartsWith("table/Table", StringComparison.Ordinal) && e.Contains("malformed", StringComparison.Ordinal) ? e[..e.IndexOf(": malformed", StringComparison.Ordinal)] + ": malformed table" : e).OrderBy(e => e, StringComparer.Ordinal));

        // The content checker runs it.
        TableCheck.Register();
        // Run comes after Register, since registering is what brings the table check into the
        // validator.
        var problems = new Velzo.Engine.Assets.ContentValidator(folder.Path).Run();
        Assert.Contains(problems, p => p.StartsWith("table/Tablesublevels.json: row id 7", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("table/TableBuff.json: malformed table", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryRepeatedRowIdIsLoggedAtLoad()
    {
        using var scope = new RecordScope(new MemoryContent { MissingAsEmpty = true }
            .Table<Tablesublevels>("""[{"ID": 1}, {"ID": 2}, {"ID": 1}, {"ID": 1}]""")
            .Table<TableHitObject>("""[{"ID": 4}, {"ID": 4}]"""));
        // The row count includes repeats, so four rows stay four. Id 1 occurs three times and
        // still gives one message, while the hit object dictionary ends with one entry for its two
        // rows.
        Assert.Equal(4, DataCache.GetTableCount<Tablesublevels>());
        Assert.Single(scope.Log.Errors, e => e == "Tablesublevels 表中有重复的ID: 1");
        Assert.Single(scope.Log.Errors, e => e == "TableHitObject 表中有重复的ID: 4");
        Assert.Single(DataCache.tableHitObjects);
    }
}
