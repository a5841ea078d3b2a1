namespace Velzo.Engine.Animation;

/// <summary>An aiming or mounting rig: how strongly its constraints pull on the pose (0 to 1).</summary>
public sealed class Rig : Component
{
    private float _weight = 1f;

    public float weight
    {
        get => _weight;
        set => _weight = Math.Clamp(value, 0f, 1f);
    }
}
