/*
 * Lays out a debug world in code to exercise navigation, particles and animation side by side.
 * Build creates the drawn boxes first, bakes a navigation surface from them, and then sends agents
 * across it, handing each one to NavDebugOverlay so that its path is drawn. The robot part runs by
 * itself: AttackLoop sets a trigger on the animator about once a second, and ArmTip reads the
 * resulting arm pose back from the object tree by name. After Build, the work happens in the
 * components' OnUpdate methods, where the overlay redraws lines from live agent state and rebuilds
 * its cell mesh when the bake version changes.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Input;
using Velzo.Engine.Navigation;
using Velzo.Engine.Particles;
using Velzo.Engine.Rendering;

namespace Velzo.Desktop.Demo;

/// <summary>
/// The simulation debug scene: agents walk from the left of a wall to the right of it, a looping particle
/// burst, and a robot whose animator swings its arm. Walkable cells and agent paths are drawn as a debug
/// overlay (key N toggles the cells). The constants are where the window test looks.
/// </summary>
public static class SimulationScene
{
    public const string Key = "sim";

    /// <summary>
    /// With WallSize this spans x -0.5 to 0.5 and z -4 to 8. The floor covers z -9 to 11, so agents
    /// can pass through a gap 5 wide at the low end or 3 wide at the high end. The routes start and
    /// end between z 0 and 7, so each straight line hits the wall and forces a detour.
    /// </summary>
    public static readonly Vector3 WallCentre = new(0f, 1f, 2f);
    public static readonly Vector3 WallSize = new(1f, 2f, 12f);
    public static readonly Vector3 BurstPosition = new(6f, 1.2f, -5f);
    public static readonly Vector3 RobotPosition = new(-6f, 0f, -5f);
    public static readonly Color AgentColor = new(0.15f, 0.55f, 1f);
    public static readonly Color WallColor = new(0.55f, 0.2f, 0.15f);
    public static readonly Color ArmColor = new(0.2f, 0.95f, 0.3f);
    public static readonly Color GroundColor = new(0.4f, 0.42f, 0.38f);

    /// <summary>Where each agent starts and where it is sent (the far side of the wall).</summary>
    public static readonly (Vector3 From, Vector3 To)[] Routes =
    {
        (new Vector3(-7f, 0f, 0f), new Vector3(7f, 0f, 1f)),
        (new Vector3(-7f, 0f, 2f), new Vector3(7f, 0f, 3f)),
        (new Vector3(-7f, 0f, 4f), new Vector3(7f, 0f, 5f)),
        (new Vector3(-6f, 0f, 6f), new Vector3(6f, 0f, 7f)),
    };

    public static void Build(World world)
    {
        var rw = RenderWorld.Of(world);
        rw.Settings.AmbientSkyColor = new Color(0.55f, 0.55f, 0.6f);
        rw.Settings.AmbientEquatorColor = new Color(0.4f, 0.4f, 0.42f);
        rw.Settings.AmbientGroundColor = new Color(0.25f, 0.25f, 0.25f);

        var camObj = world.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClipPlane = 200f;
        cam.BackgroundColor = new Color(0.2f, 0.22f, 0.26f);
        camObj.Transform.Position = new Vector3(0f, 24f, -13f);
        // LookAt aims from the current position, so the position has to be set first.
        camObj.Transform.LookAt(new Vector3(0f, 0f, 1.5f));

        var sun = world.CreateObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(60f, -30f, 0f);
        sun.Intensity = 0.8f;

        var ground = Mat(rw, "sim/ground", MaterialKind.Lit, GroundColor);
        var wall = Mat(rw, "sim/wall", MaterialKind.Lit, WallColor);
        var agent = Mat(rw, "sim/agent", MaterialKind.Unlit, AgentColor);
        var steel = Mat(rw, "sim/steel", MaterialKind.Lit, new Color(0.5f, 0.52f, 0.6f));
        var arm = Mat(rw, "sim/arm", MaterialKind.Unlit, ArmColor);
        var path = Mat(rw, "sim/path", MaterialKind.Unlit, Color.White);
        var cells = Mat(rw, "sim/cells", MaterialKind.Transparent, new Color(0.3f, 1f, 0.4f, 0.25f));

        // Floor and wall: drawn boxes that are also the bake's sources.
        Block(world, "Floor", new Vector3(0f, -0.5f, 1f), new Vector3(24f, 1f, 20f), ground);
        Block(world, "Wall", WallCentre, WallSize, wall);
        // The bake box has the floor's footprint, x -12 to 12 and z -9 to 11, and reaches 5 above
        // and below y 0. Both blocks must exist before BuildNavMesh, and the bake must come before
        // the agents ask for destinations.
        var surface = world.CreateObject("Bake Box").AddComponent<NavMeshSurface>();
        surface.Center = new Vector3(0f, 0f, 1f);
        surface.Size = new Vector3(24f, 10f, 20f);
        surface.BuildNavMesh();

        var overlay = world.CreateObject("Nav Overlay").AddComponent<NavDebugOverlay>();
        overlay.Surface = surface;
        overlay.CellMaterial = cells;
        foreach (var (from, to) in Routes)
        {
            var go = world.CreateObject("Agent");
            go.Transform.Position = from;
            var r = go.AddComponent<Renderer>();
            r.SharedMaterial = agent;
            r.AddPart(PrimitiveShape.Capsule, new Vector3(0f, 1f, 0f), new Vector3(0.9f, 1f, 0.9f));
            var a = go.AddComponent<NavMeshAgent>();
            a.Speed = 5f;
            a.Acceleration = 12f;
            a.StoppingDistance = 0.2f;
            a.SetDestination(to);
            overlay.Track(a, path);
        }

        // A burst that replays every second.
        var burst = new ParticleEffectSettings
        {
            Name = "DebugBurst",
            Duration = 1f,
            Loop = true,
            Lifetime = new Vector2(0.7f, 0.95f),
            Speed = new Vector2(1.5f, 3f),
            Size = new Vector2(0.35f, 0.5f),
            EmissionRate = 0f,
            Bursts = { new ParticleBurst(0f, 120) },
            Shape = EmitterShape.Sphere,
            Radius = 0.3f,
            MaxParticles = 160,
            Blend = ParticleBlend.Additive,
        };
        // The key list is emptied first so that only these two colours apply: warm yellow at
        // birth, red with zero alpha at the end of life.
        burst.ColorOverLife.Clear();
        burst.ColorOverLife.Add(new ColorKey(0f, new Vector4(1f, 0.85f, 0.3f, 1f)));
        burst.ColorOverLife.Add(new ColorKey(1f, new Vector4(1f, 0.3f, 0.05f, 0f)));
        // Lifetimes end by 0.95 s and the loop lasts 1 s, so the 120 particles of one burst are
        // gone before the next and stay below the limit of 160.
        ParticleEffect.Create(world, burst).Transform.Position = BurstPosition;

        // A robot whose arm the animator swings up on every attack.
        var robot = world.CreateObject("Robot");
        robot.Transform.Position = RobotPosition;
        var body = world.CreateObject("Body", robot.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var bodyR = body.AddComponent<Renderer>();
        bodyR.SharedMaterial = steel;
        bodyR.AddPart(PrimitiveShape.Box, Vector3.Zero, new Vector3(1.2f, 1.2f, 0.8f));
        var armObj = world.CreateObject("Arm", body.Transform);
        // The arm pivots just outside the body: its inner side is at 0.8 - 0.175 = 0.625, against
        // the body's half width of 0.6.
        armObj.Transform.LocalPosition = new Vector3(0.8f, 0.3f, 0f);
        var armR = armObj.AddComponent<Renderer>();
        armR.SharedMaterial = arm;
        // The box is centred at 1.1 with length 2.2, so it runs from 0 to 2.2 along z and swings
        // about its end instead of its middle.
        armR.AddPart(PrimitiveShape.Box, new Vector3(0f, 0f, 1.1f), new Vector3(0.35f, 0.35f, 2.2f));
        world.CreateObject("Muzzle", armObj.Transform).Transform.LocalPosition = new Vector3(0f, 0f, 2.2f);
        world.CreateObject("Flare", armObj.Transform).SetActive(false);
        var controller = AnimatorController.Load(Path.Combine(AppContext.BaseDirectory, "content", "animation", "robot.controller.json"));
        var animator = robot.AddComponent<Animator>();
        animator.Controller = controller;
        robot.AddComponent<AttackLoop>().Animator = animator;
    }

    /// <summary>The tip of the robot's arm, in the world, for probes.</summary>
    public static Vector3 ArmTip(World world)
    {
        // Looks the arm up by the object names given in Build, so renaming Robot, Body or Arm
        // makes this fall back to RobotPosition. The point lies 0.2 short of the arm's end; with
        // nothing rotated it is (-5.2, 1.3, -3).
        var arm = world.Find("Robot")?.Transform.Find("Body/Arm");
        return arm == null ? RobotPosition : arm.TransformPoint(new Vector3(0f, 0f, 2f));
    }

    private static Material Mat(RenderWorld rw, string name, MaterialKind kind, Color color)
    {
        var m = new Material(name, kind) { Color = color };
        rw.Materials.Register(name, m);
        return m;
    }

    private static void Block(World world, string name, Vector3 centre, Vector3 size, Material material)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = centre;
        // The size is applied as scale on the box primitive, so the drawn shape and the tagged
        // bake source share one transform.
        o.Transform.LocalScale = size;
        var r = o.AddComponent<Renderer>();
        r.SetPrimitive(PrimitiveShape.Box);
        r.SharedMaterial = material;
        o.AddComponent<NavMeshSourceTag>();
    }
}

/// <summary>Sets the attack trigger once a second.</summary>
public sealed class AttackLoop : Component
{
    /// <summary>
    /// World time of the next trigger: 0.1, then 1.1, 2.1 and so on.
    /// </summary>
    private float _next = 0.1f;

    public Animator? Animator { get; set; }

    protected internal override void OnUpdate()
    {
        if (Animator != null && World.Time.Time >= _next)
        {
            // Stepping from the planned time, not the current one, keeps the beat from drifting.
            // After a stall the missed beats fire on successive updates: at time 3.5 with 1.1 due,
            // three updates in a row set the trigger.
            _next += 1f;
            Animator.SetTrigger("Attack");
        }
    }
}

/// <summary>
/// Draws each tracked agent's path as a line, and the walkable cells of a bake as a flat mesh
/// (key N shows or hides the cells). The cell mesh is rebuilt when the bake changes.
/// </summary>
public sealed class NavDebugOverlay : Component
{
    private readonly List<(NavMeshAgent Agent, LineRenderer Line)> _paths = new();
    private readonly Mesh _cellMesh = new("NavCells");
    private Renderer? _cells;
    /// <summary>
    /// Version of the bake that the cell mesh was built from; -1 stands for none built yet.
    /// </summary>
    private int _builtVersion = -1;

    public NavMeshSurface? Surface { get; set; }

    /// <summary>
    /// Read only when the cell renderer is first created, so a later change does not reach it.
    /// </summary>
    public Material? CellMaterial { get; set; }

    public bool ShowCells { get; set; } = true;

    public void Track(NavMeshAgent agent, Material material)
    {
        var line = World.CreateObject("Path").AddComponent<LineRenderer>();
        line.SharedMaterial = material;
        line.StartWidth = 0.12f;
        line.EndWidth = 0.12f;
        line.StartColor = new Color(1f, 0.95f, 0.2f);
        line.EndColor = new Color(1f, 0.6f, 0.1f);
        _paths.Add((agent, line));
    }

    protected internal override void OnUpdate()
    {
        if (InputService.Of(World).GetKeyDown(KeyCode.N))
        {
            ShowCells = !ShowCells;
        }

        foreach (var (agent, line) in _paths)
        {
            // From the agent through the corners still ahead of it.
            var corners = agent.HasPath ? agent.Path.Corners : ReadOnlySpan<Vector3>.Empty;
            // Clamped so that an index past the last corner leaves an empty remainder instead of a
            // negative count.
            int from = Math.Min(agent.NextCornerIndex, corners.Length);
            var lift = new Vector3(0f, 0.08f, 0f);
            // One extra point holds the agent's own position. With 4 corners and next index 1 the
            // line has 4 points: the agent, then corners 1 to 3. Without a path the count is 0,
            // which empties the line.
            line.PositionCount = corners.Length - from + (corners.Length > 0 ? 1 : 0);
            if (corners.Length > 0)
            {
                line.SetPosition(0, agent.Transform.Position + lift);
            }

            for (int i = from; i < corners.Length; i++)
            {
                line.SetPosition(i - from + 1, corners[i] + lift);
            }
        }

        // Comparing versions keeps the costly rebuild to frames where the bake has changed.
        if (Surface != null && Surface.Data.Version != _builtVersion)
        {
            BuildCells(Surface.Data);
        }

        if (_cells != null)
        {
            _cells.Enabled = ShowCells;
        }
    }

    private void BuildCells(NavMeshData data)
    {
        _builtVersion = data.Version;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Half the side of a drawn square. At 0.45 of the cell size the squares cover 90% of the
        // cell's width, leaving gaps that show the grid: a 0.5 cell gets a 0.45 square.
        float c = data.CellSize * 0.45f;
        for (int z = 0; z < data.CellsZ; z++)
        {
            for (int x = 0; x < data.CellsX; x++)
            {
                if (!data.IsWalkable(x, z))
                {
                    continue;
                }

                // Raised a little to keep clear of the floor, yet less than the 0.08 of the path
                // lines, which stay on top.
                var p = data.CellCenter(x, z) + new Vector3(0f, 0.03f, 0f);
                int b = verts.Count;
                verts.Add(p + new Vector3(-c, 0f, -c));
                verts.Add(p + new Vector3(-c, 0f, c));
                verts.Add(p + new Vector3(c, 0f, c));
                verts.Add(p + new Vector3(c, 0f, -c));
                // Two triangles over this cell's own four corners, counted from b. Both wind the
                // same way, so their normals agree; reordering the corners would flip them.
                tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            }
        }

        // The same mesh object is refilled on each rebuild, so old data is cleared first. Normals
        // and bounds are derived from the vertices and triangles and must come last.
        _cellMesh.Clear();
        _cellMesh.SetVertices(verts.ToArray());
        _cellMesh.SetTriangles(tris.ToArray());
        _cellMesh.RecalculateNormals();
        _cellMesh.RecalculateBounds();
        if (_cells == null)
        {
            var go = World.CreateObject("Nav Cells");
            _cells = go.AddComponent<Renderer>();
            _cells.SharedMaterial = CellMaterial ?? new Material("sim/cells", MaterialKind.Transparent);
        }

        _cells.SetMesh(_cellMesh);
    }
}
