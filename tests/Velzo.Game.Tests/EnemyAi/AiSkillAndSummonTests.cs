/*
 * Covers how an enemy counts, adopts and loses its summons, how it takes, ends and drops skills,
 * and what the tasks for skills, state and shader properties answer. Each test builds its own
 * AiRig, makes enemies or plain objects in it and disposes it at the end. The skill tests either
 * park a ready instance through PooledSkill or parse a small script into the shared SkillSystem.I.
 * The task tests build a tree from JSON, set its object variables by hand before the first tick,
 * then step it and compare the root's status with the state left on the enemy or the renderer.
 */
using Skill;
using Table;
using Velzo.Data;
using Velzo.Engine.BehaviourTrees;
using Velzo.Enemies;
using Velzo.Enemies.Ai;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>The enemy's skills, its summons and the skill, state and property tasks.</summary>
public class AiSkillAndSummonTests
{
    /// <summary>
    /// Row 10 calls for three of row 11, which itself calls for two of row 12, giving two levels to
    /// count. Row 13 lists two ids but a single count, row 14 names itself, and row 15 has both
    /// three summons and a death skill. Changing a count here changes the numbers expected below.
    /// </summary>
    private const string SummonRows = """
        [
          {"ID": 1, "WeightType": 1, "MaxHp": 100, "SkillIDs": [11, 12]},
          {"ID": 10, "WeightType": 3, "MaxHp": 100, "SkillIDs": [11], "SummonIDs": [11], "SummonUpdateCount": [3]},
          {"ID": 11, "WeightType": 1, "MaxHp": 100, "SummonIDs": [12], "SummonUpdateCount": [2]},
          {"ID": 12, "WeightType": 1, "MaxHp": 100},
          {"ID": 13, "WeightType": 1, "MaxHp": 100, "SummonIDs": [11, 12], "SummonUpdateCount": [1]},
          {"ID": 14, "WeightType": 1, "MaxHp": 100, "SummonIDs": [14], "SummonUpdateCount": [1]},
          {"ID": 15, "WeightType": 1, "MaxHp": 100, "SummonIDs": [12], "SummonUpdateCount": [3], "DeadUseSkill": 11, "SkillIDs": [11]}
        ]
        """;

    /// <summary>
    /// Parks a ready instance under the id, so UseSkill can hand it out without any script being
    /// parsed. The caller keeps the reference and can check the very instance the enemy received.
    /// </summary>
    private static SkillBase PooledSkill(AiRig rig, uint id)
    {
        var s = rig.Obj("skill" + id).AddComponent<SkillBase>();
        s.SkillID = id;
        s.m_SkillDuration = 10f; // runs until ended or broken
        SkillSystem.I.AddSkillToPool(id, s);
        return s;
    }

