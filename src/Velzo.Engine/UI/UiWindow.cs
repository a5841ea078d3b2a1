namespace Velzo.Engine.UI;

/// <summary>
/// A window: a content component shown on the root. The first show runs <see cref="OnInit"/>;
/// every show runs <see cref="DoShowAnimation"/>, every hide <see cref="DoHideAnimation"/>, and
/// removal from the root closes the window's wait indicator and runs <see cref="OnHide"/>.
/// </summary>
public class UiWindow : UiComponent
{
    private UiComponent? _content;
    private UiComponent? _wait;
    private bool _inited;

    public UiWindow()
    {
        Name = "Window";
        SetSize(UiRoot.DesignWidth, UiRoot.DesignHeight);
    }

    public UiComponent? ContentPane
    {
        get => _content;
        set
        {
            if (_content == value)
            {
                return;
            }

            if (_content != null)
            {
                RemoveChild(_content);
            }

            _content = value;
            if (value != null)
            {
                AddChildAt(value, 0);
                SetSize(value.Width, value.Height);
            }
        }
    }

    /// <summary>A modal window puts the modal layer under itself, which blocks touches below.</summary>
    public bool Modal { get; set; }

    /// <summary>Showing an already shown window brings it to the front.</summary>
    public bool BringToFrontOnShow { get; set; } = true;

    public bool IsShowing => Parent is UiRoot;

    public bool IsInited => _inited;

    /// <summary>Raised after the window has been shown.</summary>
    public event Action<UiWindow>? Shown;

    /// <summary>Raised after the window has been taken off the root.</summary>
    public event Action<UiWindow>? Hidden;

    public void Show() => UiRoot.Instance.ShowWindow(this);

    public void Show(UiRoot root) => root.ShowWindow(this);

    /// <summary>Hides through <see cref="DoHideAnimation"/>; a window not showing is left alone.</summary>
    public void Hide()
    {
        if (IsShowing)
        {
            DoHideAnimation();
        }
    }

    public void HideImmediately() => (Parent as UiRoot)?.HideWindowImmediately(this);

    public new void BringToFront() => (Parent as UiRoot)?.BringToFront(this);

    internal void OnAddedToRoot()
    {
        if (!_inited)
        {
            _inited = true;
            OnInit();
        }

        DoShowAnimation();
    }

    internal void OnRemovedFromRoot()
    {
        CloseModalWait();
        OnHide();
        Hidden?.Invoke(this);
    }

    protected virtual void OnInit()
    {
    }

    /// <summary>Default: no animation, <see cref="OnShown"/> at once.</summary>
    protected virtual void DoShowAnimation() => OnShown();

    /// <summary>Default: no animation, off the root at once.</summary>
    protected virtual void DoHideAnimation() => HideImmediately();

    protected virtual void OnShown() => Shown?.Invoke(this);

    protected virtual void OnHide()
    {
    }

    /// <summary>Raises <see cref="Shown"/> for subclasses that override <see cref="OnShown"/>.</summary>
    protected void RaiseShown() => Shown?.Invoke(this);

    /// <summary>Blocks touches on this window with the wait indicator.</summary>
    public void ShowModalWait()
    {
        _wait ??= UiRoot.BuildBlocker(UiConfig.GlobalModalWaiting, "WindowModalWait");
        _wait.SetSize(Width, Height);
        _wait.SortingOrder = UiRoot.ModalWaitOrder;
        if (_wait.Parent != this)
        {
            AddChild(_wait);
        }
    }

    public void CloseModalWait()
    {
        if (_wait?.Parent == this)
        {
            RemoveChild(_wait);
        }
    }

    public bool IsModalWaiting => _wait?.Parent == this;
}
