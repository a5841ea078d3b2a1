namespace Velzo.Engine.Core;

/// <summary>
/// State of type <typeparamref name="T"/> kept with the current world: one instance per world,
/// made on first use, so static facades keep their call syntax while a new world starts clean.
/// </summary>
public static class PerWorld<T>
    where T : class, new()
{
    public static T Current => World.Current.GetOrAddService(static _ => new T());

    /// <summary>Drops the current world's instance; the next use makes a new one.</summary>
    public static void Reset()
    {
        if (World.HasCurrent)
        {
            World.Current.RemoveService<T>();
        }
    }
}
