/*
 * Checks how a ColliderDamage trigger volume picks its targets, scales its damage and hands out
 * buffs, and how content validation judges the factor lists that feed it. Volume builds a
 * configured box inside a CombatWorld that the test disposes with using. Tests of a hit then pass
 * target colliders straight to TriggerEnter, except the layer test, which lets three frames of
 * physics raise the contacts. Results are read back as lost hit points, buff lists and logged
 * errors. The content check needs no world: it writes a small content root to a temporary folder,
 * runs the validator there and counts the problems.
 */
using Property;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Combat;

public class DamageVolumeTests
{
    /// <summary>
    /// The string, mask and range are assigned before the frame runs, so they are in place when the
    /// component first updates. The box stands at (50, 0, 50); a test that wants a real overlap has
    /// to bring its targets there.
    /// </summary>
    private static ColliderDamage Volume(CombatWorld c, string values, float baseDamage = 10f, string layers = "GetHit,Enemy,InteractiveObject")
    {
        var obj = Colliders.Box(c.World, "volume", "Default", new Vector3(50f, 0f, 50f), 2f, trigger: true);
        var v = obj.AddComponent<ColliderDamage>();
        v.DamageValueString = values;
        v.hitLayer = Layers.MaskFromText(layers);
        v.AttackRanges = [obj.GetComponent<BoxCollider>()!];
        c.Frames(1);
        // Set after the first frame, so nothing the component does while starting can replace it.
        v.BaseDamage = baseDamage;
        return v;
    }

    /// <summary>
    /// The position in the list decides the factor: player, None, Small, Middle, Big, then an
    /// optional sixth for the crate. With a base of 10, Middle reads 1.5 and takes 15, while the
    /// crate takes 0 until a sixth value of 4 makes it 40. With an empty list the player and Big
    /// fall back to a factor of 1 and the crate to 0. An unreadable entry gives its own target 0
    /// and leaves the later entries in use.
    /// </summary>
    [Theory]
    [InlineData("2,0,1,1.5,3", "player", 20f)]
    [InlineData("2,0,1,1.5,3", "None", 0f)]
    [InlineData("2,0,1,1.5,3", "Small", 10f)]
    [InlineData("2,0,1,1.5,3", "Middle", 15f)]
    [InlineData("2,0,1,1.5,3", "Big", 30f)]
    [InlineData("2,0,1,1.5,3", "crate", 0f)]
    [InlineData("2,0,1,1.5,3,4", "crate", 40f)]
    [InlineData("", "player", 10f)]
    [InlineData("", "Big", 10f)]
    [InlineData("", "crate", 0f)]
    [InlineData("3,2", "Small", 10f)]
    [InlineData("3,2", "crate", 0f)]
    [InlineData("2,x,1,1.5,3", "None", 0f)]
    [InlineData("2,x,1,1.5,3", "Small", 10f)]
    public void TheFactorIsChosenByTheKindOfTarget(string values, string target, float expected)
    {
        using var c = new CombatWorld();
        var v = Volume(c, values);
        float taken;
        switch (target)
        {
            case "player":
                var (car, box) = c.Car(1000f);
                v.TriggerEnter(0, box);
                taken = 1000f - car.CurHP;
                break;
            case "crate":
                var crate = c.Spawn("Objects/Crate", new Vector3(0f, 0.5f, 0f)).GetComponent<HitObjectController>()!;
                v.TriggerEnter(0, crate.GetComponent<BoxCollider>()!);
                taken = crate.MaxHP - crate.CurHP;
                break;
            default:
                var enemy = c.Enemy(Enum.Parse<MonsterWeightType>(target));
                v.TriggerEnter(0, enemy.GetComponent<BoxCollider>()!);
                taken = enemy.Taken;
                break;
        }

        // The third argument is a number of decimal places, not a tolerance.
        Assert.Equal(expected, taken, 3);
        // One unreadable entry must log exactly one error; short and empty lists must log none.
        bool badString = values.Contains('x');
        Assert.Equal(badString ? 1 : 0, c.Log.Errors.Count());
    }

