using Velzo.Combat;
using Velzo.Engine.Assets;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Debugging;

/// <summary>
/// The turret range (<c>--scene TurretRange</c>, content/scenes/TurretRange.json): turrets of every
/// projectile kind fire at enemies that walk a path past "Terrain" walls and crates; the enemy
/// respawner brings the killed ones back at the start of the path.
/// </summary>
public static class TurretRange
{
    /// <summary>The scene's key (its file name under content/scenes).</summary>
    public const string Key = "TurretRange";

    /// <summary>Loads the scene and runs frames until the range has started.</summary>
    public static TurretRangeDirector Load(World world, int enemies = 30, int turrets = int.MaxValue, int bigEvery = 5)
    {
        var handle = AssetSystem.For(world).LoadSceneAsync("Scenes/" + Key);
        TurretRangeDirector? director = null;
        handle.Completed += _ =>
        {
            // The scene is in place but nothing has started: the limits are read when the range starts.
            director = world.FindObjectOfType<TurretRangeDirector>();
            if (director != null)
            {
                director.EnemyCount = enemies;
                director.TurretLimit = turrets;
                director.BigEnemyEvery = bigEvery;
                director.ReportEvery = 0;
            }
        };

        if (!world.RunUntil(() => director is { IsReady: true }, 120) || director == null)
        {
            throw new InvalidOperationException("the turret range scene did not load");
        }

        return director;
    }
}

/// <summary>Sets up the range, walks enemies along its path and sends back the ones that arrive.</summary>
public sealed class TurretRangeDirector : Component
{
    public const uint EnemyId = 10001;
    public const uint BigEnemyId = 10003;

    /// <summary>"template:x,z" entries separated by ";": the turrets, in mount order.</summary>
    public string Turrets = string.Empty;

    /// <summary>"template:x,z" entries separated by ";": the crates beside the path.</summary>
    public string Crates = string.Empty;

    /// <summary>How many of <see cref="Turrets"/> are mounted.</summary>
    public int TurretLimit = int.MaxValue;

    public int EnemyCount = 30;

    /// <summary>Every this many enemies one is a big one, for the kill trap (0: none).</summary>
    public int BigEnemyEvery = 5;

    public float Speed = 3f;
    public float SpawnInterval = 0.5f;

    /// <summary>Every this many frames a line tells what is in flight and hitting (0: never).</summary>
    public int ReportEvery;

    /// <summary>The path: from the far side across the range and back out.</summary>
    public Vector3[] Path = [new(-16f, 0f, 16f), new(-4f, 0f, 12f), new(4f, 0f, 12f), new(16f, 0f, 16f)];

    private readonly List<(IEnemyController Enemy, int Leg)> _walkers = new();
    private readonly List<WeaponDebugMount> _turrets = new();
    private float _spawnClock;
    private int _made;

    public IReadOnlyList<WeaponDebugMount> Mounts => _turrets;

    public EnemyRespawner? Respawner { get; private set; }

    public int Walking => _walkers.Count;

    /// <summary>The turrets, crates and respawner are in place.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Walks started so far: new enemies, enemies brought back and enemies sent round again.</summary>
    public int Released { get; private set; }

    protected override void OnStart()
    {
        RenderWorld.Of(World).Settings.AmbientSkyColor = new Color(0.45f, 0.48f, 0.55f);

        // Enemies placed here cast their skills as in a battle; pooled objects and effects are reused.
        global::Skill.SkillSystem.I.Init();
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();

        int index = 0;
        foreach (var (template, at) in CombatSandbox.Entries(Turrets))
        {
            if (index >= TurretLimit)
            {
                break;
            }

            AddTurret(template, at, index++);
        }

        foreach (var (template, at) in CombatSandbox.Entries(Crates))
        {
            var crate = TemplateFactory.createFromTemplate(template);
            if (crate != null)
            {
                crate.Transform.Position = at;
            }
        }

        Respawner = GetComponent<EnemyRespawner>() ?? GameObject.AddComponent<EnemyRespawner>();
        Respawner.Brought = OnBrought;
        IsReady = true;
    }

