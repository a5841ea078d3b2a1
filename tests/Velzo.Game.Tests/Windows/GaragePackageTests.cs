/*
 * Checks the UI package data that the garage window is built on, without opening the window
 * itself. Rules gathers the required child paths and controller pages into a validator; the first
 * test loads the packages, expects the validator to report nothing, then creates the component to
 * inspect transitions and custom data, which the rules do not cover. The second test feeds text
 * straight to the parser that reads the filter buttons' custom data. Names here must match the
 * package letter for letter, odd spellings included, so a rename has to be made on both sides.
 */
using System.Globalization;
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;

namespace Velzo.Game.Tests.Windows;

/// <summary>The garage's package part carries what the window drives: names, controllers, markers, filter data and chip slots.</summary>
public sealed class GaragePackageTests
{
    private const string Pkg = "02_BaseWin";
    private const string Win = "CharacterWin";

    /// <summary>
    /// Only collects requirements; nothing is compared until the caller runs Validate, which the
    /// test does after loading the packages. A slash steps down into a nested child.
    /// </summary>
    private static UiPackageValidator Rules()
    {
        var v = new UiPackageValidator();
        v.RequireChildren(Pkg, Win, "ItemBag", "BuffLIst", "SkillPick", "Btn_UpGrade", "Btn_Return", "lvCount", "hpValue/value", "wAtkValue/value", "sAtkValue/value",
            "SimpleUpgrade", "SwitchWeapon", "SwitchWeaponLock_Button", "PilotPageLock_Button", "ModifiedPageLock_Button",
            "ItemBag/WeaponList", "ItemBag/PickPosition_Weapon", "ItemBag/BtnCompound", "ItemBag/PlayerView",
            "BuffLIst/List1", "BuffLIst/List2", "BuffLIst/BuffButton/title",
            "Btn_UpGrade/UpGradeButton/GoldCount", "Btn_UpGrade/UpGradeButtonF/GoldCount",
            "SkillPick/Return", "SkillPick/Btn_UpGrade/Upgrade_Button/GoldCount", "SkillPick/Btn_UpGradeF/GoldCount", "SkillPick/Btn_Improve/GoldCount",
            "SkillPick/Btn_ImproveF/GoldCount", "SkillPick/Btn_Equip", "SkillPick/SkillTitle", "SkillPick/SkillDetail/RewardDetail",
            "SkillPick/NextLevelDetail/RewardDetail", "SkillPick/NeedItemLIst", "SkillPick/SkillList");
        v.RequireController(Pkg, Win, "MechPageWin", "Base", "Weapon");
        v.RequireController(Pkg, Win, "CharcterInforHide", "show", "hide");
        // In these calls the last step of the path is the controller and the page names follow.
        // SkillPick is therefore a controller of the window here, although a child of the same
        // name is required above.
        v.RequireController(Pkg, Win, "SkillPick", "Open", "false");
        v.RequireController(Pkg, Win, "ItemBag/PickPosition", "show", "hide");
        v.RequireController(Pkg, Win, "ItemBag/WeaponType", "0", "1", "2", "3", "4");
        v.RequireController(Pkg, Win, "ItemBag/MenuSelect1", "0", "1", "2");
        v.RequireController(Pkg, Win, "ItemBag/MeunSelect2", "0", "1", "2", "3", "4");
        // Page names differ in case between controllers, "true" here but "True" for
        // SkillPick/Equip, so copy each one as it stands.
        v.RequireController(Pkg, Win, "ItemBag/BtnCompound/CanCompound", "true", "false");
        v.RequireController(Pkg, Win, "SimpleUpgrade/note", "true", "false");
        v.RequireController(Pkg, Win, "SwitchWeapon/note", "true", "false");
        v.RequireController(Pkg, Win, "Btn_UpGrade/Item", "None", "One", "Two", "Three");
        v.RequireController(Pkg, Win, "Btn_UpGrade/Upgrade", "True", "False");
        v.RequireController(Pkg, Win, "Btn_UpGrade/UpGradeButtonF/Gold", "Yellow", "Red");
        v.RequireController(Pkg, Win, "SkillPick/Equip", "True", "False");
        v.RequireController(Pkg, Win, "SkillPick/UpgradFull", "NotFull", "Full");
        v.RequireController(Pkg, Win, "SkillPick/Type", "UpgradeTrue", "UpgradeFalse", "ImproveTrue", "ImproveFalse");
        foreach (var slot in new[] { "WeaponA", "WeaponB", "WeaponC", "WeaponD" })
        {
            v.RequireChildren(Pkg, Win, "ItemBag/" + slot + "/Icon/Icon");
            // This controller has a third page, Change, beside the true and false that the slot's
            // other controller has.
            v.RequireController(Pkg, Win, "ItemBag/" + slot + "/readyUpgrade", "true", "false", "Change");
            v.RequireController(Pkg, Win, "ItemBag/" + slot + "/empty", "true", "false");
        }

        for (int i = 1; i <= 3; i++)
        {
            v.RequireChildren(Pkg, Win, $"Btn_UpGrade/Item{i}/ItemTitle", $"Btn_UpGrade/Item{i}/Item");
            v.RequireController(Pkg, Win, $"Btn_UpGrade/Item{i}/ItemColor", "Blue", "Red");
        }

        for (int i = 1; i <= 6; i++)
        {
            // The cells are named from 1, while the chip slots they carry in their custom data
            // start at 0: Skill1 holds slot 0.
            v.RequireChildren(Pkg, Win, $"Skill{i}/SkillButton/icon", $"Skill{i}/SkillButton/SkillLevel", $"Skill{i}/LockButton/UnlockLevel");
            v.RequireController(Pkg, Win, $"Skill{i}/State", "open", "lock", "none");
            v.RequireController(Pkg, Win, $"Skill{i}/Upgrade", "True", "False");
        }

        // These are separate components of the same package, so their paths start at the component
        // itself and not at the window.
        v.RequireChildren(Pkg, "CharBagCell", "Icon/Icon");
        v.RequireController(Pkg, "CharBagCell", "empty", "true", "false");
        v.RequireController(Pkg, "CharBagCell", "Background", "Show", "Hide");
        v.RequireChildren(Pkg, "CharChipEntry", "icon", "Lv");
        v.RequireController(Pkg, "CharChipEntry", "Equip", "True", "False");
        v.RequireChildren(Pkg, "CharNeedItem", "ItemTitle", "Item");
        v.RequireController(Pkg, "CharNeedItem", "ItemColor", "Red", "Blue");
        // Spelled BackGround here but Background on CharBagCell; the two are different names.
        v.RequireController(Pkg, "CharNeedItem", "BackGround", "Empty");
        return v;
    }

