/*
 * Fills item slots, award windows and the frame-rate overlay, and reads the results back from the
 * UI objects themselves. Most slot and window tests start in the lobby that Lobby() reaches
 * through the local login, because the slot template comes from a loaded package and items live in
 * the shared ItemManager. The harness is disposed at the end of each test or block, before another
 * one starts. The overlay tests need no scene, and its allocation check sits in a class of its own
 * in the process-wide collection.
 */
using QuarnelUI;
using Velzo.Debugging;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Ui;

/// <summary>The item slots every lobby window fills, the award window, and the frame-rate overlay's layout and text.</summary>
public sealed class ItemSlotTests
{
    private const uint Gold = 100;
    private const uint DriverExp = 210;
    private const uint Weapon = 2101;
    /// <summary>
    /// AddChestRow supplies the row for this id, so a test that uses it must pass that method to
    /// Lobby.
    /// </summary>
    private const uint Chest = 5901;

    /// <summary>The lobby through the server-less login, its packages loaded.</summary>
    private static SceneFlowHarness Lobby(Action<OverlayContent>? tables = null)
    {
        var h = new SceneFlowHarness(tables);
        h.GotoLocalLogin();
        // RunUntil reports whether the condition came true, so a login that stalls fails here and
        // not later in a confusing place.
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());
        return h;
    }

    private static UiButton NewSlot() => Assert.IsType<UiButton>(UiPackages.CreateObject("01_Base", "ItemSlot"));

    /// <summary>
    /// The count belongs to the nested Icon component, not to the slot, hence the two steps down.
    /// </summary>
    private static UiText CountOf(UiComponent slot) => (UiText)((UiComponent)slot.GetChild("Icon")!).GetChild("ItemCount")!;

    /// <summary>
    /// Large counts are cut to thousands, not rounded: 1234567 / 1000 gives 1234 and the remaining
    /// 567 is dropped, so the text is "1234K" and not "1235K".
    /// </summary>
    public static TheoryData<string, uint, int, string?> Counts => new()
    {
        // form, item, count → the count text shown (null: hidden)
        { "table", Gold, 0, null },
        { "table", Gold, 25, "25" },
        { "table", Weapon, 5, null },
        { "table", Gold, 1234567, "1234K" },
        { "owned", DriverExp, 1, null },
        { "owned", DriverExp, 2, "2" },
        { "owned", DriverExp, 1000000, "1000K" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void ASlotShowsACountOnlyForStackedItems(string form, uint item, int count, string? shown)
    {
        using var h = Lobby();
        var slot = NewSlot();
        // One overload takes a table id and a count. The other takes the id of an owned item, as
        // returned by CreateItem, and is the one that shows the item's level.
        if (form == "table")
        {
            BaseWin.SetItemInfo(slot, item, count, true);
        }
        else
        {
            BaseWin.SetItemInfo(slot, ItemManager.I.CreateItem(item, count, 3), true);
        }

        var text = CountOf(slot);
        Assert.Equal(shown != null, text.Visible);
        if (shown != null)
        {
            Assert.Equal(shown, text.Text);
        }

        var icon = (UiComponent)slot.GetChild("Icon")!;
        Assert.Equal(form == "owned", icon.GetChild("ItemLevel")!.Visible);
        Assert.Equal(item == Weapon ? "Hide" : "Show", slot.GetController("Background")!.SelectedPage);
        Assert.NotNull(((UiLoader)icon.GetChild("Icon")!).Url);
    }

    [Fact]
    public void OnlyAButtonFilledWithNeedClickTakesTheItemAndAFillWithoutItKeepsIt()
    {
        using var h = Lobby();

        // Not a button: no item, no handler; the icon is filled all the same.
        var plain = new UiComponent();
        plain.AddChild(UiPackages.CreateObject("01_Base", "ItemIcon")!).Name = "Icon";
        BaseWin.SetItemInfo(plain, Gold, 5, true);
        Assert.Null(plain.UserData);
        Assert.False(plain.HasListener(UiEvents.Click));
        Assert.Equal("5", CountOf(plain).Text);

        // A button keeps the item of its last fill with need click; one handler however often it is filled.
        var slot = NewSlot();
        BaseWin.SetItemInfo(slot, Weapon, 1, true);
        BaseWin.SetItemInfo(slot, Weapon, 1, true);
        // This fill changes what the slot displays, so its count reads 9 below, while a tap still
        // leads to the weapon from the fill before.
        BaseWin.SetItemInfo(slot, Gold, 9, false);
        Assert.Equal(Weapon, Assert.IsType<ItemBase>(slot.UserData).ItemID);
        Assert.Equal(1, slot.OnClick.Count);

        // An id without a row leaves the slot as it was.
        BaseWin.SetItemInfo(slot, 999999u, 3, true);
        Assert.Equal(Weapon, ((ItemBase)slot.UserData!).ItemID);
        Assert.Equal("9", CountOf(slot).Text);
    }

    [Fact]
    public void ATappedSlotOpensTheItemsWindowInTheLobbyAndATooltipInBattle()
    {
        // Each harness lives in its own block, so the lobby is torn down before the battle starts
        // using the same UI singletons.
        using (var h = Lobby())
        {
            var slot = NewSlot();
            BaseWin.SetItemInfo(slot, Weapon, 1, true);
            slot.FireClick();
            Assert.True(UiManager.Instance.GetWindow<WeaponInforWin>()?.IsShowing);
        }

        using (var battle = SceneFlowHarness.EnterTestBattle())
        {
            var slot = NewSlot();
            BaseWin.SetItemInfo(slot, Gold, 10, true);
            slot.FireClick();
            Assert.True(UiRoot.Get(battle.World).IsTooltipShowing);
            Assert.Null(UiManager.Instance.GetWindow<ItemInfoWin>());
        }
    }

    private static void AddChestRow(OverlayContent content)
    {
        // The overlay gets the full table text, so the shipped rows stay available beside the
        // chest. Cloning the first row fills the columns that the test does not set.
        var rows = Newtonsoft.Json.Linq.JArray.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", "TableItem.json")));
        var chest = (Newtonsoft.Json.Linq.JObject)rows[0].DeepClone();
        chest["ID"] = Chest;
        chest["ItemType"] = 5;
        chest["IsOverLap"] = false;
        chest["ItemParam"] = "100,50;101,5";
        rows.Add(chest);
        content.Table<Table.TableItem>(rows.ToString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAwardWindowShowsTheAwardsThenRunsTheCallbackAndOffersAWonChestAfterClosing(bool withChest)
    {
        using var h = Lobby(AddChestRow);
        // The chest has to be owned before the awards are shown, since the window is expected to
        // report this item's id. Without a chest that id is 0.
        long chestId = withChest ? ItemManager.I.CreateItem(Chest, 1, 1) : 0;
        ItemManager.I.GetNewAwards([new() { ItemID = Gold, ItemCount = 30 }], null);
        uint[] ids = withChest ? [Gold, Chest] : [Gold];
        int[] counts = withChest ? [30, 1] : [30];
        int called = 0;
        BaseWin.GetAwards(ids, counts, () => called++);
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow<AwardWin>()?.IsShowing == true));

        var win = UiManager.Instance.GetWindow<AwardWin>()!;
        var list = (UiList)win.GetObjectByName("Award")!;
        Assert.Equal(ids.Length, list.NumItems);
        Assert.Equal(chestId, win.ChestID);
        Assert.Empty(ItemManager.I.LastAwards);
        Assert.Equal(0, called);

        ((UiButton)win.GetObjectByName("Btn_Close")!).FireClick();
        h.Tick(2);
        Assert.Equal(1, called);
        // A window that was never created gives null here, which counts as not showing.
        Assert.Equal(withChest, UiManager.Instance.GetWindow<AdRewardSelectWin>()?.IsShowing == true);
        if (withChest)
        {
            Assert.Equal(chestId, UiManager.Instance.GetWindow<AdRewardSelectWin>()!.ChestID);
        }
    }

    [Fact]
    public void AwardArraysOfDifferentLengthsShowNothingNewButKeepTheCallback()
    {
        using var h = Lobby();
        var win = Assert.IsType<AwardWin>(PanelManager.Instance.CurrentScene!.ShowWindow("AwardWin"));
        // A valid fill comes first, so the single entry counted below proves that the mismatched
        // call left the list alone.
        win.SetAwardItems([Gold], [5], null);
        int called = 0;
        // Two ids against one count: the list is not refilled, yet the callback is stored and runs
        // when the window hides.
        win.SetAwardItems([Gold, Weapon], [5], () => called++);
        Assert.Equal(1, ((UiList)win.GetObjectByName("Award")!).NumItems);
        win.HideWindow();
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Halving the height from 1920 to 960 halves the label size, 44 to 22, and the offset, 20 to
    /// 10. At height 720 both are 0. The area is narrower than the screen by 20, 10 and 30.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 44, 20, 1060)]
    [InlineData(600, 960, 22, 10, 590)]
    [InlineData(1280, 720, 0, 0, 1250)]
    public void TheOverlaySizesItsLabelByTheScreensHeight(int width, int height, int size, int y, int areaWidth) =>
        Assert.Equal((size, y, areaWidth), UpdateFPS.Layout(width, height));

    /// <summary>
    /// Rounding comes first and padding second: 7.2 becomes 7 and then "07", while 120.4 becomes
    /// "120" and needs no padding.
    /// </summary>
    [Theory]
    [InlineData(59.6f, "FPS:60")]
    [InlineData(7.2f, "FPS:07")]
    [InlineData(0f, "FPS:00")]
    [InlineData(120.4f, "FPS:120")]
    public void TheOverlayShowsTheRateRoundedToAtLeastTwoDigits(float fps, string shown)
    {
        var overlay = new UpdateFPS();
        Assert.Equal(shown, overlay.SetText(fps));
    }
}

/// <summary>The overlay's text buffer is reused: a frame that shows the same rate allocates nothing.</summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public sealed class OverlayAllocationTests
{
    [Fact]
    public void ShowingTheSameRateAllocatesNothing()
    {
        var overlay = new UpdateFPS();
        // The first calls get one-time allocations out of the way before the counter is read. 59.6
        // and 60.2 both round to 60, so the loop shows an unchanged text.
        overlay.SetText(59.6f);
        UpdateFPS.Layout(1080, 1920);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            overlay.SetText(60.2f);
            UpdateFPS.Layout(1080, 1920);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
