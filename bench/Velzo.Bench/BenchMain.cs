/*
 * Turns the command line into one benchmark run and a process exit code. Run tests the switches
 * from top to bottom and the first match returns, so of two mode switches only the upper one runs;
 * arguments that match nothing fall through to the full run. Benchmarks share this process one
 * after another, so their order matters: cold-start and all-thread measurements come early.
 * RunShort takes a different path: it collects the names of failed checks and decides the exit
 * code once at the end.
 */
namespace Velzo.Bench;

/// <summary>
/// Benchmarks. No switch: every macro benchmark with its figures. --sim: only the simulation ones;
/// --projectiles: only the projectile and target-scan ones; --battle: only the headless battle (150, then 300 enemies); --battle300: only its 300-enemy run; --combat: only the fight's; --sprites: only the sprite enemies' contact spheres; --server: only the local game server's hub burst.
/// --short: only the zero-allocation and grid-equals-brute-force checks, which fail the run (exit 1);
/// no timings are judged.
/// </summary>
public static class BenchMain
{
    /// <summary>
    /// Returns 0 for success and non-zero for a failed check; modes that just print figures return
    /// 0 whenever they finish. An exception from a benchmark is not caught here, so it ends the
    /// run.
    /// </summary>
    public static int Run(string[] args)
    {
        EngineLog.ConsoleMinimum = LogKind.Warning;
        // Tested before everything else, so --short wins over any other switch on the line, and
        // the machine line below is not printed for it.
        if (args.Contains("--short"))
        {
            return RunShort();
        }

        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Environment.OSVersion}, .NET {Environment.Version}");
        if (args.Contains("--server"))
        {
            // Blocks until the asynchronous benchmark ends, as Run itself is synchronous.
            // GetAwaiter().GetResult() rethrows the benchmark's own exception, where Result would
            // wrap it in an AggregateException.
            return ServerBench.Run().GetAwaiter().GetResult();
        }

        if (args.Contains("--presentation"))
        {
            // The result is a number that the full run adds up, so it is folded to 0 or 1 here:
            // Unix keeps only the low eight bits of an exit code, and 256 would read as success.
            return PresentationBench.Run(shortMode: false) == 0 ? 0 : 1;
        }

        if (args.Contains("--passes"))
        {
            return RenderPassBench.Run(shortMode: false);
        }

        if (args.Contains("--projectiles"))
        {
            Console.WriteLine(ProjectileBench.Describe(ProjectileBench.RunFlight(), ProjectileBench.RunScan()));
            return 0;
        }

        if (args.Contains("--drops"))
        {
            Console.WriteLine(DropBench.Describe(DropBench.Run()));
            return 0;
        }

        if (args.Contains("--scaling"))
        {
            return ScalingBench.Run(args);
        }

        if (args.Contains("--battle300"))
        {
            string machine = $"{Environment.ProcessorCount} cores, .NET {Environment.Version}";
            Console.WriteLine(BattleBench.Describe(BattleBench.Run(enemies: 300, projectiles: 500, effects: 40), machine));
            return 0;
        }

        if (args.Contains("--battle"))
        {
            string machine = $"{Environment.ProcessorCount} cores, .NET {Environment.Version}";
            // The defaults apply: 150 enemies, no projectiles or effects, 600 warm-up frames and
            // 3600 measured ones. Each BattleBench.Run also measures its own world with the
            // systems idle, so both battles are printed with their own reference.
            Console.WriteLine(BattleBench.Describe(BattleBench.Run(), machine));
            Console.WriteLine(BattleBench.Describe(BattleBench.Run(enemies: 300, projectiles: 500, effects: 40), machine));
            return 0;
        }

        if (args.Contains("--enemy-skills"))
        {
            Console.WriteLine(EnemySkillBench.Describe(EnemySkillBench.Run()));
            return 0;
        }

        if (args.Contains("--buffs"))
        {
            Console.WriteLine(BuffBench.Describe(BuffBench.Run()));
            return 0;
        }

        if (args.Contains("--hud"))
        {
            return HudBench.Run(shortMode: false);
        }

