using Property;
using Velzo.Foundation;
using Velzo.Server;

namespace Velzo.Scenes;

/// <summary>
/// A tree-challenge battle: a campaign battle on the picked branch of a trunk. Its deaths count
/// nothing, a borrowed role ends with it, and a won branch is marked passed in the level record.
/// </summary>
public class SceneTreeChallenge : SceneClean
{
    private TreeChallengeLevelProperty? Tree => SceneMgr.I.levelProperty as TreeChallengeLevelProperty;

    public override void InitLevel()
    {
        base.InitLevel();
        if (Tree is not { TreetrunkCfg: not null, TreeBranchCfg: not null })
        {
            BLog.LogError("初始化场景失败! 树状关卡表数据为空");
        }
    }

    /// <summary>No death count and no report: only the buffs go and the lost result follows.</summary>
    public override void OnMainPlayerDeath() => AskGameOverAfterDeath();

    public override void OnLevelPass(bool passed)
    {
        base.OnLevelPass(passed);
        var player = ServerDataManager.I.MainPlayerData;
        if (player.CurrentRole?.IsTempRole == true)
        {
            player.ClearTempRole();
        }

        if (!passed)
        {
            return;
        }

        if (Tree is not { TreetrunkCfg: { } trunkCfg, TreeBranchCfg: { } branchCfg })
        {
            BLog.LogError("树状关卡表数据为空,无法记录通关");
            return;
        }

        var data = ServerDataManager.I.LevelData;
        foreach (var all in data.TreeChallengeDatas ?? [])
        {
            foreach (var trunk in all.AllTrunks.Values)
            {
                if (trunk.ID != trunkCfg.ID)
                {
                    continue;
                }

                var branch = trunk.BranckDatas.Find(b => b.ID == branchCfg.ID);
                if (branch != null)
                {
                    branch.LevelState = eTreeChallengeLevelState.Passed;
                    data.SaveData();
                    return;
                }
            }
        }
    }
}
