using Velzo.Engine.Animation;
using Property;
using QuarnelUI;
using Velzo.Engine.Navigation;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Combat;

/// <summary>Which side an actor fights on.</summary>
public enum Camp
{
    None = 0,
    Enemy = 1,
    Player = 2,
}

/// <summary>The source of a hit.</summary>
public enum eStrikeAttackType
{
    eStrikeAttackType_None = 0,
    eStrikeAttackType_CarWeapon = 1,
    eStrikeAttackType_BuffHurt = 2,
    eStrikeAttackType_CarBumb = 3,
    eStrikeAttackType_CarSprint = 4,
    eStrikeAttackType_Npc = 5,
    eStrikeAttackType_Ground = 6,
    eStrikeAttackType_BuffAdd = 7,
    eStrikeAttackType_EvnObjectHit = 8,
    eStrikeAttackType_ColliderDamageHit = 9,
}

/// <summary>Equality by value, hash = the value: the key comparer of tables by strike kind.</summary>
public sealed class StrikeAttackTypeComparer : IEqualityComparer<eStrikeAttackType>
{
    public static StrikeAttackTypeComparer Instance { get; } = new();

    public bool Equals(eStrikeAttackType x, eStrikeAttackType y) => x == y;

    public int GetHashCode(eStrikeAttackType obj) => (int)obj;
}

/// <summary>Kind of floating damage number.</summary>
public enum eHurtNumType
{
    eHurtNumType_None = 0,
    eHurtNumType_Normal = 1,
    eHurtNumType_Crit = 2,
    eHurtNumType_Health = 3,
    eHurtNumType_Invincible = 4,
    eHurtNumType_Environment = 5,
}

/// <summary>An actor's state after a vehicle bump.</summary>
public enum eCarBumpState
{
    eCarBumpState_None = 0,
    eCarBumpState_Push = 1,
    eCarBumpState_HitFly = 2,
    eCarBumpState_HitDown = 3,
    eCarBumpState_HitShake = 4,
}

/// <summary>What kind of actor a controller is.</summary>
public enum eControllerType
{
    eControllerType_None = 0,
    eControllerType_Player = 1,
    eControllerType_GroupEnemy = 2,
    eControllerType_MidEnemy = 3,
    eControllerType_BigEnemy = 4,
    eControllerType_StaticEnemy = 5,
    eControllerType_HitObject = 6,
}

/// <summary>Weight class of a hit, for the player's strike feedback.</summary>
public enum eDamagePowerType
{
    eDamageType_Common = 0,
    eDamageType_Group = 1,
    eDamageType_Small = 2,
    eDamageType_Mid = 3,
    eDamageType_Big = 4,
}

/// <summary>
/// Common base of every actor that can be hit: the player's vehicle, enemies and hit objects. Holds
/// HP, armour and state flags, owns the actor's HP bar on the battle HUD and runs the one damage intake.
/// </summary>
public class BaseController : Component
{
    private const string HideTrigger = "Hide";
    private const float HpBarHideDelay = 3f;

    private UIHpBar? _headBloodBar;
    private UIHpBar? _armorBar;
    private bool _killTrapOpen;
    private Vector3 _deathPosition;
    private Quaternion _deathRotation = Quaternion.Identity;

    public string HpBarModelName = string.Empty;
    public Transform? HpAttachNode;
    public Transform? RotateTransform;
    public GameObject? HpInfoObject;
    public Vector3 OriScale = Vector3.One;

    /// <summary>Cleared by the intake when it kills the actor; <see cref="Reset"/> sets it again.</summary>
    public new bool IsAlive = true;

    public float updateHpTime;
    public float hideHpBarTime = 3f;

    /// <summary>The HP bar's widget on the HUD (what <see cref="GetHpRect"/> gives).</summary>
    public UIBarInfo? rect;

    public BattleUI? battleUI;
    public bool haveHpBar;
    public List<string> ArmorAppendEffects = new();
    public bool IsBirthing;
    public bool bDeathToPool;
    public bool IsDeathDestroy;

    /// <summary>The actor's buff holder; set by derived actors.</summary>
    public BuffController? buffCtr;

