using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Skills;

namespace QuarnelUI;

/// <summary>Small steps the battle windows share: controller pages, texts with variables, the skill card face.</summary>
public static class BattleWinParts
{
    public const string BattlePackage = "04_Battle";
    public const string IconPackage = "01_Base";

    /// <summary>The controller of that name on a component; none when either is missing.</summary>
    public static UiController? Ctrl(UiObject? owner, string name) => (owner as UiComponent)?.GetController(name);

    public static void Page(UiObject? owner, string controller, string page)
    {
        if (Ctrl(owner, controller) is { } c && c.HasPage(page))
        {
            c.SetSelectedPage(page);
        }
    }

    public static void Page(UiController? c, string page)
    {
        if (c != null && c.HasPage(page))
        {
            c.SetSelectedPage(page);
        }
    }

    /// <summary>Selects a page by index; an index the controller lacks leaves it as it is.</summary>
    public static void Index(UiObject? owner, string controller, int index)
    {
        if (Ctrl(owner, controller) is { } c && index >= 0 && index < c.PageCount)
        {
            c.SetSelectedIndex(index);
        }
    }

    public static UiObject? Child(UiObject? owner, string name) => (owner as UiComponent)?.GetChild(name);

    public static void SetText(UiObject? o, string text)
    {
        if (o != null)
        {
            o.Text = text;
        }
    }

    /// <summary>Sets template variables on a text and shows its template again.</summary>
    public static void SetVars(UiObject? o, params (string Name, string Value)[] vars)
    {
        if (o is not UiText t)
        {
            return;
        }

        t.TemplateVars = true;
        foreach (var (name, value) in vars)
        {
            t.SetVar(name, value);
        }

        t.FlushVars();
    }

    /// <summary>Index text of a level or room: index + 1 with a leading zero below 10 (−1 gives "00").</summary>
    public static string LevelIndexText(int index) => (index + 1).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The card face of a held skill: icon, colour and stars (the level reached and the maximum).</summary>
    public static void SetSkillCard(UiObject? card, MainPlayerSkill skill)
    {
        var row = skill.cfg;
        if (card == null || row == null)
        {
            return;
        }

        var icon = skill.IsMax && !string.IsNullOrEmpty(row.MaxLevelSkillIcon) ? row.MaxLevelSkillIcon : row.SkillIcon;
        if (Child(card, "icon") is { } loader)
        {
            loader.Icon = string.IsNullOrEmpty(icon) ? null : UiPackages.GetItemUrl(IconPackage, icon);
        }

        Page(card, "Color", skill.IsMax ? "Yellow" : "Normal");
        SetStars(Child(card, "Stars"), skill.level, row.MaxLevel);
    }

    /// <summary>A star strip: the level reached, the stars shown, the last one highlighted.</summary>
    public static void SetStars(UiObject? stars, int level, int maxLevel)
    {
        if (stars == null)
        {
            return;
        }

        Index(stars, "StarGet", level);
        Index(stars, "StarShow", maxLevel);
        for (int n = 1; n <= maxLevel; n++)
        {
            var type = n == maxLevel ? "Highlight" : "Normal";
            Page(Child(stars, "Star" + n.ToString(CultureInfo.InvariantCulture)), "StarType", type);
            Page(Child(stars, "StarOn" + n.ToString(CultureInfo.InvariantCulture)), "StarType", type);
        }
    }

    public static string Text(string key) => LocalizationManager.I.GetValue(key);
}
