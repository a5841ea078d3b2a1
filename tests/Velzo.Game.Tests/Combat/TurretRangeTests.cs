/*
 * Checks the packaged turret templates and projectile content: each template alone, then seven
 * turrets together on a firing range, then the content rule for curve segments. Packaged must run
 * before a template is created or the range is loaded, because it sets the current world and
 * content source they draw on. The tests then tick that world by hand in steps of 1/60 s and read
 * the weapons, bullets and director counters. The content check tests need no world; they load a
 * catalogue and look at the errors collected by Report.
 */
using Property;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Debugging;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Combat;

public class TurretRangeTests
{
    /// <summary>
    /// Registers the game's components so that templates can name them, and seeds the random
    /// generator so that runs draw the same sequence. The value of GameTimerManager.I is discarded:
    /// the access itself is the point, and it comes after MakeCurrent.
    /// </summary>
    private static World Packaged()
    {
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        var w = new World("TurretRange");
        w.MakeCurrent();
        ContentSource.Current = new ContentFolderSource();
        GameRandom.InitState(3);
        _ = GameTimerManager.I;
        return w;
    }

    [Theory]
    [InlineData("Weapons/Turret_Gun", eBulletType.eBulletType_Fly)]
    [InlineData("Weapons/Turret_Launcher", eBulletType.eBulletType_Parabola)]
    [InlineData("Weapons/Turret_Scatter", eBulletType.eBulletType_Fly)]
    [InlineData("Weapons/Turret_Curve", eBulletType.eBulletType_Curv)]
    [InlineData("Weapons/Turret_Boomerang", eBulletType.eBulletType_Boomerang)]
    [InlineData("Weapons/Turret_Orbit", eBulletType.eBulletType_Rotate)]
    [InlineData("Weapons/Turret_Charged", eBulletType.eBulletType_Fly)]
    public void EveryTurretTemplateLoadsItsRowWithTwoTriggersInnerFirstAndAProjectileOfItsKind(string template, eBulletType kind)
    {
        using var log = new Velzo.Game.Tests.Data.LogCapture();
        var w = Packaged();
        GamePool.I.EnableRecyle();
        var obj = TemplateFactory.createFromTemplate(template)!;
        // Uses the template's own mount if it has one and adds one otherwise, so the weapon is
        // reached the same way for each template.
        var mount = obj.GetComponent<WeaponDebugMount>() ?? obj.AddComponent<WeaponDebugMount>();
        var weapon = mount.Weapon!;
        Assert.Equal(2, weapon.FindTargetTriggers.Length);
        // The order matters because targets is indexed like the triggers, and the inner list takes
        // precedence in the search.
        Assert.True(((Velzo.Engine.Physics.SphereCollider)weapon.FindTargetTriggers[0]).Radius < ((Velzo.Engine.Physics.SphereCollider)weapon.FindTargetTriggers[1]).Radius);
        Assert.Equal(2, weapon.targets!.Length);
        var record = weapon._WeaponProperty!.m_BulletProperty!;
        Assert.Equal(kind, record.BulletType);
        // Only a template whose mount lists accessory groups goes through these extra checks.
        if (mount.AccessoryGroups.Length > 0)
        {
            // The accessory turret: a charge, an every-third-shot rebound bullet and a kill trap for big enemies.
            var w0 = weapon._WeaponProperty!;
            Assert.NotNull(w0.AccumulateInfo);
            Assert.Equal(0.2f, w0.AccumulateInfo!.EnterAccumulateTime);
            var count = Assert.Single(w0.AttackCountEffects!);
            Assert.Equal((3, 5108u), (count.MaxCount, count.Bullet!.bulletID));
            Assert.Equal("Traps/Trap_Kill", w0.WeightTypeKillValues![MonsterWeightType.Big].GroundDamageModel);
        }
        var bullet = weapon.GetBulletController(record.bulletModel, record.BulletType);
        Assert.NotNull(bullet);
        Assert.NotNull(bullet!.HitCollider);
        Assert.NotEmpty(bullet.BulletRenders);
        if (bullet is CurvBulletController curve)
        {
            Assert.True(curve.segmentNum >= 4, "a curve template needs four segments or more");
        }

        Assert.NotNull(weapon.WeaponRangeRender);
        Assert.Equal(18f, weapon.WeaponRangeRender!.Radius);
        Assert.Empty(log.Errors);
        w.Tick(1f / 60f);

        // The fan is built again on a moved turret: it sits on its range parent, not at the world origin.
        obj.Transform.Position = new Vector3(20f, 0f, 10f);
        var fan = weapon.WeaponRangeRender;
        // The reference is cleared before the rebuild, so the non-null assertion below can only be
        // met by a newly built fan; the local keeps the old one reachable for Destroy.
        weapon.WeaponRangeRender = null;
        w.Destroy(fan.GameObject);
        weapon.InitWeaponRangeRender();
        Assert.NotNull(weapon.WeaponRangeRender);
        var p = weapon.WeaponRangeRender!.Transform.Position;
        var parent = weapon.RangeParent!.Position;
        // The turret now stands at (20, 0, 10), so a fan left at the world origin would miss the
        // 2-unit tolerance by far.
        Assert.True(MathF.Abs(p.X - parent.X) < 2f && MathF.Abs(p.Z - parent.Z) < 2f, $"fan at {p}, its parent at {parent}");
    }

