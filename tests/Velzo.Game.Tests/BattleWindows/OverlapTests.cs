using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Levels;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>
/// Battle windows that meet: the test battle runs frame by frame at 30 fps with a 0.02 s physics
/// step and the vehicle drives into the chest and the slot machine. Whatever comes up, the clock
/// stays stopped and the HUD hidden until the last of them closes, and nothing stays untouchable.
/// </summary>
public class OverlapTests
{
    private const string PickWin = "WeaponAccHealthPickWin";

    private static void Click(UiBase win, string button) => ((UiButton)win.GetObjectByName(button)!).FireClick();

    /// <summary>Puts the vehicle on the object and runs frames until the condition holds.</summary>
    private static void DriveOnto(ChestAndSlotRig rig, GameObject target, Func<bool> until)
    {
        rig.Car.Transform.Position = target.Transform.Position;
        Assert.True(rig.FramesUntil(until, 30) > 0, "no contact with " + target.Name);
    }

    /// <summary>Runs frames and checks in each that the battle stays held.</summary>
    private static void HeldFor(ChestAndSlotRig rig, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            rig.Frames(1);
            Assert.True(rig.Paused, $"the clock ran in frame {i}");
            Assert.False(rig.HudShown, $"the HUD came back in frame {i}");
        }
    }

    private static void BattleRunsFreely(ChestAndSlotRig rig)
    {
        Assert.False(rig.Paused);
        Assert.True(rig.HudShown);
        Assert.True(rig.Touchable);
        Assert.DoesNotContain(BattleModalWindows.Names, rig.IsOpen);
    }

    [Fact]
    public void AChestTouchedJustBeforeASlotMachineWaitsForItsWindowAndThenShowsItsOwn()
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.SceneChest;
        var slot = rig.SceneSlot;
        chest.Transform.Position = slot.Transform.Position + new Vector3(5f, 0f, 0f);
        rig.Frames(40);

        DriveOnto(rig, chest.GameObject, () => chest.bOpen);
        rig.Frames(5);
        DriveOnto(rig, slot.GameObject, () => rig.IsOpen("SlotMachineWin"));
        HeldFor(rig, 200);
        Assert.False(rig.IsOpen(PickWin));

        var card = rig.SlotWin!.CurrentItems[0];
        Click(rig.SlotWin, "CardL");
        Assert.False(rig.IsOpen("SlotMachineWin"));
        Assert.True(rig.Player.PlayerAttackSkills.ContainsKey(card.ItemID));
        Assert.False(rig.Paused);

        // The chest's wait goes on from where it stood when the slot machine stopped the clock.
        int frames = rig.FramesUntil(() => rig.IsOpen(PickWin), 120);
        Assert.InRange(frames, 80, 100);
        HeldFor(rig, 30);
        Click(rig.PickWin!, "Heal");
        rig.Frames(60);
        BattleRunsFreely(rig);
        Assert.Null(chest.GameObject.GetComponent<WeaponAccessoriesGenerator>());
    }

    [Theory]
    [InlineData("RebirthWin")]
    [InlineData("StrongholdLevelPauseWin")]
    public void AChestWhoseWaitEndsUnderAnotherBattleWindowOpensOnlyAfterItCloses(string window)
    {
        using var rig = new ChestAndSlotRig();
        var chest = rig.SceneChest;
        DriveOnto(rig, chest.GameObject, () => chest.bOpen);
        rig.Frames(98);
        var other = rig.ShowByName(window);
        if (other is not SlotMachineWin)
        {
            // A window of that kind hides the HUD while it shows.
            Velzo.Scenes.SceneMgr.I.GetBattleUI()!.GameObject.SetActive(false);
        }

        HeldFor(rig, 200);
        Assert.False(rig.IsOpen(PickWin));

        other.HideWindow();
        Velzo.Scenes.SceneMgr.I.GetBattleUI()!.GameObject.SetActive(true);
        Assert.InRange(rig.FramesUntil(() => rig.IsOpen(PickWin), 10), 1, 3);
        HeldFor(rig, 20);
        Click(rig.PickWin!, "Mask");
        BattleRunsFreely(rig);
    }
}
