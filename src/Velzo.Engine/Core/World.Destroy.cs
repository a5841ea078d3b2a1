/*
 * Removes objects and components in two steps: Destroy marks them at once and queues them, and
 * ProcessDestroys later runs their hooks and unlinks them. Delayed requests wait in their own list
 * and join the queue when due. Replacing a scene skips the queue and tears its roots down
 * directly. Marked items remain in the world's lists until CompactAfterDestroy filters them, so
 * code that walks those lists must check IsDestroyed.
 */
namespace Velzo.Engine.Core;

public sealed partial class World
{
    /// <summary>Marks an object and its subtree at once; teardown runs at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        _destroyObjects.Add(obj);
    }

    /// <summary>Destroys <paramref name="obj"/> once <paramref name="scaledSeconds"/> of game time have passed.</summary>
    public void Destroy(GameObject? obj, float scaledSeconds)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        if (scaledSeconds <= 0f)
        {
            Destroy(obj);
            return;
        }

        // Stores an absolute due time: at 10 seconds, a delay of 2.5 is due at 12.5. The object
        // stays unmarked and usable until then, and may be listed more than once.
        _delayedDestroys.Add((obj, Time.TimeAsDouble + scaledSeconds));
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        // Its object lives on, and the component stays in ComponentList until ProcessDestroys
        // tears it down.
        _destroyComponents.Add(component);
        _hooksNeedCompaction = true;
    }

    /// <summary>Tears down every non-persistent object now (used when a scene is replaced).</summary>
    internal void DestroySceneNow(Scene scene)
    {
        // Copied because Teardown removes each root from scene.Roots during the loop.
        var roots = scene.Roots.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                MarkDestroyed(root);
            }

            Teardown(root);
        }

        scene.Roots.Clear();
        CompactAfterDestroy();
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in obj.Transform.ChildList)
        {
            // A child marked earlier had its own subtree marked then, so the walk need not enter
            // it again.
            if (!child.GameObject.IsDestroyed)
            {
                MarkDestroyed(child.GameObject);
            }
        }

        _hooksNeedCompaction = true;
        _objectsNeedCompaction = true;
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = _delayedDestroys[i];
                if (target.IsDestroyed)
                {
                    _delayedDestroys.RemoveAt(i);
                }
                else if (Time.TimeAsDouble + 1e-9 >= due)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(target);
                }
            }
        }

        // Teardown hooks may destroy more; keep going until nothing is left.
        int guard = 0;
        // Caps the work at 64 rounds, so hooks that keep destroying new things cannot hang the
        // frame; what is left stays queued for the next call.
        while ((_destroyComponents.Count > 0 || _destroyObjects.Count > 0) && guard++ < 64)
        {
            // Count is read again on each step, so items queued by a hook during this loop are
            // handled in the same pass.
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                // Components of a destroyed object are left to that object's own teardown, which
                // covers its full list.
                if (!c.GameObject.IsDestroyed)
                {
                    TeardownComponent(c);
                    c.GameObject.ComponentList.Remove(c);
                    c.GameObject.RecomputeContactHooks();
                }
            }

            _destroyComponents.Clear();

            for (int i = 0; i < _destroyObjects.Count; i++)
            {
                Teardown(_destroyObjects[i]);
            }

            _destroyObjects.Clear();
        }

        if (_hooksNeedCompaction || _objectsNeedCompaction)
        {
            CompactAfterDestroy();
        }
    }

    /// <summary>Disable then destroy, children before parents, then unlink.</summary>
    private void Teardown(GameObject obj)
    {
        // IsDestroyed is already set on queued objects, so a separate flag tells whether teardown
        // has begun. It matters when a child and its parent were both queued.
        if (obj.TornDown)
        {
            return;
        }

        obj.TornDown = true;

        var children = obj.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // Each child unlinks itself, and a hook may remove siblings too, so the index can lie
            // past the end by now.
            if (i < children.Count)
            {
                Teardown(children[i].GameObject);
            }
        }

        var comps = obj.ComponentList;
        // A separate pass, so each component has had its OnDisable before the first OnDestroy on
        // this object runs.
        for (int i = 0; i < comps.Count; i++)
        {
            ReportDisabled(comps[i]);
        }

        for (int i = 0; i < comps.Count; i++)
        {
            TeardownComponent(comps[i]);
        }

        comps.Clear();
        obj.RecomputeContactHooks();
        obj.ActiveInHierarchy = false;

        // Unlinked last, so hooks can still reach the parent and scene. Only the parent's list
        // changes; the object's own Parent link stays.
        var parent = obj.Transform.Parent;
        if (parent != null)
        {
            parent.ChildList.Remove(obj.Transform);
        }
        else if (obj.RootScene != null)
        {
            obj.RootScene.Roots.Remove(obj);
            obj.RootScene = null;
        }
    }

    /// <summary>Runs OnDisable once for a component whose enable was reported; a throw is logged.</summary>
    private static void ReportDisabled(Component c)
    {
        if (!c.EnabledReported)
        {
            return;
        }

        // Cleared before the call, so neither a throw nor a nested call can run the hook twice.
        c.EnabledReported = false;
        try
        {
            c.OnDisable();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private void TeardownComponent(Component c)
    {
        c.IsDestroyed = true;
        ReportDisabled(c);

        // OnDestroy is paired with creation: a component that was never created is dropped without
        // it.
        if (c.Created)
        {
            c.Created = false;
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        var type = c.GetType();
        if (_liveComponentsByType.TryGetValue(type, out var n))
        {
            // Counts by exact runtime type. The last instance removes the key, so no zero counts
            // remain.
            if (n <= 1)
            {
                _liveComponentsByType.Remove(type);
            }
            else
            {
                _liveComponentsByType[type] = n - 1;
            }
        }
    }

    /// <summary>
    /// Filters each list in one sweep instead of per destroyed item, and only when a flag says
    /// something was marked.
    /// </summary>
    private void CompactAfterDestroy()
    {
        if (_hooksNeedCompaction)
        {
            _fixedHooks.RemoveAll(static c => c.IsDestroyed);
            _updateHooks.RemoveAll(static c => c.IsDestroyed);
            _lateHooks.RemoveAll(static c => c.IsDestroyed);
            _appHooks.RemoveAll(static c => c.IsDestroyed);
            _hooksNeedCompaction = false;
        }

        if (_objectsNeedCompaction)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _objectsNeedCompaction = false;
        }
    }
}
