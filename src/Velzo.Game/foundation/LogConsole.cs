using System.Text;
using Velzo.Engine.Platform;

namespace Velzo.Foundation;

/// <summary>
/// Writes every game message to the console and, once started, to the game log file; captures the
/// engine's warnings, errors and exceptions into the engine log file. Files are flushed per line.
/// </summary>
public sealed class LogConsole : ComponentSingleton<LogConsole>
{
    public const string WriteFailedMessage = "请检测是否调用了Console.LogStart方法,或者关闭控制台Log写入与所有数据写入项";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public bool IsOutLog;
    public bool IsIDE;
    public string? fileInfo;
    public string? PraxenFileInfo;

    private FileStream? FileWriter;
    private FileStream? PraxenFileWriter;
    private bool _subscribed;
    private bool _openFailureReported;

    /// <summary>Where device log files go; the platform's persistent folder unless set.</summary>
    public static Func<string> PersistentFolder { get; set; } = () => AppPaths.PersistentDataPath;

    /// <summary>Where editor-mode log files go (packaged data folder).</summary>
    public static Func<string> PackagedFolder { get; set; } = () => AppPaths.PackagedDataPath;

    /// <summary>Stands in for "running inside the editor".</summary>
    public static Func<bool> InEditor { get; set; } = () => World.HasCurrent && PlatformState.Of(World.Current).IsDevBuild;

    public Encoding encoding => Utf8NoBom;

    public bool IsFileOpen => FileWriter != null;

    /// <summary>Launches whose log files are kept in the persistent folder (this one included).</summary>
    public const int KeptLaunches = 10;

    internal static void WriteConsole(string consoleLine, BLogLevel level) =>
        EngineLog.Echo(consoleLine, level switch
        {
            BLogLevel.Error => LogKind.Error,
            BLogLevel.Warning => LogKind.Warning,
            _ => LogKind.Log,
        });

    /// <summary>Starts both log files once; a file that cannot be opened leaves logging on the console only.</summary>
    public void LogStart()
    {
        if (FileWriter != null)
        {
            return;
        }

        IsIDE = InEditor();
        IsOutLog = true;
        var start = BLog.Clock().ToString("yyyy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture);
        try
        {
            if (IsIDE)
            {
                var folder = Path.Combine(PackagedFolder(), "Log");
                Directory.CreateDirectory(folder);
                fileInfo = Path.Combine(folder, "Log.txt");
                PraxenFileInfo = Path.Combine(folder, "Praxen_Log.txt");
                File.Delete(fileInfo);
                File.Delete(PraxenFileInfo);
            }
            else
            {
                var folder = PersistentFolder();
                Directory.CreateDirectory(folder);

                // Each launch claims a name of its own: a second launch in the same second gets "_1", "_2", ...
                for (int n = 0; n < 1000; n++)
                {
                    var stem = n == 0 ? start : start + "_" + n.ToString(CultureInfo.InvariantCulture);
                    fileInfo = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", folder, stem + "_Log.txt");
                    PraxenFileInfo = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", folder, stem + "_Praxen_Log.txt");
                    if (File.Exists(PraxenFileInfo))
                    {
                        continue;
                    }

                    try
                    {
                        FileWriter = Open(fileInfo, FileMode.CreateNew);
                        break;
                    }
                    catch (IOException) when (File.Exists(fileInfo))
                    {
                    }
                }

                PraxenFileWriter = Open(PraxenFileInfo!);
                PruneOldLaunches(folder, KeptLaunches);
            }

            FileWriter ??= Open(fileInfo!);
            PraxenFileWriter ??= Open(PraxenFileInfo!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Logging to files is a convenience: the game goes on with the console only.
            FileWriter?.Dispose();
            FileWriter = null;
            PraxenFileWriter?.Dispose();
            PraxenFileWriter = null;
            IsOutLog = false;
            if (!_openFailureReported)
            {
                _openFailureReported = true;
                EngineLog.Warning($"log files could not be opened ({e.Message}); logging to the console only");
            }

            return;
        }

        if (!_subscribed)
        {
            EngineLog.MessageReceived += LogCallback;
            _subscribed = true;
        }
    }

    public void OnLog(string consoleLine, string message, BLogLevel level)
    {
        WriteConsole(consoleLine, level);
        if (!IsOutLog)
        {
            return;
        }

        try
        {
            var line = BLog.Clock().ToString(CultureInfo.CurrentCulture) + " [" + nameof(BLog) + "." + nameof(BLog.LogDeal) + "] : " + message;
            WriteLine(FileWriter ?? throw new IOException("game log is not open"), line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            EngineLog.Log(WriteFailedMessage);
        }
    }

    /// <summary>Engine messages other than plain logs go to the engine log file.</summary>
    public void LogCallback(string message, string stack, LogKind kind)
    {
        if (kind == LogKind.Log || PraxenFileWriter == null)
        {
            return;
        }

        var line = BLog.Clock().ToString(CultureInfo.CurrentCulture) + " [" + kind + "][" + stack + "] : " + message;
        WriteLine(PraxenFileWriter, line);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            EngineLog.MessageReceived -= LogCallback;
            _subscribed = false;
        }

        FileWriter?.Dispose();
        FileWriter = null;
        PraxenFileWriter?.Dispose();
        PraxenFileWriter = null;
    }

    /// <summary>Deletes the log files of all but the newest <paramref name="keep"/> launches in the folder.</summary>
    public static void PruneOldLaunches(string folder, int keep)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*_Log.txt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var launches = new List<(string Stamp, int Number, string Stem)>();
        foreach (var file in files)
        {
            var match = LaunchFilePattern.Match(Path.GetFileName(file));
            if (!match.Success || match.Groups["praxen"].Success)
            {
                continue;
            }

            int number = match.Groups["n"].Success ? int.Parse(match.Groups["n"].Value, CultureInfo.InvariantCulture) : 0;
            launches.Add((match.Groups["stamp"].Value, number, match.Groups["stem"].Value));
        }

        launches.Sort((a, b) =>
        {
            int c = string.CompareOrdinal(b.Stamp, a.Stamp);
            return c != 0 ? c : b.Number.CompareTo(a.Number);
        });
        for (int i = Math.Max(0, keep); i < launches.Count; i++)
        {
            foreach (var suffix in new[] { "_Log.txt", "_Praxen_Log.txt" })
            {
                try
                {
                    File.Delete(Path.Combine(folder, launches[i].Stem + suffix));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Still open elsewhere: it goes at a later launch.
                }
            }
        }
    }

    private static readonly System.Text.RegularExpressions.Regex LaunchFilePattern = new(@"^(?<stem>(?<stamp>\d{4}_\d{2}_\d{2}_\d{2}_\d{2}_\d{2})(_(?<n>\d{1,4}))?)_(?<praxen>Praxen_)?Log\.txt$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static FileStream Open(string path, FileMode mode = FileMode.OpenOrCreate) =>
        new(path, mode, FileAccess.ReadWrite, FileShare.Read);

    private static void WriteLine(FileStream stream, string line)
    {
        var bytes = Utf8NoBom.GetBytes(line + Environment.NewLine + Environment.NewLine);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush();
    }
}
