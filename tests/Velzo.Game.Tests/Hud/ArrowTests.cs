/*
 * Checks the HUD arrows that lead to chests and enemies, and the arrow that is held inside the
 * canvas margins. The chest and enemy cases give a CheckObjectInScreen its own arrows, register
 * targets, advance it with Step and read back what the arrows show. The locked-arrow cases call
 * ArrowLockAt directly with a projection function that returns a fixed point, so the expected
 * position follows from the canvas size and margins alone. Each test owns a CombatWorld that holds
 * its objects until the test ends.
 */
using Property;
using QuarnelUI;
using Velzo.Combat;
using Velzo.Game.Tests.Combat;

namespace Velzo.Game.Tests.Hud;

public sealed class ArrowTests
{
    private static CheckObjectInScreen Checker(CombatWorld c, int enemyArrows, int chestArrows)
    {
        var check = c.World.CreateObject("Check").AddComponent<CheckObjectInScreen>();
        for (int i = 0; i < enemyArrows; i++)
        {
            check.EnemyArrows.Add(Arrow(c, "EnemyArrow" + i));
        }

        for (int i = 0; i < chestArrows; i++)
        {
            check.CheckArrows.Add(Arrow(c, "ChestArrow" + i));
        }

        return check;
    }

    /// <summary>
    /// The render child starts inactive, so an arrow that no refresh has reached reads as hidden.
    /// </summary>
    private static FindObjectArrow Arrow(CombatWorld c, string name)
    {
        var a = c.World.CreateObject(name).AddComponent<FindObjectArrow>();
        a.ArrowRender = c.World.CreateObject(name + "Render", a.Transform);
        a.ArrowRender.SetActive(false);
        return a;
    }

