/*
 * Runs the whole test battle scene without a window and watches its spawners, music check and
 * shooter skill work together. Each test loads the scene through the harness, waits for it to
 * settle, and then steps it with Tick or RunUntil, which stops when its condition holds or its
 * limit is reached. Spawner and Living pick the enemies out of the running scene, and Ai condenses
 * an enemy's switches into one tuple, so a pause can be compared before and after.
 */
using Velzo.Enemies;
using Velzo.Scenes;
using Velzo.Game.Tests.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Enemies;

/// <summary>The test battle's enemies through the scene manager: the battle's pause and its music check.</summary>
public class EnemySceneFlowTests
{
    /// <summary>
    /// Inactive spawners are searched too, since one may still be waiting for its turn. Single
    /// fails the test if the name is missing or occurs twice.
    /// </summary>
    private static UpdateEnemys Spawner(SceneFlowHarness h, string name) =>
        h.World.FindObjectsOfType<UpdateEnemys>(true).Single(s => s.GameObject.Name == name);

    /// <summary>AI flag, group-0 trees and hit box of one enemy.</summary>
    private static (bool Flag, bool Trees, bool HitBox) Ai(EnemyController e) =>
        (e.IsEnableBehavior, e.behaviors.Where(t => t.Group == 0).All(t => t.Enabled), e.EnemyHitBox!.Enabled);

    /// <summary>
    /// An enemy counts only while it is alive and its SummonParent is this spawner; being listed in
    /// AllEnemys is not enough. The result is a copy, so it stays the same while the scene runs on.
    /// </summary>
    private static List<EnemyController> Living(UpdateEnemys s) =>
        s.AllEnemys.OfType<EnemyController>().Where(e => e.IsAlive && ReferenceEquals(e.SummonParent, s)).ToList();

    /// <summary>
    /// A pause switches off AI, trees and hit box of the living enemies, but an enemy in its
    /// spawn-in only gets the pause flag. Its switches belong to the rebirth, whose end turns them
    /// on.
    /// </summary>
    [Fact]
    public void PauseAndResumeSwitchTheLivingEnemiesAiAndHitBoxesButNotARebornOnesAndASpawnUnderPauseStartsWithoutAi()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var battle = (SceneBattle)h.Mgr.CurrentScene!;
        var a = Spawner(h, "SpawnerA");
        // The queued ones come in by their spawn-in; wait until it is over.
        Assert.True(h.RunUntil(() => Living(a).Count >= 5 && Living(a).All(e => !e.IsRebrith), 240));
        var enemies = Living(a);
        Assert.All(enemies, e => Assert.NotEmpty(e.behaviors));
        Assert.All(enemies, e => Assert.Equal((true, true, true), Ai(e)));

        var reborn = enemies[0];
        reborn.ReBrith(true);
        Assert.True(reborn.IsRebrith);
        // The state is noted after the rebirth began and before the pause, so the comparison below
        // shows what the pause alone did.
        var rebornAi = Ai(reborn);
        var others = enemies.Skip(1).ToList();

        battle.PaushScene(true);
        Assert.True(reborn.IsPaush);
        Assert.Equal(rebornAi, Ai(reborn));
        Assert.All(others, e => Assert.Equal((false, false, false), Ai(e)));
        Assert.All(others, e => Assert.True(e.IsPaush));

        // A kill frees a place: the spawner's next release arrives while the battle is still paused.
        var killed = others[0];
        killed.Death();
        // Taken after the kill, so the dead enemy is not in the set. Should the spawner bring back
        // that same body from the pool, it still counts as newly spawned.
        var before = Living(a).ToHashSet();
        EnemyController? spawned = null;
        Assert.True(h.RunUntil(() => (spawned = Living(a).FirstOrDefault(e => !before.Contains(e))) != null, 300));
        Assert.True(spawned!.IsPaush);
        // The hit box is left out here; the newcomer is still in its spawn-in, and only flag and
        // trees are required to be off.
        Assert.Equal((false, false), (Ai(spawned).Flag, Ai(spawned).Trees));
        // Half a second more shows that the arrival of a new enemy does not wake the paused ones.
        h.Tick(30);
        Assert.All(others.Skip(1), e => Assert.Equal((false, false, false), Ai(e)));

