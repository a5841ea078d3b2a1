using Velzo.Data;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The window manager, created on first access.</summary>
public sealed class UiManager : Singleton<UiManager>
{
    /// <summary>Toasts shown so far (key, text), newest last.</summary>
    public List<(string Key, string Text)> PopupMessages { get; } = new();

    /// <summary>Shows a toast with a localised key.</summary>
    public void ShowPopupMessage(string key, string text) => PopupMessages.Add((key, text ?? string.Empty));

    /// <summary>
    /// A request the server answered with a non-zero code: 401 goes back to the login scene; any
    /// other positive code shows its "ErrorCode_" text when there is one.
    /// </summary>
    public void OnSendServerDataFail(long code)
    {
        if (code <= 0)
        {
            return;
        }

        if (code == 401)
        {
            SceneMgr.I.GotoScene(eSceneType.eSceneType_Login);
            return;
        }

        var key = "ErrorCode_" + code.ToString(CultureInfo.InvariantCulture);
        if (LocalizationManager.I.CheckValue(key))
        {
            ShowPopupMessage(key, string.Empty);
        }
    }
}
