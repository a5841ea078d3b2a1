using Common;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Navigation;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Engine.Tween;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Player;

/// <summary>One HP threshold of a <see cref="DropOutController"/>.</summary>
[Serializable]
public sealed class DropOutInfo
{
    public int MinNum;

    /// <summary>Exclusive unless equal to <see cref="MinNum"/>.</summary>
    public int MaxNum;

    /// <summary>Fraction of the maximum HP (0 to 1) at or below which the row fires.</summary>
    public float HPPercentage;

    /// <summary>The row has fired in this life.</summary>
    public bool bDrop;
}

/// <summary>Sheds items from its actor while its HP falls past configured fractions, and the rest at its death.</summary>
public sealed class DropOutController : Component
{
    public string DropItemName = string.Empty;
    public eDropType type;

    /// <summary>The drop kind as templates write it (there "type" names the component).</summary>
    public eDropType DropType { get => type; set => type = value; }
    public DropOutInfo[] DropInfos = [];
    public int MaxDropNum;
    public float Radius;
    public string DropAni = string.Empty;
    public string DropEffect = string.Empty;
    public string EffectNodeName = string.Empty;

    [DontSerialize]
    public BaseController? Monster;
    public bool bUpdate;
    public int CurrentDropNum;

    /// <summary>HP of the actor as a fraction of its maximum; 0 without an actor.</summary>
    public float CurrentHpPercentage => Monster != null && Monster.MaxHP > 0f ? Monster.CurHP / Monster.MaxHP : 0f;

    protected override void OnStart()
    {
        Monster = GetComponent<BaseController>();
        Reset();
    }

    public void Reset()
    {
        CurrentDropNum = 0;
        for (int i = 0; i < DropInfos.Length; i++)
        {
            DropInfos[i].bDrop = false;
        }

        bUpdate = true;
    }

    /// <summary>At death: what is left of the cap comes out as plain items, and watching stops.</summary>
    public void Hide()
    {
        int left = MaxDropNum - CurrentDropNum;
        if (left > 0 && type == eDropType.eDropType_WeaponAccessories)
        {
            // Chests come out whole, ready to open, rather than as plain pick-ups.
            for (int i = 0; i < left; i++)
            {
                SpawnChest(1);
            }
        }
        else if (left > 0)
        {
            CreateDropItem(left);
        }

        CurrentDropNum = MaxDropNum;
        bUpdate = false;
    }

    public int GetLeftCount(int count)
    {
        int n = Math.Min(count, Math.Max(0, MaxDropNum - CurrentDropNum));
        CurrentDropNum += n;
        return n;
    }

    protected override void OnUpdate()
    {
        if (!bUpdate)
        {
            return;
        }

        for (int i = 0; i < DropInfos.Length; i++)
        {
            if (!DropInfos[i].bDrop)
            {
                Drop(DropInfos[i]);
            }
        }
    }

    public void Drop(DropOutInfo row)
    {
        if (row.HPPercentage < CurrentHpPercentage)
        {
            return;
        }

        var animator = Monster?.GetComponentInChildren<Animator>();
        if (!string.IsNullOrEmpty(DropAni) && animator != null)
        {
            animator.ResetTrigger(DropAni);
            animator.SetTrigger(DropAni);
        }

        if (!string.IsNullOrEmpty(DropEffect))
        {
            CommonFunction.AddEffectToBuffNode(DropEffect, EffectNodeName, Monster, true);
        }

        row.bDrop = true;
        if (type == eDropType.eDropType_WeaponAccessories)
        {
            CreateWeaponAccessories(row);
            return;
        }

        CreateDropItem(GetLeftCount(Roll(row)));
    }

    public void CreateWeaponAccessories(DropOutInfo row) => SpawnChest(Roll(row));

