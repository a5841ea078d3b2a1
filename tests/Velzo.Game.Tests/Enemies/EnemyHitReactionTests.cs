/*
 * Checks how a living or dying enemy reacts to being struck: thrown, knocked down, shaken,
 * staggered or flashed. Tests call the reaction on an enemy from EnemyRig, then run simulated time
 * to just before or after a stage ends and read BumpState, CurrentHitLevel or the position.
 * BumpState tells which bump reaction is running, and CurrentHitLevel ranks the staggers so that a
 * weaker one cannot replace a stronger. Enemy 10001 has no armour and reacts in full; 10002 has 30
 * armour, which refuses throws and knock-downs.
 */
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Game.Tests.Foundation;
using Velzo.Skills;

namespace Velzo.Game.Tests.Enemies;

/// <summary>Staggers, the hit fly, the hit down and the hit shake of the 3D enemy.</summary>
public class EnemyHitReactionTests
{
    /// <summary>
    /// Speed is distance / time, as in 25 / 2 = 12.5, and the vertical speed is g × time / 2, as in
    /// 125 × 1 / 2 = 62.5. The second row ends exactly at MaxG, 200. The spin share shrinks with
    /// distance: 0.8 at 2, 0.6 at 8 and 0.2 at 25.
    /// </summary>
    [Theory]
    [InlineData(8f, 2f, 1f, 125f, 62.5f, 8f, 0.6f)]
    [InlineData(2f, 2f, 1f, 200f, 100f, 2f, 0.8f)]
    [InlineData(25f, 1f, 2f, 20f, 20f, 12.5f, 0.2f)]
    public void LaunchValuesFollowDistanceHeightAndTime(float distance, float height, float maxTime, float g, float vertical, float speed, float rotateShare)
    {
        using var rig = new EnemyRig();
        var fly = rig.Make(10001).GetComponent<EnemyHitController>()!;
        fly.MaxTime = maxTime;
        fly.HighValue = height;
        fly.MaxG = 200f;
        fly.RotateValue = 10f;
        // The hit point lies one unit behind the body, so there is a direction to fly in. Distance
        // and limits are set before Init works out the launch values.
        fly.SetDistance(distance, fly.Transform.Position - Vector3.UnitZ);
        fly.Init();
        Assert.Equal((g, vertical, speed), (fly.g, fly.verticalSpeed, fly.speed));
        Assert.Equal(10f * rotateShare, fly.RotateSpeed, 4);
    }

