using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>The one scene manager: owns the running scene controller and every change of scene.</summary>
public sealed class SceneMgr : ComponentSingleton<SceneMgr>
{
    public SceneBase? CurrentScene;
    public bool bSceneChange;
    public bool IsShowFps = true;
    public bool IsShowPipeUI;
    public bool IsUseDebugCommand;
    public bool IsDebug;
    public bool IsObjectReturnToPool;

    /// <summary>Scene changes asked for, in order (what the start-up and the test entry requested).</summary>
    public List<eSceneType> SceneRequests { get; } = new();

    /// <summary>The last test battle asked for: level, sub-level and kind.</summary>
    public (uint Level, uint SubScene, eSceneType Type)? TestSceneRequest { get; private set; }

    public void GotoScene(eSceneType type)
    {
        BLog.Log("GotoScene " + type);
        SceneRequests.Add(type);
        bSceneChange = true;
        if (CurrentScene != null)
        {
            CurrentScene.LeaveScene();
            World.Destroy(CurrentScene.GameObject);
            CurrentScene = null;
        }

        switch (type)
        {
            case eSceneType.eSceneType_Login:
                // At start-up the boot scene is the login scene: nothing to load.
                CurrentScene = AddController<SceneLogin>();
                bSceneChange = false;
                break;
            default:
                BLog.LogError("请处理该模式对应的的LoadSceneCallBack接口");
                bSceneChange = false;
                break;
        }
    }

    public void GotoTestScene(uint levelId, uint subSceneId, eSceneType type)
    {
        BLog.Log(string.Format(CultureInfo.InvariantCulture, "GotoTestScene {0} {1} {2}", levelId, subSceneId, type));
        TestSceneRequest = (levelId, subSceneId, type);
        SceneRequests.Add(type);
    }

    private T AddController<T>()
        where T : SceneBase, new()
    {
        var host = World.CreateObject(typeof(T).Name, Transform);
        return host.AddComponent<T>();
    }
}
