/*
 * Drives the render debug scene through StartupHarness with scripted key presses. Both tests load
 * the scene, wait until RenderDebugKeys exists, press keys and let some frames pass before they
 * look at the result. What they read is the stored tier, the objects left in the scene and the
 * label text. Each test works in a temporary folder of its own.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Input;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Foundation;
using Velzo.Game.Tests.Foundation;
using Velzo.Services;

namespace Velzo.Game.Tests.Services;

/// <summary>The render debug scene headless: it opens at High and keys switch the tier and reopen it.</summary>
public sealed class RenderDebugSceneTests
{
    [Fact]
    public void KeysSwitchTheTierAndTheSceneReopensWithItsLook()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-render-debug-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try block, the harness is disposed before the finally block
            // deletes the folder it works in.
            using var run = new StartupHarness(folder);
            var keys = ScriptedInputBackend.Attach(run.World);
            run.LoadScene(Velzo.Debug.RenderDebugKeys.SceneKey);
            Assert.True(run.RunUntil(() => run.World.FindObjectOfType<Velzo.Debug.RenderDebugKeys>() != null));
            run.RunUntil(() => false, 5);
            // Searches the world anew on each call, because a key press reopens the scene and
            // replaces its objects. The counts are 2 at High, 1 at Mid and 0 at Low, as one object
            // marked 0 and one marked 1 would give.
            int Decorations() => run.World.FindObjectsOfType<RemoveObjectByQuality>(true).Count;
            Assert.Equal(2, StoredSettings.GetInt(SettingKeys.QualtyLevel, -1));
            Assert.Equal(2, Decorations());
            Assert.Equal(2, RenderWorld.Of(run.World).Quality.Level);
            Assert.Contains(RenderWorld.Of(run.World).Labels.Labels, l => l.Text.StartsWith("Tier: High", StringComparison.Ordinal));

            keys.Press(KeyCode.Alpha1);
            // The condition is never true, so this just lets frames pass for the scene to reopen
            // at the new tier.
            run.RunUntil(() => false, 10);
            Assert.Equal(0, StoredSettings.GetInt(SettingKeys.QualtyLevel, -1));
            Assert.Equal(0, run.Platform.QualityLevel);
            Assert.Equal(0, RenderWorld.Of(run.World).Quality.Level);
            Assert.Equal(0, Decorations());
            Assert.False(run.World.FindObjectOfType<SetMainLight>()!._light!.Enabled);

            keys.Press(KeyCode.Alpha2);
            run.RunUntil(() => false, 10);
            Assert.Equal(1, Decorations());
            Assert.True(run.World.FindObjectOfType<SetMainLight>()!._light!.Enabled);
            Assert.DoesNotContain(run.EngineEntries, e => e.Kind >= LogKind.Error);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void KeyAShowsAnAdvertWindowWhoseRewardTheLabelReports()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velzo-render-debug-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new StartupHarness(folder);
            var keys = ScriptedInputBackend.Attach(run.World);
            run.LoadScene(Velzo.Debug.RenderDebugKeys.SceneKey);
            Assert.True(run.RunUntil(() => run.World.FindObjectOfType<Velzo.Debug.RenderDebugKeys>() != null));
            keys.Press(KeyCode.A);
            // The key is pressed twice: after the first press the advert still has to become
            // ready, and the second press opens its window.
            Assert.True(run.RunUntil(() => ADMgr.HasInstance && ADMgr.I.Sdk?.IsRewardedAdReady("debug") == true, 120));
            keys.Press(KeyCode.A);
            run.RunUntil(() => false, 3);
            var sdk = (AdvertStandIn)ADMgr.I.Sdk!;
            Assert.True(sdk.Window!.IsShowing);
            // The reward has to be earned before the window is closed, or the label would have no
            // reward to report.
            run.RunUntil(() => sdk.Window.Earned, 400);
            sdk.Window.CloseButton.FireClick();
            run.RunUntil(() => false, 3);
            Assert.Contains(RenderWorld.Of(run.World).Labels.Labels, l => l.Text == "Advert: reward earned");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
