using QuarnelUI;
using Velzo.Engine.Input;
using Velzo.Engine.UI;
using Velzo.Levels;
using Velzo.Server;

namespace Velzo.Game.Tests.Levels.Planet;

public sealed class PlanetLobbyRunTests
{
    [Fact]
    public void TheLobbyPlanetSpinsSelectsAndZoomsWithShuffledRepliesAndAFailedOne()
    {
        using var rig = new PlanetRig();
        rig.UseSampleProgress();
        rig.Data.CurrentLevelProgress![0][2] = PlanetParts.Record(1000);
        rig.Data.ActiveNextPointIndext = 1;
        rig.H.Mgr.CurSceneIndex = 0;
        rig.ReenterLobby();
        var planet = rig.Planet;
        var events = new PlanetEvents();
        Assert.True(UiRoot.Get(rig.H.World).IsModalWaiting);

        // Shuffled replies; the last sub-level's request fails and still releases the lobby, once.
        rig.Server.Answer(1002);
        rig.Server.Answer(1000, null);
        Assert.False(UiRoot.Get(rig.H.World).IsModalWaiting);
        rig.Server.Answer(1001, (1001, 0));
        Assert.Empty(rig.Server.Pending);
        Assert.Equal(1, rig.H.Errors.Count(e => e == "星球加载完成") - 1);
        rig.TurnFrames(planet);
        Assert.Equal((1, "SelectLevel"), (planet.CurSelectAreaIndex, events.Log[^1]));

        var input = ScriptedInputBackend.Attach(rig.H.World);

        // A drag turns the planet freely.
        var before = planet.Transform.Rotation;
        input.Drag([new Vector2(300, 400), new Vector2(270, 405)], 30);
        rig.H.Tick(60);
        Assert.Contains("PlantRotateStart", events.Log);
        Assert.True(MathEx.Angle(before, planet.Transform.Rotation) > 1f);
        Assert.False(planet.GetComponent<PlanetInput>()!.IsEnableFreeRotate);

        // A tap on area 0 turns to it and selects it.
        var levelSaves = rig.H.Store.SaveCounts.GetValueOrDefault(ServerDataManager.LevelDataName);
        input.Tap(rig.ScreenOf(rig.Area(0).AreaCollider!.Transform));
        rig.H.Tick(3);
        Assert.Equal(0, planet.CurSelectAreaIndex);
        rig.TurnFrames(planet);
        Assert.Equal("SelectLevel", events.Log[^1]);
        Assert.Same(rig.Area(0).levelinfo, events.Levels[^1]);

        // The next area waits to be unlocked, so the passed area's boss shows dying.
        rig.Data.ActiveNextLevelIndex = 1;

        // A tap on the selected, passed area zooms in; the points, chests and boss show half a second later.
        input.Tap(rig.ScreenOf(rig.Area(0).AreaCollider!.Transform));
        rig.H.Tick(3);
        Assert.Contains("FocusLevel:True", events.Log);
        Assert.True(planet.IsEnableSelectPoint);
        Assert.False(rig.Area(0).EnterActiveObjects[0].ActiveSelf);
        rig.H.Tick(30);
        var area = rig.Area(0);
        Assert.True(area.EnterActiveObjects[0].ActiveSelf);
        Assert.Equal(["01", "02"], area.Points.Select(p => p.LevelName!.Text));
        Assert.True(area.Points[1].animator!.GetTrigger("Active") || area.Points[1].animator!.GetCurrentStateInfo(0).IsName("Unlock"));
        Assert.Equal(-1, rig.Data.ActiveNextPointIndext);
        Assert.Equal(levelSaves + 1, rig.H.Store.SaveCounts[ServerDataManager.LevelDataName]);
        Assert.Equal("01/12", area.Bonus[0].StarCountText!.Text);
        Assert.NotNull(area.ChapterBoss!.BossObject);
        Assert.True(area.ChapterBoss.IsDead);
    }
}
