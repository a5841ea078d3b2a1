/*
 * Supplies the shared setup for the buff tests: a world with buff rows in memory, enemies that
 * write down what buffs do to them, and a player car with weapons. A test makes a BuffRig from Row
 * strings, adds an Enemy or Car, applies or releases buffs and advances time with Frames or Run.
 * The rig sets process-wide state such as the current world, the content source and the random
 * seed, so it has to be built before anything else and disposed at the end.
 */
using Newtonsoft.Json.Linq;
using Property;
using Table;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Game.Tests.Data;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>An enemy that records the status calls its buffs make.</summary>
internal sealed class StatusEnemy : IEnemyController
{
    /// <summary>
    /// Entries stay in call order, and tests compare the exact text, so changing a format below
    /// breaks their expectations.
    /// </summary>
    public List<string> Calls { get; } = [];

    public int Deaths;

    public bool FlyAllowed { get; set; }

    /// <summary>
    /// Answers false while no controller is attached, which is the case until the rig's Enemy
    /// method sets one.
    /// </summary>
    public override bool HasBuff(BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);

    public override void StunAction(bool IsEnd = false, bool StopAnimator = false) => Calls.Add($"stun {IsEnd} {StopAnimator}");

    public override void StunAndBreakSkillAction(bool IsEnd = false, bool StopAnimator = false) => Calls.Add($"break {IsEnd} {StopAnimator}");

    /// <summary>
    /// Invariant text with up to three decimals hides float noise and culture differences:
    /// 0.30000001 is recorded as 0.3.
    /// </summary>
    public override void SlowDownAction(float value, bool IsOnlySlow = false, bool IsEnd = false) =>
        Calls.Add(FormattableString.Invariant($"slow {value:0.###} {IsOnlySlow} {IsEnd}"));

    public override void ChangeMaterial(int type, bool IsEnd = false) => Calls.Add($"mat {type} {IsEnd}");

    public override void PlayAnimationTrigger(string Trigger) => Calls.Add("anim " + Trigger);

    public override void CancelTransformAndStun(bool IsEnd = false) => Calls.Add($"cancel {IsEnd}");

    public override void HitDown() => Calls.Add("down");

    public override bool CanHitFly() => FlyAllowed;

    public override void OnHitCollision(float damage, float distance, float height, float rotateSpeed, Vector3 origin, eStrikeAttackType attackType, float critHurt, float critRate) =>
        Calls.Add(FormattableString.Invariant($"fly {distance:0.###} {height:0.###}"));

    /// <summary>
    /// The death is recorded before RaiseDeath, so anything that reacts to the event already finds
    /// it counted.
    /// </summary>
    public override void Death()
    {
        Deaths++;
        Calls.Add("death");
        RaiseDeath();
    }

    /// <summary>
    /// Derived from health, so healing lowers it and a changed MaxHP shifts it.
    /// </summary>
    public float Taken => MaxHP - CurHP;
}

/// <summary>A headless world with buff rows in memory, a seeded gameplay random and a fixed step.</summary>
internal sealed class BuffRig : IDisposable
{
    public const float Step = 1f / 60f;

    public BuffRig(params string[] rows)
        : this(7, rows)
    {
    }

    /// <summary>
    /// Joins the rows into one JSON array; no rows at all give the valid empty table "[]".
    /// </summary>
    public BuffRig(int seed, params string[] rows)
        : this(seed, "[" + string.Join(",", rows) + "]", true)
    {
    }

    /// <summary>A rig over a whole buff table (the shipped one, for instance).</summary>
    public BuffRig(int seed, string table, bool whole)
    {
        // The flag's value is not used. It selects this overload: a seed and one string alone
        // would bind to the params constructor, which would wrap the whole table in a second
        // array.
        _ = whole;
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        World = new World("Buffs");
        World.MakeCurrent();
        ContentSource.Current = new MemoryContent { MissingAsEmpty = true }.Table<TableBuff>(table);
        // A fixed seed makes the draws repeat from run to run. Tests that depend on one exact draw
        // put a ScriptedRandom in place afterwards.
        GameRandom.InitState(seed);
        GameEffectPool.I.EnableRecyle();
        Log = new LogCapture();
        World.Time.FixedDeltaTime = Step;
        // A tick of zero length runs the world once without moving its clock.
        World.Tick(0f);
    }

