using Velzo.Debug;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.EnemyAi;

/// <summary>The scripted tour of the test battle, headless at a fixed step.</summary>
public class BattleTourTests
{
    [Fact]
    public void SixtySecondsOfPlayKillEnemiesCollectGoldAndLogOneSummaryLine()
    {
        using var h = new SceneFlowHarness();
        Assert.True(PlayerSeed.ApplyIfEmpty());
        h.Mgr.IsObjectReturnToPool = true;
        var tour = h.World.CreateObject("Tour").AddComponent<BattleTour>();
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        var car = h.Mgr.MainPlayer!.CarController!;
        var start = car.Transform.Position;

        h.Tick(70 * 60);
        var line = Assert.Single(h.Messages, m => m.StartsWith(BattleTour.LinePrefix + "kills=", StringComparison.Ordinal));
        Assert.Equal($"battle tour: kills={tour.Kills} gold={tour.Gold} errors={tour.Errors}", line);
        Assert.True(tour.Kills >= 5, line);
        Assert.True(tour.Gold > 0, line);

        // What the last look saw is logged before the line; the coins gathered at the end pay on arrival.
        var view = Assert.Single(h.Messages, m => m.StartsWith("tour view: ", StringComparison.Ordinal));
        Assert.False(view.Contains("kinds=0 ", StringComparison.Ordinal), view);
        Assert.False(view.Contains("aiming=0", StringComparison.Ordinal), view);
        Assert.True(car.CarProperty_!.GoldCionCount >= tour.Gold, view);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 1f);
        Assert.True(Velzo.Engine.Platform.Application.IsQuitRequested);
    }
}
