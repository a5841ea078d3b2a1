/*
 * Turns JSON behaviour trees into live task objects. An asset keeps the parsed root node and the
 * variable declarations; BehaviourTree first calls CreateVariables, then hands that dictionary to
 * Build, which creates tasks by name through TaskRegistry and fills their members by reflection.
 * Members tied to a shared variable are also recorded as bindings, so that BehaviourTree can later
 * swap the variable through Rebind. The factory table and the member cache are static, used by all
 * assets and guarded by locks. Content that does not fit is mostly reported with a warning and
 * skipped, so the rest of the tree still builds.
 */
using System.Reflection;
using Newtonsoft.Json.Linq;
using Velzo.Engine.Animation;

namespace Velzo.Engine.BehaviourTrees;

/// <summary>Task types by name. Built-in tasks are present; the game registers its own at start-up.</summary>
public static class TaskRegistry
{
    /// <summary>
    /// Task names match with exact case, unlike member names, which FindMember matches without
    /// regard to case.
    /// </summary>
    private static readonly Dictionary<string, Func<BehaviourTask>> Factories = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>
    /// Runs before the first use of the class, so the built-in names are in place before any
    /// outside registration, which can then replace them.
    /// </summary>
    static TaskRegistry()
    {
        Register<Sequence>();
        Register<Selector>();
        Register<RandomSelector>();
        Register<Parallel>();
        Register<Inverter>();
        Register<Repeater>();
        Register<ReturnSuccess>();
        Register<ReturnFailure>();
        Register<UntilSuccess>();
        Register<UntilFailure>();
        Register<Wait>();
        Register<Idle>();
        Register<ReturnStatus>();
        Register<LogText>();
        Register<CompareSharedFloat>();
        Register<CompareSharedInt>();
        Register<CompareSharedBool>();
        Register<SetSharedFloat>();
        Register<SetSharedBool>();
        Register<SetSharedInt>();
        Register<WithinDistance>();
        Register<MoveToPosition>();
        Register<Seek>();
    }

    /// <summary>
    /// The default key is the bare type name without its namespace, so two types with the same
    /// short name share one entry and the later registration wins.
    /// </summary>
    public static void Register<T>(string? name = null)
        where T : BehaviourTask, new() => Register(name ?? typeof(T).Name, static () => new T());

    public static void Register(string name, Func<BehaviourTask> factory)
    {
        lock (Gate)
        {
            Factories[name] = factory;
        }
    }

    public static bool Contains(string name)
    {
        lock (Gate)
        {
            return Factories.ContainsKey(name);
        }
    }

    /// <summary>
    /// Gives null for an unknown name, which BuildNode reports. The factory runs after the lock is
    /// released, so task constructors do not hold up other threads using the table.
    /// </summary>
    public static BehaviourTask? Create(string name)
    {
        Func<BehaviourTask>? f;
        lock (Gate)
        {
            Factories.TryGetValue(name, out f);
        }

        return f?.Invoke();
    }
}

/// <summary>
/// A tree as data: nodes with a type name, fields by name and children, plus shared variables with
/// their types and defaults. Each behaviour builds its own task instances from it.
/// </summary>
public sealed class BehaviourTreeAsset
{
    /// <summary>
    /// A null value records that the type has no such member, so failed lookups are remembered too.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> Members = new();

    private BehaviourTreeAsset(string name, JObject? root, List<(string Name, string Type, JToken? Value)> variables)
    {
        Name = name;
        Root = root;
        Variables = variables;
    }

    public string Name { get; }

    /// <summary>
    /// Null when the JSON had no root object. Each Build reads this same node again, so a change to
    /// it would show up in every tree built afterwards.
    /// </summary>
    internal JObject? Root { get; }

    /// <summary>
    /// Kept in declaration order with duplicates included; CreateVariables settles those.
    /// </summary>
    internal List<(string Name, string Type, JToken? Value)> Variables { get; }

    /// <summary>The tree declares a variable of that name.</summary>
    public bool HasVariable(string name) => Variables.Exists(v => v.Name == name);

    /// <summary>
    /// Null means the file gave no text. Text that does not parse still yields an asset, one
    /// without root or variables.
    /// </summary>
    public static BehaviourTreeAsset? Load(string path)
    {
        var json = ContentJson.ReadFile(path);
        return json == null ? null : FromJson(json, path);
    }

    public static BehaviourTreeAsset FromJson(string json, string key) =>
        ContentJson.Parse(json, key) is { } obj ? FromJson(obj, key) : new BehaviourTreeAsset(key, null, new());

