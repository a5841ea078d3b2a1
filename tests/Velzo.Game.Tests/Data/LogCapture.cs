namespace Velzo.Game.Tests.Data;

/// <summary>Collects engine log entries while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => EngineLog.MessageReceived += OnMessage;

    public List<(LogKind Kind, string Message)> Entries { get; } = [];

    public IEnumerable<string> Errors => Entries.Where(e => e.Kind == LogKind.Error).Select(e => e.Message);

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stack, LogKind kind) => Entries.Add((kind, message));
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
