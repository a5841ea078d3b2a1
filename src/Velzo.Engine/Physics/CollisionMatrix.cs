namespace Velzo.Engine.Physics;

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
