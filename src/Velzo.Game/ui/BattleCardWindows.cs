using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The battle windows that pause the game while they show; checked by window name.</summary>
public static class BattleModalWindows
{
    /// <summary>The card windows' one hold of game time.</summary>
    private static readonly object PauseKey = new();

    public static readonly string[] Names =
    [
        "SlotMachineWin",
        "WeaponAccHealthPickWin",
        "RebirthWin",
        "SmallLevelFinalScoreWin",
        "SmallLevelFinalScoreHelpWin",
        "TreeChallengeScoreWin",
        "StrongholdLevelPauseWin",
    ];

    /// <summary>True when one of them other than <paramref name="except"/> shows.</summary>
    public static bool IsAnyOpen(string? except = null)
    {
        var ui = UiManager.Instance;
        foreach (var name in Names)
        {
            if (name != except && ui.IsOpenWindow(name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A card window comes up: the HUD goes and the game time stops.</summary>
    public static void PauseBattle()
    {
        SetHudActive(false);
        SceneMgr.I.PaushGameTime(true, PauseKey);
    }

    /// <summary>A card window went: HUD and time come back, unless another of these windows still shows.</summary>
    public static void ResumeBattle(string self)
    {
        if (IsAnyOpen(self))
        {
            return;
        }

        SetHudActive(true);
        SceneMgr.I.PaushGameTime(false, PauseKey);
    }

    /// <summary>
    /// Any window went. Another one shown and closed over a card window (the pause on leaving the
    /// app) resumes the battle as it goes; while a card window still shows, the battle stays held.
    /// </summary>
    public static void OnWindowHidden(string name)
    {
        if (name is "SlotMachineWin" or "WeaponAccHealthPickWin" || !SceneMgr.HasInstance)
        {
            return;
        }

        var ui = UiManager.Instance;
        if (ui.IsOpenWindow("SlotMachineWin") || ui.IsOpenWindow("WeaponAccHealthPickWin"))
        {
            PauseBattle();
        }
    }

    private static void SetHudActive(bool active)
    {
        if (SceneMgr.HasInstance && SceneMgr.I.GetBattleUI() is { } hud && Velzo.Engine.Core.Component.IsAlive(hud))
        {
            hud.GameObject.SetActive(active);
        }
    }
}

/// <summary>Filling a battle-skill card: icon, name, level, level text, colour and stars.</summary>
public static class SkillCardView
{
    public const string IconPackage = "01_Base";

    /// <summary>The max-level icon for a card that reaches the last level, else the plain one.</summary>
    public static string IconUrl(TableMainPlayerSkill? row, bool max)
    {
        if (row == null)
        {
            return string.Empty;
        }

        var icon = max && !string.IsNullOrEmpty(row.MaxLevelSkillIcon) ? row.MaxLevelSkillIcon : row.SkillIcon;
        return string.IsNullOrEmpty(icon) ? string.Empty : UiPackages.GetItemUrl(IconPackage, icon);
    }

    /// <summary>The localised text of the level's key in the row's list (1-based); empty when there is none.</summary>
    public static string LevelDetail(TableMainPlayerSkill? row, int level)
    {
        if (row == null || string.IsNullOrEmpty(row.LevelDetails) || level < 1)
        {
            return string.Empty;
        }

        var keys = row.LevelDetails.Split(',');
        return level <= keys.Length && keys[level - 1].Length > 0 ? LocalizationManager.I.GetValue(keys[level - 1]) : string.Empty;
    }

    public static string SkillName(TableMainPlayerSkill? row) =>
        row == null || string.IsNullOrEmpty(row.SkillName) ? string.Empty : LocalizationManager.I.GetValue(row.SkillName);

    /// <summary>Fills the card's loader, name, level, level text, colour and stars for an offered card.</summary>
    public static void Fill(UiComponent? card, string iconLoader, Velzo.Skills.BattleRewardItem item)
    {
        if (card == null)
        {
            return;
        }

        var row = item.cfg;
        int max = row?.MaxLevel ?? 0;
        bool atMax = row != null && item.currentLevel == max;
        if (card.GetChild(iconLoader) is UiLoader icon)
        {
            icon.Url = IconUrl(row, atMax);
        }

        SetText(card, "SkillName", SkillName(row));
        SetVar(card.GetChild("Level"), "Lv", item.currentLevel);
        SetText(card, "Detail", LevelDetail(row, item.currentLevel));
        SetPage(card, "Color", atMax ? "Yellow" : "Normal");
        SetStars(card.GetChild("Stars") as UiComponent, max, item.currentLevel);
    }

    /// <summary>"StarShow" at the maximum, "StarGet" through 0 to the level, the last star highlighted.</summary>
    public static void SetStars(UiComponent? stars, int maxLevel, int level)
    {
        BattleWinParts.Index(stars, "StarGet", 0);
        BattleWinParts.SetStars(stars, level, maxLevel);
    }

    public static void SetPage(UiComponent? owner, string controller, string page)
    {
        if (owner?.GetController(controller) is { } c && c.HasPage(page))
        {
            c.SetSelectedPage(page);
        }
    }

    public static void SetText(UiComponent? owner, string child, string text)
    {
        if (owner?.GetChild(child) is UiText t)
        {
            t.Text = text;
        }
    }

    public static void SetVar(UiObject? text, string name, int value) => SetVar(text, name, value.ToString(CultureInfo.InvariantCulture));

    public static void SetVar(UiObject? text, string name, string value)
    {
        if (text is UiText t)
        {
            t.SetVar(name, value);
            t.FlushVars();
        }
    }

    /// <summary>The stored level-text choice shared by the card windows (shown unless stored as 0).</summary>
    public static bool ReadShowDetail() => Velzo.Engine.Settings.StoredSettings.GetInt(ShowDetailKey, 1) > 0;

    public static void StoreShowDetail(bool show) => Velzo.Engine.Settings.StoredSettings.SetInt(ShowDetailKey, show ? 1 : 0);

    public const string ShowDetailKey = "ShowSkillDetail";
}
