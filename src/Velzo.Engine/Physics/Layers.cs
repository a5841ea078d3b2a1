namespace Velzo.Engine.Physics;

/// <summary>The 32 layer names, shared by every world. Filled from content at start-up.</summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] s_names = DefaultNames();

    /// <summary>Name of each layer index; empty for unnamed ones.</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Index of the named layer, or -1 (logged once per name) when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            for (int i = 0; i < Count; i++)
            {
                if (string.Equals(s_names[i], name, StringComparison.Ordinal))
                {
                    return i;
                }
            }
        }

        WarnUnknown(name);
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] : string.Empty;

    /// <summary>Names a layer. Content keeps its layers at index 30 or below; 31 is left free.</summary>
    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            EngineLog.Error($"Layers: index {layer} is outside 0..31 (name \"{name}\")");
            return;
        }

        if (layer == Count - 1 && !string.IsNullOrEmpty(name))
        {
            EngineLog.Warning($"Layers: \"{name}\" uses index 31; keep content layers at 30 or below");
        }

        s_names[layer] = name ?? string.Empty;
    }

    /// <summary>Replaces every name: entry i names layer i, missing or null entries are unnamed.</summary>
    public static void Fill(IReadOnlyList<string?> names)
    {
        for (int i = 0; i < Count; i++)
        {
            s_names[i] = string.Empty;
        }

        for (int i = 0; i < Math.Min(Count, names.Count); i++)
        {
            SetName(i, names[i] ?? string.Empty);
        }
    }

    /// <summary>Restores the built-in names (tests use this to start clean).</summary>
    public static void Reset()
    {
        var d = DefaultNames();
        Array.Copy(d, s_names, Count);
        lock (s_warned)
        {
            s_warned.Clear();
        }
    }

    /// <summary>True when bit <paramref name="layer"/> is set; safe for layer 31.</summary>
    public static bool InLayerMask(int mask, int layer) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }

        return mask;
    }

    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    private static void WarnUnknown(string name)
    {
        lock (s_warned)
        {
            if (!s_warned.Add(name ?? string.Empty))
            {
                return;
            }
        }

        EngineLog.Warning($"Layers: no layer named \"{name}\"");
    }

    private static string[] DefaultNames()
    {
        var n = new string[Count];
        Array.Fill(n, string.Empty);
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }
}

/// <summary>Which layer pairs collide. Symmetric; every pair collides until switched off.</summary>
public sealed class CollisionMatrix
{
    private readonly uint[] _rows = new uint[Layers.Count];

    public CollisionMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    /// <summary>The matrix new physics worlds start from; content fills it at start-up.</summary>
    public static CollisionMatrix Default { get; } = new();

    public bool Collides(int a, int b) => (uint)a < Layers.Count && (uint)b < Layers.Count && (_rows[a] & (1u << b)) != 0;

    public bool Collides(string a, string b)
    {
        int la = Layers.NameToLayer(a);
        int lb = Layers.NameToLayer(b);
        return la >= 0 && lb >= 0 && Collides(la, lb);
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int MaskFor(int layer) => (uint)layer < Layers.Count ? unchecked((int)_rows[layer]) : 0;

    public void Set(int a, int b, bool collide)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            EngineLog.Error($"CollisionMatrix: layer pair ({a}, {b}) is outside 0..31");
            return;
        }

        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }

    /// <summary>Sets a pair by name; an unknown name is logged and changes nothing.</summary>
    public void Set(string a, string b, bool collide)
    {
        int la = Layers.NameToLayer(a);
        int lb = Layers.NameToLayer(b);
        if (la >= 0 && lb >= 0)
        {
            Set(la, lb, collide);
        }
    }

    /// <summary>Sets the row of <paramref name="layer"/> from a mask (and mirrors it into the columns).</summary>
    public void SetRow(int layer, int mask)
    {
        for (int b = 0; b < Layers.Count; b++)
        {
            Set(layer, b, (mask & (1 << b)) != 0);
        }
    }

    /// <summary>Every pair collides again.</summary>
    public void Reset() => Array.Fill(_rows, uint.MaxValue);

    public void CopyFrom(CollisionMatrix other) => Array.Copy(other._rows, _rows, Layers.Count);
}
