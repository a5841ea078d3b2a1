/*
 * Subscribes to the engine log event on construction, and on Dispose unsubscribes and puts back
 * the console setting it saved, so hold it in a using block.
 */
namespace Velzo.Engine.Tests;

/// <summary>Collects engine log entries while alive, with the console kept quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _console;

    public LogCapture()
    {
        _console = EngineLog.ConsoleOutput;
        EngineLog.ConsoleOutput = false;
        EngineLog.MessageReceived += OnMessage;
    }

    public List<(string Message, LogKind Kind)> Entries { get; } = new();

    public int Count(LogKind kind)
    {
        // Takes the same lock as OnMessage, so a message logged from another thread cannot change
        // the list mid-count.
        lock (Entries)
        {
            return Entries.Count(e => e.Kind == kind);
        }
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnMessage;
        EngineLog.ConsoleOutput = _console;
    }

    private void OnMessage(string message, string stack, LogKind kind)
    {
        lock (Entries)
        {
            Entries.Add((message, kind));
        }
    }
}
