/*
 * Exercises the toolkit from package loading to drawing: controllers, gears, transitions, list
 * pooling, click handlers, drag and drop, modal layers, window scaling and flow lists. Tests that
 * show components use UiFixture, whose touch helpers convert design points to screen points, pass
 * them to the root and tick one frame per touch. The loader tests instead clear the registered
 * packages and feed text through a callback. Tests that listen to the static engine log detach
 * their handler in a finally block, so a failed assertion cannot leave it attached for later
 * tests.
 */
using Velzo.Engine.UI;

namespace Velzo.Engine.Tests;

/// <summary>The toolkit's main behaviours, driven through the world's frame.</summary>
public class UiToolkitTests
{
    [Fact]
    public void PackagesLoadAndBuildComponentsByName()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        Assert.Equal(new Vector2(1200, 1920), main.Size);
        Assert.IsType<UiButton>(main.GetChild("BtnOk"));
        Assert.True(main.GetChild("BtnOk")!.IsExactly<UiButton>());
        // IsExactly tells a button from other component kinds, so a progress bar must not pass for
        // one.
        Assert.False(main.GetChild("Progress")!.IsExactly<UiButton>());
        Assert.IsType<UiProgressBar>(main.GetChild("Progress"));
        Assert.NotNull(main.GetChildByPath("WeaponA/Icon/Icon"));
        // A path is resolved name by name, and a missing step in the middle gives null even though
        // the last name exists elsewhere.
        Assert.Null(main.GetChildByPath("WeaponA/Nope/Icon"));
        Assert.NotNull(main.GetController("c1"));
        Assert.NotNull(main.GetTransition("ShowAni"));
        Assert.Same(main.GetTransition("ShowAni"), main.GetTransitionAt(0));
        Assert.Equal(5, main.GetChild("List")!.AsList!.NumItems);

        // The same path gives the loaded package back; bad names log and give null, never throw.
        Assert.Same(f.Package, UiPackages.AddPackage("ui/Sample"));
        var errors = new List<string>();
        void OnLog(string m, string s, LogKind k) => errors.Add(m);
        EngineLog.MessageReceived += OnLog;
        try
        {
            Assert.Null(UiPackages.AddPackage("ui/NoSuchPackage"));
            Assert.Null(UiPackages.CreateObject("Sample", "NoSuchComponent"));
            // Asking again for the same missing component must not log again; the Single check
            // below counts one message for the two calls.
            Assert.Null(UiPackages.CreateObject("Sample", "NoSuchComponent"));
            Assert.Null(UiPackages.AddPackageFromText("ui/Broken", "{ not json"));
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }

