using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Server;

namespace QuarnelUI;

/// <summary>
/// The main-UI guide overlay: a dark mask with a hole over the step's target, a hand, a help dialog,
/// a looping drag demonstration and the unlock pages; a touch on the target or on the plain mask
/// moves on to the next step, step 0 closes it.
/// </summary>
public sealed class GuideWin : UiBase
{
    public const string MaskUrl = "ui://01_Guide/GuideMask";
    public const string PathError = "新手指引配置表出错,手指指向UI配置错误:";
    public const float MoveTime = 0.5f;

    public UiObject? Mask;
    public UiObject? MaskArrow;
    public UiObject? NormalMask;
    public UiObject? UnlockMask;
    public UiObject? Arrow;
    public UiObject? Window;
    public UiComponent? Dialog;
    public TableMainUIGuide? CurrentGuideData;
    public uint NextGuideID;
    public float UnLockUITime;
    public float updateTime;
    public Vector2 startpos1;
    public Vector2 startpos2;
    public Vector2 endpos1;
    public Vector2 endpos2;
    public UiTweener? waittweener;
    public UiTweener? tweener1;
    public UiTweener? tweener2;

    private readonly Action _onArrowBtnClick;
    private UiObject? _target;

    public GuideWin() => _onArrowBtnClick = OnArrowBtnClick;

    public override string WinName => "GuideWin";

    public override string PanelName => "01_Guide";

    /// <summary>The current step's target control, or none.</summary>
    public UiObject? Target => _target;

    /// <summary>
    /// Starts the main-UI guide of the tutorial record's step, when the guide table has rows for it:
    /// the first row of that step opens the guide panel over the current one. False when none does.
    /// </summary>
    public static bool StartMainUIGuide()
    {
        int step = ServerDataManager.I.newGuideData.UIGuideStep;
        var row = DataCache.GetTableData<TableMainUIGuide>(r => r.GuideStep == step);
        if (row == null || PanelManager.Instance.OpenOverCurrent("GuidePanel", "GuideWin") is not GuideWin guide)
        {
            return false;
        }

        guide.OnGuide(row.GuideID);
        return true;
    }

    protected override void OnInit()
    {
        // The mask is the battle guide's hollow-out mask: touches pass only inside the target.
        UiPackages.SetExtension(MaskUrl, static () => new HollowOutMask());
        base.OnInit();
        Mask = GetObjectByName("bg");
        MaskArrow = GetObjectByName("hand");
        NormalMask = GetObjectByName("normalbg");
        UnlockMask = GetObjectByName("unlockbg");
        Arrow = GetObjectByName("hand2");
        Window = GetObjectByName("target");
        Dialog = GetObjectByName("help") as UiComponent;
        NormalMask?.OnTouchBegin.Add(_onArrowBtnClick);
        FollowRoot();
    }

    /// <summary>Starts one step of the guide; an id without a row does nothing.</summary>
    public void OnGuide(uint guideID)
    {
        var row = DataCache.GetTableData<TableMainUIGuide>(r => r.GuideID == guideID);
        if (row == null)
        {
            return;
        }

        StopDragDemo();
        ReleaseTarget();
        UnLockUITime = 0f;
        CurrentGuideData = row;
        NextGuideID = row.NextStepID;
        if (Dialog != null)
        {
            Dialog.Visible = false;
        }

        if (!IsShowing)
        {
            ShowWindow();
        }

        BringToFront();
        if (string.IsNullOrEmpty(row.UnlockUI))
        {
            StartGuide();
        }
        else
        {
            SetUIUnlock();
        }

        if (row.IsEndStep)
        {
            var record = ServerDataManager.I.newGuideData;
            record.UIGuideStep = row.GuideStep + 1;
            record.SaveData();
        }
    }

    /// <summary>Shows the unlock mask alone and flips each listed control's "lock" page; the target follows after the step's time.</summary>
    public void SetUIUnlock()
    {
        var row = CurrentGuideData!;
        Show(UnlockMask, true);
        Show(Mask, false);
        Show(MaskArrow, false);
        Show(Window, false);
        Show(Arrow, false);
        Show(NormalMask, false);
        foreach (var path in (row.UnlockUI ?? string.Empty).Split(','))
        {
            if ((UiManager.Instance.GetUiObject(path, this) as UiComponent)?.GetController("lock") is { } ctrl && ctrl.HasPage("lock") && ctrl.HasPage("unlock"))
            {
                ctrl.SetSelectedPage("lock");
                ctrl.SetSelectedPage("unlock");
            }
        }

        if (row.UnlockUITime > 0f)
        {
            updateTime = 0f;
            UnLockUITime = row.UnlockUITime;
        }
        else
        {
            // Without a time the target would never show: it shows at once.
            StartGuide();
        }
    }

