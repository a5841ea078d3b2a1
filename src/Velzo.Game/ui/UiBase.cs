using Velzo.Engine.UI;
using Velzo.Foundation;

namespace QuarnelUI;

/// <summary>
/// Base of every window: a toolkit window whose content is the package component named
/// <see cref="WinName"/> in the package <see cref="PanelName"/>. Children, controllers and the listed
/// transitions are cached by name on the first show.
/// </summary>
public abstract class UiBase : UiWindow
{
    /// <summary>Design size of the screen (portrait).</summary>
    public const float DesignWidth = UiRoot.DesignWidth;
    public const float DesignHeight = UiRoot.DesignHeight;

    public string CloseBtnName = "Btn_Close";
    public string DragAreaName = "Img_DragArea";

    public readonly Dictionary<string, UiObject> UiObjs = new(StringComparer.Ordinal);
    public readonly Dictionary<string, UiController> UiCtrls = new(StringComparer.Ordinal);
    public readonly Dictionary<string, UiTransition> UiTions = new(StringComparer.Ordinal);

    public object? WinData;

    /// <summary>Raised with the window name once the window has been shown.</summary>
    public Action<string>? OnUIShow;

    /// <summary>Raised with the window name once the window has been hidden.</summary>
    public Action<string>? OnUIHide;

    public bool IsNeedShowAni;
    public bool IsNeedHideAni;

    private UiObject? _closeBtn;

    /// <summary>The window's name: its class name and the name of its package component.</summary>
    public abstract string WinName { get; }

    /// <summary>The UI package that holds the window's component.</summary>
    public abstract string PanelName { get; }

    /// <summary>Transitions the content must have; cached in <see cref="UiTions"/>.</summary>
    public virtual string[]? TionNameArray => null;

    /// <summary>The window itself (older callers reach the view through this).</summary>
    public UiWindow View => this;

    public string WindowName => WinName;

    /// <summary>Stores data with the window; without an argument returns it.</summary>
    public object? GetData(object? data)
    {
        WinData = data;
        return WinData;
    }

    public object? GetData() => WinData;

    /// <summary>The cached direct child of that name, or none.</summary>
    public UiObject? GetObjectByName(string name) => name != null && UiObjs.TryGetValue(name, out var o) ? o : null;

    /// <summary>A cached child, or a child of the content by name.</summary>
    public UiObject? Find(string name) => GetObjectByName(name) ?? ContentPane?.GetChild(name);

    /// <summary>Shows the window through the toolkit (first show initialises it).</summary>
    public void ShowWindow()
    {
        if (World.HasCurrent)
        {
            UiRoot.Get(World.Current).ShowWindow(this);
        }
    }

    /// <summary>Hides the window (through "HideAni" when the content has it).</summary>
    public void HideWindow() => Hide();

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        OnDestroy();
        base.Dispose();
    }

    protected override void OnInit()
    {
        base.OnInit();
        Name = WinName;
        var content = UiPackages.GetByName(PanelName)?.GetItem(WinName) == null ? null : UiPackages.CreateObject(PanelName, WinName) as UiComponent;
        if (content == null)
        {
            BLog.LogError("创建" + WinName + "窗口页面失败");
            content = new UiComponent { Name = WinName };
        }

        ContentPane = content;
        SetXY(0f, 0f);
        SetScale(1f, 1f);
        var root = Root ?? (World.HasCurrent ? UiRoot.Get(World.Current) : null);
        var w = root?.Width ?? DesignWidth;
        var h = root?.Height ?? DesignHeight;
        content.SetSize(w, h);
        SetSize(w, h);
        BringToFrontOnShow = true;
        UiObjs.Clear();
        foreach (var child in content.Children)
        {
            UiObjs[child.Name] = child;
        }

        _closeBtn = GetObjectByName(CloseBtnName);
        _closeBtn?.OnClick.Add(OnBtnClose);
        UiCtrls.Clear();
        foreach (var c in content.Controllers)
        {
            UiCtrls[c.Name] = c;
        }

        UiTions.Clear();
        foreach (var tion in TionNameArray ?? Array.Empty<string>())
        {
            var t = content.GetTransition(tion);
            if (t == null)
            {
                BLog.LogError("动效--[" + tion + "]--不存在！");
                continue;
            }

            UiTions[tion] = t;
        }

        IsNeedShowAni = content.GetTransition("ShowAni") != null;
        IsNeedHideAni = content.GetTransition("HideAni") != null;
        SetPivot(0.5f, 0.5f);
    }

    protected override void DoShowAnimation()
    {
        if (IsNeedShowAni && ContentPane?.GetTransition("ShowAni") is { } ani)
        {
            Visible = true;
            OnShown();
            ani.Play();
            return;
        }

        SetScale(1f, 1f);
        OnShown();
    }

    protected override void DoHideAnimation()
    {
        if (IsNeedHideAni && ContentPane?.GetTransition("HideAni") is { } ani)
        {
            if (!ani.IsPlaying)
            {
                ani.Play(HideImmediately);
            }

            return;
        }

        HideImmediately();
    }

    /// <summary>Base show hook: visible, then the show notification.</summary>
    protected override void OnShown()
    {
        base.OnShown();
        Visible = true;
        OnUIShow?.Invoke(WinName);
    }

    /// <summary>Base hide hook: invisible, then the hide notification.</summary>
    protected override void OnHide()
    {
        base.OnHide();
        Visible = false;
        OnUIHide?.Invoke(WinName);
    }

    protected virtual void OnDestroy()
    {
    }

    public virtual void OnBtnClose() => Hide();

    public virtual void OnReset()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public void OnNotOpenLockBtnTips() => UiManager.Instance.ShowPopupMessage("Tips_122", string.Empty);

    public void OnPassLevelLockBtnTips() => UiManager.Instance.ShowPopupMessage("Tips_122", string.Empty);

    public void OnCarLevelLimitLockBtnTips() => UiManager.Instance.ShowPopupMessage("Tips_121", string.Empty);

    /// <summary>The button of a cached child, bound to a handler (nothing when missing).</summary>
    protected UiObject? Bind(string name, Action onClick)
    {
        var o = GetObjectByName(name);
        o?.OnClick.Add(onClick);
        return o;
    }

    /// <summary>A text child of a cached child (or of the content).</summary>
    protected static UiObject? ChildOf(UiObject? parent, string name) => (parent as UiComponent)?.GetChild(name);
}
