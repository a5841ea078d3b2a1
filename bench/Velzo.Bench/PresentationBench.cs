/*
 * Builds small headless worlds and measures two per-frame workloads in them, the culling check and
 * the enemy material looks, each followed by a cheaper reference in the same world. Run pulls the
 * figures from two iterators, which build their world, hand a per-frame delegate to Measure and
 * yield the result. The iterators are lazy, so a reference is timed only after the figure before
 * it has been stored. Measure warms up, times each frame and counts bytes on all threads. A figure
 * with any allocated byte counts as a failed check in both modes.
 */
using System.Diagnostics;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Services;

namespace Velzo.Bench;

/// <summary>
/// Presentation hot paths, each beside a reference measured in the same run, allocations counted on
/// all threads: the see-through culling check run every frame (reference: the bare ray cast it makes)
/// and the material looks of 300 enemies, 25 looks started a frame (reference: the same world with
/// no look running).
/// </summary>
public static class PresentationBench
{
    public const int Enemies = 300;
    public const int Walls = 60;
    public const float Dt = 1f / 60f;

    public readonly record struct Figure(string Name, double MeanMs, double P99Ms, long Bytes, int Frames)
    {
        public override string ToString() => $"{Name,-44} mean {MeanMs,8:F4} ms  p99 {P99Ms,8:F4} ms  alloc {Bytes,6} B over {Frames} frames";
    }

    /// <summary>Prints the figures; in the short mode only checks the bytes. Returns the number of failed checks.</summary>
    public static int Run(bool shortMode)
    {
        int frames = shortMode ? 300 : 3000;
        var figures = new List<Figure>();
        figures.AddRange(Culling(frames));
        figures.AddRange(Looks(frames));
        int failed = 0;
        foreach (var f in figures)
        {
            Console.WriteLine(shortMode ? $"alloc check {f.Name}: {f.Bytes} B" : f.ToString());
            // Zero bytes is the only pass; the times never fail a run, so the result depends on
            // allocations alone.
            failed += f.Bytes == 0 ? 0 : 1;
        }

        return failed;
    }

    private static IEnumerable<Figure> Culling(int frames)
    {
        var world = NewWorld("cull bench");
        var rig = world.CreateObject("Cameras");
        var vehicle = world.CreateObject("Vehicle").Transform;
        vehicle.Position = new Vector3(0f, 0f, 40f);
        var cull = rig.AddComponent<RayCullController>();
        cull.CheckTime = 0f;
        // A mask of -1 has all 32 bits set, so no layer is left out; the reference ray passes the
        // same -1.
        cull.CullLayer = new LayerMask(-1);
        cull._Player = vehicle;
        var seeThrough = new Material("SeeThrough", MaterialKind.Transparent);
        for (int i = 0; i < Walls; i++)
        {
            var wall = world.CreateObject("Wall" + i);
            // Sets five walls to a row and twelve rows, x from -6 to 6 and z from 2 to 35, all
            // short of the vehicle at z 40. Wall 7 lands at x 0, z 5.
            wall.Transform.Position = new Vector3(((i % 5) - 2) * 3f, 0f, 2f + ((i / 5) * 3f));
            wall.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 4f, 0.5f);
            var r = wall.AddComponent<Renderer>();
            wall.AddComponent<RayCullObject>().CullRenders = [new CullObject { render = r, ChangeMat = seeThrough }];
        }

        world.Tick(0f);
        // Shared by Frame and Ray, so the reference carries on the same sweep from where the
        // culling run stopped.
        int step = 0;
        void Frame()
        {
            // The vehicle sweeps sideways, so walls keep switching on and back.
            vehicle.Position = new Vector3(MathF.Sin(step++ * 0.05f) * 8f, 0f, 40f);
            world.Tick(Dt);
        }

        var physics = PhysicsWorld.Of(world);
        // Allocated once, outside the measured delegate, and sized by the controller's own limit
        // so both casts have the same room for hits.
        var hits = new RaycastHit[RayCullController.MaxHits];
        void Ray()
        {
            var d = vehicle.Position - rig.Transform.Position;
            float len = d.Length();
            // The direction is divided by its length to make it a unit vector, and that length is
            // the cast's range. The vehicle stays at z 40, so the length cannot be zero while the
            // rig is at the origin.
            physics.RaycastAll(rig.Transform.Position, d / len, hits, len, -1);
            vehicle.Position = new Vector3(MathF.Sin(step++ * 0.05f) * 8f, 0f, 40f);
        }

