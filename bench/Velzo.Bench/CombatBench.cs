/*
 * Measures what damage costs per frame by timing one world twice. Build sets up the world, actors,
 * floors and one damage volume in a Setup, which the local Frame function in Run advances. Run
 * first measures with hits on, then clears the armed flag and switches the floors off, and
 * measures the same objects again as the reference. The order matters, because HP lost in the
 * combat pass is what the trap hit count is worked out from. Describe turns the Result into text,
 * and SteadyAllocations is a shorter run that keeps only the combat byte count.
 */
using System.Diagnostics;
using Property;
using Velzo.Combat;
using Velzo.Engine.Audio;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// The fight under load: 200 enemy actors (HP bars on the HUD, a camera placing them) standing in
/// 20 burning floors that tick every 0.5 s, and 50 damage-volume hits a frame through the volume's
/// entry step. Beside it, in the same run, the same world with the traps disarmed and no volume
/// hits: the reference.
/// </summary>
public static class CombatBench
{
    public const int Actors = 200;
    public const int Traps = 20;
    public const int VolumeHitsPerFrame = 50;
    public const float Dt = 1f / 60f;
    public const string Floor = "Traps/Trap_BurningFloor";

    /// <summary>
    /// The two byte counts come from separate passes after the timed ones, so they cover other
    /// frames than the MacroResult figures beside them.
    /// </summary>
    public readonly record struct Result(MacroResult Combat, MacroResult Reference, long CombatBytesAllThreads, long ReferenceBytesAllThreads, int TrapHits, int VolumeHits);

    private sealed class Setup
    {
        public World World = null!;
        public List<EnemyController> Enemies = new();
        public List<Collider> Bodies = new();
        public List<GroundColliderDamage> Floors = new();
        public ColliderDamage Volume = null!;
        /// <summary>
        /// Index in Bodies of the next actor the volume hits; it carries over from frame to frame
        /// so the hits spread evenly.
        /// </summary>
        public int Cursor;
    }

    public static Result Run(int warmup = 300, int frames = 1200)
    {
        var s = Build();
        bool armed = true;
        void Frame()
        {
            if (armed)
            {
                for (int i = 0; i < VolumeHitsPerFrame; i++)
                {
                    // Calls the entry step directly instead of moving bodies into the volume, so
                    // the number of hits a frame is fixed. With 200 bodies and 50 hits a frame,
                    // the cursor comes round to the same actor every 4 frames.
                    s.Volume.TriggerEnter(0, s.Bodies[s.Cursor]);
                    s.Cursor = (s.Cursor + 1) % s.Bodies.Count;
                }
            }

            s.World.Tick(Dt);
        }

        float hpBefore = TotalHp(s);
        var combat = MacroBench.Measure("combat frame", warmup, frames, Frame);
        // Read before the allocation pass below, whose frames also deal damage. Were it read
        // later, those hits would be counted as trap hits.
        float taken = hpBefore - TotalHp(s);
        long combatAll = AllThreads(frames, Frame);

        armed = false;
        // The floors stay in the world and only stop hitting, so the reference still pays for
        // their presence.
        foreach (var f in s.Floors)
        {
            f.IsEnableHit = false;
        }

        var reference = MacroBench.Measure("reference: same world, no hits", warmup, frames, Frame);
        long referenceAll = AllThreads(frames, Frame);

        // Each trap hit takes 10 HP and each volume hit 1 HP (factor 1 × base damage 1).
        int volumeHits = VolumeHitsPerFrame * (warmup + frames);
        // Trap hits are not counted directly but derived from lost HP. With the defaults the
        // volume takes 50 × 1500 = 75000 HP; if 175000 HP went in all, the other 100000 at 10 each
        // make 10000 trap hits. This rests on Measure running warmup + frames frames, and on the
        // damage per hit staying at 10 and 1.
        int trapHits = (int)MathF.Round((taken - volumeHits) / 10f);
        int dead = s.Enemies.Count(e => !e.IsAlive);
        if (dead > 0)
        {
            Console.WriteLine($"combat bench: {dead} actors died during the run; the figures count fewer targets");
        }

        return new Result(combat, reference, combatAll, referenceAll, trapHits, volumeHits);
    }

