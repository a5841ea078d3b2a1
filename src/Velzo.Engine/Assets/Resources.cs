namespace Velzo.Engine.Assets;

/// <summary>
/// The built-in resources under content/resources/, loaded at once by path without extension
/// ("PreloadConfig/PreloadSettings"). Each load reads the file again; callers keep what they need.
/// </summary>
public static class Resources
{
    private static readonly AsyncLocal<string?> FolderOverride = new();

    public static string Folder => FolderOverride.Value ?? Path.Combine(ContentRoot.Path, "resources");

    /// <summary>Reads resources from another folder on this flow (tests); null goes back to content/resources.</summary>
    public static void SetFolder(string? folder) => FolderOverride.Value = folder;

    /// <summary>The asset at a path, or null (logged once) when it is missing or unreadable.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var file = Find(path);
        if (file == null)
        {
            EngineLog.Warning($"Resources: nothing at '{path}'");
            return null;
        }

        return LoadFile<T>(path, file);
    }

    /// <summary>Every asset in a folder and its subfolders, in path order; unreadable files are logged and skipped.</summary>
    public static List<T> LoadAll<T>(string folder)
        where T : class
    {
        var list = new List<T>();
        var dir = SafeCombine(folder);
        if (dir == null || !Directory.Exists(dir))
        {
            return list;
        }

        foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
        {
            var asset = LoadFile<T>(Path.GetRelativePath(Folder, file).Replace('\\', '/'), file);
            if (asset != null)
            {
                list.Add(asset);
            }
        }

        return list;
    }

    private static T? LoadFile<T>(string path, string file)
        where T : class
    {
        try
        {
            var context = new AssetLoadContext(null, path, file, null, new List<IAssetHandle>());
            return AssetLoaders.Load(typeof(T), context) as T;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            EngineLog.Error($"Resources: cannot load '{path}' as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    private static string? Find(string path)
    {
        if (!Catalogue.IsPlainRelativePath(path))
        {
            return null;
        }

        var full = SafeCombine(path);
        if (full == null)
        {
            return null;
        }

        if (File.Exists(full))
        {
            return full;
        }

        var dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir))
        {
            return null;
        }

        return Directory.GetFiles(dir, Path.GetFileName(full) + ".*").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
    }

    /// <summary>The full path inside the resource folder, or null for a path that leaves it.</summary>
    private static string? SafeCombine(string path)
    {
        var root = Path.GetFullPath(Folder);
        var full = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/')));
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
