using Velzo.Foundation;
using Velzo.Levels;

namespace Velzo.Scenes;

/// <summary>
/// Wins the first floor of a random challenge once it has started, for a look at the second floor
/// in the window; logs each floor that starts with its rooms and the sides they show.
/// </summary>
public sealed class ChallengeTour : Component
{
    /// <summary>Seconds of play on the first floor before it is won.</summary>
    public float FirstFloorSeconds = 1f;

    private float _played;
    private int _loggedFloor = -1;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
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
            BLog.Log("挑战巡游 楼层:" + (scene.CurrentSubLevelIndex + 1).ToString(CultureInfo.InvariantCulture)
                + " 房间:" + scene.AllTerrains.Count.ToString(CultureInfo.InvariantCulture)
                + " 关闭墙:" + closed.ToString(CultureInfo.InvariantCulture) + " 打开墙:" + open.ToString(CultureInfo.InvariantCulture));
        }

        _played += World.Time.DeltaTime;
        if (scene.CurrentSubLevelIndex == 0 && _played >= FirstFloorSeconds && !SceneMgr.I.IsGameOver)
        {
            SceneMgr.I.ShowGameOver(true);
        }
    }

    private static int Count(ChallengeTerrainLogic room, ChallengeWallState state) =>
        (room.LeftState == state ? 1 : 0) + (room.RightState == state ? 1 : 0) + (room.UpState == state ? 1 : 0) + (room.DownState == state ? 1 : 0);
}
