/*
 * Shared set-up for the asset and serializer tests. AssetFixture points the engine's static
 * content settings at a folder, builds a World with an AssetSystem on it and records log messages
 * until it is disposed. The components give templates something to fill: Gun, Tank and Spawner
 * cover many field types, and Probe logs when its hooks run.
 */
using System.Runtime.CompilerServices;
using Velzo.Engine.Animation;
using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Tests;

public enum GunMode
{
    Single,
    Burst,
    Auto,
}

public struct TestColor
{
    public TestColor(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; set; }

    public float G { get; set; }

    public float B { get; set; }

    public float A { get; set; }
}

[Serializable]
public sealed class ShotSpec
{
    public float Speed;
    public Transform? Origin;
}

/// <summary>
/// Covers numbers, an enum, structs, collections, assets, a nested object and references to other
/// components. Owner points to a Tank while Tank.MainGun points to a Gun, so the two can refer to
/// each other.
/// </summary>
public sealed class Gun : Component
{
    public float Damage;
    public int Ammo;
    public GunMode Mode;
    public Vector3 Muzzle;
    public Quaternion Aim = Quaternion.Identity;
    public TestColor Tint;
    public LayerMask HitMask;
    public AnimationCurve? Falloff;
    public Gradient? Glow;
    public List<int> Clips = new();
    public string[] Names = Array.Empty<string>();
    public Transform? Barrel;
    public Tank? Owner;
    public TextAsset? Manual;
    public AssetReference? Sound;
    public ShotSpec? Shot;

    // Set only by the serializer.
#pragma warning disable CS0649
    [SerializeField]
    private int _secret;
#pragma warning restore CS0649

    /// <summary>
    /// Lets tests read the private field that the serializer fills through its attribute.
    /// </summary>
    public int Secret => _secret;
}

public sealed class Tank : Component
{
    public int Hp;
    public Gun? MainGun;
    public GameObject? Body;
    public List<Transform> Wheels = new();

    [DontSerialize]
    public int Scratch { get; set; }
}

/// <summary>Holds templates as assets (shared by every clone).</summary>
public sealed class Spawner : Component
{
    public TemplateAsset? Self;
    public TemplateAsset? Other;
}

/// <summary>Records its hooks with the frame they ran in, and whether its fields were set by then.</summary>
public sealed class Probe : Component
{
    // One log per test thread: test classes run side by side and each drives its worlds on its own thread.
    [ThreadStatic]
    private static List<string>? _log;

    /// <summary>
    /// Created on first use because an initialiser on a thread-static field runs for one thread
    /// only and would leave null on the others.
    /// </summary>
    public static List<string> Log => _log ??= new();

    public string Label = string.Empty;

    protected internal override void OnCreate() => Log.Add($"{Label}:create@{World.Time.FrameCount}");

    protected internal override void OnEnable() => Log.Add($"{Label}:enable@{World.Time.FrameCount}");

    protected internal override void OnStart() => Log.Add($"{Label}:start@{World.Time.FrameCount}");
}

/// <summary>Test-side set-up: the test content folder, the test components, and a log recorder.</summary>
public sealed class AssetFixture : IDisposable
{
    private readonly List<(string Message, LogKind Kind)> _log = new();

    /// <summary>
    /// The root override is set before the layers are reset and the World and AssetSystem are
    /// built, so they work from this folder. The log handler is attached after them, so messages
    /// from building them are not recorded. A null root means the test content.
    /// </summary>
    public AssetFixture(string? contentRoot = null)
    {
        ComponentRegistry.RegisterAssembly(typeof(Gun).Assembly);
        Root = contentRoot ?? TestContentRoot();
        ContentRoot.Override = Root;
        Layers.Reset();
        World = new World();
        Assets = new AssetSystem(World, Root);
        World.SetService(Assets);
        EngineLog.MessageReceived += OnLog;
        Probe.Log.Clear();
    }

    public string Root { get; }

    public World World { get; }

    public AssetSystem Assets { get; }

    public IReadOnlyList<(string Message, LogKind Kind)> Log => _log;

    public List<string> Entries(LogKind kind) => _log.Where(l => l.Kind == kind).Select(l => l.Message).ToList();

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the folder is found beside the
    /// sources and not in the build output.
    /// </summary>
    public static string TestContentRoot([CallerFilePath] string file = "") =>
        Path.Combine(Path.GetDirectoryName(file)!, "TestContent");

    public void Tick(int frames = 1) => World.Run(frames, 1f / 60f);

    public void ClearLog() => _log.Clear();

    /// <summary>
    /// The log event, root override and layers are static, so they must be put back or they would
    /// leak into the next test.
    /// </summary>
    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        ContentRoot.Override = null;
        Layers.Reset();
    }

    private void OnLog(string message, string stack, LogKind kind) => _log.Add((message, kind));
}
