/*
 * Checks the way from touching a slot machine to its window, the offer of three cards, the redraw
 * and the pick, and then the gauge that turns spawner progress into activation. Most tests build a
 * rig, touch a machine and read the window, the pause state and the HUD back from it. A machine
 * with default cards shows those, while one with an empty list gets drawn cards and may offer a
 * redraw. Colliders start disabled for a delay, so some tests run frames before they touch.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Enemies;
using Velzo.Levels;
using Velzo.Skills;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The slot machine, its window and its kill-progress gauge.</summary>
public class SlotMachineTests
{
    private const string Win = "SlotMachineWin";

    /// <summary>
    /// Ids are kept in card order, so comparing them checks the position of a card as well as its
    /// presence.
    /// </summary>
    private static uint[] Shown(SlotMachineWin win) => win.CurrentItems.Select(c => c.ItemID).ToArray();

    /// <summary>
    /// The controller key is spelled "Refrash" while the button is named "Refresh"; a lookup has to
    /// use each spelling as it stands.
    /// </summary>
    private static string? Page(UiBase win, string controller) => win.UiCtrls[controller].SelectedPage;

    private static void Click(UiBase win, string button) => ((UiButton)win.GetObjectByName(button)!).FireClick();

    [Fact]
    public void ThreeDefaultCardsAreShownAsTheyAreWithoutARedrawEvenWithRedrawsLeft()
    {
        using var rig = new ChestAndSlotRig();
        rig.Battle.RefreshSkillCount = 2;
        rig.H.UseLanguage("English");
        var slot = rig.SceneSlot;
        // Read before the touch, because showing default cards must leave this count unchanged.
        int presents = rig.Player.PlayerBattleItemPool!.LevelPresentCount;
        rig.Touch(slot);
        var win = rig.SlotWin!;
        Assert.True(win.IsShowing);
        Assert.Equal(new uint[] { 1, 2, 4 }, Shown(win));
        Assert.All(win.CurrentItems, c => Assert.NotNull(c.cfg));
        // The ids match the machine's defaults, yet none of the shown cards may be found in the
        // machine's own list.
        Assert.All(win.CurrentItems, c => Assert.DoesNotContain(c, slot.DefaultItems));
        Assert.Equal("Hide", Page(win, "Refrash"));
        Assert.Equal(presents, rig.Player.PlayerBattleItemPool.LevelPresentCount);
        Assert.Equal("Orbiting Blades", ((UiText)((UiComponent)win.GetObjectByName("CardL")!).GetChild("SkillName")!).Text);
        // The click is fired although the page is Hide: the offer count must stay 1 and both
        // redraws must remain, so hiding the button is not the only guard.
        Click(win, "Refresh");
        Assert.Equal(1, win.OfferCount);
        Assert.Equal(2, rig.Battle.RefreshSkillCount);
        Assert.True(rig.Paused);
        Assert.False(rig.HudShown);

        // The machine is used: its collider goes off for good.
        Assert.True(slot.IsUsed);
        Assert.False(slot.Trigger!.Enabled);
        Assert.DoesNotContain(rig.H.Errors, e => e.Contains("no object at path", StringComparison.Ordinal));
    }

    [Fact]
    public void OneRedrawPerShowingAndTheCountIsTheBattles()
    {
        using var rig = new ChestAndSlotRig();
        rig.Battle.RefreshSkillCount = 2;
        var slot = rig.SceneSlot;
        // With no default cards the offer is drawn, which is the case where a redraw can be shown.
        slot.DefaultItems = new List<BattleRewardItem>();
        rig.Touch(slot);
        var win = rig.SlotWin!;
        Assert.Equal(3, win.CurrentItems.Length);
        Assert.Equal("Show", Page(win, "Refrash"));
        // Holds the array itself: the later check compares references, since a redraw could by
        // chance bring the same ids again.
        var first = win.CurrentItems;

        Click(win, "Refresh");
        // The first click moves the offer from 1 to 2 and the redraws from 2 to 1. The second
        // changes nothing although one redraw is left, because this showing has used its turn.
        Assert.Equal((2, 1, "Hide"), (win.OfferCount, rig.Battle.RefreshSkillCount, Page(win, "Refrash")));
        Assert.NotSame(first, win.CurrentItems);
        Click(win, "Refresh");
        Assert.Equal((2, 1), (win.OfferCount, rig.Battle.RefreshSkillCount));

        // A pick gives the card and closes; the battle goes on.
        var card = win.CurrentItems[1];
        Click(win, "Card");
        Assert.False(win.IsShowing);
        // The drawn card is not fixed, so both results are accepted: an attack skill is found by
        // its id, a reserve skill need not be in that dictionary.
        Assert.True(rig.Player.PlayerAttackSkills.ContainsKey(card.ItemID) || card.cfg!.IsReserveSkill);
        Assert.False(rig.Paused);
        Assert.True(rig.HudShown);

        // Another machine of the battle offers the redraw again while one is left.
        var other = Velzo.Scenes.TemplateFactory.createFromTemplate("Levels/SlotMachine")!.GetComponent<SlotMachineTrigger>()!;
        other.Transform.Position = new Vector3(-18f, 0f, -18f);
        // A fresh machine keeps its collider off at first; 40 frames outlast that delay, so the
        // touch can register.
        rig.Frames(40);
        rig.Touch(other);
        Assert.Equal("Show", Page(win, "Refrash"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void AnOfferOfOtherThanThreeCardsLogsAndClosesWithoutAPick(int cards)
    {
        using var rig = new ChestAndSlotRig();
        var slot = rig.SceneSlot;
        // The cards are valid and identical, so only their number, 1, 2 or 4 instead of 3, can
        // cause the rejection.
        slot.DefaultItems = Enumerable.Range(0, cards).Select(_ => new BattleRewardItem(1, 10, 1)).ToList();
        rig.Touch(slot);
        Assert.False(rig.IsOpen(Win));
        Assert.Contains(SlotMachineWin.WrongCountError, rig.H.Errors);
        // Closing on a wrong count must grant nothing and must also release the pause and bring
        // the HUD back, or the battle would stay stuck.
        Assert.Empty(rig.Player.PlayerAttackSkills);
        Assert.False(rig.Paused);
        Assert.True(rig.HudShown);
    }

    [Fact]
    public void ATouchWhileTheWindowShowsDoesNothingAndALaterTouchOpensIt()
    {
        using var rig = new ChestAndSlotRig();
        var slot = rig.SceneSlot;
        rig.Frames(40);
        Assert.True(slot.Trigger!.Enabled);
        var win = (SlotMachineWin)UiManager.Instance.ShowWind(Win)!;
        // Three cards with id 2 differ from the machine's own 1, 2, 4, so the ids tell whose offer
        // is on show.
        win.DefaultItems = new List<BattleRewardItem> { new(2, 1, 1), new(2, 1, 1), new(2, 1, 1) };
        win.ActiveMachine();
        rig.Touch(slot);
        // An ignored touch must not use the machine up; otherwise the touch after the window is
        // hidden could not open it.
        Assert.False(slot.IsUsed);
        Assert.True(slot.Trigger!.Enabled);
        Assert.Equal(new uint[] { 2, 2, 2 }, Shown(win));

        win.HideWindow();
        rig.Touch(slot);
        Assert.True(slot.IsUsed);
        Assert.Equal(new uint[] { 1, 2, 4 }, Shown(win));
    }

    [Fact]
    public void AChestTaggedMachineHoldsItsColliderOffForItsDelayAndRegistersForTheArrows()
    {
        using var rig = new ChestAndSlotRig();
        var copy = Velzo.Scenes.TemplateFactory.createFromTemplate("Levels/SlotMachine")!;
        copy.Transform.Position = new Vector3(-18f, 0f, -18f);
        var slot = copy.GetComponent<SlotMachineTrigger>()!;
        rig.Frames(1);
        Assert.False(slot.Trigger!.Enabled);
        // Registration for the arrows does not wait for the collider: the transform is already
        // listed while the trigger is still off.
        Assert.Contains(copy.Transform, rig.World.FindObjectsOfType<CheckObjectInScreen>(true).Single().Chests);
        // The collider is still off after 1 + 25 = 26 frames and on after 36, so the delay ends in
        // between without being pinned to one frame.
        rig.Frames(25);
        Assert.False(slot.Trigger.Enabled);
        rig.Frames(10);
        Assert.True(slot.Trigger.Enabled);
    }

    [Fact]
    public void TheLevelTextChoiceIsStoredAndEachWindowKeepsItsOwnUntilToggledThere()
    {
        using var rig = new ChestAndSlotRig();
        rig.Touch(rig.SceneSlot);
        var slotWin = rig.SlotWin!;
        Assert.True(slotWin.isShowDetail);
        // Opened before the toggle, so it has already taken up the choice and must keep On when
        // the other window stores a new one.
        var pick = (WeaponAccHealthPickWin)UiManager.Instance.ShowWind("WeaponAccHealthPickWin")!;
        Click(slotWin, "Detail");
        // The fallback passed here is 1, so reading 0 proves that the click really stored a value.
        Assert.Equal(0, Velzo.Engine.Settings.StoredSettings.GetInt(SkillCardView.ShowDetailKey, 1));
        Assert.Equal("OFF", ((UiComponent)slotWin.GetObjectByName("CardR")!).GetController("Detail")!.SelectedPage);
        Assert.True(pick.isShowDetail);
        Assert.Equal("On", Page(pick, "Detail"));
        Click(pick, "Detail");
        // This window flips its own On to Off and stores 0 again. Flipping the stored 0 instead
        // would have given 1.
        Assert.Equal(("Off", 0), (Page(pick, "Detail"), Velzo.Engine.Settings.StoredSettings.GetInt(SkillCardView.ShowDetailKey, 1)));
        Assert.False(((UiComponent)pick.GetObjectByName("Skill")!).GetChild("Detail")!.InternalVisible);
    }

    /// <summary>
    /// The text shows the average as a percentage with at least two digits: 0.5 and 0.26 give 0.38,
    /// hence 38/60 and no activation. With 1 and 0.2 the average is 0.6, which meets a goal of 60
    /// exactly. Progress of 1.5 is shown as 100, and a goal of 0 is met at once.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f }, true, "00/00")]
    [InlineData(60, new[] { 0.05f }, false, "05/60")]
    [InlineData(60, new[] { 0.5f, 0.26f }, false, "38/60")]
    [InlineData(60, new[] { 1f, 0.2f }, true, "60/60")]
    [InlineData(100, new[] { 1f }, true, "100/100")]
    [InlineData(100, new[] { 0f }, false, "00/100")]
    [InlineData(100, new[] { 1.5f }, true, "100/100")]
    public void TheGaugeAveragesItsSpawnersAndActivatesInTheFirstFrameTheGoalIsMet(int goal, float[] progress, bool active, string text)
    {
        using var rig = new ChestAndSlotRig();
        var obj = rig.World.CreateObject("Gauge");
        obj.AddComponent<Velzo.Engine.Animation.Animator>();
        var gauge = obj.AddComponent<TerrainProgressSlotMachineController>();
        gauge.ActiveProgress = goal;
        var spawners = progress.Select(p => rig.World.CreateObject("Spawner").AddComponent<UpdateEnemys>().With(s => s.progress = p)).ToArray();
        rig.Frames(1);
        Assert.False(gauge.bUpdate);
        // An empty list must leave the gauge idle just like no list, as there is nothing to
        // average.
        gauge.SetEnemyPoints([]);
        rig.Frames(1);
        Assert.False(gauge.bUpdate);

        gauge.SetEnemyPoints(spawners);
        rig.Frames(1);
        Assert.Equal(active, gauge.IsActivated);
        // Activation ends the updating, so the two flags are opposite once spawners are set.
        Assert.Equal(!active, gauge.bUpdate);
        Assert.Equal(text, gauge.ProgressText!.Text);
    }

    [Fact]
    public void TheSampleLevelsGaugeCountsTheBattlesSpawnersAndShowsItsText()
    {
        using var rig = new ChestAndSlotRig();
        var gauge = rig.SceneSlot.GetComponent<TerrainProgressSlotMachineController>()!;
        Assert.Equal(5, gauge.EnemyPoints.Count);
        Assert.True(gauge.bUpdate);
        Assert.Equal(new Vector3(-14f, 0f, -14f), gauge.Transform.Position);
        rig.Frames(2);
        Assert.Equal("00/60", gauge.ProgressText!.Text);
        // The text hangs under the HUD's canvas and not under the machine, so it has to be reached
        // through the gauge.
        Assert.Same(rig.Mgr.GetBattleUI()!.HpCanvas, gauge.ProgressText.Parent);
    }

    /// <summary>
    /// The main gauge gets the spawners of both waves, W1 and W2, hence 2, but none without the
    /// gate sign. The middle gauge depends on the middle gate alone and gets M1.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2, 0)]
    [InlineData(true, true, 2, 1)]
    [InlineData(false, true, 0, 1)]
    public void ACampaignStepHandsItsGaugesTheWavesSpawners(bool gateSign, bool middleGate, int stepPoints, int middlePoints)
    {
        using var rig = new ChestAndSlotRig();
        // SIGN is replaced inside its quotes and MIDDLE without any, so that it becomes a JSON
        // boolean. The ordinal match is case-sensitive, which leaves names such as "Sign" and
        // "MiddleGauge" intact.
        var json = """
            { "name": "Step", "components": [ { "type": "TerrainLogic", "GatePassUI": "SIGN", "IsActiveMiddleGate": MIDDLE,
                "KillEnemys": [ { "Points": [ { "path": "W1", "type": "UpdateEnemys" } ] }, { "Points": [ { "path": "W2", "type": "UpdateEnemys" } ] } ],
                "MiddleGateKillEnemys": [ { "Points": [ { "path": "M1", "type": "UpdateEnemys" } ] } ],
                "SlotMachines": [ { "path": "Gauge", "type": "TerrainProgressSlotMachineController" } ],
                "MiddleGateSlotMachines": [ { "path": "MiddleGauge", "type": "TerrainProgressSlotMachineController" } ] } ],
              "children": [
                { "name": "Sign", "components": [ { "type": "SceneLevelPassUI" } ] },
                { "name": "W1", "components": [ { "type": "UpdateEnemys" } ] },
                { "name": "W2", "components": [ { "type": "UpdateEnemys" } ] },
                { "name": "M1", "components": [ { "type": "UpdateEnemys" } ] },
                { "name": "Gauge", "components": [ { "type": "TerrainProgressSlotMachineController", "ActiveProgress": 60 } ] },
                { "name": "MiddleGauge", "components": [ { "type": "TerrainProgressSlotMachineController", "ActiveProgress": 60 } ] } ] }
            """.Replace("SIGN", gateSign ? "Sign" : string.Empty, StringComparison.Ordinal).Replace("MIDDLE", middleGate ? "true" : "false", StringComparison.Ordinal);
        var step = Velzo.Engine.Serialization.TemplateAsset.Parse("step", json, Velzo.Engine.Serialization.EngineLogReport.Instance, null, null).Instantiate(rig.World);
        var gauge = step.Transform.Find("Gauge")!.GameObject.GetComponent<TerrainProgressSlotMachineController>()!;
        var middle = step.Transform.Find("MiddleGauge")!.GameObject.GetComponent<TerrainProgressSlotMachineController>()!;
        // No frame is run after instantiation, so the spawners must already have been handed over
        // by then.
        Assert.Equal(stepPoints, gauge.EnemyPoints.Count);
        Assert.Equal(stepPoints > 0, gauge.bUpdate);
        Assert.Equal(middlePoints, middle.EnemyPoints.Count);
        Assert.Equal(middleGate ? ["M1"] : Array.Empty<string>(), middle.EnemyPoints.Select(p => p.GameObject.Name));
    }
}

/// <summary>
/// Lets a spawner be configured inside an expression: the action runs on the given object and the
/// same object is returned, so a Select can create, set and collect it in one step.
/// </summary>
internal static class SpawnerSetup
{
    public static UpdateEnemys With(this UpdateEnemys s, Action<UpdateEnemys> set)
    {
        set(s);
        return s;
    }
}