    private void AddTurret(string template, Vector3 position, int index)
    {
        var obj = TemplateFactory.createFromTemplate(template);
        if (obj == null)
        {
            return;
        }

        obj.Transform.Position = position;
        var mount = obj.GetComponent<WeaponDebugMount>() ?? obj.AddComponent<WeaponDebugMount>();
        mount.WeaponIndex = index;
        _turrets.Add(mount);
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        for (int i = _walkers.Count - 1; i >= 0; i--)
        {
            var (enemy, leg) = _walkers[i];
            if (!Component.IsAlive(enemy) || !enemy.IsAlive || enemy.Transform.Position == GamePool.RemovePos)
            {
                // Killed: the respawner brings it back.
                _walkers.RemoveAt(i);
                continue;
            }

            var pos = enemy.Transform.Position;
            var goal = Path[leg];
            var to = goal - pos;
            float step = Speed * dt;
            if (to.Length() <= step)
            {
                if (leg + 1 >= Path.Length)
                {
                    // Through the range unhurt: round again from the start.
                    enemy.Transform.Position = Path[0];
                    _walkers[i] = (enemy, 1);
                    Released++;
                    continue;
                }

                enemy.Transform.Position = goal;
                _walkers[i] = (enemy, leg + 1);
                continue;
            }

            var dir = to / to.Length();
            enemy.Transform.Position = pos + (dir * step);
            enemy.Transform.Rotation = MathEx.LookRotation(dir);
        }

        _spawnClock += dt;
        if (_spawnClock >= SpawnInterval && _made < EnemyCount)
        {
            _spawnClock = 0f;
            Release();
        }

        if (ReportEvery > 0 && World.Time.FrameCount % ReportEvery == 0)
        {
            Report();
        }
    }

    /// <summary>What the range shows now: projectiles in flight by kind, the highest arc, boomerangs on their way back, hit effects on enemies.</summary>
    public string Describe()
    {
        int fly = 0, curve = 0, arcs = 0, boomerangs = 0, back = 0, orbits = 0;
        float highest = 0f;
        foreach (var b in World.FindObjectsOfType<BulletController>())
        {
            if (!b.m_bUpdate)
            {
                continue;
            }

            switch (b)
            {
                case ParabolaBulletController:
                    arcs++;
                    highest = MathF.Max(highest, b.Transform.Position.Y);
                    break;
                case BoomerangBulletController boomerang:
                    boomerangs++;
                    back += boomerang.FlyState == eBoomerangFlyState.eBoomerangFlyState_Back ? 1 : 0;
                    break;
                case CurvBulletController:
                    curve++;
                    break;
                case RotateBulletController:
                    orbits++;
                    break;
                default:
                    fly++;
                    break;
            }
        }

        // Hit effects: effects out of the pool with particles alive within reach of a walking enemy
        // (projectiles' and enemies' own particles aside), each counted once.
        var effects = new HashSet<GameObject>();
        foreach (var p in World.FindObjectsOfType<Velzo.Engine.Particles.ParticleEffect>())
        {
            var root = p.Transform;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            if (p.ParticleCount == 0 || root.GameObject.Name == GameEffectPool.HolderName
                || p.GetComponentInParent<BulletController>() != null || p.GetComponentInParent<EnemyController>() != null)
            {
                continue;
            }

            var at = p.Transform.Position;
            foreach (var (enemy, _) in _walkers)
            {
                var d = enemy.Transform.Position - at;
                if ((d.X * d.X) + (d.Z * d.Z) < 4f)
                {
                    effects.Add(root.GameObject);
                    break;
                }
            }
        }

        int hits = effects.Count;
        return FormattableString.Invariant(
            $"turret range at frame {World.Time.FrameCount}: in flight {fly} straight, {curve} curve, {arcs} arc (highest {highest:0.0}), {boomerangs} boomerang ({back} coming back), {orbits} orbit; {hits} hit effects by {_walkers.Count} walking enemies");
    }

    private void Report() => Velzo.Foundation.BLog.Log(Describe());

    private void Release()
    {
        uint id = BigEnemyEvery > 0 && _made % BigEnemyEvery == BigEnemyEvery - 1 ? BigEnemyId : EnemyId;
        var obj = GamePool.I.CreateEnemy(id) ?? TemplateFactory.createFromTemplate("Enemy/Enemy_" + id.ToString(CultureInfo.InvariantCulture));
        if (obj?.GetComponent<EnemyController>() is not { } enemy)
        {
            return;
        }

        _made++;
        obj.Transform.SetParent(null, true);
        obj.Transform.Position = Path[0];
        enemy.Reset();
        Respawner?.Watch(enemy);
        Walk(enemy);
    }

    private void OnBrought(EnemyController enemy) => Walk(enemy);

    private void Walk(EnemyController enemy)
    {
        if (enemy.GetComponent<Rigidbody>() == null)
        {
            // Moved by the walker: a kinematic body, so range triggers and projectiles meet it.
            var body = enemy.GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        // The walker moves them along the path: no behaviour tree, no skills. Its hit box comes back
        // as a spawn-in would bring it (a death turned it off).
        enemy.EnableBehaviors(false);
        enemy.EnableHitBox(true);
        Released++;
        _walkers.Add((enemy, 1));
    }
}