        if (args.Contains("--enemies"))
        {
            Console.WriteLine(EnemyPoolBench.Describe(EnemyPoolBench.Run()));
            return 0;
        }

        if (args.Contains("--combat"))
        {
            Console.WriteLine(CombatBench.Describe(CombatBench.Run()));
            return 0;
        }

        if (args.Contains("--sprites"))
        {
            Console.WriteLine(SpriteContactBench.Describe(SpriteContactBench.Run()));
            return 0;
        }

        if (args.Contains("--particles"))
        {
            return ParticleBench.Run(shortMode: false) == 0 ? 0 : 1;
        }

        if (args.Contains("--garage"))
        {
            return GarageBench.Run();
        }

        if (args.Contains("--window"))
        {
            return WindowBench.Run(args);
        }

        if (args.Contains("--entry"))
        {
            // --tour only modifies --entry; given alone it matches no test and leads to the full
            // run.
            return EntryBench.Run(tourOnly: args.Contains("--tour"));
        }

        if (args.Contains("--spawner-cap"))
        {
            // An optional path after the switch: another build of the desktop app, run as the code before.
            var before = args.SkipWhile(a => a != "--spawner-cap").Skip(1).FirstOrDefault(a => a.EndsWith(".dll", StringComparison.Ordinal));
            // The search covers all arguments after the switch, not just the next one:
            // "--spawner-cap --x a.dll" still yields a.dll. Without such an argument the value is
            // null.
            return SpawnerCapBench.Run(before);
        }

        if (args.Contains("--navbake"))
        {
            return NavBakeBench.Run();
        }

        if (args.Contains("--paths"))
        {
            return PathStormBench.Run(shortMode: false) == 0 ? 0 : 1;
        }

        if (args.Contains("--grid"))
        {
            return SimulationBench.PhysicsScaling();
        }

        if (args.Contains("--queries"))
        {
            return SimulationBench.RunQueries() == 0 ? 0 : 1;
        }

        if (args.Contains("--step5"))
        {
            return SimulationBench.RunStep5() == 0 ? 0 : 1;
        }

        if (args.Contains("--sim"))
        {
            return SimulationBench.Run(shortMode: false) == 0 ? 0 : 1;
        }