        Assert.Single(errors, e => e.Contains("NoSuchComponent", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("ui/NoSuchPackage", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("ui/Broken", StringComparison.Ordinal));
    }

    [Fact]
    public void LoaderCallbackSeesEveryFileAndSkipsSplitAlpha()
    {
        new World();
        UiPackages.RemoveAllPackages();
        var keys = new List<string>();
        const string json = """
            { "name": "P", "images": { "A": { "file": "ui/p/a.png", "alphaSplit": true } },
              "components": { "C": { "children": [ { "type": "image", "name": "img", "src": "A" } ] } } }
            """;
        // The callback serves the manifest as text and any other file as a plain marker string,
        // and answers null for the split alpha file to show that loading goes on without it.
        object? Load(string name, string ext)
        {
            keys.Add(name + ext);
            return ext == ".json" ? json : (name + ext).Contains("!a.png", StringComparison.Ordinal) ? null : "texture";
        }

        var p = UiPackages.AddPackage("ui/P", Load)!;
        // The order is part of the check: manifest, then the image, then its alpha file, named by
        // putting "!a" before the extension. The image path is used as the manifest writes it, not
        // joined to the package path.
        Assert.Equal(new[] { "ui/P.json", "ui/p/a.png", "ui/p/a!a.png" }, keys);
        Assert.Equal("texture", p.GetItem("A")!.Asset);
        var img = (UiImage)((UiComponent)p.CreateObject("C")!).GetChild("img")!;
        Assert.Equal("ui/p/a.png", img.Key);
        // Removal goes by the path the package was loaded from, while lookup goes by the name
        // inside the manifest.
        UiPackages.RemovePackage("ui/P");
        Assert.Null(UiPackages.GetByName("P"));
    }

    [Fact]
    public void SplitPackageReadsItsPartsAndLogsTheBadOnes()
    {
        new World();
        UiPackages.RemoveAllPackages();
        var files = new Dictionary<string, string>
        {
            ["ui/W.json"] = """{ "name": "W", "parts": ["Shop", "Missing", "../Escape", "Broken"], "components": { "Hub": {} } }""",
            ["ui/W/Shop.json"] = """{ "images": { "Coin": { "shape": "ellipse", "color": "#FFC020" } }, "components": { "Store": { "children": [ { "type": "image", "name": "c", "src": "Coin" } ] } } }""",
            ["ui/W/Broken.json"] = "{ nope",
        };
        var asked = new List<string>();
        object? Load(string name, string ext)
        {
            asked.Add(name + ext);
            return files.GetValueOrDefault(name + ext);
        }

        var errors = new List<string>();
        void OnLog(string m, string s, LogKind k)
        {
            // The log event is shared by the whole process, so messages about other packages are
            // filtered out to keep the count of three exact. The lock covers messages raised on
            // another thread.
            if (m.Contains("'ui/W'", StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.Add(m);
                }
            }
        }

        EngineLog.MessageReceived += OnLog;
        UiPackage p;
        try
        {
            p = UiPackages.AddPackage("ui/W", Load)!;
        }
        finally
        {
            EngineLog.MessageReceived -= OnLog;
        }

        Assert.NotNull(p.GetItem("Hub"));
        Assert.NotNull(p.GetItem("Coin"));
        // "Store" and its image source "Coin" both come from the Shop part, so building it shows
        // that a part's contents are merged into the package.
        Assert.NotNull(((UiComponent)p.CreateObject("Store")!).GetChild("c"));
        Assert.DoesNotContain("ui/W/../Escape.json", asked);
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("'Missing'", StringComparison.Ordinal) && e.Contains("not found", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'../Escape'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'Broken'", StringComparison.Ordinal) && e.Contains("not valid JSON", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ControllerNotifiesOnlyWhenAsked(bool notify, int expected)
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var c1 = main.GetController("c1")!;
        int events = 0;
        c1.OnChanged.Add(_ => events++);
        // Setting the property raises OnChanged, while SetSelectedPage changes the page silently.
        // Both must end on index 1.
        if (notify)
        {
            c1.SelectedPage = "bag";
        }
        else
        {
            c1.SetSelectedPage("bag");
        }

        f.Tick();
        Assert.Equal(expected, events);
        Assert.Equal(1, c1.SelectedIndex);

        // Gears follow the page either way.
        Assert.True(main.GetChild("bagHint")!.InternalVisible);
        Assert.False(main.GetChild("List")!.InternalVisible);
        Assert.Equal(new UiColor(0xFF, 0xC0, 0x20), main.GetChild("bagHint")!.Color);
        // Going back silently must undo the gears too, including the colour, which returns to
        // white.
        c1.SetSelectedIndex(0);
        Assert.False(main.GetChild("bagHint")!.InternalVisible);
        Assert.True(main.GetChild("List")!.InternalVisible);
        Assert.Equal(UiColor.White, main.GetChild("bagHint")!.Color);
    }

    [Fact]
    public void HiddenByGearIsNeitherDrawnNorHit()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var slot = (UiComponent)main.GetChild("WeaponA")!;
        var icon = slot.GetChild("Icon")!;
        Assert.True(icon.InternalVisible);
        slot.GetController("empty")!.SelectedPage = "true";
        Assert.False(icon.InternalVisible);
        // The gear hides the icon through InternalVisible and leaves the object's own Visible flag
        // alone, so code that reads Visible does not see the gear's effect.
        Assert.True(icon.Visible);
        // The expression gives the slot only when the hit is an object inside it; a miss or a hit
        // elsewhere gives null and fails.
        Assert.Same(slot, f.Root.HitTestDesign(UiFixture.CenterOf(slot)) is { } hit && slot.IsAncestorOf(hit) ? slot : null);
    }

    [Fact]
    public void StopRunsTheCompletionOnceAndJumpsToTheEnd()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var show = main.GetTransition("ShowAni")!;
        int done = 0;
        show.Play(() => done++);
        f.Tick(3);
        Assert.True(show.IsPlaying);
        show.Stop();
        // The second Stop finds nothing playing, and the 60 frames after it would expose a
        // completion that runs late. The count must stay at 1.
        show.Stop();
        f.Tick(60);
        Assert.Equal(1, done);
        Assert.False(show.IsPlaying);
        var title = main.GetChild("title")!;
        Assert.Equal(new Vector2(0, 40), title.Position);
        Assert.Equal(1f, title.Alpha);
    }

    [Fact]
    public void TransitionsRunOnUnscaledTimeAndReverse()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        f.World.Time.TimeScale = 0f;
        main.GetController("c1")!.SetSelectedPage("bag");
        var show = main.GetTransition("ShowAni")!;
        int done = 0;
        // One pass lasts 0.5 s, or 30 frames, and TotalDuration counts a single pass. Two passes
        // need 60 frames, so frame 40 is still playing with no completion and frame 65 is past the
        // end.
        show.Play(() => done++, times: 2);
        Assert.Equal(0.5f, show.TotalDuration, 3);
        f.Tick(40);
        Assert.True(show.IsPlaying);
        Assert.Equal(0, done);
        f.Tick(25);
        Assert.Equal(1, done);
        // The page was set to "bag" before playing, so "home" shows that the transition itself
        // switches the controller.
        Assert.Equal("home", main.GetController("c1")!.SelectedPage);

