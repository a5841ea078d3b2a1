using System.Diagnostics;
using Skill;
using Velzo.Data;
using Velzo.Engine.Assets;
using Velzo.Skills;
using Velzo.Combat;
using Velzo.Engine.Audio;
using Velzo.Engine.Navigation;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// The headless battle on the game's own objects: one vehicle with three auto-aiming weapons at the
/// centre of a baked 120 m floor, grunts from their template (navigation agent, their behaviour tree from
/// the content, their skills from the shipped script) finding, chasing and fighting it, at 60 frames a
/// second for 60 s. Enemies and vehicle do not die (their health is topped up), so the load stays
/// the same for the whole minute. The reference is the same world with its game systems idle: behaviours,
/// agents, weapons and skills off (the loop floor). A second run carries 300 enemies, 500 projectiles in
/// flight and 40 looping effects. Steady frames should allocate nothing.
/// </summary>
public static class BattleBench
{
    public const float Dt = 1f / 60f;
    public const string Grunt = "Enemy/Enemy_10001";
    public const string Effect = "Effects/FX_BuffFlame";

    /// <summary>
    /// The enemies' health, given back every frame: far above a frame's damage, and a value the HP
    /// bars show as the game shows a grunt's (a number below a few thousand, not a ten-digit one).
    /// </summary>
    public const float EnemyHp = 4000f;

    /// <summary>The crowd stands round the vehicle by this frame (counted from the start, warm-up included).</summary>
    public const int SettledFrame = 1200;

    /// <summary><paramref name="SteadyBytes"/>: bytes on all threads from <see cref="SettledFrame"/> to the end of the window.</summary>
    public readonly record struct Figures(string Name, int Frames, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame, int Gen0, int Gen1, long SteadyBytes, int SteadyFrames);

    public readonly record struct Result(Figures Battle, Figures Reference, int Enemies, int Projectiles, int Effects, int Shots, int Hits, float Walked);

    internal sealed class Setup
    {
        public World World = null!;
        public NewCarController Car = null!;
        public readonly List<EnemyController> Enemies = new();
        public readonly List<WeaponController> Weapons = new();
        public BulletController?[] Bullets = [];
        public int Frame;
        public WeaponController? BulletSource;
        public Property.BulletProperty? BulletCopy;
        public int Launched;
    }

    public static Result Run(int enemies = 150, int projectiles = 0, int effects = 0, int warmup = 600, int frames = 3600)
    {
        var s = Build(enemies, projectiles, effects);
        var start = new Vector3[s.Enemies.Count];
        for (int i = 0; i < start.Length; i++)
        {
            start[i] = s.Enemies[i].Transform.Position;
        }

        int shots = 0;
        foreach (var w in s.Weapons)
        {
            w.WeaponFireCall = (_, _) => shots++;
        }

        long hits = 0;
        void Frame()
        {
            s.World.Tick(Dt);
            Relaunch(s);
            TopUp(s, ref hits);
        }

        var battle = Measure($"battle: {enemies} enemies, 3 weapons" + (projectiles > 0 ? $", {projectiles} projectiles, {effects} effects" : string.Empty), warmup, frames, Frame);
        float walked = 0f;
        for (int i = 0; i < start.Length; i++)
        {
            walked += Vector3.Distance(start[i], s.Enemies[i].Transform.Position);
        }

        walked /= Math.Max(1, start.Length);
        Idle(s);
        var reference = Measure("reference: same world, systems idle", warmup, frames, () => s.World.Tick(Dt));
        return new Result(battle, reference, enemies, projectiles, effects, shots, (int)hits, walked);
    }

    /// <summary>Bytes of the settled window on all threads: all of them, and those inside the physics step's phase.</summary>
    public readonly record struct SettledBytes(long Total, long PhysicsStep)
    {
        public long OutsidePhysicsStep => Total - PhysicsStep;
    }

    /// <summary>All-thread bytes inside the physics step's phase: a mark before its first system and one after its last.</summary>
    private sealed class StepBytes
    {
        private long _start;

        public StepBytes()
        {
            Before = new Mark(this, true);
            After = new Mark(this, false);
        }

        public bool Counting { get; set; }

        public long Bytes { get; private set; }

        public IFrameSystem Before { get; }

        public IFrameSystem After { get; }

        private sealed class Mark(StepBytes owner, bool start) : IFrameSystem
        {
            public void RunPhase(World world, FramePhase phase)
            {
                long now = Alloc.Now();
                if (start)
                {
                    owner._start = now;
                }
                else if (owner.Counting)
                {
                    owner.Bytes += now - owner._start;
                }
            }
        }
    }

