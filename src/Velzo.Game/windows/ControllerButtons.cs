using Velzo.Engine.UI;

namespace QuarnelUI;

/// <summary>
/// Buttons of a window whose package data names a controller of the window and a page index
/// ("WeaponType,2"): a tap selects that page and the controller's change handlers run.
/// </summary>
public static class ControllerButtons
{
    /// <summary>Reads "name,index"; false for anything else.</summary>
    public static bool TryParse(string? data, out string controller, out int index)
    {
        controller = string.Empty;
        index = -1;
        var parts = data?.Split(',');
        if (parts is not { Length: 2 } || parts[0].Length == 0
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out index))
        {
            return false;
        }

        controller = parts[0];
        return true;
    }

    /// <summary>Binds every such top-level child of the window; data naming no controller or page is logged and left alone.</summary>
    public static void Bind(UiBase window)
    {
        foreach (var child in window.UiObjs.Values)
        {
            if (string.IsNullOrEmpty(child.CustomData) || !TryParse(child.CustomData, out var name, out var index))
            {
                continue;
            }

            if (!window.UiCtrls.TryGetValue(name, out var ctrl) || index >= ctrl.PageCount)
            {
                Velzo.Foundation.BLog.LogError("按钮数据无效 " + window.WinName + "/" + child.Name + ": " + child.CustomData);
                continue;
            }

            child.OnClick.Add(() => ctrl.SelectedIndex = index);
        }
    }
}
