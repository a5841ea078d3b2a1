/*
 * Checks the sprint pads and skill zones by holding a vehicle on a spot, parking it and ticking
 * the stage. Pad builds a sprint pad with its look, fill bar and count text, and DriveOver makes
 * one complete contact with it. The sprint and super sprint belong to the PlayerSkillMgr
 * singleton, so tests start or abort them there and then look at how the pad answered.
 */
using Velzo.Levels;
using SkillState = Velzo.Skills.SkillState;
using Velzo.Skills.Player;

namespace Velzo.Game.Tests.Levels;

/// <summary>The sprint pad's use, cool-down and limit, its held start, the starter zone and the super-sprint pad.</summary>
public class SkillPadTests
{
    private static readonly Vector3 Spot = ZoneStage.Spot;

    /// <summary>
    /// The look, fill and text objects are attached in the zone's setup callback. A count of 0
    /// leaves the pad without a limit on its uses, as the cool-down test relies on.
    /// </summary>
    private static TriggerMaintainSkill Pad(ZoneStage s, float coldTime, int count = 0, Vector3? at = null) =>
        s.Zone<TriggerMaintainSkill>(at ?? Spot, p =>
        {
            p.ColdTime = coldTime;
            p.TriggerCount = count;
            var look = s.World.CreateObject("PadLook", p.Transform);
            p.renderers = look.AddComponent<Velzo.Engine.Rendering.Renderer>();
            var fill = s.World.CreateObject("PadFill", p.Transform);
            p.ColdTimeProcess = fill.AddComponent<PlanetFillBar>();
            var text = s.World.CreateObject("PadCount", p.Transform);
            p.CountText = text.AddComponent<Velzo.Engine.Rendering.Renderer>();
        });

    /// <summary>Drives over the pad and waits past its effect's delay.</summary>
    private static void DriveOver(ZoneStage s)
    {
        s.Hold(Spot, 2);
        s.Park();
        s.H.Tick(8);
    }

    [Fact]
    public void AReadyPadDuringASprintRestartsItsTimeAndCoolsDownWithItsFill()
    {
        using var s = new ZoneStage();
        var mgr = PlayerSkillMgr.I;
        var pad = Pad(s, 4f);
        Assert.True(mgr.ExcuteDC(true));
        s.H.Tick(30);
        var dc = mgr.skillDC!;
        Assert.NotEqual(SkillState.end, dc.state);
        // Half a second of ticks puts the sprint well past its start, so a restart shows clearly
        // as a time near zero.
        Assert.True(dc.Elapsed > 0.3f);
        s.Hold(Spot, 2);

        // The effect comes 0.1 s of game time later (the sprint may slow the game).
        Assert.True(s.H.RunUntil(() => pad.Uses == 1, 60));
        Assert.True(dc.Elapsed < 0.05f, "the sprint's time did not start again: " + dc.Elapsed);
        Assert.NotEqual(SkillState.end, dc.state);
        Assert.False(pad.IsShown);
        Assert.InRange(pad.timer, 3.9f, 4f);
        s.Park();
        s.H.Tick(120);
        Assert.InRange(pad.timer, 0.1f, 3.95f);
        // Fill is the share of the cool-down already over: with 1 s left of 4 it is 0.75, and it
        // drops back to 0 once the pad is ready.
        Assert.Equal(1f - (pad.timer / 4f), pad.Fill, 3);
        Assert.Contains("Lightning_Pick", s.H.AnalyticsNames());
        // Ends the sprint before waiting, as a sprint may slow the game time that the cool-down
        // runs on.
        mgr.Abort();
        Assert.True(s.H.RunUntil(() => pad.timer == 0f, 1200), "still cooling: " + pad.timer + " at time scale " + s.World.Time.TimeScale);
        Assert.Equal(0f, pad.Fill);
        Assert.True(pad.IsShown);
    }

    [Fact]
    public void APadWithTwoUsesIgnoresTheThirdContactAndStaysHidden()
    {
        using var s = new ZoneStage();
        var pad = Pad(s, 0.5f, count: 2);
        Assert.Equal("2", pad.CountText!.Text);
        // Each round waits 60 ticks, longer than the 0.5 s cool-down, and aborts the sprint, so
        // only the limit of two can stop the third contact.
        for (int i = 0; i < 3; i++)
        {
            DriveOver(s);
            s.H.Tick(60);
            PlayerSkillMgr.I.Abort();
            s.H.Tick(2);
        }

        Assert.Equal(2, pad.Uses);
        Assert.Equal(0, pad.TriggerCounter);
        Assert.Equal("0", pad.CountText.Text);
        Assert.False(pad.IsShown);
        Assert.Equal(0f, pad.timer);
    }

