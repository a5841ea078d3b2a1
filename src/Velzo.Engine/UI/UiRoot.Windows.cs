namespace Velzo.Engine.UI;

public sealed partial class UiRoot
{
    /// <summary>Puts a window on the root (or only brings it to the front when it is showing).</summary>
    public void ShowWindow(UiWindow window)
    {
        if (window.Parent == this)
        {
            if (window.BringToFrontOnShow)
            {
                BringChildToFront(window);
                AdjustModalLayer();
            }

            return;
        }

        AddChild(window);
        AdjustModalLayer();
        window.OnAddedToRoot();
    }

    /// <summary>Hides a window through its hide animation.</summary>
    public void HideWindow(UiWindow window) => window.Hide();

    /// <summary>Takes a window off the root at once.</summary>
    public void HideWindowImmediately(UiWindow window)
    {
        if (window.Parent != this)
        {
            return;
        }

        RemoveChild(window);
        AdjustModalLayer();
        window.OnRemovedFromRoot();
    }

    public void BringToFront(UiWindow window)
    {
        if (window.Parent == this)
        {
            BringChildToFront(window);
            AdjustModalLayer();
        }
    }

    /// <summary>The topmost showing window, if any.</summary>
    public UiWindow? TopWindow
    {
        get
        {
            for (int i = NumChildren - 1; i >= 0; i--)
            {
                if (GetChildAt(i) is UiWindow w && w.SortingOrder < PopupOrder)
                {
                    return w;
                }
            }

            return null;
        }
    }

    /// <summary>Keeps the modal layer right under the topmost modal window (or off the root).</summary>
    internal void AdjustModalLayer()
    {
        int top = -1;
        for (int i = NumChildren - 1; i >= 0; i--)
        {
            if (GetChildAt(i) is UiWindow { Modal: true } && GetChildAt(i).SortingOrder < PopupOrder)
            {
                top = i;
                break;
            }
        }

        if (top < 0)
        {
            if (_modalLayer?.Parent == this)
            {
                RemoveChild(_modalLayer);
            }

            return;
        }

        _modalLayer ??= new UiGraph { Name = "ModalLayer", Relations = UiRelation.Width | UiRelation.Height };
        _modalLayer.FillColor = UiConfig.ModalLayerColor;
        _modalLayer.SetSize(Width, Height);
        var window = GetChildAt(top);
        if (_modalLayer.Parent == this)
        {
            RemoveChild(_modalLayer);
        }

        AddChildAt(_modalLayer, GetChildIndex(window));
    }

    // ---------------------------------------------------------------- popups

    /// <summary>Shows an object above the windows; a touch outside it closes it.</summary>
    public void ShowPopup(UiObject popup)
    {
        popup.SortingOrder = PopupOrder;
        AddChild(popup);
        if (!_popups.Contains(popup))
        {
            _popups.Add(popup);
        }
    }

    public void HidePopup(UiObject popup)
    {
        _popups.Remove(popup);
        if (popup.Parent == this)
        {
            RemoveChild(popup);
        }
    }

    public bool HasAnyPopup => _popups.Count > 0;

    private void ClosePopupsOutside(UiObject? hit)
    {
        for (int i = _popups.Count - 1; i >= 0; i--)
        {
            var p = _popups[i];
            if (!p.IsAncestorOf(hit))
            {
                HidePopup(p);
            }
        }
    }

    // ---------------------------------------------------------------- modal wait and tooltips

    /// <summary>Shows the global wait indicator, which blocks every touch. A flag, not a count.</summary>
    public void ShowModalWait()
    {
        _modalWait ??= BuildBlocker(UiConfig.GlobalModalWaiting, "ModalWait");
        _modalWait.SortingOrder = ModalWaitOrder;
        if (_modalWait.Parent != this)
        {
            _modalWait.SetSize(Width, Height);
            AddChild(_modalWait);
        }
    }

    /// <summary>Closes the wait indicator; closing when it is not shown does nothing.</summary>
    public void CloseModalWait()
    {
        if (_modalWait?.Parent == this)
        {
            RemoveChild(_modalWait);
        }
    }

    /// <summary>A full-size opaque component holding the indicator from a URL (or a plain dimmer).</summary>
    internal static UiComponent BuildBlocker(string? url, string name)
    {
        var blocker = new UiComponent { Name = name, Opaque = true, Relations = UiRelation.Width | UiRelation.Height };
        blocker.SetSize(DesignWidth, DesignHeight);
        var content = url == null ? null : UiPackages.CreateObjectFromUrl(url);
        if (content != null)
        {
            content.Relations |= UiRelation.CenterX | UiRelation.CenterY;
            blocker.AddChild(content);
            content.Center();
        }
        else
        {
            var dim = new UiGraph { Name = "dim", FillColor = new UiColor(0, 0, 0, 64), Relations = UiRelation.Width | UiRelation.Height };
            dim.SetSize(DesignWidth, DesignHeight);
            blocker.AddChild(dim);
        }

        return blocker;
    }