        // First, while the process is cold: it measures first use.
        TableLoadBench.Run();
        Console.WriteLine(FrameOverheadBench.Run());
        Console.WriteLine(FrameOverheadBench.RunInert());
        Console.WriteLine(InstantiateBench.Run());
        // Zero means passed in each term, and the terms are added rather than tested one by one,
        // so a failure does not stop later benchmarks. This holds as long as no benchmark returns
        // a negative number, which could cancel another's failure.
        int failed = RenderingBench.Run(args) + UiBench.Run(shortMode: false) + WindowPassBench.Run(shortMode: false);
        Console.WriteLine(EffectPoolBench.Describe(EffectPoolBench.Run()));
        Console.WriteLine(EnemyPoolBench.Describe(EnemyPoolBench.Run()));
        Console.WriteLine(ProjectileBench.Describe(ProjectileBench.RunFlight(), ProjectileBench.RunScan()));
        Console.WriteLine(CombatBench.Describe(CombatBench.Run()));
        Console.WriteLine(SpriteContactBench.Describe(SpriteContactBench.Run()));
        failed += SimulationBench.Run(shortMode: false);
        failed += HudBench.Run(shortMode: false);
        failed += PresentationBench.Run(shortMode: false);
        failed += RenderPassBench.Run(shortMode: false);
        failed += ParticleBench.Run(shortMode: false);
        failed += PathStormBench.Run(shortMode: false);
        failed += SimulationBench.PhysicsScaling();
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs the checks in a fixed order and carries on after a failed one, so a single run names
    /// everything that went wrong. Steps with a pass or fail result of their own add their name
    /// directly; byte counts go through Check.
    /// </summary>
    private static int RunShort()
    {
        var failures = new List<string>();
        void Check(string name, long bytes)
        {
            Console.WriteLine($"alloc check {name}: {bytes} B");
            // There is no tolerance: a single byte over the whole window fails the check.
            if (bytes != 0)
            {
                failures.Add(name);
            }
        }

        // First, before other checks leave worker threads behind: it counts allocations on all threads.
        if (RenderPassBench.Run(shortMode: true) != 0)
        {
            failures.Add("render passes");
        }

        // Also counted on all threads, so it runs early too.
        if (PresentationBench.Run(shortMode: true) != 0)
        {
            failures.Add("presentation");
        }

        var world = FrameOverheadBench.Build(out var transforms);
        // 100 frames warm up uncounted, then 300 are counted; the check judges their sum, not a
        // mean per frame.
        Check("frame loop", MacroBench.AllocatedOver(100, 300, FrameOverheadBench.Frame(world, transforms)));
        Check("pool take/return cycle", InstantiateBench.CycleAllocations());
        if (RenderingBench.Run(["--short"]) != 0)
        {
            failures.Add("rendering");
        }

        if (UiBench.Run(shortMode: true) != 0)
        {
            failures.Add("ui frame");
        }

        if (WindowPassBench.Run(shortMode: true) != 0)
        {
            failures.Add("window pass");
        }

        var pool = EffectPoolBench.Run();
        Console.WriteLine(EffectPoolBench.Describe(pool));
        Check("effect pool cycle", pool.AllocatedBytes);
        // Judged apart from the bytes: once warmed up, the pool has to serve the cycle from
        // instances it already made.
        if (pool.MadeAfterWarmUp != 0)
        {
            failures.Add("effect pool instances");
        }

        Check("projectiles in flight", ProjectileBench.FlightAllocations());
        Check("weapon target scans", ProjectileBench.ScanAllocations());

        Check("combat frame (all threads)", CombatBench.SteadyAllocations());
        Check("sprite contact spheres (all threads)", SpriteContactBench.SteadyAllocations());
        var enemies = EnemyPoolBench.Run();
        Console.WriteLine(EnemyPoolBench.Describe(enemies));
        Check("enemy pool cycle (all threads)", enemies.AllocatedBytes);
        if (enemies.MadeAfterWarmUp != 0)
        {
            failures.Add("enemy pool instances");
        }
        // Throws when the buffs have stopped running, which ends the whole short run before its
        // summary.
        var buffs = BuffBench.Run();
        Console.WriteLine(BuffBench.Describe(buffs));
        Check("buff pass", buffs.AllocatedBytes);
        var drops = DropBench.Run(warmup: 600, frames: 300);
        Console.WriteLine(DropBench.Describe(drops));
        Check("drop stream", drops.AllocatedBytes);
        var enemySkills = EnemySkillBench.Run();
        Console.WriteLine(EnemySkillBench.Describe(enemySkills));
        Check("enemy skill pools", enemySkills.AllocatedBytes);
        // The settled battle: every byte of the window is judged; the physics step's share is printed apart
        // to tell the pair buffers from the game's hooks; see bench/README.md.
        var battle = BattleBench.SteadyAllocations();
        Console.WriteLine($"alloc headless battle, 150 enemies, frames 1200-1800 (all threads): {battle.Total} B, of which {battle.PhysicsStep} B in the physics step, "
            + $"{battle.OutsidePhysicsStep} B outside it");
        // Only the total decides. With 96 B in all and 64 B in the physics step, the line above
        // prints 32 B outside it and the check fails on the 96.
        Check("headless battle (all threads)", battle.Total);
        if (HudBench.Run(shortMode: true) != 0)
        {
            failures.Add("hud bars and numbers");
        }

        if (SimulationBench.Run(shortMode: true) != 0)
        {
            failures.Add("simulation");
        }

        if (PathStormBench.Run(shortMode: true) != 0)
        {
            failures.Add("path storm");
        }

        if (ParticleBench.Run(shortMode: true) != 0)
        {
            failures.Add("particles");
        }

        // A recorded name fails the run whether it came from a byte count or from a benchmark's
        // own result; names are listed in the order the checks ran.
        if (failures.Count > 0)
        {
            Console.WriteLine($"0 passed, {failures.Count} failed: {string.Join(", ", failures)}");
            return 1;
        }

        Console.WriteLine("allocation checks: all zero");
        return 0;
    }
}