    private void SpawnChest(int itemCount)
    {
        var obj = GamePool.I.GetObject(DropItemName);
        if (obj == null)
        {
            return;
        }

        obj.Transform.Position = Transform.Position;
        obj.Transform.Rotation = Transform.Rotation;
        obj.Transform.LocalScale = Transform.LocalScale;
        var chest = obj.GetComponent<WeaponAccessoriesGenerator>();
        if (chest != null)
        {
            chest.Init(DropItemName);
            chest.ItemCount = itemCount;
        }
    }

    public void CreateDropItem(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var obj = DropRelease.SpawnPickUp(DropItemName, GetRandomPoint());
            if (obj == null)
            {
                continue;
            }

            obj.Transform.Rotation = Transform.Rotation;
            obj.Transform.LocalScale = Transform.LocalScale;
        }
    }

    /// <summary>A whole-degree angle and a whole distance below the radius's whole part, in the dropper's frame.</summary>
    public Vector3 GetRandomPoint()
    {
        int a = GameRandom.Range(0, 360);
        int whole = (int)Radius;
        int d = whole < 1 ? 0 : GameRandom.Range(0, whole);
        var local = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(a, Vector3.UnitY)) * d;
        return Transform.TransformPoint(local);
    }

    private static int Roll(DropOutInfo row) => row.MinNum >= row.MaxNum ? row.MinNum : GameRandom.Range(row.MinNum, row.MaxNum);
}

/// <summary>
/// Throws a freshly spawned object along a random arc and only then switches its working component on;
/// it ejects again every time it is switched on.
/// </summary>
public sealed class EjectorController : Component
{
    /// <summary>Kind of working component the ejector holds back.</summary>
    public enum EjectorType
    {
        BattleItem = 0,
        DamageBox = 1,
        Trap = 2,
        Other = 3,
    }

    /// <summary>Seconds the working component waits after the landing.</summary>
    public const float SettleDelay = 0.1f;

    [DontSerialize]
    public Component? MainScript;
    public Transform? Target;

    [DontSerialize]
    public Vector3 OriPos;

    [DontSerialize]
    public Vector3 OriScale = Vector3.One;
    public bool isOnNavMesh;
    public bool isLookAtMoveTo;
    public float duration = 1f;
    public float ScaleTo;
    public AnimationCurve ScaleEaseCurve = DefaultCurve();
    public float MinHeight;
    public float MaxHeight;
    public int StartAngle;
    public int EndAngle = 360;
    public int MinDistance;
    public int MaxDistance;
    public AnimationCurve MoveXZEaseCurve = DefaultCurve();
    public AnimationCurve MoveYEaseCurve = DefaultCurve();

    [DontSerialize]
    public Collider? trigger;
    public EjectorType type;

    private TweenHandle _xTween;
    private TweenHandle _yTween;
    private TweenHandle _zTween;
    private TweenHandle _scaleTween;
    private bool _prepared;
    private Action? _onFlightDone;
    private Action? _settle;

    /// <summary>The last landing offset drawn (world axes).</summary>
    [DontSerialize]
    public Vector3 LastOffset { get; private set; }

    /// <summary>The flight and the settle delay are over.</summary>
    [DontSerialize]
    public bool Landed { get; private set; }

    public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    protected override void OnCreate() => Prepare();

    protected override void OnEnable() => OnEject();

    protected override void OnDisable() => KillTweens();

    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;
        switch (type)
        {
            case EjectorType.BattleItem:
                var pick = GetComponent<PickUpControllerEx>();
                MainScript = pick;
                trigger = pick?.PickTrigger;
                break;
            case EjectorType.DamageBox:
                MainScript = GetComponent<ColliderDamage>();
                break;
            case EjectorType.Trap:
                MainScript = GetComponent<GroundColliderDamage>();
                break;
        }

