using Velzo.Engine.Animation;

namespace Velzo.Player;

/// <summary>Points and state of the vehicle's robot model: where weapons sit and aim, and the tower stance.</summary>
public sealed class RobotInfo : Component
{
    public Transform?[] WeaponPoints = [];
    public Transform?[] AimPoints = [];
    public Transform?[] AimOrigins = [];
    public Transform?[] WeaponRangePoints = [];

    /// <summary>Where allied passengers ride.</summary>
    public Transform?[] NpcSlotPoint = [];
    public Animator? animator;
    public float CheckDistance = 10f;
    public LayerMask CheckLayer;
    public bool AutoSteerPending;
    public bool weaponPosLock;
    public bool TowerStatus;

    /// <summary>The leave-tower pause is over; the robot walks only then.</summary>
    public bool EndTowerStatus = true;

    /// <summary>The player is steering the robot.</summary>
    public bool OperateStatus { get; set; }

    public Animator? Animator => animator ?? GetComponentInChildren<Animator>();

    public void SetOperateStatus(int status) => OperateStatus = status != 0;

    /// <summary>Decides the stance from the brake state; stands only as a tower near enemies.</summary>
    public void RototModeCtrl(bool Brake)
    {
    }

    public void LockWeaponChange(bool value) => weaponPosLock = value;
}

/// <summary>Points of the vehicle's car model.</summary>
public sealed class CarInfo : Component
{
    public Transform?[] WeaponPoints = [];
    public Animator? animator;

    public Animator? Animator => animator ?? GetComponentInChildren<Animator>();
}

/// <summary>The push-away area around the vehicle; off while the car races.</summary>
public sealed class InviolableArea : Component
{
}