    [Fact]
    public void AHitFromStraightAboveRaisesAndDropsTheBodyInPlace()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001, new Vector3(2f, 0f, 3f));
        e.OnHitCollision(0f, 8f, 2f, 0f, e.Transform.Position + new Vector3(0f, 5f, 0f), eStrikeAttackType.eStrikeAttackType_CarBumb);
        var fly = e.hitController!;
        // A point straight above has no horizontal offset, so there is no direction and the
        // distance of 8 moves nothing.
        Assert.Equal(Vector3.Zero, fly.StartDir);
        Assert.Equal(eCarBumpState.eCarBumpState_HitFly, e.BumpState);
        rig.Run(0.5f);
        // The height is carried by the mesh object; the enemy's own transform stays on the ground.
        Assert.True(fly.MeshObject!.Transform.LocalPosition.Y > 1f);
        Assert.Equal(new Vector3(2f, 0f, 3f), e.Transform.Position);
        rig.Run(0.6f);
        Assert.Equal(new Vector3(0f, fly.OriPosition.Y, 0f), fly.MeshObject.Transform.LocalPosition);
    }

    [Fact]
    public void AThrowFliesLandsRollsOnAndGetsUpWithTheAIBack()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001, Vector3.Zero);
        e.OnHitCollision(10f, 6f, 1f, 5f, new Vector3(0f, 0f, -2f), eStrikeAttackType.eStrikeAttackType_CarBumb);
        Assert.Equal((90f, false), (e.CurHP, e.IsEnableBehavior));
        rig.Run(1.05f);

        // Landed about 6 ahead, rolling on 30 % of the distance over half the flight time.
        Assert.InRange(e.Transform.Position.Z, 5.8f, 6.5f);
        rig.Run(0.55f);
        // The roll adds 30 % of 6, so it ends near 6 + 1.8 = 7.8, and the state is still HitFly.
        Assert.InRange(e.Transform.Position.Z, 7.6f, 8.0f);
        Assert.Equal(eCarBumpState.eCarBumpState_HitFly, e.BumpState);
        rig.Run(0.4f);
        Assert.Equal(eCarBumpState.eCarBumpState_None, e.BumpState);
        // Getting up comes after the bump state has cleared, and the AI stays off until it is
        // over.
        Assert.False(e.IsEnableBehavior);
        rig.Run(1.05f);
        Assert.True(e.IsEnableBehavior);
    }

    [Fact]
    public void ArmourKeepsAThrowDownToTheDamageAndASecondThrowOnlyHurts()
    {
        using var rig = new EnemyRig();
        var shooter = rig.Make(10002);
        Assert.Equal(30f, shooter.CurArmor);
        shooter.BumpState = eCarBumpState.eCarBumpState_HitShake;
        shooter.OnHitCollision(10f, 6f, 1f, 0f, new Vector3(0f, 0f, -2f), eStrikeAttackType.eStrikeAttackType_CarBumb);
        // The armour takes all 10 damage (30 - 10 = 20). The throw is refused, yet the running
        // shake is cleared.
        Assert.Equal((20f, 80f, eCarBumpState.eCarBumpState_None), (shooter.CurArmor, shooter.CurHP, shooter.BumpState));
        Assert.Null(shooter.hitController);

        var grunt = rig.Make(10001, new Vector3(5f, 0f, 0f));
        grunt.OnHitCollision(10f, 6f, 1f, 0f, new Vector3(5f, 0f, -2f), eStrikeAttackType.eStrikeAttackType_CarBumb);
        rig.Run(0.2f);
        var dir = grunt.hitController!.StartDir;
        // Comes from another side during the flight: the damage counts (100 - 10 - 10 = 80), but
        // the direction must not change.
        grunt.OnHitCollision(10f, 6f, 1f, 0f, new Vector3(0f, 0f, 0f), eStrikeAttackType.eStrikeAttackType_CarBumb);
        Assert.Equal((80f, dir), (grunt.CurHP, grunt.hitController.StartDir));
    }

    [Fact]
    public void SmallHitsCycleFromARandomStartAndBigHitsWinOverSmallOnes()
    {
        using var rig = new EnemyRig();
        RandomStreams.Of(rig.World).UseGameplay(new ScriptedRandom(0.5f));
        var e = rig.Make(10001);
        e.MaxHP = e.CurHP = 1e6f;
        var played = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            e.OnHitAnimation(1);
            played.Add(e.LastHitAniIndex);
            // The index counts from 0 and the state names from 1, so index 2 plays Hit_3.
            Assert.True(e.animator!.GetCurrentStateInfo(0).IsName("Hit_" + (e.LastHitAniIndex + 1)));
            rig.Run(0.32f);
        }

        // The random start is 1 of 3 (0.5 × 3), so the cycle runs on from 2.
        Assert.Equal(new[] { 2, 0, 1, 2, 0 }, played);

        e.OnHitAnimation(1);
        e.OnHitAnimation(2);
        Assert.Equal(2, e.CurrentHitLevel);
        Assert.True(e.animator!.GetCurrentStateInfo(0).IsName("HitBig"));
        int last = e.LastHitAniIndex;
        e.OnHitAnimation(1);
        // The refused small hit must not advance the cycle either.
        Assert.Equal((2, last), (e.CurrentHitLevel, e.LastHitAniIndex));
        rig.Run(0.62f);
        Assert.Equal(0, e.CurrentHitLevel);
    }

    [Fact]
    public void ALevelWithoutAnimationsNeverBlocksTheStaggersBelowIt()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        e.OnHitAnimation(3);
        // Had the level become 3 with nothing to play, the small hit below would be refused as the
        // weaker one.
        Assert.Equal(0, e.CurrentHitLevel);
        e.OnHitAnimation(1);
        Assert.Equal(1, e.CurrentHitLevel);
    }

    [Theory]
    [InlineData(BuffType.StunBreakSkill)]
    [InlineData(BuffType.UnBreakSkill)]
    public void NoStaggerPlaysUnderAStunThatBreaksSkillsOrAnUnbreakableBuff(BuffType type)
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        if (type == BuffType.StunBreakSkill)
        {
            e.buffCtr!.AddBuff(1019, 0f, Vector3.Zero, 0f, 0f, ReleaserType.eNpc);
        }
        else
        {
            e.buffCtr!.AddBuff(new Table.TableBuff { ID = 9911, buffName = "unbreakable", buffType = (int)type, duration = 5f, rate = 100, TargetType = [1, 2, 3] }, 0f, Vector3.Zero, 0f, 0f, ReleaserType.eNpc);
        }

        // Makes sure the buff was really accepted; otherwise a level of 0 would say nothing about
        // it.
        Assert.True(e.HasBuff(type));
        e.OnHitAnimation(2);
        Assert.Equal(0, e.CurrentHitLevel);
    }

    [Fact]
    public void AKillByTheThrowPlaysTheDeathFirstThenFliesAndLandsWithoutRolling()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001, Vector3.Zero);
        e.OnHitCollision(1000f, 6f, 1f, 0f, new Vector3(0f, 0f, -2f), eStrikeAttackType.eStrikeAttackType_CarBumb);
        Assert.Equal((false, eCarBumpState.eCarBumpState_HitFly), (e.IsAlive, e.BumpState));
        rig.Run(1.3f);

        // Dead bodies do not roll: the landing leaves it where the flight ended.
        float landed = e.Transform.Position.Z;
        rig.Run(0.5f);
        Assert.Equal(landed, e.Transform.Position.Z, 3);

        // The normal death's timer runs from the kill: the sink started fadeTime after it and ends
        // its own time later; the landing does not start it again.
        Assert.True(e.m_bDeadSink);
        // 1.8 s have passed since the kill, so the whole death takes 3.4 to 3.6 s. A timer
        // restarted by the landing would end later.
        float left = rig.RunUntilParked(e);
        Assert.InRange(left, 1.6f, 1.8f);
    }

    [Fact]
    public void AHitDownFacesTheVehicleFreezesAndGetsUpAfterTheRowsTime()
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        e.HitDown();
        Assert.Equal((eCarBumpState.eCarBumpState_HitDown, true), (e.BumpState, e.IsDizzy));
        Assert.True(e.animator!.GetCurrentStateInfo(0).IsName("HitDown"));
        // A shake must not replace the knock-down that is still running.
        e.HitShake();
        Assert.Equal(eCarBumpState.eCarBumpState_HitDown, e.BumpState);
        // The length comes from the enemy's table row, with 0.05 s added to be past the end.
        rig.Run(EnemyRig.Row(10001).HitDownAniTime + 0.05f);
        Assert.Equal((eCarBumpState.eCarBumpState_None, false), (e.BumpState, e.IsDizzy));

        // Armour refuses a hit down.
        var shooter = rig.Make(10002);
        shooter.HitDown();
        Assert.Equal(eCarBumpState.eCarBumpState_None, shooter.BumpState);
    }

    [Theory]
    [InlineData("0,Shake,0.4", true)]
    [InlineData("0,Shake", false)]
    [InlineData("x,Shake,0.4", false)]
    public void AShakeNeedsLayerStateAndSecondsOrChangesNothing(string value, bool shakes)
    {
        using var rig = new EnemyRig();
        var e = rig.Make(10001);
        // The text must hold three parts: a numeric layer, a state name and the seconds. Two
        // parts, or "x" as the layer, are logged once and leave the state at None.
        e.DeadRow!.HitShakeAni = value;
        e.HitShake();
        Assert.Equal(shakes ? eCarBumpState.eCarBumpState_HitShake : eCarBumpState.eCarBumpState_None, e.BumpState);
        Assert.Equal(shakes ? 0 : 1, rig.C.Log.Errors.Count(m => m == EnemyController.HitShakeError));
        // 0.45 s is just past the 0.4 s shake, after which the state must clear by itself.
        rig.Run(0.45f);
        Assert.Equal(eCarBumpState.eCarBumpState_None, e.BumpState);
    }

    [Fact]
    public void AnArmouredHitFlashesTheArmourAndAPlainOneTheBody()
    {
        using var rig = new EnemyRig();
        var shooter = rig.Make(10002);
        // Both enemies get the same hit, so the difference in flash comes from the armour.
        shooter.OnHit(10f, eStrikeAttackType.eStrikeAttackType_ColliderDamageHit, 0u);
        Assert.Equal(Velzo.Services.eChangeMaterialType.etStrikeChangeMaterialType_Armor, shooter.ChangeMaterialController!.m_CurrentChangeType);
        var grunt = rig.Make(10001);
        grunt.OnHit(10f, eStrikeAttackType.eStrikeAttackType_ColliderDamageHit, 0u);
        Assert.Equal(Velzo.Services.eChangeMaterialType.etStrikeChangeMaterialType_Weapon, grunt.ChangeMaterialController!.m_CurrentChangeType);
        Assert.Equal(1, grunt.CurrentHitLevel);
    }
}
