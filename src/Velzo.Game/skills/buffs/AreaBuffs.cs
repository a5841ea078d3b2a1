namespace Velzo.Skills;

/// <summary>An area buff around where it was released.</summary>
public class ScopeBuff : BaseBuff
{
    public ScopeBuffDamageAddInfo? DamageAddInfo;

    public ScopeBuff()
    {
        buffType = BuffType.Scope;
        SetEffectiveDirect(true);
    }

    public ScopeBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }
}

public class Repelbuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class GravityBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class HitFlyBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class RangeAddOtherBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);
