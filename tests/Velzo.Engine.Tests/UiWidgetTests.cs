/*
 * Drives the UI widgets without a real window and reads back their state. Tests typically create a
 * UiFixture, put hand-made objects or the sample package's Main component under its root, then
 * send touches, keys or wheel steps and advance time with Tick. Animations, timers and scrolling
 * move on only through those ticks, so the tick counts belong to the expected values. Sound,
 * tooltip, string and package settings are static, so a test sets what it needs before the step
 * that reads it.
 */
using System.Globalization;
using Velzo.Engine.UI;

namespace Velzo.Engine.Tests;

public class UiWidgetTests
{
    /// <summary>
    /// Puts the children into a panel of 1200 × 1920 under the fixture's root. They are added in
    /// argument order, and a later child lies above an earlier one. The panel itself is no hit
    /// target where it has no child.
    /// </summary>
    private static UiComponent Panel(UiFixture f, params UiObject[] children)
    {
        var p = new UiComponent { Name = "panel" };
        p.SetSize(1200, 1920);
        foreach (var c in children)
        {
            p.AddChild(c);
        }

        f.Root.AddChild(p);
        return p;
    }

    /// <summary>
    /// A solid red rectangle in its parent's coordinates. Alpha can be set to 0 to show that an
    /// invisible fill still takes touches.
    /// </summary>
    private static UiGraph Box(string name, float x, float y, float w, float h, byte alpha = 255)
    {
        var g = new UiGraph { Name = name, FillColor = new UiColor(255, 0, 0, alpha) };
        g.SetXY(x, y);
        g.SetSize(w, h);
        return g;
    }

    [Fact]
    public void HitTestPicksTheTopmostTouchableObjectAndHonoursHitShapes()
    {
        var f = new UiFixture();
        var under = Box("under", 0, 0, 400, 400);
        var clear = Box("clear", 100, 100, 200, 200, alpha: 0);
        var ghost = Box("ghost", 0, 0, 400, 400);
        ghost.Touchable = false;
        Panel(f, under, clear, ghost);
        // Ghost lies on top but is not touchable, so the search goes on to clear, which counts
        // although its alpha is 0. At (50, 50) clear is missed, as it starts at 100, and under is
        // found.
        Assert.Same(clear, f.Root.HitTestDesign(new Vector2(150, 150)));
        Assert.Same(under, f.Root.HitTestDesign(new Vector2(50, 50)));
        Assert.Null(f.Root.HitTestDesign(new Vector2(800, 800)));

        // A full-screen mask with a hole: touches pass only inside the hole.
        var mask = Box("mask", 0, 0, 1200, 1920, alpha: 128);
        // The function returns true where the mask takes the touch. (150, 150) lies in the hole,
        // gives false and falls through to clear; (50, 50) gives true and stops at the mask.
        mask.HitArea = p => !(p.X >= 100 && p.X < 300 && p.Y >= 100 && p.Y < 300);
        f.Root.AddChild(mask);
        Assert.Same(clear, f.Root.HitTestDesign(new Vector2(150, 150)));
        Assert.Same(mask, f.Root.HitTestDesign(new Vector2(50, 50)));

        // An untouchable root shuts off the whole tree below it, mask included.
        f.Root.Touchable = false;
        Assert.Null(f.Root.HitTestDesign(new Vector2(50, 50)));
    }

    [Fact]
    public void TouchEventsBubbleWithTheirTouchAndAreCapturedOnBegin()
    {
        var f = new UiFixture();
        var box = Box("box", 100, 100, 200, 200);
        var panel = Panel(f, box);
        var log = new List<string>();
        foreach (var type in new[] { UiEvents.TouchBegin, UiEvents.TouchMove, UiEvents.TouchEnd, UiEvents.Click, UiEvents.RollOver, UiEvents.RollOut })
        {
            var t = type;
            // The listeners sit on the panel while the box is touched, so an entry appears only if
            // the event bubbles. Initiator must still name the box.
            panel.Listener(type).Add(c => log.Add($"{t}:{c.Initiator.Name}:{c.TouchId}:{c.Position.X}"));
        }

        f.Touch(3, UiTouchPhase.Began, new Vector2(150, 150));
        Assert.True(f.Root.IsTouchingUI);
        Assert.Same(box, f.Root.TouchTarget);
        f.Touch(3, UiTouchPhase.Moved, new Vector2(700, 700));
        f.Touch(3, UiTouchPhase.Ended, new Vector2(700, 700));
        // Move and end at x = 700 are far outside the box but still go to it, because the begin at
        // 150 captured the touch. Roll events carry id 0 instead of 3, roll-out comes after the
        // end, and a release that far away logs no click.
        Assert.Equal(new[] { "onRollOver:box:0:150", "onTouchBegin:box:3:150", "onTouchMove:box:3:700", "onTouchEnd:box:3:700", "onRollOut:box:0:700" }, log);
        Assert.False(f.Root.IsTouchingUI);

        log.Clear();
        f.Tap(new Vector2(120, 120), id: 1);
        Assert.Contains("onClick:box:1:120", log);
    }

