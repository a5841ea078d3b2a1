/*
 * Checks the baker that rebuilds navigation data in a box around itself or a tracked object, and
 * the content rule for the tagged sources it collects. Most tests build a world with Baker, add
 * tagged boxes with Floor, and advance time with Tick or RunRebuilds until a rebuild holding the
 * change has been swapped in. They then query the world's NavigationSystem for points and paths,
 * or read the baker's own counters. The content tests need no world and run the checker on
 * component JSON or on the shipped catalogue.
 */
using Newtonsoft.Json.Linq;
using Velzo.Engine.Navigation;
using Velzo.Engine.Physics;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The run-time baker: its box, its rebuild loop over the engine's navigation, and the content rules for its sources.</summary>
public class NavMeshDynamicBakingTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// The step is the size divided by 1000. For example, -0.01 / 0.08 is -0.125, which floors to
    /// -1 and gives -0.08, where truncation would have given 0.
    /// </summary>
    [Theory]
    // Default size: steps of 0.08 on x and z, 0.02 on y; a centre floors toward minus infinity.
    [InlineData(0.07f, 0f, 0.07f, 0f, 0f, 0f)]
    [InlineData(0.08f, 0.019f, 0.159f, 0.08f, 0f, 0.08f)]
    [InlineData(-0.01f, -0.01f, -0.08f, -0.08f, -0.02f, -0.08f)]
    [InlineData(10.05f, 1.03f, -3.99f, 10f, 1.02f, -4f)]
    public void TheBoxCentreFloorsToAThousandthOfItsSize(float x, float y, float z, float cx, float cy, float cz)
    {
        var (w, bake) = Baker(new Vector3(x, y, z));
        bake.QuantizedBounds();
        Assert.Equal(cx, bake.m_Bounds.Center.X, 4);
        Assert.Equal(cy, bake.m_Bounds.Center.Y, 4);
        Assert.Equal(cz, bake.m_Bounds.Center.Z, 4);
        Assert.Equal(new Vector3(80f, 20f, 80f), bake.m_Bounds.Size);
        // Keeps the world reachable until the assertions are done, since nothing else in this test
        // uses it after Baker returns.
        GC.KeepAlive(w);
    }

    [Fact]
    public void AMoveWithinOneStepKeepsTheBoxAndAMoveToANewTrackedObjectTakesTheNextRebuild()
    {
        var (w, bake) = Baker(Vector3.Zero);
        Floor(w, Vector3.Zero, new Vector3(40f, 1f, 40f));
        Floor(w, new Vector3(100f, 0f, 0f), new Vector3(20f, 1f, 20f));
        w.Tick(Dt);
        var before = bake.m_Bounds;
        // Both offsets are below one step of 0.08, so they floor to 0 and the centre does not
        // move.
        bake.Transform.Position = new Vector3(0.079f, 0f, 0.05f);
        RunRebuilds(w, bake, 2);
        Assert.Equal(before.Center, bake.m_Bounds.Center);

        var far = w.CreateObject("plane");
        far.Transform.Position = new Vector3(100f, 0f, 0f);
        bake.m_Tracked = far.Transform;
        bake.m_Size = new Vector3(20f, 20f, 20f);
        Assert.True(NavigationSystem.Of(w).SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas), "the old box stays until the rebuild is swapped in");
        // Two starts are needed: the first picks up the new target and size, and the second can
        // only start once the first one's result is in.
        RunRebuilds(w, bake, 2);
        var nav = NavigationSystem.Of(w);
        Assert.True(nav.SamplePosition(new Vector3(100f, 0f, 0f), out _, 0.5f, NavMesh.AllAreas));
        // The box is now 20 wide around x = 100, so it covers 90 to 110 and the origin has dropped
        // off the mesh.
        Assert.False(nav.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));

        // A tracked object that is gone leaves the box on the baker itself (steps of 0.02 now).
        w.Destroy(far);
        w.Tick(Dt);
        bake.QuantizedBounds();
        // The baker still stands at (0.079, 0, 0.05). With a size of 20 the step is 0.02, so x
        // floors from 3.95 to 3 steps, 0.06, and z from 2.5 to 2 steps, 0.04.
        Assert.Equal(0.06f, bake.m_Bounds.Center.X, 4);
        Assert.Equal(0.04f, bake.m_Bounds.Center.Z, 4);
    }

    [Fact]
    public void RebuildsRunBackToBackAndADisabledTagLeavesTheNextOne()
    {
        var (w, bake) = Baker(Vector3.Zero);
        Floor(w, Vector3.Zero, new Vector3(40f, 1f, 40f));
        // The wall spans z from -10 to 10 at x = 0. The straight path from -5 to 5 is 10 long,
        // while going round an end takes about 2 * sqrt(5² + 10²) = 22.4, so the limits of 20 and
        // 10.6 used below tell the two routes apart.
        var wall = Floor(w, new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 20f));
        RunRebuilds(w, bake, 2);
        var nav = NavigationSystem.Of(w);
        var path = new NavMeshPath();
        Assert.True(nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.True(path.Length > 20f, "the rebuild routes round the wall");

        // Never more than one build of the data waits, and each starts once the last is in.
        for (int i = 0; i < 200; i++)
        {
            bool running = bake.m_Operation;
            int started = bake.RebuildCount;
            w.Tick(Dt);
            // A tick that finds an operation running starts no other, and a tick that finds none
            // starts exactly one.
            Assert.Equal(running ? started : started + 1, bake.RebuildCount);
        }

        Assert.True(bake.RebuildCount >= 3, "rebuilds: " + bake.RebuildCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(2, bake.m_Sources.Count);

        wall.GetComponent<NavMeshSourceTag>()!.Enabled = false;
        // The rebuild already under way may still hold the wall, so the test waits for one that
        // started after the tag was disabled.
        RunRebuilds(w, bake, 2);
        Assert.Single(bake.m_Sources);
        Assert.True(nav.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), NavMesh.AllAreas, path));
        Assert.True(path.Length < 10.6f, "the path still goes round a wall that left the bake");
    }

    [Fact]
    public void ASecondBakerRemovesTheFirstsDataAndDisablingStopsAndUnregisters()
    {
        var (w, first) = Baker(Vector3.Zero);
        Floor(w, Vector3.Zero, new Vector3(40f, 1f, 40f));
        var other = w.CreateObject("surface").AddComponent<NavMeshSurface>();
        w.Tick(Dt);
        var nav = NavigationSystem.Of(w);
        Assert.Contains(first.m_NavMesh!, nav.Data);

        var second = w.CreateObject("NavMeshBake").AddComponent<NavMeshDynamicBaking>();
        // No tick lies between adding the second baker and this check: the takeover happens as the
        // component is added, and it drops the plain surface's data as well as the first baker's.
        Assert.Equal([second.m_NavMesh!], nav.Data);
        Assert.False(first.m_NavMesh!.IsRegistered);
        Assert.False(other.Data.IsRegistered);

        // One tick puts an operation in flight, so that disabling has something to cancel.
        w.Tick(Dt);
        Assert.True(second.m_Operation);
        second.Enabled = false;
        Assert.False(second.IsBake);
        Assert.False(second.m_Operation);
        Assert.Empty(second.m_Sources);
        // Disabling cleans up at once, without a tick. The first baker's data does not come back,
        // so the world is left with none.
        Assert.Empty(nav.Data);
        int rebuilds = second.RebuildCount;
        w.Tick(Dt);
        Assert.Equal(rebuilds, second.RebuildCount);
        Assert.False(nav.IsUpdating(second.m_NavMesh!));

        // The first baker's loop goes on into data nobody routes on.
        Assert.False(first.m_NavMesh!.IsRegistered);
    }

    /// <summary>
    /// A null problem means the content is accepted. A missing centre counts as zero, and a
    /// mesh-shaped tag needs no collider. A size written on the tag does not replace the collider,
    /// and neither does a collider the tag is told not to use.
    /// </summary>
    [Theory]
    [InlineData("""[ { "type": "NavMeshSourceTag" }, { "type": "BoxCollider", "Size": [ 4, 1, 4 ] } ]""", null)]
    [InlineData("""[ { "type": "NavMeshSourceTag" }, { "type": "BoxCollider", "Size": [ 4, 1, 4 ], "Center": [ 0, 0, 0 ] } ]""", null)]
    [InlineData("""[ { "type": "NavMeshSourceTag", "Shape": "Mesh" } ]""", null)]
    [InlineData("""[ { "type": "NavMeshSourceTag", "Size": [ 4, 1, 4 ] } ]""", "box collider")]
    [InlineData("""[ { "type": "NavMeshSourceTag" }, { "type": "BoxCollider", "Size": [ 4, 1, 4 ], "Center": [ 0, 0.5, 0 ] } ]""", "centre")]
    [InlineData("""[ { "type": "NavMeshSourceTag", "FromCollider": false }, { "type": "BoxCollider" } ]""", "box collider")]
    public void TheContentCheckRefusesABoxTagThatIsNotItsOwnCentredCollider(string components, string? problem)
    {
        var found = NavMeshSourceContentCheck.Problem(JArray.Parse(components));
        if (problem == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found ?? string.Empty, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheShippedContentPassesTheSourceCheck()
    {
        var catalogue = Velzo.Engine.Assets.Catalogue.Load(Velzo.Engine.Assets.ContentRoot.Path);
        var problems = new List<string>();
        // Problems are gathered with their keys, so a failure lists them together and does not
        // stop at the first.
        NavMeshSourceContentCheck.Check(catalogue, (key, problem) => problems.Add(key + ": " + problem));
        Assert.Empty(problems);
    }

    /// <summary>
    /// The position is set before the baker is added, so the component never sees its object
    /// anywhere else.
    /// </summary>
    private static (World World, NavMeshDynamicBaking Bake) Baker(Vector3 at)
    {
        var w = new World("NavBake");
        var go = w.CreateObject("NavMeshBake");
        go.Transform.Position = at;
        return (w, go.AddComponent<NavMeshDynamicBaking>());
    }

    /// <summary>
    /// Builds any tagged box, the wall included. The size goes on the collider because the tag
    /// takes its box from there.
    /// </summary>
    private static GameObject Floor(World w, Vector3 centre, Vector3 size)
    {
        var go = w.CreateObject("floor");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<NavMeshSourceTag>();
        return go;
    }

    /// <summary>Ticks until <paramref name="count"/> more rebuilds have started: the one running now and the ones after it, but the last, are in.</summary>
    private static void RunRebuilds(World w, NavMeshDynamicBaking bake, int count)
    {
        int target = bake.RebuildCount + count;
        // The cap of 2000 ticks turns a stalled baker into a failed assertion below, where an open
        // loop would hang.
        for (int i = 0; i < 2000 && bake.RebuildCount < target; i++)
        {
            w.Tick(Dt);
        }

        Assert.True(bake.RebuildCount >= target, "the rebuilds did not come");
    }
}
