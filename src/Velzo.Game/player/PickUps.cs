using Table;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Data;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Player;

/// <summary>Kind of content a pick-up carries.</summary>
public enum PickUpType
{
    GoldCoin = 0,
    Buff = 1,
    Health = 2,
    Weapon = 3,
    UltPoints = 4,
    WeaponAccessories = 5,
    Item = 6,
    none = 7,
}

/// <summary>Who may take a battle pick-up.</summary>
public enum ePickUpLimitType
{
    ePickUpLimitType_Player = 0,
}

/// <summary>Where a flying copy goes.</summary>
public enum FlyToTargetType
{
    /// <summary>To the vehicle, delivering on arrival.</summary>
    FlyToTargetType_Player = 0,

    /// <summary>To a given object, delivering nothing.</summary>
    FlyToTargetType_Bag = 1,
}

/// <summary>
/// An ordinary battle pick-up (coins, battle items, weapon accessories): touched by the vehicle it sends
/// a flying copy, or hands its content over at once. Taken from the object pool and returned to it.
/// </summary>
public sealed class PickUpControllerEx : Component
{
    /// <summary>Seconds the "Destroy" animation plays before the pick-up goes back.</summary>
    public const float DestroyDelay = 3f;

    public WeaponAccessoriesGenerator? DestroyParentObjectOnPick;
    public PickUpType pickUpType;
    public ePickUpLimitType PickUpLimitType;
    public string stringValue = string.Empty;
    public float value;
    public Collider? PickTrigger;
    public string AutoFlyItemName = string.Empty;
    public string PickUpEffect = string.Empty;
    public Animator? LootAnimator;
    public float DestroyTime;

    /// <summary>Pool name the pick-up returns under; the spawner fills it when the template leaves it empty.</summary>
    public string PoolName = string.Empty;

    private bool _bound;

    public bool bCanPick { get; set; } = true;

    /// <summary>Taken once: the trigger is off and a second touch pays nothing.</summary>
    [DontSerialize]
    public bool IsPicked { get; private set; }

    protected override void OnStart()
    {
        BindTrigger();
        ScheduleLife();
    }

    /// <summary>Ready for a new life after the pool handed it out: not picked, its life timer restarted.</summary>
    public void ResetPickUp()
    {
        IsPicked = false;
        GameTimerManager.I.RemoveAllTimer(this);
        if (LootAnimator != null)
        {
            LootAnimator.ResetTrigger("Destroy");
            LootAnimator.SetBool("Close", false);
        }

        if (_bound)
        {
            ScheduleLife();
        }
    }

    private void BindTrigger()
    {
        if (PickTrigger != null && !_bound)
        {
            RangeCollider.Bind(PickTrigger, 0, TriggerEnter, null);
        }

        _bound = true;
    }

    private void ScheduleLife()
    {
        if (DestroyTime > 0f)
        {
            this.ToInvokeDo(DestroyObject, DestroyTime);
        }
    }

    public void TriggerEnter(int index, Collider other)
    {
        if (IsPicked || PickUpLimitType != ePickUpLimitType.ePickUpLimitType_Player || !IsVehicleBody(other))
        {
            return;
        }

        var car = MainPlayerLogic.Current?.CarController;
        if (CreateFlyItem())
        {
            car?.OnPickUp(this);
        }
        else if (!CheckItemCanPick())
        {
            CanNotPick();
            return;
        }
        else
        {
            MarkPicked();
            car?.RecivePickUP((int)pickUpType, value, stringValue);
        }

        OnPickUp();
    }

    /// <summary>The vehicle's own body on the layer "Player"; the weapons' range triggers on that layer do not count.</summary>
    public static bool IsVehicleBody(Collider other) => !other.IsTrigger && other.GameObject.Layer == Layers.NameToLayer("Player");

