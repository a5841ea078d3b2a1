using Velzo.Engine.Animation;

namespace Velzo.Services;

/// <summary>
/// The sample model's baked poses: frames 0–59 idle (a slow bob), 60–89 walk (a quick bob and sway),
/// 90–119 attack (a lunge), filled in when the model is made as a baking tool would have stored them.
/// </summary>
public sealed class BakedPoseSample : Component
{
    public string Part = "Body";
    public float Height = 0.8f;

    protected override void OnCreate()
    {
        var baked = GetComponent<BakedAnimator>();
        if (baked == null)
        {
            return;
        }

        baked.Parts = [Part];
        baked.Poses = new List<(Vector3 Position, Quaternion Rotation)>(120);
        for (int f = 0; f < 120; f++)
        {
            if (f < 60)
            {
                float t = f / 60f * MathF.Tau;
                baked.Poses.Add((new Vector3(0f, Height + (0.08f * MathF.Sin(t)), 0f), Quaternion.Identity));
            }
            else if (f < 90)
            {
                float t = (f - 60) / 30f * MathF.Tau;
                baked.Poses.Add((new Vector3(0f, Height + (0.15f * MathF.Abs(MathF.Sin(t))), 0f), MathEx.Euler(0f, 0f, 10f * MathF.Sin(t))));
            }
            else
            {
                float t = (f - 90) / 30f;
                baked.Poses.Add((new Vector3(0f, Height, 0.6f * MathF.Sin(t * MathF.PI)), MathEx.Euler(20f * MathF.Sin(t * MathF.PI), 0f, 0f)));
            }
        }
    }
}

/// <summary>The sample sprite enemy walking a circle: its heading picks the view and mirroring every frame.</summary>
public sealed class SpriteWalkerStandIn : Component
{
    public MoveSpriteAniConfig? MoveConfig;
    public float Radius = 2.5f;
    public float Speed = 2f;

    private Vector3 _centre;
    private float _angle;

    protected override void OnStart() => _centre = Transform.Position - new Vector3(0f, 0f, Radius);

    protected override void OnUpdate()
    {
        if (Radius <= 0f)
        {
            return;
        }

        _angle += Speed * World.Time.DeltaTime / Radius;
        var offset = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * Radius;
        Transform.Position = _centre + offset;
        var facing = new Vector3(MathF.Cos(_angle), 0f, -MathF.Sin(_angle));
        if (MoveConfig != null && GetComponent<SpriteAnimator>() is { } animator)
        {
            MoveConfig.Apply(animator, facing);
        }
    }
}
