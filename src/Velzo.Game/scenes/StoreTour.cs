/*
 * Plays a fixed walk through the UI as a state machine driven by OnUpdate. Each Step waits until
 * the window it needs is in the right state, taps a control through TourFinger, then calls Next,
 * which also restarts the step's clock. A step whose condition fails is tried again on the next
 * frame, with no timeout. At three checkpoints Quit compares the place with Stop and either ends
 * the run or lets the walk go on.
 */
using QuarnelUI;
using Velzo.Engine.Platform;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Services;

namespace Velzo.Scenes;

/// <summary>
/// Taps from the lobby through the store and the battle pass as a player would: the store, the blue
/// chest's advert, the chest's summary, the store again with the chest's cool-down, then the pass and a
/// free claim. It logs in as the seed's returning demo account (past the novice level; the embedded
/// server gives its preset only in a development run, VELZO_DEV=1) and quits at <see cref="Stop"/>, so
/// the window's last picture shows that place.
/// </summary>
public sealed class StoreTour : Component
{
    public const string DemoDevice = "demo-returning";

    /// <summary>Where the tour quits: "Chest" (the summary), "Store" (the cool-down counting) or "Pass" (the ladder after a claim).</summary>
    public string Stop = "Pass";

    /// <summary>Seconds the tour lingers where it stops, so counters move.</summary>
    public float Linger = 2f;

    /// <summary>
    /// Starts at Login, the enum's zero value, so Login must stay the first member.
    /// </summary>
    private Step _step;
    /// <summary>
    /// Seconds spent in the current step, leaving out frames on which OnUpdate returns early.
    /// </summary>
    private float _wait;
    private TourFinger? _finger;

    private enum Step
    {
        Login,
        Lobby,
        Store,
        Advert,
        Chest,
        Summary,
        StoreAgain,
        Hub,
        Pass,
        PassChest,
        Claimed,
        Done,
    }

    /// <summary>
    /// The component has to outlive the change from login to lobby, and the device id must be in
    /// place before the Login step presses StartBtn.
    /// </summary>
    protected override void OnCreate()
    {
        World.KeepAcrossScenes(GameObject);
        PlatformState.Of(World).Device.DeviceId = DemoDevice;
    }

