/*
 * Drives particle effects through whole worlds and checks what a game sees of them: playback
 * control, pooling, scale, quality, allocation and determinism. Most tests load an effect file,
 * create the effect with a fixed seed, tick at 60 steps a second and read its particles. The
 * helpers turn a run into something comparable: Record gives arrays per frame, Positions and Crowd
 * give text, and Battle gives a hash. Each run builds its own World, so two runs share no world
 * state and a difference comes from the inputs.
 */
using Velzo.Engine.Particles;

namespace Velzo.Engine.Tests;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, which matters to
/// a test here that counts allocations.
/// </summary>
[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class ParticlesTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void OneSeedGivesIdenticalCountsAndPositions()
    {
        var a = Record(42);
        var b = Record(42);
        var c = Record(43);
        // Each frame's array length is its particle count, so this one comparison covers counts
        // and exact positions.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // At least one frame must hold particles, or the equality above would only compare empty
        // arrays.
        Assert.Contains(a, frame => frame.Length > 0);
    }

    /// <summary>
    /// The playing flags and the particles are independent: "stop" ends playing but leaves
    /// particles, "clear" does the reverse, and "restart" reads empty until the next tick emits.
    /// The two "-self" rows pass withChildren: false, so there the child keeps its state.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> ControlTable => new()
    {
        // operation, parent playing, child playing, parent has particles, child has particles (right after)
        { "stop", false, false, true, true },
        { "stop-clear", false, false, false, false },
        { "clear", true, true, false, false },
        { "restart", true, true, false, false },
        { "stop-self", false, true, true, true },
        { "clear-self", true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(ControlTable))]
    public void PlayStopRestartAndClearActOnTheGroup(string op, bool parentPlaying, bool childPlaying, bool parentAlive, bool childAlive)
    {
        var w = new World();
        var fx = ParticleEffect.Create(w, Load("muzzle_flash.effect.json"), seed: 7);
        var child = fx.Transform.GetChild(0).GameObject.GetComponent<ParticleEffect>()!;
        // Both effects must hold particles before the operation, otherwise the expected "no
        // particles" rows would pass without anything having been cleared.
        w.Run(3, Dt);
        Assert.True(fx.ParticleCount > 0 && child.ParticleCount > 0);

        switch (op)
        {
            case "stop": fx.Stop(); break;
            case "stop-clear": fx.Stop(clear: true); break;
            case "clear": fx.Clear(); break;
            case "restart": fx.Restart(); break;
            case "stop-self": fx.Stop(withChildren: false); break;
            case "clear-self": fx.Clear(withChildren: false); break;
        }

        Assert.Equal(parentPlaying, fx.IsPlaying);
        Assert.Equal(childPlaying, child.IsPlaying);
        Assert.Equal(parentAlive, fx.ParticleCount > 0);
        Assert.Equal(childAlive, child.ParticleCount > 0);

        if (op == "stop")
        {
            // Stopped: live particles finish, nothing new is born.
            w.Run(90, Dt);
            // 90 ticks are 1.5 s, enough for the remaining particles of both effects to run out
            // after the stop.
            Assert.False(fx.IsAlive);
            Assert.False(child.IsAlive);
            fx.Play();
            w.Tick(Dt);
            // A single tick after Play already shows the full 24, so a replay emits in its first
            // step rather than one frame late.
            Assert.Equal(24, fx.ParticleCount);
        }

        if (op == "restart")
        {
            w.Tick(Dt);
            // The table expects no particles right after Restart; the burst arrives with the next
            // tick, and the count shows that no older particles are mixed in.
            Assert.Equal(24, fx.ParticleCount);
        }
    }

    // Only effects with work are simulated: each way back to work must bring an effect back.
    [Theory]
    [InlineData("play-when-spent")]
    [InlineData("restart-when-spent")]
    [InlineData("disable-while-playing")]
    [InlineData("play-while-inactive")]
    public void AnEffectWithNothingToDoStartsAgainWhenPlayed(string way)
    {
        var w = new World();
        var fx = ParticleEffect.Create(w, Load("muzzle_flash.effect.json"), seed: 11);
        w.Tick(Dt);
        switch (way)
        {
            case "play-when-spent":
                w.Run(120, Dt);
                Assert.False(fx.IsAlive);
                // Five more ticks with nothing alive let the world settle into leaving the effect
                // out before Play has to bring it back.
                w.Run(5, Dt);
                fx.Play();
                break;
            case "restart-when-spent":
                w.Run(120, Dt);
                Assert.False(fx.IsAlive);
                fx.Restart();
                break;
            case "disable-while-playing":
                fx.GameObject.SetActive(false);
                w.Run(5, Dt);
                // Deactivating drops the live particles, and the ticks in between must not emit
                // new ones.
                Assert.Equal(0, fx.ParticleCount);
                fx.GameObject.SetActive(true);
                break;
            default:
                w.Run(120, Dt);
                fx.GameObject.SetActive(false);
                // Play on an inactive object emits nothing for these five ticks; activating the
                // object is what starts the effect.
                fx.Play();
                w.Run(5, Dt);
                Assert.Equal(0, fx.ParticleCount);
                fx.GameObject.SetActive(true);
                break;
        }

        w.Tick(Dt);
        Assert.Equal(24, fx.ParticleCount);
        w.Run(3, Dt);
        // Four ticks have passed since the effect came back. A particle born in the first is 4
        // steps old only if it was aged in all four, and 3.5 leaves room for rounding while
        // rejecting 3.
        Assert.True(fx.ParticleCount > 0 && fx.Particles[0].Age > 3.5f * Dt);
    }

    [Fact]
    public void TakingAnEffectAgainFromThePoolReplaysItFromTheStart()
    {
        var w = new World();
        var fx = ParticleEffect.Create(w, Load("dust_loop.effect.json"), seed: 99);
        var first = Positions(w, fx, 20);
        // Positions has already moved the world 20 ticks on. Deactivating must empty the effect at
        // once, without a tick, as the next line checks.
        fx.GameObject.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        w.Run(5, Dt);
        fx.GameObject.SetActive(true);
        Assert.Equal(0.0, fx.PlayTime);
        // Equal text needs the random sequence to start over as well as the clock; with only
        // PlayTime reset, the second run would draw other particles.
        Assert.Equal(first, Positions(w, fx, 20));
    }

    [Fact]
    public void LocalScaleScalesShapeAndSize()
    {
        var w = new World();
        var settings = Load("dust_loop.effect.json");
        var small = ParticleEffect.Create(w, settings, seed: 5);
        // The same seed makes particle i of both effects the same draw, so sizes can be compared
        // index by index.
        var big = ParticleEffect.Create(w, settings, seed: 5);
        big.Transform.LocalScale = new Vector3(2f);
        w.Run(10, Dt);
        Assert.Equal(small.ParticleCount, big.ParticleCount);
        for (int i = 0; i < small.ParticleCount; i++)
        {
            Assert.Equal(small.Particles[i].StartSize * 2f, big.Particles[i].StartSize, 5);
        }

        // The circle's spawn radius doubles: the farthest particle of the big one is farther out.
        Assert.True(MaxRadius(big) > MaxRadius(small) * 1.5f);
    }

    [Fact]
    public void QualityScalesTheBudget()
    {
        var w = new World();
        var service = ParticleService.Of(w);
        var settings = Load("dust_loop.effect.json");
        // At this rate the particle limit, not the emission, decides the count.
        settings.EmissionRate = 400f;
        service.Quality = 0;
        var low = ParticleEffect.Create(w, settings, seed: 3);
        int maxSeen = 0;
        for (int i = 0; i < 120; i++)
        {
            w.Tick(Dt);
            maxSeen = Math.Max(maxSeen, low.ParticleCount);
        }

        // An exact match means that the count reached the limit within 2 s and did not pass it in
        // any frame.
        Assert.Equal(50, maxSeen);
        // The effect is already running here: the raised quality has to reach it without creating
        // it again.
        service.Quality = 2;
        w.Run(120, Dt);
        Assert.True(low.ParticleCount > 50);
    }

    [Fact]
    public void BattleStandInPlaysTheSameWithEffectsOnOffAndAtAnyQuality()
    {
        // Three runs with the same gameplay seed; cosmetics may differ between them, but the
        // gameplay hash may not.
        string reference = Battle(effects: true, quality: 2);
        Assert.Equal(reference, Battle(effects: false, quality: 2));
        Assert.Equal(reference, Battle(effects: true, quality: 0));
    }

    [Fact]
    public void SteadyEffectsAllocateNothingPerFrame()
    {
        var w = new World();
        var settings = Load("dust_loop.effect.json");
        for (int i = 0; i < 50; i++)
        {
            ParticleEffect.Create(w, settings).Transform.Position = new Vector3(i, 0, 0);
        }

        // Two seconds of warm-up let buffers grow to their working size, so that only steady
        // frames fall into the measured part.
        w.Run(120, Dt);
        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            w.Run(300, Dt);
        });
        // An average of more than 20 particles per effect shows that the measured frames had work
        // to do.
        Assert.True(ParticleService.Of(w).TotalParticles > 1000);
    }

    [Fact]
    public void TheJobWorkersStepEffectsExactlyAsTheLoopThreadDoes()
    {
        // ParallelWork is set to its two extremes, and the positions must match to the last digit.
        Assert.Equal(Crowd(parallelWork: long.MaxValue), Crowd(parallelWork: 0));
    }

    [Fact]
    public void ALocalEffectStartedOnATurnedParentFallsAlongWorldDown()
    {
        // Started from nothing, so its first step has no particles when the transform is read.
        var w = new World();
        ParticleService.Of(w).ParallelWork = 0;
        // With zero speed only gravity moves the particles, and PlayOnEnable is off so that the
        // effect idles until Play is called.
        var settings = new ParticleEffectSettings { Space = SimulationSpace.Local, Gravity = 1f, Speed = Vector2.Zero, EmissionRate = 60f, Loop = true, MaxParticles = 64, PlayOnEnable = false };
        var parent = w.CreateObject("turned").Transform;
        // The turn tips the parent's own down away from world down, so a fall along local axes
        // would show as drift in X or Z.
        parent.Rotation = MathEx.Euler(90, 0, 0);
        parent.Position = new Vector3(5, 10, 0);
        var fx = ParticleEffect.Create(w, settings, parent, seed: 4);
        w.Run(5, Dt);
        Assert.Equal(0, fx.ParticleCount);
        fx.Play();
        w.Run(30, Dt);
        Assert.True(fx.ParticleCount > 10);
        for (int i = 0; i < fx.ParticleCount; i++)
        {
            var p = fx.WorldPosition(i);
            Assert.Equal(5f, p.X, 3);
            Assert.Equal(0f, p.Z, 3);
            Assert.True(p.Y <= 10f);
        }

        // Particles keep their spawn order, so index 0 is the oldest and has fallen the farthest.
        Assert.True(fx.WorldPosition(0).Y < 9.5f);
    }

    /// <summary>40 effects of all three files, in both spaces, moving and turning, some started late.</summary>
    private static string Crowd(long parallelWork)
    {
        var w = new World();
        ParticleService.Of(w).ParallelWork = parallelWork;
        string[] files = ["dust_loop.effect.json", "enemy_burst.effect.json", "muzzle_flash.effect.json"];
        var effects = new List<ParticleEffect>();
        for (int i = 0; i < 40; i++)
        {
            var settings = Load(files[i % 3]);
            // Taking the file by i % 3 and the space by i % 2 pairs each file with both spaces: i
            // = 0 and i = 3 load the same file but differ in space.
            settings.Space = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            settings.Gravity = 1f;
            var fx = ParticleEffect.Create(w, settings, seed: (ulong)(i + 1));
            fx.Transform.Position = new Vector3(i, 0, 0);
            effects.Add(fx);
        }

        var sb = new System.Text.StringBuilder();
        for (int f = 0; f < 90; f++)
        {
            for (int i = 0; i < effects.Count; i++)
            {
                var t = effects[i].Transform;
                t.Position += new Vector3(0, 0, 0.1f);
                t.Rotation = MathEx.Euler(f * 3, i * 9, 0);
                // Eight of the 40 effects (0, 5, ... 35) restart in frame 30, so effects of
                // different ages are stepped together.
                if (f == 30 && i % 5 == 0)
                {
                    effects[i].Restart();
                }
            }

            w.Tick(Dt);
            foreach (var fx in effects)
            {
                for (int p = 0; p < fx.ParticleCount; p++)
                {
                    // "R" keeps every digit needed to read the float back, so even a last-bit
                    // difference changes the text. The separators keep particle and effect
                    // boundaries apart.
                    sb.Append(fx.WorldPosition(p).ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(';');
                }

                sb.Append('|');
            }
        }

        return sb.ToString();
    }

    private static ParticleEffectSettings Load(string file) =>
        ParticleEffectSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", "effects", file))!;

    private static List<Vector3[]> Record(ulong seed)
    {
        var w = new World();
        var fx = ParticleEffect.Create(w, Load("dust_loop.effect.json"), seed: seed);
        // Away from the origin and turned, so that WorldPosition has a real transform to apply.
        fx.Transform.Position = new Vector3(1, 2, 3);
        fx.Transform.Rotation = MathEx.Euler(0, 30, 0);
        var frames = new List<Vector3[]>();
        for (int i = 0; i < 120; i++)
        {
            w.Tick(Dt);
            var frame = new Vector3[fx.ParticleCount];
            for (int p = 0; p < frame.Length; p++)
            {
                frame[p] = fx.WorldPosition(p);
            }

            frames.Add(frame);
        }

        return frames;
    }

    private static string Positions(World w, ParticleEffect fx, int frames)
    {
        // Advances the caller's world by the given number of frames and continues from its present
        // state; coordinates are rounded to five decimals.
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            w.Tick(Dt);
            for (int p = 0; p < fx.ParticleCount; p++)
            {
                sb.Append(fx.WorldPosition(p).ToString("F5", System.Globalization.CultureInfo.InvariantCulture)).Append(';');
            }

            sb.Append('|');
        }

        return sb.ToString();
    }

    private static float MaxRadius(ParticleEffect fx)
    {
        float r = 0f;
        for (int i = 0; i < fx.ParticleCount; i++)
        {
            var p = fx.Particles[i].Position;
            // Only the distance in the ground plane counts, so height does not hide the size of
            // the spawn circle. Without particles the result is 0.
            r = Math.Max(r, MathF.Sqrt((p.X * p.X) + (p.Z * p.Z)));
        }

        return r;
    }

    /// <summary>60 s of a seeded fight whose hits spawn effects; returns the gameplay log's hash.</summary>
    private static string Battle(bool effects, int quality)
    {
        var w = new World();
        // Both switches are set before the fight creates its first effect.
        var service = ParticleService.Of(w);
        service.EffectsEnabled = effects;
        service.Quality = quality;
        var hit = Load("muzzle_flash.effect.json");
        var fight = w.CreateObject("fight").AddComponent<Fight>();
        fight.Hit = hit;
        w.Run(3600, Dt);
        // A fight with hardly any hits would give equal hashes without proving anything.
        Assert.True(fight.Events > 100);
        return fight.Hash.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gameplay draws come from a private seeded generator and are mixed into the hash before the
    /// effects are touched. The hash therefore changes if effects disturb the fixed steps or the
    /// damage log.
    /// </summary>
    private sealed class Fight : Component
    {
        private readonly Random _gameplay = new(1234);
        private readonly List<ParticleEffect> _pool = new();
        private int _hp = 100_000;

        public ParticleEffectSettings Hit = null!;

        public ulong Hash { get; private set; } = 14695981039346656037UL;

        public int Events { get; private set; }

        protected internal override void OnFixedStep()
        {
            // About one fixed step in five lands a hit; the others leave the hash alone.
            if (_gameplay.NextDouble() > 0.2)
            {
                return;
            }

            int damage = _gameplay.Next(5, 50);
            _hp -= damage;
            var at = new Vector3(_gameplay.Next(-20, 20), 0, _gameplay.Next(-20, 20));
            // Mixing in the step number makes the hash depend on when a hit happened, not just on
            // its damage.
            Mix(World.Time.FixedStepCount);
            Mix(damage);
            Mix(_hp);
            Events++;

            // Cosmetics: take a pooled effect and replay it where the hit landed.
            var fx = _pool.Find(e => !e.IsAlive);
            // Grows the pool only when no spent effect is free. With 30 effects all alive, fx
            // stays null and this hit shows nothing, while its gameplay is already logged.
            if (fx == null && _pool.Count < 30)
            {
                fx = ParticleEffect.Create(World, Hit);
                _pool.Add(fx);
            }

            if (fx != null)
            {
                fx.Transform.Position = at;
                fx.Restart();
            }
        }

        private void Mix(long v)
        {
            // An FNV-1a step over a whole long at once. XOR before the multiplication makes the
            // result depend on the order of the values.
            Hash = (Hash ^ (ulong)v) * 1099511628211UL;
        }
    }
}
