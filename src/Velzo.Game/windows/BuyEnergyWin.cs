/*
 * Sells energy in two ways, for diamonds and for watching an advert, with a separate daily count
 * for each. OnInit reads the price and both amounts from the scene configs and wires the buttons,
 * and OnShown takes the remaining counts from the day's refresh data. A click checks its cached
 * count, then sends BuyEnergyAsync behind a modal wait, with 1 for diamonds or 2 for a fully
 * rewarded advert. A positive answer lowers and saves the stored count and pulls user info; the
 * window hides on either answer.
 */
using TarnwickNetServices;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace QuarnelUI;

/// <summary>Energy for diamonds or for an advert, each a few times a day; the server grants it.</summary>
public sealed class BuyEnergyWin : UiBase
{
    private int needDiamond;
    private int strength;
    private int Adstrength;
    private int buyCount;
    private int adBuyCount;

    public override string WinName => "BuyEnergyWin";

    public override string PanelName => "02_BaseWin";

    public int BuyCount => buyCount;

    public int AdBuyCount => adBuyCount;

    protected override void OnInit()
    {
        base.OnInit();
        needDiamond = Config(4);
        strength = Config(5);
        Adstrength = Config(17);
        SetCount(GetObjectByName("EnergyCount"), strength);
        SetCount(ChildOf(GetObjectByName("BuyBtn"), "title"), needDiamond);
        SetCount(GetObjectByName("ADEnergyCount"), Adstrength);
        Bind("BuyBtn", OnBuyEnergyClick);
        Bind("BuyADBtn", OnBuyADEnergyClick);
    }

    protected override void OnShown()
    {
        ResetBuyBtn();
        base.OnShown();
    }

    /// <summary>
    /// Copies the day's remaining counts into the fields that the click handlers test, so it has to
    /// run before a click can pass. A count of zero or less greys its button and stops touches.
    /// </summary>
    public void ResetBuyBtn()
    {
        var day = ServerDataManager.I.DayRefreshData;
        buyCount = day.AddStrengthCount;
        adBuyCount = day.ADAddStrengthCount;
        if (ChildOf(GetObjectByName("BuyADBtn"), "adcount") is { } adcount)
        {
            adcount.Text = adBuyCount.ToString(CultureInfo.InvariantCulture);
        }

        SetState(GetObjectByName("BuyBtn"), buyCount > 0);
        SetState(GetObjectByName("BuyADBtn"), adBuyCount > 0);
    }

    public void OnBuyEnergyClick()
    {
        if (buyCount <= 0)
        {
            return;
        }

        // Checked before anything is sent: a shortfall shows the tip and closes the window without
        // a request.
        if (!ItemManager.I.IsDiamondEnough(needDiamond))
        {
            UiManager.Instance.ShowPopupMessage("Tips_101", string.Empty);
            BLog.LogError("钻石不够了");
            HideWindow();
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.BuyEnergyAsync(1, (ok, _, _) =>
        {
            root.CloseModalWait();
            if (ok)
            {
                var day = ServerDataManager.I.DayRefreshData;
                // Lowered only once the server has agreed, so a refused purchase costs no try.
                // With 3 left, the stored count and buyCount both become 2.
                day.AddStrengthCount--;
                buyCount = day.AddStrengthCount;
                day.SaveData();
                ItemManager.I.PullServerItemData(false, null);
                ItemManager.I.PullServerUserInfo(false, null);
            }

            HideWindow();
        });
    }

    public void OnBuyADEnergyClick()
    {
        if (adBuyCount <= 0)
        {
            return;
        }

        ADMgr.I.ShowRewardedVideo(OnAdvertDone, false, "AddEnergy");
    }

    private void OnAdvertDone(bool rewarded)
    {
        // An advert that ended without a reward sends no request and leaves the window open with
        // its count unchanged.
        if (!rewarded)
        {
            return;
        }

        var root = UiRoot.Instance;
        root.ShowModalWait();
        NetWorkDataServices.I.BuyEnergyAsync(2, (ok, _, _) =>
        {
            root.CloseModalWait();
            if (ok)
            {
                var day = ServerDataManager.I.DayRefreshData;
                day.ADAddStrengthCount--;
                adBuyCount = day.ADAddStrengthCount;
                day.SaveData();
                ItemManager.I.PullServerUserInfo(false, null);
            }

            HideWindow();
        });
    }

    /// <summary>
    /// Gives 0 when the config id is missing or its text is not a whole number.
    /// </summary>
    private static int Config(uint id) =>
        SceneMgr.I.configs.TryGetValue(id, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static void SetCount(UiObject? o, int count)
    {
        if (o is UiText text)
        {
            text.SetVar("Count", count.ToString(CultureInfo.InvariantCulture));
            text.FlushVars();
        }
    }

    private static void SetState(UiObject? button, bool enabled)
    {
        if (button != null)
        {
            button.Grayed = !enabled;
            button.Touchable = enabled;
        }
    }
}
