using Velzo.Engine.Rendering;
using Velzo.Engine.Tween;
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>What a teleport trigger points the camera at.</summary>
public enum ChangeCameraTargetType
{
    TargetType_None = 0,
    TargetType_Player = 1,
    TargetType_Group = 2,
}

/// <summary>
/// The cameras of the running scene and the camera target group: member 0 is the player's
/// vehicle, member 1 a second target (a room's camera target), member 2 a focus target.
/// </summary>
public sealed class SceneCameraTargets
{
    public const int MemberCount = 3;
    public const string VirtualCameraMissing = "虚拟相机没有找到！";

    private readonly World _world;
    private readonly TweenHandle[] _tweens = new TweenHandle[MemberCount];
    private readonly Func<float>[] _getters = new Func<float>[MemberCount];
    private readonly Action<float>[] _setters = new Action<float>[MemberCount];

    public SceneCameraTargets(World world)
    {
        _world = world;
        for (int i = 0; i < MemberCount; i++)
        {
            int index = i;
            _getters[i] = () => Weights[index];
            _setters[i] = v => SetWeightNow(index, v);
        }
    }

    /// <summary>The scene's main camera.</summary>
    public GameObject? MainCam { get; set; }

    /// <summary>The camera rig "Cameras", taken when the level is ready.</summary>
    public CameraSettings? MainCamSettings { get; set; }

    /// <summary>The virtual camera's object "CM_VCam".</summary>
    public GameObject? VirtualCameraObject { get; set; }

    /// <summary>The virtual camera on "CM_VCam".</summary>
    public VirtualCamera? VirtualCamera { get; private set; }

    /// <summary>The target group's object "TargetGroup".</summary>
    public GameObject? TargetGroup { get; set; }

    /// <summary>The target group on "TargetGroup".</summary>
    public CameraTargetGroup? Group { get; private set; }

    /// <summary>Weights saved by the smooth enter transition.</summary>
    public float[] SavedWeights { get; set; } = [0f, 0f, 0f];

    /// <summary>The last weight requested for each member; -1 until the first request.</summary>
    public float[] RequestedWeights { get; set; } = [-1f, -1f, -1f];

    /// <summary>Each member's target.</summary>
    public Transform?[] Targets { get; } = new Transform?[MemberCount];

    /// <summary>Each member's weight.</summary>
    public float[] Weights { get; } = [1f, 0f, 0f];

    /// <summary>The running weight tween of a member, kept so a new request can kill it.</summary>
    public bool IsTweening(int index) => (uint)index < MemberCount && !_tweens[index].IsKilled;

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

    /// <summary>Finds the virtual camera and the main camera once per scene; false (logged) when "CM_VCam" is missing.</summary>
    public bool FindVirtualCamera()
    {
        if (GameObject.IsAlive(VirtualCameraObject) && VirtualCamera != null)
        {
            return true;
        }

        VirtualCameraObject = _world.Find("CM_VCam");
        if (VirtualCameraObject == null)
        {
            BLog.LogError(VirtualCameraMissing);
            return false;
        }

        VirtualCamera = VirtualCameraObject.GetComponent<VirtualCamera>();
        MainCam = _world.FindWithTag("MainCamera");
        return true;
    }

    /// <summary>
    /// In a battle scene the vehicle becomes member 0 of the target group; outside a battle the
    /// virtual camera follows and looks at the vehicle.
    /// </summary>
    public void SetCameraTarget(Transform? vehicle, bool inBattle)
    {
        if (!inBattle)
        {
            if (VirtualCamera != null)
            {
                VirtualCamera.Follow = vehicle;
                VirtualCamera.LookAt = vehicle;
            }

            return;
        }

        if (!FindGroup())
        {
            return;
        }

        Targets[0] = vehicle;
        Push(0);
    }

    public void SetTargetToCMCamera(Transform? target, int index)
    {
        if (!FindGroup())
        {
            return;
        }

        if (index < 0 || index >= Targets.Length)
        {
            BLog.LogError("设置虚拟相机Target失败 index:" + index.ToString(CultureInfo.InvariantCulture) + " length:" + Targets.Length.ToString(CultureInfo.InvariantCulture));
            return;
        }

        Targets[index] = target;
        Push(index);
    }

    /// <summary>Teleport triggers: the group target at weight 1 for member 1, or the player alone.</summary>
    public void SetCMCameraTarget(ChangeCameraTargetType type)
    {
        switch (type)
        {
            case ChangeCameraTargetType.TargetType_Group:
                SetCMCameraTargetGroupWeight(1, 1f, 0f);
                break;
            case ChangeCameraTargetType.TargetType_Player:
                SetCMCameraTargetGroupWeight(1, 0f, 0f);
                break;
        }
    }

