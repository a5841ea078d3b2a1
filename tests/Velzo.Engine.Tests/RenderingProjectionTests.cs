/*
 * Checks the camera maths by sending the same world points along several routes and requiring them
 * to agree: WorldToScreenPoint, PlaceOnScreen, matrix steps written out by hand, and Raylib after
 * conversion through RaylibSpace. The way back from screen to world, the letterbox fit and the
 * mesh conversion are covered too. MakeCamera and RandomPoints supply the scene for most tests,
 * and the nested comparers let xUnit accept small float differences. Engine pixels count up from
 * the bottom left of a 1200 x 1920 surface, so several checks involve flipping y.
 */
using Raylib_cs;
using Velzo.Desktop;
using Velzo.Engine.Rendering;
using Camera = Velzo.Engine.Rendering.Camera;

namespace Velzo.Engine.Tests;

public class RenderingProjectionTests
{
    /// <summary>
    /// The camera is off-centre and tilted so that all axes mix and a swapped axis or sign cannot
    /// go unnoticed. The position must be set before LookAt, which derives the rotation from it.
    /// Both the field of view and the orthographic size are set, so one helper serves both modes.
    /// </summary>
    private static Camera MakeCamera(World w, bool orthographic)
    {
        var o = w.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 50f;
        cam.OrthographicSize = 9f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 300f;
        o.Transform.Position = new Vector3(2f, 15f, -9f);
        o.Transform.LookAt(new Vector3(0f, 0f, 7f));
        return cam;
    }

    /// <summary>Points spread in front of the tilted camera.</summary>
    private static Vector3[] RandomPoints(int count, int seed)
    {
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var rng = new Random(seed);
        var pts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            // x lies in -8 to 8, y in 0 to 4 and z in -2 to 22, around the point the camera looks
            // at.
            pts[i] = new Vector3((float)((rng.NextDouble() * 16) - 8), (float)(rng.NextDouble() * 4), (float)(rng.NextDouble() * 24) - 2f);
        }

