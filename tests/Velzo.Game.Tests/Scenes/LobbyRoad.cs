using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Scenes;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The lobby's way into a campaign battle, tapped through its windows.</summary>
internal static class LobbyRoad
{
    /// <summary>Login and the lobby, with a star list that answers (no stars won) so the planet selects its area.</summary>
    public static SceneMainUI EnterLobby(SceneFlowHarness h, EmptyStarServer? server = null)
    {
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(server ?? new EmptyStarServer());
        SceneFlowFailureTests.EnterLobby(h);
        Assert.True(h.RunUntil(() => UiManager.Instance.GetWindow<BaseWin>()?.CurrentLevel != null), "the planet selects its area");
        return Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
    }

    /// <summary>"Enter" on the selected area, its main level in the level window, "Start", then "Launch".</summary>
    public static Prepare2BattleWin OpenPreparation(SceneFlowHarness h)
    {
        var lobby = Assert.IsType<SceneMainUI>(h.Mgr.CurrentScene);
        var hub = UiManager.Instance.GetWindow<BaseWin>()!;
        Assert.NotNull(hub.CurrentLevel);
        Tap(hub, "Enter");
        var level = UiManager.Instance.GetWindow<SmallLevelWin>();
        Assert.True(level?.IsShowing == true, "the level window opens");
        h.Tick();
        lobby.planetLogic!.CurrentArea!.SelectChapter(true);
        Tap(level!, "Start");
        var prepare = UiManager.Instance.GetWindow<Prepare2BattleWin>();
        Assert.True(prepare?.IsShowing == true, "the preparation opens");
        return prepare!;
    }

    /// <summary>From the lobby into the selected area's battle, settled.</summary>
    public static void LaunchSelectedArea(SceneFlowHarness h)
    {
        var prepare = OpenPreparation(h);
        Tap(prepare, "Launch");
        Assert.True(prepare.IsLaunching, "the launch starts");
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is not SceneMainUI, 600), "the battle starts after the launch");
        Assert.True(h.Settle());
    }

    public static void Tap(UiBase win, string button)
    {
        var b = Assert.IsAssignableFrom<UiButton>(win.GetObjectByName(button));
        Assert.True(b.Touchable && !b.Grayed, button + " can be tapped");
        b.FireClick();
    }
}

/// <summary>The game-server client whose star list answers at once with no stars won; nothing else is served.</summary>
internal class EmptyStarServer() : TarnwickNetServices.NetWorkDataServices(TarnwickNetServices.ServiceConfig.BaseUrl)
{
    public override void GetLevelStarInfoAsync(int subLevel, Action<bool, string, TarnwickNetServices.ServerStructs.SubLevelInfo?>? callback) =>
        callback?.Invoke(true, string.Empty, new TarnwickNetServices.ServerStructs.SubLevelInfo { SubLevel = (uint)subLevel });
}