    /// <summary>
    /// Moves a member's weight, tweened over <paramref name="smoothTime"/> scaled seconds from where it
    /// is now. A weight equal to the last one requested is ignored, so callers may ask every frame.
    /// </summary>
    public void SetCMCameraTargetGroupWeight(int index, float weight, float smoothTime)
    {
        if (!FindGroup() || index < 0 || index >= Targets.Length)
        {
            BLog.LogError("SetCMCameraTargetGroupWeight error index:" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (RequestedWeights[index] == weight)
        {
            return;
        }

        RequestedWeights[index] = weight;

        // A running tween would overwrite an at-once weight on its next step, so it goes either way.
        _tweens[index].Kill(false);
        _tweens[index] = default;
        if (smoothTime <= 0f)
        {
            SetWeightNow(index, weight);
            return;
        }

        _tweens[index] = TweenWeight(index, weight, smoothTime).Handle;
    }

    /// <summary>
    /// The focus blend: entering saves the weights of members 0 and 1 and fades them out while member 2
    /// fades in; leaving fades them back and member 2 out. Members without a target are skipped.
    /// </summary>
    public void SmoothCameraTargetGroupWeight(bool bEnter, float time)
    {
        if (!FindGroup())
        {
            return;
        }

        if (bEnter)
        {
            Array.Clear(SavedWeights);
            for (int i = 0; i < 2; i++)
            {
                if (HasTarget(i) && Weights[i] > 0f)
                {
                    SavedWeights[i] = Weights[i];
                    TweenWeight(i, 0f, time);
                }
            }

            if (HasTarget(2))
            {
                SavedWeights[2] = Weights[2];
                TweenWeight(2, 1f, time);
            }

            return;
        }

        for (int i = 0; i < 2; i++)
        {
            if (HasTarget(i) && SavedWeights[i] > 0f)
            {
                TweenWeight(i, SavedWeights[i], time);
            }
        }

        if (HasTarget(2))
        {
            TweenWeight(2, 0f, time);
        }
    }

    /// <summary>Where the virtual camera looks, or the origin when it looks at nothing.</summary>
    public Vector3 GetCMTargetPosition()
    {
        var look = VirtualCamera != null && Component.IsAlive(VirtualCamera) ? VirtualCamera.LookAt : null;
        return look != null && !look.GameObject.IsDestroyed ? look.Position : Vector3.Zero;
    }

    /// <summary>Forgets the scene objects (the scene or the manager is going away).</summary>
    public void Forget()
    {
        for (int i = 0; i < MemberCount; i++)
        {
            _tweens[i].Kill(false);
            _tweens[i] = default;
            Targets[i] = null;
        }

        VirtualCameraObject = null;
        VirtualCamera = null;
        TargetGroup = null;
        Group = null;
    }

    private bool HasTarget(int index) => Targets[index] != null && !Targets[index]!.GameObject.IsDestroyed;

    private Tween TweenWeight(int index, float weight, float time) =>
        TweenManager.Of(_world).To(_getters[index], _setters[index], weight, Math.Max(0f, time)).SetTarget(this);

    private void SetWeightNow(int index, float weight)
    {
        Weights[index] = weight;
        if (Group != null && Component.IsAlive(Group))
        {
            Group.TweenWeight(index, weight, 0f);
        }
    }

    private bool FindGroup()
    {
        if (Group != null && Component.IsAlive(Group))
        {
            return true;
        }

        if (!GameObject.IsAlive(TargetGroup))
        {
            TargetGroup = _world.Find("TargetGroup");
        }

        Group = TargetGroup?.GetComponent<CameraTargetGroup>();
        if (Group == null)
        {
            return false;
        }

        // A new scene's group starts from the player alone.
        for (int i = 0; i < MemberCount; i++)
        {
            _tweens[i].Kill(false);
            _tweens[i] = default;
            Targets[i] = Group.GetTarget(i);
            Weights[i] = i < Group.MemberCount ? Group.GetWeight(i) : (i == 0 ? 1f : 0f);
            RequestedWeights[i] = -1f;
            Group.SetMember(i, Targets[i], Weights[i], 1f);
        }

        return true;
    }

    private void Push(int index)
    {
        if (Group != null)
        {
            Group.SetMember(index, Targets[index], Weights[index], 1f);
        }
    }
}
