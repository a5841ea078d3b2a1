/*
 * Runs two trigger-driven tutorial zones, both gated by the static check that compares the
 * player's guide step with a configured one. The tower zone moves through contact, drive to the
 * mark, arrival and release: the trigger locks the controls and starts the tower, then the
 * per-frame update does the rest using a flag and two timers. The joystick hint is armed by its
 * trigger and then polls the stick each frame, showing or hiding its HUD element when the held
 * state changes. Both zones alter state outside themselves, namely the camera's culling mask, the
 * control lock and the time scale, so each change is paired with a later step that undoes it.
 */
using QuarnelUI;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using SkillState = Velzo.Skills.SkillState;
using Velzo.Skills.Player;

namespace Velzo.Levels;

/// <summary>The tutorial's tower lessons run while the novice guide is below the configured step.</summary>
internal static class TowerLesson
{
    /// <summary>
    /// This is the key handed to GetConfigInt, not the step itself; the guide step is compared with
    /// the value that lookup returns.
    /// </summary>
    public const uint GuideStepConfig = 25;

    /// <summary>True once the player's guide step reached the configured one (the lessons are over).</summary>
    public static bool IsPast()
    {
        // Without a scene manager there is no config to read, so the lessons count as over and
        // neither zone starts.
        if (!SceneMgr.HasInstance)
        {
            return true;
        }

        return ServerDataManager.I.newGuideData.GuideStep >= SceneMgr.I.GetConfigInt(GuideStepConfig);
    }

    public static Camera? MainCamera => SceneMgr.HasInstance ? SceneMgr.I.MainCam?.GetComponent<Camera>() : null;
}

/// <summary>
/// The tutorial's tower zone: takes control away, drives the vehicle onto its mark, stands the robot as
/// a tower with its animations, swaps scene objects and shows only chosen layers for a while, then
/// gives control back. The managed tower mode ends on its own clock.
/// </summary>
public sealed class ColliderEnableTower : Component
{
    /// <summary>
    /// Culling mask read from the main camera in StartTower, before Arrive replaces it, and written
    /// back when the lock runs out.
    /// </summary>
    public int orimask;
    public LayerMask ShowLayer;
    /// <summary>
    /// Counted from arrival, not from contact. Keep it above zero, because control is handed back
    /// only in the branch that needs a positive DurationTimer.
    /// </summary>
    public float LockDuration = 2f;
    public string CamTriger = string.Empty;
    public string RobotTrigger = string.Empty;
    public GameObject?[] ActiveObjects = [];
    public GameObject?[] DisableObjects = [];
    public Transform? DatumPoint;
    public float MoveSpeed = 500f;
    public float RotationSpeed = 600f;
    /// <summary>
    /// Counted from StartTower, so it also covers the drive. With 5 here, a LockDuration of 2 and a
    /// drive of 1 second, control returns at about 3 seconds and the managed mode ends at about 5.
    /// </summary>
    public float ManageTowerDuration = 5f;
    public float EndSkillDelayTime = 1f;
    public BoxCollider? boxcollider;
    public int CamTrigerHash;
    public int RobotTriggerHash;
    public bool BeginMove;
    public float DurationTimer;
    public float ManageTowerTimer;

    /// <summary>Arrivals on the mark so far.</summary>
    public int Arrivals { get; private set; }

    /// <summary>Times the tower was started.</summary>
    public int Starts { get; private set; }

    protected override void OnCreate()
    {
        CamTrigerHash = Animator.StringToHash(CamTriger);
        RobotTriggerHash = Animator.StringToHash(RobotTrigger);
        boxcollider ??= GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PadContacts.IsPlayer(other) || PadContacts.Car is not { } car)
        {
            return;
        }

        if (TowerLesson.IsPast())
        {
            // Once the lessons are over the zone switches its own collider off, so later passes do
            // not repeat the check.
            SetCollider(false);
            return;
        }

        // A sprint still in progress delays the tower by EndSkillDelayTime, yet the controls are
        // locked below at once in either case.
        if (PlayerSkillMgr.I.skillDC is { } dc && dc.state != SkillState.end)
        {
            this.ToInvokeDo(StartTower, EndSkillDelayTime);
        }
        else
        {
            StartTower();
        }

