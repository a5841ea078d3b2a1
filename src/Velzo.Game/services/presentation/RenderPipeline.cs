using Velzo.Engine.Assets;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;

namespace Velzo.Services;

/// <summary>Points of a camera's frame at which a pass runs; lower first.</summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingShadows = 50,
    AfterRenderingShadows = 100,
    BeforeRenderingPrePasses = 150,
    AfterRenderingPrePasses = 200,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingSkybox = 350,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}

public enum RenderCommandKind
{
    /// <summary>Source into destination, no material.</summary>
    Copy,

    /// <summary>Source into destination through a material's shader.</summary>
    Blit,

    /// <summary>Draws the renderers on the mask's layers into a cleared texture of the given size.</summary>
    DrawLayer,

    /// <summary>Lays a texture over the destination through a material (shader pass in <see cref="RenderCommand.ShaderPass"/>).</summary>
    Composite,

    /// <summary>Releases a temporary texture.</summary>
    Release,
}

/// <summary>One step of a camera's passes, as the window runs it.</summary>
public struct RenderCommand
{
    public RenderCommandKind Kind;
    public int Event;
    public string Source;
    public string Destination;
    public Material? Material;
    public string? MaterialKey;
    public Vector4 Offset;
    public Vector4 Center;
    public float Radius;
    public float AspectRatio;
    public int Width;
    public int Height;
    public int LayerMask;
    public int ShaderPass;
}

/// <summary>Texture names the passes share.</summary>
public static class RenderTargets
{
    /// <summary>The camera's colour target.</summary>
    public const string CameraColor = "_CameraColorTexture";
}

/// <summary>Commands recorded by a pass; executed into the camera's queue.</summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new(16);

    public string Name { get; internal set; } = string.Empty;

    public int Event { get; internal set; }

    public List<RenderCommand> Commands => _commands;

    public void Add(RenderCommand command)
    {
        command.Event = Event;
        _commands.Add(command);
    }

    public void Blit(string source, string destination, Material? material = null, string? materialKey = null)
    {
        if (material == null)
        {
            Add(new RenderCommand { Kind = RenderCommandKind.Copy, Source = source, Destination = destination });
            return;
        }

        Add(new RenderCommand
        {
            Kind = RenderCommandKind.Blit,
            Source = source,
            Destination = destination,
            Material = material,
            MaterialKey = materialKey,
            Offset = material.Properties.TryGetVector("_offset", out var o) ? o : Vector4.Zero,
            Center = material.Properties.TryGetVector("_center", out var c) ? c : Vector4.Zero,
            Radius = material.GetFloat("_radius"),
            AspectRatio = material.GetFloat("_aspectratio"),
        });
    }

    public void ReleaseTemporaryRT(string name) => Add(new RenderCommand { Kind = RenderCommandKind.Release, Source = name, Destination = name });

    public void Clear() => _commands.Clear();
}

/// <summary>What a pass knows of the camera it draws for.</summary>
public readonly record struct RenderingData(Camera Camera, int Width, int Height, bool IsOverlay, int Quality);

/// <summary>A pass queued by a feature for one camera and frame.</summary>
public abstract class ScriptableRenderPass
{
    public RenderPassEvent renderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>Order among passes: the event, with a fine offset (the composite runs at 501).</summary>
    public int EventValue { get; set; } = -1;

    internal int SortKey => EventValue >= 0 ? EventValue : (int)renderPassEvent;

    public virtual void Configure(CommandBuffer cmd, in RenderingData data)
    {
    }

    public abstract void Execute(ScriptableRenderContext context, in RenderingData data);

    public virtual void FrameCleanup(CommandBuffer? cmd)
    {
    }
}

/// <summary>A renderer feature: made when the renderer asset loads, asked for passes per camera and frame.</summary>
public abstract class ScriptableRendererFeature
{
    public string name = string.Empty;

    /// <summary>The least tier the feature runs at.</summary>
    public int MinQuality;

    public abstract void Create();

    public abstract void AddRenderPasses(ScriptableRenderer renderer, in RenderingData data);
}

/// <summary>Gives passes command buffers and hands executed ones to the camera's queue.</summary>
public sealed class ScriptableRenderContext
{
    private readonly Stack<CommandBuffer> _pool = new();

    internal CameraPassQueue? Target { get; set; }

    internal int CurrentEvent { get; set; }

    public CommandBuffer Get(string name)
    {
        var cmd = _pool.Count > 0 ? _pool.Pop() : new CommandBuffer();
        cmd.Name = name;
        cmd.Event = CurrentEvent;
        cmd.Clear();
        return cmd;
    }

    public void Release(CommandBuffer cmd)
    {
        cmd.Clear();
        _pool.Push(cmd);
    }

    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        if (Target == null)
        {
            return;
        }

        var commands = cmd.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            Target.Commands.Add(commands[i]);
        }

        cmd.Clear();
    }
}

/// <summary>The camera being drawn: its colour target and the passes queued for it this frame.</summary>
public sealed class ScriptableRenderer
{
    private readonly List<ScriptableRenderPass> _queued = new(8);

    public string cameraColorTarget => RenderTargets.CameraColor;

    public IReadOnlyList<ScriptableRenderPass> QueuedPasses => _queued;

    public void EnqueuePass(ScriptableRenderPass pass) => _queued.Add(pass);

    internal void Clear() => _queued.Clear();

