using Common;
using Property;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Combat;

/// <summary>One range band of a weapon.</summary>
public struct RangeValue
{
    public float MinValue;
    public float MaxValue;
    public float DampValue;
}

/// <summary>A copy of a weapon's range record.</summary>
public struct LimitRange
{
    public float HorizontalAngle;
    public float VerticalAngle;
    public RangeValue[] Ranges;
    public int segments;
}

/// <summary>
/// One mounted weapon: loads its record, collects candidates through its range triggers, picks one
/// every 0.1 s and runs its fire cycle (the other half of this class).
/// </summary>
public partial class WeaponController : Component
{
    public uint WeaponID;
    public bool IsLoopEffect;
    private WeaponProperty? m_WeaponProperty;
    public Transform? AimPoint;
    public Transform? AimOrigin;
    public bool IsUseRigAim;
    public int WeaponIndex = -1;
    public int hitLayer;
    public int hitObstacleLayer;
    public Transform? WeaponModel;
    public Transform? FireNode;
    public LimitRange LockRange;
    public Animator? ChangeMaterialAnimator;
    public string AcitveChangeMaterialTrigger = string.Empty;
    public string DisableChangeMaterialTrigger = string.Empty;
    public float DelayFireTime;
    public GameObject? AtkEffect;
    public GameObject? WeaponAccumulateEffect;
    public FanRender? WeaponRangeRender;
    public Transform? RangeParent;
    public float FindTargetUpdateTime;
    public float FindTargetCheckTime = 0.1f;
    public bool IsDelayFire;
    public BaseController? FoundTarget;
    public BaseController? WeaponOwner;
    public Transform? mTransform;
    private bool m_IsPaush;
    public List<BaseController>[]? targets;
    public Collider[] FindTargetTriggers = [];
    public float ReloadProcess;
    public Quaternion defaultLocalR = Quaternion.Identity;
    public float LookAtTargetDelta = 4f;
    public bool IsLerpLookAt;
    public bool LockYRotate = true;
    public TweenHandle AimPointTweener;
    public bool IsAllowFire = true;
    public float RandomMinAngleTarget;
    public float RandomMaxAngleTarget;
    public float RandomMinDistance;
    public float RandomMaxDistance;
    private string? _parsedRandomValues;
    public GameObject? AimEffect;
    public int continuousCount;
    public float updatetime;

    // Bound once per weapon, so re-loading and re-binding add no delegates.
    private readonly Action<int, Collider> _onEnter;
    private readonly Action<int, Collider> _onExit;
    private readonly Action<BaseController> _onTargetDead;

    public WeaponController()
    {
        _onEnter = OnRangeEnter;
        _onExit = OnRangeExit;
        _onTargetDead = OnTargetDead;
        _allowNextShot = AllowNextShot;
        _allowNextManualShot = AllowNextManualShot;
    }

    public WeaponProperty? _WeaponProperty
    {
        get => m_WeaponProperty;
        set => m_WeaponProperty = value;
    }

    /// <summary>Told of every fire effect: (slot index, power level).</summary>
    public Action<int, int>? WeaponFireCall { get; set; }

    public bool IsPaush
    {
        get => m_IsPaush;
        set => m_IsPaush = value;
    }

    /// <summary>The muzzle's local position, or zero without a muzzle.</summary>
    public Vector3 Offset => FireNode != null ? FireNode.LocalPosition : Vector3.Zero;

    /// <summary>The segments of a range fan of that angle: a tenth of it, and 3 below 4.</summary>
    public static int FanSegments(float angle)
    {
        int s = (int)(angle / 10f);
        return s < 4 ? 3 : s;
    }

    protected override void OnCreate() => mTransform = Transform;

