using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.UI;

public enum UiItemType
{
    Image,
    Component,
    Sound,
}

/// <summary>Loads one file of a package: the package JSON (".json") or an image or sound it names.</summary>
public delegate object? UiLoadFunc(string name, string extension);

/// <summary>One named item of a package: an image (sprite file or flat shape), a component or a sound.</summary>
public sealed class UiPackageItem
{
    internal UiPackageItem(UiPackage package, string name, UiItemType type)
    {
        Package = package;
        Name = name;
        Type = type;
    }

    public UiPackage Package { get; }

    public string Name { get; }

    public UiItemType Type { get; }

    public string Url => "ui://" + Package.Name + "/" + Name;

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    /// <summary>Sprite or sound key (a path under content/) for the backend; null for flat shapes.</summary>
    public string? File { get; internal set; }

    public UiShape Shape { get; internal set; } = UiShape.None;

    public UiColor Color { get; internal set; } = UiColor.White;

    public bool HasColor { get; internal set; }

    /// <summary>What the loader returned for the item's file, if anything.</summary>
    public object? Asset { get; internal set; }

    /// <summary>Component: the widget kind ("button", "progressBar", "slider", "comboBox", "label").</summary>
    public string? Extension { get; internal set; }

    internal JObject? Definition { get; set; }
}

/// <summary>A loaded package: named items read from one JSON file under content/ui/.</summary>
public sealed class UiPackage
{
    private readonly Dictionary<string, UiPackageItem> _items = new(StringComparer.Ordinal);

    internal UiPackage(string name, string assetPath)
    {
        Name = name;
        AssetPath = assetPath;
    }

    public string Name { get; }

    public string AssetPath { get; }

    public IReadOnlyCollection<UiPackageItem> Items => _items.Values;

    public UiPackageItem? GetItem(string name) => _items.TryGetValue(name, out var i) ? i : null;

    internal void Add(UiPackageItem item) => _items[item.Name] = item;

    /// <summary>Builds a component (or other item) of this package by name; null with one log line when missing.</summary>
    public UiObject? CreateObject(string name) => UiPackages.CreateObject(Name, name);
}

/// <summary>
/// The loaded UI packages. Packages are added by asset path ("ui/01_Base") through a loader
/// callback (the default reads content/PATH.json) and objects are built by (package, name) or by
/// "ui://package/item" URL. The set is the current world's: a new world starts with none.
/// </summary>
public static class UiPackages
{
    private static Dictionary<string, UiPackage> ByName => PerWorld<Loaded>.Current.ByName;

    private static Dictionary<string, Func<UiComponent>> Extensions => PerWorld<Loaded>.Current.Extensions;

    private static HashSet<string> Reported => PerWorld<Loaded>.Current.Reported;

    private static Dictionary<string, UiPackageItem?> UrlCache => PerWorld<Loaded>.Current.UrlCache;

    /// <summary>The content folder packages are read from by the default loader.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Folder of the UI packages under the content root.</summary>
    public const string Folder = "ui";

    public static IReadOnlyCollection<UiPackage> Packages => ByName.Values;

    /// <summary>Reads a content file as text (null when missing or when the key asks for a split alpha image).</summary>
    public static object? DefaultLoad(string name, string extension)
    {
        var key = name + extension;
        if (key.Contains("!a.png", StringComparison.Ordinal))
        {
            return null;
        }

        var path = Path.Combine(ContentRoot, key);
        if (extension != ".json")
        {
            return System.IO.File.Exists(path) ? path : null;
        }

        return System.IO.File.Exists(path) ? System.IO.File.ReadAllText(path) : null;
    }

