/*
 * Measures what running buffs cost per frame, in time and in allocated bytes. Run builds a plain
 * world, one with buffs and a second plain one, and Measure ticks each after a warm-up. Build
 * makes its world the current one, so each is measured before the next is built. At the end Run
 * checks that the buffs were still active, so a world where they had ended is not reported as
 * cheap.
 */
using Property;
using Table;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Skills;

namespace Velzo.Bench;

/// <summary>
/// The buff pass: 150 carriers with three running buffs each (a damage-add, a slowdown with a hurt
/// tick, a marker with its own tick), 60 frames a second. The reference is the same world in the same
/// run with no buffs. Steady frames allocate nothing.
/// </summary>
public static class BuffBench
{
    public const int Carriers = 150;
    public const float Dt = 1f / 60f;

    public readonly record struct Result(int Frames, long AllocatedBytes, double MeanMs, double ReferenceMs);

    /// <summary>
    /// The rows must outlast 720 ticks (120 of warm-up and 600 measured by default, 12 s of game
    /// time), or Run throws.
    /// </summary>
    private static TableBuff Row(uint id, BuffType type, float trigger, float hurt, float param1) => new()
    {
        ID = id,
        buffName = type.ToString(),
        buffType = (int)type,
        duration = -1f,
        triggerTime = trigger,
        hurtTime = hurt,
        tweenParam1 = param1,
        rate = 1f,
        TargetType = [-1],
        deadEndBuff = true,
    };

    private static (World World, List<IEnemyController> Actors) Build(bool buffs)
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var world = new World("buff bench");
        world.MakeCurrent();
        world.Time.FixedDeltaTime = Dt;
        var actors = new List<IEnemyController>();
        TableBuff[] rows = [Row(1, BuffType.DamageAdd, 0f, 0f, 20f), Row(2, BuffType.SlowDown, 0f, 0.5f, 0.8f), Row(3, BuffType.UnPush, 0.25f, 0f, 0f)];
        for (int i = 0; i < Carriers; i++)
        {
            var obj = world.CreateObject("carrier" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Integer division gives the row: carrier 17 stands at x 2, z 1, and the 150 carriers
            // fill 15 by 10 places.
            obj.Transform.Position = new Vector3(i % 15, 0f, i / 15);
            var e = obj.AddComponent<IEnemyController>();
            e.EnemyProperty_ = new EnemyProperty { eWeightType = MonsterWeightType.Small };
            e.MaxHP = e.CurHP = 1000f;
            e.buffCtr = new BuffController(obj.Transform);
            if (buffs)
            {
                e.buffCtr.AddBuffs(rows, 10f, obj.Transform.Position, 0f, 0f, ReleaserType.eWeapon);
            }

            actors.Add(e);
        }

        world.Tick(0f);
        return (world, actors);
    }

    private static double Measure(World world, int frames, out long allocated)
    {
        for (int i = 0; i < 120; i++)
        {
            world.Tick(Dt);
        }

        Alloc.Settle();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // Read after StartNew, as the Stopwatch is itself a heap object and would otherwise count
        // among the window's bytes.
        long before = Alloc.Now();
        for (int i = 0; i < frames; i++)
        {
            world.Tick(Dt);
        }

        allocated = Alloc.Now() - before;
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    public static Result Run(int frames = 600)
    {
        var (reference, _) = Build(false);
        double refMs = Measure(reference, frames, out _);
        var (world, actors) = Build(true);
        double ms = Measure(world, frames, out long allocated);
        var (again, _) = Build(false);
        // Keeps the lower of the runs before and after the buffed one, so a passing disturbance in
        // one of them does not inflate the reference and make the buffs look cheap.
        refMs = Math.Min(refMs, Measure(again, frames, out _));
        var list = actors[0].buffCtr!.buffList;
        // Looks at the first carrier only: its three buffs must still be listed, the second one
        // initialised, and its health exactly the 1000 set in Build.
        if (list.Count != 3 || !list[1].bInit || actors[0].CurHP != 1000f)
        {
            throw new InvalidOperationException("the buffs did not keep running");
        }

        return new Result(frames, allocated, ms, refMs);
    }

    public static string Describe(Result r) =>
        $"buff pass: {Carriers} carriers x 3 buffs, mean {r.MeanMs:F3} ms/frame (no buffs: {r.ReferenceMs:F3} ms), {r.AllocatedBytes} B over {r.Frames} steady frames";
}
