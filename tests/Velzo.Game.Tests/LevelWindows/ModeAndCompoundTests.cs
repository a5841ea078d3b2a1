/*
 * Tests the mode selection window and the compound window, both opened by name through the current
 * lobby scene. ModeSelectTests swaps the level table to control which protection entry exists.
 * CompoundTests adds item rows and empties the bag, so that the grid holds only the weapons a test
 * asks for. The inventory is the shared ItemManager, which has to be filled before the window is
 * shown. Choices in the grid go through simulated touches, and the results are read from entry
 * states, slot contents and controller pages.
 */
using Newtonsoft.Json.Linq;
using QuarnelUI;
using Table;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.LevelWindows;

public sealed class ModeSelectTests
{
    /// <summary>
    /// Drops the shipped rows of pattern type 2 and adds at most one, ID 250, so the outcome
    /// depends only on the argument. An empty string leaves no such level at all.
    /// </summary>
    private static string Levels(string protectionSubLevels)
    {
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "table", "Tablelevels.json")));
        // ToList is needed because the loop removes rows from the array being queried.
        foreach (var r in rows.Where(r => (int)r["LevelPatternType"]! == 2).ToList())
        {
            r.Remove();
        }

        if (protectionSubLevels.Length > 0)
        {
            rows.Add(JObject.Parse("{\"ID\": 250, \"LevelPatternType\": 2, \"LevelName\": \"Level_Name_250\", \"subLevels\": \"" + protectionSubLevels + "\", \"IsDebug\": 0}"));
        }

        return rows.ToString();
    }

    /// <summary>
    /// Needs a current scene, so the lobby must be entered first. IsType also rejects null, which
    /// catches a window that failed to open.
    /// </summary>
    private static ModeSelectWin Show() => Assert.IsType<ModeSelectWin>(PanelManager.Instance.CurrentScene!.ShowWindow("ModeSelectWin"));

    [Fact]
    public void ShowingTwiceKeepsOneStartHandlerAndStartSelectsTheFirstSubLevelOnce()
    {
        // The list is deliberately out of order: 1003 comes first but is the largest, so picking
        // the lowest ID would fail.
        using var h = new SceneFlowHarness(c => c.Table<Tablelevels>(Levels("1003;1001;1002")));
        LobbyRoad.EnterLobby(h);
        var win = Show();
        win.HideWindow();
        win = Show();

        var entry = Assert.Single(win.Modes);
        Assert.True(entry.Visible);
        Assert.Equal(("Level_Name_250", "SubLevel_Name_1003"), (entry.GetChild("ModeName")!.Text, entry.GetChild("levelName")!.Text));
        var start = (UiButton)entry.GetChild("Start")!;
        // The window was shown twice, and a handler added on each showing would make this 2.
        Assert.Equal(1, start.OnClick.Count);
        var info = Assert.IsType<ModeSelectWin.ModelLevelInfo>(start.UserData);
        Assert.Equal((250u, 1003u), (info.levelID, info.subLevelID));

        start.FireClick();

        Assert.False(win.IsShowing);
        Assert.Equal(250u, h.Mgr.levelProperty!.levelID);
        Assert.Equal(0, h.Mgr.CurSceneIndex);
        // Choosing a mode only sets the level; the lobby stays and no scene change begins.
        Assert.IsType<Velzo.Scenes.SceneMainUI>(h.Mgr.CurrentScene);
        Assert.False(h.Mgr.bSceneChange);
    }

    /// <summary>
    /// An empty string means no level row. In "9999;1001" the first ID has no sub-level row, and
    /// the valid second one must not be used in its place.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("9999;1001")]
    public void WithoutAProtectionLevelOrItsFirstSubLevelTheEntryStaysHidden(string subLevels)
    {
        using var h = new SceneFlowHarness(c => c.Table<Tablelevels>(Levels(subLevels)));
        LobbyRoad.EnterLobby(h);
        var win = Show();
        Assert.False(win.Modes[0].Visible);
        Assert.Null(win.Modes[0].GetChild("Start")!.UserData);
    }
}

