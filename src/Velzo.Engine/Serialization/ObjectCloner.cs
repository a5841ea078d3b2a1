namespace Velzo.Engine.Serialization;

/// <summary>
/// Copies a live object tree: each component's stored field set is deep-copied, references into the
/// tree point at the copy's own objects, references outside it and assets are shared.
/// </summary>
public static class ObjectCloner
{
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Clone(original, parent, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Clone(original, parent, o =>
        {
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        });

    private static GameObject Clone(GameObject original, Transform? parent, Action<GameObject>? place)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CopyTree(original, parent, true, map, pairs);
        root.Name = original.Name + "(Clone)";
        object Map(object value) => value switch
        {
            Transform t => map.TryGetValue(t.GameObject, out var o) ? ((GameObject)o).Transform : t,
            _ => map.TryGetValue(value, out var mapped) ? mapped : value,
        };

        foreach (var (from, to) in pairs)
        {
            foreach (var f in TypeBinding.For(from.GetType()).Fields)
            {
                f.Set(to, ValueConverter.Copy(f.Get(from), f.Type, Map));
            }
        }

        place?.Invoke(root);
        if (original.ActiveSelf)
        {
            root.SetActive(true);
        }

        return root;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, bool isRoot, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = source.World.CreateObject(source.Name, parent, source.Layer, active: !isRoot && source.ActiveSelf);
        map[source] = copy;
        copy.Tag = source.Tag;
        copy.IsStatic = source.IsStatic;
        var st = source.Transform;
        var ct = copy.Transform;
        ct.LocalPosition = st.LocalPosition;
        ct.LocalRotation = st.LocalRotation;
        ct.LocalScale = st.LocalScale;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            Component made;
            try
            {
                made = (Component)TypeBinding.For(c.GetType()).Create();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.Exception(e);
                continue;
            }

            made.Enabled = c.Enabled;
            copy.AddComponent(made);
            map[c] = made;
            pairs.Add((c, made));
        }

        for (int i = 0; i < st.ChildCount; i++)
        {
            var child = st.GetChild(i).GameObject;
            if (!child.IsDestroyed)
            {
                CopyTree(child, ct, false, map, pairs);
            }
        }

        return copy;
    }
}
