/*
 * Exercises the path request queue of the navigation system on one walled arena. A test sets the
 * budgets, places agents, computes the expected corners directly with Corners, then calls
 * SetDestination and ticks. Expected paths are taken before the tick that serves the queue,
 * because agents may move during it. The budgets are what separate the cases: SyncPathsPerFrame
 * limits searches made inside SetDestination, and QueuedPathsPerFrame limits those made from the
 * queue in a tick.
 */
using Velzo.Engine.Navigation;

namespace Velzo.Engine.Tests;

/// <summary>Path requests past the frame's budget: queued, searched on the workers, the old path kept meanwhile.</summary>
public class PathQueueTests
{
    private static readonly Vector3 Goal = new(12, 0, 0);

    [Fact]
    public void RequestsPastTheBudgetWaitAFrameWhileTheFirstAreReadableAtOnce()
    {
        var (w, nav, _) = Arena();
        nav.SyncPathsPerFrame = 2;
        w.Tick(NavArena.Dt);
        var agents = Enumerable.Range(0, 5).Select(i => NavArena.Agent(w, new Vector3(-12, 0, -12 + (i * 6)))).ToArray();
        w.Tick(NavArena.Dt);
        // Reference paths come from direct searches, starting where each agent stands after the
        // tick that follows its creation.
        var expected = agents.Select(a => Corners(nav, a.Transform.Position)).ToArray();

        foreach (var a in agents)
        {
            Assert.True(a.SetDestination(Goal));
        }

        for (int i = 0; i < agents.Length; i++)
        {
            var a = agents[i];
            Assert.True(a.HasPath);
            // With a budget of 2, agents 0 and 1 have their paths on return from SetDestination,
            // and agents 2 to 4 wait. HasPath is true for all five, so it does not tell whether
            // the search is done.
            Assert.Equal(i >= 2, a.PathPending);
            if (i < 2)
            {
                Assert.Equal(NavMeshPathStatus.Complete, a.PathStatus);
                Assert.Equal(expected[i], a.Path.Corners.ToArray());
            }
            else
            {
                // Waiting: never reported nearer than the straight line, so no arrival check fires early.
                Assert.True(a.RemainingDistance >= Vector3.Distance(a.Transform.Position, Goal) - 1e-3f);
            }
        }

        Assert.Equal(3, nav.QueuedPaths);
        w.Tick(NavArena.Dt);
        Assert.Equal(0, nav.QueuedPaths);
        for (int i = 2; i < agents.Length; i++)
        {
            Assert.False(agents[i].PathPending);
            Assert.Equal(NavMeshPathStatus.Complete, agents[i].PathStatus);
            // These corners were computed before the tick, so the queued search has to start from
            // where the agent stood then.
            Assert.Equal(expected[i], agents[i].Path.Corners.ToArray());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SearchesOnTheWorkersGiveTheLoopThreadsPaths(bool onLoopThread)
    {
        var (w, nav, _) = Arena();
        // A budget of 0 sends every request to the queue, and a queue count of 40 lets one tick
        // serve them all.
        nav.SyncPathsPerFrame = 0;
        nav.QueuedPathsPerFrame = 40;
        // Both settings are held against the same direct searches, which makes them equal to each
        // other too.
        nav.PathsOnMainThread = onLoopThread;
        w.Tick(NavArena.Dt);
        var (agents, goals) = Scatter(w, seed: 3, count: 40);

        w.Tick(NavArena.Dt);
        var expected = agents.Select((a, i) => Corners(nav, a.Transform.Position, goals[i])).ToArray();
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(goals[i]);
            Assert.True(agents[i].PathPending);
        }

        w.Tick(NavArena.Dt);
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.False(agents[i].PathPending);
            Assert.Equal(expected[i], agents[i].Path.Corners.ToArray());
        }
    }

    [Fact]
    public void TheLoopThreadFinishesRequestsOfStalledWorkersWithTheSamePaths()
    {
        var (w, nav, _) = Arena();
        nav.SyncPathsPerFrame = 0;
        nav.QueuedPathsPerFrame = 40;
        w.Tick(NavArena.Dt);
        var (agents, goals) = Scatter(w, seed: 5, count: 40);

        w.Tick(NavArena.Dt);
        var expected = agents.Select((a, i) => Corners(nav, a.Transform.Position, goals[i])).ToArray();
        // The two events force an order between threads: "taken" reports that a worker holds a
        // request, and "release" keeps that worker inside its callback until after the frame.
        using var taken = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        nav.WorkerSearchStarting = () =>
        {
            taken.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };
        // The loop thread waits here before claiming, otherwise it might finish all the requests
        // before any worker took one and nothing would stall. The 10 s limits turn a deadlock into
        // a failed assertion.
        nav.LoopThreadClaiming = () => taken.Wait(TimeSpan.FromSeconds(10));
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(goals[i]);
        }