    public static BehaviourTreeAsset FromJson(JObject json, string key)
    {
        var vars = new List<(string, string, JToken?)>();
        foreach (var v in ContentJson.Array(json, "variables") ?? new JArray())
        {
            vars.Add((ContentJson.Str(v, "name"), ContentJson.Str(v, "type", "Object"), ContentJson.Child(v, "value")));
        }

        // Without a name in the JSON the file name serves, so key "ai/guard.json" gives "guard". A
        // root that is not an object becomes null here and is reported by Build.
        return new BehaviourTreeAsset(ContentJson.Str(json, "name", Path.GetFileNameWithoutExtension(key)), ContentJson.Child(json, "root") as JObject, vars);
    }

    /// <summary>Makes this tree's variables (defaults applied).</summary>
    internal Dictionary<string, SharedVariable> CreateVariables()
    {
        // New instances on each call keep trees that share an asset from sharing values.
        // BehaviourTree also calls this on a restart that resets values, to read the defaults
        // again.
        var result = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        foreach (var (name, type, value) in Variables)
        {
            var v = SharedVariableTypes.Create(type);
            // An empty name is refused as well, since SetField treats an empty "shared" as no
            // reference and nothing could bind to it.
            if (v == null || name.Length == 0)
            {
                ContentJson.WarnOnce($"btvar:{Name}:{name}", $"behaviour tree {Name}: variable '{name}' has unknown type '{type}'");
                continue;
            }

            v.Name = name;
            // A missing or null default leaves the value the variable was created with. One that
            // does not fit only warns; the variable is still stored below, so tasks can bind to
            // it.
            if (value != null && value.Type != JTokenType.Null && !v.SetValue(value))
            {
                ContentJson.WarnOnce($"btvarval:{Name}:{name}", $"behaviour tree {Name}: variable '{name}' default does not fit {type}");
            }

            // When a name is declared twice, the last declaration wins.
            result[name] = v;
        }

        return result;
    }

    /// <summary>Builds the task tree; unknown types and fields are logged once and left out.</summary>
    internal BehaviourTask? Build(BehaviourTree owner, Dictionary<string, SharedVariable> variables, List<Binding> bindings)
    {
        // With a null result BehaviourTree.Tick returns before starting, and the tree stays
        // Inactive.
        if (Root == null)
        {
            ContentJson.WarnOnce("btroot:" + Name, $"behaviour tree {Name}: no root");
            return null;
        }

        return BuildNode(Root, owner, variables, bindings, "root");
    }

    /// <summary>
    /// Builds a node and then its children, depth first. The path grows by child index, as in
    /// "root/0/2", and serves to locate problems in warnings.
    /// </summary>
    private BehaviourTask? BuildNode(JObject node, BehaviourTree owner, Dictionary<string, SharedVariable> variables, List<Binding> bindings, string path)
    {
        var type = ContentJson.Str(node, "type");
        var task = TaskRegistry.Create(type);
        if (task == null)
        {
            ContentJson.WarnOnce($"bttype:{Name}:{type}", $"behaviour tree {Name}: unknown task type '{type}' at {path}");
            // Returning here drops the whole subtree, since the children have not been looked at
            // yet.
            return null;
        }

        // The owner is set before the fields, so a property setter that needs the tree can reach
        // it.
        task.Owner = owner;
        task.FriendlyName = ContentJson.Str(node, "name", type);
        foreach (var prop in node.Properties())
        {
            // These keys describe the node itself and are not treated as task members.
            if (prop.Name is "type" or "name" or "children")
            {
                continue;
            }

            SetField(task, prop.Name, prop.Value, variables, bindings, path);
        }

        if (ContentJson.Array(node, "children") is { } children)
        {
            if (task is not ParentTask parent)
            {
                ContentJson.WarnOnce($"btleaf:{Name}:{path}", $"behaviour tree {Name}: '{type}' at {path} takes no children");
                // The leaf is kept with the fields already set; only its children are ignored.
                return task;
            }

            for (int i = 0; i < children.Count; i++)
            {
                // Children that fail to build are left out and the rest close up: from A, unknown,
                // B the parent gets A and B at 0 and 1, while B's path still ends in its JSON
                // index 2.
                if (children[i] is JObject c && BuildNode(c, owner, variables, bindings, path + "/" + i) is { } child)
                {
                    parent.Children.Add(child);
                }
            }
        }

        return task;
    }

