/*
 * Runs tutorial steps described by table rows. ShowNewGuide finds the step's row, pauses the scene
 * if the row asks for it, and picks the mask guide for type 2 or the text-and-image guide for type
 * 1. The latter records its elements and step in fields, which the close buttons' handler later
 * uses to hide them and report the end to SceneMgr. HideNewGuide undoes the pause and hides the
 * mask.
 */
using Table;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The battle tutorial's two guides: text and images with close buttons, and the click-button mask.</summary>
public partial class BattleUI
{
    /// <summary>
    /// Elements of the current text-and-image step, keyed by the path given in ShowUI. Images,
    /// texts and close buttons are looked up only here, so a name missing from ShowUI is ignored.
    /// </summary>
    private readonly Dictionary<string, UiObject> _guideNodes = new(StringComparer.Ordinal);
    private readonly List<UiButton> _closeButtons = new();
    /// <summary>
    /// Remembered because the click handler takes no argument but must report which step ended.
    /// </summary>
    private int _guideStep;
    private Action? _closeGuide;

    /// <summary>Holds the text-and-image guide's elements, by path.</summary>
    public UiComponent? NewGuideObject { get; private set; }

    public HollowOutMask? ClickButtonGuideMask { get; private set; }

    public void ShowNewGuide(int step)
    {
        var row = DataCache.GetTableData<TableNewGuide>(r => r.GuideStep == step);
        if (row == null)
        {
            return;
        }

        if (row.IsPaushGame > 0)
        {
            SceneMgr.I.CurrentScene?.PaushScene(true);
        }

        if (row.GuideType == 2)
        {
            ShowClickButtonGuide(row);
        }
        else if (row.GuideType == 1)
        {
            ShowNormalGuide(row);
        }
    }

    public void HideNewGuide(int step)
    {
        var row = DataCache.GetTableData<TableNewGuide>(r => r.GuideStep == step);
        if (row == null)
        {
            return;
        }

        if (row.IsPaushGame > 0)
        {
            SceneMgr.I.CurrentScene?.PaushScene(false);
        }

        // Only the mask is hidden here; the text-and-image guide is taken down by
        // CloseNormalGuide.
        if (row.GuideType == 2 && ClickButtonGuideMask is { Visible: true } mask)
        {
            mask.Visible = false;
        }
    }

    /// <summary>Shows the named elements with their images and texts; close buttons end the step (at once when no delay is set).</summary>
    public void ShowNormalGuide(TableNewGuide? row)
    {
        if (row == null || NewGuideObject == null || string.IsNullOrEmpty(row.ShowUI))
        {
            return;
        }

        // Both collections describe one step only, so entries from the last one must go before new
        // ones are gathered.
        _guideNodes.Clear();
        _closeButtons.Clear();
        _guideStep = row.GuideStep;
        foreach (var name in row.ShowUI.Split(';'))
        {
            if (NewGuideObject.GetChildByPath(name) is { } node)
            {
                node.Visible = true;
                _guideNodes[name] = node;
            }
        }

        foreach (var (name, value) in Pairs(row.GuideImage))
        {
            if (_guideNodes.TryGetValue(name, out var node) && node is UiImage image)
            {
                image.SetSprite(value);
            }
        }

        foreach (var (name, value) in Pairs(row.GuideText))
        {
            if (_guideNodes.TryGetValue(name, out var node) && node is UiText text)
            {
                text.Text = value;
            }
        }

        _closeGuide ??= CloseNormalGuide;
        foreach (var name in (row.CloseBtns ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (_guideNodes.TryGetValue(name, out var node) && node is UiButton button)
            {
                // Hidden even though the ShowUI loop just made it visible; ShowCloseButtons brings
                // it back, after the delay if there is one.
                button.Visible = false;
                _closeButtons.Add(button);
            }
        }

        // A row without a delay would leave the guide (and a paused battle) with no way out: its buttons show at once.
        if (row.DelayShowCloseBtn > 0f)
        {
            GameTimerManager.I.AddTimer(this, row.DelayShowCloseBtn, ShowCloseButtons);
        }
        else
        {
            ShowCloseButtons();
        }

        NewGuideObject.Visible = true;
    }

    public void ShowClickButtonGuide(TableNewGuide? row)
    {
        if (row == null || ClickButtonGuideMask == null || string.IsNullOrEmpty(row.GuideMaskTarget))
        {
            return;
        }

        var parts = row.GuideMaskTarget.Split(',');
        // Needs exactly two paths, "area,target", both found under View; otherwise the mask is
        // left untouched.
        if (parts.Length != 2 || View.GetChildByPath(parts[0]) is not { } area || View.GetChildByPath(parts[1]) is not { } target)
        {
            return;
        }

        ClickButtonGuideMask.Visible = true;
        ClickButtonGuideMask.SetTarget(area, target);
        if (string.IsNullOrEmpty(row.GuideArrowInfo))
        {
            return;
        }

        var info = row.GuideArrowInfo.Split(';');
        // The arrow is optional and needs three parts: a whole number and two rectangles. A number
        // that fails to parse becomes 0.
        if (info.Length == 3)
        {
            int.TryParse(info[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int type);
            ClickButtonGuideMask.SetArrowInfo(type, GuideRect.Parse(info[1]), GuideRect.Parse(info[2]), row.GuideText);
        }
    }

    private static IEnumerable<(string Name, string Value)> Pairs(string? text)
    {
        foreach (var entry in (text ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = entry.Split(',');
            // Entries must be exactly "name,value". From "Title,Hello;Tip,a,b" only the Title pair
            // comes out, as the second entry splits into three; a text holding a comma is
            // therefore dropped.
            if (p.Length == 2)
            {
                yield return (p[0], p[1]);
            }
        }
    }

    private void ShowCloseButtons()
    {
        foreach (var b in _closeButtons)
        {
            b.Visible = true;
            // Removing before adding keeps one handler per button when the same button serves
            // several steps, so one click ends the step once. ShowNormalGuide has set the delegate
            // by this point.
            b.OnClick.Remove(_closeGuide!);
            b.OnClick.Add(_closeGuide!);
        }
    }

    private void CloseNormalGuide()
    {
        foreach (var node in _guideNodes.Values)
        {
            node.Visible = false;
        }

        if (NewGuideObject != null)
        {
            NewGuideObject.Visible = false;
        }

        // Reported last, once the guide's elements are hidden, with the step stored when it was
        // shown.
        SceneMgr.I.OnGuideEnd(_guideStep);
    }
}