    public float showInvincibleNumTime = 1f;
    public float updateHurtNumTime;

    /// <summary>The HUD's batch placement places the bar instead of the frame step.</summary>
    public bool IsJobUpdateHPbar;

    /// <summary>Recent hit sources: weapon records and the buffs behind hits (entries may be none).</summary>
    // Sized for a burst (it is emptied every fifth frame), so a crowd's hits do not grow it mid-fight.
    public readonly Queue<object?> GetHitStatus = new(32);

    private float m_curHP;
    private float m_curArmor;

    public UIHpBar? _HeadBloodBar { get => _headBloodBar; set => _headBloodBar = value; }

    public UIHpBar? _ArmorBar { get => _armorBar; set => _armorBar = value; }

    public bool IsInBunker { get; set; }

    public bool IsPaush { get; set; }

    public bool IsDizzy { get; set; }

    public bool IsEnableBehavior { get; set; }

    public Camp CurCamp { get; set; }

    public bool IsHit { get; set; }

    public virtual bool IsInvulnerable { get; set; }

    public virtual eCarBumpState BumpState { get; set; }

    /// <summary>
    /// The death listener chain. While listeners are added through <see cref="AddDeathListener"/> (weapons listing
    /// the actor as a candidate) it also carries one relay that tells them, so whoever invokes it tells them all.
    /// </summary>
    public virtual Action<BaseController>? DeathHander
    {
        get
        {
            if (m_deathListeners.Count == 0)
            {
                return m_deathHander;
            }

            if (m_deathHander == null)
            {
                return m_deathRelay;
            }

            // Combined once per handler chain, so that listing and unlisting allocate nothing.
            if (!ReferenceEquals(m_deathChainBase, m_deathHander))
            {
                m_deathChainBase = m_deathHander;
                m_deathChain = m_deathHander + m_deathRelay;
            }

            return m_deathChain;
        }
        set => m_deathHander = value == null ? null : Delegate.Remove(value, m_deathRelay) as Action<BaseController>;
    }

    private Action<BaseController>? m_deathHander;
    private Action<BaseController>? m_deathChainBase;
    private Action<BaseController>? m_deathChain;
    private readonly Action<BaseController> m_deathRelay;

    // Death listeners that come and go often (weapons listing a target): a list, so that adding and
    // removing one allocates nothing, where combining delegates would.
    private readonly List<Action<BaseController>> m_deathListeners = new();
    private Action<BaseController>[] m_deathRaise = [];

    public BaseController()
    {
        m_deathRelay = TellDeathListeners;
    }

    /// <summary>Listeners on <see cref="DeathHander"/> added through <see cref="AddDeathListener"/>.</summary>
    public int DeathListenerCount => m_deathListeners.Count;

    /// <summary>Puts the listener on <see cref="DeathHander"/>, told after the handlers set there.</summary>
    public void AddDeathListener(Action<BaseController> listener) => m_deathListeners.Add(listener);

