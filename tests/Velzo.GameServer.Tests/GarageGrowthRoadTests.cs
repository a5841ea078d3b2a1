/*
 * Drives the garage window's growth side through a real client and server: upgrade costs, the two
 * upgrade buttons, chip cells, gain lists, stat markers and item requirements. Each test starts a
 * server, puts a lobby client on it and reaches the window through OpenGarage, which also grants
 * the items a case needs. Some tests then change the client's profile, table rows or car values
 * directly and call the matching refresh method; others tap buttons and count requests on the
 * wire. The client's managers are singletons, so the rig must exist before they are read.
 */
using System.Globalization;
using QuarnelUI;
using Table;
using TarnwickNetServices;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Server;
using static Velzo.GameServer.Tests.GarageRoadTests;

namespace Velzo.GameServer.Tests;

/// <summary>The garage's "Base" page against the real host: growth costs, the upgrade and chip latches, the stat panel, gains and chip cells.</summary>
[Collection(ClientCollection.Name)]
public sealed class GarageGrowthRoadTests
{
    private const string Returning = "demo-returning";
    private const uint CoreX = 213;
    private const uint KeyY = 214;

    private static UiComponent Area(CharacterWin garage) => (UiComponent)garage.GetObjectByName("Btn_UpGrade")!;

    /// <summary>
    /// The exclamation marks check nothing at run time: a missing child comes back as null and
    /// fails only where it is next used, while a child of another type fails at the cast.
    /// </summary>
    private static UiComponent Child(UiObject? parent, string name) => (UiComponent)((UiComponent)parent!).GetChild(name)!;

