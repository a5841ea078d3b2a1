using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.Platform;
using Velzo.Engine.UI;
using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>
/// Opens one reward window of the lobby as a returning player would, by taps only: "StartBtn" on the
/// login (as the development account "demo-returning", whose tutorial is passed), then the hub's
/// button of <see cref="Window"/> (for the activities, the festival's tab as well). Once the window has
/// shown its server state for <see cref="HoldSeconds"/>, logs "reward tour: WINDOW shown" and quits;
/// a step that waits longer than <see cref="StepTimeout"/> logs "reward tour: step STEP timed out".
/// </summary>
public sealed class RewardWindowTour : Component
{
    public const string LinePrefix = "reward tour: ";
    public const string Account = "demo-returning";

    /// <summary>"AfkWin", "QuestWin", "ActivityWin" or "NewPlayerGiftWin".</summary>
    public string Window = "AfkWin";

    public float HoldSeconds = 1.5f;

    public float StepTimeout = 40f;

    public bool QuitAtEnd = true;

    private TourFinger? _finger;
    private Step _step;
    private float _stepTime;

    private enum Step
    {
        Login,
        Lobby,
        Open,
        Festival,
        Hold,
        Done,
    }

    public bool IsDone => _step == Step.Done;

    private TourFinger Finger => _finger ??= new TourFinger(World);

    protected override void OnCreate()
    {
        World.KeepAcrossScenes(GameObject);
        PlatformState.Of(World).Device.DeviceId = Account;
    }

    protected override void OnUpdate()
    {
        if (_step == Step.Done)
        {
            return;
        }

        Finger.Update();
        var mgr = SceneMgr.I;
        if (mgr.bSceneChange || Finger.Tapping)
        {
            return;
        }

        _stepTime += World.Time.DeltaTime;
        if (_stepTime > StepTimeout)
        {
            BLog.LogError(LinePrefix + "step " + _step + " timed out");
            Finish();
            return;
        }

        var ui = UiManager.Instance;
        var root = UiRoot.Get(World);
        switch (_step)
        {
            case Step.Login:
                if (ui.GetWindow<LoginWin>() is { IsReady: true, IsShowing: true } login && Finger.Tap(login, "StartBtn", onlyLive: true))
                {
                    Next(Step.Lobby);
                }

                break;
            case Step.Lobby:
                if (mgr.CurrentScene is SceneMainUI && ui.GetWindow<BaseWin>() is { IsShowing: true, RefreshPending: <= 0 } hub && !root.IsModalWaiting && _stepTime > 1f)
                {
                    if (Window == "QuestWin")
                    {
                        // A daily quest done, so the list has a row to claim (development server only).
                        NetWorkDataServices.I.GMTaskUpdate(10102, 3, 10, out _);
                    }

                    if (Open(hub))
                    {
                        Next(Window == "ActivityWin" ? Step.Festival : Step.Open);
                    }
                }

                break;
            case Step.Festival:
                if (ui.GetWindow<ActivityWin>() is { IsShowing: true, BtnList: { } tabs } && !root.IsModalWaiting
                    && tabs.Children.FirstOrDefault(static t => t.UserData is uint id && Table.DataCache.GetTableData<Table.TableActivity>(r => r.ActivityID == id)?.ActivityType == ActivityWin.FestivalType) is { } festival)
                {
                    Finger.Tap(festival);
                    Next(Step.Open);
                }

                break;
            case Step.Open:
                if (ui.GetWindow(Window) is { IsShowing: true, Visible: true } && !root.IsModalWaiting && _stepTime > 0.3f)
                {
                    Next(Step.Hold);
                }

                break;
            case Step.Hold:
                if (_stepTime >= HoldSeconds)
                {
                    BLog.Log(LinePrefix + Window + " shown");
                    Finish();
                }

                break;
        }
    }

    private bool Open(BaseWin hub)
    {
        switch (Window)
        {
            case "AfkWin":
                return Finger.Tap(hub, "AFKBtn", onlyLive: true);
            case "NewPlayerGiftWin":
                return Finger.Tap(hub, "Btn_Gift", onlyLive: true);
            case "QuestWin" or "ActivityWin":
                var entry = (hub.Find(Window == "QuestWin" ? "DailyQusetBtn" : "sign") as UiComponent)?.GetChild(Window == "QuestWin" ? "Task_Button" : "sign_button");
                if (entry == null)
                {
                    return false;
                }

                Finger.Tap(entry);
                return true;
            default:
                BLog.LogError(LinePrefix + "no way to " + Window);
                Finish();
                return false;
        }
    }

    private void Next(Step step)
    {
        _step = step;
        _stepTime = 0f;
        BLog.Log(LinePrefix + "step " + step);
    }

    private void Finish()
    {
        _step = Step.Done;
        if (QuitAtEnd)
        {
            Application.Quit();
        }
    }
}
