namespace Velzo.Engine.Serialization;

/// <summary>Where the readers send problems with content: the engine log, or a checker's list.</summary>
public interface IContentReport
{
    void Warning(string message);

    void Error(string message);
}

/// <summary>Sends content problems to the engine log.</summary>
public sealed class EngineLogReport : IContentReport
{
    public static readonly EngineLogReport Instance = new();

    public void Warning(string message) => EngineLog.Warning(message);

    public void Error(string message) => EngineLog.Error(message);
}

/// <summary>Collects content problems (used by the content checker and tests).</summary>
public sealed class CollectingReport : IContentReport
{
    public List<string> Warnings { get; } = new();

    public List<string> Errors { get; } = new();

    public IEnumerable<string> All => Errors.Concat(Warnings);

    public int Count => Warnings.Count + Errors.Count;

    public void Warning(string message) => Warnings.Add(message);

    public void Error(string message) => Errors.Add(message);
}

/// <summary>What a value reader needs besides the JSON: where it is, and how to reach assets and objects.</summary>
public sealed class ReadContext
{
    public string File { get; init; } = string.Empty;

    /// <summary>Path of the object being read, for messages.</summary>
    public string ObjectPath { get; set; } = string.Empty;

    /// <summary>Component type being read, for messages.</summary>
    public string ComponentName { get; set; } = string.Empty;

    public IContentReport Report { get; init; } = EngineLogReport.Instance;

    /// <summary>Loads an asset by key for an asset-typed field (shared by every clone); null skips loading.</summary>
    public Func<string, Type, object?>? LoadAsset { get; init; }

    /// <summary>Tests an asset key; when set, unknown keys are reported.</summary>
    public Func<string, bool>? AssetExists { get; init; }

    /// <summary>(path, wanted type, component type name or null) to an object, transform or component.</summary>
    public Func<string, Type, string?, object?>? ResolveReference { get; set; }

    internal string Where
    {
        get
        {
            var obj = ObjectPath.Length == 0 ? "(root)" : ObjectPath;
            return ComponentName.Length == 0 ? $"{File}: {obj}" : $"{File}: {obj}: {ComponentName}";
        }
    }
}

/// <summary>How a value writer names objects: a path within the file, or null when out of scope.</summary>
public sealed class WriteContext
{
    public Func<GameObject, string?> PathOf { get; init; } = static _ => null;
}