        SetWorking(false);
        if (Target != null)
        {
            OriPos = Target.LocalPosition;
            OriScale = Target.LocalScale;
        }
    }

    public void OnEject()
    {
        Prepare();
        Landed = false;
        KillTweens();
        GameTimerManager.I.RemoveAllTimer(this);
        SetWorking(false);
        if (Target == null)
        {
            return;
        }

        Target.LocalPosition = Vector3.Zero;
        Target.LocalScale = OriScale;
        int angle = GameRandom.Range(StartAngle, EndAngle);
        int distance = GameRandom.Range(MinDistance, MaxDistance);
        var offset = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(angle, Vector3.UnitY)) * distance;
        if (isOnNavMesh && NavMesh.SamplePosition(Target.Position + offset, out var hit, 10f, 1))
        {
            offset = hit.Position - Target.Position;
        }

        LastOffset = offset;
        if (isLookAtMoveTo && offset.LengthSquared() > 1e-12f)
        {
            Target.Rotation = MathEx.LookRotation(offset);
        }

        var t = Target;
        _xTween = t.TweenLocalMoveX(offset.X, duration).SetEase(MoveXZEaseCurve).OnComplete(_onFlightDone ??= OnFlightDone).Handle;
        _zTween = t.TweenLocalMoveZ(offset.Z, duration).SetEase(MoveXZEaseCurve).Handle;
        if (MaxHeight > 0f)
        {
            float height = GameRandom.Range(MinHeight, MaxHeight);
            _yTween = t.TweenLocalMoveY(height, duration).SetEase(MoveYEaseCurve).Handle;
        }

        if (ScaleTo > 0f)
        {
            _scaleTween = t.TweenScale(ScaleTo, duration).SetEase(ScaleEaseCurve).Handle;
        }
    }

    private void OnFlightDone() => this.ToInvokeDo(_settle ??= Settle, SettleDelay);

    private void Settle()
    {
        if (Target != null)
        {
            Transform.Position = Target.Position;
            Target.LocalPosition = Vector3.Zero;
        }

        SetWorking(true);
        Landed = true;
        Enabled = false;
    }

    private void SetWorking(bool on)
    {
        if (MainScript != null)
        {
            MainScript.Enabled = on;
        }

        if (trigger != null)
        {
            trigger.Enabled = on;
        }
    }

    private void KillTweens()
    {
        _xTween.Kill();
        _yTween.Kill();
        _zTween.Kill();
        _scaleTween.Kill();
    }
}

/// <summary>
/// Puts drops into the battle: pick-ups from the object pool, re-armed and thrown again, and an enemy's
/// pending drops at its death.
/// </summary>
public static class DropRelease
{
    /// <summary>Scatter radius of accessory and loot drops around the enemy, in its local units.</summary>
    public const float ScatterDistance = 5f;

    /// <summary>
    /// Takes a pick-up from the pool under its key, places it and starts its new life: not picked, its
    /// ejector thrown again (or its trigger on). Null when the pool gives nothing.
    /// </summary>
    public static GameObject? SpawnPickUp(string model, Vector3 position)
    {
        var obj = GamePool.I.GetObject(model);
        if (obj == null)
        {
            return null;
        }

        obj.Transform.Position = position;
        var pick = obj.GetComponent<PickUpControllerEx>();
        if (pick != null)
        {
            pick.PoolName = model;
            pick.ResetPickUp();
        }

        var item = obj.GetComponent<PickUpItemController>();
        if (item != null)
        {
            item.PoolName = model;
        }

        var ejector = obj.GetComponent<EjectorController>();
        if (ejector != null)
        {
            if (ejector.Enabled)
            {
                ejector.OnEject();
            }
            else
            {
                ejector.Enabled = true;
            }
        }
        else if (pick?.PickTrigger != null)
        {
            pick.Enabled = true;
            pick.PickTrigger.Enabled = true;
        }
        else if (pick == null && item == null)
        {
            // A pooled look (debris and the like) plays again from its start.
            GameEffectPool.EnableEffect(obj, true);
        }

        return obj;
    }

