using QuarnelUI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Windows;

/// <summary>
/// Walks from login to the lobby (and on to a battle where asked) and keeps one of the shared
/// windows on screen, to look at it in the window: "Lobby", "Toasts", "Box" or "Conversation".
/// </summary>
public sealed class WindowShowcase : Component
{
    public string Show = "Lobby";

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
                // Started on its own scene: the languages are read first, as the start-up does.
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
                    // A returning player: the server-less login goes to the lobby.
                    Velzo.Server.ServerDataManager.I.newGuideData.bPassed = true;
                    _step = 2;
                }

                break;
            case 2:
                if (mgr.CurrentScene is SceneMainUI && ui.GetWindow<BaseWin>() is { IsShowing: true } hub)
                {
                    if (Show is "Box" or "Conversation")
                    {
                        hub.OnClickBattle();
                    }

                    _step = 3;
                    BLog.Log("showcase lobby");
                }

                break;
            case 3:
                if (Show is "Box" or "Conversation" && mgr.CurrentScene is not SceneBattle { IsSceneInited: true })
                {
                    return;
                }

                Keep(ui);
                break;
        }
    }

    private void Keep(UiManager ui)
    {
        _frames++;
        switch (Show)
        {
            case "Toasts":
                if (_frames == 1 || _frames % 40 == 0)
                {
                    var key = (_frames / 40 % 3) switch { 0 => "Tips_121", 1 => "Tips_122", _ => "Msg_10005" };
                    ui.ShowPopupMessage(key, string.Empty);
                }

                break;
            case "Box":
                if (!ui.IsOpenWindow("PopUpWin"))
                {
                    ui.ShowMessageBox(10004, null, null);
                    BLog.Log("showcase box");
                }

                break;
            case "Conversation":
                if (!ui.IsOpenWindow("ConversationWin"))
                {
                    ui.ShowDialog(1001);
                    BLog.Log("showcase conversation");
                }

                // The first line stays, so the window can be looked at.
                if (ui.GetWindow<ConversationWin>() is { } talk)
                {
                    talk.bUpdate = false;
                }

                break;
        }
    }
}
