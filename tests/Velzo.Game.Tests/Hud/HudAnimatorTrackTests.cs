/*
 * Fires triggers on widgets in a CombatWorld and checks what the tracks leave behind once time has
 * run. The notice is followed through its whole show and hide, the terrain bar to the end of its
 * pulse. A trigger with no track must still be remembered.
 */
using QuarnelUI;
using Velzo.Game.Tests.Combat;

namespace Velzo.Game.Tests.Hud;

/// <summary>Triggers of widgets without a transition of their own play the HUD's built-in tracks on the widget.</summary>
public sealed class HudAnimatorTrackTests
{
    [Fact]
    public void ANoticeFadesInOnShowAndOutOnHide()
    {
        using var c = new CombatWorld();
        var notices = c.Hud.AccessoriesUI!;
        var dest = notices.AccessoriesDest!;
        notices.ShowDest("Notice_1", "Icon_1");
        c.Run(0.4f);
        Assert.Equal(1f, dest.Alpha, 2);
        c.Run(1f);
        // No hide call is made: the notice closes by itself within the 1.4 s run so far.
        Assert.False(notices.IsShown);
        Assert.Equal(0f, dest.Alpha, 2);
    }

    [Theory]
    [InlineData("Pass")]
    [InlineData("Show")]
    public void TheTerrainBarPulsesOnPassAndEndsAtItsOwnSize(string trigger)
    {
        using var c = new CombatWorld();
        var bar = c.Hud.TerrainProgressBar!;
        bar.animator.SetTrigger(trigger);
        // Without a track the bar would also stand at scale 1, so the final check needs this one.
        Assert.NotNull(bar.animator.Track(trigger));
        c.Run(0.5f);
        Assert.Equal((1f, 1f), (bar.ProgressBar.ScaleX, bar.ProgressBar.Alpha));
    }

    [Fact]
    public void AStateWithoutATrackOnlyRecordsItself()
    {
        using var c = new CombatWorld();
        var anim = c.Hud.UpdateEnemyInfo!.animator;
        anim.SetTrigger("Unknown");
        Assert.Null(anim.Track("Unknown"));
        Assert.Equal("Unknown", anim.LastTrigger);
    }
}