    /// <summary>Collects it wherever the vehicle is: the flying copy when it has one, else the content at once.</summary>
    public void ForceLoot()
    {
        if (IsPicked)
        {
            return;
        }

        if (!CreateFlyItem())
        {
            MarkPicked();
            MainPlayerLogic.Current?.CarController?.RecivePickUP((int)pickUpType, value, stringValue);
        }

        OnPickUp();
    }

    /// <summary>Sends the flying copy; false without a copy name or when the pool gives no copy.</summary>
    public bool CreateFlyItem()
    {
        if (string.IsNullOrEmpty(AutoFlyItemName))
        {
            return false;
        }

        var obj = GamePool.I.GetObject(AutoFlyItemName);
        if (obj == null)
        {
            return false;
        }

        var fly = obj.GetComponent<PickItemAutoFlyController>();
        if (fly == null)
        {
            BLog.LogError("自动拾取道具飞行脚本没配 PickUpControllerEx");
            PickUpPool.Return(AutoFlyItemName, obj);
            return false;
        }

        MarkPicked();
        obj.Transform.Position = Transform.Position;
        obj.Transform.Rotation = Transform.Rotation;
        fly.value = value;
        fly.pickUpType = pickUpType;
        fly.PathName = AutoFlyItemName;
        fly.TargetType = FlyToTargetType.FlyToTargetType_Player;
        fly.ResetItem();
        obj.SetActive(true);
        return true;
    }

    /// <summary>The pick effect where it lay, then the pick-up (or its chest) goes.</summary>
    public void OnPickUp()
    {
        if (!string.IsNullOrEmpty(PickUpEffect))
        {
            var fx = GameEffectPool.I.GetEffectObject(PickUpEffect, GameEffectType.GameEffectType_Normal);
            if (fx != null)
            {
                fx.Transform.Position = Transform.Position;
                fx.Transform.Rotation = Transform.Rotation;
            }
        }

        if (DestroyParentObjectOnPick != null)
        {
            World.Destroy(DestroyParentObjectOnPick.GameObject);
        }
        else
        {
            DestroyObject();
        }
    }

    public bool CheckItemCanPick()
    {
        if (pickUpType != PickUpType.WeaponAccessories)
        {
            return true;
        }

        if (!bCanPick)
        {
            return false;
        }

        var parts = string.IsNullOrEmpty(stringValue) ? [] : stringValue.Split(',');
        if (parts.Length != 2)
        {
            return true;
        }

        // A weapon must sit in the slot the accessory is for.
        return int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot)
            && MainPlayerLogic.Current is { } player && player.CarweaponDatas.ContainsKey(slot);
    }

    public void CanNotPick()
    {
        if (LootAnimator != null)
        {
            LootAnimator.ResetTrigger("NotPick");
            LootAnimator.SetTrigger("NotPick");
        }
    }

    /// <summary>With a loot animator: "Destroy", and back to the pool 3 s later; without one, back now.</summary>
    public void DestroyObject()
    {
        GameTimerManager.I.RemoveAllTimer(this);
        if (LootAnimator != null)
        {
            LootAnimator.ResetTrigger("Destroy");
            LootAnimator.SetTrigger("Destroy");
            LootAnimator.SetBool("Close", true);
            this.ToInvokeDo(ReturnToPool, DestroyDelay);
        }
        else
        {
            ReturnToPool();
        }
    }

    private void MarkPicked()
    {
        IsPicked = true;
        if (PickTrigger != null)
        {
            PickTrigger.Enabled = false;
        }
    }

    private void ReturnToPool()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (PickTrigger != null)
        {
            PickTrigger.Enabled = false;
        }

        PickUpPool.Return(PoolName, GameObject);
    }
}

/// <summary>Gives battle drops back to the object pool under their key.</summary>
public static class PickUpPool
{
    /// <summary>Parks the object under its key; one the pool does not keep (no key, or parking off) is destroyed, not left lying.</summary>
    public static void Return(string key, GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (!string.IsNullOrEmpty(key))
        {
            GamePool.I.ReturnObjectToPool(key, obj);
            if (obj.IsDestroyed || GamePool.I.IsParked(key, obj))
            {
                return;
            }
        }

        obj.World.Destroy(obj);
    }
}