        // The spawn is still coming in when the battle resumes: its rebirth's end starts its AI.
        Assert.True(spawned.IsRebrith);
        battle.PaushScene(false);
        Assert.All(others.Skip(1), e => Assert.Equal((true, true, true), Ai(e)));
        Assert.All(others.Skip(1).Append(spawned), e => Assert.False(e.IsPaush));
        Assert.True(h.RunUntil(() => !spawned.IsRebrith, 60));
        Assert.Equal((true, true, true), Ai(spawned));
    }

    /// <summary>
    /// Follows one music check through the battle: grunts within range bring their own track, and
    /// the shooters that come after them bring the battle's track back.
    /// </summary>
    [Fact]
    public void TheMusicCheckSwitchesAsTheGruntsComeAndDieAndTheShootersCome()
    {
        using var h = new SceneFlowHarness();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var check = h.World.FindObjectsOfType<CheckObjectInRange>(true).Single();
        var audio = AudioManager.I;
        var a = Spawner(h, "SpawnerA");
        var b = Spawner(h, "SpawnerB");

        // The grunts stand near: their music takes over from the battle's.
        Assert.True(h.RunUntil(() => audio.IsMusicPlaying("BGM_V01"), 60));
        Assert.False(audio.IsMusicPlaying("BGM_Battle_1"));
        Assert.True(check.GetObjectCount(["10001"], 10f) > 0);

        // Dead grunts are not counted; once all ten died nothing changes until the shooters come.
        Assert.True(h.RunUntil(
            () =>
            {
                // One living grunt dies at each poll, and a poll without any does nothing. The
                // spawner clears bUpdateEnemy when it is finished, which ends the wait.
                Living(a).FirstOrDefault()?.Death();
                return !a.bUpdateEnemy;
            },
            2000));
        Assert.Equal(0, check.GetObjectCount(["10001"], 10f));
        Assert.True(b.GameObject.ActiveSelf);
        Assert.True(h.RunUntil(() => audio.IsMusicPlaying("BGM_Battle_1"), 120));
        Assert.False(audio.IsMusicPlaying("BGM_V01"));
        Assert.True(check.GetObjectCount(["10002"], 10f) > 0);
        // The battle track is now playing because the second entry of the check chose it, not
        // merely because the grunts' track ended.
        Assert.Equal("BGM_Battle_1", check.CheckObjectInfos[1].CurrentSoundName);
    }

    [Fact]
    public void AShootersVolleyFiresRealShotsAtTheVehicle()
    {
        using var h = new SceneFlowHarness();
        // The player data is seeded before the scene loads, and the skills must have finished
        // loading before one can be fetched by its ID.
        Velzo.Server.PlayerSeed.ApplyIfEmpty();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var skills = Skill.SkillSystem.I;
        Assert.True(h.RunUntil(() => !skills.IsLoading, 600));
        var car = h.Mgr.MainPlayer!.CarController!;
        var obj = GamePool.I.GetObject("Enemy/Enemy_10002") ?? TemplateFactory.createFromTemplate("Enemy/Enemy_10002")!;
        obj.Transform.Position = car.Transform.Position + new Vector3(0f, 0f, 6f);
        obj.SetActive(true);
        var shooter = obj.GetComponent<EnemyController>()!;
        shooter.IsAlive = true;
        // Errors logged so far are counted, so that only messages caused by the volley are
        // examined at the end.
        var errors = h.Errors.Count();
        var volley = skills.GetSkillByID(3002)!;
        // Parent, controller and target have to be in place before OnSkillStart, since the volley
        // is started directly and not through the enemy's UseSkill.
        volley.Transform.SetParent(shooter.Transform, false);
        volley.m_Controller = shooter;
        volley.m_Target = car.GameObject;
        volley.OnSkillStart();

        int shots = 0;
        // The condition returns false on purpose, so the scene runs to the full limit of 90 while
        // shots keeps the highest number seen at one time. Bullets at RemovePos are parked in the
        // pool and do not count.
        h.RunUntil(
            () =>
            {
                shots = Math.Max(shots, h.World.FindObjectsOfType<Velzo.Combat.BulletController>(false).Count(b => b.Transform.Position != GamePool.RemovePos));
                return false;
            },
            90);
        Assert.True(shots > 0, "the gun fired no shot");
        Assert.DoesNotContain(h.Errors.Skip(errors), e => e.Contains("子弹", StringComparison.Ordinal) || e.Contains("cannot load", StringComparison.Ordinal));
    }
}
