/*
 * Puts one NavMeshData through a run of scene changes and checks after each that it answers like
 * data built from nothing. Each round edits the boxes, collects sources, updates in the background
 * until done, then builds a fresh copy from the same scene for AssertSame to compare. The rounds
 * depend on their order, since leftovers from one bake are what could spoil the next.
 */
using Velzo.Engine.Navigation;

namespace Velzo.Engine.Tests;

/// <summary>Rebuilds reuse the build's buffers and the tiles the data let go of: each must give what a fresh build gives.</summary>
public class NavRebuildTests
{
    [Fact]
    public void BackToBackRebuildsOfChangingSourcesMatchAFreshBuildEachTime()
    {
        var w = new World();
        var nav = NavigationSystem.Of(w);
        var settings = NavAreas.GetSettingsById(0);
        var bounds = new Bounds(Vector3.Zero, new Vector3(40, 10, 40));
        var floor = NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var wall = NavArena.Box(w, new Vector3(0, 1, 0), new Vector3(1, 2, 20));
        var sources = new List<NavMeshBuildSource>();
        var rebuilt = new NavMeshData();
        nav.CollectSources(bounds, sources);
        // The span looks straight into the list's own array, so the list must not change size
        // during the call.
        nav.Build(rebuilt, settings, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sources), bounds);

        // The wall moves and turns, the floor shrinks (fewer tiles) and grows back, a costly patch comes and goes.
        var steps = new (Vector3 Wall, float Turn, Vector3 Floor, bool Patch)[]
        {
            (new Vector3(5, 1, 3), 0f, new Vector3(40, 1, 40), false),
            (new Vector3(-8, 1, -2), 35f, new Vector3(40, 1, 40), true),
            (new Vector3(2, 1, 9), 80f, new Vector3(18, 1, 18), false),
            (new Vector3(-3, 1, 0), 10f, new Vector3(40, 1, 40), true),
            (new Vector3(12, 1, -12), 60f, new Vector3(30, 1, 40), false),
        };
        GameObject? patch = null;
        foreach (var (at, turn, floorSize, withPatch) in steps)
        {
            wall.Transform.Position = at;
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            floor.GetComponent<NavMeshSourceTag>()!.Size = floorSize;
            if (withPatch)
            {
                // The rows alternate, so a patch is never made while the last one still stands;
                // two patch rows running would lose the reference to the first.
                patch = NavArena.Box(w, new Vector3(-10, 0.05f, 8), new Vector3(6, 0.1f, 6), area: 3);
            }
            else if (patch != null)
            {
                w.Destroy(patch);
                patch = null;
            }

            w.Tick(NavArena.Dt);
            nav.CollectSources(bounds, sources);
            nav.UpdateAsync(rebuilt, settings, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sources), bounds);
            // The cap turns an update that never ends into a failed assertion instead of a hang.
            for (int i = 0; i < 2000 && nav.IsUpdating(rebuilt); i++)
            {
                w.Tick(NavArena.Dt);
            }

            Assert.False(nav.IsUpdating(rebuilt));
            var fresh = new NavMeshData();
            nav.CollectSources(bounds, sources);
            nav.Build(fresh, settings, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sources), bounds);
            AssertSame(fresh, rebuilt);
        }
    }

    private static void AssertSame(NavMeshData expected, NavMeshData actual)
    {
        // Catches tiles left over after the floor shrinks, which the point queries below might
        // miss.
        Assert.Equal(expected.TileCount, actual.TileCount);
        var a = new NavMeshPath();
        var b = new NavMeshPath();
        for (int i = 0; i < 40; i++)
        {
            // The multipliers share no factor with 38, so the points scatter over whole metres
            // from −19 to 18; i = 1 gives p = (−12, 0.5, −6). On the shrunken floor, which ends at
            // 9, many points miss, so failed lookups are compared too.
            var p = new Vector3(((i * 7) % 38) - 19, 0.5f, ((i * 13) % 38) - 19);
            var q = new Vector3(((i * 11) % 38) - 19, 0.5f, ((i * 5) % 38) - 19);
            Assert.Equal(expected.SamplePosition(p, out var he, 2f, NavMesh.AllAreas), actual.SamplePosition(p, out var ha, 2f, NavMesh.AllAreas));
            Assert.Equal(he.Position, ha.Position);
            Assert.Equal(expected.CalculatePath(p, q, NavMesh.AllAreas, a), actual.CalculatePath(p, q, NavMesh.AllAreas, b));
            Assert.Equal(a.Corners.ToArray(), b.Corners.ToArray());
        }
    }
}
