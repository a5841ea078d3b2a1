/*
 * Tests the small helpers around the vehicle in a running world: the emitter that lays burning
 * traps, the pusher that shoves bodies during a sprint, the follower and the curve library. A
 * VehicleRig advances the frames, and the vehicle is moved by setting its position, so distances
 * and times are exact. Trail prepares the emitter and must run before it is switched on, because
 * the first trap drops at that very moment.
 */
using Property;
using Velzo.Combat;
using Velzo.Game.Tests.Combat;
using Velzo.Engine.Physics;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Player;

/// <summary>The trail emitter, the sprint pusher, the follower and the curve library, in the frame loop.</summary>
public class SmallVehiclePartsTests
{
    private const string TrapModel = "Traps/Trap_BurningFloor";

    /// <summary>
    /// A cold time of 0 makes the trail go by distance, a positive one by time. The trap record is
    /// returned as well because the emitter writes its last drop position into it.
    /// </summary>
    private static (PlayerObjectEmitter Emitter, CarProperty.stCarStateTrapInfo Trap) Trail(VehicleRig r, float coldTime)
    {
        var trap = new CarProperty.stCarStateTrapInfo { model = TrapModel, coldTime = coldTime, damageRate = 7f };
        r.Car.CarProperty_!.CarStateTraps = new() { [TrapModel] = trap };
        var emitter = r.Vp.GetComponent<PlayerObjectEmitter>()!;
        return (emitter, trap);
    }

    /// <summary>
    /// Only active traps count, so copies resting in the pool do not distort the number.
    /// </summary>
    private static int LiveTraps(World w) => w.FindObjectsOfType<GroundColliderDamage>().Count(t => t.GameObject.ActiveInHierarchy);

    [Fact]
    public void ADistanceTrailDropsAtSwitchOnAndThenEachTimeTheCarIsMoreThanItsSpacingPastTheLastDrop()
    {
        using var r = new VehicleRig(1f / 10f, floor: false);
        var (emitter, trap) = Trail(r, 0f);
        // The size of 2 along Z sets the spacing between two drops.
        emitter.AddBoundSize(TrapModel, new Vector3(1f, 1f, 2f));
        var drops = new List<float>();
        emitter.IsEnable = true;
        // The first trap lies here before a frame has run.
        drops.Add(r.Position.Z);
        int live = LiveTraps(r.World);
        Assert.Equal(1, live);

        // Seven units in a straight line, 0.5 units a frame.
        for (int i = 0; i < 14; i++)
        {
            // Half a unit is exact in floating point, so the car really stands at 2.0 and 2.5 and
            // the comparison with the spacing is sharp.
            r.Vp.Transform.Position += new Vector3(0f, 0f, 0.5f);
            r.Frames(1);
            int now = LiveTraps(r.World);
            // A rise in the number of live traps marks a drop, and the car's position in that
            // frame is where it fell. Over 7 units that is 0, 2.5 and 5.0; the next would need
            // 7.5.
            if (now > live)
            {
                drops.Add(r.Position.Z);
                live = now;
            }
        }

        // More than 2 past the last drop: 2.5, 5.0 (not at exactly 2.0, 4.5).
        Assert.Equal(3, drops.Count);
        Assert.Equal(2.5f, drops[1] - drops[0], 3);
        Assert.Equal(2.5f, drops[2] - drops[1], 3);
        var placed = r.World.FindObjectsOfType<GroundColliderDamage>().First(t => t.GameObject.ActiveInHierarchy);
        Assert.Equal(7f, placed.BaseDamage);
        Assert.Equal(drops[^1], trap.LastEmittePos.Z, 3);
    }

    /// <summary>
    /// Two frame rates with the same result show that game time counts and not frames: 2 seconds at
    /// 0.5 each make 4 drops, plus the one at switch-on.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void ATimedTrailDropsOneTrapEveryColdTimeOfGameTimePlusOneAtSwitchOn(int fps)
    {
        using var r = new VehicleRig(1f / fps);
        var (emitter, _) = Trail(r, 0.5f);
        emitter.IsEnable = true;
        emitter.IsEnable = true; // a second switch-on drops nothing more
        Assert.Equal(1, LiveTraps(r.World));
        r.Run(2f);
        // Ticks at 0.5, 1.0, 1.5, 2.0 (a float hair may put the last one a frame later).
        Assert.InRange(LiveTraps(r.World), 4, 5);
        r.Frames(2);
        Assert.Equal(5, LiveTraps(r.World));

        emitter.IsEnable = false;
        r.Run(1f);
        // Switching off stops new drops but leaves the traps already laid.
        Assert.Equal(5, LiveTraps(r.World));
    }

    /// <summary>
    /// The rig's car has no trap list unless Trail sets one, and the emitter has to cope with that.
    /// </summary>
    [Fact]
    public void TheEmitterWithoutTrapDefinitionsDoesNothing()
    {
        using var r = new VehicleRig();
        var emitter = r.Vp.GetComponent<PlayerObjectEmitter>()!;
        emitter.IsEnable = true;
        r.Run(1f);
        Assert.Equal(0, LiveTraps(r.World));
    }

