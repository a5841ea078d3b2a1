/*
 * Checks that the shipped enemy skill scripts load with a battle, and that leaving the battle
 * leaves no skill instance, lit damage box or lit weapon behind. Each test owns a
 * SceneFlowHarness, enters the test battle, settles it and pumps frames until SkillSystem.I stops
 * loading, because GetSkillByID finds no template before that. The two leave tests cast by hand on
 * enemies they place themselves: parent, controller and target are set on the instance before
 * OnSkillStart.
 */
using Skill;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Skills;

/// <summary>The shipped scripts through the label, in the test battle's frame loop.</summary>
public sealed class EnemySkillContentTests
{
    [Fact]
    public void TheShippedScriptsLoadThroughTheLabelAtLevelSetUpAndTheTemplateFileIsSkipped()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var skills = SkillSystem.I;
        Assert.True(h.RunUntil(() => !skills.IsLoading, 600));
        // The keys are sorted because a dictionary promises no order, and the full list is
        // compared so that one extra id, such as one from the template file, would fail.
        Assert.Equal([3001u, 3002u, 3003u, 3911u, 3912u], skills.m_SkillTemplates.Keys.Order());
        Assert.Equal(13, skills.m_SkillTemplates[3911].Behaviors.Count);
        Assert.Equal(["PlayAnimation", "FaceToTarget", "Move", "DamageBox"], skills.m_SkillTemplates[3001].Behaviors.Select(b => b.type));
        Assert.Equal(["FaceToTarget", "PlayEffect", "Bullet", "Bullet"], skills.m_SkillTemplates[3002].Behaviors.Select(b => b.type));
        Assert.Equal(["PlayAnimation", "Summon", "AddBuff"], skills.m_SkillTemplates[3003].Behaviors.Select(b => b.type));
        Assert.Equal(2.5f, skills.m_SkillTemplates[3001].Duration);
        // The parser logs a bad line and goes on, so a broken script shows up only in messages
        // that start with ParseScript.
        Assert.DoesNotContain(h.Errors, e => e.StartsWith("ParseScript", StringComparison.Ordinal));
        foreach (var id in skills.m_SkillTemplates.Keys)
        {
            // Arguments stay text until an instance is built, so a template that parsed can still
            // give null here.
            Assert.NotNull(skills.GetSkillByID(id));
        }
    }

    [Fact]
    public void ACastBeforeTheLoadingEndsGetsNoInstanceAndIsLogged()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var skills = SkillSystem.I;
        h.RunUntil(() => !skills.IsLoading, 600);
        // Reset drops the loaded templates and Init starts the loading again. No frame runs before
        // the cast below, so it meets an empty table.
        skills.Reset();
        skills.Init();
        Assert.True(skills.IsLoading);
        Assert.Null(skills.GetSkillByID(3001));
        Assert.Contains("技能模板不存在,技能ID:3001", h.Errors);
        Assert.True(h.RunUntil(() => !skills.IsLoading, 600));
        Assert.NotNull(skills.GetSkillByID(3001));
    }

    [Fact]
    public void LeavingTheBattleForTheLobbyLeavesNoSkillInstance()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var skills = SkillSystem.I;
        h.RunUntil(() => !skills.IsLoading, 600);
        // This instance is made but never started, so it covers instances that no caster would
        // end.
        var made = skills.GetSkillByID(3003)!;
        h.Mgr.ReturnToMainScene();
        Assert.True(h.Settle(600));
        Assert.True(made.IsDestroyed);
        Assert.Empty(skills.m_SkillTemplates);
        Assert.Empty(h.World.FindObjectsOfType<SkillBase>(true));
    }
}

