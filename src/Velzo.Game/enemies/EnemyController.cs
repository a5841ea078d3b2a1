using Table;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Common;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Enemies;

/// <summary>
/// The 3D enemy: made from its row (HP and armour from the record, its HP bar), owns its named
/// damage boxes and weapons, reacts to hits, dies by its death variant and goes back to the enemy pool.
/// </summary>
public partial class EnemyController : IEnemyController
{
    public const int SmallStiffBuffID = 2042;
    public const int BigStiffBuffID = 2043;

    private readonly List<ColliderDamage> _boxes = new();
    private readonly List<WeaponController> _weapons = new();
    private readonly List<GameObject> _summons = new();

    /// <summary>Where the enemy was placed when it came into the battle.</summary>
    public Vector3 SpawnPoint;

    [DontSerialize]
    public BehaviourTree[] behaviors = [];

    [DontSerialize]
    public Collider? EnemyHitBox;

    [DontSerialize]
    public NavMeshAgent? navMeshAgent;

    /// <summary>The body's animator; without one on the template, the first on the object or below it.</summary>
    public Animator? animator;

    public AnimationMapController? GPUAnimationController;

    public EnemyChangeMaterialController? ChangeMaterialController;

    [DontSerialize]
    public NpcDeadSinkController? DeadSink;

    [DontSerialize]
    public EnemyHitController? hitController;

    /// <summary>Seconds from death to the removal of the body; must be above 0.</summary>
    public float fadeTime = 2f;

    /// <summary>Seconds from a crush to the hiding of the body; kept below <see cref="fadeTime"/>.</summary>
    public float crushTime = 0.15f;

    [DontSerialize]
    public bool m_bBodyCrush;

    [DontSerialize]
    public bool m_bDeadSink;

    [DontSerialize]
    public int CurrentHitLevel;

    [DontSerialize]
    public int LastHitAniIndex = -1;

    [DontSerialize]
    public readonly List<DeadDisableObject> disableobjs = new();

    [DontSerialize]
    public readonly List<Velzo.Player.DropOutController> DropOuts = new();

    /// <summary>Summons still expected from this enemy in this life.</summary>
    [DontSerialize]
    public int summoncount;

    [DontSerialize]
    public int tempSummonCount;

    public float moveSpeed { get; set; }

    public float angularSpeed { get; set; }

    public float aniSpeed { get; set; } = 1f;

    public float m_SpeedRate { get; set; } = 1f;

    public float m_AngularSpeedRate { get; set; } = 1f;

    /// <summary>Slow-down factor on movement; 1 from every reset on.</summary>
    public float SlowSpeed { get; set; } = 1f;

    /// <summary>The row's named damage volumes, switched off until a skill uses them.</summary>
    public Dictionary<string, ColliderDamage> DamageBoxes { get; } = new(StringComparer.Ordinal);

    /// <summary>The row's named weapons, switched off until a skill fires them.</summary>
    public Dictionary<string, WeaponController> Weapons { get; } = new(StringComparer.Ordinal);

    /// <summary>Living enemies summoned by this one.</summary>
    public List<GameObject> SummonEnemys => _summons;

    public Table.TableNpc? Row => EnemyProperty_?.m_EnemyCfg;

    public Table.TableNpcDeadAndHitConfig? DeadRow => EnemyProperty_?.m_DeadHitConfig;

    public EnemyController() => CacheSteps();

