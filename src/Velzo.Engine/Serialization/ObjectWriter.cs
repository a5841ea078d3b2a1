using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Serialization;

/// <summary>Writes live objects back in the template and scene format (for round trips and tools).</summary>
public static class ObjectWriter
{
    /// <summary>A template: one root; paths inside it are relative to the root ("" is the root).</summary>
    public static JObject WriteTemplate(GameObject root)
    {
        var ctx = new WriteContext { PathOf = o => RelativePath(root, o) };
        return WriteObject(root, ctx);
    }

    /// <summary>A scene: its roots and settings; a path starts with its root's name.</summary>
    public static JObject WriteScene(string name, IReadOnlyList<GameObject> roots, IReadOnlyDictionary<string, object>? settings = null)
    {
        var ctx = new WriteContext { PathOf = o => ScenePath(roots, o) };
        var objects = new JArray();
        foreach (var r in roots)
        {
            if (!r.IsDestroyed)
            {
                objects.Add(WriteObject(r, ctx));
            }
        }

        var result = new JObject { ["name"] = name };
        var s = new JObject();
        if (settings != null)
        {
            foreach (var (key, value) in settings)
            {
                s[key] = value as JToken ?? JToken.FromObject(value);
            }
        }

        result["settings"] = s;
        result["objects"] = objects;
        return result;
    }

    public static JObject WriteScene(Scene scene) => WriteScene(scene.Name, scene.Roots, scene.Settings);

    private static JObject WriteObject(GameObject obj, WriteContext ctx)
    {
        var t = obj.Transform;
        var o = new JObject
        {
            ["name"] = obj.Name,
            ["layer"] = obj.Layer,
            ["tag"] = obj.Tag,
            ["active"] = obj.ActiveSelf,
            ["static"] = obj.IsStatic,
            ["position"] = ValueConverter.Floats(t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z),
            ["rotation"] = ValueConverter.Euler(t.LocalRotation),
            ["scale"] = ValueConverter.Floats(t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z),
        };

        var components = new JArray();
        foreach (var c in obj.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var type = c.GetType();
            var co = new JObject { ["type"] = ComponentRegistry.NameOf(type), ["enabled"] = c.Enabled };
            foreach (var f in TypeBinding.For(type).Fields)
            {
                co[f.Name] = ValueConverter.Write(f.Get(c), f.Type, ctx);
            }

            components.Add(co);
        }

        o["components"] = components;
        var children = new JArray();
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.IsDestroyed)
            {
                children.Add(WriteObject(child, ctx));
            }
        }

        o["children"] = children;
        return o;
    }

    /// <summary>"" for the root, "A/B" below it, null outside it.</summary>
    internal static string? RelativePath(GameObject root, GameObject obj)
    {
        if (obj == root)
        {
            return string.Empty;
        }

        var parts = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t == root.Transform)
            {
                parts.Reverse();
                return string.Join('/', parts);
            }

            parts.Add(t.GameObject.Name);
        }

        return null;
    }

    private static string? ScenePath(IReadOnlyList<GameObject> roots, GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (!roots.Contains(root))
        {
            return null;
        }

        var rel = RelativePath(root, obj);
        return rel == null ? null : rel.Length == 0 ? root.Name : $"{root.Name}/{rel}";
    }
}
