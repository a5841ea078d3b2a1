/*
 * Wires up a player window with a settings page and a level reward page, and keeps the reward list
 * in step with the server. OnInit finds the widgets by name and attaches the handlers, and OnShown
 * refreshes the profile figures. Entering the reward page runs OnPageChanged, which asks the
 * server for the claimed levels and then sizes, redraws and scrolls the list. RenderListItem draws
 * from three shared pieces of state: the level table, the claimed levels and the one level now
 * claimable, so these must be up to date before a redraw. A successful claim updates the same
 * state and goes through the same refresh.
 */
using Table;
using TarnwickNetServices;
using Velzo.Data;
using Velzo.Engine.Platform;
using Velzo.Engine.Settings;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>
/// The player page: a settings page (level, experience, device id, the vibration, sound, quality and
/// language switches) and a reward page listing every player level, highest on top, whose rewards
/// are claimed level by level from the game server. A quality or language change goes back to the
/// login.
/// </summary>
public sealed class PlayerWin : UiBase
{
    public const string SettingPage = "Setting";
    public const string RewardPage = "Reward";
    /// <summary>
    /// The position in this array is the quality level, so the order must agree with the mapping in
    /// OnChangeVideoQuality: low is 0, medium 1, high 2.
    /// </summary>
    private static readonly string[] QualityPages = ["low", "medium", "high"];

    /// <summary>
    /// The widget fields stay null until OnInit runs, and afterwards too when the layout has no
    /// child of that name and type, hence the null checks wherever they are used.
    /// </summary>
    public UiComponent? SettingPanel;
    public UiComponent? PlayerPanel;
    public UiComponent? RewardDetail;
    public UiList? PlayerRewardList;
    public UiComboBox? LanguageComboBox;
    /// <summary>
    /// Table rows in ascending level order. The index arithmetic in this class counts on level n
    /// sitting at index n - 1.
    /// </summary>
    public List<TablePlayerLevel>? PlayerLevelInfos;
    /// <summary>
    /// Levels whose reward has already been claimed, refilled from the server on each entry to the
    /// reward page and extended after each successful claim.
    /// </summary>
    public readonly List<int> GetRewardLevels = new();
    /// <summary>
    /// The single level drawn as "Ready", or -1 when nothing is left to claim.
    /// SetCurrentGetRewardLevel derives it from the claimed levels and the player's level.
    /// </summary>
    public int CurrentGetRewardLevel = -1;

    /// <summary>
    /// List items that already carry click handlers. The virtual list hands the same item to the
    /// renderer many times, and without this set each redraw would add another handler, so one
    /// click would send several claims.
    /// </summary>
    private readonly HashSet<UiObject> _boundItems = new();

    public override string WinName => "PlayerWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>The page last asked for ("Reward" or "Setting").</summary>
    public string Page => UiCtrls.GetValueOrDefault("Page")?.SelectedPage ?? string.Empty;

    private int RowCount => PlayerLevelInfos?.Count ?? 0;

    private static ServerMainPlayerData Profile => ServerDataManager.I.MainPlayerData;

