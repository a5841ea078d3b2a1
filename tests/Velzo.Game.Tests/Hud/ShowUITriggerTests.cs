/*
 * Drives a ShowUITrigger by hand inside a combat world and checks what it does to the HUD's fire
 * speed element. Zone builds the trigger and a player collider and steps one frame, after which
 * the tests call OnEnter and OnExit directly instead of relying on physics contacts.
 */
using QuarnelUI;
using Velzo.Engine.Physics;
using Velzo.Game.Tests.Combat;

namespace Velzo.Game.Tests.Hud;

public sealed class ShowUITriggerTests
{
    private static (ShowUITrigger Trigger, Collider Player) Zone(CombatWorld c, Action<ShowUITrigger> setup)
    {
        var obj = c.World.CreateObject("Zone");
        var t = obj.AddComponent<ShowUITrigger>();
        t.UIName = "FireSpeedUI";
        // Setup runs before the first frame, so a case can change UIName or the flags ahead of any
        // update.
        setup(t);
        var player = Colliders.Box(c.World, "PlayerBody", "Player", Vector3.Zero).GetComponent<BoxCollider>()!;
        c.Frames(1);
        return (t, player);
    }

    /// <summary>
    /// Without a hide animation the element is gone a frame after leaving, and the flag decides
    /// whether the trigger goes too. With "Hide" the element is still visible at that point and the
    /// trigger survives, although destroyAfter is true.
    /// </summary>
    [Theory]
    [InlineData(false, "", true)]
    [InlineData(true, "", false)]
    [InlineData(true, "Hide", true)]
    public void LeavingHidesAndMayDestroyButNotWhenAnimated(bool destroyAfter, string hideTrigger, bool triggerLives)
    {
        using var c = new CombatWorld();
        var (t, player) = Zone(c, z =>
        {
            z.IsDestroyTriggerAfterHideUI = destroyAfter;
            z.AnimatorTriggerName = hideTrigger.Length > 0 ? "Show" : string.Empty;
            z.AnimatorHideTriggerName = hideTrigger;
        });
        var element = c.Hud.FireSpeedUI!;
        t.OnEnter(player);
        Assert.True(element.Visible);
        t.OnExit(player);
        c.Frames(1);
        Assert.Equal(hideTrigger.Length > 0, element.Visible);
        Assert.Equal(triggerLives, !t.GameObject.IsDestroyed);
    }

    [Fact]
    public void InsideAHiddenElementComesBackNextFrame()
    {
        using var c = new CombatWorld();
        var (t, player) = Zone(c, _ => { });
        t.OnEnter(player);
        // The element is hidden from outside while the player is still in the zone; one frame
        // brings it back without a second OnEnter.
        c.Hud.ShowFireSpeedUI(false);
        c.Frames(1);
        Assert.True(c.Hud.FireSpeedUI!.Visible);
    }

    [Fact]
    public void AGuideTriggerIgnoresTheVolumeAndFollowsTheSignal()
    {
        using var c = new CombatWorld();
        var car = c.Car().Car;
        var (t, player) = Zone(c, z => z.IsNewGuid = true);
        t.OnEnter(player);
        Assert.False(c.Hud.FireSpeedUI!.Visible);
        // The signal's argument is the reverse of visibility: false shows the element and true
        // hides it.
        car.NewGuidShowUI!(false);
        Assert.True(c.Hud.FireSpeedUI.Visible);
        car.NewGuidShowUI!(true);
        Assert.False(c.Hud.FireSpeedUI.Visible);
        Assert.Single(car.NewGuidShowUI!.GetInvocationList());
    }

    [Fact]
    public void AMissingElementIsLoggedAndInert()
    {
        using var c = new CombatWorld();
        var (t, player) = Zone(c, z => z.UIName = "NoSuchNode");
        t.OnEnter(player);
        // A failed lookup leaves the entered flag unset even though OnEnter ran with the player.
        Assert.False(t.IsEnterTrigger);
        Assert.Contains(c.Log.Entries, e => e.Message.Contains("NoSuchNode", StringComparison.Ordinal));
    }
}
