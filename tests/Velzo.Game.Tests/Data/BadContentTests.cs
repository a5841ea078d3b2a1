/*
 * Edits battle content in a fixture folder and checks what the data loader, the content checker
 * and a running test battle make of the broken values. LoadCases and Cycles hold the shared edits:
 * the load test applies the former one at a time, while the checker test and the thirty-second
 * battle apply many at once. FieldOf reads a loaded row back by reflection, Shown gives the text a
 * report uses for a JSON value, and RunChecker starts the built checker as a separate process.
 * Other tests build their own skill scripts, summon lines or spawners. Log captures open before
 * the step whose messages they have to catch.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Skill;
using Table;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Debug;
using Velzo.Enemies;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Game.Tests.Data;

/// <summary>
/// The shipped battle content edited as a content author would: each broken reference and number is
/// named once at load with its fallback, the checker reports the same, circular chains are cut, and
/// the test battle plays on with all of it.
/// </summary>
public class BadContentTests
{
    /// <summary>Edited field, and the value the row holds once loaded.</summary>
    public static TheoryData<RowEdit, string> LoadCases => new()
    {
        // References that name no row: a single id behaves as absent, a list keeps the id every lookup skips.
        { new RowEdit(nameof(TableWeapon), 103, nameof(TableWeapon.weaponBulletID), "999001"), "0" },
        { new RowEdit(nameof(TableItem), 2101, nameof(TableItem.CorrelationID), "999002"), "0" },
        { new RowEdit(nameof(TableNpc), 10006, nameof(TableNpc.SkillIDs), "[3001, 999003]"), "3001,999003" },
        { new RowEdit(nameof(TableWeapon), 201, nameof(TableWeapon.attackBuff), "[999004]"), "999004" },
        { new RowEdit(nameof(TableNpc), 4001, nameof(TableNpc.DeadAndHitID), "999005"), "0" },
        { new RowEdit(nameof(TableCar), 1, nameof(TableCar.SkillID), "999006"), "0" },
        { new RowEdit(nameof(TableNpc), 10005, nameof(TableNpc.DeadUseSkill), "999007"), "0" },
        { new RowEdit(nameof(TableBuff), 1003, nameof(TableBuff.TriggerEndAddBuffIDs), "[999008]"), "999008" },
        { new RowEdit(nameof(Tablebullet), 5101, nameof(Tablebullet.HitCreateBulletID), "999009"), "0" },
        { new RowEdit(nameof(TableCar), 1, nameof(TableCar.DefaultWeapon), "[101, 999010]"), "101,999010" },
        { new RowEdit(nameof(TableNpc), 20001, nameof(TableNpc.SummonIDs), "[999011]"), "999011" },

        // Numbers out of range: NaN, the infinities and values below the range take the rule's fallback, values above are clamped.
        { new RowEdit(nameof(TableNpc), 10001, nameof(TableNpc.MaxHp), "NaN"), "1" },
        { new RowEdit(nameof(TableNpc), 10002, nameof(TableNpc.MaxHp), "0"), "1" },
        { new RowEdit(nameof(TableNpc), 10004, nameof(TableNpc.MaxHp), "-5"), "1" },
        { new RowEdit(nameof(TableNpc), 10005, nameof(TableNpc.MaxHp), "Infinity"), "1" },
        { new RowEdit(nameof(TableWeapon), 101, nameof(TableWeapon.fireRate), "NaN"), "1" },
        { new RowEdit(nameof(TableWeapon), 102, nameof(TableWeapon.fireRate), "0"), "1" },
        { new RowEdit(nameof(TableWeapon), 1101, nameof(TableWeapon.weaponBulletCount), "100000"), "50" },
        { new RowEdit(nameof(TableWeapon), 1102, nameof(TableWeapon.weaponBulletCount), "-5"), "0" },
        { new RowEdit(nameof(Tablebullet), 5001, nameof(Tablebullet.bulletDisappearTime), "NaN"), "1" },
        { new RowEdit(nameof(Tablebullet), 5002, nameof(Tablebullet.bulletDisappearTime), "-1"), "1" },
        { new RowEdit(nameof(TableBuff), 1004, nameof(TableBuff.duration), "NaN"), "0" },
        { new RowEdit(nameof(TableBuff), 1005, nameof(TableBuff.duration), "1e30"), "3600" },
        { new RowEdit(nameof(TableBuff), 1014, nameof(TableBuff.hurtTime), "-Infinity"), "0" },
        { new RowEdit(nameof(TableCar), 1, nameof(TableCar.MaxSpeedLimit), "NaN"), "36" },

        // A float field without a range rule still refuses NaN: the row's default.
        { new RowEdit(nameof(TableNpc), 10003, nameof(TableNpc.HitDownAniTime), "NaN"), "0" },
    };

    /// <summary>The circular chains: the edits that make one, and what the chain's report names.</summary>
    public static TheoryData<RowEdit[], string> Cycles => new()
    {
        { [new RowEdit(nameof(TableBuff), 1002, nameof(TableBuff.TriggerStartAddBuffIDs), "[1002]")], "table/TableBuff.json: row 1002 field TriggerStartAddBuffIDs value 1002: the chain comes back to itself (1002 > 1002)" },
        { [new RowEdit(nameof(TableBuff), 200, nameof(TableBuff.TriggerStartAddBuffIDs), "[201]"), new RowEdit(nameof(TableBuff), 201, nameof(TableBuff.TriggerStartAddBuffIDs), "[200]")], "(200 > 201 > 200)" },
        { [new RowEdit(nameof(TableNpc), 10004, nameof(TableNpc.SummonIDs), "[10004]"), new RowEdit(nameof(TableNpc), 10004, nameof(TableNpc.SummonUpdateCount), "[1]")], "table/TableNpc.json: row 10004 field SummonIDs value 10004" },
        { [new RowEdit(nameof(Tablebullet), 5102, nameof(Tablebullet.HitCreateBulletID), "5102")], "table/Tablebullet.json: row 5102 field HitCreateBulletID/FlyCreateBulletID/CriteriaAcrossBulletID value 5102" },
    };

    /// <summary>
    /// Theory data yields object arrays, hence the cast; index 0 is the edit, and the expected
    /// loaded value at index 1 is dropped.
    /// </summary>
    private static IEnumerable<RowEdit> AllLoadEdits => LoadCases.Select(c => (RowEdit)c[0]);

    /// <summary>
    /// Each case gets a folder with just its own edit, so a line found in the log can only come
    /// from that field.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadCases))]
    public void EachBrokenFieldIsNamedOnceAtLoadAndTakesItsFallback(RowEdit edit, string loaded)
    {
        // The capture has to exist before Init, since the errors are written while the tables
        // load.
        using var fixture = new BadContentFixture([edit]);
        using var log = new LogCapture();
        using var data = new DataScope(new ContentFolderSource(fixture.Root));
        DataCache.Init("table/");

        // The space after the field name closes the match, so a longer field name with the same
        // beginning doesn't count. Other errors may be logged; only this prefix has to occur
        // exactly once.
        var line = Assert.Single(log.Errors, e => e.StartsWith($"配置表数据错误: {edit.Table} ID:{edit.Id} 字段:{edit.Field} ", StringComparison.Ordinal));
        Assert.Contains(" 值:" + Shown(edit.Json), line, StringComparison.Ordinal);
        Assert.Equal(loaded, FieldOf(edit));
    }

    /// <summary>
    /// Puts all load edits and all chains into one folder and runs the checker once over it. No two
    /// edits may therefore set the same field of the same row, because the row can hold only one of
    /// the values and the other's report would be absent.
    /// </summary>
    [Fact]
    public void TheCheckerReportsEveryCaseWithTableRowFieldAndValueAndTheShippedContentNothing()
    {
        var cycles = Cycles.SelectMany(c => (RowEdit[])c[0]);
        using var fixture = new BadContentFixture(AllLoadEdits.Concat(cycles), wholeContent: true);
        var (code, output) = RunChecker(fixture.Root);
        Assert.Equal(1, code);
        foreach (var edit in AllLoadEdits)
        {
            // The colon and space after the value end it, so a report for 0 isn't satisfied by one
            // for 0.5. For a list only its last id is expected: "[3001, 999003]" is looked up as
            // "value 999003: ".
            Assert.Contains($"table/{edit.Table}.json: row {edit.Id} field {edit.Field} value {Shown(edit.Json)}: ", output, StringComparison.Ordinal);
        }

        // The second column is a fragment of the report, such as "(200 > 201 > 200)", so a
        // substring match is enough.
        foreach (var cycle in Cycles)
        {
            Assert.Contains((string)cycle[1], output, StringComparison.Ordinal);
        }

        // Every check the game registers runs in the checker.
        Assert.Contains("table rules", output, StringComparison.Ordinal);
        Assert.Contains("level shape", output, StringComparison.Ordinal);
        Assert.Contains("buff rows", output, StringComparison.Ordinal);

        // The counterpart to the broken folder: untouched content must give exit code 0. The
        // checker's output is passed as the assertion message, so a failing run shows which row it
        // complained about.
        var (shippedCode, shipped) = RunChecker(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.True(shippedCode == 0, shipped);
        Assert.Contains("content OK", shipped, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts from content without row edits and breaks it by text replacement, because these
    /// faults sit in level templates and scenes and not in table rows. The search texts must match
    /// the shipped JSON exactly, including spacing.
    /// </summary>
    [Fact]
    public void TheCheckerNamesLevelsThatCannotBePlayedAndSpawnersOutOfRange()
    {
        using var fixture = new BadContentFixture([], wholeContent: true);
        // Gives KillEnemys an empty list and hands the old entries to a key named UnusedWaves,
        // which keeps the JSON well formed without having to cut the entries out.
        fixture.Edit("templates/models/Levels/Terrain_2004.json", "\"KillEnemys\": [", "\"KillEnemys\": [], \"UnusedWaves\": [");
        fixture.Edit("templates/models/Levels/Terrain_2001.json", "\"CheckPlayerEnterCollider\": \"EntryBox\"", "\"CheckPlayerEnterCollider\": null");
        // The neighbouring fields are part of the search text to pick out the intended spawner.
        // Here its count goes from 3 to 5000, which the checker reports as playing at 300; the
        // next edit turns a refresh time of 0.5 into -2.
        fixture.Edit("scenes/Battle_1001.json", "\"NpcID\": 10001, \"InitEnemyCount\": 3,", "\"NpcID\": 10001, \"InitEnemyCount\": 5000,");
        fixture.Edit("scenes/Battle_1001.json", "\"RefreshTime\": 0.5, \"EnemyLevelHpRate\": 1, \"EnemyLevelDamageRate\": 1, \"CoinCount\": 20", "\"RefreshTime\": -2, \"EnemyLevelHpRate\": 1, \"EnemyLevelDamageRate\": 1, \"CoinCount\": 20");
        // Adds a spawner group in front of the first components, on an object the checker then
        // finds to have no spawners below it.
        fixture.Edit("scenes/BattleTour.json", "\"components\": [", "\"components\": [{\"type\": \"EnemySpawnerGroup\"}, ");

        var (code, output) = RunChecker(fixture.Root);
        Assert.Equal(1, code);
        // Reports name a level by its template path ending in .tpl, not by the JSON path edited
        // above.
        Assert.Contains("Models/Levels/Terrain_2004.tpl: TerrainLogic: the step's pass condition MoveConditionType_KillEnemy has no spawners in KillEnemys, so it passes at once", output, StringComparison.Ordinal);
        Assert.Contains("Models/Levels/Terrain_2001.tpl: TerrainLogic: the step has no entry zone", output, StringComparison.Ordinal);
        Assert.Contains("UpdateEnemys InitEnemyCount value 5000: must be a count from 0 to 300, plays as 300", output, StringComparison.Ordinal);
        Assert.Contains("UpdateEnemys RefreshTime value -2: must be a finite time >= 0, plays as 0.5", output, StringComparison.Ordinal);
        Assert.Contains("has no spawners (UpdateEnemys) below it", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The group is the only component put on a new object without children, so StartSpawners finds
    /// nothing to start. The warning must carry the object's name, which is what lets an author
    /// find the group in a scene.
    /// </summary>
    [Fact]
    public void ASpawnerGroupWithoutSpawnersWarnsOnceWhenItStarts()
    {
        using var log = new LogCapture();
        using var data = new DataScope();
        var group = data.World.CreateObject("EmptyGroup").AddComponent<EnemySpawnerGroup>();
        group.StartSpawners();
        Assert.Single(log.Entries, e => e.Kind == LogKind.Warning && e.Message == EnemySpawnerGroup.NoSpawnersWarning + "EmptyGroup");
    }

    /// <summary>
    /// Covers not-a-number, a negative, an infinity and a finite value that is far too large; all
    /// four must end at the same default.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("-1")]
    [InlineData("Infinity")]
    [InlineData("1e30")]
    public void ASkillScriptDurationOutOfRangeIsNamedAndTheSkillKeepsTheDefault(string duration)
    {
        using var log = new LogCapture();
        using var r = new Velzo.Game.Tests.Skills.EnemySkillRig();
        // Doubled braces are the escape for single ones in an interpolated string, so the script
        // gets a plain block. The duration stands on the script's second line, which is why the
        // error must end in "line:2".
        r.Script($"skill(27)\nSkillDuration:{duration}\n{{\nPlayAnimation(0,1,0,Attack)\n}}");
        // Reading the template by its id also shows that the skill was still registered: a bad
        // duration costs only the duration, not the whole skill.
        Assert.Equal(0f, r.Skills.m_SkillTemplates[27].Duration);
        Assert.Single(log.Errors, e => e.StartsWith("ParseScript Error, SkillDuration:" + duration, StringComparison.Ordinal) && e.EndsWith("line:2", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs a chain of one buff that adds itself and a chain of two that add each other. The third
    /// argument is the start of the id sequence expected in the log.
    /// </summary>
    [Theory]
    [InlineData(1002, new uint[] { 1002 }, "1002>1002>1002")]
    [InlineData(200, new uint[] { 200, 201 }, "200>201>200")]
    public void ABuffChainThatComesBackIsCutAtTheDepthWithOneLine(int first, uint[] rows, string chain)
    {
        // Each row adds the next, and the remainder makes the last one point at the first. With
        // 200 and 201, index 0 gives 200 the list [201], and index 1 gives 201 the list [(1 + 1) %
        // 2 = 0], that is [200]; a single row points at itself.
        var edits = rows.Select((id, i) => new RowEdit(nameof(TableBuff), id, nameof(TableBuff.TriggerStartAddBuffIDs), $"[{rows[(i + 1) % rows.Length]}]")).ToArray();
        using var fixture = new BadContentFixture(edits);
        using var h = SceneFlowHarness.EnterTestBattle(fixture.Into);
        // Single demands exactly one spawner named SpawnerA, and the target must be alive when it
        // is taken.
        var enemy = (BaseController)h.World.FindObjectsOfType<UpdateEnemys>(true).Single(s => s.GameObject.Name == "SpawnerA").AllEnemys.First(e => e.IsAlive);

        // Three hits: the chain is cut each time, and named once.
        for (int i = 0; i < 3; i++)
        {
            enemy.buffCtr!.AddBuff(first, 1f, enemy.Transform.Position, 0f, 0f, ReleaserType.eWeapon);
            h.Tick(30);
        }

        // Three hits but one line: the cut happens at each hit, while its report must not repeat
        // for the same chain.
        var cut = Assert.Single(h.Errors, e => e.StartsWith("BUFF添加链循环或过深,已截断", StringComparison.Ordinal) && e.Contains(chain, StringComparison.Ordinal));
        // Skips the two characters of the label and counts the ids between the arrows, so
        // "200>201>200" would count as three. The logged chain must hold exactly MaxChainDepth
        // ids, which requires it to be the last part of the message.
        Assert.Equal(BuffMgr.MaxChainDepth, cut[(cut.IndexOf("链:", StringComparison.Ordinal) + 2)..].Split('>').Length);
    }

    /// <summary>
    /// Builds the summon chain by hand instead of waiting for summons to cast in turn, then lets
    /// all casters use the summon skill together.
    /// </summary>
    [Fact]
    public void SummonsOfSummonsStopAtTheDepthWithOneLine()
    {
        using var log = new LogCapture();
        using var r = new Velzo.Game.Tests.Skills.EnemySkillRig();
        r.Script("skill(25)\nSkillDuration:1.5\n{\nSummon(0,0,1,0,1,2,4,-60,60,1)\n}");

        // A line of casters, each one the summon of the one before.
        var line = Enumerable.Range(0, SkillSystem.MaxSummonDepth + 2).Select(i => r.Caster(new Vector3(i * 10, 0, 0), "caster" + i)).ToList();
        for (int i = 1; i < line.Count; i++)
        {
            // Registers caster i as the summon of caster i - 1, so its index in the line equals
            // its depth. With MaxSummonDepth + 2 casters the last two stand at the limit and one
            // past it.
            r.Skills.AddSummonEnemy(line[i - 1], line[i]);
        }

        foreach (var c in line)
        {
            // The configuration and the cast belong in one pass: the skill runs later, in Run, and
            // by then each caster has a row naming summon 10001 with a maximum of 2.
            c.EnemyProperty_!.m_EnemyCfg = new TableNpc { ID = 10003, SummonIDs = [10001], SummonMaxCounts = [2] };
            c.Cast(25, null);
        }

        r.Run(0.5f);
        // Each caster except the last already has one live summon, the next in line, so that one
        // is subtracted to leave only what the skill made. For a caster counting 2 this gives 1;
        // the last caster has nothing subtracted.
        var made = line.Select(c => r.Skills.LiveSummonCount(c) - (line.IndexOf(c) + 1 < line.Count ? 1 : 0)).ToList();
        // Casters below the limit must have made one summon each and the two from MaxSummonDepth
        // on none, though the log below may hold just one line for both refusals.
        Assert.Equal(Enumerable.Range(0, line.Count).Select(i => i < SkillSystem.MaxSummonDepth ? 1 : 0), made);
        Assert.Single(log.Errors, e => e.StartsWith("召唤链循环或过深,已截断 召唤ID:10001 深度:" + SkillSystem.MaxSummonDepth, StringComparison.Ordinal));
    }

    /// <summary>
    /// Shows that the fallbacks also work together in play. Of the chains only the buff ones are
    /// added; the summon and bullet chains stay out of this battle.
    /// </summary>
    [Fact]
    public void TheTestBattlePlaysThirtySecondsOnWithEveryBrokenRowAtOnce()
    {
        var cycles = Cycles.SelectMany(c => (RowEdit[])c[0]).Where(e => e.Table == nameof(TableBuff));
        using var fixture = new BadContentFixture(AllLoadEdits.Concat(cycles));
        // Opened before the harness, so exceptions raised during set-up and loading are collected
        // too.
        using var thread = new ThreadLog();
        using var h = new SceneFlowHarness(fixture.Into);
        Assert.True(PlayerSeed.ApplyIfEmpty());
        h.Mgr.IsObjectReturnToPool = true;
        var tour = h.World.CreateObject("Tour").AddComponent<BattleTour>();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());

        // Sixty ticks stand for one second, so this runs 1800 ticks.
        h.Tick(30 * 60);
        Assert.Empty(thread.Exceptions);
        Assert.IsAssignableFrom<SceneBattle>(h.Mgr.CurrentScene);
        // A battle that merely doesn't throw could still be stuck; at least one kill shows that
        // weapons, bullets and enemies keep working with the replaced values.
        Assert.True(tour.Kills > 0);

        // Every edit was named at load.
        foreach (var edit in AllLoadEdits)
        {
            // Only presence is checked here; the rule of one line per field belongs to the
            // single-edit load test.
            Assert.Contains(h.Errors, e => e.StartsWith($"配置表数据错误: {edit.Table} ID:{edit.Id} 字段:{edit.Field} ", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Takes a script away in mid-battle and compares two views of the log: h.Errors, where each
    /// failed request is counted, and the console lines, where repeats have to be folded together.
    /// </summary>
    [Fact]
    public void AMissingSkillScriptInASixtySecondBattleLeavesAFewLinesWithTheRepeatCount()
    {
        using var thread = new ThreadLog();
        using var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        h.World.CreateObject("Tour").AddComponent<BattleTour>();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());

        // The grunts' skill as if its script were gone: no template, no parked instance.
        var skills = SkillSystem.I;
        // The template isn't assumed to be there as soon as the scene settles, so the battle runs
        // until it appears, up to the limit of 3000. The short sleep lets real time pass between
        // checks for any loading that doesn't depend on ticks.
        Assert.True(h.RunUntil(
            () =>
            {
                Thread.Sleep(1);
                return skills.m_SkillTemplates.ContainsKey(3001);
            },
            3000));
        // Remove returns true only if the entry existed, which guards against the test passing
        // without having taken anything away.
        Assert.True(skills.m_SkillTemplates.Remove(3001));
        skills.m_SkillPool.Remove(3001);
        // 60 * 60 ticks make up the sixty seconds.
        h.Tick(60 * 60);

        const string text = "技能模板不存在,技能ID:3001";
        int logged = h.Errors.Count(e => e == text);
        var written = thread.ConsoleLines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToList();
        // More than 50 requests are needed for the next check to mean anything: with only a few, a
        // small number of console lines would prove no folding.
        Assert.True(logged > 50, $"the script was asked for {logged} times");
        // At least two lines, the first occurrence and a later summary with the repeat count, and
        // at most eight for the whole minute.
        Assert.InRange(written.Count, 2, 8);
        Assert.Contains(written, l => l.Contains(text + " … repeated ", StringComparison.Ordinal) && l.Contains(" times in the last 10 s", StringComparison.Ordinal));
        // Lines that begin with the colour tag of ordinary log output are left out; the rest must
        // stay below 36 for the whole battle, and are printed if they don't.
        var problems = thread.ConsoleLines.Where(l => !l.StartsWith("<color=" + Velzo.Foundation.BLog.LOG_COLOR, StringComparison.Ordinal)).ToList();
        Assert.True(problems.Count < 36, string.Join("\n", problems));
    }

    /// <summary>
    /// Sets values past the limits directly on the component, so the limits are shown to hold in
    /// the spawner itself and not only when content is loaded.
    /// </summary>
    [Fact]
    public void ASpawnerCountOverTheCapPlaysAtTheCapWithOneLine()
    {
        using var h = SceneFlowHarness.EnterTestBattle();
        var spawner = h.World.CreateObject("SpawnerHuge").AddComponent<UpdateEnemys>();
        spawner.NpcID = 10001;
        spawner.InitEnemyCount = 5000;
        spawner.UpdateThresholds = 5000;
        spawner.RefreshTime = -1f;
        spawner.ranges.Add(new CircularSturct { Radius = 4 });
        // Init comes after all fields are set, since the values it starts with are the ones under
        // test; the 120 ticks then give it two seconds to spawn.
        spawner.Init();
        h.Tick(120);

        Assert.Equal(UpdateEnemys.MaxEnemyCount, spawner.AllEnemys.Count);
        Assert.Single(h.Errors, e => e.Contains("刷怪点:SpawnerHuge InitEnemyCount:5000 上限:300", StringComparison.Ordinal));
        Assert.Single(h.Errors, e => e.Contains("刷怪点:SpawnerHuge UpdateThresholds:5000", StringComparison.Ordinal));
        Assert.Single(h.Errors, e => e.Contains("刷怪点:SpawnerHuge RefreshTime:-1", StringComparison.Ordinal) && e.EndsWith("改为:0.5", StringComparison.Ordinal));
        // The fields themselves must hold the corrected values: 5000 becomes 300 and -1 becomes
        // 0.5, so later reads see what is really played.
        Assert.Equal((300, 0.5f), (spawner.InitEnemyCount, spawner.RefreshTime));
    }

    // How the loader and the checker write a value the fixture gave as JSON.
    private static string Shown(string json) => json switch
    {
        "NaN" => "NaN",
        "Infinity" => "Infinity",
        "-Infinity" => "-Infinity",
        "1e30" => (1e30f).ToString(CultureInfo.InvariantCulture),
        _ when json.StartsWith('[') => json.Trim('[', ']').Split(',').Last().Trim(),
        _ => json,
    };

    /// <summary>
    /// Reads the edited field from the loaded table as text. The table is known only by name, so
    /// the row type, the generic lookup and the fields are all reached by reflection; a misspelt
    /// table or field fails with an exception.
    /// </summary>
    private static string FieldOf(RowEdit edit)
    {
        // The row types share one assembly and the Table namespace, so "TableWeapon" resolves as
        // "Table.TableWeapon".
        var type = typeof(TableBuff).Assembly.GetType("Table." + edit.Table)!;
        var find = typeof(DataCache).GetMethod(nameof(DataCache.GetTable))!.MakeGenericMethod(type);
        var rows = (System.Collections.IList)find.Invoke(null, [true])!;
        // Unboxing works only to the exact type, so the ID field must be a uint. First throws if
        // the row didn't load.
        var row = rows.Cast<object>().First(r => (uint)type.GetField("ID")!.GetValue(r)! == edit.Id);
        // Invariant culture keeps the decimal point the same on machines with other settings.
        // Strings are enumerable as well and have to be excluded from the list case, or their
        // characters would be joined with commas; a real list becomes text such as "3001,999003".
        return type.GetField(edit.Field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(row) switch
        {
            float f => f.ToString(CultureInfo.InvariantCulture),
            System.Collections.IEnumerable list and not string => string.Join(",", list.Cast<object>().Select(o => Convert.ToString(o, CultureInfo.InvariantCulture))),
            var v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? string.Empty,
        };
    }

    /// <summary>
    /// Runs the built checker on a content folder and returns its exit code with both output
    /// streams. It doesn't build the tool, so that must have been done with the same configuration
    /// and framework as these tests.
    /// </summary>
    private static (int Code, string Output) RunChecker(string contentRoot)
    {
        // The output folder ends in configuration and framework, for example bin/Debug/net8.0; its
        // parent's name and its own name are reused below to find the matching build of the
        // checker.
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = output.Parent!.Name;
        var repo = output;
        // Climbs towards the drive root until the solution file turns up; Parent is null above the
        // root, which ends the loop and fails the assertion after it.
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Velzo.sln")))
        {
            repo = repo.Parent;
        }

        Assert.NotNull(repo);
        var dll = Path.Combine(repo!.FullName, "tools", "Velzo.ContentCheck", "bin", configuration, output.Name, "Velzo.ContentCheck.dll");
        Assert.True(File.Exists(dll), "build the content checker first: " + dll);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(contentRoot);
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang both processes once the unread pipe is full and
        // the checker blocks on writing.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the checker did not finish");
        // ExitCode can be read only after the process has ended, so the wait has to come first.
        return (process.ExitCode, stdout + stderr.GetAwaiter().GetResult());
    }
}
