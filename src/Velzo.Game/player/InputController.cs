/*
 * Drives the player's vehicle from two kinds of on-screen stick, polled every frame. The battle
 * stick first takes in the keyboard axes, then its held flag decides between steering the car with
 * skill input held, and releasing that input and stopping the car. The skill stick only steers,
 * and borrows the battle stick's camera-relative direction. Both cache the car and look it up
 * again through MainPlayerLogic.Current when the cached one is gone, and both reset their stick on
 * disable while a scene is current.
 */
using Velzo.Engine.Input;
using Velzo.Engine.Rendering;
using Velzo.Scenes;
using Velzo.Skills.Player;

namespace Velzo.Player;

/// <summary>Turns the battle stick (and the keyboard stick) into the vehicle's driving commands each frame.</summary>
public sealed class InputController : Component
{
    public Joystick? _Joystick;
    public float NewGuidTimeScale = 0.5f;
    public float ScaleLerpTime = 0.2f;
    private NewCarController? m_CarInfo;

    /// <summary>The player's vehicle, looked up from the loadout on first use.</summary>
    public NewCarController? CarInfo
    {
        get
        {
            // A non-null reference is not enough: a car that is no longer alive is looked up
            // again, so a replaced vehicle is picked up on the next read. The result can still be
            // null.
            if (m_CarInfo == null || !Component.IsAlive(m_CarInfo))
            {
                m_CarInfo = MainPlayerLogic.Current?.CarController;
            }

            return m_CarInfo;
        }
        set => m_CarInfo = value;
    }

    /// <summary>Stick axis on the ground, turned by the main camera's yaw; zero for a zero axis.</summary>
    public static Vector3 GetSteerDir(Vector2 axis)
    {
        var v = new Vector3(axis.X, 0f, axis.Y);
        // Normalizing a zero vector would give NaN, so an axis shorter than about 1e-6 counts as
        // no direction.
        if (v.LengthSquared() < 1e-12f)
        {
            return Vector3.Zero;
        }

        var cam = Camera.Main;
        float yaw = cam != null ? cam.Transform.EulerAngles.Y : 0f;
        // Only the direction survives: at yaw 0, axis (0, 0.5) and axis (0, 1) both give (0, 0,
        // 1).
        return Vector3.Normalize(Vector3.Transform(v, MathEx.AngleAxis(yaw, Vector3.UnitY)));
    }

    public Vector3 GetSteerDir() => _Joystick != null ? GetSteerDir(_Joystick.Axis) : Vector3.Zero;

    protected override void OnCreate()
    {
        if (SceneMgr.HasInstance)
        {
            SceneMgr.I._InputController = this;
        }

        _Joystick ??= GetComponent<Joystick>();
        if (_Joystick != null)
        {
            _Joystick.onJoystickDoubleClickEvent = static _ => { };
            _Joystick.onJoystickUpEvent = static _ => { };
        }
    }

    protected override void OnUpdate()
    {
        var car = CarInfo;
        bool paused = SceneMgr.HasInstance && SceneMgr.I.IsPause;
        if (paused || (car != null && !car.IsAlive))
        {
            car?.CarStop(false);
            return;
        }

        if (_Joystick == null || car == null)
        {
            return;
        }

        // Must run before joystickHeld is read, because it sets or clears that flag for the
        // keyboard in this same frame.
        _Joystick.FeedKeys(InputService.Of(World).JoystickAxes);
        var skills = PlayerSkillMgr.I;
        if (_Joystick.joystickHeld)
        {
            skills.InputHeld();
            skills.GuideUI(false, NewGuidTimeScale, ScaleLerpTime);
            car.CarDriver(false);
            car.CarSteerToDir(GetSteerDir());
        }
        else
        {
            skills.InputReleased(ScaleLerpTime);
            skills.GuideUI(true, NewGuidTimeScale, ScaleLerpTime);
            // Runs on every frame without a hold, so the sprint check keeps a running sprint from
            // being cut short. A null vp counts as not sprinting.
            if (car.vp == null || !car.vp.IsSprint)
            {
                car.CarStop(false);
            }
        }
    }

    protected override void OnDisable()
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene == null)
        {
            return;
        }

        var car = CarInfo;
        if (car != null)
        {
            if (!SceneMgr.I.CurrentScene.IsBattleScene())
            {
                PlayerSkillMgr.I.AbortDC(0f);
                car.CarStop(true);
            }

            if (car.vp == null || !car.vp.IsSprint)
            {
                car.CarStop(false);
            }
        }

        if (_Joystick != null)
        {
            // Clears the axis and the hold without raising onJoystickUpEvent, unlike a real
            // release.
            _Joystick.ResetStick();
            _Joystick.DisableDoubleClick = true;
        }
    }
}

/// <summary>A skill stick: steers only once pushed past the tolerance.</summary>
public sealed class SkillIputController : Component
{
    public Joystick? _Joystick;
    public float _JoystickTolerance = 0.3f;
    private NewCarController? m_CarInfo;

    public NewCarController? CarInfo
    {
        get
        {
            if (m_CarInfo == null || !Component.IsAlive(m_CarInfo))
            {
                m_CarInfo = MainPlayerLogic.Current?.CarController;
            }

            return m_CarInfo;
        }
        set => m_CarInfo = value;
    }

    protected override void OnCreate() => _Joystick ??= GetComponent<Joystick>();

    protected override void OnUpdate()
    {
        var car = CarInfo;
        if (_Joystick == null || !_Joystick.joystickHeld || car == null)
        {
            return;
        }

        // NormalizeValue is set by dragging, not by the press, so a press alone does not steer.
        // With radius 100 and multiplier 1, a 30-unit drag gives 0.3 and is ignored, while 31
        // units steers.
        if (_Joystick.NormalizeValue > _JoystickTolerance)
        {
            car.CarSteerToDir(InputController.GetSteerDir(_Joystick.Axis));
        }
    }

    protected override void OnDisable()
    {
        if (_Joystick != null && SceneMgr.HasInstance && SceneMgr.I.CurrentScene != null)
        {
            _Joystick.ResetStick();
            _Joystick.DisableDoubleClick = true;
        }
    }
}
