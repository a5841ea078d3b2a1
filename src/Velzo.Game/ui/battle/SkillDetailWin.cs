/*
 * Shows one skill the player holds and lets two arrows step through its levels. SetSkillInfo fills
 * in the name and card, stores the skill and opens at the level held. The arrow handlers then pass
 * through OnSelectSkillLevel, which redraws the text, level number and star selector from the
 * stored skill, so a skill must be set before stepping has an effect.
 */
using Velzo.Data;
using Velzo.Skills;
using static QuarnelUI.BattleWinParts;

namespace QuarnelUI;

/// <summary>One held battle skill: its card and stars, and the text of any of its levels, stepped with two arrows.</summary>
public sealed class SkillDetailWin : UiBase
{
    public MainPlayerSkill? CurrentSkill;
    public int CurrentSelectLevel;

    public override string WinName => "SkillDetailWin";

    public override string PanelName => BattlePackage;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Left", OnLeft);
        Bind("Right", OnRight);
        Bind("return", HideWindow);
    }

    public void SetSkillInfo(MainPlayerSkill? skill)
    {
        // A null skill, or one with no config row, leaves the window showing whatever it showed
        // before.
        if (skill?.cfg is not { } row)
        {
            return;
        }

        SetText(GetObjectByName("SkillName"), LocalizationManager.I.GetValue(row.SkillName ?? string.Empty));
        SetSkillCard(GetObjectByName("SkillCard"), skill);
        // Stored before the level is selected, because OnSelectSkillLevel reads the row from this
        // field.
        CurrentSkill = skill;
        OnSelectSkillLevel(skill.level);
    }

    /// <summary>Shows one level's text; the stars keep the level held.</summary>
    public void OnSelectSkillLevel(int level)
    {
        if (CurrentSkill?.cfg is not { } row)
        {
            return;
        }

        CurrentSelectLevel = level;
        var keys = (row.LevelDetails ?? string.Empty).Split(',');
        // Levels count from 1 and keys from 0: with "a,b,c", level 2 picks "b", while level 4
        // gives blank text instead of an index error.
        var key = level >= 1 && level <= keys.Length ? keys[level - 1] : string.Empty;
        SetText(GetObjectByName("SkillDetail"), key.Length == 0 ? string.Empty : LocalizationManager.I.GetValue(key));
        SetVars(GetObjectByName("SkillLevel"), ("Lv", level.ToString(CultureInfo.InvariantCulture)));
        Index(Child(GetObjectByName("SkillCard"), "Stars"), "Select", level);
    }

    public void OnLeft()
    {
        if (CurrentSelectLevel - 1 >= 1)
        {
            OnSelectSkillLevel(CurrentSelectLevel - 1);
        }
    }

    public void OnRight()
    {
        // The limit is the row's MaxLevel, not the number of text keys.
        if (CurrentSkill?.cfg is { } row && CurrentSelectLevel + 1 <= row.MaxLevel)
        {
            OnSelectSkillLevel(CurrentSelectLevel + 1);
        }
    }
}