    protected override void OnUpdate()
    {
        var finger = _finger ??= new TourFinger(World);
        // Must run before the early return below: it is what lifts a held tap, and that return is
        // taken while Tapping is true. Skipped, the finger would stay down and the tour would
        // stall.
        finger.Update();
        var mgr = SceneMgr.I;
        var ui = UiManager.Instance;
        if (mgr.bSceneChange || finger.Tapping || _step == Step.Done || UiRoot.Get(World).IsModalWaiting)
        {
            return;
        }

        _wait += World.Time.DeltaTime;
        switch (_step)
        {
            case Step.Login:
                // The tap comes last in the condition, so nothing is pressed until the window is
                // ready; a missing button returns false and keeps the step.
                if (ui.GetWindow<LoginWin>() is { IsReady: true, IsShowing: true } login && finger.Tap(login, "StartBtn"))
                {
                    Next(Step.Lobby);
                }

                break;
            case Step.Lobby:
                if (mgr.CurrentScene is SceneMainUI && ui.GetWindow<BaseWin>() is { IsShowing: true } hub && _wait > 1.5f && finger.Tap(hub, "Btn_Store"))
                {
                    Next(Step.Store);
                }

                break;
            case Step.Store:
                // Also waits for a rewarded advert to be ready; a null Sdk compares as not true
                // and keeps waiting.
                if (ui.GetWindow<OutsideStoreWin>() is { IsShowing: true, bUpdate: true } store && _wait > 1f && ADMgr.I.Sdk?.IsRewardedAdReady(ADMgr.I.RewardUnitID) == true
                    && store.StorePanel?.GetChild("NormalChest") is UiComponent chest && chest.GetChild("ADButton") is { } ad)
                {
                    finger.Tap(ad);
                    Next(Step.Advert);
                }

                break;
            case Step.Advert:
                // The close button is tapped only once the advert counts as earned.
                if (ADMgr.I.Sdk is AdvertStandIn { Window: { Earned: true } advert })
                {
                    finger.Tap(advert.CloseButton);
                    Next(Step.Chest);
                }

                break;
            case Step.Chest:
                // Either page will do here; the skip mask is tapped only if it is shown, and the
                // step moves on regardless.
                if (ui.GetWindow<OpenChestWin>() is { IsShowing: true } opened && opened.UiCtrls.GetValueOrDefault("WordType")?.SelectedPage is "Continue" or "Return")
                {
                    if (opened.UiCtrls["Skip"].SelectedPage == "Show")
                    {
                        finger.Tap(opened, "BtnMaskSkip");
                    }

                    Next(Step.Summary);
                }

                break;
            case Step.Summary:
                if (ui.GetWindow<OpenChestWin>() is { IsShowing: true, IsSummaryRunning: false } summary && _wait > Linger)
                {
                    // Linger has passed by now, whether or not the tour stops here; with another
                    // Stop, Quit returns false and the summary is closed.
                    if (!Quit("Chest"))
                    {
                        finger.Tap(summary, "BtnMaskReturn");
                        Next(Step.StoreAgain);
                    }
                }

                break;
            case Step.StoreAgain:
                // Quit stands last because it acts: it runs only once the cool-down shows and
                // Linger has passed, and its true result skips the tap.
                if (ui.GetWindow<OutsideStoreWin>() is { IsShowing: true, isShowgreenChestADLimitTime: true } again && _wait > Linger && !Quit("Store"))
                {
                    finger.Tap(again, "Return");
                    Next(Step.Hub);
                }

                break;
            case Step.Hub:
                if (ui.GetWindow<BaseWin>() is { IsShowing: true } back && _wait > 1f && finger.Tap(back, "Btn_BattlePass"))
                {
                    Next(Step.Pass);
                }

                break;
            case Step.Pass:
                // Needs token level 1 or more and at least one row, then taps the free reward of
                // the first row.
                if (ui.GetWindow<BattlePassWin>() is { IsShowing: true, CurrentTokenLevel: >= 1 } pass && _wait > 1f
                    && pass.AwardList is { NumChildren: > 0 } rows && (rows.GetChildAt(0) as UiComponent)?.GetChild("FreeReward") is { } free)
                {
                    finger.Tap(free);
                    Next(Step.PassChest);
                }

                break;
            case Step.PassChest:
                // Unlike the Chest step, this accepts only the Return page, since it taps the
                // return mask directly.
                if (ui.GetWindow<OpenChestWin>() is { IsShowing: true } claim && claim.UiCtrls["WordType"].SelectedPage == "Return" && _wait > 1f)
                {
                    finger.Tap(claim, "BtnMaskReturn");
                    Next(Step.Claimed);
                }

                break;
            case Step.Claimed:
                if (ui.GetWindow<BattlePassWin>()?.IsShowing == true && _wait > Linger)
                {
                    Quit("Pass");
                }

                break;
        }
    }

    /// <summary>
    /// Ends the tour if Stop names this place. Done is set first, so updates that still come after
    /// the quit request return early.
    /// </summary>
    private bool Quit(string place)
    {
        if (Stop != place)
        {
            return false;
        }

        BLog.Log("store tour stops at " + place);
        _step = Step.Done;
        Application.Quit();
        return true;
    }

    /// <summary>
    /// Zeroing the clock makes each delay count from the step's start: with Linger at 2, Summary
    /// waits over two seconds of its own.
    /// </summary>
    private void Next(Step step)
    {
        _step = step;
        _wait = 0f;
        BLog.Log("store tour " + step);
    }
}