/// <summary>A dropped out-of-battle item (an inventory item with icon and count); it always flies to the vehicle.</summary>
public sealed class PickUpItemController : Component
{
    public PickUpType pickUpType = PickUpType.Item;
    public string ItemName = string.Empty;
    public string stringValue = string.Empty;
    public float value;
    public string AutoFlyItemName = string.Empty;
    public float DestroyTime;

    /// <summary>Pool name the item returns under; the spawner fills it when the template leaves it empty.</summary>
    public string PoolName = string.Empty;

    /// <summary>The icon key shown, from the item row.</summary>
    [DontSerialize]
    public string IconKey { get; private set; } = string.Empty;

    private bool _picked;

    protected override void OnStart()
    {
        if (DestroyTime > 0f)
        {
            this.ToInvokeDo(DestroyObject, DestroyTime);
        }
    }

    /// <summary>Shows the row's icon and "name X count"; an unknown id or no count removes the item.</summary>
    public void ResetItem()
    {
        _picked = false;
        if (value > 0f && !string.IsNullOrEmpty(stringValue) && uint.TryParse(stringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id))
        {
            var row = DataCache.GetTableData<TableItem>(r => r.ID == id);
            if (row != null)
            {
                IconKey = PickItemAutoFlyController.WeaponIconFolder + row.Itemicon;
                ItemName = LocalizationManager.I.GetValue(row.ItemName ?? string.Empty) + " X " + ((int)value).ToString(CultureInfo.InvariantCulture);
                return;
            }

            BLog.LogError("创建掉落道具失败,ID:" + stringValue);
        }

        DestroyObject();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_picked || !PickUpControllerEx.IsVehicleBody(other))
        {
            return;
        }

        _picked = true;
        if (!CreateFlyItem())
        {
            BLog.LogError("掉落的局外道具必须配置飞行预设");
        }

        MainPlayerLogic.Current?.CarController?.OnPickUp(this);
        DestroyObject();
    }

    public void ForceLoot()
    {
        if (_picked)
        {
            return;
        }

        _picked = true;
        CreateFlyItem();
        DestroyObject();
    }

    public bool CreateFlyItem()
    {
        if (string.IsNullOrEmpty(AutoFlyItemName))
        {
            return false;
        }

        var obj = GamePool.I.GetObject(AutoFlyItemName);
        if (obj == null)
        {
            return false;
        }

        var fly = obj.GetComponent<PickItemAutoFlyController>();
        if (fly == null)
        {
            BLog.LogError("自动拾取道具飞行脚本没配 PickUpControllerEx objname:" + Name);
            PickUpPool.Return(AutoFlyItemName, obj);
            return false;
        }

        obj.Transform.Position = Transform.Position;
        obj.Transform.Rotation = Transform.Rotation;
        fly.value = value;
        fly.stringvalue = stringValue;
        fly.pickUpType = pickUpType;
        fly.PathName = AutoFlyItemName;
        fly.TargetType = FlyToTargetType.FlyToTargetType_Player;
        fly.ResetItem();
        obj.SetActive(true);
        return true;
    }

    public void DestroyObject()
    {
        GameTimerManager.I.RemoveAllTimer(this);
        PickUpPool.Return(PoolName, GameObject);
    }
}

/// <summary>The flying copy of a pick-up: speeds up toward the vehicle (or a fixed object) and delivers on arrival.</summary>
public sealed class PickItemAutoFlyController : Component
{
    /// <summary>Folder of the weapon icons that item pick-ups show.</summary>
    public const string WeaponIconFolder = "Icons/";