        car.SetLockOpreate(true, true);
    }

    private void SetCollider(bool on)
    {
        if (boxcollider != null)
        {
            boxcollider.Enabled = on;
        }
    }

    private void StartTower()
    {
        if (TowerLesson.MainCamera is { } cam)
        {
            orimask = cam.CullingMask;
        }

        BeginMove = true;
        PadContacts.Car?.vp?.robotInfo?.ManagedAndSetTower(true);
        ManageTowerTimer = ManageTowerDuration;
        SetCollider(false);
        Starts++;
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        var car = PadContacts.Car;
        if (BeginMove)
        {
            if (car != null && DatumPoint != null)
            {
                var t = car.Transform;
                var mark = DatumPoint.Position;
                // The target takes the vehicle's current height, so only X and Z are driven and a
                // mark placed above or below the ground can still be reached.
                var target = new Vector3(mark.X, t.Position.Y, mark.Z);
                t.Position = MathEx.MoveTowards(t.Position, target, MoveSpeed * dt);
                // The vehicle moves, but the robot's own transform turns; the vehicle is turned
                // only when no robot transform is found.
                var robot = car.vp?.robotInfo?.Transform ?? t;
                robot.Rotation = MathEx.RotateTowards(robot.Rotation, DatumPoint.Rotation, RotationSpeed * dt);
                // Position and rotation must both match before arrival counts. At 500 units per
                // second and a 0.02 second frame a step is 10 units, so the turn may well finish
                // last.
                if (Vector3.Distance(t.Position, target) < 0.1f && MathEx.Approximately(robot.Rotation, DatumPoint.Rotation))
                {
                    BeginMove = false;
                    Arrive();
                    DurationTimer = LockDuration;
                }
            }
            else
            {
                // Nothing to drive onto: arrive where it stands.
                BeginMove = false;
                Arrive();
                DurationTimer = LockDuration;
            }
        }
        else if (DurationTimer > 0f)
        {
            DurationTimer -= dt;
            if (DurationTimer <= 0f)
            {
                DurationTimer = 0f;
                if (TowerLesson.MainCamera is { } cam)
                {
                    cam.CullingMask = orimask;
                }

                car?.SetLockOpreate(false, false);
            }
        }

        // Stands outside the branches above, so this clock runs during the drive, the lock and
        // afterwards.
        if (ManageTowerTimer > 0f)
        {
            ManageTowerTimer -= dt;
            if (ManageTowerTimer <= 0f)
            {
                ManageTowerTimer = 0f;
                PadContacts.Car?.vp?.robotInfo?.ManagedAndSetTower(false);
            }
        }
    }

    private void Arrive()
    {
        Arrivals++;
        foreach (var o in ActiveObjects)
        {
            o?.SetActive(true);
        }

        foreach (var o in DisableObjects)
        {
            o?.SetActive(false);
        }

        if (SceneMgr.HasInstance && SceneMgr.I.MainCamSettings?.CamAnimator is { } camAnimator)
        {
            camAnimator.SetTrigger(CamTrigerHash);
        }

        PadContacts.Car?.vp?.robotInfo?.EnableTowerControl(RobotTriggerHash);
        if (TowerLesson.MainCamera is { } cam)
        {
            cam.CullingMask = ShowLayer.Value;
        }
    }
}

/// <summary>
/// The tutorial's joystick hint: once armed by the vehicle, a HUD hint shows in slow motion while the
/// joystick is held, until it has been held for <see cref="TimeOut"/> seconds in all.
/// </summary>
public sealed class ColliderTowerGuid : Component
{
    public bool IsDestory = true;
    public float TimeOut = 3f;
    public string UIName = "Guide_Joystick_FortMode";
    public string AniShowTriggerName = "Show";
    public string AniHideTriggerName = "Hide";
    public float timeScale = 0.3f;
    public bool EnableGuid;
    /// <summary>
    /// Seconds of holding added up across separate holds; letting go pauses the count, and only a
    /// new entry sets it back to zero.
    /// </summary>
    public float timer;
    /// <summary>
    /// Whether the joystick was held on the previous update, which lets Show and Hide run on
    /// changes rather than every frame.
    /// </summary>
    public bool CurStatus;

    private bool _bound;

    public UiObject? UITransform { get; private set; }

    public HudAnimator? UiAni { get; private set; }

    /// <summary>True when the hint's time ran out.</summary>
    public bool IsDone => EnableGuid && timer > TimeOut;

    protected override void OnStart()
    {
        Bind();
        EnableGuid = false;
    }

    // The HUD may be made after the zone starts.
    private void Bind()
    {
        if (_bound || string.IsNullOrEmpty(UIName) || !SceneMgr.HasInstance || SceneMgr.I.GetBattleUI() is not { } hud || !IsAlive(hud))
        {
            return;
        }

        // Set before the lookup, so the path is searched once per zone, even if nothing is found
        // there.
        _bound = true;
        UITransform = hud.View.GetChildByPath(UIName);
        if (UITransform is UiComponent view)
        {
            UiAni = new HudAnimator(view) { KeepStateOnDisable = true };
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PadContacts.IsPlayer(other) || TowerLesson.IsPast())
        {
            return;
        }

        // Second chance to find the HUD if it did not exist at OnStart; does nothing once bound.
        Bind();
        EnableGuid = true;
        timer = 0f;
    }

    private static bool JoystickHeld =>
        SceneMgr.HasInstance && SceneMgr.I._InputController is InputController { _Joystick: { } stick } input && IsAlive(input) && stick.joystickHeld;

    protected override void OnUpdate()
    {
        if (!EnableGuid || timer > TimeOut)
        {
            return;
        }

        bool held = JoystickHeld;
        if (held)
        {
            if (!CurStatus)
            {
                Show();
            }

            // Unscaled time is needed because Show slows the game: at a scale of 0.3, scaled time
            // would stretch a 3 second hint to about 10 real seconds.
            timer += World.Time.UnscaledDeltaTime;
            if (timer > TimeOut)
            {
                Hide();
                if (IsDestory)
                {
                    World.Destroy(GameObject);
                }
            }
        }
        else if (CurStatus)
        {
            Hide();
        }

        CurStatus = held;
    }

    private void Show()
    {
        if (UITransform != null)
        {
            UITransform.Visible = true;
        }

        // The time scale changes only when the animator was bound, and Hide tests the same
        // condition, so slow motion is not started without a hint to end it.
        if (UiAni != null)
        {
            SceneMgr.I.SetTimeScale(timeScale);
            UiAni.ResetTrigger(AniShowTriggerName);
            UiAni.SetTrigger(AniShowTriggerName);
        }
    }

    private void Hide()
    {
        if (UITransform != null)
        {
            UITransform.Visible = false;
        }

        if (UiAni != null)
        {
            SceneMgr.I.SetTimeScale(1f);
            UiAni.ResetTrigger(AniHideTriggerName);
            UiAni.SetTrigger(AniHideTriggerName);
        }
    }
}
