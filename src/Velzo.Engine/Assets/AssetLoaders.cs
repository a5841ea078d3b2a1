using System.Collections.Concurrent;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Animation;
using Velzo.Engine.Audio;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;

namespace Velzo.Engine.Assets;

/// <summary>What a loader gets: the key, the file and a way to load what the asset depends on.</summary>
public sealed class AssetLoadContext
{
    private readonly List<IAssetHandle> _dependencies;

    internal AssetLoadContext(AssetSystem? system, string key, string fullPath, string? subName, List<IAssetHandle> dependencies)
    {
        System = system;
        Key = key;
        FullPath = fullPath;
        SubName = subName;
        _dependencies = dependencies;
    }

    /// <summary>The asset system loading this asset, or null for built-in resources.</summary>
    public AssetSystem? System { get; }

    public string Key { get; }

    public string FullPath { get; }

    /// <summary>The asset name: the file name without its extension.</summary>
    public string Name => Path.GetFileNameWithoutExtension(FullPath);

    /// <summary>The part after "," in an "atlas,sprite" key, else null.</summary>
    public string? SubName { get; }

    public string ReadText() => File.ReadAllText(FullPath);

    public byte[] ReadBytes() => File.ReadAllBytes(FullPath);

    public JToken ReadJson() => JToken.Parse(ReadText());

    /// <summary>Loads another asset now; it stays loaded while this one is.</summary>
    public T? LoadDependency<T>(string key)
        where T : class => LoadDependency(key, typeof(T)) as T;

    public object? LoadDependency(string key, Type type)
    {
        if (System == null)
        {
            return null;
        }

        var handle = System.LoadAsync(type, key);
        _dependencies.Add(handle);
        return handle.WaitForCompletionObject();
    }
}

/// <summary>
/// Loaders by asset type. The engine registers its own; later subsystems and the game add theirs
/// (the game's data assets with <see cref="RegisterJson{T}"/>). A type without a loader is read as JSON.
/// </summary>
public static class AssetLoaders
{
    private static readonly ConcurrentDictionary<Type, Func<AssetLoadContext, object?>> Loaders = new();
    private static readonly ConcurrentDictionary<string, Type> TypeNames = new(StringComparer.Ordinal);

    static AssetLoaders()
    {
        Register(static c => new TextAsset(c.Name, c.ReadText()));
        Register(static c => ImageFiles.LoadTexture(c.Name, c.FullPath));
        Register(static c => ImageFiles.LoadSprite(c));
        Register(static c => ImageFiles.LoadAtlas(c));
        Register(static c => AudioClip.FromFile(c.Name, c.FullPath) ?? new AudioClip(c.Name, 0f, path: c.FullPath));
        Register(static c => new UiPackageAsset(c.Name, (JObject)c.ReadJson()));
        Register(static c => ReadRenderTexture(c.ReadJson(), c.Name));
        Register(static c => MaterialFile.Read(c.Name, c.ReadJson()));
        Register(static c => AnimatorController.FromJson((JObject)c.ReadJson(), c.Key));
        Register(static c => BehaviourTrees.BehaviourTreeAsset.FromJson(c.ReadText(), c.Key));
        Register(static c => (AnimationCurve?)ValueConverter.Read(c.ReadJson(), typeof(AnimationCurve), new ReadContext { File = c.Key }, "curve"));
        Register(static c => TemplateAsset.Parse(c.Key, c.ReadText(), EngineLogReport.Instance, c.System == null ? null : c.System.Exists, c.System == null ? null : c.LoadDependency));
        Register(static c => SceneAsset.Parse(c.Key, c.ReadText(), EngineLogReport.Instance, c.System == null ? null : c.System.Exists, c.System == null ? null : c.LoadDependency));

        RegisterTypeName("Template", typeof(TemplateAsset));
        RegisterTypeName("Scene", typeof(SceneAsset));
        RegisterTypeName("Text", typeof(TextAsset));
        RegisterTypeName("Texture", typeof(Texture2D));
        RegisterTypeName("Sprite", typeof(Sprite));
        RegisterTypeName("SpriteAtlas", typeof(SpriteAtlas));
        RegisterTypeName("Audio", typeof(AudioClip));
        RegisterTypeName("UiPackage", typeof(UiPackageAsset));
        RegisterTypeName("RenderTexture", typeof(RenderTexture));
        RegisterTypeName("Curve", typeof(AnimationCurve));
        RegisterTypeName("Material", typeof(Material));
        RegisterTypeName("AnimatorController", typeof(AnimatorController));
        RegisterTypeName("BehaviourTree", typeof(BehaviourTrees.BehaviourTreeAsset));
    }

    /// <summary>Adds or replaces the loader of an asset type.</summary>
    public static void Register<T>(Func<AssetLoadContext, T?> loader)
        where T : class
    {
        Loaders[typeof(T)] = loader;
        ValueKinds.Forget();
    }

    /// <summary>Registers a data-asset type read from a JSON file.</summary>
    public static void RegisterJson<T>()
        where T : class => Register(static c => ReadJson<T>(c.ReadText()));

    /// <summary>Names a catalogue "type" so requests of another type are refused.</summary>
    public static void RegisterTypeName(string name, Type type) => TypeNames[name] = type;

    public static bool IsAssetType(Type type) => Loaders.ContainsKey(type);

    public static Type? TypeOfName(string name) => TypeNames.GetValueOrDefault(name);

    /// <summary>Reads JSON as T with the engine's conventions (vectors as arrays, curves, invariant numbers).</summary>
    public static T? ReadJson<T>(string text) => JsonConvert.DeserializeObject<T>(text, AssetJson.Settings);

    internal static object? Load(Type type, AssetLoadContext context)
    {
        if (Loaders.TryGetValue(type, out var loader))
        {
            return loader(context);
        }

        return context.ReadJson().ToObject(type, JsonSerializer.Create(AssetJson.Settings));
    }

    /// <summary>Why <paramref name="requested"/> cannot be loaded from a location of that catalogue type, or null.</summary>
    internal static string? Mismatch(Type requested, string catalogueType)
    {
        var stored = TypeOfName(catalogueType);
        if (stored == null || requested == typeof(object) || requested.IsAssignableFrom(stored) || requested == typeof(TextAsset) ||
            (requested == typeof(Sprite) && (stored == typeof(Texture2D) || stored == typeof(SpriteAtlas))) || (requested == typeof(Texture2D) && stored == typeof(Sprite)))
        {
            return null;
        }

        return $"type mismatch: a {catalogueType} is not a {requested.Name}";
    }

    /// <summary>Reads { width, height, name }; sizes default to 256 and the name to the file's.</summary>
    private static RenderTexture? ReadRenderTexture(JToken json, string fileName)
    {
        if (json.Type == JTokenType.Null)
        {
            return null;
        }

        var o = json as JObject ?? throw new InvalidDataException("a render texture is { width, height, name }");
        var name = (string?)o.GetValue("name", StringComparison.OrdinalIgnoreCase);
        return new RenderTexture(
            (int?)o.GetValue("width", StringComparison.OrdinalIgnoreCase) ?? 256,
            (int?)o.GetValue("height", StringComparison.OrdinalIgnoreCase) ?? 256,
            string.IsNullOrEmpty(name) ? fileName : name);
    }
}
