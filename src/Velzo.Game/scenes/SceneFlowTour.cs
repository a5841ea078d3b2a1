using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>
/// Plays the road login → lobby → battle → result → lobby by tapping the windows' buttons, the way a
/// player would; a new player's login enters the novice level first, which the tour ends and taps
/// through to the lobby. Used to look at the whole flow in the window. Logs each step it takes.
/// </summary>
public sealed class SceneFlowTour : Component
{
    /// <summary>Seconds the battle runs before the player falls.</summary>
    public float BattleSeconds = 1f;

    /// <summary>Seconds the novice level runs before the tour wins it.</summary>
    public float NoviceSeconds = 1f;

    /// <summary>From the lobby, open the plain test battle of the test entry instead of tapping "Battle".</summary>
    public bool UseTestBattle;

    /// <summary>Enter through the server-less login window instead of tapping "StartBtn" (whose login needs a game server).</summary>
    public bool LocalLogin;

    /// <summary>Leave the way to the login scene to the start-up component of the same scene.</summary>
    public bool WaitForStartup;

    private Step _step;
    private bool _inNovice;
    private float _battleTime;
    private TourFinger? _finger;

    private enum Step
    {
        Start,
        Login,
        Lobby,
        Battle,
        Result,
        Back,
        Done,
    }

    public bool IsDone => _step == Step.Done;

    protected override void OnCreate()
    {
        World.KeepAcrossScenes(GameObject);

        // As the start-up does: the store is open by the time the login reads the player's records.
        _ = LocalStoreWarmUp.Begin();
    }

    protected override void OnUpdate()
    {
        var finger = _finger ??= new TourFinger(World);
        finger.Update();
        var mgr = SceneMgr.I;
        if (mgr.bSceneChange || finger.Tapping)
        {
            return;
        }

        switch (_step)
        {
            case Step.Start:
                mgr.UseLocalLogin |= LocalLogin;
                if (mgr.CurrentScene == null && !WaitForStartup)
                {
                    mgr.GotoScene(eSceneType.eSceneType_Login);
                }

                _step = Step.Login;
                break;
            case Step.Login:
                if (mgr.UseLocalLogin)
                {
                    if (UiManager.Instance.GetWindow<LoginWinPC>() is { IsShowing: true })
                    {
                        Next(Step.Lobby);
                    }
                }
                else if (UiManager.Instance.GetWindow<LoginWin>() is { IsReady: true, IsShowing: true } login && Tap(login, "StartBtn"))
                {
                    Next(Step.Lobby);
                }

                break;
            case Step.Lobby:
                if (mgr.CurrentScene is SceneBattle && mgr.IsNewGuide())
                {
                    // A new player's login went to the novice level.
                    _inNovice = true;
                    BLog.Log("tour Novice");
                    Next(Step.Battle);
                }
                else if (mgr.CurrentScene is SceneMainUI && UiManager.Instance.GetWindow<BaseWin>() is { IsShowing: true } hub)
                {
                    if (UseTestBattle)
                    {
                        mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
                        Next(Step.Battle);
                    }
                    else if (Tap(hub, "BattleBtn"))
                    {
                        Next(Step.Battle);
                    }
                }

                break;
            case Step.Battle:
                if (mgr.CurrentScene is SceneBattle { IsSceneInited: true } battle)
                {
                    _battleTime += World.Time.DeltaTime;
                    if (_battleTime >= (_inNovice ? NoviceSeconds : BattleSeconds))
                    {
                        _battleTime = 0f;
                        if (_inNovice)
                        {
                            // The novice level cannot be lost (a fall revives): the tour wins it.
                            mgr.ShowGameOver(true);
                        }
                        else
                        {
                            battle.OnMainPlayerDeath();
                            mgr.ShowGameOver(false);
                        }

                        Next(Step.Result);
                    }
                }

                break;
            case Step.Result:
                // A campaign battle offers a rebirth first: the tour gives up.
                if (UiManager.Instance.GetWindow<RebirthWin>() is { IsShowing: true } rebirth)
                {
                    Tap(rebirth, "Giveup");
                }
                else if (UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>() is { IsShowing: true } result && Tap(result, "ExitBtnold"))
                {
                    Next(Step.Back);
                }
                else if (UiManager.Instance.GetWindow<SmallLevelFinalScoreHelpWin>() is { IsShowing: true } help && Tap(help, "ExitBtn"))
                {
                    Next(Step.Back);
                }

                break;
            case Step.Back:
                if (mgr.CurrentScene is SceneMainUI && UiManager.Instance.GetWindow<BaseWin>()?.IsShowing == true)
                {
                    // After the novice level the tour goes on to the lobby's battle.
                    Next(_inNovice ? Step.Lobby : Step.Done);
                    _inNovice = false;
                }

                break;
        }
    }

    private void Next(Step step)
    {
        _step = step;
        BLog.Log("tour " + step);
    }

    private bool Tap(UiBase window, string button) => (_finger ??= new TourFinger(World)).Tap(window, button);
}
