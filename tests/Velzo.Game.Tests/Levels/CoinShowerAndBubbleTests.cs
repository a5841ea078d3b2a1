/*
 * Drives the vehicle in and out of a coin shower zone and holds it beside enemies to test its
 * repelling bubble. Each test opens its own ZoneStage, which supplies the world, the car and the
 * enemies. Shower tests move the car onto the zone and run frames until the shower ends; bubble
 * tests hold the car at the same spot and watch which enemies are listed in Pushed and how far
 * they move.
 */
using Property;
using Velzo.Combat;
using Velzo.Levels;
using Velzo.Player;

namespace Velzo.Game.Tests.Levels;

/// <summary>The coin shower's one run per start, and the robot's repelling bubble.</summary>
public class CoinShowerAndBubbleTests
{
    private static readonly Vector3 Spot = ZoneStage.Spot;

    /// <summary>
    /// The target stands 6 units from the zone, so the coins have a way to fly and can be counted
    /// in the air.
    /// </summary>
    private static ReceiveRewardTrigger Shower(ZoneStage s, int count) => s.Zone<ReceiveRewardTrigger>(Spot, z =>
    {
        z.ItemCount = count;
        z.CreateItemTime = 0.25f;
        z.Target = s.World.CreateObject("CoinTarget");
        z.Target.Transform.Position = Spot + new Vector3(6f, 0f, 0f);
    });

    /// <summary>
    /// Only flyers bound for the bag are counted, which keeps other flying pickups out of the
    /// number.
    /// </summary>
    private static int FlyingCoins(ZoneStage s) => s.World.FindObjectsOfType<PickItemAutoFlyController>(false).Count(f => f.TargetType == FlyToTargetType.FlyToTargetType_Bag);

    [Fact]
    public void AShowerOfNoCoinsStartsAndEndsAtOnce()
    {
        using var s = new ZoneStage();
        var zone = Shower(s, 0);
        s.Move(s.Car, Spot);
        // Entering marks the zone as started even with nothing to send, so a count of 0 ends the
        // run and does not leave it waiting.
        Assert.True(zone.bStart);
        Assert.False(zone.IsShowering);
        Assert.Equal(0, zone.Sent);
        Assert.Equal(0, FlyingCoins(s));
    }

    [Fact]
    public void LeavingAndComingBackDoesNotRestartTheShowerButAResetDoes()
    {
        using var s = new ZoneStage();
        var zone = Shower(s, 4);
        s.Move(s.Car, Spot);
        // The first coin leaves on entry, before the interval of 0.25 s has passed.
        Assert.Equal(1, zone.Sent);
        Assert.True(FlyingCoins(s) >= 1);
        s.Park();
        // The car comes back while the shower is under way. A restart would send more than the 4
        // coins checked below.
        s.Move(s.Car, Spot);
        Assert.True(s.H.RunUntil(() => !zone.IsShowering, 120));
        Assert.Equal(4, zone.Sent);
        Assert.Equal(0, zone.DropCount);

        // The coins fly to the target and pay nothing.
        Assert.True(s.H.RunUntil(() => FlyingCoins(s) == 0, 600), "the coins did not arrive");
        Assert.All(s.World.FindObjectsOfType<PickItemAutoFlyController>(true), f => Assert.Equal(0, f.Delivered));

        // The reset refills DropCount to 4 but leaves Sent alone, so the second run brings the
        // total to 4 + 4 = 8. The car must leave and enter again to start it.
        zone.ResetTrigger();
        Assert.Equal(4, zone.DropCount);
        s.Park();
        s.Move(s.Car, Spot);
        Assert.True(s.H.RunUntil(() => !zone.IsShowering, 120));
        Assert.Equal(8, zone.Sent);
    }

    [Fact]
    public void ACoinTemplateWithoutItsFlyingPartLogsAndSendsNothingButStillCountsDown()
    {
        using var s = new ZoneStage();
        var zone = s.Zone<ReceiveRewardTrigger>(Spot, z =>
        {
            z.ItemCount = 2;
            z.CoinFlyItemName = "Loot/Coin_1";
        });
        s.Move(s.Car, Spot);
        Assert.True(s.H.RunUntil(() => !zone.IsShowering, 120));
        // A failed coin is not counted as sent, yet DropCount still falls to 0; otherwise the
        // shower would never end.
        Assert.Equal(0, zone.Sent);
        Assert.Equal(0, zone.DropCount);
        Assert.Contains(s.H.Errors, e => e.Contains("自动拾取道具飞行脚本没配", StringComparison.Ordinal));
    }

    // The vehicle's own bubble, set to push bodies on the enemy layer.
    private static InviolableArea Bubble(ZoneStage s)
    {
        var area = s.CarController.GetComponent<InviolableArea>()!;
        // hitLayer is a bit mask, so the layer's index has to be shifted into its bit.
        area.hitLayer = 1 << Layers.NameToLayer("Enemy");
        return area;
    }

