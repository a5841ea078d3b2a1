using TarnwickNetServices.ServerStructs;

namespace QuarnelUI;

/// <summary>A lobby window of package "02_BaseWin" that only opens and closes ("Btn_Close") so far.</summary>
public abstract class HubShellWin : UiBase
{
    public override string PanelName => "02_BaseWin";

    /// <summary>True for the windows after which the hub fades back in.</summary>
    protected virtual bool ReturnsToBase => false;

    protected override void OnHide()
    {
        base.OnHide();
        if (ReturnsToBase)
        {
            UiManager.Instance.GetWindow<BaseWin>()?.ReturnToBase();
        }
    }
}

/// <summary>The daily and main quests.</summary>
public sealed class QuestWin : HubShellWin
{
    public override string WinName => "QuestWin";

    protected override bool ReturnsToBase => true;
}

/// <summary>The battle pass.</summary>
public sealed class BattlePassWin : HubShellWin
{
    public override string WinName => "BattlePassWin";

    protected override bool ReturnsToBase => true;
}

/// <summary>The store outside battle.</summary>
public sealed class OutsideStoreWin : HubShellWin
{
    public override string WinName => "OutsideStoreWin";

    protected override bool ReturnsToBase => true;
}

/// <summary>The player page: level rewards and settings.</summary>
public sealed class PlayerWin : HubShellWin
{
    public override string WinName => "PlayerWin";

    /// <summary>The page last asked for ("Reward" or "Setting").</summary>
    public string Page { get; private set; } = string.Empty;

    /// <summary>Selects a page of the window's "Page" controller when it has one.</summary>
    public void ShowPage(string page)
    {
        Page = page ?? string.Empty;
        if (UiCtrls.GetValueOrDefault("Page") is { } c && c.HasPage(Page))
        {
            c.SelectedPage = Page;
        }
    }
}

/// <summary>The idle rewards.</summary>
public sealed class AfkWin : HubShellWin
{
    public override string WinName => "AfkWin";
}

/// <summary>The growth gifts.</summary>
public sealed class NewPlayerGiftWin : HubShellWin
{
    public override string WinName => "NewPlayerGiftWin";
}

/// <summary>Sign-in and festival activities.</summary>
public sealed class ActivityWin : HubShellWin
{
    public override string WinName => "ActivityWin";

    public IReadOnlyList<uint> ActivityIds { get; private set; } = [];

    public string FestivalStart { get; private set; } = string.Empty;

    public void SetCurrentActivity(IReadOnlyList<uint> ids, string festivalStart)
    {
        ActivityIds = ids?.ToArray() ?? [];
        FestivalStart = festivalStart ?? string.Empty;
    }
}

/// <summary>The chest opening.</summary>
public sealed class OpenChestWin : HubShellWin
{
    public override string WinName => "OpenChestWin";

    public IReadOnlyList<ItemAndCount> Items { get; private set; } = [];

    public string ChestParam { get; private set; } = string.Empty;

    private DelegateCallBack? _onClose;

    /// <summary>Keeps the items, the chest parameter and the close handler, which every hiding calls.</summary>
    public void SetChestInfo(List<ItemAndCount> items, string param, DelegateCallBack? callback)
    {
        Items = items?.ToArray() ?? [];
        ChestParam = param ?? string.Empty;
        _onClose = callback;
    }

    protected override void OnHide()
    {
        base.OnHide();
        _onClose?.Invoke();
    }
}

/// <summary>The offer of an advert chest won among awards.</summary>
public sealed class AdRewardSelectWin : HubShellWin
{
    public override string WinName => "AdRewardSelectWin";

    /// <summary>The chest offered; 0 for none.</summary>
    public long ChestID { get; private set; }

    /// <summary>Offers the chest held under the instance id; hides when there is none.</summary>
    public void UpdateItems(long chestId)
    {
        if (Velzo.Server.ItemManager.I.GetItem(chestId) == null)
        {
            Velzo.Foundation.BLog.LogError("广告箱子开启出错，ChestItem不能为空");
            ChestID = 0;
            HideWindow();
            return;
        }

        ChestID = chestId;
    }
}
