namespace Velzo.Engine.Rendering;

/// <summary>
/// The rendering state of one world: renderers, cameras and lights that are enabled, scene settings,
/// post values, quality, shader globals and materials. At the end of every frame it builds each
/// camera's draw list, which the window only consumes.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    /// <summary>Width and height of the portrait design the screen maps to; the one place the design size is written.</summary>
    public const float DesignWidth = 1200f;
    public const float DesignHeight = 1920f;

    private readonly World _world;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly Dictionary<Camera, DrawList> _lists = new();
    private readonly List<ImmediateMesh> _immediate = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private long _sequence;

    private RenderWorld(World world)
    {
        _world = world;
        Rig = new CameraRig(world);
        world.RegisterSystem(FramePhase.ReadInput, this, -1000);
        world.RegisterSystem(FramePhase.Advance, this, 1000);
        world.RegisterSystem(FramePhase.EndOfFrame, this, 1000);
    }

    public static RenderWorld Of(World world) => world.GetOrAddService(static w => new RenderWorld(w));

    public static RenderWorld Current => Of(World.Current);

    public SceneRenderSettings Settings { get; } = new();

    public PostSettings Post { get; } = new();

    public QualitySettings Quality { get; } = new();

    public ShaderGlobals Globals { get; } = new();

    public MaterialLibrary Materials { get; } = new();

    public LabelPass Labels { get; } = new();

    public CameraRig Rig { get; }

    /// <summary>The pixel size screens map to (the design resolution).</summary>
    public (float Width, float Height) SurfaceSize { get; set; } = (DesignWidth, DesignHeight);

    /// <summary>Build the draw lists at the end of every frame (on by default).</summary>
    public bool BuildEachFrame { get; set; } = true;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Meshes queued by <see cref="DrawMeshNow"/> this frame.</summary>
    public IReadOnlyList<ImmediateMesh> ImmediateMeshes => _immediate;

    /// <summary>Raised by the window after it has drawn a camera.</summary>
    public event Action<Camera>? EndCameraRendering;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag) && !c.IsUICamera)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The scene's light: the chosen sun, else the first enabled directional light.</summary>
    public Light? MainLight
    {
        get
        {
            if (Settings.Sun is { } sun && sun.IsActiveAndEnabled)
            {
                return sun;
            }

            foreach (var l in _lights)
            {
                if (l.Type == LightType.Directional)
                {
                    return l;
                }
            }

            return null;
        }
    }

    /// <summary>The list built for <paramref name="camera"/> this frame (empty before the first build).</summary>
    public DrawList GetDrawList(Camera camera)
    {
        if (!_lists.TryGetValue(camera, out var list))
        {
            list = new DrawList(camera);
            _lists[camera] = list;
        }

        return list;
    }

    /// <summary>
    /// Draws a mesh once: at once through <see cref="ImmediateDrawer"/> while the window has set it
    /// (during a camera's end notification), else queued to draw after the current camera.
    /// </summary>
    public void DrawMeshNow(Mesh mesh, Matrix4x4 world, Material? material = null)
    {
        var item = new ImmediateMesh(mesh, world, material ?? Materials.Default);
        if (ImmediateDrawer != null)
        {
            ImmediateDrawer(item);
            return;
        }

        _immediate.Add(item);
    }

    /// <summary>Set by the window while a camera's end notification runs, so immediate draws reach the device.</summary>
    public Action<ImmediateMesh>? ImmediateDrawer { get; set; }

    /// <summary>Called by the window once it has drawn <paramref name="camera"/>.</summary>
    public void RaiseEndCameraRendering(Camera camera)
    {
        try
        {
            EndCameraRendering?.Invoke(camera);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    void IFrameSystem.RunPhase(World world, FramePhase phase)
    {
        switch (phase)
        {
            case FramePhase.ReadInput:
                _immediate.Clear();
                Labels.Clear();
                break;
            case FramePhase.Advance:
                Globals.SetGlobalFloat(ShaderGlobals.TimeName, world.Time.Time);
                break;
            case FramePhase.EndOfFrame:
                if (BuildEachFrame)
                {
                    BuildAll();
                }

                break;
        }
    }

    /// <summary>Builds the list of every enabled camera.</summary>
    public void BuildAll()
    {
        foreach (var c in _cameras)
        {
            if (!c.IsUICamera)
            {
                Build(c);
            }
        }
    }

    /// <summary>Culls by layer mask and view, then orders: opaque front to back, transparent back to front by queue.</summary>
    public DrawList Build(Camera camera)
    {
        var list = GetDrawList(camera);
        list.Clear();
        list.Frame = _world.Time.FrameCount;
        var worldToClip = camera.WorldToClip;
        FrustumPlanes(worldToClip, _planes);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var stripEye = camera.Orthographic ? eye - (forward * 1e4f) : eye;

        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || camera.CullsLayer(r.GameObject.Layer))
            {
                continue;
            }

            if (r is StripRenderer strip)
            {
                AddStrip(list, strip, stripEye, eye, forward);
                continue;
            }

            if (r.ShapeKind == RenderShapeKind.Mesh && (r.Mesh == null || r.Mesh.VertexCount == 0))
            {
                continue;
            }

            var bounds = r.Bounds;
            if (!InFrustum(bounds, _planes))
            {
                continue;
            }

            var m = r.Transform.LocalToWorld;
            var item = new DrawItem
            {
                Renderer = r,
                Material = r.SharedMaterial,
                Queue = r.EffectiveQueue,
                SortingOrder = r.SortingOrder,
                Depth = Vector3.Dot(bounds.Center - eye, forward),
                Sequence = r.RenderSequence,
            };
            switch (r.ShapeKind)
            {
                case RenderShapeKind.Composition:
                    var parts = r.Parts;
                    for (int p = 0; p < parts.Count; p++)
                    {
                        var part = parts[p];
                        var partItem = item;
                        partItem.Kind = DrawItemKind.Mesh;
                        partItem.Mesh = Primitives.Get(part.Shape);
                        partItem.World = part.LocalMatrix * m;
                        if (part.Material != null)
                        {
                            partItem.Material = part.Material;
                            partItem.Queue = r.RenderQueueOverride >= 0 ? r.RenderQueueOverride : part.Material.RenderQueue;
                        }

                        list.Add(partItem);
                    }

                    break;
                case RenderShapeKind.Mesh:
                    item.Kind = DrawItemKind.Mesh;
                    item.Mesh = r.Mesh;
                    item.World = m;
                    list.Add(item);
                    break;
                case RenderShapeKind.Sprite:
                case RenderShapeKind.Text:
                    item.Kind = r.ShapeKind == RenderShapeKind.Sprite ? DrawItemKind.Sprite : DrawItemKind.Text;
                    item.World = m;
                    list.Add(item);
                    break;
                default:
                    item.Kind = DrawItemKind.Mesh;
                    item.Mesh = Primitives.Get(r.Primitive);
                    item.World = m;
                    list.Add(item);
                    break;
            }
        }

        list.Sort();
        return list;
    }

    internal void Add(Renderer r)
    {
        r.RenderSequence = ++_sequence;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c)
    {
        _cameras.Remove(c);
        _lists.Remove(c);
    }

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    private static void AddStrip(DrawList list, StripRenderer strip, Vector3 stripEye, Vector3 eye, Vector3 forward)
    {
        int n = strip.StripVertexCount;
        if (n == 0)
        {
            return;
        }

        var span = list.ReserveStrip(n, out int start);
        strip.BuildStrip(stripEye, span);
        var mid = strip.GetWorldPoint(strip.PointCount / 2);
        list.Add(new DrawItem
        {
            Kind = DrawItemKind.Strip,
            Renderer = strip,
            Material = strip.SharedMaterial,
            Queue = strip.EffectiveQueue,
            SortingOrder = strip.SortingOrder,
            Depth = Vector3.Dot(mid - eye, forward),
            Sequence = strip.RenderSequence,
            World = Matrix4x4.Identity,
            StripStart = start,
            StripCount = n,
        });
    }

    /// <summary>The six planes (xyz·p + w ≥ 0 inside) of a row-vector world → clip matrix.</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    /// <summary>False only when the bounds' sphere lies wholly outside one plane.</summary>
    public static bool InFrustum(Bounds b, ReadOnlySpan<Vector4> planes)
    {
        float radius = b.Extents.Length();
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, b.Center) + p.W < -radius * n.Length())
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>A mesh queued to draw once.</summary>
public readonly record struct ImmediateMesh(Mesh Mesh, Matrix4x4 World, Material Material);

/// <summary>Global shader values of the current world.</summary>
public static class Shader
{
    public static void SetGlobalFloat(string name, float value) => RenderWorld.Current.Globals.SetGlobalFloat(name, value);

    public static void SetGlobalColor(string name, Color value) => RenderWorld.Current.Globals.SetGlobalColor(name, value);

    public static void SetGlobalVector(string name, Vector4 value) => RenderWorld.Current.Globals.SetGlobalVector(name, value);

    public static void SetGlobalTexture(string name, string textureKey) => RenderWorld.Current.Globals.SetGlobalTexture(name, textureKey);

    public static float GetGlobalFloat(string name) => RenderWorld.Current.Globals.GetGlobalFloat(name);
}
