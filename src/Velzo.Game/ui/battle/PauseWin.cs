/*
 * Fills and runs the pause window and its stronghold variant. OnInit binds the buttons and lays
 * out empty skill cards; each showing then reads the switches, puts the held skills on the cards
 * and takes hold of the clock, sound and HUD, which OnHide gives back. InitWeapons only fills
 * cards that InitEmptySkills has made, so that order matters. StrongholdLevelPauseWin adds its
 * stars and level name before the base showing runs, and takes its scene once, in OnInit.
 */
using Table;
using Velzo.Data;
using Velzo.Engine.Settings;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;
using static QuarnelUI.BattleWinParts;

namespace QuarnelUI;

/// <summary>
/// The battle's pause window: stops the clock, mutes the sound and hides the HUD while it shows; lists
/// the held attack skills, the time played, continue, leave (after box 10004) and the sound and
/// vibration switches.
/// </summary>
public class PauseWin : UiBase
{
    public const uint ExitBoxID = 10004;

    public float SceneTimeScale;
    public UiList? AccList;
    /// <summary>
    /// Text variables for ShowGameTime, reused between calls and cleared at the start of each.
    /// </summary>
    public readonly Dictionary<string, string> var = new(StringComparer.Ordinal);

    private MainPlayerLogic? _MainPlayer;
    /// <summary>
    /// Limits the "too few cards" error to one log per window, as InitWeapons runs at each showing.
    /// </summary>
    private bool _tooManyLogged;

    public override string WinName => "PauseWin";

    public override string PanelName => BattlePackage;

    public MainPlayerLogic? MainPlayer
    {
        get
        {
            // The cached player can be destroyed while this window lives on, so it is fetched
            // again once it is no longer alive. The result may still be null, and callers check
            // for that.
            if (_MainPlayer == null || !Component.IsAlive(_MainPlayer))
            {
                _MainPlayer = SceneMgr.I.MainPlayer;
            }

            return _MainPlayer;
        }
    }

    protected override void OnInit()
    {
        base.OnInit();
        AccList = GetObjectByName("AccessoriesList") as UiList;
        AccList?.OnClickItem.Add(OnAccessorisItemClicked);
        Bind("BtnContinue", OnBtnClose);
        Bind("BtnHome", OnClickExitBattleBtn);
        (GetObjectByName("BtnSound") as UiButton)?.OnChanged.Add(OnClickMuteSound);
        (GetObjectByName("BtnVibration") as UiButton)?.OnChanged.Add(OnClickVibration);
        // Needs AccList from above. The number of cards is settled here, not at each showing.
        InitEmptySkills();
    }

    protected override void OnShown()
    {
        AnalyticsServices.I.Tap_Pause();
        if (GetObjectByName("BtnSound") is UiButton sound)
        {
            // Selected means muted. It is read before MuteAllSound below, so the switch shows the
            // state from before the pause silenced everything.
            sound.Selected = AudioManager.I.MusicMute;
        }

        if (GetObjectByName("BtnVibration") is UiButton vibration)
        {
            // Selected means vibration is off, hence the negation here and in OnClickVibration.
            vibration.Selected = !Vibration.Enabled;
        }

        InitWeapons();
        SetHudActive(false);
        // The window itself is the key of this hold on the clock; OnHide must pass the same one to
        // release it. The result windows use a key of their own.
        SceneMgr.I.PaushGameTime(true, this);
        ShowGameTime();
        ShowExitBtn();
        AudioManager.I.MuteAllSound(true);
        base.OnShown();
    }

    protected override void OnHide()
    {
        SetHudActive(true);
        SceneMgr.I.PaushGameTime(false, this);
        AudioManager.I.MuteAllSound(false);
        base.OnHide();
    }

    /// <summary>One empty card per attack skill the battle's pool allows.</summary>
    public void InitEmptySkills()
    {
        if (AccList == null)
        {
            return;
        }

        AccList.RemoveChildrenToPool();
        // Without a player or a pool this is 0 and the list stays empty.
        int count = MainPlayer?.PlayerBattleItemPool?.MaxAttackSkillCount ?? 0;
        for (int i = 0; i < count; i++)
        {
            var item = AccList.AddItemFromPool();
            if (item == null)
            {
                continue;
            }

            // A pooled card may come back with the skill of its last use; null makes
            // OnAccessorisItemClicked ignore an empty card.
            item.UserData = null;
            Page(item, "Card", "Empty");
        }
    }

