/*
 * Builds an enemy's live stats from table rows, then rescales them for the scene being played. The
 * init method looks up the enemy row and its death-and-hit row, and initProperty copies them into
 * the record, so HP and damage start at the table's values. GrowUpWithLevel can then overwrite HP,
 * damage and armour, and it needs init to have found the row first. Scaling multiplies row values
 * rather than current ones, so repeated calls do not compound, though a call that sets HP also
 * refills it.
 */
using Table;
using Velzo.Combat;
using Velzo.Player;
using Velzo.Scenes;

namespace Property;

public enum EnemyType
{
    EnemyType_None = 0,
    EnemyType_GroupEnemy = 1,
    EnemyType_FlyEnemy = 2,
    EnemyType_NormalEnemy = 3,
    EnemyType_EscortTarget = 4,
}

/// <summary>One hit reaction: the state to play on an animation layer.</summary>
public struct EnemyHitAniInfo
{
    public int AniLayer;
    public string AniState;
}

/// <summary>Runtime record of one enemy: its rows, live HP, armour and damage, grown to the running scene.</summary>
public class EnemyProperty : NpcProperty
{
    public TableNpc? m_EnemyCfg;
    public TableNpcDeadAndHitConfig? m_DeadHitConfig;

    public uint EnemyID { get; set; }

    public EnemyType eEnemyType { get; set; }

    public MonsterWeightType eWeightType { get; set; }

    public bool IsDeadSink { get; set; }

    public string? DeadDisappearEffect { get; set; }

    public Camp EnemyCamp { get; set; }

    public List<uint> SkillIDs { get; set; } = [];

    public uint UltimatePoints { get; set; }

    /// <summary>
    /// Read only by the default branch of GrowUpWithLevel, so it must be set before that call; 0 or
    /// less leaves the damage unscaled.
    /// </summary>
    public float LevelDamageRate { get; set; }

    public float LevelHpRate { get; set; }

    public List<EnemyHitAniInfo>? SmallHitAniInfos { get; set; }

    public List<EnemyHitAniInfo>? BigHitAniInfos { get; set; }

    public override void init(uint id)
    {
        base.init(id);
        EnemyID = id;
        m_EnemyCfg = DataCache.GetTableData<TableNpc>(n => n.ID == id);
        var deadId = m_EnemyCfg?.DeadAndHitID;
        // A missing enemy row and an unmatched id both end as null here, which makes initProperty
        // skip the death and hit settings.
        m_DeadHitConfig = deadId == null ? null : DataCache.GetTableData<TableNpcDeadAndHitConfig>(d => d.ID == deadId);
        SkillIDs = [];
        initProperty();
    }

    /// <summary>
    /// Copies in two stages: without an enemy row nothing is assigned, and without a death-and-hit
    /// row the combat values are still set.
    /// </summary>
    public void initProperty()
    {
        var row = m_EnemyCfg;
        if (row == null)
        {
            return;
        }

        CurHP = MaxHP = row.MaxHp;
        DamageValue = row.DamageValue;
        eEnemyType = (EnemyType)row.EnemyType;
        eWeightType = (MonsterWeightType)row.WeightType;
        EnemyCamp = (Camp)row.NpcCamp;
        UltimatePoints = row.UltimatePoints;
        SkillIDs = [.. row.SkillIDs.OrEmpty()];

        var dead = m_DeadHitConfig;
        if (dead == null)
        {
            return;
        }

        IsDeadSink = dead.IsDeadSink;
        DeadDisappearEffect = dead.DeadDisappearEffect;
        // Blank text assigns no list, whereas text without a valid entry gives an empty one, so
        // readers must handle both null and empty.
        if (!string.IsNullOrEmpty(dead.SmallHitAni))
        {
            SmallHitAniInfos = ParseHitAni(dead.SmallHitAni);
        }

        if (!string.IsNullOrEmpty(dead.BigHitAni))
        {
            BigHitAniInfos = ParseHitAni(dead.BigHitAni);
        }
    }

    /// <summary>Rescales HP, damage and armour for the running scene; each branch computes from the row.</summary>
    public void GrowUpWithLevel(bool isBoss)
    {
        var row = m_EnemyCfg;
        // Scaling needs a current scene and a row that opts in; otherwise HP, damage and armour
        // keep their present values.
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not { } scene || row == null || !row.IsGrowWithLevel)
        {
            return;
        }

