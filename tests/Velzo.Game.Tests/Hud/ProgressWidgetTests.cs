/*
 * Checks the HUD's progress widgets: the level strip, the wave counter, the kill timer and the
 * terrain bar. Each test adds one component to a new object in a CombatWorld, calls its setters
 * and reads back texts, slider values and the last animator trigger. The strip tests take a list
 * of terrain types, which InitLevelData splits into groups, and MoveCar then advances through
 * them; c.Run gives the slider time to arrive.
 */
using QuarnelUI;
using Table;
using Velzo.Game.Tests.Combat;

namespace Velzo.Game.Tests.Hud;

public sealed class ProgressWidgetTests
{
    /// <summary>
    /// The position in the argument list is the terrain index that later appears in
    /// terrainProgressData.
    /// </summary>
    private static List<TableTerrain?> Terrains(params int[] types) =>
        types.Select(t => (TableTerrain?)new TableTerrain { ProgressPointType = t, LevelProgressIcon = "Icons,Point" }).ToList();

    private static ProtectionLevelProgress Strip(CombatWorld c) => c.World.CreateObject("Progress").AddComponent<ProtectionLevelProgress>();

    [Fact]
    public void PointsGroupAtTypeTwoAndSpreadOverTheStrip()
    {
        using var c = new CombatWorld();
        var strip = Strip(c);
        strip.InitLevelData(Terrains(1, 1, 2, 0, 1, 2));
        // Type 2 closes a group and is its last point; the 0 at index 3 belongs to no group.
        Assert.Equal([[0, 1, 2], [4, 5]], strip.terrainProgressData);
        // AllCount is the number of gaps, one less than the points: three points, two gaps,
        // centres at 0, half and full width.
        Assert.Equal(2, strip.AllCount);
        var xs = strip.Points.OrderBy(p => p.Key).Select(p => p.Value.X + (p.Value.Width / 2f)).ToArray();
        Assert.Equal([0f, strip.StripWidth / 2f, strip.StripWidth], xs);
        Assert.Equal("3", strip.Points[2].PointIndex.Text);
    }

    [Fact]
    public void ThreeMovesPassTheFirstGroupAndShowTheSecond()
    {
        using var c = new CombatWorld();
        var strip = Strip(c);
        strip.InitLevelData(Terrains(1, 1, 2, 0, 1, 2));
        // Copied now, because the third move replaces the strip's points with those of the next
        // group.
        var first = strip.Points.Values.ToArray();

        strip.MoveCar();
        c.Run(1.1f);
        Assert.True(first[0].IsPassed);
        Assert.Equal(0.5f, strip.SliderValue, 3);

        strip.MoveCar();
        c.Run(1.1f);
        Assert.Equal(1f, strip.SliderValue, 3);

        // With two gaps the first two moves fill the slider (0.5, then 1); the third passes the
        // last point and switches group within the call, before a frame runs.
        strip.MoveCar();
        Assert.True(first.All(p => p.IsPassed));
        Assert.Equal(1, strip.CurrentProgressIndex);
        Assert.Equal(1, strip.AllCount);
        Assert.Equal(2, strip.Points.Count);
        c.Run(1.1f);
        Assert.Equal(0f, strip.SliderValue, 3);
        var xs = strip.Points.OrderBy(p => p.Key).Select(p => p.Value.X + (p.Value.Width / 2f)).ToArray();
        Assert.Equal([0f, strip.StripWidth], xs);
    }

    [Fact]
    public void AOnePointGroupSitsAtTheStartWithTheSliderFull()
    {
        using var c = new CombatWorld();
        var strip = Strip(c);
        strip.InitLevelData(Terrains(2, 1, 2), savedProgress: 1);
        // A single point has no gap, so a share of moves over gaps would divide by zero; the
        // slider must read full instead.
        Assert.Equal(0, strip.AllCount);
        var p = strip.Points[0];
        Assert.Equal(0f, p.X + (p.Width / 2f));
        Assert.True(p.IsPassed);
        Assert.Equal(1f, strip.SliderValue);
        Assert.False(float.IsNaN(strip.SliderValue));
    }

    [Fact]
    public void SavedProgressMarksPassedPoints()
    {
        using var c = new CombatWorld();
        var strip = Strip(c);
        strip.InitLevelData(Terrains(1, 1, 1, 2), savedProgress: 2);
        Assert.Equal(2, strip.CarMoveIndex);
        Assert.True(strip.Points[0].IsPassed && strip.Points[1].IsPassed);
        Assert.False(strip.Points[2].IsPassed);
        // Four points make three gaps, and two moves fill 2/3. The point the car stands on, index
        // 2, is not passed yet.
        Assert.Equal(2f / 3f, strip.SliderValue, 4);
    }

    [Fact]
    public void WaveCounterCapsAndTheCountdownHidesOnlyWhenShown()
    {
        using var c = new CombatWorld();
        var w = c.World.CreateObject("Waves").AddComponent<UIUpdateEnemyInfo>();
        w.SetEnemyGroupCount(5, 3);
        Assert.Equal("3/3", w.EnemyGroupCountText.Text);
        Assert.Equal("GroupCount", w.animator.LastTrigger);

        int triggers = w.animator.TriggerCount;
        // A negative time means no countdown. None is showing, so no trigger may fire; after
        // UpdateTime(4) the same call has to switch back to "GroupCount".
        w.UpdateTime(-1);
        Assert.Equal(triggers, w.animator.TriggerCount);
        Assert.False(w.IsShowTime);

        w.UpdateTime(4);
        Assert.Equal("TimeAndGroupCount", w.animator.LastTrigger);
        Assert.Equal("4", w.EnemyGroupUpdateTime.Text);
        w.UpdateTime(-1);
        Assert.Equal("GroupCount", w.animator.LastTrigger);
        Assert.False(w.IsShowTime);
    }

    /// <summary>
    /// The text is whole seconds and two-digit hundredths: 0.057 s is 5.7 hundredths, rounded to
    /// 06. The animator gets only the whole seconds.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "12:50", 12)]
    [InlineData(7f, "7:00", 7)]
    [InlineData(0.057f, "0:06", 0)]
    public void TimeCountShowsSecondsAndHundredths(float time, string text, int count)
    {
        using var c = new CombatWorld();
        var t = c.World.CreateObject("Time").AddComponent<KillEnemyTimeCountUI>();
        t.SetTime(time);
        Assert.Equal(text, t.TimeCount.Text);
        Assert.Equal(count, t.TimeCountAni.GetInteger("TimeCount"));
    }

    [Fact]
    public void TerrainBarCapsAtAHundred()
    {
        using var c = new CombatWorld();
        var bar = c.World.CreateObject("Bar").AddComponent<UITerrainProgressBar>();
        // 1.37 is above the full value of 1, so both the text and the bar must stop at 100%.
        bar.SetProgress(1.37f);
        Assert.Equal("100%", bar.ProgressText.Text);
        Assert.Equal(1.0, bar.ProgressBar.Value);
        Assert.Equal("Show", bar.animator.LastTrigger);
    }
}
