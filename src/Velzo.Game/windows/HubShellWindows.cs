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