        // Played backwards, the transition finishes on its start values: alpha 0 and Y -80.
        show.PlayReverse(() => done++);
        f.Tick(40);
        Assert.Equal(2, done);
        Assert.Equal(0f, main.GetChild("title")!.Alpha, 3);
        Assert.Equal(-80f, main.GetChild("title")!.Y, 3);
    }

    [Fact]
    public void PoolHandsBackTheSameObjectWithItsData()
    {
        var f = new UiFixture();
        var list = f.Show("Main").GetChild("List")!.AsList!;
        var first = list.GetChildAt(0);
        first.UserData = 42;
        first.CustomData = "keep";
        list.RemoveChildrenToPool();
        Assert.Equal(0, list.NumChildren);
        // A pooled item returns with its old UserData and CustomData, so code that reuses items
        // must overwrite them.
        var again = list.AddItemFromPool();
        Assert.Same(first, again);
        Assert.Equal(42, again!.UserData);
        Assert.Equal("keep", again.CustomData);

        // A URL of a plain image gives a non-component, which callers skip.
        Assert.IsNotType<UiComponent>(list.AddItemFromPool("ui://Sample/Icon_Gold"));
        list.NumItems = 3;
        list.ResizeToFit();
        // Three items of 120 with two gaps of 8 give 376; no gap follows the last item.
        Assert.Equal((3 * 120) + (2 * 8), list.Height);
    }

    [Fact]
    public void AddingAHandlerTwiceGivesOneCall()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var ok = main.GetChild("BtnOk")!;
        int clicks = 0;
        void OnOk(UiEventContext c) => clicks++;
        ok.OnClick.Add(OnOk);
        // Two delegates for the same method and target are equal, so the second Add changes
        // nothing and a single Remove is enough to detach the handler.
        ok.OnClick.Add(OnOk);
        f.Tap(ok);
        Assert.Equal(1, clicks);

        ok.OnClick.Remove(OnOk);
        f.Tap(ok);
        Assert.Equal(1, clicks);

        ok.OnClick.Add(OnOk);
        ok.OnClick.Clear();
        f.Tap(ok);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ScriptedDragFromWeaponAToWeaponCGivesOneDropWithItsData()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var a = main.GetChild("WeaponA")!;
        var c = main.GetChild("WeaponC")!;
        // Zero is a useful payload here: it must arrive as data and not be taken for an absent
        // value.
        a.UserData = 0;
        var startPos = a.Position;
        var drops = new List<object?>();
        int dragEnds = 0;
        int clicks = 0;
        a.OnClick.Add(_ => clicks++);
        a.OnDragStart.Add(ctx =>
        {
            // Preventing the default keeps the slot itself in place, as the startPos check
            // confirms, while the drag agent carries the icon and data instead.
            ctx.PreventDefault();
            var icon = ((UiComponent)a).GetChildByPath("Icon/Icon")!.Icon;
            f.Root.DragDrop.StartDrag(a, icon, a.UserData, -1);
            f.Root.DragDrop.OnDragEnd.Add(_ => dragEnds++);
        });
        foreach (var slot in new[] { "WeaponA", "WeaponB", "WeaponC", "WeaponD" })
        {
            var name = slot;
            main.GetChild(slot)!.OnDrop.Add(ctx => drops.Add((name, ctx.Data)));
        }

        f.Drag(UiFixture.CenterOf(a), UiFixture.CenterOf(c));
        // The cast to object makes the expected tuple the same type as the recorded ones; a tuple
        // holding an int would not compare equal. A single entry also proves that the slots passed
        // on the way got no drop.
        Assert.Equal(new object?[] { ("WeaponC", (object?)0) }, drops);
        Assert.Equal(1, dragEnds);
        Assert.Equal(0, clicks);
        Assert.Equal(startPos, a.Position);
        Assert.False(f.Root.DragDrop.IsDragging);
        Assert.Equal("ui://Sample/Icon_Weapon", f.Root.DragDrop.Agent.Url);
    }

    [Fact]
    public void DefaultDragMovesTheObject()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var b = main.GetChild("WeaponB")!;
        var start = b.Position;
        int starts = 0;
        int ends = 0;
        b.OnDragStart.Add(() => starts++);
        b.OnDragEnd.Add(() => ends++);
        // With no handler preventing it, the object follows the finger by the full 200 units, so
        // the distance needed to recognise the drag is not lost.
        f.Drag(UiFixture.CenterOf(b), UiFixture.CenterOf(b) + new Vector2(0, -200));
        Assert.Equal((1, 1), (starts, ends));
        Assert.Equal(start + new Vector2(0, -200), b.Position);
    }

    [Fact]
    public void ModalLayerBlocksTheButtonUnderIt()
    {
        var f = new UiFixture();
        var main = f.Show("Main");
        var ok = main.GetChild("BtnOk")!;
        int clicks = 0;
        ok.OnClick.Add(() => clicks++);

        var window = new UiWindow { Modal = true, ContentPane = (UiComponent)UiPackages.CreateObject("Sample", "Dialog")! };
        window.Show(f.Root);
        window.Center();
        Assert.True(f.Root.HasModalWindow);
        // The same tap is repeated after Hide and then counts, so it is the modal window that
        // stops this one.
        f.Tap(ok);
        Assert.Equal(0, clicks);

        window.Hide();
        Assert.False(f.Root.HasModalWindow);
        f.Tap(ok);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ModalWaitIsAFlagThatBlocksInputAndClosesIdempotently()
    {
        var f = new UiFixture();
        // This must come after the fixture is built, because its constructor resets UiConfig.
        UiConfig.GlobalModalWaiting = "ui://Sample/ModalWait";
        var ok = f.Show("Main").GetChild("BtnOk")!;
        int clicks = 0;
        ok.OnClick.Add(() => clicks++);
        f.Root.ShowModalWait();
        f.Root.ShowModalWait();
        f.Tap(ok);
        Assert.Equal(0, clicks);
        Assert.True(f.Root.IsTouchingUI || f.Root.IsModalWaiting);
        // One close undoes two shows, so waiting is a flag and not a counter. The extra close
        // further down must have no effect.
        f.Root.CloseModalWait();
        Assert.False(f.Root.IsModalWaiting);
        f.Root.CloseModalWait();
        f.Tap(ok);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The scale is the smaller of w/1200 and h/1920, and the spare space is split evenly. For 600
    /// × 1200 that is min(0.5, 0.625) = 0.5, with (1200 - 960) / 2 = 120 above the content.
    /// </summary>
    [Theory]
    [InlineData(600, 960, 0.5f, 0f, 0f)]
    [InlineData(900, 960, 0.5f, 150f, 0f)]
    [InlineData(600, 1200, 0.5f, 0f, 120f)]
    [InlineData(1200, 1920, 1f, 0f, 0f)]
    public void DesignCornersMapOntoTheLetterboxedWindow(int w, int h, float scale, float ox, float oy)
    {
        var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Root.ContentScale);
        Assert.Equal(new Vector2(ox, oy), f.Root.DesignToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(ox + (1200 * scale), oy + (1920 * scale)), f.Root.DesignToScreen(new Vector2(1200, 1920)));
        Assert.Equal(new Vector2(1200, 1920), f.Root.ScreenToDesign(new Vector2(ox + (1200 * scale), oy + (1920 * scale))));
        var dl = f.Root.BuildDrawList();
        // The draw list must carry the same scale and offset as the touch conversion, or objects
        // would be drawn away from where they are hit.
        Assert.Equal(scale, dl.Scale);
        Assert.Equal(new Vector2(ox, oy), dl.Offset);
    }
}