    /// <summary>
    /// Bytes over frames 1,200 to 1,800 of the 150-enemy battle, counted on all threads (the short mode's
    /// check): by then the crowd has gathered round the vehicle and the contact count is level, so the
    /// pools and target lists have reached their high water. The physics step's phase (pair search and
    /// contact delivery, the hits' buffs and effects among them) is counted apart as well.
    /// </summary>
    public static SettledBytes SteadyAllocations()
    {
        var s = Build(150, 0, 0);
        var step = new StepBytes();
        s.World.RegisterSystem(FramePhase.PhysicsStep, step.Before, int.MinValue);
        s.World.RegisterSystem(FramePhase.PhysicsStep, step.After, int.MaxValue);
        long hits = 0;
        int frame = 0;
        long total = MacroBench.AllocatedOver(SettledFrame, 600, () =>
        {
            step.Counting = frame++ >= SettledFrame;
            s.World.Tick(Dt);
            TopUp(s, ref hits);
        });
        return new SettledBytes(total, step.Bytes);
    }

    private static Figures Measure(string name, int warmup, int frames, Action frame)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
        }

        Alloc.Settle();
        var samples = new double[frames];
        int settleAt = Math.Clamp(SettledFrame - warmup, 0, frames);
        long settled = 0;
        int gen0 = GC.CollectionCount(0);
        int gen1 = GC.CollectionCount(1);
        long before = Alloc.Now();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            if (i == settleAt)
            {
                settled = Alloc.Now();
            }

            sw.Restart();
            frame();
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }

        long allocated = Alloc.Now() - before;
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        Array.Sort(samples);
        double p99 = samples[Math.Min(samples.Length - 1, (int)Math.Ceiling(samples.Length * 0.99) - 1)];
        return new Figures(name, frames, samples.Average(), p99, samples[^1], (double)allocated / frames, gen0, gen1, before + allocated - settled, frames - settleAt);
    }

    /// <param name="arenaScale">Floor and enemy rings scaled by this on the ground (1: the 120 m floor, rings 12–50 m).</param>
    internal static Setup Build(int enemies, int projectiles, int effects, float arenaScale = 1f)
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var s = new Setup { World = new World("battle bench") };
        var w = s.World;
        w.MakeCurrent();
        ContentSource.Current = new ContentFolderSource();
        AudioService.Of(w).Backend = new SilentAudioBackend();
        Velzo.Enemies.Ai.AiTasks.Register();
        GameRandom.InitState(8);
        _ = Velzo.Foundation.GameTimerManager.I;
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        var battle = w.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
        SceneMgr.I.CurrentScene = battle;
        var cam = w.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.Transform.Position = new Vector3(0f, 40f, -25f);
        cam.Transform.LookAt(Vector3.Zero);
        var skills = SkillSystem.I;
        skills.root = skills.Transform;
        skills.ParseScript(File.ReadAllText(Path.Combine(ContentRoot.Path, "skills", "enemy_basic.txt")), "enemy_basic");

        // The floor and its bake.
        var floor = w.CreateObject("Floor");
        floor.Layer = Layers.NameToLayer("Terrain");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        float side = 120f * arenaScale;
        floor.AddComponent<BoxCollider>().Size = new Vector3(side, 1f, side);
        var tag = floor.AddComponent<NavMeshSourceTag>();
        tag.FromCollider = false;
        tag.Size = new Vector3(side, 1f, side);

        // The walking surface a little above the floor, as in the test battle, so weapons see the enemies' feet.
        tag.Center = new Vector3(0f, 0.05f, 0f);
        var surface = w.CreateObject("NavMeshBake").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(side, 10f, side);
        surface.BuildNavMesh();

        // The vehicle: an actor on the player's side with its hit box, and three weapons from their templates.
        var carObj = w.CreateObject("Car");
        carObj.Tag = "Player";
        carObj.Layer = Layers.NameToLayer("Player");
        var car = carObj.AddComponent<NewCarController>();
        car.CarProperty_ = new Property.CarProperty { MaxHP = 1e9f, CurHP = 1e9f, InitialMaxHP = 1e9f };
        car.buffCtr = new BuffController(carObj.Transform);
        var loadout = SceneMgr.I.MainPlayer!;
        loadout.CarController = car;
        loadout.CarObject = carObj;
        car.CarInfo = carObj;
        var hitBox = w.CreateObject("CarHitBox", carObj.Transform, Layers.NameToLayer("GetHit"));
        hitBox.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 2f, 1.6f);
        hitBox.AddComponent<GetHitBox>().IsPlayer = true;
        s.Car = car;
        var mounts = new[] { ("Weapons/Weapon_101", 101u, new Vector3(-0.8f, 2.4f, 0f)), ("Weapons/Weapon_102", 102u, new Vector3(0.8f, 2.4f, 0f)), ("Weapons/Weapon_101", 101u, new Vector3(0f, 2.4f, -0.6f)) };
        foreach (var (model, id, at) in mounts)
        {
            var obj = TemplateFactory.createFromTemplate(model)!;
            obj.Transform.SetParent(carObj.Transform, false);
            obj.Transform.LocalPosition = at;
            var weapon = obj.GetComponent<WeaponController>()!;
            weapon.LoadWeapon(id);
            weapon.WeaponOwner = car;
            s.Weapons.Add(weapon);
        }

        // Enemies on rings round the vehicle, 12 to 50 m out, set up as a first batch.
        for (int i = 0; i < enemies; i++)
        {
            float a = i * 2.39996f;
            float r = (12f + (38f * (i % 25) / 25f)) * arenaScale;
            var obj = GamePool.I.GetObject(Grunt)!;
            obj.Transform.Position = new Vector3(MathF.Cos(a) * r, 0.05f, MathF.Sin(a) * r);
            obj.SetActive(true);
            var e = obj.GetComponent<EnemyController>()!;
            e.Reset(true);
            e.GrowEnemyWithLevel();
            e.EnableHitBox(true);
            e.MaxHP = EnemyHp;
            e.CurHP = EnemyHp;
            s.Enemies.Add(e);
        }

        if (projectiles > 0)
        {
            var sourceObj = w.CreateObject("Bullet source");
            sourceObj.Tag = "Player";
            s.BulletSource = sourceObj.AddComponent<WeaponController>();
            s.BulletSource.LoadWeapon(1101);
            var record = s.BulletSource._WeaponProperty!.m_BulletProperty!.Clone();
            record.IsHitDisappear = false;
            record.hitEffect = string.Empty;
            record.bulletDeadEffect = string.Empty;
            record.bulletDisappearTime = 2.5f;
            s.BulletCopy = record;
            s.Bullets = new BulletController?[projectiles];
        }

        for (int i = 0; i < effects; i++)
        {
            var fx = GameEffectPool.I.GetEffectObject(Effect);
            if (fx != null)
            {
                float a = i * MathF.PI * 2f / Math.Max(1, effects);
                fx.Transform.Position = new Vector3(MathF.Cos(a) * 20f * arenaScale, 0f, MathF.Sin(a) * 20f * arenaScale);
            }
        }

        w.Tick(0f);
        return s;
    }

    private static void Launch(Setup s, int i)
    {
        var record = s.BulletCopy!;
        var b = s.BulletSource!.GetBulletController(record.bulletModel, record.BulletType)!;
        b.weaponController = s.BulletSource;
        b.weapon = s.BulletSource._WeaponProperty;
        b.bulletProperty = record;
        var dir = CombatMath.TurnAboutUp(Vector3.UnitZ, i * 137.5f);
        var from = new Vector3(0f, 1.2f, 0f) + (dir * (s.Launched < s.Bullets.Length ? (i % 50) * 0.75f : 0f));
        b.Shoot(from, from + (dir * 40f));
        s.Bullets[i] = b;
        s.Launched++;
    }

    /// <summary>
    /// Keeps the projectiles in flight. Their first launches are spread over one flight time, so that
    /// they end, and are relaunched, a few a frame: launched all in one frame they would end together
    /// and come back as one wave every flight time (thousands of hits in a few frames, then none).
    /// </summary>
    internal static void Relaunch(Setup s)
    {
        int n = s.Bullets.Length;
        if (n == 0)
        {
            return;
        }

        int flightFrames = (int)MathF.Ceiling(s.BulletCopy!.bulletDisappearTime / Dt);
        for (int i = 0; i < n; i++)
        {
            var b = s.Bullets[i];
            if (b == null ? (long)i * flightFrames / n <= s.Frame : !b.m_bUpdate)
            {
                Launch(s, i);
            }
        }

        s.Frame++;
    }

    /// <summary>Enemies and vehicle stay alive: what they lost since the last frame counts as hits and is given back.</summary>
    internal static void TopUp(Setup s, ref long hits)
    {
        foreach (var e in s.Enemies)
        {
            if (e.CurHP < EnemyHp)
            {
                hits++;
                e.CurHP = EnemyHp;
            }
        }

        if (s.Car.CurHP < 1e9f)
        {
            s.Car.CurHP = 1e9f;
        }
    }

    /// <summary>Behaviours, agents, weapons and running skills off: the world only ticks.</summary>
    internal static void Idle(Setup s)
    {
        foreach (var e in s.Enemies)
        {
            e.BreakSkill();
            e.EnableNavMesh(false);
            e.EnableBehaviors(false);
        }

        foreach (var w in s.Weapons)
        {
            w.GameObject.SetActive(false);
        }

        foreach (var b in s.Bullets)
        {
            b?.GameObject.SetActive(false);
        }

        s.Bullets = [];
    }

    public static string Describe(Result r, string machine)
    {
        static string Line(Figures f) =>
            $"{f.Name,-62} mean {f.MeanMs,7:F3} ms  p99 {f.P99Ms,7:F3} ms  max {f.MaxMs,7:F3} ms  alloc {f.BytesPerFrame,9:F1} B/frame (all threads)  gen0 {f.Gen0}  gen1 {f.Gen1}  settled (frames {SettledFrame}+, {f.SteadyFrames}) {f.SteadyBytes} B";
        return $"{Line(r.Battle)}\n{Line(r.Reference)}\n" +
            $"battle: {r.Shots} shots fired, {r.Hits} enemy-frames with damage, enemies walked {r.Walked:F1} m on average; " +
            $"game systems cost {r.Battle.MeanMs - r.Reference.MeanMs:F3} ms/frame over the loop floor; {machine}";
    }
}
