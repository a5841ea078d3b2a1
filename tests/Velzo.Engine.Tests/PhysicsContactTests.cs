/*
 * Checks which trigger and collision events the physics world raises, and in which step, as
 * colliders meet, part, get switched off or are destroyed. Each test builds a fresh world, places
 * colliders, usually hangs a ContactLog on one of them, advances the world by fixed steps and
 * compares the logged strings or their counts. Callbacks run while the world steps, so a change
 * made between steps shows up in the log after the next Tick or Run. The later tests cover swept
 * motion, ignored pairs, layer masks and a character mover blocked by a wall.
 */
using Velzo.Engine.Physics;
using static Velzo.Engine.Tests.PhysicsKit;

namespace Velzo.Engine.Tests;

/// <summary>
/// Log entries read as event kind, then the other collider's name, as in "TriggerEnter:probe"; an
/// exit caused by destruction carries ":destroyed" at the end. Object names given at creation are
/// therefore part of the expected values.
/// </summary>
public class PhysicsContactTests
{
    /// <summary>
    /// Ways a touching pair can end. Each value needs its own InlineData row below, and all but
    /// MoveThrough need a case in the switch that performs the change between steps.
    /// </summary>
    public enum Leave
    {
        MoveThrough,
        ParkAtRemovePos,
        DisableCollider,
        DeactivateObject,
        Destroy,
    }

    /// <summary>
    /// A parking spot far outside the zone, reached by a plain position write in one step, so the
    /// exit has to come from the jump itself and not from gradual movement.
    /// </summary>
    private static readonly Vector3 RemovePos = new(9999f, 9999f, 9999f);