    [Fact]
    public void APadTouchedUnderASuperSprintSpendsAUseWithoutEffect()
    {
        using var s = new ZoneStage();
        var pad = Pad(s, 4f, count: 2);
        PlayerSkillMgr.I.ExcuteSuper();
        Assert.NotEqual(SkillState.end, PlayerSkillMgr.I.SuperSkill!.state);
        DriveOver(s);
        // TriggerCounter counts down what is left, from 2 to 1, while Uses counts effects that
        // took place. The super sprint costs the one without adding to the other.
        Assert.Equal(1, pad.TriggerCounter);
        Assert.Equal(0, pad.Uses);
        Assert.True(pad.IsShown);
        Assert.Equal(0f, pad.timer);
    }

    [Theory]
    [InlineData(0.25f, 8f, 6f)]
    [InlineData(0.25f, 20f, 15f)]
    [InlineData(0.5f, 20f, 10f)]
    public void AHeldPadKeepsItsCoolDownUntilTheStarterZoneLetsItRun(float progress, float coldTime, float left)
    {
        using var s = new ZoneStage();
        // Stands 10 units beyond the starter zone, so touching the starter does not touch the pad
        // as well.
        var pad = Pad(s, coldTime, at: Spot + new Vector3(0f, 0f, 10f));
        var starter = s.Zone<SkillDropStarter>(Spot, z => z.skillDropItems = [new SkillDropItem { Skillitem = pad, ItemProcess = progress }]);
        s.H.Tick(60);
        Assert.False(pad.IsStart);
        // Time left is the cool-down times one minus the progress: 8 s at 0.25 leaves 6 s. Sixty
        // ticks have passed and it has not moved, because the pad is held.
        Assert.Equal(left, pad.timer, 3);
        Assert.Equal(progress, pad.Fill, 3);
        Assert.False(pad.IsShown);
        s.Hold(Spot, 2);
        Assert.True(pad.IsStart);
        Assert.True(starter.GameObject.IsDestroyed);
        Assert.InRange(pad.timer, left - 0.05f, left);
        s.Park();
        s.H.Tick(60);
        // Sixty ticks are about one second of play, so about one second must be gone now that the
        // pad runs.
        Assert.InRange(pad.timer, left - 1.1f, left - 0.95f);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1f)]
    public void AProgressOutsideTheRangeChangesNothing(float progress)
    {
        using var s = new ZoneStage();
        var pad = Pad(s, 8f);
        // Both a negative progress and exactly 1 are refused, and the pad stays started, ready and
        // visible.
        pad.InitCtrlProcess(progress);
        Assert.True(pad.IsStart);
        Assert.Equal(0f, pad.timer);
        Assert.True(pad.IsShown);
    }

    [Fact]
    public void ASuperSprintPadThatStaysTogglesTheSuperSprintOnEachContact()
    {
        using var s = new ZoneStage();
        var pad = s.Zone<TriggerSuperSprint>(Spot, p => p.IsDestroy = false);
        var super = PlayerSkillMgr.I.SuperSkill!;
        var states = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            s.Hold(Spot, 2);
            // Noted while the vehicle is still on the pad; parking ends the contact so that the
            // next round counts as a new one.
            states.Add(super.state != SkillState.end);
            s.Park();
        }

        Assert.Equal(new[] { true, false, true }, states);
        Assert.False(pad.GameObject.IsDestroyed);
    }

    [Fact]
    public void ASuperSprintPadGoesAfterItsUseAndTheSkillZoneShowsTheSprintButton()
    {
        using var s = new ZoneStage();
        var pad = s.Zone<TriggerSuperSprint>(Spot);
        s.Zone<ColliderEnableSkill>(Spot + new Vector3(0f, 0f, 10f));
        var button = s.H.Mgr.GetBattleUI()!.SprintButtonView!;
        PlayerSkillMgr.I.DisplayDCButton(false);
        s.Hold(Spot, 2);
        Assert.True(pad.GameObject.IsDestroyed);
        Assert.False(button.Visible);
        s.Hold(Spot + new Vector3(0f, 0f, 10f), 2);
        Assert.True(button.Visible);
    }
}