        switch (scene.m_CurrentType)
        {
            case eSceneType.eSceneType_RandomChallenge:
                GrowInRandomChallenge(row, (scene as IChallengeScene)?.LevelChallengeProperty, isBoss);
                break;
            case eSceneType.eSceneType_BonusChallenge:
                var bonus = (scene as IChallengeScene)?.LevelChallengeProperty;
                if (bonus == null)
                {
                    return;
                }

                MaxHP = CurHP = bonus.GetHpRate(isBoss) * row.MaxHp;
                DamageValue = bonus.GetDamageRate(isBoss) * row.DamageValue;
                // Armour is assigned only when the row has some; otherwise MaxArmor and CurArmor
                // are left alone.
                if (row.Armor > 0f)
                {
                    MaxArmor = CurArmor = bonus.GetArmRate(isBoss) * row.Armor;
                }

                break;
            default:
                // The two rates apply independently: with a damage rate of 1.5, an HP rate of 0
                // and row damage 20, damage becomes 30 and HP stays unchanged.
                if (LevelDamageRate > 0f)
                {
                    DamageValue = LevelDamageRate * row.DamageValue;
                }

                if (LevelHpRate > 0f)
                {
                    MaxHP = CurHP = LevelHpRate * row.MaxHp;
                    if (row.Armor > 0f)
                    {
                        // Armour has no rate of its own in this branch and follows the HP rate.
                        MaxArmor = CurArmor = LevelHpRate * row.Armor;
                    }
                }

                break;
        }
    }

    /// <summary>
    /// Ties the enemy to the player's strength: HP and armour scale with weapon attack intensity,
    /// damage with the car's initial maximum HP. It uses the row's rate columns instead of its
    /// absolute values.
    /// </summary>
    private void GrowInRandomChallenge(TableNpc row, SubLevelChallengeProperty? challenge, bool isBoss)
    {
        if (challenge == null)
        {
            return;
        }

        var player = MainPlayerLogic.Current;
        var r = challenge.m_ChallengeLevelTable?.RewardGrowupRate.OrEmpty() ?? [];
        int n = player?.GetPlayerAccAndSkillCount() ?? 0;
        float b = 1f;
        float c = 1f;
        // Growth starts once n passes r[3], and r[2] caps the exponent. With r = [1.1, 1.2, 5,
        // 10], n = 13 gives m = 3, b = 1.331 and c = 1.728; n = 20 gives 10, cut to 5. Otherwise
        // both factors stay 1.
        if (r.Length >= 4 && n >= 1 && n > r[3])
        {
            float m = n - (int)r[3];
            if (m > r[2])
            {
                m = (int)r[2];
            }

            b = MathF.Pow(r[0], m);
            c = MathF.Pow(r[1], m);
        }

        // Both player readings fall back to 0, which makes the products below 0 as well.
        float w = player?.GetWeaponAtkIntensity() ?? 0f;
        float maxHp = player?.CarController?.CarProperty_?.GetInitialMaxHP() ?? 0f;
        DamageValue = c * (challenge.GetDamageRate(isBoss) * row.AtkRate) * maxHp;
        MaxHP = CurHP = w * (b * (challenge.GetHpRate(isBoss) * row.HpRate));
        if (row.Armor > 0f)
        {
            MaxArmor = CurArmor = w * (b * (challenge.GetArmRate(isBoss) * row.ArmorRate));
        }
    }

    private static List<EnemyHitAniInfo> ParseHitAni(string text)
    {
        var list = new List<EnemyHitAniInfo>();
        foreach (var entry in text.Split(';'))
        {
            var parts = entry.Split(',');
            // Entries that are not exactly a number and a name are dropped: "1,Hit;x,Fall;2"
            // yields only layer 1 with "Hit". The layer is trimmed, the state name is kept as
            // written.
            if (parts.Length == 2 && int.TryParse(parts[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var layer))
            {
                list.Add(new EnemyHitAniInfo { AniLayer = layer, AniState = parts[1] });
            }
        }

        return list;
    }
}