    /// <summary>Removes one registration of the listener; false when it had none.</summary>
    public bool RemoveDeathListener(Action<BaseController> listener)
    {
        for (int i = m_deathListeners.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_deathListeners[i], listener))
            {
                m_deathListeners.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>Invokes <see cref="DeathHander"/>: its handlers, then the listeners in the order they were added.</summary>
    public void RaiseDeath() => DeathHander?.Invoke(this);

    private void TellDeathListeners(BaseController self)
    {
        int n = m_deathListeners.Count;
        if (n == 0)
        {
            return;
        }

        // A listener may remove itself or others: the call goes through a copy, kept for the next death.
        var copy = m_deathRaise.Length >= n ? m_deathRaise : new Action<BaseController>[Math.Max(n, m_deathRaise.Length * 2)];
        m_deathRaise = [];
        m_deathListeners.CopyTo(copy);
        for (int i = 0; i < n; i++)
        {
            copy[i](this);
        }

        Array.Clear(copy, 0, n);
        m_deathRaise = copy;
    }

    public virtual float MaxHP { get; set; }

    public virtual float CurHP
    {
        get => m_curHP;
        set
        {
            m_curHP = value <= 0f ? 0f : value;
            var bar = _headBloodBar;
            if (bar == null)
            {
                return;
            }

            float ratio = Ratio(m_curHP, MaxHP);
            if (bar.CurValue == ratio)
            {
                bar.SetHpText(m_curHP);
            }
            else
            {
                bar.CurValue = ratio;
                bar.SetCurHp(m_curHP);
            }
        }
    }

    public virtual float MaxArmor { get; set; }

    public virtual float CurArmor
    {
        get => m_curArmor;
        set
        {
            m_curArmor = value <= 0f ? 0f : value;
            var bar = _armorBar;
            if (bar == null)
            {
                return;
            }

            float ratio = Ratio(m_curArmor, MaxArmor);
            if (bar.CurValue != ratio)
            {
                bar.CurValue = ratio;
                bar.SetCurHp(m_curArmor);
            }
        }
    }

    public virtual float MaxSprintArmor { get; set; }

    public virtual float CurSprintArmor { get; set; }

    public virtual float ReduceDamageRatio { get; set; }

    /// <summary>A fill ratio; a maximum of 0 or below gives 0 rather than a NaN or infinite fill.</summary>
    public static float Ratio(float value, float max) => max > 0f ? value / max : 0f;

    /// <summary>True when the running scene is paused.</summary>
    public static bool IsScenePaused() => SceneMgr.HasInstance && SceneMgr.I.CurrentScene is { IsPaush: true };

    // ---------------------------------------------------------------- virtual queries

    public virtual Transform GetATkPoint(string? NodeName) => Transform;

    public virtual bool HasBuff(BuffType type) => false;

    public virtual eControllerType GetControllerType() => eControllerType.eControllerType_None;

    public virtual GameObject GetObject() => GameObject;

    public virtual MonsterWeightType getWeightType() => MonsterWeightType.Error;

    public virtual float AddHpLimitAddDamage(float damage) => 0f;

    public virtual NavMeshAgent? GetNavMeshAgent() => null;

    public virtual float GetSlowSpeed() => 1f;

    public virtual bool AllowToAttack() => true;

    public virtual Animator? GetAnimator() => null;

    public virtual bool UseSkill(uint SkillID, GameObject? Target) => false;

    public virtual bool IsSkillRelease(uint SkillID) => false;

    public virtual uint GetID() => 0;

    // ---------------------------------------------------------------- life cycle

    protected override void OnCreate()
    {
        IsAlive = true;
        ArmorAppendEffects = new List<string>();
        battleUI = SceneMgr.HasInstance ? SceneMgr.I.GetBattleUI() : null;
        IsHit = false;
    }

    protected override void OnStart() => IsInBunker = false;

    /// <summary>A bar still held leaves the HUD with its actor.</summary>
    protected override void OnDestroy()
    {
        var bar = HpInfoObject;
        var key = HpBarModelName;
        RemoveHpBar(true);

        // A bar the pool did not park (parking off) would stay on the HUD with no owner.
        if (bar != null && !bar.IsDestroyed && !GamePool.I.IsParked(key, bar))
        {
            bar.World.Destroy(bar);
        }
    }

    /// <summary>HP bar, then full HP and armour.</summary>
    public virtual void InitProperty()
    {
        InitHpBar();
        CurHP = MaxHP;
        CurArmor = MaxArmor;
    }

    protected override void OnUpdate()
    {
        if (IsPaush)
        {
            return;
        }

        if (updateHurtNumTime >= 0f)
        {
            updateHurtNumTime -= World.Time.FixedDeltaTime;
        }

        buffCtr?.Update(World.Time.DeltaTime);

        if (IsAlive && !IsJobUpdateHPbar)
        {
            UpdateHpBarPos();
        }
    }

    protected override void OnLateUpdate()
    {
        if (IsPaush)
        {
            return;
        }

        IsHit = false;
        if (World.Time.FrameCount % 5 == 0)
        {
            GetHitStatus.Clear();
        }
    }

    /// <summary>Full HP, no reduction, alive again. Armour, sprint armour and the bar are left alone.</summary>
    public virtual void Reset(bool EnableBehavior = true)
    {
        CurHP = MaxHP;
        ReduceDamageRatio = 0f;
        IsAlive = true;
        bDeathToPool = false;
        _killTrapOpen = false;
    }

    // ---------------------------------------------------------------- empty hooks for the derived actors

    public virtual void UseItem(uint itemID)
    {
    }

    public virtual void SetTransformScale(float scale)
    {
    }

    public virtual void ChangeTransformScale(float scale, float changeTime)
    {
    }

    public virtual void SetTransformRotate(float yEuler)
    {
    }

    public virtual void EnableNavMesh(bool bEnable)
    {
    }

    public virtual void EnableRender(bool bEnable)
    {
    }

    public virtual void UpdateHpVisible()
    {
    }

    public virtual void ShowHurtNum(eHurtNumType type, long num)
    {
    }

    public virtual void EnableHitBox(bool bEnable)
    {
    }

    public virtual void RecivePickUP(int pickUpType, float value, string? stringValue)
    {
    }

    public virtual void OnDeathEffect(eStrikeAttackType attackType, uint attackID, bool bCrit, BaseBuff? buff, Vector3? position)
    {
    }

    public virtual void OnHitEffect(eStrikeAttackType attackType, uint attackID)
    {
    }

    public virtual float ArmorDefense(float damage, eStrikeAttackType attackType, uint attackID) => damage;

    public virtual void AddBuffs(WeaponProperty? cfg, Vector3 Origin, int releaserType, bool crit = false, Vector3? BulletShootDir = null)
    {
    }

    public virtual void Death()
    {
    }

    public virtual void SetMoveSpeedRate(float speedRate, float angularSpeed)
    {
    }

    public virtual void UpdateMoveSpeed()
    {
    }

    public virtual void SetAnimatorSpeed(float speed)
    {
    }

    public virtual void FreezeAction(bool IsEnd = false)
    {
    }

    public virtual void SlowDownAction(float value, bool IsOnlySlow = false, bool IsEnd = false)
    {
    }

    public virtual void StunAction(bool IsEnd = false, bool StopAnimator = false)
    {
    }

    public virtual void StunAndBreakSkillAction(bool IsEnd = false, bool StopAnimator = false)
    {
    }

    /// <summary>Knocked down by a buff; heavy enemies override it.</summary>
    public virtual void HitDown()
    {
    }

    /// <summary>Whether a buff may send the actor flying.</summary>
    public virtual bool CanHitFly() => false;

    /// <summary>Sent flying from a point by a collision or a buff.</summary>
    public virtual void OnHitCollision(float damage, float distance, float height, float rotateSpeed, Vector3 origin, eStrikeAttackType attackType, float critHurt = 0f, float critRate = 0f)
    {
    }

    /// <summary>Picks the actor's attack damage up again after its record changed.</summary>
    public virtual void ResetDamage()
    {
    }

    public virtual void ReduceDamageAction(bool IsEnd, float scaleValue, float changeScaleTime, float ReduceDamageValue, string? AniName)
    {
    }

    public virtual void CancelTransformAndStun(bool IsEnd = false)
    {
    }

    public virtual void ChangeMaterial(int type, bool IsEnd = false)
    {
    }

    public virtual void OnSkillEnd()
    {
    }

    public virtual void PlayAnimationTrigger(string Trigger)
    {
    }

    public virtual void ResetAnimationTrigger(string Trigger)
    {
    }

    // ---------------------------------------------------------------- position and rotation

    /// <summary>Moves the actor, only while it is alive.</summary>
    public virtual void SetObjectPosition(Vector3 pos)
    {
        if (IsAlive)
        {
            Transform.Position = pos;
        }
    }

    public virtual Vector3 GetObjectPosition() => Transform.Position;

    public Quaternion GetControllerRotate() => (RotateTransform ?? Transform).Rotation;

    public void SetControllerRotate(Quaternion rotation) => (RotateTransform ?? Transform).Rotation = rotation;

    public UIBarInfo? GetHpRect() => rect;

    public void AddHitStatus(object? obj) => GetHitStatus.Enqueue(obj);

    // ---------------------------------------------------------------- heal and armour

    /// <summary>Heals: the number shows the full amount, HP stops at the maximum.</summary>
    public void Health(float value)
    {
        if (value <= 0f)
        {
            return;
        }

        ShowHurtNum(eHurtNumType.eHurtNumType_Health, (long)value);
        CurHP += value;
        if (CurHP > MaxHP)
        {
            CurHP = MaxHP;
        }
    }

    public void HealthByPercentage(float value)
    {
        float amount = MaxHP * value;
        if (amount > 0f)
        {
            Health(amount);
        }
    }

    /// <summary>Adds a fraction of the maximum HP as armour, capped by the maximum armour (1000 when unset).</summary>
    public void AddArmor(float value, string? AppendEffect)
    {
        if (MaxArmor <= 0f)
        {
            MaxArmor = 1000f;
        }

        CurArmor += MaxHP * value;
        if (CurArmor > MaxArmor)
        {
            CurArmor = MaxArmor;
        }

        if (!string.IsNullOrEmpty(AppendEffect))
        {
            ArmorAppendEffects ??= new List<string>();
            ArmorAppendEffects.Add(AppendEffect);
        }
    }

    // ---------------------------------------------------------------- HP bar

    /// <summary>Takes a bar from the pool and puts it on the HUD, hidden; once per bar held.</summary>
    public virtual void InitHpBar()
    {
        battleUI ??= SceneMgr.HasInstance ? SceneMgr.I.GetBattleUI() : null;
        if (battleUI == null || string.IsNullOrEmpty(HpBarModelName) || HpInfoObject != null)
        {
            return;
        }

        HpInfoObject = GamePool.I.GetObject(HpBarModelName);
        if (HpInfoObject == null)
        {
            return;
        }

        rect = HpInfoObject.GetComponent<UIBarInfo>();
        _headBloodBar = rect?.HpBar;
        _armorBar = rect?.ArmBar;
        battleUI.AddHpBar(HpInfoObject);
        SetHpBarVisible(false);
    }

    public virtual void SetHpBarVisible(bool bVisible)
    {
        if (HpInfoObject != null && !HpInfoObject.IsDestroyed)
        {
            HpInfoObject.SetActive(bVisible);
        }

        if (bVisible)
        {
            updateHpTime = 0f;
        }
    }

    /// <summary>Puts the bar above <see cref="HpAttachNode"/> on the HUD.</summary>
    public virtual void UpdateHpBarPos()
    {
        if (battleUI == null || HpAttachNode == null || rect == null)
        {
            return;
        }

        var cam = MainCamera();
        if (cam == null)
        {
            return;
        }

        rect.PlaceAtScreen(HpBarPlacement.ToScreen(cam, HpAttachNode.Position), cam.SurfaceSize);
    }

    /// <summary>Gives the bar back: at once, or after its "Hide" animation when it has an animator.</summary>
    public virtual void RemoveHpBar(bool bRemoveNow = false)
    {
        var bar = HpInfoObject;
        if (bar == null)
        {
            return;
        }

        HpInfoObject = null;
        rect = null;
        _headBloodBar = null;
        _armorBar = null;
        var hud = battleUI;
        var key = HpBarModelName;
        var animator = bar.IsDestroyed ? null : bar.GetComponent<Animator>();
        var info = bar.IsDestroyed ? null : bar.GetComponent<UIBarInfo>();
        if (bRemoveNow || animator == null || info == null)
        {
            hud?.RemoveHpBar(bar);
            GamePool.I.ReturnObjectToPool(key, bar);
            return;
        }

        animator.SetTrigger(HideTrigger);
        info.ScheduleReturn(hud, key, HpBarHideDelay);
    }

    private Camera? MainCamera()
    {
        var main = SceneMgr.HasInstance ? SceneMgr.I.MainCam : null;
        return main != null && !main.IsDestroyed && main.GetComponent<Camera>() is { } c ? c : Camera.Main;
    }

    // ---------------------------------------------------------------- damage intake

    /// <summary>A weapon hit without a critical bonus (direct-fire weapons).</summary>
    public virtual void OnHit(WeaponProperty? weapon, float DamageRate = 1f, Vector3? weaponPos = null)
    {
        if (CheckInvulnerable())
        {
            return;
        }

        OnHit(weapon, weaponPos ?? Transform.Position, DamageRate, true, 0f, null);
    }

    /// <summary>A weapon hit that rolls its critical hit; true when it was critical. <paramref name="isAddBuff"/> is not read.</summary>
    public virtual bool OnHit(WeaponProperty? weapon, Vector3 position, float DamageRate = 1f, bool isAddBuff = true, float AddCirtRate = 0f, Vector3? BulletShootDir = null)
    {
        if (weapon == null || CheckInvulnerable())
        {
            return false;
        }

        float damage = weapon.GetWeaponDamage(weapon.BaseHurt, this);
        var car = MainPlayerLogic.Current?.CarController;
        var from = car != null && Component.IsAlive(car) ? car.Transform.Position : Transform.Position;
        float rate = weapon.GetCritRate(from, Transform.Position) + AddCirtRate;
        bool crit = RollCrit(rate);
        if (crit)
        {
            ShowHitEffect(weapon.CritModel, weapon.CritNodeName, position);
            damage += damage * weapon.CritHurt;
        }
        else
        {
            ShowHitEffect(weapon.BeHurtModel, weapon.BeHurtNodeName, position);
        }

        IsHit = true;
        AddBuffs(weapon, position, (int)ReleaserType.eWeapon, crit, BulletShootDir);
        GetHitStatus.Enqueue(weapon);
        OnHit(damage * DamageRate, eStrikeAttackType.eStrikeAttackType_CarWeapon, weapon.m_WeaponID, crit, weapon.eWeaponType, null, position);
        CheckWeaponKillAddTrap(weapon.WeightTypeKillValues, weapon.BaseHurt);
        return crit;
    }

    /// <summary>A critical roll on a percent rate: never at 0 or below, always at 100 or above.</summary>
    public static bool RollCrit(float ratePercent) => ratePercent > 0f && ratePercent >= GameRandom.Value * 100f;

    /// <summary>
    /// The core intake, in its fixed order: refusal, bar shown, buff bonuses, reduction, sprint
    /// armour, armour, hit-status entry, number, HP, death.
    /// </summary>
    public virtual void OnHit(float damage, eStrikeAttackType attackType, uint attackID, bool bCrit = false, WeaponType damageType = WeaponType.Min, BaseBuff? buff = null, Vector3? position = null)
    {
        _killTrapOpen = false;
        if (IsScenePaused() || !IsAlive || IsBirthing || damage <= 0f || CheckInvulnerable())
        {
            return;
        }

        SetHpBarVisible(true);
        float d = AddWeaponTypeDamage(damageType, damage + AddHpLimitAddDamage(damage));
        if (ReduceDamageRatio > 0f)
        {
            d *= 1f - ReduceDamageRatio;
        }

        if (SprintArmorDefense(ref d))
        {
            return;
        }

        d = ArmorDefense(d, attackType, attackID);
        if (d <= 0f)
        {
            return;
        }

        GetHitStatus.Enqueue(buff);
        var kind = attackType is eStrikeAttackType.eStrikeAttackType_CarBumb or eStrikeAttackType.eStrikeAttackType_CarSprint or eStrikeAttackType.eStrikeAttackType_EvnObjectHit
            ? eHurtNumType.eHurtNumType_Environment
            : bCrit ? eHurtNumType.eHurtNumType_Crit : eHurtNumType.eHurtNumType_Normal;
        ShowHurtNum(kind, (long)d);
        CurHP -= d;
        if (CurHP <= 0f && IsAlive)
        {
            CurHP = 0f;
            IsAlive = false;
            _killTrapOpen = true;
            _deathPosition = Transform.Position;
            _deathRotation = GetControllerRotate();
            OnDeathEffect(attackType, attackID, bCrit, buff, position);
            Death();
        }
        else
        {
            OnHitEffect(attackType, attackID);
        }
    }

    /// <summary>Refuses while invulnerable; an <c>Invincible</c> buff hears of each hit, one number a second shows.</summary>
    public virtual bool CheckInvulnerable()
    {
        if (IsInvulnerable && buffCtr != null && buffCtr.GetBuffByType(BuffType.Invincible) is { } invincible)
        {
            invincible.OnBuffGetHit();
            if (updateHurtNumTime <= 0f)
            {
                ShowHurtNum(eHurtNumType.eHurtNumType_Invincible, 1);
                updateHurtNumTime = showInvincibleNumTime;
            }
        }

        return IsInvulnerable;
    }

    /// <summary>Flat <c>DamageAdd</c> bonuses, then the compounding <c>WeaponTypeDamageAdd</c> fractions for the weapon type.</summary>
    public float AddWeaponTypeDamage(WeaponType t, float damage)
    {
        var list = buffCtr?.buffList;
        if (list == null)
        {
            return damage;
        }

        if (HasBuff(BuffType.DamageAdd))
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is DamageAddBuff add)
                {
                    damage += add.DamageAddValue;
                }
            }
        }

        if (t != WeaponType.Min && HasBuff(BuffType.WeaponTypeDamageAdd))
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is WeaponTypeDamageAddBuff typed && typed.types.Contains(t))
                {
                    damage += damage * typed.DamageAddValue;
                }
            }
        }

        return damage;
    }

    /// <summary>The damage times the bonus the map holds for this actor's weight type, when one applies.</summary>
    public float AddWeightKillerDamageRate(Dictionary<MonsterWeightType, WeightTypeKillInfo>? killValues, float damage)
    {
        var weight = getWeightType();
        if (killValues != null && weight != MonsterWeightType.Error && killValues.TryGetValue(weight, out var info) && info.AddDamage > 0f)
        {
            return damage * info.AddDamage;
        }

        return damage;
    }

    /// <summary>
    /// Leaves the weapon's ground trap where the actor died. Only the intake that killed the actor
    /// opens this, so later hits on the corpse leave no more traps.
    /// </summary>
    public void CheckWeaponKillAddTrap(Dictionary<MonsterWeightType, WeightTypeKillInfo>? KillValues, float hurtValue)
    {
        if (IsAlive || !_killTrapOpen)
        {
            return;
        }

        _killTrapOpen = false;
        var weight = getWeightType();
        if (KillValues == null || weight == MonsterWeightType.Error || !KillValues.TryGetValue(weight, out var info) || string.IsNullOrEmpty(info.GroundDamageModel))
        {
            return;
        }

        var trap = GamePool.I.GetObject(info.GroundDamageModel);
        if (trap == null)
        {
            return;
        }

        trap.Transform.Position = _deathPosition;
        trap.Transform.Rotation = _deathRotation;
        if (trap.GetComponent<GroundColliderDamage>() is { } ground)
        {
            ground.BaseDamage = hurtValue;
        }
    }

    public float GetBuffAddDamage()
    {
        float sum = 0f;
        var list = buffCtr?.buffList;
        if (list == null || !HasBuff(BuffType.DamageAdd))
        {
            return sum;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is DamageAddBuff add)
            {
                sum += add.DamageAddValue;
            }
        }

        return sum;
    }

    public float DamageReduction(float damage) => ReduceDamageRatio > 0f ? damage * (1f - ReduceDamageRatio) : damage;

    /// <summary>While sprint armour is left, it takes the whole hit.</summary>
    public virtual bool SprintArmorDefense(ref float damage)
    {
        if (CurSprintArmor <= 0f)
        {
            return false;
        }

        CurSprintArmor -= damage;
        return true;
    }

    /// <summary>Plays the hit effect on the attach point; an effect of that kind still attached is restarted instead.</summary>
    public virtual void ShowHitEffect(string? modelName, string? nodeName, Vector3 hitpos)
    {
        if (string.IsNullOrEmpty(modelName))
        {
            return;
        }

        var point = GetATkPoint(nodeName);
        var child = point.Find(HitEffects.CloneName(modelName));
        if (child != null)
        {
            HitEffects.RestartParticles(child.GameObject);
            return;
        }

        var fx = GameEffectPool.I.GetEffectObjectDelayDestroy(modelName, 1f, false);
        if (fx == null)
        {
            return;
        }

        fx.Transform.Position = point.Position;
        HitEffects.ScaleParticles(fx, point.LocalScale);
        fx.Transform.SetParent(point, true);
    }
}

