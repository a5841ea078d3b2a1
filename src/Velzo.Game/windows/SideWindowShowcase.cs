using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Windows;

/// <summary>
/// Walks from the server-less login to the lobby and taps, through the toolkit's touches, the hub's
/// way into one side window, then keeps it on screen: "Tree" (the tree map with nodes in every state,
/// its door open), "PlayerSettings" or "PlayerRewards" (the player page's two pages). The local login
/// asks no server, so the reward page's record is a sample: levels 1 to 3 claimed at level 5, the
/// list at its lowest levels.
/// </summary>
public sealed class SideWindowShowcase : Component
{
    public string Show = "Tree";

    private int _step;
    private int _wait;
    private Vector2? _up;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        if (_up is { } up)
        {
            // The finger lifts a frame after it touched.
            UiRoot.Instance.HandleTouch(0, UiTouchPhase.Ended, up);
            _up = null;
            return;
        }

        var mgr = SceneMgr.I;
        var ui = UiManager.Instance;
        if (mgr.bSceneChange || ui.IsOpenWindow("LoadingWin"))
        {
            return;
        }

        switch (_step)
        {
            case 0:
                _step = -1;
                Velzo.Engine.Tasks.GameTask.Launch(
                    () => Velzo.Data.LocalizationManager.I.InitLanguages(Velzo.Data.GameLanguageType.English),
                    _ =>
                    {
                        Velzo.Data.LocalizationManager.I.SelectLanguage("English");
                        mgr.UseLocalLogin = true;
                        mgr.GotoScene(eSceneType.eSceneType_Login);
                        _step = 1;
                    });
                break;
            case 1:
                if (ui.GetWindow<LoginWinPC>() is { IsShowing: true })
                {
                    ServerDataManager.I.newGuideData.bPassed = true;
                    _step = 2;
                }

                break;
            case 2:
                if (mgr.CurrentScene is SceneMainUI && ui.GetWindow<BaseWin>() is { IsShowing: true } hub && ++_wait > 30)
                {
                    Prepare();
                    Tap(hub.Find(Show == "Tree" ? "Btn_TreeBattle" : "Btn_PlayerInfor"));
                    _wait = 0;
                    _step = 3;
                }

                break;
            case 3:
                if (++_wait < 10)
                {
                    break;
                }

                if (Show == "PlayerRewards" && ui.GetWindow<PlayerWin>() is { IsShowing: true } page)
                {
                    Tap(page.Find("TabReward"));
                }

                _wait = 0;
                _step = 4;
                break;
            case 4:
                if (++_wait == 20 && Show == "PlayerRewards" && ui.GetWindow<PlayerWin>() is { } rewards && rewards.PlayerRewardList is { } list)
                {
                    rewards.GetRewardLevels.Clear();
                    rewards.GetRewardLevels.AddRange([1, 2, 3]);
                    list.NumItems = (rewards.PlayerLevelInfos?.Count ?? 0) + 2;
                    rewards.UpdatePlayerLevelRewardPanel();
                }

                if (_wait == 30 && Show == "PlayerRewards" && ui.GetWindow<PlayerWin>()?.PlayerRewardList?.ScrollPane is { } pane)
                {
                    pane.ScrollBottom();
                }

                if (_wait == 40)
                {
                    BLog.Log("side showcase " + Show);
                }

                break;
        }
    }

    /// <summary>A record to look at: the first tree's nodes in each state, the player at level 5.</summary>
    private static void Prepare()
    {
        var profile = ServerDataManager.I.MainPlayerData;
        profile.PlayerLevel = 5;
        profile.PlayerExp = 150;
        profile.PlayerMaxExp = 500;
        var data = ServerDataManager.I.LevelData;
        if (data.TreeChallengeDatas == null)
        {
            SceneMgr.I.InitTreeChallengeData();
        }

        var nodes = data.TreeChallengeDatas![0].GetCurrentTrunkData()?.BranckDatas ?? [];
        foreach (var node in nodes)
        {
            (node.LevelState, node.IsGetAward) = node.ID switch
            {
                501 => (eTreeChallengeLevelState.Passed, true),
                502 => (eTreeChallengeLevelState.Passed, false),
                503 => (eTreeChallengeLevelState.Enable, false),
                504 => (eTreeChallengeLevelState.Enable, false),
                _ => (eTreeChallengeLevelState.Disable, false),
            };
        }
    }

    /// <summary>A touch down and up at the middle of a control, as a finger would.</summary>
    private void Tap(UiObject? target)
    {
        if (target == null)
        {
            BLog.LogError("side showcase: nothing to tap");
            return;
        }

        var root = UiRoot.Instance;
        var at = root.DesignToScreen(target.LocalToRoot(target.Size / 2f));
        root.HandleTouch(0, UiTouchPhase.Began, at);
        _up = at;
    }
}
