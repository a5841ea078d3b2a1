/*
 * Offers three cards and hands the picked one to the current player, with the battle paused from
 * OnShown to OnHide. ResetSlotMachine stores the default cards and runs ActiveMachine, which
 * builds the offer, fills the card views and plays an animation that ends in OnOfferShown. OnShown
 * sets bFirst and the redraw page, both of which ActiveMachine then changes, so an offer has to be
 * made after OnShown has run. A card click goes through Select, which reads CurrentItems and
 * closes the window, while a redraw click runs ActiveMachine again.
 */
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace QuarnelUI;

/// <summary>
/// The slot machine's three-card offer: three reels, the held skills, one redraw per showing while
/// the battle has redraws, and the stored level-text choice. The battle pauses while it shows.
/// </summary>
public sealed class SlotMachineWin : UiBase
{
    public const string WrongCountError = "为什么会产出数量不为3的777物品?请检查配置";

    /// <summary>
    /// CardNames and LightNames run in step with CurrentItems: index 0 is the left card, its light
    /// and the item that OnSelectSkill1 picks.
    /// </summary>
    private static readonly string[] CardNames = ["CardL", "Card", "CardR"];
    private static readonly string[] LightNames = ["CardLightL", "CardLight", "CardLightR"];
    private static readonly string[] ReelLoaders = ["icon01", "icon02", "icon03"];

    public UiList? SkillList;
    public List<BattleRewardItem> DefaultItems = new();
    public BattleRewardItem[] CurrentItems = [];
    public bool isShowDetail;
    /// <summary>
    /// True from OnShown until the first valid offer; it chooses the opening animation over the
    /// redraw one.
    /// </summary>
    public bool bFirst;

    /// <summary>
    /// Kept in a field so that each offer passes the same delegate to the transition.
    /// </summary>
    private Action? _onOfferShown;

    public override string WinName => "SlotMachineWin";

    public override string PanelName => "04_Battle";

    /// <summary>How many offers were made since the window was first built.</summary>
    public int OfferCount { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        Modal = true;
        Bind("Detail", OnDetailClicked);
        Bind("Refresh", OnRefreshClicked);
        Bind("CardL", OnSelectSkill1);
        Bind("Card", OnSelectSkill2);
        Bind("CardR", OnSelectSkill3);
        SkillList = ChildOf(GetObjectByName("Skills"), "SkillList") as UiList;
        isShowDetail = SkillCardView.ReadShowDetail();
        _onOfferShown = OnOfferShown;
    }

    protected override void OnShown()
    {
        base.OnShown();
        BattleModalWindows.PauseBattle();
        bFirst = true;
        // Showing the window again brings the redraw button back if the battle still has redraws,
        // since a used redraw hides it just for the current showing.
        SetPage("Refrash", RefreshCount > 0 ? "Show" : "Hide");
        SetPage("Detail", isShowDetail ? "ON" : "OFF");
        FillHeldSkills();
    }

    protected override void OnHide()
    {
        base.OnHide();
        BattleModalWindows.ResumeBattle(WinName);
    }

    /// <summary>The battle's redraws left; none outside a battle.</summary>
    public static int RefreshCount => SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneBattle battle ? battle.RefreshSkillCount : 0;

    public void ResetSlotMachine(List<BattleRewardItem> items)
    {
        // A null list becomes an empty one, which makes ActiveMachine draw cards at random.
        DefaultItems = items ?? new List<BattleRewardItem>();
        ActiveMachine();
    }

    /// <summary>Makes and shows a new offer: the default cards as they are, else a fresh draw.</summary>
    public void ActiveMachine()
    {
        BattleRewardItem[] cards;
        if (DefaultItems.Count == 0)
        {
            cards = RandomSkillAndAccManager.I.GetRandomSkillAndAcc();
        }
        else
        {
            // Fixed cards can't be redrawn, so the button goes, and OnRefreshClicked then ignores
            // clicks because it tests this page.
            SetPage("Refrash", "Hide");
            cards = new BattleRewardItem[DefaultItems.Count];
            for (int i = 0; i < cards.Length; i++)
            {
                cards[i] = DefaultItems[i].Copy();
            }
        }

        // The views and the loop below are built for exactly three cards. With two default items,
        // for example, the error is logged and the window closes with OfferCount and CurrentItems
        // unchanged.
        if (cards.Length != 3)
        {
            BLog.LogError(WrongCountError);
            HideWindow();
            return;
        }

        OfferCount++;
        CurrentItems = cards;
        for (int i = 0; i < 3; i++)
        {
            FillCard(CardNames[i], LightNames[i], cards[i]);
        }

        // Details stay hidden while the reels move; OnOfferShown turns them on afterwards if the
        // player wants them.
        SetCardsDetail(false);
        var name = bFirst ? "777Show" : "Refresh";
        bFirst = false;
        if (ContentPane?.GetTransition(name) is { } tion)
        {
            tion.Play(_onOfferShown);
        }
        else
        {
            // Without the transition no end callback would come, so the details step is run
            // directly.
            OnOfferShown();
        }
    }

