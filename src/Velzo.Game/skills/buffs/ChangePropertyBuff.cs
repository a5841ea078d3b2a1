/*
 * Applies a configured change to the player's car, its weapons or an enemy, and can undo it. Init
 * turns the buff row into settings; each UpdatePS then goes through ChangeProperty, which picks
 * the player or enemy branch by the carrier's type. That branch works out the amount with Amount,
 * applies it and books it with SaveValue in the shared values list. OnBuffEnd takes the same route
 * with false and subtracts what was booked. The list must therefore outlive the undo: Reset and
 * AddBuffCount call OnBuffEnd first and clear it afterwards.
 */
using Property;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;

namespace Velzo.Skills;

/// <summary>The property a <see cref="ChangePropertyBuff"/> changes.</summary>
public enum PropertyType
{
    /// <summary>
    /// These numbers are what tweenParam1 holds in a buff row, so renumbering a member changes what
    /// existing rows select. None and Max match no case and end in the error branch of the apply
    /// methods. Enemies support Hp, MaxHp and Atk; the player supports 0 to 7.
    /// </summary>
    None = -1,
    Hp = 0,
    MaxHp = 1,
    Atk = 2,
    Crit = 3,
    FireSpeed = 4,
    CarSkill = 5,
    DamageReduction = 6,
    ShootingDeflection = 7,
    Max = 8,
}

/// <summary>
/// Changes one property of its carrier on each of its ticks and, when the row says so, takes the
/// change back at the end. Every weapon walked keeps one saved entry, a zero included, so the
/// entries line up with the weapons when they are taken back.
/// </summary>
public class ChangePropertyBuff : BaseBuff
{
    public PropertyType protertyType = PropertyType.None;
    public float ChangeValue;
    public bool IsResetValue;
    public bool IsModifyByPercentage;
    public bool IsModifyByCurrent;
    public float ShootingDeflectionValue;
    /// <summary>
    /// Total applied so far per position: index 0 for single properties, the weapon's place in the
    /// Weapons walk for weapon properties. SaveValue adds nothing here when IsResetValue is false.
    /// </summary>
    public List<float> values = new();

    public ChangePropertyBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        var row = buffCfg;
        if (row != null)
        {
            protertyType = (PropertyType)(int)row.tweenParam1;
            // Five optional numbers; a missing one counts as 0 or false. For example {0.2, 1, 1}
            // means a change of 0.2, taken back at the end, as a share of the initial value rather
            // than the current one.
            var p = row.tweenParam2 ?? [];
            ChangeValue = p.Length > 0 ? p[0] : 0f;
            IsResetValue = p.Length > 1 && p[1] > 0f;
            IsModifyByPercentage = p.Length > 2 && p[2] > 0f;
            IsModifyByCurrent = p.Length > 3 && p[3] > 0f;
            ShootingDeflectionValue = p.Length > 4 ? p[4] : 0f;
        }

