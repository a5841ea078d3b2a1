namespace Velzo.Scenes;

/// <summary>Controller of one running scene; the scene manager adds one per scene.</summary>
public abstract class SceneBase : Component
{
    public string m_SceneName = string.Empty;
    public eSceneType m_CurrentType = eSceneType.eSceneType_None;
    public uint subLevelID;

    /// <summary>Called when the scene is left, before the controller is destroyed.</summary>
    public virtual void LeaveScene()
    {
    }
}

/// <summary>Controller of the login scene.</summary>
public sealed class SceneLogin : SceneBase
{
    protected override void OnCreate()
    {
        m_SceneName = "LoginScene";
        m_CurrentType = eSceneType.eSceneType_Login;
    }
}