/// <summary>The flow layout of lists: rows that wrap at the list's width.</summary>
public class UiListFlowTests
{
    /// <summary>
    /// Three cells need 3 × 100 + 2 × 10 = 320 of the 330 width and a fourth would need 430. Six
    /// cells fill two rows without opening a third, and a list narrower than one cell still places
    /// one per row.
    /// </summary>
    [Theory]
    [InlineData(7, 330f, 3, 3)]
    [InlineData(6, 330f, 3, 2)]
    [InlineData(1, 50f, 1, 1)]
    [InlineData(0, 330f, 3, 0)]
    public void ItemsWrapIntoRowsAndTheListFitsItsRows(int count, float width, int perRow, int rows)
    {
        var list = new UiList { Layout = UiListLayout.Flow, ColumnGap = 10f, LineGap = 5f };
        list.SetSize(width, 10f);
        for (int i = 0; i < count; i++)
        {
            var cell = new UiObject();
            cell.SetSize(100f, 40f);
            list.AddChild(cell);
        }

        list.EnsureLayout();
        for (int i = 0; i < count; i++)
        {
            // Steps include the gap: 110 across and 45 down, so cell 6 of 7 starts the third row
            // at (0, 90).
            Assert.Equal(new Vector2((i % perRow) * 110f, (i / perRow) * 45f), list.GetChildAt(i).Position);
        }

        list.ResizeToFit();
        // The last row has no gap below it, so three rows give 3 × 45 - 5 = 130. An empty list is
        // handled apart, since the formula would give -5.
        Assert.Equal(rows == 0 ? 0f : (rows * 45f) - 5f, list.Height);
        Assert.Equal(width, list.Width);
    }
}
