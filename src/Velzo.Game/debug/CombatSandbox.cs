/*
 * Sets up a small battle in OnStart and keeps it going from OnUpdate. OnStart takes or makes the
 * SceneBattle, turns on pool recycling, then places the enemies and objects read from two text
 * lists and lays both traps. After that three clocks drive everything: one repeats the explosion,
 * and two wait to lay a dead trap again. A trap's death reaches OnTrapDead, which only starts a
 * clock; the laying happens in a later OnUpdate and hands the trap the same callback, which closes
 * the loop. Enemies come back through EnemyRespawner, not through these clocks.
 */
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Debugging;

/// <summary>
/// The combat sandbox (<c>--scene CombatSandbox</c>): a plain battle with enemies, crates, a
/// burning floor, a one-shot spike and a timed explosion. Killed enemies come back from the pool,
/// traps are laid again when they go, and the explosion is taken from the effect pool each time.
/// </summary>
public sealed class CombatSandbox : Component
{
    public const string Key = "CombatSandbox";
    public const string Explosion = "Effects/FX_Explosion";
    public const string BurningFloor = "Traps/Trap_BurningFloor";
    public const string Spike = "Traps/Trap_Spike";

    /// <summary>
    /// Shared by both traps. OnStart sets it before LayFloor and LaySpike, because they copy its
    /// value into the trap; set later, the first traps would report no death.
    /// </summary>
    private Action<GroundColliderDamage>? _onTrapDead;
    private float _explosionClock;
    /// <summary>
    /// Below zero means idle, zero or more means counting down, so the -1 start keeps OnUpdate from
    /// laying a second floor at once. The spike's clock follows the same rule.
    /// </summary>
    private float _relayClock = -1f;
    private float _spikeClock = -1f;

    /// <summary>
    /// Seconds between explosions; zero or less turns them off.
    /// </summary>
    public float ExplosionEvery = 2f;
    public float ExplosionDamage = 20f;
    public Vector3 ExplosionAt = new(3f, 0.5f, 3f);
    public Vector3 FloorAt = new(-3f, 0f, 2f);
    public Vector3 SpikeAt = new(0f, 0f, 6f);
    /// <summary>
    /// Seconds from the floor's death to the next floor; the spike waits four times as long, so 0.5
    /// gives 2 seconds. It must not be negative, as a negative clock counts as idle and the trap
    /// would stay away.
    /// </summary>
    public float RelayDelay = 0.5f;

    /// <summary>"id:x,z" entries separated by ";".</summary>
    public string Enemies = "10001:-3,2;10002:3,3.5;10001:2,2.5;10003:0,7";

    /// <summary>"template:x,z" entries separated by ";".</summary>
    public string Objects = "Objects/Crate:4,2;Objects/Crate:-2,2.8;Objects/Crate:5.5,4;Objects/Barrel:-5,5";

    public SceneBattle? Battle { get; private set; }

    public EnemyRespawner? Respawner { get; private set; }

    /// <summary>
    /// Filled here at the start only; enemies that EnemyRespawner brings back are not added.
    /// </summary>
    public List<EnemyController> SpawnedEnemies { get; } = new();

    public List<HitObjectController> SpawnedObjects { get; } = new();

    public GroundColliderDamage? Floor { get; private set; }

    public GroundColliderDamage? SpikeTrap { get; private set; }

    public int Explosions { get; private set; }

    public int FloorsLaid { get; private set; }

    public GameObject? LastExplosion { get; private set; }

    protected override void OnStart()
    {
        var mgr = SceneMgr.I;
        if (mgr.CurrentScene is not SceneBattle battle)
        {
            battle = World.CreateObject(nameof(SceneBattle)).AddComponent<SceneBattle>();
            mgr.CurrentScene = battle;
        }

        Battle = battle;
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        mgr.GetBattleUI()?.GameObject.SetActive(true);
        // Must come before SpawnEnemies, which uses the respawner for each enemy without a null
        // check.
        Respawner = GameObject.GetComponent<EnemyRespawner>() ?? GameObject.AddComponent<EnemyRespawner>();
        SpawnEnemies();
        SpawnObjects();
        _onTrapDead = OnTrapDead;
        LayFloor();
        LaySpike();
    }

