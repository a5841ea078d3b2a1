/*
 * Gives skill types that add little or nothing to PassiveSkillBase a class of their own, so that
 * PassiveSkillBase.Create can turn a row's type number into a distinct class while activation,
 * counting and effects run through the inherited members.
 */
namespace Velzo.Skills;

// The passive skill kinds. Each acts only through the base until its own behaviour is built.

public class SkillCarStateAddTrap : PassiveSkillBase
{
}

public class SkillDashBlade : PassiveSkillBase
{
}

public class SkillDashBroaden : PassiveSkillBase
{
}

public class SkillTransEndAddPrefab : PassiveSkillBase
{
}

public class SkillTransEndJumpATK : PassiveSkillBase
{
}

public class SkillDashShadowCar : PassiveSkillBase
{
}

public class SkillStopWalkLaserGun : PassiveSkillBase
{
}

public class SkillShadowSpread : PassiveSkillBase
{
}

public class SkillRotatingBlade : PassiveSkillBase
{
}

public class SkillShadowMine : PassiveSkillBase
{
}

public class SkillFindEnemyAddTrap : PassiveSkillBase
{
}

public class SkillEmptinessTrap : PassiveSkillBase
{
}

public class SkillAddPrefab : PassiveSkillBase
{
}

public class SkillEnergyRelease : PassiveSkillBase
{
}

public class SkillBulletproofShield : PassiveSkillBase
{
}

public class SkillKineticEnergyBurst : PassiveSkillBase
{
}

/// <summary>
/// Derives from SkillKineticEnergyBurst, so a type test for that class matches this one too.
/// </summary>
public class SkillPeriodLightWave : SkillKineticEnergyBurst
{
}

public class SkillSummonNpc : PassiveSkillBase
{
    public virtual void SummonNpc()
    {
    }
}

public class SkillMountingNpcToPlayer : SkillSummonNpc
{
}
