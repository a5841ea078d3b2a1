using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;
using static QuarnelUI.BattleWinParts;

namespace QuarnelUI;

/// <summary>
/// The rebirth offer after the vehicle is destroyed: free, for an advert or for diamonds, as today's
/// counts allow. A countdown gives up for the player; giving up opens the failed result (in the
/// tutorial level it revives the player anyway).
/// </summary>
public sealed class RebirthWin : UiBase
{
    public float MaxTime = 5f;
    public float updateTime;
    public int GemRebrithCount = 1000;

    private const float CountdownTolerance = 1e-4f;

    private int _adRequest;
    private int _shownSeconds = -1;

    public override string WinName => "RebirthWin";

    public override string PanelName => BattlePackage;

    protected override void OnInit()
    {
        base.OnInit();
        Modal = true;
        Bind("Return", OnGiveupBtnClick);
        Bind("Giveup", OnGiveupBtnClick);
        Bind("FreeRebirth", OnRebirthBtnClick);
        Bind("ADRebirth", OnADRebirthBtnClick);
        Bind("GemRebirth", OnGemRebrithBtnClick);
    }

    protected override void OnShown()
    {
        updateTime = MaxTime;
        _shownSeconds = -1;
        InitWinState();
        SceneMgr.I.PaushGameTime(true, this);
        base.OnShown();
    }

    protected override void OnHide()
    {
        // An advert answer after the window has gone is not acted on.
        _adRequest++;
        SceneMgr.I.PaushGameTime(false, this);
        base.OnHide();
    }

    /// <summary>The offer: free (always in the tutorial), else advert while some are left today, else diamonds.</summary>
    public void InitWinState()
    {
        DayRefreshDataMananger.I.ResetDayRefreshData();
        var day = ServerDataManager.I.DayRefreshData;
        var page = UiCtrls.GetValueOrDefault("RebirthBtn");
        if (SceneMgr.I.IsNewGuide() || day.FreeRebrithCount > 0)
        {
            Page(page, "Free");
            return;
        }

        if (day.ADRebrithCount > 0)
        {
            Page(page, "AD");
            SetText(GetObjectByName("AdCount"), day.ADRebrithCount.ToString(CultureInfo.InvariantCulture));
            return;
        }

        Page(page, "Gem");
        SetGemButton();
    }

    /// <summary>The countdown runs on the fixed step, as the game clock stands still.</summary>
    public override void OnUpdate()
    {
        updateTime -= World.Current.Time.FixedDeltaTime;

        // The steps' rounding must not add a frame: 5 s at 0.02 s ends on the 250th.
        if (updateTime <= CountdownTolerance)
        {
            Giveup(true);
            return;
        }

        int seconds = (int)updateTime;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            SetText(GetObjectByName("TimeCount"), seconds.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnGiveupBtnClick() => Giveup(false);

    public void Giveup(bool timedOut)
    {
        HideWindow();
        var mgr = SceneMgr.I;
        if (mgr.IsNewGuide())
        {
            mgr.MainPlayerRebirth(1f);
        }
        else
        {
            mgr.ShowFinalWin(false);
        }

        AnalyticsServices.I.LevelRespawn(timedOut ? 0 : 1, mgr.CurrentScene?.subLevelID ?? 0);
    }

    public void OnRebirthBtnClick()
    {
        var mgr = SceneMgr.I;
        mgr.MainPlayerRebirth(1f);
        AnalyticsServices.I.LevelRespawn(2, mgr.CurrentScene?.subLevelID ?? 0);
        if (!mgr.IsNewGuide())
        {
            DeductionRebrithCount();
            var day = ServerDataManager.I.DayRefreshData;
            day.FreeRebrithCount--;
            day.SaveData();
        }

        HideWindow();
    }

    public void OnADRebirthBtnClick()
    {
        if (ServerDataManager.I.DayRefreshData.ADRebrithCount == 0)
        {
            return;
        }

        int request = ++_adRequest;
        ADMgr.I.ShowRewardedVideo(rewarded => OnAdAnswer(request, rewarded), true, "Revive");
    }

    /// <summary>
    /// Diamonds: spent, the player comes back; a spend that fails keeps the window open with the
    /// countdown running and the button grey, so the battle never runs on with a dead vehicle.
    /// </summary>
    public void OnGemRebrithBtnClick()
    {
        var mgr = SceneMgr.I;
        if (!ItemManager.I.UseDiamond(GemRebrithCount))
        {
            BLog.LogError("钻石复活，钻石数量不够！钻石数量：" + ServerDataManager.I.MainPlayerData.DiamondCount.ToString(CultureInfo.InvariantCulture));
            if (GetObjectByName("GemRebirth") is UiButton gem)
            {
                gem.Enabled = false;
            }

            return;
        }

        mgr.MainPlayerRebirth(1f);
        DeductionRebrithCount();
        HideWindow();
    }

    public void DeductionRebrithCount()
    {
        if (SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.PlayerRebrithCount--;
        }
    }

    private void OnAdAnswer(int request, bool rewarded)
    {
        // The first answer of a request counts; a refused advert leaves the offer and the countdown.
        if (request != _adRequest || !IsShowing)
        {
            return;
        }

        _adRequest++;
        if (!rewarded)
        {
            return;
        }

        var day = ServerDataManager.I.DayRefreshData;
        day.ADRebrithCount--;
        day.SaveData();
        var mgr = SceneMgr.I;
        mgr.MainPlayerRebirth(1f);
        DeductionRebrithCount();
        AnalyticsServices.I.LevelRespawn(3, mgr.CurrentScene?.subLevelID ?? 0);
        HideWindow();
    }

    private void SetGemButton()
    {
        if (GetObjectByName("GemRebirth") is not UiButton gem)
        {
            return;
        }

        bool grey = ServerDataManager.I.MainPlayerData.DiamondCount < GemRebrithCount;
        gem.Grayed = grey;
        gem.Touchable = !grey;
        gem.Title = "X " + GemRebrithCount.ToString(CultureInfo.InvariantCulture);
    }
}
