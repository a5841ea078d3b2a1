using System.Globalization;
using Newtonsoft.Json.Linq;
using Velzo.Game.Tests.Scenes;

namespace Velzo.Game.Tests.Data;

/// <summary>One field of one shipped row replaced by a raw JSON value (NaN and Infinity as literals).</summary>
public sealed record RowEdit(string Table, uint Id, string Field, string Json)
{
    public override string ToString() => $"{Table} {Id} {Field}={Json}";
}

/// <summary>
/// A content folder of its own: the shipped content (or only its tables) with some rows edited as a
/// content author would edit them. Removed afterwards.
/// </summary>
internal sealed class BadContentFixture : IDisposable
{
    private const string Placeholder = "__edited_value__";
    private readonly TempFolder _folder = new();

    public BadContentFixture(IEnumerable<RowEdit> edits, bool wholeContent = false)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        if (wholeContent)
        {
            CopyTree(shipped, Root);
        }
        else
        {
            CopyTree(Path.Combine(shipped, "table"), Path.Combine(Root, "table"));
        }

        foreach (var group in edits.GroupBy(e => e.Table))
        {
            var path = Path.Combine(Root, "table", group.Key + ".json");
            var rows = JArray.Parse(File.ReadAllText(path));
            var values = new List<string>();
            foreach (var edit in group)
            {
                var row = rows.OfType<JObject>().Single(r => (uint?)r["ID"] == edit.Id);
                row[edit.Field] = Placeholder + values.Count.ToString(CultureInfo.InvariantCulture) + "_";
                values.Add(edit.Json);
            }

            var text = rows.ToString(Newtonsoft.Json.Formatting.None);
            for (int i = 0; i < values.Count; i++)
            {
                text = text.Replace("\"" + Placeholder + i.ToString(CultureInfo.InvariantCulture) + "_\"", values[i], StringComparison.Ordinal);
            }

            File.WriteAllText(path, text);
        }
    }

    public string Root => _folder.Path;

    /// <summary>Replaces a text in a file of the fixture; the text must be there.</summary>
    public void Edit(string relativePath, string from, string to)
    {
        var path = Path.Combine(Root, relativePath);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>Lays the fixture's tables over the shipped content of a harness.</summary>
    public void Into(OverlayContent content)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Root, "table"), "*.json"))
        {
            content.Files["table/" + Path.GetFileName(file)] = File.ReadAllText(file);
        }
    }

    public void Dispose() => _folder.Dispose();

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}

/// <summary>
/// Engine log entries raised on the test's own thread (the world ticks there), so that tests running
/// side by side do not see each other's: exceptions, and the lines the game's console writes.
/// </summary>
internal sealed class ThreadLog : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;

    public ThreadLog() => EngineLog.MessageReceived += OnMessage;

    public List<string> Exceptions { get; } = [];

    /// <summary>The console lines of the game's log, as written (repeats folded).</summary>
    public List<string> ConsoleLines { get; } = [];

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stack, LogKind kind)
    {
        if (Environment.CurrentManagedThreadId != _thread)
        {
            return;
        }

        lock (this)
        {
            if (kind == LogKind.Exception)
            {
                Exceptions.Add(message + "\n" + stack);
            }
            else if (kind == LogKind.Log && message.StartsWith("<color=", StringComparison.Ordinal))
            {
                ConsoleLines.Add(message);
            }
        }
    }
}