    [Fact]
    public void TurretsFireEveryKindAtWalkingEnemiesAndKillSome()
    {
        var w = Packaged();
        var director = TurretRange.Load(w, enemies: 12);
        var kinds = new HashSet<Type>();
        // 60 * 20 = 1200 frames, or 20 simulated seconds.
        for (int i = 0; i < 60 * 20; i++)
        {
            w.Tick(1f / 60f);
            foreach (var b in w.FindObjectsOfType<BulletController>())
            {
                // Counts only bullets being updated, so an instance that merely exists in the
                // world does not pass for a fired one.
                if (b.m_bUpdate)
                {
                    kinds.Add(b.GetType());
                }
            }
        }

        Assert.All(director.Mounts, m => Assert.True(m.Shots > 0, m.Name + " never fired"));
        Assert.Equal(7, director.Mounts.Count);
        // Seven turrets give five classes, because the gun, scatter and charged turrets all fire
        // the plain flying kind.
        Assert.Equal(5, kinds.Count);
        // No more than 12 enemies are asked for, so a higher count means that some were released
        // again.
        Assert.True(director.Released > 12, $"{director.Released} released: the dead and the arrived come back");

        // The scene file's range: "Terrain" walls and crates by the path, the killed brought back by the respawner.
        Assert.Equal(3, w.FindObjectsOfType<Velzo.Engine.Physics.BoxCollider>().Count(b => b.GameObject.Layer == CombatRig.Layer("Terrain") && b.GameObject.Name.StartsWith("Wall", StringComparison.Ordinal)));
        Assert.Equal(2, w.FindObjectsOfType<HitObjectController>().Count);
        Assert.True(director.Respawner!.Respawned > 0, "the respawner brings the killed back");
        // Single also asserts that exactly one mount has accessory groups.
        var charged = director.Mounts.Single(m => m.AccessoryGroups.Length > 0);
        Assert.Equal([91u, 92u, 93u], charged.AccessoryGroups);
    }
}

public class ProjectileContentCheckTests
{
    /// <summary>
    /// The two rows sit on either side of the limit: 3 is the largest rejected count and 4 the
    /// smallest accepted.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void ACurveProjectileTemplateWithFewerThanFourSegmentsIsRejected(int segments, bool rejected)
    {
        // The GUID gives each run its own folder, so parallel cases cannot overwrite each other;
        // the finally block removes it even when the assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "velzo-curvecheck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "catalogue.json"), """{ "entries": [ { "key": "Models/Bullets/Bad.tpl", "file": "templates/Bad.json", "type": "Template" } ] }""");
            // The component sits on a child, not on the root, so the check has to walk down the
            // template to find it.
            File.WriteAllText(Path.Combine(dir, "templates", "Bad.json"), "{ \"name\": \"Bad\", \"children\": [ { \"name\": \"Body\", \"components\": [ { \"type\": \"CurvBulletController\", \"segmentNum\": " + segments + " } ] } ] }");
            var report = new Report();
            ProjectileContentCheck.Check(Velzo.Engine.Assets.Catalogue.Load(dir, report), report);
            // Looks only for messages naming segmentNum, so an unrelated error about this minimal
            // content cannot decide the result.
            Assert.Equal(rejected, report.Errors.Any(e => e.Contains("segmentNum", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ThePackagedContentHasNoShortCurves()
    {
        var report = new Report();
        var root = Velzo.Engine.Assets.ContentRoot.Path;
        // The same report goes to the loader and the check, so errors from loading the catalogue
        // fail this test too.
        ProjectileContentCheck.Check(Velzo.Engine.Assets.Catalogue.Load(root, report), report);
        Assert.Empty(report.Errors);
    }

    /// <summary>
    /// Keeps errors and drops warnings, so a warning can never fail a test.
    /// </summary>
    private sealed class Report : Velzo.Engine.Serialization.IContentReport
    {
        public List<string> Errors { get; } = [];

        public void Warning(string message)
        {
        }

        public void Error(string message) => Errors.Add(message);
    }
}
