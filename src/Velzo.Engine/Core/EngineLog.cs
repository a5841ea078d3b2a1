#pragma warning disable RS0030 // Console: the engine log is a console sink.
using System.Text;
using System.Text.RegularExpressions;

namespace Velzo.Engine.Core;

public enum LogKind
{
    Log,
    Warning,
    Error,
    Assert,
    Exception,
}

/// <summary>
/// The engine's log. Everything the engine reports goes through here; the game subscribes to
/// <see cref="MessageReceived"/> to mirror it into its own log files.
/// </summary>
public static partial class EngineLog
{
    private static readonly LogListeners<Action<string, string, LogKind>> Listeners = new();

    /// <summary>
    /// (message, stack, kind) for every entry written by the world that was current when the
    /// handler subscribed (or, subscribed with no world, on the subscriber's flow).
    /// </summary>
    public static event Action<string, string, LogKind>? MessageReceived
    {
        add => Listeners.Add(value);
        remove => Listeners.Remove(value);
    }

    /// <summary>When true, entries are written to the console with colour tags stripped.</summary>
    public static bool ConsoleOutput { get; set; } = true;

    /// <summary>Entries below this kind are not written to the console (subscribers still get them).</summary>
    public static LogKind ConsoleMinimum { get; set; } = LogKind.Log;

    private static readonly object Gate = new();
    private static bool s_consoleEncodingSet;

    public static void Log(string message) => Write(message, string.Empty, LogKind.Log);

    public static void Warning(string message) => Write(message, string.Empty, LogKind.Warning);

    public static void Error(string message) => Write(message, string.Empty, LogKind.Error);

    public static void Assert(bool condition, string message)
    {
        if (!condition)
        {
            Write(message, Environment.StackTrace, LogKind.Assert);
        }
    }

    public static void Exception(Exception exception)
    {
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, LogKind.Exception);
    }

    public static void Write(string message, string stack, LogKind kind) => Write(message, stack, kind, kind);

    /// <summary>
    /// A line the game has already filed itself: printed to the console under <paramref name="shownAs"/>,
    /// handed to subscribers as a plain entry (so log mirrors do not file it twice).
    /// </summary>
    public static void Echo(string message, LogKind shownAs) => Write(message, string.Empty, LogKind.Log, shownAs);

    private static void Write(string message, string stack, LogKind kind, LogKind shownAs)
    {
        if (ConsoleOutput && shownAs >= ConsoleMinimum)
        {
            lock (Gate)
            {
                UseUtf8Console();
                var writer = shownAs >= LogKind.Error ? Console.Error : Console.Out;
                writer.WriteLine($"[{shownAs}] {StripColorTags(message)}");
                if (kind == LogKind.Exception && stack.Length > 0)
                {
                    writer.WriteLine(stack);
                }
            }
        }

        if (Listeners.IsEmpty)
        {
            return;
        }

        foreach (var handler in Listeners)
        {
            try
            {
                handler(message, stack, kind);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A broken subscriber must never take the log down with it.
                Console.Error.WriteLine($"log subscriber failed: {e.Message}");
            }
        }
    }

    /// <summary>Switches the console to UTF-8 (the game's fixed messages are Chinese); done once, before the first console entry.</summary>
    public static void UseUtf8Console()
    {
        if (s_consoleEncodingSet)
        {
            return;
        }

        s_consoleEncodingSet = true;
        try
        {
            if (Console.OutputEncoding.CodePage != Encoding.UTF8.CodePage)
            {
                Console.OutputEncoding = new UTF8Encoding(false);
            }
        }
        catch (Exception e) when (e is IOException or PlatformNotSupportedException or ArgumentException)
        {
            // A console that cannot switch keeps its encoding.
        }
    }

    /// <summary>Removes rich-text colour tags such as &lt;color=orange&gt; and &lt;/color&gt;.</summary>
    public static string StripColorTags(string text) => ColorTag().Replace(text, string.Empty);

    [GeneratedRegex("</?color(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorTag();
}
