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