    /// <summary>
    /// Gravity is off, so any velocity the crate has comes from the pusher.
    /// </summary>
    private static Rigidbody Crate(VehicleRig r, Vector3 at, bool kinematic)
    {
        var obj = Colliders.Box(r.World, "Crate", "Default", at);
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = false;
        return body;
    }

    [Fact]
    public void ThePusherShovesLooseBodiesAwayOnlyWhileSprintingAndLeavesKinematicOnesAlone()
    {
        using var r = new VehicleRig();
        var push = r.Vp.GameObject.AddComponent<PushObject>();
        push.vp = r.Vp;
        // Only the Default layer is hit, which is where the crates and the rock are placed.
        push.HitLayer = new LayerMask(1 << Layers.NameToLayer("Default"));
        push.Center = new Vector3(0f, 1f, 0f);
        push.Size = new Vector3(10f, 4f, 10f);
        push.SpeedRate = 0.5f;
        push.AdditionSpeed = 2f;
        var loose = Crate(r, new Vector3(3f, 0.05f, 0f), kinematic: false);
        var fixedOne = Crate(r, new Vector3(-3f, 0.05f, 0f), kinematic: true);
        // A collider without a body lies in the box as well; the pusher must pass over it without
        // failing or adding a body.
        var bare = Colliders.Box(r.World, "Rock", "Default", new Vector3(0f, 1f, 3f));

        // The vehicle is not sprinting yet, so the crate stays at rest.
        r.Frames(1);
        Assert.Equal(Vector3.Zero, loose.Velocity);

        r.Vp.ChangeCarMode(true, 5f);
        r.Frames(1);
        // 72 × 0.5 + 2 along the direction from the vehicle, normalised and then flattened.
        var d = Vector3.Normalize(loose.Transform.Position - r.Position);
        // The vector is not normalised again after flattening, so a difference in height makes the
        // push weaker.
        var expected = 38f * new Vector3(d.X, 0f, d.Z);
        Assert.True(Vector3.Distance(expected, loose.Velocity) < 0.5f, $"{loose.Velocity} against {expected}");
        Assert.Equal(0f, loose.Velocity.Y, 3);
        Assert.Equal(Vector3.Zero, fixedOne.Velocity);
        Assert.Null(bare.GetComponent<Rigidbody>());
    }

    [Fact]
    public void AnXOnlyFollowerTracksThePlayerSidewaysAndKeepsItsHeightAndDepth()
    {
        using var r = new VehicleRig();
        var obj = r.World.CreateObject("Follower");
        obj.Transform.Position = new Vector3(0f, 5f, -4f);
        obj.AddComponent<UpdatePositionWithPlayer>().IsFollowX = true;
        r.Car.CarInfo = r.Vp.GameObject;
        // One frame at the old position lets the follower start before the vehicle moves.
        r.Frames(1);
        r.Vp.Transform.Position = new Vector3(6f, 2f, 9f);
        r.Frames(1);
        // Only X is taken from the vehicle; the heights 2 and 5 and the depths 9 and -4 stay
        // apart.
        Assert.Equal(new Vector3(6f, 5f, -4f), obj.Transform.Position);
    }

    [Fact]
    public void AFollowerOutsideABattleSceneRemovesItself()
    {
        using var r = new VehicleRig();
        // Without a current scene there is no battle to follow, so the component logs an error and
        // destroys its object.
        SceneMgr.I.CurrentScene = null;
        var obj = r.World.CreateObject("Follower");
        obj.AddComponent<UpdatePositionWithPlayer>();
        r.Frames(2);
        Assert.True(obj.IsDestroyed);
        Assert.Contains(r.C.Log.Errors, e => e.Contains("UpdatePositionWithPlayer", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCurveLibraryLoadsOnceForTheLoadoutWithItsKeyedCurves()
    {
        using var r = new VehicleRig();
        var player = SceneMgr.I.MainPlayer!;
        var curves = player.CurveDatas;
        // The second read returns the same object, which proves that the curves are loaded once
        // and kept.
        Assert.Same(curves, player.CurveDatas);
        Assert.True(curves.ContainsKey(1));
        Assert.Equal(1f, curves[1].Evaluate(1f), 3);
    }

    [Fact]
    public void TheVehicleTemplateCarriesThePusherBoundToItsMovementAndAnEmitter()
    {
        using var c = new Velzo.Game.Tests.Combat.CombatWorld();
        var obj = TemplateFactory.createFromTemplate("Player/Vehicle_1")!;
        var push = obj.GetComponent<PushObject>();
        Assert.NotNull(push);
        // The pusher reads the sprint from this reference, so it must be the template's own
        // controller.
        Assert.Same(obj.GetComponent<VehicleController>(), push!.vp);
        Assert.NotNull(obj.GetComponent<PlayerObjectEmitter>());
        Assert.Empty(c.Log.Errors);
    }
}
