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

    internal static void WriteConsole(string consoleLine, BLogLevel level)
    {
        _ = level;
        EngineLog.Log(consoleLine);
    }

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
                fileInfo = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", folder, start + "_Log.txt");
                PraxenFileInfo = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", folder, start + "_Praxen_Log.txt");
            }

            FileWriter = Open(fileInfo);
            PraxenFileWriter = Open(PraxenFileInfo);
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

    private static FileStream Open(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);

    private static void WriteLine(FileStream stream, string line)
    {
        var bytes = Utf8NoBom.GetBytes(line + Environment.NewLine + Environment.NewLine);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush();
    }
}
