/*
 * Runs the RoadTour component from its own scene in a headless world and reads its progress back
 * from the captured log. Each test first prepares the saved player and guide state, then loads the
 * scene, adjusts the tour once it exists, and runs frames until it reports being done. The step
 * lines give the order of the road, and the closing line gives the level and the result. One test
 * starts with the tutorial passed, the other as a new account that must win the novice level
 * first.
 */
using QuarnelUI;
using Velzo.Engine.Assets;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

public sealed class RoadTourTests
{
    [Fact]
    public void TheTourTapsFromTheLobbyThroughTheLevelWindowsIntoTheCampaignBattleAndEndsWithItsLine()
    {
        using var h = new SceneFlowHarness();
        // Replaces the star service the harness registered in its constructor, so this has to come
        // after the harness is built.
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new EmptyStarServer());

        // No game server here: the server-less login on a store whose tutorial is passed goes to the lobby.
        h.Mgr.UseLocalLogin = true;
        PlayerSeed.ApplyIfEmpty();
        ServerDataManager.I.newGuideData.bPassed = true;
        ServerDataManager.I.newGuideData.SaveData();
        AssetSystem.For(h.World).LoadSceneAsync("Scenes/RoadTour");
        // The scene loads over several frames, so the component has to be awaited before it can be
        // configured.
        Assert.True(h.RunUntil(() => h.World.FindObjectOfType<RoadTour>() != null, 10));
        var tour = h.World.FindObjectOfType<RoadTour>()!;
        tour.QuitAtEnd = false;
        tour.BattleTimeout = 60f;
        // 60 * 90 frames at 1/60 s allow 90 seconds of game time; on failure the logged tour lines
        // show how far it got.
        Assert.True(h.RunUntil(() => tour.IsDone, 60 * 90), string.Join("\n", h.Messages.Where(m => m.StartsWith("road tour", StringComparison.Ordinal))));

        var steps = h.Messages.Where(m => m.StartsWith("road tour step ", StringComparison.Ordinal)).Select(m => m["road tour step ".Length..]).ToArray();
        Assert.Equal(["Login", "Entered", "Lobby", "Area", "Level", "Prepare", "Launch", "Battle"], steps.Take(8));
        Assert.Equal(1001u, tour.Level);
        Assert.Single(AnalyticsServices.I.Sent, e => e.Name == "Level_Start");
        var line = Assert.Single(h.Messages, m => m.StartsWith(RoadTour.LinePrefix + "level=", StringComparison.Ordinal));
        Assert.StartsWith(RoadTour.LinePrefix + "level=1001 kills=", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewAccountsTourWinsTheNoviceLevelOnTheStickAndGoesOnFromTheLobby()
    {
        using var h = new SceneFlowHarness();
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new EmptyStarServer());
        // Answers the novice guide request locally with a completed task, so no server reply is
        // awaited.
        SceneMgr.NoviceGuideRequest = () => Task.FromResult((true, 1));
        h.Mgr.UseLocalLogin = true;
        PlayerSeed.ApplyIfEmpty();
        // The current role exists only because the seed was applied just before.
        ServerDataManager.I.MainPlayerData.CurrentRole!.SetCarLevel(1);
        AssetSystem.For(h.World).LoadSceneAsync("Scenes/RoadTour");
        Assert.True(h.RunUntil(() => h.World.FindObjectOfType<RoadTour>() != null, 10));
        var tour = h.World.FindObjectOfType<RoadTour>()!;
        tour.QuitAtEnd = false;
        tour.BattleTimeout = 60f;
        // The longer road gets 24,000 frames, which is 400 seconds of game time.
        Assert.True(h.RunUntil(() => tour.IsDone, 60 * 400), string.Join("\n", h.Messages.Where(m => m.StartsWith("road tour", StringComparison.Ordinal))));

        var steps = h.Messages.Where(m => m.StartsWith("road tour step ", StringComparison.Ordinal)).Select(m => m["road tour step ".Length..]).ToArray();
        // The battle comes straight after entering; the lobby is reached later, so it is looked
        // for anywhere in the list.
        Assert.Equal(["Login", "Entered", "Battle"], steps.Take(3));
        Assert.Contains("Lobby", steps);
        Assert.True(tour.NoviceWon);
        Assert.True(ServerDataManager.I.newGuideData.bPassed);
        var line = Assert.Single(h.Messages, m => m.StartsWith(RoadTour.LinePrefix + "level=", StringComparison.Ordinal));
        Assert.StartsWith(RoadTour.LinePrefix + "level=1001 kills=", line, StringComparison.Ordinal);
        Assert.EndsWith(" novice=1", line, StringComparison.Ordinal);
    }
}
