namespace Velzo.Scenes;

/// <summary>Scene kinds; a sub-level's level type is one of the battle kinds (3, 6 to 9).</summary>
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
