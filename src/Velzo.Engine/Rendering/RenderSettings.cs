namespace Velzo.Engine.Rendering;

public enum FogMode
{
    Off = 0,
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>The scene's look as data: fog, trilight ambient and the main directional light.</summary>
public sealed class SceneRenderSettings
{
    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.5f, 0.55f, 0.6f);

    public float FogStartDistance { get; set; } = 10f;

    public float FogEndDistance { get; set; } = 60f;

    public float FogDensity { get; set; } = 0.02f;

    public Color AmbientSkyColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    public Color AmbientEquatorColor { get; set; } = new(0.35f, 0.35f, 0.37f);

    public Color AmbientGroundColor { get; set; } = new(0.2f, 0.19f, 0.18f);

    /// <summary>The light that shades lit materials; when null the first enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>Fog visibility at a distance: 1 clear, 0 fully fogged.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog)
        {
            return 1f;
        }

        float f = FogMode switch
        {
            FogMode.Linear => FogEndDistance > FogStartDistance ? (FogEndDistance - distance) / (FogEndDistance - FogStartDistance) : distance < FogStartDistance ? 1f : 0f,
            FogMode.Exponential => MathF.Exp(-FogDensity * distance),
            FogMode.ExponentialSquared => MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
            _ => 1f,
        };
        return Math.Clamp(f, 0f, 1f);
    }

    /// <summary>Trilight ambient for a surface normal: sky above, equator level, ground below.</summary>
    public Color AmbientFor(Vector3 normal)
    {
        float y = Math.Clamp(normal.Y, -1f, 1f);
        return y >= 0f ? Color.Lerp(AmbientEquatorColor, AmbientSkyColor, y) : Color.Lerp(AmbientEquatorColor, AmbientGroundColor, -y);
    }
}

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light; the window shades with the main directional one.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    /// <summary>The direction light travels (the transform's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Of(World).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(World).Remove(this);
}

public sealed class BloomSettings
{
    public bool Active { get; set; }

    public float Threshold { get; set; } = 0.9f;

    public float Intensity { get; set; } = 1f;

    public float Scatter { get; set; } = 0.7f;

    public Color Tint { get; set; } = Color.White;

    public float Clamp { get; set; } = 65472f;

    public float DirtIntensity { get; set; }
}

public sealed class VignetteSettings
{
    public bool Active { get; set; }

    public Color Color { get; set; } = Color.Black;

    public Vector2 Center { get; set; } = new(0.5f, 0.5f);

    public float Intensity { get; set; } = 0.35f;

    public float Smoothness { get; set; } = 0.4f;

    /// <summary>How much the vignette darkens at a viewport point (0 none, up to 1).</summary>
    public float DarkeningAt(Vector2 viewport)
    {
        if (!Active)
        {
            return 0f;
        }

        float d = Vector2.Distance(viewport, Center) * 1.4142135f;
        float inner = 1f - Math.Clamp(Smoothness, 0.01f, 1f);
        float t = Math.Clamp((d - (inner * 0.5f)) / (1f - (inner * 0.5f)), 0f, 1f);
        t = t * t * (3f - (2f * t));
        return Math.Clamp(t * Intensity * 2f, 0f, 1f);
    }
}

public sealed class ChromaticAberrationSettings
{
    public bool Active { get; set; }

    public float Intensity { get; set; }
}

public sealed class ColorLookupSettings
{
    public bool Active { get; set; }

    public string? TextureKey { get; set; }

    public float Contribution { get; set; } = 1f;
}

/// <summary>Screen-space post values. The window draws vignette and bloom; the rest only at quality 2.</summary>
public sealed class PostSettings
{
    public BloomSettings Bloom { get; } = new();

    public VignetteSettings Vignette { get; } = new();

    public ChromaticAberrationSettings ChromaticAberration { get; } = new();

    public ColorLookupSettings ColorLookup { get; } = new();

    /// <summary>Blur passes of the periphery blur (0 off).</summary>
    public int BlurIterations { get; set; }

    /// <summary>Scale of the particle-only layer's texture.</summary>
    public float ParticleTextureScale { get; set; } = 0.5f;

    /// <summary>A screen tint laid over the frame (flash, screen shield); alpha is the amount.</summary>
    public Color ScreenTint { get; set; } = Color.Clear;
}

/// <summary>Quality level 0..2; the window scales post effects and particle budgets by it.</summary>
public sealed class QualitySettings
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    private int _level = High;

    public event Action<int>? Changed;

    public int Level
    {
        get => _level;
        set
        {
            int v = Math.Clamp(value, Low, High);
            if (v == _level)
            {
                return;
            }

            _level = v;
            Changed?.Invoke(v);
        }
    }

    /// <summary>The share of a particle budget kept at this level.</summary>
    public float ParticleBudgetScale => _level switch
    {
        Low => 0.35f,
        Medium => 0.7f,
        _ => 1f,
    };
}

/// <summary>Values every shader can read by name; "_Time" runs on scaled time.</summary>
public sealed class ShaderGlobals
{
    public const string TimeName = "_Time";

    public PropertyTable Values { get; } = new();

    public Dictionary<string, string> Textures { get; } = new(StringComparer.Ordinal);

    public float Time => Values.TryGetFloat(TimeName, out var t) ? t : 0f;

    public void SetGlobalFloat(string name, float value) => Values.SetFloat(name, value);

    public void SetGlobalColor(string name, Color value) => Values.SetColor(name, value);

    public void SetGlobalVector(string name, Vector4 value) => Values.SetVector(name, value);

    public void SetGlobalTexture(string name, string textureKey) => Textures[name] = textureKey;

    public float GetGlobalFloat(string name) => Values.TryGetFloat(name, out var v) ? v : 0f;

    public Color GetGlobalColor(string name) => Values.TryGetColor(name, out var v) ? v : Color.Clear;

    public Vector4 GetGlobalVector(string name) => Values.TryGetVector(name, out var v) ? v : Vector4.Zero;
}

/// <summary>An off-screen target a camera draws into, shown by the UI (mini-map, model preview).</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; }

    /// <summary>The window's handle for the drawn texture; null headless.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Frames drawn into this texture.</summary>
    public int FramesRendered { get; set; }

    /// <summary>True once released: the window frees its native texture and draws into it no more.</summary>
    public bool IsReleased { get; private set; }

    public void Release() => IsReleased = true;
}
