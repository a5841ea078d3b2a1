/*
 * Checks layout, coordinate spaces, gears, transitions, glyph placement, hover state, tweens and
 * stage events of the UI toolkit against worked numbers. Most tests build a UiFixture, put objects
 * under its root, advance time by whole frames of 1/60 s and then read the objects back. The
 * relation test needs no world, and the gear test loads its own package from JSON text instead of
 * the sample. Package data is reached through static calls, so a test that brings its own package
 * first clears what is registered.
 */
using Velzo.Engine.UI;

namespace Velzo.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// The parent grows by 200 on both axes after the children are in place. Width and Height add
    /// that growth to the size (380 + 200 = 580), while Right and Bottom add it to the position
    /// (350 + 200 = 550).
    /// </summary>
    [Fact]
    public void RelationsStretchAndMoveWithTheParent()
    {
        var parent = new UiComponent();
        parent.SetSize(400, 300);
        var fill = new UiGraph { Relations = UiRelation.Width | UiRelation.Height };
        fill.SetXY(10, 10);
        fill.SetSize(380, 280);
        var corner = new UiGraph { Relations = UiRelation.Right | UiRelation.Bottom };
        corner.SetXY(350, 250);
        corner.SetSize(40, 40);
        // CenterX recentres rather than keeping an offset: no X is set here, yet the result is
        // (600 - 100) / 2 = 250.
        var mid = new UiGraph { Relations = UiRelation.CenterX };
        mid.SetSize(100, 10);
        parent.AddChild(fill);
        parent.AddChild(corner);
        parent.AddChild(mid);
        parent.SetSize(600, 500);
        Assert.Equal(new Vector2(580, 480), fill.Size);
        Assert.Equal(new Vector2(550, 450), corner.Position);
        Assert.Equal(250, mid.X);
    }

    [Fact]
    public void PointsConvertBetweenScreenRootAndLocalSpace()
    {
        // The 1200 × 1920 design scales by min(900/1200, 960/1920) = 0.5, which leaves 300 spare
        // pixels across and so a left margin of 150. The child's origin is 100 + 10 × 2 = 120 in
        // root space and 150 + 120 × 0.5 = 210 on screen.
        var f = new UiFixture(900, 960);
        var panel = new UiComponent();
        panel.SetXY(100, 200);
        panel.SetSize(400, 400);
        panel.SetScale(2, 2);
        var child = new UiGraph();
        child.SetXY(10, 20);
        child.SetSize(50, 50);
        panel.AddChild(child);
        f.Root.AddChild(panel);
        Assert.Equal(new Vector2(100 + 20, 200 + 40), child.LocalToRoot(Vector2.Zero));
        Assert.Equal(new Vector2(150 + 60, 120), child.LocalToScreen(Vector2.Zero));
        var back = child.ScreenToLocal(new Vector2(210, 120));
        Assert.Equal(0f, back.X, 3);
        Assert.Equal(0f, back.Y, 3);
        Assert.Same(child, f.Root.HitTestDesign(child.LocalToRoot(new Vector2(49, 49))));
        // Local 51 is just past the child's 50 units but still inside the panel, so null also
        // shows that the panel's empty area takes no hit.
        Assert.Null(f.Root.HitTestDesign(child.LocalToRoot(new Vector2(51, 51))));

        // Sorting order puts an object over later siblings; bring-to-front keeps within the order.
        var top = new UiGraph { SortingOrder = 5 };
        top.SetSize(1200, 1920);
        var plain = new UiGraph();
        plain.SetSize(1200, 1920);
        f.Root.AddChild(top);
        f.Root.AddChild(plain);
        Assert.Same(top, f.Root.HitTestDesign(new Vector2(5, 5)));
        f.Root.BringChildToFront(plain);
        Assert.Same(top, f.Root.HitTestDesign(new Vector2(5, 5)));
        // With equal sorting orders only sibling order decides, so this time bringing the object
        // to the front has to be what keeps it on top.
        top.SortingOrder = 0;
        f.Root.BringChildToFront(top);
        Assert.Same(top, f.Root.HitTestDesign(new Vector2(5, 5)));
    }

    [Fact]
    public void GearsSetPositionSizeTextAndIconPerPage()
    {
        new World();
        UiPackages.RemoveAllPackages();
        // The gears hold values for page "two" only. Page "one" has none, so returning to it must
        // restore what the children were built with, such as position (1, 2) and text "first".
        var p = UiPackages.AddPackageFromText("ui/G", """
            { "name": "G", "images": { "A": { "shape": "rect" }, "B": { "shape": "ellipse" } }, "components": { "C": {
              "controllers": [ { "name": "c", "pages": ["one", "two"] } ],
              "children": [
                { "type": "text", "name": "t", "xy": [1, 2], "size": [30, 40], "text": "first",
                  "gears": { "xy": { "controller": "c", "values": { "two": [10, 20] } }, "size": { "controller": "c", "values": { "two": [300, 400] } },
                             "text": { "controller": "c", "values": { "two": "second" } } } },
                { "type": "loader", "name": "l", "url": "A", "gears": { "icon": { "controller": "c", "values": { "two": "ui://G/B" } } } } ] } } }
            """)!;
        var c = (UiComponent)p.CreateObject("C")!;
        var t = c.GetChild("t")!;
        var l = c.GetChild("l")!;
        // The bare name "A" in the package text comes back as a full URL that includes the package
        // name.
        Assert.Equal("ui://G/A", l.Icon);
        c.GetController("c")!.SelectedIndex = 1;
        Assert.Equal((new Vector2(10, 20), new Vector2(300, 400), "second", "ui://G/B"), (t.Position, t.Size, t.Text, l.Icon));
        c.GetController("c")!.SelectedIndex = 0;
        Assert.Equal((new Vector2(1, 2), new Vector2(30, 40), "first", "ui://G/A"), (t.Position, t.Size, t.Text, l.Icon));
    }

    [Fact]
    public void DelayedTransitionWaitsAndLoopsUntilStopped()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var hide = main.GetTransition("HideAni")!;
        int done = 0;
        // The 0.5 s delay is 30 frames: after 20 the alpha is untouched, after 35 the fade has
        // begun. With times at -1 the completion never comes from playing on, only from Stop,
        // which also jumps to the end value 0.
        hide.Play(() => done++, times: -1, delay: 0.5f);
        f.Tick(20);
        Assert.Equal(1f, main.Alpha);
        f.Tick(15);
        Assert.True(main.Alpha < 1f);
        f.Tick(120);
        Assert.True(hide.IsPlaying);
        Assert.Equal(0, done);
        hide.Stop();
        Assert.Equal((0f, 1), (main.Alpha, done));
        Assert.Equal(0, f.Root.PlayingTransitionCount);
    }

    [Fact]
    public void GlyphHookMovesEachCharacter()
    {
        var f = new UiFixture();
        var t = new UiText { Text = "abc", FontSize = 20 };
        t.SetSize(200, 40);
        t.GlyphPositionHook = (i, p) => p + new Vector2(0, i * 10);
        f.Root.AddChild(t);
        var glyphs = f.Root.BuildDrawList().Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToArray();
        Assert.Equal(new[] { "a", "b", "c" }, glyphs.Select(g => g.Text));
        // Heights are compared with the first glyph's, so the test does not depend on where the
        // text starts vertically, only on the 10 units the hook adds per index.
        Assert.Equal(new[] { 0f, 10f, 20f }, glyphs.Select(g => g.Y - glyphs[0].Y));
    }

    [Fact]
    public void LiftedFingerLeavesTheUiButAHoveringMouseStaysOnIt()
    {
        var f = new UiFixture();
        var ok = f.Show("Main").GetChild("BtnOk")!;
        f.Tap(UiFixture.CenterOf(ok), id: 0);
        Assert.False(f.Root.IsTouchingUI);
        // This pointer is first seen hovering, so its later press and lift leave it over the UI,
        // unlike the tap above, whose contact ends with the lift.
        f.Touch(7, UiTouchPhase.Hover, UiFixture.CenterOf(ok));
        Assert.True(f.Root.IsTouchingUI);
        f.Touch(7, UiTouchPhase.Began, UiFixture.CenterOf(ok));
        f.Touch(7, UiTouchPhase.Ended, UiFixture.CenterOf(ok));
        Assert.True(f.Root.IsTouchingUI);
        f.Touch(7, UiTouchPhase.Hover, new Vector2(5, 1910));
        Assert.True(f.Root.IsTouchingUI, "the full-screen background is UI too");
        f.Root.Touchable = false;
        f.Touch(7, UiTouchPhase.Hover, new Vector2(5, 1910));
        Assert.False(f.Root.IsTouchingUI);
    }
}

