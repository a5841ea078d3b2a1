/*
 * Checks effect components by their visible results: fan meshes, rebounding aim lines, random
 * children, camera shake, flying shots and vibration. The geometry tests build small scenes with
 * the Line and Wall helpers and compare points and distances worked out by hand. The pool tests
 * enable recycling, tick once and take effects from GameEffectPool, since being taken out or
 * enabled is what sets an effect off. A shot is then ticked until it stops flying, and the test
 * looks at how long that took and whether the object went back.
 */
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Presentation;

public sealed class EffectComponentTests
{
    /// <summary>
    /// A fan of n segments has n + 1 steps, so 3 segments give 2 × 4 = 8 vertices and 3 × 6 = 18
    /// indices. The UV checked belongs to the first vertex of the last step and is the same for
    /// both fans.
    /// </summary>
    [Theory]
    [InlineData(6f, 3f, 360f, 60, 122, 360)]
    [InlineData(6f, 3f, 90f, 3, 8, 18)]
    public void TheFanMeshHasTwoVerticesPerStepAndSixIndicesPerSegment(float radius, float inner, float angle, int segments, int vertices, int indices)
    {
        var mesh = FanRender.CreateMesh(radius, inner, angle, segments);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.TriangleIndexCount);
        Assert.Equal(new Vector2(1f, 0.5f), mesh.UV[^2]);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(120f)]
    [InlineData(360f)]
    public void AFanIsTurnedSoItsSectorIsCentredOnForward(float angle)
    {
        var w = AssetWorld.Make();
        var root = w.CreateObject("Ring");
        var child = w.CreateObject("Render", root.Transform);
        var fan = root.AddComponent<FanRender>();
        root.AddComponent<Renderer>();
        fan.Render = child.GetComponent<Renderer>() ?? child.AddComponent<Renderer>();
        fan.angleDegree = angle;
        fan.Segments = 4;
        w.Tick(0f);

        var mesh = root.GetComponent<Renderer>()!.Mesh!;
        // Four segments make five steps of two vertices, so index 4 opens the third step, the
        // middle of the sector. Once turned by the child's rotation it must lie straight ahead on
        // +Z, at the outer radius of 6.
        var middle = mesh.Vertices[4];
        var turned = Vector3.Transform(middle, child.Transform.LocalRotation);
        Assert.Equal(0f, turned.X, 3);
        Assert.Equal(6f, turned.Z, 3);
    }

    [Fact]
    public void TheFanLiesFlatWhateverItsParentDoes()
    {
        var w = AssetWorld.Make();
        var parent = w.CreateObject("Weapon");
        parent.Transform.Rotation = MathEx.Euler(30f, 45f, 20f);
        var ring = w.CreateObject("Ring", parent.Transform);
        ring.AddComponent<FanRender>();
        w.Tick(0.016f);

        // A rotated up vector with Y = 1 has no tilt left, while a turn about the vertical stays
        // allowed.
        var up = Vector3.Transform(Vector3.UnitY, ring.Transform.Rotation);
        Assert.Equal(1f, up.Y, 3);
    }

    [Fact]
    public void WithoutReboundsTheLineEndsAtTheWallOrAfterMaxDistance()
    {
        var w = AssetWorld.Make();
        var line = Line(w, rebounds: 0);
        line.ResetEffect(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(2, line.LinePositions.Count);
        Assert.Equal(new Vector3(0f, 0f, 50f), line.LinePositions[1]);

        // The wall is 1 deep, so its near face is at 20 - 0.5 = 19.5. It stays in the world for
        // the next step, where the nearer wall must win.
        Wall(w, new Vector3(0f, 0f, 20f), new Vector3(40f, 4f, 1f));
        line.ResetEffect(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(2, line.Line!.PositionCount);
        Assert.Equal(19.5f, line.LinePositions[1].Z, 2);

        // A wall nearer than the shortest leg leaves only the start: no line.
        Wall(w, new Vector3(0f, 0f, 3f), new Vector3(40f, 4f, 1f));
        line.ResetEffect(Vector3.Zero, Vector3.UnitZ);
        Assert.Single(line.LinePositions);
        Assert.Equal(0, line.Line.PositionCount);
    }

    /// <summary>
    /// Two rebounds allow three legs, which with the start makes four points. Three are accepted
    /// too, because the distance may be used up before the last leg.
    /// </summary>
    [Fact]
    public void TwoWallsGiveAtMostFourPointsWhoseLegsStayWithinMaxDistance()
    {
        var w = AssetWorld.Make();
        Wall(w, new Vector3(10f, 0f, 0f), new Vector3(1f, 4f, 200f));
        Wall(w, new Vector3(-10f, 0f, 0f), new Vector3(1f, 4f, 200f));
        var line = Line(w, rebounds: 2);

        line.ResetEffect(Vector3.Zero, Vector3.Normalize(new Vector3(1f, 0f, 1f)));

        var points = line.LinePositions;
        Assert.InRange(points.Count, 3, 4);
        float total = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            total += Vector3.Distance(points[i - 1], points[i]);
            // The walls are upright and the shot is level, so a bounce must not lift the line off
            // the ground plane.
            Assert.Equal(0f, points[i].Y);
        }

        Assert.True(total <= line.MaxDistance + 1e-3f, "legs " + total);

        // The second leg heads back: it bounced instead of sticking to the wall it started on.
        Assert.True(points[2].X < points[1].X);
    }

    /// <summary>
    /// A rebound starts its next leg at the wall it has just hit, so a cast that reported that wall
    /// would end the leg at once. From x = 0.5 the box overlaps the wall and misses it in both
    /// directions.
    /// </summary>
    [Fact]
    public void ABoxCastDoesNotReportAColliderTheBoxStartsInside()
    {
        var w = AssetWorld.Make();
        Wall(w, new Vector3(0f, 0f, 0f), new Vector3(1f, 4f, 40f));
        var physics = PhysicsWorld.Of(w);

        Assert.False(physics.BoxCast(new Vector3(0.5f, 0f, 0f), Vector3.One, Quaternion.Identity, Vector3.UnitX, out _, 20f));
        Assert.False(physics.BoxCast(new Vector3(0.5f, 0f, 0f), Vector3.One, Quaternion.Identity, -Vector3.UnitX, out _, 20f));
        Assert.True(physics.BoxCast(new Vector3(-5f, 0f, 0f), Vector3.One, Quaternion.Identity, Vector3.UnitX, out var hit, 20f));
        // Vector3.One is the box's half size here: from -5 its front is at -4, and the wall's face
        // at -0.5 is 3.5 away.
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    /// <summary>
    /// A count of zero, or one not below the number of children, leaves all of them shown.
    /// Otherwise exactly that many stay active; which ones is random, so only the number is
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 3, 3)]
    [InlineData(0, 3, 3)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 4, 2)]
    public void ChildRandomShowShowsExactlyItsCountOrChangesNothing(int count, int children, int shown)
    {
        var w = AssetWorld.Make();
        var root = w.CreateObject("Rocks");
        for (int i = 0; i < children; i++)
        {
            w.CreateObject("Rock" + i, root.Transform);
        }

        root.AddComponent<ChildRandomShow>().ShowCount = count;
        w.Tick(0f);

        int active = 0;
        for (int i = 0; i < children; i++)
        {
            active += root.Transform.GetChild(i).GameObject.ActiveSelf ? 1 : 0;
        }

        Assert.Equal(shown, active);
    }

    /// <summary>
    /// A zero velocity means that the impulse source's own default is used, here 0.3 downwards. The
    /// offset is read without another tick, before the shake has had time to change.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, -0.3f, 0f)]
    public void TheShakeSendsItsVelocityOrTheSourceDefault(float x, float y, float z, float ex, float ey, float ez)
    {
        var w = AssetWorld.Make();
        var fx = w.CreateObject("Boom");
        fx.AddComponent<ImpulseSource>();
        var shake = fx.AddComponent<CVMShakeEffect>();
        shake.velocity = new Vector3(x, y, z);
        w.Tick(0.016f);

        GameEffectPool.EnableEffect(fx, true);

        var offset = RenderWorld.Of(w).Rig.ShakeOffset(w.Time.TimeAsDouble);
        Assert.Equal(ex, offset.X, 3);
        Assert.Equal(ey, offset.Y, 3);
        Assert.Equal(ez, offset.Z, 3);
    }

    /// <summary>
    /// The target is 10 units away, since 6 and 8 are the sides of a right triangle. Shots that end
    /// by returning to the pool let the next one reuse the object, so after 200 shots one is parked
    /// and just one controller exists.
    /// </summary>
    [Fact]
    public void EjectorShotsArriveInAboutFiftyFramesAndGoBackToTheEffectPool()
    {
        var w = AssetWorld.Make();
        GameEffectPool.I.EnableRecyle();
        w.Tick(0f);
        var from = w.CreateObject("From");
        var to = w.CreateObject("To");
        to.Transform.Position = new Vector3(6f, 0f, 8f);
        var frames = new List<int>();
        for (int shot = 0; shot < 200; shot++)
        {
            var fx = GameEffectPool.I.GetEffectObject(EjectorName)!;
            var flier = fx.GetComponent<EffectController>()!;
            flier.Shoot(from.Transform, to.Transform);
            int n = 0;
            // The cap ends the loop if a shot never lands; 200 then fails the range check below
            // instead of hanging the test.
            while (flier.IsFlying && n < 200)
            {
                w.Tick(1f / 60f);
                n++;
            }

            frames.Add(n);
            Assert.Equal(1, GameEffectPool.I.ParkedCount(EjectorName));
        }

        Assert.All(frames, n => Assert.InRange(n, 45, 51));
        Assert.Single(w.FindObjectsOfType<EffectController>(true));
    }

    /// <summary>
    /// At 20 units the target is out of reach, and the flight ends by time after about 60 frames,
    /// one second. The effect then sits at the pool's removal position, not at the target.
    /// </summary>
    [Fact]
    public void AnEjectorShotTooFarGoesBackWhenItsTimeRunsOut()
    {
        var w = AssetWorld.Make();
        GameEffectPool.I.EnableRecyle();
        w.Tick(0f);
        var from = w.CreateObject("From");
        var to = w.CreateObject("To");
        to.Transform.Position = new Vector3(0f, 0f, 20f);
        var fx = GameEffectPool.I.GetEffectObject(EjectorName)!;
        var flier = fx.GetComponent<EffectController>()!;
        w.Tick(1f / 60f);
        flier.Shoot(from.Transform, to.Transform);
        int n = 0;
        while (flier.IsFlying && n < 200)
        {
            w.Tick(1f / 60f);
            n++;
        }

        Assert.InRange(n, 59, 62);
        Assert.Equal(GamePool.RemovePos, fx.Transform.Position);
    }

    [Fact]
    public void TheShippedHitEffectVibratesAndTheExplosionShakesWhenThePoolTakesThemOut()
    {
        var w = AssetWorld.Make();
        GameEffectPool.I.EnableRecyle();
        w.Tick(0f);
        var device = (RecordingVibrator)Vibration.Of(w);
        // Only the increase is compared, so requests made before this point do not matter.
        int before = device.Requests.Count;

        Assert.NotNull(GameEffectPool.I.GetEffectObject(AssetWorld.HitFx));
        Assert.Equal(before + 1, device.Requests.Count);
        Assert.Equal(new long[] { 0, 40 }, device.Requests[^1].Timings);

        Assert.NotNull(GameEffectPool.I.GetEffectObject("Effects/FX_Explosion"));
        // No tick runs between taking the effect out and reading the offset, so the shake must be
        // sent within GetEffectObject itself.
        Assert.Equal(-0.5f, RenderWorld.Of(w).Rig.ShakeOffset(w.Time.TimeAsDouble).Y, 3);
    }

    private const string EjectorName = "Effects/FX_Ejector";

    /// <summary>
    /// The zero tick lets the components start before a test calls ResetEffect, without passing any
    /// time.
    /// </summary>
    private static LineReboundEffect Line(World w, int rebounds)
    {
        var obj = w.CreateObject("AimLine");
        obj.AddComponent<LineRenderer>();
        var line = obj.AddComponent<LineReboundEffect>();
        line.MaxReboundCount = rebounds;
        w.Tick(0f);
        return line;
    }

    /// <summary>
    /// The size is the full extent, centred on the given point. The tick comes before any cast, so
    /// that the world has processed the new collider.
    /// </summary>
    private static void Wall(World w, Vector3 at, Vector3 size)
    {
        var wall = w.CreateObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        w.Tick(0f);
    }
}
