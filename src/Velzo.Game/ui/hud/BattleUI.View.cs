/*
 * Builds the battle HUD's widget tree from a UI package component or, when that can't be had, by
 * hand in code, and fills the same widget properties either way. BuildView runs from OnCreate or
 * the first read of View and does nothing while _view is set. AttachWidgets comes later, from
 * StartHook, once the child components have been collected, and puts their views into the finished
 * tree. Names tie the pieces together: package lookups and animator targets both go by node name.
 * Positions are in design units within W by H, and the order of adding is the draw order.
 */
using Velzo.Engine.UI;

namespace QuarnelUI;

/// <summary>The HUD's toolkit tree: one retained tree with the windows, so one hit-test and one draw order.</summary>
public partial class BattleUI
{
    private const float W = UiBase.DesignWidth;
    private const float H = UiBase.DesignHeight;

    private void BuildView()
    {
        // A second build would overwrite every widget property and leave the tree already on
        // screen with no owner. OnDestroy sets _view back to null, so a later read of View builds
        // afresh.
        if (_view != null)
        {
            return;
        }

        _view = LoadView();
        if (_view != null)
        {
            // The animator can be pointed at the boss node only now, because LoadView has just set
            // BossHpObject; a package without that node leaves the animator's View null.
            BossAnimator.View = BossHpObject;
            return;
        }

        // BuildCodeView assigns _view itself and not through a return value, because Indicator
        // adds nodes to _view while the build is still going on.
        BuildCodeView();
        BossAnimator.View = BossHpObject;
    }

    /// <summary>The tree from the template's package component, its widgets found by name; none without the package.</summary>
    private UiComponent? LoadView()
    {
        if (string.IsNullOrEmpty(HudPackage) || string.IsNullOrEmpty(HudComponent))
        {
            return null;
        }

        // The package is added only when it isn't registered yet. The lookup is repeated below
        // because the add may leave it missing, and then the code-built tree is used.
        if (UiPackages.GetByName(HudPackage) == null)
        {
            UiResHelper.AddPackage(UiConfig.PackageFolder + "/" + HudPackage);
        }

        if (UiPackages.GetByName(HudPackage) == null || UiPackages.CreateObject(HudPackage, HudComponent) is not UiComponent view)
        {
            return null;
        }

        view.Name = "BattleUI";
        view.Touchable = false;
        view.SetSize(W, H);
        // A node that is missing or of another type leaves its property null here without an
        // error; the methods that use these properties test for null and do nothing.
        GoldNode = view.GetChildByPath("TopBar/Gold") as UiComponent;
        disGoldCount = view.GetChildByPath("TopBar/Gold/disGoldCount") as UiText;
        btnRestart = view.GetChildByPath("TopBar/btnRestart") as UiButton;
        btnRestart?.OnClick.Add(ShowPaushWin);
        BossHpObject = view.GetChild("BossHpObject") as UiComponent;
        // The bars are made in code even for a packaged tree, which supplies only their slots.
        // Type 1 makes SlotBar return a UIArmBar, so the cast on the next line succeeds whenever
        // the slot exists.
        BossHpBar = SlotBar(BossHpObject, "BossHpBar", 0, new UiColor(220, 40, 60), true);
        BossArmBar = SlotBar(BossHpObject, "BossArmBar", 1, new UiColor(90, 180, 240), false) as UIArmBar;
        FireSpeedUI = view.GetChild("FireSpeedUI") as UiComponent;
        ShootCritUI = view.GetChild("ShootCritUI") as UiComponent;
        InputObject = view.GetChild("InputObject") as UiComponent;
        SprintButtonView = InputObject?.GetChild("SprintButton") as UiButton;
        StopSprintButtonView = InputObject?.GetChild("StopSprintButton") as UiButton;
        AttachSkillButtonView = InputObject?.GetChild("AttachSkillButton") as UiButton;
        if (view.GetChild("SprintGauge") is UiComponent gauge)
        {
            // The toolkit's slider is made here and takes its slot's place.
            var slot = gauge.GetChild("BlueSilider");
            // Without a slot the slider takes the whole gauge's size and sits at 0, 0.
            BlueSilider = SprintSlider(slot?.Width ?? gauge.Width, slot?.Height ?? gauge.Height);
            BlueSilider.SetXY(slot?.X ?? 0f, slot?.Y ?? 0f);
            slot?.RemoveFromParent();
            // Index 0 keeps the slider beneath SprintProcess, wherever the slot stood among the
            // gauge's children.
            gauge.AddChildAt(BlueSilider, 0);
            SprintProcess = gauge.GetChild("SprintProcess") as UiImage;
        }

        HitNumCanvas = view.GetChild("HitNumCanvas") as UiComponent;
        ScreenFlashImage = view.GetChild("ScreenFlashImage") as UiImage;
        GuideUiNode = view.GetChild("GuideUiNode") as UiComponent;
        NewGuideObject = view.GetChild("NewGuideObject") as UiComponent;
        // The mask is created here and not looked up, and is added last so that it lies over the
        // rest of the HUD.
        ClickButtonGuideMask = new HollowOutMask { Visible = false };
        view.AddChild(ClickButtonGuideMask);
        return view;
    }

