/*
 * Holds the extra-damage numbers of two stacking buffs and applies nothing to a hit itself. Init
 * loads the numbers from the row once base.Init has run, and AddBuffCount reworks them as the
 * stack grows.
 */
using Property;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>Flat extra damage on every hit its carrier takes; <c>tweenParam1</c>, stacking by the row's formula.</summary>
public class DamageAddBuff : BaseBuff
{
    public float DamageAddValue;

    public DamageAddBuff()
    {
        buffType = BuffType.DamageAdd;
        SetEffectiveDirect(true);
        IsLoop = true;
    }

    public DamageAddBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        DamageAddValue = buffCfg?.tweenParam1 ?? 0f;
    }

    public override bool AddBuffCount()
    {
        bool up = base.AddBuffCount();
        if (up && m_BuffAddCount >= 2)
        {
            // From the second stack on, the current value goes in and the result replaces it, so
            // stacks build on each other; the first keeps the row's number.
            DamageAddValue = CalculationBuffAddValue(DamageAddValue);
        }

        return up;
    }
}

/// <summary>A share of each hit of the listed damage types added; <c>tweenParam1</c> and the types in <c>tweenParam2</c>.</summary>
public class WeaponTypeDamageAddBuff : BaseBuff
{
    public float DamageAddValue;
    public List<WeaponType> types = new();

    public WeaponTypeDamageAddBuff()
    {
        buffType = BuffType.WeaponTypeDamageAdd;
        SetEffectiveDirect(true);
        IsLoop = true;
    }

    public WeaponTypeDamageAddBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        DamageAddValue = buffCfg?.tweenParam1 ?? 0f;
        // Emptied first, so running Init again does not list the types twice.
        types.Clear();
        var p = buffCfg?.tweenParam2;
        if (p == null || p.Length == 0)
        {
            // Leaves types empty while DamageAddValue is already set.
            BLog.LogError("武器类型易伤BUFF配置出错 曲线参数2数据为空!");
            return;
        }

        for (int i = 0; i < p.Length; i++)
        {
            // The cast drops any fraction: 2.9 selects the type numbered 2.
            types.Add((WeaponType)(int)p[i]);
        }
    }

    public override bool AddBuffCount()
    {
        bool up = base.AddBuffCount();
        if (up && m_BuffAddCount >= 2)
        {
            DamageAddValue = CalculationBuffAddValue(DamageAddValue);
        }

        return up;
    }
}