    /// <summary>
    /// InitData runs a second time on a volume that already holds five factors. Big still takes 10
    /// * 3 = 30, the fifth value of the first string, because neither shorter list reaches that
    /// position.
    /// </summary>
    [Theory]
    [InlineData("3,2")]
    [InlineData("1,2,3,4")]
    public void AShortDamageStringKeepsTheFactorsTheVolumeHeld(string shorter)
    {
        using var c = new CombatWorld();
        var v = Volume(c, "2,0,1,1.5,3");
        v.DamageValueString = shorter;
        v.InitData();
        var enemy = c.Enemy(MonsterWeightType.Big);
        v.TriggerEnter(0, enemy.GetComponent<BoxCollider>()!);
        Assert.Equal(30f, enemy.Taken);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void AVolumesTriggersTouchOnlyItsHitLayersAndStillHurtTheCar()
    {
        // Two enemies' melee volumes and an enemy body overlap the car's hit box: only the car meets the volume.
        using var c = new CombatWorld();
        var v = Volume(c, string.Empty, layers: "GetHit");
        var other = Volume(c, string.Empty, layers: "GetHit");
        var body = c.Enemy(MonsterWeightType.Small, at: new Vector3(50f, 0f, 50f));
        var (car, box) = c.Car(1000f);
        car.Transform.Position = new Vector3(50f, 0f, 50f);
        var met = new List<string>();
        var mine = v.AttackRanges[0];
        PhysicsWorld.Of(c.World).ContactRaised += (kind, a, b) =>
        {
            // The pair can arrive in either order, so the handler looks for this volume on both
            // sides and records the name of the other one.
            if (kind == ContactEventKind.TriggerEnter && (a == mine || b == mine))
            {
                met.Add((a == mine ? b : a).GameObject.Name);
            }
        };

        // Real contacts are needed here, since a direct TriggerEnter call would bypass the physics
        // layer filter. The overlap lasts all three frames but must count as one enter per volume,
        // so the car ends at 980.
        c.Frames(3);

        Assert.Equal(["CarHitBox"], met);
        Assert.Equal(1000f - (2 * 10f), car.CurHP, 3);
        Assert.Equal(0f, body.Taken);
        Assert.NotSame(other.AttackRanges[0], mine);
    }

    /// <summary>
    /// The default mask includes Enemy, so the layer is not what spares the friend; the Enemy tag
    /// together with IsAccidentalinjury set to false is.
    /// </summary>
    [Fact]
    public void AnEnemysOwnVolumeSparesItsSideButStillHurtsThePlayer()
    {
        using var c = new CombatWorld();
        var v = Volume(c, string.Empty);
        v.GameObject.Tag = "Enemy";
        v.IsAccidentalinjury = false;
        var friend = c.Enemy(MonsterWeightType.Small);
        var (car, box) = c.Car();

        v.TriggerEnter(0, friend.GetComponent<BoxCollider>()!);
        v.TriggerEnter(0, box);

        Assert.Equal(0f, friend.Taken);
        Assert.Equal(990f, car.CurHP);
    }

    /// <summary>
    /// Built by hand because the id and buff strings have to be set before the frame, which Volume
    /// runs itself. Of the buff ids 7019, 0 and -4 only the positive one is kept. BaseDamage is not
    /// set either, so the expected hit is 1 and not the helper's 10.
    /// </summary>
    [Fact]
    public void AListedEnemyIsNeverHurtNorBuffedAndOthersGetTheVolumesBuffs()
    {
        using var c = new CombatWorld();
        var obj = Colliders.Box(c.World, "volume", "Default", new Vector3(50f, 0f, 50f), 2f, trigger: true);
        var v = obj.AddComponent<ColliderDamage>();
        v.hitLayer = Layers.MaskFromText("Enemy");
        v.UnableAttackIDString = "10002, 10003";
        v.AddBuffIDStr = "7019,0,-4";
        c.Frames(1);
        var listed = c.Enemy(MonsterWeightType.Small, id: 10002);
        var other = c.Enemy(MonsterWeightType.Small, id: 10001);

        v.TriggerEnter(0, listed.GetComponent<BoxCollider>()!);
        v.TriggerEnter(0, other.GetComponent<BoxCollider>()!);

        Assert.Equal(new List<int> { 7019 }, v.AddBuffIDs);
        Assert.Equal(0f, listed.Taken);
        Assert.Empty(listed.buffCtr!.buffList);
        Assert.Equal(1f, other.Taken);
        var buff = Assert.IsType<DamageAddBuff>(Assert.Single(other.buffCtr!.buffList));
        Assert.Equal(1f, buff.Damage);
        Assert.Equal(ReleaserType.eEvnObject, buff.releaserType);
    }

    /// <summary>
    /// Returning the effect must switch hits off even for a direct TriggerEnter call, and taking it
    /// out again must switch them back on. The pool hands back the same instance, so the enemy's
    /// total goes 30, 30, 60.
    /// </summary>
    [Fact]
    public void AVolumeFromTheEffectPoolHitsAndIsSilentOnceReturned()
    {
        using var c = new CombatWorld();
        var fx = GameEffectPool.I.GetEffectObject("Effects/FX_Explosion")!;
        var v = fx.GetComponent<ColliderDamage>()!;
        c.Frames(1);
        v.BaseDamage = 10f;
        var enemy = c.Enemy(MonsterWeightType.Big);
        var col = enemy.GetComponent<BoxCollider>()!;

        v.TriggerEnter(0, col);
        Assert.Equal(30f, enemy.Taken);

        GameEffectPool.I.ReturnEffectObjectToPool("Effects/FX_Explosion", fx);
        Assert.False(v.IsEnableHit);
        v.TriggerEnter(0, col);
        Assert.Equal(30f, enemy.Taken);

        Assert.Same(fx, GameEffectPool.I.GetEffectObject("Effects/FX_Explosion"));
        v.TriggerEnter(0, col);
        Assert.Equal(60f, enemy.Taken);
    }

    /// <summary>
    /// The id is added twice, so 7019 counting once shows that duplicates are dropped. The list may
    /// still be null when nothing was accepted, which counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(7019, 1)]
    public void AddTriggerBuffTakesOnlyNewIdsAboveZero(int id, int count)
    {
        using var c = new CombatWorld();
        var v = Volume(c, string.Empty);
        v.AddTriggerBuff(id);
        v.AddTriggerBuff(id);
        Assert.Equal(count, v.AddBuffIDs?.Count ?? 0);
    }

    /// <summary>
    /// The starting -1 tells an event that never came from one that did. Reading the full 1000
    /// inside the callback proves that the damage of 10 is taken off afterwards.
    /// </summary>
    [Fact]
    public void AHitEventIsRaisedBeforeTheDamage()
    {
        using var c = new CombatWorld();
        var v = Volume(c, string.Empty);
        v.IsSendHitEvent = true;
        var enemy = c.Enemy(MonsterWeightType.Small);
        float hpAtEvent = -1f;
        v.OnColliderDamageHit = (_, target) => hpAtEvent = target.CurHP;
        v.TriggerEnter(0, enemy.GetComponent<BoxCollider>()!);
        Assert.Equal(1000f, hpAtEvent);
        Assert.Equal(10f, enemy.Taken);
    }

    [Fact]
    public void AVolumeWithoutABodyAroundGetsAKinematicOne()
    {
        using var c = new CombatWorld();
        var v = Volume(c, string.Empty);
        Assert.True(v.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(v.GetComponent<RangeCollider>());
    }
}

/// <summary>
/// Validation is stricter than the running volume: a short list that the volume accepts without an
/// error is reported here. Only an empty string or a numeric list with all five factors, or six,
/// passes.
/// </summary>
public class CombatContentCheckTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("2,0,1,1.5,3", true)]
    [InlineData("2,0,1,1.5,3,4", true)]
    [InlineData("1,2,3,4", false)]
    [InlineData("3", false)]
    [InlineData("2,x,1,1.5,3", false)]
    public void TheContentCheckRejectsShortOrNonNumericFactorLists(string values, bool sound)
    {
        var root = Path.Combine(Path.GetTempPath(), "velzo-combat-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        try
        {
            File.WriteAllText(Path.Combine(root, "catalogue.json"), """{ "entries": [], "folders": [ { "prefix": "Models/", "folder": "templates", "type": "Template", "extension": ".json", "labels": [] } ] }""");
            File.WriteAllText(Path.Combine(root, "layers.json"), File.ReadAllText(Path.Combine(Velzo.Engine.Assets.ContentRoot.Path, "layers.json")));
            // With two dollar signs only the doubled braces are filled in, and single ones stay
            // JSON. The same string goes into the root and into a child of another component type,
            // so a bad list must be reported twice.
            File.WriteAllText(Path.Combine(root, "templates", "Boom.json"), $$"""
                { "name": "Boom", "components": [ { "type": "ColliderDamage", "DamageValueString": "{{values}}" } ],
                  "children": [ { "name": "Inner", "components": [ { "type": "GroundColliderDamage", "DamageValueString": "{{values}}" } ] } ] }
                """);
            // Runs again for each case; the exact count of two would not hold if a repeated
            // registration made the check report twice.
            Velzo.Combat.CombatContentChecks.Register();
            var problems = new Velzo.Engine.Assets.ContentValidator(root).Run();
            Assert.Equal(sound ? 0 : 2, problems.Count(p => p.Contains("DamageValueString", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
