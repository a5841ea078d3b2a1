namespace Velzo.Engine.Animation;

/// <summary>
/// A component that takes animated look values (a renderer's property block): colours and floats by
/// property name, and visibility. Animator tracks and tweens write through it.
/// </summary>
public interface IAnimatedProperties
{
    void SetAnimatedColor(string property, Vector4 rgba);

    void SetAnimatedFloat(string property, float value);

    Vector4 GetAnimatedColor(string property);

    float GetAnimatedFloat(string property);

    void SetAnimatedVisible(bool visible);
}
