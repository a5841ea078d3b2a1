/*
 * Turns the state of a running battle into a saved record, a result window and analytics reports.
 * SaveBattleData fills the shared BattleSceneData record so an interrupted battle can be stored,
 * and ShowFinalWin clears that same record once the battle has a result. ShowFinalWin also reads
 * RebirthCount and HandFinal, which are set from outside this class, to choose the end code it
 * reports. ReportLevelStart works on its own at the other end of a battle: it gathers the loadout
 * and asks RobotDamage for one damage figure to send with it.
 */
using QuarnelUI;
using Table;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Levels;

/// <summary>The results of a battle: the interrupted-battle record, the result windows and the level's start and end reports.</summary>
public sealed class LevelResults
{
    /// <summary>Rebirths in this battle.</summary>
    public int RebirthCount;

    /// <summary>The player left the battle through the pause window.</summary>
    public bool HandFinal;

    /// <summary>Stores the interrupted battle of the campaign and bonus kinds; other kinds only log.</summary>
    public void SaveBattleData(SceneBase? scene, LevelProgress progress, int terrainindex)
    {
        BLog.LogError("保存进度 LevelProgress：" + terrainindex.ToString(CultureInfo.InvariantCulture));
        // A null scene is refused together with the unsupported kinds and is logged as sub-level
        // 0. The stored record is left untouched in both cases.
        if (scene == null || scene.m_CurrentType is not (eSceneType.eSceneType_Clean or eSceneType.eSceneType_BonusChallenge))
        {
            BLog.LogError("该关卡无法中断保存进度,SubLevelID:" + (scene?.subLevelID ?? 0).ToString(CultureInfo.InvariantCulture));
            return;
        }

        var record = ServerDataManager.I.BattleSceneData;
        record.LevelID = progress.levelProperty?.levelID ?? 0;
        record.SubLevelIndex = progress.CurSceneIndex;
        record.PointIndex = progress.CurPointIndex;
        record.TerrainIndex = terrainindex;
        // Without a current player or car the record gets 0 coins and 0 HP, and the save still
        // goes ahead.
        var car = MainPlayerLogic.Current?.CarController?.CarProperty_;
        record.coinCount = car?.GoldCionCount ?? 0;
        record.PlayerHp = car?.CurHP ?? 0f;
        // Only a SceneBattle carries rebirth counts. For other scenes these two fields keep
        // whatever the record held before.
        if (scene is SceneBattle battle)
        {
            record.PlayerRebrithCount = battle.PlayerRebrithCount;
            record.PlayerExtraRebrithCount = battle.PlayerExtraRebrithCount;
        }

        record.DeathCount = scene.subLevelProperty?.DeathCount ?? 0;
        record.GameTimeSec = scene.subLevelProperty?.gameTimeSec ?? 0;
        record.GuideStep = ServerDataManager.I.newGuideData.GuideStep;
        if (scene.subLevelProperty is Property.SubLevelChallengeProperty challenge)
        {
            record.CompleteRoomCount = challenge.CompleteRoomCount;
        }

        // The item pool is written into the same record, so this has to come before SaveData.
        Velzo.Player.MainPlayerLogic.Current?.SaveBattleItemPool(record);
        record.SaveData();
    }

    /// <summary>Opens the result window of a finished battle and reports its end.</summary>
    public void ShowFinalWin(SceneBase? scene, LevelProgress progress, bool bPass)
    {
        // The guide is tested before the scene kind, and its window is always told the level was
        // passed. The end report further down still uses the real bPass.
        if (progress.IsNewGuide())
        {
            OpenResult("SmallLevelFinalScoreHelpWin", true);
        }
        else
        {
            var kind = scene?.m_CurrentType ?? eSceneType.eSceneType_None;
            switch (kind)
            {
                case eSceneType.eSceneType_TreeChallenge:
                    OpenResult("TreeChallengeScoreWin", bPass);
                    break;
                case eSceneType.eSceneType_battleCommon:
                case eSceneType.eSceneType_Clean:
                case eSceneType.eSceneType_RandomChallenge:
                case eSceneType.eSceneType_BonusChallenge:
                    OpenResult("SmallLevelFinalScoreWin", bPass);
                    break;
                // An unexpected kind opens no window, but the record is still cleared and the end
                // still reported.
                default:
                    BLog.LogError("意外的关卡类型 type:" + kind);
                    break;
            }
        }

        // Cleared on a win and on a loss alike, so a finished battle leaves no interrupted-battle
        // data behind.
        ServerDataManager.I.BattleSceneData.ClearData();

        int endType;
        if (bPass)
        {
            endType = 3;
        }
        else
        {
            // End codes: 3 is a pass, 2 a loss by leaving through the pause window, 1 a loss after
            // at least one rebirth, 0 a loss without any. Leaving outranks rebirths, so HandFinal
            // with RebirthCount 2 reports 2. Both fields are reset only after they have been read
            // here.
            endType = HandFinal ? 2 : RebirthCount > 0 ? 1 : 0;
            HandFinal = false;
            RebirthCount = 0;
        }

        AnalyticsServices.I.LevelEnd(scene?.subLevelID ?? 0, scene?.subLevelProperty?.gameTimeSec ?? 0f, endType);
    }

