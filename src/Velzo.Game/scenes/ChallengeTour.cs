using QuarnelUI;
using Velzo.Foundation;
using Velzo.Levels;

namespace Velzo.Scenes;

/// <summary>
/// Wins the first floor of a random challenge once it has started, for a look at the second floor
/// in the window; logs each floor that starts with its rooms and the sides they show. With
/// <see cref="FreezeOnFloorWindow"/> the game clock stops while the floor-change window shows, for a
/// picture of it.
/// </summary>
public sealed class ChallengeTour : Component
{
    /// <summary>Seconds of play on the first floor before it is won; below 0 the floor is never won.</summary>
    public float FirstFloorSeconds = 1f;

    public bool FreezeOnFloorWindow;

    private float _played;
    private int _loggedFloor = -1;
    private bool _frozen;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        if (FreezeOnFloorWindow && !_frozen && UiManager.Instance.GetWindow(SceneRandomChallenge.LevelChangeWin) is LevelChangeWin { IsShowing: true } win)
        {
            _frozen = true;
            World.Time.TimeScale = 0f;
            BLog.Log("挑战巡游 换层窗口 " + string.Join(",", Enumerable.Range(1, win.FloorIds.Length).Select(win.SlotType)));
        }

        if (!SceneMgr.HasInstance || SceneMgr.I.bSceneChange || SceneMgr.I.CurrentScene is not SceneRandomChallenge scene
            || !scene.IsSceneInited || scene.isLoadTerrain || scene.IsPaush)
        {
            return;
        }

        if (scene.CurrentSubLevelIndex != _loggedFloor)
        {
            _loggedFloor = scene.CurrentSubLevelIndex;
            _played = 0f;
            int closed = scene.AllTerrains.Sum(r => Count(r, ChallengeWallState.Closed) + Count(r, ChallengeWallState.Boss));
            int open = scene.AllTerrains.Sum(r => Count(r, ChallengeWallState.Open));
            int boss = scene.AllTerrains.Sum(r => Count(r, ChallengeWallState.Boss));
            string bar = SceneMgr.I.MainUI is RandomChallengeBattleUI { AccInfoBar: { } acc } && acc.GameObject.ActiveInHierarchy ? acc.CountText.Text ?? string.Empty : "-";
            BLog.Log("挑战巡游 楼层:" + Num(scene.CurrentSubLevelIndex + 1)
                + " 房间:" + Num(scene.AllTerrains.Count)
                + " 关闭墙:" + Num(closed) + " 打开墙:" + Num(open)
                + " 配对通道:" + Num(MatchedPassages(scene)) + " BOSS墙:" + Num(boss) + " 挂件条:" + bar);
        }

        _played += World.Time.DeltaTime;
        if (scene.CurrentSubLevelIndex == 0 && FirstFloorSeconds >= 0f && _played >= FirstFloorSeconds && !SceneMgr.I.IsGameOver)
        {
            SceneMgr.I.ShowGameOver(true);
        }
    }

    /// <summary>Right and lower passages whose neighbour shows the same variant toward them.</summary>
    private static int MatchedPassages(SceneRandomChallenge scene)
    {
        int matched = 0;
        foreach (var room in scene.AllTerrains)
        {
            var cell = room.TerrainInfo;
            if (cell?.RightTerrain?.CurrentTerrainLogic is { } right && Matches(room.RightWall, right.LeftWall))
            {
                matched++;
            }

            if (cell?.DownTerrain?.CurrentTerrainLogic is { } down && Matches(room.DownWall, down.UpWall))
            {
                matched++;
            }
        }

        return matched;
    }

    private static bool Matches(RandomChallengeWallGroup? a, RandomChallengeWallGroup? b) =>
        a is { State: ChallengeWallState.Open } && b is { State: ChallengeWallState.Open } && a.SelectIndex == b.SelectIndex;

    private static int Count(ChallengeTerrainLogic room, ChallengeWallState state) =>
        (room.LeftState == state ? 1 : 0) + (room.RightState == state ? 1 : 0) + (room.UpState == state ? 1 : 0) + (room.DownState == state ? 1 : 0);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
