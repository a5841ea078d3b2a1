using Newtonsoft.Json.Linq;

namespace Velzo.Engine.Serialization;

/// <summary>One component of a parsed object: its type, enabled flag and field values.</summary>
internal sealed class ComponentDef
{
    public ComponentDef(Type type, bool enabled)
    {
        Type = type;
        Enabled = enabled;
    }

    public Type Type { get; }

    public bool Enabled { get; }

    /// <summary>Values shared by every clone (numbers, vectors, assets…), converted once.</summary>
    public List<(FieldBinder Field, object? Value)> Constants { get; } = new();

    /// <summary>Values made again for each clone (collections, records, references), as read from the file.</summary>
    public List<(FieldBinder Field, JToken Raw)> PerClone { get; } = new();

    /// <summary>The per-clone values prepared once the whole file is parsed.</summary>
    public List<(FieldBinder Field, ValuePlan Plan)> Plans { get; } = new();
}

/// <summary>
/// A parsed object of a template or scene file:
/// <c>{ name, layer, tag, active, static, position, rotation, scale, components: [ { type, enabled, …fields } ], children: [ … ] }</c>.
/// Parsed once; every clone is built from it.
/// </summary>
internal sealed class ObjectDef
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "layer", "tag", "active", "static", "position", "rotation", "scale", "components", "children",
    };

    public string Name { get; private set; } = "GameObject";

    /// <summary>Path from the file's root set ("Body/Gun"), for messages.</summary>
    public string Path { get; private set; } = string.Empty;

    public int Layer { get; private set; }

    public string Tag { get; private set; } = "Untagged";

    public bool Active { get; private set; } = true;

    public bool Static { get; private set; }

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    public Vector3 Scale { get; private set; } = Vector3.One;

    public List<ComponentDef> Components { get; } = new();

    public List<ObjectDef> Children { get; } = new();

    /// <summary>Parses an object tree; problems go to the context's report and the rest is still built.</summary>
    public static ObjectDef Parse(JObject json, string parentPath, ReadContext ctx, bool isFileRoot)
    {
        var def = new ObjectDef { Name = (string?)json["name"] ?? "GameObject" };
        def.Path = isFileRoot ? string.Empty : parentPath.Length == 0 ? def.Name : $"{parentPath}/{def.Name}";
        ctx.ObjectPath = def.Path.Length == 0 ? def.Name : def.Path;
        ctx.ComponentName = string.Empty;
        try
        {
            def.Layer = ReadLayer(json["layer"], ctx);
            def.Tag = (string?)json["tag"] ?? "Untagged";
            def.Active = (bool?)json["active"] ?? true;
            def.Static = (bool?)json["static"] ?? false;
            def.Position = ValueConverter.ReadVector3(json["position"], Vector3.Zero);
            def.Rotation = ValueConverter.ReadRotation(json["rotation"]);
            def.Scale = ValueConverter.ReadVector3(json["scale"], Vector3.One);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            ctx.Report.Warning($"{ctx.Where}: bad object value ({e.Message})");
        }

        foreach (var p in json.Properties())
        {
            if (!ObjectKeys.Contains(p.Name))
            {
                ctx.Report.Warning($"{ctx.Where}: unknown object field '{p.Name}'");
            }
        }

        if (json["components"] is JArray components)
        {
            foreach (var c in components.OfType<JObject>())
            {
                var component = ParseComponent(c, ctx);
                if (component != null)
                {
                    def.Components.Add(component);
                }
            }
        }

        if (json["children"] is JArray children)
        {
            foreach (var child in children.OfType<JObject>())
            {
                def.Children.Add(Parse(child, def.Path, ctx, false));
            }
        }

        return def;
    }

    /// <summary>Walks the tree depth first, parents before children.</summary>
    public IEnumerable<ObjectDef> All()
    {
        yield return this;
        foreach (var c in Children)
        {
            foreach (var d in c.All())
            {
                yield return d;
            }
        }
    }

    /// <summary>The object at a path below this one ("" is this object).</summary>
    public ObjectDef? Find(string path)
    {
        if (path.Length == 0)
        {
            return this;
        }

        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node.Children.FirstOrDefault(c => c.Name == part);
            if (node == null)
            {
                return null;
            }
        }

        return node;
    }

    private static int ReadLayer(JToken? token, ReadContext ctx)
    {
        if (token == null || token.Type == JTokenType.Null)
        {
            return 0;
        }

        if (token.Type == JTokenType.String)
        {
            int layer = Layers.NameToLayer((string)token!);
            if (layer < 0)
            {
                ctx.Report.Warning($"{ctx.Where}: unknown layer '{token}'");
                return 0;
            }

            return layer;
        }

        int n = (int)token;
        if (n is < 0 or > 31)
        {
            ctx.Report.Warning($"{ctx.Where}: layer {n} is outside 0..31");
            return 0;
        }

        return n;
    }

    private static ComponentDef? ParseComponent(JObject json, ReadContext ctx)
    {
        var typeName = (string?)json["type"] ?? string.Empty;
        ctx.ComponentName = string.Empty;
        if (!ComponentRegistry.TryGetType(typeName, out var type))
        {
            ctx.Report.Error($"{ctx.Where}: unknown component type '{typeName}'");
            return null;
        }

        ctx.ComponentName = typeName;
        var def = new ComponentDef(type, (bool?)json["enabled"] ?? true);
        var binding = TypeBinding.For(type);
        foreach (var p in json.Properties())
        {
            if (p.Name is "type" or "enabled")
            {
                continue;
            }

            var field = binding.Find(p.Name);
            if (field == null)
            {
                ctx.Report.Warning($"{ctx.Where}: unknown field '{p.Name}'");
                continue;
            }

            if (ValueKinds.IsShared(ValueKinds.KindOf(field.Type)))
            {
                def.Constants.Add((field, ValueConverter.Read(p.Value, field.Type, ctx, p.Name)));
            }
            else
            {
                def.PerClone.Add((field, p.Value));
            }
        }

        ctx.ComponentName = string.Empty;
        return def;
    }
}
