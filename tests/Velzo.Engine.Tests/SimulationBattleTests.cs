/*
 * Plays a seeded arena battle without a window and checks that two runs match exactly and that the
 * steady state allocates nothing. The SimBattle constructor builds the world; after that World.Run
 * drives everything through component hooks. Shots move and report agent hits to the
 * BattleDirector, which folds them into a hash and restarts a pooled effect. Shots and director
 * draw from one random stream, so the order of their calls decides the outcome.
 */
using Velzo.Engine.Navigation;
using Velzo.Engine.Particles;
using Velzo.Engine.Physics;
using Velzo.Engine.Tween;

namespace Velzo.Engine.Tests;

/// <summary>
/// A headless battle stand-in: 200 agents walking a walled arena, 300 continuous projectiles hitting their
/// hit boxes, 30 pooled effects replayed on hits and 500 looping tweens. Gameplay goes into a hash.
/// </summary>
internal sealed class SimBattle
{
    public const float Dt = 1f / 60f;

    public SimBattle(int seed, int agents = 200, int projectiles = 300, int effects = 30, int tweens = 500)
    {
        World = new World();
        World.Time.FixedDeltaTime = 0.02f;
        // Layout draws come from this stream in a fixed order; adding or moving one shifts the
        // walls, agents and speeds drawn after it.
        var rng = new Random(seed);
        NavArena.Box(World, new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80));
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3((rng.NextSingle() * 60f) - 30f, 1f, (rng.NextSingle() * 60f) - 30f);
            NavArena.Box(World, at, i % 2 == 0 ? new Vector3(8, 2, 1) : new Vector3(1, 2, 8));
        }

        NavArena.Surface(World, Vector3.Zero, new Vector3(80, 20, 80));
        var director = World.CreateObject("director").AddComponent<BattleDirector>();
        // Init seeds the stream that Shot.Launch draws from, so it has to precede the shot loop.
        // The effect file must exist under the test output folder.
        director.Init(seed, ParticleEffectSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "effects", "muzzle_flash.effect.json"))!, effects);
        Director = director;

        for (int i = 0; i < agents; i++)
        {
            var a = NavArena.Agent(World, new Vector3((rng.NextSingle() * 70f) - 35f, 0, (rng.NextSingle() * 70f) - 35f));
            a.Speed = 2f + (rng.NextSingle() * 3f);
            a.Name = "agent" + i;
            var hitBox = a.GameObject.AddComponent<BoxCollider>();
            hitBox.IsTrigger = true;
            hitBox.Size = new Vector3(1, 2, 1);
            // With height 2 and centre 1 the box spans 0 to 2 above the agent's origin, and shots
            // fly at height 1, through its middle.
            hitBox.Center = new Vector3(0, 1, 0);
            director.Agents.Add(a);
        }

        for (int i = 0; i < projectiles; i++)
        {
            var go = World.CreateObject("shot" + i);
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 0.1f;
            c.IsTrigger = true;
            var shot = go.AddComponent<Shot>();
            shot.Director = director;
            shot.Id = i;
            shot.Launch();
        }

        var values = new float[tweens];
        Values = values;
        var manager = TweenManager.Of(World);
        for (int i = 0; i < tweens; i++)
        {
            // Each lambda needs its own copy: the loop variable is shared, and captured directly
            // it would equal the array length by the time the tweens run.
            int k = i;
            manager.To(() => values[k], v => values[k] = v, 1f, 0.5f + (i % 7 * 0.3f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
    }

    public World World { get; }

    public BattleDirector Director { get; }

    public float[] Values { get; }

    /// <summary>The gameplay hash folded with where every agent stands.</summary>
    public ulong Hash()
    {
        ulong h = Director.Hash;
        foreach (var a in Director.Agents)
        {
            var p = a.Transform.Position;
            // Raw float bits are folded in, so the smallest drift in X or Z changes the result; Y
            // is left out.
            h = (h ^ (ulong)BitConverter.SingleToInt32Bits(p.X)) * 1099511628211UL;
            h = (h ^ (ulong)BitConverter.SingleToInt32Bits(p.Z)) * 1099511628211UL;
        }

        return h;
    }

    /// <summary>Owns the gameplay random stream, the log hash and the effect pool.</summary>
    internal sealed class BattleDirector : Component
    {
        private readonly List<ParticleEffect> _pool = new();
        private Random _rng = new(0);
        private int _next;

        public List<NavMeshAgent> Agents { get; } = new();

        public ulong Hash { get; private set; } = 14695981039346656037UL;

        public int Hits { get; private set; }

        public void Init(int seed, ParticleEffectSettings effect, int effects)
        {
            _rng = new Random(seed);
            for (int i = 0; i < effects; i++)
            {
                _pool.Add(ParticleEffect.Create(World, effect));
            }
        }

        public float NextFloat() => _rng.NextSingle();

        public void Hit(int shot, Collider target)
        {
            Hits++;
            Mix(World.Time.FixedStepCount);
            Mix(shot);
            Mix(target.ColliderId);
            // Takes effects in turn: with 30 in the pool, the 31st hit restarts the first one. The
            // pool must not be empty here, as a remainder by zero throws.
            var fx = _pool[_next++ % _pool.Count];
            fx.Transform.Position = target.Transform.Position;
            fx.Restart();
        }

        protected internal override void OnFixedStep()
        {
            // A few agents pick a new destination each step.
            for (int i = 0; i < 3; i++)
            {
                var a = Agents[_rng.Next(Agents.Count)];
                var goal = new Vector3((_rng.NextSingle() * 70f) - 35f, 0, (_rng.NextSingle() * 70f) - 35f);
                // A refused goal mixes in -1, so failures count in the hash as well as path
                // states.
                Mix(a.SetDestination(goal) ? (long)a.PathStatus : -1);
            }
        }

        /// <summary>
        /// Xor before multiply makes the hash depend on the order of the values, not only on which
        /// ones occurred.
        /// </summary>
        private void Mix(long v) => Hash = (Hash ^ (ulong)v) * 1099511628211UL;
    }

    /// <summary>A fast projectile crossing the arena; parked far away and relaunched when it leaves.</summary>
    internal sealed class Shot : Component
    {
        private Vector3 _velocity;

        public BattleDirector Director = null!;

        public int Id;

        public void Launch()
        {
            // Starts on a circle of radius 39, inside the 40 limit of OnFixedStep, and aims within
            // 20 of the centre on each axis, so the direction never has zero length. Speed is 60
            // to 150 units per second.
            float a = Director.NextFloat() * MathF.Tau;
            var from = new Vector3(MathF.Cos(a) * 39f, 1f, MathF.Sin(a) * 39f);
            var to = new Vector3((Director.NextFloat() * 40f) - 20f, 1f, (Director.NextFloat() * 40f) - 20f);
            Transform.Position = from;
            _velocity = Vector3.Normalize(to - from) * (60f + (Director.NextFloat() * 90f));
        }

        protected internal override void OnFixedStep()
        {
            var p = Transform.Position + (_velocity * World.Time.DeltaTime);
            if (MathF.Abs(p.X) > 40f || MathF.Abs(p.Z) > 40f)
            {
                Launch();
                return;
            }

            Transform.Position = p;
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Colliders without an agent beside them are ignored. The shot flies on after a hit,
            // so it can strike several agents in one crossing.
            if (other.GetComponent<NavMeshAgent>() != null)
            {
                Director.Hit(Id, other);
            }
        }
    }
}

[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class SimulationBattleTests
{
    [Fact]
    public void BattleStandInIsDeterministicAndAllocatesNothingAfterWarmUp()
    {
        var a = new SimBattle(seed: 11);
        a.World.Run(300, SimBattle.Dt);
        var allocated = Velzo.TestSupport.AllocationCount.Over(() => a.World.Run(1000, SimBattle.Dt));

        var b = new SimBattle(seed: 11);
        // The second run must cover the same frames as the first: with 2 windows that is 300 +
        // 2000 = 2300.
        b.World.Run(300 + (1000 * allocated.Windows), SimBattle.Dt);

        // Guards against an empty match: two battles without hits would agree on the count
        // trivially.
        Assert.True(a.Director.Hits > 100, $"only {a.Director.Hits} hits");
        Assert.Equal(a.Director.Hits, b.Director.Hits);
        Assert.Equal(a.Hash(), b.Hash());
        Assert.Equal(a.Values, b.Values);
        Assert.True(ParticleService.Of(a.World).TotalParticles > 0);
        Assert.Equal(0, allocated.CallingThread);
        Assert.Equal(0, allocated.JobWorkers);
    }
}
