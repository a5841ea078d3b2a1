/*
 * Fills a World with a fixed showcase scene and supplies the small components that animate it.
 * DemoScene.Build sets fog, ambient light and post effects, then creates the camera, light,
 * materials and objects; it only adds to the world it is given. After that the scene runs by
 * itself: Spin, Orbit, FanSweep and FrameLabel do their work in OnUpdate, taking time from their
 * World. Positions and colours that are also of interest outside are public fields, and Build uses
 * the same fields, so both stay in agreement.
 */
using Velzo.Engine.Rendering;

namespace Velzo.Desktop.Demo;

/// <summary>
/// A scene that shows what the renderer does: primitives under the tilted top-down camera, a shared
/// material with a property-block override, fog, lines, a trail, a runtime mesh, bloom and vignette.
/// The probe points are where the window tests look.
/// </summary>
public static class DemoScene
{
    public const string Key = "demo";

    /// <summary>The same scene with the vignette off.</summary>
    public const string PlainKey = "demo-novignette";

    /// <summary>
    /// Build places the objects at these points, so changing one moves the object and the probe
    /// together. For the sphere and the cubes, y is half the scale Build gives them, 0.75 for 1.5
    /// and 1.5 for the far cube's 3.
    /// </summary>
    public static readonly Vector3 SpherePosition = new(0f, 0.75f, 2f);
    public static readonly Vector3 RedBoxPosition = new(3f, 0.75f, 2f);
    public static readonly Vector3 GreenCubePosition = new(-3f, 0.75f, 6f);
    public static readonly Vector3 SharedCubePosition = new(3f, 0.75f, 6f);
    public static readonly Vector3 FarCubePosition = new(0f, 1.5f, 23f);
    public static readonly Vector3 NearCubePosition = new(0f, 0.75f, 6f);
    public static readonly Vector3 LineMidPosition = new(0f, 0.3f, -1.5f);

    public static readonly Color SharedColor = new(0.85f, 0.85f, 0.9f);
    /// <summary>
    /// Serves as both the fog colour and the camera background, so distant objects fade into the
    /// backdrop without a visible edge.
    /// </summary>
    public static readonly Color FogColor = new(0.55f, 0.62f, 0.75f);
    public static readonly Color LineColor = new(1f, 0.9f, 0.1f);

    public static void Build(World world, bool vignette = true)
    {
        var rw = RenderWorld.Of(world);
        var s = rw.Settings;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = FogColor;
        // Linear fog grows evenly between these two distances. The near cube is about 20.7 units
        // from the camera and the far cube about 34.7, which by straight distance gives roughly
        // 24% and 74% fog, so the two cubes look different despite sharing a material.
        s.FogStartDistance = 14f;
        s.FogEndDistance = 42f;
        s.AmbientSkyColor = new Color(0.5f, 0.52f, 0.58f);
        s.AmbientEquatorColor = new Color(0.38f, 0.38f, 0.4f);
        s.AmbientGroundColor = new Color(0.22f, 0.2f, 0.2f);
        rw.Post.Bloom.Active = true;
        rw.Post.Bloom.Threshold = 0.85f;
        rw.Post.Bloom.Intensity = 0.9f;
        // The only setting that the parameter changes; everything else in the scene is the same
        // with or without the vignette.
        rw.Post.Vignette.Active = vignette;
        rw.Post.Vignette.Intensity = 0.4f;
        rw.Post.Vignette.Smoothness = 0.45f;

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = FogColor;
        // The position comes before LookAt, which needs it to work out the direction. The target
        // lies 16 units ahead and 15 below, a downward tilt of about 43 degrees.
        camObj.Transform.Position = new Vector3(0f, 15f, -9f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 7f));

        var sun = world.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(55f, -35f, 0f);
        sun.Color = new Color(1f, 0.96f, 0.9f);
        sun.Intensity = 0.9f;

        var ground = Lit("demo/ground", new Color(0.42f, 0.47f, 0.42f));
        var white = Lit("demo/white", Color.White);
        var red = Lit("demo/red", new Color(0.9f, 0.12f, 0.1f));
        var shared = Lit("demo/shared", SharedColor);
        var steel = Lit("demo/steel", new Color(0.45f, 0.5f, 0.6f));
        var glow = new Material("demo/glow", MaterialKind.Unlit) { Color = new Color(1f, 0.8f, 0.3f), Emission = new Color(0.8f, 0.5f, 0.1f) };
        var glass = new Material("demo/glass", MaterialKind.Transparent) { Color = new Color(0.3f, 0.6f, 1f, 0.45f) };
        // No colour is given here; the laser line and the ball's trail both use this material and
        // set their own start and end colours.
        var laser = new Material("demo/laser", MaterialKind.Unlit);
        var fan = new Material("demo/fan", MaterialKind.Additive) { Color = new Color(1f, 0.45f, 0.1f, 1f) };
        // Registers each material under its own name, so names must be unique, and a material
        // added above has to be listed here as well to be found in the registry.
        foreach (var m in new[] { ground, white, red, shared, steel, glow, glass, laser, fan })
        {
            rw.Materials.Register(m.Name, m);
        }

