namespace Velzo.Bench;

/// <summary>Pieces the benchmarks that start programs share.</summary>
internal static class BenchRuns
{
    /// <summary>The one-minute load average, where the system tells it (the machine may be shared with other runs).</summary>
    public static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>Removes a run's temporary folder; one still held open is left behind.</summary>
    public static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
