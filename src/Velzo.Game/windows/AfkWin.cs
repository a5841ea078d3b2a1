/*
 * Shows the idle reward and sends its claims, with the amounts taken from a server view. OnShown
 * asks for that view, and a good answer goes through SetAFKInfo, which restarts AFKManager's
 * clock, stores the fast-claim counts and calls InitAFKWin to fill the controls. The counts must
 * be stored first, because InitAFKWin and GetFastGemString read them. OnUpdate repaints the time
 * and asks for a new view once CurrentTime reaches UPDATEUITIME. The normal claim is followed by a
 * view of its own; both fast-claim buttons end in FastClaim.
 */
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>
/// The idle reward: how long the player has been away, what has piled up and the income per minute;
/// the claim, and the day's fast claims (free, for diamonds, or after an advert). The server computes
/// every amount; the view is asked again every minute while the window is open.
/// </summary>
public sealed class AfkWin : UiBase
{
    public const string AdvertPlacement = "GetAFKReward";

    /// <summary>Configuration row of the fast-claim prices, one per claim of the day.</summary>
    public const uint FastPricesConfig = 22;

    /// <summary>
    /// Seconds between two periodic views, compared with the frame times summed in CurrentTime.
    /// </summary>
    public readonly float UPDATEUITIME = 60f;

    public float CurrentTime;
    public int FastMaxCount;
    public int FastGetCount;

    // A periodic view is out: no second one until it answers.
    private bool _viewPending;

    public override string WinName => "AfkWin";

    public override string PanelName => "02_BaseWin";

    public UiList? AwardList => GetObjectByName("Award") as UiList;

    /// <summary>Views asked by the periodic refresh (for checks).</summary>
    public int PeriodicViews { get; private set; }