    /// <summary>
    /// Compares the enter and exit entries of the whole run as one exact sequence, so a missing
    /// exit, a doubled exit or a second enter all fail.
    /// </summary>
    [Theory]
    [InlineData(Leave.MoveThrough)]
    [InlineData(Leave.ParkAtRemovePos)]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.Destroy)]
    public void EveryWayOfLeavingGivesExactlyOneExit(Leave how)
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = zone.GameObject.AddComponent<ContactLog>();
        // The moving probe starts outside the zone, whose near face is at x = -1; the others start
        // at its centre and touch from the first step.
        var probe = Add<SphereCollider>(w, "probe", how == Leave.MoveThrough ? new Vector3(-3f, 0f, 0f) : Vector3.Zero, kinematic: true);
        if (how == Leave.MoveThrough)
        {
            probe.GameObject.AddComponent<StepMover>().Velocity = new Vector3(25f, 0f, 0f);
        }

        // For MoveThrough, 25 units per second at a 0.02 step is 0.5 per step, so the probe is at
        // x = -1.5 here. The enter check below leaves it out because it is still on its way in.
        w.Run(3, Dt);
        if (how != Leave.MoveThrough)
        {
            // Stays are filtered out because they repeat in each step of contact; what remains are
            // the transitions.
            Assert.Equal(new[] { "TriggerEnter:probe" }, log.Entries.Where(e => !e.Contains("Stay")).ToArray());
        }

        // MoveThrough has no case: its StepMover carries it out of the zone during the next run.
        switch (how)
        {
            case Leave.ParkAtRemovePos:
                probe.Transform.Position = RemovePos;
                break;
            case Leave.DisableCollider:
                probe.Enabled = false;
                break;
            case Leave.DeactivateObject:
                probe.GameObject.SetActive(false);
                break;
            case Leave.Destroy:
                w.Destroy(probe.GameObject);
                break;
        }

        // Twenty more steps take the moving probe from x = -1.5 to 8.5, well past the far face at
        // 1. For the other ways, the extra steps would reveal a repeated exit.
        w.Run(20, Dt);
        var transitions = log.Entries.Where(e => !e.Contains("Stay")).ToArray();
        string exit = how == Leave.Destroy ? "TriggerExit:probe:destroyed" : "TriggerExit:probe";
        Assert.Equal(new[] { "TriggerEnter:probe", exit }, transitions);
    }

    [Fact]
    public void ExitIsRaisedInTheNextStepAndTheDestroyedSideGetsNothing()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var probe = Add<SphereCollider>(w, "probe", Vector3.Zero, kinematic: true);
        var probeLog = probe.GameObject.AddComponent<ContactLog>();
        w.Tick(Dt);
        // Both counts are taken after the first step, so the later checks see just what the
        // destruction adds.
        int zoneBefore = zoneLog.Entries.Count;
        int probeBefore = probeLog.Entries.Count;

        // Destroyed inside a physics step's frame: the exit waits for the next step's contact phase.
        w.Destroy(probe.GameObject);
        // Destroy itself delivers nothing; the zone's log grows in the Tick that follows.
        Assert.Equal(zoneBefore, zoneLog.Entries.Count);
        w.Tick(Dt);
        Assert.Equal("TriggerExit:probe:destroyed", zoneLog.Entries[^1]);
        // The probe's own log stays at its old length: the surviving side hears the exit, the
        // destroyed side does not.
        Assert.Equal(probeBefore, probeLog.Entries.Count);
    }

    /// <summary>
    /// Disabling the collider and deactivating its object must both end the contact, and undoing
    /// either must start a new one. That gives three enters (start, re-enable, reactivate) and two
    /// exits.
    /// </summary>
    [Fact]
    public void ReEnablingInsideEntersAgain()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = zone.GameObject.AddComponent<ContactLog>();
        var probe = Add<SphereCollider>(w, "probe", Vector3.Zero, kinematic: true);
        w.Run(2, Dt);
        probe.Enabled = false;
        w.Run(2, Dt);
        probe.Enabled = true;
        w.Run(2, Dt);
        probe.GameObject.SetActive(false);
        w.Run(2, Dt);
        probe.GameObject.SetActive(true);
        w.Run(2, Dt);
        Assert.Equal(3, log.Count("TriggerEnter"));
        Assert.Equal(2, log.Count("TriggerExit"));
    }

    /// <summary>
    /// Collider combinations whose pairing rule is under test; the InlineData rows give the
    /// expected trigger and collision enters for each.
    /// </summary>
    public enum Pairing
    {
        TriggerTrigger,
        TwoCollidersOneObject,
        MatrixOff,
        StaticStatic,
        SolidSolidWithBody,
    }

    [Theory]
    [InlineData(Pairing.TriggerTrigger, 1, 0)]
    [InlineData(Pairing.TwoCollidersOneObject, 2, 0)]
    [InlineData(Pairing.MatrixOff, 0, 0)]
    [InlineData(Pairing.StaticStatic, 0, 0)]
    [InlineData(Pairing.SolidSolidWithBody, 0, 1)]
    public void PairRules(Pairing pairing, int triggerEnters, int collisionEnters)
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: pairing != Pairing.SolidSolidWithBody);
        var log = zone.GameObject.AddComponent<ContactLog>();
        var probe = Add<SphereCollider>(w, "probe", Vector3.Zero, kinematic: pairing != Pairing.StaticStatic);
        // StaticStatic and SolidSolidWithBody have no case because the trigger and kinematic
        // arguments above already set them up.
        switch (pairing)
        {
            case Pairing.TriggerTrigger:
                probe.IsTrigger = true;
                break;
            case Pairing.TwoCollidersOneObject:
                // A second collider on the probe's object forms its own pair with the zone, so one
                // object yields two enters.
                probe.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                break;
            case Pairing.MatrixOff:
                zone.GameObject.Layer = 9;
                probe.GameObject.Layer = 8;
                PhysicsWorld.Of(w).Matrix.Set(8, 9, false);
                break;
        }

        w.Run(5, Dt);
        Assert.Equal(triggerEnters, log.Count("TriggerEnter"));
        Assert.Equal(collisionEnters, log.Count("CollisionEnter"));
        // Nothing moves or changes during the run, so any exit would mean a pair flickered.
        Assert.Equal(0, log.Count("TriggerExit") + log.Count("CollisionExit"));
        if (triggerEnters > 0)
        {
            // A pair logs an enter in its first step and a stay in each later one, so five steps
            // give five entries per pair: two pairs make 2 enters + 8 stays = 10.
            Assert.Equal(triggerEnters * 5, log.Count("TriggerStay") + triggerEnters);
        }
    }

    [Fact]
    public void DisabledComponentsAndTheBodyObjectReceive()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        // Disabling the listening component does not silence its contact callbacks, unlike
        // disabling a collider, which ends the contact.
        zoneLog.Enabled = false;

        var body = w.CreateObject("body");
        body.Transform.Position = new Vector3(0.5f, 0f, 0f);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        var bodyLog = body.AddComponent<ContactLog>();
        // The collider sits on a child while the Rigidbody sits on the parent. Both objects hear
        // the event, and the zone is told the collider's name, "part", not "body".
        var part = Add<SphereCollider>(w, "part", new Vector3(0.5f, 0f, 0f), parent: body);
        var partLog = part.GameObject.AddComponent<ContactLog>();

        w.Tick(Dt);
        Assert.Equal("TriggerEnter:part", zoneLog.Entries[0]);
        Assert.Equal("TriggerEnter:zone", bodyLog.Entries[0]);
        Assert.Equal("TriggerEnter:zone", partLog.Entries[0]);
    }

    [Fact]
    public void CallbacksThatToggleAColliderDoNotDoubleEnter()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        // Flipper is added before the log, so the collider is already disabled when the log is due
        // its first enter.
        var flipper = zone.GameObject.AddComponent<Flipper>();
        var log = zone.GameObject.AddComponent<ContactLog>();
        Add<SphereCollider>(w, "a", Vector3.Zero, kinematic: true);
        Add<SphereCollider>(w, "b", new Vector3(0.2f, 0f, 0f), kinematic: true);
        w.Tick(Dt);

        // The flip in the first callback takes effect from the next step; both enters of this step arrive.
        Assert.Equal(2, log.Count("TriggerEnter"));
        w.Tick(Dt);
        Assert.Equal(2, log.Count("TriggerExit"));
        // Still two calls after the second step: the disabled zone got exits and no fresh enters.
        Assert.Equal(2, flipper.Calls);
    }

    private sealed class Flipper : Component
    {
        public int Calls;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The post-increment makes the test true on the first call alone, while Calls goes on
            // counting later enters.
            if (Calls++ == 0)
            {
                GetComponent<BoxCollider>()!.Enabled = false;
            }
        }
    }

    /// <summary>
    /// The bullet moves 150 * 0.02 = 3 units per step: -10, -7, -4, -1, 2, 5. The step from -1 to 2
    /// jumps over the hitbox at 0.3, so the contact has to be found along the path.
    /// </summary>
    [Fact]
    public void FastProjectileDoesNotTunnel()
    {
        var w = NewWorld();
        var target = Box(w, "hitbox", new Vector3(0.3f, 0f, 0f), new Vector3(0.5f), trigger: true);
        var log = target.GameObject.AddComponent<ContactLog>();
        var bullet = Add<SphereCollider>(w, "bullet", new Vector3(-10f, 0f, 0f), c =>
        {
            c.Radius = 0.1f;
            c.IsTrigger = true;
        }, kinematic: true);
        bullet.GameObject.AddComponent<StepMover>().Velocity = new Vector3(150f, 0f, 0f);

        var seenAt = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            w.Tick(Dt);
            // Notes where the bullet stood at the end of a step in which the log grew, tying each
            // event to its step.
            if (seenAt.Count < log.Entries.Count)
            {
                seenAt.Add(bullet.Transform.Position.X);
            }

            // Never overlapping at a step position: only the sweep can see it.
            Assert.False(MathF.Abs(bullet.Transform.Position.X - 0.3f) < 0.35f, "test setup overlaps");
        }

        // There is no stay, since the contact lasts for the crossing step: the enter arrives with
        // the bullet at 2 and the exit one step later at 5.
        Assert.Equal(new[] { "TriggerEnter:bullet", "TriggerExit:bullet" }, log.Entries.ToArray());
        Assert.Equal(2f, seenAt[0], 3);
        Assert.Equal(5f, seenAt[1], 3);
    }

    /// <summary>
    /// The straight line from 0 to 9999 passes through the wall at x = 50, yet a jump this long
    /// must count as a teleport and raise nothing, unlike the 3-unit steps of the projectile test.
    /// </summary>
    [Fact]
    public void ParkFarAwayIsNotSwept()
    {
        var w = NewWorld();
        var wall = Box(w, "wall", new Vector3(50f, 0f, 0f), new Vector3(1f, 10f, 10f), trigger: true);
        var log = wall.GameObject.AddComponent<ContactLog>();
        var bullet = Add<SphereCollider>(w, "bullet", Vector3.Zero, c => c.IsTrigger = true, kinematic: true);
        w.Run(2, Dt);
        bullet.Transform.Position = new Vector3(9999f, 0f, 0f);
        w.Run(3, Dt);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Trigger and target move about 1.02 units per step together. Even if the follower lagged by a
    /// step, its radius of 1.5 would still reach the target's centre, so 100 steps must give one
    /// enter and 99 stays.
    /// </summary>
    [Fact]
    public void TriggerRidingWithItsTargetKeepsOneContact()
    {
        var w = NewWorld();
        var target = Add<CapsuleCollider>(w, "target", Vector3.Zero, kinematic: true);
        target.GameObject.AddComponent<StepMover>().Velocity = new Vector3(50f, 0f, 10f);
        var range = Add<SphereCollider>(w, "range", Vector3.Zero, c =>
        {
            c.Radius = 1.5f;
            c.IsTrigger = true;
        }, kinematic: true);
        range.GameObject.AddComponent<Follow>().Target = target.Transform;
        var log = range.GameObject.AddComponent<ContactLog>();
        w.Run(100, Dt);
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(0, log.Count("TriggerExit"));
        Assert.Equal(99, log.Count("TriggerStay"));
    }

    /// <summary>
    /// Copies the target's position in each fixed step; Target must be set before the first step
    /// runs.
    /// </summary>
    private sealed class Follow : Component
    {
        public Transform? Target;

        protected internal override void OnFixedStep() => Transform.Position = Target!.Position + Vector3.Zero;
    }

    [Fact]
    public void IgnoreCollisionTurnsOnePairOffAndBack()
    {
        var w = NewWorld();
        var zone = Box(w, "zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var log = zone.GameObject.AddComponent<ContactLog>();
        var probe = Add<SphereCollider>(w, "probe", Vector3.Zero, kinematic: true);
        var phys = PhysicsWorld.Of(w);
        phys.IgnoreCollision(zone, probe);
        w.Run(2, Dt);
        Assert.Empty(log.Entries);
        // Passing false lifts the ignore, and the pair, overlapping all along, then enters as a
        // new contact in the next step.
        phys.IgnoreCollision(zone, probe, false);
        w.Tick(Dt);
        Assert.Equal(new[] { "TriggerEnter:probe" }, log.Entries.ToArray());
    }

    // Layer 3 carries the trigger, layer 4 the other collider; -1 lets every layer in.
    [Theory]
    [InlineData(-1, -1, true)]
    [InlineData(1 << 4, -1, true)]
    [InlineData(1 << 5, -1, false)]
    [InlineData(-1, 1 << 5, false)]
    [InlineData(1 << 4, 1 << 3, true)]
    [InlineData(0, -1, false)]
    public void APairNeedsEachSidesLayerInTheOthersContactLayers(int triggerMask, int otherMask, bool pair)
    {
        // Both broad phases must agree, and so must a moving and a non-moving other collider; the
        // trigger is kinematic throughout, so the pair always has a moving side.
        foreach (var mode in new[] { BroadPhaseMode.Grid, BroadPhaseMode.BruteForce })
        {
            foreach (bool otherMoves in new[] { true, false })
            {
                var w = NewWorld(mode);
                var zone = Add<SphereCollider>(w, "zone", Vector3.Zero, c => c.IsTrigger = true, kinematic: true);
                zone.GameObject.Layer = 3;
                // A mask holds one bit per layer: 1 << 4 admits the other collider's layer 4, 1 <<
                // 5 does not, and 0 admits none. Either side's refusal is enough to prevent the
                // pair.
                zone.ContactLayers = triggerMask;
                var log = zone.GameObject.AddComponent<ContactLog>();
                var other = Add<SphereCollider>(w, "other", new Vector3(0.5f, 0f, 0f), kinematic: otherMoves);
                other.GameObject.Layer = 4;
                other.ContactLayers = otherMask;
                w.Run(2, Dt);
                Assert.Equal(pair ? 1 : 0, log.Count("TriggerEnter"));

                // Narrowing the mask of a touching pair ends it like leaving.
                zone.ContactLayers = 0;
                w.Tick(Dt);
                // A pair that never formed must not produce an exit either, hence 0 in the refused
                // cases.
                Assert.Equal(pair ? 1 : 0, log.Count("TriggerExit"));
            }
        }
    }

    [Fact]
    public void AMoverWalksThroughAWallWhoseContactLayersLeaveItsLayerOut()
    {
        var w = NewWorld();
        var wall = Box(w, "wall", new Vector3(2f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        var mover = Add<CharacterMover>(w, "mover", Vector3.Zero, m => m.Radius = 0.4f);
        mover.GameObject.Layer = 4;
        w.Tick(Dt);
        mover.Move(new Vector3(4f, 0f, 0f));
        // The wall's near face is at 2 - 0.25 = 1.75, so a blocked mover cannot have its centre
        // reach 2.
        Assert.True(mover.Transform.Position.X < 2f);

        mover.Transform.Position = Vector3.Zero;
        // Clears bit 4 and keeps the rest, so the wall leaves out just the mover's layer. The
        // mover's own mask is untouched, and the full 4 units of the move now go through.
        wall.ContactLayers = ~(1 << 4);
        w.Tick(Dt);
        mover.Move(new Vector3(4f, 0f, 0f));
        Assert.Equal(4f, mover.Transform.Position.X, 3);
    }
}
