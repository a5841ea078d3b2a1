using Velzo.Scenes;

namespace Velzo.Combat;

/// <summary>Pushes an object straight ahead at <see cref="Speed"/> for <see cref="MoveTime"/> seconds, then switches itself off.</summary>
public sealed class ThrusterController : Component, IPooledEffectPart
{
    public Transform? Target;
    public Vector3 Direction;
    public float Speed;
    public float MoveTime;
    public bool IsDirectTrigger;
    public float updateTime;
    public bool bUpdate;

    protected override void OnEnable()
    {
        Target ??= Transform;
        if (IsDirectTrigger)
        {
            ActiveThrust();
        }
    }

    protected override void OnDisable() => bUpdate = false;

    /// <summary>Starts the thrust, turning the target to <see cref="Direction"/> when one is set.</summary>
    public void ActiveThrust()
    {
        Target ??= Transform;
        updateTime = 0f;
        bUpdate = true;
        if (Direction != Vector3.Zero)
        {
            Target.LocalRotation = MathEx.LookRotation(Direction, Vector3.UnitY);
        }
    }

    protected override void OnUpdate()
    {
        if (!bUpdate || Target == null)
        {
            return;
        }

        float dt = World.Time.DeltaTime;
        Target.Position += Target.Forward * (dt * Speed);
        updateTime += dt;
        if (updateTime >= MoveTime)
        {
            Enabled = false;
        }
    }

    /// <summary>The effect pool hands the effect out: the thruster is switched on again.</summary>
    public void ReStart()
    {
        if (Enabled)
        {
            Enabled = false;
        }

        Enabled = true;
    }

    public void RemoveToPool() => Enabled = false;
}
