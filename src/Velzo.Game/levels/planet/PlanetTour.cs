using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Levels;

/// <summary>
/// Logs in, waits for the lobby's planet and shows it in the window: the selected area, or, with
/// <see cref="Zoom"/>, the first area zoomed in on a sample record (two points, 5 of 12 stars).
/// </summary>
public sealed class PlanetTour : Component
{
    public bool Zoom;

    private int _step;

    protected override void OnCreate()
    {
        World.KeepAcrossScenes(GameObject);
        _ = LocalStoreWarmUp.Begin();
    }

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (mgr.bSceneChange)
        {
            return;
        }

        switch (_step)
        {
            case 0:
                // The server-less login: the tour shows a sample record, not an account's.
                mgr.UseLocalLogin = true;
                if (mgr.CurrentScene == null)
                {
                    mgr.GotoScene(eSceneType.eSceneType_Login);
                }

                _step = 1;
                break;
            case 1:
                if (UiManager.Instance.GetWindow<LoginWinPC>() is { IsShowing: true })
                {
                    // As a returning player: the lobby, not the novice level.
                    ServerDataManager.I.newGuideData.bPassed = true;
                    _step = 2;
                }

                break;
            case 2:
                if (mgr.CurrentScene is SceneMainUI { planetLogic: { } planet } && !UiRoot.Get(World).IsModalWaiting)
                {
                    Show(planet);
                    _step = 3;
                }

                break;
        }
    }

    private void Show(PlanetLogic planet)
    {
        var area = planet.Areas.Length > 0 ? planet.Areas[0] : null;
        if (area == null)
        {
            return;
        }

        var record = new ServerSubLevelData
        {
            levelID = 1001, IsActive = true, IsPass = true, IsLevelActive = true, IsGetStar = [true, true, false],
            IsGetAreaBonus = new() { [1] = false },
            ChallengeLevelDatas =
            {
                new ServerChallengeLevelData { levelID = 1001, IsActive = true, IsPass = true, IsGetStar = [true, true, true] },
                new ServerChallengeLevelData { levelID = 1002, IsActive = true },
            },
        };
        area.SetLevelData(record);
        planet.SelectArea(0, false);
        area.OnSelected();
        var info = area.levelinfo;
        BLog.Log("planet tour: area 0 selected, stars " + (info?.CurStarCount ?? -1) + "/" + (info?.MaxStarCount ?? -1));
        if (Zoom)
        {
            EventManager.DispatchEvent(GameEventType.FocusLevel, true);
            this.ToInvokeDo(() => BLog.Log("planet tour: zoomed, points " + string.Join(" ", area.Points.Select(p => p.LevelName?.Text)) + ", chest " + area.Bonus[0].StarCountText?.Text), 1f);
        }
    }
}
