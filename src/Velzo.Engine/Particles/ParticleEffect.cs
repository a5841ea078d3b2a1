using Velzo.Engine.Jobs;

namespace Velzo.Engine.Particles;

/// <summary>One live particle. Position and velocity are in the effect's space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Vector4 Color;
}

/// <summary>
/// A particle system stand-in simulated headless: emission by rate and bursts from a shape, colour and
/// size over life, gravity, local or world space. Arrays are allocated once; play control acts on the
/// effect and its nested child effects as a group.
/// </summary>
public sealed class ParticleEffect : Component
{
    private static readonly Vector3 WorldGravity = new(0f, -9.81f, 0f);
    private readonly List<ParticleEffect> _group = new(8);
    private ParticleEffectSettings _settings = new();
    private Particle[] _particles = Array.Empty<Particle>();
    private ParticleRandom? _random;
    private ulong _seed;
    private int _count;
    private double _time;
    private double _emitCarry;
    private bool _emitting;

    // What a step reads of the transform, taken on the loop thread before the step (which may run on a worker).
    private Vector3 _stepOrigin;
    private Quaternion _stepRotation = Quaternion.Identity;
    private Vector3 _stepScale = Vector3.One;

    // In its world's service list: the check is a flag, not a search of every effect.
    internal bool Listed;

    // Place in the service's list of effects with work to do (playing or with live particles), or -1.
    internal int RunIndex = -1;