    [Fact]
    public void ButtonsToggleGreyOutAndShowTheirState()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var bag = (UiButton)main.GetChild("BtnBag")!;
        int changes = 0;
        bag.OnChanged.Add(() => changes++);
        // BtnBag is a toggle: the first tap selects it, the second clears it, and each raises
        // OnChanged, hence two changes.
        f.Tap(bag);
        Assert.True(bag.Selected);
        f.Tap(bag);
        Assert.False(bag.Selected);
        Assert.Equal(2, changes);

        var sounds = new List<(string, float)>();
        // The player is replaced by a recorder, so the test sees the sound address and the volume
        // that a click would play.
        UiConfig.SoundPlayer = (u, v) => sounds.Add((u, v));
        UiConfig.ButtonSound = "ui://Sample/Btn_Click";
        UiConfig.ButtonSoundVolumeScale = 0.5f;
        var ok = (UiButton)main.GetChild("BtnOk")!;
        f.Touch(0, UiTouchPhase.Began, UiFixture.CenterOf(ok));
        Assert.Equal("down", ok.GetController(UiButton.StateController)!.SelectedPage);
        // Press and release are sent apart so that the "down" page can be seen between them.
        // Completing the click leaves exactly one sound, at the scaled volume 0.5.
        f.Touch(0, UiTouchPhase.Ended, UiFixture.CenterOf(ok));
        Assert.Equal(new[] { ("ui://Sample/Btn_Click", 0.5f) }, sounds);
        UiConfig.UiSoundEnabled = false;
        f.Tap(ok);
        Assert.Single(sounds);

        int clicks = 0;
        ok.OnClick.Add(() => clicks++);
        // Disabling greys the button and makes it ignore taps. After enabling it again, FireClick
        // raises the click from code, with no touch involved.
        ok.Enabled = false;
        Assert.True(ok.Grayed);
        f.Tap(ok);
        Assert.Equal(0, clicks);
        ok.Enabled = true;
        ok.FireClick();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void VirtualListBuildsOnlyRowsInViewAndFollowsTheScroll()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        main.GetController("c1")!.SelectedPage = "bag";
        var list = main.GetChild("VList")!.AsList!;
        var rendered = new List<int>();
        list.ItemRenderer = (i, item) =>
        {
            rendered.Add(i);
            item.Text = "Row " + i.ToString(CultureInfo.InvariantCulture);
        };
        list.NumItems = 1000;
        f.Tick();
        Assert.True(list.NumChildren <= 7, $"{list.NumChildren} rows built");
        // Sorting the rendered indices and comparing them with 0 to n - 1 shows that each built
        // row was rendered exactly once, starting from the first item.
        Assert.Equal(Enumerable.Range(0, list.NumChildren), rendered.Order());
        // Rows repeat every 128 units, 8 of which are the gap. The last row has no gap after it,
        // so 1000 rows make 128000 - 8 = 127992.
        Assert.Equal((1000 * 128) - 8, list.ScrollPane!.ContentHeight);

        int clicked = -1;
        // Only a few row objects exist for 1000 items, so a child's place in the list is not its
        // item index. ItemIndexOf translates the clicked object, here to 999.
        list.OnClickItem.Add(c => clicked = list.ItemIndexOf((UiObject)c.Data!));
        list.ScrollPane.PercY = 1f;
        f.Tick();
        // The bottom row is found by its Y among the visible children, not by its place in the
        // child list.
        var last = list.Children.Where(c => c.Visible).OrderBy(c => c.Y).Last();
        Assert.Equal("Row 999", last.Text);
        f.Tap(UiFixture.CenterOf(last));
        Assert.Equal(999, clicked);
        Assert.Equal(999, list.SelectedIndex);

