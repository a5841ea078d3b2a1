/*
 * Turns passive rows into changes of the vehicle's CarProperty, the controller's HP or the running
 * battle. The player must be set before init, which takes the target controller from it and loads
 * the row; SetSkillActive then writes the value and OnRemove undoes or clears what the skill left.
 * A new stack comes through the base's AddCount, which raises SkillCount first, then calls
 * OnEquipChange, and calls AddSkllData only for rows with the buy trigger. Switching on an active
 * skill runs OnReset and then the activation code again, so it matters whether a skill assigns its
 * value or adds it.
 */
using Property;
using Table;
using Velzo.Combat;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Skills;

/// <summary>Shared reads of the stat passives: the vehicle record, the row, the per-count formula.</summary>
public abstract class StatPassiveSkill : PassiveSkillBase
{
    /// <summary>
    /// The target controller's record comes first, then the player's; null when neither has one,
    /// which is why the skills check it before writing.
    /// </summary>
    protected CarProperty? Car => (targetController as NewCarController)?.CarProperty_ ?? player?.CarController?.CarProperty_;

    protected Tablepassiveskills? Row => property?.m_table;

    /// <summary>Row data plus the per-count increment times the count.</summary>
    protected float PerCount() => (Row?.data ?? 0f) + ((Row?.conditionData ?? 0f) * SkillCount);

    /// <summary>
    /// Replaces the working value that Data reads back. Before a successful init there is no
    /// property and the value is dropped.
    /// </summary>
    protected void SetData(float value)
    {
        if (property != null)
        {
            property.PassiveSkillData = value;
        }
    }

    protected float Data => property?.PassiveSkillData ?? 0f;

    /// <summary>
    /// Reads with the invariant culture, so "0.5" means the same under any system locale; null or
    /// unreadable text gives 0.
    /// </summary>
    protected static float ParseFloat(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
}

/// <summary>Raises the skill attack while active.</summary>
public class SkillDashDamage : StatPassiveSkill
{
    public override void init(uint id)
    {
        // The base must run first: it makes the new PassiveSkillDatas list and the property that
        // Data reads.
        base.init(id);
        PassiveSkillDatas.Add(new stPassiveSkilldata { basicdata = Car?.SkillAttack ?? 0f, changedata = Data, id = id });
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (Car == null || PassiveSkillDatas.Count == 0)
        {
            return;
        }

        // Here changedata is a step, not a final value: with 20 recorded, an attack of 100 becomes
        // 120 when switched on and 100 again when switched off.
        Car.SkillAttack += active ? PassiveSkillDatas[0].changedata : -PassiveSkillDatas[0].changedata;
    }

    public override void AddSkllData()
    {
        if (PassiveSkillDatas.Count > 0)
        {
            // The list holds structs and its indexer returns a copy, so the changed entry has to
            // be written back.
            var d = PassiveSkillDatas[0];
            d.changedata = Data;
            PassiveSkillDatas[0] = d;
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (Car != null && PassiveSkillDatas.Count > 0)
        {
            // Returns to the value read at init instead of subtracting steps, so the result does
            // not depend on how often the skill was switched.
            Car.SkillAttack = PassiveSkillDatas[0].basicdata;
        }
    }
}

/// <summary>Lowers the damage the vehicle takes while active.</summary>
public class SkillReduceDamage : StatPassiveSkill
{
    public override void init(uint id)
    {
        base.init(id);
        float ratio = Car?.ReduceDamageRatio ?? 0f;
        // Here changedata is the final ratio: a base of 0.1 with Data 0.2 stores 0.3.
        PassiveSkillDatas.Add(new stPassiveSkilldata { basicdata = ratio, changedata = ratio + Data, id = id });
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (Car != null && PassiveSkillDatas.Count > 0)
        {
            // Assigns one of the two recorded ratios, so a repeated activation does not
            // accumulate.
            Car.ReduceDamageRatio = active ? PassiveSkillDatas[0].changedata : PassiveSkillDatas[0].basicdata;
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (Car != null)
        {
            Car.ReduceDamageRatio = 0f;
        }
    }
}

/// <summary>Invulnerable for the row's duration after every stretch of its condition time without it.</summary>
public class SkillInvulnerable : StatPassiveSkill
{
    /// <summary>
    /// Seconds of the current invulnerable stretch; advances only while the skill is active.
    /// </summary>
    public float m_ActiveTime;
    /// <summary>
    /// Seconds waited since the last stretch; advances only while the skill is inactive.
    /// </summary>
    public float m_UpdateTime;
    private GameObject? _effect;

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (targetController != null)
        {
            targetController.IsInvulnerable = active;
        }

