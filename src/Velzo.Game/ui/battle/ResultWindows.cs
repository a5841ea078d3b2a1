using Property;
using Table;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;
using static QuarnelUI.BattleWinParts;

namespace QuarnelUI;

/// <summary>Base of the result windows: title, time and player level, reward cells, and the way back to the lobby.</summary>
public abstract class FinalScoreWinBase : UiBase
{
    /// <summary>The one hold of game time that a finished battle and its result windows share.</summary>
    public static readonly object PauseKey = new();

    public UiList? ItemList;
    public readonly List<ItemBase> GetItems = new();

    public bool IsPass { get; private set; }

    public override string WinName => GetType().Name;

    public override string PanelName => BattlePackage;

    /// <summary>Fills the window for the outcome and reports it.</summary>
    public void SetLevelPass(bool passed)
    {
        IsPass = passed;
        FillLevelPass(passed);
    }

    protected abstract void FillLevelPass(bool passed);

    protected override void OnInit()
    {
        base.OnInit();
        Modal = true;
        ItemList = GetObjectByName("RewardList") as UiList;
    }

    /// <summary>The shown title: its level text and the time played.</summary>
    protected void ShowTitle(UiObject? title, string level, string part)
    {
        SetVars(Child(title, "Level"), ("Level", level), ("Part", part));
        var seconds = (int)(SceneMgr.I.CurrentScene?.subLevelProperty?.gameTimeSec ?? 0f);
        var vars = new Dictionary<string, string>(StringComparer.Ordinal) { ["value"] = seconds.ToString(CultureInfo.InvariantCulture) };
        SetText(Child(title, IsPass ? "Time" : "TimeF"), LocalizationManager.I.GetValue("StarInfoTime", vars));
    }

    /// <summary>Shows one of two title holders (or titles) and hides the other.</summary>
    protected void ShowOne(UiObject? shown, UiObject? hidden)
    {
        if (shown != null)
        {
            shown.Visible = true;
        }

        if (hidden != null)
        {
            hidden.Visible = false;
        }
    }

    protected void ShowPlayerLevel(bool withLevelPage)
    {
        var player = ServerDataManager.I.MainPlayerData;
        SetText(GetObjectByName("LvTitle"), player.PlayerLevel.ToString(CultureInfo.InvariantCulture));
        var bar = GetObjectByName("PlayerExpBar") as UiProgressBar;
        if (withLevelPage && player.PlayerMaxExp < 0)
        {
            Page(UiCtrls.GetValueOrDefault("Level"), "Max");
            SetBar(bar, 1, 1);
            return;
        }

        if (withLevelPage)
        {
            Page(UiCtrls.GetValueOrDefault("Level"), "Normal");
        }

        SetBar(bar, player.PlayerExp, Math.Max(1, player.PlayerMaxExp));
    }

    /// <summary>A reward cell of the list: the item's cell and its kind ("Nothing" or "Star").</summary>
    protected UiObject? AddRewardCell(uint itemId, int count, string type)
    {
        var cell = ItemList?.AddItemFromPool();
        if (cell == null)
        {
            return null;
        }

        BaseWin.SetItemInfo(Child(cell, "RewardBtn"), itemId, count, true);
        Page(cell, "Type", type);
        return cell;
    }

    /// <summary>Hidden: the clock runs again, any dialogue closes and the player's record is saved.</summary>
    protected void ResumeAfterHide()
    {
        var mgr = SceneMgr.I;
        mgr.PaushGameTime(false, PauseKey);
        UiManager.Instance.HideDialog();
        mgr.SaveMainPlayerData();
    }

    protected static void GoToLobby(eMainUIOpenSubUIType page)
    {
        var mgr = SceneMgr.I;
        mgr.OpenSubUIType = page;
        mgr.GotoScene(eSceneType.eSceneType_MainUI);
    }

    private static void SetBar(UiProgressBar? bar, double value, double max)
    {
        if (bar == null)
        {
            return;
        }

        bar.Max = max;
        bar.Value = value;
    }
}

/// <summary>
/// The result of a campaign or bonus-challenge battle: grants the gold, pass and newly won star
/// rewards, queues the level result for the server, and offers an advert for an extra reward.
/// </summary>
public sealed class SmallLevelFinalScoreWin : FinalScoreWinBase
{
    /// <summary>A level index as the title shows it: index + 1 in two digits ("01" for 0, "00" for -1).</summary>
    public static string GetLevelIndexString(int index) => LevelIndexText(index);

