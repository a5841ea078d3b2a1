using Velzo.Engine.Platform;
namespace Velzo.Foundation;

public enum BLogLevel
{
    Log = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The game's log facade: stamps, colours and hands every message to <see cref="LogConsole"/>, folding
/// repeated warnings and errors there; <see cref="Logged"/> still sees every message.
/// </summary>
public static partial class BLog
{
    public const string LOG_COLOR = "#000000";
    public const string WARNING_COLOR = "orange";
    public const string ERROR_COLOR = "#cc0000";

    private static readonly LogListeners<Action<string, BLogLevel>> Listeners = new();

    /// <summary>
    /// Every message with its level, as handed to the console (tests and the debug console listen);
    /// a handler hears the world that was current when it subscribed.
    /// </summary>
    public static event Action<string, BLogLevel>? Logged
    {
        add => Listeners.Add(value);
        remove => Listeners.Remove(value);
    }

    /// <summary>Local time source; tests pin it.</summary>
    public static Func<DateTime> Clock { get; set; } = static () => SystemClock.Instance.LocalNow().DateTime;

    public static void Log(string message) => LogDeal(message, BLogLevel.Log);

    public static void Log(string format, params object?[] args) => LogDeal(Format(format, args), BLogLevel.Log);

    public static void LogWarning(string message) => LogDeal(message, BLogLevel.Warning);

    public static void LogWarning(string format, params object?[] args) => LogDeal(Format(format, args), BLogLevel.Warning);

    public static void LogError(string message) => LogDeal(message, BLogLevel.Error);

    public static void LogError(string format, params object?[] args) => LogDeal(Format(format, args), BLogLevel.Error);

    public static string ColorOf(BLogLevel level) => level switch
    {
        BLogLevel.Warning => WARNING_COLOR,
        BLogLevel.Error => ERROR_COLOR,
        _ => LOG_COLOR,
    };

    /// <summary>"&lt;color=c&gt;[Time: yyyy-MM-dd-HH:mm:ss][message]&lt;/color&gt;".</summary>
    public static string ConsoleLine(string message, BLogLevel level, DateTime localTime) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "<color={0}>[{1}][{2}]</color>",
            ColorOf(level),
            "Time: " + localTime.ToString("yyyy-MM-dd-HH:mm:ss", CultureInfo.InvariantCulture),
            message);

    public static void LogDeal(string message, BLogLevel level)
    {
        foreach (var handler in Listeners)
        {
            handler(message, level);
        }

        // What the console and the log file write: repeats are folded.
        if (!PassRepeat(ref message, level))
        {
            return;
        }

        var line = ConsoleLine(message, level, Clock());
        if (World.HasCurrent)
        {
            LogConsole.I.OnLog(line, message, level);
        }
        else
        {
            LogConsole.WriteConsole(line, level);
        }
    }

    private static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A broken format still logs: the raw text and its arguments.
            return format + " " + string.Join(", ", args);
        }
    }
}
