/*
 * Bakes small scenes of boxes and meshes into navigation data, then checks paths, point lookups,
 * agents and rebakes against distances worked out from the layout. NavArena supplies the pieces:
 * sources are placed first, Surface bakes them at once, and agents are added afterwards and moved
 * by ticking the world. Tests of the bake itself query the surface's data directly; agent tests
 * watch transforms and path status. Area costs are shared by the whole process, so the test that
 * sets one sits in a separate collection.
 */
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Navigation;

namespace Velzo.Engine.Tests;

/// <summary>Builds small navigation arenas out of tagged boxes.</summary>
internal static class NavArena
{
    public const float Dt = 1f / 30f;

    /// <summary>
    /// The size is the full extent about the centre, so a floor one unit thick centred at y = −0.5
    /// has its top at 0. A box counts only in bakes that start after it is made.
    /// </summary>
    public static GameObject Box(World w, Vector3 centre, Vector3 size, int area = 0, Quaternion? rotation = null)
    {
        var go = w.CreateObject("source");
        go.Transform.Position = centre;
        if (rotation is { } r)
        {
            go.Transform.Rotation = r;
        }

        var tag = go.AddComponent<NavMeshSourceTag>();
        tag.Size = size;
        tag.Area = area;
        return go;
    }

    public static NavMeshSurface Surface(World w, Vector3 centre, Vector3 size)
    {
        var go = w.CreateObject("surface");
        go.Transform.Position = centre;
        var s = go.AddComponent<NavMeshSurface>();
        s.Size = size;
        // Bakes before returning, so the sources must already be in the world.
        s.BuildNavMesh();
        return s;
    }

