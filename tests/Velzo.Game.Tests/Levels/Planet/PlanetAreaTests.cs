/*
 * Checks one planet area and its parts: the lock look, the star counts, the points, the boss model
 * and the bonus chests. Each test builds a PlanetRig, takes an area of a separate planet through
 * FreshArea, hands it a hand-made record, then reads back animator flags, texts and counts. Table
 * overrides go into the rig's constructor, and the last-battle values on H.Mgr are set before the
 * record is handed over. The chest tests go through Chest, which fills a chest directly instead of
 * through SetLevelData.
 */
using QuarnelUI;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels.Planet;

public sealed class PlanetAreaTests
{
    /// <summary>
    /// InitPlanet is not called on this planet, so the index and the parent are set by hand before
    /// the area is activated. The Tick then runs one frame with the area active, before a test
    /// hands it a record.
    /// </summary>
    private static PlanetAreaLogic FreshArea(PlanetRig rig, int index = 0)
    {
        var planet = rig.FreshPlanet();
        var area = planet.Areas[index];
        area.index = index;
        area.Parent = planet;
        area.SetObjectActive(true);
        rig.H.Tick();
        return area;
    }

    /// <summary>
    /// The area has index 0, so a waiting unlock of 0 means this area itself: it still looks locked
    /// although its record is active. The 6 stars are 3 for the chapter and 3 for the single point;
    /// an inactive record counts none.
    /// </summary>
    [Theory]
    [InlineData(false, -1, true, 0)]
    [InlineData(true, 0, true, 6)]
    [InlineData(true, -1, false, 6)]
    public void TheLockLookAndTheStarsCountedFollowTheRecordAndTheWaitingUnlock(bool active, int activeNext, bool locked, int maxStars)
    {
        using var rig = new PlanetRig();
        rig.Data.ActiveNextLevelIndex = activeNext;
        var area = FreshArea(rig);
        var record = PlanetParts.Record(1001, active);
        record.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 1002, IsActive = true });

        area.SetLevelData(record);

        Assert.Equal(locked, area.animator!.GetBool("Lock"));
        Assert.Equal(maxStars, area.levelinfo!.MaxStarCount);
        // The point gets its data from the active record even in the case where the area still
        // looks locked.
        Assert.Equal(active, area.Points[0].PointLeveldata != null);
    }

    /// <summary>
    /// With the area at index 0, a waiting unlock of 1 is the next area. A passed area shows a dead
    /// boss only then, and no boss at -1; an area not yet passed shows a living boss in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, -1, true, false)]
    [InlineData(true, -1, false, false)]
    [InlineData(true, 1, true, true)]
    [InlineData(false, 1, true, false)]
    public void APassedAreaShowsItsBossOnlyWhileTheNextAreaWaitsAndThenItDiesAnOpenAreaShowsItAlive(bool passed, int activeNext, bool shown, bool dead)
    {
        using var rig = new PlanetRig();
        rig.Data.ActiveNextLevelIndex = activeNext;
        var area = FreshArea(rig);
        area.SetLevelData(PlanetParts.Record(1001, true, passed));

        area.ShowAreaBossModel();

        var boss = area.ChapterBoss!;
        Assert.Equal(shown, boss.BossObject != null);
        Assert.Equal(dead, boss.IsDead);
        // When no boss is shown the animator may be null, and the comparison with true turns that
        // into false, so one line serves all four cases.
        Assert.Equal(dead, boss.BossAni?.GetTrigger("Dead") == true);
        // Taking the focus away removes the boss model, whichever case put it there.
        area.SetFocus(false);
        Assert.Null(boss.BossObject);
    }

    [Fact]
    public void AChapterStarTextOfTwoEntriesLogsAndGivesNoChapterStars()
    {
        // Sub-level 1001 with a chapter star text of two entries.
        using var rig = new PlanetRig(c => c.Files["table/Tablesublevels.json"] = string.Join('\n',
            File.ReadAllLines(Velzo.Engine.Assets.ContentRoot.Combine("table/Tablesublevels.json")).Select(l => l.StartsWith("  {\"ID\": 1001,", StringComparison.Ordinal)
                ? l.Replace("0,100,50,0;1,101,5,180;2,100,100,1", "0,100,50,0;1,101,5,180", StringComparison.Ordinal)
                : l)));
        var area = FreshArea(rig);
        var record = PlanetParts.Record(1001);
        // All three stars are won in the record, so the zero counts below come from the wrong star
        // text and not from missing stars. The record has no points that could add to the maximum
        // either.
        record.IsGetStar = [true, true, true];

        area.SetLevelData(record);

        Assert.Contains("据点奖励配置错误 关卡ID:1001", rig.H.Errors);
        Assert.Empty(area.StarInfos);
        Assert.Equal((0, 0), (area.levelinfo!.CurStarCount, area.levelinfo.MaxStarCount));
    }

    /// <summary>
    /// The second and third entries are well formed, so only the first decides. Too few parts or
    /// text in place of a number makes the whole parse return null, while a fraction such as 1.5 is
    /// accepted in the last part.
    /// </summary>
    [Theory]
    [InlineData("1,100,50", false)]
    [InlineData("x,100,50,0", false)]
    [InlineData("0,100,50,abc", false)]
    [InlineData("0,100,50,1.5", true)]
    public void AStarEntryMissingAPartOrANumberIsAWrongEntryNeverAnException(string entry, bool valid)
    {
        var parsed = StarRewardText.Parse(entry + ";1,101,5,180;2,100,100,1");
        Assert.Equal(valid, parsed != null);
    }

    [Fact]
    public void AChapterWhoseStarsWereAllWonInTheLastBattleAnimatesThemOnceAndHandsThemToTheChests()
    {
        using var rig = new PlanetRig();
        rig.H.Mgr.CurSceneIndex = 0;
        // The last battle is the chapter's own here, marked by a point index of -1; a battle on a
        // point carries that point's index instead.
        rig.H.Mgr.CurPointIndex = -1;
        rig.H.Mgr.IsGetStar = new() { [0] = true, [1] = true, [2] = true };
        var area = FreshArea(rig);
        var record = PlanetParts.Record(1001);
        record.IsGetStar = [true, true, true];
        record.IsGetAreaBonus = new() { [1] = false };
        area.SetLevelData(record);

        Assert.Equal(3, area.SetChapterStar());
        // The animator runs from LastStarCount to StarCount, here from 0 to 3. The second call
        // returns 0 and raises LastStarCount to 3, so the same stars are not played or handed on
        // again.
        Assert.Equal((3, 0), (area.ChapterAni!.GetInt("StarCount"), area.ChapterAni.GetInt("LastStarCount")));
        Assert.Equal(0, area.SetChapterStar());
        Assert.Equal(3, area.ChapterAni.GetInt("LastStarCount"));
    }

    /// <summary>
    /// The index counts from zero and the text from one: index 8 gives 09, and index 99 gives 100,
    /// because the padding sets a least width and cuts nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "01")]
    [InlineData(8, "09")]
    [InlineData(9, "10")]
    [InlineData(99, "100")]
    public void APointShowsItsNumberWithTwoDigitsAtLeast(int index, string text)
    {
        using var rig = new PlanetRig();
        var area = FreshArea(rig);
        var point = area.Points[0];
        point.InitData(new ServerChallengeLevelData { levelID = 1002 }, area, index);
        Assert.Equal(text, point.LevelName!.Text);
    }

    [Fact]
    public void OnlyThePointOfTheLastBattleShowsNewStarsAndOnlyOnce()
    {
        using var rig = new PlanetRig();
        rig.H.Mgr.CurSceneIndex = 0;
        rig.H.Mgr.CurPointIndex = 1;
        rig.H.Mgr.IsGetStar = new() { [0] = true, [2] = true };
        var area = FreshArea(rig);
        var record = PlanetParts.Record(1001);
        // Both points get equal records with stars 0 and 2 won, so only CurPointIndex can make
        // their results differ.
        record.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 1002, IsActive = true, IsGetStar = [true, false, true] });
        record.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 1002, IsActive = true, IsGetStar = [true, false, true] });
        area.SetLevelData(record);

        var (other, played) = (area.Points[0], area.Points[1]);
        Assert.Equal((0, 2), (other.ShowStars(), played.ShowStars()));
        Assert.Equal((2, 0), (played.animator!.GetInt("StarCount"), played.animator.GetInt("LastStarCount")));
        Assert.Equal(0, played.ShowStars());
        Assert.Equal(2, played.animator.GetInt("LastStarCount"));
        // Won stars come first in StarInfos: the record's true, false, true is shown as true,
        // true, false. A position in this list is therefore not the star's index in the record.
        Assert.Equal([true, true, false], played.StarInfos.Select(s => s.IsGetStar));
    }

    [Fact]
    public void TappingAPointUnderTheGuideArrowHidesItAndTellsTheWindowItsStars()
    {
        using var rig = new PlanetRig();
        rig.H.Mgr.ShowPointArrowGuideID = 7;
        var area = FreshArea(rig);
        var record = PlanetParts.Record(1001);
        record.ChallengeLevelDatas.Add(new ServerChallengeLevelData { levelID = 1002, IsActive = true });
        area.SetLevelData(record);
        area.ShowGuideArrow(true);
        // The listener is created after the set-up, so the log holds only what selecting the point
        // raises: point index 0 with its three star entries.
        var events = new PlanetEvents();

        area.Points[0].SetSelect(true);

        Assert.False(area.GuideArrow!.GameObject.ActiveSelf);
        Assert.Equal(["SelectBonusLevel:0:3"], events.Log);
    }

    /// <summary>
    /// Builds a chest showing the given star total, of which newStars are still to be animated. The
    /// id 1 must match the row in the test's bonus table, and the record's level 1001 must match
    /// that row's ActiveLevelID for the chest to become active. The star time is set before
    /// CheckActive, which receives the new stars.
    /// </summary>
    private static PlantAreaBonus Chest(PlanetRig rig, int need, int current, bool claimed, int newStars, float starTime = 0.5f)
    {
        var area = FreshArea(rig);
        var chest = area.Bonus[0];
        chest.GetStarTime = starTime;
        var record = PlanetParts.Record(1001);
        chest.InitAreaBonus(1, current, claimed, record);
        chest.CheckActive(0, newStars);
        return chest;
    }

    /// <summary>
    /// A total above the need is capped: 15 of 12 reads 12/12 with a full bar. A claimed chest
    /// stays in the Received state and plays no AddStar, even with two new stars.
    /// </summary>
    [Theory]
    [InlineData(5, 12, false, 0, "05/12", PlantAreaBonus.eBonusState.NotComplete, "Unfinish", 5f / 12f)]
    [InlineData(15, 12, false, 0, "12/12", PlantAreaBonus.eBonusState.CompleteNotReceived, "Finish", 1f)]
    [InlineData(15, 12, true, 2, "12/12", PlantAreaBonus.eBonusState.Received, "Claimed", 1f)]
    public void AChestShowsItsCountsAndStateOnceItsLevelIsActive(int current, int need, bool claimed, int newStars, string text, PlantAreaBonus.eBonusState state, string trigger, float fill)
    {
        using var rig = new PlanetRig(c => c.Table<Table.TablePlanetAreaBonus>(
            "[{\"ID\": 1, \"NeedStarCount\": " + need + ", \"RewardItems\": \"100,200\", \"ActiveLevelID\": 1001}]"));
        var chest = Chest(rig, need, current, claimed, newStars);

        Assert.Equal(text, chest.StarCountText!.Text);
        Assert.Equal(state, chest.state);
        Assert.True(chest.BonusAnimator!.GetTrigger(trigger));
        Assert.Equal(fill, chest.ProgressBar!.FillAmount, 4);
        Assert.True(chest.BonusAnimator.GetBool("Actived"));
        if (claimed)
        {
            Assert.False(chest.BonusAnimator.GetTrigger("AddStar"));
        }
    }

    /// <summary>
    /// With 7 stars in total and 2 of them new, the chest starts at 5 of 10 and counts up to 7.
    /// Each star takes 0.5 seconds, which is about 30 frames.
    /// </summary>
    [Fact]
    public void TwoNewStarsFillTheBarOneStepPerStarTime()
    {
        using var rig = new PlanetRig(c => c.Table<Table.TablePlanetAreaBonus>(
            "[{\"ID\": 1, \"NeedStarCount\": 10, \"RewardItems\": \"100,200\", \"ActiveLevelID\": 1001}]"));
        var chest = Chest(rig, 10, 7, false, 2, starTime: 0.5f);
        var bar = chest.ProgressBar!;
        Assert.Equal(0.5f, bar.FillAmount, 3);
        Assert.Equal("05/10", chest.StarCountText!.Text);
        var addStars = new List<float>();
        var frames = new List<int>();
        int left = chest.GetStarCount;
        for (int i = 0; i < 90; i++)
        {
            rig.H.Tick();
            // GetStarCount falls by one as each star lands, so the bar is read in exactly that
            // frame.
            if (chest.GetStarCount < left)
            {
                left = chest.GetStarCount;
                addStars.Add(bar.FillAmount);
                frames.Add(i + 1);
            }
        }

        Assert.Equal([0.6f, 0.7f], addStars.Select(f => MathF.Round(f, 2)));
        // Zip stops at the shorter list, but the assertion above has already fixed the number of
        // steps at two. One frame of tolerance absorbs rounding in the summed frame times.
        Assert.All(frames.Zip([30, 60]), f => Assert.InRange(f.First, f.Second - 1, f.Second + 1));
        Assert.Equal("07/10", chest.StarCountText.Text);
        Assert.Equal(0, chest.GetStarCount);
    }

    [Fact]
    public void TheClaimEventMarksOnlyItsOwnChest()
    {
        using var rig = new PlanetRig(c => c.Table<Table.TablePlanetAreaBonus>(
            "[{\"ID\": 1, \"NeedStarCount\": 12, \"RewardItems\": \"100,200\", \"ActiveLevelID\": 1001}]"));
        var chest = Chest(rig, 12, 15, false, 0);
        // Clears the trigger first, so that finding it set at the end can only come from the
        // event.
        chest.BonusAnimator!.ResetTrigger("Claimed");

        EventManager.DispatchEvent(GameEventType.UpdateAreaBonus, 9u);
        Assert.Equal(PlantAreaBonus.eBonusState.CompleteNotReceived, chest.state);
        EventManager.DispatchEvent(GameEventType.UpdateAreaBonus, 1u);
        Assert.Equal(PlantAreaBonus.eBonusState.Received, chest.state);
        Assert.True(chest.BonusAnimator.GetTrigger("Claimed"));
    }

    /// <summary>
    /// Zero of zero would divide to NaN; a need of zero has to give a full bar instead.
    /// </summary>
    [Fact]
    public void AChestThatNeedsNoStarsShowsFull() =>
        Assert.Equal(1f, PlantAreaBonus.GetProgress(0f, 0f));
}
