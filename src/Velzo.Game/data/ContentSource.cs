namespace Velzo.Data;

/// <summary>A text asset: its name (file name without extension) and its text.</summary>
public sealed record NamedText(string Name, string Text)
{
    /// <summary>Where the text came from (a path under the content folder), for messages; null when unknown.</summary>
    public string? Source { get; init; }
}

/// <summary>
/// Where the data layer reads its packaged text assets: table files by key and language files
/// by label. The default reads the packaged content folder directly; the asset catalogue
/// replaces it by setting <see cref="ContentSource.Current"/>.
/// </summary>
public interface IContentSource
{
    /// <summary>The text of the asset with this key ("table/TableBuff.json"); null when there is none.</summary>
    string? ReadText(string key);

    /// <summary>Every text asset filed under the label, in a stable order.</summary>
    Task<IReadOnlyList<NamedText>> LoadTextsByLabelAsync(string label);
}

/// <summary>The current world's content source; the packaged content folder until one is set.</summary>
public static class ContentSource
{
    public static IContentSource Current
    {
        get => World.Current.GetOrAddService(static _ => new Holder()).Source;
        set => World.Current.GetOrAddService(static _ => new Holder()).Source = value;
    }

    private sealed class Holder
    {
        public IContentSource Source = new ContentFolderSource();
    }
}

/// <summary>Reads keys as paths under the packaged content folder; a label names a sub-folder.</summary>
public sealed class ContentFolderSource : IContentSource
{
    private readonly Dictionary<string, string> _labelFolders;

    public ContentFolderSource(string? root = null, IReadOnlyDictionary<string, string>? labelFolders = null)
    {
        Root = Path.GetFullPath(root ?? DataFolders.Packaged);
        _labelFolders = new Dictionary<string, string>(labelFolders ?? DefaultLabels, StringComparer.Ordinal);
    }

    /// <summary>The label folders of the shipped content.</summary>
    public static IReadOnlyDictionary<string, string> DefaultLabels { get; } = new Dictionary<string, string>
    {
        ["Languages"] = "lang",
    };

    public string Root { get; }

    public string? ReadText(string key)
    {
        var path = Resolve(key);
        return path != null && File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public async Task<IReadOnlyList<NamedText>> LoadTextsByLabelAsync(string label)
    {
        if (!_labelFolders.TryGetValue(label, out var folder) || Resolve(folder) is not { } dir || !Directory.Exists(dir))
        {
            return [];
        }

        var files = Directory.GetFiles(dir);
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<NamedText>(files.Length);
        foreach (var file in files)
        {
            var source = Path.GetRelativePath(Root, file).Replace('\\', '/');
            string text;
            try
            {
                text = await File.ReadAllTextAsync(file).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One unreadable file leaves the others loading.
                Velzo.Foundation.BLog.LogError("文本资源读取失败: " + source + " " + e.Message);
                continue;
            }

            list.Add(new NamedText(Path.GetFileNameWithoutExtension(file), text) { Source = source });
        }

        return list;
    }

    // Keys never leave the content folder.
    private string? Resolve(string key)
    {
        if (key.Length == 0 || Path.IsPathRooted(key))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(Root, key));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>
/// The folders the data layer uses: the packaged content folder (<see cref="Velzo.Engine.Assets.ContentRoot"/>) and the
/// platform's persistent folder (<see cref="Velzo.Engine.Platform.AppPaths"/>) unless this flow of control moved them.
/// </summary>
public static class DataFolders
{
    private static readonly AsyncLocal<string?> PackagedOverride = new();
    private static readonly AsyncLocal<string?> PersistentOverride = new();

    public static string Packaged
    {
        get => PackagedOverride.Value ?? Velzo.Engine.Assets.ContentRoot.Path;
        set => PackagedOverride.Value = value;
    }

    /// <summary>The packaged data folder (the shipped seed database): "data" inside the content folder.</summary>
    public static string PackagedData => Path.Combine(Packaged, "data");

    public static string Persistent
    {
        get => PersistentOverride.Value ?? Velzo.Engine.Platform.AppPaths.PersistentDataPath;
        set => PersistentOverride.Value = value;
    }
}
