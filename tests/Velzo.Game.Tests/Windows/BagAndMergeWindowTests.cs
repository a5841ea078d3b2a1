/*
 * Each test starts a lobby with a SceneFlowHarness, puts items into ItemManager with Own, opens a
 * window through the current scene and drives it with clicks fired on its list entries. Results
 * are read back from list children, controller pages and the windows' own collections. The item
 * and window managers are static instances, so Lobby has to run first and the harness has to stay
 * alive until the test ends. Listed, Ids and Entry link a drawn entry to its item through
 * UserData.
 */
using QuarnelUI;
using Table;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Windows;

/// <summary>The bag's order and rebuilds, the item pop-up's open button, and the merge window's groups, candidates and dismantle sums.</summary>
public sealed class BagAndMergeWindowTests
{
    private const uint Part = 215;        // weight 20, shown
    private const uint Hidden = 216;      // weight 30, never shown
    private const uint AdChest = 5003;    // a chest of weight 10
    private const uint Common = 2110;     // merges two of itself into 2210
    private const uint Rare = 2210;
    private const uint Gold = 100;
    private const uint Core = 213;

    /// <summary>
    /// Both waits are asserted, so a login or scene change that never finishes fails here and not
    /// later as a missing window. The caller owns the harness and disposes it.
    /// </summary>
    private static SceneFlowHarness Lobby()
    {
        var h = new SceneFlowHarness();
        h.GotoLocalLogin();
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());
        return h;
    }

    /// <summary>
    /// The result is the new instance's id, not the table id, which is what lets a test tell five
    /// copies of one weapon apart.
    /// </summary>
    private static long Own(uint itemId, int count = 1, int level = 1) => ItemManager.I.CreateItem(itemId, count, level);

    private static T Open<T>(string name)
        where T : UiBase => Assert.IsType<T>(PanelManager.Instance.CurrentScene!.ShowWindow(name));

    /// <summary>
    /// Keeps the drawn order and reduces each entry to a table id. A long is looked up as an
    /// instance id, and a merge plan counts as its result, so a plan for 2110 reads as 2210. Other
    /// data, null included, reads as 0, which is how the merge list's free slot appears.
    /// </summary>
    private static List<uint> Listed(UiList list) =>
        Enumerable.Range(0, list.NumItems).Select(i => list.GetChildAt(i).UserData).Select(d => d switch
        {
            long id => ItemManager.I.GetItem(id)!.ItemID,
            ItemBase item => item.ItemID,
            MergeInfo plan => plan.MainItem!.ItemCfg!.NextQualityLevelID,
            _ => 0u,
        }).ToList();

    [Fact]
    public void TheBagListsByWeightAloneNeverTheHiddenOnesAndRebuildsWhenAnItemGoes()
    {
        using var h = Lobby();
        Own(AdChest);
        Own(Part, 3);
        Own(Hidden, 2);
        var bag = Open<BagWin>("BagWin");
        var shown = Listed(bag.ItemList!);
        Assert.DoesNotContain(Hidden, shown);
        // The chest was created first, so creation order cannot produce this result: weight 20
        // goes ahead of weight 10.
        Assert.True(shown.IndexOf(Part) < shown.IndexOf(AdChest), string.Join(",", shown));
        // Hiding applies to the drawn list only; the window's CurrentItems still holds the hidden
        // item.
        Assert.Contains(bag.CurrentItems, i => i.ItemID == Hidden);

        int before = bag.RebuildCount;
        ItemManager.I.DeleteItem(ItemManager.I.GetItemByTableID(AdChest));
        ItemManager.I.DeleteItem(ItemManager.I.GetItemByTableID(Part));
        // Both deletions happen before this single tick and must cost one rebuild together;
        // rebuilding per deletion would give before + 2.
        h.Tick();
        Assert.Equal(before + 1, bag.RebuildCount);
        Assert.DoesNotContain(AdChest, Listed(bag.ItemList!));
    }

    [Theory]
    [InlineData(AdChest, "Show", true)]
    [InlineData(Part, "Hide", false)]
    public void ThePopUpOffersTheOpenButtonOnlyForAChestAndClosesEitherWay(uint itemId, string page, bool offered)
    {
        using var h = Lobby();
        var item = ItemManager.I.GetItem(Own(itemId))!;
        UiManager.Instance.ShowItemInfo(item);
        var info = UiManager.Instance.GetWindow<ItemInfoWin>()!;
        Assert.Equal(page, info.UiCtrls["OpenBtn"].SelectedPage);
        // Called directly for the plain item too, although its button is hidden: the pop-up must
        // still close, and no offer may appear.
        info.OpenChest();
        Assert.False(info.IsShowing);
        var offer = UiManager.Instance.GetWindow<AdRewardSelectWin>();
        // The offer window can be null if it was never created, so null and hidden both count as
        // not offered.
        Assert.Equal(offered, offer?.IsShowing == true);
        if (offered)
        {
            Assert.Equal(item.ItemUniqueID, offer!.ChestID);
        }
    }

    private static WeaponMergeWin Merge(SceneFlowHarness h)
    {
        var win = Open<WeaponMergeWin>("WeaponMergeWin");
        h.Tick();
        return win;
    }

    /// <summary>
    /// Searches by instance id and skips entries whose UserData is no item. First throws when
    /// nothing matches, so a weapon missing from the list fails the test.
    /// </summary>
    private static UiComponent Entry(UiList list, long instance) =>
        Enumerable.Range(0, list.NumItems).Select(i => (UiComponent)list.GetChildAt(i)).First(e => (e.UserData as ItemBase)?.ItemUniqueID == instance);

    [Fact]
    public void PlannedWeaponsComeFirstThenMergeableOnesAndAMaterialBelongsToOnePlanOnly()
    {
        using var h = Lobby();
        var commons = Enumerable.Range(0, 5).Select(_ => Own(Common)).ToList();
        long lone = Own(Rare);
        var merge = Merge(h);
        // Looks the entry up again on each call, so it reads the list as it is now, even after a
        // rebuild. The text joins two controller pages: "True/hide" is a mergeable weapon in no
        // plan, "True/show" one that a plan uses.
        string Group(long id)
        {
            var e = Entry(merge.WeaponList!, id);
            return e.GetController("Mark")!.SelectedPage + "/" + e.GetController("Check")!.SelectedPage;
        }

        Assert.Equal("True/hide", Group(commons[0]));
        Assert.Equal("False/hide", Group(lone));

        // A plan with two materials.
        Tap(Entry(merge.WeaponList!, commons[0]));
        var pick = UiManager.Instance.GetWindow<WeaponMergePickWin>()!;
        Assert.True(pick.IsShowing);
        var candidates = Listed(pick.WeaponList!);
        // Five commons less the tapped main weapon leave four; the rare one is no candidate.
        Assert.Equal(4, candidates.Count);
        // The plan needs two materials, so the second tap completes it and the pick window closes
        // by itself.
        foreach (var id in commons.Skip(1).Take(2))
        {
            Tap(Entry(pick.WeaponList!, id));
        }

        Assert.False(pick.IsShowing);
        Assert.True(merge.Merges[0].IsReady());
        Assert.Equal([Rare, 0u], Listed(merge.MergeList!));
        Assert.Equal("True", merge.UiCtrls["Merge"].SelectedPage);

        // Group A first; the rest fall to B or C.
        var order = Enumerable.Range(0, merge.WeaponList!.NumItems).Select(i => ((ItemBase)merge.WeaponList.GetChildAt(i).UserData!).ItemUniqueID).ToList();
        // A plan takes one main weapon and two materials, hence three places. Both sides are
        // sorted because the order inside the group is not part of the check.
        Assert.Equal(commons.Take(3).Order(), order.Take(3).Order());
        Assert.Equal("True/show", Group(commons[1]));

        // A material of that plan opens it; a second plan never sees it among its candidates.
        Tap(Entry(merge.WeaponList!, commons[2]));
        Assert.Same(merge.Merges[0], pick.pickinfo);
        pick.HideWindow();
        Assert.Single(merge.Merges);
        Tap(Entry(merge.WeaponList!, commons[3]));
        // Weapons 0 to 2 belong to the first plan and 3 is the main weapon of the second, which
        // leaves only 4.
        Assert.Equal([commons[4]], Ids(pick.WeaponList!));

        // Closing it with one material short drops the second plan.
        Tap(Entry(pick.WeaponList!, commons[4]));
        Assert.True(pick.IsShowing);
        pick.HideWindow();
        Assert.Single(merge.Merges);
        // Dropping the unfinished plan frees its main weapon and its material: both lose the check
        // but stay marked as mergeable.
        Assert.Equal(["True/hide", "True/hide"], new[] { commons[3], commons[4] }.Select(Group));
    }

    [Fact]
    public void MergingWithNoPlanLogsAndSendsNothingAndAnUnmergeableWeaponStartsNone()
    {
        using var h = Lobby();
        long lone = Own(Rare);
        var merge = Merge(h);
        merge.OnMergeClicked();
        Assert.Contains(h.Errors, e => e.Contains("合成失败，没有可合成的物品!", StringComparison.Ordinal));
        // No modal wait means that no request was left pending by the refused merge.
        Assert.False(UiRoot.Get(h.World).IsModalWaiting);

        Tap(Entry(merge.WeaponList!, lone));
        Assert.Empty(merge.Merges);
        Assert.Contains(h.Errors, e => e.Contains("武器不能被合成 ID：" + lone, StringComparison.Ordinal));
        // Accepts null as well as false, since the pick window may never have been created.
        Assert.NotEqual(true, UiManager.Instance.GetWindow<WeaponMergePickWin>()?.IsShowing);
    }

    [Fact]
    public void TwoDismantledWeaponsSharingAReturnShowOneSummedEntry()
    {
        using var h = Lobby();
        long a = Own(Common);
        long b = Own(Common);
        var merge = Merge(h);
        merge.UiCtrls["Page"].SelectedIndex = 1;
        foreach (var id in new[] { a, b })
        {
            Tap(Entry(merge.DisasembleWeaponList!, id));
        }

        // Each returns gold 30 and one core.
        Assert.Equal(new Dictionary<uint, int> { [Gold] = 60, [Core] = 2 }, merge.GetItems);
        // Entries are counted per returned item, not per weapon: gold and core make two, not four.
        Assert.Equal(2, merge.DisasembleMaterialList!.NumItems);
        Assert.Equal("True", merge.UiCtrls["Disasemble"].SelectedPage);

        Tap(Entry(merge.DisasembleWeaponList!, a));
        // A second tap takes the weapon out of the selection again, and its share is subtracted:
        // 60 - 30 = 30.
        Assert.Equal(30, merge.GetItems[Gold]);
    }

    private static List<long> Ids(UiList list) =>
        Enumerable.Range(0, list.NumItems).Select(i => ((ItemBase)list.GetChildAt(i).UserData!).ItemUniqueID).ToList();

    private static void Tap(UiObject entry) => Assert.IsAssignableFrom<UiButton>(entry).FireClick();
}