public sealed class CompoundTests
{
    // 2991 and 2993 grow into 2992 and 2994; 2101 is at its top quality.
    private const string ExtraItems = """
        [{"ID": 2991, "ItemName": "Item_Name_2101", "ItemType": 3, "ItemQualityLevel": 1, "NextQualityLevelID": 2992, "CorrelationID": 101, "ItemMaxLevel": 10, "Itemicon": "WeaponIcon_101"},
         {"ID": 2992, "ItemName": "Item_Name_2101", "ItemType": 3, "ItemQualityLevel": 2, "NextQualityLevelID": 0, "CorrelationID": 101, "ItemMaxLevel": 20, "Itemicon": "WeaponIcon_101"},
         {"ID": 2993, "ItemName": "Item_Name_2101", "ItemType": 3, "ItemQualityLevel": 3, "NextQualityLevelID": 2994, "CorrelationID": 101, "ItemMaxLevel": 30, "Itemicon": "WeaponIcon_101"},
         {"ID": 2994, "ItemName": "Item_Name_2101", "ItemType": 3, "ItemQualityLevel": 4, "NextQualityLevelID": 0, "CorrelationID": 101, "ItemMaxLevel": 40, "Itemicon": "WeaponIcon_101"}]
        """;

    /// <summary>
    /// Json.NET copies a token that already has a parent when it is added elsewhere, so the parsed
    /// extra rows can be moved across while they are enumerated.
    /// </summary>
    private static string Items()
    {
        var rows = JArray.Parse(File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "table", "TableItem.json")));
        foreach (var r in JArray.Parse(ExtraItems))
        {
            rows.Add(r);
        }

        return rows.ToString();
    }

    /// <summary>The lobby with no weapons or chips but the given weapons.</summary>
    private static SceneFlowHarness Lobby(params (uint Id, int Count)[] weapons)
    {
        var h = new SceneFlowHarness(c => c.Table<TableItem>(Items()));
        LobbyRoad.EnterLobby(h);
        var items = ItemManager.I;
        // Items without a config fail the type pattern and are kept. The copy made by ToList lets
        // DeleteItem change the collection during the loop.
        foreach (var item in items.Items.Values.Where(i => i.ItemCfg?.ItemType is 2 or 3).ToList())
        {
            items.DeleteItem(item);
        }

        foreach (var (id, count) in weapons)
        {
            for (int i = 0; i < count; i++)
            {
                // One call per copy, so that copies appear as separate entries in the grid. A
                // count of 0 creates nothing, which gives the empty bag case.
                items.CreateItem(id, 1, 1);
            }
        }

        return h;
    }

    private static CompoundWin Show() => Assert.IsType<CompoundWin>(PanelManager.Instance.CurrentScene!.ShowWindow("CompoundWin"));

    /// <summary>
    /// Includes the empty slots; tests pick out the filled ones by checking UserData for an
    /// ItemBase.
    /// </summary>
    private static List<UiComponent> Entries(CompoundWin win) => win.WeaponList!.Children.Cast<UiComponent>().ToList();

    private static string? State(UiObject? o) => (o as UiComponent)?.GetController("state")?.SelectedPage;

    private static string? Empty(UiComponent entry) => (entry.GetChild("item") as UiComponent)?.GetController("empty")?.SelectedPage;

    /// <summary>
    /// Sends a press and a release at the centre of the object through the UI root, so the list's
    /// own touch handling decides what happens, unlike FireClick. The position is worked out after
    /// a tick, because before layout it would be out of date.
    /// </summary>
    private static void Touch(SceneFlowHarness h, UiObject o)
    {
        // The list lays its entries out on the next frame.
        h.Tick();
        var root = UiRoot.Get(h.World);
        var at = root.DesignToScreen(o.LocalToRoot(o.Size / 2f));
        root.HandleTouch(0, UiTouchPhase.Began, at);
        h.Tick();
        root.HandleTouch(0, UiTouchPhase.Ended, at);
        h.Tick(25);
    }

    /// <summary>
    /// A page has 24 slots. 25 weapons make two pages with the first one full, 24 make exactly one,
    /// and an empty bag still counts as page 1 of 1 with both arrows locked.
    /// </summary>
    [Theory]
    [InlineData(25, "1/2", 24, true, false)]
    [InlineData(0, "1/1", 0, true, true)]
    [InlineData(24, "1/1", 24, true, true)]
    public void APageHoldsTwentyFourEntriesAndTheArrowsLockAtTheEnds(int weapons, string pages, int filled, bool leftLocked, bool rightLocked)
    {
        using var h = Lobby((2101, weapons));
        var win = Show();

        Assert.Equal(pages, win.GetObjectByName("PageCount")!.Text);
        Assert.Equal(24, Entries(win).Count);
        Assert.Equal(filled, Entries(win).Count(e => e.UserData is ItemBase));
        // Slots after the last item must look empty. When all 24 are filled there is nothing left
        // to check here.
        Assert.All(Entries(win).Skip(filled), e => Assert.Equal(("normal", "true"), (State(e), Empty(e))));
        Assert.Equal((leftLocked, rightLocked), (win.GetObjectByName("LeftArrow")!.Grayed, win.GetObjectByName("RightArrow")!.Grayed));
    }

    [Fact]
    public void TheSecondPageOfTwentyFiveShowsOneItemAndLocksTheRightArrow()
    {
        using var h = Lobby((2101, 25));
        var win = Show();
        ((UiButton)win.GetObjectByName("RightArrow")!).FireClick();

        Assert.Equal("2/2", win.GetObjectByName("PageCount")!.Text);
        Assert.Single(Entries(win), e => e.UserData is ItemBase);
        Assert.Equal((false, true), (win.GetObjectByName("LeftArrow")!.Grayed, win.GetObjectByName("RightArrow")!.Grayed));

        // Past the end the page stays the last.
        win.OnPageRight();
        Assert.Equal("2/2", win.GetObjectByName("PageCount")!.Text);
    }

    [Fact]
    public void TheChipsTabDrawsTheChipsFromTheFirstPageWithEmptySlots()
    {
        using var h = Lobby((2101, 3));
        ItemManager.I.CreateItem(4001, 1, 1);
        var win = Show();
        ((UiButton)win.GetObjectByName("RightArrow")!).FireClick();
        // A weapon is chosen first, so the tab switch is tested with a selection already in place.
        Touch(h, win.GetObjectByName("CompoundItem0")!);

        ((UiButton)win.GetObjectByName("EquipTab")!).FireClick();

        Assert.Equal("equip", win.ContentPane!.GetController("equipPage")!.SelectedPage);
        var chips = win.EquipList!.Children.Cast<UiComponent>().ToList();
        Assert.Equal(24, chips.Count);
        // Exactly one slot holds an item, the chip 4001; the three weapons must not appear on this
        // tab.
        Assert.Equal([4001u], chips.Where(e => e.UserData is ItemBase).Select(e => ((ItemBase)e.UserData!).ItemID));
        Assert.Equal("1/1", win.GetObjectByName("PageCount")!.Text);
    }

    [Fact]
    public void ThreeCopiesSortBeforeAHigherQualityPairAndWaitWhileThePairIsNormal()
    {
        // Created in a different order from the expected one, so the result must come from
        // sorting. Three of 2991 can be combined and lead despite their lower quality, two of 2993
        // are one short, and 2101 comes last as Max.
        using var h = Lobby((2993, 2), (2991, 3), (2101, 1));
        var win = Show();

        var shown = Entries(win).Where(e => e.UserData is ItemBase).Select(e => (((ItemBase)e.UserData!).ItemID, State(e))).ToList();
        Assert.Equal(
            [(2991u, "wait"), (2991u, "wait"), (2991u, "wait"), (2993u, "normal"), (2993u, "normal"), (2101u, "Max")],
            shown);
    }

    [Fact]
    public void AfterAFirstChoiceOnlyCopiesOfItAreReadyAndTheTopQualityNeverCounts()
    {
        using var h = Lobby((2991, 3), (2993, 2), (2101, 1));
        var win = Show();
        var max = Entries(win).First(e => (e.UserData as ItemBase)?.ItemID == 2101);
        Touch(h, max);
        // Touching a top-quality weapon must leave the first slot empty.
        Assert.Null(win.FirstBtn!.UserData);

        // Index 0 is a 2991, because the complete set of three is sorted to the front.
        Touch(h, Entries(win)[0]);
        var first = Assert.IsType<ItemBase>(win.FirstBtn!.UserData);
        Assert.Equal(2991u, first.ItemID);
        Assert.Equal(("wait", "wait"), (State(win.SecondBtn), State(win.ThirdBtn)));
        var states = Entries(win).Where(e => e.UserData is ItemBase).Select(State).ToList();
        // In grid order: the chosen copy, its two matching copies, the two 2993 that no longer
        // fit, and the top-quality weapon, whose state does not change.
        Assert.Equal(["selected", "ready", "ready", "lock", "lock", "Max"], states);

        // A locked entry and the top quality are refused; the copies fill the other two slots.
        Touch(h, Entries(win)[3]);
        Assert.Null(win.SecondBtn!.UserData);
        Touch(h, Entries(win)[5]);
        Assert.Null(win.SecondBtn!.UserData);
        Touch(h, Entries(win)[1]);
        Touch(h, Entries(win)[2]);
        Assert.All(win.Slots, s => Assert.Equal(2991u, ((ItemBase)s!.UserData!).ItemID));
        // The button turns active only now that all three slots are filled.
        Assert.Equal("active", win.ContentPane!.GetController("btn_compound")!.SelectedPage);

        // Emptying the first slot empties all three.
        ((UiButton)win.FirstBtn).FireClick();
        Assert.All(win.Slots, s => Assert.Null(s!.UserData));
        // Has to match the controller's page name letter for letter.
        Assert.Equal("nromal", win.ContentPane.GetController("btn_compound")!.SelectedPage);
    }

    [Fact]
    public void TheCompoundButtonOffToastsAndTheResultShowsTheTotalCritDamage()
    {
        // One copy of each weapon cannot fill three slots, so the button is off and a click gives
        // only the toast.
        using var h = Lobby((2991, 1), (2993, 1));
        var win = Show();
        ((UiButton)win.GetObjectByName("Btn_CompoundItems")!).FireClick();
        Assert.Equal("Tips_103", UiManager.Instance.PopupMessages[^1].Key);

        var info = Assert.IsType<CompoundInforWin>(PanelManager.Instance.CurrentScene!.ShowWindow("CompoundInforWin"));
        // Sorting by ID puts 2991 at index 0 as the old item and 2993 at index 1 as the new one.
        var weapons = ItemManager.I.Items.Values.Where(i => i.ItemCfg?.ItemType == 3).OrderBy(i => i.ItemID).ToList();
        info.SetItemInfo(weapons[0], weapons[1]);

        Assert.Equal("weapon", info.ContentPane!.GetController("State")!.SelectedPage);
        Assert.Equal(("150%", "150%"), (info.GetObjectByName("CRITD_Value_old")!.Text, info.GetObjectByName("CRITD_Value")!.Text));
        // The levels are the ItemMaxLevel values of the two added rows, 10 for 2991 and 30 for
        // 2993.
        Assert.Equal(("22.0", "10", "30"), (info.GetObjectByName("ATK_Value")!.Text, info.GetObjectByName("Level_Value_old")!.Text, info.GetObjectByName("level_Value")!.Text));

        // Without a result item the window closes itself instead of showing half a comparison.
        info.SetItemInfo(weapons[0], null);
        Assert.False(info.IsShowing);
    }
}
