/*
 * Steps through the game unattended: OnUpdate runs a state machine on _step, and each step waits
 * for its scene or window before it acts and moves the counter on. Steps 0 to 2 load the language,
 * log in and start the battle from the lobby; step 3 ends the battle; step 4 stays for good and
 * hands each frame to Keep. Show picks the ending: "Rebirth" ends the battle as lost, other values
 * as won. The FocusLevel event reports back through _focused, which Keep reads after the exit tap.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Windows;

/// <summary>
/// Walks from login into the campaign level and keeps one battle window on screen, to look at it in
/// the window: "Result" (a won level with gold, pass and star cells), "Rebirth" (the countdown, held
/// at 3 once it has counted down from 5) or "Exit" (the result's exit tapped, back to the lobby).
/// </summary>
public sealed class BattleWindowsShowcase : Component
{
    public const int ShownGold = 120;

    public string Show = "Result";

    private int _step;
    private float _battleTime;
    /// <summary>
    /// Last countdown text logged, so that Keep logs a count when it changes and not on each frame.
    /// </summary>
    private string _shownCount = string.Empty;
    private TourFinger? _finger;

    private TourFinger Finger => _finger ??= new TourFinger(World);
    private bool _focused;

    /// <summary>
    /// The walk crosses the login, lobby and battle scenes, and _step must survive each change.
    /// </summary>
    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        Finger.Update();

        var mgr = SceneMgr.I;
        var ui = UiManager.Instance;
        // No step runs during a change of scene or under the loading window; the battle's waiting
        // time doesn't grow then either.
        if (mgr.bSceneChange || ui.IsOpenWindow("LoadingWin"))
        {
            return;
        }

        switch (_step)
        {
            case 0:
                // -1 matches no case, so the steps idle until the language callback sets 1;
                // staying at 0 would launch the loading again on the next frame.
                _step = -1;
                PlayerSeed.ApplyIfEmpty();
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
                    // A returning player: the server-less login goes to the lobby.
                    Velzo.Server.ServerDataManager.I.newGuideData.bPassed = true;
                    _step = 2;
                }

                break;
            case 2:
                if (mgr.CurrentScene is SceneMainUI && ui.GetWindow<BaseWin>() is { IsShowing: true } hub)
                {
                    // Subscribed before the battle starts, so the listener is in place when the
                    // exit later leads back to the lobby.
                    EventManager.AddListenr<bool>(GameEventType.FocusLevel, OnFocusLevel);
                    hub.OnClickBattle();
                    _step = 3;
                }

                break;
            case 3:
                if (mgr.CurrentScene is not SceneClean { IsSceneInited: true })
                {
                    return;
                }

                // Unscaled time, so the half second passes whatever the game's time scale is.
                _battleTime += World.Time.UnscaledDeltaTime;
                if (_battleTime < 0.5f)
                {
                    return;
                }

                if (mgr.MainPlayer?.CarController?.CarProperty_ is { } car)
                {
                    // Set before the battle ends, because the result window reads this count while
                    // it fills and SendLevelData then resets it to 0.
                    car.GoldCionCount = ShownGold;
                }

                mgr.ShowGameOver(Show != "Rebirth");
                BLog.Log("showcase " + (Show == "Rebirth" ? "rebirth" : "result"));
                _step = 4;
                break;
            case 4:
                Keep(mgr, ui);
                break;
        }
    }

    private void Keep(SceneMgr mgr, UiManager ui)
    {
        switch (Show)
        {
            case "Rebirth":
                if (ui.GetWindow<RebirthWin>() is { IsShowing: true } rebirth)
                {
                    // RebirthWin shows the whole part of updateTime: from 3.05 a step of 0.02
                    // leaves 3.03, still "3". Lifting it back each frame also keeps the countdown
                    // from reaching zero and giving up.
                    rebirth.updateTime = MathF.Max(rebirth.updateTime, 3.05f);
                    var count = rebirth.GetObjectByName("TimeCount")?.Text ?? string.Empty;
                    if (count != _shownCount)
                    {
                        _shownCount = count;
                        BLog.Log("showcase rebirth " + count);
                    }
                }

                break;
            case "Exit":
                // The Tapping check keeps a new tap from starting while one is under way.
                if (ui.GetWindow<SmallLevelFinalScoreWin>() is { IsShowing: true } result && !Finger.Tapping && result.GetObjectByName("ExitBtnold") is { } exit)
                {
                    Finger.Tap(exit);
                    BLog.Log("showcase exit tapped");
                }
                else if (_focused && mgr.CurrentScene is SceneMainUI && ui.GetWindow<BaseWin>()?.IsShowing == true)
                {
                    // Cleared so the arrival in the lobby is logged once per focus event.
                    _focused = false;
                    BLog.Log("showcase lobby level-point page");
                }

                break;
        }
    }

    private void OnFocusLevel(bool focus) => _focused = focus;

    protected override void OnDestroy() => EventManager.RemoveListener<bool>(GameEventType.FocusLevel, OnFocusLevel);
}
