/*
 * Exercises the weapon information and pick windows against shipped tables extended by three
 * weapons cloned from weapon 110. Lobby installs those tables and logs in; Show then opens the
 * information window for an item, while Pick opens the pick window and fills it for a slot. The
 * tests read texts, controller pages and list entries back from the drawn components, except for
 * the live attribute cases, which call the window's static formatter on a bare text. Managers and
 * table data are static, so a harness must exist before they are used and last for the whole test.
 */
using Newtonsoft.Json.Linq;
using Property;
using QuarnelUI;
using Table;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Windows;

/// <summary>The weapon information window's attributes, slots, skill cells and buttons, and the weapon pick window's two groups.</summary>
public sealed class WeaponInfoAndPickTests
{
    // Weapon 110: type 2, slots [0, 2], base hurt 30 + 3 a level, fire rate 0.5, crit 12.5 %, crit bonus 1.5, skills at 1, 5 and 10.
    private const uint Rifle = 2110;

    // Extra weapons for the pick window: slot lists [2], [-1] and [0, 1]; the first and last of type 3.
    private const uint SlotTwo = 2911;
    private const uint EverySlot = 2912;
    private const uint FrontSlots = 2913;

    /// <summary>
    /// Replaces both tables with the shipped rows plus three more, so weapon 110 and its item stay
    /// available to the other tests. Lobby passes it to the harness constructor, which puts the
    /// rows in place before login.
    /// </summary>
    private static void ExtraWeapons(OverlayContent content)
    {
        // Reads from the test's output folder, so the content tables have to be copied there by
        // the build.
        string Shipped(string table) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "table", table + ".json"));
        var weapons = JArray.Parse(Shipped("TableWeapon"));
        var items = JArray.Parse(Shipped("TableItem"));
        var weaponBase = (JObject)weapons.First(w => (int)w["ID"]! == 110);
        var itemBase = (JObject)items.First(i => (int)i["ID"]! == Rifle);
        foreach (var (item, weapon, slots, type) in new[] { (SlotTwo, 911, new[] { 2 }, 3), (EverySlot, 912, new[] { -1 }, 1), (FrontSlots, 913, new[] { 0, 1 }, 3) })
        {
            // Works on a deep copy, because setting the fields on the base row would change weapon
            // 110 itself.
            var w = (JObject)weaponBase.DeepClone();
            w["ID"] = weapon;
            w["EquipSlot"] = new JArray(slots);
            w["weaponType"] = type;
            weapons.Add(w);
            var i = (JObject)itemBase.DeepClone();
            i["ID"] = item;
            // Links the item to its weapon row, 2911 to 911 for example; MatchesSlot follows the
            // same link back.
            i["CorrelationID"] = weapon;
            i["NextQualityLevelID"] = 0;
            items.Add(i);
        }

        content.Table<TableWeapon>(weapons.ToString()).Table<TableItem>(items.ToString());
    }

    private static SceneFlowHarness Lobby()
    {
        var h = new SceneFlowHarness(ExtraWeapons);
        h.GotoLocalLogin();
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is SceneMainUI));
        Assert.True(h.Settle());
        return h;
    }

    /// <summary>
    /// Goes through ItemManager, so the player really owns the result, unlike the temporary weapon
    /// that one test builds with a constructor.
    /// </summary>
    private static ItemBase Owned(uint itemId, int level = 1) => ItemManager.I.GetItem(ItemManager.I.CreateItem(itemId, 1, level))!;

    /// <summary>
    /// A slot of -1 stands for a weapon in the bag and makes the third argument false; from slot 0
    /// up it is true. The tick runs before the window is handed to the caller.
    /// </summary>
    private static WeaponInforWin Show(SceneFlowHarness h, ItemBase item, int slot = -1, bool temp = false)
    {
        UiManager.Instance.ShowItemInfo(item, slot, slot >= 0, temp);
        h.Tick();
        var win = UiManager.Instance.GetWindow<WeaponInforWin>();
        Assert.True(win is { IsShowing: true });
        return win;
    }

    private static UiComponent Panel(WeaponInforWin win) => Assert.IsType<UiComponent>(win.EquipInfoBG, exactMatch: false);

    /// <summary>
    /// DPS_Value is a text itself, while the other fields are components that keep their text in a
    /// title child.
    /// </summary>
    private static string Attribute(WeaponInforWin win, string field) =>
        ((UiText)(field == "DPS_Value" ? Panel(win).GetChild(field)! : ((UiComponent)Panel(win).GetChild(field)!).GetChild("title")!)).ShownText;

    /// <summary>
    /// Starts with "-" as the base and nothing added, so a kind that shows no value leaves a lone
    /// "-", as the Max case expects.
    /// </summary>
    private static UiText Template()
    {
        var text = new UiText { TemplateVars = true, Text = "{base}{add}" };
        text.SetVar("base", "-").SetVar("add", string.Empty);
        return text;
    }

    public static TheoryData<string, string> TableForm => new()
    {
        // a bag weapon at level 10: 30 + 3 × 10, 0.5, 12.5 %, 1.5 × 100 %, 45, 80 + 8 × 10
        { "ATK", "60" },
        { "Speed", "0.5" },
        { "Ctri", "12.50%" },
        { "CtriAtk", "150.0%" },
        { "Angle", "45" },
        { "DPS_Value", "160" },
    };

    [Theory]
    [MemberData(nameof(TableForm))]
    public void ABagWeaponShowsItsTableAttributesAtItsLevelWithNoAddition(string field, string shown)
    {
        using var h = Lobby();
        var win = Show(h, Owned(Rifle, 10));
        Assert.Equal(shown, Attribute(win, field));
    }

    public static TheoryData<AttributeType, float, float, float, float, string> LiveForm => new()
    {
        // kind, live base hurt, fire rate, crit rate, crit bonus → text (the row at level 10: 60, 0.5, 12.5, 1.5)
        { AttributeType.Atk, 60f, 0.5f, 12.5f, 1.5f, "60" },
        { AttributeType.Atk, 80f, 0.5f, 12.5f, 1.5f, "60 +20" },
        { AttributeType.Crit, 60f, 0.5f, 15f, 1.5f, "12.50% -2.50%" },
        { AttributeType.Speed, 60f, 0.4f, 12.5f, 1.5f, "0.5" },
        { AttributeType.Crithurt, 60f, 0.5f, 12.5f, 1.75f, "150.0% -25.0%" },
        { AttributeType.Range, 60f, 0.5f, 12.5f, 1.5f, "18" },
        { AttributeType.Max, 60f, 0.5f, 12.5f, 1.5f, "-" },
    };

    [Theory]
    [MemberData(nameof(LiveForm))]
    public void AFittedWeaponShowsWhatItsLiveValuesAddAboveTheRow(AttributeType kind, float hurt, float fireRate, float crit, float critHurt, string shown)
    {
        using var h = Lobby();
        var row = DataCache.GetTableData<TableWeapon>(r => r.ID == 110);
        var live = new WeaponProperty { m_WeaponCfg = row, weaponLevel = 10, BaseHurt = hurt, FireRate = fireRate, CritRate = crit, CritHurt = critHurt };
        var text = Template();
        // The base part comes from the row at level 10, 30 + 3 × 10 = 60 for attack. A live value
        // of 60 adds nothing to the text, while 80 appends "+20".
        WeaponInforWin.SetWeaponAttribute(kind, live, text);
        Assert.Equal(shown, text.ShownText);
    }

    [Fact]
    public void SlotsSkillsAndButtonsFollowTheWeaponAndItsLevel()
    {
        using var h = Lobby();
        var win = Show(h, Owned(Rifle, 5));
        var panel = Panel(win);

        // [0, 2]: entries for B and D (index = slot + 1).
        var positions = (UiList)panel.GetChild("WeaponPosition")!;
        Assert.Equal([1, 3], Enumerable.Range(0, positions.NumItems).Select(i => ((UiComponent)positions.GetChildAt(i)).GetController("PosiitonType")!.SelectedIndex));

        // Skills at 1, 5 and 10 on a level-5 weapon.
        string Cell(int i)
        {
            // An empty cell is reported as such without reading its lock. Otherwise the Lock page
            // is given, followed by the level text only when that is shown, as in "lock Lv 10".
            var cell = (UiComponent)panel.GetChild("Skill0" + i)!;
            string page(string c) => cell.GetController(c)!.SelectedPage!;
            return page("empty") == "true" ? "empty"
                : page("Lock") + (page("UnlockLevel") == "show" ? " " + ((UiText)cell.GetChild("LockLevelText")!).ShownText : string.Empty);
        }

        Assert.Equal(["Unlock", "Unlock", "lock Lv 10", "empty", "empty"], Enumerable.Range(1, 5).Select(Cell));
        Assert.False(((UiComponent)panel.GetChild("Skill04")!).Touchable);
        Assert.True(panel.GetChild("LevelDown")!.Visible);
        Assert.Equal("InBag", panel.GetController("BagSwitch")!.SelectedPage);

        // A level-1 weapon hides the reset; a temporary one shows no buttons and no materials.
        win = Show(h, Owned(Rifle, 1));
        // The panel fetched after the first Show is still the one read here, so showing another
        // weapon must update the same component in place.
        Assert.False(panel.GetChild("LevelDown")!.Visible);
        Assert.True(((UiList)panel.GetChild("UpgradItemList")!).NumItems > 0);
        win = Show(h, new ItemBase(Rifle, 0, 1, 1), temp: true);
        Assert.Equal("NoBtn", panel.GetController("BagSwitch")!.SelectedPage);
        Assert.Equal(0, ((UiList)panel.GetChild("UpgradItemList")!).NumItems);
    }

    [Fact]
    public void TheNextLevelsMaterialsShowOwnedOverNeededInRedWhenShort()
    {
        using var h = Lobby();
        // Set before the window opens, so that the first material reads 40 owned over 50 needed.
        ServerDataManager.I.MainPlayerData.coinCount = 40;
        var win = Show(h, Owned(Rifle, 1));
        var entry = (UiComponent)((UiList)Panel(win).GetChild("UpgradItemList")!).GetChildAt(0);
        Assert.Equal("40/50", entry.GetChild("UpgradCount")!.Text);
        Assert.Equal("Red", entry.GetController("TitleColor")!.SelectedPage);
        Assert.Equal("false", Panel(win).GetController("upgrade")!.SelectedPage);

        // Nothing is sent for a level-up the player cannot pay: the latch is free again at once.
        win.OnUpgradeBtnClick();
        Assert.False(win.UpgradeLimit);
    }

    [Fact]
    public void ReachingASkillsUnlockLevelPlaysItsCellsUnlock()
    {
        using var h = Lobby();
        var win = Show(h, Owned(Rifle, 10));
        var cells = Enumerable.Range(1, 5).Select(i => (UiComponent)Panel(win).GetChild("Skill0" + i)!).ToList();
        // At level 10 the third skill, which unlocks at 10, is already drawn as unlocked before
        // its animation is started.
        Assert.Equal("Unlock", cells[2].GetController("Lock")!.SelectedPage);
        win.ShowWeaponSkillUnlock();
        // Only the skill whose unlock level was just reached plays; those from levels 1 and 5 stay
        // still. A cell without the transition counts as not playing.
        Assert.Equal([false, false, true, false, false], cells.Select(c => c.GetTransition("Unlock")?.IsPlaying == true));

        // Hiding stops it.
        win.HideWindow();
        Assert.False(cells[2].GetTransition("Unlock")!.IsPlaying);
    }

    /// <summary>
    /// Opening the window does not tell it the slot; InitItems does, so reopening needs this call
    /// again.
    /// </summary>
    private static WeaponPickWin Pick(int slot)
    {
        var pick = Assert.IsType<WeaponPickWin>(PanelManager.Instance.CurrentScene!.ShowWindow("WeaponPickWin"));
        pick.InitItems(slot);
        return pick;
    }

    /// <summary>
    /// Keeps the drawn order, which the grouping checks depend on.
    /// </summary>
    private static List<(uint Item, bool Touchable, string Position)> Entries(WeaponPickWin pick) =>
        Enumerable.Range(0, pick.WeaponList!.NumItems)
            .Select(i => (UiComponent)pick.WeaponList.GetChildAt(i))
            .Select(e => (((ItemBase)e.UserData!).ItemID, e.Touchable, e.GetController("Position")!.SelectedPage!))
            .ToList();

    [Fact]
    public void ThePickListsTheWeaponsThatFitTheSlotFirstAndGreysTheRest()
    {
        using var h = Lobby();
        foreach (var id in new[] { FrontSlots, SlotTwo, EverySlot })
        {
            Owned(id);
        }

        var entries = Entries(Pick(2));
        // The account may own other weapons as well, so the exact comparison is limited to the
        // three added here.
        var mine = entries.Where(e => e.Item is SlotTwo or EverySlot or FrontSlots).ToList();
        // Sorted before comparing, because the order inside each group is not fixed by this test.
        // The page names differ in case, "True" but "false".
        Assert.Equal([(SlotTwo, true, "True"), (EverySlot, true, "True"), (FrontSlots, false, "false")], mine.OrderBy(e => e.Touchable ? 0 : 1).ThenBy(e => e.Item).ToList());

        // Every touchable entry comes before every greyed one.
        Assert.Equal(entries.OrderBy(e => e.Touchable ? 0 : 1).ToList(), entries);
        // Checks the fit against the tables for every touchable entry, including weapons the test
        // did not add. The grouping check before it works because OrderBy is stable: the list
        // stays unchanged only if it was already grouped.
        Assert.All(entries.Where(e => e.Touchable), e => Assert.True(MatchesSlot(e.Item, 2)));
    }

    [Fact]
    public void TheTypeFilterAppliesToBothGroupsAndAnEmptySlotShowsFalse()
    {
        using var h = Lobby();
        foreach (var id in new[] { FrontSlots, SlotTwo, EverySlot, Rifle })
        {
            Owned(id);
        }

        var pick = Pick(2);
        Assert.Equal("False", pick.UiCtrls["WeaponEquiped"].SelectedPage);
        Assert.Equal(0, pick.CurrentPickItemID);
        pick.UiCtrls["WeaponType"].SelectedIndex = 3;
        // Type 3 keeps one fitting and one greyed weapon; EverySlot is type 1 and the rifle type
        // 2, so both drop out. No tick is needed after changing the controller.
        Assert.Equal([(SlotTwo, true, "True"), (FrontSlots, false, "false")], Entries(pick));

        // Showing again starts from every type.
        pick.HideWindow();
        pick = Pick(2);
        // Type 0 means no filter, so the rifle of type 2 is listed again.
        Assert.Equal(0, pick.ListSortWeaponType);
        Assert.Contains(Entries(pick), e => e.Item == Rifle);
    }

    /// <summary>
    /// Goes from item to weapon row and asks the game's own slot rule, with a missing slot list
    /// treated as empty. An id without a table row throws.
    /// </summary>
    private static bool MatchesSlot(uint itemId, int slot)
    {
        var item = DataCache.GetTableData<TableItem>(r => r.ID == itemId)!;
        var row = DataCache.GetTableData<TableWeapon>(r => r.ID == item.CorrelationID)!;
        return Velzo.Player.MainPlayerLogic.IsMatchSlot(row.EquipSlot ?? [], slot);
    }
}