    /// <summary>The held attack skills, reserve skills left out, one per card in the loadout's order.</summary>
    public void InitWeapons()
    {
        var player = MainPlayer;
        if (AccList == null || player == null)
        {
            return;
        }

        // Advances only for skills that get a card, so skipped ones leave no gap: an attack skill,
        // a reserve skill and another attack skill fill cards 0 and 1.
        int k = 0;
        foreach (var skill in player.PlayerAttackSkills.Values)
        {
            var row = skill.cfg;
            if (row == null || row.IsReserveSkill)
            {
                continue;
            }

            if (k >= AccList.NumItems)
            {
                if (!_tooManyLogged)
                {
                    _tooManyLogged = true;
                    BLog.LogError("暂停界面技能格子不足 count:" + AccList.NumItems.ToString(CultureInfo.InvariantCulture));
                }

                // The cards are used up, so the remaining skills could not be shown either.
                break;
            }

            var item = AccList.GetChildAt(k++);
            // The click handler reads the skill back from here to open its details.
            item.UserData = skill;
            SetSkillCard(item, skill);
            Page(item, "Card", "Show");
        }
    }

    public void ShowGameTime()
    {
        var.Clear();
        // Fractions are cut, not rounded: 83.9 shows as 83. With no scene or level property the
        // time is 0.
        var seconds = (int)(SceneMgr.I.CurrentScene?.subLevelProperty?.gameTimeSec ?? 0f);
        var["value"] = seconds.ToString(CultureInfo.InvariantCulture);
        SetText(GetObjectByName("TimeCount"), LocalizationManager.I.GetValue("StarInfoTime", var));
    }

    /// <summary>No leave button in the novice-guide level.</summary>
    public void ShowExitBtn()
    {
        if (GetObjectByName("BtnHome") is { } home)
        {
            home.Visible = !SceneMgr.I.IsNewGuide();
        }
    }

    public void OnAccessorisItemClicked(UiEventContext context)
    {
        // The clicked card comes from the event's data, or from its initiator when the data is no
        // UI object.
        var item = context.Data as UiObject ?? context.Initiator;
        if (item?.UserData is not MainPlayerSkill skill)
        {
            return;
        }

        // Shown in the battle panel, so it goes with the panel's other windows.
        var shown = PanelManager.Instance.GetPanel("BattlePanel") is { } panel ? panel.ShowWindow("SkillDetailWin") : UiManager.Instance.ShowWind("SkillDetailWin");
        (shown as SkillDetailWin)?.SetSkillInfo(skill);
    }

    /// <summary>
    /// Nothing is left yet: the battle ends only when the message box calls OnExitBattle.
    /// </summary>
    public void OnClickExitBattleBtn() => UiManager.Instance.ShowMessageBox(ExitBoxID, OnExitBattle, null);

    /// <summary>Leaving: the window hides (the clock runs again for a moment), then the level ends as not passed.</summary>
    public void OnExitBattle()
    {
        // Closing must come first: OnHide releases the clock and sound but also shows the HUD
        // again, which is why the HUD is hidden once more before the final window opens.
        OnBtnClose();
        var mgr = SceneMgr.I;
        mgr.HandFinal = true;
        SetHudActive(false);
        mgr.ShowFinalWin(false);
    }

    public void OnClickMuteSound()
    {
        // One switch drives both music and effects; a missing button counts as not muted.
        bool mute = (GetObjectByName("BtnSound") as UiButton)?.Selected == true;
        AudioManager.I.MusicMute = mute;
        AudioManager.I.SoundMute = mute;
    }

    public void OnClickVibration()
    {
        bool off = (GetObjectByName("BtnVibration") as UiButton)?.Selected == true;
        Vibration.Enabled = !off;
        // Stored as well as applied, as 1 for on and 0 for off, the reverse of the button's
        // selected state.
        StoredSettings.SetInt(SettingKeys.EnableVibration, off ? 0 : 1);
    }