        Shape(world, "Ground", PrimitiveShape.Plane, new Vector3(0f, 0f, 14f), new Vector3(4f, 1f, 5f), ground);
        Shape(world, "White Sphere", PrimitiveShape.Sphere, SpherePosition, new Vector3(1.5f), white);
        Shape(world, "Red Box", PrimitiveShape.Box, RedBoxPosition, new Vector3(1.5f), red);

        // Two cubes share one material; the block turns one green and leaves the material alone.
        var green = Shape(world, "Green Cube", PrimitiveShape.Box, GreenCubePosition, new Vector3(1.5f), shared);
        green.PropertyBlock.SetColor(ShaderProps.Color, new Color(0.1f, 0.85f, 0.2f));
        // These three cubes have no property block and show the material's own colour, so a change
        // to that colour would alter all of them at once.
        Shape(world, "Shared Cube", PrimitiveShape.Box, SharedCubePosition, new Vector3(1.5f), shared);
        Shape(world, "Near Cube", PrimitiveShape.Box, NearCubePosition, new Vector3(1.5f), shared);
        Shape(world, "Far Cube", PrimitiveShape.Box, FarCubePosition, new Vector3(3f), shared);

        Shape(world, "Capsule", PrimitiveShape.Capsule, new Vector3(-5f, 1f, 10f), Vector3.One, steel);
        Shape(world, "Cylinder", PrimitiveShape.Cylinder, new Vector3(5f, 1f, 10f), new Vector3(1f, 1f, 1f), steel);
        Shape(world, "Glow", PrimitiveShape.Sphere, new Vector3(-2.5f, 1f, 13f), new Vector3(1.2f), glow);
        Shape(world, "Glass", PrimitiveShape.Sphere, new Vector3(2.5f, 1.2f, 13f), new Vector3(2f), glass);

        // A composed robot: body, head and gun.
        var robot = world.CreateObject("Robot");
        robot.Transform.Position = new Vector3(0f, 0f, 10f);
        var body = robot.AddComponent<Renderer>();
        body.SharedMaterial = steel;
        // Part positions are offsets within the robot, so Spin turns the whole figure as one. The
        // body passes no material and falls back on the renderer's steel, while the head and gun
        // name their own. The gun's 90 degree turn about X lays the cylinder's Y axis along Z.
        body.AddPart(PrimitiveShape.Box, new Vector3(0f, 0.8f, 0f), new Vector3(1.2f, 1f, 0.8f));
        body.AddPart(PrimitiveShape.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(0.6f), white);
        body.AddPart(PrimitiveShape.Cylinder, new Vector3(0.8f, 0.9f, 0.5f), new Vector3(0.2f, 0.5f, 0.2f), red, MathEx.Euler(90f, 0f, 0f));
        robot.AddComponent<Spin>().DegreesPerSecond = 40f;

        var line = world.CreateObject("Laser").AddComponent<LineRenderer>();
        line.SharedMaterial = laser;
        line.StartWidth = 0.35f;
        line.EndWidth = 0.35f;
        line.StartColor = LineColor;
        line.EndColor = LineColor;
        // The middle point lies exactly halfway between the ends, so the line stays straight and
        // the probe position is on it.
        line.SetPositions(new[] { new Vector3(-4f, 0.3f, -1.5f), LineMidPosition, new Vector3(4f, 0.3f, -1.5f) });

        var ball = world.CreateObject("Trail Ball");
        // The sphere sits at the centre of its parent, which carries both the trail and the orbit,
        // so ball and trail move together.
        Shape(world, "Ball", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.4f), glow).Transform.SetParent(ball.Transform, false);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.SharedMaterial = laser;
        trail.Time = 0.6f;
        trail.StartWidth = 0.3f;
        // Width and alpha both reach zero at the tail, so the trail tapers and fades out instead
        // of ending in a hard edge.
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 0.6f, 0.2f);
        trail.EndColor = new Color(1f, 0.2f, 0.1f, 0f);
        var orbit = ball.AddComponent<Orbit>();
        orbit.Center = new Vector3(0f, 0.6f, 17f);
        orbit.Radius = 3f;

        var fanObj = world.CreateObject("Fan");
        fanObj.Transform.Position = new Vector3(-3.5f, 0.05f, 2f);
        var fanRenderer = fanObj.AddComponent<Renderer>();
        fanRenderer.SharedMaterial = fan;
        // Target has to be set before the component starts, because OnStart attaches the mesh once
        // and does not look at it again.
        fanObj.AddComponent<FanSweep>().Target = fanRenderer;

        world.CreateObject("Overlay").AddComponent<FrameLabel>();
    }

    private static Material Lit(string name, Color color) => new(name, MaterialKind.Lit) { Color = color };

    /// <summary>
    /// Returns the renderer so that a caller can go on to set a property block or reach the
    /// object's transform, as the green cube and the ball do.
    /// </summary>
    private static Renderer Shape(World world, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<Renderer>();
        r.SetPrimitive(shape);
        r.SharedMaterial = material;
        return r;
    }
}