    /// <summary>Releases the enemy's pending drops in list order, then empties the list.</summary>
    public static void DeathDropProc(IEnemyController enemy)
    {
        var list = enemy.DropList;
        if (list.Count == 0)
        {
            return;
        }

        var car = MainPlayerLogic.Current?.CarController;
        var at = enemy.Transform.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i];
            switch (info.type)
            {
                case eDropType.eDropType_WeaponAccessories:
                case eDropType.eDropType_LootItem:
                    CreatDrop(enemy, info);
                    break;
                case eDropType.eDropType_BattleItem:
                {
                    if (string.IsNullOrEmpty(info.value) || !float.TryParse(info.value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                    {
                        break;
                    }

                    var obj = SpawnPickUp(info.model, at);
                    var pick = obj?.GetComponent<PickUpControllerEx>();
                    if (pick != null)
                    {
                        pick.value = v;
                    }

                    break;
                }

                case eDropType.eDropType_Coin:
                {
                    var obj = SpawnPickUp(info.model, at);
                    if (obj == null)
                    {
                        BLog.LogError("怪物掉落物品没有找到 model:" + info.model);
                        list.RemoveRange(0, i);
                        return;
                    }

                    var pick = obj.GetComponent<PickUpControllerEx>();
                    if (pick != null)
                    {
                        pick.value = info.count;
                        car?.DropIcons.Add(pick);
                    }

                    break;
                }
            }
        }

        list.Clear();
    }

    /// <summary>One accessory or loot drop, scattered around the enemy.</summary>
    public static GameObject? CreatDrop(IEnemyController enemy, EnemyPickupInfo info)
    {
        var point = CommonFunction.GetRandomPoint(0, 360, 0f, ScatterDistance, enemy.Transform);
        var obj = SpawnPickUp(info.model, point);
        if (obj == null)
        {
            BLog.LogError("怪物掉落物品没有找到 model:" + info.model);
            return null;
        }

        var car = MainPlayerLogic.Current?.CarController;
        if (info.type == eDropType.eDropType_LootItem && obj.GetComponent<PickUpItemController>() is { } item)
        {
            item.pickUpType = PickUpType.Item;
            item.value = info.count;
            item.stringValue = info.value;
            item.ResetItem();
            car?.DropItems.Add(item);
        }
        else if (info.type == eDropType.eDropType_WeaponAccessories && obj.GetComponent<PickUpControllerEx>() is { } pick)
        {
            pick.pickUpType = PickUpType.WeaponAccessories;
            pick.stringValue = info.value;

            // The accessory id (after the slot) is what the vehicle receives as the value.
            var parts = info.value.Split(',');
            pick.value = parts.Length == 2 && uint.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out uint id) ? id : 0f;
        }

        return obj;
    }
}

/// <summary>Pick-ups a scene lays out from the pool when it starts (coins and items placed in an arena).</summary>
public sealed class PlacedPickUps : Component
{
    /// <summary>One placed pick-up: its pool key, where it lies, and its value (0 keeps the template's).</summary>
    [Serializable]
    public sealed class Entry
    {
        public string model = string.Empty;
        public Vector3 position;
        public float value;
    }

    public Entry[] PickUps = [];

    /// <summary>Register the placed drops with the vehicle so a collect-all trigger takes them too.</summary>
    public bool RegisterWithPlayer = true;

    [DontSerialize]
    public List<PickUpControllerEx> Spawned { get; } = new();

    protected override void OnStart()
    {
        var car = MainPlayerLogic.Current?.CarController;
        for (int i = 0; i < PickUps.Length; i++)
        {
            var e = PickUps[i];
            var obj = DropRelease.SpawnPickUp(e.model, e.position);
            if (obj == null)
            {
                BLog.LogError("场景掉落物品没有找到 model:" + e.model);
                continue;
            }

            var pick = obj.GetComponent<PickUpControllerEx>();
            if (pick == null)
            {
                continue;
            }

            if (e.value > 0f)
            {
                pick.value = e.value;
            }

            Spawned.Add(pick);
            if (RegisterWithPlayer)
            {
                car?.DropIcons.Add(pick);
            }
        }
    }
}