    public override float MaxHP
    {
        get => EnemyProperty_?.MaxHP ?? 0f;
        set
        {
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.MaxHP = value;
            }
        }
    }

    /// <summary>The record keeps the value as written (it may go below 0); the base keeps a copy clamped at 0.</summary>
    public override float CurHP
    {
        get => EnemyProperty_?.CurHP ?? base.CurHP;
        set
        {
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.CurHP = value;
            }

            base.CurHP = value;
        }
    }

    public override float MaxArmor
    {
        get => EnemyProperty_?.MaxArmor ?? 0f;
        set
        {
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.MaxArmor = value;
            }
        }
    }

    public override float CurArmor
    {
        get => EnemyProperty_?.CurArmor ?? base.CurArmor;
        set
        {
            if (EnemyProperty_ != null)
            {
                EnemyProperty_.CurArmor = value;
            }

            base.CurArmor = value;
        }
    }

    /// <summary>True when the enemy's spawner is a boss spawner.</summary>
    public bool IsBoss() => SummonParent is { IsBoss: true };

    // ---------------------------------------------------------------- creation, enable, start, destroy

    protected override void OnCreate()
    {
        InitProperty();
        IsAlive = true;
        base.OnCreate();
        IsRebrith = false;
        buffCtr ??= new BuffController(Transform);
        CurCamp = EnemyProperty_?.EnemyCamp is { } camp && camp != Camp.None ? camp : Camp.Enemy;
        CurHP = MaxHP;
        IsDizzy = false;

        if (!IsUseGroupEnemyAI)
        {
            behaviors = GameObject.GetComponents<BehaviourTree>().ToArray();
        }

        DeadSink = GetComponent<NpcDeadSinkController>() ?? GetComponentInChildren<NpcDeadSinkController>(true);
        if (DeadSink != null)
        {
            // Off until a death starts it, as every hide leaves it.
            DeadSink.Enabled = false;
        }
        navMeshAgent = GetComponent<NavMeshAgent>();
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        if (GPUAnimationController == null && animator != null)
        {
            GPUAnimationController = animator.GetComponent<AnimationMapController>();
        }

        if (navMeshAgent != null)
        {
            moveSpeed = navMeshAgent.Speed;
            angularSpeed = navMeshAgent.AngularSpeed;
        }

        EnemyHitBox = GetComponent<Collider>();
        EnableNavMesh(false);
        SetMoveSpeedRate(1f, 1f);
        if (animator != null)
        {
            aniSpeed = animator.Speed;
            UpdateGPUAnimationSpeed();
        }

        // Lowest quality: no flashes (and so no hit animations) unless the row allows them.
        ChangeMaterialController = EnemyChangeMaterialController.BindOrDrop(
            ChangeMaterialController ?? GetComponent<EnemyChangeMaterialController>(), this, Row is { LowQualityIsEnableChangeMaterial: true });

        GameObject.GetComponentsInChildren(disableobjs, true);
        GameObject.GetComponentsInChildren(DropOuts, true);
        ResetDamageBoxes();
        TakeOriMaterial();
    }

    protected override void OnEnable()
    {
        IsAlive = true;
        GetHitStatus.Clear();
    }

    /// <summary>Once per object: buff holder, side tag, weapons; a battle scene lists the enemy.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        CommonFunction.SetObjectCamp(GameObject, CurCamp);
        m_bBodyCrush = false;
        m_bDeadSink = false;
        if (fadeTime <= 0f)
        {
            BLog.LogError("初始化怪物失败 fadeTime必须大于0, name:" + GameObject.Name);
            World.Destroy(this);
            return;
        }

        if (crushTime >= fadeTime)
        {
            crushTime = fadeTime - 0.02f;
        }

        ResetWeapons();
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.AddEnemy(this);
        }
    }

    /// <summary>The record from the row, then the HP bar, full HP and armour.</summary>
    public override void InitProperty()
    {
        base.InitProperty();
        InitHpBar();
        CurHP = MaxHP;
        CurArmor = MaxArmor;
    }

    /// <summary>The row's named volumes under the enemy, switched off; every one re-reads the enemy's damage.</summary>
    public void ResetDamageBoxes()
    {
        GameObject.GetComponentsInChildren(_boxes, true);
        foreach (var box in _boxes)
        {
            box.Owner ??= GameObject;
        }

        if (DamageBoxes.Count == 0 && !string.IsNullOrEmpty(Row?.DamageBoxes))
        {
            foreach (var raw in Row!.DamageBoxes!.Split(','))
            {
                string name = raw.Trim();
                foreach (var box in _boxes)
                {
                    if (box.GameObject.Name == name && !DamageBoxes.ContainsKey(name))
                    {
                        box.GameObject.SetActive(false);
                        DamageBoxes[name] = box;
                    }
                }
            }
        }

        _boxes.Clear();
        foreach (var box in DamageBoxes.Values)
        {
            box.InitData();
        }
    }

    /// <summary>The row's named weapons: tagged by side, loaded, switched off and owned; every one takes the enemy's damage.</summary>
    public void ResetWeapons()
    {
        float hurt = EnemyProperty_?.DamageValue ?? 0f;
        if (Weapons.Count == 0 && !string.IsNullOrEmpty(Row?.WeaponObjectNames))
        {
            GameObject.GetComponentsInChildren(_weapons, true);
            foreach (var raw in Row!.WeaponObjectNames!.Split(','))
            {
                string name = raw.Trim();
                foreach (var w in _weapons)
                {
                    if (w.GameObject.Name != name || Weapons.ContainsKey(name))
                    {
                        continue;
                    }

                    CommonFunction.SetObjectCamp(w.GameObject, CurCamp);
                    w.LoadWeapon(w.WeaponID);
                    if (w._WeaponProperty != null)
                    {
                        w._WeaponProperty.BaseHurt = hurt;
                    }

                    w.GameObject.SetActive(false);
                    w.WeaponOwner = this;
                    Weapons[name] = w;
                }
            }

            _weapons.Clear();
        }

        foreach (var w in Weapons.Values)
        {
            if (w._WeaponProperty != null)
            {
                w._WeaponProperty.BaseHurt = hurt;
            }
        }
    }

    /// <summary>After a growth: the volumes and weapons take the new damage.</summary>
    public override void ResetDamage()
    {
        foreach (var box in DamageBoxes.Values)
        {
            box.InitData();
        }

        float hurt = EnemyProperty_?.DamageValue ?? 0f;
        foreach (var w in Weapons.Values)
        {
            if (w._WeaponProperty != null)
            {
                w._WeaponProperty.BaseHurt = hurt;
            }
        }
    }

    // ---------------------------------------------------------------- reuse, growth, rebirth

    /// <summary>
    /// The reuse of an enemy: bar, full HP, animator, body and every renderer's own material, buffs,
    /// looks, speeds and agent, dead-disable parts. A life starts as a finished reaction and rebirth leave it.
    /// </summary>
    public override void Reset(bool EnableBehavior = true)
    {
        InitHpBar();
        base.Reset(EnableBehavior);
        IsDeathDone = false;
        if (animator != null)
        {
            animator.Enabled = true;
            if (!string.IsNullOrEmpty(DeadRow?.DeadAni))
            {
                animator.ResetTrigger(DeadRow!.DeadAni!);
            }
        }

        EnableRender(true);
        RestoreMaterials();

        // Death switched the hit box off; a reused body must be hittable again.
        EnableHitBox(true);
        if (buffCtr != null)
        {
            buffCtr.Enabled = true;
            buffCtr.ClearAllBuff();
        }

        if (ChangeMaterialController != null)
        {
            ChangeMaterialController.Enabled = true;
        }

        // Timers the last hide cancelled would have cleared these.
        IsRebrith = false;
        IsInvulnerable = false;
        IsBirthing = false;
        BumpState = eCarBumpState.eCarBumpState_None;
        CurrentHitLevel = 0;
        IsPaush = false;
        IsDizzy = false;

        SlowSpeed = 1f;
        SetMoveSpeedRate(1f, 1f);
        EnableNavMesh(EnableBehavior);
        m_bBodyCrush = false;
        m_bDeadSink = false;
        summoncount = Row?.SummonUpdateCount is { Length: > 0 } counts ? counts[0] : 0;
        ReserveSkills();
        PrepareDamageVolumes();
        foreach (var part in disableobjs)
        {
            part.Reset();
        }

        // A part that hides after death comes back with the body, but the row's damage boxes stay off
        // until a skill arms them, even when such a part sits on one.
        foreach (var box in DamageBoxes.Values)
        {
            if (box != null && !box.IsDestroyed)
            {
                box.GameObject.SetActive(false);
            }
        }

        foreach (var dropper in DropOuts)
        {
            dropper.Reset();
        }

        if (hitController != null && hitController.MeshObject != null)
        {
            hitController.Enabled = false;
            hitController.EnableUpdate = false;
            hitController.MeshObject.Transform.LocalPosition = hitController.OriPosition;
            hitController.MeshObject.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private bool _volumesPrepared;

    /// <summary>
    /// Once per body: the relays of its damage volumes (a charge box, a bite) bound now, with the body,
    /// instead of at the first attack in a fight, which would build components in the middle of it.
    /// </summary>
    private void PrepareDamageVolumes()
    {
        if (_volumesPrepared)
        {
            return;
        }

        _volumesPrepared = true;
        var volumes = new List<ColliderDamage>();
        GameObject.GetComponentsInChildren(volumes, true);
        for (int i = 0; i < volumes.Count; i++)
        {
            volumes[i].InitHitBox();
        }
    }

    /// <summary>Grows the record with the level, refills HP and armour and shows the armour parts.</summary>
    public override void GrowEnemyWithLevel()
    {
        var record = EnemyProperty_;
        if (record == null)
        {
            return;
        }

        record.GrowUpWithLevel(IsBoss());
        ResetDamage();
        CurHP = MaxHP;
        CurArmor = MaxArmor;
        m_ArmorInfo?.SetArmorRenderVisible(true);
        if (CurArmor > 0f && _ArmorBar != null)
        {
            _ArmorBar.Visible = true;
        }
    }

    /// <summary>
    /// The spawn-in: invulnerable for the row's <c>RebrithDuration</c> with its animation and effect,
    /// grown, listed with the battle; at its end the AI starts, or the rebirth handler is told.
    /// </summary>
    public override void ReBrith(bool IsEnableBehavior = true)
    {
        var row = Row;
        if (row == null || row.RebrithDuration <= 0f)
        {
            return;
        }

        SlowSpeed = 1f;
        IsRebrith = true;
        IsInvulnerable = true;
        if (animator != null && !string.IsNullOrEmpty(row.RebrithAni))
        {
            animator.Play(row.RebrithAni!, 0);
        }

        if (!string.IsNullOrEmpty(row.RebrithEffect) && GameEffectPool.I.GetEffectObject(row.RebrithEffect!) is { } fx)
        {
            fx.Transform.Position = Transform.Position;
        }

        EnableBehaviors(false);
        GrowEnemyWithLevel();
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.AddEnemy(this);
            if (battle.m_CurrentType is eSceneType.eSceneType_RandomChallenge or eSceneType.eSceneType_BonusChallenge)
            {
                battle.AddCheckEnemy(this);
            }
        }

        EnableHitBox(true);
        IsBirthing = true;
        _rebirthEnablesAI = IsEnableBehavior;
        this.ToInvokeDo(_endRebirth, row.RebrithDuration);
    }

    private bool _rebirthEnablesAI;

    private void EndRebirth()
    {
        IsRebrith = false;
        if (MaxHP > 0f)
        {
            IsInvulnerable = false;
        }

        if (!IsPaush)
        {
            if (navMeshAgent != null && navMeshAgent.Enabled && navMeshAgent.IsOnNavMesh)
            {
                navMeshAgent.IsStopped = false;
            }

            if (_rebirthEnablesAI)
            {
                EnableBehaviors(true);
            }
            else
            {
                RebrithHander?.Invoke(this);
            }
        }

        IsBirthing = false;
    }

    /// <summary>Scale <paramref name="scale"/> on each axis, or the row's <c>NpcScale</c> when not above 0; stored as the original scale.</summary>
    public override void SetTransformScale(float scale)
    {
        var s = scale > 0f ? new Vector3(scale) : ComponentExtents.StringToVector3(Row?.NpcScale);
        if (scale <= 0f && s == Vector3.Zero)
        {
            s = Vector3.One;
        }

        OriScale = s;
        Transform.LocalScale = s;
    }

    /// <summary>To the original scale times <paramref name="scale"/> (the original itself when below 0), tweened when a time is given.</summary>
    public override void ChangeTransformScale(float scale, float changeTime = 0f)
    {
        var target = scale >= 0f ? OriScale * scale : OriScale;
        Velzo.Engine.Tween.Tweens.Kill(Transform);
        if (changeTime > 0f)
        {
            Velzo.Engine.Tween.Tweens.TweenScale(Transform, target, changeTime);
        }
        else
        {
            Transform.LocalScale = target;
        }
    }

    /// <summary>The yaw when above 0, otherwise the row's <c>NpcRotate</c>.</summary>
    public override void SetTransformRotate(float yEuler)
    {
        var t = RotateTransform ?? Transform;
        var e = yEuler > 0f ? new Vector3(t.EulerAngles.X, yEuler, t.EulerAngles.Z) : ComponentExtents.StringToVector3(Row?.NpcRotate);
        t.EulerAngles = e;
    }

    public override void UpdateHpVisible()
    {
    }

    protected override void OnDestroy()
    {
        if (QuarnelUI.JobController.HasInstance)
        {
            QuarnelUI.JobController.I.RemoveJobsForEnemyHP(this);
        }

        base.OnDestroy();
    }

    // ---------------------------------------------------------------- combat hooks

    public override bool HasBuff(BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);

    /// <summary>The holder's named attach node; the enemy itself without a holder or without a name.</summary>
    public override Transform GetATkPoint(string? NodeName) =>
        buffCtr != null && !string.IsNullOrEmpty(NodeName) ? buffCtr.GetNodeByName(NodeName) ?? Transform : Transform;

    /// <summary>
    /// The armour takes the hit first; what it cannot hold goes on. A hit the armour swallows whole
    /// still flashes and staggers the enemy; one that breaks it crushes the armour.
    /// </summary>
    public override float ArmorDefense(float damage, eStrikeAttackType attackType, uint attackID)
    {
        float armor = CurArmor;
        if (armor <= 0f)
        {
            return damage;
        }

        float remaining = damage > armor ? damage - armor : 0f;
        CurArmor = armor - damage;
        if (CurArmor <= 0f)
        {
            OnArmorCrush();
        }
        else
        {
            OnHitEffect(attackType, attackID);
        }

        return remaining;
    }

    /// <summary>The armour broke: its bar goes, the crush buff is added when configured, the armour parts are hidden.</summary>
    public virtual void OnArmorCrush()
    {
        if (_ArmorBar != null)
        {
            _ArmorBar.Visible = false;
        }

        var parts = m_ArmorInfo;
        if (parts == null)
        {
            return;
        }

        if (parts.CrushArmorBuffID > 0)
        {
            buffCtr?.AddBuff(parts.CrushArmorBuffID, 0f, Transform.Position, 0f, 0f, ReleaserType.eNpc, -1f, null);
        }

        parts.SetArmorRenderVisible(false);
    }

    /// <summary>The vehicle's bonus against enemies near full or low health; none for one on the vehicle's side.</summary>
    public override float AddHpLimitAddDamage(float damage)
    {
        var car = Velzo.Player.MainPlayerLogic.Current?.CarController;
        var p = car?.CarProperty_;
        if (car == null || p == null || car.CurCamp == CurCamp || MaxHP <= 0f)
        {
            return 0f;
        }

        float f = CurHP / MaxHP;
        float extra = 0f;
        if (p.HighHpLimit > 0f && f >= p.HighHpLimit && p.HighHpAddDamage > 0f)
        {
            extra += p.HighHpAddDamage * damage;
        }

        if (p.LowHpLimit > 0f && f <= p.LowHpLimit && p.LowHpAddDamage > 0f)
        {
            extra += p.LowHpAddDamage * damage;
        }

        return extra;
    }

    /// <summary>Small, middle, big and static enemies by weight; anything else is none.</summary>
    public override eControllerType GetControllerType()
    {
        int w = (int)getWeightType();
        return w is >= 1 and <= 4 ? (eControllerType)(w + 1) : eControllerType.eControllerType_None;
    }

    public override bool AllowToAttack() => IsAlive && !HasBuff(BuffType.UnSelect) && !IsRebrith;

    /// <summary>The hit effect at the hit point, lifted by the row's offset; attached to the node when the row allows.</summary>
    public override void ShowHitEffect(string? modelName, string? nodeName, Vector3 hitpos)
    {
        if (DeadRow is { IsHitEffectAllowNode: true })
        {
            base.ShowHitEffect(modelName, nodeName, hitpos);
            return;
        }

        if (string.IsNullOrEmpty(modelName) || !GameEffectPool.HasInstance
            || GameEffectPool.I.GetEffectObjectDelayDestroy(modelName, 1f, false) is not { } fx)
        {
            return;
        }

        var point = GetATkPoint(nodeName);
        fx.Transform.Position = hitpos + new Vector3(0f, DeadRow?.HitEffectYOffset ?? 0f, 0f);
        fx.Transform.LocalScale = point.LocalScale;
    }

    /// <summary>The enemy's own collider on or off.</summary>
    public override void EnableHitBox(bool bEnable)
    {
        if (EnemyHitBox != null)
        {
            EnemyHitBox.Enabled = bEnable;
        }
    }

    /// <summary>Every body renderer's object on or off; the armour parts with them while there is armour.</summary>
    public override void EnableRender(bool bEnable)
    {
        if (NeedResetRenderers.Length == 0)
        {
            return;
        }

        foreach (var r in NeedResetRenderers)
        {
            if (r != null && !ReferenceEquals(r.GameObject, GameObject))
            {
                r.GameObject.SetActive(bEnable);
            }
            else if (r != null)
            {
                r.Enabled = bEnable;
            }
        }

        if (CurArmor > 0f)
        {
            m_ArmorInfo?.SetArmorRenderVisible(bEnable);
        }
    }

    /// <summary>A health pick-up heals by a share of the maximum, up to it; other kinds do nothing.</summary>
    public override void RecivePickUP(int pickUpType, float value, string? stringValue)
    {
        if (pickUpType == 2)
        {
            CurHP = MathF.Min(CurHP + (MaxHP * value), MaxHP);
        }
    }

    /// <summary>A battle item used on the enemy: a shield adds armour, a heal heals by a share.</summary>
    public override void UseItem(uint itemID)
    {
        var row = DataCache.GetTableData<Table.TablebattleItem>(r => r.ID == itemID);
        if (row == null)
        {
            return;
        }

        if (row.ItemType == 2)
        {
            AddArmor(row.ItemData, null);
        }
        else if (row.ItemType == 1)
        {
            HealthByPercentage(row.ItemData);
        }
    }

    /// <summary>The damage box of that name, or none.</summary>
    public ColliderDamage? GetDamageBox(string name) => DamageBoxes.TryGetValue(name, out var box) ? box : null;

    /// <summary>The weapon of that name, or none.</summary>
    public WeaponController? GetWeapon(string name) => Weapons.TryGetValue(name, out var w) ? w : null;
}
