/*
 * Checks what the analytics calls send, both in the service's in-memory Sent list and in the file
 * the harness gives it, one JSON object to a line. PlayCounter gathers coins and damage per zone
 * between those calls: starting a zone selects its counter, and ending a level empties them. Each
 * test makes a new harness first, so its events and counters start from nothing.
 */
using Newtonsoft.Json.Linq;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Reads the newest event, which works only because each one is in the file by the time the
    /// logging call returns.
    /// </summary>
    private static JObject LastLine(SceneFlowHarness h) => JObject.Parse(File.ReadAllLines(h.AnalyticsPath)[^1]);

    /// <summary>
    /// 2.125 and 2.375 are exact in binary, so they are true midpoints and go to the even digit,
    /// 2.12 and 2.38; rounding away from zero would give 2.13 for the first.
    /// </summary>
    [Theory]
    [InlineData(12.3456f, 12.35)]
    [InlineData(2.125f, 2.12)]
    [InlineData(2.375f, 2.38)]
    [InlineData(-0.004f, 0.0)]
    public void RealParametersAreRoundedToTwoPlacesMidpointToEven(float value, double sent)
    {
        using var h = new SceneFlowHarness();
        // With a second parameter beside it the value keeps its type; alone it goes as the rounded value's text.
        AnalyticsServices.I.LogEvent("Probe", new AnalyticsServices.EventParameter("Damage", (double)value), new AnalyticsServices.EventParameter("Other", 1L));
        var p = AnalyticsServices.I.Sent[^1].Parameters["Damage"];
        Assert.Equal(sent, Assert.IsType<double>(p));
        Assert.Equal(JTokenType.Float, LastLine(h)["parameters"]!["Damage"]!.Type);

        AnalyticsServices.I.BuffPlantLeave(value);
        // This event has a single parameter, so it goes as text. For -0.004 the expected text is
        // "0", without a minus sign.
        Assert.Equal(sent.ToString(System.Globalization.CultureInfo.InvariantCulture), AnalyticsServices.I.Sent[^1].Parameters["Damage"]);
    }

    [Fact]
    public void EventsKeepTheirNamesKeysOrderAndTypesInTheFile()
    {
        using var h = new SceneFlowHarness();
        var a = AnalyticsServices.I;
        a.LevelStart(1001, 1, 0, 25, "3,0", 4, 1500.5f, 77, 9);
        var line = LastLine(h);
        Assert.Equal("Level_Start", (string)line["name"]!);
        var ps = (JObject)line["parameters"]!;
        // The order of the keys is compared too, so moving a parameter breaks the test even if all
        // of them are still sent.
        Assert.Equal(new[] { "SubLevelID", "GameType", "Energy", "WeaponCarry", "RobotLV", "RobotHp", "RobotDMG", "RobotSKL" }, ps.Properties().Select(p => p.Name));
        Assert.Equal(JTokenType.Integer, ps["SubLevelID"]!.Type);
        Assert.Equal(JTokenType.String, ps["WeaponCarry"]!.Type);
        Assert.Equal(1500.5, (double)ps["RobotHp"]!);

        a.Tap_ChipUpgrade(12, 3);
        // The event name differs from the method's name; the sent name is the one that must stay.
        Assert.Equal("Tap_WeaponUpgrade", a.Sent[^1].Name);
        Assert.Equal(new[] { "ID", "CurrentLV" }, a.Sent[^1].Parameters.Keys);

        // This call must send nothing, so the count is compared before and after.
        int count = a.Sent.Count;
        a.Tap_Sound(1);
        Assert.Equal(count, a.Sent.Count);

        a.OpenChest(3110);
        // A known chest id is sent as a name, an unknown one as its own digits. The spelling and
        // the space at the end of the key are part of what is sent.
        Assert.Equal("Gold1Diamon", a.Sent[^1].Parameters["Chest_Scene "]);
        a.OpenChest(4000);
        Assert.Equal("4000", a.Sent[^1].Parameters["Chest_Scene "]);

        // The flag picks the event name and, when true, adds the level as a second key.
        a.AdReward("Revive", false);
        Assert.Equal("Ad_Interface_Rewarded", a.Sent[^1].Name);
        Assert.Equal(new[] { "Ad_Scene " }, a.Sent[^1].Parameters.Keys);
        a.AdReward("Revive", true);
        Assert.Equal("Ad_Battle_Rewarded", a.Sent[^1].Name);
        Assert.Equal(new[] { "Ad_Scene ", "LeveID " }, a.Sent[^1].Parameters.Keys);

        a.BoxPick(2);
        Assert.Equal("2", a.Sent[^1].Parameters["BuffTime"]);
    }

    [Fact]
    public void ALevelEndWithoutAStartSendsNoElapsedTimeAndEmptiesTheCounters()
    {
        using var h = new SceneFlowHarness();
        // Lets time pass first: an elapsed time wrongly counted from zero would come out at about
        // 2 seconds instead of 0.
        h.Tick(120);
        var a = AnalyticsServices.I;
        a.ZoneStart(1001, 3, "Zone3", 10f);
        PlayCounter.Instance.LogZoneCoin(5);

        a.LevelEnd(1001, 42.5f, 3);
        var p = a.Sent[^1].Parameters;
        Assert.Equal(0.0, p["ElapsedTime"]);
        Assert.Equal(42.5, p["GameElapsedTime"]);
        Assert.Null(PlayCounter.Instance.CurZoneCounter);
        Assert.Empty(PlayCounter.Instance.dicZoneCounter);

        a.LevelStart(1001, 0, 0, 0, string.Empty, 0, 0, 0, 0);
        h.Tick(60);
        a.LevelEnd(1001, 1f, 0);
        // 60 ticks after the start make 1 second, compared to one decimal. The end then puts the
        // start time back to -1, the value for "no level started".
        Assert.Equal(1.0, (double)a.Sent[^1].Parameters["ElapsedTime"]!, 1);
        Assert.Equal(-1f, a.levelStarttime);
    }

    [Fact]
    public void ZoneEventsAreSilentWhileLoading()
    {
        using var h = new SceneFlowHarness();
        var a = AnalyticsServices.I;
        a.LoadingStart(1001);
        a.ZoneStart(1001, 5, "Zone5", 1f);
        a.ZoneEnd(1001, 5, "Zone5", 1f, 0, 0, 0, 0, 0, 0);
        // Between the start and end of loading, zone calls neither send an event nor create a
        // counter.
        Assert.Equal(new[] { "Loading_Start" }, a.Sent.Select(e => e.Name));
        Assert.Null(PlayCounter.Instance.CurZoneCounter);

        a.LoadingEnd(1001);
        a.ZoneStart(1001, 5, "Zone5", 1f);
        Assert.Equal("zone_Enter", a.Sent[^1].Name);
        Assert.Equal(new[] { "Loading_Start", "Loading_End", "zone_Enter" }, h.AnalyticsNames());
    }

    [Fact]
    public void ZoneCountersContinueOnARevisitAndSplitHitsBySource()
    {
        using var h = new SceneFlowHarness();
        var c = PlayCounter.Instance;
        c.LogZoneCoin(9);
        // With no zone chosen the 9 coins are dropped; they are missing from the 6 below.
        Assert.Null(c.CurZoneCounter);

        c.SetZoneID(3, "A");
        c.LogZoneCoin(2);
        c.SetZoneID(5, "B");
        c.SetZoneID(3, "A");
        c.LogZoneCoin(4);
        // Going back to zone 3 picks up its old counter, so 2 and 4 add up to 6, and the three
        // SetZoneID calls leave two counters.
        Assert.Equal(6, c.CurZoneCounter!.CoinCount);
        Assert.Equal(2, c.dicZoneCounter.Count);

        c.BeginBuffPlant();
        c.FortCounter(true);
        c.LogZoneDamage(10, 1);
        c.LogZoneDamage(10, 4);
        var z = c.CurZoneCounter;
        // Two hits of 10 from different sources: the zone's total takes both, while each of the
        // narrower totals takes just one.
        Assert.Equal((20f, 10f, 10f), (z.Damage, z.FortDmg, z.CrushDmg));
        Assert.Equal((10f, 10f, 10f), (c.FortDamage, c.BuffPlantDamage, c.TransDamage));

        c.EndBuffPlant(out var plant);
        Assert.Equal(10f, plant);
        // Ending hands out the collected damage and clears it, so a second end gives 0.
        c.EndBuffPlant(out plant);
        Assert.Equal(0f, plant);
        Assert.False(c.StandBuffPlant);

        c.FortCounter(false);
        // Leaving fort mode is what sends the event, with the damage gathered since it was
        // entered.
        Assert.Equal("FortMode", AnalyticsServices.I.Sent[^1].Name);
        Assert.Equal(10.0, AnalyticsServices.I.Sent[^1].Parameters["Damage"]);
        Assert.False(c.IsFort);
    }
}
