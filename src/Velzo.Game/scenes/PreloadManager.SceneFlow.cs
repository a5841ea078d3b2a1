using Velzo.Engine.Tasks;

namespace Velzo.Scenes;

// The level preload calls the scene change makes; the level preload itself fills these in.
public sealed partial class PreloadManager
{
    /// <summary>Preloads what every scene needs; completes on a later frame.</summary>
    public async Task PreLoadGlobalRes(Action<string>? LoadingText = null, Action<float>? LoadingProgress = null)
    {
        LoadingText?.Invoke("Global");
        await GameTask.NextFrame();
        LoadingProgress?.Invoke(1f);
        GlobalPreloadEnd = true;
    }

    /// <summary>Preloads a level's assets before its scene loads.</summary>
    public async Task EnterLevel(uint LevelID, eSceneType SceneType, Action<List<object>>? callback = null)
    {
        await GameTask.NextFrame();
        callback?.Invoke(new List<object>());
    }

    /// <summary>Releases the assets preloaded for a level.</summary>
    public void LeaveLevel(uint LevelID, eSceneType SceneType)
    {
    }
}
