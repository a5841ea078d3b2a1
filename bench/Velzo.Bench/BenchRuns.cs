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

    /// <summary>
    /// Runs the desktop program with <paramref name="args"/> and returns its output, the error stream
    /// merged into the same pipe so lines keep their order (the game logs its errors there, and some
    /// of its markers are errors).
    /// </summary>
    public static string RunDesktop(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string> env)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("/bin/sh")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec \"$0\" \"$@\" 2>&1");
        psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var (k, v) in env)
        {
            psi.Environment[k] = v;
        }

        psi.Environment.Remove("VELZO_DEV");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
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
