/*
 * Looks up live objects and components by scanning the world's object list from the front, so the
 * cost grows with the number of objects and the earliest match wins. Destroyed entries can remain
 * in that list until compaction, which is why each search tests IsDestroyed. Inactive objects are
 * left out unless a type search asks for them.
 */
namespace Velzo.Engine.Core;

public sealed partial class World
{
    /// <summary>An active object by name, or by a path "a/b" from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            return null;
        }

        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        // A bare name matches an object at any depth, not just a root.
        if (slash < 0)
        {
            foreach (var o in _objects)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == nameOrPath)
                {
                    return o;
                }
            }

            return null;
        }

        // A leading slash limits the search to roots: "/a" looks only for a root called "a", and
        // "/a/b" splits into root "a" and the rest "b".
        var path = nameOrPath.TrimStart('/');
        slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || o.Transform.Parent != null || o.Name != rootName)
            {
                continue;
            }

            if (slash < 0)
            {
                return o.ActiveInHierarchy ? o : null;
            }

            var t = o.Transform.Find(path[(slash + 1)..]);
            // A missing or inactive target does not end the search, as another root of the same
            // name may hold the path.
            if (t != null && t.GameObject.ActiveInHierarchy)
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            // ActiveInHierarchy also rules out objects that are switched off through a parent.
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        // A new list on each call, empty when nothing matches, so the caller may change it freely.
        var list = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                list.Add(o);
            }
        }

        return list;
    }

    /// <summary>The first component of type T in the active scene or the persistent set.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                // The type test also accepts base classes and interfaces. includeInactive lifts
                // both conditions, the object's active state and the component's Enabled.
                if (!c.IsDestroyed && c is T t && (includeInactive || c.Enabled))
                {
                    return t;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Filters like FindObjectOfType but collects each match, so one object with two fitting
    /// components adds two entries, in component order.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var c in o.ComponentList)
            {
                if (!c.IsDestroyed && c is T t && (includeInactive || c.Enabled))
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }
}
