/*
 * Builds textures, sprites and atlases from image files and JSON descriptions, reading at most the
 * first 24 bytes of an image for its size. LoadSprite picks one of three routes by sub-name and
 * extension. The JSON routes resolve their texture through TextureOf and their rectangles through
 * ReadRect, which falls back on the texture's size, so the texture has to be resolved first.
 */
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Assets;

/// <summary>Reads image facts (PNG size) and sprite descriptions without decoding pixels.</summary>
internal static class ImageFiles
{
    public static Texture2D LoadTexture(string name, string path)
    {
        var (w, h) = PngSize(path);
        return new Texture2D(name, path, w, h);
    }

    /// <summary>A sprite from an "atlas,sprite" key, a JSON description { texture, rect, pivot }, or a whole image.</summary>
    public static Sprite? LoadSprite(AssetLoadContext c)
    {
        if (c.SubName != null)
        {
            // The whole atlas description is parsed again for each sprite asked for by sub-name.
            var atlas = LoadAtlas(c);
            return atlas.GetSprite(c.SubName) ?? throw new InvalidDataException($"atlas {atlas.Name} has no sprite '{c.SubName}'");
        }

        if (!c.FullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            var tex = LoadTexture(c.Name, c.FullPath);
            // The rectangle covers the whole image, so it is 0 by 0 when PngSize could not tell
            // the size.
            return new Sprite(c.Name, tex, new Vector4(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f));
        }

        var o = (JObject)c.ReadJson();
        var texture = TextureOf(c, (string?)o["texture"]);
        var rect = ReadRect(o["rect"], texture);
        var pivot = o["pivot"] is JArray p ? new Vector2((float)p[0], (float)p[1]) : new Vector2(0.5f, 0.5f);
        return new Sprite(c.Name, texture, rect, pivot);
    }

    /// <summary>An atlas: { "texture": "file or key", "sprites": { "name": [x, y, w, h], … } }.</summary>
    public static SpriteAtlas LoadAtlas(AssetLoadContext c)
    {
        var o = (JObject)c.ReadJson();
        var texture = TextureOf(c, (string?)o["texture"]);
        var atlas = new SpriteAtlas(c.Name, texture);
        if (o["sprites"] is JObject sprites)
        {
            foreach (var s in sprites.Properties())
            {
                atlas.Add(new Sprite(s.Name, texture, ReadRect(s.Value, texture), new Vector2(0.5f, 0.5f)));
            }
        }

        return atlas;
    }

    /// <summary>
    /// Gives null for an absent or empty reference, but throws for one that is refused or can't be
    /// found. The path check precedes both lookups, and a file beside the description wins over a
    /// catalogue key of the same name.
    /// </summary>
    private static Texture2D? TextureOf(AssetLoadContext c, string? reference)
    {
        if (string.IsNullOrEmpty(reference))
        {
            return null;
        }

        // A file beside the description, else a catalogue key.
        var beside = Path.Combine(Path.GetDirectoryName(c.FullPath) ?? string.Empty, reference);
        if (!Catalogue.StaysInside(reference.Replace('\\', '/')))
        {
            throw new InvalidDataException($"texture '{reference}' lies outside the content folder");
        }

        if (File.Exists(beside))
        {
            return LoadTexture(Path.GetFileNameWithoutExtension(beside), beside);
        }

        return c.LoadDependency<Texture2D>(reference) ?? throw new InvalidDataException($"texture '{reference}' not found");
    }

    /// <summary>
    /// Anything but an array of exactly four entries selects the whole texture, or an empty
    /// rectangle when there is no texture.
    /// </summary>
    private static Vector4 ReadRect(JToken? token, Texture2D? texture) => token is JArray r && r.Count == 4
        ? new Vector4((float)r[0], (float)r[1], (float)r[2], (float)r[3])
        : new Vector4(0, 0, texture?.Width ?? 0, texture?.Height ?? 0);

    private static (int Width, int Height) PngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using var f = File.OpenRead(path);
        if (f.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
        {
            // Not a PNG: the backend still gets the file; the size is unknown.
            return (0, 0);
        }

        // Width and height are big-endian at offsets 16 and 20, after the 8-byte signature and the
        // chunk's length and type. Bytes 00 00 01 00 give 1 << 8 = 256.
        int w = (header[16] << 24) | (header[17] << 16) | (header[18] << 8) | header[19];
        int h = (header[20] << 24) | (header[21] << 16) | (header[22] << 8) | header[23];
        return (w, h);
    }
}