/// <summary>Marks a hit-box collider (layer "GetHit") and links it to its actor.</summary>
public sealed class GetHitBox : Component
{
    public bool IsPlayer;

    /// <summary>The actor the box belongs to; the player's boxes link to the vehicle when they start.</summary>
    public BaseController? baseController;

    protected override void OnStart()
    {
        if (IsPlayer && MainPlayerLogic.Current?.CarController is { } car)
        {
            baseController = car;
        }
    }

    /// <summary>The actor a hit box stands for: the player's vehicle for the player's boxes, else its link.</summary>
    public BaseController? Target()
    {
        if (IsPlayer)
        {
            var car = MainPlayerLogic.Current?.CarController;
            return car != null && Component.IsAlive(car) ? car : baseController;
        }

        return baseController;
    }
}

/// <summary>World point to screen pixels as the renderer places them (origin bottom-left).</summary>
public static class HpBarPlacement
{
    /// <summary>Projects through the camera's projection and view and maps the device coordinates into its pixel rectangle.</summary>
    public static Vector3 ToScreen(Camera cam, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.WorldToClip);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var r = cam.PixelRect;
        return new Vector3(r.X + ((clip.X / w) + 1f) * r.Width * 0.5f, r.Y + ((clip.Y / w) + 1f) * r.Height * 0.5f, 0f);
    }

    /// <summary>
    /// A bottom-left pixel point of the camera's surface as the UI toolkit's design units
    /// (top-left, y down); the surface is drawn over the whole design area.
    /// </summary>
    public static Vector2 ToDesign(Vector3 screen, (float Width, float Height) surface)
    {
        float sx = surface.Width > 0f ? Velzo.Engine.UI.UiRoot.DesignWidth / surface.Width : 1f;
        float sy = surface.Height > 0f ? Velzo.Engine.UI.UiRoot.DesignHeight / surface.Height : 1f;
        return new Vector2(screen.X * sx, (surface.Height - screen.Y) * sy);
    }
}

