/*
 * Tests the per-camera draw list: which renderers survive culling, the order they come out in, and
 * what each item carries. Most tests build a fresh world with Setup, place renderers with Add,
 * call Tick and then read renderer names back through Names, so a failure shows up as a wrong list
 * of names. Tick comes after the scene is arranged and before the list is read; the allocation
 * test instead calls Build on the render world itself. The camera sits at z = -10 looking towards
 * larger z, so a greater z means further away.
 */
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so nothing else in this collection
/// overlaps with the static Camera.Main read or the allocation count below.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class RenderingDrawListTests
{
    /// <summary>
    /// The camera keeps its default rotation, so an object at the origin is 10 units in front of it
    /// and one at z = -20 is behind it. The tag is what makes it the main camera.
    /// </summary>
    private static (World World, Camera Camera) Setup()
    {
        var w = new World();
        var camObj = w.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0f, 0f, -10f);
        return (w, cam);
    }

    /// <summary>
    /// With a null material the renderer keeps the one it starts with, which is enough for tests
    /// that only look at names.
    /// </summary>
    private static Renderer Add(World w, string name, Vector3 pos, Material? mat = null, int layer = 0)
    {
        var o = w.CreateObject(name, layer: layer);
        o.Transform.Position = pos;
        var r = o.AddComponent<Renderer>();
        if (mat != null)
        {
            r.SharedMaterial = mat;
        }

        return r;
    }

    /// <summary>
    /// Walks the items in draw order, so the result checks order as well as membership. There is
    /// one name per draw item, not per renderer: a renderer made of two parts yields two items.
    /// </summary>
    private static List<string> Names(World w, Camera cam)
    {
        var names = new List<string>();
        foreach (var item in RenderWorld.Of(w).GetDrawList(cam).Items)
        {
            names.Add(item.Renderer.Name);
        }

        return names;
    }

    /// <summary>
    /// Each false row changes one thing about a target that would otherwise be drawn. The "visible"
    /// row matches no case in the switch, which shows that the untouched setup does draw and that
    /// the other rows fail for their own reason.
    /// </summary>
    [Theory]
    [InlineData("layer masked out", false)]
    [InlineData("object inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("renderer disabled", false)]
    [InlineData("behind the camera", false)]
    [InlineData("far beyond the far plane", false)]
    [InlineData("outside the side planes", false)]
    [InlineData("visible", true)]
    public void CullingKeepsOnlyWhatTheCameraSees(string situation, bool drawn)
    {
        var (w, cam) = Setup();
        var r = Add(w, "Target", Vector3.Zero, layer: 5);
        switch (situation)
        {
            case "layer masked out":
                // Clears bit 5 alone, the target's layer, and leaves the other 31 layers on.
                cam.CullingMask = ~(1 << 5);
                break;
            case "object inactive":
                r.GameObject.SetActive(false);
                break;
            case "parent inactive":
                var parent = w.CreateObject("Parent");
                r.Transform.SetParent(parent.Transform);
                // The target's own active flag stays on, so this row needs inactivity to be
                // inherited from the parent.
                parent.SetActive(false);
                break;
            case "renderer disabled":
                r.Enabled = false;
                break;
            case "behind the camera":
                r.Transform.Position = new Vector3(0f, 0f, -20f);
                break;
            case "far beyond the far plane":
                r.Transform.Position = new Vector3(0f, 0f, 5000f);
                break;
            case "outside the side planes":
                // Still 10 units ahead but 50 to the side, about 79 degrees off the view axis, so
                // depth cannot be what rejects it.
                r.Transform.Position = new Vector3(50f, 0f, 0f);
                break;
        }

        w.Tick(1f / 60f);
        Assert.Equal(drawn, Names(w, cam).Contains("Target"));
    }

    [Fact]
    public void CullingMaskCanBeReadBackAndSelectsLayers()
    {
        var (w, cam) = Setup();
        // Both objects stand at the same place, so only the layer mask can separate them.
        Add(w, "Default", Vector3.Zero, layer: 0);
        Add(w, "Layer23", Vector3.Zero, layer: 23);
        cam.CullingMask = 1 << 23;
        Assert.Equal(1 << 23, cam.CullingMask);
        w.Tick(1f / 60f);
        Assert.Equal(new[] { "Layer23" }, Names(w, cam));
    }

    /// <summary>
    /// The objects are added in mixed order so that registration order cannot give the expected
    /// list. The queue decides first: Background leads although it is furthest away at z = 30, and
    /// LateNear with 3100 follows the 3000 queue. Within the opaque queue z runs 2, 10, 20; within
    /// the transparent one it runs 20, 10, 2, with transparent and additive materials mixed by
    /// depth.
    /// </summary>
    [Fact]
    public void OpaqueFrontToBackThenTransparentBackToFrontByQueue()
    {
        var (w, cam) = Setup();
        var opaque = new Material("o", MaterialKind.Lit);
        var glass = new Material("t", MaterialKind.Transparent);
        var add = new Material("a", MaterialKind.Additive);
        var late = new Material("late", MaterialKind.Transparent) { RenderQueue = 3100 };
        Add(w, "OpaqueFar", new Vector3(0f, 0f, 20f), opaque);
        Add(w, "GlassNear", new Vector3(0f, 0f, 2f), glass);
        Add(w, "OpaqueNear", new Vector3(0f, 0f, 2f), opaque);
        Add(w, "LateNear", new Vector3(0f, 0f, 1f), late);
        Add(w, "GlassFar", new Vector3(0f, 0f, 20f), glass);
        Add(w, "AddMid", new Vector3(0f, 0f, 10f), add);
        Add(w, "OpaqueMid", new Vector3(0f, 0f, 10f), opaque);
        var bg = Add(w, "Background", new Vector3(0f, 0f, 30f), opaque);
        // The override sits on the renderer, so the other three renderers sharing this material
        // keep their queue.
        bg.RenderQueueOverride = RenderQueue.Background;

        w.Tick(1f / 60f);
        var list = RenderWorld.Of(w).GetDrawList(cam);
        Assert.Equal(
            new[] { "Background", "OpaqueNear", "OpaqueMid", "OpaqueFar", "GlassFar", "AddMid", "GlassNear", "LateNear" },
            Names(w, cam));
        // The Background item counts as opaque too: 1 + 3 items stand before the first transparent
        // one.
        Assert.Equal(4, list.OpaqueCount);
    }

    /// <summary>
    /// All twenty share z = 5, and i % 5 stacks four of them on each x from -2 to 2, so position
    /// cannot settle the order. The first frame is the reference that five further ticks must
    /// repeat; an unstable tie-break would show as flicker.
    /// </summary>
    [Fact]
    public void EqualDepthsKeepRegistrationOrderFrameAfterFrame()
    {
        var (w, cam) = Setup();
        for (int i = 0; i < 20; i++)
        {
            Add(w, "R" + i, new Vector3((i % 5) - 2, 0f, 5f));
        }

        w.Tick(1f / 60f);
        var first = Names(w, cam);
        for (int f = 0; f < 5; f++)
        {
            w.Tick(1f / 60f);
            Assert.Equal(first, Names(w, cam));
        }
    }

    [Fact]
    public void SortingOrderOrdersInsideAQueue()
    {
        var (w, cam) = Setup();
        var glass = new Material("t", MaterialKind.Transparent);
        var bar = Add(w, "HpBar", new Vector3(0f, 0f, 20f), glass);
        bar.SortingOrder = 1000;
        Add(w, "Smoke", new Vector3(0f, 0f, 30f), glass);
        w.Tick(1f / 60f);
        Assert.Equal(new[] { "Smoke", "HpBar" }, Names(w, cam));
    }

    /// <summary>
    /// The box is added without a material and so takes the renderer's, while the cylinder brings
    /// its own. The second translation is the renderer's (1, 0, 0) plus the part's offset (0, 2,
    /// 0); the part's scale of 0.5 does not shrink that offset.
    /// </summary>
    [Fact]
    public void CompositionDrawsEachPartWithItsMaterialAndPose()
    {
        var (w, cam) = Setup();
        var body = new Material("body");
        var gun = new Material("gun", MaterialKind.Additive);
        var r = Add(w, "Robot", new Vector3(1f, 0f, 0f), body);
        r.AddPart(PrimitiveShape.Box, Vector3.Zero, Vector3.One);
        r.AddPart(PrimitiveShape.Cylinder, new Vector3(0f, 2f, 0f), new Vector3(0.5f), gun);
        w.Tick(1f / 60f);
        var items = RenderWorld.Of(w).GetDrawList(cam).Items;
        Assert.Equal(2, items.Length);
        Assert.Same(body, items[0].Material);
        Assert.Same(Primitives.Get(PrimitiveShape.Box), items[0].Mesh);
        Assert.Same(gun, items[1].Material);
        Assert.True(items[1].IsTransparent);
        Assert.Equal(new Vector3(1f, 2f, 0f), items[1].World.Translation);
    }

    [Fact]
    public void EveryEnabledCameraGetsItsOwnListAndTheMainCameraIsTheTaggedOne()
    {
        var (w, cam) = Setup();
        var mini = w.CreateObject("Minimap").AddComponent<Camera>();
        mini.TargetTexture = new RenderTexture(256, 256);
        mini.CullingMask = 1 << 23;
        mini.Transform.Position = new Vector3(0f, 0f, -10f);
        Add(w, "Marker", Vector3.Zero, layer: 23);
        Add(w, "Wall", Vector3.Zero, layer: 0);
        w.Tick(1f / 60f);
        Assert.Same(cam, Camera.Main);
        Assert.Equal(new[] { "Marker" }, Names(w, mini));
        Assert.Contains("Wall", Names(w, cam));
        Assert.Equal((256f, 256f), mini.SurfaceSize);

        // The minimap camera is still enabled here, yet it is not promoted: without an enabled
        // tagged camera there is no main camera.
        cam.Enabled = false;
        Assert.Null(RenderWorld.Of(w).MainCamera);
    }

    [Fact]
    public void BuildingTheListsAllocatesNothingOnceWarm()
    {
        var (w, cam) = Setup();
        var glass = new Material("t", MaterialKind.Transparent);
        for (int i = 0; i < 200; i++)
        {
            Add(w, "R" + i, new Vector3(((i % 20) - 10) * 0.4f, ((i / 20) - 5) * 0.5f, 5f + (i % 7)), i % 3 == 0 ? glass : null);
        }

        var line = w.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        var rw = RenderWorld.Of(w);
        // Two builds run before the measurement so that whatever the first ones must allocate is
        // not counted.
        rw.Build(cam);
        rw.Build(cam);
        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                rw.Build(cam);
            }
        });
        // 200 renderers plus the line. The grid spans x from -4 to 3.6 and z from 5 to 11, so
        // nothing is culled and the measured builds handled the full load.
        Assert.Equal(201, rw.GetDrawList(cam).Count);
    }

    /// <summary>
    /// The renderer is enabled and in view, so only its mesh without vertices can keep it off the
    /// list.
    /// </summary>
    [Fact]
    public void AnEmptyRuntimeMeshIsSkipped()
    {
        var (w, cam) = Setup();
        var r = Add(w, "Fan", Vector3.Zero);
        r.SetMesh(new Mesh());
        w.Tick(1f / 60f);
        Assert.Empty(Names(w, cam));
    }
}
