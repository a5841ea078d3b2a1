/*
 * Turns table files into lists of JSON rows and reads single fields from them leniently. Rows
 * loads a table, and the typed readers then take a row and a field name. A field that is absent,
 * of another type or out of range gives a default instead of an exception, so callers cannot tell
 * a missing number from a real 0.
 */
using System.Text.Json;

namespace Velzo.GameServer.Rules;

/// <summary>Reads the game's table files: rows of one table, and typed fields of a row (0, false or empty when absent).</summary>
internal static class TableJson
{
    internal static List<JsonElement> Rows(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".json");
        if (!File.Exists(path))
        {
            return [];
        }

        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // The clones outlive the document, which is disposed on return.
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number; 1.5 or 3000000000 gives
    /// 0.
    /// </summary>
    internal static int Int(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;

    internal static uint UInt(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out var n) ? n : 0;

    internal static bool Bool(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    internal static string Str(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;

    /// <summary>
    /// Unreadable elements become 0 and keep their place, so [1, "x", 3] reads as [1, 0, 3].
    /// </summary>
    internal static int[] Ints(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) ? n : 0).ToArray()
            : [];

    internal static uint[] UInts(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array
            ? v.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out var n) ? n : 0).ToArray()
            : [];
}
