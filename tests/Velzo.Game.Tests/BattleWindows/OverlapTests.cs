using QuarnelUI;
using Velzo.Engine.Physics;
using Velzo.Engine.UI;
using Velzo.Levels;
using Velzo.Server;
using static Velzo.Game.Tests.BattleWindows.BattleWindowRun;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>
/// Battle windows that meet, in the campaign level 1001 entered from the lobby, frame by frame at
/// 30 fps with a 0.02 s physics step, the vehicle driving into the level's chest and slot machine.
/// Whatever comes up, the clock stays stopped until the last of them closes, the card windows keep
/// the HUD hidden, nothing stays untouchable, and the server hears of exactly one level result.
/// </summary>
public class OverlapTests
{
    private const string PickWin = "WeaponAccHealthPickWin";

    private static void Click(UiBase win, string button) => ((UiButton)win.GetObjectByName(button)!).FireClick();

    private static bool IsOpen(string name) => UiManager.Instance.IsOpenWindow(name);

    private static bool Paused(BattleWindowRun run) => run.Mgr.bPaushGameTime && run.H.World.Time.TimeScale == 0f;

    private static bool HudShown(BattleWindowRun run) => run.Mgr.GetBattleUI()!.GameObject.ActiveSelf;

    private static T Find<T>(BattleWindowRun run, string name)
        where T : Component => run.H.World.FindObjectsOfType<T>(true).Single(c => c.GameObject.Name == name);

