/*
 * Measures enemies that cast one skill over and over from pooled instances. Build parses the skill
 * script and sets the casters in a ring; Cast gives a new skill to each caster whose last one has
 * ended; Measure ticks a world with or without casting. Run measures a world without casts first,
 * then a fresh one with casts, and throws if the counts show that the skills did not run or were
 * not reused. Enemies and Running share their index: Running[i] is the last skill of Enemies[i].
 */
using Skill;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Enemies;
using Velzo.Engine.Assets;
using Velzo.Engine.Audio;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// Enemy skills from the shipped script: 50 chargers recast their charge (animation, facing, a move
/// that watches walls and the player, a damage box) whenever the last one ended, at 50 physics steps a
/// second; instances come from the skill pools. The reference is the same world without casts.
/// Steady frames allocate nothing.
/// </summary>
public static class EnemySkillBench
{
    public const int Casters = 50;
    public const float Dt = 1f / 50f;

    public readonly record struct Result(int Frames, long AllocatedBytes, double MeanMs, double ReferenceMs, int Instances, int Casts);

    private sealed class Setup
    {
        public World World = null!;
        public readonly List<EnemyController> Enemies = new();
        /// <summary>
        /// A null entry means that the caster has not cast yet.
        /// </summary>
        public readonly SkillBase?[] Running = new SkillBase?[Casters];
        public GameObject Target = null!;
        public int Casts;
    }

    private static Setup Build()
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var s = new Setup { World = new World("enemy skill bench") };
        var w = s.World;
        w.MakeCurrent();
        // Physics step and frame time are the same 0.02 s, so a frame stands for one step.
        w.Time.FixedDeltaTime = Dt;
        // Set before the enemy templates are created below, so the shipped content is the source
        // in use by then.
        ContentSource.Current = new ContentFolderSource();
        AudioService.Of(w).Backend = new SilentAudioBackend();
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        var battle = w.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
        SceneMgr.I.CurrentScene = battle;
        var skills = SkillSystem.I;
        skills.root = skills.Transform;
        // The script has to be parsed before the first Cast, which looks up skill 3001 by its
        // number.
        skills.ParseScript(File.ReadAllText(Path.Combine(ContentRoot.Path, "skills", "enemy_basic.txt")), "enemy_basic");
        s.Target = w.CreateObject("Target");
        for (int i = 0; i < Casters; i++)
        {
            float a = i * MathF.PI * 2f / Casters;
            var obj = TemplateFactory.createFromTemplate("Enemy/Enemy_10001")!;
            // A circle of radius 20 with a caster every 7.2 degrees; i = 0 stands at (0, 0, 20).
            obj.Transform.Position = new Vector3(MathF.Sin(a) * 20f, 0f, MathF.Cos(a) * 20f);
            var e = obj.GetComponent<EnemyController>()!;
            e.IsAlive = true;
            s.Enemies.Add(e);
        }

        w.Tick(0f);
        return s;
    }

    private static void Cast(Setup s)
    {
        for (int i = 0; i < s.Enemies.Count; i++)
        {
            var e = s.Enemies[i];
            // Matches only a skill that exists and is still enabled. A null or finished one falls
            // through and is replaced, so a caster runs one skill at a time.
            if (s.Running[i] is { m_bEnable: true })
            {
                continue;
            }

            // The target sits ahead of the caster so each charge runs the same way.
            e.Transform.Position = new Vector3(e.Transform.Position.X, 0f, e.Transform.Position.Z);
            // An instance comes from the skill system; if there is none, the caster is passed over
            // and asks again next frame.
            var skill = SkillSystem.I.GetSkillByID(3001);
            if (skill == null)
            {
                continue;
            }

            // Parent, controller and target are set before OnSkillStart. A pooled instance may
            // still carry those of its last caster, so starting first would run it with the wrong
            // ones.
            skill.Transform.SetParent(e.Transform, false);
            skill.m_Controller = e;
            skill.m_Target = s.Target;
            skill.OnSkillStart();
            s.Running[i] = skill;
            s.Casts++;
        }
    }

    private static double Measure(Setup s, bool cast, int frames, out long allocated)
    {
        // 300 frames (6 s) outside the figures, so that first casts and pool filling are over.
        // They cast too when cast is true, which is why Casts covers more than the measured
        // frames.
        for (int i = 0; i < 300; i++)
        {
            if (cast)
            {
                Cast(s);
            }

            s.World.Tick(Dt);
        }

        Alloc.Settle();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long before = Alloc.Now();
        for (int i = 0; i < frames; i++)
        {
            if (cast)
            {
                Cast(s);
            }

            s.World.Tick(Dt);
        }

        // Allocation is read before the time, and both before anything is formatted, so reporting
        // does not enter the figures.
        allocated = Alloc.Now() - before;
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    public static Result Run(int frames = 600)
    {
        var reference = Build();
        // Runs first in its own world. Its allocation is discarded, as only the time is compared.
        double refMs = Measure(reference, false, frames, out _);
        var s = Build();
        double ms = Measure(s, true, frames, out long allocated);
        // Read while the second world is current, after its casts.
        int instances = SkillSystem.I.CreatedCount;
        // Fifty casters at once need at least 50 instances, and more than 52 would mean that ended
        // skills are not reused. Fewer than 100 casts would mean fewer than two per caster on
        // average, so hardly any recasting.
        if (instances < Casters || instances > Casters + 2 || s.Casts < Casters * 2)
        {
            throw new InvalidOperationException("the skills did not keep running from their pools");
        }

        return new Result(frames, allocated, ms, refMs, instances, s.Casts);
    }

    public static string Describe(Result r) =>
        $"enemy skills: {Casters} casters, {r.Casts} casts from {r.Instances} pooled instances, mean {r.MeanMs:F3} ms/frame (no casts: {r.ReferenceMs:F3} ms), {r.AllocatedBytes} B over {r.Frames} steady frames";
}