    public static string ShippedBuffs => File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "table", "TableBuff.json"));

    public World World { get; }

    public LogCapture Log { get; }

    /// <summary>A buff row: every field at its empty value, targets [1, 2, 3], then the given fields.</summary>
    public static string Row(uint id, BuffType type, string fields = "{}")
    {
        // Unless overridden, a buff lasts 2 seconds and has a rate of 1, so it gets through its
        // roll even on a draw of 0.9.
        var row = new JObject
        {
            ["ID"] = id,
            ["buffName"] = type.ToString(),
            ["buffType"] = (int)type,
            ["duration"] = 2,
            ["rate"] = 1,
            ["TargetType"] = new JArray(1, 2, 3),
        };
        // Arrays must be replaced, because Json.NET joins them by default: [3] would become [1, 2,
        // 3, 3], and an empty list could not clear the default targets.
        row.Merge(JObject.Parse(fields), new JsonMergeSettings { MergeArrayHandling = MergeArrayHandling.Replace });
        return row.ToString(Newtonsoft.Json.Formatting.None);
    }

    public StatusEnemy Enemy(MonsterWeightType weight = MonsterWeightType.Small, float hp = 1000f, Vector3 at = default, string name = "enemy")
    {
        var obj = World.CreateObject(name);
        obj.Layer = Layers.NameToLayer("Enemy");
        obj.Tag = "Enemy";
        obj.Transform.Position = at;
        var e = obj.AddComponent<StatusEnemy>();
        e.EnemyProperty_ = new EnemyProperty { eWeightType = weight };
        // Both values start equal, so Taken begins at 0.
        e.MaxHP = hp;
        e.CurHP = hp;
        e.buffCtr = new BuffController(obj.Transform);
        e.CurCamp = Camp.Enemy;
        obj.AddComponent<Velzo.Engine.Physics.BoxCollider>().Size = Vector3.One;
        return e;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(Step);
        }
    }

    /// <summary>A carrier-less buff at a point with a damage, as the releasing callers make them.</summary>
    public BaseBuff Release(int id, Vector3 at, float damage = 10f, Vector3? shot = null)
    {
        // The row must exist and have targets; CreatBuff gives null for an empty target list and
        // the next statement would throw. Damage and direction are filled in after creation, which
        // is in time because hits come with a later update.
        var buff = BuffMgr.I.CreatBuff(id, at, null, true)!;
        buff.Damage = damage;
        buff.BulletShootDir = shot;
        return buff;
    }

    /// <summary>Frames in which the buff manager runs (it is a component of the world and updates itself).</summary>
    public void ManagerFrames(int n)
    {
        _ = BuffMgr.I;
        Frames(n);
    }

    /// <summary>
    /// Rounds because the float quotient can land just under a whole number, and cutting it off
    /// would lose a frame. For example, 0.2 s is 12 frames and 0.5 s is 30.
    /// </summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public void Dispose()
    {
        Log.Dispose();
        // Layers is static and outlives the rig, so it is reset for the next test.
        Layers.Reset();
    }
}

/// <summary>The player's vehicle and loadout weapons in a <see cref="BuffRig"/>.</summary>
internal static class BuffRigPlayer
{
    public static Velzo.Player.NewCarController Car(this BuffRig rig, float hp = 1000f, params WeaponProperty[] weapons)
    {
        var obj = rig.World.CreateObject("Car");
        obj.Tag = "Player";
        obj.Layer = Layers.NameToLayer("Player");
        var car = obj.AddComponent<Velzo.Player.NewCarController>();
        car.CarProperty_ = new CarProperty { MaxHP = hp, CurHP = hp, InitialMaxHP = hp };
        car.buffCtr = new BuffController(obj.Transform);
        // Boxes 0.4 wide stand at x = 0, 0.5 and 1, leaving gaps of 0.1. They all point to the
        // same car, so one area can touch several boxes of a single target.
        for (int i = 0; i < 3; i++)
        {
            var box = rig.World.CreateObject("HitBox" + i, obj.Transform);
            box.Layer = Layers.NameToLayer("GetHit");
            box.Transform.LocalPosition = new Vector3(i * 0.5f, 0f, 0f);
            box.AddComponent<Velzo.Engine.Physics.BoxCollider>().Size = new Vector3(0.4f);
            box.AddComponent<GetHitBox>().IsPlayer = true;
            box.GetComponent<GetHitBox>()!.baseController = car;
        }

        var loadout = SceneMgr.I.MainPlayer!;
        loadout.CarController = car;
        // Weapons already in the loadout are dropped, so that the car has exactly the ones passed
        // in.
        loadout.CarweaponDatas.Clear();
        for (int i = 0; i < weapons.Length; i++)
        {
            // Slots count from 0 while ids count from 1, so the first weapon sits in slot 0 with
            // id 1.
            loadout.CarweaponDatas[i] = new Velzo.Player.stWeaponDataInfo { weaponID = (uint)(i + 1), itemID = i + 1, property = weapons[i] };
        }

        return car;
    }

    /// <summary>
    /// Fire rate and crit go into both the config row and the live values, so the weapon starts
    /// unmodified. The minimum fire rate is kept in the row alone.
    /// </summary>
    public static WeaponProperty Weapon(float hurt, float fireRate, float minFireRate, float crit = 0f) => new()
    {
        m_WeaponCfg = new TableWeapon { fireRate = fireRate, minFireRate = minFireRate, critRate = crit },
        BaseHurt = hurt,
        InitialHurt = hurt,
        FireRate = fireRate,
        CritRate = crit,
    };
}