/// <summary>Restart and scale helpers for attached hit effects.</summary>
public static class HitEffects
{
    // Scratch of one frame loop: one per thread, so worlds side by side never share it.
    [ThreadStatic]
    private static List<Velzo.Engine.Particles.ParticleEffect>? t_particles;

    private static List<Velzo.Engine.Particles.ParticleEffect> ScratchParticles => t_particles ??= new();

    /// <summary>The name of a pooled effect's instance: the last part of its path and "(Clone)"; made once per name.</summary>
    public static string CloneName(string modelName)
    {
        var names = PerWorld<CloneNames>.Current.Names;
        if (!names.TryGetValue(modelName, out var name))
        {
            int slash = modelName.LastIndexOf('/');
            name = string.Concat(slash < 0 ? modelName.AsSpan() : modelName.AsSpan(slash + 1), "(Clone)");
            names[modelName] = name;
        }

        return name;
    }

    private sealed class CloneNames
    {
        public Dictionary<string, string> Names { get; } = new(StringComparer.Ordinal);
    }

    public static void RestartParticles(GameObject obj)
    {
        obj.GetComponentsInChildren(ScratchParticles, true);
        for (int i = 0; i < ScratchParticles.Count; i++)
        {
            ScratchParticles[i].Stop(false, true);
            ScratchParticles[i].Play(false);
        }

        ScratchParticles.Clear();
    }

    public static void ScaleParticles(GameObject obj, Vector3 scale)
    {
        obj.Transform.LocalScale = scale;
        obj.GetComponentsInChildren(ScratchParticles, true);
        for (int i = 0; i < ScratchParticles.Count; i++)
        {
            ScratchParticles[i].Transform.LocalScale = scale;
        }

        ScratchParticles.Clear();
    }
}