    public ParticleEffectSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value ?? new ParticleEffectSettings();
            _particles = new Particle[Math.Max(1, _settings.MaxParticles)];
            _count = 0;
        }
    }

    /// <summary>0 takes the next seed of the world's particle service when the effect is created.</summary>
    public ulong Seed { get; set; }

    /// <summary>Emitting (or waiting out the start delay).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Playing or with live particles.</summary>
    public new bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public double PlayTime => _time;

    /// <summary>Makes an object with this effect and its nested children from <paramref name="settings"/>.</summary>
    public static ParticleEffect Create(World world, ParticleEffectSettings settings, Transform? parent = null, ulong seed = 0)
    {
        var obj = world.CreateObject(settings.Name, parent, active: false);
        obj.Transform.LocalPosition = settings.LocalPosition;
        var fx = new ParticleEffect { Settings = settings, Seed = seed };
        obj.AddComponent(fx);
        ulong childSeed = seed;
        foreach (var child in settings.Children)
        {
            Create(world, child, obj.Transform, seed == 0 ? 0 : Xoshiro128.SplitMix64(ref childSeed));
        }

        obj.SetActive(true);
        return fx;
    }

    /// <summary>World position of live particle <paramref name="index"/>.</summary>
    public Vector3 WorldPosition(int index)
    {
        var p = _particles[index].Position;
        return _settings.Space == SimulationSpace.World ? p : Transform.Position + Vector3.Transform(p, Transform.Rotation);
    }

    public void Play(bool withChildren = true)
    {
        ForGroup(withChildren, static fx =>
        {
            if (!fx._emitting)
            {
                fx.BeginPlay();
            }
        });
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForGroup(withChildren, clear ? static fx => fx.StopNow(true) : static fx => fx.StopNow(false));
    }

    /// <summary>Clears and plays again from the start with the same random stream.</summary>
    public void Restart(bool withChildren = true)
    {
        ForGroup(withChildren, static fx =>
        {
            fx._count = 0;
            fx.BeginPlay();
        });
    }

    public void Clear(bool withChildren = true) => ForGroup(withChildren, static fx => fx._count = 0);

    protected internal override void OnCreate()
    {
        if (Seed == 0)
        {
            Seed = ParticleService.Of(World).NextSeed();
        }

        _seed = Seed;
        if (_particles.Length == 0)
        {
            Settings = _settings;
        }
    }

    protected internal override void OnEnable()
    {
        ParticleService.Of(World).Add(this);
        if (_settings.PlayOnEnable)
        {
            // Taken again from a pool: replay from the start.
            _count = 0;
            BeginPlay();
        }
    }

    protected internal override void OnDisable()
    {
        ParticleService.Of(World).Remove(this);
        _emitting = false;
        _count = 0;
    }

    /// <summary>Reads what the next <see cref="Simulate"/> needs of the transform; on the loop thread.</summary>
    internal void CaptureTransform()
    {
        if (!_emitting && _count == 0)
        {
            return;
        }

        var t = Transform;
        if (_settings.Space == SimulationSpace.Local)
        {
            // Gravity is turned into the effect's space.
            _stepRotation = t.Rotation;
        }
        else if (_emitting)
        {
            _stepOrigin = t.Position;
            _stepRotation = t.Rotation;
        }

        if (_emitting)
        {
            _stepScale = t.LocalScale;
        }
    }

    /// <summary>One step of this effect alone, from what <see cref="CaptureTransform"/> read; touches nothing shared.</summary>
    internal void Simulate(float scaledDt, float unscaledDt, ParticleService service)
    {
        float dt = _settings.Unscaled ? unscaledDt : scaledDt;
        if (dt <= 0f)
        {
            return;
        }

        int budget = service.Budget(_settings.MaxParticles, _particles.Length);
        if (_emitting)
        {
            Emit(dt, budget);
        }

        // A parked or spent effect has nothing to move.
        if (_count > 0)
        {
            Integrate(dt);
        }
    }

    private void BeginPlay()
    {
        _seed = Seed;
        _random ??= new ParticleRandom(_seed);
        _random.Reseed(_seed);
        _time = 0;
        _emitCarry = 0;
        _emitting = true;
        if (Listed)
        {
            ParticleService.Of(World).Wake(this);
        }
    }

    private void StopNow(bool clear)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    private void ForGroup(bool withChildren, Action<ParticleEffect> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        GameObject.GetComponentsInChildren(_group, includeInactive: true);
        for (int i = 0; i < _group.Count; i++)
        {
            action(_group[i]);
        }

        _group.Clear();
    }

    private void Emit(float dt, int budget)
    {
        var s = _settings;
        double before = _time - s.StartDelay;
        _time += dt;
        double after = _time - s.StartDelay;
        if (after < 0)
        {
            return;
        }

        double from = Math.Max(0, before);
        double to = s.Loop ? after : Math.Min(after, s.Duration);
        if (s.EmissionRate > 0f && to > from)
        {
            _emitCarry += (to - from) * s.EmissionRate;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            Spawn(n, budget);
        }

        if (s.Bursts.Count > 0)
        {
            double d = s.Duration;
            long k0 = s.Loop ? (long)Math.Floor(from / d) : 0;
            long k1 = s.Loop ? Math.Min((long)Math.Floor(after / d), k0 + 100) : 0;
            var bursts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.Bursts);
            for (long k = k0; k <= k1; k++)
            {
                foreach (var b in bursts)
                {
                    double at = (k * d) + b.Time;
                    if (at >= from && at < after && (s.Loop || b.Time <= d))
                    {
                        Spawn(b.Count, budget);
                    }
                }
            }
        }

        if (!s.Loop && after >= s.Duration)
        {
            _emitting = false;
        }
    }

    private void Spawn(int n, int budget)
    {
        // Most frames of a rate emitter carry less than one particle: nothing to read then.
        if (n <= 0 || _count >= budget)
        {
            return;
        }

        var s = _settings;
        var rnd = _random!;
        var scale = _stepScale;
        float sizeScale = MathF.Abs(scale.X);
        bool world = s.Space == SimulationSpace.World;
        var origin = world ? _stepOrigin : Vector3.Zero;
        var rotation = world ? _stepRotation : Quaternion.Identity;
        for (int i = 0; i < n && _count < budget; i++)
        {
            ShapeSample(s, rnd, out var pos, out var dir);
            pos *= scale;
            float speed = Lerp(s.Speed, rnd.NextFloat());
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(pos, rotation);
            p.Velocity = Vector3.Transform(dir, rotation) * speed;
            p.Age = 0f;
            p.Lifetime = Math.Max(0.001f, Lerp(s.Lifetime, rnd.NextFloat()));
            p.StartSize = Lerp(s.Size, rnd.NextFloat()) * sizeScale;
            p.Size = p.StartSize * (s.SizeOverLife?.Evaluate(0f) ?? 1f);
            p.Color = s.ColorAt(0f);
        }
    }

    private void Integrate(float dt)
    {
        var s = _settings;
        var gravity = WorldGravity * s.Gravity;
        if (s.Space == SimulationSpace.Local)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(_stepRotation));
        }

        // One compacting pass: survivors move down in spawn order, so a seed replays identically
        // whatever the budget, and a death costs no more than a survivor. Runs of survivors move as
        // blocks once the particle that ends them has died.
        var particles = _particles.AsSpan(0, _count);
        var sizeCurve = s.SizeOverLife;
        var colorKeys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s.ColorOverLife);
        var gdt = gravity * dt;
        int w = 0;
        int run = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                w += Move(particles, run, i, w);
                run = i + 1;
                continue;
            }

            p.Velocity += gdt;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (sizeCurve?.Evaluate(life) ?? 1f);
            p.Color = ParticleEffectSettings.ColorAt(colorKeys, life);
        }

        _count = w + Move(particles, run, particles.Length, w);
    }

    /// <summary>Moves the survivors [<paramref name="from"/>, <paramref name="to"/>) down to <paramref name="at"/>; returns how many.</summary>
    private static int Move(Span<Particle> particles, int from, int to, int at)
    {
        int n = to - from;
        if (n > 0 && at != from)
        {
            particles.Slice(from, n).CopyTo(particles.Slice(at));
        }

        return n;
    }

    private static void ShapeSample(ParticleEffectSettings s, ParticleRandom rnd, out Vector3 pos, out Vector3 dir)
    {
        switch (s.Shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
                dir = UnitSphere(rnd);
                if (s.Shape == EmitterShape.Hemisphere)
                {
                    dir.Y = MathF.Abs(dir.Y);
                }

                pos = dir * (s.Radius * MathF.Cbrt(rnd.NextFloat()));
                break;
            case EmitterShape.Cone:
            {
                float a = rnd.NextFloat() * MathF.Tau;
                float r = s.Radius * MathF.Sqrt(rnd.NextFloat());
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = s.Angle * MathEx.Deg2Rad * MathF.Sqrt(rnd.NextFloat());
                float b = rnd.NextFloat() * MathF.Tau;
                dir = new Vector3(MathF.Sin(spread) * MathF.Cos(b), MathF.Sin(spread) * MathF.Sin(b), MathF.Cos(spread));
                break;
            }

            case EmitterShape.Box:
                pos = new Vector3(rnd.NextFloat() - 0.5f, rnd.NextFloat() - 0.5f, rnd.NextFloat() - 0.5f) * s.BoxSize;
                dir = Vector3.UnitZ;
                break;
            case EmitterShape.Circle:
            {
                float a = rnd.NextFloat() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                pos = dir * (s.Radius * MathF.Sqrt(rnd.NextFloat()));
                break;
            }

            default:
                pos = Vector3.Zero;
                dir = UnitSphere(rnd);
                break;
        }
    }

    private static Vector3 UnitSphere(ParticleRandom rnd)
    {
        float z = (rnd.NextFloat() * 2f) - 1f;
        float a = rnd.NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    private static float Lerp(Vector2 range, float t) => range.X + ((range.Y - range.X) * t);
}