    protected override void OnEnable()
    {
        FoundTarget = null;
        if (WeaponModel != null)
        {
            WeaponModel.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void OnDisable()
    {
        if (targets != null)
        {
            foreach (var list in targets)
            {
                // The listeners go first, so a listed actor's death no longer calls a weapon that forgot it.
                foreach (var actor in list)
                {
                    if (actor != null)
                    {
                        actor.RemoveDeathListener(_onTargetDead);
                    }
                }

                list.Clear();
            }
        }

        FoundTarget = null;
        if (WeaponModel != null)
        {
            WeaponModel.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Builds the runtime record and widens the obstacle mask by the record's layers.</summary>
    public void InitProperty()
    {
        m_WeaponProperty = new WeaponProperty();
        m_WeaponProperty.init(WeaponID);
        foreach (var name in m_WeaponProperty.ObstacleLayerNames)
        {
            int layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                hitObstacleLayer |= 1 << layer;
            }
        }
    }

    /// <summary>Loads or reloads the weapon from its id.</summary>
    public void LoadWeapon(uint weaponID)
    {
        WeaponID = weaponID;
        InitProperty();
        ReserveHitRoom();
        defaultLocalR = WeaponModel != null ? WeaponModel.LocalRotation : Quaternion.Identity;
        var range = m_WeaponProperty!.weaponRange;
        LockRange = new LimitRange { Ranges = [] };
        if (range != null)
        {
            LockRange.HorizontalAngle = range.horizontal;
            LockRange.VerticalAngle = range.vertical;
            LockRange.segments = range.segments;
            var bands = new RangeValue[range.rangeValue1.Length];
            for (int i = 0; i < bands.Length; i++)
            {
                bands[i].MinValue = range.rangeValue1[i];
                bands[i].MaxValue = i < range.rangeValue2.Length ? range.rangeValue2[i] : 0f;
                bands[i].DampValue = i < range.dampValue.Length ? range.dampValue[i] : 0f;
            }

            LockRange.Ranges = bands;
        }

        if (FindTargetTriggers.Length == 0)
        {
            return;
        }

        var lists = new List<BaseController>[FindTargetTriggers.Length];
        for (int i = 0; i < FindTargetTriggers.Length; i++)
        {
            lists[i] = targets != null && i < targets.Length ? targets[i] : new List<BaseController>();
            var trigger = FindTargetTriggers[i];
            if (trigger == null)
            {
                continue;
            }

            // Bound once per relay: the callbacks are replaced, so loading again adds nothing.
            RangeCollider.Bind(trigger, i, _onEnter, _onExit);
        }

        targets = lists;
    }

    /// <summary>Longest life of a hit or crit effect: its own recovery, or the pool's timed return.</summary>
    public const float HitEffectLife = 1f;

    // What this weapon asked the pools to have ready, given back when it loads again.
    private WeaponProperty? _reservedFor;
    private int _reservedHits;
    private readonly List<(Table.TableBuff Row, int Count)> _reservedBuffs = new();

    /// <summary>
    /// A player weapon asks the effect pool for as many hit and crit effects as it can land within one
    /// effect's life at its fastest rate, and the buff pool for as many of its hit buffs as it can give
    /// within one buff's duration: made at load, so a fight reaching that many at once builds none.
    /// </summary>
    private void ReserveHitRoom()
    {
        if (_reservedFor != null)
        {
            var given = GameEffectPool.I;
            given.Reserve(_reservedFor.BeHurtModel, -_reservedHits);
            given.Reserve(_reservedFor.CritModel, -_reservedHits);
            for (int i = 0; i < _reservedBuffs.Count; i++)
            {
                Velzo.Skills.BuffMgr.I.Reserve(_reservedBuffs[i].Row, -_reservedBuffs[i].Count);
            }

            _reservedBuffs.Clear();
            _reservedFor = null;
        }

        var p = m_WeaponProperty;
        var row = p?.m_WeaponCfg;
        if (p == null || row == null || row.weaponOwner != (int)eWeaponOwner.eWeaponOwner_Player)
        {
            return;
        }

        // The fastest the weapon fires (its rate can be raised down to the minimum).
        float interval = MathF.Max(row.minFireRate > 0f ? row.minFireRate : row.fireRate, 0.05f);
        int bullets = Math.Max(1, row.weaponBulletCount);
        var effects = GameEffectPool.I;
        _reservedFor = p;
        _reservedHits = Math.Min(64, bullets * (int)MathF.Ceiling(HitEffectLife / interval));
        effects.Reserve(p.BeHurtModel, _reservedHits);
        effects.Reserve(p.CritModel, _reservedHits);
        foreach (var buff in p.AttackBuffs.Values)
        {
            if (buff.duration > 0f && Velzo.Skills.BuffMgr.IsCarriedPooledKind((Velzo.Skills.BuffType)buff.buffType))
            {
                int n = Math.Min(64, bullets * (int)MathF.Ceiling(buff.duration / interval));
                Velzo.Skills.BuffMgr.I.Reserve(buff, n);
                _reservedBuffs.Add((buff, n));
            }
        }
    }

    private bool InHitLayer(int layer) => (hitLayer & (1 << layer)) != 0;

    // The actor a range contact stands for: the player's vehicle through its hit box, or an enemy.
    private static BaseController? ResolveActor(Collider c)
    {
        var name = Layers.LayerToName(c.Layer);
        if (name == "GetHit")
        {
            var box = c.GetComponent<GetHitBox>();
            return box is { IsPlayer: true } ? MainPlayerLogic.Current?.CarController : null;
        }

        return name == "Enemy" ? c.GetComponent<BaseController>() : null;
    }

    private void OnRangeEnter(int s, Collider c)
    {
        if (targets == null || s < 0 || s >= targets.Length || !InHitLayer(c.Layer) || c.GameObject.Tag == GameObject.Tag)
        {
            return;
        }

        var actor = ResolveActor(c);
        if (actor == null || !actor.IsAlive || targets[s].Contains(actor))
        {
            return;
        }

        actor.AddDeathListener(_onTargetDead);
        targets[s].Add(actor);
    }

    private void OnRangeExit(int s, Collider c)
    {
        if (targets == null || s < 0 || s >= targets.Length || !InHitLayer(c.Layer))
        {
            return;
        }

        var actor = ResolveActor(c);
        if (actor != null && targets[s].Remove(actor))
        {
            actor.RemoveDeathListener(_onTargetDead);
        }
    }

    /// <summary>Death listener: the actor leaves every candidate list; the current target stays until the next scan.</summary>
    public void OnTargetDead(BaseController actor)
    {
        if (targets == null || actor == null || actor.IsDestroyed || !InHitLayer(actor.GameObject.Layer))
        {
            return;
        }

        foreach (var list in targets)
        {
            if (list.Remove(actor))
            {
                actor.RemoveDeathListener(_onTargetDead);
            }
        }
    }

    public void ResetTarget()
    {
    }

    /// <summary>The target of this frame: the cached one between scans, a fresh pick every 0.1 s.</summary>
    public BaseController? FindTarget()
    {
        FindTargetUpdateTime += World.Time.DeltaTime;
        if (FindTargetUpdateTime < FindTargetCheckTime)
        {
            // A target that died stays until the next scan; one whose object is gone cannot be aimed at.
            if (FoundTarget != null && !Component.IsAlive(FoundTarget))
            {
                FoundTarget = null;
            }

            return FoundTarget;
        }

        FindTargetUpdateTime = 0f;
        if (targets == null)
        {
            return null;
        }

        foreach (var list in targets)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var actor = list[i];
                if (actor.IsBirthing)
                {
                    continue;
                }

                if (IsTargetAllowToBeAttack(actor))
                {
                    FoundTarget = actor;
                    return actor;
                }
            }
        }

        return null;
    }

    public bool IsTargetAllowToBeAttack(BaseController? targetController)
    {
        if (targetController == null || !Component.IsAlive(targetController) || !targetController.AllowToAttack())
        {
            return false;
        }

        if (m_WeaponProperty is { bThroughTheWall: true })
        {
            return true;
        }

        return !CommonFunction.CheckBetweenObstacle(Transform.Position, targetController.Transform.Position, hitObstacleLayer);
    }

    /// <summary>Stores the fan's parent and builds the fan.</summary>
    public void SetWeaponRangeParent(Transform? parent)
    {
        RangeParent = parent;
        InitWeaponRangeRender();
    }

    public void InitWeaponRangeRender()
    {
        if (RangeParent == null)
        {
            BLog.LogError("初始化武器范围模型出错，父节点不能为空！");
            return;
        }

        var model = m_WeaponProperty?.m_WeaponCfg?.WeaponRangeModel;
        if (WeaponRangeRender == null && !string.IsNullOrEmpty(model))
        {
            var obj = GamePool.I.GetObject(model);
            if (obj != null)
            {
                // Parent first: the offset is in the range parent's space.
                obj.Transform.SetParent(RangeParent, false);
                obj.Transform.LocalPosition = Offset + ParseOffset(m_WeaponProperty?.weaponRange?.offset);
                obj.Transform.LocalRotation = Quaternion.Identity;
                obj.Transform.LocalScale = Vector3.One;
                WeaponRangeRender = obj.GetComponent<FanRender>();
            }
        }

        if (WeaponRangeRender != null && LockRange.Ranges is { Length: > 0 })
        {
            float angle = m_WeaponProperty?.weaponRange?.MaxhorizontalRange ?? 0f;
            WeaponRangeRender.Radius = LockRange.Ranges[^1].MaxValue;
            WeaponRangeRender.angleDegree = angle;
            WeaponRangeRender.Segments = FanSegments(angle);
            WeaponRangeRender.innerRadius = 0f;
            WeaponRangeRender.InitMesh();
        }
    }

    /// <summary>Reads the range bands again after a change, and rebuilds the fan.</summary>
    public void ResetweaponRange()
    {
        var range = m_WeaponProperty?.weaponRange;
        if (range != null && LockRange.Ranges != null)
        {
            for (int i = 0; i < LockRange.Ranges.Length; i++)
            {
                if (i < range.rangeValue1.Length)
                {
                    LockRange.Ranges[i].MinValue = range.rangeValue1[i];
                }

                if (i < range.rangeValue2.Length)
                {
                    LockRange.Ranges[i].MaxValue = range.rangeValue2[i];
                }
            }
        }

        InitWeaponRangeRender();
        if (m_WeaponProperty != null)
        {
            m_WeaponProperty.bResetWeaponRange = false;
        }
    }

    public void ShowWeaponRange(bool bShow) => WeaponRangeRender?.GameObject.SetActive(bShow);

    public void OnChangeWeaponMaterial(bool active)
    {
        if (ChangeMaterialAnimator == null)
        {
            return;
        }

        ChangeMaterialAnimator.ResetTrigger(AcitveChangeMaterialTrigger);
        ChangeMaterialAnimator.ResetTrigger(DisableChangeMaterialTrigger);
        ChangeMaterialAnimator.SetTrigger(active ? AcitveChangeMaterialTrigger : DisableChangeMaterialTrigger);
    }

    private static Vector3 ParseOffset(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector3.Zero;
        }

        var parts = text.Split(',');
        if (parts.Length != 3)
        {
            return Vector3.Zero;
        }

        static float F(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        return new Vector3(F(parts[0]), F(parts[1]), F(parts[2]));
    }
}
