using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>The showcase scenes' first step: the seed profile, then the test battle, once.</summary>
internal static class TestBattleStart
{
    /// <summary>True in the frame that starts the battle (the caller waits for it from then on).</summary>
    public static bool EnterOnce(SceneMgr mgr, ref bool started)
    {
        if (started)
        {
            return false;
        }

        started = true;
        PlayerSeed.ApplyIfEmpty();
        mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        return true;
    }
}