    /// <summary>
    /// The chest lies on the X axis, so its Position.X is the distance itself and can be compared
    /// with the test's input. The invariant culture keeps the name the same on every machine.
    /// </summary>
    private static Transform Chest(CombatWorld c, float distance) =>
        c.World.CreateObject("Chest" + distance.ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform.Also(t => t.Position = new Vector3(distance, 0f, 0f));

    /// <summary>
    /// The nearest chest decides for the whole row of arrows: at 60 (too near) or 200 (too far) all
    /// of them go off, even those that were on. With the nearest at 90, arrows pair with chests in
    /// order of distance; a second chest at 120 lights its arrow, while one at 200 leaves its arrow
    /// as it was, off in the third row and on in the fourth.
    /// </summary>
    [Theory]
    [InlineData(new[] { 60f, 120f }, 2, true, new[] { false, false })]
    [InlineData(new[] { 90f, 120f }, 2, false, new[] { true, true })]
    [InlineData(new[] { 90f, 200f }, 2, false, new[] { true, false })]
    [InlineData(new[] { 90f, 200f }, 2, true, new[] { true, true })]
    [InlineData(new[] { 200f, 90f, 120f }, 1, false, new[] { true })]
    [InlineData(new[] { 200f, 300f }, 2, true, new[] { false, false })]
    public void ChestArrowsFollowTheDistanceBand(float[] distances, int arrows, bool wereOn, bool[] shown)
    {
        using var c = new CombatWorld();
        var check = Checker(c, 0, arrows);
        foreach (var d in distances)
        {
            check.AddChest(Chest(c, d));
        }

        // A previous refresh left every arrow on; arrows this refresh does not reach keep that.
        foreach (var a in check.CheckArrows.Where(_ => wereOn))
        {
            a!.ShowArrow(check.Transform);
        }

        check.Step(1f);
        Assert.Equal(shown, check.CheckArrows.Select(a => a!.IsShown));
        // Step leaves the chest list sorted by distance: 200, 90, 120 becomes 90, 120, 200. That
        // is how a single arrow goes to the chest at 90.
        Assert.Equal(distances.Order(), check.Chests.Select(t => t!.Position.X));
    }

    /// <summary>
    /// The two destroyed chests are neighbours at the front of the list, so a removal that skipped
    /// the entry after each removed one would leave the second behind. The survivor must then move
    /// up to the first arrow.
    /// </summary>
    [Fact]
    public void DestroyedChestsLeaveAndLiveOnesStay()
    {
        using var c = new CombatWorld();
        var check = Checker(c, 0, 2);
        var a = Chest(c, 100f);
        var b = Chest(c, 110f);
        var keep = Chest(c, 120f);
        check.AddChest(a);
        check.AddChest(b);
        check.AddChest(keep);
        c.World.Destroy(a.GameObject);
        c.World.Destroy(b.GameObject);
        c.Frames(1);
        check.Step(1f);
        Assert.Equal([keep], check.Chests);
        Assert.Same(keep, check.CheckArrows[0]!.Target);
    }

    /// <summary>
    /// With three enemies and two arrows, the third enemy gets no arrow of its own.
    /// </summary>
    [Fact]
    public void EnemyArrowsPairByIndexOnlyWhileNoEnemyIsNear()
    {
        using var c = new CombatWorld();
        var check = Checker(c, 2, 0);
        var enemies = Enumerable.Range(0, 3).Select(i => c.Enemy(MonsterWeightType.Small, at: new Vector3(i * 10f, 0f, 0f), name: "e" + i)).ToArray();
        foreach (var e in enemies)
        {
            check.AddEnemy(e);
        }

        // Elapsed time adds up across calls: half a second shows nothing yet, and the second half
        // completes the interval.
        check.Step(0.5f);
        Assert.All(check.EnemyArrows, a => Assert.False(a!.IsShown));
        check.Step(0.5f);
        Assert.Same(enemies[0].Transform, check.EnemyArrows[0]!.Target);
        Assert.Same(enemies[1].Transform, check.EnemyArrows[1]!.Target);

        // An enemy in the trigger hides the arrows on the very next step, here 0.01 s, without
        // waiting for another full interval.
        check.EnemyObjectInTrigger.Add(enemies[2].GameObject);
        check.Step(0.01f);
        Assert.All(check.EnemyArrows, a => Assert.False(a!.IsShown));
    }

    [Fact]
    public void ARemovedEnemyIsOffTheDeathChain()
    {
        using var c = new CombatWorld();
        var check = Checker(c, 1, 0);
        var e = c.Enemy(MonsterWeightType.Small);
        check.AddEnemy(e);
        // Adding the same enemy twice must leave one death handler, otherwise a single RemoveEnemy
        // would not clear the chain.
        check.AddEnemy(e);
        Assert.Single(e.DeathHander!.GetInvocationList());
        check.RemoveEnemy(e);
        Assert.Null(e.DeathHander);

        check.AddEnemy(e);
        // The death callback has to undo the registration as well: the enemy leaves the list and
        // its handler is taken off.
        check.OnEnemyDead(e);
        Assert.Empty(check.Enemys);
        Assert.Null(e.DeathHander);
    }

    /// <summary>
    /// The limits are half the canvas less the margin: 2000 / 2 - 100 = 900 across and 1000 / 2 -
    /// 100 = 400 up. Rotation is 0 pointing down, 90 right and 180 up, and it comes from the
    /// clamped point: (-900, -400) gives 270 + atan(400 / 900) = 293.96, where the raw (-5000,
    /// -5000) would give 315.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f, 0f, 400f, 180f)]
    [InlineData(5000f, 0f, 900f, 0f, 90f)]
    [InlineData(-5000f, -5000f, -900f, -400f, 293.96f)]
    public void LockedArrowStaysInsideTheMargins(float ux, float uy, float x, float y, float rotation)
    {
        using var c = new CombatWorld();
        var arrow = c.World.CreateObject("Lock").AddComponent<ArrowLockAt>();
        arrow.CanvasSize = new Vector2(2000f, 1000f);
        arrow.UIOffsetX = 100;
        arrow.UIOffsetY = 100;
        arrow.SetOthersAt(Vector3.Zero, new Vector3(0f, 0f, 100f), (_, _) => new Vector2(ux, uy));
        Assert.True(arrow.IsShown);
        Assert.Equal(x, arrow.AnchoredPosition.X, 2);
        Assert.Equal(y, arrow.AnchoredPosition.Y, 2);
        Assert.Equal(rotation, arrow.RotationZ, 1);
    }

    /// <summary>
    /// The target is 3 units away, under the ShowArrowDistance of 10.
    /// </summary>
    [Fact]
    public void LockedArrowHidesWhenClose()
    {
        using var c = new CombatWorld();
        var arrow = c.World.CreateObject("Lock").AddComponent<ArrowLockAt>();
        arrow.CanvasSize = new Vector2(2000f, 1000f);
        arrow.ShowArrowDistance = 10f;
        arrow.SetOthersAt(Vector3.Zero, new Vector3(3f, 0f, 0f), (_, _) => Vector2.Zero);
        Assert.False(arrow.IsShown);
    }
}

/// <summary>
/// Runs an action on a value and hands the same value back, which lets Chest set a position inside
/// an expression body. A struct would be changed only as the action's own copy.
/// </summary>
internal static class TestExtensions
{
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
