using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Debugging;

/// <summary>Brings killed enemies back from the enemy pool at their spawn point after a delay.</summary>
public sealed class EnemyRespawner : Component
{
    private readonly List<Pending> _pending = new();
    private Action<BaseController>? _onDeath;

    public float RespawnDelay = 1.5f;

    /// <summary>Enemies brought back so far.</summary>
    public int Respawned { get; private set; }

    /// <summary>Told of each enemy brought back, once it is reset and watched again.</summary>
    public Action<EnemyController>? Brought;

    private struct Pending
    {
        public uint Id;
        public Vector3 At;
        public Quaternion Facing;
        public float Left;
    }

    /// <summary>Watches an enemy: when it dies it is queued to come back where it was placed now.</summary>
    public void Watch(EnemyController enemy)
    {
        enemy.DeathHander = _onDeath ??= OnDeath;
        enemy.SpawnPoint = enemy.Transform.Position;
    }

    private void OnDeath(BaseController actor)
    {
        if (actor is EnemyController enemy)
        {
            _pending.Add(new Pending { Id = enemy.EnemyID, At = enemy.SpawnPoint, Facing = enemy.Transform.Rotation, Left = RespawnDelay });
        }
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            p.Left -= dt;
            if (p.Left > 0f)
            {
                _pending[i] = p;
                continue;
            }

            var obj = GamePool.I.CreateEnemy(p.Id);
            if (obj == null)
            {
                // The body is still on its way to the pool (sinking or fading): try again next frame.
                continue;
            }

            _pending.RemoveAt(i);
            if (obj.GetComponent<EnemyController>() is not { } enemy)
            {
                continue;
            }

            obj.Transform.Position = p.At;
            obj.Transform.Rotation = p.Facing;
            enemy.Reset();
            Watch(enemy);
            Respawned++;
            Brought?.Invoke(enemy);
        }
    }
}