        if (active)
        {
            // Fetched only on activation, so switching off a skill that never ran does not create
            // an effect.
            _effect = SkillEffectObjOrNone();
        }

        _effect?.SetActive(active);
    }

    // Only rows that name an effect have one.
    private GameObject? SkillEffectObjOrNone() =>
        string.IsNullOrEmpty(property?.PassiveSkillEffect) || property!.PassiveSkillEffect == "null" ? null : SkillEffectObj;

    /// <summary>
    /// The base calls this when an active skill is switched on again. The nested call ends after
    /// one level because it asks for the opposite state; it lifts the invulnerability and hides the
    /// effect before the outer call sets both again.
    /// </summary>
    public override void OnReset() => SetSkillActive(false);

    public override void Update()
    {
        base.Update();
        float dt = World.HasCurrent ? World.Current.Time.DeltaTime : 0f;
        if (bActive)
        {
            m_ActiveTime += dt;
            // The small tolerance ends the stretch in the frame where the summed frame times fall
            // just short of the duration through rounding.
            if (m_ActiveTime >= (property?.PassiveSkillDuration ?? 0f) - 1e-4f)
            {
                SetSkillActive(false);
                m_ActiveTime = 0f;
            }
        }
        else
        {
            // The wait starts only after a stretch has ended, so a condition time of 10 and a
            // duration of 3 repeat about every 13 seconds.
            m_UpdateTime += dt;
            if (m_UpdateTime >= (property?.PassiveSkillConditionData ?? 0f) - 1e-4f)
            {
                SetSkillActive(true);
                m_UpdateTime = 0f;
            }
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (_effect != null && World.HasCurrent)
        {
            World.Current.Destroy(_effect);
        }

        _effect = null;
    }
}

/// <summary>Raises maximum and current HP by a fraction of the car row's HP at every activation.</summary>
public class SkillChangeMaxHP : StatPassiveSkill
{
    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active)
        {
            // An activation goes through the same step as a bought stack, so each of them adds the
            // amount once more.
            AddSkllData();
        }
    }

    public override void AddSkllData()
    {
        if (targetController == null || Car?.m_carCfg == null)
        {
            return;
        }

        // Taken from the car row's HP, not from the raised maximum, so steps do not compound: with
        // 1000 HP and data 0.1, the first and the second step both add 100.
        float amount = (Row?.data ?? 0f) * Car.m_carCfg.MaxHp;
        targetController.MaxHP += amount;
        targetController.CurHP += amount;
        targetController.ShowHurtNum(eHurtNumType.eHurtNumType_Health, (long)amount);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        // The amounts added are not recorded here, so removal resets the HP through the vehicle
        // record instead of subtracting them.
        Car?.ResetHp();
    }
}

/// <summary>Keeps the weapons firing through skills that would stop them.</summary>
public class SkillActiveCarWeapon : StatPassiveSkill
{
    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        // Only activation writes the flag; switching off leaves it set until OnRemove clears it.
        if (active && Car != null)
        {
            Car.ActiveCarStateWeapon = true;
        }
    }

    public override void OnRemove()
    {
        if (Car != null)
        {
            Car.ActiveCarStateWeapon = false;
        }

        base.OnRemove();
    }
}

/// <summary>Lengthens the shield after a skill.</summary>
public class SkillAddPlayerTransformShieldTime : StatPassiveSkill
{
    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active)
        {
            AddSkllData();
        }
    }

    public override void AddSkllData()
    {
        if (Car != null)
        {
            // Assigns rather than adds, so running it again after a new stack replaces the earlier
            // time.
            Car.AddTransformShieldTime = Data;
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (Car != null)
        {
            Car.AddTransformShieldTime = 0f;
        }
    }
}

