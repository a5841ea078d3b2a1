/*
 * Checks how a battle turns a config string into three star conditions, orders them and reports on
 * them. Scene() puts a StarScene on an object, gives it level properties and calls InitStarInfo;
 * StarScene only opens the inherited check and text methods to the tests. Check and Text take the
 * position after sorting, which can differ from the index written in the string.
 */
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>A battle that applies the star rules, as the campaign and bonus scenes do.</summary>
internal sealed class StarScene : SceneBattle
{
    public bool Check(int position) => CheckStarRule(position);

    public string Text(int position) => StarRuleText(position);
}

public sealed class StarRuleTests
{
    /// <summary>
    /// Entries are parted by semicolons and begin with the condition's index; the last number is
    /// its limit, 180 for the time and 1 for the deaths.
    /// </summary>
    private const string Stars = "0,100,50,0;1,101,5,180;2,100,100,1";

    /// <summary>
    /// Without an earned function no star counts as earned, so the entries keep their written
    /// order.
    /// </summary>
    private static StarScene Scene(SceneFlowHarness h, Func<int, bool>? earned = null, string stars = Stars)
    {
        var scene = h.World.CreateObject("battle").AddComponent<StarScene>();
        scene.subLevelProperty = new Property.SubLevelProperty();
        scene.InitStarInfo(stars, earned ?? (_ => false), "星级配置错误:");
        return scene;
    }

    [Fact]
    public void EarnedConditionsComeFirstAndKeepTheirIndex()
    {
        using var h = new SceneFlowHarness();
        var scene = Scene(h, i => i == 2);
        // Only index 2 is earned, so it moves to the front while 0 and 1 keep their order.
        // Position 0 then shows the text for a star already earned, not its condition.
        Assert.Equal(new[] { 2, 0, 1 }, scene.StarInfo.Select(s => s.index));
        Assert.Equal(new ItemReward(100, 0, 1, 100), scene.StarInfo[0].Reward);
        Assert.Equal("StarInfoGetStar", scene.Text(0));
    }

    [Theory]
    [InlineData("0,100,50,0;1,101,5,180")]
    [InlineData("0,100,50,0;1,101,5,180;2,100,x,1")]
    [InlineData("")]
    public void AnythingButThreeReadableEntriesGivesNoStars(string stars)
    {
        using var h = new SceneFlowHarness();
        var scene = Scene(h, stars: stars);
        // One unreadable entry discards the other two as well: "2,100,x,1" leaves an empty list
        // and a single logged error.
        Assert.Empty(scene.StarInfo);
        Assert.Single(h.Errors);
        Assert.False(scene.Check(0));
        Assert.Equal(string.Empty, scene.Text(0));
    }

    // positions after sorting: 0 pass, 1 time under 180 s, 2 deaths under 1
    [Theory]
    [InlineData(10f, 0, true, true, "StarInfo1", "StarInfo2")]
    [InlineData(200f, 0, true, false, "StarFailInfo1", "StarInfo2")]
    [InlineData(10f, 1, false, true, "StarInfo1", "StarFailInfo2")]
    public void TimeAndDeathConditionsFollowTheBattle(float seconds, int deaths, bool deathMet, bool timeMet, string timeText, string deathText)
    {
        using var h = new SceneFlowHarness();
        var scene = Scene(h);
        // 10 s is under the limit of 180 and 200 s is not; one death already fails "under 1".
        scene.subLevelProperty!.gameTimeSec = seconds;
        scene.subLevelProperty.DeathCount = deaths;
        Assert.True(scene.Check(0));
        Assert.Equal(timeMet, scene.Check(1));
        Assert.Equal(deathMet, scene.Check(2));
        Assert.Equal(timeText, scene.Text(1));
        Assert.Equal(deathText, scene.Text(2));
        // A position past the last entry answers false and does not throw.
        Assert.False(scene.Check(3));
    }

    [Fact]
    public void APlainBattleShowsNoStars()
    {
        using var h = new SceneFlowHarness();
        var scene = h.World.CreateObject("battle").AddComponent<SceneBattle>();
        Assert.Equal((string.Empty, string.Empty, false), (scene.GetStarInfoString(0), scene.GetStarSimpleInfo(0), scene.CheckGetStar(0)));
    }
}