        // Every worker that takes a request stalls until after the frame; the loop thread does them again.
        w.Tick(NavArena.Dt);
        Assert.True(taken.IsSet);
        // At least one request was held by a stalled worker and had to be searched again by the
        // loop thread.
        Assert.True(nav.LoopThreadRepeats >= 1);
        for (int i = 0; i < agents.Count; i++)
        {
            Assert.False(agents[i].PathPending);
            Assert.Equal(expected[i], agents[i].Path.Corners.ToArray());
        }

        release.Set();
        nav.WorkerSearchStarting = null;
        nav.LoopThreadClaiming = null;

        // The next frame waits for the stalled workers before it reuses their buffers.
        var before = agents[1].Transform.Position;
        // The new request goes out while released workers may still be finishing their old
        // searches; a buffer reused too early could spoil this path.
        var far = new Vector3(-12, 0, 12);
        agents[1].SetDestination(far);
        var next = Corners(nav, before, far);
        w.Tick(NavArena.Dt);
        Assert.Equal(next, agents[1].Path.Corners.ToArray());
    }

    [Fact]
    public void TheQueuedCountBoundsEachFramesSearchesOldestFirst()
    {
        var (w, nav, _) = Arena();
        nav.SyncPathsPerFrame = 0;
        nav.QueuedPathsPerFrame = 3;
        w.Tick(NavArena.Dt);
        var agents = Enumerable.Range(0, 10).Select(i => NavArena.Agent(w, new Vector3(-15, 0, -15 + (i * 3)))).ToArray();
        w.Tick(NavArena.Dt);
        foreach (var a in agents)
        {
            a.SetDestination(Goal);
        }

        // Setting again while waiting keeps one place in the queue, with the newest destination.
        agents[0].SetDestination(Goal + new Vector3(0, 0, 2));
        // Ten, not eleven: the second call for agent 0 replaced its waiting request.
        Assert.Equal(10, nav.QueuedPaths);
        w.Tick(NavArena.Dt);
        // Three requests are served per tick, oldest first. Agent 0 is among them, so changing its
        // destination did not send it to the back.
        Assert.Equal(new[] { false, false, false, true }, agents.Take(4).Select(a => a.PathPending));
        var end = agents[0].Path.Corners[agents[0].Path.CornerCount - 1];
        // The new destination is 2 m from the old one, so a tolerance of 0.6 m rejects a path made
        // for the old one.
        Assert.True(Vector3.Distance(end, Goal + new Vector3(0, 0, 2)) < 0.6f);
        // Seven requests are left, and three ticks take them to 4, 1 and 0.
        w.Run(3, NavArena.Dt);
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.Equal(0, nav.QueuedPaths);
    }

    [Fact]
    public void ABurstAfterAQuietFrameStartsWithTheSmallerBatch()
    {
        var (w, nav, _) = Arena();
        nav.SyncPathsPerFrame = 0;
        nav.QueuedPathsPerFrame = 4;
        nav.QueuedPathsAfterIdle = 2;
        w.Tick(NavArena.Dt);
        var agents = Enumerable.Range(0, 10).Select(i => NavArena.Agent(w, new Vector3(-15, 0, -15 + (i * 3)))).ToArray();
        w.Tick(NavArena.Dt);
        var expected = agents.Select(a => Corners(nav, a.Transform.Position)).ToArray();
        foreach (var a in agents)
        {
            a.SetDestination(Goal);
        }

        // More than a frame's count waits: 2 after the quiet frame, then 4 a frame, oldest first.
        var left = new List<int>();
        for (int f = 0; f < 3; f++)
        {
            w.Tick(NavArena.Dt);
            left.Add(nav.QueuedPaths);
        }

        // 10 - 2 = 8 after the quiet frame, then 8 - 4 = 4 and 4 - 4 = 0.
        Assert.Equal(new[] { 8, 4, 0 }, left);
        Assert.Equal(expected[0], agents[0].Path.Corners.ToArray());
        Assert.All(agents, a => Assert.Equal(NavMeshPathStatus.Complete, a.PathStatus));

        // A burst that fits one frame's count is searched whole.
        nav.QueuedPathsAfterIdle = 1;
        // This tick has an empty queue and so counts as the quiet frame. If the smaller batch of 1
        // applied to the four requests below, three would still be waiting.
        w.Tick(NavArena.Dt);
        for (int i = 0; i < 4; i++)
        {
            agents[i].SetDestination(new Vector3(12, 0, 12));
        }

        w.Tick(NavArena.Dt);
        Assert.Equal(0, nav.QueuedPaths);
    }

    [Fact]
    public void ADriftingDestinationWaitsEvenWithBudgetLeftAndResetDropsIt()
    {
        var (w, nav, _) = Arena();
        w.Tick(NavArena.Dt);
        var a = NavArena.Agent(w, new Vector3(-12, 0, 0));
        var b = NavArena.Agent(w, new Vector3(-12, 0, 6));
        w.Tick(NavArena.Dt);
        Assert.True(a.SetDestination(Goal));
        Assert.True(b.SetDestination(Goal));
        Assert.False(a.PathPending);

        // Half a metre from the destination its path was made for: the chaser keeps walking it.
        a.SetDestination(Goal + new Vector3(0, 0, 0.5f));
        Assert.True(a.PathPending);
        Assert.True(a.HasPath);

        // A far one searches at once while the budget lasts.
        b.SetDestination(new Vector3(12, 0, -15));
        // The destination moved 15 m, against half a metre for the other agent, so the old path is
        // of no use and the search is not put off.
        Assert.False(b.PathPending);

        b.SetDestination(new Vector3(12, 0, -15.5f));
        Assert.True(b.PathPending);
        // Has to remove the waiting request as well as the path; the tick below would otherwise
        // give the agent a path again.
        b.ResetPath();
        Assert.False(b.PathPending);
        Assert.False(b.HasPath);

        w.Tick(NavArena.Dt);
        Assert.False(a.PathPending);
        var end = a.Path.Corners[a.Path.CornerCount - 1];
        // The tolerance is smaller than the 0.5 m drift, so the end of the old path would not
        // pass.
        Assert.True(Vector3.Distance(end, Goal + new Vector3(0, 0, 0.5f)) < 0.3f);
        Assert.False(b.HasPath);
    }

    [Fact]
    public void ConcurrentSearchesOnOneMapEqualTheLoopThreadsOne()
    {
        var (_, _, data) = Arena();
        var rng = new Random(11);
        // ToArray fixes the random pairs once; enumerating the query again would draw other points
        // for the second round.
        var pairs = Enumerable.Range(0, 200)
            .Select(_ => (new Vector3((rng.NextSingle() * 36f) - 18f, 0, (rng.NextSingle() * 36f) - 18f), new Vector3((rng.NextSingle() * 36f) - 18f, 0, (rng.NextSingle() * 36f) - 18f)))
            .ToArray();
        var expected = pairs.Select(p =>
        {
            var path = new NavMeshPath();
            var status = data.CalculatePath(p.Item1, p.Item2, NavMesh.AllAreas, path);
            return (status, path.Corners.ToArray());
        }).ToArray();

        // Each iteration writes only its own slot and uses its own NavMeshPath, so the map data is
        // all that the threads share.
        var got = new (NavMeshPathStatus, Vector3[])[pairs.Length];
        Parallel.For(0, pairs.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var path = new NavMeshPath();
            var status = data.CalculatePathConcurrent(pairs[i].Item1, pairs[i].Item2, NavMesh.AllAreas, path);
            got[i] = (status, path.Corners.ToArray());
        });

        for (int i = 0; i < pairs.Length; i++)
        {
            Assert.Equal(expected[i].status, got[i].Item1);
            Assert.Equal(expected[i].Item2, got[i].Item2);
        }
    }

    /// <summary>Agents at random places of the arena, each with a random goal.</summary>
    private static (List<NavMeshAgent> Agents, List<Vector3> Goals) Scatter(World w, int seed, int count)
    {
        // The lists run in parallel: goals[i] belongs to agents[i]. Coordinates fall between -18
        // and 18 on both axes.
        var rng = new Random(seed);
        var agents = new List<NavMeshAgent>();
        var goals = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            agents.Add(NavArena.Agent(w, new Vector3((rng.NextSingle() * 36f) - 18f, 0, (rng.NextSingle() * 36f) - 18f)));
            goals.Add(new Vector3((rng.NextSingle() * 36f) - 18f, 0, (rng.NextSingle() * 36f) - 18f));
        }

        return (agents, goals);
    }

    private static (World World, NavigationSystem Nav, NavMeshData Data) Arena()
    {
        var w = new World();
        var surface = NavArena.WallArena(w);
        return (w, NavigationSystem.Of(w), surface.Data);
    }

    private static Vector3[] Corners(NavigationSystem nav, Vector3 from, Vector3? to = null)
    {
        // Searches into a fresh path, so asking for the expected corners leaves the agents' own
        // paths alone.
        var path = new NavMeshPath();
        nav.CalculatePath(from, to ?? Goal, NavMesh.AllAreas, path);
        return path.Corners.ToArray();
    }
}
