using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>
/// The cameras of the running scene and the camera target group: member 0 is the player's
/// vehicle, member 1 a second target (a room's camera target), member 2 a focus target.
/// </summary>
public sealed class SceneCameraTargets
{
    public const int MemberCount = 3;

    private readonly World _world;

    public SceneCameraTargets(World world) => _world = world;

    /// <summary>The scene's main camera.</summary>
    public GameObject? MainCam { get; set; }

    /// <summary>The camera rig "Cameras", taken when the level is ready.</summary>
    public CameraSettings? MainCamSettings { get; set; }

    /// <summary>The virtual camera's object "CM_VCam".</summary>
    public GameObject? VirtualCameraObject { get; set; }

    /// <summary>The target group's object "TargetGroup".</summary>
    public GameObject? TargetGroup { get; set; }

    /// <summary>Weights saved by the smooth enter transition.</summary>
    public float[] SavedWeights { get; set; } = [0f, 0f, 0f];

    /// <summary>The last weight requested for each member; -1 until the first request.</summary>
    public float[] RequestedWeights { get; set; } = [-1f, -1f, -1f];

    /// <summary>Each member's target.</summary>
    public Transform?[] Targets { get; } = new Transform?[MemberCount];

    /// <summary>Each member's weight.</summary>
    public float[] Weights { get; } = [1f, 0f, 0f];

    /// <summary>Takes the scene's rig "Cameras"; a scene without one keeps the previous rig.</summary>
    public void TakeCameraSettings()
    {
        var cameras = _world.Find("Cameras");
        if (cameras != null)
        {
            MainCamSettings = cameras.GetComponent<CameraSettings>() ?? MainCamSettings;
        }
        else
        {
            BLog.LogError("Cameras object not find!");
        }
    }

    /// <summary>Finds the virtual camera and the main camera once per scene.</summary>
    public void FindVirtualCamera()
    {
        if (VirtualCameraObject == null)
        {
            VirtualCameraObject = _world.Find("CM_VCam");
            MainCam = _world.FindWithTag("MainCamera");
        }
    }

    /// <summary>In a battle scene the vehicle becomes member 0 of the target group.</summary>
    public void SetCameraTarget(Transform? vehicle, bool inBattle)
    {
        if (!inBattle)
        {
            return;
        }

        TargetGroup ??= _world.Find("TargetGroup");
        if (TargetGroup != null)
        {
            Targets[0] = vehicle;
        }
    }

    public void SetTargetToCMCamera(Transform? target, int index)
    {
        if (TargetGroup == null)
        {
            return;
        }

        if (index < 0 || index >= Targets.Length)
        {
            BLog.LogError("设置虚拟相机Target失败 index:" + index.ToString(CultureInfo.InvariantCulture) + " length:" + Targets.Length.ToString(CultureInfo.InvariantCulture));
            return;
        }

        Targets[index] = target;
    }

    public void SetCMCameraTargetGroupWeight(int index, float weight, float smoothTime)
    {
        if (TargetGroup == null || index < 0 || index >= Targets.Length)
        {
            BLog.LogError("SetCMCameraTargetGroupWeight error index:" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (RequestedWeights[index] == weight)
        {
            return;
        }

        RequestedWeights[index] = weight;
        Weights[index] = weight;
    }

    /// <summary>Where the camera looks: the player's vehicle, or the origin when there is none.</summary>
    public Vector3 GetCMTargetPosition() => Targets[0]?.Position ?? Vector3.Zero;

    /// <summary>Forgets the scene objects (the manager is going away).</summary>
    public void Forget()
    {
        VirtualCameraObject = null;
        TargetGroup = null;
    }
}
