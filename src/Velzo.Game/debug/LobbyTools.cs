using Velzo.Engine.Input;
using Velzo.Engine.Rendering;
using Velzo.Scenes;

namespace Velzo.Debugging;

/// <summary>Turns an indicator's arrows by two shader angles: the joystick's direction and the gun's.</summary>
public sealed class TestRotate : Component
{
    public const string JoystickRotation = "_Rotation";
    public const string GunRotation = "_RotationGun";

    /// <summary>The joystick object (set in the scene layout).</summary>
    public GameObject? Joystick;

    /// <summary>The player robot's object, found when the component starts.</summary>
    public GameObject? Gun;

    private Material? material;

    protected override void OnStart()
    {
        Gun = SceneMgr.HasInstance ? SceneMgr.I.m_MainPlayer?.CarController?.vp?.robotInfo?.GameObject : null;
        material = GetComponent<Renderer>()?.Material;
    }

    protected override void OnUpdate()
    {
        if (Gun == null || material == null)
        {
            return;
        }

        if (Joystick != null)
        {
            material.SetFloat(JoystickRotation, -YawOf(Joystick.Transform.LocalRotation));
        }

        material.SetFloat(GunRotation, -YawOf(Gun.Transform.Rotation));
    }

    /// <summary>The rotation about the vertical axis, in degrees.</summary>
    public static float YawOf(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
    }
}

/// <summary>Shakes the camera from its object's impulse source when the secondary mouse button goes down.</summary>
public sealed class CameraImpulseScript : Component
{
    public ImpulseSource? MyInpulse;

    protected override void OnStart() => MyInpulse = GetComponent<ImpulseSource>();

    protected override void OnUpdate()
    {
        if (MyInpulse != null && GameInput.GetMouseButtonDown(1))
        {
            MyInpulse.Generate();
        }
    }
}

/// <summary>An obsolete component: it only reports that it is still attached.</summary>
public sealed class SlotMachineUI : Component
{
    protected override void OnStart() => Velzo.Foundation.BLog.Log("该脚本已启用请通知策划删除,name:" + GameObject.Name);
}