    public void OnSelectSkill1() => Select(0);

    public void OnSelectSkill2() => Select(1);

    public void OnSelectSkill3() => Select(2);

    /// <summary>One redraw while the page shows it: a fresh offer, one redraw fewer for the battle.</summary>
    public void OnRefreshClicked()
    {
        if (!IsShowing || UiCtrls.GetValueOrDefault("Refrash")?.SelectedPage != "Show")
        {
            return;
        }

        // With two redraws left, a click makes a new offer, lowers the battle's count to one and
        // hides the button until the next showing.
        ActiveMachine();
        if (SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            battle.RefreshSkillCount--;
        }

        SetPage("Refrash", "Hide");
    }

    public void OnDetailClicked()
    {
        isShowDetail = !isShowDetail;
        SkillCardView.StoreShowDetail(isShowDetail);
        SetCardsDetail(isShowDetail);
    }

    private void Select(int index)
    {
        // CurrentItems starts empty and keeps the last offer after hiding, so both the length and
        // the showing state are tested before an item is used.
        if (!IsShowing || index >= CurrentItems.Length)
        {
            return;
        }

        MainPlayerLogic.Current?.OnPickAttackSkill(CurrentItems[index]);
        HideWindow();
    }

    private void OnOfferShown()
    {
        // Reads the flag when the animation ends, so a Detail click made during it counts.
        if (isShowDetail)
        {
            SetCardsDetail(true);
        }
    }

    private void FillCard(string cardName, string lightName, BattleRewardItem item)
    {
        var card = GetObjectByName(cardName) as UiComponent;
        // These three random items are decoration for the moving reels; the card's real item goes
        // into "TrueSkill" below.
        var reels = RandomSkillAndAccManager.I.GetTempRandomSkillAndAcc(3);
        for (int i = 0; i < ReelLoaders.Length; i++)
        {
            if (card?.GetChild(ReelLoaders[i]) is UiLoader reel)
            {
                var deco = i < reels.Length ? reels[i] : null;
                reel.Url = deco == null ? string.Empty : SkillCardView.IconUrl(deco.cfg, deco.cfg != null && deco.currentLevel == deco.cfg.MaxLevel);
            }
        }

        SkillCardView.Fill(card, "TrueSkill", item);
        // An item at level 5 of 5 gets the yellow light, one at level 4 the normal one, and so
        // does an item without cfg.
        bool atMax = item.cfg != null && item.currentLevel == item.cfg.MaxLevel;
        SkillCardView.SetPage(GetObjectByName(lightName) as UiComponent, "Color", atMax ? "Yellow" : "Normal");
    }

    private void SetCardsDetail(bool on)
    {
        foreach (var name in CardNames)
        {
            SkillCardView.SetPage(GetObjectByName(name) as UiComponent, "Detail", on ? "ON" : "OFF");
        }
    }

    private void FillHeldSkills()
    {
        if (SkillList == null)
        {
            return;
        }

        // Emptied before the player is looked up, so entries from an earlier showing don't remain
        // when there is no player.
        SkillList.RemoveChildrenToPool();
        if (MainPlayerLogic.Current is not { } player)
        {
            return;
        }

        foreach (var skill in player.PlayerAttackSkills.Values)
        {
            if (SkillList.AddItemFromPool() is not UiComponent item)
            {
                continue;
            }

            if (item.GetChild("icon") is UiLoader icon)
            {
                icon.Url = SkillCardView.IconUrl(skill.cfg, skill.IsMax);
            }

            SkillCardView.SetPage(item, "Color", skill.IsMax ? "Yellow" : "Normal");
            SkillCardView.SetVar(item.GetChild("Level"), "LV", skill.level);
        }
    }

    private void SetPage(string controller, string page)
    {
        // An unknown controller or page is skipped silently, leaving the selected page as it was.
        if (UiCtrls.GetValueOrDefault(controller) is { } c && c.HasPage(page))
        {
            c.SetSelectedPage(page);
        }
    }
}
