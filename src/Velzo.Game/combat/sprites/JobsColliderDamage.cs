using Property;
using Velzo.Engine.Physics;
using Velzo.Enemies;
using Velzo.Player;

namespace Velzo.Combat;

/// <summary>
/// The contact attack of sprite enemies: a polled sphere that, every <see cref="CheckFrequency"/>
/// seconds, hurts the player's vehicle once per player hit box inside it.
/// </summary>
public sealed class JobsColliderDamage : Component
{
    public LayerMask hitLayer;
    public float radius;
    public int CheckLimit = 256;
    public float CheckFrequency = 0.1f;
    public eDamagePowerType DamagePowerType = eDamagePowerType.eDamageType_Common;
    public GameObject? Owner;
    public float DamageValue = 1f;
    public float BaseDamage = 1f;

    private const float DueTolerance = 1e-5f;

    private int _getHitLayer;
    private int _enemyLayer;
    private Collider[] _targets = [];
    private float _checkfreTimer;
    private readonly Dictionary<int, GetHitBox?> _dicGetHitBoxCache = new();

    /// <summary>Checks run so far (each one overlap query).</summary>
    public int Checks { get; private set; }

    public int GetHitLayer => _getHitLayer;

    public int EnemyLayer => _enemyLayer;

    protected override void OnCreate()
    {
        _getHitLayer = Layers.NameToLayer("GetHit");
        _enemyLayer = Layers.NameToLayer("Enemy");
        _targets = new Collider[Math.Max(1, CheckLimit)];

        // Spread over the check period in the order the volumes were made in this world, so that a crowd made
        // in one frame does not check in one frame.
        int n = World.GetOrAddService(static _ => new PhaseCounter()).Next++;
        _checkfreTimer = CheckFrequency * ((n * 0.618034f) % 1f);
    }

    protected override void OnStart() => InitData();

    /// <summary>The owning sprite enemy's damage as <see cref="BaseDamage"/>; another owner keeps the last value.</summary>
    public void InitData()
    {
        if (Owner == null || Owner.IsDestroyed || Owner.Layer != _enemyLayer)
        {
            return;
        }

        if (Owner.GetComponent<SpriteEnemyController>()?.EnemyProperty_ is { } record)
        {
            BaseDamage = record.DamageValue;
        }
    }

    protected override void OnUpdate()
    {
        bool counting = _checkfreTimer > 0f;
        _checkfreTimer -= World.Time.DeltaTime;
        if (_checkfreTimer > DueTolerance)
        {
            return;
        }

        if (_targets.Length != Math.Max(1, CheckLimit))
        {
            _targets = new Collider[Math.Max(1, CheckLimit)];
        }

        Checks++;
        int n = PhysicsWorld.Of(World).OverlapSphere(Transform.Position, radius, hitLayer, _targets);
        for (int i = 0; i < n; i++)
        {
            ExcuteHit(_targets[i]);
            _targets[i] = null!;
        }

        // A running count keeps its remainder, so checks stay CheckFrequency apart at any frame rate.
        _checkfreTimer = counting ? _checkfreTimer + CheckFrequency : CheckFrequency;
        if (_checkfreTimer <= DueTolerance)
        {
            _checkfreTimer = CheckFrequency;
        }
    }

    private sealed class PhaseCounter
    {
        public int Next;
    }

    /// <summary>One hit attempt on one collider: only a player hit box counts.</summary>
    public void ExcuteHit(Collider? col)
    {
        if (col == null || col.IsDestroyed || col.GameObject.Layer != _getHitLayer)
        {
            return;
        }

        int id = col.GameObject.InstanceId;
        if (!_dicGetHitBoxCache.TryGetValue(id, out var box))
        {
            box = col.GetComponent<GetHitBox>();
            _dicGetHitBoxCache[id] = box;
        }

        if (box == null || box.IsDestroyed || !box.IsPlayer)
        {
            return;
        }

        var car = MainPlayerLogic.Current?.CarController;
        if (car == null || !Component.IsAlive(car))
        {
            return;
        }

        car.OnEnemyStrike(DamagePowerType);
        car.OnHit(BaseDamage * DamageValue, eStrikeAttackType.eStrikeAttackType_Npc, 0u, false, WeaponType.Min, null, null);
    }
}