    /// <summary>A 40 × 40 m floor with a 20 m wall across the middle (x = 0, z from −10 to 10).</summary>
    public static NavMeshSurface WallArena(World w)
    {
        Box(w, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Box(w, new Vector3(0, 1, 0), new Vector3(1, 2, 20));
        return Surface(w, Vector3.Zero, new Vector3(40, 10, 40));
    }

    public static NavMeshAgent Agent(World w, Vector3 at)
    {
        var go = w.CreateObject("agent");
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>Grid Dijkstra over the baked links: the optimum an 8-neighbour path can reach.</summary>
    public static float DijkstraLength(NavMeshData data, Vector3 from, Vector3 to)
    {
        data.WorldToCell(from, out int sx, out int sz);
        data.WorldToCell(to, out int tx, out int tz);
        var dist = new Dictionary<(int, int), float> { [(sx, sz)] = 0f };
        var queue = new PriorityQueue<(int X, int Z), float>();
        queue.Enqueue((sx, sz), 0f);
        var done = new HashSet<(int, int)>();
        while (queue.TryDequeue(out var c, out float d))
        {
            // The queue cannot lower a priority, so a cell reached by a shorter way is queued
            // again. The first copy out is the shortest; later ones are dropped here.
            if (!done.Add(c))
            {
                continue;
            }

            // Tested on leaving the queue and not on entering it, because only then is the
            // distance final.
            if (c == (tx, tz))
            {
                return d;
            }

            // Bit k of the links says whether the step in direction k is open, so this search
            // obeys the same blocked edges as the baked data.
            data.TryGetCell(c.X, c.Z, out _, out _, out int links);
            for (int k = 0; k < 8; k++)
            {
                if ((links & (1 << k)) == 0)
                {
                    continue;
                }

                var n = (c.X + NavMeshData.DirectionX[k], c.Z + NavMeshData.DirectionZ[k]);
                if (!data.IsWalkable(n.Item1, n.Item2))
                {
                    continue;
                }

                // Directions 0 to 3 are straight and cost one cell; 4 to 7 are diagonal and cost
                // about 1.414. Height and area cost are left out, so the result is a flat length.
                float nd = d + ((k < 4 ? 1f : MathF.Sqrt(2f)) * data.CellSize);
                if (!dist.TryGetValue(n, out float old) || nd < old)
                {
                    dist[n] = nd;
                    queue.Enqueue(n, nd);
                }
            }
        }

        // The queue ran dry without meeting the target, so no chain of links reaches it.
        return float.PositiveInfinity;
    }
}

public class NavigationTests
{
    [Fact]
    public void PathAroundAWallIsWithinTwoPercentOfTheGridOptimum()
    {
        var w = new World();
        var s = NavArena.WallArena(w);
        var path = new NavMeshPath();
        // Cell centres give the path and the grid search the same end points, so their lengths can
        // be compared.
        var a = s.Data.CellCenter(20, 40);
        var b = s.Data.CellCenter(60, 44);

        Assert.Equal(NavMeshPathStatus.Complete, s.Data.CalculatePath(a, b, NavMesh.AllAreas, path));
        float optimum = NavArena.DijkstraLength(s.Data, a, b);
        Assert.True(float.IsFinite(optimum));
        // The path may beat the grid optimum, as its legs are not held to eight directions, but it
        // cannot beat the straight line.
        Assert.InRange(path.Length, Vector3.Distance(a, b), optimum * 1.02f);

        // The path goes round the wall's end, and every leg is walkable in a straight line.
        Assert.True(path.CornerCount >= 3);
        // The wall ends at z = ±10, so a path round it needs a corner at least that far out.
        Assert.Contains(path.Corners.ToArray(), c => MathF.Abs(c.Z) >= 10f);
        for (int i = 1; i < path.CornerCount; i++)
        {
            Assert.True(s.Data.Raycast(path.Corners[i - 1], path.Corners[i], NavMesh.AllAreas), $"leg {i} crosses a blocked cell");
        }

        // Raycast returns true for a clear line; the direct one crosses the wall, which shows the
        // detour was needed.
        Assert.False(s.Data.Raycast(a, b, NavMesh.AllAreas));
    }

    [Fact]
    public void StatusIsCompleteAtOnceAndPartialWhenTheTargetIsWalledIn()
    {
        var w = new World();
        NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Four walls overlap at the corners into a closed ring about (10, 10), with a free square
        // from 8 to 12 inside and outer faces at 7 and 13.
        foreach (var (c, size) in new[]
        {
            (new Vector3(10, 1, 7.5f), new Vector3(6, 2, 1)), (new Vector3(10, 1, 12.5f), new Vector3(6, 2, 1)),
            (new Vector3(7.5f, 1, 10), new Vector3(1, 2, 6)), (new Vector3(12.5f, 1, 10), new Vector3(1, 2, 6)),
        })
        {
            NavArena.Box(w, c, size);
        }

        var s = NavArena.Surface(w, Vector3.Zero, new Vector3(40, 10, 40));
        var agent = NavArena.Agent(w, new Vector3(-10, 0, -10));
        w.Tick(NavArena.Dt);

        // No tick comes between this call and the checks, so the path must be ready when it
        // returns.
        Assert.True(agent.SetDestination(new Vector3(5, 0, -12)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.HasPath);
        // The straight distance is √(15² + 2²), about 15.13; the rest of the range allows for the
        // grid.
        Assert.InRange(agent.RemainingDistance, 15.1f, 15.5f);

        // The floor inside the ring is walkable, so the Partial status below comes from being
        // enclosed and not from a target off the mesh.
        Assert.True(s.Data.SamplePosition(new Vector3(10, 0, 10), out _, 0.5f, NavMesh.AllAreas));
        Assert.True(agent.SetDestination(new Vector3(10, 0, 10)));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.HasPath);
        var end = agent.Path.Corners[agent.Path.CornerCount - 1];
        // The ring's outer faces lie 3 m from its centre, so the nearest reachable point is about
        // that far off.
        Assert.InRange(Vector3.Distance(end, new Vector3(10, 0, 10)), 2.5f, 4f);
    }

    /// <summary>
    /// The search radius is 10. The first two rows place the walkable edge between x = 19.4 and
    /// 19.6, about half a metre inside the floor's edge at 20; the last two test height above the
    /// floor.
    /// </summary>
    [Theory]
    [InlineData(29.4f, 0f, true)]
    [InlineData(29.6f, 0f, false)]
    [InlineData(5f, 9.9f, true)]
    [InlineData(5f, 10.1f, false)]
    public void SamplePositionFindsWithinTheDistanceOnly(float x, float y, bool found)
    {
        var w = new World();
        NavArena.WallArena(w);
        w.Tick(NavArena.Dt);
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, 5), out var hit, 10f, NavMesh.AllAreas));
        if (found)
        {
            Assert.True(hit.Distance <= 10f);
            Assert.Equal(0f, hit.Position.Y, 3);
        }
    }

    [Fact]
    public void AgentWalksRoundTheWallAndStopsWithinItsStoppingDistance()
    {
        var w = new World();
        NavArena.WallArena(w);
        var agent = NavArena.Agent(w, new Vector3(-8, 0, 2));
        agent.StoppingDistance = 1.5f;
        agent.Speed = 5f;
        var goal = new Vector3(8, 0, 2);
        Assert.True(agent.SetDestination(goal));

        float maxSpeed = 0f;
        // Velocity is zero before the agent sets off, so the first five ticks run regardless.
        // After that the loop ends when it stops, or after 600 ticks, which is 20 seconds.
        for (int i = 0; i < 600 && (i < 5 || agent.Velocity != Vector3.Zero); i++)
        {
            w.Tick(NavArena.Dt);
            maxSpeed = MathF.Max(maxSpeed, agent.Velocity.Length());
            // The wall's faces are at x = ±0.5 and its ends at z = ±10, so the agent's centre must
            // keep 0.4 m clear of it.
            Assert.True(MathF.Abs(agent.Transform.Position.X) > 0.9f || MathF.Abs(agent.Transform.Position.Z) > 10.4f, "walked through the wall");
        }

        float left = Vector3.Distance(agent.Transform.Position, goal);
        // The agent must stop just inside its stopping distance of 1.5, neither short of it nor
        // well past it.
        Assert.InRange(left, 1.4f, 1.5f + 1e-3f);
        Assert.InRange(maxSpeed, 4.9f, 5.01f);
        w.Run(10, NavArena.Dt);
        Assert.Equal(left, Vector3.Distance(agent.Transform.Position, goal), 4);

        // Turned to face where it last walked (towards +Z→+X means a yaw under 180).
        Assert.InRange(agent.Transform.EulerAngles.Y, 0f, 180f);
    }

    [Fact]
    public void AgentsMoveOnScaledTimeAndNotWhileDisabledOrStopped()
    {
        var w = new World();
        NavArena.WallArena(w);
        var agent = NavArena.Agent(w, new Vector3(-8, 0, -15));
        agent.SetDestination(new Vector3(8, 0, -15));
        // At time scale zero the ticks still run but pass no game time, hence the exact
        // comparison.
        w.Time.TimeScale = 0f;
        w.Run(30, NavArena.Dt);
        Assert.Equal(-8f, agent.Transform.Position.X);

        w.Time.TimeScale = 1f;
        // Thirty ticks are one second, in which the agent must cover more than 2 m, speeding up
        // included.
        w.Run(30, NavArena.Dt);
        float moved = agent.Transform.Position.X;
        Assert.True(moved > -6f);

        agent.Enabled = false;
        w.Run(10, NavArena.Dt);
        Assert.Equal(moved, agent.Transform.Position.X);
        agent.Enabled = true;
        // Set before the next tick, so the agent gets no chance to move between being enabled and
        // being stopped.
        agent.IsStopped = true;
        w.Run(10, NavArena.Dt);
        Assert.Equal(moved, agent.Transform.Position.X);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // No new destination is given: the path has to survive both the disabling and the stop.
        agent.IsStopped = false;
        w.Run(10, NavArena.Dt);
        Assert.True(agent.Transform.Position.X > moved);
    }

    [Fact]
    public void WritingTheTransformWarpsToTheNearestWalkablePointAndRepaths()
    {
        var w = new World();
        var s = NavArena.WallArena(w);
        var agent = NavArena.Agent(w, new Vector3(-8, 0, 2));
        agent.SetDestination(new Vector3(8, 0, 2));
        w.Run(5, NavArena.Dt);

        agent.Transform.Position = new Vector3(0.1f, 3f, 0f); // onto the wall
        w.Tick(NavArena.Dt);
        var p = agent.Transform.Position;
        Assert.True(s.Data.TryGetHeight(p, NavMesh.AllAreas, out float h));
        Assert.Equal(0f, h);
        // The wall's face is at 0.5 and the walkable area starts about half a metre from it, so
        // the nearest point is roughly 1 m from the wall's middle.
        Assert.InRange(MathF.Abs(p.X), 0.99f, 1.3f);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void AgentsRepathWhenTheDataIsRebaked()
    {
        var w = new World();
        NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var s = NavArena.Surface(w, Vector3.Zero, new Vector3(40, 10, 40));
        var agent = NavArena.Agent(w, new Vector3(-8, 0, 0));
        agent.SetDestination(new Vector3(8, 0, 0));
        w.Tick(NavArena.Dt);
        // Two corners mean a straight line from start to goal, which the new wall will break.
        Assert.Equal(2, agent.Path.CornerCount);

        NavArena.Box(w, new Vector3(0, 1, 0), new Vector3(1, 2, 20));
        s.BuildNavMesh();
        // One tick without another SetDestination: the agent has to notice the new data by itself.
        w.Tick(NavArena.Dt);
        Assert.True(agent.Path.CornerCount >= 3);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void MovedBakeBoxContainsTheSourcesOfTheStepItMovedIn()
    {
        var w = new World();
        NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var s = NavArena.Surface(w, Vector3.Zero, new Vector3(20, 10, 20));
        w.Tick(NavArena.Dt);

        NavArena.Box(w, new Vector3(100, -0.5f, 0), new Vector3(20, 1, 20)); // spawned this step
        // The product is (20, 10, 20): the box keeps its footprint and gains height. The source
        // above has not yet seen a tick, and the update must still include it.
        s.MoveNavMeshBake(new Vector3(100, 0, 0), new Vector3(20, 1, 20) * new Vector3(1, 10, 1));
        Assert.True(s.IsUpdating);

        // Until the swap, agents keep the old data.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
        Assert.True(w.RunUntil(() => !s.IsUpdating, 100, NavArena.Dt));
        Assert.True(NavMesh.SamplePosition(new Vector3(100, 0, 0), out _, 0.5f, NavMesh.AllAreas));
        // The swap replaces the data as a whole, so the old floor, now outside the box, is gone.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(100, 0, 0), s.Data.Bounds.Center);
    }

    [Fact]
    public void AsyncRebakeOfTwoHundredSourcesRunsInSlicesAndEqualsTheSynchronousBake()
    {
        var w = new World();
        // The fixed seed gives the same 199 boxes on each run, which makes slice counts and
        // snapshots repeatable.
        var rng = new Random(17);
        NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        for (int i = 0; i < 199; i++)
        {
            var size = new Vector3(0.5f + (rng.NextSingle() * 4f), 0.3f + (rng.NextSingle() * 3f), 0.5f + (rng.NextSingle() * 4f));
            // Half the height as y stands each box on the floor, and the ±38 range keeps the
            // centres 2 m inside its edge.
            var at = new Vector3((rng.NextSingle() * 76f) - 38f, size.Y * 0.5f, (rng.NextSingle() * 76f) - 38f);
            NavArena.Box(w, at, size, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 3f));
        }

        var s = NavArena.Surface(w, Vector3.Zero, new Vector3(80, 20, 80)); // synchronous: also warms the code
        var nav = NavigationSystem.Of(w);
        var reference = Snapshot(s.Data);

        // Slices are cut by a work budget, so the count is the same on any machine; their time is
        // the simulation benchmark's to measure.
        s.UpdateNavMesh();
        // Read after the update is requested, so only slices run by the ticks below are counted.
        // The second pass reads it at the same point, which keeps the two counts comparable.
        int before = nav.SlicesRun;
        Assert.True(w.RunUntil(() => !s.IsUpdating, 1000, NavArena.Dt));
        Assert.True(nav.SlicesRun - before > 3, "the update was not sliced");
        Assert.Equal(reference, Snapshot(s.Data));

        // A second pass over the same sources runs the same slices and bakes the same data.
        int first = nav.SlicesRun - before;
        s.UpdateNavMesh();
        before = nav.SlicesRun;
        Assert.True(w.RunUntil(() => !s.IsUpdating, 1000, NavArena.Dt));
        Assert.Equal(first, nav.SlicesRun - before);
        Assert.Equal(reference, Snapshot(s.Data));
    }

    /// <summary>
    /// The rows bracket the limits: a step between 0.3 and 0.5 and a slope between 30 and 60
    /// degrees. Past either, the goal is walkable but cut off, so the path is Partial.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, NavMeshPathStatus.Complete)]
    [InlineData(0.5f, 0f, NavMeshPathStatus.Partial)]
    [InlineData(0f, 30f, NavMeshPathStatus.Complete)]
    [InlineData(0f, 60f, NavMeshPathStatus.Partial)]
    public void StepsAndSlopesBakeWithinTheAgentLimits(float step, float slopeDegrees, NavMeshPathStatus expected)
    {
        var w = new World();
        NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(30, 1, 10));
        Vector3 goal;
        if (slopeDegrees == 0f)
        {
            NavArena.Box(w, new Vector3(8, step * 0.5f, 0), new Vector3(10, step, 10));
            goal = new Vector3(8, step, 0);
        }
        else
        {
            // A ramp up from x = 0 rising over 3 m of height, then a plateau at its top.
            float rad = slopeDegrees * MathF.PI / 180f;
            // Width and length of a ramp that climbs 3 m: at 30 degrees they are about 5.2 and 6,
            // at 60 about 1.73 and 3.46.
            float run = 3f / MathF.Tan(rad);
            float len = 3f / MathF.Sin(rad);
            var mid = new Vector3(run * 0.5f, 1.5f, 0f);
            var up = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0f);
            // The middle of the sloping surface is pushed back along its normal by half the
            // thickness, so the top face, not the box's centre line, runs from the floor to the
            // plateau's edge.
            NavArena.Box(w, mid - (up * 0.25f), new Vector3(len, 0.5f, 10), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad));
            NavArena.Box(w, new Vector3(run + 5f, 1.5f, 0), new Vector3(10, 3, 10));
            goal = new Vector3(run + 5f, 3f, 0);
        }

        var s = NavArena.Surface(w, new Vector3(0, 0, 0), new Vector3(40, 10, 12));
        var path = new NavMeshPath();
        Assert.Equal(expected, s.Data.CalculatePath(new Vector3(-10, 0, 0), goal, NavMesh.AllAreas, path));
    }

    [Fact]
    public void HugeBakeBoxCostsOnlyWhatItsContentCosts()
    {
        var w = new World();
        NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var s = NavArena.Surface(w, Vector3.Zero, new Vector3(1000, 10, 1000));
        // The floor straddles the origin, where up to four tiles can meet; the empty rest of the
        // 1000 m box must add none.
        Assert.InRange(s.Data.TileCount, 1, 4);
        Assert.True(s.Data.SamplePosition(Vector3.Zero, out _, 0.5f, NavMesh.AllAreas));
    }

    [Fact]
    public void PathsAndAgentsAllocateNothingAfterWarmUp()
    {
        var w = new World();
        var s = NavArena.WallArena(w);
        var rng = new Random(3);
        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector3((rng.NextSingle() * 36f) - 18f, 0, (rng.NextSingle() * 36f) - 18f);
        }

        var agents = new NavMeshAgent[20];
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i] = NavArena.Agent(w, points[i]);
        }

        var path = new NavMeshPath();
        // One frame's mix of work: a path query, perhaps a new destination, a point lookup and a
        // tick. The path object is reused, since a new one would itself count as an allocation.
        void Frame(int f)
        {
            s.Data.CalculatePath(points[f % 64], points[(f * 7 + 3) % 64], NavMesh.AllAreas, path);
            var a = agents[f % agents.Length];
            if (a.RemainingDistance < 0.5f)
            {
                a.SetDestination(points[(f * 13 + 5) % 64]);
            }

            NavMesh.SamplePosition(points[f % 64] + new Vector3(0, 2, 0), out _, 3f, NavMesh.AllAreas);
            w.Tick(NavArena.Dt);
        }

        // Warm-up lets buffers reach their working size. The direct path queries repeat every 64
        // frames, so each pair measured later has already been run here.
        for (int f = 0; f < 300; f++)
        {
            Frame(f);
        }

        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            for (int f = 300; f < 600; f++)
            {
                Frame(f);
            }
        });
    }

    [Fact]
    public void MovementTaskArrivesOnTheBakedArena()
    {
        var w = new World();
        NavArena.WallArena(w);
        var agent = NavArena.Agent(w, new Vector3(-6, 0, 0));
        var tree = agent.GameObject.AddComponent<BehaviourTree>();
        tree.Asset = BehaviourTreeAsset.FromJson("""
            { "variables": [ { "name": "Goal", "type": "Vector3", "value": [6, 0, 0] } ],
              "root": { "type": "MoveToPosition", "target": { "shared": "Goal" }, "speed": 6, "arriveDistance": 0.3 } }
            """, "arena");
        // Waits at most 900 ticks, or 30 seconds, for the tree to finish.
        Assert.True(w.RunUntil(() => tree.ExecutionStatus == BehaviourStatus.Success, 900, NavArena.Dt));
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(6, 0, 0)) <= 0.3f);
        // The speed written in the tree must have reached the agent, and on arrival the path must
        // be gone.
        Assert.Equal(6f, agent.Speed);
        Assert.False(agent.HasPath);
    }

    /// <summary>
    /// Writes the cells row by row as area, links and height, so two bakes can be compared as text.
    /// Heights are rounded to three decimals and NaN becomes a dash, so a difference under a
    /// millimetre may not show.
    /// </summary>
    private static string Snapshot(NavMeshData d)
    {
        var sb = new System.Text.StringBuilder();
        for (int z = 0; z < d.CellsZ; z++)
        {
            for (int x = 0; x < d.CellsX; x++)
            {
                d.TryGetCell(x, z, out float h, out int area, out int links);
                sb.Append(area).Append(':').Append(links).Append(':').Append(float.IsNaN(h) ? "-" : h.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
            }
        }

        return sb.ToString();
    }
}