    /// <summary>
    /// Adds the package at <paramref name="assetPath"/> ("ui/Sample" or "Sample"); a package that is
    /// already loaded is returned as it is. Null, with one log line, when it cannot be read.
    /// </summary>
    public static UiPackage? AddPackage(string assetPath, UiLoadFunc? load = null)
    {
        load ??= DefaultLoad;
        var path = assetPath.Contains('/', StringComparison.Ordinal) ? assetPath : Folder + "/" + assetPath;
        foreach (var p in ByName.Values)
        {
            if (p.AssetPath == path)
            {
                return p;
            }
        }

        object? loaded;
        try
        {
            loaded = load(path, ".json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            loaded = null;
        }

        // A loader gives the description as text or already parsed.
        if (loaded is not (string or JObject))
        {
            EngineLog.Error($"UI: package '{path}' not found");
            return null;
        }

        JObject json;
        try
        {
            json = loaded as JObject ?? JObject.Parse((string)loaded);
        }
        catch (JsonException e)
        {
            EngineLog.Error($"UI: package '{path}' is not valid JSON: {e.Message}");
            return null;
        }

        var name = (string?)json["name"] ?? path[(path.LastIndexOf('/') + 1)..];
        var package = new UiPackage(name, path);
        ReadItems(package, json, load);
        ReadParts(package, path, json, load);
        ByName[name] = package;
        UrlCache.Clear();
        return package;
    }

    /// <summary>Adds a package from JSON text (tools and tests).</summary>
    public static UiPackage? AddPackageFromText(string assetPath, string json) =>
        AddPackage(assetPath, (n, e) => e == ".json" ? json : null);

    public static void RemovePackage(string nameOrPath)
    {
        UrlCache.Clear();
        if (!ByName.Remove(nameOrPath))
        {
            string? key = null;
            foreach (var p in ByName.Values)
            {
                if (p.AssetPath == nameOrPath || p.AssetPath == Folder + "/" + nameOrPath)
                {
                    key = p.Name;
                }
            }

            if (key != null)
            {
                ByName.Remove(key);
            }
        }
    }

    public static void RemoveAllPackages()
    {
        ByName.Clear();
        UrlCache.Clear();
    }

    public static UiPackage? GetByName(string name) => ByName.TryGetValue(name, out var p) ? p : null;

    public static string GetItemUrl(string package, string item) => "ui://" + package + "/" + item;

    /// <summary>Lets game code supply its own class for a component URL.</summary>
    public static void SetExtension(string url, Func<UiComponent> factory) => Extensions[url] = factory;

    public static UiPackageItem? GetItemByUrl(string url)
    {
        if (!url.StartsWith("ui://", StringComparison.Ordinal))
        {
            return null;
        }

        if (UrlCache.TryGetValue(url, out var cached))
        {
            return cached;
        }

        var item = FindItemByUrl(url);
        UrlCache[url] = item;
        return item;
    }

    private static UiPackageItem? FindItemByUrl(string url)
    {
        if (!url.StartsWith("ui://", StringComparison.Ordinal))
        {
            return null;
        }

        int slash = url.IndexOf('/', 5);
        if (slash < 0)
        {
            return null;
        }

        var pkg = GetByName(url[5..slash]);
        return pkg?.GetItem(url[(slash + 1)..]);
    }

    public static UiObject? CreateObjectFromUrl(string url)
    {
        var item = GetItemByUrl(url);
        if (item == null)
        {
            ReportOnce($"UI: no item '{url}'");
            return null;
        }

        return UiBuilder.Build(item);
    }

    public static UiObject? CreateObject(string package, string name)
    {
        var pkg = GetByName(package);
        var item = pkg?.GetItem(name);
        if (item == null)
        {
            ReportOnce($"UI: no item '{name}' in package '{package}'");
            return null;
        }

        return UiBuilder.Build(item);
    }

    internal static Func<UiComponent>? FindExtension(string url) => Extensions.TryGetValue(url, out var f) ? f : null;

    internal static void ReportOnce(string message)
    {
        if (Reported.Add(message))
        {
            EngineLog.Error(message);
        }
    }

    private sealed class Loaded
    {
        public readonly Dictionary<string, UiPackage> ByName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<UiComponent>> Extensions = new(StringComparer.Ordinal);
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
        public readonly Dictionary<string, UiPackageItem?> UrlCache = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// A package may be split: each name in its "parts" list is a JSON file in the folder named
    /// like the package ("parts": ["Store"] in ui/02_BaseWin reads ui/02_BaseWin/Store), whose images
    /// and components join the package. A part that cannot be read is logged and skipped.
    /// </summary>
    private static void ReadParts(UiPackage package, string path, JObject json, UiLoadFunc load)
    {
        if (json["parts"] is not JArray parts)
        {
            return;
        }

        foreach (var token in parts)
        {
            var part = (string?)token;
            if (string.IsNullOrEmpty(part) || part.Contains("..", StringComparison.Ordinal))
            {
                EngineLog.Error($"UI: package '{path}' names a bad part '{part}'");
                continue;
            }

            object? loaded;
            try
            {
                loaded = load(path + "/" + part, ".json");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                loaded = null;
            }

            try
            {
                if (loaded is not (string or JObject))
                {
                    EngineLog.Error($"UI: part '{part}' of package '{path}' not found");
                    continue;
                }

                ReadItems(package, loaded as JObject ?? JObject.Parse((string)loaded), load);
            }
            catch (JsonException e)
            {
                EngineLog.Error($"UI: part '{part}' of package '{path}' is not valid JSON: {e.Message}");
            }
        }
    }

    private static void ReadItems(UiPackage package, JObject json, UiLoadFunc load)
    {
        if (json["images"] is JObject images)
        {
            foreach (var (key, token) in images)
            {
                if (token is not JObject def)
                {
                    continue;
                }

                var item = new UiPackageItem(package, key, UiItemType.Image);
                var size = UiBuilder.ReadVector(def["size"], new Vector2(100f, 100f));
                item.Width = size.X;
                item.Height = size.Y;
                item.File = (string?)def["file"];
                item.Shape = UiBuilder.ReadShape((string?)def["shape"], item.File == null ? UiShape.Rect : UiShape.None);
                if (UiColor.TryParse((string?)def["color"], out var c))
                {
                    item.Color = c;
                    item.HasColor = true;
                }

                if (item.File != null)
                {
                    var ext = Path.GetExtension(item.File);
                    var stem = item.File[..^ext.Length];
                    item.Asset = load(stem, ext);
                    if ((bool?)def["alphaSplit"] == true)
                    {
                        load(stem + "!a", ext);
                    }
                }

                package.Add(item);
            }
        }

        if (json["sounds"] is JObject sounds)
        {
            foreach (var (key, token) in sounds)
            {
                package.Add(new UiPackageItem(package, key, UiItemType.Sound) { File = (string?)token });
            }
        }

        if (json["components"] is JObject comps)
        {
            foreach (var (key, token) in comps)
            {
                if (token is not JObject def)
                {
                    continue;
                }

                var size = UiBuilder.ReadVector(def["size"], new Vector2(100f, 100f));
                package.Add(new UiPackageItem(package, key, UiItemType.Component)
                {
                    Width = size.X,
                    Height = size.Y,
                    Extension = (string?)def["extension"],
                    Definition = def,
                });
            }
        }
    }
}