public class UiTweenTests
{
    [Fact]
    public void ValueTweensRunOnUnscaledTimeAndStopTogether()
    {
        // With the time scale at 0, only unscaled time can move the box: 15 frames are 0.25 s,
        // half of the 0.5 s move, hence X = 50. The fade waits 30 frames, so at frame 31 the move
        // is done and the fade has just started.
        var f = new UiFixture();
        var box = new UiGraph();
        f.Root.AddChild(box);
        f.World.Time.TimeScale = 0f;
        int moved = 0;
        UiTween.Move(box, new Vector2(100, 200), 0.5f).SetEase(UiEase.Linear).OnComplete(() => moved++);
        var fade = UiTween.Fade(box, 0f, 1f).SetDelay(0.5f);
        f.Tick(15);
        Assert.Equal(50f, box.X, 0);
        Assert.Equal(1f, box.Alpha);
        Assert.True(UiTween.IsTweening(box));
        f.Tick(16);
        Assert.Equal((new Vector2(100, 200), 1), (box.Position, moved));
        Assert.True(fade.IsPlaying);
        // Completing on kill writes the fade's end value at once, although almost all of its 1 s
        // was left.
        UiTween.KillAll(complete: true);
        Assert.Equal(0f, box.Alpha);
        Assert.False(fade.IsPlaying);
        f.Tick();
        Assert.Equal(0, f.Root.RunningTweenCount);
    }

    [Fact]
    public void StageEventsFollowTheRoot()
    {
        // The child joins the panel while the panel is off the root, and its events fire when the
        // panel itself is added or removed. Stage events thus follow the link to the root, not
        // just the direct parent.
        var f = new UiFixture();
        var panel = new UiComponent();
        var child = new UiGraph();
        panel.AddChild(child);
        var log = new List<string>();
        child.OnAddedToStage.Add(() => log.Add("added"));
        child.OnRemovedFromStage.Add(() => log.Add("removed"));
        f.Root.AddChild(panel);
        panel.RemoveChild(child);
        panel.AddChild(child);
        panel.RemoveFromParent();
        Assert.Equal(new[] { "added", "removed", "added", "removed" }, log);
    }
}