    private static int FramesUntil(BattleWindowRun run, Func<bool> until, int max)
    {
        for (int i = 1; i <= max; i++)
        {
            run.Frames(1);
            if (until())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Puts the vehicle on the object and runs frames until the condition holds.</summary>
    private static void DriveOnto(BattleWindowRun run, GameObject target, Func<bool> until)
    {
        var car = run.Mgr.MainPlayer.CarController!;
        car.Transform.Position = target.Transform.Position;
        Assert.True(FramesUntil(run, until, 30) > 0, "no contact with " + target.Name);
    }

    /// <summary>Runs frames and checks in each that the clock stays stopped (and the HUD hidden when asked).</summary>
    private static void HeldFor(BattleWindowRun run, int frames, bool hudHidden)
    {
        for (int i = 0; i < frames; i++)
        {
            run.Frames(1);
            Assert.True(Paused(run), $"the clock ran in frame {i}");
            Assert.True(!hudHidden || !HudShown(run), $"the HUD came back in frame {i}");
        }
    }

    private static void BattleRunsFreely(BattleWindowRun run)
    {
        Assert.False(Paused(run));
        Assert.True(HudShown(run));
        var root = UiRoot.Get(run.H.World);
        Assert.True(root.Touchable && !root.HasModalWindow);
        Assert.DoesNotContain(BattleModalWindows.Names, IsOpen);
    }

    /// <summary>The level is won: one result reaches the server and the exit leads out.</summary>
    private static void WinAndLeave(BattleWindowRun run)
    {
        run.Mgr.ShowGameOver(true);
        Assert.True(IsOpen("SmallLevelFinalScoreWin"));
        HeldFor(run, 30, hudHidden: true);
        var exit = (UiButton)run.Window<SmallLevelFinalScoreWin>().GetObjectByName("ExitBtnold")!;
        Assert.True(exit.Touchable);
        exit.FireClick();
        Assert.True(run.H.Settle(600));

        // One result; the lobby sends the still unanswered queue again with the same request id.
        Assert.Single(run.Server.LevelPasses.Select(static p => p.ReqID).Distinct());
    }

    [Fact]
    public void AChestTouchedJustBeforeASlotMachineWaitsForItsWindowAndThenShowsItsOwn()
    {
        using var run = Campaign();
        var chest = Find<WeaponAccessoriesGenerator>(run, "BattleChest");
        var slot = Find<SlotMachineTrigger>(run, "SlotMachine");
        chest.Transform.Position = slot.Transform.Position + new Vector3(5f, 0f, 0f);
        Assert.True(FramesUntil(run, () => slot.Trigger!.Enabled, 60) >= 0);

        DriveOnto(run, chest.GameObject, () => chest.bOpen);
        run.Frames(5);
        DriveOnto(run, slot.GameObject, () => IsOpen("SlotMachineWin"));
        HeldFor(run, 200, hudHidden: true);
        Assert.False(IsOpen(PickWin));

        var slotWin = run.Window<SlotMachineWin>();
        var card = slotWin.CurrentItems[0];
        Click(slotWin, "CardL");
        Assert.False(IsOpen("SlotMachineWin"));
        Assert.True(run.Mgr.MainPlayer.PlayerAttackSkills.ContainsKey(card.ItemID));
        Assert.False(Paused(run));

        // The chest's wait goes on from where it stood when the slot machine stopped the clock.
        Assert.InRange(FramesUntil(run, () => IsOpen(PickWin), 120), 80, 100);
        HeldFor(run, 30, hudHidden: true);
        Click(run.Window<WeaponAccHealthPickWin>(), "Heal");
        run.Frames(60);
        BattleRunsFreely(run);
        Assert.Empty(run.Server.LevelPasses);
        WinAndLeave(run);
    }

    [Fact]
    public void AChestWhoseWaitEndsWhileTheRebirthWindowShowsOpensOnlyAfterTheRebirth()
    {
        using var run = Campaign();
        var day = ServerDataManager.I.DayRefreshData;
        day.FreeRebrithCount = 1;
        var chest = Find<WeaponAccessoriesGenerator>(run, "BattleChest");
        DriveOnto(run, chest.GameObject, () => chest.bOpen);
        run.Frames(90);
        var car = run.Mgr.MainPlayer.CarController!;
        car.CurHP = 0f;
        run.Mgr.ShowGameOver(false);
        Assert.True(IsOpen("RebirthWin"));

        // The rebirth countdown runs 250 frames; the chest's last frames of waiting come and go under it.
        HeldFor(run, 100, hudHidden: true);
        Assert.False(IsOpen(PickWin));
        Assert.False(chest.bDestroy);

        Click(run.Window<RebirthWin>(), "FreeRebirth");
        Assert.False(IsOpen("RebirthWin"));
        Assert.True(car.CurHP > 0f);
        Assert.InRange(FramesUntil(run, () => IsOpen(PickWin), 30), 1, 15);
        HeldFor(run, 30, hudHidden: true);
        Click(run.Window<WeaponAccHealthPickWin>(), "Skill");
        run.Frames(60);
        BattleRunsFreely(run);
        WinAndLeave(run);
    }

    [Fact]
    public void ThePauseAndTheRebirthWindowEachHoldTheClockUntilTheLastOfThemCloses()
    {
        using var run = Campaign();
        run.Frames(30);
        var rebirth = UiManager.Instance.ShowWind("RebirthWin")!;
        var pause = UiManager.Instance.ShowWind("StrongholdLevelPauseWin")!;
        HeldFor(run, 30, hudHidden: false);
        pause.HideWindow();
        HeldFor(run, 30, hudHidden: false);
        rebirth.HideWindow();
        run.Frames(2);
        Assert.False(Paused(run));
        Assert.Equal(0, run.Mgr.PauseHolderCount);
    }

    [Fact]
    public void AChestOpeningWhileTheStrongholdPauseWindowShowsWaitsForItToClose()
    {
        using var run = Campaign();
        var chest = Find<WeaponAccessoriesGenerator>(run, "BattleChest");
        DriveOnto(run, chest.GameObject, () => chest.bOpen);
        run.Frames(95);
        Assert.False(IsOpen(PickWin));
        var pause = UiManager.Instance.ShowWind("StrongholdLevelPauseWin")!;
        HeldFor(run, 200, hudHidden: true);
        Assert.False(IsOpen(PickWin));

        pause.HideWindow();
        Assert.InRange(FramesUntil(run, () => IsOpen(PickWin), 10), 4, 6);
        HeldFor(run, 30, hudHidden: true);
        Click(run.Window<WeaponAccHealthPickWin>(), "Mask");
        BattleRunsFreely(run);
        WinAndLeave(run);
    }

    [Fact]
    public void AResultWhoseAdvertNeverAnswersKeepsTheBattleHeldAndGivesTheExitBack()
    {
        using var run = Campaign();
        var ads = Velzo.Services.ADMgr.I;
        var sdk = new HeldAdvertSdk { Ready = true };
        ads.Sdk = sdk;
        ads.EnableAD = true;
        run.Mgr.ShowGameOver(true);
        var win = run.Window<SmallLevelFinalScoreWin>();
        var exit = (UiButton)win.GetObjectByName("ExitBtnold")!;
        Click(win, "AdRewardBtn");
        Assert.Equal(["AddtionalReward"], sdk.Shown);
        Assert.False(exit.Touchable);

        HeldFor(run, (int)(SmallLevelFinalScoreWin.AdAnswerTimeout / FixedStep) + 1, hudHidden: true);
        Assert.True(exit.Touchable);
        Assert.True(win.IsShowing);
        exit.FireClick();
        Assert.True(run.H.Settle(600));

        // One result; the lobby sends the still unanswered queue again with the same request id.
        Assert.Single(run.Server.LevelPasses.Select(static p => p.ReqID).Distinct());
    }

    [Fact]
    public void ThePauseOnLeavingTheAppOverACardWindowLeavesTheBattleHeldWhenItCloses()
    {
        using var run = Campaign();
        var slot = Find<SlotMachineTrigger>(run, "SlotMachine");
        Assert.True(FramesUntil(run, () => slot.Trigger!.Enabled, 60) >= 0);
        DriveOnto(run, slot.GameObject, () => IsOpen("SlotMachineWin"));
        var pause = UiManager.Instance.ShowWind("StrongholdLevelPauseWin")!;
        HeldFor(run, 10, hudHidden: true);
        pause.HideWindow();
        HeldFor(run, 60, hudHidden: true);

        Click(run.Window<SlotMachineWin>(), "CardR");
        run.Frames(5);
        BattleRunsFreely(run);
        WinAndLeave(run);
    }
}
