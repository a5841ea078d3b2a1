using Velzo.Foundation;

namespace QuarnelUI;

/// <summary>The window manager, created on first access.</summary>
public sealed class UiManager : Singleton<UiManager>
{
    /// <summary>Toasts shown so far (key, text), newest last.</summary>
    public List<(string Key, string Text)> PopupMessages { get; } = new();

    /// <summary>Shows a toast with a localised key.</summary>
    public void ShowPopupMessage(string key, string text) => PopupMessages.Add((key, text ?? string.Empty));
}