    private UiComponent? Extra => GetObjectByName("ExtraWin") as UiComponent;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("Apply_Btn", OnApplyBtnClick);
        (Extra?.GetChild("Pay_Btn"))?.OnClick.Add(OnDoubleApplyBtnClick);
        (Extra?.GetChild("WatchAD_Btn"))?.OnClick.Add(OnAdDoubleApplyBtnClick);
    }

    // Shown only once the view has arrived; a failed view hides the window again.
    protected override void OnShown()
    {
        SetPage(UiCtrls.GetValueOrDefault("Extra"), "Hide");
        Visible = false;
        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.ViewAFKRewardAsync((ok, view, _) =>
        {
            // Closed before the result is tested, so a failed view does not leave the wait
            // indicator up.
            root.CloseModalWait();
            if (!ok || view == null)
            {
                HideWindow();
                return;
            }

            SetAFKInfo(view);
            base.OnShown();
        });
    }

    /// <summary>Restarts the idle clock from the view and fills the window with it.</summary>
    public void SetAFKInfo(ViewAFKReward view)
    {
        ArgumentNullException.ThrowIfNull(view);
        // A start time that cannot be parsed reaches the clock as 0.
        AFKManager.I.Init(StartStamp(view), view.TimeLimit);
        FastGetCount = view.FastAFKCnt;
        FastMaxCount = view.MaxFastAFKCnt;
        CurrentTime = 0f;
        // Either list may be null and then counts as empty; both are shown as one row of slots.
        InitAFKWin([.. view.CpAFK ?? [], .. view.LvAFK ?? []], view.GoldPerMin, view.ExpPerMin);
    }

    public void InitAFKWin(IReadOnlyList<ItemAndCount> awards, int goldPerMin, int expPerMin)
    {
        var afk = AFKManager.I;
        bool max = afk.IsTimeOver();
        SetPage(UiCtrls.GetValueOrDefault("Time"), max ? "Max" : "Time");
        if (!max)
        {
            ShowTime();
        }

        if (AwardList is { } list)
        {
            list.RemoveChildrenToPool();
            foreach (var award in awards)
            {
                // Skipped before a slot is taken from the pool, so an empty award leaves no blank
                // slot.
                if (award == null || award.ItemCount <= 0)
                {
                    continue;
                }

                BaseWin.SetItemInfo(list.AddItemFromPool(), award.ItemID, award.ItemCount, true);
            }
        }

        SetText(ChildOf(GetObjectByName("GoldIncom"), "Count"), goldPerMin.ToString(CultureInfo.InvariantCulture));
        SetText(ChildOf(GetObjectByName("ExpIncome"), "Count"), expPerMin.ToString(CultureInfo.InvariantCulture));
        int left = FastMaxCount - FastGetCount;
        SetPage(UiCtrls.GetValueOrDefault("Fast"), left > 0 ? "True" : "False");
        if (Extra?.GetChild("left_title") is UiText leftTitle)
        {
            leftTitle.SetVar("Count", left.ToString(CultureInfo.InvariantCulture));
            leftTitle.FlushVars();
        }

        if (Extra?.GetChild("Pay_Btn") is { } pay)
        {
            pay.Text = "X" + GetFastGemString();
        }

        // With a maximum of 3, a count of 0 selects Free, 1 or 2 Diamond, and 3 Nothing. The zero
        // test comes first, since left is above zero then too.
        SetPage(Extra?.GetController("Button"), FastGetCount == 0 ? "Free" : left > 0 ? "Diamond" : "Nothing");
    }

    /// <summary>The price of the next fast claim from the configured list; empty past its end.</summary>
    public string GetFastGemString()
    {
        // The count of claims made is the index of the next price: "0,50,100" with one claim made
        // gives "50". Split returns at least one entry, so a missing row gives an empty price.
        var prices = (SceneMgr.I.configs.GetValueOrDefault(FastPricesConfig) ?? string.Empty).Split(',');
        return FastGetCount >= 0 && FastGetCount < prices.Length ? prices[FastGetCount] : string.Empty;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        ShowTime();
        SetPage(UiCtrls.GetValueOrDefault("Reward"), AFKManager.I.CheckGetTime() ? "True" : "False");
        CurrentTime += (Root?.World ?? World.Current).Time.DeltaTime;
        // CurrentTime keeps growing while a view is out, so the pending flag is what stops a
        // request on every following frame.
        if (CurrentTime < UPDATEUITIME || _viewPending)
        {
            return;
        }

        _viewPending = true;
        PeriodicViews++;
        NetWorkDataServices.I.ViewAFKRewardAsync((ok, view, _) =>
        {
            // Flag and timer are reset on failure too: a failed view is tried again after a full
            // interval, not on the next frame.
            _viewPending = false;
            CurrentTime = 0f;
            if (ok && view != null)
            {
                SetAFKInfo(view);
            }
        });
    }

    public void OnApplyBtnClick()
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        var client = NetWorkDataServices.I;
        client.AFKRewardAsync((ok, claim, _) =>
        {
            root.CloseModalWait();
            if (ok && claim != null)
            {
                ItemManager.I.GetNewAwards([.. claim.CpAFK ?? [], .. claim.LvAFK ?? []], null);
            }

            // Asked whether or not the claim succeeded, so the clock follows the server's start
            // time in both cases. The window is hidden without waiting for this answer.
            client.ViewAFKRewardAsync((vok, view, _) =>
            {
                CurrentTime = 0f;

                // A failed view comes with an empty record, which would stop the idle clock.
                if (!vok || view == null)
                {
                    return;
                }

                // The clock must be restarted before SetAFKLevel, which picks the hub button's
                // page from AFKManager's reward tier.
                AFKManager.I.Init(StartStamp(view), view.TimeLimit);
                UiManager.Instance.GetWindow<BaseWin>()?.SetAFKLevel();
                SetAFKInfo(view);
            });
            HideWindow();
        });
    }

    public void OnDoubleApplyBtnClick()
    {
        var root = UiRoot.Instance;
        root.ShowModalWait();
        FastClaim(1);
        SetPage(UiCtrls.GetValueOrDefault("Extra"), "Hide");
    }

    /// <summary>
    /// The claim is sent only for a rewarded advert, but the extra pop-up is hidden in both cases.
    /// </summary>
    public void OnAdDoubleApplyBtnClick() => ADMgr.I.ShowRewardedVideo(rewarded =>
    {
        if (rewarded)
        {
            UiRoot.Instance.ShowModalWait();
            FastClaim(0);
        }

        SetPage(UiCtrls.GetValueOrDefault("Extra"), "Hide");
    }, false, AdvertPlacement);

    /// <summary>
    /// The caller must have opened the modal wait, because the answer closes it once. Type is 1
    /// from Pay_Btn and 0 after an advert. The fast-claim counts are not touched here; they change
    /// with the next view.
    /// </summary>
    private static void FastClaim(int type)
    {
        var root = UiRoot.Instance;
        NetWorkDataServices.I.FastAFKRewardAsync(type, (ok, claim, _) =>
        {
            root.CloseModalWait();
            if (ok && claim != null)
            {
                ItemManager.I.GetNewAwards([.. claim.CpAFK ?? [], .. claim.LvAFK ?? []], null);
            }
        });
    }

    private void ShowTime()
    {
        if (GetObjectByName("TimeCount") is { } text)
        {
            text.Text = ServerTimeManager.I.GetTimeStringEx((long)AFKManager.I.TimeNowInSec);
        }
    }

    private static long StartStamp(ViewAFKReward view) =>
        ServerTimeManager.TryParseServerTime(view.AfkStartTime, out var at) ? ComponentExtents.ToUnixTime(at) : 0;

    private static void SetText(UiObject? o, string text)
    {
        if (o != null)
        {
            o.Text = text;
        }
    }

    /// <summary>
    /// A missing controller or page leaves the present selection alone, so callers may pass the
    /// result of a lookup unchecked.
    /// </summary>
    private static void SetPage(UiController? c, string page)
    {
        if (c != null && c.HasPage(page))
        {
            c.SelectedPage = page;
        }
    }
}
