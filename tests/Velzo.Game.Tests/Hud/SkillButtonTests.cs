/*
 * Taps the sprint, stop-sprint and attach buttons and compares their IsActiveSkill state with what
 * PlayerSkillMgr recorded. The SprintRequest and AttachRequest delegates supply the manager's
 * answer, so a test can accept or refuse a tap without running a real skill. Time is advanced
 * through the combat world where a button has a delay.
 */
using QuarnelUI;
using Velzo.Game.Tests.Combat;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Game.Tests.Hud;

public sealed class SkillButtonTests
{
    /// <summary>
    /// With a charge and a refusal, nothing starts and the button stays open for another tap. With
    /// no charge nothing starts either, yet the tap still sets IsActiveSkill, which ReadySkill then
    /// clears.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1, true)]
    [InlineData(0, true, 0, true)]
    [InlineData(1, false, 0, false)]
    public void TheSprintButtonStaysLiveWhenARefusedTapKeepsItsCharge(int charges, bool managerStarts, int starts, bool swallowsTaps)
    {
        using var c = new CombatWorld();
        c.Car();
        var skills = PlayerSkillMgr.Of(c.World);
        skills.SprintCharges = charges;
        skills.SprintRequest = _ => managerStarts;
        var button = c.World.CreateObject("Sprint").AddComponent<SprintButton>();

        button.ExcuteSkill();
        Assert.Equal(starts, skills.SprintStarts);
        Assert.Equal(swallowsTaps, button.IsActiveSkill);

        button.ReadySkill();
        Assert.False(button.IsActiveSkill);
        Assert.Equal("Ready", button.ActiveAnimator.LastTrigger);
    }

    [Fact]
    public void NoSprintAfterTheGameIsOverOrWhileTheVehicleIsDead()
    {
        using var c = new CombatWorld();
        var car = c.Car().Car;
        var skills = PlayerSkillMgr.Of(c.World);
        var button = c.World.CreateObject("Sprint").AddComponent<SprintButton>();
        car.IsAlive = false;
        button.ExcuteSkill();
        // The vehicle is revived before the game over flag is set, so the second tap meets that
        // flag alone.
        car.IsAlive = true;
        SceneMgr.I.IsGameOver = true;
        button.ExcuteSkill();
        Assert.Equal(0, skills.SprintStarts);
        Assert.False(button.IsActiveSkill);
    }

    [Fact]
    public void StopSprintAbortsOncePerShowAndWaitsAfterAPress()
    {
        using var c = new CombatWorld();
        var skills = PlayerSkillMgr.Of(c.World);
        var stop = c.World.CreateObject("Stop").AddComponent<StopSprintButton>();
        stop.Show();
        stop.ExcuteSkill();
        // A second tap within the same showing adds no abort.
        stop.ExcuteSkill();
        Assert.Equal(1, skills.Aborts);

        stop.Hiden();
        stop.Show();
        // Hiding and showing re-arms the button, but the earlier press still holds it back: a tap
        // at 0.3 s is refused and one at 0.55 s is accepted. The refused tap does not restart the
        // wait.
        c.Run(0.3f);
        stop.ExcuteSkill();
        Assert.Equal(1, skills.Aborts);
        c.Run(0.25f);
        stop.ExcuteSkill();
        Assert.Equal(2, skills.Aborts);
    }

    [Fact]
    public void AttachButtonTakesTheManagersAnswerAndReadiesAfterItsDelay()
    {
        using var c = new CombatWorld();
        var skills = PlayerSkillMgr.Of(c.World);
        var attach = c.World.CreateObject("Attach").AddComponent<AttachSkillButton>();
        skills.AttachRequest = _ => false;
        attach.ExcuteSkill();
        Assert.False(attach.IsActiveSkill);

        skills.AttachRequest = _ => true;
        attach.ExcuteSkill();
        Assert.True(attach.IsActiveSkill);
        // A delayed ready keeps the button active until the delay has run out; 0.6 s is just past
        // the 0.5 s asked for.
        attach.ReadySkill(0.5f);
        Assert.True(attach.IsActiveSkill);
        c.Run(0.6f);
        Assert.False(attach.IsActiveSkill);

        attach.ExcuteSkill();
        // A zero delay readies the button within the call, with no frame in between.
        attach.ReadySkill(0f);
        Assert.False(attach.IsActiveSkill);
        Assert.Equal(0f, attach.ProcessValue);
    }
}