    /// <summary>Shows the step's target: the mask's hole or the hand over it, the drag demonstration and the dialog.</summary>
    public void StartGuide()
    {
        var row = CurrentGuideData;
        if (row == null)
        {
            return;
        }

        Show(UnlockMask, false);
        ReleaseTarget();
        _target = GetUiObject(row.ArrowObject);
        if (!IsShowing)
        {
            // A path error closed the overlay.
            return;
        }

        var rect = TargetRect(_target);
        if (_target != null)
        {
            _target.OnClick.Add(_onArrowBtnClick);
        }

        if (row.IsMask)
        {
            Show(Mask, true);
            Show(MaskArrow, true);
            Show(Window, true);
            Show(Arrow, false);
            Show(NormalMask, false);
            if (Window != null)
            {
                Window.SetSize(rect.Z, rect.W);
                UiTween.Kill(Window);
                UiTween.Move(Window, new Vector2(rect.X, rect.Y), MoveTime);
            }

            FollowHole();
        }
        else
        {
            Show(Arrow, true);
            Show(NormalMask, true);
            Show(Mask, false);
            Show(MaskArrow, false);
            Show(Window, false);
            var paths = (row.CorrelationObject ?? string.Empty).Split(',');
            if (row.SpecialType == 1 && paths.Length == 3)
            {
                StartDragDemo(paths);
            }
            else if (Arrow != null)
            {
                UiTween.Kill(Arrow);
                UiTween.Move(Arrow, new Vector2(rect.X, rect.Y), MoveTime);
            }
        }

        if (!string.IsNullOrEmpty(row.DialogText) && Dialog != null)
        {
            if (Dialog.GetChild("HelpTitle") is { } title)
            {
                title.Text = LocalizationManager.I.GetValue(row.DialogText);
            }

            if (Dialog.GetChild("Head2") is { } head)
            {
                head.Icon = UiPackages.GetItemUrl("01_Base", row.RoleImage ?? string.Empty);
            }

            Dialog.Visible = true;
            Dialog.GetTransition("show")?.Play();
            if (ContentPane?.GetController("help") is { } help)
            {
                help.SetSelectedPage(row.DialogPosition == 1 ? "up" : "down");
            }
        }
    }

    /// <summary>
    /// A control by its "window/child/…" path; an empty path gives none silently, a bad one shows
    /// its error as a toast and closes the overlay.
    /// </summary>
    public UiObject? GetUiObject(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var parts = path.Split('/');
        if (parts.Length < 2)
        {
            GuideError(PathError + path);
            return null;
        }

        var obj = UiManager.Instance.GetWindow(parts[0])?.GetObjectByName(parts[1]);
        if (obj == null)
        {
            GuideError("手指指向UI配置错误 窗口:" + parts[0] + " 没找到!");
            return null;
        }

        for (int i = 2; i < parts.Length; i++)
        {
            obj = (obj as UiComponent)?.GetChild(parts[i]);
            if (obj == null)
            {
                GuideError("手指指向UI配置错误 控件:" + parts[i] + " 没找到!");
                return null;
            }
        }

        return obj;
    }

    /// <summary>A toast of the text as it stands, then the overlay closes.</summary>
    public void GuideError(string text)
    {
        UiManager.Instance.ShowPlainPopupMessage(text);
        Close();
    }

    /// <summary>The touch on the target or the plain mask: the next step, or the end of the guide.</summary>
    public void OnArrowBtnClick()
    {
        if (NextGuideID != 0)
        {
            OnGuide(NextGuideID);
            return;
        }

        Close();
    }

    public override void OnUpdate()
    {
        FollowRoot();
        if (UnLockUITime > 0f)
        {
            // Real time, so the wait lasts the same at any frame rate.
            updateTime += World.Current.Time.UnscaledDeltaTime;
            if (updateTime >= UnLockUITime)
            {
                UnLockUITime = 0f;
                StartGuide();
            }
        }

        FollowHole();
    }

    /// <summary>Places the hand at startpos1, waits 1 s, moves it to endpos1 in 1.5 s, then the same for the second pair, for ever.</summary>
    public void MoveToPos1() => MoveDemo(startpos1, endpos1, MoveToPos2);