    /// <summary>A bar made in code in place of its slot, with the slot's place and size.</summary>
    private static UIHpBar? SlotBar(UiComponent? parent, string name, int type, UiColor fill, bool withText)
    {
        if (parent?.GetChild(name) is not { } slot)
        {
            return null;
        }

        var bar = type == 1 ? new UIArmBar(slot.Width, slot.Height, fill, withText) { IsShowDelay = true } : new UIHpBar(type, slot.Width, slot.Height, fill, withText) { IsShowDelay = true };
        bar.SetXY(slot.X, slot.Y);
        // The index must be read before the slot is removed. A slot at index 2 leaves a gap that
        // the later children close, and inserting the bar at 2 restores the old draw order.
        int at = parent.GetChildIndex(slot);
        slot.RemoveFromParent();
        parent.AddChildAt(bar, at);
        return bar;
    }

    /// <summary>The same tree built in code, for a template without a package.</summary>
    private void BuildCodeView()
    {
        // From here on, siblings added later are drawn over earlier ones, so moving an AddChild
        // call changes what covers what.
        _view = new UiComponent { Name = "BattleUI", Touchable = false };
        _view.SetSize(W, H);

        var top = Node("TopBar", 0f, 0f, W, 150f);
        top.AddChild(Graph("Back", 0f, 0f, W, 150f, new UiColor(20, 24, 36, 170)));
        _view.AddChild(top);

        GoldNode = Node("Gold", 40f, 40f, 320f, 80f);
        GoldNode.AddChild(Graph("Coin", 0f, 10f, 60f, 60f, new UiColor(250, 200, 50), UiShape.Ellipse));
        disGoldCount = new UiText { Name = "disGoldCount", Text = "0", FontSize = 52f, Align = UiAlign.Left, Touchable = false };
        disGoldCount.SetXY(80f, 10f);
        disGoldCount.SetSize(240f, 60f);
        // The gold pop scales this text about its pivot, so it grows to the right from its left
        // edge and equally up and down, away from the coin.
        disGoldCount.SetPivot(0f, 0.5f);
        GoldNode.AddChild(disGoldCount);
        top.AddChild(GoldNode);

        btnRestart = new UiButton { Name = "btnRestart", Title = "II" };
        btnRestart.SetXY(W - 140f, 30f);
        btnRestart.SetSize(100f, 90f);
        btnRestart.AddChild(Graph("Back", 0f, 0f, 100f, 90f, new UiColor(60, 70, 96, 230)));
        btnRestart.AddChild(new UiText { Name = "Icon", Text = "II", FontSize = 50f, Align = UiAlign.Center, Touchable = false }.Sized(100f, 90f));
        btnRestart.OnClick.Add(ShowPaushWin);
        top.AddChild(btnRestart);

        // The block leaves 150 units on each side. Inside its height of 90 the name takes 0 to 34,
        // the HP bar 36 to 66 and the armour bar 70 to 84.
        BossHpObject = Node("BossHpObject", 150f, 360f, W - 300f, 90f);
        BossHpObject.AddChild(new UiText { Name = "BossName", Text = "BOSS", FontSize = 30f, Align = UiAlign.Center, Touchable = false }.Sized(W - 300f, 34f));
        BossHpBar = new UIHpBar(0, W - 300f, 30f, new UiColor(220, 40, 60), true) { IsShowDelay = true };
        BossHpBar.SetXY(0f, 36f);
        BossHpObject.AddChild(BossHpBar);
        BossArmBar = new UIArmBar(W - 300f, 14f, new UiColor(90, 180, 240), false) { IsShowDelay = true };
        BossArmBar.SetXY(0f, 70f);
        BossHpObject.AddChild(BossArmBar);
        _view.AddChild(BossHpObject);

        FireSpeedUI = Indicator("FireSpeedUI", 40f, 300f, new UiColor(250, 120, 40), "SPD");
        ShootCritUI = Indicator("ShootCritUI", 120f, 300f, new UiColor(250, 60, 60), "CRIT");
        // No property holds this node, so it can be reached only by its name in the tree.
        var hint = Node("Guide_Joystick_FortMode", 80f, 1240f, 420f, 260f);
        hint.AddChild(Graph("Stick", 30f, 50f, 160f, 160f, new UiColor(255, 255, 255, 80), UiShape.Ellipse));
        hint.Visible = false;
        _view.AddChild(hint);

        // Fills the bottom 560 units of the screen and stays hidden until ActiveJoystick(true);
        // IsJoystickActive reads this same Visible flag.
        InputObject = Node("InputObject", 0f, H - 560f, W, 560f);
        InputObject.Visible = false;
        InputObject.AddChild(Graph("Joystick", 120f, 200f, 260f, 260f, new UiColor(255, 255, 255, 50), UiShape.Ellipse));
        // Coordinates are local to InputObject. The stop button spans 40 to 200 vertically and the
        // sprint button starts at 240, so the two don't overlap; the skill button ends at W - 370,
        // left of both.
        SprintButtonView = SkillButtonView("SprintButton", W - 300f, 240f, 200f, new UiColor(60, 160, 255), "SPRINT");
        StopSprintButtonView = SkillButtonView("StopSprintButton", W - 300f, 40f, 160f, new UiColor(230, 90, 70), "STOP");
        StopSprintButtonView.Visible = false;
        AttachSkillButtonView = SkillButtonView("AttachSkillButton", W - 520f, 320f, 150f, new UiColor(160, 110, 250), "SKILL");
        InputObject.AddChild(SprintButtonView);
        InputObject.AddChild(StopSprintButtonView);
        InputObject.AddChild(AttachSkillButtonView);
        _view.AddChild(InputObject);

        // The gauge hangs on the root and not on InputObject, so hiding the joystick layer doesn't
        // hide it. It starts 140 units above that layer.
        var sprint = Node("SprintGauge", W - 360f, H - 700f, 300f, 24f);
        BlueSilider = SprintSlider(300f, 24f);
        sprint.AddChild(BlueSilider);
        // Covers the slider exactly, but a fill of 0 shows none of it until the amount is raised.
        SprintProcess = new UiImage { Name = "SprintProcess", FillMethod = UiFillMethod.Horizontal, FillAmount = 0f, Touchable = false, Color = new UiColor(80, 170, 255) };
        SprintProcess.SetSize(300f, 24f);
        sprint.AddChild(SprintProcess);
        _view.AddChild(sprint);

        // StartHook hands this layer to both number pools. It comes after the bars and buttons, so
        // hit numbers are drawn over them.
        HitNumCanvas = Node("HitNumCanvas", 0f, 0f, W, H);
        _view.AddChild(HitNumCanvas);

        // The flash goes away by shrinking FillAmount, not by fading its colour, so the fill
        // method decides how it leaves the screen.
        ScreenFlashImage = new UiImage { Name = "ScreenFlashImage", Color = new UiColor(255, 255, 255, 200), FillMethod = UiFillMethod.Vertical, Visible = false, Touchable = false };
        ScreenFlashImage.SetSize(W, H);
        _view.AddChild(ScreenFlashImage);

        GuideUiNode = Node("GuideUiNode", 0f, 0f, W, H);
        _view.AddChild(GuideUiNode);

        NewGuideObject = Node("NewGuideObject", 0f, 0f, W, H);
        NewGuideObject.Visible = false;
        // Node turns touch off; this layer turns it on again and covers the full screen while it
        // is visible.
        NewGuideObject.Touchable = true;
        var panel = Graph("GuidePanel", 100f, 600f, W - 200f, 600f, new UiColor(20, 30, 50, 235));
        // The panel, image, text and button are each hidden on their own, so showing
        // NewGuideObject alone displays none of them. The panel spans 600 to 1200 vertically and
        // the other three fit inside it, the button ending at 1180.
        panel.Visible = false;
        NewGuideObject.AddChild(panel);
        var image = new UiImage { Name = "GuideImage", Touchable = false, Visible = false, Color = UiColor.White };
        image.SetXY(200f, 640f);
        image.SetSize(W - 400f, 340f);
        NewGuideObject.AddChild(image);
        var text = new UiText { Name = "GuideText", FontSize = 40f, Align = UiAlign.Center, Touchable = false, Visible = false };
        text.SetXY(140f, 1000f);
        text.SetSize(W - 280f, 80f);
        NewGuideObject.AddChild(text);
        var close = new UiButton { Name = "CloseBtn", Visible = false };
        close.SetXY((W / 2f) - 120f, 1090f);
        close.SetSize(240f, 90f);
        close.AddChild(Graph("Back", 0f, 0f, 240f, 90f, new UiColor(70, 160, 90)));
        close.AddChild(new UiText { Name = "Label", Text = "OK", FontSize = 40f, Align = UiAlign.Center, Touchable = false }.Sized(240f, 90f));
        NewGuideObject.AddChild(close);
        _view.AddChild(NewGuideObject);

        ClickButtonGuideMask = new HollowOutMask { Visible = false };
        _view.AddChild(ClickButtonGuideMask);
    }

