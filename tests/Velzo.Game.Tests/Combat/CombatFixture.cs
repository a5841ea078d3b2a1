/*
 * Builds a headless battle that tests drive frame by frame, together with probe actors whose
 * overrides record calls where the game would show something. A test creates a CombatWorld, adds
 * actors, a vehicle or enemies through its factory methods, deals hits, advances time with Run or
 * Frames and then reads the probes' counters. The constructor must finish first, since it sets up
 * the pools, the current scene and the HUD that the factories and the hit code use. Dispose ends
 * the log capture.
 */
using Property;
using QuarnelUI;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Data;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Combat;

/// <summary>A battle world on the shipped content: pools on, a plain battle scene current, its HUD shown, the log kept.</summary>
internal sealed class CombatWorld : IDisposable
{
    public const string EnemyBar = "UI/HpBar_Enemy.tpl";

    /// <summary>
    /// The order matters: the battle scene has to be current before the HUD is asked for, and the
    /// pools are switched on before anything is spawned.
    /// </summary>
    public CombatWorld(float step = 1f / 60f)
    {
        Step = step;
        World = AssetWorld.Make();
        // Replaces the audio output before the first frame, so battle sounds need no device.
        Velzo.Engine.Audio.AudioService.Of(World).Backend = new Velzo.Engine.Audio.SilentAudioBackend();
        World.Time.FixedDeltaTime = step;
        GamePool.I.EnableRecyle();
        GameEffectPool.I.EnableRecyle();
        Battle = World.CreateObject("SceneBattle").AddComponent<SceneBattle>();
        SceneMgr.I.CurrentScene = Battle;
        Hud = SceneMgr.I.GetBattleUI()!;
        Hud.GameObject.SetActive(true);
        // A frame of zero length passes the new scene and HUD through the loop once without moving
        // the clock.
        World.Tick(0f);
    }

    public World World { get; }

    public float Step { get; }

    public SceneBattle Battle { get; }

    public BattleUI Hud { get; }

    /// <summary>
    /// The initializer runs before the constructor body, so messages logged while the world is
    /// being built are captured too.
    /// </summary>
    public LogCapture Log { get; } = new();

    public void Run(float seconds)
    {
        // Rounds to the nearest whole frame, because a plain cast would drop a frame when the
        // division lands just under a whole number. At the default step 1 s gives 60 frames, while
        // 0.008 s gives 0.48 and so none.
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            World.Tick(Step);
        }
    }

    /// <summary>
    /// Takes an exact frame count, for tests where each hit needs a frame of its own; zero or less
    /// does nothing.
    /// </summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(Step);
        }
    }

    /// <summary>The main camera, above and behind the origin.</summary>
    public Velzo.Engine.Rendering.Camera AddCamera()
    {
        var camObj = World.CreateObject("Main Camera");
        camObj.Tag = Velzo.Engine.Rendering.Camera.MainCameraTag;
        var cam = camObj.AddComponent<Velzo.Engine.Rendering.Camera>();
        camObj.Transform.Position = new Vector3(0f, 10f, -8f);
        camObj.Transform.LookAt(Vector3.Zero);
        return cam;
    }

    /// <summary>A probe actor with its own HP, alive at full HP.</summary>
    public ProbeActor Actor(float maxHp = 100f, string name = "actor", string? bar = null)
    {
        var obj = World.CreateObject(name);
        var a = obj.AddComponent<ProbeActor>();
        a.HpBarModelName = bar ?? string.Empty;
        a.HpAttachNode = World.CreateObject("HpNode", obj.Transform).Transform;
        a.MaxHP = maxHp;
        a.buffCtr = new BuffController(obj.Transform);
        // Runs last, once the bar name, the attach node, MaxHP and the buff controller are in
        // place.
        a.InitProperty();
        return a;
    }

    /// <summary>The player's vehicle with its record and a player hit box (layer "GetHit").</summary>
    public (Velzo.Player.NewCarController Car, Collider Box) Car(float hp = 1000f)
    {
        var obj = World.CreateObject("Car");
        var car = obj.AddComponent<Velzo.Player.NewCarController>();
        car.CarProperty_ = new CarProperty { MaxHP = hp, CurHP = hp };
        car.buffCtr = new BuffController(obj.Transform);
        // Registers the vehicle as the main player's, because a hit box marked IsPlayer finds its
        // target there and not through its parent.
        SceneMgr.I.MainPlayer!.CarController = car;
        var box = Colliders.Box(World, "CarHitBox", "GetHit", Vector3.Zero);
        box.Transform.SetParent(obj.Transform, false);
        box.AddComponent<GetHitBox>().IsPlayer = true;
        return (car, box.GetComponent<BoxCollider>()!);
    }

    /// <summary>An enemy of a weight class on layer "Enemy" with a box collider.</summary>
    public ProbeEnemy Enemy(MonsterWeightType weight, uint id = 10001, float hp = 1000f, Vector3 at = default, string name = "enemy")
    {
        var obj = Colliders.Box(World, name, "Enemy", at);
        obj.Tag = "Enemy";
        var e = obj.AddComponent<ProbeEnemy>();
        e.EnemyID = id;
        e.EnemyProperty_ = new EnemyProperty { eWeightType = weight };
        e.MaxHP = hp;
        e.buffCtr = new BuffController(obj.Transform);
        // HP is set by hand here, equal to MaxHP, so Taken starts at 0.
        e.CurHP = hp;
        return e;
    }

    /// <summary>An instance of a content template (through the object pool).</summary>
    public GameObject Spawn(string template, Vector3 at)
    {
        var obj = GamePool.I.GetObject(template);
        // A template that cannot be loaded fails the test at this point, not later in an unrelated
        // assertion.
        Assert.NotNull(obj);
        obj!.Transform.Position = at;
        return obj;
    }

    public void Dispose()
    {
        Log.Dispose();
    }
}