    public void MoveToPos2() => MoveDemo(startpos2, endpos2, MoveToPos1);

    protected override void OnHide()
    {
        StopDragDemo();
        ReleaseTarget();
        UnLockUITime = 0f;
        base.OnHide();
    }

    protected override void OnDestroy()
    {
        StopDragDemo();
        ReleaseTarget();
        base.OnDestroy();
    }

    private void MoveDemo(Vector2 from, Vector2 to, Action next)
    {
        if (Arrow is not { } arrow || !IsShowing)
        {
            return;
        }

        arrow.Position = from;
        waittweener = UiTween.Scale(arrow, new Vector2(arrow.ScaleX, arrow.ScaleY), 1f).OnComplete(() =>
        {
            var move = UiTween.Move(arrow, to, 1.5f).OnComplete(next);
            if (next == MoveToPos2)
            {
                tweener1 = move;
            }
            else
            {
                tweener2 = move;
            }
        });
    }

    private void StartDragDemo(string[] paths)
    {
        var end1 = GetUiObject(paths[0]);
        var end2 = GetUiObject(paths[1]);
        var list = GetUiObject(paths[2]) as UiComponent;
        if (!IsShowing || end1 == null || end2 == null || list == null || list.NumChildren == 0)
        {
            return;
        }

        var l = TargetRect(list);
        var c = list.GetChildAt(0);
        float left = l.X + (l.Z * list.PivotX) - (l.Z * 0.5f);
        float top = l.Y + (l.W * list.PivotY) - (l.W * 0.5f);
        startpos1 = new Vector2(left + (c.Width * 0.5f) - 50f, top + (c.Height * 1.5f) - 50f);
        startpos2 = new Vector2(left + (c.Width * 1.5f) - 50f, startpos1.Y);
        endpos1 = AnchorOf(end1) - new Vector2(50f, 50f);
        endpos2 = AnchorOf(end2) - new Vector2(50f, 50f);
        MoveToPos1();
    }

    private void StopDragDemo()
    {
        waittweener?.Kill();
        tweener1?.Kill();
        tweener2?.Kill();
        waittweener = tweener1 = tweener2 = null;
        if (Arrow != null && World.HasCurrent)
        {
            UiTween.Kill(Arrow);
        }
    }

    /// <summary>
    /// The target's rectangle in this window: the top-left corner (its pivot point less its size
    /// times its pivot, with the point truncated) and its size; all zero without a target.
    /// </summary>
    public Vector4 TargetRect(UiObject? target)
    {
        if (target == null)
        {
            return Vector4.Zero;
        }

        var anchor = AnchorOf(target);
        var size = RootToLocal(target.LocalToRoot(target.Size)) - RootToLocal(target.LocalToRoot(Vector2.Zero));
        return new Vector4(MathF.Truncate(anchor.X) - (size.X * target.PivotX), MathF.Truncate(anchor.Y) - (size.Y * target.PivotY), size.X, size.Y);
    }

    /// <summary>The target's pivot point in this window's space.</summary>
    private Vector2 AnchorOf(UiObject target) =>
        RootToLocal(target.LocalToRoot(new Vector2(target.Width * target.PivotX, target.Height * target.PivotY)));

    /// <summary>Keeps the mask's hole on the hole object and the hand beside it.</summary>
    private void FollowHole()
    {
        if (Mask is HollowOutMask hollow && Mask.Visible && Window != null)
        {
            hollow.SetTarget(Window, _target);
        }

        if (MaskArrow != null && Window != null && MaskArrow.Visible)
        {
            MaskArrow.SetXY(Window.X + (Window.Width * 0.5f), Window.Y + (Window.Height * 0.5f));
        }
    }

    private void FollowRoot()
    {
        if (Root is { } root && (Width != root.Width || Height != root.Height))
        {
            SetSize(root.Width, root.Height);
            ContentPane?.SetSize(root.Width, root.Height);
        }
    }

    private void ReleaseTarget()
    {
        _target?.OnClick.Remove(_onArrowBtnClick);
        _target = null;
    }

    private void Close()
    {
        StopDragDemo();
        ReleaseTarget();
        UnLockUITime = 0f;
        if (Root != null)
        {
            HideImmediately();
        }

        Visible = false;
    }

    private static void Show(UiObject? o, bool visible)
    {
        if (o != null)
        {
            o.Visible = visible;
        }
    }
}
