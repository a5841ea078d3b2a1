/*
 * Gives static access to the current world's platform state. Application, Screen and Device store
 * nothing themselves: they look up PlatformState.Current on access, which creates that world's
 * state on first use. The folder paths come from AppPaths instead and do not depend on the world.
 */
namespace Velzo.Engine.Platform;

/// <summary>Application-wide switches of the current world's platform state.</summary>
public static class Application
{
    private static PlatformState State => PlatformState.Current;

    /// <summary>Asks the application to quit; the quit event is raised once at the end of this frame.</summary>
    public static void Quit() => State.RequestQuit();

    public static bool IsQuitRequested => State.QuitRequested;

    /// <summary>
    /// Zero or less is stored as 0, so -1 reads back as 0.
    /// </summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>
    /// Clamped to 0..2, so 5 becomes 2; QualityChanged is raised only when the clamped value
    /// differs.
    /// </summary>
    public static int QualityLevel
    {
        get => State.QualityLevel;
        set => State.QualityLevel = value;
    }

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    /// <summary>Stands in for "running inside the editor".</summary>
    public static bool IsDevBuild => State.IsDevBuild;

    public static bool IsMobilePlatform => State.IsMobile;

    /// <summary>
    /// Probed again on each read unless a value has been set.
    /// </summary>
    public static NetworkReachability InternetReachability => State.Reachability;

    public static IClock Clock => State.Clock;

    public static string PersistentDataPath => AppPaths.PersistentDataPath;

    public static string ContentPath => AppPaths.ContentPath;

    public static string PackagedDataPath => AppPaths.PackagedDataPath;

    public static string ResourcesPath => AppPaths.ResourcesPath;
}

/// <summary>The window size in pixels.</summary>
public static class Screen
{
    public static int Width => PlatformState.Current.ScreenWidth;

    public static int Height => PlatformState.Current.ScreenHeight;

    /// <summary>
    /// Handlers attach to the world current at that moment; unsubscribe while the same world is
    /// current, or the handler stays attached.
    /// </summary>
    public static event Action<int, int>? Resized
    {
        add => PlatformState.Current.ScreenResized += value;
        remove => PlatformState.Current.ScreenResized -= value;
    }
}

/// <summary>Facts about the machine.</summary>
public static class Device
{
    private static DeviceInfo Info => PlatformState.Current.Device;

    public static int ProcessorFrequencyMHz => Info.ProcessorFrequencyMHz;

    public static int SystemMemoryMB => Info.SystemMemoryMB;

    /// <summary>
    /// The first read may write the id file into the persistent folder.
    /// </summary>
    public static string DeviceId => Info.DeviceId;

    public static bool IsSystemLanguageSimplifiedChinese => Info.IsSystemLanguageSimplifiedChinese;
}
