using System.Buffers.Binary;

namespace Velzo.Desktop;

/// <summary>
/// Checks a TrueType/OpenType file before it reaches the native font loader, which trusts its
/// input: the header, the table directory and the tables a glyph lookup needs must all lie inside
/// the file.
/// </summary>
public static class FontFileCheck
{
    private static readonly string[] Needed = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Null when the file looks like a whole font; otherwise what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path))
            {
                return "not found";
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }

        return Problem(data);
    }

    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return "is too short to be a font";
        }

        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        bool truetype = version == 0x00010000 || version == 0x74727565; // 1.0 or "true"
        bool cff = version == 0x4F54544F; // "OTTO"
        if (!truetype && !cff)
        {
            return "is not a TrueType or OpenType font (bad header)";
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + (tables * 16) > data.Length)
        {
            return "is damaged (table directory runs past the end of the file)";
        }

        var found = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + (i * 16), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                return $"is damaged (table '{tag}' runs past the end of the file)";
            }

            found.Add(tag);
        }

        foreach (var tag in Needed)
        {
            if (!found.Contains(tag))
            {
                return $"is damaged (no '{tag}' table)";
            }
        }

        if (truetype && !(found.Contains("glyf") && found.Contains("loca")))
        {
            return "is damaged (no glyph outlines)";
        }

        if (cff && !found.Contains("CFF "))
        {
            return "is damaged (no glyph outlines)";
        }

        return null;
    }
}
