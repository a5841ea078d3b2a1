/*
 * Drives a TriggerAddBuff zone on a ZoneStage by holding the vehicle or an enemy at the zone's
 * spot for a counted number of frames. The tests then read the zone's own state: Ticks for beats
 * of its clock, Given for buffs handed out, targets for who is inside and bUpdate for whether it
 * is running. A beat comes every 30 frames, so the frame counts sit beside multiples of 30 rather
 * than on them. Each test builds and disposes its own stage, except that the pool test also sets
 * flags on the shared GamePool.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Levels;

/// <summary>The buff zone: its tick clock, the stand zone and its indicator, and the dropped zone's end.</summary>
public class BuffZoneTests
{
    private static readonly Vector3 Spot = ZoneStage.Spot;

    /// <summary>
    /// The counts bracket the boundaries: 29 frames is one short of the first beat, 31 is just past
    /// it, and 61 and 121 are just past the second and fourth. Entry itself gives nothing.
    /// </summary>
    [Theory]
    [InlineData(29, 0)]
    [InlineData(31, 1)]
    [InlineData(61, 2)]
    [InlineData(121, 4)]
    public void TheFirstTickComesHalfASecondAfterEntryThenEveryHalfSecond(int frames, int ticks)
    {
        using var s = new ZoneStage();
        var zone = s.Zone<TriggerAddBuff>(Spot, z => z.buffIDs = [1009]);
        s.Hold(Spot, frames);
        Assert.Single(zone.targets);
        Assert.Equal(ticks, zone.Ticks);
        // With one buff ID and one target, each tick hands out one buff, so Given keeps pace with
        // Ticks.
        Assert.Equal(ticks, zone.Given);
        if (ticks > 0)
        {
            Assert.NotEmpty(s.CarController.buffCtr!.buffList);
        }
    }

    [Fact]
    public void AnEmptyBuffListTicksWithoutEffect()
    {
        using var s = new ZoneStage();
        var zone = s.Zone<TriggerAddBuff>(Spot);
        // The vehicle may carry buffs already, so the test compares with the count before entry
        // instead of expecting an empty list.
        int before = s.CarController.buffCtr!.buffList.Count;
        s.Hold(Spot, 62);
        Assert.Equal(2, zone.Ticks);
        Assert.Equal(0, zone.Given);
        Assert.Equal(before, s.CarController.buffCtr.buffList.Count);
    }

    [Fact]
    public void AStandZoneTicksOnlyWhileTheRobotIsATowerAndItsIndicatorFollowsTheTowerInsideOrNot()
    {
        using var s = new ZoneStage();
        var hud = s.H.Mgr.GetBattleUI()!;
        var zone = s.Zone<TriggerAddBuff>(Spot, z =>
        {
            z.IsStandTrigger = true;
            z.ShowEffectType = PropertyType.Crit;
            z.buffIDs = [1009];
        });
        s.H.Tick();

        // Outside: the indicator follows the tower, no tick.
        s.CarController.OnTowerStatusChanged(true);
        Assert.True(hud.ShootCritUI!.Visible);
        s.CarController.OnTowerStatusChanged(false);
        Assert.False(hud.ShootCritUI.Visible);

        // Inside, not a tower: nothing.
        s.Hold(Spot, 60);
        Assert.True(zone.bPlayerEnter);
        Assert.Equal(0, zone.Ticks);

        // The 60 frames spent inside as a non-tower must not count towards the clock: 61 frames
        // from here give exactly two ticks, as after a fresh entry.
        s.CarController.OnTowerStatusChanged(true);
        s.Hold(Spot, 61);
        Assert.Equal(2, zone.Ticks);
        Assert.True(hud.ShootCritUI.Visible);

        // Switched off, it no longer hears the vehicle.
        zone.Enabled = false;
        s.CarController.OnTowerStatusChanged(false);
        // bUpdate staying true shows that the disabled zone missed the change back from tower; had
        // it still listened, the flag would have dropped.
        Assert.True(zone.bUpdate);
    }

    [Fact]
    public void AnEnemyLeavingDoesNotStopTheBuffsOfThePlayerWhoStays()
    {
        using var s = new ZoneStage();
        var zone = s.Zone<TriggerAddBuff>(Spot, z =>
        {
            z.type = eActiveTriggerType.ActiveTriggerType_Any;
            z.buffIDs = [1009];
        });
        // The enemy starts well away from the zone, so the vehicle is the first target and the
        // enemy joins later.
        var enemy = s.Enemy(ZoneStage.Away + new Vector3(5f, 0f, 0f));
        s.Hold(Spot, 2);
        s.Move(enemy.GameObject, Spot + new Vector3(0.5f, 0f, 0f));
        Assert.Equal(2, zone.targets.Count);
        s.Hold(Spot, 10);
        enemy.Transform.Position = ZoneStage.Away + new Vector3(5f, 0f, 0f);
        s.Hold(Spot, 2);
        Assert.Single(zone.targets);
        Assert.True(zone.bUpdate);
        s.Hold(Spot, 60);
        // The player has been inside for at least 74 held frames, enough for two beats at 30
        // frames each. The enemy's exit therefore neither stopped nor restarted the clock.
        Assert.True(zone.Ticks >= 2);

        // The last one out stops it.
        s.Park();
        Assert.Empty(zone.targets);
        Assert.False(zone.bUpdate);
        Assert.False(zone.bPlayerEnter);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1f)]
    public void ARemovedZoneSwitchesItsColliderOffAndGoesBackToThePoolWithOrWithoutAnEndAnimation(bool animated, float removeTime)
    {
        using var s = new ZoneStage();
        // The flags belong to the shared pool instance, so they are set before the zone is created
        // and removed.
        GamePool.I.bReturnToPool = true;
        GamePool.I.bEnableRecyle = true;
        var zone = s.Zone<TriggerAddBuff>(Spot, z =>
        {
            z.buffIDs = [1009];
            z.RemoveTime = removeTime;
            if (animated)
            {
                z.animator = z.GameObject.AddComponent<Animator>();
                z.DisableAniName = "Disable";
            }
        });
        // 40 frames lie between the first beat at 30 and the second at 60, so any tick after the
        // removal would show as a count above 1.
        s.Hold(Spot, 40);
        Assert.Equal(1, zone.Ticks);
        zone.OnRemove("Objects/BuffZone_Passive");
        var collider = zone.GetComponent<Collider>()!;
        Assert.False(collider.Enabled);
        Assert.Empty(zone.targets);
        Assert.DoesNotContain("BuffPlant_Leave", s.H.AnalyticsNames());
        // The pool may either destroy the object or park it at RemovePos, and both count as
        // returned.
        bool Returned() => zone.GameObject.IsDestroyed || zone.Transform.Position == GamePool.RemovePos;
        // Without an animation the zone is gone within the OnRemove call; with one it stays in
        // place until RemoveTime has run. The 65 frames below outlast that one second of 60
        // frames.
        Assert.Equal(!animated, Returned());
        s.H.Tick(65);
        Assert.True(Returned());
        Assert.Equal(1, zone.Ticks);

        // Placed again, it takes contacts again.
        if (!zone.GameObject.IsDestroyed)
        {
            zone.Transform.Position = Spot;
            // OnBrith has to undo the collider switch-off done by OnRemove, otherwise a reused
            // zone would stand there without noticing anyone.
            zone.OnBrith();
            Assert.True(collider.Enabled);
        }
    }
}