    private static void SetHudActive(bool active)
    {
        // Does nothing when there is no battle UI or it has already been destroyed.
        if (SceneMgr.I.GetBattleUI() is { } hud && Component.IsAlive(hud))
        {
            hud.GameObject.SetActive(active);
        }
    }
}

/// <summary>The stronghold pause window: the pause window with the level's three star goals and its chapter and room.</summary>
public sealed class StrongholdLevelPauseWin : PauseWin
{
    /// <summary>
    /// The position in this array is the star's index in scene.StarInfo, and the click handlers
    /// pass the same index.
    /// </summary>
    private readonly string[] _starNames = ["Star1", "Star2", "Star3"];

    public SceneBattle? scene;

    public override string WinName => "StrongholdLevelPauseWin";

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Star1", OnStar1Click);
        Bind("Star2", OnStar2Click);
        Bind("Star3", OnStar3Click);
        Bind("Return_SkillDetail", OnUnSelectStar);
        // Null when the current scene is no SceneBattle; InitStars then leaves the stars alone and
        // SelectStar shows an empty detail.
        scene = SceneMgr.I.CurrentScene as SceneBattle;
    }

    protected override void OnShown()
    {
        InitStars();
        InitLevelName();
        base.OnShown();
    }

    public void InitStars()
    {
        if (scene == null)
        {
            return;
        }

        // Stops at the shorter of the two, so fewer than three goals leave the last stars
        // untouched and more than three are not shown.
        for (int i = 0; i < scene.StarInfo.Count && i < _starNames.Length; i++)
        {
            var star = GetObjectByName(_starNames[i]);
            SetText(Child(star, "title"), scene.GetStarSimpleInfo(i));
            // A star already won shows "nothing"; otherwise "counting" while its goal still checks
            // out at this moment, and "overtime" when it does not.
            Page(star, "Station", scene.StarInfo[i].IsGetStar ? "nothing" : scene.CheckGetStar(i) ? "counting" : "overtime");
        }
    }

    public void InitLevelName()
    {
        var mgr = SceneMgr.I;
        var text = GetObjectByName("LevelCount");
        // Indices count from 0 and are shown from 01, so scene index 0 gives chapter "01".
        var vars = new List<(string, string)> { ("Chapter", GetLevelIndexString(mgr.CurSceneIndex)) };
        switch (mgr.CurrentScene?.m_CurrentType)
        {
            case eSceneType.eSceneType_BonusChallenge:
                vars.Add(("Level", GetLevelIndexString(mgr.CurPointIndex)));
                break;
            case eSceneType.eSceneType_Clean:
                // The room being played is the one after those recorded: 2 recorded rooms give
                // "03".
                vars.Add(("Level", GetLevelIndexString(RecordedRooms(mgr))));
                break;
        }

        SetVars(text, [.. vars]);
    }

    public static string GetLevelIndexString(int index) => LevelIndexText(index);

    public void OnStar1Click() => SelectStar(0);

    public void OnStar2Click() => SelectStar(1);

    public void OnStar3Click() => SelectStar(2);

    public void OnUnSelectStar()
    {
        foreach (var name in _starNames)
        {
            Page(GetObjectByName(name), "Select", "false");
        }
    }

    private void SelectStar(int index)
    {
        SetText(GetObjectByName("StarDetail"), scene?.GetStarInfoString(index) ?? string.Empty);
        // Goes through all three stars, so selecting one also clears the one selected before.
        for (int i = 0; i < _starNames.Length; i++)
        {
            Page(GetObjectByName(_starNames[i]), "Select", i == index ? "true" : "false");
        }
    }

    /// <summary>Fight rooms already recorded for the current stronghold.</summary>
    private static int RecordedRooms(SceneMgr mgr)
    {
        // No progress, or no entry for the planet or scene, counts as 0 rooms, which InitLevelName
        // shows as "01".
        var progress = Velzo.Server.ServerDataManager.I.LevelData.CurrentLevelProgress;
        return progress != null && progress.TryGetValue(mgr.CurPlanetIndex, out var planet) && planet.TryGetValue(mgr.CurSceneIndex, out var sub)
            ? sub.ChallengeLevelDatas.Count
            : 0;
    }
}
