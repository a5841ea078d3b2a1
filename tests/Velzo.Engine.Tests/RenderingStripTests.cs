/*
 * Checks the geometry that line and trail renderers produce, without a window. MakeCamera places a
 * main camera that looks at the origin. The line tests set points on a LineRenderer and read its
 * vertex counts or the strip in the camera's draw list. The trail test moves an object between
 * ticks and counts the points that are laid and aged out.
 */
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Tests;

public class RenderingStripTests
{
    private static Camera MakeCamera(World w, Vector3 position)
    {
        var o = w.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = position;
        // Must follow the position, because the look direction is worked out from where the object
        // stands.
        o.Transform.LookAt(Vector3.Zero);
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void LineStripFacesTheCameraWithItsWidthsAndColours()
    {
        var w = new World();
        var cam = MakeCamera(w, new Vector3(0f, 10f, -10f));
        var line = w.CreateObject("Laser").AddComponent<LineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(0, new Vector3(-2f, 0f, 0f));
        line.SetPosition(1, Vector3.Zero);
        line.SetPosition(2, new Vector3(2f, 0f, 0f));
        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        w.Tick(1f / 60f);

        var list = RenderWorld.Of(w).GetDrawList(cam);
        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(DrawItemKind.Strip, item.Kind);
        // Strips share one vertex buffer in the draw list, and the item's start and count mark out
        // its part.
        var v = list.StripVertices.Slice(item.StripStart, item.StripCount);
        // Each point gives two vertices, one for each edge of the strip, so 3 points give 6.
        Assert.Equal(6, v.Length);
        var eye = cam.Transform.Position;
        for (int k = 0; k < 3; k++)
        {
            // Vertices 2k and 2k + 1 are the two edges at point k. The vector between them must be
            // at right angles to the view direction, giving a dot product near zero, or the strip
            // would look thinner than its width.
            var across = v[(2 * k) + 1].Position - v[2 * k].Position;
            var centre = (v[(2 * k) + 1].Position + v[2 * k].Position) * 0.5f;
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(across), Vector3.Normalize(eye - centre))) < 1e-4f, "strip edge-on to the camera");
            // The line runs along X, so a strip laid straight across it has no X part.
            Assert.True(MathF.Abs(across.X) < 1e-4f, "strip not across the line");
        }

        Assert.Equal(0.2f, (v[1].Position - v[0].Position).Length(), 4);
        Assert.Equal(0.6f, (v[5].Position - v[4].Position).Length(), 4);
        Assert.Equal(Color.Red, v[0].Color);
        Assert.Equal(Color.Blue, v[5].Color);
    }

    [Fact]
    public void LocalSpaceLinesFollowTheirObjectAndLoopsClose()
    {
        var w = new World();
        MakeCamera(w, new Vector3(0f, 10f, -10f));
        var line = w.CreateObject("Chain").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0f, 0f, 5f);
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        // Local (1, 0, 0) plus the object's position (0, 0, 5).
        Assert.Equal(new Vector3(1f, 0f, 5f), line.GetWorldPoint(1));
        Assert.Equal(6, line.StripVertexCount);
        line.Loop = true;
        // Closing the loop repeats the first point at the end: 4 points, 8 vertices.
        Assert.Equal(8, line.StripVertexCount);

        // An index past the end is ignored without throwing, and reading it back gives zero.
        line.SetPosition(5, Vector3.One);
        Assert.Equal(Vector3.Zero, line.GetPosition(5));
        line.PositionCount = 1;
        // One point makes no segment, so no vertices are produced.
        Assert.Equal(0, line.StripVertexCount);
    }

    [Fact]
    public void TrailLaysPointsAsItMovesAndForgetsThemAfterItsTime()
    {
        var w = new World();
        MakeCamera(w, new Vector3(0f, 10f, -10f));
        var o = w.CreateObject("Bullet");
        var trail = o.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        // Each step of 0.5 is over the minimum distance, so each tick lays a point. After ten
        // ticks the oldest is 0.45 s old, still within the 0.5 s lifetime.
        for (int i = 0; i < 10; i++)
        {
            o.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
            w.Tick(0.05f);
        }

        Assert.Equal(10, trail.PointCount);
        // Index 0 is the newest point: 9 * 0.5 = 4.5.
        Assert.Equal(new Vector3(4.5f, 0f, 0f), trail.GetWorldPoint(0));

        // Standing still lays nothing; old points age out.
        w.Run(6, 0.05f);
        // After 0.3 s more, the newest five points have ages of 0.3 to 0.5 s. The range leaves
        // room for rounding at the limit.
        Assert.InRange(trail.PointCount, 1, 5);
        w.Run(10, 0.05f);
        Assert.Equal(0, trail.StripVertexCount);

        // With emitting off even a jump of 4.5 units must lay nothing.
        trail.Emitting = false;
        o.Transform.Position = new Vector3(9f, 0f, 0f);
        w.Run(12, 0.05f);
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        w.Tick(0.05f);
        o.Transform.Position = Vector3.Zero;
        w.Tick(0.05f);
        // One point from the tick at X 9 and one from the tick after the jump back to the origin.
        Assert.Equal(2, trail.PointCount);
        // Clear takes effect at once, without waiting for a tick.
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }
}
