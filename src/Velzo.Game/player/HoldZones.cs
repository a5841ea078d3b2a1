/*
 * Runs what happens when the vehicle reaches special pick-ups: filling a zone, swapping to
 * temporary weapons, and marking accessory drops near it. Trigger callbacks in PickUpController
 * only set flags; its update turns them into progress, passes that to ProgressRing.fillAmount and
 * ends by delivering the content and destroying the zone. The ring redraws by itself in its late
 * update. PickUpTempWeapon works from timers started at contact, with the vehicle locked until the
 * last one fires. WeaponAccessoriesSelect searches on fixed steps and keeps one animator marked.
 * The pick-up components look the vehicle up through MainPlayerLogic.Current and cope with its
 * absence.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Player;

/// <summary>
/// A ring of segments drawn as one composed renderer; in the filled mode only the share
/// <see cref="fillAmount"/> of the segments shows (clockwise from the front).
/// </summary>
public sealed class ProgressRing : Component
{
    /// <summary>
    /// Radius and Segments are read once, when the ring is built; changing them later does not move
    /// or add pieces.
    /// </summary>
    public float Radius = 2f;
    public int Segments = 32;
    public Vector3 SegmentSize = new(0.35f, 0.05f, 0.18f);
    public bool Filled;

    /// <summary>
    /// Read only in the filled mode and clamped to 0..1 there, so a caller may overshoot.
    /// </summary>
    public float fillAmount = 1f;

    private Renderer? _renderer;
    /// <summary>
    /// Segment count applied last. The -1 matches no real count, so the first refresh always writes
    /// the scales.
    /// </summary>
    private int _shown = -1;

    [DontSerialize]
    public Renderer? RingRenderer => _renderer;

    /// <summary>Segments drawn now.</summary>
    public int ShownSegments => _shown < 0 ? Segments : _shown;

    protected override void OnStart() => Build();

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Shows the segments for the current fill; pieces are hidden by scale, so nothing is allocated.</summary>
    public void Refresh()
    {
        // Building here as well lets a refresh before the start callback find a renderer.
        Build();
        var parts = _renderer!.Parts;
        // Rounds to the nearest whole segment: with 32 parts a fill of 0.5 shows 16, and 0.01
        // gives 0.32 and shows none.
        int shown = Filled ? (int)MathF.Round(Math.Clamp(fillAmount, 0f, 1f) * parts.Count) : parts.Count;
        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        for (int i = 0; i < parts.Count; i++)
        {
            // Parts were added in angular order, so the first ones by index form one unbroken arc
            // from the front.
            parts[i].LocalScale = i < shown ? SegmentSize : Vector3.Zero;
        }
    }

    private void Build()
    {
        // The renderer field doubles as the built mark, which makes repeated calls from start and
        // refresh harmless.
        if (_renderer != null)
        {
            return;
        }

        _renderer = GetComponent<Renderer>() ?? GameObject.AddComponent<Renderer>();
        // An existing renderer may already hold parts; they would be counted as segments and upset
        // the fill share.
        _renderer.ClearParts();
        int n = Math.Max(1, Segments);
        for (int i = 0; i < n; i++)
        {
            // Sine on X and cosine on Z start the ring at +Z and turn towards +X. With 32
            // segments, i = 8 gives a quarter turn: position (Radius, 0, 0) and, after the factor
            // from radians to degrees, a 90 degree rotation.
            float a = i * MathF.Tau / n;
            var pos = new Vector3(MathF.Sin(a) * Radius, 0f, MathF.Cos(a) * Radius);
            _renderer.AddPart(PrimitiveShape.Box, pos, SegmentSize, null, MathEx.AngleAxis(a * 57.29578f, Vector3.UnitY));
        }
    }
}

/// <summary>
/// A hold-to-collect zone: the vehicle stays inside while the ring fills, then the zone's content goes
/// to the vehicle once and the zone is removed. It may also collect itself after a delay.
/// </summary>
public sealed class PickUpController : Component
{
    public PickUpType _PickUpType = PickUpType.Health;
    public float value;
    public string stringValue = string.Empty;
    public float Radius = 2f;
    public Vector3 Center;
    /// <summary>
    /// Seconds inside for a full ring; zero or less fills it in a single update.
    /// </summary>
    public float PickUpTime = 3f;
    /// <summary>
    /// Share of the ring lost per second outside: at 0.5 a full ring drains in two seconds.
    /// </summary>
    public float DampSpeed = 0.5f;
    /// <summary>
    /// Counted down in place, so once used up the delay does not return when the zone is enabled
    /// again.
    /// </summary>
    public float DelayStartTime = 2f;
    public GameObject? UIProcess;

    /// <summary>Template key instantiated at the zone when the fill completes; empty for none.</summary>
    public string DropItem = string.Empty;
    public string AutoFlyItemName = string.Empty;
    /// <summary>
    /// Zero or less turns self-collection off. The clock starts only after DelayStartTime: 2 s of
    /// delay and 5 s here collect about 7 s after the start.
    /// </summary>
    public float AutoPickDelayTime;
    public float AutoPickUpdateTime;

    [DontSerialize]
    public bool IsEnter;

    [DontSerialize]
    public bool IsFinish;

    [DontSerialize]
    public float ProcessValue;

    /// <summary>Contents handed to the vehicle, for checks.</summary>
    [DontSerialize]
    public int Delivered { get; private set; }

    private NewCarController? _Controller;
    /// <summary>
    /// Null can also mean that the lookup found no ring; the flag below tells the two cases apart
    /// and spares a search on each update.
    /// </summary>
    private ProgressRing? _ring;
    private bool _ringLooked;

    public NewCarController? Controller
    {
        get
        {
            // The vehicle can be replaced or destroyed during the zone's life, so a dead reference
            // is looked up again. The result may still be null.
            if (_Controller == null || !IsAlive(_Controller))
            {
                _Controller = MainPlayerLogic.Current?.CarController;
            }

            return _Controller;
        }
    }

    /// <summary>The progress ring of the progress object (looked up once).</summary>
    public ProgressRing? Ring
    {
        get
        {
            if (!_ringLooked)
            {
                _ringLooked = true;
                _ring = UIProcess?.GetComponentInChildren<ProgressRing>(true);
            }

            return _ring;
        }
    }

    protected override void OnEnable() => AutoPickUpdateTime = 0f;

    protected override void OnStart()
    {
        // The trigger is made from Center and Radius here; later changes to those fields do not
        // reach it.
        var sphere = GameObject.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Center = Center;
        sphere.Radius = Radius;
        AutoPickUpdateTime = 0f;
        if (Ring != null)
        {
            Ring.Filled = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Contact is ignored while there is no vehicle to receive the content.
        if (!PickUpControllerEx.IsVehicleBody(other) || Controller == null)
        {
            return;
        }

        IsEnter = true;
        IsFinish = false;
        UIProcess?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PickUpControllerEx.IsVehicleBody(other))
        {
            // Progress is kept on leaving and drains in the update, so a quick return resumes from
            // what is left.
            IsEnter = false;
        }
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        // Nothing fills during the start delay, but the trigger callbacks still set IsEnter, so a
        // vehicle already waiting inside begins to fill once it ends.
        if (DelayStartTime > 0f)
        {
            DelayStartTime -= dt;
            if (DelayStartTime > 0f)
            {
                return;
            }

            DelayStartTime = 0f;
            return;
        }

        // Checked before the fill, so the zone collects itself whether or not the vehicle is
        // inside.
        if (AutoPickDelayTime > 0f)
        {
            AutoPickUpdateTime += dt;
            if (AutoPickUpdateTime >= AutoPickDelayTime)
            {
                AutoCollect();
                return;
            }
        }

        if (IsFinish)
        {
            return;
        }

        if (IsEnter)
        {
            // Tested before the step is added, so the full ring is passed on first and the finish
            // comes one update later. With PickUpTime 3 and dt 0.03 each update adds 0.01, about
            // 100 updates in all. Leaving in that last gap drains the ring instead.
            if (ProcessValue >= 1f)
            {
                Finish();
                return;
            }

            ProcessValue = MathF.Min(1f, ProcessValue + (PickUpTime > 0f ? dt / PickUpTime : 1f));
        }
        else if (ProcessValue > 0f)
        {
            ProcessValue = MathF.Max(0f, ProcessValue - (dt * DampSpeed));
        }
        else
        {
            UIProcess?.SetActive(true);
        }

        if (Ring != null)
        {
            Ring.fillAmount = ProcessValue;
        }
    }

    /// <summary>
    /// Completion by holding; only this path spawns DropItem, self-collection does not.
    /// </summary>
    private void Finish()
    {
        IsFinish = true;
        ProcessValue = 1f;
        UIProcess?.SetActive(false);
        Deliver();
        if (!string.IsNullOrEmpty(DropItem))
        {
            var drop = TemplateFactory.createFromTemplate(DropItem, Transform.Position, Quaternion.Identity);
            drop?.SetActive(true);
        }

        World.Destroy(GameObject);
    }

    private void Deliver()
    {
        Delivered++;
        Controller?.RecivePickUP((int)_PickUpType, value, stringValue);
    }

    // The flying copy carries the content; without one the content goes to the vehicle at once.
    private void AutoCollect()
    {
        // Stays false in each case where no flying copy was launched, so the content is delivered
        // directly below and never twice.
        bool flew = false;
        if (!string.IsNullOrEmpty(AutoFlyItemName))
        {
            var obj = GamePool.I.GetObject(AutoFlyItemName);
            var fly = obj?.GetComponent<PickItemAutoFlyController>();
            if (obj != null && fly == null)
            {
                BLog.LogError("自动拾取道具飞行脚本没配 PickItemAutoFlyController");
                // The object lacks the flying component, so it goes back under the key it was
                // taken with.
                PickUpPool.Return(AutoFlyItemName, obj);
            }
            else if (obj != null && fly != null)
            {
                obj.Transform.Position = Transform.Position;
                // The content is copied over because this zone is destroyed at the end of the
                // method, before the copy arrives.
                fly.pickUpType = _PickUpType;
                fly.value = value;
                fly.stringvalue = stringValue;
                fly.PathName = AutoFlyItemName;
                fly.TargetType = FlyToTargetType.FlyToTargetType_Player;
                fly.ResetItem();
                obj.SetActive(true);
                flew = true;
            }
        }

        if (!flew)
        {
            Deliver();
        }

        IsFinish = true;
        World.Destroy(GameObject);
    }
}

/// <summary>
/// A pick-up that locks the vehicle through a short weapon change and then mounts temporary weapons
/// with a use count. The pick-up itself stays where it is; its trigger goes off at contact.
/// </summary>
public sealed class PickUpTempWeapon : Component
{
    public Animator? animator;
    public string PickUpWeaponAniName = string.Empty;
    public int PickUpWeaponAniLayer;
    public string EnterCamAni = string.Empty;
    public string ExitCamAni = string.Empty;

    /// <summary>Comma-separated item ids of the temporary weapons, one per mount point from the first.</summary>
    public string TempWeapons = string.Empty;
    public int UseCount = 3;
    public float ChangeWeaponTime = 1f;
    /// <summary>
    /// Runs from contact, beside the weapon chain. By default the animation comes at 0.5 s, the
    /// weapons at 0.5 + 1 = 1.5 s and the unlock at 2 s; keep it above ChangeAniDelay +
    /// ChangeWeaponTime, or control returns before the weapons are mounted.
    /// </summary>
    public float LockPlayerTime = 2f;

    /// <summary>Seconds from contact to the robot's weapon-change animation.</summary>
    public const float ChangeAniDelay = 0.5f;

    [DontSerialize]
    public bool IsTaken { get; private set; }

    private Action? _changeAni;
    private Action? _getWeapons;
    private Action? _end;

    private static Velzo.Services.CameraSettings? Cam => SceneMgr.HasInstance ? SceneMgr.I.MainCamSettings : null;

    protected override void OnTriggerEnter(Collider other)
    {
        // Without a vehicle the pick-up is not marked as taken, so a later contact can still use
        // it.
        if (IsTaken || !PickUpControllerEx.IsVehicleBody(other) || MainPlayerLogic.Current?.CarController is not { } car)
        {
            return;
        }

        IsTaken = true;
        if (!string.IsNullOrEmpty(EnterCamAni))
        {
            Cam?.ResetTrigger(EnterCamAni);
            Cam?.SetTrigger(EnterCamAni);
        }

        car.vp?.ResetRotation();
        if (car.vp?.robotInfo is { } robot)
        {
            robot.WeaponChangePos(true);
            robot.weaponPosLock = true;
        }

        car.SetLockOpreate(true, true);
        animator?.SetTrigger("GetItem");
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }

        this.ToInvokeDo(_changeAni ??= PlayerChangeWeaponAni, ChangeAniDelay);
        // The unlock has its own timer, so it does not depend on the weapon chain succeeding.
        this.ToInvokeDo(_end ??= GetWeaponEnd, LockPlayerTime);
    }

    public void PlayerChangeWeaponAni()
    {
        var robot = MainPlayerLogic.Current?.CarController?.vp?.RobotAnimator;
        if (!string.IsNullOrEmpty(PickUpWeaponAniName) && robot != null)
        {
            robot.Play(PickUpWeaponAniName, PickUpWeaponAniLayer);
        }

        // Scheduled even when no animation was played, since the weapons must come either way.
        this.ToInvokeDo(_getWeapons ??= GetWeapons, ChangeWeaponTime);
    }

    public void GetWeapons()
    {
        var ids = new List<uint>();
        foreach (var part in TempWeapons.Split(','))
        {
            // Entries that do not parse are skipped and the rest close up: "5,x,7" yields 5 and 7,
            // with 7 second.
            if (uint.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id))
            {
                ids.Add(id);
            }
        }

        if (ids.Count == 0)
        {
            BLog.LogError("拾取临时武器武器ID配置错误!");
            return;
        }

        MainPlayerLogic.Current?.EquipTempCarWeapon(ids.ToArray(), UseCount);
    }

    public void GetWeaponEnd()
    {
        if (!string.IsNullOrEmpty(ExitCamAni))
        {
            Cam?.ResetTrigger(ExitCamAni);
            Cam?.SetTrigger(ExitCamAni);
        }

        // Looked up afresh, as the vehicle seen at contact may be gone by now.
        var car = MainPlayerLogic.Current?.CarController;
        if (car?.vp?.robotInfo is { } robot)
        {
            robot.weaponPosLock = false;
            robot.WeaponChangePos(false);
        }

        car?.SetLockOpreate(false, false);
    }
}

/// <summary>Marks the nearest weapon-accessory pick-up around the vehicle through its loot animator.</summary>
public sealed class WeaponAccessoriesSelect : Component
{
    public const string CloseParam = "Close";

    public float CheckDistance = 10f;
    public LayerMask AccessoriesLayer;
    public float PickupShowTime = 2f;

    [DontSerialize]
    public bool bPickUpShow;

    [DontSerialize]
    public Animator? CurrentPickupAni;

    /// <summary>
    /// True once the mark has been cleared, so fruitless searches do not repeat the clearing on
    /// each step; marking a new pick-up resets it.
    /// </summary>
    [DontSerialize]
    public bool bLeaveAccessories;

    private Action? _endShow;

    protected override void OnFixedStep()
    {
        // The search pauses for PickupShowTime after an accessory is taken, leaving the current
        // mark untouched.
        if (bPickUpShow)
        {
            return;
        }

        var pick = GetAccessoriesDrop();
        // Acts only on a change of animator. A nearest pick-up without a loot animator leaves the
        // earlier mark in place.
        if (pick?.LootAnimator is { } ani && ani != CurrentPickupAni)
        {
            if (CurrentPickupAni != null && IsAlive(CurrentPickupAni))
            {
                CurrentPickupAni.SetBool(CloseParam, false);
            }

            ani.SetBool(CloseParam, true);
            CurrentPickupAni = ani;
            bLeaveAccessories = false;
        }
    }

    /// <summary>The nearest accessory pick-up within <see cref="CheckDistance"/>; none unmarks the marked one once.</summary>
    public PickUpControllerEx? GetAccessoriesDrop()
    {
        // This buffer is shared by other searches: only the first n entries belong to this one,
        // and only until the next overlap call.
        var hits = Common.CommonFunction.colliders;
        int n = Common.CommonFunction.OverlapSphere(Transform.Position, CheckDistance, AccessoriesLayer.Value);
        if (n <= 0)
        {
            if (!bLeaveAccessories)
            {
                LeaveAccessoriesItem();
            }

            return null;
        }

        // Insertion sort on the shared buffer, nearest first; nothing is allocated.
        for (int i = 1; i < n; i++)
        {
            var key = hits[i];
            int j = i - 1;
            // Shifts farther colliders up to make room for the key. Squared distances 9, 4, 1
            // become 4, 9, 1 and then 1, 4, 9; equal ones keep their order.
            while (j >= 0 && CompareSortingOrder(hits[j], key) > 0)
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = key;
        }

        for (int i = 0; i < n; i++)
        {
            // The layer may also hold other kinds and drops already picked, so the nearest
            // collider is not necessarily the answer.
            var pick = hits[i].GetComponentInParent<PickUpControllerEx>();
            if (pick != null && pick.pickUpType == PickUpType.WeaponAccessories && !pick.IsPicked)
            {
                return pick;
            }
        }

        if (!bLeaveAccessories)
        {
            LeaveAccessoriesItem();
        }

        return null;
    }

    public void OnAccessoriesPickUp(int slotIndex, uint accessoryId)
    {
        bPickUpShow = true;
        this.ToInvokeDo(_endShow ??= EndPickUpShow, PickupShowTime);
    }

    public void LeaveAccessoriesItem()
    {
        bLeaveAccessories = true;
        if (CurrentPickupAni != null && IsAlive(CurrentPickupAni))
        {
            CurrentPickupAni.SetBool(CloseParam, false);
        }

        CurrentPickupAni = null;
        MainPlayerLogic.Current?.HideWeaponChangeMaterialEffect();
    }

    /// <summary>By distance to the vehicle, nearest first.</summary>
    public int CompareSortingOrder(Collider a, Collider b)
    {
        // Squared distances sort the same way as distances and spare the square root: 3 and 4
        // units compare as 9 and 16.
        var at = Transform.Position;
        return Vector3.DistanceSquared(a.Transform.Position, at).CompareTo(Vector3.DistanceSquared(b.Transform.Position, at));
    }

    private void EndPickUpShow() => bPickUpShow = false;
}
