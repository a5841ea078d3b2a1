using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Enemies;
using Velzo.Scenes;

namespace Velzo.Debugging;

/// <summary>
/// The turret range: turrets of every projectile kind fire at enemies that walk a path past
/// "Terrain" walls and crates; enemies that die or finish the path come back from the pool.
/// </summary>
public static class TurretRange
{
    /// <summary>The window's scene key (<c>--scene turret-range</c>).</summary>
    public const string Key = "turret-range";

    public static readonly string[] Turrets = ["Weapons/Turret_Gun", "Weapons/Turret_Launcher", "Weapons/Turret_Scatter", "Weapons/Turret_Curve", "Weapons/Turret_Boomerang", "Weapons/Turret_Orbit", "Weapons/Turret_Charged"];

    public static TurretRangeDirector Build(World world, int enemies = 30, int turrets = 7)
    {
        DebugStage.Build(world, 55f, new Vector3(0f, 40f, -16f), new Vector3(0f, 0f, 7f), new Vector3(5f, 1f, 5f), new Vector3(0f, 0f, 6f), "turretrange/floor");
        var director = world.CreateObject("TurretRangeDirector").AddComponent<TurretRangeDirector>();
        director.EnemyCount = enemies;
        for (int i = 0; i < Math.Min(turrets, Turrets.Length); i++)
        {
            float x = -10f + (20f * i / Math.Max(1, Math.Min(turrets, Turrets.Length) - 1));
            director.AddTurret(Turrets[i], new Vector3(x, 0f, -2f), i);
        }

        foreach (var (x, z) in new[] { (-6f, 6f), (5f, 5f), (0f, 9f) })
        {
            director.AddWall(new Vector3(x, 1f, z), new Vector3(3f, 2f, 0.5f));
        }

        foreach (var (x, z) in new[] { (-9f, 8f), (9f, 7f) })
        {
            var crate = TemplateFactory.createFromTemplate("Objects/Crate");
            if (crate != null)
            {
                crate.Transform.Position = new Vector3(x, 0f, z);
            }
        }

        return director;
    }
}

/// <summary>Walks enemies along the range's path and brings back the ones that die or arrive.</summary>
public sealed class TurretRangeDirector : Component
{
    public const uint EnemyId = 10001;
    public const uint BigEnemyId = 10003;

    public int EnemyCount = 30;
    public float Speed = 3f;
    public float SpawnInterval = 0.5f;

    /// <summary>The path: from the far side across the range and back out.</summary>
    public Vector3[] Path = [new(-16f, 0f, 16f), new(-4f, 0f, 12f), new(4f, 0f, 12f), new(16f, 0f, 16f)];

    private readonly List<(IEnemyController Enemy, int Leg)> _walkers = new();
    private readonly List<WeaponDebugMount> _turrets = new();
    private float _spawnClock;

    public IReadOnlyList<WeaponDebugMount> Mounts => _turrets;

    public int Walking => _walkers.Count;

    /// <summary>Enemies released so far.</summary>
    public int Released { get; private set; }

    public void AddTurret(string template, Vector3 position, int index)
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

    public GameObject AddWall(Vector3 position, Vector3 size)
    {
        var wall = World.CreateObject("Wall");
        wall.Layer = Layers.NameToLayer("Terrain");
        wall.Transform.Position = position;
        wall.Transform.LocalScale = size;
        wall.AddComponent<BoxCollider>().Size = Vector3.One;
        var r = wall.AddComponent<Renderer>();
        r.SetPrimitive(PrimitiveShape.Box);
        r.SharedMaterial = new Material("turretrange/wall", MaterialKind.Lit) { Color = new Color(0.55f, 0.5f, 0.45f) };
        return wall;
    }

    protected override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        for (int i = _walkers.Count - 1; i >= 0; i--)
        {
            var (enemy, leg) = _walkers[i];
            if (!Component.IsAlive(enemy) || !enemy.IsAlive || enemy.Transform.Position == GamePool.RemovePos)
            {
                _walkers.RemoveAt(i);
                continue;
            }

            var pos = enemy.Transform.Position;
            var goal = Path[leg];
            var to = goal - pos;
            float step = Speed * dt;
            if (to.Length() <= step)
            {
                enemy.Transform.Position = goal;
                if (leg + 1 >= Path.Length)
                {
                    // Finished the path: back to the pool, to walk again.
                    _walkers.RemoveAt(i);
                    enemy.IsAlive = false;
                    GamePool.I.EnemyToPool(enemy.EnemyID, enemy.GameObject);
                    continue;
                }

                _walkers[i] = (enemy, leg + 1);
                continue;
            }

            var dir = to / to.Length();
            enemy.Transform.Position = pos + (dir * step);
            enemy.Transform.Rotation = MathEx.LookRotation(dir);
        }

        _spawnClock += dt;
        if (_spawnClock >= SpawnInterval && _walkers.Count < EnemyCount)
        {
            _spawnClock = 0f;
            Release();
        }
    }

    private void Release()
    {
        // Every fifth enemy is a big one, for the kill trap.
        uint id = Released % 5 == 4 ? BigEnemyId : EnemyId;
        var obj = GamePool.I.CreateEnemy(id) ?? TemplateFactory.createFromTemplate("Enemy/Enemy_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var enemy = obj?.GetComponent<IEnemyController>();
        if (obj == null || enemy == null)
        {
            return;
        }

        if (obj.GetComponent<Rigidbody>() == null)
        {
            // Moved by the walker: a kinematic body, so range triggers and projectiles meet it.
            var body = obj.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        obj.Transform.SetParent(null, true);
        obj.Transform.Position = Path[0];
        enemy.Reset();

        // The walker moves them along the path: no behaviour tree, no skills.
        enemy.EnableBehaviors(false);
        Released++;
        _walkers.Add((enemy, 1));
    }
}
