/*
 * Compares the cost of polling contact spheres with the same world when they are off. Build sets
 * up the scene, vehicle and enemies; Run measures that one world in two phases, and Describe turns
 * the result into text. The polling phase has to come first, because the spheres are disabled
 * afterwards and not enabled again.
 */
using Velzo.Combat;
using Velzo.Engine.Audio;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// 300 sprite enemies in a ring around the vehicle, each polling its contact sphere every 0.1 s
/// (a third of them reach the vehicle's hit box). Beside it, in the same run, the same world with
/// the spheres switched off: the reference.
/// </summary>
public static class SpriteContactBench
{
    public const int Enemies = 300;
    public const float Dt = 1f / 60f;

    public readonly record struct Result(MacroResult Polling, MacroResult Reference, long PollingBytesAllThreads, long ReferenceBytesAllThreads, int Checks, int Hits);

    public static Result Run(int warmup = 300, int frames = 1200)
    {
        var (w, spheres, hits) = Build();
        void Frame() => w.Tick(Dt);
        var polling = MacroBench.Measure("300 sprite contact spheres", warmup, frames, Frame);
        // Ticks the world for another full set of frames after the timed ones, so the check count
        // below covers both passes and the warm-up.
        long pollingAll = AllThreads(frames, Frame);
        int checks = spheres.Sum(s => s.Checks);
        foreach (var s in spheres)
        {
            s.Enabled = false;
        }

        var reference = MacroBench.Measure("reference: same world, spheres off", warmup, frames, Frame);
        long referenceAll = AllThreads(frames, Frame);
        return new Result(polling, reference, pollingAll, referenceAll, checks, hits());
    }

    /// <summary>
    /// The reference phase still runs here, though only the polling bytes are returned.
    /// </summary>
    public static long SteadyAllocations() => Run(warmup: 300, frames: 300).PollingBytesAllThreads;

    private static long AllThreads(int frames, Action frame)
    {
        // Passing true asks for an exact total over all threads, which is slower, so it is read
        // only outside the loop.
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        return GC.GetTotalAllocatedBytes(true) - before;
    }

    private static (World World, List<JobsColliderDamage> Spheres, Func<int> Hits) Build()
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var w = new World("sprite contact bench");
        w.MakeCurrent();
        AudioService.Of(w).Backend = new SilentAudioBackend();
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        var battle = w.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
        SceneMgr.I.CurrentScene = battle;

        var carObj = w.CreateObject("Car");
        var car = carObj.AddComponent<NewCarController>();
        car.CarProperty_ = new Property.CarProperty { MaxHP = 1e9f, CurHP = 1e9f };
        SceneMgr.I.MainPlayer!.CarController = car;
        // A local captured by the handler and by the returned delegate, so the caller reads the
        // count as it stands when it calls.
        int hits = 0;
        car.RobotAttacked += _ => hits++;
        var box = w.CreateObject("CarHitBox", carObj.Transform, Layers.NameToLayer("GetHit"));
        box.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 2f, 1.6f);
        box.AddComponent<GetHitBox>().IsPlayer = true;

        var spheres = new List<JobsColliderDamage>();
        for (int i = 0; i < Enemies; i++)
        {
            // Each enemy is 8.4 degrees on from the last. Since 7 and 300 share no factor, seven
            // turns give 300 different angles.
            float a = i * (MathF.PI * 2f / Enemies) * 7f;
            // Radii repeat as 1.5, 5.5 and 9.5, a hundred enemies each; the hit box reaches 0.8
            // from its centre along x and z.
            float r = 1.5f + (i % 3) * 4f;
            var e = TemplateFactory.createFromTemplate("Enemy/SpriteEnemy_20001")!;
            e.Transform.Position = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            spheres.Add(e.GetComponentInChildren<JobsColliderDamage>()!);
        }

        w.Tick(0f);
        return (w, spheres, () => hits);
    }

    public static string Describe(Result r) =>
        $"{r.Polling}\n{r.Reference}\n" +
        $"sprite contact: {Enemies} enemies, {r.Checks} checks, {r.Hits} hit attempts on the vehicle; " +
        $"all threads: {r.PollingBytesAllThreads} B polling, {r.ReferenceBytesAllThreads} B reference; " +
        $"polling costs {r.Polling.MeanMs - r.Reference.MeanMs:F3} ms/frame over the reference";
}
