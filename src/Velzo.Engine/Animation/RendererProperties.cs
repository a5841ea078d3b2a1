using Velzo.Engine.Rendering;

namespace Velzo.Engine.Animation;

/// <summary>
/// Lets animator tracks and tweens drive the renderer on this object: colours and floats go into its
/// property block (the shared material is left alone), visibility switches the renderer.
/// </summary>
public sealed class RendererProperties : Component, IAnimatedProperties
{
    private Renderer? _renderer;

    private Renderer? Target => _renderer != null && !_renderer.IsDestroyed ? _renderer : _renderer = GetComponent<Renderer>();

    public void SetAnimatedColor(string property, Vector4 rgba) => Target?.PropertyBlock.SetColor(property, Color.FromVector4(rgba));

    public void SetAnimatedFloat(string property, float value) => Target?.PropertyBlock.SetFloat(property, value);

    public Vector4 GetAnimatedColor(string property) => Target?.GetColor(property).ToVector4() ?? Vector4.Zero;

    public float GetAnimatedFloat(string property) => Target?.GetFloat(property) ?? 0f;

    public void SetAnimatedVisible(bool visible)
    {
        if (Target is { } r)
        {
            r.Enabled = visible;
        }
    }
}
