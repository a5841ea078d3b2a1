/*
 * Runs as a module initializer, before other code of the assembly, so no test can touch the
 * persistent folder first. The process id in the path keeps test processes running side by side
 * apart, and the folder is deleted at process exit.
 */
using Velzo.Engine.Platform;

namespace Velzo.Game.Tests;

/// <summary>Keeps every test of this assembly out of the user's real persistent folder.</summary>
internal static class TestPersistentFolder
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Isolate()
    {
        var path = Path.Combine(Path.GetTempPath(), "velzo-game-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AppPaths.SetPersistentFolderOverride(path);
        EngineLog.ConsoleMinimum = LogKind.Warning;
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