    [Theory]
    [InlineData(MonsterWeightType.Small, eCarBumpState.eCarBumpState_None, true)]
    [InlineData(MonsterWeightType.Middle, eCarBumpState.eCarBumpState_None, true)]
    [InlineData(MonsterWeightType.Big, eCarBumpState.eCarBumpState_None, false)]
    [InlineData(MonsterWeightType.Small, eCarBumpState.eCarBumpState_HitFly, false)]
    public void OnlyEnemiesUpToTheWeightClassAndNotFlungArePushedOutToTheReach(MonsterWeightType weight, eCarBumpState bump, bool pushed)
    {
        using var s = new ZoneStage();
        var area = Bubble(s);
        Assert.Equal(MonsterWeightType.Middle, area.CanPushWeightType);
        Assert.Equal("InviolableHitBoxes", area.HitBox!.Transform.Parent!.GameObject.Name);
        Assert.StartsWith("HitBox-", area.HitBox.GameObject.Name, StringComparison.Ordinal);
        Assert.Equal(Layers.NameToLayer("HitEnemy"), area.HitBox.GameObject.Layer);
        // The rest of the name after the prefix must be a GUID in the hyphenated form.
        Assert.True(Guid.TryParseExact(area.HitBox.GameObject.Name["HitBox-".Length..], "D", out _));

        // The car settles first and the enemy starts 8 units away, so its bump state is set before
        // it is moved to 1.5 units, inside the bubble.
        s.Hold(Spot, 2);
        var enemy = s.Enemy(Spot + new Vector3(8f, 0f, 0f), weight);
        enemy.BumpState = bump;
        area.ForceTime = 0.5f;
        var start = Spot + new Vector3(1.5f, 0f, 0f);
        enemy.Transform.Position = start;
        s.Hold(Spot, 2);
        Assert.Equal(pushed, area.Pushed.Contains(enemy.GameObject));
        s.Hold(Spot, 120);
        // Heights are set to zero, so only the distance along the ground counts.
        float d = Vector3.Distance(enemy.Transform.Position with { Y = 0f }, Spot with { Y = 0f });
        if (pushed)
        {
            // The last push starts inside the reach and adds at most one ForceDistance, which
            // gives the upper bound. Once outside, the enemy is also taken off the list.
            Assert.InRange(d, area.MaxRadius - 0.01f, area.MaxRadius + area.ForceDistance);
            Assert.DoesNotContain(enemy.GameObject, area.Pushed);
        }
        else
        {
            Assert.Equal(start, enemy.Transform.Position);
        }
    }

    [Fact]
    public void ANoughtReachTakesTheRadiusAndAPushFactorOfOneLandsOnTheTargetInOneFrame()
    {
        using var s = new ZoneStage();
        var area = Bubble(s);
        Assert.Equal(area.radius, area.MaxRadius);
        area.ForceTime = 2f;
        s.Hold(Spot, 2);
        var enemy = s.Enemy(Spot + new Vector3(1f, 0f, 0f));
        var steps = new List<float>();
        for (int f = 0; f < 20; f++)
        {
            var before = enemy.Transform.Position;
            s.Hold(Spot, 1);
            float step = Vector3.Distance(before, enemy.Transform.Position);
            // Frames without movement are left out, so the list holds one entry per push.
            if (step > 0f)
            {
                steps.Add(step);
            }
        }

        // From 1 to 2, then 2 to 3: out of the reach of 2.5 in two frames, a whole push each.
        Assert.Equal(2, steps.Count);
        Assert.All(steps, d => Assert.Equal(area.ForceDistance, d, 3));
    }

    [Fact]
    public void NobodyIsPushedWhileTheSceneIsPausedOrTheCarRaces()
    {
        using var s = new ZoneStage();
        var area = Bubble(s);
        area.ForceTime = 0.1f;
        s.Hold(Spot, 2);
        var scene = s.H.Mgr.CurrentScene!;
        // A pause stops the movement but not the detection: the enemy is listed in Pushed and
        // keeps its exact position.
        scene.IsPaush = true;
        var at = Spot + new Vector3(1f, 0f, 0f);
        var enemy = s.Enemy(at);
        s.Hold(Spot, 30);
        Assert.Contains(enemy.GameObject, area.Pushed);
        Assert.Equal(at, enemy.Transform.Position);

        // Off (the car form): still listed, not moved; on again, pushed.
        scene.IsPaush = false;
        area.Enabled = false;
        s.Hold(Spot, 10);
        Assert.Equal(at, enemy.Transform.Position);
        area.Enabled = true;
        s.Hold(Spot, 2);
        Assert.NotEqual(at, enemy.Transform.Position);

        // A dead enemy is let go.
        enemy.DeathHander?.Invoke(enemy);
        Assert.DoesNotContain(enemy.GameObject, area.Pushed);
    }
}