        base.Init();
    }

    public override void UpdatePS() => ChangeProperty(true);

    public override void OnBuffEnd() => ChangeProperty(false);

    public override void Reset()
    {
        OnBuffEnd();
        values.Clear();
        base.Reset();
    }

    public override bool AddBuffCount()
    {
        bool up = base.AddBuffCount();
        // The undo must come before the clearing, since it subtracts the booked totals. The change
        // is then applied afresh by the next UpdatePS. Without IsResetValue nothing is undone and
        // earlier ticks stay in force.
        OnBuffEnd();
        values.Clear();
        if (up && m_BuffAddCount >= 2)
        {
            // Feeds the present value back in, so each stack builds on the one before, not on the
            // row's number.
            ChangeValue = CalculationBuffAddValue(ChangeValue);
        }

        return up;
    }

    /// <summary>Applies (true) or takes back (false) the change on the player or an enemy.</summary>
    public void ChangeProperty(bool bChange)
    {
        // With a ChangeValue of 0 neither direction runs, so a ShootingDeflection buff also needs
        // a nonzero ChangeValue for its angle to move.
        if (ChangeValue == 0f || _enemy == null)
        {
            return;
        }

        if (_enemy is NewCarController car)
        {
            if (bChange)
            {
                ChangePlayerProperty(car);
            }
            else if (IsResetValue)
            {
                ResetPlayerProperty(car);
            }
        }
        else if (_enemy is IEnemyController enemy)
        {
            if (bChange)
            {
                ChangeNpcProperty(enemy);
            }
            else if (IsResetValue)
            {
                ResetNpcProperty(enemy);
            }
        }
    }

    /// <summary>Records an applied amount under its index; repeated ticks add to it.</summary>
    public void SaveValue(float value, int index)
    {
        if (!IsResetValue)
        {
            return;
        }

        // Positions must arrive in order from 0 on the first tick, so the list grows by one at a
        // time. With three weapons and +5 per tick, the first tick appends 5, 5, 5 and the second
        // makes them 10, 10, 10. An index beyond the end would leave a gap and is refused.
        if (index == values.Count)
        {
            values.Add(value);
        }
        else if (index < values.Count)
        {
            values[index] += value;
        }
        else
        {
            BLog.LogError("修改属性出错，保存属性越界!");
        }
    }

    /// <summary>
    /// With ChangeValue 0.2, initial 100 and current 120: flat gives 0.2, percentage of initial 20,
    /// percentage of current 24. The current form can compound over repeated ticks.
    /// </summary>
    private float Amount(float current, float initial) => IsModifyByPercentage ? (IsModifyByCurrent ? current : initial) * ChangeValue : ChangeValue;

    private float Saved(int index) => index < values.Count ? values[index] : 0f;

    private static IEnumerable<WeaponProperty> Weapons()
    {
        // Walks the current main player's loadout, whatever car the caller holds. Applying and
        // undoing match weapons by position alone, so they rely on this walk giving the same
        // weapons in the same order. No loadout means an empty walk.
        var loadout = MainPlayerLogic.Current;
        if (loadout == null)
        {
            yield break;
        }

        foreach (var slot in loadout.CarweaponDatas.Values)
        {
            if (slot.HasItem && slot.property != null)
            {
                yield return slot.property;
            }
        }
    }

    public void ChangePlayerProperty(NewCarController car)
    {
        var record = car.CarProperty_;
        if (record == null)
        {
            return;
        }

        int i = 0;
        switch (protertyType)
        {
            case PropertyType.Hp:
            {
                float a = Amount(record.MaxHP, record.InitialMaxHP);
                car.Health(a);
                SaveValue(a, 0);
                break;
            }

            case PropertyType.MaxHp:
            {
                float a = Amount(record.MaxHP, record.InitialMaxHP);
                car.MaxHP += a;
                car.Health(a);
                SaveValue(a, 0);
                break;
            }

            case PropertyType.Atk:
                foreach (var w in Weapons())
                {
                    float a = Amount(w.BaseHurt, w.InitialHurt);
                    w.BaseHurt += a;
                    SaveValue(a, i++);
                }

                break;
            case PropertyType.Crit:
                foreach (var w in Weapons())
                {
                    float a = Amount(w.CritRate, w.m_WeaponCfg?.critRate ?? 0f);
                    w.CritRate += a;
                    SaveValue(a, i++);
                }

                break;
            case PropertyType.FireSpeed:
            case PropertyType.ShootingDeflection:
                foreach (var w in Weapons())
                {
                    float a = Amount(w.FireRate, w.m_WeaponCfg?.fireRate ?? 0f);
                    float min = w.m_WeaponCfg?.minFireRate ?? 0f;
                    // Cuts the change so the fire rate stops at the row's minimum, and books the
                    // cut amount so undoing lands on the old rate: 0.5 with -0.4 and minimum 0.2
                    // gives -0.3, and subtracting -0.3 returns 0.5.
                    if (w.FireRate + a < min)
                    {
                        a = min - w.FireRate;
                    }

                    w.FireRate += a;
                    if (protertyType == PropertyType.ShootingDeflection)
                    {
                        w.ShootingDeflectionAngle += ShootingDeflectionValue;
                    }

                    SaveValue(a, i++);
                }

                break;
            case PropertyType.CarSkill:
            {
                float a = Amount(record.SkillAttack, record.InitialSkillAttack);
                record.SkillAttack += a;
                SaveValue(a, 0);
                break;
            }

            case PropertyType.DamageReduction:
                // Added as it is; the percentage settings play no part for this property.
                car.ReduceDamageRatio += ChangeValue;
                SaveValue(ChangeValue, 0);
                break;
            default:
                BLog.LogError("ChangePropertyAction 不可知的属性类型 Type:" + protertyType);
                break;
        }
    }

    public void ResetPlayerProperty(NewCarController car)
    {
        var record = car.CarProperty_;
        // Nothing booked means nothing to undo. This matters most for the deflection angle, which
        // is not booked and would otherwise be taken off without having been added.
        if (record == null || values.Count == 0)
        {
            return;
        }

        int i = 0;
        switch (protertyType)
        {
            case PropertyType.Hp:
                // The floor of 1 keeps the undo from killing: 30 health less a booked 50 leaves 1.
                car.CurHP = MathF.Max(1f, car.CurHP - Saved(0));
                break;
            case PropertyType.MaxHp:
                car.MaxHP -= Saved(0);
                car.CurHP = MathF.Max(1f, car.CurHP - Saved(0));
                break;
            case PropertyType.Atk:
                foreach (var w in Weapons())
                {
                    w.BaseHurt -= Saved(i++);
                }

                break;
            case PropertyType.Crit:
                foreach (var w in Weapons())
                {
                    w.CritRate -= Saved(i++);
                }

                break;
            case PropertyType.FireSpeed:
            case PropertyType.ShootingDeflection:
                foreach (var w in Weapons())
                {
                    w.FireRate -= Saved(i++);
                    if (protertyType == PropertyType.ShootingDeflection)
                    {
                        w.ShootingDeflectionAngle -= ShootingDeflectionValue;
                    }
                }

                break;
            case PropertyType.CarSkill:
                record.SkillAttack = MathF.Max(0f, record.SkillAttack - Saved(0));
                break;
            case PropertyType.DamageReduction:
                car.ReduceDamageRatio = MathF.Max(0f, car.ReduceDamageRatio - Saved(0));
                break;
            default:
                BLog.LogError("ChangePropertyAction 不可知的属性类型 Type:" + protertyType);
                break;
        }
    }

    public void ChangeNpcProperty(IEnemyController enemy)
    {
        var record = enemy.EnemyProperty_;
        var row = record?.m_EnemyCfg;
        switch (protertyType)
        {
            case PropertyType.Hp:
            {
                float a = Amount(enemy.MaxHP, row?.MaxHp ?? enemy.MaxHP);
                enemy.Health(a);
                SaveValue(a, 0);
                break;
            }

            case PropertyType.MaxHp:
            {
                float a = Amount(enemy.MaxHP, row?.MaxHp ?? enemy.MaxHP);
                enemy.MaxHP += a;
                enemy.Health(a);
                SaveValue(a, 0);
                break;
            }

            case PropertyType.Atk when record != null:
            {
                float a = Amount(record.DamageValue, row?.DamageValue ?? record.DamageValue);
                record.DamageValue += a;
                enemy.ResetDamage();
                SaveValue(a, 0);
                break;
            }

            default:
                BLog.LogError("ChangePropertyAction 不可知的属性类型 Type:" + protertyType);
                break;
        }
    }

    public void ResetNpcProperty(IEnemyController enemy)
    {
        // Unsupported properties book nothing, so they leave here without a second error.
        if (values.Count == 0)
        {
            return;
        }

        switch (protertyType)
        {
            case PropertyType.Hp:
                enemy.CurHP = MathF.Max(1f, enemy.CurHP - Saved(0));
                break;
            case PropertyType.MaxHp:
                enemy.MaxHP -= Saved(0);
                enemy.CurHP = MathF.Max(1f, enemy.CurHP - Saved(0));
                break;
            case PropertyType.Atk when enemy.EnemyProperty_ != null:
                enemy.EnemyProperty_.DamageValue -= Saved(0);
                enemy.ResetDamage();
                break;
        }
    }
}
