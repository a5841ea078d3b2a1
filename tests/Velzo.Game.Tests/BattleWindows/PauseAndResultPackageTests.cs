/*
 * Checks the battle UI package against a list of the names that window code looks up, so that a
 * renamed or missing element fails here and not in play. Rules fills a validator with required
 * children and controller pages, one window or item after another, and touches no package itself.
 * The test first starts a test battle, then looks the package up by name, runs the rules, and
 * finally validates the package as a whole. When code starts using another child or page, its name
 * belongs in Rules.
 */
using Velzo.Engine.UI;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>The battle package carries every child, controller and page the pause, skill, result and rebirth windows drive.</summary>
public sealed class PauseAndResultPackageTests
{
    private const string Pkg = "04_Battle";

    /// <summary>
    /// Shared by both pause windows; what just the stronghold one has is required separately in
    /// Rules.
    /// </summary>
    private static readonly string[] PauseChildren = ["AccessoriesList", "BtnContinue", "BtnHome", "BtnSound", "BtnVibration", "TimeCount"];

    /// <summary>
    /// Names are paths from the window's root, with a slash stepping into a nested component. For a
    /// controller, the last part is its name and the arguments after the path are the pages it must
    /// have.
    /// </summary>
    private static UiPackageValidator Rules()
    {
        var v = new UiPackageValidator();
        foreach (var win in new[] { "PauseWin", "StrongholdLevelPauseWin" })
        {
            v.RequireChildren(Pkg, win, PauseChildren);
        }

        v.RequireChildren(Pkg, "StrongholdLevelPauseWin", "Star1/title", "Star2/title", "Star3/title", "StarDetail", "Return_SkillDetail", "LevelCount");
        foreach (var star in new[] { "Star1", "Star2", "Star3" })
        {
            // For Star1 this requires the controller Station inside the child Star1, with three
            // pages.
            v.RequireController(Pkg, "StrongholdLevelPauseWin", star + "/Station", "nothing", "counting", "overtime");
            v.RequireController(Pkg, "StrongholdLevelPauseWin", star + "/Select", "true", "false");
        }

        // The skill card of the pause list and of the detail window, with five stars.
        v.RequireChildren(Pkg, "SkillCardItem", "icon", "Stars");
        v.RequireController(Pkg, "SkillCardItem", "Card", "Empty", "Show");
        v.RequireController(Pkg, "SkillCardItem", "Color", "Yellow", "Normal");
        foreach (var ctrl in new[] { "StarGet", "StarShow", "Select" })
        {
            // Six pages for five stars, because zero stars is a state of its own.
            v.RequireController(Pkg, "SkillCardItem", "Stars/" + ctrl, "0", "1", "2", "3", "4", "5");
        }

        // Both sets of stars, Star1 to Star5 and StarOn1 to StarOn5, need the same two pages.
        for (int n = 1; n <= 5; n++)
        {
            v.RequireController(Pkg, "SkillCardItem", "Stars/Star" + n + "/StarType", "Highlight", "Normal");
            v.RequireController(Pkg, "SkillCardItem", "Stars/StarOn" + n + "/StarType", "Highlight", "Normal");
        }

        v.RequireChildren(Pkg, "SkillDetailWin", "Left", "Right", "return", "SkillName", "SkillDetail", "SkillLevel", "SkillCard/icon", "SkillCard/Stars");
        v.RequireController(Pkg, "SkillDetailWin", "SkillCard/Color", "Yellow", "Normal");

        // The titles for winning and failing sit in separate branches, so level and time are
        // required in both.
        v.RequireChildren(Pkg, "SmallLevelFinalScoreWin", "RewardList", "ExitBtnold", "AdRewardBtn", "StrongBtn", "LvTitle", "PlayerExpBar",
            "AnimationW/TitleWin/Level", "AnimationW/TitleWin/Time", "AnimationW/TitleWin/TimeF",
            "AnimationF/TitleFail/Level", "AnimationF/TitleFail/Time", "AnimationF/TitleFail/TimeF");
        v.RequireController(Pkg, "SmallLevelFinalScoreWin", "Page", "Empty", "Reward");
        v.RequireController(Pkg, "SmallLevelFinalScoreWin", "Result", "Waiting", "Win", "Fail");
        v.RequireController(Pkg, "SmallLevelFinalScoreWin", "Level", "Max", "Normal");
        // The children are called misson1 to misson3; the spelling is part of the name looked up
        // and must match the package.
        for (int i = 1; i <= 3; i++)
        {
            v.RequireChildren(Pkg, "SmallLevelFinalScoreWin", "misson" + i + "/StarTitle", "misson" + i + "/Reward/Icon");
            v.RequireController(Pkg, "SmallLevelFinalScoreWin", "misson" + i + "/Type", "Get", "Unactive", "Active");
        }

        v.RequireChildren(Pkg, "RewardCell", "RewardBtn/Icon");
        v.RequireController(Pkg, "RewardCell", "Type", "Nothing", "Star");
        v.RequireController(Pkg, "RewardCell", "RewardBtn/Background", "Show", "Hide");

        v.RequireChildren(Pkg, "SmallLevelFinalScoreHelpWin", "RewardList", "ExitBtn", "LvTitle", "PlayerExpBar", "AnimationW/TitleWin/Level", "AnimationW/TitleFail/Time");
        v.RequireController(Pkg, "SmallLevelFinalScoreHelpWin", "Result", "Waiting", "Win", "Fail");
        v.RequireChildren(Pkg, "TreeChallengeScoreWin", "ReturnButton", "Again");
        v.RequireController(Pkg, "TreeChallengeScoreWin", "AdLoot", "Win", "Fail");

        v.RequireChildren(Pkg, "RebirthWin", "Return", "Giveup", "FreeRebirth", "ADRebirth", "GemRebirth", "AdCount", "TimeCount");
        // One page per way of paying for the rebirth, beside the three buttons required above.
        v.RequireController(Pkg, "RebirthWin", "RebirthBtn", "Free", "AD", "Gem");
        return v;
    }

    [Fact]
    public void EveryWindowHasWhatItsCodeDrivesAndThePackageResolves()
    {
        // Started first and kept for the whole test, so the lookup and both validations work on a
        // running battle's UI.
        using var run = BattleWindowRun.TestBattle();
        var package = UiPackages.GetByName(Pkg);
        Assert.NotNull(package);
        // An empty result means no rule was broken; otherwise the assertion's message shows the
        // problems found.
        Assert.Empty(Rules().Validate());
        Assert.Empty(UiPackageValidator.ValidatePackage(package!));
    }
}