        int ends = 0;
        list.ScrollPane.OnScrollEnd.Add(() => ends++);
        // The animated scroll needs ticks to arrive. With setFirst, row 10 ends at the top of the
        // view, so the position is 10 × 128 = 1280, and the end event fires once. Row Y is
        // measured in the content, so it is 1280 as well.
        list.ScrollToView(10, animated: true, setFirst: true);
        f.Tick(30);
        Assert.Equal(10 * 128, list.ScrollPane.PosY);
        Assert.Equal(1, ends);
        Assert.Contains(list.Children, c => c.Visible && c.Text == "Row 10" && c.Y == 1280);

        // Touch scrolling, and switching it off.
        var at = UiFixture.CenterOf(list);
        // Dragging the finger up by 300 scrolls the content down by 300, from 1280 to 1580. With
        // TouchEffect off the same drag leaves it at 1580.
        f.Drag(at, at - new Vector2(0, 300));
        Assert.Equal((10 * 128) + 300, list.ScrollPane.PosY, 1);
        list.ScrollPane.TouchEffect = false;
        f.Drag(at, at - new Vector2(0, 300));
        Assert.Equal((10 * 128) + 300, list.ScrollPane.PosY, 1);

        // The desktop mouse wheel.
        f.Root.HandleWheel(f.Root.DesignToScreen(at), 1f);
        f.Tick();
        Assert.Equal((10 * 128) + 300 - 120, list.ScrollPane.PosY, 1);
    }

    [Fact]
    public void TextTemplatesRichTagsAndEllipsis()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var title = main.GetChild("title")!.AsText!;
        // Before any SetVar the template shows its built-in default for the name.
        Assert.Equal("欢迎, 玩家!", title.ShownText);
        title.SetVar("name", "Ann");
        title.FlushVars();
        Assert.Equal("欢迎, Ann!", title.ShownText);
        var copy = new UiText();
        // The copy receives the variable's value along with the template, so it shows Ann without
        // a SetVar of its own.
        title.CopyTemplateTo(copy);
        Assert.Equal("欢迎, Ann!", copy.ShownText);

        var rich = main.GetChild("rich")!.AsText!;
        var runs = rich.Runs;
        Assert.Equal("Gold 1200 x2 small", rich.ShownText);
        // Tags are removed from the shown text and split it into runs, each with its own colour,
        // weight or size.
        Assert.Contains(runs, r => r.Text == "1200" && r.Color == new UiColor(0xFF, 0xC0, 0x20));
        Assert.Contains(runs, r => r.Text == "x2" && r.Bold);
        Assert.Contains(runs, r => r.Text == "small" && r.FontSize == 24);
        // With Rich off the markup is ordinary text, so the tags themselves become visible.
        rich.Rich = false;
        Assert.Contains("<b>", rich.ShownText, StringComparison.Ordinal);

        var cut = new UiText { Text = "a very long line of text", FontSize = 20, Ellipsis = true };
        cut.SetSize(100, 30);
        // The ellipsis belongs to the last run and counts towards the width, so text and mark
        // together must fit in 100.
        Assert.EndsWith("…", cut.Runs[^1].Text, StringComparison.Ordinal);
        Assert.True(cut.TextWidth <= 100);

        // Estimate: Latin 11 per glyph at size 20, spaces 6, CJK 20.
        var wrap = new UiText { Text = "hello world foo", FontSize = 20, AutoSize = UiAutoSize.Height };
        // "hello world" takes 10 × 11 + 6 = 116 and fits in 130; adding " foo" needs 39 more, 155,
        // so it wraps. Automatic height then replaces the 10 given here with two lines of 25.
        wrap.SetSize(130, 10);
        Assert.Equal(new[] { "hello world", "foo" }, wrap.Runs.Select(r => r.Text));
        Assert.Equal(50, wrap.Height);
        var cjk = new UiText { Text = "一二三四五", FontSize = 20, WordWrap = true };
        // CJK text has no spaces and may break between characters: three glyphs take 60 of the 65
        // units, a fourth would need 80.
        cjk.SetSize(65, 200);
        Assert.Equal(new[] { "一二三", "四五" }, cjk.Runs.Select(r => r.Text));
        Assert.Equal(25f, cjk.Runs[1].Y - cjk.Runs[0].Y);

        var auto = new UiText { Text = "two\nlines", FontSize = 20, AutoSize = UiAutoSize.Both };
        auto.Layout();
        Assert.Equal(2, auto.LineCount);
        Assert.Equal(50, auto.Height);
    }

    [Fact]
    public void TypingEffectRevealsOnUnscaledTimeAndCancels()
    {
        var f = new UiFixture();
        var text = new UiText { Text = "Hello" };
        Panel(f, text);
        // With the time scale at 0 scaled time stands still, so progress below proves that the
        // effect runs on unscaled time.
        f.World.Time.TimeScale = 0f;
        var typing = new UiTypingEffect(text);
        int done = 0;
        typing.Completed += () => done++;
        typing.Start(0.05f);
        f.Tick(6);
        // Six ticks are about 0.1 s at 0.05 s per character, so some but not all of the five
        // letters show. The runs hold just the revealed letters.
        Assert.True(text.VisibleCharacters is > 0 and < 5);
        Assert.Equal(text.VisibleCharacters, text.Runs.Sum(r => r.Text.Length));
        typing.Cancel();
        // A second Cancel must do nothing. The first one already ends the effect, raises
        // Completed, puts VisibleCharacters back to -1 and removes its timer.
        typing.Cancel();
        Assert.Equal(-1, text.VisibleCharacters);
        Assert.Equal(1, done);
        Assert.False(UiTimers.Instance.Count > 0);
    }

    [Fact]
    public void TimersFireOnceRepeatOrPerFrameAndCanBeRemoved()
    {
        var f = new UiFixture();
        f.World.Time.TimeScale = 0f;
        int once = 0, repeat = 0, frames = 0;
        void Once(object? p) => once += (int)p!;
        void Repeat(object? p) => repeat++;
        void Frame(object? p) => frames++;
        var timers = f.Root.Timers;
        // The arguments are interval, number of calls, callback and the value passed to it. Once
        // adds that value, so a total of 5 means one call; a second would give 10. A count of 0
        // keeps repeating until removed.
        timers.Add(0.1f, 1, Once, 5);
        timers.Add(0.1f, 0, Repeat);
        timers.AddUpdate(Frame);
        // A tick is about 1/60 s, so 31 ticks pass 0.5 s and give five calls at 0.1 s; the
        // per-frame callback runs 31 times.
        f.Tick(31);
        Assert.Equal(5, once);
        Assert.Equal(5, repeat);
        Assert.Equal(31, frames);
        // Timers are looked up by their callback. Delegates made from the same local function and
        // captured state compare equal, so naming the function again finds or removes its timer.
        Assert.False(timers.Exists(Once));
        timers.Remove(Repeat);
        timers.Remove(Frame);
        f.Tick(30);
        Assert.Equal((5, 31), (repeat, frames));
    }

    [Fact]
    public void ProgressSliderInputAndComboBox()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var bar = (UiProgressBar)main.GetChild("Progress")!;
        Assert.Equal(400, ((UiComponent)bar).GetChild("bar")!.Width);
        Assert.Equal("50%", bar.GetChild("title")!.Text);
        bar.TweenValue(100);
        // The tween is caught midway after 15 ticks and must have reached exactly 100 after 31,
        // when the bar fills its full width of 800.
        f.Tick(15);
        Assert.InRange(bar.Value, 51, 99);
        f.Tick(16);
        Assert.Equal(100, bar.Value);
        Assert.Equal(800, bar.GetChild("bar")!.Width);

        var slider = (UiSlider)main.GetChild("Slider")!;
        Assert.Equal(3, slider.Value);
        int changes = 0;
        slider.OnChanged.Add(() => changes++);
        // The drag starts at x = 240, three tenths of 800, matching the value 3, and ends at 800,
        // which gives 10. It moves in steps, so the number of change events is only checked to be
        // at least one.
        f.Drag(slider.LocalToRoot(new Vector2(240, 20)), slider.LocalToRoot(new Vector2(800, 20)), steps: 4);
        Assert.Equal(10, slider.Value);
        Assert.True(changes >= 1);

        var input = (UiTextInput)main.GetChild("Input")!;
        f.Tap(input);
        Assert.True(input.Focused);
        foreach (var ch in "Bob7")
        {
            f.Root.HandleChar(ch);
        }

        // Typing goes to the input focused by the tap. Backspace takes off the 7, leaving "Bob".
        f.Root.HandleKey(UiKey.Backspace);
        f.Tick();
        Assert.Equal("Bob", input.Text);
        // Password mode masks only ShownText; Text keeps the real characters.
        input.Password = true;
        Assert.Equal("***", input.ShownText);
        Assert.Equal("Bob", input.Text);
        f.Tap(new Vector2(5, 1900));
        Assert.False(input.Focused);

        var combo = (UiComboBox)main.GetChild("Combo")!;
        Assert.Equal("English", combo.Text);
        string? chosen = null;
        combo.OnChanged.Add(() => chosen = combo.Value);
        f.Tap(combo);
        Assert.True(combo.IsDropdownOpen);
        // The tap lands 136 below the combo's centre, on the Chinese entry of the open list, so it
        // depends on the sample's sizes. Value is the entry's key and Text its label, which is why
        // the two results differ.
        f.Tap(UiFixture.CenterOf(combo) + new Vector2(0, 40 + 64 + 32));
        Assert.Equal("ChineseSimplified", chosen);
        Assert.Equal("简体中文", combo.Text);
        Assert.False(combo.IsDropdownOpen);
    }

    /// <summary>
    /// A window around the sample dialog that counts its callbacks. OnInit must set ContentPane,
    /// since both animations read their transitions from it.
    /// </summary>
    private sealed class CountingWindow : UiWindow
    {
        public int Inits;
        public int Hides;

        protected override void OnInit()
        {
            Inits++;
            ContentPane = (UiComponent)UiPackages.CreateObject("Sample", "Dialog")!;
            ((UiComponent)ContentPane.GetChild("Btn_Close")!).OnClick.Add(Hide);
        }

        protected override void DoShowAnimation()
        {
            ContentPane!.GetTransition("ShowAni")!.Play();
            // Reported at once, without waiting for the transition, so Shown is already counted
            // when Show returns.
            OnShown();
        }

        /// <summary>
        /// HideImmediately is the transition's completion callback, so the window keeps showing
        /// until the animation has run out.
        /// </summary>
        protected override void DoHideAnimation() => ContentPane!.GetTransition("HideAni")!.Play(HideImmediately);

        protected override void OnHide() => Hides++;
    }

    [Fact]
    public void WindowsShowHideWithAnimationAndCallbacks()
    {
        var f = new UiFixture();
        var w = new CountingWindow();
        int shown = 0, hidden = 0;
        w.Shown += _ => shown++;
        w.Hidden += _ => hidden++;
        var other = new UiWindow { ContentPane = new UiComponent() };
        w.Show(f.Root);
        other.Show(f.Root);
        // The window is already open, so this only brings it back above the other one: still one
        // init and one Shown.
        w.Show(f.Root);
        Assert.Same(w, f.Root.TopWindow);
        Assert.Equal((1, 1), (w.Inits, shown));

        w.ShowModalWait();
        f.Tick(30);
        Assert.True(w.IsShowing);
        w.CloseModalWait();
        f.Tap(w.ContentPane!.GetChild("Btn_Close")!);
        // The close button has just started the hide animation. The window is still showing here
        // and is gone 20 ticks later, with one call of each hide callback.
        Assert.True(w.IsShowing);
        f.Tick(20);
        Assert.False(w.IsShowing);
        Assert.Equal((1, 1), (w.Hides, hidden));
        // Hiding a window that is not showing raises nothing.
        w.Hide();
        Assert.Equal(1, hidden);

        // Showing it again reuses the content: Shown rises to 2 while Inits stays at 1.
        w.Show(f.Root);
        Assert.Equal((1, 2), (w.Inits, shown));
    }

    [Fact]
    public void TooltipFollowsThePointerAndPopupsCloseOnOutsideTouch()
    {
        var f = new UiFixture();
        UiConfig.TooltipsWin = "ui://Sample/Tooltip";
        f.Touch(0, UiTouchPhase.Hover, new Vector2(300, 400));
        f.Root.ShowTooltips("Tip");
        Assert.True(f.Root.IsTooltipShowing);
        f.Touch(0, UiTouchPhase.Hover, new Vector2(500, 600));
        // The tooltip is picked out of the root's children by its sorting order. It sits 20 units
        // right of and below the pointer: (500, 600) gives (520, 620).
        var tip = f.Root.Children.Single(c => c.SortingOrder == 3000);
        Assert.Equal(new Vector2(520, 620), tip.Position);
        Assert.Equal("Tip", tip.Text);
        f.Root.HideTooltips();
        Assert.False(f.Root.IsTooltipShowing);

        var popup = Box("popup", 0, 0, 100, 100);
        f.Root.ShowPopup(popup);
        // This tap is inside the popup and leaves it open; the next one, at (600, 600), is outside
        // and closes it.
        f.Tap(new Vector2(50, 50));
        Assert.True(f.Root.HasAnyPopup);
        f.Tap(new Vector2(600, 600));
        Assert.False(f.Root.HasAnyPopup);
    }

    [Fact]
    public void GlobalStringSourceAppliesToTextsBuiltAfterIt()
    {
        var f = new UiFixture();
        var before = (UiComponent)UiPackages.CreateObject("Sample", "Dialog")!;
        UiStrings.SetGlobalSource(UiStringSource.FromXml("ChineseSimplified", "<resources><string name=\"Dialog_Title\">提示</string></resources>"));
        var after = (UiComponent)UiPackages.CreateObject("Sample", "Dialog")!;
        // Strings are looked up while a component is built, so the dialog made before the source
        // was set keeps its text.
        Assert.Equal("Notice", before.GetChild("title")!.Text);
        Assert.Equal("提示", after.GetChild("title")!.Text);
        // Malformed XML yields a source with no entries instead of an exception.
        Assert.Equal(0, UiStringSource.FromXml("Broken", "<resources><string").Count);
        // The source is static, so it is cleared to keep it from reaching dialogs built later.
        UiStrings.SetGlobalSource(null);
        Assert.NotNull(f.Root);
    }

    [Fact]
    public void World2UIIsTheOffsetFromTheScreenCentreInUiUnits()
    {
        // Screen 601 × 961: the halves are 300 and 480 by integer division.
        static Vector2 Project(Vector3 p) => new(p.X, p.Y);
        // Project passes x and y through as screen pixels, so the result can be worked out by
        // hand: 1200 × 150.5 / 601 is about 300.5, and 1920 × -239.75 / 961 is about -479. Points
        // above the centre come out negative.
        var v = UiWorld.World2UI(new Vector3(450.5f, 240.25f, 0), new Vector2(1200, 1920), Project, 601, 961);
        Assert.Equal(1200f * (450.5f - 300) / 601, v.X, 3);
        Assert.Equal(1920f * (240.25f - 480) / 961, v.Y, 3);

        Span<Vector2> batch = stackalloc Vector2[2];
        UiWorld.World2UI(new[] { new Vector3(300, 480, 0), new Vector3(601, 961, 0) }, batch, new Vector2(1200, 1920), Project, 601, 961);
        Assert.Equal(Vector2.Zero, batch[0]);
        // The batch form fills the caller's span in input order. The far corner gives slightly
        // more than half the UI size, about 601 by 961, because the halves were rounded down.
        Assert.Equal(new Vector2(1200f * 301 / 601, 1920f * 481 / 961), batch[1]);
    }

    [Fact]
    public void DrawListCarriesClipsTextsAndFills()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var dl = f.Root.BuildDrawList();
        var cmds = dl.Commands.ToArray();
        Assert.Contains(cmds, c => c.Kind == UiDrawKind.Text && c.Text == "欢迎, 玩家!" && c.Font == UiConfig.BundledFont);
        Assert.Contains(cmds, c => c.Kind == UiDrawKind.Ellipse && c.Color == new UiColor(0xFF, 0xC0, 0x20) && c.W == 120);
        Assert.Contains(cmds, c => c.Kind == UiDrawKind.Texture && c.Key == "rt/lobby_model");
        Assert.Contains(cmds, c => c.Kind == UiDrawKind.Rect && c.Fill == UiFillMethod.Radial360 && c.FillAmount == 0.25f);
        // A push without its pop would leave the clip on everything drawn after it, so the counts
        // must match.
        Assert.Equal(cmds.Count(c => c.Kind == UiDrawKind.PushClip), cmds.Count(c => c.Kind == UiDrawKind.PopClip));
        var progressBar = cmds.Single(c => c.Kind == UiDrawKind.Rect && c.Color == new UiColor(0x30, 0xD0, 0x50));
        // The fill is found by its colour, and Single also demands that no other rectangle uses
        // it. At 50% it is 400 of 800 wide.
        Assert.Equal((200f, 360f, 400f, 60f), (progressBar.X, progressBar.Y, progressBar.W, progressBar.H));

        main.GetChild("Progress")!.Grayed = true;
        // Greying changes the colour that is drawn, so a newly built list no longer holds the
        // green.
        Assert.DoesNotContain(f.Root.BuildDrawList().Commands.ToArray(), c => c.Color == new UiColor(0x30, 0xD0, 0x50));
    }
}