    public UiButton? SprintButtonView { get; private set; }

    public UiButton? StopSprintButtonView { get; private set; }

    public UiButton? AttachSkillButtonView { get; private set; }

    /// <summary>
    /// Uses one size for both axes, so the ellipse is a circle and the label is centred over it.
    /// The caller must add the button to a parent.
    /// </summary>
    private static UiButton SkillButtonView(string name, float x, float y, float size, UiColor color, string label)
    {
        var b = new UiButton { Name = name };
        b.SetXY(x, y);
        b.SetSize(size, size);
        b.AddChild(Graph("Back", 0f, 0f, size, size, color, UiShape.Ellipse));
        b.AddChild(new UiText { Name = "Label", Text = label, FontSize = 30f, Align = UiAlign.Center, Touchable = false }.Sized(size, size));
        return b;
    }

    /// <summary>Puts the child widgets' own views in the tree.</summary>
    private void AttachWidgets()
    {
        if (SprintButtonView != null)
        {
            GetComponentInChildren<SprintButton>(true)?.Bind(SprintButtonView);
            GetComponentInChildren<StopSprintButton>(true)?.Bind(StopSprintButtonView!);
            GetComponentInChildren<AttachSkillButton>(true)?.Bind(AttachSkillButtonView!);
        }

        // The strip is centred by its own width. Its animator gets the strip's view directly,
        // unlike the widgets below, which go through Track and are found by name from the HUD's
        // root.
        if (Progress != null)
        {
            Progress.View.SetXY((W - Progress.StripWidth) / 2f, 200f);
            Progress.View.SetSize(Progress.StripWidth, 60f);
            Progress.ProgressAni.View = Progress.View;
            // No parent means the view hasn't been put in a tree yet. Only then are the line and
            // the car added, so a view already in place doesn't get a second line. Index 0 keeps
            // the line behind the car.
            if (Progress.View.Parent == null)
            {
                Progress.View.AddChildAt(Graph("Strip", 0f, 8f, Progress.StripWidth, 8f, new UiColor(200, 200, 210, 160)), 0);
                Progress.View.AddChild(Progress.Car);
            }

            _view!.AddChild(Progress.View);
        }

        if (UpdateEnemyInfo != null)
        {
            // Both texts share one row: the count ends at W - 240 and the time starts at W - 230.
            Place(UpdateEnemyInfo.EnemyGroupCountText, W - 420f, 170f, 180f, 40f);
            Place(UpdateEnemyInfo.EnemyGroupUpdateTime, W - 230f, 170f, 180f, 40f);
            Track(UpdateEnemyInfo.animator, UpdateEnemyInfo.EnemyGroupCountText);
        }

        if (TerrainProgressBar != null)
        {
            Place(TerrainProgressBar.ProgressBar, 150f, 280f, W - 300f, 16f);
            Place(TerrainProgressBar.ProgressText, (W / 2f) - 60f, 300f, 120f, 34f);
            Track(TerrainProgressBar.animator, TerrainProgressBar.ProgressBar);
        }

        if (TimeCountUI != null)
        {
            Place(TimeCountUI.TimeCount, (W / 2f) - 100f, 340f, 200f, 44f);
            Track(TimeCountUI.TimeCountAni, TimeCountUI.TimeCount);
        }

        if (TempWeapon != null)
        {
            Place(TempWeapon.WeaponIcon1, 40f, 400f, 80f, 80f);
            Place(TempWeapon.WeaponIcon2, 130f, 400f, 80f, 80f);
            Track(TempWeapon.UIAnimator, TempWeapon.WeaponIcon1);
        }

        // The pattern matches only when AccessoriesUI itself isn't null, which is why it is used
        // unchecked inside.
        if (AccessoriesUI?.AccessoriesDest is { } dest)
        {
            Place(dest, (W / 2f) - 300f, 520f, 600f, 44f);
            if (AccessoriesUI.DestAni != null)
            {
                Track(AccessoriesUI.DestAni, dest);
            }
        }
    }

