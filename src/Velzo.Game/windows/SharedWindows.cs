/*
 * Provides several independent windows: a message box, toasts, the lobby's currency strip, the
 * battle dialogue, a robot preview and the start window. The message box needs its request fields
 * set before it is shown, and the dialogue needs DialogID set before ShowDialog; both then read a
 * table row and draw from it. Toasts and dialogue advance their timers in OnUpdate and close
 * themselves when nothing is left to show. The currency strip redraws its amounts on each show and
 * on PlayerDataChanged. The windows keep their state to themselves, and TipsWin wraps each toast
 * in a PopMessageInfo.
 */
using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>The message box: a row of the message-box table with apply and cancel.</summary>
public sealed class PopUpWin : UiBase
{
    /// <summary>
    /// The callbacks and the values below form one request, set before showing because OnShown
    /// reads the id, icon and parameters. OnHide drops the callbacks, so they have to be set again
    /// for the next box.
    /// </summary>
    public Action? ApplyCallback;
    public Action? CancelCallBack;
    public uint MessageBoxID;
    public string IconUrl = string.Empty;
    public string StringParam = string.Empty;

    public override string WinName => "PopUpWin";

    public override string PanelName => "01_PopUp";

    protected override void OnInit()
    {
        base.OnInit();
        Bind("btn_close", HideWindow);
        Bind("Apply", OnClickApply);
        Bind("Cancel", OnClickCancle);
    }

    protected override void OnShown()
    {
        InitData();
        base.OnShown();
    }

