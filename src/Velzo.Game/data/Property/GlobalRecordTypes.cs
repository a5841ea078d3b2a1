#pragma warning disable CA1050 // These types live in the global namespace by design.
using Property;
using Table;

/// <summary>How an accessory reworks one of its weapon's attack buffs.</summary>
public enum eChangeBuffPropertyType
{
    eChangeBuffPropertyType_Min = 0,
    eChangeBuffPropertyType_AddTriggerBuff = 1,
    eChangeBuffPropertyType_GravityOverload = 2,
    eChangeBuffPropertyType_AddBuffRange = 3,
}

/// <summary>Settings of one vehicle skill; the owner fills them.</summary>
public class CarSkillProperty : PropertyBase
{
    public uint CarSkillID { get; set; }

    public string? SkillName { get; set; }

    public string? SkillDes { get; set; }

    public string? SkillScript { get; set; }

    public bool IsFixedUpdate { get; set; }

    public bool IsCloseColl { get; set; }

    public bool IsRender { get; set; }

    public int InvincibleBuff { get; set; }

    public float[] InvincibleTime { get; set; } = [];

    public float Damage { get; set; }

    public float SkillDistance { get; set; }

    public string[] CheckLayer { get; set; } = [];

    public TableBuff?[] SkillEndBuffs { get; set; } = [];

    public TableBuff?[] SkillStartBuffs { get; set; } = [];

    public float[] ScriptParam1 { get; set; } = [];

    public string[] AniTriggers { get; set; } = [];

    public string[] Effects { get; set; } = [];

    public float SkillColdTime { get; set; }

    public int MaxSkillCount { get; set; }

    public uint UltPointsLimit { get; set; }

    public float ultTimeOut { get; set; }

    public float ultDropRate { get; set; }

    public float WeaponStopDelay { get; set; }

    public float delayTime { get; set; }

    public float TimeScale { get; set; }

    public bool EnableBulletTime { get; set; }

    public string? BulletAniParam { get; set; }

    public float EnterBulletTime { get; set; }

    public float ExitBulletTime { get; set; }

    public float continueTime { get; set; }

    public string? VolumeStatus { get; set; }

    public bool ExitBulletExec { get; set; }

    public bool WeaponStop { get; set; }

    public bool AutoExitBullet { get; set; }

    public void initProperty()
    {
    }
}
