using System.Runtime.CompilerServices;

namespace Velzo.Engine.Platform;

/// <summary>
/// The folders the game reads and writes. The persistent folder is per user and can be moved by the
/// <see cref="DataDirVariable"/> environment variable or, for tests, by <see cref="UsePersistentFolder"/>.
/// </summary>
public static class AppPaths
{
    /// <summary>Environment variable that moves the persistent folder.</summary>
    public const string DataDirVariable = "VELZO_DATA_DIR";

    private static string? s_persistentOverride;

    // A scoped move (tests) holds for its own flow of control only; the boxed null means "no override".
    private static readonly AsyncLocal<StrongBox<string?>?> ScopedOverride = new();

    /// <summary>
    /// Per-user writable folder (settings, local store, logs, device id). Created on first use; a
    /// folder that cannot be made (a path through a regular file, no rights) is still returned, and
    /// each write into it fails on its own (<see cref="PersistentFolderProblem"/> tells why).
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = ChosenPersistentPath();
            TryCreate(path, out _);
            return path;
        }
    }

    /// <summary>Null when the persistent folder exists or could be made; otherwise why it cannot be used.</summary>
    public static string? PersistentFolderProblem
    {
        get
        {
            var path = ChosenPersistentPath();
            return TryCreate(path, out var problem) ? null : problem;
        }
    }

    /// <summary>The per-user default: the local application data folder (XDG data home on Linux) plus "Velzo".</summary>
    public static string DefaultPersistentDataPath
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }

            return Path.Combine(root, "Velzo");
        }
    }

    /// <summary>The read-only content shipped beside the executable.</summary>
    public static string ContentPath => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The packaged data folder inside the content (seed local store, data-change file).</summary>
    public static string PackagedDataPath => Path.Combine(ContentPath, "data");

    /// <summary>The built-in resource folder ("PreloadConfig/…", "HardwareSettings/…").</summary>
    public static string ResourcesPath => Path.Combine(ContentPath, "resources");

    /// <summary>Sets (or with null clears) the process-wide persistent folder override.</summary>
    public static void SetPersistentFolderOverride(string? path) => s_persistentOverride = path;

    /// <summary>The override in force on this flow, or null when the environment or the default decides.</summary>
    public static string? PersistentFolderOverride => ScopedOverride.Value is { } scoped ? scoped.Value : s_persistentOverride;

    /// <summary>
    /// Moves the persistent folder to <paramref name="path"/> (null: no override) for this flow of
    /// control (the calling thread and the tasks and threads it starts) until the returned scope is disposed.
    /// </summary>
    public static IDisposable UsePersistentFolder(string? path)
    {
        var previous = ScopedOverride.Value;
        ScopedOverride.Value = new StrongBox<string?>(path);
        return new Restore(previous);
    }

    /// <summary>A path inside the persistent folder.</summary>
    public static string Persistent(string relative) => Path.Combine(PersistentDataPath, relative);

    private static string ChosenPersistentPath()
    {
        var path = PersistentFolderOverride;
        if (string.IsNullOrEmpty(path))
        {
            path = Environment.GetEnvironmentVariable(DataDirVariable);
        }

        if (string.IsNullOrEmpty(path))
        {
            path = DefaultPersistentDataPath;
        }

        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    private static bool TryCreate(string path, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(path);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    private sealed class Restore(StrongBox<string?>? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                ScopedOverride.Value = previous;
            }
        }
    }
}