    /// <summary>Seconds without an answer to the advert (or to the server after it) before the exit works again.</summary>
    public const float AdAnswerTimeout = 5f;

    public SceneBattle? scene;

    private int _adRequest;
    private bool _adWaiting;
    private float _adWaitLeft;

    /// <summary>True while an advert answer (or the server's answer to one) is awaited.</summary>
    public bool IsWaitingForAd => _adWaiting;

    protected override void OnInit()
    {
        base.OnInit();
        scene = SceneMgr.I.CurrentScene as SceneBattle;
        Bind("ExitBtnold", OnReturnBtnClick);
        Bind("StrongBtn", OnStrongBtnClick);
        Bind("AdRewardBtn", OnAdLoot);
    }

    protected override void OnShown()
    {
        SceneMgr.I.PaushGameTime(true, PauseKey);
        base.OnShown();
    }

    protected override void OnHide()
    {
        // An answer that comes after the window has gone is not acted on.
        _adRequest++;
        _adWaiting = false;
        ResumeAfterHide();
        base.OnHide();
    }

    public override void OnUpdate()
    {
        if (!_adWaiting)
        {
            return;
        }

        _adWaitLeft -= World.Current.Time.FixedDeltaTime;
        if (_adWaitLeft <= 0f)
        {
            _adWaiting = false;
            SetExitTouchable(true);
        }
    }

    protected override void FillLevelPass(bool passed)
    {
        var mgr = SceneMgr.I;
        Page(UiCtrls.GetValueOrDefault("Page"), "Empty");
        Page(UiCtrls.GetValueOrDefault("Result"), "Waiting");
        if (GetObjectByName("AdRewardBtn") is UiButton ad)
        {
            ad.Enabled = true;
        }

        var holderW = GetObjectByName("AnimationW");
        var holderF = GetObjectByName("AnimationF");
        ShowOne(passed ? holderW : holderF, passed ? holderF : holderW);
        var title = passed ? Child(holderW, "TitleWin") : Child(holderF, "TitleFail");
        ShowTitle(title, LevelIndexText(mgr.CurSceneIndex), LevelIndexText(PartIndex(mgr)));
        ShowPlayerLevel(true);

        ItemList?.RemoveChildrenToPool();
        var items = ItemManager.I;
        var car = mgr.MainPlayer?.CarController?.CarProperty_;
        int gold = car?.GoldCionCount ?? 0;
        if (gold > 0)
        {
            GetItems.Add(items.GetItemsByString(ItemManager.GoldItemID.ToString(CultureInfo.InvariantCulture) + "," + gold.ToString(CultureInfo.InvariantCulture))[0]);
        }

        var passReward = scene?.subLevelProperty?.m_table?.PassReward;
        if (passed && !string.IsNullOrEmpty(passReward))
        {
            GetItems.AddRange(items.GetItemsByString(passReward));
            GrantAll("Nothing");
        }

        ShowStars(passed);
        GrantAll("Star");
        Page(UiCtrls.GetValueOrDefault("Page"), "Reward");
        Page(UiCtrls.GetValueOrDefault("Result"), passed ? "Win" : "Fail");
        mgr.OnLevelPass(passed);
        SendLevelData(false);
    }

    /// <summary>Queues the level result with the record's stars and the gold, resets the gold and sends the queue.</summary>
    public void SendLevelData(bool isAD)
    {
        var mgr = SceneMgr.I;
        var kind = mgr.CurrentScene?.m_CurrentType ?? eSceneType.eSceneType_None;
        uint levelId;
        bool isPass;
        bool[] stars;
        var sub = SubLevelRecord(mgr);
        if (kind == eSceneType.eSceneType_BonusChallenge && sub != null && mgr.CurPointIndex >= 0 && mgr.CurPointIndex < sub.ChallengeLevelDatas.Count)
        {
            var entry = sub.ChallengeLevelDatas[mgr.CurPointIndex];
            (levelId, isPass, stars) = (entry.levelID, entry.IsPass, entry.IsGetStar);
        }
        else if (kind == eSceneType.eSceneType_Clean && sub != null)
        {
            (levelId, isPass, stars) = (sub.levelID, sub.IsPass, sub.IsGetStar);
        }
        else
        {
            BLog.LogError("意外的关卡类型 type：" + kind);
            return;
        }

        var car = mgr.MainPlayer?.CarController?.CarProperty_;
        var levelData = ServerDataManager.I.LevelData;
        levelData.AddDataToServer(Common.CommonFunction.GetGuid(), levelId, isPass, stars, isAD, car?.GoldCionCount ?? 0);
        if (car != null)
        {
            car.GoldCionCount = 0;
        }

        levelData.SendDataToServer();
    }

