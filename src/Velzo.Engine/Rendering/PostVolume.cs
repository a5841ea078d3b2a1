/*
 * Carries post-processing overrides from a component into the world's shared PostSettings. A
 * Volume turns its fields into a VolumeProfile once, in OnCreate, and from then on only the
 * profile counts: Apply copies it over the world's values on each late update. An effect missing
 * from the profile is left alone, both when applying and when disabling. Volumes that override the
 * same effect overwrite each other, so the last to run in a frame wins.
 */
namespace Velzo.Engine.Rendering;

/// <summary>The overrides of a post-processing volume: each kind is present or not.</summary>
public sealed class VolumeProfile
{
    public BloomSettings? Bloom { get; set; }

    public VignetteSettings? Vignette { get; set; }

    public ChromaticAberrationSettings? ChromaticAberration { get; set; }

    public bool TryGet<T>(out T value)
        where T : class
    {
        // T must be exactly one of the three settings types; any other class gives false and a
        // null value, as does an override that is not set.
        object? found = typeof(T) == typeof(BloomSettings) ? Bloom
            : typeof(T) == typeof(VignetteSettings) ? Vignette
            : typeof(T) == typeof(ChromaticAberrationSettings) ? ChromaticAberration
            : null;
        value = (found as T)!;
        return found != null;
    }
}

/// <summary>
/// A global post-processing volume. Its profile's overrides are built from the fields when it is
/// created; while enabled it hands them to the world's post values late in every frame, and when
/// disabled it switches those effects off.
/// </summary>
public sealed class Volume : Component
{
    /// <summary>
    /// Bloom, Vignette and Chromatic decide whether the override exists at all; the matching Active
    /// field is only the state it starts in. Changing these fields after OnCreate has no effect, so
    /// edit Profile instead.
    /// </summary>
    public bool Bloom;
    public bool BloomActive = true;
    public float BloomThreshold = 0.9f;
    public float BloomIntensity = 1f;
    public float BloomScatter = 0.7f;
    public Color BloomTint = Color.White;

    public bool Vignette;
    public bool VignetteActive = true;
    public Color VignetteColor = Color.Black;
    public Vector2 VignetteCenter = new(0.5f, 0.5f);
    public float VignetteIntensity = 0.35f;
    public float VignetteSmoothness = 0.4f;

    public bool Chromatic;
    public bool ChromaticActive = true;
    public float ChromaticIntensity = 0.3f;

    public VolumeProfile? Profile { get; set; }

    protected internal override void OnCreate()
    {
        // A profile assigned before creation wins, and the fields are then ignored.
        if (Profile != null)
        {
            return;
        }

        var p = new VolumeProfile();
        if (Bloom)
        {
            p.Bloom = new BloomSettings { Active = BloomActive, Threshold = BloomThreshold, Intensity = BloomIntensity, Scatter = BloomScatter, Tint = BloomTint };
        }

        if (Vignette)
        {
            p.Vignette = new VignetteSettings { Active = VignetteActive, Color = VignetteColor, Center = VignetteCenter, Intensity = VignetteIntensity, Smoothness = VignetteSmoothness };
        }

        if (Chromatic)
        {
            p.ChromaticAberration = new ChromaticAberrationSettings { Active = ChromaticActive, Intensity = ChromaticIntensity };
        }

        Profile = p;
    }

    protected internal override void OnLateUpdate() => Apply(RenderWorld.Of(World).Post);

    protected internal override void OnDisable()
    {
        // Only the Active flags are cleared; the profile keeps its own, so the next late update
        // after enabling again brings the effects back.
        var post = RenderWorld.Of(World).Post;
        if (Profile?.Bloom != null)
        {
            post.Bloom.Active = false;
        }

        if (Profile?.Vignette != null)
        {
            post.Vignette.Active = false;
        }

        if (Profile?.ChromaticAberration != null)
        {
            post.ChromaticAberration.Active = false;
        }
    }

    /// <summary>Copies the profile's overrides into the world's post values.</summary>
    public void Apply(PostSettings post)
    {
        if (Profile?.Bloom is { } b)
        {
            // The world's settings object is fixed, so values are copied into it one by one; a new
            // bloom setting must be added here too. An override with Active false still counts and
            // switches the effect off.
            var d = post.Bloom;
            d.Active = b.Active;
            d.Threshold = b.Threshold;
            d.Intensity = b.Intensity;
            d.Scatter = b.Scatter;
            d.Tint = b.Tint;
            // Volume has no fields for these two, so a profile built in OnCreate passes on the
            // BloomSettings defaults, 65472 and 0.
            d.Clamp = b.Clamp;
            d.DirtIntensity = b.DirtIntensity;
        }

        if (Profile?.Vignette is { } v)
        {
            var d = post.Vignette;
            d.Active = v.Active;
            d.Color = v.Color;
            d.Center = v.Center;
            d.Intensity = v.Intensity;
            d.Smoothness = v.Smoothness;
        }

        if (Profile?.ChromaticAberration is { } c)
        {
            post.ChromaticAberration.Active = c.Active;
            post.ChromaticAberration.Intensity = c.Intensity;
        }
    }
}