    public float value;
    public string stringvalue = string.Empty;
    public PickUpType pickUpType;
    public float speed = 5f;
    public float Acceleration = 5f;
    public float SpeedUpTime = 0.1f;
    public FlyToTargetType TargetType;
    public Transform? Target;
    public bool IsLookTarget = true;
    public string PathName = string.Empty;
    public string HitEffectName = string.Empty;
    public float HitEffectDuration = 1f;
    public float PickDistance = 5f;
    public int RandomRange;
    public bool bEnableFly;
    public float UpdateTime;
    public float FlySpeed;
    public Vector3 TargetPos;

    /// <summary>The icon key shown for item content.</summary>
    [DontSerialize]
    public string ItemIcon { get; private set; } = string.Empty;

    /// <summary>Deliveries made, for checks.</summary>
    [DontSerialize]
    public int Delivered { get; private set; }

    private NewCarController? _Controller;

    private NewCarController? Controller
    {
        get
        {
            if (_Controller == null || !IsAlive(_Controller))
            {
                _Controller = MainPlayerLogic.Current?.CarController;
            }

            return _Controller;
        }
    }

    /// <summary>Starts a flight; the caller fills content, pool name and, for a fixed target, the target first.</summary>
    public void ResetItem()
    {
        bEnableFly = true;
        UpdateTime = 0f;
        FlySpeed = speed;
        if (TargetType == FlyToTargetType.FlyToTargetType_Player)
        {
            Target = MainPlayerLogic.Current?.CarObject?.Transform;
        }

        if (Target == null)
        {
            TargetPos = Transform.Position;
        }
        else if (RandomRange > 0)
        {
            int a = GameRandom.Range(0, 360);
            float d = GameRandom.Range(0f, RandomRange);
            var local = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(a, Vector3.UnitY)) * d;
            TargetPos = Target.TransformPoint(local);
        }
        else
        {
            TargetPos = Target.Position;
        }

        ItemIcon = string.Empty;
        if (pickUpType == PickUpType.Item && value > 0f && !string.IsNullOrEmpty(stringvalue))
        {
            uint.TryParse(stringvalue, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id);
            var row = DataCache.GetTableData<TableItem>(r => r.ID == id);
            if (row == null || string.IsNullOrEmpty(row.Itemicon))
            {
                BLog.LogError("创建掉落道具失败,ID:" + stringvalue);
            }
            else
            {
                ItemIcon = WeaponIconFolder + row.Itemicon;
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!bEnableFly)
        {
            return;
        }

        float dt = World.Time.DeltaTime;
        UpdateTime += dt;
        if (UpdateTime >= SpeedUpTime)
        {
            UpdateTime = 0f;
            FlySpeed += Acceleration;
        }

        UpdateTargetPos();
        OnMove();
        if (Vector3.Distance(Transform.Position, TargetPos) <= PickDistance)
        {
            OnHitTarget();
        }
    }

    /// <summary>Follows the target only when aiming at it exactly.</summary>
    public void UpdateTargetPos()
    {
        if (RandomRange == 0 && Target != null && !Target.GameObject.IsDestroyed)
        {
            TargetPos = Target.Position;
        }
    }

    public void OnMove()
    {
        float step = FlySpeed * World.Time.DeltaTime;
        var to = TargetPos - Transform.Position;
        if (to.LengthSquared() < 1e-12f)
        {
            return;
        }

        if (IsLookTarget)
        {
            Transform.Rotation = MathEx.LookRotation(to);
            Transform.Position += Transform.Forward * step;
        }
        else
        {
            Transform.Position += Vector3.Normalize(to) * step;
        }
    }

    public void OnHitTarget()
    {
        bEnableFly = false;
        if (!string.IsNullOrEmpty(HitEffectName))
        {
            var fx = GameEffectPool.I.GetEffectObjectDelayDestroy(HitEffectName, HitEffectDuration, false);
            if (fx != null)
            {
                fx.Transform.Position = Transform.Position;
            }
        }

        if (TargetType == FlyToTargetType.FlyToTargetType_Player)
        {
            Delivered++;
            Controller?.RecivePickUP((int)pickUpType, value, stringvalue);
        }

        PickUpPool.Return(PathName, GameObject);
    }
}