    [Fact]
    public void ThePartHasEveryNameTheWindowDrivesItsMarkersFloatAndItsPackageDataParses()
    {
        using var h = new SceneFlowHarness();
        var package = UiPackages.AddPackage("ui/02_BaseWin");
        UiPackages.AddPackage("ui/01_Base");
        Assert.NotNull(package);
        // Validate applies the rules gathered above, while ValidatePackage inspects the loaded
        // package without them. Each returns its findings, so a failing assertion shows them.
        Assert.Empty(Rules().Validate());
        Assert.Empty(UiPackageValidator.ValidatePackage(package!));

        var win = (UiComponent)UiPackages.CreateObject(Pkg, Win)!;

        // Thirty markers, each with its float as the first transition and its title child.
        var markers = new List<string>();
        for (int i = 1; i <= 5; i++)
        {
            foreach (var prefix in new[] { "add1-", "add2-", "add3-", "Minus1-", "Minus2-", "Minus3-" })
            {
                var marker = Assert.IsAssignableFrom<UiComponent>(win.GetChild(prefix + i));
                Assert.NotNull(marker.GetTransitionAt(0));
                // The prefix also decides the names of the title children: add markers use
                // Add_Title and AddPoint_Title, the others Minus_Title and MinusPoint_Title.
                bool add = prefix.StartsWith("add", StringComparison.Ordinal);
                Assert.NotNull(marker.GetChild(add ? "Add_Title" : "Minus_Title"));
                Assert.NotNull(marker.GetChild(add ? "AddPoint_Title" : "MinusPoint_Title"));
                markers.Add(marker.Name);
            }
        }

        // Six prefixes times five numbers, from add1-1 to Minus3-5.
        Assert.Equal(30, markers.Distinct().Count());

        // The 18 filter and order buttons: "group,value" with group 0 (type 0–4), 1 (slot -1–3) or 2 (order 0–2).
        var bag = (UiComponent)win.GetChild("ItemBag")!;
        var seen = new HashSet<(int, int)>();
        foreach (var name in CharacterWin.BagSortButtons)
        {
            var button = Assert.IsAssignableFrom<UiButton>(bag.GetChild(name));
            Assert.True(CharacterWin.TryParseSort(button.CustomData, out var group, out var value), name + ": " + button.CustomData);
            // The parser accepts numbers of any size, so the ranges are enforced here: "1,-1"
            // passes, "1,4" would not.
            Assert.True(group switch { 0 => value is >= 0 and <= 4, 1 => value is >= -1 and <= 3, 2 => value is >= 0 and <= 2, _ => false }, name + ": " + button.CustomData);
            seen.Add((group, value));
        }

        Assert.Equal(18, CharacterWin.BagSortButtons.Length);
        // The ranges allow 5 + 5 + 3 = 13 different pairs, so reaching 13 proves that each allowed
        // pair has a button. The other five of the 18 buttons repeat a pair.
        Assert.Equal(13, seen.Count);

        // The six chip cells carry the chip slots 0 to 5.
        var slots = Enumerable.Range(1, 6).Select(i => int.Parse(win.GetChild("Skill" + i)!.CustomData!, CultureInfo.InvariantCulture)).ToArray();
        // Read in cell order, so the slots must also ascend from Skill1 to Skill6. A cell without
        // custom data makes int.Parse throw.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, slots);
    }

    [Theory]
    [InlineData("0,3", true, 0, 3)]
    [InlineData("1,-1", true, 1, -1)]
    [InlineData("2,1", true, 2, 1)]
    [InlineData("5,1", true, 5, 1)]
    [InlineData("x", false, 0, 0)]
    [InlineData("1", false, 0, 0)]
    [InlineData("1,2,3", false, 0, 0)]
    [InlineData("1,a", false, 0, 0)]
    [InlineData(null, false, 0, 0)]
    public void FilterDataIsExactlyTwoIntegers(string? text, bool parses, int group, int value)
    {
        Assert.Equal(parses, CharacterWin.TryParseSort(text, out var g, out var v));
        // The outputs are compared only after a successful parse; the zeros in the failing rows
        // are fillers and promise nothing. The row "5,1" shows that an unknown group still parses.
        if (parses)
        {
            Assert.Equal((group, value), (g, v));
        }
    }
}
