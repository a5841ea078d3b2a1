/*
 * Drives the camera rig in a headless world and checks where the camera ends up. Setup builds a
 * world with a main camera and its brain, and Vcam adds virtual cameras that follow and look at
 * one target. The tests then advance the world in steps of Dt and read the brain's transform, or
 * the rig and post state that RenderWorld holds for that world. Expected frame counts rest on Dt
 * being a sixtieth of a second, so changing it shifts the timing checks.
 */
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Tests;

public class RenderingRigTests
{
    private const float Dt = 1f / 60f;

    private static (World World, CameraBrain Brain, Camera Camera) Setup()
    {
        var w = new World();
        var o = w.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        var brain = o.AddComponent<CameraBrain>();
        // Half a second is 30 frames at Dt, so 15 frames land inside a blend and 45 lie past its
        // end.
        brain.DefaultBlend = 0.5f;
        return (w, brain, cam);
    }

    private static VirtualCamera Vcam(World w, string name, Transform follow, Vector3 offset, int priority)
    {
        var v = w.CreateObject(name).AddComponent<VirtualCamera>();
        v.Follow = follow;
        v.LookAt = follow;
        v.FollowOffset = offset;
        v.Priority = priority;
        return v;
    }

    [Fact]
    public void HighestPriorityWinsAndASwitchBlends()
    {
        var (w, brain, _) = Setup();
        var player = w.CreateObject("Player").Transform;
        var far = Vcam(w, "Far", player, new Vector3(0f, 20f, -10f), 10);
        w.Tick(Dt);
        Assert.Same(far, brain.ActiveVirtualCamera);
        // The first camera takes over without a blend: one tick puts the brain exactly at the
        // offset.
        Assert.Equal(new Vector3(0f, 20f, -10f), brain.Transform.Position);

        var near = Vcam(w, "Near", player, new Vector3(0f, 5f, -5f), 20);
        w.Run(15, Dt);
        Assert.Same(near, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        var mid = brain.Transform.Position;
        // The blend runs from Y 20 to Y 5, so a value clear of both ends shows a position between
        // the two cameras.
        Assert.InRange(mid.Y, 5.5f, 19.5f);

        w.Run(30, Dt);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0f, 5f, -5f), brain.Transform.Position);
        // The player stands at the origin, so looking at it from the offset means facing along the
        // negated offset.
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(-near.FollowOffset), brain.Transform.Forward), 3);

        near.Enabled = false;
        w.Tick(Dt);
        Assert.Same(far, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void DampedFollowClosesMostOfTheGapWithinTheDampingTime()
    {
        var (w, brain, _) = Setup();
        var player = w.CreateObject("Player").Transform;
        var v = Vcam(w, "Follow", player, new Vector3(0f, 10f, -5f), 10);
        v.Damping = 0.5f;
        // This tick settles the camera on the player first, so the run below starts from a gap of
        // 10 units.
        w.Tick(Dt);
        player.Position = new Vector3(10f, 0f, 0f);
        w.Run(30, Dt);
        // After 30 frames, the damping time of 0.5 s, at least 98% of the gap is closed and the
        // camera has not overshot.
        Assert.InRange(brain.Transform.Position.X, 9.8f, 10f);
    }

    [Fact]
    public void TargetGroupFramesTheWeightedCentreAndTweensWeights()
    {
        var (w, _, _) = Setup();
        var group = w.CreateObject("Group").AddComponent<CameraTargetGroup>();
        var a = w.CreateObject("A").Transform;
        var b = w.CreateObject("B").Transform;
        b.Position = new Vector3(10f, 0f, 0f);
        Assert.True(group.AddMember(a, 3f, 1f));
        Assert.True(group.AddMember(b, 1f, 1f));
        // A member of weight zero still takes a place, which is why the fourth one is refused.
        Assert.True(group.AddMember(w.CreateObject("C").Transform, 0f, 1f));
        Assert.False(group.AddMember(w.CreateObject("D").Transform, 1f, 1f));
        // Weighted mean of X: (3 * 0 + 1 * 10) / 4 = 2.5.
        Assert.Equal(new Vector3(2.5f, 0f, 0f), group.Center);
        // B is the farthest member, 7.5 from the centre, and its own radius of 1 makes 8.5.
        Assert.Equal(8.5f, group.Radius, 4);

        var v = Vcam(w, "Group Cam", group.Transform, new Vector3(0f, 10f, -5f), 10);
        group.TweenWeight(1, 3f, 0.5f);
        w.Run(15, Dt);
        // A quarter of a second is half of the tween from 1 to 3, so the weight should be near 2.
        Assert.InRange(group.GetWeight(1), 1.5f, 2.5f);
        w.Run(30, Dt);
        Assert.Equal(3f, group.GetWeight(1));
        // With both weights at 3 the centre moves to (3 * 0 + 3 * 10) / 6 = 5.
        Assert.Equal(new Vector3(5f, 0f, 0f), group.Center);
        Assert.Equal(new Vector3(5f, 0f, 0f), RenderWorld.Of(w).Rig.LookAtTargetPosition);
        v.LookAt = null;
        // Without a look-at target the rig reports zero, and the change shows without another
        // tick.
        Assert.Equal(Vector3.Zero, RenderWorld.Of(w).Rig.LookAtTargetPosition);
    }

    [Fact]
    public void ImpulseShakesThenSettlesTheSameWayEveryRun()
    {
        // Each call builds its own world, so equal traces mean the shake depends on nothing
        // carried over from the previous run.
        Vector3[] Play()
        {
            var (w, brain, _) = Setup();
            var player = w.CreateObject("Player").Transform;
            Vcam(w, "Cam", player, new Vector3(0f, 10f, -5f), 10);
            var src = w.CreateObject("Gun").AddComponent<ImpulseSource>();
            w.Tick(Dt);
            src.Generate(new Vector3(0.5f, 0f, 0f));
            var trace = new Vector3[40];
            for (int i = 0; i < trace.Length; i++)
            {
                w.Tick(Dt);
                trace[i] = brain.Transform.Position;
            }

            return trace;
        }

        var first = Play();
        Assert.Equal(first, Play());
        Assert.True(first.Max(p => MathF.Abs(p.X)) > 0.3f);
        // 40 frames are about 0.67 s, by which time the shake must have died out completely, not
        // just faded.
        Assert.Equal(new Vector3(0f, 10f, -5f), first[^1]);
    }

    [Fact]
    public void NamedCameraEffectsTintTheScreenForTheirDuration()
    {
        var (w, _, _) = Setup();
        var rw = RenderWorld.Of(w);
        rw.Rig.PlayEffect("screenShield", 0.5f, new Color(0f, 0.5f, 1f, 0.3f));
        w.Tick(Dt);
        Assert.Equal("screenShield", rw.Rig.PlayingEffect);
        Assert.Equal(0.3f, rw.Post.ScreenTint.A, 4);
        // Together with the tick above this is 41 frames, about 0.68 s, past the effect's 0.5 s.
        w.Run(40, Dt);
        Assert.Null(rw.Rig.PlayingEffect);
        Assert.Equal(Color.Clear, rw.Post.ScreenTint);
        // Nothing is asserted after this call: it only has to return without throwing when no
        // colour is given.
        rw.Rig.PlayEffect("warp", 1f);
    }
}