    /// <summary>The animator's built-in tracks move this widget of the HUD's tree.</summary>
    private void Track(HudAnimator animator, UiObject widget)
    {
        // An animator that already has a view keeps it along with its target. Otherwise it gets
        // the HUD's root and the widget's name, so the name must be unique in the tree for the
        // right widget to move.
        if (animator.View == null)
        {
            animator.View = _view;
            animator.Target = widget.Name ?? string.Empty;
        }
    }

    private void Place(UiObject obj, float x, float y, float w, float h)
    {
        obj.SetXY(x, y);
        obj.SetSize(w, h);
        // An object that already has a parent stays there, and x and y then count from that
        // parent, not from the screen. The tree must have been built before this is called.
        if (obj.Parent == null)
        {
            _view!.AddChild(obj);
        }
    }

    /// <summary>
    /// Unlike Node, this adds the result to _view itself, so _view must be set first. The indicator
    /// stays hidden until its Show method is called with true.
    /// </summary>
    private UiComponent Indicator(string name, float x, float y, UiColor color, string label)
    {
        var node = Node(name, x, y, 70f, 70f);
        node.AddChild(Graph("Back", 0f, 0f, 70f, 70f, color, UiShape.Ellipse));
        node.AddChild(new UiText { Name = "Label", Text = label, FontSize = 20f, Align = UiAlign.Center, Touchable = false }.Sized(70f, 70f));
        node.Visible = false;
        _view!.AddChild(node);
        return node;
    }