/// <summary>
/// Simulates a world's particle effects in step 5. The particle budget follows the quality level, and
/// effects can be switched off as a whole; neither touches gameplay, whose random stream is separate.
/// </summary>
public sealed class ParticleService : IFrameSystem
{
    private readonly List<ParticleEffect> _effects = new();
    private readonly List<ParticleEffect> _running = new();
    private ulong _seedState;
    private int _quality = 2;

    private ParticleService(ulong seed)
    {
        _seedState = seed;
    }

    /// <summary>0 (low) to 2 (high): a quarter, half or all of each effect's maximum.</summary>
    public int Quality
    {
        get => _quality;
        set => _quality = Math.Clamp(value, 0, 2);
    }

    /// <summary>When false, effects are not simulated (and draw nothing).</summary>
    public bool EffectsEnabled { get; set; } = true;

    public int EffectCount => _effects.Count;

    /// <summary>The enabled effects, for drawing.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public int TotalParticles
    {
        get
        {
            int n = 0;
            foreach (var fx in _effects)
            {
                n += fx.ParticleCount;
            }

            return n;
        }
    }

    public static ParticleService Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new ParticleService(0x5EED_F00DUL);
        w.RegisterSystem(FramePhase.Advance, s, 20);
        return s;
    });

    /// <summary>Restarts the seed sequence handed to effects created from now on.</summary>
    public void SetSeed(ulong seed) => _seedState = seed;

    public void RunPhase(World world, FramePhase phase)
    {
        if (!EffectsEnabled)
        {
            return;
        }

        // Only effects with work: a parked or spent one does nothing in a step. Each effect has its own
        // arrays and random stream, so they can run in any order and on any thread with the same result.
        float dt = world.Time.FrameDeltaTime;
        float unscaled = world.Time.UnscaledDeltaTime;
        int n = _running.Count;
        long work = (long)n * EffectWork;
        for (int i = 0; i < n; i++)
        {
            var fx = _running[i];
            fx.CaptureTransform();
            work += fx.ParticleCount;
        }

        if (work >= ParallelWork && n > 1)
        {
            var scheduler = JobScheduler.Shared;
            int batch = Math.Max(1, n / (4 * (scheduler.WorkerCount + 1)));
            scheduler.Schedule(new StepJob { Effects = _running, Dt = dt, Unscaled = unscaled, Service = this }, n, batch).Complete();
        }
        else
        {
            for (int i = 0; i < n; i++)
            {
                _running[i].Simulate(dt, unscaled, this);
            }
        }

        int k = 0;
        while (k < _running.Count)
        {
            if (_running[k].IsAlive)
            {
                k++;
            }
            else
            {
                // The last one moves here and is looked at next.
                DropRunning(_running[k]);
            }
        }
    }

    /// <summary>
    /// The work (live particles, and <see cref="EffectWork"/> for each effect with work) from which a step
    /// runs on the job workers: below it, waking them costs more than they save. long.MaxValue keeps every
    /// step on the loop thread.
    /// </summary>
    public long ParallelWork { get; set; } = 20_000;

    /// <summary>What an effect's own bookkeeping in a step weighs, in particles.</summary>
    internal const int EffectWork = 32;

    private struct StepJob : IJobParallelFor
    {
        public List<ParticleEffect> Effects;
        public float Dt;
        public float Unscaled;
        public ParticleService Service;

        public readonly void Execute(int index) => Effects[index].Simulate(Dt, Unscaled, Service);
    }

    internal ulong NextSeed()
    {
        ulong s = Xoshiro128.SplitMix64(ref _seedState);
        return s == 0 ? 1 : s;
    }

    internal int Budget(int max, int capacity)
    {
        float scale = _quality switch { 0 => 0.25f, 1 => 0.5f, _ => 1f };
        return Math.Clamp((int)MathF.Ceiling(max * scale), 1, capacity);
    }

    internal void Add(ParticleEffect fx)
    {
        if (!fx.Listed)
        {
            fx.Listed = true;
            _effects.Add(fx);

            // Room for every listed effect to run at once, made as effects join.
            if (_running.Capacity < _effects.Capacity)
            {
                _running.Capacity = _effects.Capacity;
            }
        }

        if (fx.IsAlive)
        {
            Wake(fx);
        }
    }

    internal void Remove(ParticleEffect fx)
    {
        if (fx.Listed)
        {
            fx.Listed = false;
            _effects.Remove(fx);
        }

        if (fx.RunIndex >= 0)
        {
            DropRunning(fx);
        }
    }

    /// <summary>Puts a listed effect that has started playing among those simulated each frame.</summary>
    internal void Wake(ParticleEffect fx)
    {
        if (fx.RunIndex < 0)
        {
            fx.RunIndex = _running.Count;
            _running.Add(fx);
        }
    }

    private void DropRunning(ParticleEffect fx)
    {
        int at = fx.RunIndex;
        int last = _running.Count - 1;
        var moved = _running[last];
        _running[at] = moved;
        moved.RunIndex = at;
        _running.RemoveAt(last);
        fx.RunIndex = -1;
    }
}
