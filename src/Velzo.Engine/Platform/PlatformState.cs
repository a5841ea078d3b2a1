namespace Velzo.Engine.Platform;

/// <summary>Whether the network can be reached, and how.</summary>
public enum NetworkReachability
{
    NotReachable,
    ViaCarrierDataNetwork,
    ViaLocalAreaNetwork,
}

/// <summary>
/// The application's per-world platform state: window size, frame rate, quality level, quit request,
/// network reachability, clock and device facts. The desktop loop reads it and the headless driver
/// lets tests set it. Reached through <see cref="Of"/> or the static facades
/// (<see cref="Application"/>, <see cref="Screen"/>, <see cref="Device"/>).
/// </summary>
public sealed class PlatformState : IFrameSystem
{
    /// <summary>Default window size in pixels (portrait).</summary>
    public const int DefaultScreenWidth = 600;

    public const int DefaultScreenHeight = 960;

    /// <summary>Number of quality levels (Low 0, Mid 1, High 2).</summary>
    public const int QualityLevelCount = 3;

    /// <summary>Environment variable that turns the dev build on ("1").</summary>
    public const string DevVariable = "VELZO_DEV";

    private readonly World _world;
    private int _qualityLevel = 1;
    private int _targetFrameRate = 60;
    private bool _quitRequested;
    private NetworkReachability? _reachability;

    private PlatformState(World world)
    {
        _world = world;
        IsDevBuild = Environment.GetEnvironmentVariable(DevVariable) == "1";
        Device = new DeviceInfo();
        world.RegisterSystem(FramePhase.EndOfFrame, this, int.MaxValue);
        var problem = AppPaths.PersistentFolderProblem;
        if (problem != null)
        {
            PersistentFolderProblem = problem;
            EngineLog.Error($"the data folder {AppPaths.PersistentDataPath} cannot be made ({problem}); settings, saved games and log files are not saved in this run");
        }
    }

    /// <summary>Why the persistent folder could not be made when this world started; null when it is usable.</summary>
    public string? PersistentFolderProblem { get; }

    public static PlatformState Of(World world) => world.GetOrAddService(static w => new PlatformState(w));

    public static PlatformState Current => Of(World.Current);

    // ---------------------------------------------------------------- screen

    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Raised with (width, height) when the window size changes.</summary>
    public event Action<int, int>? ScreenResized;

    /// <summary>Records the window size (the desktop loop calls it when the window is resized). Non-positive sizes are ignored.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == ScreenWidth && height == ScreenHeight))
        {
            return;
        }

        ScreenWidth = width;
        ScreenHeight = height;
        var handlers = ScreenResized;
        if (handlers == null)
        {
            return;
        }

        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<int, int>)d)(width, height);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Screen sleep timeout; the desktop has none, so this is only stored.</summary>
    public int SleepTimeout { get; set; }

    // ---------------------------------------------------------------- frame rate and quality

    /// <summary>
    /// Frames per second the desktop loop aims for (30, 60, 1200 for uncapped, or a stored value).
    /// 0 or less means uncapped. The headless driver ignores it.
    /// </summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? 0 : value;
    }

    /// <summary>The engine quality level index, clamped to 0..2.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            int v = Math.Clamp(value, 0, QualityLevelCount - 1);
            if (v == _qualityLevel)
            {
                return;
            }

            _qualityLevel = v;
            QualityChanged?.Invoke(v);
        }
    }

    public event Action<int>? QualityChanged;

    // ---------------------------------------------------------------- application

    /// <summary>Stands in for "running inside the editor": debug defaults are on only here. Set by VELZO_DEV=1.</summary>
    public bool IsDevBuild { get; set; }

    /// <summary>True on phone platforms; the desktop build is never mobile.</summary>
    public bool IsMobile { get; set; }

    /// <summary>True once <see cref="RequestQuit"/> has been called.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>
    /// Asks the application to quit. At the end of the current frame the world raises its quit event
    /// (once); the desktop loop then leaves and tears down.
    /// </summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>The network state; probed from the machine unless a test has set it.</summary>
    public NetworkReachability Reachability
    {
        get => _reachability ?? ProbeNetwork();
        set => _reachability = value;
    }

    /// <summary>Forgets a test's reachability so the machine is probed again.</summary>
    public void ResetReachability() => _reachability = null;

    /// <summary>The wall clock (the machine's unless a test puts a <see cref="FixedClock"/> here).</summary>
    public IClock Clock { get; set; } = SystemClock.Instance;

    public DeviceInfo Device { get; }

    void IFrameSystem.RunPhase(World world, FramePhase phase)
    {
        if (_quitRequested && !world.IsQuitting)
        {
            _world.RaiseQuit();
        }
    }

    private static NetworkReachability ProbeNetwork()
    {
        try
        {
            return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ViaLocalAreaNetwork
                : NetworkReachability.NotReachable;
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
