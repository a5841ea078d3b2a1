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
    public void EveryTurretTemplateLoadsItsRowWithTwoTriggersInnerFirstAndAProjectileOfItsKind(string template, eBulletType kind)
    {
        using var log = new Velzo.Game.Tests.Data.LogCapture();
        var w = Packaged();
        GamePool.I.EnableRecyle();
        var obj = TemplateFactory.createFromTemplate(template)!;
        var mount = obj.AddComponent<WeaponDebugMount>();
        var weapon = mount.Weapon!;
        Assert.Equal(2, weapon.FindTargetTriggers.Length);
        Assert.True(((Velzo.Engine.Physics.SphereCollider)weapon.FindTargetTriggers[0]).Radius < ((Velzo.Engine.Physics.SphereCollider)weapon.FindTargetTriggers[1]).Radius);
        Assert.Equal(2, weapon.targets!.Length);
        var record = weapon._WeaponProperty!.m_BulletProperty!;
        Assert.Equal(kind, record.BulletType);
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
    }

    [Fact]
    public void TurretsFireEveryKindAtWalkingEnemiesAndKillSome()
    {
        var w = Packaged();
        var director = TurretRange.Build(w, enemies: 12);
        var kinds = new HashSet<Type>();
        for (int i = 0; i < 60 * 20; i++)
        {
            w.Tick(1f / 60f);
            foreach (var b in w.FindObjectsOfType<BulletController>())
            {
                if (b.m_bUpdate)
                {
                    kinds.Add(b.GetType());
                }
            }
        }

        Assert.All(director.Mounts, m => Assert.True(m.Shots > 0, m.Name + " never fired"));
        Assert.Equal(5, kinds.Count);
        Assert.True(director.Released > 12, $"{director.Released} released: the dead and the arrived come back");
    }
}