    /// <summary>Reports the end of loading and the level's start with the player's loadout.</summary>
    public void ReportLevelStart(SceneBase scene, LevelProgress progress, MainPlayerLogic? player, AnalyticsServices analytics)
    {
        analytics.LoadingEnd(scene.subLevelID);
        var data = ServerDataManager.I;
        var node = progress.CurrentProgressNode();
        var role = data.MainPlayerData.CurrentRole;
        var slots = role?.CarWeaponIDs.Count ?? 0;
        var weapons = new string[slots];
        for (int i = 0; i < slots; i++)
        {
            // An empty slot, or a missing player, is reported as 0 so that each position in the
            // list still matches its slot. Three slots with only weapon 7 in the middle give
            // "0,7,0".
            uint id = player != null && player.CarweaponDatas.TryGetValue(i, out var w) ? w.weaponID : 0;
            weapons[i] = id.ToString(CultureInfo.InvariantCulture);
        }

        var car = role == null ? null : DataCache.GetTableData<TableCar>(r => r.ID == role.CarID);
        int robotDamage = RobotDamage(car, role, player, slots);
        var record = player?.CarController?.CarProperty_;
        // The second argument is 1 when the progress node already has sub-level progress, and the
        // third is 0 for the Clean kind and 1 for the rest. Missing role or car data is sent as 0,
        // and the float values lose their fraction in the cast.
        analytics.LevelStart(
            scene.subLevelID,
            node != null && node.SubLevelProgress != 0 ? 1 : 0,
            scene.m_CurrentType == eSceneType.eSceneType_Clean ? 0 : 1,
            data.MainPlayerData.PlayerStrength,
            string.Join(",", weapons),
            role?.CarLevel ?? 0,
            (int)(record?.MaxHP ?? 0f),
            robotDamage,
            (int)(record?.SkillAttack ?? 0f));
    }

    /// <summary>The car's attack term, and for each carried weapon its own damage at its level plus that term.</summary>
    public static int RobotDamage(TableCar? car, ServerRoleData? role, MainPlayerLogic? player, int slots)
    {
        if (car == null || role == null)
        {
            return 0;
        }

        // The sum is cut to a whole number once, here, and reused for each weapon. With rate 1.5,
        // level 3 and attack 10 it is 14.5, so a is 14.
        int a = (int)((car.WeaponAttackRate * role.CarLevel) + role.CarAttack);
        int total = a;
        // With no player the loop does not run and the result is the car's term alone.
        for (int i = 0; player != null && i < slots; i++)
        {
            // A slot with no entry, weapon ID 0 or no config row adds nothing, not even the car's
            // term.
            if (!player.CarweaponDatas.TryGetValue(i, out var w) || w.weaponID == 0 || w.property?.m_WeaponCfg is not { } row)
            {
                continue;
            }

            // A row without a correction value counts its damage as it stands.
            float corr = row.carHurtCorrectionValue == 0f ? 1f : row.carHurtCorrectionValue;
            // Each weapon is truncated separately before it is added. With a = 14, baseHurt 20,
            // correction 2, levelHurtValue 4 and level 3 it adds 10 + 6 + 14 = 30, which brings
            // the total from 14 to 44.
            total += (int)((row.baseHurt / corr) + (row.levelHurtValue / corr * w.property.weaponLevel) + a);
        }

        return total;
    }

    /// <summary>
    /// The panel is opened with the window's name first, because the window is then looked up by
    /// that name to receive the outcome. If the lookup yields no FinalScoreWinBase, the outcome is
    /// dropped silently.
    /// </summary>
    private static void OpenResult(string window, bool passed)
    {
        PanelManager.Instance.GoToPanel("BattlePanel", null, window);
        (UiManager.Instance.GetWindow(window) as FinalScoreWinBase)?.SetLevelPass(passed);
    }
}
