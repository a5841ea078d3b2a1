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