    /// <summary>
    /// Picks a conversion by the member's type, then assigns. Each path that warns returns before
    /// assigning, so the member keeps the value its constructor gave it.
    /// </summary>
    private void SetField(BehaviourTask task, string name, JToken value, Dictionary<string, SharedVariable> variables, List<Binding> bindings, string path)
    {
        var member = FindMember(task.GetType(), name);
        var memberType = member switch
        {
            FieldInfo f => f.FieldType,
            PropertyInfo p => p.PropertyType,
            _ => null,
        };
        if (member == null || memberType == null)
        {
            ContentJson.WarnOnce($"btfield:{Name}:{task.GetType().Name}.{name}", $"behaviour tree {Name}: {task.GetType().Name} has no field '{name}' ({path})");
            return;
        }

        object? result;
        // An object such as {"shared": "target"} ties the member to the tree's variable of that
        // name. Any other value goes into a new variable that belongs to this task alone.
        if (typeof(SharedVariable).IsAssignableFrom(memberType))
        {
            var shared = ContentJson.Str(value, "shared");
            if (value is JObject && shared.Length > 0)
            {
                // The variable must also fit the member's type; a wrong type gets the same warning
                // as a missing name.
                if (variables.TryGetValue(shared, out var v) && memberType.IsInstanceOfType(v))
                {
                    Assign(member, task, v);
                    // Without this record SetVariable could not find the member, and the task
                    // would keep using the replaced instance.
                    bindings.Add(new Binding(task, member, shared));
                    return;
                }

                ContentJson.WarnOnce($"btshared:{Name}:{shared}", $"behaviour tree {Name}: no {memberType.Name} variable '{shared}' ({path})");
                return;
            }

            // Needs a concrete member type with a public parameterless constructor.
            var local = (SharedVariable)Activator.CreateInstance(memberType)!;
            if (!local.SetValue(value))
            {
                ContentJson.WarnOnce($"btval:{Name}:{path}.{name}", $"behaviour tree {Name}: value of '{name}' does not fit {memberType.Name} ({path})");
                return;
            }

            result = local;
        }
        else if (memberType.IsEnum && value.Type == JTokenType.Integer)
        {
            result = Enum.ToObject(memberType, (long)value);
        }
        else if (memberType == typeof(LayerMask) && value.Type == JTokenType.Integer)
        {
            // Going through long with an unchecked cut lets masks be written as unsigned numbers:
            // 4294967295 becomes -1, which has all 32 bits set.
            result = new LayerMask(unchecked((int)(long)value));
        }
        else if (memberType == typeof(LayerMask) && value is JArray names)
        {
            // An array is read as layer names, which are combined into one mask.
            result = new LayerMask(Layers.GetMask(names.Select(n => (string)n!).ToArray()));
        }
        else if (memberType.IsEnum)
        {
            // Integers were handled above, so this expects text; the true argument makes the name
            // match without regard to case.
            if (value.Type != JTokenType.String || !Enum.TryParse(memberType, (string)value!, true, out result))
            {
                ContentJson.WarnOnce($"btenum:{Name}:{path}.{name}", $"behaviour tree {Name}: '{value}' is not a {memberType.Name} ({path})");
                return;
            }
        }
        else if (memberType == typeof(Vector3))
        {
            result = ContentJson.Vec3(value, Vector3.Zero);
        }
        else
        {
            try
            {
                // Json.NET handles the remaining types. The filter turns the listed conversion
                // failures into a warning, while other exceptions pass through to the caller.
                result = value.ToObject(memberType);
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or Newtonsoft.Json.JsonException)
            {
                ContentJson.WarnOnce($"btconv:{Name}:{path}.{name}", $"behaviour tree {Name}: value of '{name}' does not fit {memberType.Name} ({path})");
                return;
            }
        }

        Assign(member, task, result);
    }

    private static void Assign(MemberInfo member, object target, object? value)
    {
        if (member is FieldInfo f)
        {
            f.SetValue(target, value);
        }
        else if (member is PropertyInfo p)
        {
            p.SetValue(target, value);
        }
    }

    /// <summary>
    /// The new variable must fit the member's type, because reflection throws on a mismatch.
    /// </summary>
    internal static void Rebind(Binding b, SharedVariable v) => Assign(b.Member, b.Task, v);

    private static MemberInfo? FindMember(Type type, string name)
    {
        lock (Members)
        {
            if (Members.TryGetValue((type, name), out var cached))
            {
                return cached;
            }

            // Only public instance members are reachable from JSON. Ignoring case lets
            // "minDistance" in the content find MinDistance.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
            MemberInfo? m = type.GetField(name, flags);
            // A field takes precedence; a property counts only if it can be written, so naming a
            // read-only one is reported as a missing field.
            if (m == null && type.GetProperty(name, flags) is { CanWrite: true } p)
            {
                m = p;
            }

            Members[(type, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// Holds the variable's name, not its instance, so the binding stays valid through any number
    /// of replacements.
    /// </summary>
    internal readonly record struct Binding(BehaviourTask Task, MemberInfo Member, string Variable);
}