    public void OnReturnBtnClick()
    {
        HideWindow();
        GoToLobby(eMainUIOpenSubUIType.LevelPointUI);
    }

    public void OnStrongBtnClick()
    {
        HideWindow();
        GoToLobby(eMainUIOpenSubUIType.UpgradeUI);
    }

    /// <summary>
    /// The advert for the extra reward. The exit stays untouchable only while an answer is awaited:
    /// every answer but a good reward gives it back, and so does a wait that runs out.
    /// </summary>
    public void OnAdLoot()
    {
        if (GetObjectByName("AdRewardBtn") is UiButton ad)
        {
            ad.Enabled = false;
        }

        var mgr = SceneMgr.I;
        var sub = SubLevelRecord(mgr);
        uint levelId = mgr.CurrentScene?.m_CurrentType switch
        {
            eSceneType.eSceneType_Clean => sub?.levelID ?? 0,
            eSceneType.eSceneType_BonusChallenge when sub != null && mgr.CurPointIndex >= 0 && mgr.CurPointIndex < sub.ChallengeLevelDatas.Count
                => sub.ChallengeLevelDatas[mgr.CurPointIndex].levelID,
            _ => 0,
        };
        if (levelId == 0)
        {
            return;
        }

        int request = ++_adRequest;
        SetExitTouchable(false);
        WaitForAnswer();
        ADMgr.I.ShowRewardedVideo(rewarded => OnAdAnswer(request, levelId, rewarded), true, "AddtionalReward");
    }

    private void OnAdAnswer(int request, uint levelId, bool rewarded)
    {
        // Only the first answer of the current request counts.
        if (request != _adRequest)
        {
            return;
        }

        _adRequest++;
        if (!rewarded)
        {
            _adWaiting = false;
            SetExitTouchable(true);
            return;
        }

        int serverRequest = ++_adRequest;
        WaitForAnswer();
        NetWorkDataServices.I.GetLevelAdRewardAsync(levelId, (ok, _, result) =>
        {
            if (serverRequest != _adRequest)
            {
                return;
            }

            _adRequest++;
            _adWaiting = false;
            if (!ok || result?.RewardInfos == null)
            {
                SetExitTouchable(true);
                return;
            }

            ItemManager.I.GetNewAwards(result.RewardInfos, OnReturnBtnClick);
        });
    }

    private void WaitForAnswer()
    {
        _adWaiting = true;
        _adWaitLeft = AdAnswerTimeout;
    }

    private void SetExitTouchable(bool touchable)
    {
        if (GetObjectByName("ExitBtnold") is { } exit)
        {
            exit.Touchable = touchable;
        }
    }

    private void ShowStars(bool passed)
    {
        if (scene == null)
        {
            return;
        }

        for (int i = 0; i < scene.StarInfo.Count; i++)
        {
            var star = scene.StarInfo[i];
            var row = GetObjectByName("misson" + (i + 1).ToString(CultureInfo.InvariantCulture));
            var vars = new Dictionary<string, string>(StringComparer.Ordinal) { ["value"] = star.value.ToString("G", CultureInfo.InvariantCulture) };
            SetText(Child(row, "StarTitle"), LocalizationManager.I.GetValue("StarReward" + ((int)star.type).ToString(CultureInfo.InvariantCulture), vars));
            if (star.Reward is { } reward)
            {
                BaseWin.SetItemInfo(Child(row, "Reward"), reward.ItemID, reward.Count, true);
            }

            if (star.IsGetStar)
            {
                Page(row, "Type", "Get");
            }
            else if (passed && scene.CheckGetStar(i))
            {
                Page(row, "Type", "Active");
                if (star.Reward is { } won)
                {
                    GetItems.Add(ItemManager.I.GetItemsByString(won.ItemID.ToString(CultureInfo.InvariantCulture) + "," + won.Count.ToString(CultureInfo.InvariantCulture))[0]);
                }
            }
            else
            {
                Page(row, "Type", "Unactive");
            }
        }
    }

