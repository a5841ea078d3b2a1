using Velzo.Engine.Rendering;
namespace Velzo.Services;

/// <summary>Finds a tool's post override: the given volume or the one on the same object, and its profile's override.</summary>
internal static class PostOverride
{
    public static T? Find<T>(Component tool, ref Volume? volume)
        where T : class
    {
        volume ??= tool.GetComponent<Volume>();
        return volume?.Profile != null && volume.Profile.TryGet<T>(out var o) ? o : null;
    }
}

/// <summary>
/// Mirrors its fields onto the volume's bloom every frame, only while the bloom is active: once
/// <see cref="EnableBloom"/> has switched it off, the tool cannot switch it on again.
/// </summary>
public sealed class BloomTool : Component
{
    public bool EnableBloom;
    public float Threshold;
    public float Intensity;
    public float Scatter;
    public Color Tint = Color.White;
    public float Clamp;
    public float DirtIntensity;
    public Volume? m_Volume;
    public BloomSettings? m_Bloom;

    protected override void OnStart()
    {
        m_Bloom = PostOverride.Find<BloomSettings>(this, ref m_Volume);
        if (m_Bloom != null)
        {
            ReadBack();
        }
    }

    protected override void OnUpdate()
    {
        if (m_Bloom == null)
        {
            return;
        }

        if (m_Bloom.Active)
        {
            m_Bloom.Active = EnableBloom;
            m_Bloom.Threshold = Threshold;
            m_Bloom.Intensity = Intensity;
            m_Bloom.Scatter = Scatter;
            m_Bloom.Tint = Tint;
            m_Bloom.Clamp = Clamp;
            m_Bloom.DirtIntensity = DirtIntensity;
        }

        ReadBack();
    }

    private void ReadBack()
    {
        EnableBloom = m_Bloom!.Active;
        Threshold = m_Bloom.Threshold;
        Intensity = m_Bloom.Intensity;
        Scatter = m_Bloom.Scatter;
        Tint = m_Bloom.Tint;
        Clamp = m_Bloom.Clamp;
        DirtIntensity = m_Bloom.DirtIntensity;
    }
}

/// <summary>Mirrors its fields onto the volume's vignette every frame; the enable field switches it both ways.</summary>
public sealed class VignetteTool : Component
{
    public bool EnableVignette;
    public Color color = Color.Black;
    public Vector2 center = new(0.5f, 0.5f);
    public float Intensity;
    public float Smoothness;
    public Volume? m_Volume;
    public VignetteSettings? m_Vignette;

    protected override void OnStart()
    {
        m_Vignette = PostOverride.Find<VignetteSettings>(this, ref m_Volume);
        if (m_Vignette != null)
        {
            ReadBack();
        }
    }

    protected override void OnUpdate()
    {
        if (m_Vignette == null)
        {
            return;
        }

        if (m_Vignette.Active)
        {
            m_Vignette.Color = color;
            m_Vignette.Center = center;
            m_Vignette.Intensity = Intensity;
            m_Vignette.Smoothness = Smoothness;
        }

        m_Vignette.Active = EnableVignette;
        ReadBack();
    }

    private void ReadBack()
    {
        EnableVignette = m_Vignette!.Active;
        color = m_Vignette.Color;
        center = m_Vignette.Center;
        Intensity = m_Vignette.Intensity;
        Smoothness = m_Vignette.Smoothness;
    }
}

/// <summary>Mirrors its fields onto the volume's chromatic aberration every frame.</summary>
public sealed class ChromaticAberrationTool : Component
{
    public bool EnableChromatic;
    public float Intensity;
    public ChromaticAberrationSettings? _chromatic;
    public Volume? m_Volume;

    protected override void OnStart()
    {
        _chromatic = PostOverride.Find<ChromaticAberrationSettings>(this, ref m_Volume);
        if (_chromatic != null)
        {
            EnableChromatic = _chromatic.Active;
            Intensity = _chromatic.Intensity;
        }
    }

    protected override void OnUpdate()
    {
        if (_chromatic == null)
        {
            return;
        }

        if (_chromatic.Active)
        {
            _chromatic.Intensity = Intensity;
        }

        _chromatic.Active = EnableChromatic;
        EnableChromatic = _chromatic.Active;
        Intensity = _chromatic.Intensity;
    }
}
