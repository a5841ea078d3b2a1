using Newtonsoft.Json.Linq;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Assets;

/// <summary>Where one asset lives: its key, its file under the content folder, its type and labels.</summary>
public sealed class CatalogueLocation
{
    internal CatalogueLocation(string key, string file, string type, IReadOnlyList<string> labels, string root)
    {
        Key = key;
        File = file;
        Type = type;
        Labels = labels;
        FullPath = Path.Combine(root, file);
    }

    public string Key { get; }

    /// <summary>Path relative to the content folder, with '/' separators.</summary>
    public string File { get; }

    /// <summary>The catalogue's type name ("Template", "Text", "Texture", …), or empty.</summary>
    public string Type { get; }

    public IReadOnlyList<string> Labels { get; }

    public string FullPath { get; }

    /// <summary>The file name without its extension (the asset's name).</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(File);

    public override string ToString() => $"{Key} -> {File}";
}

/// <summary>
/// The asset catalogue (content/catalogue.json): listed entries plus folder rules, so a fixed prefix
/// such as "Loot/" reaches every file of a folder without listing each.
/// <code>
/// { "templateSuffix": ".tpl",
///   "entries": [ { "key": "Actors/Tank.tpl", "file": "templates/tank.json", "type": "Template", "labels": [ "Login" ] } ],
///   "folders": [ { "prefix": "Loot/", "folder": "templates/loot", "type": "Template", "extension": ".json", "labels": [] } ] }
/// </code>
/// A template key without the suffix finds the entry with it.
/// </summary>
public sealed class Catalogue
{
    public const string DefaultTemplateSuffix = ".tpl";

    private readonly Dictionary<string, CatalogueLocation> _entries = new(StringComparer.Ordinal);
    private readonly List<CatalogueLocation> _entryOrder = new();
    private readonly List<FolderRule> _folders = new();
    private readonly string _root;

    private readonly IContentReport _report;

    private Catalogue(string root, IContentReport? report = null)
    {
        _root = root;
        _report = report ?? EngineLogReport.Instance;
    }

    public string TemplateSuffix { get; private set; } = DefaultTemplateSuffix;

    /// <summary>The content folder this catalogue's files are relative to.</summary>
    public string Root => _root;

    public static Catalogue Empty(string root) => new(root);

