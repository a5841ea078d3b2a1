namespace Velzo.Engine.Serialization;

/// <summary>
/// Builds live objects from parsed definitions. Objects are made inside an inactive root, fields are set and
/// references resolved, then the root is activated: create and enable run with every field in place.
/// </summary>
internal static class ObjectBuilder
{
    /// <summary>
    /// Prepares every per-clone value once against the parsed tree, so bad values and broken paths are
    /// reported when the file is read, not at each clone.
    /// </summary>
    public static void CompilePerCloneValues(IReadOnlyList<ObjectDef> roots, bool singleRoot, ReadContext ctx)
    {
        ctx.ResolveReference = (path, type, componentType) =>
        {
            var target = FindDef(roots, singleRoot, path);
            if (target == null)
            {
                ctx.Report.Error($"{ctx.Where}: no object at path '{path}'");
                return null;
            }

            if (type == typeof(GameObject) || type == typeof(Transform))
            {
                return null;
            }

            var wanted = type;
            if (componentType != null)
            {
                if (!ComponentRegistry.TryGetType(componentType, out var named) || !type.IsAssignableFrom(named))
                {
                    ctx.Report.Error($"{ctx.Where}: '{componentType}' is not a known {type.Name} type");
                    return null;
                }

                wanted = named;
            }

            if (!target.Components.Any(c => wanted.IsAssignableFrom(c.Type)))
            {
                ctx.Report.Error($"{ctx.Where}: no {wanted.Name} on '{path}'");
            }

            return null;
        };

        foreach (var root in roots)
        {
            foreach (var def in root.All())
            {
                ctx.ObjectPath = PathForMessages(root, def);
                foreach (var c in def.Components)
                {
                    ctx.ComponentName = ComponentRegistry.NameOf(c.Type);
                    c.Plans.Clear();
                    foreach (var (field, raw) in c.PerClone)
                    {
                        c.Plans.Add((field, ValuePlan.Compile(raw, field.Type, ctx, field.Name)));
                    }
                }
            }
        }

        ctx.ResolveReference = null;
        ctx.ComponentName = string.Empty;
    }

    /// <summary>Builds the roots (inactive), sets fields, then activates each root that is stored active.</summary>
    public static List<GameObject> Build(World world, IReadOnlyList<ObjectDef> roots, bool singleRoot, Transform? parent, Action<GameObject>? placeRoot = null)
    {
        var built = new List<(Component Comp, ComponentDef Def)>();
        var made = new List<GameObject>(roots.Count);
        foreach (var root in roots)
        {
            var obj = Create(world, root, parent, true, built);
            made.Add(obj);
        }

        ReferenceResolver resolve = (path, type, componentType) => Resolve(made, singleRoot, path, type, componentType);
        foreach (var (comp, def) in built)
        {
            foreach (var (field, plan) in def.Plans)
            {
                field.Set(comp, plan.Make(resolve));
            }
        }

        for (int i = 0; i < made.Count; i++)
        {
            placeRoot?.Invoke(made[i]);
            if (roots[i].Active)
            {
                made[i].SetActive(true);
            }
        }

        return made;
    }

    /// <summary>The live object at a path: below the single root, or below the root named by the first part.</summary>
    public static GameObject? FindObject(IReadOnlyList<GameObject> roots, bool singleRoot, string path) =>
        FindInRoots(roots, singleRoot, path, static r => r.IsDestroyed ? null : r.Name, static (r, rest) => r.Transform.Find(rest)?.GameObject);

    /// <summary>Path lookup shared by parsed and live trees.</summary>
    private static T? FindInRoots<T>(IReadOnlyList<T> roots, bool singleRoot, string path, Func<T, string?> nameOf, Func<T, string, T?> below)
        where T : class
    {
        if (singleRoot)
        {
            return roots.Count == 0 ? null : path.Length == 0 ? roots[0] : below(roots[0], path);
        }

        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (nameOf(r) != rootName)
            {
                continue;
            }

            var hit = slash < 0 ? r : below(r, path[(slash + 1)..]);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    private static object? Resolve(List<GameObject> roots, bool singleRoot, string path, Type type, string? componentType)
    {
        var obj = FindObject(roots, singleRoot, path);
        if (obj == null)
        {
            return null;
        }

        if (type == typeof(GameObject))
        {
            return obj;
        }

        if (type == typeof(Transform))
        {
            return obj.Transform;
        }

        var wanted = componentType != null && ComponentRegistry.TryGetType(componentType, out var named) && type.IsAssignableFrom(named) ? named : type;
        return obj.GetComponent(wanted);
    }

    private static ObjectDef? FindDef(IReadOnlyList<ObjectDef> roots, bool singleRoot, string path) =>
        FindInRoots(roots, singleRoot, path, static r => r.Name, static (r, rest) => r.Find(rest));

    private static string PathForMessages(ObjectDef root, ObjectDef def) => def.Path.Length == 0 ? root.Name : def.Path;

    private static GameObject Create(World world, ObjectDef def, Transform? parent, bool isRoot, List<(Component, ComponentDef)> built)
    {
        // Roots start inactive so nothing is created or enabled before every field is set.
        var obj = world.CreateObject(def.Name, parent, def.Layer, active: !isRoot && def.Active);
        obj.Tag = def.Tag;
        obj.IsStatic = def.Static;
        var t = obj.Transform;
        t.LocalPosition = def.Position;
        t.LocalRotation = def.Rotation;
        t.LocalScale = def.Scale;
        foreach (var c in def.Components)
        {
            Component component;
            try
            {
                component = (Component)TypeBinding.For(c.Type).Create();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.Exception(e);
                continue;
            }

            component.Enabled = c.Enabled;
            foreach (var (field, value) in c.Constants)
            {
                field.Set(component, value);
            }

            obj.AddComponent(component);
            if (c.Plans.Count > 0)
            {
                built.Add((component, c));
            }
        }

        foreach (var child in def.Children)
        {
            Create(world, child, t, false, built);
        }

        return obj;
    }
}