    private void SpawnEnemies()
    {
        foreach (var (name, at) in Entries(Enemies))
        {
            if (!uint.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                continue;
            }

            // The pool is asked first; if it gives nothing, a template named after the id text is
            // used, such as "Enemy/Enemy_10001".
            var obj = GamePool.I.CreateEnemy(id) ?? TemplateFactory.createFromTemplate("Enemy/Enemy_" + name);
            if (obj?.GetComponent<EnemyController>() is not { } enemy)
            {
                continue;
            }

            // The position is set before Watch, which stores the current position as the spawn
            // point. The other way round, the enemy would return to wherever it was created.
            obj.Transform.Position = at;
            obj.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
            Respawner!.Watch(enemy);
            Battle!.AddEnemy(enemy);
            SpawnedEnemies.Add(enemy);
        }
    }

    private void SpawnObjects()
    {
        foreach (var (name, at) in Entries(Objects))
        {
            var obj = TemplateFactory.createFromTemplate(name);
            if (obj?.GetComponent<HitObjectController>() is not { } hit)
            {
                continue;
            }

            obj.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
            SpawnedObjects.Add(hit);
        }
    }

    /// <summary>
    /// Turns "10002:3,3.5" into the name "10002" and the point (3, 0, 3.5). An entry without a
    /// colon, without exactly two coordinates or with an unreadable number is left out, and the
    /// rest still come through.
    /// </summary>
    internal static IEnumerable<(string Name, Vector3 At)> Entries(string list)
    {
        // "name:x,z" entries separated by ";".
        foreach (var entry in list.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            var xz = parts.Length > 1 ? parts[1].Split(',') : [];
            if (xz.Length == 2
                && float.TryParse(xz[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(xz[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
            {
                yield return (parts[0].Trim(), new Vector3(x, 0f, z));
            }
        }
    }

    private void LayFloor()
    {
        // If the pool gives no usable trap, Floor becomes null and no clock is started, so laying
        // is not tried again.
        var obj = GameEffectPool.I.GetEffectObject(BurningFloor);
        Floor = obj?.GetComponent<GroundColliderDamage>();
        if (Floor == null)
        {
            return;
        }

        obj!.Transform.Position = FloorAt;
        Floor.OnTrapDead = _onTrapDead;
        FloorsLaid++;
    }

    private void LaySpike()
    {
        var obj = GameEffectPool.I.GetEffectObject(Spike);
        SpikeTrap = obj?.GetComponent<GroundColliderDamage>();
        if (SpikeTrap == null)
        {
            return;
        }

        obj!.Transform.Position = SpikeAt;
        SpikeTrap.OnTrapDead = _onTrapDead;
    }

    private void OnTrapDead(GroundColliderDamage trap)
    {
        // Both traps share a class and a callback, so they are told apart by reference. A trap
        // that is neither the current floor nor the current spike starts nothing.
        if (ReferenceEquals(trap, Floor))
        {
            _relayClock = RelayDelay;
        }
        else if (ReferenceEquals(trap, SpikeTrap))
        {
            _spikeClock = RelayDelay * 4f;
        }
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        _explosionClock += dt;
        if (ExplosionEvery > 0f && _explosionClock >= ExplosionEvery)
        {
            // Subtracting keeps the overshoot, so the rhythm does not drift: with an interval of
            // 2, a clock at 2.05 goes on from 0.05. At most one explosion comes per frame.
            _explosionClock -= ExplosionEvery;
            Explode();
        }

        if (_relayClock >= 0f)
        {
            _relayClock -= dt;
            // Passing below zero fires once and leaves the clock idle: 0.5 with steps of 0.2 goes
            // 0.3, 0.1, -0.1, then lays the floor.
            if (_relayClock < 0f)
            {
                LayFloor();
            }
        }

        if (_spikeClock >= 0f)
        {
            _spikeClock -= dt;
            if (_spikeClock < 0f)
            {
                LaySpike();
            }
        }
    }

    /// <summary>Takes the explosion from the effect pool at its place and arms it with its damage.</summary>
    public void Explode()
    {
        var fx = GameEffectPool.I.GetEffectObject(Explosion);
        if (fx == null)
        {
            return;
        }

        fx.Transform.Position = ExplosionAt;
        // An effect without a damage volume is still placed and counted.
        if (fx.GetComponent<ColliderDamage>() is { } volume)
        {
            volume.BaseDamage = ExplosionDamage;
        }

        LastExplosion = fx;
        Explosions++;
    }
}