    /// <summary>A cell per waiting item, each granted locally; the list is emptied.</summary>
    private void GrantAll(string type)
    {
        foreach (var item in GetItems)
        {
            AddRewardCell(item.ItemID, item.ItemCount, type);
            ItemManager.I.CreateItemEx(item.ItemID, item.ItemCount);
        }

        GetItems.Clear();
    }

    private static int PartIndex(SceneMgr mgr) => mgr.CurrentScene?.m_CurrentType switch
    {
        eSceneType.eSceneType_BonusChallenge => mgr.CurPointIndex,
        eSceneType.eSceneType_Clean => SubLevelRecord(mgr)?.ChallengeLevelDatas.Count ?? 0,
        _ => 0,
    };

    private static ServerSubLevelData? SubLevelRecord(SceneMgr mgr)
    {
        var progress = ServerDataManager.I.LevelData.CurrentLevelProgress;
        return progress != null && progress.TryGetValue(mgr.CurPlanetIndex, out var planet) && planet.TryGetValue(mgr.CurSceneIndex, out var sub) ? sub : null;
    }
}

/// <summary>The tutorial level's result: always shown as passed; shows the pass reward without granting or sending anything.</summary>
public sealed class SmallLevelFinalScoreHelpWin : FinalScoreWinBase
{
    protected override void OnInit()
    {
        base.OnInit();
        Bind("ExitBtn", OnReturnBtnClick);
    }

    protected override void OnShown()
    {
        SceneMgr.I.PaushGameTime(true, PauseKey);
        base.OnShown();
    }

    protected override void OnHide()
    {
        ResumeAfterHide();
        base.OnHide();
    }

    protected override void FillLevelPass(bool passed)
    {
        Page(UiCtrls.GetValueOrDefault("Result"), "Waiting");
        var holder = GetObjectByName("AnimationW");
        ShowOne(Child(holder, passed ? "TitleWin" : "TitleFail"), Child(holder, passed ? "TitleFail" : "TitleWin"));
        ShowTitle(Child(holder, passed ? "TitleWin" : "TitleFail"), LevelIndexText(0), LevelIndexText(-1));
        ShowPlayerLevel(false);
        ItemList?.RemoveChildrenToPool();
        var passReward = SceneMgr.I.CurrentScene?.subLevelProperty?.m_table?.PassReward;
        if (passed && !string.IsNullOrEmpty(passReward))
        {
            GetItems.AddRange(ItemManager.I.GetItemsByString(passReward));
            foreach (var item in GetItems)
            {
                AddRewardCell(item.ItemID, item.ItemCount, "Nothing");
            }

            GetItems.Clear();
        }

        Page(UiCtrls.GetValueOrDefault("Result"), "Win");
        SceneMgr.I.OnLevelPass(passed);
    }

    public void OnReturnBtnClick()
    {
        HideWindow();
        GoToLobby(eMainUIOpenSubUIType.LevelUI);
    }
}

/// <summary>The tree challenge's result: back to the tree page, or the same branch again.</summary>
public sealed class TreeChallengeScoreWin : FinalScoreWinBase
{
    /// <summary>The level id the tree challenge is entered with.</summary>
    public const uint TreeChallengeLevelID = 300;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("ReturnButton", OnReturnBtnClick);
        Bind("Again", OnReStartBtnClick);
    }

    protected override void FillLevelPass(bool passed)
    {
        Page(UiCtrls.GetValueOrDefault("AdLoot"), passed ? "Win" : "Fail");
        SceneMgr.I.OnLevelPass(passed);
    }

    public void OnReturnBtnClick()
    {
        HideWindow();
        ResumeAfterHide();
        GoToLobby(eMainUIOpenSubUIType.TreeBattleUI);
    }

    public void OnReStartBtnClick()
    {
        HideWindow();
        var mgr = SceneMgr.I;
        var tree = mgr.levelProperty as TreeChallengeLevelProperty;
        mgr.GotoTreeChallengeScene(TreeChallengeLevelID, tree?.TreetrunkCfg?.ID ?? 0, tree?.TreeBranchCfg?.ID ?? 0);
    }
}