    /// <summary>Fills the texts, labels, icons and colours from the row and the parameter string.</summary>
    public void InitData()
    {
        // An id of 0 skips the lookup and is reported like an unknown one; the box then keeps the
        // texts it had.
        var row = MessageBoxID == 0 ? null : DataCache.GetTableData<TableMessageBox>(r => r.ID == MessageBoxID);
        if (row == null)
        {
            BLog.LogError("提示框ID没有配置，请检查MessageBox.xls ID：" + MessageBoxID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var lang = LocalizationManager.I;
        var message = lang.GetValue(row.Message ?? string.Empty);
        var apply = lang.GetValue(row.ApplyButtonName ?? string.Empty);
        var cancel = lang.GetValue(row.CancelButtonName ?? string.Empty);
        var vars = new List<(string Name, string Value)>();
        // The string has three parts split by ";": a value for the apply label, one for the cancel
        // label and pairs for the message. "5;null;C,2|L,7" passes 5 to the apply label, leaves
        // the cancel label alone and sets C to 2 and L to 7. Another number of parts is logged,
        // and the texts are shown without replacements.
        if (!string.IsNullOrEmpty(StringParam))
        {
            var parts = StringParam.Split(';');
            if (parts.Length == 3)
            {
                if (parts[0] != "null")
                {
                    apply = Common.CommonFunction.ReplaceStringByParam(apply, parts[0]) ?? apply;
                }

                if (parts[1] != "null")
                {
                    cancel = Common.CommonFunction.ReplaceStringByParam(cancel, parts[1]) ?? cancel;
                }

                if (parts[2] != "null")
                {
                    foreach (var piece in parts[2].Split('|'))
                    {
                        var pair = piece.Split(',');
                        if (pair.Length == 2)
                        {
                            vars.Add((pair[0], pair[1]));
                        }
                    }
                }
            }
            else
            {
                BLog.LogError("提示框字符串替换失败，参数不正确 id:" + MessageBoxID.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (GetObjectByName("Infor") is UiText infor)
        {
            // Values from the previous message are cleared first, and the template switch and the
            // new values are set before the text that uses them.
            infor.ClearVars();
            infor.TemplateVars = vars.Count > 0;
            foreach (var (name, value) in vars)
            {
                infor.SetVar(name, value);
            }

            infor.Text = message;
        }

        SetText(GetObjectByName("Title"), lang.GetValue(row.Title ?? string.Empty));
        SetText(ChildOf(GetObjectByName("Apply"), "title"), apply);
        SetText(ChildOf(GetObjectByName("Cancel"), "title"), cancel);
        if (UiCtrls.TryGetValue("icon", out var iconCtrl))
        {
            iconCtrl.SetSelectedPage(row.IsShowIcon ? "ture" : "false");
        }

        if (row.IsShowIcon && !string.IsNullOrEmpty(IconUrl) && GetObjectByName("Icon") is UiLoader icon)
        {
            icon.Url = IconUrl;
        }

        SetButton(GetObjectByName("Apply") as UiComponent, row.ApplyButtonIcon, row.ApplyButtonColor);
        SetButton(GetObjectByName("Cancel") as UiComponent, row.CancelButtonIcon, row.CancelButtonColor);
    }

    public void OnClickApply()
    {
        // The callback runs before HideWindow because OnHide sets it to null; in the other order
        // it could be gone before it was called.
        ApplyCallback?.Invoke();
        HideWindow();
    }

    public void OnClickCancle()
    {
        CancelCallBack?.Invoke();
        HideWindow();
    }

    /// <summary>Clears the request; raises no hide notification.</summary>
    protected override void OnHide()
    {
        ApplyCallback = null;
        CancelCallBack = null;
        MessageBoxID = 0;
        IconUrl = string.Empty;
    }

    private static void SetText(UiObject? o, string text)
    {
        if (o != null)
        {
            o.Text = text;
        }
    }

    /// <summary>
    /// An empty icon name selects the page without an icon and leaves the loader as it is. An empty
    /// or unknown colour name keeps the button's current colour page.
    /// </summary>
    private static void SetButton(UiComponent? button, string? iconName, string? colorPage)
    {
        if (button == null)
        {
            return;
        }

        var ctrl = button.GetController("icon");
        if (string.IsNullOrEmpty(iconName))
        {
            ctrl?.SetSelectedPage("false");
        }
        else
        {
            if (button.GetChild("icon") is UiLoader loader)
            {
                loader.Url = UiPackages.GetItemUrl("01_Base", iconName);
            }

            ctrl?.SetSelectedPage("Ture");
        }

        if (!string.IsNullOrEmpty(colorPage) && button.GetController("color") is { } color && color.HasPage(colorPage))
        {
            color.SetSelectedPage(colorPage);
        }
    }
}

/// <summary>One toast: its localised text, parameters, age and alpha.</summary>
public sealed class PopMessageInfo
{
    public float Alpha = 1f;
    public float UpdateTime;
    public string Msg;
    public Dictionary<string, string>? TextParams;

    /// <summary>
    /// A plain msg is kept as it stands; otherwise it is a language key. The param "C,3;L,12" gives
    /// C the value 3 and L the value 12; a part that is not a pair is skipped, and a repeated name
    /// keeps its last value. Without a param TextParams stays null.
    /// </summary>
    public PopMessageInfo(string msg, string? param, bool plain = false)
    {
        Msg = plain ? msg ?? string.Empty : LocalizationManager.I.GetValue(msg ?? string.Empty);
        if (!string.IsNullOrEmpty(param))
        {
            TextParams = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var part in param.Split(';'))
            {
                var pair = part.Split(',');
                if (pair.Length == 2)
                {
                    TextParams[pair[0]] = pair[1];
                }
            }
        }
    }
}

/// <summary>Toasts in three slots, newest on top; ages count fixed steps, so they fade while paused.</summary>
public sealed class TipsWin : UiBase
{
    /// <summary>
    /// Index 0 is the newest toast and is drawn in the first slot of MsgUIs.
    /// </summary>
    public List<PopMessageInfo> PopMessages = new();
    public List<int> RemoveList = new();
    public List<UiComponent> MsgUIs = new();
    public int MaxMsgCount = 3;
    public float ShowTime = 1.5f;
    public float HideTime = 2.5f;
    public float MaxHideTime;

    public override string WinName => "TipsWin";

    public override string PanelName => "01_PopUp";

    protected override void OnInit()
    {
        base.OnInit();
        MsgUIs.Clear();
        foreach (var name in (ReadOnlySpan<string>)["tip1", "tip2", "tip3"])
        {
            if (GetObjectByName(name) is UiComponent slot)
            {
                slot.Visible = false;
                MsgUIs.Add(slot);
            }
        }

        // The length of the fade: 2.5 - 1.5 = 1. It is worked out once here, so a later change of
        // ShowTime or HideTime also needs this value set again.
        MaxHideTime = HideTime - ShowTime;
    }

    public void SetMessage(string msg, string param) => AddMessage(new PopMessageInfo(msg, param));

    /// <summary>A toast of a text shown as it stands, not looked up as a language key.</summary>
    public void SetPlainMessage(string text) => AddMessage(new PopMessageInfo(text, null, plain: true));

    private void AddMessage(PopMessageInfo message)
    {
        // Drops the oldest toasts from the end until there is room, so the insert below leaves at
        // most MaxMsgCount entries.
        while (PopMessages.Count >= MaxMsgCount)
        {
            PopMessages.RemoveAt(PopMessages.Count - 1);
        }

        // The window is raised only when another one is on top, so a run of toasts does not
        // reorder the windows each time.
        if (Root is { } root && root.TopWindow != this)
        {
            BringToFront();
        }

        PopMessages.Insert(0, message);
    }

    public override void OnUpdate()
    {
        // The window closes itself on the update after the last toast is removed, as removal comes
        // at the end of this method.
        if (PopMessages.Count == 0)
        {
            HideWindow();
            return;
        }

        float step = World.Current.Time.FixedDeltaTime;
        RemoveList.Clear();
        for (int i = 0; i < MsgUIs.Count && i < PopMessages.Count; i++)
        {
            var slot = MsgUIs[i];
            var info = PopMessages[i];
            slot.Visible = true;
            if (slot.GetChild("title") is UiText title)
            {
                if (info.TextParams != null)
                {
                    title.TemplateVars = true;
                    foreach (var (k, v) in info.TextParams)
                    {
                        title.SetVar(k, v);
                    }
                }

                title.Text = info.Msg;
            }

            info.UpdateTime += step;
            if (info.UpdateTime <= ShowTime)
            {
                info.Alpha = 1f;
            }
            else if (info.UpdateTime <= HideTime)
            {
                // Falls from 1 to 0 over the fade: at an age of 2.0 it is (2.5 - 2.0) / 1 = 0.5.
                info.Alpha = (HideTime - info.UpdateTime) / MaxHideTime;
            }
            else
            {
                // The index is only noted here, because removing inside the loop would shift the
                // later toasts.
                RemoveList.Add(i);
            }

            slot.Alpha = info.Alpha;
        }

        // Runs from the highest index down, so each removal leaves the indexes still waiting in
        // RemoveList valid.
        for (int i = RemoveList.Count - 1; i >= 0; i--)
        {
            PopMessages.RemoveAt(RemoveList[i]);
        }
    }
}

/// <summary>The lobby's strip of currencies: energy with its refill countdown, gold and gems.</summary>
public sealed class PlayerResource : UiBase
{
    public UiObject? StrengthTimeText;

    private DelegateCallBack? _onDataChanged;
    /// <summary>
    /// Starts at -1 so that even a first value of 0 seconds differs and gets written.
    /// </summary>
    private long _shownSeconds = -1;

    public override string WinName => "PlayerResource";

    public override string PanelName => "02_BaseWin";

    protected override void OnInit()
    {
        base.OnInit();
        var energy = GetObjectByName("Btn_Energy") as UiComponent;
        ChildOf(energy, "Btn_add")?.OnClick.Add(OnAddStrengthClick);
        ChildOf(GetObjectByName("Btn_Glod"), "Btn_add")?.OnClick.Add(OnAddGoldClick);
        ChildOf(GetObjectByName("Btn_Gem"), "Btn_add")?.OnClick.Add(OnAddGemClick);
        StrengthTimeText = ChildOf(energy, "TimeCount");
        if (StrengthTimeText != null)
        {
            // Stays hidden until OnUpdate finds a refill pending.
            StrengthTimeText.Visible = false;
        }

        // Kept in a field so that OnDestroy can remove this same listener.
        _onDataChanged = InitMainPlayerData;
        EventManager.AddListenr(GameEventType.PlayerDataChanged, _onDataChanged);
    }

    /// <summary>The player's record, shown on every show (not only after the first change).</summary>
    protected override void OnShown()
    {
        InitMainPlayerData();
        base.OnShown();
    }

    public void InitMainPlayerData()
    {
        var player = ServerDataManager.I.MainPlayerData;
        SetText(ChildOf(GetObjectByName("Btn_Glod"), "count"), player.coinCount.ToString(CultureInfo.InvariantCulture));
        SetText(ChildOf(GetObjectByName("Btn_Gem"), "GemCount"), player.DiamondCount.ToString(CultureInfo.InvariantCulture));
        SetText(
            ChildOf(GetObjectByName("Btn_Energy"), "Count"),
            player.PlayerStrength.ToString(CultureInfo.InvariantCulture) + "/" + player.PlayerMaxStrength.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnUpdate()
    {
        if (StrengthTimeText == null)
        {
            return;
        }

        var time = ServerTimeManager.I;
        // The countdown shows only while the player is online and the record says that energy is
        // still to be given; otherwise it is hidden and keeps its last text.
        if (time.IsPlayerOnLine() && ServerDataManager.I.MainPlayerData.IsNeedDisPatchStrength())
        {
            // The text is formatted again only when the whole second changes.
            var seconds = (long)DispatchStrengthManager.I.GetDispatchTime();
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                StrengthTimeText.Text = time.GetTimeStringEx(seconds);
            }

            StrengthTimeText.Visible = true;
        }
        else
        {
            StrengthTimeText.Visible = false;
        }
    }

    public void OnAddStrengthClick()
    {
        DayRefreshDataMananger.I.ResetDayRefreshData();
        PanelManager.Instance.CurrentScene?.ShowWindow("BuyEnergyWin");
    }

    public void OnAddGoldClick()
    {
    }

    public void OnAddGemClick()
    {
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.RemoveListener(GameEventType.PlayerDataChanged, _onDataChanged);
        _onDataChanged = null;
    }

    private static void SetText(UiObject? o, string text)
    {
        if (o != null)
        {
            o.Text = text;
        }
    }
}

/// <summary>The in-battle speech panel: a chain of dialogue rows, each on a fixed-step timer.</summary>
public sealed class ConversationWin : UiBase
{
    /// <summary>
    /// Set by the caller before ShowDialog; OnUpdate then moves it on to the next row's id.
    /// </summary>
    public uint DialogID;
    public float updateTime;
    public bool bUpdate;
    public TablePlotDialog? CurrentData;

    /// <summary>
    /// Holds the slots already reported, so a missing one is logged once for this window object and
    /// not on each line.
    /// </summary>
    private readonly HashSet<int> _reportedSlots = new();

    public override string WinName => "ConversationWin";

    public override string PanelName => "04_Battle";

    public override string[] TionNameArray => ["Hide1", "Show1"];

    public void ShowDialog()
    {
        // A missing row leaves CurrentData null, which also makes OnUpdate and HideAnimation do
        // nothing.
        CurrentData = DataCache.GetTableData<TablePlotDialog>(r => r.ID == DialogID);
        if (CurrentData == null)
        {
            BLog.LogError("ShowDialog 对话数据没有找到 ID:" + DialogID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // DialogIndex is the suffix of the names used for this line: 1 gives "Head1", "Text1",
        // "Show1" and later "Hide1". A missing piece is reported and skipped while the rest goes
        // on.
        int n = CurrentData.DialogIndex;
        if (!string.IsNullOrEmpty(CurrentData.RoleImage) && Slot("Head", n) is UiLoader head)
        {
            head.Url = UiPackages.GetItemUrl("01_Base", CurrentData.RoleImage);
        }

        if (Slot("Text", n) is { } text)
        {
            text.Text = LocalizationManager.I.GetValue(CurrentData.DialogText ?? string.Empty);
        }

        Transition("Show", n)?.Play();
        // A PlayNextTime of 0 or less leaves the timer off, so the line stays until something else
        // hides it or shows another.
        bUpdate = CurrentData.PlayNextTime > 0f;
        updateTime = 0f;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!bUpdate || CurrentData == null)
        {
            return;
        }

        updateTime += World.Current.Time.FixedDeltaTime;
        if (updateTime < CurrentData.PlayNextTime)
        {
            return;
        }

        if (CurrentData.NextID == 0)
        {
            HideAnimation();
            return;
        }

        // The timer stops before the hide transition, or the next updates would find it still
        // expired and start this step again. The next id is set before PlayThen because ShowDialog
        // reads it, at once when there is no transition.
        bUpdate = false;
        DialogID = CurrentData.NextID;
        PlayThen(Transition("Hide", CurrentData.DialogIndex), ShowDialog);
    }

    /// <summary>Closes the conversation through the current slot's hide transition.</summary>
    public void HideAnimation()
    {
        if (CurrentData == null)
        {
            return;
        }

        updateTime = 0f;
        bUpdate = false;
        PlayThen(Transition("Hide", CurrentData.DialogIndex), HideWindow);
    }

    /// <summary>Stops the timer and clears the line; raises no hide notification.</summary>
    protected override void OnHide()
    {
        bUpdate = false;
        updateTime = 0f;
        CurrentData = null;
    }

    private static void PlayThen(UiTransition? t, Action then)
    {
        // Without a transition the next step runs at once, so a missing one does not stall the
        // dialogue.
        if (t == null)
        {
            then();
            return;
        }

        t.Play(then);
    }

    private UiObject? Slot(string kind, int n)
    {
        var o = GetObjectByName(kind + n.ToString(CultureInfo.InvariantCulture));
        if (o == null)
        {
            ReportSlot(n);
        }

        return o;
    }

    private UiTransition? Transition(string kind, int n)
    {
        var name = kind + n.ToString(CultureInfo.InvariantCulture);
        // UiTions is tried first and then the content pane, where a name outside TionNameArray,
        // such as "Show2", can still be found.
        var t = UiTions.GetValueOrDefault(name) ?? ContentPane?.GetTransition(name);
        if (t == null)
        {
            ReportSlot(n);
        }

        return t;
    }

    private void ReportSlot(int n)
    {
        if (_reportedSlots.Add(n))
        {
            BLog.LogError("对话窗口缺少位置 DialogIndex:" + n.ToString(CultureInfo.InvariantCulture));
        }
    }
}

/// <summary>A small lobby window previewing a robot model through the preview camera.</summary>
public sealed class MeshViewWin : UiBase
{
    public const string CameraName = "WeaponMeshViewCamera";

    /// <summary>
    /// Stays null until both the camera and the "Graph" object are found, so the methods that use
    /// it check for null.
    /// </summary>
    public RenderImage? renderImage;
    public float RotateDelta = 5f;
    public Vector3 modeloffset = new(1.2f, 0f, 6f);
    public Vector3 modelrot = new(0f, -110f, 0f);

    public override string WinName => "MeshViewWin";

    public override string PanelName => "02_BaseWin";

    protected override void OnInit()
    {
        base.OnInit();
        SetUpRenderImage();
    }

    public void SetModel(string model)
    {
        // Tries the setup again when it could not be done in OnInit; if it fails once more, the
        // model is not loaded.
        if (renderImage == null)
        {
            SetUpRenderImage();
        }

        renderImage?.LoadModel(model, 0.5f, 0.5f);
    }

    public void OnRotateLeft() => SetRotation(-RotateDelta);

    public void OnRotateRight() => SetRotation(RotateDelta);

    public void OnRotateEnd() => renderImage?.StopRotate();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The window created the image, so it also releases it, before dropping the reference.
        renderImage?.Release();
        renderImage = null;
    }

    private void SetRotation(float speed)
    {
        // Left gives -5 and right gives 5 with the default RotateDelta; OnRotateEnd stops the
        // turning through StopRotate.
        if (renderImage != null)
        {
            renderImage._rotating = speed;
        }
    }

    private void SetUpRenderImage()
    {
        var camera = Velzo.Windows.MainUI.GetCameraByName(CameraName);
        if (camera != null && GetObjectByName("Graph") is UiGraph graph)
        {
            renderImage = new RenderImage(graph, camera, modeloffset, modelrot);
        }
    }
}

/// <summary>The start window of the main package: wakes the scene's "GameMain" and hides.</summary>
public sealed class GameMainWin : UiBase
{
    public override string WinName => "GameMainWin";

    public override string PanelName => "03_Main";

    public void OnClickStart()
    {
    }

    /// <summary>Raises no show notification.</summary>
    protected override void OnShown()
    {
        // Only the first child is activated. A missing "GameMain" or one without children is
        // passed over, and the window hides in either case.
        var main = World.Current.Find("GameMain");
        if (main != null && main.Transform.ChildCount > 0)
        {
            main.Transform.GetChild(0).GameObject.SetActive(true);
        }

        HideWindow();
    }
}