        yield return Measure("culling check, every frame (60 walls)", frames, Frame);
        yield return Measure("  reference: the bare ray cast", frames, Ray);
    }

    private static IEnumerable<Figure> Looks(int frames)
    {
        var world = NewWorld("looks bench");
        var material = new Material("EnemyBody");
        material.SetColor("_Color", new Color(0.5f, 0.3f, 0.7f));
        material.SetFloat("_Alpha", 1f);
        var looks = new EnemyChangeMaterialController[Enemies];
        for (int i = 0; i < Enemies; i++)
        {
            var obj = world.CreateObject("Enemy" + i);
            obj.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            var body = obj.AddComponent<Renderer>();
            body.SharedMaterial = material;
            obj.AddComponent<EnemyLookStandIn>().NeedResetRenderers = [body];
            looks[i] = obj.AddComponent<EnemyChangeMaterialController>();
            looks[i].changeMaterialDatas =
            [
                new ChangeMaterialData { type = eChangeMaterialType.etStrikeChangeMaterialType_Weapon, ChangeTime = 0.1f, datas = [new ChangeMaterialSystem { propertyName = "_Color", valueType = PropertyValueType.SetColor, colorValue = Color.White }] },
                new ChangeMaterialData { type = eChangeMaterialType.etStrikeChangeMaterialType_Freeze, ChangeTime = 0.5f, datas = [new ChangeMaterialSystem { propertyName = "_Color", valueType = PropertyValueType.SetColor, colorValue = new Color(0.6f, 0.9f, 1f) }] },
                new ChangeMaterialData { type = eChangeMaterialType.etStrikeChangeMaterialType_Disappear, ChangeTime = 1f, datas = [new ChangeMaterialSystem { propertyName = "_Alpha", valueType = PropertyValueType.SetFloat, floatValue = 0f }] },
            ];
        }

        world.Tick(0f);
        int cursor = 0;
        void Frame()
        {
            for (int k = 0; k < 25; k++)
            {
                var type = k < 20 ? eChangeMaterialType.etStrikeChangeMaterialType_Weapon : k < 24 ? eChangeMaterialType.etStrikeChangeMaterialType_Freeze : eChangeMaterialType.etStrikeChangeMaterialType_Disappear;
                // 300 enemies at 25 a frame is exactly 12 frames a round, so each enemy comes up
                // every 0.2 s and gets the same type each time. Enemies 0 to 19 get Weapon, 20 to
                // 23 Freeze and 24 Disappear, then the pattern repeats from 25.
                looks[cursor].ChangeMaterial(type);
                cursor = (cursor + 1) % Enemies;
            }

            world.Tick(Dt);
        }

        void Idle() => world.Tick(Dt);

        yield return Measure("looks of 300 enemies, 25 started a frame", frames, Frame);
        // 120 ticks of 1/60 s are 2 s, longer than the longest ChangeTime of 1 s, so started looks
        // can run out before the idle reference is measured.
        for (int i = 0; i < 120; i++)
        {
            world.Tick(Dt);
        }

        yield return Measure("  reference: the same world, no look running", frames, Idle);
    }

    private static World NewWorld(string name)
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var world = new World(name);
        world.MakeCurrent();
        return world;
    }

    private static Figure Measure(string name, int frames, Action frame)
    {
        // Unmeasured frames let JIT compilation and first-use growth of buffers happen before the
        // counters are read.
        for (int i = 0; i < 200; i++)
        {
            frame();
        }

        var samples = new double[frames];
        var sw = new Stopwatch();
        // The sample array and stopwatch exist before this reading, so they are not charged to the
        // frames. Passing true asks for a precise count, which covers threads other than this one.
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }

        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        Array.Sort(samples);
        // The 99th percentile is picked by rank from the sorted samples: 300 frames give rank 297,
        // index 296. The Min keeps the index inside the array.
        return new Figure(name, samples.Average(), samples[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)], bytes, frames);
    }
}