    // Level 7's row costs gold 600, item X 3 and item Y 2; X and Y are owned in full, so only gold decides.
    [Theory]
    [InlineData(400L, "Red", "Red", "Red", "False")]
    [InlineData(5000L, "Yellow", "Blue", "Blue", "True")]
    public async Task TheUpgradeAreaColoursItsCostsByARunningFlag(long gold, string goldPage, string x, string y, string upgrade)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game, (CoreX, 3), (KeyY, 2));
        var profile = ServerDataManager.I.MainPlayerData;
        profile.CurrentRole!.CarLevel = 7;
        // Level and gold are set only in the client's profile, so the colours follow from these
        // values without a request to the server.
        profile.coinCount = gold;
        garage.ResetUpgradeBtn();

        var area = Area(garage);
        Assert.Equal("Two", PageOf(area, "Item"));
        // The costs are judged in order, gold first. With 400 of the 600 gold that first check
        // fails and turns both items red as well, although 3 of 3 and 2 of 2 are owned. With 5000
        // each cost passes and the upgrade page is "True".
        Assert.Equal((goldPage, x, y, upgrade), (PageOf(Child(area, "UpGradeButtonF"), "Gold"), PageOf(Child(area, "Item1"), "ItemColor"), PageOf(Child(area, "Item2"), "ItemColor"), PageOf(area, "Upgrade")));
        Assert.Equal("3/3", ((UiText)Child(area, "Item1").GetChild("ItemTitle")!).ShownText);

        // A row without costs can always be tried.
        var row = DataCache.GetTableData<TableCarGrowthLevel>(r => r.level == 7)!;
        // The row is changed in place, and the window reads the same cached row at its next reset.
        row.NeedItemIDs = [];
        row.NeedItemCounts = [];
        // The page is forced to "False" first, because in the 5000 gold case it is already "True"
        // and the check below would prove nothing.
        area.GetController("Upgrade")!.SetSelectedPage("False");
        garage.ResetUpgradeBtn();
        Assert.Equal("True", PageOf(area, "Upgrade"));
    }

    [Fact]
    public async Task TwoUpgradeTapsWithinASecondSendOneRequestAndTheAnswerRaisesTheVehicle()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game, (ItemManager.GoldItemID, 2000));
        // OpenGarage reloads only the item data after granting extras; the gold total comes with
        // the user info, so it is pulled here.
        Assert.True(ItemManager.I.PullServerUserInfo(false, null));
        int level = ServerDataManager.I.MainPlayerData.CurrentRole!.CarLevel;
        garage.ResetUpgradeBtn();
        var button = Child(Area(garage), "UpGradeButton");

        game.Tap(Area(garage), "UpGradeButton");
        // Converts 0.3 seconds into frames, which puts the second tap inside the one-second lock
        // of the button.
        game.Tick((int)(0.3f / ClientRig.Step));
        game.Tap(Area(garage), "UpGradeButton");
        // The level rises only once the answer is in, so waiting for it also gives a wrongly sent
        // second request time to reach the wire before the count.
        Assert.True(game.RunUntil(() => ServerDataManager.I.MainPlayerData.CurrentRole!.CarLevel == level + 1));
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_CarUpgrade));
        Assert.Equal((level + 1).ToString(CultureInfo.InvariantCulture), garage.GetObjectByName("lvCount")!.Text);

        // After the second the button takes a tap again.
        game.Tick((int)(1f / ClientRig.Step));
        Assert.True(garage.isUpgradeEnable);
        game.Tap(Area(garage), "UpGradeButton");
        Assert.True(game.RunUntil(() => game.Wire.Count(ServiceConfig.Adr_CarUpgrade) == 2));
        Assert.NotNull(button);
    }

    [Fact]
    public async Task TwoQuickChipLevelUpTapsSendOneRequestAndTheAnswerReleasesTheLatch()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game, (4001, 1), (ItemManager.GoldItemID, 2000));
        Assert.True(ItemManager.I.PullServerUserInfo(false, null));
        var chip = (EquipItemBase)ItemManager.I.GetAllItemByType(eBagItemType.Equip, 0, 0).First(i => i.ItemID == 4001);
        int level = chip.ItemLevel;
        garage.ShowEquipPick(chip);
        Assert.Equal("Open", garage.UiCtrls["SkillPick"].SelectedPage);
        var pick = garage.EquipBG!;
        Assert.Equal("UpgradeTrue", PageOf(pick, "Type"));

        // Holds back the answer to the chip upgrade, so the latch is tested for as long as a
        // request is open and not for a fixed time.
        game.Wire.Hold[ServiceConfig.Adr_ChipsetUpgrade] = true;
        var upgrade = Child(pick, "Btn_UpGrade");
        game.Tap(upgrade, "Upgrade_Button");
        game.Tap(upgrade, "Upgrade_Button");
        Assert.True(game.RunUntil(() => game.Wire.Held.Count == 1));
        // One request is already held; the extra wait gives a second one the time to show up in
        // the count.
        game.Wait(0.2);
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_ChipsetUpgrade));
        Assert.True(garage.UpgradeLimit);

        // Hold is cleared before the release, so that the request of the last tap is not kept back
        // too.
        game.Wire.Hold.Clear();
        game.Wire.ReleaseHeld();
        Assert.True(game.RunUntil(() => !garage.UpgradeLimit));
        // The stored item and the window's selected chip are checked apart, since the panel would
        // show the old level if only the store were updated.
        Assert.Equal(level + 1, ItemManager.I.GetItem(chip.ItemUniqueID)!.ItemLevel);
        Assert.Equal(level + 1, garage.CurrentSelectEquip!.ItemLevel);
        game.Tap(upgrade, "Upgrade_Button");
        Assert.True(game.RunUntil(() => game.Wire.Count(ServiceConfig.Adr_ChipsetUpgrade) == 2));
    }

    [Fact]
    public async Task ChipCellsOfALevelSevenVehicleShowTwoOpenSlotsOnlyTheNextLockAndNoSuchSlots()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game);
        ServerDataManager.I.MainPlayerData.CurrentRole!.CarLevel = 7;
        garage.RefreshEquipPanel();
        // State 0 is an open slot, 1 the next locked one with its unlock level, and 2 a cell with
        // nothing to offer. At level 7 two slots are open, the third opens at level 10, and the
        // locked slots after it stay in state 2.
        Assert.Equal(new[] { 0, 0, 1, 2, 2, 2 }, garage.EquipBtns.Select(c => c.GetController("State")!.SelectedIndex));
        Assert.Equal("Lv.10", ((UiText)Child(garage.EquipBtns[2], "LockButton").GetChild("UnlockLevel")!).ShownText);

        // A cell whose package slot number is beyond the vehicle's chip slots.
        garage.EquipBtns[0].UserData = 6;
        // This cell was open a moment ago, so its change to state 2 shows that the state follows
        // the slot number in UserData and not the cell's place in the row.
        garage.RefreshEquipPanel();
        Assert.Equal(2, garage.EquipBtns[0].GetController("State")!.SelectedIndex);
    }

    /// <summary>
    /// MemberData needs a public static member. In the first row nine gains give 6 in the short
    /// list, 9 in the full one and 9 - 6 = 3 on the button. Exactly six give 0, and fewer than six
    /// give -1.
    /// </summary>
    public static TheoryData<int[], int, int, int> Gains => new()
    {
        // kinds of the listed gains (kind 6 may show three times), then List1, List2 and the button
        { [1, 2, 3, 4, 5, 6, 6, 6, 7], 6, 9, 3 },
        { [1, 2, 3, 4, 5, 7], 6, 6, 0 },
        { [1, 2, 3], 3, 3, -1 },

        // a fourth gain of kind 6 is passed over; the gains after it still show
        { [6, 6, 6, 6, 1, 2, 3], 6, 6, 0 },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public async Task TheGainListsHoldSixAndAllWithTheCountBeyondSixOnTheButton(int[] kinds, int small, int full, int beyond)
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game);
        var gains = PlayerConduceSystem.I.playerConduceDatas;
        // The list belongs to a singleton and may hold gains of the account, which would add to
        // the counts.
        gains.Clear();
        foreach (var kind in kinds)
        {
            // The ID is made from the kind, so repeated kinds share a table ID and count against
            // the same limit: 3 for kind 6, 1 for the others.
            var row = new TablePlayerBuff { ID = (uint)(100 + kind), IsShowInList = true, ShowInListMaxCount = kind == 6 ? 3 : 1, icon = "PlayerBuff_1" };
            gains.Add(new PlayerConduceData(row, null, 0) { isActive = true });
        }

        // Inactive or unlisted gains never count.
        gains.Add(new PlayerConduceData(new TablePlayerBuff { ID = 200, IsShowInList = true, ShowInListMaxCount = 9 }, null, 0));
        // The gain before this one is left inactive, and this one is active but unlisted. Both
        // have room for nine showings, so only those flags can keep them out.
        gains.Add(new PlayerConduceData(new TablePlayerBuff { ID = 201, IsShowInList = false, ShowInListMaxCount = 9 }, null, 0) { isActive = true });
        garage.RefreshRolePanel();
        var lists = garage.PlayerBuffBG!;
        Assert.Equal((small, full, beyond), (((UiList)lists.GetChild("List1")!).NumChildren, ((UiList)lists.GetChild("List2")!).NumChildren, garage.BuffOverflow));
    }

    [Fact]
    public async Task ChipTextsFillTheirExpressionAndAChipThatCannotAdvanceFurtherIsFull()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game, (4012, 1));
        // The texts are set here so that the expected strings do not depend on the loaded language
        // data.
        LocalizationManager.I.CurrentLangConf = new LanguageConfig
        {
            Languages = { ["Equip_Param_1"] = "Weapon ATK +{value}", ["Equip_Param_2"] = "Skill ATK +{value}", ["PlayerBuff_6_Dest"] = "Shield +{Expression}" },
        };
        var row = new TableEquip { ID = 9, BaseParam = 10, LevelParams = 2, ParamName = "Equip_Param_1", PlayerBuffID = 6, AdditionalProperty = 7, AdditionalPropertyDest = "Equip_Param_2" };
        // The weapon value is the base plus the level times the step: 10 + 3 * 2 = 16. The last
        // argument decides whether the additional property's line is put between the weapon and
        // shield lines.
        Assert.Equal("Weapon ATK +16\nShield +11", CharacterWin.GetEquipDest(row, 3, false));
        Assert.Equal("Weapon ATK +16\nSkill ATK +7\nShield +11", CharacterWin.GetEquipDest(row, 3, true));
        Assert.Equal(string.Empty, CharacterWin.GetEquipDest(null, 3, true));

        var chip = (EquipItemBase)ItemManager.I.GetAllItemByType(eBagItemType.Equip).First(i => i.ItemID == 4012);
        chip.ItemLevel = chip.ItemCfg!.ItemMaxLevel;
        garage.ShowEquipPick(chip);
        var list = (UiList)garage.EquipBG!.GetChild("SkillList")!;
        // Entries are matched by the very chip object in their UserData, and Single also fails if
        // the chip is listed twice.
        var entry = Enumerable.Range(0, list.NumChildren).Select(list.GetChildAt).Single(c => c.UserData == chip);
        game.Tick();
        TapObject(game, entry);
        Assert.Same(chip, garage.CurrentSelectEquip);
        Assert.Equal("Full", PageOf(garage.EquipBG, "UpgradFull"));
    }

    [Fact]
    public async Task StatChangesCountUpWithAFloatingMarkerAndHidingEndsThem()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var garage = OpenGarage(game);
        var car = garage.MainPlayer!.CarController!.CarProperty_!;
        var hp = (UiText)((UiComponent)garage.GetObjectByName("hpValue")!).GetChild("value")!;
        // Reads the text of the marker with this number; markers are numbered from 1, with
        // separate sets for rises and falls.
        string Point(int i, bool add) => ((UiComponent)garage.GetObjectByName((add ? "add1-" : "Minus1-") + i.ToString(CultureInfo.InvariantCulture))!).GetChild(add ? "AddPoint_Title" : "MinusPoint_Title")!.Text!;
        bool Floating(AddPropertyValueInfo i) => i.Float!.IsPlaying;
        var hpUp = garage.AddValueInfos.Where(i => i.PropertyType == eCarGrowthType.Hp && i.isAdd).ToList();
        Assert.Equal(30, garage.AddValueInfos.Count);
        Assert.Equal(5, hpUp.Count);

        // Sets a known starting value. The 1.2 seconds let the count and its marker finish, so
        // that each marker seen afterwards belongs to a later change.
        car.MaxHP = 1000;
        garage.SetPlayerHpValue();
        game.Tick((int)(1.2f / ClientRig.Step));
        Assert.Equal("1000", hp.ShownText);
        Assert.DoesNotContain(garage.AddValueInfos, Floating);

        car.MaxHP = 1250;
        garage.SetPlayerHpValue();
        Assert.Equal("+ 250", Point(1, true));
        Assert.True(Floating(hpUp[0]));
        game.Tick((int)(0.25f / ClientRig.Step));
        // After 0.25 seconds the number must lie strictly between the old and the new value; 0.3
        // seconds later the count has ended on 1250.
        Assert.InRange(long.Parse(hp.ShownText, CultureInfo.InvariantCulture), 1001, 1249);
        game.Tick((int)(0.3f / ClientRig.Step));
        Assert.Equal("1250", hp.ShownText);

        car.MaxHP = 1000;
        garage.SetPlayerHpValue();
        // A fall is written without a space after its sign, while a rise has one, as in "+ 250".
        Assert.Equal("-250", Point(1, false));

        // A second change while one counts floats no second marker.
        car.MaxHP = 1100;
        garage.SetPlayerHpValue();
        Assert.Single(garage.AddValueInfos, i => i.PropertyType == eCarGrowthType.Hp && !i.isAdd && Floating(i));
        // The one floating rise is the earlier "+ 250", which outlasts its count. The change from
        // 1000 to 1100 adds none, because the fall is still counting.
        Assert.Equal(1, garage.AddValueInfos.Count(i => i.PropertyType == eCarGrowthType.Hp && i.isAdd && Floating(i)));

        // Six rises while the markers float: five markers, the sixth shows none.
        for (int i = 0; i < 6; i++)
        {
            garage.OnAddPlayerProperty(eCarGrowthType.Hp, 10 + i);
        }

        Assert.All(hpUp, i => Assert.True(Floating(i)));
        // "+ 250" still holds the first marker, so the rises of 10 to 13 take the four free ones,
        // and those of 14 and 15 find none.
        Assert.Equal(new[] { "+ 250", "+ 10", "+ 11", "+ 12", "+ 13" }, Enumerable.Range(1, 5).Select(i => Point(i, true)));

        garage.HideWindow();
        game.Tick();
        Assert.DoesNotContain(garage.AddValueInfos, Floating);
        Assert.All(garage.AddValueInfos, i => Assert.Equal(0f, i.UiCom!.Alpha));
        // Hiding does not leave a half-counted number: the text jumps to the last value set, 1100.
        Assert.Equal("1100", hp.ShownText);
    }

    [Fact]
    public async Task GrowthItemListsNeedEveryEntryOwnedThatOften()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        OpenGarage(game, (CoreX, 3));
        Assert.Equal(0, ItemManager.I.GetItemCount(KeyY, true));
        // With three of item 213 and none of 214, "213,3" passes, and "213,3;214,1" fails on its
        // second entry. An empty list asks for nothing and passes. An entry that is not exactly an
        // id and a count makes the whole list fail.
        foreach (var (text, owned) in new[] { ("213,3", true), ("213,4", false), ("213,3;214,1", false), ("213,1;213,2", true), ("", true), ("x", false), ("213;3", false), ("213,3,1", false) })
        {
            Assert.True(owned == CharacterWin.CheckRoleGrowthNeedItems(text), text);
        }
    }
}