    protected override void OnInit()
    {
        base.OnInit();
        SettingPanel = GetObjectByName("SettingDetail") as UiComponent;
        PlayerPanel = SettingPanel?.GetChild("PlayerPage") as UiComponent;
        RewardDetail = GetObjectByName("AwarwardDetail") as UiComponent;
        PlayerRewardList = GetObjectByName("RewardList") as UiList;
        LanguageComboBox = SettingPanel?.GetChild("SelectLanguage") as UiComboBox;
        Bind("Return", HideWindow);
        Bind("BtnReward_Lock", OnNotOpenLockBtnTips);
        Bind("TabSetting", () => SelectPage(SettingPage));
        Bind("TabReward", () => SelectPage(RewardPage));
        // Fires for tab clicks, which go through SelectPage. ShowPage changes the page silently
        // and calls OnPageChanged itself.
        UiCtrls.GetValueOrDefault("Page")?.OnChanged.Add(_ => OnPageChanged());
        PlayerPanel?.GetChild("PlayIcon")?.OnClick.Add(OnClickShowDeviceID);
        RewardDetail?.GetChild("btn_close")?.OnClick.Add(HideRewardDetail);
        if (PlayerRewardList != null)
        {
            // A virtual list reuses a small number of items for all rows, so RenderListItem must
            // reset whatever an earlier row left behind. The renderer has to be in place before
            // NumItems is set.
            PlayerRewardList.SetVirtual();
            PlayerRewardList.ItemRenderer = RenderListItem;
        }

        if (SettingPanel?.GetChild("buttonVibration") is UiButton vibration)
        {
            // The button is inverted: selected means vibration is off. OnChangeVibrationBtn reads
            // it the same way.
            vibration.Selected = !Vibration.Enabled;
            vibration.OnChanged.Add(OnChangeVibrationBtn);
        }

        if (SettingPanel?.GetChild("buttonMusic") is UiButton music)
        {
            music.Selected = AudioManager.I.MusicMute;
            music.OnChanged.Add(OnChangeSoundBtn);
        }

        if (SettingPanel?.GetController("video") is { } video)
        {
            video.OnChanged.Add(_ => OnChangeVideoQuality());

            // Both without a change event: opening the page must not look like a choice.
            int stored = Math.Clamp(StoredSettings.GetInt(SettingKeys.QualtyLevel, 0), 0, QualityPages.Length - 1);
            video.SetSelectedPage(QualityPages[stored]);
            // The level the engine is running at wins over the stored one. The stored choice only
            // stays visible when the running level has no page in the controller.
            if (Application.QualityLevel >= 0 && Application.QualityLevel < video.PageCount)
            {
                video.SetSelectedIndex(Application.QualityLevel);
            }

            for (int i = 0; i < QualityPages.Length; i++)
            {
                // A local per iteration gives each click handler its own page name. Assigning
                // SelectedPage, unlike SetSelectedPage, raises the change event and so leads to
                // OnChangeVideoQuality.
                var page = QualityPages[i];
                SettingPanel.GetChild("Video_" + page)?.OnClick.Add(() => video.SelectedPage = page);
            }
        }

        if (LanguageComboBox != null)
        {
            var loc = LocalizationManager.I;
            var names = loc.LanguageNames;
            // Items and Values run in parallel: the player sees the display name, or the language
            // name if there is none, while Value yields the language name that SelectLanguage
            // expects.
            LanguageComboBox.Items = [.. names.Select(n => loc.LanguageConfigs[n].DisplayName ?? n)];
            LanguageComboBox.Values = names;
            LanguageComboBox.Value = loc.CurrentLangConf?.LanguageName;
            // Attached after the initial Value is set, so that filling the box cannot trigger
            // OnLanguageChanged and send the player to the login.
            LanguageComboBox.OnChanged.Add(OnLanguageChanged);
        }
    }

    protected override void OnShown()
    {
        InitPlayerInfo();
        base.OnShown();
    }

    public void InitPlayerInfo()
    {
        var profile = Profile;
        if (PlayerPanel?.GetChild("Level") is UiText level)
        {
            level.SetVar("Lv", profile.PlayerLevel.ToString(CultureInfo.InvariantCulture));
            level.FlushVars();
        }

        if (PlayerPanel?.GetChild("ExpBar") is UiProgressBar bar)
        {
            // A negative maximum marks the top level: there is no next level to fill towards, so
            // the bar is drawn full as 1 of 1.
            if (profile.PlayerMaxExp < 0)
            {
                bar.Max = 1;
                bar.Value = 1;
                PlayerPanel.GetController("Level")?.SetSelectedPage("Max");
            }
            else
            {
                // The maximum is kept at 1 or more so that the bar never gets an empty range.
                bar.Max = Math.Max(1, profile.PlayerMaxExp);
                bar.Value = profile.PlayerExp;
                PlayerPanel.GetController("Level")?.SetSelectedPage("Normal");
            }
        }

        if (PlayerPanel?.GetChild("UID") is { } uid)
        {
            uid.Text = Device.DeviceId;
        }

        PlayerLevelInfos ??= [.. DataCache.GetTable<TablePlayerLevel>()];
    }

