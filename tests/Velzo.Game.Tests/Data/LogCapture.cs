namespace Velzo.Game.Tests.Data;

/// <summary>Collects engine log entries and the game's log messages (by level) while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        EngineLog.MessageReceived += OnMessage;
        Velzo.Foundation.BLog.Logged += OnGameMessage;
    }

    public List<(LogKind Kind, string Message)> Entries { get; } = [];

    public IEnumerable<string> Errors => Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Message);

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnMessage;
        Velzo.Foundation.BLog.Logged -= OnGameMessage;
    }

    private void OnMessage(string message, string stack, LogKind kind)
    {
        // The game's console lines arrive here as plain entries too; they are taken from BLog instead.
        if (kind != LogKind.Log)
        {
            Entries.Add((kind, message));
        }
    }

    private void OnGameMessage(string message, Velzo.Foundation.BLogLevel level) =>
        Entries.Add((level switch { Velzo.Foundation.BLogLevel.Error => LogKind.Error, Velzo.Foundation.BLogLevel.Warning => LogKind.Warning, _ => LogKind.Log }, message));
}

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velzo-test-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