public class NavigationMeshSourceTests
{
    [Fact]
    public void MeshSourcesBakeFloorsAndTheirSteepFacesBlock()
    {
        var w = new World();

        // A 20 × 20 floor quad and a vertical wall quad across it (x = 0, z from −5 to 5), as meshes.
        var floor = new Velzo.Engine.Rendering.Mesh("floor");
        // The corners are wound so that the face normal points up (+Y); the wall's normal points
        // along +X.
        floor.SetVertices([new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10)]);
        floor.SetTriangles([0, 1, 2, 0, 2, 3]);
        var wall = new Velzo.Engine.Rendering.Mesh("wall");
        wall.SetVertices([new Vector3(0, 0, -5), new Vector3(0, 3, -5), new Vector3(0, 3, 5), new Vector3(0, 0, 5)]);
        wall.SetTriangles([0, 1, 2, 0, 2, 3]);
        foreach (var mesh in new[] { floor, wall })
        {
            // The objects stay at the origin unrotated, so the mesh vertices are also world
            // positions.
            var tag = w.CreateObject(mesh.Name).AddComponent<NavMeshSourceTag>();
            tag.Shape = NavMeshSourceShape.Mesh;
            tag.Mesh = mesh;
        }

        var s = NavArena.Surface(w, Vector3.Zero, new Vector3(20, 10, 20));
        Assert.True(s.Data.SamplePosition(new Vector3(-5, 0, 0), out var hit, 0.3f, NavMesh.AllAreas));
        Assert.Equal(0f, hit.Position.Y, 3);
        // The middle cell lies at the wall, whose upright face has to block it although the floor
        // runs underneath.
        Assert.False(s.Data.IsWalkable(s.Data.CellsX / 2, s.Data.CellsZ / 2));