    /// <summary>Reads root/catalogue.json; a missing or broken file gives an empty catalogue and one error line.</summary>
    public static Catalogue Load(string root, IContentReport? report = null)
    {
        var catalogue = new Catalogue(root, report);
        var path = Path.Combine(root, "catalogue.json");
        try
        {
            if (!System.IO.File.Exists(path))
            {
                catalogue._report.Error($"catalogue.json: {path} not found");
                return catalogue;
            }

            catalogue.Read(JObject.Parse(System.IO.File.ReadAllText(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or InvalidCastException or FormatException)
        {
            catalogue._report.Error($"catalogue.json: cannot read {path}: {e.Message}");
        }

        return catalogue;
    }

    /// <summary>Builds a catalogue from JSON text (tests and tools).</summary>
    public static Catalogue Parse(string root, string json)
    {
        var catalogue = new Catalogue(root);
        catalogue.Read(JObject.Parse(json));
        return catalogue;
    }

    public bool Exists(string key) => Resolve(key) != null;

    /// <summary>The location of a key (the template suffix is added when missing), or null.</summary>
    public CatalogueLocation? Resolve(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        if (_entries.TryGetValue(key, out var found))
        {
            return found;
        }

        bool hasSuffix = key.EndsWith(TemplateSuffix, StringComparison.Ordinal);
        if (!hasSuffix && _entries.TryGetValue(key + TemplateSuffix, out found))
        {
            return found;
        }

        foreach (var rule in _folders)
        {
            var hit = rule.Resolve(key, TemplateSuffix, _root);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Every location carrying the label, in catalogue order.</summary>
    public List<CatalogueLocation> LocationsForLabel(string label)
    {
        var list = new List<CatalogueLocation>();
        foreach (var l in AllLocations())
        {
            if (l.Labels.Contains(label))
            {
                list.Add(l);
            }
        }

        return list;
    }

    /// <summary>The union of the locations of keys and labels, in the order given, each location once per key or label.</summary>
    public List<CatalogueLocation> ResolveAll(IEnumerable<string> keysOrLabels)
    {
        var list = new List<CatalogueLocation>();
        foreach (var k in keysOrLabels)
        {
            var hit = Resolve(k);
            if (hit != null)
            {
                list.Add(hit);
            }
            else
            {
                list.AddRange(LocationsForLabel(k));
            }
        }

        return list;
    }

    /// <summary>Listed entries in file order, then every file reached by a folder rule.</summary>
    public IEnumerable<CatalogueLocation> AllLocations()
    {
        foreach (var e in _entryOrder)
        {
            yield return e;
        }

        foreach (var rule in _folders)
        {
            foreach (var l in rule.Enumerate(TemplateSuffix, _root))
            {
                yield return l;
            }
        }
    }

    private void Read(JObject json)
    {
        if (json["templateSuffix"] is JValue suffix && suffix.Type == JTokenType.String)
        {
            TemplateSuffix = (string)suffix!;
        }

        if (json["entries"] is JArray entries)
        {
            foreach (var e in entries.OfType<JObject>())
            {
                var key = (string?)e["key"];
                var file = (string?)e["file"];
                if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(file))
                {
                    _report.Error($"catalogue.json: entry without key or file: {e.ToString(Newtonsoft.Json.Formatting.None)}");
                    continue;
                }

                file = file.Replace('\\', '/');
                if (!StaysInside(file))
                {
                    _report.Error($"catalogue.json: entry '{key}' names a file outside the content folder: '{file}'");
                    continue;
                }

                var location = new CatalogueLocation(key, file, (string?)e["type"] ?? string.Empty, Labels(e), _root);
                if (!_entries.TryAdd(key, location))
                {
                    _report.Error($"catalogue.json: key '{key}' is listed twice");
                    continue;
                }

                _entryOrder.Add(location);
            }
        }

        if (json["folders"] is JArray folders)
        {
            foreach (var f in folders.OfType<JObject>())
            {
                var prefix = (string?)f["prefix"];
                var folder = (string?)f["folder"];
                if (string.IsNullOrEmpty(prefix) || folder == null)
                {
                    _report.Error($"catalogue.json: folder rule without prefix or folder: {f.ToString(Newtonsoft.Json.Formatting.None)}");
                    continue;
                }

                folder = folder.Replace('\\', '/').TrimEnd('/');
                if (folder.Length > 0 && !StaysInside(folder))
                {
                    _report.Error($"catalogue.json: folder rule '{prefix}' names a folder outside the content folder: '{folder}'");
                    continue;
                }

                var extension = (string?)f["extension"];
                if (extension != null && (extension.Contains('/', StringComparison.Ordinal) || extension.Contains('\\', StringComparison.Ordinal)))
                {
                    _report.Error($"catalogue.json: folder rule '{prefix}' has an extension with a path in it: '{extension}'");
                    continue;
                }

                _folders.Add(new FolderRule(prefix, folder, (string?)f["type"] ?? string.Empty, extension, Labels(f)));
            }

            // The longest prefix wins when rules overlap.
            _folders.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
        }
    }

    /// <summary>
    /// A relative path ('/' separators) that stays inside the content folder: not rooted, no drive,
    /// no ".." segment, no wildcard.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> Wildcards = System.Buffers.SearchValues.Create("*?\0:");
    private static readonly System.Buffers.SearchValues<char> PlainPathRefused = System.Buffers.SearchValues.Create("\\*?\0:");

    internal static bool StaysInside(string path)
    {
        if (path.Length == 0 || path.StartsWith('/') || Path.IsPathRooted(path) || path.AsSpan().IndexOfAny(Wildcards) >= 0)
        {
            return false;
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A path that stays inside its folder and holds no wildcard: no "..", no root, no '*' or '?'.</summary>
    internal static bool IsPlainRelativePath(string path) =>
        path.Length > 0 && !path.Contains("..", StringComparison.Ordinal) && !path.StartsWith('/') && !Path.IsPathRooted(path) &&
        path.AsSpan().IndexOfAny(PlainPathRefused) < 0;

    private static string[] Labels(JObject o) =>
        o["labels"] is JArray a ? a.Select(t => (string?)t ?? string.Empty).Where(s => s.Length > 0).ToArray() : Array.Empty<string>();

    private sealed class FolderRule
    {
        public FolderRule(string prefix, string folder, string type, string? extension, string[] labels)
        {
            Prefix = prefix;
            Folder = folder;
            Type = type;
            Extension = extension;
            Labels = labels;
        }

        public string Prefix { get; }

        public string Folder { get; }

        public string Type { get; }

        public string? Extension { get; }

        public string[] Labels { get; }

        private bool IsTemplate => Type == "Template";

        public CatalogueLocation? Resolve(string key, string suffix, string root)
        {
            if (!key.StartsWith(Prefix, StringComparison.Ordinal))
            {
                return null;
            }

            var rest = key[Prefix.Length..];
            if (IsTemplate && rest.EndsWith(suffix, StringComparison.Ordinal))
            {
                rest = rest[..^suffix.Length];
            }

            // Keys never climb out of the rule's folder.
            if (!IsPlainRelativePath(rest))
            {
                return null;
            }

            var dir = Path.Combine(root, Folder);
            string? file = null;
            if (Extension != null)
            {
                var candidate = $"{Folder}/{rest}{Extension}";
                if (File.Exists(Path.Combine(root, candidate)))
                {
                    file = candidate;
                }
            }
            else
            {
                var sub = Path.GetDirectoryName(rest) ?? string.Empty;
                var name = Path.GetFileName(rest);
                var where = Path.Combine(dir, sub);
                if (Directory.Exists(where))
                {
                    var match = Directory.GetFiles(where, name + ".*").OrderBy(p => p, StringComparer.Ordinal).FirstOrDefault();
                    if (match != null)
                    {
                        file = Path.GetRelativePath(root, match).Replace('\\', '/');
                    }
                }
            }

            return file == null ? null : new CatalogueLocation(CanonicalKey(rest, suffix), file, Type, Labels, root);
        }

        public IEnumerable<CatalogueLocation> Enumerate(string suffix, string root)
        {
            var dir = Path.Combine(root, Folder);
            if (!Directory.Exists(dir))
            {
                yield break;
            }

            var pattern = Extension == null ? "*" : "*" + Extension;
            foreach (var path in Directory.GetFiles(dir, pattern, SearchOption.AllDirectories).OrderBy(p => p, StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(dir, path).Replace('\\', '/');
                var withoutExt = rel[..^Path.GetExtension(rel).Length];
                yield return new CatalogueLocation(CanonicalKey(withoutExt, suffix), Path.GetRelativePath(root, path).Replace('\\', '/'), Type, Labels, root);
            }
        }

        private string CanonicalKey(string rest, string suffix) => Prefix + rest + (IsTemplate ? suffix : string.Empty);
    }
}
