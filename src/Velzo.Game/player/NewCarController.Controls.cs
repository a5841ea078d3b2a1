/*
 * Turns stick input, locks, slows and stuns into settings on the VehicleController `vp` and
 * parameters on the robot's animator. CarDriver and CarStop form a pair around `vp.Brake`: one
 * clears it and accelerates, the other sets it and zeroes the walk parameters. LockOperate turns
 * away CarDriver and CarSteerToDir but not CarStop, so a locked vehicle can still be braked.
 * SlowDownAction and StunAction write the same two speed factors, so the later call wins.
 */
using Velzo.Engine.Animation;
using Velzo.Skills.Player;

namespace Velzo.Player;

/// <summary>The vehicle actor's driving commands, locks and status.</summary>
public sealed partial class NewCarController
{
    /// <summary>What enemies see of the vehicle.</summary>
    public enum PlayerStatusType
    {
        Vehicle = 0,
        Robot = 1,
        Tower = 2,
    }

    public bool LockOperate;

    public bool IsLockOperate => LockOperate;

    private Animator? RobotAni => vp?.RobotAnimator;

    protected override void OnCreate()
    {
        base.OnCreate();
        vp ??= GetComponent<VehicleController>();
    }

    protected override void OnUpdate()
    {
        TickRebirth();
        base.OnUpdate();
        if (!IsPaush && vp != null)
        {
            // Skipped during a pause, so the vehicle then keeps the last alive state it was given.
            vp.IsAlive = IsAlive;
        }

        UpdateSkills();
    }

    /// <summary>The stick is pushed: release the brake and walk.</summary>
    public void CarDriver(bool IsReverse = false)
    {
        if (vp == null)
        {
            return;
        }

        if (LockOperate)
        {
            // Only the walk animation is reset here; Brake and AccelValue stay as they are, and it
            // takes CarStop to halt the vehicle.
            RobotAni?.SetFloat("Speed", 0f);
            return;
        }

        // Must come before Brake is cleared: the first push after standing passes true, later
        // pushes pass false.
        vp.robotInfo?.RototModeCtrl(vp.Brake);
        vp.Brake = false;
        vp.AccelValue = 1f;
        if (RobotAni != null && vp.character != null && vp.character.Enabled)
        {
            RobotAni.SetFloat("Speed", 1f);
        }
    }

    public void CarSteerToDir(Vector3 dir)
    {
        if (LockOperate || vp == null)
        {
            return;
        }

        var ani = RobotAni;
        if (ani != null && vp.RobotRenderer != null)
        {
            var local = vp.RobotRenderer.Transform.InverseTransformDirection(dir);
            // Normalizing a zero vector would divide by zero and put NaN into the animator, so
            // directions shorter than about 0.000001 are left as they are.
            if (local.LengthSquared() > 1e-12f)
            {
                local = Vector3.Normalize(local);
            }

            // A direction along the robot's own X axis gives VelX 1 and VelY 0; VelY takes local Z
            // because walking happens on the X/Z plane.
            ani.SetFloat("VelX", local.X);
            ani.SetFloat("VelY", local.Z);
        }

        vp.ExcuteSteer(dir);
    }

    /// <summary>The stick rests: brake (once), and end the sprint when asked.</summary>
    public void CarStop(bool IsStopSprint = false)
    {
        if (vp == null)
        {
            return;
        }

        // The tower control runs every call: a standing robot turns into a tower this way.
        vp.robotInfo?.RototModeCtrl(vp.Brake);
        if (vp.Brake)
        {
            return;
        }

        var ani = RobotAni;
        if (ani != null)
        {
            ani.SetFloat("Speed", 0f);
            ani.SetFloat("VelX", 0f);
            ani.SetFloat("VelY", 0f);
        }

        vp.Brake = true;
        vp.AccelValue = 0f;
        if (IsStopSprint)
        {
            vp.EndCarMode();
        }
    }

    /// <summary>
    /// The two flags act separately: (true, false) blocks stick commands and skills but leaves the
    /// character enabled, while (false, false) releases everything.
    /// </summary>
    public void SetLockOpreate(bool bLock, bool bLockMove)
    {
        if (bLock)
        {
            PlayerSkillMgr.I.Abort();
        }

        if (vp?.character != null)
        {
            vp.character.Enabled = !bLockMove;
        }

        LockOperate = bLock;
        PlayerSkillMgr.I.LockSkill = bLock;
    }

    /// <summary>
    /// Changes the flag alone, so it does not lift the skill lock or re-enable a character disabled
    /// by the two-argument overload.
    /// </summary>
    public void SetLockOpreate(bool lockOp) => LockOperate = lockOp;

    public PlayerStatusType GetPlayerStatus()
    {
        // Sprint is tested first and hides a tower status; with no vehicle or robot info the
        // answer is Robot.
        if (vp != null && vp.IsSprint)
        {
            return PlayerStatusType.Vehicle;
        }

        return vp?.robotInfo != null && vp.robotInfo.TowerStatus ? PlayerStatusType.Tower : PlayerStatusType.Robot;
    }

    public float GetCarSpeed() => vp?.CurSpeed ?? 0f;

    public override void SlowDownAction(float value, bool IsOnlySlow = false, bool IsEnd = false)
    {
        if (vp == null)
        {
            return;
        }

        vp.CarSpeedFactor = vp.RobotSpeedFactor = value;
        var ani = RobotAni;
        if (ani == null)
        {
            return;
        }

        // The branches write different animator values, so a slow has to be lifted with the same
        // IsOnlySlow it was set with.
        if (IsOnlySlow)
        {
            ani.SetFloat("WalkSpeed", value);
        }
        else
        {
            ani.Speed = value;
        }
    }

    public override void StunAction(bool IsEnd = false, bool StopAnimator = false)
    {
        var ani = RobotAni;
        ani?.SetTrigger(IsEnd ? "Dizzy_Out" : "Dizzy_In");
        float x = IsEnd ? 1f : 0f;
        ani?.SetFloat("Speed", x);
        if (vp != null)
        {
            vp.RobotSpeedFactor = vp.CarSpeedFactor = x;
        }

        MainPlayerLogic.Current?.PaushWeapon(!IsEnd);
    }

    public override void CancelTransformAndStun(bool IsEnd = false)
    {
        if (!IsEnd)
        {
            PlayerSkillMgr.I.AbortDC(0f);
        }

        StunAction(IsEnd, false);
    }

    public override void PlayAnimationTrigger(string Trigger)
    {
        var ani = RobotAni;
        if (ani == null)
        {
            return;
        }

        ani.ResetTrigger(Trigger);
        ani.SetTrigger(Trigger);
    }
}