    /// <summary>
    /// Leaves the node without a parent; the caller picks where it goes and so its draw order.
    /// </summary>
    private static UiComponent Node(string name, float x, float y, float w, float h)
    {
        var n = new UiComponent { Name = name, Touchable = false };
        n.SetXY(x, y);
        n.SetSize(w, h);
        return n;
    }

    /// <summary>The sprint's time gauge: a dark back and a bar whose width follows the value.</summary>
    private static UiSlider SprintSlider(float w, float h)
    {
        // With a maximum of 1, Value is a fraction: 0.5 stands for half the gauge.
        var slider = new UiSlider { Name = "BlueSilider", Max = 1, Touchable = false };
        slider.SetSize(w, h);
        slider.AddChild(Graph("back", 0f, 0f, w, h, new UiColor(16, 26, 44, 190)));
        slider.AddChild(Graph("bar", 0f, 0f, w, h, new UiColor(60, 230, 255)));
        // Set after the bar has been added, so the slider starts empty with the bar already in
        // place.
        slider.Value = 0;
        return slider;
    }

    private static UiGraph Graph(string name, float x, float y, float w, float h, UiColor color, UiShape shape = UiShape.Rect)
    {
        var g = new UiGraph { Name = name, FillColor = color, Shape = shape, Touchable = false };
        g.SetXY(x, y);
        g.SetSize(w, h);
        return g;
    }
}

/// <summary>
/// Lets a size be set inside an expression, since it returns the same object with its own type,
/// ready to pass to AddChild.
/// </summary>
internal static class UiSizing
{
    public static T Sized<T>(this T obj, float w, float h)
        where T : UiObject
    {
        obj.SetSize(w, h);
        return obj;
    }
}
