using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Assets;

/// <summary>A text file from the catalogue or the built-in resources.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    public string Text { get; }

    public byte[] Bytes => System.Text.Encoding.UTF8.GetBytes(Text);

    public override string ToString() => Name;
}

/// <summary>An image file; the window backend uploads it by <see cref="FilePath"/>.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, string filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public string FilePath { get; }

    public int Width { get; }

    public int Height { get; }
}

/// <summary>A rectangle of a texture in pixels (x, y, width, height from the bottom-left), with a pivot in 0..1.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D? texture, Vector4 rect, Vector2 pivot)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
    }

    public string Name { get; }

    public Texture2D? Texture { get; }

    public Vector4 Rect { get; }

    public Vector2 Pivot { get; }
}

/// <summary>Named sprites cut from one texture.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture2D? texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }

    public Texture2D? Texture { get; }

    public int SpriteCount => _sprites.Count;

    public IEnumerable<string> SpriteNames => _sprites.Keys;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    internal void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;
}

/// <summary>A UI package file, kept as parsed JSON for the UI toolkit to build from.</summary>
public sealed class UiPackageAsset
{
    public UiPackageAsset(string name, JObject json)
    {
        Name = name;
        Json = json;
    }

    public string Name { get; }

    public JObject Json { get; }
}
