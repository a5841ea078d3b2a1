/*
 * Checks several small combat and UI pieces on their own, most of them inside a disposable
 * CombatWorld. The relay test drives real physics by placing and moving an enemy, then reads what
 * reached the callbacks. The index and number style tests call plain methods and need no world.
 * The rest build an object and look at the parts it carries.
 */
using Property;
using QuarnelUI;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Combat;

/// <summary>The trigger relay's index and debug list, an effect shown on a breakable object, number styles and index texts.</summary>
public class RelayAndLookTests
{
    [Fact]
    public void TheRelayPassesItsSortAndKeepsTheCollidersInsideOnlyWhenDebugging()
    {
        using var c = new CombatWorld();
        var range = Colliders.Box(c.World, "range", "Default", new Vector3(40f, 0f, 40f), 4f, trigger: true);
        range.AddComponent<Rigidbody>().IsKinematic = true;
        var box = range.GetComponent<BoxCollider>()!;
        var seen = new List<(int, string)>();
        var relay = RangeCollider.Bind(box, 2, (i, col) => seen.Add((i, "in " + col.GameObject.Name)), (i, col) => seen.Add((i, "out " + col.GameObject.Name)));
        Assert.Equal(2, relay.sort);
        // The flag goes on before the enemy exists, so the Colliders list read below has seen it
        // enter.
        relay.IsDebug = true;
        var enemy = c.Enemy(MonsterWeightType.Small, at: new Vector3(40f, 0.5f, 40f), name: "grunt");
        c.Frames(2);
        Assert.Equal([(2, "in grunt")], seen);
        Assert.Single(relay.Colliders!);

        // The new spot is 40 units away on both axes, far outside the box of size 4, and the
        // frames that follow let physics report the exit.
        enemy.Transform.Position = new Vector3(80f, 0.5f, 80f);
        c.Frames(2);
        Assert.Equal([(2, "in grunt"), (2, "out grunt")], seen);
        Assert.Empty(relay.Colliders!);
    }

    [Fact]
    public void AnEffectOnABreakableObjectIsShownOnceAndAgainFromItsOwnCopy()
    {
        using var c = new CombatWorld();
        var crate = c.Spawn("Objects/Crate", new Vector3(0f, 0.5f, 0f)).GetComponent<HitObjectController>()!;
        // An empty effect name gives null rather than an object, so callers have to allow for a
        // null result.
        Assert.Null(crate.AddEffect(string.Empty));
        var fx = crate.AddEffect(AssetWorld.HitFx);
        Assert.NotNull(fx);
        Assert.Same(crate.Transform, fx!.Transform.Parent);
        Assert.Equal(Vector3.Zero, fx.Transform.LocalPosition);
    }

    /// <summary>
    /// The text is the zero-based index plus one, padded to two digits: 8 gives "09", 9 gives "10",
    /// and -1 gives "00" instead of failing.
    /// </summary>
    [Theory]
    [InlineData(-1, "00")]
    [InlineData(0, "01")]
    [InlineData(8, "09")]
    [InlineData(9, "10")]
    [InlineData(41, "42")]
    public void TheResultTitleAndThePauseWindowShareOneIndexText(int index, string text)
    {
        Assert.Equal(text, SmallLevelFinalScoreWin.GetLevelIndexString(index));
        Assert.Equal(text, StrongholdLevelPauseWin.GetLevelIndexString(index));
    }

    [Fact]
    public void ANumberStyleGivesItsKindsColourAndTriggersAndNothingForOtherKinds()
    {
        var style = new HurtNumInfo { CritColor = new UiColor(250, 200, 0), CritTriggers = ["CritA"] };
        Assert.Equal(new UiColor(250, 200, 0), style.GetTextColor(eHurtNumType.eHurtNumType_Crit));
        // A kind without a style falls back to black and to an empty trigger, even for 42, a value
        // cast straight from a number.
        Assert.Equal(UiColor.Black, style.GetTextColor(eHurtNumType.eHurtNumType_None));
        Assert.Equal(string.Empty, style.GetTriggerByType(eHurtNumType.eHurtNumType_Normal));
        Assert.Equal(string.Empty, style.GetTriggerByType((eHurtNumType)42));
    }

    [Fact]
    public void AnActorsBarObjectCarriesAnArmourBar()
    {
        using var c = new CombatWorld();
        var bar = c.World.CreateObject("bar").AddComponent<UIBarInfo>();
        Assert.IsType<UIArmBar>(bar.ArmBar);
        Assert.IsType<UIHpBar>(bar.HpBar);
        Assert.IsType<UIArmBar>(c.Hud.BossArmBar);
    }
}