    /// <summary>Bytes allocated on every thread over that many frames.</summary>
    private static long AllThreads(int frames, Action frame)
    {
        // Passing true asks the runtime for an exact total, which is slow, so it is read only
        // before and after the loop.
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < frames; i++)
        {
            frame();
        }

        return GC.GetTotalAllocatedBytes(true) - before;
    }

    /// <summary>Bytes over steady combat frames, counted on all threads (the short mode's check).</summary>
    public static long SteadyAllocations()
    {
        // The whole Run is executed, reference included, but only the bytes of its 300-frame
        // combat allocation pass are returned.
        var r = Run(warmup: 300, frames: 300);
        return r.CombatBytesAllThreads;
    }

    private static float TotalHp(Setup s)
    {
        float sum = 0f;
        foreach (var e in s.Enemies)
        {
            sum += e.CurHP;
        }

        return sum;
    }

    private static Setup Build()
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var s = new Setup { World = new World("combat bench") };
        var w = s.World;
        // Made current before the static pool and scene accessors are first used further down.
        w.MakeCurrent();
        AudioService.Of(w).Backend = new SilentAudioBackend();
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        var battle = w.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
        SceneMgr.I.CurrentScene = battle;
        SceneMgr.I.GetBattleUI()!.GameObject.SetActive(true);
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 60f, -30f);
        cam.Transform.LookAt(Vector3.Zero);

        // 20 floors of 4 × 4 m on a 5 × 4 grid, 10 actors inside each.
        for (int t = 0; t < Traps; t++)
        {
            // Centres lie 8 m apart, so the 4 m floors do not overlap: t = 0 gives (-16, 0, -12)
            // and t = 19 gives (16, 0, 12).
            var centre = new Vector3(((t % 5) - 2) * 8f, 0f, ((t / 5) - 1.5f) * 8f);
            var floor = GameEffectPool.I.GetEffectObject(Floor)!;
            floor.Transform.Position = centre;
            var trap = floor.GetComponent<GroundColliderDamage>()!;
            trap._MechworksProperty.AutoHideTime = 0f;
            s.Floors.Add(trap);
            for (int a = 0; a < Actors / Traps; a++)
            {
                var obj = TemplateFactory.createFromTemplate("Enemy/Enemy_10001")!;
                // Two rows of five around the centre. Offsets reach 1.4 m in x and 0.6 m in z,
                // inside the floor's 2 m half-width.
                obj.Transform.Position = centre + new Vector3(((a % 5) - 2) * 0.7f, 0f, ((a / 5) - 0.5f) * 1.2f);
                var enemy = obj.GetComponent<EnemyController>()!;
                // High enough to outlast the run: a volume hit every 4 frames and a 10 HP trap
                // tick every 0.5 s take about 1575 HP over the default 2700 combat frames.
                enemy.MaxHP = enemy.CurHP = 4000f;
                s.Enemies.Add(enemy);
                s.Bodies.Add(obj.GetComponent<CapsuleCollider>()!);
            }
        }

        var volumeObj = w.CreateObject("volume");
        // Placed 50 m below the field, away from the actors, so that hits come from the direct
        // calls in Frame.
        volumeObj.Transform.Position = new Vector3(0f, -50f, 0f);
        s.Volume = volumeObj.AddComponent<ColliderDamage>();
        s.Volume.hitLayer = Layers.GetMask("Enemy", "GetHit", "InteractiveObject");
        w.Tick(0f);
        // Set after the zero-length tick, so nothing that runs in that tick can replace it; the
        // trap hit arithmetic needs exactly 1 HP a hit.
        s.Volume.BaseDamage = 1f;
        return s;
    }

    public static string Describe(Result r) =>
        $"{r.Combat}\n{r.Reference}\n" +
        $"combat: {Actors} actors in {Traps} traps ({r.TrapHits} trap hits) and {VolumeHitsPerFrame} volume hits a frame ({r.VolumeHits} in all); " +
        $"all threads: {r.CombatBytesAllThreads} B combat, {r.ReferenceBytesAllThreads} B reference; " +
        $"combat costs {r.Combat.MeanMs - r.Reference.MeanMs:F3} ms/frame over the reference";
}
