/*
 * Concrete level triggers that act on the current scene, camera, battle UI and player car, mostly
 * through SceneMgr.I. LogicTriggerBase filters the contacts and calls OnEnter or OnExit only for
 * those that count, so these overrides do not check who touched them. Triggers with delayed work
 * bracket it with BeginSequence and EndSequence, which keeps the object in place until the last
 * callback has run; each start needs exactly one matching end. Some pairs depend on each other:
 * TriggerPassLevel locks the car and starts the guide skill, and PassEnd of TriggerPassLevelEnd
 * aborts the guide and unlocks the car.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Physics;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills.Player;

namespace Velzo.Levels;

/// <summary>Starts the first wave of a terrain step that waits for a trigger.</summary>
public sealed class TriggerUpdateEnemy : LogicTriggerBase
{
    public TerrainLogic? Terrain;

    public override void OnEnter(Collider other)
    {
        if (Terrain == null)
        {
            BLog.LogError("TriggerUpdateEnemy脚本Terrain不能为空！");
            return;
        }

        // The trigger disables itself only after a start. With no Terrain it returns above and
        // stays enabled.
        Terrain.EnableEnemyPoints();
        Enabled = false;
    }
}

/// <summary>Opens a side room.</summary>
public sealed class TriggerActiveSubTerrain : LogicTriggerBase
{
    public SubTerrainLogic? subTerrain;

    public override void OnEnter(Collider other)
    {
        // A room that is already active is left alone, so walking in again does not initialise it
        // a second time.
        if (subTerrain != null && !subTerrain.IsActive)
        {
            subTerrain.InitSubTerrain();
        }
    }
}

/// <summary>Takes uses off the temporary weapon.</summary>
public sealed class TriggerCutdownTempWeapon : LogicTriggerBase
{
    public int count = 1;

    public override void OnEnter(Collider other) => SceneMgr.I.m_MainPlayer?.ReduceTempWeaponUseCount(count);
}

/// <summary>Closes a tutorial step.</summary>
public sealed class TriggerGuideEnd : LogicTriggerBase
{
    public int GuideStep;

    public override void OnEnter(Collider other)
    {
        // The configured step counts from 1 while the call gets one less, so 3 closes step 2. With
        // 0 or below no step is closed and the trigger is merely removed.
        if (GuideStep > 0)
        {
            SceneMgr.I.OnGuideEnd(GuideStep - 1);
        }

        // Removal happens whatever DestroyTriggerType says, but DelayDestroyTime still applies.
        DestroyTrigger();
    }
}

/// <summary>Moves the vehicle mark on the level progress strip, once.</summary>
public sealed class TriggerNextLevelProgress : LogicTriggerBase
{
    [Velzo.Engine.Serialization.DontSerialize]
    public bool IsEnter;

    public override void OnEnter(Collider other)
    {
        if (IsEnter)
        {
            return;
        }

        // The mark moves only in a Clean scene, yet the trigger is used up in any scene.
        if (SceneMgr.I.CurrentScene is { m_CurrentType: eSceneType.eSceneType_Clean })
        {
            SceneMgr.I.GetBattleUI()?.CarMoveNext();
        }

        IsEnter = true;
        Enabled = false;
    }
}

/// <summary>The end-of-section drive: enemies die, the car is handed to the guide skill.</summary>
public sealed class TriggerPassLevel : LogicTriggerBase
{
    public Transform? CameraTargetGroup;
    public float CameraEnterTime = 1.5f;
    public bool EnableGuideUI;

    public override void OnEnter(Collider other)
    {
        var mgr = SceneMgr.I;
        // Enemies are killed before the player loses control, so none is left from this scene to
        // act against a locked car.
        mgr.CurrentScene?.KillAllEnemys();
        if (CameraTargetGroup != null)
        {
            mgr.SetTargetToCMCamera(CameraTargetGroup, 2);
            mgr.SmoothCameraTargetGroupWeight(true, CameraEnterTime);
        }

        var car = mgr.m_MainPlayer?.CarController;
        // The lock set here is not released by this trigger, which destroys itself below. PassEnd
        // in TriggerPassLevelEnd is what releases it.
        car?.SetLockOpreate(true, false);
        car?.vp?.SetTargetSteer(new Vector3(0f, 0f, 1f));
        PlayerSkillMgr.I.ExcuteGuide(EnableGuideUI);
        // Destroys the object directly, bypassing DelayDestroyTime. No sequence was begun here, so
        // nothing needs to be waited for.
        World.Destroy(GameObject);
    }
}

/// <summary>Declares the win, or clears the scene behind a screen flash and hands control back.</summary>
public sealed class TriggerPassLevelEnd : LogicTriggerBase
{
    public Transform? CameraTargetGroup;
    public float ScreenFlashTime = 2f;
    public float CameraSmoothTime = 2f;
    public bool IsLevelEnd;

    [Velzo.Engine.Serialization.DontSerialize]
    public bool bEnter;

    public override void OnEnter(Collider other)
    {
        if (bEnter)
        {
            return;
        }

        var mgr = SceneMgr.I;
        // The final trigger only declares the win; none of the flash, clearing or timed steps
        // below run.
        if (IsLevelEnd)
        {
            mgr.ShowGameOver(true);
            return;
        }

        bEnter = true;
        // FlashEnd and PassEnd are both scheduled on this component, so the trigger must outlive
        // them. The matching EndSequence is in PassEnd.
        BeginSequence();
        if (GameObject.GetComponent<Collider>() is { } own)
        {
            own.Enabled = false;
        }

        mgr.GetBattleUI()?.OnScreenFlash();
        AssetSystem.For(World).UnloadUnusedAssets();
        // The mover stays off while the scene is cleared behind the flash, and FlashEnd turns it
        // back on.
        SetMover(false);
        mgr.CurrentScene?.ClearScene();
        if (CameraTargetGroup != null)
        {
            mgr.SetTargetToCMCamera(CameraTargetGroup, 2);
        }

        // With the default times the flash is hidden after 2 seconds and PassEnd runs 2 seconds
        // later, 4 seconds after entry.
        this.ToInvokeDo(FlashEnd, ScreenFlashTime);
    }

    /// <summary>
    /// Undoes the guided drive: guide skill, car lock, camera weight and camera target. EndSequence
    /// comes last because it may destroy this object if a removal is pending.
    /// </summary>
    public void PassEnd()
    {
        var mgr = SceneMgr.I;
        PlayerSkillMgr.I.AbortGuide();
        mgr.m_MainPlayer?.CarController?.SetLockOpreate(false, false);
        mgr.SmoothCameraTargetGroupWeight(false, 1f);
        mgr.SetCameraTarget();
        EndSequence();
    }

    /// <summary>
    /// The car can move again from here, but its controls stay locked until PassEnd, leaving
    /// CameraSmoothTime between the two.
    /// </summary>
    private void FlashEnd()
    {
        SceneMgr.I.GetBattleUI()?.HideScreenFlash();
        SetMover(true);
        this.ToInvokeDo(PassEnd, CameraSmoothTime);
    }

    private static void SetMover(bool on)
    {
        // This also runs from a delayed callback, by which time the car may be gone, hence the
        // alive check as well as the null checks.
        if (SceneMgr.I.m_MainPlayer?.CarController?.vp?.character is { } mover && IsAlive(mover))
        {
            if (!on)
            {
                BLog.LogError("character.enabled = false");
            }

            mover.Enabled = on;
        }
    }
}

/// <summary>The boss entrance: the scene holds, the camera swings to the boss and back, then play resumes.</summary>
public sealed class TriggerActiveBoss : LogicTriggerBase
{
    public bool IsStopAllAI = true;
    public float CameraEnterTime = 1f;
    public float CameraExitTime = 1f;
    public string CameraEnterAni = string.Empty;
    public string CameraExitAni = string.Empty;
    public string BGM = string.Empty;
    public Transform? CameraTargetGroup;
    public List<GameObject?> ActiveObject = new();
    /// <summary>
    /// Full length of the entrance in seconds, counted from entry. The camera's way back has to fit
    /// inside it.
    /// </summary>
    public float EndTime = 3f;

    [Velzo.Engine.Serialization.DontSerialize]
    public float updateTime;
    /// <summary>
    /// Moment at which the camera starts back, worked out on entry from EndTime and CameraExitTime.
    /// </summary>
    [Velzo.Engine.Serialization.DontSerialize]
    public float exitTime;
    [Velzo.Engine.Serialization.DontSerialize]
    public bool bExit;
    [Velzo.Engine.Serialization.DontSerialize]
    public bool bUpdate;
    [Velzo.Engine.Serialization.DontSerialize]
    public bool IsEnter;

    /// <summary>
    /// Sets up the entrance and returns at once; OnFixedStep plays out the rest. IsEnter makes
    /// later contacts do nothing.
    /// </summary>
    public override void OnEnter(Collider other)
    {
        if (IsEnter)
        {
            return;
        }

        var mgr = SceneMgr.I;
        var scene = mgr.CurrentScene;
        if (IsStopAllAI)
        {
            scene?.PaushScene(true);
        }

        var car = mgr.m_MainPlayer?.CarController;
        BLog.LogError("触发激活BOSS 玩家位置:" + (car != null ? car.Transform.Position.ToString() : string.Empty)
            + " triggerName:" + GameObject.Name + " colliderName：" + other.GameObject.Name);
        mgr.GetBattleUI()?.SetPaushBtnVisible(false);
        FireCamera(CameraEnterAni);
        if (!string.IsNullOrEmpty(BGM))
        {
            scene?.ChangeBackgroundMusic(BGM);
        }

        // These objects were hidden in OnStart and appear only now.
        TerrainLogic.SetActive(ActiveObject, true);
        if (CameraTargetGroup != null)
        {
            mgr.SetTargetToCMCamera(CameraTargetGroup, 2);
            mgr.SmoothCameraTargetGroupWeight(true, CameraEnterTime);
            bExit = false;
            // Starting the way back early lets it finish as control returns. With the defaults, 3
            // - 1 = 2: the camera leaves at 2 seconds and is back at 3.
            exitTime = EndTime - CameraExitTime;
        }

        car?.SetLockOpreate(true, true);
        updateTime = 0f;
        // Arms OnFixedStep, so the clock and the exit time must be set before this point.
        bUpdate = true;
        IsEnter = true;
        // Holds back a removal such as AfterEnter. Without it the object could be destroyed before
        // OnFixedStep unlocks the car and restores the pause button.
        BeginSequence();
    }

    protected override void OnStart()
    {
        bUpdate = false;
        IsEnter = false;
        TerrainLogic.SetActive(ActiveObject, false);
    }

    protected override void OnFixedStep()
    {
        if (!bUpdate)
        {
            return;
        }

        var mgr = SceneMgr.I;
        // The clock advances by fixed steps, so the end falls on the first step at or past EndTime
        // rather than exactly on it.
        updateTime += World.Time.FixedDeltaTime;
        // bExit limits the camera's return to one call, since the time condition stays true on
        // later steps.
        if (updateTime >= exitTime && !bExit)
        {
            mgr.SmoothCameraTargetGroupWeight(false, CameraExitTime);
            bExit = true;
        }

        if (updateTime < EndTime)
        {
            return;
        }

        // From here the entrance is undone: car lock, camera target, pause button and scene pause.
        FireCamera(CameraExitAni);
        mgr.m_MainPlayer?.CarController?.SetLockOpreate(false, false);
        mgr.SetCameraTarget();
        mgr.GetBattleUI()?.SetPaushBtnVisible(true);
        mgr.CurrentScene?.PaushScene(false);
        bUpdate = false;
        Enabled = false;
        // Comes last because a pending removal destroys the object inside this call.
        EndSequence();
    }

    private static void FireCamera(string trigger)
    {
        // An empty name means no camera animation is configured and is skipped. The trigger is
        // reset before it is set, so a leftover request does not mix with the new one.
        if (!string.IsNullOrEmpty(trigger) && SceneMgr.I.MainCamSettings is { } cam)
        {
            cam.ResetTrigger(trigger);
            cam.SetTrigger(trigger);
        }
    }
}

/// <summary>The teleport: the player or the assigned object goes to a named "TransferPoint".</summary>
public sealed class TransferPointTrigger : LogicTriggerBase
{
    public eActiveTriggerType TransferTragetType = eActiveTriggerType.ActiveTriggerType_Player;
    public ChangeCameraTargetType CameraTargetType = ChangeCameraTargetType.TargetType_None;
    public string MoveToObjectName = string.Empty;

    [Velzo.Engine.Serialization.DontSerialize]
    public Transform? MoveToPos;

    public override void OnEnter(Collider other)
    {
        if (!string.IsNullOrEmpty(MoveToObjectName))
        {
            // The loop does not stop at a match, so with several points of the same name the last
            // one wins. With no match MoveToPos keeps its earlier value.
            foreach (var point in World.FindAllWithTag("TransferPoint"))
            {
                if (point.Name == MoveToObjectName)
                {
                    MoveToPos = point.Transform;
                }
            }
        }

        if (MoveToPos == null)
        {
            BLog.LogError("传送门 目标点没有找到 name:" + MoveToObjectName);
        }
        else if (TransferTragetType == eActiveTriggerType.ActiveTriggerType_Player)
        {
            MovePlayer(MoveToPos.Position);
        }
        else if (TransferTragetType == eActiveTriggerType.ActiveTriggerType_AssignObject && AssignObject != null && !AssignObject.IsDestroyed)
        {
            // The local copy ties the callback to the object that was hidden, even if AssignObject
            // is changed during the wait.
            var target = AssignObject;
            target.SetActive(false);
            target.Transform.Position = MoveToPos.Position;
            BeginSequence();
            // The object stays hidden for half a second after the move. It may be destroyed
            // meanwhile, so the callback checks first, but it ends the sequence either way.
            this.ToInvokeDo(
                () =>
                {
                    if (!target.IsDestroyed)
                    {
                        target.SetActive(true);
                    }

                    EndSequence();
                },
                0.5f);
        }

        // The camera switches in the same call, without waiting for the half-second callback.
        if (CameraTargetType != ChangeCameraTargetType.TargetType_None)
        {
            SceneMgr.I.SetCMCameraTarget(CameraTargetType);
        }
    }

    private void MovePlayer(Vector3 destination)
    {
        // The mover is kept in a local so that the same one is switched off now and back on later,
        // even if the current car changes in between.
        var mover = SceneMgr.I.m_MainPlayer?.CarController?.vp?.character;
        if (mover != null)
        {
            mover.Enabled = false;
        }

        BLog.LogError("character.enabled = false");
        if (PlayerObject is { } player)
        {
            // The position is written while the mover is off, and the mover stays off for another
            // half second.
            player.Transform.Position = destination;
        }

        BeginSequence();
        this.ToInvokeDo(
            () =>
            {
                // The mover can be destroyed during the wait. EndSequence runs regardless,
                // otherwise a pending removal would never finish.
                if (mover != null && IsAlive(mover))
                {
                    mover.Enabled = true;
                }

                EndSequence();
            },
            0.5f);
    }
}

/// <summary>Shows a remote object while the player stands in the zone.</summary>
public sealed class TransformRemoteTrigger : LogicTriggerBase
{
    public GameObject? Target;
    public bool ShowTarget;

    public override void OnEnter(Collider other)
    {
        // ShowTarget turns the whole trigger on or off: when false, neither entry nor exit touches
        // the target. The ActiveSelf test skips a target that is already shown.
        if (ShowTarget && Target != null && !Target.IsDestroyed && !Target.ActiveSelf)
        {
            Target.SetActive(true);
        }
    }

    public override void OnExit(Collider other)
    {
        if (ShowTarget && Target != null && !Target.IsDestroyed && Target.ActiveSelf)
        {
            Target.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        // This only logs. Entry and exit test for null themselves, so a missing target leaves the
        // trigger without effect.
        if (Target == null)
        {
            BLog.LogError("TransformRemoteTrigger 目标对象不能为空!");
        }
    }
}
