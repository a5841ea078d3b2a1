namespace Velzo.Engine.Rendering;

public enum MaterialKind
{
    Lit,
    Unlit,
    Transparent,
    Additive,
}

/// <summary>Where items sort: lower queues draw first; queues from 2500 up are the transparent pass.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int TransparentStart = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>How a surface looks: kind, colour, emission, texture by key and named values.</summary>
public sealed class Material
{
    private int _renderQueue = -1;

    public Material(string name = "Material", MaterialKind kind = MaterialKind.Lit)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; set; }

    public MaterialKind Kind { get; set; }

    /// <summary>Base colour; also readable and writable as "_Color".</summary>
    public Color Color
    {
        get => GetColor(ShaderProps.Color);
        set => Properties.SetColor(ShaderProps.Color, value);
    }

    public Color Emission
    {
        get => Properties.TryGetColor(ShaderProps.EmissionColor, out var c) ? c : Color.Black;
        set => Properties.SetColor(ShaderProps.EmissionColor, value);
    }

    /// <summary>Texture asset key; null or empty draws the colour alone.</summary>
    public string? TextureKey { get; set; }

    public PropertyTable Properties { get; } = new();

    /// <summary>The queue the material sorts in; by default from its kind.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : IsTransparent ? Rendering.RenderQueue.Transparent : Rendering.RenderQueue.Geometry;
        set => _renderQueue = value;
    }

    public bool IsTransparent => Kind is MaterialKind.Transparent or MaterialKind.Additive;

    public void SetFloat(string name, float value) => Properties.SetFloat(name, value);

    public void SetInt(string name, int value) => Properties.SetInt(name, value);

    public void SetColor(string name, Color value) => Properties.SetColor(name, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(name, value);

    public bool HasProperty(string name) => Properties.Has(name);

    public float GetFloat(string name) => Properties.TryGetFloat(name, out var v) ? v : 0f;

    public int GetInt(string name) => Properties.TryGetInt(name, out var v) ? v : 0;

    /// <summary>A colour value; an unset "_Color" reads white, any other unset name clear.</summary>
    public Color GetColor(string name) =>
        Properties.TryGetColor(name, out var v) ? v : name == ShaderProps.Color ? Color.White : Color.Clear;

    public Vector4 GetVector(string name) => Properties.TryGetVector(name, out var v) ? v : Vector4.Zero;

    /// <summary>A separate copy with the same values, for a renderer's own instance.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (Instance)", Kind) { TextureKey = TextureKey, _renderQueue = _renderQueue };
        m.Properties.CopyFrom(Properties);
        return m;
    }

    public override string ToString() => $"{Name} ({Kind})";
}

/// <summary>Materials by asset key. An unknown key is logged once and reads the fallback material.</summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Material> _byKey = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>What a missing key gets: a plain magenta lit material, easy to spot.</summary>
    public Material Fallback { get; } = new("Missing", MaterialKind.Lit) { Color = Color.Magenta };

    /// <summary>The material a renderer without one draws with.</summary>
    public Material Default { get; } = new("Default", MaterialKind.Lit);

    public int Count => _byKey.Count;

    public void Register(string key, Material material) => _byKey[key] = material;

    public bool Contains(string key) => _byKey.ContainsKey(key);

    public bool TryGet(string key, out Material material) => _byKey.TryGetValue(key, out material!);

    public Material Get(string? key)
    {
        if (key != null && _byKey.TryGetValue(key, out var m))
        {
            return m;
        }

        if (_reported.Add(key ?? string.Empty))
        {
            EngineLog.Error($"material not found: {key}");
        }

        return Fallback;
    }
}
