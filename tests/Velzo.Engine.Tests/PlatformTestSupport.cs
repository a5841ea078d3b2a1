using Velzo.Engine.Platform;

namespace Velzo.Engine.Tests.PlatformSupport;

/// <summary>A fresh temporary folder made the persistent folder for the test's lifetime.</summary>
internal sealed class TempPersistentFolder : IDisposable
{
    private readonly IDisposable _scope;

    public TempPersistentFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velzo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        _scope = AppPaths.UsePersistentFolder(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        _scope.Dispose();
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}


/// <summary>A component that runs a callback in its update and late update.</summary>
internal sealed class FrameProbe : Component
{
    public Action? Update { get; set; }

    public Action? Late { get; set; }

    protected internal override void OnUpdate() => Update?.Invoke();

    protected internal override void OnLateUpdate() => Late?.Invoke();
}

/// <summary>Keeps every test of this assembly out of the user's real persistent folder.</summary>
internal static class TestPersistentFolder
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Isolate()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velzo-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AppPaths.SetPersistentFolderOverride(path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(path, true);
            }
            catch (IOException)
            {
            }
        };
    }
}