/// <summary>An actor that records what the intake shows and calls.</summary>
internal class ProbeActor : BaseController
{
    public List<(eHurtNumType Kind, long Value)> Numbers { get; } = new();

    public int Deaths { get; set; }

    public int DeathEffects { get; set; }

    public int HitEffects { get; set; }

    /// <summary>
    /// Damage the armour can still absorb; null means no armour, so ArmorDefense passes damage
    /// through unchanged.
    /// </summary>
    public float? ArmorTakes { get; set; }

    public MonsterWeightType Weight { get; set; } = MonsterWeightType.Error;

    public eControllerType Kind { get; set; } = eControllerType.eControllerType_None;

    public uint Id { get; set; }

    public override void ShowHurtNum(eHurtNumType type, long num) => Numbers.Add((type, num));

    /// <summary>
    /// False while there is no buff controller, so a bare probe can be asked too.
    /// </summary>
    public override bool HasBuff(BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);

    public override MonsterWeightType getWeightType() => Weight;

    public override eControllerType GetControllerType() => Kind;

    public override uint GetID() => Id;

    /// <summary>
    /// Only counts and does not call the base method, so the IsAlive that tests see after a kill
    /// was not set here.
    /// </summary>
    public override void Death() => Deaths++;

    public override void OnDeathEffect(eStrikeAttackType attackType, uint attackID, bool bCrit, BaseBuff? buff, Vector3? position) => DeathEffects++;

    public override void OnHitEffect(eStrikeAttackType attackType, uint attackID) => HitEffects++;

    public override float ArmorDefense(float damage, eStrikeAttackType attackType, uint attackID)
    {
        if (ArmorTakes is not { } take)
        {
            return damage;
        }

        // Uses up the armour and returns the rest of the damage. Armour 40 against 30 keeps 10 and
        // lets 0 through; armour 10 against 30 drops to 0 and lets 20 through.
        ArmorTakes = Math.Max(0f, take - damage);
        return Math.Max(0f, damage - take);
    }
}

/// <summary>An enemy that records the numbers it would show.</summary>
internal sealed class ProbeEnemy : Velzo.Enemies.IEnemyController
{
    public List<(eHurtNumType Kind, long Value)> Numbers { get; } = new();

    public override void ShowHurtNum(eHurtNumType type, long num) => Numbers.Add((type, num));

    public override bool HasBuff(BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);

    /// <summary>
    /// Net loss since creation, so any HP restored in between lowers it.
    /// </summary>
    public float Taken => MaxHP - CurHP;
}

/// <summary>A buff that counts the hits its holder refused.</summary>
internal sealed class CountingInvincible : BaseBuff
{
    /// <summary>
    /// The type is what HasBuff searches for, so it must be set before the buff is added.
    /// </summary>
    public CountingInvincible() => buffType = BuffType.Invincible;

    public int Hits { get; private set; }

    public override void OnBuffGetHit() => Hits++;
}

internal static class Colliders
{
    /// <summary>An object on a layer with a box collider (a trigger when asked) at a place.</summary>
    public static GameObject Box(World w, string name, string layer, Vector3 at, float size = 1f, bool trigger = false)
    {
        var obj = w.CreateObject(name);
        obj.Layer = Layers.NameToLayer(layer);
        obj.Transform.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        // One number fills all three axes, so the box is a cube.
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return obj;
    }
}
