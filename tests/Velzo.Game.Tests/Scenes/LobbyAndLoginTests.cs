/*
 * Drives the lobby scene through a scene-flow harness and checks what each page change leaves
 * behind: camera triggers, poses, planet selection and the pending sub-view. Every test builds its
 * own harness, enters the lobby with the shared helper and then calls ChangeUIScene or SwitchSubUI
 * on the scene itself, without tapping windows. Results are read back from the logs kept by the
 * camera settings and the scene, from the level data, or from event listeners.
 */
using QuarnelUI;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Windows;

namespace Velzo.Game.Tests.Scenes;

public sealed class LobbyAndLoginTests
{
    /// <summary>
    /// The exact type check ends the test here when the flow did not arrive in the lobby, so later
    /// assertions never run against another scene.
    /// </summary>
    private static SceneMainUI Lobby(SceneFlowHarness h)
    {
        SceneFlowFailureTests.EnterLobby(h);
        return Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
    }

    [Theory]
    [InlineData(MainUISceneType.MainUISceneType_Equip, "-EquipPage +EquipPage", 2)]
    [InlineData(MainUISceneType.MainUISceneType_SimpeUpdate, "-SimpeUpdate +SimpeUpdate", 1)]
    [InlineData(MainUISceneType.MainUISceneType_Weapon, "-WeaponEquipPage +WeaponEquipPage", 0)]
    [InlineData(MainUISceneType.MainUISceneType_SelectDriver, "-PilotPage +PilotPage", 2)]
    [InlineData(MainUISceneType.MainUISceneType_Store, "-ChestPage +ChestPage", null)]
    [InlineData(MainUISceneType.MainUISceneType_None, "", null)]
    public void EachCameraPageSetsItsTriggerOnceAndTheSamePageAgainDoesNothing(MainUISceneType page, string triggers, int? pose)
    {
        using var h = new SceneFlowHarness();
        var lobby = Lobby(h);
        var cam = h.Mgr.MainCamSettings!;

        // The repeated call must add nothing: for the equip page the log stays "-EquipPage
        // +EquipPage", not that pair twice.
        lobby.ChangeUIScene(page);
        lobby.ChangeUIScene(page);

        Assert.Equal(triggers, string.Join(" ", cam.TriggerLog));
        // A null pose means the page logs no pose at all, which differs from the weapon page's
        // logged pose 0.
        Assert.Equal(pose == null ? [] : new[] { pose.Value }, lobby.PoseLog);
        Assert.Equal(page, lobby.CurrentUISceneType);
        Assert.False(lobby.planetLogic!.IsEnableSelectPlanet && page != MainUISceneType.MainUISceneType_None);
    }

    [Fact]
    public void EnterBattleKeepsThePreparationTriggerForTheNextPageToReset()
    {
        using var h = new SceneFlowHarness();
        var lobby = Lobby(h);
        var cam = h.Mgr.MainCamSettings!;
        var presenter = h.World.Find("MainUICanvas")!.GetComponent<MainUI>()!;

        lobby.ChangeUIScene(MainUISceneType.MainUISceneType_PrepareBattle);
        lobby.ChangeUIScene(MainUISceneType.MainUISceneType_EnterBattle);
        // Entering battle fires Launch but leaves this field on PrepareBattle, so the focus page
        // below resets PrepareBattle again and not Launch.
        Assert.Equal("PrepareBattle", lobby.LastAniTrigger);
        lobby.ChangeUIScene(MainUISceneType.MainUISceneType_FocusLevel);

        Assert.Equal("-PrepareBattle +PrepareBattle -PrepareBattle -Launch +Launch -PrepareBattle -SmallLevel +SmallLevel", string.Join(" ", cam.TriggerLog));
        Assert.Equal((1, 1), (presenter.EnterPrepareCount, presenter.EnterBattleCount));
        Assert.False(presenter.IsShown);
        Assert.True(lobby.planetLogic!.IsEnableSelectPlanet && lobby.planetLogic.IsEnableSelectPoint);
    }

    [Fact]
    public void TheLevelPageUnlocksAWaitingAreaAfterItsDelays()
    {
        using var h = new SceneFlowHarness();
        var lobby = Lobby(h);
        var data = ServerDataManager.I.LevelData;
        data.ActiveNextLevelIndex = 1;
        int levelIndex = data.CurrentLevelIndex;

        lobby.ChangeUIScene(MainUISceneType.MainUISceneType_Level);
        Assert.False(lobby.planetLogic!.IsEnableSelectPlanet);
        // After 30 ticks the area is still waiting; the unlock has to fall within the 150 that
        // follow.
        h.Tick(30);
        Assert.Equal(-1, lobby.planetLogic.ActivedArea);
        h.Tick(150);
        Assert.Equal(1, lobby.planetLogic.ActivedArea);
        Assert.Equal(levelIndex + 1, data.CurrentLevelIndex);
        Assert.Equal(-1, data.ActiveNextLevelIndex);
        Assert.True(lobby.planetLogic.IsEnableSelectPlanet);
    }

    [Theory]
    [InlineData(eMainUIOpenSubUIType.LevelPointUI, GameEventType.FocusLevel)]
    [InlineData(eMainUIOpenSubUIType.UpgradeUI, GameEventType.ShowUpgradeUI)]
    [InlineData(eMainUIOpenSubUIType.TreeBattleUI, GameEventType.None)]
    public void ThePendingSubViewOpensOnceOnTheLobby(eMainUIOpenSubUIType pending, GameEventType expected)
    {
        using var h = new SceneFlowHarness();
        var lobby = Lobby(h);
        var seen = new List<GameEventType>();
        EventManager.AddListenr<bool>(GameEventType.FocusLevel, _ => seen.Add(GameEventType.FocusLevel));
        EventManager.AddListenr(GameEventType.ShowUpgradeUI, () => seen.Add(GameEventType.ShowUpgradeUI));
        h.Mgr.OpenSubUIType = pending;
        lobby.SwitchSubUI();
        lobby.SwitchSubUI();
        // The first call sets the pending type back to LevelUI, so the second raises nothing. The
        // tree battle row only shows that neither of the two listened events fires.
        Assert.Equal(expected == GameEventType.None ? [] : new[] { expected }, seen);
        Assert.Equal(eMainUIOpenSubUIType.LevelUI, h.Mgr.OpenSubUIType);
    }
}