/// <summary>Extra rebirths of the battle at a fraction of HP.</summary>
public class SkillAddRebrith : StatPassiveSkill
{
    /// <summary>
    /// Null outside a battle scene, which turns the methods below into no-ops there.
    /// </summary>
    private static SceneBattle? Battle => SceneMgr.HasInstance ? SceneMgr.I.CurrentScene as SceneBattle : null;

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active && Battle is { } b)
        {
            // The cast drops the fraction, so 1.9 gives one extra rebirth.
            b.PlayerExtraRebrithCount = (int)Data;
            b.RebrithHp = property?.PassiveSkillConditionData ?? 0f;
        }
    }

    public override void AddSkllData()
    {
        // Refreshes only the count; the HP fraction stays as the last activation set it.
        if (Battle is { } b)
        {
            b.PlayerExtraRebrithCount = (int)Data;
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (Battle is { } b)
        {
            b.PlayerExtraRebrithCount = 0;
            b.RebrithHp = 0f;
        }
    }
}

/// <summary>Extra damage against enemies above (positive parameter) or below (negative) an HP fraction.</summary>
public class SkillHpLimitAddDamage : StatPassiveSkill
{
    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (!active || Car == null)
        {
            return;
        }

        // The sign picks the side and the size is the limit: 0.8 sets HighHpLimit to 0.8, -0.3
        // sets LowHpLimit to 0.3, and 0 sets neither.
        float limit = Row?.conditionParam ?? 0f;
        if (limit > 0f)
        {
            Car.HighHpLimit = limit;
            Car.HighHpAddDamage = Data;
        }
        else if (limit < 0f)
        {
            Car.LowHpLimit = -limit;
            Car.LowHpAddDamage = Data;
        }
    }

    /// <summary>
    /// Changes only the stored value; the vehicle receives it at the next activation.
    /// </summary>
    public override void AddSkllData() => SetData(PerCount());

    public override void OnRemove()
    {
        if (Car != null)
        {
            Car.HighHpLimit = Car.HighHpAddDamage = Car.LowHpLimit = Car.LowHpAddDamage = 0f;
        }

        base.OnRemove();
    }
}

/// <summary>Armour after the sprint, for the row's duration.</summary>
public class SkillTransEndArmor : StatPassiveSkill
{
    public override void init(uint id)
    {
        base.init(id);
        // Replaces the loaded value with the per-count formula at count 1: data 0.2 and
        // conditionData 0.1 give 0.3, and a second count gives 0.4.
        SetData(PerCount());
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (Car == null)
        {
            return;
        }

        // Duration and factor are written together, and switching off sets both to 0.
        Car.PassiveEndArmorDuration = active ? property?.PassiveSkillDuration ?? 0f : 0f;
        Car.PassiveEndArmorFactor = active ? Data : 0f;
    }

    public override void AddSkllData() => SetData(PerCount());

    public override void OnRemove()
    {
        if (Car != null)
        {
            Car.PassiveEndArmorDuration = Car.PassiveEndArmorFactor = 0f;
        }

        base.OnRemove();
    }
}

/// <summary>Heals a share of the damage taken once enough hits came within one window.</summary>
public class SkillIndomitable : StatPassiveSkill
{
    public float Damage;
    public int HitCount;
    /// <summary>
    /// Hits needed within one window, from the row's conditionParam.
    /// </summary>
    public float LimitCount;
    /// <summary>
    /// Upper bound of one heal: the row's stringData as a fraction of maximum HP.
    /// </summary>
    public float MaxHealthValue;
    /// <summary>
    /// Share of the collected damage that is healed.
    /// </summary>
    public float HealthValue;
    public float updateTime;

    public override void init(uint id)
    {
        base.init(id);
        LimitCount = Row?.conditionParam ?? 0f;
        ResetWindow();
    }

    /// <summary>
    /// Starts an empty window and reads share and cap again, so a new count or a changed maximum HP
    /// takes effect here.
    /// </summary>
    private void ResetWindow()
    {
        Damage = 0f;
        HealthValue = PerCount();
        updateTime = 0f;
        HitCount = 0;
        MaxHealthValue = ParseFloat(Row?.stringData) * (targetController?.MaxHP ?? 0f);
    }

    /// <summary>
    /// Only collects; the heal is decided in the next Update.
    /// </summary>
    public virtual void OnHit(float damage)
    {
        Damage += damage;
        HitCount++;
    }

