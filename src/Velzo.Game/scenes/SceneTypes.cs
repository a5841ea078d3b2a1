/*
 * Enumerations for scenes, lobby pages, lobby sub-views and star conditions. Each member's number
 * is written out, so adding or reordering members leaves the others' values as they are.
 */
namespace Velzo.Scenes;

/// <summary>
/// None is -1, so an unset field of this type reads as eSceneType_Login (0), not as None.
/// </summary>
public enum eSceneType
{
    eSceneType_None = -1,
    eSceneType_Login = 0,
    eSceneType_MainUI = 1,
    eSceneType_Store = 2,
    eSceneType_battleCommon = 3,
    eSceneType_SkillPick = 4,
    eSceneType_Protection = 5,
    eSceneType_Clean = 6,
    eSceneType_TreeChallenge = 7,
    eSceneType_RandomChallenge = 8,
    eSceneType_BonusChallenge = 9,
}

/// <summary>The lobby's camera pages.</summary>
public enum MainUISceneType
{
    MainUISceneType_None = 0,
    MainUISceneType_Level = 1,
    MainUISceneType_Equip = 2,
    MainUISceneType_SimpeUpdate = 3,
    MainUISceneType_Weapon = 4,
    MainUISceneType_Store = 5,
    MainUISceneType_Team = 6,
    MainUISceneType_SelectRobot = 7,
    MainUISceneType_SelectDriver = 8,
    MainUISceneType_Other = 9,
    MainUISceneType_FocusLevel = 10,
    MainUISceneType_PrepareBattle = 11,
    MainUISceneType_EnterBattle = 12,
}

/// <summary>Which lobby sub-view opens on the next return to the lobby.</summary>
public enum eMainUIOpenSubUIType
{
    None = 0,
    LevelUI = 1,
    LevelPointUI = 2,
    UpgradeUI = 3,
    TreeBattleUI = 4,
}

/// <summary>Kinds of a level's star condition.</summary>
public enum eLevelStarType
{
    /// <summary>
    /// Min and Max bracket the real kinds, 0 to 5. A new kind takes 6 and Max moves to 7, so that
    /// it stays above them.
    /// </summary>
    Min = -1,
    PassLevel = 0,
    TimeLimit = 1,
    DeathCount = 2,
    HpLimit = 3,
    TerrainLimit = 4,
    GoldCount = 5,
    Max = 6,
}
