using Velzo.Engine.Animation;

namespace Velzo.Enemies;

/// <summary>
/// The hit fly of a 3D enemy: the body is thrown along a ballistic arc on physics steps, the mesh
/// rises and falls and tumbles while the enemy's object moves along the throw's direction.
/// </summary>
public sealed class EnemyHitController : Component
{
    /// <summary>Called when the flight ends.</summary>
    public Action? HitEndHandle;

    /// <summary>The visible body that rises, falls and tumbles.</summary>
    public GameObject? MeshObject;

    public float g = 9.8f;
    public float verticalSpeed;
    public float speed;
    public Vector3 StartPos;
    public Vector3 StartDir;
    public Vector3 OriPosition;
    public float time;

    /// <summary>Flight duration in seconds; not above 0 becomes 1 at launch.</summary>
    public float MaxTime = 1f;

    public float GetUpTime = 1f;
    public float GetUpAnimationTime = 1.5f;
    public float HighValue = 1f;
    public float MaxG = 200f;
    public float RotateSpeed;
    public float RotateValue;
    public AnimationCurve? RotatexMinCurve;
    public AnimationCurve? RotatexMaxCurve;
    public AnimationCurve? RotateyMinCurve;
    public AnimationCurve? RotateyMaxCurve;
    public AnimationCurve? RotatezMinCurve;
    public AnimationCurve? RotatezMaxCurve;
    public float Distance;
    public bool EnableUpdate;

    /// <summary>Landing point of the early-end test; nothing sets it.</summary>
    public Vector3 EndPos;

    protected override void OnCreate()
    {
        if (MeshObject == null)
        {
            var a = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
            if (a != null)
            {
                MeshObject = a.GameObject;
            }
        }

        if (MeshObject != null)
        {
            OriPosition = MeshObject.Transform.LocalPosition;
        }
    }

    /// <summary>The throw's start, flat direction (the vertical part dropped, not renormalised) and distance.</summary>
    public bool SetDistance(float dis, Vector3 initPos)
    {
        StartPos = Transform.Position;
        var d = StartPos - initPos;
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        StartDir = new Vector3(d.X, 0f, d.Z);
        Distance = dis;
        return true;
    }

    /// <summary>Launch values: rise for half the flight, fall for the other half.</summary>
    public void Init()
    {
        speed = Distance / MaxTime;
        time = 0f;
        g = Distance > 0f ? MathF.Min(MaxG, HighValue * 500f / Distance) : MaxG;
        verticalSpeed = MaxTime * g * 0.5f;
        float k = Distance < 5f ? 0.8f : Distance < 10f ? 0.6f : Distance < 20f ? 0.4f : 0.2f;
        RotateSpeed = RotateValue * k;
    }

    protected override void OnFixedStep()
    {
        float dt = World.Time.FixedDeltaTime;
        if (!EnableUpdate || dt <= 0f)
        {
            return;
        }

        time += dt;
        if (time >= MaxTime * 0.5f)
        {
            bool landed = Vector3.Distance(Transform.Position, EndPos) < 1f && MeshObject != null
                && Vector3.Distance(MeshObject.Transform.Position, OriPosition) < 1f;
            if (landed || time >= MaxTime)
            {
                if (HitEndHandle != null)
                {
                    ResetRotate();
                    HitEndHandle();
                }

                return;
            }
        }

        RotateMesh(time / MaxTime);
        if (MeshObject != null)
        {
            MeshObject.Transform.Position += Transform.Up * ((verticalSpeed - (g * time)) * dt);
        }

        Transform.Position += StartDir * (speed * dt);
    }

    /// <summary>Turns the mesh by a random step between each axis's curves at progress <paramref name="t"/>.</summary>
    public void RotateMesh(float t)
    {
        if (MeshObject == null)
        {
            return;
        }

        float rx = Between(RotatexMinCurve, RotatexMaxCurve, t);
        float ry = Between(RotateyMinCurve, RotateyMaxCurve, t);
        float rz = Between(RotatezMinCurve, RotatezMaxCurve, t);
        var turn = Quaternion.CreateFromYawPitchRoll(
            ry * RotateSpeed * MathF.PI / 180f,
            rx * RotateSpeed * MathF.PI / 180f,
            rz * RotateSpeed * MathF.PI / 180f);
        MeshObject.Transform.LocalRotation *= turn;
    }

    private static float Between(AnimationCurve? min, AnimationCurve? max, float t)
    {
        float a = min?.Evaluate(t) ?? 0f;
        float b = max?.Evaluate(t) ?? 0f;
        return a == b ? a : GameRandom.Range(MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>The mesh back over the enemy at its own height, upright.</summary>
    public void ResetRotate()
    {
        if (MeshObject != null)
        {
            MeshObject.Transform.LocalPosition = new Vector3(0f, OriPosition.Y, 0f);
            MeshObject.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public static Vector3 GetPositionWithOutY(Vector3 pos) => new(pos.X, 0f, pos.Z);
}
