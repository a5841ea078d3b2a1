/*
 * Two figures about the player's strength, read from the passive skill list, the weapon records
 * and the car record. Neither method changes any state, and the attack figure needs a running
 * random challenge scene.
 */
using Property;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Player;

/// <summary>What the random challenge asks of the loadout to size its enemies.</summary>
public sealed partial class MainPlayerLogic
{
    /// <summary>Passive skills plus the accessories on the first filled weapon slot.</summary>
    public int GetPlayerAccAndSkillCount()
    {
        int count = PassiveSkills.Count;
        foreach (var slot in CarweaponDatas.Values)
        {
            if (slot.itemID <= 0)
            {
                continue;
            }

            if (slot.property != null)
            {
                foreach (var acc in slot.property.AccessoriesPropertys)
                {
                    if (acc.AccessoriesType == eAccessoriesType.eAccessoriesType_None)
                    {
                        BLog.LogError("挂件数据出错,GroupID:" + acc.GroupID.ToString(CultureInfo.InvariantCulture) + " weaponID:" + slot.weaponID.ToString(CultureInfo.InvariantCulture));
                        continue;
                    }

                    count++;
                }
            }

            // Reached by the first filled slot even when its property is null. With 3 passives and
            // 2 accessories on that weapon, one of type None, the result is 4.
            break;
        }

        return count;
    }

    /// <summary>The player's weapon strength in a random challenge; 0 elsewhere and without weapons.</summary>
    public float GetWeaponAtkIntensity()
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not { m_CurrentType: eSceneType.eSceneType_RandomChallenge } scene)
        {
            return 0f;
        }

        float total = 0f;
        int filled = 0;
        foreach (var slot in CarweaponDatas.Values)
        {
            if (slot.itemID > 0)
            {
                total += slot.property?.GetWeaponDPS() ?? 0f;
                filled++;
            }
        }

        // Without this, 0f / 0 would make the result NaN.
        if (filled == 0)
        {
            return 0f;
        }

        var level = (scene as IChallengeScene)?.LevelChallengeProperty?.m_ChallengeLevelTable;
        float weaponRate = level?.LevelWeaponRate ?? 0f;
        float skillRate = level?.LevelSkillRate ?? 0f;
        float skillAttack = CarController?.CarProperty_?.SkillAttack ?? 0f;
        // Mean DPS, doubled and weighted, plus weighted skill attack. Weapons of 100 and 50 DPS,
        // rates 1 and 0.5 and a SkillAttack of 40 give 75 * 2 * 1 + 20 = 170. Without a level row
        // both rates are 0, and so is the result.
        return (total / filled * 2f * weaponRate) + (skillAttack * skillRate);
    }
}