/// <summary>Turns its object about +Y.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    /// <summary>
    /// Scaling by the frame's duration keeps the speed independent of the frame rate: 40 degrees
    /// per second over a 0.1 s frame turns 4 degrees.
    /// </summary>
    protected internal override void OnUpdate() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * World.Time.DeltaTime, 0f));
}

/// <summary>Moves its object round a circle.</summary>
public sealed class Orbit : Component
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 2f;

    public float Speed { get; set; } = 2f;

    /// <summary>
    /// The angle comes from the world's time rather than from adding up steps, so no error builds
    /// up and the position is overwritten each frame. Speed is in radians per second: at 2 a circle
    /// takes about 3.14 s, starting from Center plus Radius along X.
    /// </summary>
    protected internal override void OnUpdate()
    {
        float a = World.Time.Time * Speed;
        Transform.Position = Center + new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
    }
}

/// <summary>A sweeping sector of a runtime mesh, rebuilt in place every frame (same vertex count).</summary>
public sealed class FanSweep : Component
{
    private const int Segments = 24;
    /// <summary>
    /// Vertex 0 is the hub and the rest are rim points. 24 triangles side by side need 25 rim
    /// points, hence 26 vertices and 72 indices.
    /// </summary>
    private readonly Vector3[] _vertices = new Vector3[Segments + 2];
    private readonly Color[] _colors = new Color[Segments + 2];
    private readonly int[] _triangles = new int[Segments * 3];
    private readonly Mesh _mesh = new("Fan");

    public Renderer? Target { get; set; }

    public float Radius { get; set; } = 2.2f;

    public float Angle { get; set; } = 70f;

    protected internal override void OnStart()
    {
        // Triangle i joins the hub to rim points i + 1 and i + 2, so neighbours share an edge. The
        // last one, i = 23, uses 24 and 25, the end of the vertex array.
        for (int i = 0; i < Segments; i++)
        {
            _triangles[3 * i] = 0;
            _triangles[(3 * i) + 1] = i + 1;
            _triangles[(3 * i) + 2] = i + 2;
        }

        // The hub is opaque and the rim has an alpha of 0.2, so the fan fades outwards.
        _colors[0] = Color.White;
        for (int i = 1; i < _colors.Length; i++)
        {
            _colors[i] = new Color(1f, 1f, 1f, 0.2f);
        }

        // Vertices go in before the triangles that index them. Triangles and colours are set only
        // here, since later frames move the points without changing their number or order.
        Rebuild();
        _mesh.SetTriangles(_triangles);
        _mesh.SetColors(_colors);
        Target?.SetMesh(_mesh);
    }

    protected internal override void OnUpdate() => Rebuild();

    private void Rebuild()
    {
        // The sector's centre turns 60 degrees per second, a full circle in 6 s, and half the
        // angle is taken off to find its leading edge. At time 1 with an angle of 70 it spans 25
        // to 95 degrees.
        float start = (World.Time.Time * 60f) - (Angle * 0.5f);
        _vertices[0] = Vector3.Zero;
        for (int i = 0; i <= Segments; i++)
        {
            // Angle is a float and is multiplied first, so the division keeps its fraction: step 1
            // adds 70 / 24, about 2.9 degrees. Zero degrees points along +Z because sine feeds X
            // and cosine feeds Z.
            float a = (start + (Angle * i / Segments)) * MathEx.Deg2Rad;
            _vertices[i + 1] = new Vector3(MathF.Sin(a) * Radius, 0f, MathF.Cos(a) * Radius);
        }

        // Normals and bounds are derived from the vertices, so they are recalculated after each
        // move; old bounds would describe where the fan used to be.
        _mesh.SetVertices(_vertices);
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
    }
}

/// <summary>The frame counter in the corner, through the label pass.</summary>
public sealed class FrameLabel : Component
{
    /// <summary>
    /// The label is submitted again on every update, and its text is fixed markup that holds no
    /// changing number.
    /// </summary>
    protected internal override void OnUpdate() =>
        RenderWorld.Of(World).Labels.Draw("<b>Velzo</b> <color=#ffd040>demo</color>", new Vector2(40f, 1880f), 44f, Color.White);
}
