using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Assets;

namespace Velzo.Engine.Core;

/// <summary>The 32 layer names, read from the content folder's layers.json on first use (once per content folder).</summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly ConcurrentDictionary<string, string[]> ByContentRoot = new(StringComparer.Ordinal);

    /// <summary>Name of each layer index; empty for unnamed ones.</summary>
    public static IReadOnlyList<string> Names => Table;

    private static string[] Table => ByContentRoot.GetOrAdd(ContentRoot.Path, static root => LoadFile(Path.Combine(root, "layers.json")));

    /// <summary>Replaces the names of the current content folder; a shorter list leaves the rest empty.</summary>
    public static void SetNames(IReadOnlyList<string> names)
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            n[i] = i < names.Count ? names[i] ?? string.Empty : string.Empty;
        }

        ByContentRoot[ContentRoot.Path] = n;
    }

    /// <summary>Forgets the names so the next use reads the files again.</summary>
    public static void Reset() => ByContentRoot.Clear();

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        var names = Table;
        for (int i = 0; i < Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Table[layer] : string.Empty;

    /// <summary>True when the bit of <paramref name="layer"/> is set; safe for layer 31.</summary>
    public static bool InLayerMask(int mask, int layer) => (mask & (1 << layer)) != 0;

    /// <summary>A mask of the named layers; unknown names are logged and skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var raw in names)
        {
            var name = raw.Trim();
            if (name.Length == 0)
            {
                continue;
            }

            int layer = NameToLayer(name);
            if (layer < 0)
            {
                EngineLog.Warning($"Layers: unknown layer name '{name}'");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>A mask from a "," separated list of names.</summary>
    public static int MaskFromText(string text) =>
        string.IsNullOrWhiteSpace(text) ? 0 : GetMask(text.Split(','));

    private static string[] LoadFile(string path)
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        try
        {
            if (!File.Exists(path))
            {
                EngineLog.Warning($"Layers: {path} not found; only 'Default' is named");
                names[0] = "Default";
                return names;
            }

            var token = JToken.Parse(File.ReadAllText(path));
            var list = token is JObject o ? o["layers"] : token;
            if (list is JArray array)
            {
                for (int i = 0; i < Count && i < array.Count; i++)
                {
                    names[i] = array[i].Type == JTokenType.String ? (string)array[i]! : string.Empty;
                }
            }
            else if (list is JObject byIndex)
            {
                foreach (var p in byIndex.Properties())
                {
                    if (int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i is >= 0 and < Count)
                    {
                        names[i] = (string?)p.Value ?? string.Empty;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or Newtonsoft.Json.JsonException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Layers: cannot read {path}: {e.Message}");
            names[0] = "Default";
        }

        return names;
    }
}

/// <summary>A set of layers as a bit mask. Stored as an int, a list of names or a "," text.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value)
    {
        Value = value;
    }

    public int Value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public static int GetMask(params string[] names) => Layers.GetMask(names);

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>True when the layer's bit is set.</summary>
    public readonly bool Contains(int layer) => Layers.InLayerMask(Value, layer);

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;

    public override readonly int GetHashCode() => Value;

    public override readonly string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
