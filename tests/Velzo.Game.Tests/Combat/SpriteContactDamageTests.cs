/*
 * Checks the periodic contact damage of JobsColliderDamage in a simulated CombatWorld. Each test
 * places a damage sphere through Sphere, advances time with Run or Frames, then reads the query
 * counter, the attack events raised on the car, its remaining HP or the sphere's base damage.
 * Handlers on RobotAttacked are attached before time advances, since attempts made earlier would
 * go uncounted.
 */
using Property;
using Velzo.Combat;
using Velzo.Enemies;

namespace Velzo.Game.Tests.Combat;

public sealed class SpriteContactDamageTests
{
    /// <summary>
    /// With the radius of 1.5, a centre at x = 1 still covers the origin, while centres at x = 10
    /// or x = 50 do not.
    /// </summary>
    private static JobsColliderDamage Sphere(CombatWorld w, Vector3 at, GameObject? owner = null)
    {
        var obj = w.World.CreateObject("Contact");
        obj.Transform.Position = at;
        var d = obj.AddComponent<JobsColliderDamage>();
        d.hitLayer = CombatRig.Mask("GetHit");
        d.radius = 1.5f;
        d.Owner = owner;
        return d;
    }

    [Fact]
    public void WithNoPlayerBoxInsideItQueriesOnceATenthOfASecondAndHitsNothing()
    {
        using var w = new CombatWorld();
        var (car, _) = w.Car();
        int attempts = 0;
        car.RobotAttacked += _ => attempts++;
        // Shares the sphere's centre and queried layer but leaves IsPlayer unset, so the zero
        // attempts below prove more than an empty query would.
        var enemyBox = Colliders.Box(w.World, "OtherHitBox", "GetHit", new Vector3(10f, 0f, 0f));
        enemyBox.AddComponent<GetHitBox>();
        var d = Sphere(w, new Vector3(10f, 0f, 0f));
        w.Run(1f);
        Assert.Equal(10, d.Checks);
        Assert.Equal(0, attempts);
        Assert.Equal(1000f, car.CurHP);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    public void OneSecondInsideGivesOneAttemptPerHitBoxPerCheck(int boxes, int expected)
    {
        using var w = new CombatWorld();
        var (car, box) = w.Car();
        // Starts at 1 because Car() already supplies the first hit box.
        for (int i = 1; i < boxes; i++)
        {
            var extra = Colliders.Box(w.World, "CarHitBox2", "GetHit", Vector3.Zero);
            extra.Transform.SetParent(car.Transform, false);
            extra.AddComponent<GetHitBox>().IsPlayer = true;
        }

        int attempts = 0;
        car.RobotAttacked += _ => attempts++;
        var d = Sphere(w, new Vector3(1f, 0f, 0f));
        d.DamageValue = 2f;
        d.BaseDamage = 3f;
        w.Run(1f);
        Assert.Equal(expected, attempts);
        // Each attempt costs 2 * 3 = 6 HP, so 10 attempts leave 940 and 20 leave 880.
        Assert.Equal(1000f - (expected * 6f), car.CurHP, 3);
    }

    [Fact]
    public void TheFirstCheckComesOnTheFirstFrame()
    {
        using var w = new CombatWorld();
        var (car, _) = w.Car();
        int attempts = 0;
        car.RobotAttacked += _ => attempts++;
        Sphere(w, Vector3.Zero);
        w.Frames(1);
        Assert.Equal(1, attempts);
    }

    [Theory]
    [InlineData("Enemy", true, 7f)]
    [InlineData("Default", true, 1f)]
    [InlineData("Enemy", false, 1f)]
    public void TheOwnersDamageIsTakenOnlyFromASpriteEnemyOnTheEnemyLayer(string layer, bool sprite, float expected)
    {
        using var w = new CombatWorld();
        var owner = w.World.CreateObject("Owner");
        owner.Layer = CombatRig.Layer(layer);
        IEnemyController e = sprite ? owner.AddComponent<SpriteEnemyController>() : owner.AddComponent<ProbeEnemy>();
        e.EnemyProperty_ = new EnemyProperty { DamageValue = 7f };
        var d = Sphere(w, new Vector3(50f, 0f, 0f), owner);
        w.Frames(1);
        Assert.Equal(expected, d.BaseDamage);
        // A repeated InitData must arrive at the same value and not build on the previous one.
        d.InitData();
        Assert.Equal(expected, d.BaseDamage);
    }
}