    public override void Update()
    {
        base.Update();
        updateTime += World.HasCurrent ? World.Current.Time.DeltaTime : 0f;
        // The expiry is checked before the hits, so hits still waiting in the frame that ends the
        // window are dropped. With a duration of 0 every Update clears the window and no heal
        // happens.
        if (updateTime >= (property?.PassiveSkillDuration ?? 0f))
        {
            ResetWindow();
        }

        // The second test keeps a limit of 0 from healing without a hit.
        if (HitCount >= LimitCount && HitCount > 0)
        {
            // With 300 damage collected, a share of 0.2 and a cap of 50, the 60 worked out is cut
            // to 50.
            targetController?.Health(MathF.Min(MaxHealthValue, HealthValue * Damage));
            ResetWindow();
        }
    }

    public override void AddSkllData() => SetData(PerCount());

    /// <summary>
    /// AddCount calls this after raising SkillCount, so the new window already uses the higher
    /// share; hits collected before are discarded.
    /// </summary>
    public override void OnEquipChange()
    {
        base.OnEquipChange();
        LimitCount = Row?.conditionParam ?? 0f;
        ResetWindow();
    }
}

/// <summary>Critical hits for skill damage while active.</summary>
public class SkillTransCrit : StatPassiveSkill
{
    public override void init(uint id)
    {
        base.init(id);
        SetData(PerCount());
    }

    /// <summary>
    /// Only activation writes; switching off returns early and leaves the crit values in place
    /// until OnRemove.
    /// </summary>
    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (!active || Car == null)
        {
            return;
        }

        // Recorded only at the first activation; a later one would record the skill's own values
        // as the ones to restore.
        _before ??= (Car.SkillCritRate, Car.SkillCritDamage);
        Car.SkillCritDamage = Data;
        Car.SkillCritRate = ParseFloat(Row?.stringData);
        BLog.Log(string.Format(CultureInfo.InvariantCulture, "技能暴击被动技能数值 计算结果：{0} 基础值:{1} 等级:{2} 等级增加值:{3} ", Data, Row?.data ?? 0f, SkillCount, Row?.conditionData ?? 0f));
    }

    public override void AddSkllData() => SetData(PerCount());

    /// <summary>
    /// Null until the first activation and again after removal, meaning there is nothing to put
    /// back.
    /// </summary>
    private (float Rate, float Damage)? _before;

    // The crit values the skill found go back with it, so the next battle does not inherit them.
    public override void OnRemove()
    {
        base.OnRemove();
        if (_before is { } b && Car != null)
        {
            (Car.SkillCritRate, Car.SkillCritDamage) = b;
        }

        _before = null;
    }
}

/// <summary>Shortens the cool-downs of the timed passives.</summary>
public class SkillReduceSkillCD : StatPassiveSkill
{
    public override void init(uint id)
    {
        base.init(id);
        SetData(PerCount());
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active && Car != null)
        {
            // Keeps the value found at the first activation, so later ones do not overwrite it
            // with this skill's own cut.
            _before ??= Car.SkillReduceCD;
            Car.SkillReduceCD = Data;
        }
    }

    /// <summary>
    /// Updates the stored value alone; SkillReduceCD follows at the next activation.
    /// </summary>
    public override void AddSkllData() => SetData(PerCount());

    private float? _before;

    // The cut goes with the skill, so the next battle does not inherit it.
    public override void OnRemove()
    {
        base.OnRemove();
        if (_before is { } b && Car != null)
        {
            Car.SkillReduceCD = b;
        }

        _before = null;
    }
}

/// <summary>Heals by a fraction of maximum HP, or takes it (never below 1 HP).</summary>
public class SkillChangeHP : StatPassiveSkill
{
    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active)
        {
            ChangeHp(Row?.data ?? 0f);
        }
    }

    public void ChangeHp(float value)
    {
        var t = targetController;
        if (t == null)
        {
            return;
        }

        // A gain is left to the controller's own percentage heal; zero and negative values are
        // worked out below.
        if (value > 0f)
        {
            t.HealthByPercentage(value);
            return;
        }

        float change = t.MaxHP * value;
        float hp = t.CurHP + change;
        // With 1000 maximum HP, 200 left and a value of -0.3, the result of -100 becomes 1, so the
        // loss does not kill. The number shown is still the full -300.
        t.CurHP = hp <= 0f ? 1f : hp;
        t.ShowHurtNum(eHurtNumType.eHurtNumType_Normal, (long)change);
    }
}