        return pts;
    }

    [Fact]
    public void ObjectsToTheRightAndAboveLandRightAndHigherOnScreen()
    {
        var w = new World();
        var o = w.CreateObject("Cam");
        var cam = o.AddComponent<Camera>();
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        // A point on the view axis lands in the middle, 1200 / 2 and 1920 / 2. Z is not a pixel
        // but the distance in front of the camera, so it is negative for a point behind.
        Assert.Equal(600f, centre.X, 3);
        Assert.Equal(960f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f)).X > 600f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f)).Y > 960f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -10f)).Z < 0f);

        // Turned +90° about +Y, the camera looks along +X.
        o.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        Assert.Equal(new Vector3(600f, 960f, 5f), cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f)), new Vec3Tolerance(1e-3f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RaylibProjectsLikeTheEngineWithinHalfAPixel(bool orthographic)
    {
        var w = new World();
        var cam = MakeCamera(w, orthographic);
        var rl = RaylibSpace.Camera(cam);
        float worst = 0f;
        foreach (var p in RandomPoints(100, orthographic ? 2 : 1))
        {
            var engine = cam.WorldToScreenPoint(p);
            var raylib = Raylib.GetWorldToScreenEx(RaylibSpace.Point(p), rl, 1200, 1920);
            // Raylib's pixels start top-left, ours bottom-left.
            var flipped = new Vector2(raylib.X, 1920f - raylib.Y);
            // Keeps the largest gap over all points, so the failure message tells how far apart
            // the two are.
            worst = MathF.Max(worst, Vector2.Distance(new Vector2(engine.X, engine.Y), flipped));
        }

        Assert.True(worst <= 0.5f, $"worst disagreement {worst} px");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HpBarNdcPathMatchesWorldToScreenPoint(bool orthographic)
    {
        var w = new World();
        var cam = MakeCamera(w, orthographic);
        w.Tick(1f / 60f);
        var m = cam.WorldToClip;
        var rect = cam.PixelRect;
        foreach (var p in RandomPoints(100, 3))
        {
            // The HUD's arithmetic, written out: p' = M·p with the divide, then into the pixel rect.
            var clip = Vector4.Transform(new Vector4(p, 1f), cam.WorldToCameraMatrix * cam.ProjectionMatrix);
            var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            // Moves -1..1 to 0..2 and halves it: with a width of 1200, ndc.X = 0 gives 600 past
            // the rect's left edge and 1 gives its right edge.
            var manual = new Vector2(rect.X + ((ndc.X + 1f) * rect.Width * 0.5f), rect.Y + ((ndc.Y + 1f) * rect.Height * 0.5f));
            var placed = CameraMath.PlaceOnScreen(p, m, rect);
            var screen = cam.WorldToScreenPoint(p);
            Assert.True(Vector2.Distance(manual, new Vector2(screen.X, screen.Y)) < 1e-3f, $"manual {manual} vs {screen}");
            // PlaceOnScreen must match the manual result exactly, while WorldToScreenPoint above
            // gets a small tolerance. PlaceOnScreen also gives Z as 0, not as a distance.
            Assert.Equal(manual, new Vector2(placed.X, placed.Y));
            Assert.Equal(0f, placed.Z);
        }
    }

    /// <summary>
    /// Depth after the divide runs from -1 at the near plane to 1 at the far plane, not from 0 to
    /// 1. Both points lie on the view axis, at the distances of the two clip planes.
    /// </summary>
    [Fact]
    public void ClipSpaceIsOpenGlStyle()
    {
        var w = new World();
        var cam = MakeCamera(w, false);
        var t = cam.Transform;
        var near = CameraMath.WorldToNdc(t.Position + (t.Forward * cam.NearClipPlane), cam.WorldToClip);
        var far = CameraMath.WorldToNdc(t.Position + (t.Forward * cam.FarClipPlane), cam.WorldToClip);
        Assert.Equal(-1f, near.Z, 3);
        Assert.Equal(1f, far.Z, 3);

        // Camera space looks down -Z.
        var inFront = Vector3.Transform(t.Position + t.Forward, cam.WorldToCameraMatrix);
        Assert.Equal(-1f, inFront.Z, 4);
    }

    [Fact]
    public void JobPlacementGivesTheMainThreadResultsExactly()
    {
        var w = new World();
        var cam = MakeCamera(w, false);
        var pts = RandomPoints(500, 4);
        var valid = new bool[pts.Length];
        var results = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            // Indices 0, 7, 14 and so on are marked invalid, and each result starts at -1. Slots
            // that still hold -1 afterwards prove that the parallel run skips invalid points, and
            // the exact comparison per index proves that each result lands in its own slot.
            valid[i] = i % 7 != 0;
            results[i] = new Vector3(-1f);
        }

        var m = cam.WorldToClip;
        var rect = cam.PixelRect;
        CameraMath.PlaceOnScreenParallel(pts, valid, results, pts.Length, m, rect);
        for (int i = 0; i < pts.Length; i++)
        {
            Assert.Equal(valid[i] ? CameraMath.PlaceOnScreen(pts[i], m, rect) : new Vector3(-1f), results[i]);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenRaysAndViewportPointsRoundTrip(bool orthographic)
    {
        var w = new World();
        var cam = MakeCamera(w, orthographic);
        foreach (var p in RandomPoints(20, 5))
        {
            var s = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(s);
            var toP = p - ray.Origin;
            var along = Vector3.Dot(toP, ray.Direction);
            // Removes the part of toP that runs along the ray; the length left over is the
            // distance from the point to the ray. This holds only if Direction has unit length.
            Assert.True((toP - (ray.Direction * along)).Length() < 1e-3f, "the ray misses the point");
            // s still carries the depth in Z, which picks the one point along the ray that belongs
            // to that pixel.
            Assert.Equal(p, cam.ScreenToWorldPoint(s), new Vec3Tolerance(1e-3f));
            Assert.Equal(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)), new Vec3Tolerance(1e-3f));
        }
    }

    /// <summary>
    /// The smaller of the two ratios wins. A 1200 x 960 window gives min(1, 0.5) = 0.5, so the
    /// design is 600 wide and (1200 - 600) / 2 = 300 is left on each side. For 600 x 1200 it is
    /// min(0.5, 0.625) = 0.5, with (1200 - 960) / 2 = 120 above and below.
    /// </summary>
    [Theory]
    [InlineData(600, 960, 0.5f, 0f, 0f)]
    [InlineData(1200, 960, 0.5f, 300f, 0f)]
    [InlineData(600, 1200, 0.5f, 0f, 120f)]
    [InlineData(1200, 1920, 1f, 0f, 0f)]
    public void LetterboxFitsTheDesignAndCentresIt(int w, int h, float scale, float offX, float offY)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offX, box.OffsetX);
        Assert.Equal(offY, box.OffsetY);
        // The design's origin is bottom left and the window's is top left, so design zero lands on
        // the lower edge of the box.
        Assert.Equal(new Vector2(offX, offY + box.Height), box.DesignToWindow(Vector2.Zero));
        var design = new Vector2(300f, 1500f);
        Assert.Equal(design, box.WindowToDesign(box.DesignToWindow(design)), new Vec2Tolerance(1e-3f));
    }

    [Fact]
    public void MeshConversionMirrorsZAndKeepsFrontFacesFront()
    {
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            var mesh = Primitives.Get(shape);
            int vc = mesh.VertexCount;
            // The caller owns the buffers and must size them: three floats per vertex for
            // positions and normals, two for uv, and one 16-bit entry per triangle index.
            var v = new float[vc * 3];
            var n = new float[vc * 3];
            var uv = new float[vc * 2];
            var idx = new ushort[mesh.TriangleIndexCount];
            RaylibSpace.Write(mesh, v, n, uv, Span<byte>.Empty, idx);
            Vector3 At(float[] a, int i) => new(a[3 * i], a[(3 * i) + 1], a[(3 * i) + 2]);
            Assert.Equal(RaylibSpace.Point(mesh.Vertices[0]), At(v, 0));
            // Mirroring z alone would turn each triangle inside out, so the written indices must
            // also reverse the winding for this cross product to agree with the mirrored normal.
            for (int i = 0; i < idx.Length; i += 3)
            {
                // Raylib's front faces wind counter-clockwise in its right-handed space: the same cross product.
                var face = Vector3.Cross(At(v, idx[i + 1]) - At(v, idx[i]), At(v, idx[i + 2]) - At(v, idx[i]));
                if (face.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                Assert.True(Vector3.Dot(face, At(n, idx[i])) > 0f, $"{shape} triangle {i / 3} faces inward");
            }
        }
    }

    private sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;

        /// <summary>
        /// Closeness within eps is not transitive, so no useful hash can match it. A constant keeps
        /// equal values from ever having different hashes and leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    private sealed class Vec2Tolerance(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;

        public int GetHashCode(Vector2 obj) => 0;
    }
}
