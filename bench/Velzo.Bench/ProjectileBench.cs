/*
 * Measures projectile flight and weapon target scans, each against a plain physics reference.
 * BuildFlight and BuildScan prepare a world and return a delegate that runs one frame or one
 * round; MacroBench times that delegate or counts its bytes. NewWorld makes its world the current
 * one, and the Run methods read World.Current afterwards, so those reads must come before another
 * world is built. The flight reference gets a world of its own, while the scan reference casts
 * lines between the same weapons and candidates as the scan.
 */
using Property;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Bench;

/// <summary>
/// Projectiles and target scans at battle scale: 500 straight projectiles in flight through 100
/// enemies (one physics step a frame), beside 500 bare trigger bodies moved the same way; and 50
/// weapons each scanning 30 candidates of which 29 stand behind a wall, beside 30 plain line casts.
/// </summary>
public static class ProjectileBench
{
    public const int Projectiles = 500;
    public const int Enemies = 100;
    public const int Weapons = 50;
    public const int Candidates = 30;

    /// <summary>An enemy that takes weapon hits without the intake, so the figure is the projectiles'.</summary>
    private sealed class BenchEnemy : IEnemyController
    {
        public override bool OnHit(WeaponProperty? weapon, Vector3 position, float DamageRate = 1f, bool isAddBuff = true, float AddCirtRate = 0f, Vector3? BulletShootDir = null) => false;
    }

    /// <summary>The reference: a trigger body moved along a line each physics step.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Dir;

