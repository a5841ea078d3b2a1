using Property;
using Table;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Combat;

/// <summary>A test enemy that counts the weapon hits it takes and can die.</summary>
internal sealed class TestEnemy : IEnemyController
{
    public int Hits;
    public bool Crit { get; set; }
    public bool Allow = true;
    public List<Vector3> HitPoints { get; } = [];

    public override bool AllowToAttack() => Allow;

    public override bool OnHit(WeaponProperty? weapon, Vector3 position, float DamageRate = 1f, bool isAddBuff = true, float AddCirtRate = 0f, Vector3? BulletShootDir = null)
    {
        Hits++;
        HitPoints.Add(position);
        return Crit;
    }

    public void Die()
    {
        IsAlive = false;
        RaiseDeath();
    }
}

/// <summary>
/// A headless battle over the real templates with weapon, bullet and range rows held in memory;
/// the frame loop runs at a fixed step.
/// </summary>
internal sealed class CombatRig : IDisposable
{
    public const string Ranges = """[{"ID": 1, "offset": "0,0,0", "horizontal": 120, "MaxhorizontalRange": 120, "MinhorizontalRange": 120, "segments": 12, "rangeValue1": [0, 8], "rangeValue2": [8, 18], "dampValue": [1, 1]}]""";

    public CombatRig(string weapons, string bullets, string? buffs = null, int seed = 7)
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        World = new World("Combat");
        World.MakeCurrent();
        ContentSource.Current = new MemoryContent { MissingAsEmpty = true }
            .Table<TableWeapon>(weapons)
            .Table<Tablebullet>(bullets)
            .Table<TableRange>(Ranges)
            .Table<TableBuff>(buffs ?? "[]");
        GameRandom.InitState(seed);
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        Log = new LogCapture();

        // The timers run from the start, as in the game, so a first delay is not a frame late.
        _ = GameTimerManager.I;
        World.Tick(0f);
    }

    public World World { get; }

    public LogCapture Log { get; }

    public static int Layer(string name) => Layers.NameToLayer(name);

    public static int Mask(params string[] names) => names.Aggregate(0, (m, n) => m | (1 << Layers.NameToLayer(n)));

    /// <summary>A turret at the position facing +z, with an inner and an outer range trigger.</summary>
    public WeaponController Turret(uint weaponId, Vector3 position, float inner = 8f, float outer = 18f, string tag = "Player", bool load = true)
    {
        var root = World.CreateObject("Turret");
        root.Tag = tag;
        root.Layer = Layer("Player");
        root.Transform.Position = position;
        var model = World.CreateObject("Model", root.Transform);
        var muzzle = World.CreateObject("Muzzle", model.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var triggers = new Collider[2];
        float[] radii = [inner, outer];
        for (int i = 0; i < 2; i++)
        {
            var t = World.CreateObject(i == 0 ? "Inner" : "Outer", root.Transform);
            t.Layer = Layer("Player");
            t.Tag = tag;
            var s = t.AddComponent<SphereCollider>();
            s.Radius = radii[i];
            s.IsTrigger = true;
            triggers[i] = s;
        }

        var weapon = root.AddComponent<WeaponController>();
        weapon.WeaponModel = model.Transform;
        weapon.FireNode = muzzle.Transform;
        weapon.FindTargetTriggers = triggers;
        weapon.hitLayer = Mask("Enemy", "GetHit");
        if (load)
        {
            weapon.LoadWeapon(weaponId);
        }

        return weapon;
    }

    /// <summary>An enemy with a kinematic body and a box on "Enemy".</summary>
    public TestEnemy Enemy(Vector3 position, float size = 1f, string tag = "Enemy")
    {
        var obj = World.CreateObject("Enemy");
        obj.Layer = Layer("Enemy");
        obj.Tag = tag;
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        return obj.AddComponent<TestEnemy>();
    }

    /// <summary>A solid wall on "Terrain".</summary>
    public GameObject Wall(Vector3 position, Vector3 size)
    {
        var obj = World.CreateObject("Wall");
        obj.Layer = Layer("Terrain");
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return obj;
    }

    /// <summary>Every projectile of the kind that is in flight.</summary>
    public List<T> Flying<T>()
        where T : BulletController =>
        World.FindObjectsOfType<T>().Where(b => b.m_bUpdate).ToList();

    /// <summary>Launches so far, over every projectile of the world.</summary>
    public int Launches => World.FindObjectsOfType<BulletController>(true).Sum(b => b.Flight);

    /// <summary>Ticks until the launch count grows (at most two seconds); the projectiles launched in that frame.</summary>
    public List<BulletController> NextShot(float fps = 60f)
    {
        var before = World.FindObjectsOfType<BulletController>(true).ToDictionary(b => b, b => b.Flight);
        for (int i = 0; i < (int)(2f * fps); i++)
        {
            World.Tick(1f / fps);
            var launched = World.FindObjectsOfType<BulletController>(true).Where(b => b.Flight > before.GetValueOrDefault(b)).ToList();
            if (launched.Count > 0)
            {
                return launched;
            }
        }

        return [];
    }

    /// <summary>A bullet record by id, as the tables give it.</summary>
    public static BulletProperty Record(uint id)
    {
        var b = new BulletProperty();
        b.init(id);
        return b;
    }

    /// <summary>Launches one projectile of the record from the weapon, the way the weapon's own road does; null when none came.</summary>
    public BulletController? Shoot(WeaponController weapon, BulletProperty record, Vector3 from, Vector3 to, Action<BulletController>? prepare = null)
    {
        var bc = weapon.GetBulletController(record.bulletModel, record.BulletType);
        if (bc == null)
        {
            return null;
        }

        bc.weaponController = weapon;
        bc.weapon = weapon._WeaponProperty;
        bc.BulletSubType = eBulletSubType.eBulletSubType_Normal;
        bc.bulletProperty = record.Clone();
        prepare?.Invoke(bc);
        bc.Shoot(from, to);
        return bc;
    }

    /// <summary>Projectiles launched after the given launch count snapshot.</summary>
    public Dictionary<BulletController, int> Snapshot() => World.FindObjectsOfType<BulletController>(true).ToDictionary(b => b, b => b.Flight);

    public List<BulletController> LaunchedSince(Dictionary<BulletController, int> snapshot) =>
        World.FindObjectsOfType<BulletController>(true).Where(b => b.Flight > snapshot.GetValueOrDefault(b)).ToList();

    /// <summary>Runs until the projectile's flight ends (at most the given seconds); the time it took.</summary>
    public float RunUntilEnded(BulletController b, float maxSeconds, float fps = 60f)
    {
        int flight = b.Flight;
        float t0 = World.Time.Time;
        for (int i = 0; i < (int)(maxSeconds * fps) && b.m_bUpdate && b.Flight == flight; i++)
        {
            World.Tick(1f / fps);
        }

        return World.Time.Time - t0;
    }

    public void Run(float seconds, float fps = 60f)
    {
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++)
        {
            World.Tick(1f / fps);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Layers.Reset();
    }
}
