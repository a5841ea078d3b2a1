/*
 * Checks that agents with obstacle avoidance are pushed apart to the sum of their radii, stay on
 * walkable cells and still reach their targets. Most tests take a flat 40 m floor from Open, add
 * agents through the Agent helper, tick the world and measure the result with WorstOverlap. The
 * wall test builds its own arena, and the test of the default setting adds agents without the
 * helper, because the helper always writes the avoidance flag.
 */
using Velzo.Engine.Navigation;

namespace Velzo.Engine.Tests;

/// <summary>Agents with avoidance keep apart by their radii; those without walk as before.</summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class AvoidanceTests
{
    /// <summary>
    /// Overlap allowed between two agents, in metres: 5 % of the 0.6 m contact distance of two
    /// agents with radius 0.3.
    /// </summary>
    private const float Tolerance = 0.03f;

    /// <summary>
    /// The floor box is 1 m thick and centred at -0.5, so its top lies at y = 0 where the agents
    /// stand. The tick lets the world take in the floor and surface before a test adds agents.
    /// </summary>
    private static (World W, NavigationSystem Nav) Open()
    {
        var w = new World();
        NavArena.Box(w, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        NavArena.Surface(w, Vector3.Zero, new Vector3(40, 10, 40));
        var nav = NavigationSystem.Of(w);
        // Well above the 150 agents of the largest test, so the limit does not spread their path
        // requests over several frames.
        nav.SyncPathsPerFrame = 1000;
        w.Tick(NavArena.Dt);
        return (w, nav);
    }

    private static NavMeshAgent Agent(World w, Vector3 at, bool avoid, float radius = 0.3f)
    {
        var a = NavArena.Agent(w, at);
        a.Radius = radius;
        a.Speed = 3.5f;
        a.ObstacleAvoidance = avoid;
        return a;
    }

    /// <summary>
    /// Goes through each pair once and returns the largest radius sum minus the gap on the ground
    /// plane; height is ignored. It starts from 0, so agents that stand clear report 0 and not a
    /// negative number. Radii of 0.3 and a gap of 0.58 give 0.02, which is within Tolerance.
    /// </summary>
    private static float WorstOverlap(IReadOnlyList<NavMeshAgent> agents)
    {
        float worst = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                var d = agents[i].Transform.Position - agents[j].Transform.Position;
                float gap = new Vector2(d.X, d.Z).Length();
                worst = MathF.Max(worst, agents[i].Radius + agents[j].Radius - gap);
            }
        }

        return worst;
    }

    /// <summary>
    /// The agents swap ends of a 16 m line. Offset 0 is the fully symmetric meeting, where neither
    /// side is favoured; 0.1 puts them slightly off each other's line.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void TwoAgentsCrossingHeadOnPassWithoutOverlapAndArrive(float offset)
    {
        var (w, _) = Open();
        var a = Agent(w, new Vector3(-8, 0, 0), avoid: true);
        var b = Agent(w, new Vector3(8, 0, offset), avoid: true);
        a.SetDestination(new Vector3(8, 0, 0));
        b.SetDestination(new Vector3(-8, 0, offset));
        float worst = 0f;
        for (int f = 0; f < 300; f++)
        {
            w.Tick(NavArena.Dt);
            // Measured after each tick, because the overlap would come as they pass and be gone by
            // the end.
            worst = MathF.Max(worst, WorstOverlap(new[] { a, b }));
        }

        Assert.True(worst <= Tolerance, $"overlap {worst}");
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(8, 0, 0)) < 0.1f, $"a at {a.Transform.Position}");
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-8, 0, offset)) < 0.1f, $"b at {b.Transform.Position}");
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void ACrowdRoundOneTargetEndsWithoutOverlapOnWalkableCells()
    {
        var (w, nav) = Open();
        var agents = new List<NavMeshAgent>();
        // The fixed seed gives the same crowd on each run. Agents start 6 to 18 m from the origin,
        // inside the floor's 20 m half width.
        var rng = new Random(5);
        for (int i = 0; i < 100; i++)
        {
            float ang = rng.NextSingle() * MathF.Tau;
            float r = 6f + (rng.NextSingle() * 12f);
            agents.Add(Agent(w, new Vector3(MathF.Cos(ang) * r, 0, MathF.Sin(ang) * r), avoid: true));
        }

        w.Tick(NavArena.Dt);
        var target = new Vector3(2, 0, -1);
        foreach (var a in agents)
        {
            a.SetDestination(target);
        }

        for (int f = 0; f < 600; f++)
        {
            w.Tick(NavArena.Dt);
        }

        Assert.Equal(100, nav.AvoidingAgents);
        // Only the settled state is measured here, not the walk towards the target.
        Assert.True(WorstOverlap(agents) <= Tolerance, $"overlap {WorstOverlap(agents)}");
        var data = nav.Data[0];
        Assert.All(agents, a => Assert.True(data.TryGetHeight(a.Transform.Position, NavAreas.AllAreas, out _)));

        // Packed round the target, not strewn: 100 discs of 0.3 m fill a disc of about 3.3 m.
        Assert.All(agents, a => Assert.True(Vector3.Distance(a.Transform.Position, target) < 5f, $"{a.Transform.Position}"));
    }

    /// <summary>
    /// The smaller AvoidancePriority number holds its ground. The two start 0.2 m apart with a
    /// contact distance of 0.6 m, so one tick has to move the grunt the full 0.4 m and the boss not
    /// at all.
    /// </summary>
    [Fact]
    public void TheAgentOfLowerPriorityGivesWay()
    {
        var (w, _) = Open();
        var boss = Agent(w, new Vector3(0, 0, 0), avoid: true);
        boss.AvoidancePriority = 10;
        var grunt = Agent(w, new Vector3(0.2f, 0, 0), avoid: true);
        w.Tick(NavArena.Dt);

        Assert.Equal(new Vector3(0, 0, 0), boss.Transform.Position);
        Assert.True(grunt.Transform.Position.X >= 0.6f - Tolerance, $"grunt at {grunt.Transform.Position}");

        // A moving boss walks through the idle grunt's spot and pushes it aside without slowing.
        boss.SetDestination(new Vector3(6, 0, 0));
        for (int f = 0; f < 120; f++)
        {
            w.Tick(NavArena.Dt);
            Assert.True(WorstOverlap(new[] { boss, grunt }) <= Tolerance);
        }

        Assert.True(Vector3.Distance(boss.Transform.Position, new Vector3(6, 0, 0)) < 0.05f, $"boss at {boss.Transform.Position}");
    }

    [Fact]
    public void PushesNeverLeaveTheWalkableCells()
    {
        var w = new World();
        NavArena.WallArena(w);
        var nav = NavigationSystem.Of(w);
        w.Tick(NavArena.Dt);
        var data = nav.Data[0];

        // A cluster pressed against the wall at x = 0 (0.5 m thick plus the agents' clearance).
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 12; i++)
        {
            // Three columns 0.1 m apart in X and four rows 0.1 m apart in Z, the row coming from
            // integer division. All spacing is below the 0.6 m contact distance, and no agent has
            // a destination, so what moves them is the pushing.
            agents.Add(Agent(w, new Vector3(-1.5f + ((i % 3) * 0.1f), 0, (i / 3) * 0.1f), avoid: true));
        }

        for (int f = 0; f < 60; f++)
        {
            w.Tick(NavArena.Dt);
            // Checked on each tick, since an agent pushed off the mesh and back again would pass a
            // check made only at the end.
            Assert.All(agents, a => Assert.True(data.TryGetHeight(a.Transform.Position, NavAreas.AllAreas, out _), $"{a.Transform.Position}"));
        }

        Assert.True(WorstOverlap(agents) <= Tolerance, $"overlap {WorstOverlap(agents)}");
    }

    /// <summary>
    /// Records the track of one agent alone and again with a second one walking straight at it. The
    /// positions are compared exactly, so the smallest nudge from the other agent fails the test.
    /// </summary>
    [Fact]
    public void OffByDefaultAgentsWalkThroughEachOtherAsAlone()
    {
        Assert.False(new NavMeshAgent().ObstacleAvoidance);
        Vector3[] Run(bool both)
        {
            var (w, _) = Open();
            var a = NavArena.Agent(w, new Vector3(-8, 0, 0));
            a.SetDestination(new Vector3(8, 0, 0));
            NavMeshAgent? b = null;
            if (both)
            {
                b = NavArena.Agent(w, new Vector3(8, 0, 0));
                b.SetDestination(new Vector3(-8, 0, 0));
            }

            var track = new List<Vector3>();
            for (int f = 0; f < 200; f++)
            {
                w.Tick(NavArena.Dt);
                track.Add(a.Transform.Position);
            }

            return track.ToArray();
        }

        Assert.Equal(Run(both: false), Run(both: true));
    }

    /// <summary>
    /// The first 120 ticks let paths and working buffers reach their size; the measured 120 must
    /// then allocate nothing. The agents start on a 15 by 10 grid with 1 m spacing and share one
    /// target, so they crowd together.
    /// </summary>
    [Fact]
    public void ASteadyCrowdAllocatesNothing()
    {
        var (w, _) = Open();
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 150; i++)
        {
            agents.Add(Agent(w, new Vector3((i % 15) - 7, 0, (i / 15) - 5), avoid: true));
        }

        foreach (var a in agents)
        {
            a.SetDestination(Vector3.Zero);
        }

        for (int f = 0; f < 120; f++)
        {
            w.Tick(NavArena.Dt);
        }

        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            for (int f = 0; f < 120; f++)
            {
                w.Tick(NavArena.Dt);
            }
        });
    }
}