    internal void Sort()
    {
        // Insertion sort: stable, and no allocation for a handful of passes.
        for (int i = 1; i < _queued.Count; i++)
        {
            var p = _queued[i];
            int j = i - 1;
            while (j >= 0 && _queued[j].SortKey > p.SortKey)
            {
                _queued[j + 1] = _queued[j];
                j--;
            }

            _queued[j + 1] = p;
        }
    }
}

/// <summary>The commands built for one camera in one frame.</summary>
public sealed class CameraPassQueue
{
    public CameraPassQueue(Camera camera)
    {
        Camera = camera;
    }

    public Camera Camera { get; }

    public int Frame { get; internal set; } = -1;

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public List<RenderCommand> Commands { get; } = new(32);

    /// <summary>Layers drawn by a layer pass this frame: the main draw leaves their particles out.</summary>
    public int LayerPassMask
    {
        get
        {
            int mask = 0;
            foreach (var c in Commands)
            {
                if (c.Kind == RenderCommandKind.DrawLayer)
                {
                    mask |= c.LayerMask;
                }
            }

            return mask;
        }
    }
}

/// <summary>Marks a camera as an overlay of a camera stack; overlays are not blurred.</summary>
public sealed class CameraStackData : Component
{
    public bool Overlay;
}

/// <summary>
/// The game's render pipeline in one world: the renderer asset's features, asked for passes by every
/// camera at the end of each frame (and again by the window at its real size); the passes' commands
/// are kept per camera for the window to run and for tests to read. It also keeps the render quality
/// on the engine's quality level.
/// </summary>
public sealed class RenderPipeline : IFrameSystem
{
    public const string DefaultAssetPath = "Rendering/ForwardRenderer";

    private readonly World _world;
    private readonly RenderWorld _render;
    private readonly Dictionary<Camera, CameraPassQueue> _queues = new();
    private readonly ScriptableRenderer _renderer = new();
    private readonly ScriptableRenderContext _context = new();
    private readonly List<Camera> _stale = new();

    private RenderPipeline(World world, RendererData? asset)
    {
        _world = world;
        _render = RenderWorld.Of(world);
        var platform = PlatformState.Of(world);
        _render.Quality.Level = platform.QualityLevel;
        platform.QualityChanged += level => _render.Quality.Level = level;
        SetAsset(asset);
        world.RegisterSystem(FramePhase.EndOfFrame, this, 1100);
    }

    /// <summary>The world's pipeline, over the shipped renderer asset.</summary>
    public static RenderPipeline Of(World world) =>
        world.GetOrAddService(static w => new RenderPipeline(w, RendererData.Load(DefaultAssetPath)));

    public RendererData? Asset { get; private set; }

    public IReadOnlyList<ScriptableRendererFeature> Features => Asset?.Features ?? (IReadOnlyList<ScriptableRendererFeature>)Array.Empty<ScriptableRendererFeature>();

    /// <summary>Replaces the renderer asset; its features are created again.</summary>
    public void SetAsset(RendererData? asset)
    {
        Asset = asset;
        if (asset == null)
        {
            return;
        }

        foreach (var f in asset.Features)
        {
            f.Create();
        }
    }

    /// <summary>The queue built last for <paramref name="camera"/>, or null.</summary>
    public CameraPassQueue? QueueFor(Camera camera) => _queues.GetValueOrDefault(camera);

    /// <summary>Asks every feature for its passes for <paramref name="camera"/> at a target size and records their commands.</summary>
    public CameraPassQueue Build(Camera camera, int width, int height)
    {
        if (!_queues.TryGetValue(camera, out var queue))
        {
            queue = new CameraPassQueue(camera);
            _queues[camera] = queue;
        }

        queue.Commands.Clear();
        queue.Frame = _world.Time.FrameCount;
        queue.Width = width;
        queue.Height = height;
        if (Asset == null)
        {
            return queue;
        }

        var stack = camera.GetComponent<CameraStackData>();
        var data = new RenderingData(camera, width, height, stack != null && stack.Overlay, _render.Quality.Level);
        _renderer.Clear();
        foreach (var f in Asset.Features)
        {
            if (data.Quality >= f.MinQuality)
            {
                f.AddRenderPasses(_renderer, data);
            }
        }

        _renderer.Sort();
        _context.Target = queue;
        var passes = _renderer.QueuedPasses;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            _context.CurrentEvent = pass.SortKey;
            var cmd = _context.Get("Configure");
            pass.Configure(cmd, data);
            _context.ExecuteCommandBuffer(cmd);
            pass.Execute(_context, data);
            _context.Release(cmd);
        }

        // End of the camera's frame: temporaries go back.
        var cleanup = _context.Get("FrameCleanup");
        cleanup.Event = (int)RenderPassEvent.AfterRendering;
        for (int i = 0; i < passes.Count; i++)
        {
            passes[i].FrameCleanup(cleanup);
        }

        _context.ExecuteCommandBuffer(cleanup);
        _context.Release(cleanup);
        _context.Target = null;
        _renderer.Clear();
        return queue;
    }

    void IFrameSystem.RunPhase(World world, FramePhase phase)
    {
        var cameras = _render.Cameras;
        if (_queues.Count > cameras.Count)
        {
            // Cameras gone with their scene take their queues with them.
            foreach (var c in _queues.Keys)
            {
                if (c.IsDestroyed)
                {
                    _stale.Add(c);
                }
            }

            foreach (var c in _stale)
            {
                _queues.Remove(c);
            }

            _stale.Clear();
        }

        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsUICamera)
            {
                var (w, h) = c.SurfaceSize;
                Build(c, (int)(w * c.Rect.Width), (int)(h * c.Rect.Height));
            }
        }
    }
}
