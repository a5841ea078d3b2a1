/*
 * Checks the trigger volumes of the self-driving entry by moving a vehicle into and out of them on
 * a TriggerStage. The entry target reacts to the scene's ready report, while the input and end
 * zones react to contact alone. The guide's running state lives in the PlayerSkillMgr singleton,
 * so a test starts it there and reads it back there.
 */
using Velzo.Levels;
using Velzo.Skills.Player;

namespace Velzo.Game.Tests.Levels;

/// <summary>The self-driving entry: the camera target, the input zone and the end zone.</summary>
public class SceneEntryTests
{
    private static readonly Vector3 Spot = new(0f, 1f, -100f);

    [Fact]
    public void TheEntryTargetTakesTheCameraAndStartsTheGuideLateInTheReadyFrameThenGivesTheCameraBackOnContact()
    {
        using var s = new TriggerStage();
        var target = s.Volume<SceneEntryChangeTarget>(Spot);
        s.H.Tick();
        var input = s.H.Mgr._InputController;
        s.H.Mgr.OnSceneLoadEnd();
        Assert.True(target.IsLoadEnd);
        Assert.Same(target.Transform, s.H.Mgr.Cameras.Targets[2]);
        Assert.True(input == null || !input.Enabled);
        // The ready report only sets the flag; the guide starts in the tick that follows, and that
        // tick also clears the flag.
        Assert.False(PlayerSkillMgr.I.IsGuideRunning);
        s.H.Tick();
        Assert.True(PlayerSkillMgr.I.IsGuideRunning);
        Assert.False(target.IsLoadEnd);

        // A later ready report no longer reaches it.
        s.H.Mgr.OnSceneLoadEnd();
        Assert.False(target.IsLoadEnd);
        s.Move(s.Car, Spot);
        Assert.True(target.GameObject.IsDestroyed);
    }

    [Fact]
    public void TheInputZoneGivesTheInputBackAndGoesWhenLeft()
    {
        using var s = new TriggerStage();
        var zone = s.Volume<SceneEntryTimeTrigger>(Spot);
        var input = s.H.Mgr._InputController;
        Assert.NotNull(input);
        // Switched off by hand, since the zone's effect shows only if the input was off before
        // contact.
        input!.Enabled = false;
        s.Move(s.Car, Spot);
        Assert.True(input.Enabled);
        Assert.False(zone.GameObject.IsDestroyed);
        s.Move(s.Car, TriggerStage.Far);
        Assert.True(zone.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheEndZoneStaysUntilARunningGuideEnds(bool guideRunning, bool removed)
    {
        using var s = new TriggerStage();
        var end = s.Volume<SceneEntryEnd>(Spot);
        if (guideRunning)
        {
            PlayerSkillMgr.I.ExcuteGuide(false);
        }

        s.Move(s.Car, Spot);
        // Without a running guide the contact leaves the zone in place; with one, it ends the
        // guide and removes the zone.
        Assert.Equal(removed, end.GameObject.IsDestroyed);
        Assert.False(PlayerSkillMgr.I.IsGuideRunning);
    }

    [Fact]
    public void TheEffectListRemovesItselfOutsideABattle()
    {
        using var h = new Velzo.Game.Tests.Scenes.SceneFlowHarness();
        h.Mgr.GotoScene(Velzo.Scenes.eSceneType.eSceneType_Login);
        h.Tick();
        var fx = new GameObject("Entry").AddComponent<PlayerEnterSceneEffectTrigger>();
        h.Tick(2);
        Assert.True(fx.IsDestroyed);
    }
}