/// <summary>Leaving the battle while its enemies cast.</summary>
public sealed class EnemySkillLeaveTests
{
    [Fact]
    public void LeavingForTheLobbyWhileEnemiesChargeLeavesNoInstanceAndNoDamageBoxOn()
    {
        using var h = new SceneFlowHarness();
        // Applied before the battle is entered; the test needs MainPlayer and its vehicle as the
        // target below.
        Velzo.Server.PlayerSeed.ApplyIfEmpty();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var skills = SkillSystem.I;
        h.RunUntil(() => !skills.IsLoading, 600);
        var car = h.Mgr.MainPlayer!.CarController!;
        var boxes = new List<Velzo.Combat.ColliderDamage>();
        // Offsets of -3, 0 and 3 on x put three enemies side by side, 6 units from the vehicle on
        // z.
        for (int i = 0; i < 3; i++)
        {
            var obj = GamePool.I.GetObject("Enemy/Enemy_10001") ?? TemplateFactory.createFromTemplate("Enemy/Enemy_10001")!;
            obj.Transform.Position = car.Transform.Position + new Vector3((i - 1) * 3f, 0f, 6f);
            obj.SetActive(true);
            var enemy = obj.GetComponent<Velzo.Enemies.EnemyController>()!;
            enemy.IsAlive = true;
            var skill = skills.GetSkillByID(3001)!;
            skill.Transform.SetParent(enemy.Transform, false);
            skill.m_Controller = enemy;
            skill.m_Target = car.GameObject;
            skill.OnSkillStart();
            // The box is kept in a list because the enemy may be destroyed or parked by the time
            // it is checked.
            boxes.Add(enemy.DamageBoxes["ChargeBox"]);
        }

        h.Tick(40);
        // Proves that a box was on before leaving; without it the last checks could pass with
        // nothing ever lit.
        Assert.Contains(boxes, b => b.GameObject.ActiveSelf);
        h.Mgr.ReturnToMainScene();
        Assert.True(h.Settle(600));
        // Each leftover is turned into its name, parent and enabled flag, so a failure tells which
        // instance survived and where.
        Assert.Empty(h.World.FindObjectsOfType<SkillBase>(true).Select(s => s.GameObject.Name + " under " + (s.Transform.Parent?.GameObject.Name ?? "-") + " enabled " + s.m_bEnable));
        // Either outcome is accepted, and IsDestroyed is read first so that ActiveSelf is not
        // asked of a destroyed box.
        Assert.All(boxes, b => Assert.True(b.IsDestroyed || !b.GameObject.ActiveSelf));
        Assert.Equal(0, skills.RunningCount);
    }

    [Fact]
    public void LeavingForTheLobbyWhileShootersFireLeavesNoWeaponOn()
    {
        using var h = new SceneFlowHarness();
        Velzo.Server.PlayerSeed.ApplyIfEmpty();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var skills = SkillSystem.I;
        h.RunUntil(() => !skills.IsLoading, 600);

        // A held volley: the gun stays on for five seconds.
        skills.ParseScript("skill(3902)\nSkillDuration:6\n{\nBullet(0,5,Gun)\n}\n", "leave-test");
        var car = h.Mgr.MainPlayer!.CarController!;
        var guns = new List<Velzo.Combat.WeaponController>();
        for (int i = 0; i < 2; i++)
        {
            var obj = GamePool.I.GetObject("Enemy/Enemy_10002") ?? TemplateFactory.createFromTemplate("Enemy/Enemy_10002")!;
            obj.Transform.Position = car.Transform.Position + new Vector3((i * 4f) - 2f, 0f, 7f);
            obj.SetActive(true);
            var enemy = obj.GetComponent<Velzo.Enemies.EnemyController>()!;
            enemy.IsAlive = true;
            // The first enemy gets the held volley parsed above and the second the shipped 3002,
            // so two different scripts are running when the battle ends.
            var skill = skills.GetSkillByID(i == 0 ? 3902u : 3002u)!;
            skill.Transform.SetParent(enemy.Transform, false);
            skill.m_Controller = enemy;
            skill.m_Target = car.GameObject;
            skill.OnSkillStart();
            guns.Add(Skill.BulletBehavior.FindWeapon(enemy, "Gun")!);
        }

        h.Tick(20);
        // Only the first gun is sure to be on: 20 frames are a third of a second, well inside its
        // five seconds.
        Assert.True(guns[0].GameObject.ActiveSelf);
        h.Mgr.ReturnToMainScene();
        Assert.True(h.Settle(600));
        Assert.Empty(h.World.FindObjectsOfType<SkillBase>(true));
        Assert.All(guns, g => Assert.True(g.IsDestroyed || !g.GameObject.ActiveSelf));
        Assert.Equal(0, skills.RunningCount);
    }
}