    /// <summary>Shows a tooltip with the text at the pointer.</summary>
    public void ShowTooltips(string text)
    {
        if (_tooltip == null)
        {
            _tooltip = UiConfig.TooltipsWin == null ? null : UiPackages.CreateObjectFromUrl(UiConfig.TooltipsWin);
            if (_tooltip == null)
            {
                var t = new UiText { Name = "title", FontSize = 32f, AutoSize = UiAutoSize.Both, OutlineSize = 2f };
                _tooltip = t;
            }

            _tooltip.Touchable = false;
            _tooltip.SortingOrder = TooltipOrder;
        }

        _tooltip.Text = text;
        if (_tooltip is UiText tt)
        {
            tt.Layout();
        }

        if (_tooltip.Parent != this)
        {
            AddChild(_tooltip);
        }

        PlaceAtPointer(_tooltip);
    }

    public void HideTooltips()
    {
        if (_tooltip?.Parent == this)
        {
            RemoveChild(_tooltip);
        }
    }

    public bool IsTooltipShowing => _tooltip?.Parent == this;

    /// <summary>The text of the tooltip on screen; none while it is hidden.</summary>
    public string? TooltipText => IsTooltipShowing ? _tooltip!.Text : null;

    private void PlaceAtPointer(UiObject o)
    {
        float x = Math.Clamp(_lastPointer.X + 20f, 0f, MathF.Max(0f, Width - o.Width));
        float y = Math.Clamp(_lastPointer.Y + 20f, 0f, MathF.Max(0f, Height - o.Height));
        o.SetXY(x, y);
    }

    /// <summary>A world point through a world-to-screen projection into design space.</summary>
    public Vector2 WorldToDesign(Vector3 world, Func<Vector3, Vector2> worldToScreen) => ScreenToDesign(worldToScreen(world));
}

/// <summary>
/// The drag-and-drop agent: carries an icon and data under the pointer, raises a drop on the
/// target under the release point and a drag end on itself.
/// </summary>
public sealed class UiDragDrop
{
    private readonly UiRoot _root;
    private readonly UiLoader _agent;
    private int _touchId;

    internal UiDragDrop(UiRoot root)
    {
        _root = root;
        _agent = new UiLoader { Name = "DragAgent", Touchable = false, SortingOrder = UiRoot.DragAgentOrder, Fill = UiLoaderFill.Scale };
        _agent.SetSize(160f, 160f);
        _agent.SetPivot(0.5f, 0.5f);
    }

    public UiLoader Agent => _agent;

    public bool IsDragging => _agent.Parent == _root;

    public UiObject? Source { get; private set; }

    public object? UserData { get; private set; }

    /// <summary>Raised on the agent when the drag ends (dropped or not); its data is the user data.</summary>
    public UiEventListener OnDragEnd => _agent.OnDragEnd;

    /// <summary>
    /// Starts carrying <paramref name="icon"/> with <paramref name="data"/>. Touch id -1 follows the
    /// touch being handled (or, outside touch handling, the first touch that moves or lifts).
    /// </summary>
    public void StartDrag(UiObject? source, string? icon, object? data, int touchId = -1)
    {
        if (IsDragging)
        {
            Cancel();
        }

        Source = source;
        UserData = data;
        _touchId = touchId >= 0 ? touchId : _root.CurrentTouchId != int.MinValue ? _root.CurrentTouchId : -1;
        _agent.Url = icon;
        _agent.UserData = data;
        _root.AddChild(_agent);
        var at = source != null ? source.LocalToRoot(source.Size / 2f) : new Vector2(_root.Width / 2f, _root.Height / 2f);
        _agent.SetXY(at.X - (_agent.Width / 2f), at.Y - (_agent.Height / 2f));
    }

    /// <summary>Stops the drag without a drop; the drag end still fires.</summary>
    public void Cancel()
    {
        if (IsDragging)
        {
            Finish(_touchId, new Vector2(_agent.X, _agent.Y), false);
        }
    }

    internal bool IsDraggingWith(int id) => IsDragging && (_touchId == id || _touchId < 0);

    internal void Follow(int id, Vector2 pos)
    {
        if (IsDraggingWith(id))
        {
            _agent.SetXY(pos.X - (_agent.Width / 2f), pos.Y - (_agent.Height / 2f));
        }
    }

    internal void End(int id, Vector2 pos, bool canceled)
    {
        if (IsDraggingWith(id))
        {
            Finish(id, pos, !canceled);
        }
    }

    private void Finish(int id, Vector2 pos, bool drop)
    {
        var data = UserData;
        _root.RemoveChild(_agent);
        if (drop)
        {
            _root.DispatchDrop(pos, id, data);
        }

        Source = null;
        UserData = null;
        _agent.Dispatch(_root.DragEndContext(_agent, id, pos, data));
    }
}
