namespace Velzo.Engine.Rendering;

/// <summary>Names of the shader values the window draws; any other name is stored and ignored.</summary>
public static class ShaderProps
{
    public const string Color = "_Color";
    public const string BaseColor = "_BaseColor";
    public const string EmissionColor = "_EmissionColor";
    public const string RimColor = "_RimColor";
    public const string RimIntensity = "_RimIntensity";
    public const string FlashColor = "_FlashColor";
    public const string FlashAmount = "_FlashAmount";
    public const string Alpha = "_Alpha";
    public const string Rotation = "_Rotation";
    public const string RotationGun = "_RotationGun";
}

public enum PropertyKind
{
    Float,
    Int,
    Color,
    Vector,
}

/// <summary>
/// Named values (float, int, colour, vector4) kept in a small list. Writing a name that is already
/// there overwrites in place, so steady updates allocate nothing.
/// </summary>
public sealed class PropertyTable
{
    // Room for a few names from the start: a block's first write happens in the middle of a fight.
    private readonly List<Entry> _entries = new(4);

    public int Count => _entries.Count;

    /// <summary>Bumped on every write; lets a backend skip unchanged values.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => _entries.Count == 0;

    public void SetFloat(string name, float value) => Set(name, PropertyKind.Float, new Vector4(value, 0f, 0f, 0f));

    public void SetInt(string name, int value) => Set(name, PropertyKind.Int, new Vector4(value, 0f, 0f, 0f));

    public void SetColor(string name, Color value) => Set(name, PropertyKind.Color, value.ToVector4());

    public void SetVector(string name, Vector4 value) => Set(name, PropertyKind.Vector, value);

    public bool Has(string name) => IndexOf(name) >= 0;

    public bool TryGetFloat(string name, out float value)
    {
        bool ok = TryGet(name, out var v);
        value = v.X;
        return ok;
    }

    public bool TryGetInt(string name, out int value)
    {
        bool ok = TryGet(name, out var v);
        value = (int)v.X;
        return ok;
    }

    public bool TryGetColor(string name, out Color value)
    {
        bool ok = TryGet(name, out var v);
        value = Color.FromVector4(v);
        return ok;
    }

    public bool TryGetVector(string name, out Vector4 value) => TryGet(name, out value);

    public bool Remove(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            return false;
        }

        _entries.RemoveAt(i);
        Version++;
        return true;
    }

    public void Clear()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            Version++;
        }
    }

    /// <summary>Copies every value of <paramref name="other"/> over this table's values.</summary>
    public void CopyFrom(PropertyTable other)
    {
        _entries.Clear();
        _entries.AddRange(other._entries);
        Version++;
    }

    public string NameAt(int index) => _entries[index].Name;

    public PropertyKind KindAt(int index) => _entries[index].Kind;

    public Vector4 ValueAt(int index) => _entries[index].Value;

    private bool TryGet(string name, out Vector4 value)
    {
        int i = IndexOf(name);
        value = i >= 0 ? _entries[i].Value : default;
        return i >= 0;
    }

    private void Set(string name, PropertyKind kind, Vector4 value)
    {
        if (string.IsNullOrEmpty(name))
        {
            EngineLog.Warning("shader property without a name ignored");
            return;
        }

        int i = IndexOf(name);
        if (i >= 0)
        {
            _entries[i] = new Entry(name, kind, value);
        }
        else
        {
            _entries.Add(new Entry(name, kind, value));
        }

        Version++;
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (string.Equals(_entries[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Entry(string Name, PropertyKind Kind, Vector4 Value);
}

/// <summary>
/// Per-renderer overrides of material values. A name not set here reads from the material; the block
/// is never written into the material.
/// </summary>
public sealed class MaterialPropertyBlock
{
    public PropertyTable Values { get; } = new();

    public bool IsEmpty => Values.IsEmpty;

    public void SetFloat(string name, float value) => Values.SetFloat(name, value);

    public void SetInt(string name, int value) => Values.SetInt(name, value);

    public void SetColor(string name, Color value) => Values.SetColor(name, value);

    public void SetVector(string name, Vector4 value) => Values.SetVector(name, value);

    public bool HasProperty(string name) => Values.Has(name);

    public float GetFloat(string name) => Values.TryGetFloat(name, out var v) ? v : 0f;

    public int GetInt(string name) => Values.TryGetInt(name, out var v) ? v : 0;

    public Color GetColor(string name) => Values.TryGetColor(name, out var v) ? v : Color.Clear;

    public Vector4 GetVector(string name) => Values.TryGetVector(name, out var v) ? v : Vector4.Zero;

    public void Clear() => Values.Clear();

    public void CopyFrom(MaterialPropertyBlock other) => Values.CopyFrom(other.Values);
}
