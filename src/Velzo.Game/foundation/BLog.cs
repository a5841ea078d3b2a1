namespace Velzo.Foundation;

public enum BLogLevel
{
    Log = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The game's log facade. For now every message goes straight to the engine log at its level;
/// the console line format and the log files come with the log console.
/// </summary>
public static class BLog
{
    public const string LOG_COLOR = "#000000";
    public const string WARNING_COLOR = "orange";
    public const string ERROR_COLOR = "#cc0000";

    public static void Log(string message) => LogDeal(message, BLogLevel.Log);

    public static void Log(string format, params object?[] args) => LogDeal(Format(format, args), BLogLevel.Log);

    public static void LogWarning(string message) => LogDeal(message, BLogLevel.Warning);

    public static void LogWarning(string format, params object?[] args) => LogDeal(Format(format, args), BLogLevel.Warning);

    public static void LogError(string message) => LogDeal(message, BLogLevel.Error);

    public static void LogError(string format, params object?[] args) => LogDeal(Format(format, args), BLogLevel.Error);

    public static void LogDeal(string message, BLogLevel level)
    {
        var kind = level switch
        {
            BLogLevel.Warning => LogKind.Warning,
            BLogLevel.Error => LogKind.Error,
            _ => LogKind.Log,
        };
        EngineLog.Write(message, string.Empty, kind);
    }

    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
