/*
 * Checks how a planet is set up from its records and how its areas are selected. InitPlanet asks
 * for the stars of each sub-level, and StarServer holds the requests until a test answers them, so
 * the test decides the order and the outcome. SelectArea with false selects at once; with true it
 * starts a turn, and SelectLevel is raised only when that turn ends, which needs frames to run.
 * PlanetEvents is created after the set-up and logs the order of events.
 */
using Velzo.Engine;
using Velzo.Levels;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels.Planet;

public sealed class PlanetSelectionTests
{
    /// <summary>A fresh planet whose areas 0 and 1 hold records; area 2 has none.</summary>
    private static PlanetLogic Ready(PlanetRig rig)
    {
        rig.UseSampleProgress();
        var planet = rig.FreshPlanet();
        planet.InitPlanet(0, null);
        // An answer without stars is a success with an empty list; only an explicit null is a
        // failure. Answering 1002 last makes area 1 the last active area, which the swing-back
        // test relies on.
        rig.Server.Answer(1001);
        rig.Server.Answer(1002);
        return planet;
    }

    /// <summary>
    /// The set-up selections do raise events, so the expected text lists those, and a call that
    /// changes nothing adds no more. The very first selection has no area to leave and raises
    /// SelectLevel alone. In next-at-last the two SelectNextArea calls together add one
    /// SelectLevelStart; no frame runs, so no SelectLevel follows it.
    /// </summary>
    [Theory]
    [InlineData("current", "SelectLevel|")]
    [InlineData("beyond", "SelectLevel|")]
    [InlineData("next-at-last", "SelectLevel SelectLevelStart SelectLevel SelectLevelStart SelectLevel SelectLevelStart|")]
    [InlineData("previous-at-first", "|")]
    [InlineData("active-out-of-range", "|")]
    public void SelectionsThatChangeNothingRaiseNothing(string kind, string expected)
    {
        using var rig = new PlanetRig();
        var planet = Ready(rig);
        var events = new PlanetEvents();
        switch (kind)
        {
            case "current":
                planet.SelectArea(1, false);
                planet.SelectArea(1, true);
                break;
            case "beyond":
                planet.SelectArea(1, false);
                planet.SelectArea(3, true);
                planet.SelectArea(99, false);
                break;
            case "next-at-last":
                planet.SelectArea(1, false);
                planet.SelectArea(0, false);
                planet.SelectArea(1, false);
                planet.SelectNextArea();
                planet.SelectNextArea();
                break;
            case "previous-at-first":
                planet.SelectPreviousArea();
                break;
            case "active-out-of-range":
                planet.ActiveArea(-1);
                planet.ActiveArea(3);
                break;
        }

        // The end mark makes an empty log visible: with no events the text is just the bar.
        events.Log.Add("|");
        Assert.Equal(expected, string.Join(" ", events.Log).Replace(" |", "|", StringComparison.Ordinal));
        // Only the case of the current area demands that no turn is running; for the others this
        // always passes.
        Assert.False(planet.IsEnableRotatePlanet && kind == "current");
    }

    [Fact]
    public void TheFirstSmoothSelectionAfterSetUpRaisesNoLeaveEventAndSelectsAtTheEndOfTheTurn()
    {
        using var rig = new PlanetRig();
        var planet = Ready(rig);
        var events = new PlanetEvents();
        Assert.Equal(-1, planet.CurSelectAreaIndex);

        // The selected index is still -1, so there is no area to leave and SelectLevelStart is not
        // raised.
        planet.SelectArea(1, true);
        Assert.Empty(events.Log);
        int frames = rig.TurnFrames(planet);

        Assert.InRange(frames, 2, 300);
        Assert.Equal(["SelectLevel"], events.Log);
        Assert.Same(planet.Areas[1].levelinfo, events.Levels[0]);
        Assert.True(planet.Areas[1].animator!.GetBool("Select"));
    }