        var path = new NavMeshPath();
        Assert.Equal(NavMeshPathStatus.Complete, s.Data.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavMesh.AllAreas, path));
        // The wall ends at z = ±5, so the path must have a corner at least that far out.
        Assert.Contains(path.Corners.ToArray(), c => MathF.Abs(c.Z) >= 5f);
    }
}

/// <summary>Area costs are one table for the process: the test that changes one runs alone.</summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class NavigationAreaCostTests
{
    [Fact]
    public void AreaCostsBendThePathAndTheMaskExcludesAreas()
    {
        var w = new World();
        NavAreas.SetAreaCost(5, 10f);
        NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The strip covers x from −2 to 2 and z from −10 to 6, leaving a gap up to the floor's
        // edge at z = 10. Crossing its 4 m costs 40 at ten per metre, against roughly 17 m in all
        // for going round.
        NavArena.Box(w, new Vector3(0, 0.05f, -2), new Vector3(4, 0.1f, 16), area: 5); // a mud strip, open at +Z
        var s = NavArena.Surface(w, Vector3.Zero, new Vector3(20, 10, 20));
        var path = new NavMeshPath();
        var a = new Vector3(-5, 0, 0);
        var b = new Vector3(5, 0, 0);

        Assert.Equal(NavMeshPathStatus.Complete, s.Data.CalculatePath(a, b, NavMesh.AllAreas, path));
        Assert.Contains(path.Corners.ToArray(), c => c.Z > 5f);
        // The mask has one bit per area, so 1 allows only area 0. The strip is now closed instead
        // of dear, and the detour is the only way.
        Assert.Equal(NavMeshPathStatus.Complete, s.Data.CalculatePath(a, b, 1, path));
        Assert.Contains(path.Corners.ToArray(), c => c.Z > 5f);
        // The point is in the middle of the strip, 2 m from plain floor, so a 0.2 m search finds
        // nothing until the mask admits area 5.
        Assert.False(s.Data.SamplePosition(new Vector3(0, 0.1f, -2), out var hit, 0.2f, 1));
        Assert.True(s.Data.SamplePosition(new Vector3(0, 0.1f, -2), out hit, 0.2f, 1 << 5));
        Assert.Equal(5, hit.Area);
    }
}
