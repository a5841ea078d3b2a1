/*
 * Offers the chest's reward choice while the battle is paused: SetAccessories fills the window,
 * and the player takes the card, the healing, or both after an advert. Each pick hides the window,
 * then hands the reward to the current MainPlayerLogic and reports the choice to analytics. The
 * advert path runs from OnPickAll to OnAdAnswer, which are joined by a request number that hiding
 * the window discards. One use of the daily count is spent when the advert is rewarded, not when
 * it is requested.
 */
using Velzo.Engine.UI;
using Velzo.Player;
using Velzo.Server;
using Velzo.Services;
using Velzo.Skills;

namespace QuarnelUI;

/// <summary>
/// The chest's offer: one battle-skill card or a share of the vehicle's HP, or both through a
/// rewarded advert a few times a day. The battle pauses while it shows; the mask closes it.
/// </summary>
public sealed class WeaponAccHealthPickWin : UiBase
{
    public const string AdPlacement = "HealingChest";

    public BattleRewardItem? pickItem;
    public float HealthValue;
    public bool isShowDetail;

    private int _adRequest;
    /// <summary>
    /// Number of the advert request still awaiting its answer, or 0 for none. Numbering starts at
    /// 1, so a first request cannot be mistaken for "none".
    /// </summary>
    private int _adPending;

    public override string WinName => "WeaponAccHealthPickWin";

    public override string PanelName => "04_Battle";

    protected override void OnInit()
    {
        base.OnInit();
        Modal = true;
        Bind("Mask", HideWindow);
        Bind("Skill", OnPickUpAccessoris);
        Bind("Heal", OnPickUpHealth);
        Bind("AD_Btn", OnPickAll);
        Bind("Detail", OnDetailClicked);
        isShowDetail = SkillCardView.ReadShowDetail();
    }

    protected override void OnShown()
    {
        UiManager.Instance.HidePaushWin();
        BattleModalWindows.PauseBattle();
        ShowDetail();
        base.OnShown();
    }

    protected override void OnHide()
    {
        // Forgets the open request, so an advert answer that arrives after the window closes no
        // longer matches and grants nothing.
        _adPending = 0;
        BattleModalWindows.ResumeBattle(WinName);
        base.OnHide();
    }

    /// <summary>Fills the window with the chest's card and healing fraction.</summary>
    public void SetAccessories(BattleRewardItem? card, float health)
    {
        // The daily data is refreshed before the count is read, because the count decides whether
        // the advert page is offered.
        DayRefreshDataMananger.I.ResetDayRefreshData();
        SetPage("Ad", ServerDataManager.I.DayRefreshData.AdAccAllPickCount > 0 ? "True" : "False");
        pickItem = card;
        if (card != null)
        {
            SkillCardView.Fill(GetObjectByName("Skill") as UiComponent, "TrueSkill", card);
        }

        HealthValue = health;
        // A fraction of 0.125 reads "12.5". The fraction must be finite, since PercentText
        // converts it to decimal and that conversion throws on NaN or infinity.
        var percent = PercentText(health);
        var heal = GetObjectByName("Heal") as UiComponent;
        SkillCardView.SetText(heal, "HLevel", percent + "%");
        SkillCardView.SetVar(heal?.GetChild("HDetail"), "Count", percent);
    }

    /// <summary>The fraction as a percentage in plain decimal form (0.3 → "30").</summary>
    public static string PercentText(float fraction) =>
        Math.Round((double)((decimal)fraction * 100m), 4).ToString(CultureInfo.InvariantCulture);

    public void OnPickUpAccessoris()
    {
        if (!IsShowing)
        {
            return;
        }

        HideWindow();
        PickItem();
    }

    public void OnPickUpHealth()
    {
        if (!IsShowing)
        {
            return;
        }

        HideWindow();
        PickHealth();
    }

    /// <summary>Both halves for a rewarded advert while today's count lasts; only the first answer counts.</summary>
    public void OnPickAll()
    {
        if (!IsShowing || _adPending != 0 || ServerDataManager.I.DayRefreshData.AdAccAllPickCount <= 0)
        {
            return;
        }

        // If request 1 is dropped by closing the window and a new click starts request 2, a late
        // answer to 1 is told apart by its number.
        int request = ++_adRequest;
        _adPending = request;
        ADMgr.I.ShowRewardedVideo(ok => OnAdAnswer(request, ok), true, AdPlacement);
    }

    public void OnDetailClicked()
    {
        isShowDetail = !isShowDetail;
        SkillCardView.StoreShowDetail(isShowDetail);
        ShowDetail();
    }

    // The window's page, and the card's own for its level text.
    private void ShowDetail()
    {
        var page = isShowDetail ? "On" : "Off";
        SetPage("Detail", page);
        SkillCardView.SetPage(GetObjectByName("Skill") as UiComponent, "Detail", page);
    }

    public void PickItem()
    {
        // A chest without a card is valid; the combined pick then still goes on to grant the
        // healing.
        if (pickItem == null)
        {
            return;
        }

        MainPlayerLogic.Current?.OnPickAttackSkill(pickItem);
        AnalyticsServices.I.BoxSelect(0, string.Format(CultureInfo.InvariantCulture, "{0}:{1}", 1, pickItem.ItemID));
    }

    public void PickHealth()
    {
        MainPlayerLogic.Current?.CarController?.RecivePickUP((int)PickUpType.Health, HealthValue, string.Empty);
        AnalyticsServices.I.BoxSelect(0, string.Format(CultureInfo.InvariantCulture, "3:{0}", HealthValue));
    }

    private void OnAdAnswer(int request, bool rewarded)
    {
        if (request != _adPending)
        {
            return;
        }

        // Cleared before the reward is handed out, so a second callback for the same request is
        // ignored. An unrewarded advert leaves the window open for another choice.
        _adPending = 0;
        if (!rewarded)
        {
            return;
        }

        HideWindow();
        PickItem();
        PickHealth();
        var daily = ServerDataManager.I.DayRefreshData;
        daily.AdAccAllPickCount--;
        daily.SaveData();
    }

    private void SetPage(string controller, string page)
    {
        // An absent controller or an unknown page name is skipped, leaving the current page
        // selected.
        if (UiCtrls.GetValueOrDefault(controller) is { } c && c.HasPage(page))
        {
            c.SetSelectedPage(page);
        }
    }
}
