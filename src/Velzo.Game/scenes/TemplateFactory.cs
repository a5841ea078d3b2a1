using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;
using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>
/// Loaded templates, sprites, textures and atlases by name, all under <see cref="rootPath"/>. Loads go
/// through <see cref="ResManager.Load{T}"/> with the handle held, so the preloader can release them.
/// </summary>
public static class TemplateFactory
{
    /// <summary>Catalogue folder prefix of everything loaded here.</summary>
    public const string rootPath = "Models/";

    /// <summary>Template file suffix; matches the catalogue's.</summary>
    public const string TemplateSuffix = Catalogue.DefaultTemplateSuffix;

    private static Caches S => PerWorld<Caches>.Current;

    private static Dictionary<string, TemplateAsset> _templates => S.Templates;

    private static Dictionary<string, Sprite> _Sprites => S.Sprites;

    private static Dictionary<string, Texture2D> _Textures => S.Textures;

    private static Dictionary<string, SpriteAtlas> _Atlas => S.Atlas;

    /// <summary>Templates cached by name.</summary>
    public static int CachedTemplateCount => _templates.Count;

    /// <summary>Instances made here since the start (pools use it to tell reuse from new objects).</summary>
    public static int InstantiateCount => S.Instantiated;

    public static bool IsTemplateCached(string name) => _templates.ContainsKey(name);

    /// <summary>The template key of a name: the prefix, and the suffix when the name lacks it.</summary>
    public static string TemplateKey(string name) =>
        rootPath + (name.Contains(TemplateSuffix, StringComparison.Ordinal) ? name : name + TemplateSuffix);

    public static GameObject? createFromTemplate(string name) => Make(name, null);

    public static GameObject? createFromTemplate(string name, Vector3 position, Quaternion rotation) => Make(name, (position, rotation));

    /// <summary>The template asset itself (not cached here), or null.</summary>
    public static TemplateAsset? createTemplate(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        return ResManager.Load<TemplateAsset>(TemplateKey(name), true);
    }

    public static void RemoveTemplate(string name) => _templates.Remove(name);

    /// <summary>Loads a template into the cache without building it; true when it is cached.</summary>
    public static bool Preload(string name) => FromCache(_templates, name, createTemplate) != null;

    public static Sprite? createFromSprite(string name) => FromCache(_Sprites, name, createSprite);

    /// <summary>A sprite of an atlas; an atlas that loads is cached even when it lacks the sprite.</summary>
    public static Sprite? createFromSprite(string atlasName, string spriteName)
    {
        if (_Atlas.TryGetValue(atlasName, out var cached))
        {
            return cached.GetSprite(spriteName);
        }

        var atlas = createSpriteAtlas(atlasName);
        if (atlas == null)
        {
            return null;
        }

        _Atlas[atlasName] = atlas;
        return atlas.GetSprite(spriteName);
    }

    public static Texture2D? createFromTexture(string name) => FromCache(_Textures, name, createTexture);

    public static Sprite? createSprite(string name) => string.IsNullOrEmpty(name) ? null : ResManager.Load<Sprite>(rootPath + name, true);

    public static Texture2D? createTexture(string name) => string.IsNullOrEmpty(name) ? null : ResManager.Load<Texture2D>(rootPath + name, true);

    public static SpriteAtlas? createSpriteAtlas(string name) => string.IsNullOrEmpty(name) ? null : ResManager.Load<SpriteAtlas>(rootPath + name, true);

    /// <summary>A sprite cached earlier by <see cref="createFromSprite(string)"/>; loads nothing.</summary>
    public static Sprite? CreateFromUiSprite(string name)
    {
        if (name != null && _Sprites.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        BLog.LogError("加载UI失败 name：" + name);
        return null;
    }


    private static GameObject? Make(string name, (Vector3 Position, Quaternion Rotation)? at)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var template = FromCache(_templates, name, createTemplate);
        if (template == null)
        {
            return null;
        }

        S.Instantiated++;
        var world = World.Current;
        return at is { } p ? template.Instantiate(world, p.Position, p.Rotation) : template.Instantiate(world);
    }

    private static T? FromCache<T>(Dictionary<string, T> cache, string name, Func<string, T?> load)
        where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (cache.TryGetValue(name, out var hit))
        {
            return hit;
        }

        var loaded = load(name);
        if (loaded != null)
        {
            cache[name] = loaded;
        }

        return loaded;
    }
}

/// <summary>What the template cache of one world holds.</summary>
internal sealed class Caches
{
    public Dictionary<string, TemplateAsset> Templates { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Sprite> Sprites { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Texture2D> Textures { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, SpriteAtlas> Atlas { get; } = new(StringComparer.Ordinal);

    public int Instantiated;
}