    /// <summary>
    /// For row 10 the three direct summons bring two more each, so 3 + 3 × 2 = 9. Row 13 counts
    /// nothing because its two lists differ in length, and row 12 because it has no lists at all.
    /// </summary>
    [Theory]
    [InlineData(10u, 9)] // 3 + 3 × 2
    [InlineData(13u, 0)] // lengths 2 and 1
    [InlineData(14u, 1)] // summons itself: counted once
    [InlineData(12u, 0)]
    public void SummonCountsCoverSummonsOfSummons(uint row, int expected)
    {
        using var rig = new AiRig(npcs: SummonRows);
        var e = rig.Enemy(1);
        // The result is read from this field and not from a return value, so it starts from zero.
        // The enemy is only the caller: the row being counted is passed in and need not be its
        // own.
        e.tempSummonCount = 0;
        e.GetSummonCount(DataCache.GetTableData<TableNpc>(n => n.ID == row));
        Assert.Equal(expected, e.tempSummonCount);
        // Row 14 alone must report a loop, and only once; the other rows, the mismatched row 13
        // among them, must not report one.
        Assert.Equal(row == 14u ? 1 : 0, rig.Log.Errors.Count(m => m.Contains("循环", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Row 15 calls for three summons and only one is added, so two are missing and the message
    /// must say count:2. The spawner's own total decides whether that is reported: with 3 the line
    /// appears once, with 0 it is left out.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void UnmadeSummonsAreLoggedAtTheHideStepOnlyWhenTheSpawnerCountsThem(int spawnerSummons, bool logged)
    {
        using var rig = new AiRig(npcs: SummonRows);
        var spawner = rig.Obj("spawner").AddComponent<UpdateEnemys>();
        spawner.MaxSummonObjectCount = spawnerSummons;
        var boss = rig.Enemy(15);
        boss.SummonParent = spawner;
        // The reset fills summoncount from the row, which the next assertion pins at 3 before any
        // summon is added.
        boss.Reset(true);
        Assert.Equal(3, boss.summoncount);
        boss.AddSummonEnemy(rig.Enemy(12).GameObject);
        boss.CheckSubMonsterDeath();
        var lines = rig.Log.Errors.Where(m => m.Contains("怪物回收时召唤物数量没有召唤完! count:2 ", StringComparison.Ordinal)).ToList();
        Assert.Equal(logged ? 1 : 0, lines.Count);
        // The link to the spawner is cleared in both cases, whether or not the line was logged.
        Assert.Null(boss.SummonParent);
    }

    /// <summary>
    /// The summon is reset first, then registered with the boss, and only then born. After that it
    /// must carry the boss's spawner and index 4, be in the boss's list and have been announced
    /// exactly once.
    /// </summary>
    [Fact]
    public void ASummonJoinsTheSummonersSpawnerAndIndexAndLeavesTheListWhenItDies()
    {
        using var rig = new AiRig(npcs: SummonRows);
        var spawner = rig.Obj("spawner").AddComponent<UpdateEnemys>();
        var boss = rig.Enemy(15);
        boss.SummonParent = spawner;
        boss.RefreshEnemyIndex = 4;
        var adopted = new List<IEnemyController>();
        boss.SummonHander += adopted.Add;
        var summon = rig.Enemy(12);
        summon.Reset(true);
        boss.AddSummonEnemy(summon.GameObject);
        summon.ReBrith(true);
        Assert.Same(spawner, summon.SummonParent);
        Assert.Equal(4, summon.RefreshEnemyIndex);
        Assert.Equal(new IEnemyController[] { summon }, adopted);
        Assert.Contains(summon.GameObject, boss.SummonEnemys);
        // The death alone must take the summon off the list; the test neither removes it nor ticks
        // the world.
        summon.Death();
        Assert.Empty(boss.SummonEnemys);
    }

    /// <summary>
    /// SummonParent is never set on the boss here, so there is nothing to pass on. The error names
    /// the boss by its object name, which is why the enemy is created as "Boss".
    /// </summary>
    [Fact]
    public void ASummonerWithoutASpawnerLogsAndLinksNothing()
    {
        using var rig = new AiRig(npcs: SummonRows);
        var boss = rig.Enemy(15, name: "Boss");
        var summon = rig.Enemy(12);
        boss.AddSummonEnemy(summon.GameObject);
        Assert.Null(summon.SummonParent);
        Assert.Single(rig.Log.Errors, m => m == "添加召唤物没有找到刷怪点，怪物名称:Boss");
    }

    /// <summary>
    /// Row 1 owns skills 11 and 12, so two bodies park two instances of each. CreatedCount is noted
    /// after that, and any later rise would mean a cast or a repeated reset had built another one.
    /// </summary>
    [Fact]
    public void EachNewBodyParksOneInstanceOfItsSkillsSoCastsBuildNone()
    {
        using var rig = new AiRig();
        var skills = SkillSystem.I;
        const string script = "skill(11)\nSkillDuration:1\n{\n}\nskill(12)\nSkillDuration:1\n{\n}\n";
        skills.ParseScript(script, "test");
        var a = rig.Enemy(1, name: "a");
        var b = rig.Enemy(1, name: "b");
        a.Reset(true);
        b.Reset(true);
        Assert.Equal(2, skills.PooledCountOf(11));
        Assert.Equal(2, skills.PooledCountOf(12));
        int made = skills.CreatedCount;

        // A body reused from the pool reserves nothing more; both cast at once without a new instance.
        a.Reset(true);
        Assert.True(a.UseSkill(11, null));
        Assert.True(b.UseSkill(11, null));
        Assert.NotSame(a.CurrentSkill, b.CurrentSkill);
        Assert.Equal(made, skills.CreatedCount);

        // A reset system dropped its instances: the next birth reserves again, without an error.
        a.BreakSkill();
        // Both casts are broken before the system is reset, so neither enemy is still casting when
        // the instances are dropped. Only the first body is reset afterwards, hence one pooled
        // instance and not two.
        b.BreakSkill();
        skills.Reset();
        skills.ParseScript(script, "test");
        a.Reset(true);
        Assert.Equal(1, skills.PooledCountOf(11));
    }

    /// <summary>
    /// With no script parsed, the first reset creates nothing. By the second only skill 11 has a
    /// script, so it gets one instance while 12, though in the same row, still gets none.
    /// </summary>
    [Fact]
    public void ABodyBornBeforeItsScriptsReservesAtItsNextBirth()
    {
        using var rig = new AiRig();
        var skills = SkillSystem.I;
        var e = rig.Enemy(1);
        e.Reset(true);
        Assert.Equal(0, skills.CreatedCount);
        skills.ParseScript("skill(11)\nSkillDuration:1\n{\n}\n", "test");
        e.Reset(true);
        Assert.Equal(1, skills.PooledCountOf(11));
        Assert.Equal(0, skills.PooledCountOf(12));
    }

    /// <summary>
    /// Skill 11 is pooled and in the row from the start, so its first refusal can only come from
    /// IsRebrith. Id 99 is refused as it is not in the row, and the last cast shows that the
    /// refusals did not block the enemy.
    /// </summary>
    [Fact]
    public void ASkillIsRefusedDuringTheBirthAndOutsideTheRow()
    {
        using var rig = new AiRig();
        PooledSkill(rig, 11);
        var e = rig.Enemy(1);
        e.IsRebrith = true;
        Assert.False(e.UseSkill(11, null));
        e.IsRebrith = false;
        Assert.False(e.UseSkill(99, null));
        Assert.Null(e.CurrentSkill);
        Assert.True(e.UseSkill(11, null));
    }

    /// <summary>
    /// Skill 12 belongs to the row, so ownership is not what stops it: the pool is empty and no
    /// script describes it. UseSkill must then answer false and leave CurrentSkill null.
    /// </summary>
    [Fact]
    public void AnIdNoScriptBuildsGivesNoSkill()
    {
        using var rig = new AiRig();
        SkillSystem.I.Init();
        var e = rig.Enemy(1);
        Assert.False(e.UseSkill(12, null));
        Assert.Null(e.CurrentSkill);
    }

    /// <summary>
    /// While cast, the instance hangs under the enemy's transform and holds the target. The normal
    /// end puts it back in the pool, so the second cast can use the same single instance, which the
    /// break then stops and detaches.
    /// </summary>
    [Fact]
    public void ASkillIsReleasedUntilItEndsOrIsBroken()
    {
        using var rig = new AiRig();
        var s = PooledSkill(rig, 11);
        var e = rig.Enemy(1);
        var target = rig.Obj("target");
        Assert.True(e.UseSkill(11, target));
        Assert.True(e.IsSkillRelease(11));
        Assert.False(e.IsSkillRelease(12));
        Assert.Same(e.Transform, s.Transform.Parent);
        Assert.Same(target, s.m_Target);
        e.OnSkillEnd();
        Assert.False(e.IsSkillRelease(11));
        Assert.Equal(1, SkillSystem.I.PooledCountOf(11));

        Assert.True(e.UseSkill(11, target));
        e.AIBreakSkill();
        Assert.False(e.IsSkillRelease(11));
        Assert.False(s.IsRunning);
        Assert.NotSame(e.Transform, s.Transform.Parent);
    }

    /// <summary>
    /// Two skills are pooled so that the second cast has an instance of its own. The first must be
    /// stopped and lose its controller, or it would go on acting for an enemy that has moved on to
    /// another skill.
    /// </summary>
    [Fact]
    public void UsingASkillAgainEndsTheRunningOneBeforeItGoesBackToThePool()
    {
        using var rig = new AiRig();
        var first = PooledSkill(rig, 11);
        var second = PooledSkill(rig, 12);
        var e = rig.Enemy(1);
        Assert.True(e.UseSkill(11, null));
        Assert.True(first.IsRunning);
        Assert.True(e.UseSkill(12, null));
        Assert.False(first.IsRunning);
        Assert.Null(first.m_Controller);
        Assert.Same(second, e.CurrentSkill);
    }

    /// <summary>
    /// No skill id is passed in: 11 comes from DeadUseSkill in row 15, and the pooled instance lets
    /// the cast succeed.
    /// </summary>
    [Fact]
    public void TheDeathSkillIsTheRowsOwn()
    {
        using var rig = new AiRig(npcs: SummonRows);
        PooledSkill(rig, 11);
        var e = rig.Enemy(15);
        e.OnDeathUseSkill();
        Assert.True(e.IsSkillRelease(11));
    }

    /// <summary>
    /// The task runs while the skill does and succeeds once it is over. The tree restarts when
    /// complete, so a later start must ask the enemy again and not repeat the earlier answer.
    /// </summary>
    [Fact]
    public void UseSkillTaskTakesEachStartsOwnAnswer()
    {
        using var rig = new AiRig();
        var s = PooledSkill(rig, 11);
        var e = rig.Enemy(1);
        var tree = rig.Tree(e.GameObject, """{ "type": "AIUseSkill", "UseSkillObject": { "shared": "Self" }, "SkillID": { "shared": "Id" } }""",
            """[{ "name": "Self", "type": "GameObject" }, { "name": "Id", "type": "Int", "value": 11 }]""");
        tree.RestartWhenComplete = true;
        tree.SetVariableValue("Self", e.GameObject);
        Assert.Equal(BehaviourStatus.Running, rig.Step(tree));
        // The pooled skill lasts ten seconds, far longer than these few frames, so the test ends
        // it and clears CurrentSkill by hand.
        s.OnSkillEnd();
        e.CurrentSkill = null;
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));

        // A skill the enemy does not own now fails, the earlier success notwithstanding.
        tree.SetVariableValue("Id", 99);
        // One frame passes after the id changes and the status is checked on the next. Each new
        // start is refused for 99, so Failure holds even if the tree restarts in between.
        rig.Frame();
        Assert.Equal(BehaviourStatus.Failure, rig.Step(tree));
    }

    /// <summary>
    /// The same task runs on a dead and on a living enemy, each with its own tree. The living one
    /// shows that the JSON does set the flag, so the dead one's false is a refusal and not a task
    /// that does nothing.
    /// </summary>
    [Fact]
    public void InvulnerableOnADeadEnemyLeavesTheFlagAndFails()
    {
        using var rig = new AiRig();
        var e = rig.Enemy(1);
        e.IsAlive = false;
        var tree = rig.Tree(e.GameObject, """{ "type": "AIInvulnerable", "IsInvulnerable": true, "InvulnerableObject": { "shared": "Self" } }""", """[{ "name": "Self", "type": "GameObject" }]""");
        tree.SetVariableValue("Self", e.GameObject);
        Assert.Equal(BehaviourStatus.Failure, rig.Step(tree));
        Assert.False(e.IsInvulnerable);

        var alive = rig.Enemy(1, name: "alive");
        var t2 = rig.Tree(alive.GameObject, """{ "type": "AIInvulnerable", "IsInvulnerable": true, "InvulnerableObject": { "shared": "Self" } }""", """[{ "name": "Self", "type": "GameObject" }]""");
        t2.SetVariableValue("Self", alive.GameObject);
        Assert.Equal(BehaviourStatus.Success, rig.Step(t2));
        Assert.True(alive.IsInvulnerable);
    }

    /// <summary>
    /// Counting the handler's calls catches a death handled twice, which IsAlive and CurHP alone
    /// would not show.
    /// </summary>
    [Fact]
    public void SuicideKillsTheEnemyOnce()
    {
        using var rig = new AiRig();
        var e = rig.Enemy(1);
        int deaths = 0;
        e.DeathHander += _ => deaths++;
        var tree = rig.Tree(e.GameObject, """{ "type": "AISuicide", "SuicideObject": { "shared": "Self" } }""", """[{ "name": "Self", "type": "GameObject" }]""");
        tree.SetVariableValue("Self", e.GameObject);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        Assert.False(e.IsAlive);
        Assert.Equal(0f, e.CurHP);
        Assert.Equal(1, deaths);
    }
}

/// <summary>The shader property tasks on one shared block.</summary>
public class AiMaterialTaskTests
{
    /// <summary>
    /// Block is declared without a value; after the first run the test reads from it the block the
    /// task used. Glow is the value the tween ends on.
    /// </summary>
    private const string Vars = """[{ "name": "Body", "type": "GameObject" }, { "name": "Block", "type": "MaterialPropertyBlock" }, { "name": "Glow", "type": "Float", "value": 1 }]""";

    /// <summary>
    /// The material's own _Glow of 0 is where the first tween starts and what the reset has to come
    /// back to.
    /// </summary>
    private static (GameObject Body, Velzo.Engine.Rendering.Renderer Renderer) Body(AiRig rig)
    {
        var body = rig.Obj("body");
        var r = body.AddComponent<Velzo.Engine.Rendering.Renderer>();
        var m = new Velzo.Engine.Rendering.Material("glow", Velzo.Engine.Rendering.MaterialKind.Lit);
        m.SetFloat("_Glow", 0f);
        r.SharedMaterial = m;
        return (body, r);
    }

    /// <summary>
    /// Success comes on the first tick although the tween lasts one second. Ten frames of 0.05 make
    /// half a second, where the value must lie strictly between the ends; the range is wide so that
    /// it does not depend on the easing. Thirty more pass the end, and the variable's block and the
    /// renderer's must both read 1.
    /// </summary>
    [Fact]
    public void APropertyTaskSucceedsAtOnceAndTheTweenGoesOn()
    {
        using var rig = new AiRig();
        var (body, r) = Body(rig);
        var tree = rig.Tree(body, """{ "type": "AIMaterialProperty", "_MaterialPropertyBlock": { "shared": "Block" }, "Target": { "shared": "Body" }, "propertyName": "_Glow", "SetMethod": 2, "SetPropertyValue": { "shared": "Glow" }, "duration": 1 }""", Vars);
        tree.SetVariableValue("Body", body);
        Assert.Equal(BehaviourStatus.Success, rig.Step(tree));
        var block = tree.GetVariable<SharedMaterialPropertyBlock>("Block")!.Value!;
        rig.Frames(10, 0.05f);
        float mid = r.ExistingPropertyBlock!.GetFloat("_Glow");
        Assert.InRange(mid, 0.05f, 0.95f);
        rig.Frames(30, 0.05f);
        Assert.Equal(1f, block.GetFloat("_Glow"), 3);
        Assert.Equal(1f, r.ExistingPropertyBlock!.GetFloat("_Glow"), 3);
    }

    [Fact]
    public void WithoutTheOriginalASecondRunStartsWhereTheFirstLeftOffAndTheResetGoesBack()
    {
        using var rig = new AiRig();
        var (body, r) = Body(rig);
        var tree = rig.Tree(body, """
            { "type": "Sequence", "children": [
              { "type": "AIMaterialProperty", "_MaterialPropertyBlock": { "shared": "Block" }, "Target": { "shared": "Body" }, "propertyName": "_Glow", "SetMethod": "SetFloat", "IsUseOriginal": false, "SetPropertyValue": { "shared": "Glow" }, "duration": 0.2 } ] }
            """, Vars);
        tree.SetVariableValue("Body", body);
        rig.Frames(10, 0.05f);
        Assert.Equal(1f, r.ExistingPropertyBlock!.GetFloat("_Glow"), 3);

        // A separate tree aims at 2. After one millisecond the value must still be about 1, where
        // the first run stopped; a start from the material's 0 would show at once. Then 25 frames
        // of 0.05 give 1.25 seconds, enough for the one-second tween.
        var again = rig.Tree(body, """{ "type": "AIMaterialProperty", "_MaterialPropertyBlock": { "shared": "Block" }, "Target": { "shared": "Body" }, "propertyName": "_Glow", "SetMethod": 2, "IsUseOriginal": false, "SetPropertyValue": { "shared": "Glow" }, "duration": 1 }""",
            """[{ "name": "Body", "type": "GameObject" }, { "name": "Block", "type": "MaterialPropertyBlock" }, { "name": "Glow", "type": "Float", "value": 2 }]""");
        again.SetVariableValue("Body", body);
        rig.Frame(0.001f);
        Assert.InRange(r.ExistingPropertyBlock!.GetFloat("_Glow"), 0.99f, 1.01f);
        rig.Frames(25, 0.05f);
        Assert.Equal(2f, r.ExistingPropertyBlock!.GetFloat("_Glow"), 3);

        // Tweens outlive their task: the reset starts once the second has ended.
        var reset = rig.Tree(body, """{ "type": "AIResetMaterialProperty", "_MaterialPropertyBlock": { "shared": "Block" }, "Target": { "shared": "Body" }, "propertyNames": [ { "propertyName": "_Glow", "propertyType": 2 } ], "duration": 0.2 }""", Vars);
        reset.SetVariableValue("Body", body);
        rig.Frames(20, 0.05f);
        Assert.Equal(0f, r.ExistingPropertyBlock!.GetFloat("_Glow"), 3);
    }
}
