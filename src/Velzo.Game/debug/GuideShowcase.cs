using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>
/// Walks from the server-less login to the lobby at unlock step 2 and holds one of the lobby's
/// tools on screen: "Unlock" (the unlock pop-up, held mid-flight), "Guide" (the first main-UI guide
/// step, its hole over the store button) or "Console" (the debug console with a typed command).
/// </summary>
public sealed class GuideShowcase : Component
{
    public string Show = "Guide";

    private int _step;
    private int _frames;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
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
                    var guide = ServerDataManager.I.newGuideData;
                    guide.bPassed = true;
                    guide.UIGuideStep = 2;
                    guide.needUnlockUI = Show == "Unlock";
                    _step = 2;
                }

                break;
            case 2:
                if (mgr.CurrentScene is SceneMainUI && ui.GetWindow<BaseWin>() is { IsShowing: true })
                {
                    _step = 3;
                    BLog.Log("showcase lobby");
                }

                break;
            default:
                Keep(ui);
                break;
        }
    }

    private void Keep(UiManager ui)
    {
        _frames++;
        switch (Show)
        {
            case "Guide":
                if (_frames == 30)
                {
                    BLog.Log(GuideWin.StartMainUIGuide() ? "showcase guide step" : "showcase guide missing");
                }

                break;
            case "Console":
                if (_frames == 30 && ui.ShowWind("DebugCommandWin") is DebugCommandWin console && console.Input != null)
                {
                    console.Input.Text = "GetItem(100,1000);AddEnemy(10001,3,0,0,10,0)";
                    BLog.Log("showcase console typed");
                }

                break;
            case "Unlock":
                HoldFlight(ui);
                break;
        }
    }

    /// <summary>Taps the pop-up once its first entry is up, then stops the flight half-way so it can be looked at.</summary>
    private void HoldFlight(UiManager ui)
    {
        if (ui.GetWindow<NewSystemUnLockWin>() is not { IsShowing: true } win)
        {
            return;
        }

        if (_step == 3 && win.IsTapEnabled)
        {
            win.OnNextBtnClick();
            _step = 4;
            _frames = 0;
        }
        else if (_step == 4 && _frames >= (int)(win.FlyTime * 30f))
        {
            _step = 5;
            if (win.GetObjectByName("iconFly") is { } fly)
            {
                UiTween.Kill(fly);
                win.UiTions.GetValueOrDefault("Fly")?.Stop(false, false);
                BLog.Log("showcase unlock mid-flight");
            }
        }
    }
}