        protected internal override void OnFixedStep()
        {
            // Moves 30 units a second when Dir is a unit vector. Going from the origin to the
            // 75-unit limit takes 2.5 s, the same number that BuildFlight sets as the projectiles'
            // bulletDisappearTime.
            Transform.Position += Dir * (30f * World.Time.FixedDeltaTime);
            // Compares squared lengths, which avoids a square root per body and step.
            if (Transform.Position.LengthSquared() > 75f * 75f)
            {
                Transform.Position = Vector3.Zero;
            }
        }
    }

    private static World NewWorld(string name)
    {
        ComponentRegistry.RegisterAssembly(Velzo.GameAssembly.Assembly);
        var w = new World(name);
        w.MakeCurrent();
        // The content source is set before callers load anything; LoadWeapon runs only after this
        // method returns.
        ContentSource.Current = new ContentFolderSource();
        // A fixed seed makes the random sequence start the same in every run.
        GameRandom.InitState(9);
        // The value is discarded; the property is read only for its effect of bringing up the
        // timer manager before the first tick.
        _ = GameTimerManager.I;
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        w.Tick(0f);
        return w;
    }

    private static void AddEnemies(World w)
    {
        for (int i = 0; i < Enemies; i++)
        {
            var obj = w.CreateObject("Enemy");
            obj.Layer = Layers.NameToLayer("Enemy");
            obj.Tag = "Enemy";
            // Lays out a 10 by 10 grid, 6 units apart and centred on the origin: enemy 0 at (-27,
            // -27) and enemy 99 at (27, 27) in x and z.
            obj.Transform.Position = new Vector3(((i % 10) - 4.5f) * 6f, 0f, ((i / 10) - 4.5f) * 6f);
            var body = obj.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            obj.AddComponent<BoxCollider>().Size = Vector3.One;
            obj.AddComponent<BenchEnemy>();
        }
    }

    public static (MacroResult Flight, MacroResult Reference, int InFlight) RunFlight()
    {
        var frame = BuildFlight(out var bullets);
        var flight = MacroBench.Measure("500 projectiles, 100 enemies", 300, 1500, frame);
        // Counted straight after the measurement, from the array that the frame delegate keeps
        // updating, so it shows whether the load really stayed near 500.
        int inFlight = bullets.Count(b => b.m_bUpdate);
        // Must be read before the next NewWorld call replaces the current world. The reference is
        // then ticked with the same step as the flight.
        float step = World.Current.Time.FixedDeltaTime;

        var r = NewWorld("projectile reference");
        // The same enemy grid is added here so both worlds give the moving bodies the same things
        // to overlap.
        AddEnemies(r);
        // Mirrors the projectile count and directions, but each body has only a kinematic body, a
        // trigger sphere and Mover, so the gap between the figures is the cost of projectile
        // logic.
        for (int i = 0; i < Projectiles; i++)
        {
            // These bodies are created during setup, outside the delegate passed to Measure.
            var obj = r.CreateObject("Body");
            obj.AddComponent<Rigidbody>().IsKinematic = true;
            var s = obj.AddComponent<SphereCollider>();
            s.Radius = 0.25f;
            s.IsTrigger = true;
            var dir = CombatMath.TurnAboutUp(Vector3.UnitZ, i * 137.5f);
            // Start distances run from 0 to 36.75 in steps of 0.75, as in the first launch of the
            // projectiles. Body 7 starts 5.25 units out, and body 57 at the same distance in
            // another direction.
            obj.Transform.Position = dir * ((i % 50) * 0.75f);
            obj.AddComponent<Mover>().Dir = dir;
        }

        var reference = MacroBench.Measure("500 bare trigger bodies (reference)", 300, 1500, () => r.Tick(step));
        return (flight, reference, inFlight);
    }

    /// <summary>Bytes allocated over steady frames of the flight run (the short mode's check).</summary>
    public static long FlightAllocations() => MacroBench.AllocatedOver(300, 600, BuildFlight(out _));

    /// <summary>Bytes allocated over steady rounds of the scan run (the short mode's check).</summary>
    public static long ScanAllocations() => MacroBench.AllocatedOver(200, 500, BuildScan(out _, out _));

    private static Action BuildFlight(out BulletController[] bullets)
    {
        var w = NewWorld("projectile bench");
        AddEnemies(w);
        var weaponObj = w.CreateObject("Weapon");
        weaponObj.Tag = "Player";
        var weapon = weaponObj.AddComponent<WeaponController>();
        weapon.LoadWeapon(1101);
        // The settings below are changed on a clone, and every launch hands out that one record.
        // LoadWeapon has to come first, because these properties are dereferenced without a null
        // check.
        var record = weapon._WeaponProperty!.m_BulletProperty!.Clone();
        record.IsHitDisappear = false;
        record.hitEffect = string.Empty;
        record.bulletDeadEffect = string.Empty;
        record.bulletDisappearTime = 2.5f;
        bullets = new BulletController[Projectiles];
        // A local function or lambda cannot capture an out parameter, so a local holds the same
        // array; writes through it are seen by the caller.
        var list = bullets;
        int launched = 0;
        void Launch(int i)
        {
            var b = weapon.GetBulletController(record.bulletModel, record.BulletType)!;
            b.weaponController = weapon;
            b.weapon = weapon._WeaponProperty;
            b.bulletProperty = record;
            float a = i * 137.5f;
            var dir = CombatMath.TurnAboutUp(Vector3.UnitZ, a);
            // Spread along their lines, so they do not all start, meet and end together.
            var from = dir * (launched < Projectiles ? (i % 50) * 0.75f : 0f);
            // The aim point is 40 units further along the same line, so start and target never
            // coincide, even for a launch from the origin.
            b.Shoot(from, from + (dir * 40f));
            // The slot is overwritten because a relaunch may be given a different controller from
            // the one that ended.
            list[i] = b;
            launched++;
        }

        for (int i = 0; i < Projectiles; i++)
        {
            Launch(i);
        }

        float step = w.Time.FixedDeltaTime;
        var all = bullets;
        return () =>
        {
            // One tick of exactly the fixed step per frame. Ended projectiles are relaunched after
            // it, so the next tick begins with the slots refilled; launches are part of the
            // measured frame.
            w.Tick(step);
            for (int i = 0; i < Projectiles; i++)
            {
                if (!all[i].m_bUpdate)
                {
                    Launch(i);
                }
            }
        };
    }

    public static (MacroResult Scan, MacroResult Reference) RunScan()
    {
        var scanRound = BuildScan(out var weapons, out var candidates);
        var scan = MacroBench.Measure("50 weapons × 30 candidates", 200, 2000, scanRound);
        var physics = PhysicsWorld.Of(World.Current);
        // Only the wall is on the Terrain layer, so a cast reports a hit just when the wall lies
        // between the two points.
        int mask = 1 << Layers.NameToLayer("Terrain");
        int blocked = 0;
        var reference = MacroBench.Measure("50 × 30 plain line casts (reference)", 200, 2000, () =>
        {
            for (int k = 0; k < Weapons; k++)
            {
                var from = weapons[k].Transform.Position;
                for (int i = 0; i < Candidates; i++)
                {
                    blocked += physics.Linecast(from, candidates[i].Transform.Position, mask) ? 1 : 0;
                }
            }
        });

        // With this layout 29 of 30 lines are blocked per weapon, 1450 a round. A total of zero
        // means the wall was missed and the comparison says nothing.
        if (blocked == 0)
        {
            Console.WriteLine("scan bench: nothing blocked");
        }

        return (scan, reference);
    }

    private static Action BuildScan(out WeaponController[] weapons, out List<BaseController> candidates)
    {
        var w = NewWorld("scan bench");
        var wall = w.CreateObject("Wall");
        wall.Layer = Layers.NameToLayer("Terrain");
        wall.Transform.Position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(200f, 4f, 0.5f);
        candidates = new List<BaseController>();
        for (int i = 0; i < Candidates; i++)
        {
            var obj = w.CreateObject("Candidate");
            obj.Layer = Layers.NameToLayer("Enemy");

            // All but the last stand behind the wall, so a scan casts a line to each.
            obj.Transform.Position = i < Candidates - 1 ? new Vector3(i - 15f, 0f, 10f) : new Vector3(0f, 0f, -5f);
            candidates.Add(obj.AddComponent<BenchEnemy>());
        }

        weapons = new WeaponController[Weapons];
        for (int k = 0; k < Weapons; k++)
        {
            var obj = w.CreateObject("Weapon");
            // Weapons stand at z -2 to 2, in front of the wall at z 5. The last candidate at z -5
            // is on their side and is the one with a clear line.
            obj.Transform.Position = new Vector3((k % 10) - 5f, 0f, (k / 10) - 2f);
            var trigger = w.CreateObject("Range", obj.Transform).AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            var weapon = obj.AddComponent<WeaponController>();
            weapon.FindTargetTriggers = [trigger];
            weapon.LoadWeapon(1101);
            // Candidates have no colliders, so the range trigger cannot collect them and the list
            // is filled by hand. This comes after LoadWeapon because targets is dereferenced here.
            weapon.targets![0].AddRange(candidates);
            weapons[k] = weapon;
        }

        w.Tick(0f);
        var all = weapons;
        return () =>
        {
            for (int k = 0; k < Weapons; k++)
            {
                // Set again before each call so that every scan starts from the same timer value,
                // whatever the previous one left.
                all[k].FindTargetUpdateTime = 1f;
                _ = all[k].FindTarget();
            }
        };
    }

    public static string Describe((MacroResult Flight, MacroResult Reference, int InFlight) f, (MacroResult Scan, MacroResult Reference) s) =>
        $"{f.Flight}\n{f.Reference}\n  in flight at the end: {f.InFlight}\n{s.Scan}\n{s.Reference}";
}
