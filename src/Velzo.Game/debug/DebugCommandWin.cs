using Velzo.Debugging;
using Velzo.Engine.UI;

namespace QuarnelUI;

/// <summary>The debug console: a text field, "Send", and quick buttons that append their command text.</summary>
public sealed class DebugCommandWin : UiBase
{
    private static readonly string[] s_quickButtons = ["ClearWeapon", "AddEnemy", "AddGold", "PassLevel"];

    private UiTextInput? input;

    public override string WinName => "DebugCommandWin";

    public override string PanelName => "01_Base";

    /// <summary>The text field "Input".</summary>
    public UiTextInput? Input => input;

    protected override void OnInit()
    {
        base.OnInit();
        input = GetObjectByName("Input") as UiTextInput;
        Bind("Send", OnSendBtnClick);
        foreach (var name in s_quickButtons)
        {
            GetObjectByName(name)?.OnClick.Add(AddCommand);
        }
    }

    protected override void OnShown()
    {
        if (input != null)
        {
            input.Text = string.Empty;
            input.RequestFocus();
        }

        base.OnShown();
    }

    /// <summary>Appends the clicked button's command text to the field.</summary>
    public void AddCommand(UiEventContext context)
    {
        var command = (context?.Sender as UiObject)?.CustomData;
        if (input != null && !string.IsNullOrEmpty(command))
        {
            input.Text += command;
        }
    }

    /// <summary>Runs each ";"-separated command of the field in order, then hides.</summary>
    public void OnSendBtnClick()
    {
        var text = input?.Text;
        if (!string.IsNullOrEmpty(text))
        {
            var console = GameDebugMananger.Instance;
            foreach (var command in text.Split(';'))
            {
                console.ReceiveCommand(command);
            }
        }

        HideWindow();
    }
}