    /// <summary>Selects a page without a change event; the reward page then fills itself.</summary>
    public void ShowPage(string page)
    {
        if (UiCtrls.GetValueOrDefault("Page") is { } c && page != null && c.HasPage(page))
        {
            c.SetSelectedPage(page);
            // The silent page change above raises no event, so the reward page has to be loaded by
            // hand. This also reloads it when it was already the selected page.
            if (page == RewardPage)
            {
                OnPageChanged();
            }
        }
    }

    private void SelectPage(string page)
    {
        if (UiCtrls.GetValueOrDefault("Page") is { } c && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }

    public void OnPageChanged()
    {
        if (Page != RewardPage || PlayerRewardList is not { } list)
        {
            return;
        }

        PlayerLevelInfos ??= [.. DataCache.GetTable<TablePlayerLevel>()];
        AnalyticsServices.I.Tap_PlayerLevel();
        // Empties the list until the answer arrives, so no rows are shown with outdated claim
        // states. If the request fails, the list stays empty.
        list.NumItems = 0;
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.PlayerLevelRewardRecordAsync((ok, _, records) =>
        {
            // Closed before the result is checked, otherwise a failed request would leave the wait
            // screen blocking the window.
            root.CloseModalWait();
            if (!ok)
            {
                return;
            }

            GetRewardLevels.Clear();
            foreach (var record in records ?? [])
            {
                GetRewardLevels.Add(record.Level);
            }

            // Two more items than rows, for the empty ones on top. With 50 rows the list has 52
            // items.
            list.NumItems = RowCount + 2;
            UpdatePlayerLevelRewardPanel();
        });
    }

    /// <summary>
    /// The order matters: the claimable level must be worked out before the redraw, because
    /// RenderListItem compares each row with it. The final position is the claimable level or, when
    /// there is none, the player's own level.
    /// </summary>
    public void UpdatePlayerLevelRewardPanel()
    {
        PlayerRewardList?.ScrollPane?.ScrollBottom();
        SetCurrentGetRewardLevel();
        PlayerRewardList?.RefreshVirtualList();
        ScrollToLevel(CurrentGetRewardLevel > 0 ? CurrentGetRewardLevel : Profile.PlayerLevel);
    }

    /// <summary>The lowest reached level whose reward is not claimed; -1 when there is none.</summary>
    public void SetCurrentGetRewardLevel()
    {
        CurrentGetRewardLevel = -1;
        var rows = PlayerLevelInfos ?? [];
        // Only the first PlayerLevel rows count as reached, capped at the table size. At player
        // level 5 with levels 1, 2 and 4 claimed, the loop stops at 3.
        int reached = Math.Min(Profile.PlayerLevel, rows.Count);
        for (int i = 0; i < reached; i++)
        {
            if (!GetRewardLevels.Contains(rows[i].PlayerLevel))
            {
                CurrentGetRewardLevel = rows[i].PlayerLevel;
                return;
            }
        }
    }

    /// <summary>The list index that comes into view for a level (a few rows above the level's own).</summary>
    public int ScrollIndexOf(int level) => Math.Max(0, RowCount - level - 3);

    public void ScrollToLevel(int level) => PlayerRewardList?.ScrollToView(ScrollIndexOf(level), true);

    /// <summary>Draws list item <paramref name="index"/>: the table in reverse, two empty items on top.</summary>
    public void RenderListItem(int index, UiObject obj)
    {
        if (obj is not UiComponent item)
        {
            return;
        }

        var ready = item.GetChild("ReadyBtn");
        var infor = item.GetChild("infor");
        // Turns the list index into a table index from the end. With 50 rows, indexes 0 and 1 give
        // 51 and 50, which are out of range and drawn empty; index 2 gives 49, the highest level,
        // and index 51 gives 0, the lowest.
        int rowIndex = RowCount - index + 1;
        var rows = PlayerLevelInfos ?? [];
        if (rowIndex < 0 || rowIndex >= rows.Count)
        {
            // A reused item may still hold the level of an earlier row. Clearing it makes the
            // click handlers return early on an empty item.
            if (ready != null)
            {
                ready.UserData = null;
            }

            if (infor != null)
            {
                infor.UserData = null;
            }

            item.GetController("State")?.SetSelectedPage("Empty");
            return;
        }

        var row = rows[rowIndex];
        var lv = row.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        foreach (var name in (ReadOnlySpan<string>)["Level", "Claim"])
        {
            if (item.GetChild(name) is UiText text)
            {
                text.SetVar("Lv", lv);
                text.FlushVars();
            }
        }

        item.GetController("Infor")?.SetSelectedPage(row.DetailType < 0 ? "Hide" : "Show");
        if (item.GetController("RewardType") is { } kind && row.RewardType >= 0 && row.RewardType < kind.PageCount)
        {
            kind.SetSelectedIndex(row.RewardType);
        }

        if (ready != null)
        {
            // The click handlers take the level from UserData at the time of the click, so one
            // handler per item stays correct however often the item is reused for another row.
            ready.UserData = row.PlayerLevel;
        }

        if (infor != null)
        {
            infor.UserData = row.PlayerLevel;
        }

        if (_boundItems.Add(item))
        {
            ready?.OnClick.Add(OnGetPlayerLevelReward);
            infor?.OnClick.Add(ShowPlayerLevelRewardInfo);
        }

        // Type 2 features only the first reward, type 0 lists them all, and other types fill in
        // neither.
        if (row.RewardType == 2)
        {
            SetFeatured(item, row);
        }
        else if (row.RewardType == 0 && item.GetChild("RewardList") is UiList list)
        {
            list.RemoveChildrenToPool();
            foreach (var (id, count) in SmallLevelWin.Pairs(row.LvRewards))
            {
                BaseWin.SetItemInfo(list.AddItemFromPool(), id, count, false);
            }
        }

        var profile = Profile;
        var exp = item.GetChild("Exp") as UiProgressBar;
        string state;
        if (row.PlayerLevel > profile.PlayerLevel)
        {
            state = "Normal";
            if (exp != null)
            {
                // Only the level right after the player's shows real progress. At level 7 with 30
                // of 100 experience, row 8 shows 30 of 100, row 9 and above show 0 of 1, and
                // reached rows show a full bar.
                bool next = row.PlayerLevel == profile.PlayerLevel + 1;
                exp.Max = next ? Math.Max(1, profile.PlayerMaxExp) : 1;
                exp.Value = next ? profile.PlayerExp : 0;
            }
        }
        else
        {
            // Claims go in order from the lowest level: of the reached but unclaimed rows, only
            // the lowest is "Ready" and the others are "Finished" until their turn comes.
            state = GetRewardLevels.Contains(row.PlayerLevel) ? "Got" : row.PlayerLevel == CurrentGetRewardLevel ? "Ready" : "Finished";
            if (exp != null)
            {
                exp.Max = 1;
                exp.Value = 1;
            }
        }

        item.GetController("State")?.SetSelectedPage(state);
    }

    private static void SetFeatured(UiComponent item, TablePlayerLevel row)
    {
        // The cast to a nullable id lets an empty reward list give null, where a plain uint would
        // give 0 and look like a real id.
        var first = SmallLevelWin.Pairs(row.LvRewards).Select(static p => (uint?)p.Id).FirstOrDefault();
        var cfg = first == null ? null : DataCache.GetTableData<TableItem>(r => r.ID == first.Value);
        if (cfg == null)
        {
            return;
        }

        string? icon = cfg.Itemicon;
        // A weapon item takes its picture from the weapon row that CorrelationID points to. If
        // there is no such row, the item's own icon remains.
        if (cfg.ItemType == (int)eBagItemType.Weapon && DataCache.GetTableData<TableWeapon>(w => w.ID == cfg.CorrelationID) is { } weapon)
        {
            icon = weapon.weaponIcon;
        }

        // Without an icon the url becomes null, which replaces the picture a reused item had from
        // another row.
        var url = string.IsNullOrEmpty(icon) ? null : UiPackages.GetItemUrl(BaseWin.IconPackage, icon);
        foreach (var name in (ReadOnlySpan<string>)["Weapon", "WeaponShadow"])
        {
            if (item.GetChild(name) is UiLoader loader)
            {
                loader.Url = url;
            }
        }

        (item.GetChild("RARE") as UiComponent)?.GetController("Rare")?.SetSelectedIndex(cfg.ItemRarity);
        (item.GetChild("Quality") as UiComponent)?.GetController("state")?.SetSelectedIndex(cfg.ItemQualityLevel);
        if (item.GetChild("ItemName") is { } name2)
        {
            name2.Text = LocalizationManager.I.GetValue(cfg.ItemName ?? string.Empty);
        }
    }

    /// <summary>"ReadyBtn": claims the level's reward from the server.</summary>
    public void OnGetPlayerLevelReward(UiEventContext context)
    {
        // Empty items carry null here, so clicking them sends nothing.
        if (context?.Sender?.UserData is not int level)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.PlayerLevelRewardAsync(level, (ok, _, answer) =>
        {
            root.CloseModalWait();
            if (!ok || answer == null)
            {
                return;
            }

            AnalyticsServices.I.Tap_PlayerLevelReward(level);
            ItemManager.I.GetNewAwards(answer.RewardInfs, null);
            // The level is recorded only after the server confirms it, and only once. The refresh
            // below then draws it as "Got" and moves "Ready" on to the next unclaimed level.
            if (!GetRewardLevels.Contains(answer.Level))
            {
                GetRewardLevels.Add(answer.Level);
            }

            UpdatePlayerLevelRewardPanel();
            SceneMgr.I.MainPlayer?.CheckPlayerLevelReward();
        });
    }

    /// <summary>"infor": the level's reward detail.</summary>
    public void ShowPlayerLevelRewardInfo(UiEventContext context)
    {
        if (context?.Sender?.UserData is not int level || PlayerLevelInfos?.Find(r => r.PlayerLevel == level) is not { } row)
        {
            return;
        }

        // RenderListItem sets the "Infor" page to "Hide" for a negative DetailType, so such a row
        // is not expected here; it is logged and no panel opens.
        if (row.DetailType < 0)
        {
            BLog.LogError("玩家等级奖励信息显示错误!");
            return;
        }

        RewardDetail?.GetController("Detail")?.SetSelectedIndex(row.DetailType);
        // The panel is filled before it is shown, so it does not open with the previous level's
        // content.
        SetRewardDetail(row);
        UiCtrls.GetValueOrDefault("RewardDetail")?.SetSelectedPage("Show");
    }

    public void SetRewardDetail(TablePlayerLevel row)
    {
        // Type 0 fills the offline block, type 1 the improvement block, and type 2 passes both
        // conditions and fills both.
        if (row.DetailType is 0 or 2)
        {
            SetBlock("OffLineDetail", row.AFKDest);
            SetDetailItems(RewardDetail?.GetChild("OffReward") as UiList, row.AFKAvailableItems);
        }

        if (row.DetailType is 1 or 2)
        {
            SetBlock("RewardDetail", row.RewardImprovementDest);
            SetDetailItems(RewardDetail?.GetChild("Reward") as UiList, row.RewardImprovementItems);
        }
    }

    /// <summary>
    /// The text inside each block is itself named "RewardDetail", as are one of the blocks and the
    /// window's show/hide controller, so the name must be read together with its parent.
    /// </summary>
    private void SetBlock(string block, string? key)
    {
        if ((RewardDetail?.GetChild(block) as UiComponent)?.GetChild("RewardDetail") is { } text)
        {
            text.Text = LocalizationManager.I.GetValue(key ?? string.Empty);
        }
    }

    /// <summary>One slot per "id,count" entry; entries of another shape are skipped.</summary>
    public static void SetDetailItems(UiList? list, string? items)
    {
        if (list == null)
        {
            return;
        }

        list.RemoveChildrenToPool();
        foreach (var (id, count) in SmallLevelWin.Pairs(items))
        {
            BaseWin.SetItemInfo(list.AddItemFromPool(), id, count, true);
        }
    }

    public void HideRewardDetail() => UiCtrls.GetValueOrDefault("RewardDetail")?.SetSelectedPage("Hide");

    /// <summary>"PlayIcon": shows the device id and copies it.</summary>
    public void OnClickShowDeviceID()
    {
        var id = Device.DeviceId;
        UiManager.Instance.ShowPopupMessage("Tips_116", "ID," + id);
        Velzo.Engine.Input.GameInput.ClipboardText = id;
    }

    public void OnChangeVibrationBtn()
    {
        // Selected means off, so the state is inverted before it is applied, stored and reported.
        bool on = (SettingPanel?.GetChild("buttonVibration") as UiButton)?.Selected != true;
        Vibration.Enabled = on;
        StoredSettings.SetInt(SettingKeys.EnableVibration, on ? 1 : 0);
        AnalyticsServices.I.Tap_Vibration(on ? 1 : 0);
    }

    public void OnChangeSoundBtn()
    {
        // One button mutes both music and sound effects. The value reported is the opposite of
        // mute: 1 when sound is on.
        bool mute = (SettingPanel?.GetChild("buttonMusic") as UiButton)?.Selected == true;
        AudioManager.I.MusicMute = mute;
        AudioManager.I.SoundMute = mute;
        AnalyticsServices.I.Tap_Sound(mute ? 0 : 1);
    }

    /// <summary>The frame rate a quality level runs at: its tier's rate, at least 30.</summary>
    public static int FrameRateFor(int level) => Math.Max(GameEnter.MinFrameRate, HardwareLevel.I.dicFPS.GetValueOrDefault(level));

    public void OnChangeVideoQuality()
    {
        var page = SettingPanel?.GetController("video")?.SelectedPage;
        // Any page other than low or medium, including a missing one, counts as high.
        int level = page == "low" ? 0 : page == "medium" ? 1 : 2;
        // Choosing the level already running must not throw the player back to the login.
        if (level == Application.QualityLevel)
        {
            return;
        }

        HideWindow();
        // A level without an entry in dicFPS counts as 0, so the result falls back to
        // MinFrameRate.
        int fps = FrameRateFor(level);
        StoredSettings.SetInt(SettingKeys.SettingFPS, fps);
        Application.TargetFrameRate = fps;
        Application.QualityLevel = level;
        AnalyticsServices.I.QualtyLevel(level);
        StoredSettings.SetInt(SettingKeys.QualtyLevel, level);
        AnalyticsServices.I.Tap_Graphic(level);
        // Comes last, so that the new level and frame rate are applied and stored before the scene
        // changes.
        SceneMgr.I.GoToLogin();
    }

    public void OnLanguageChanged()
    {
        var language = LanguageComboBox?.Value;
        if (string.IsNullOrEmpty(language))
        {
            return;
        }

        HideWindow();
        // The language is selected and stored before the return to the login, so the login already
        // starts with the new one.
        LocalizationManager.I.SelectLanguage(language);
        AnalyticsServices.I.Tap_Language(language);
        StoredSettings.SetString(LocalizationManager.LanguageSetting, language);
        SceneMgr.I.GoToLogin();
    }
}
