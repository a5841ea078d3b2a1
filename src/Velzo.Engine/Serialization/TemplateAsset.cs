using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Serialization;

/// <summary>A parsed template: an object tree read once, built again for each clone.</summary>
public sealed class TemplateAsset
{
    private readonly ObjectDef _root;
    private readonly ObjectDef[] _roots;

    private TemplateAsset(string key, ObjectDef root)
    {
        Key = key;
        _root = root;
        _roots = new[] { root };
    }

    public string Key { get; }

    /// <summary>The root object's name; clones are named "&lt;Name&gt;(Clone)".</summary>
    public string Name => _root.Name;

    /// <summary>
    /// Parses a template file. Asset fields are loaded through <paramref name="loadAsset"/> (shared by all
    /// clones); without it they stay empty and keys are only checked. Problems go to <paramref name="report"/>.
    /// </summary>
    public static TemplateAsset Parse(string key, string json, IContentReport report, Func<string, bool>? assetExists, Func<string, Type, object?>? loadAsset)
    {
        var obj = JObject.Parse(json, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Ignore });
        var ctx = new ReadContext
        {
            File = key,
            Report = report,
            AssetExists = assetExists,
            LoadAsset = loadAsset,
        };
        var root = ObjectDef.Parse(obj, string.Empty, ctx, true);
        ObjectBuilder.CompilePerCloneValues(new[] { root }, true, ctx);
        return new TemplateAsset(key, root);
    }

    /// <summary>A clone at a world position and rotation; an active root is created and enabled before this returns.</summary>
    public GameObject Instantiate(World world, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(world, parent, o =>
        {
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        });

    /// <summary>A clone keeping the template's local pose under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(World world, Transform? parent = null) => Build(world, parent, null);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(World.Current, position, rotation, parent);

    private GameObject Build(World world, Transform? parent, Action<GameObject>? place)
    {
        var made = ObjectBuilder.Build(world, _roots, true, parent, o =>
        {
            o.Name = _root.Name + "(Clone)";
            place?.Invoke(o);
        });
        world.CountInstantiation(Key);
        return made[0];
    }
}

/// <summary>
/// A parsed scene file: <c>{ name, settings: { render, post, cameraRig, navBake… }, objects: [ … ] }</c>.
/// Settings stay raw JSON for the subsystems that read them.
/// </summary>
public sealed class SceneAsset
{
    private readonly List<ObjectDef> _roots;

    private SceneAsset(string key, string name, List<ObjectDef> roots, JObject settings)
    {
        Key = key;
        Name = name;
        _roots = roots;
        Settings = settings;
    }

    public string Key { get; }

    public string Name { get; }

    public JObject Settings { get; }

    public int RootCount => _roots.Count;

    public static SceneAsset Parse(string key, string json, IContentReport report, Func<string, bool>? assetExists, Func<string, Type, object?>? loadAsset)
    {
        var obj = JObject.Parse(json);
        var ctx = new ReadContext
        {
            File = key,
            Report = report,
            AssetExists = assetExists,
            LoadAsset = loadAsset,
        };
        var roots = new List<ObjectDef>();
        if (obj["objects"] is JArray objects)
        {
            foreach (var o in objects.OfType<JObject>())
            {
                roots.Add(ObjectDef.Parse(o, string.Empty, ctx, false));
            }
        }

        ObjectBuilder.CompilePerCloneValues(roots, false, ctx);
        var fallbackName = key.Contains('/', StringComparison.Ordinal) ? key[(key.LastIndexOf('/') + 1)..] : key;
        var sceneName = (string?)obj["name"] ?? Path.GetFileNameWithoutExtension(fallbackName);
        return new SceneAsset(key, sceneName, roots, obj["settings"] as JObject ?? new JObject());
    }

    /// <summary>Builds the scene's roots into <paramref name="scene"/> (the world's active scene) and copies its settings.</summary>
    public List<GameObject> Build(World world, Scene scene)
    {
        foreach (var p in Settings.Properties())
        {
            scene.Settings[p.Name] = p.Value.DeepClone();
        }

        return ObjectBuilder.Build(world, _roots, false, null);
    }
}
