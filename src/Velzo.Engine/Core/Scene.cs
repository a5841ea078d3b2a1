namespace Velzo.Engine.Core;

/// <summary>A set of root objects: the running scene, or the set that survives scene changes.</summary>
public sealed class Scene
{
    internal Scene(string name, bool persistent)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public bool IsPersistent { get; }

    /// <summary>Root objects in sibling order.</summary>
    public List<GameObject> Roots { get; } = new();

    /// <summary>Scene-level data from the scene file (render settings, post values, bake volumes), by key.</summary>
    public Dictionary<string, object> Settings { get; } = new();

    public override string ToString() => Name;
}