    [Fact]
    public void ATurnEndsWithinOneDegreeAndIsNotSnapped()
    {
        using var rig = new PlanetRig();
        var planet = Ready(rig);
        planet.SelectArea(1, true);
        rig.TurnFrames(planet);

        float left = MathEx.Angle(planet.Transform.LocalRotation, planet.RotateTo);
        // The upper bound is the angle at which a turn counts as finished. The lower bound proves
        // that the rotation is not set exactly to the target at the end.
        Assert.InRange(left, 1e-4f, 1f);
    }

    [Fact]
    public void TurningToAnAreaWithoutARecordSwingsBackToTheLastActiveArea()
    {
        using var rig = new PlanetRig();
        var planet = Ready(rig);
        var events = new PlanetEvents();
        Assert.Equal(1, planet.lastAreaIndex);
        planet.SelectArea(2, true);
        // Stops in the very frame in which the selection changes, so the turn back is still
        // running for the checks below.
        Assert.True(rig.H.RunUntil(() => planet.CurSelectAreaIndex != 2, 300));

        Assert.Equal(1, planet.CurSelectAreaIndex);
        Assert.True(planet.IsEnableRotatePlanet, "the planet turns back");
        Assert.Equal(MathEx.Euler(planet.Areas[1].RotateEulerAngle), planet.RotateTo);
        // Selecting area 2 from -1 raises nothing, so this event comes from leaving area 2 for
        // area 1. Area 2 itself never raises SelectLevel.
        Assert.Equal(["SelectLevelStart"], events.Log);
        rig.TurnFrames(planet);
        Assert.Equal(["SelectLevelStart", "SelectLevel"], events.Log);
        Assert.False(planet.Areas[2].IsSelect);
    }

    [Fact]
    public void TheLastReplyDecidesTheLastAreaAndTheCompletionRunsOnceForTheLastSubLevelWhateverItsOutcome()
    {
        using var rig = new PlanetRig();
        rig.UseSampleProgress();
        var planet = rig.FreshPlanet();
        int done = 0;
        planet.InitPlanet(0, () => done++);
        Assert.Equal(0, done);

        // 1002 is the last sub-level of the sample progress, so even its failed reply runs the
        // completion while 1001 is still open. The area of the failed reply gets no data.
        rig.Server.Answer(1002, null);
        Assert.Equal(1, done);
        Assert.Null(planet.Areas[1].levelData);
        rig.Server.Answer(1001);
        Assert.Equal(1, done);
        // The late reply for 1001 does not run the completion again, but it moves the last area
        // from its sub-level's place to 0.
        Assert.Equal(0, planet.lastAreaIndex);
        Assert.NotNull(planet.Areas[0].levelinfo);
    }

    [Fact]
    public void APlanetWithoutProgressCompletesAtOnceAndAsksNothing()
    {
        using var rig = new PlanetRig();
        rig.Data.CurrentLevelProgress = new();
        var planet = rig.FreshPlanet();
        // The lobby's own planet has already asked the server, so the count is compared with this
        // value and not with zero.
        int asked = rig.Server.Asked.Count;
        int done = 0;
        planet.InitPlanet(0, () => done++);
        Assert.Equal(1, done);
        Assert.Equal(asked, rig.Server.Asked.Count);
    }

    [Fact]
    public void TheStarReplyMergesIntoTheRecordBeforeTheAreaShowsIt()
    {
        using var rig = new PlanetRig();
        rig.UseSampleProgress();
        var planet = rig.FreshPlanet();
        planet.InitPlanet(0, null);
        // Two stars go to the chapter and one to the point with level 1002, which gives 3. The
        // maximum of 9 is 3 for the chapter and 3 for each of its two points.
        rig.Server.Answer(1001, (1001, 0), (1001, 2), (1002, 1));
        var info = planet.Areas[0].levelinfo!;
        Assert.Equal((3, 9), (info.CurStarCount, info.MaxStarCount));
        // The reply is written into the stored record itself; star 1, which it does not name,
        // stays false.
        Assert.Equal([true, false, true], rig.Data.CurrentLevelProgress![0][0].IsGetStar);
    }
}
