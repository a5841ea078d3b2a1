/*
 * Loads the shipped scenes through the scene flow at a chosen quality tier and reads the resulting
 * look from the world's components and render settings. Battle and Look split that work: one sets
 * the tier and settles the scene, the other takes a plain copy of the values that outlives the
 * harness. The last test covers the manager's own render settings and the snapshot that
 * ResetRenderSeting restores from.
 */
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Scenes;

/// <summary>The shipped battle and lobby scenes' look by tier, and the manager's render settings, through the scene flow.</summary>
public sealed class SceneLookFlowTests
{
    /// <summary>
    /// Returns a settled plain battle at the given tier; the caller owns the harness and disposes
    /// it. The tier goes into both the stored setting and the engine's quality level before the
    /// scene loads. The 70 ticks are about 1.17 seconds at 60 a second, enough for the fog to
    /// finish.
    /// </summary>
    private static SceneFlowHarness Battle(int tier)
    {
        var h = new SceneFlowHarness();
        StoredSettings.SetInt(SettingKeys.QualtyLevel, tier);
        Velzo.Engine.Platform.Application.QualityLevel = tier;
        h.Mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle());
        h.Tick(70); // the fog's one-second transition
        return h;
    }

    /// <summary>
    /// HasLook is true only if all six look components are found. A scene without SetMainLight
    /// fails here with a null reference instead.
    /// </summary>
    private static (int Decorations, bool Light, bool Bloom, Color Ambient, bool HasLook) Look(SceneFlowHarness h)
    {
        int decorations = h.World.FindObjectsOfType<RemoveObjectByQuality>(true).Count;
        var rw = RenderWorld.Of(h.World);
        bool light = h.World.FindObjectOfType<SetMainLight>()!._light!.Enabled;
        bool look = h.World.FindObjectOfType<SetSceneFog>() != null && h.World.FindObjectOfType<TakeGlobalVar>() != null
            && h.World.FindObjectOfType<RenderQueueUpdate>() != null && h.World.FindObjectOfType<BloomTool>() != null
            && h.World.FindObjectOfType<VignetteTool>() != null && h.World.FindObjectOfType<ChromaticAberrationTool>() != null;
        return (decorations, light, rw.Post.Bloom.Active, rw.Settings.AmbientSkyColor, look);
    }

    [Fact]
    public void TheBattleLooksDifferentAtLowMidAndHigh()
    {
        // Each harness is disposed before the next tier starts, as the stored setting and the
        // quality level are static and shared.
        var looks = new[] { 0, 1, 2 }.Select(tier =>
        {
            using var h = Battle(tier);
            return Look(h);
        }).ToArray();
        Assert.All(looks, l => Assert.True(l.HasLook));
        Assert.Equal(new[] { 0, 1, 2 }, looks.Select(l => l.Decorations));
        Assert.Equal(new[] { false, true, true }, looks.Select(l => l.Light));
        Assert.Equal(new Color(0x8C / 255f, 0x8C / 255f, 0x8C / 255f), looks[0].Ambient);
        Assert.NotEqual(looks[0].Ambient, looks[2].Ambient);
        Assert.Equal(looks[1].Ambient, looks[2].Ambient);
    }

    [Fact]
    public void TheLobbyCarriesTheSceneLook()
    {
        using var h = new SceneFlowHarness();
        StoredSettings.SetInt(SettingKeys.QualtyLevel, 2);
        SceneFlowFailureTests.EnterLobby(h);
        var look = Look(h);
        Assert.True(look.HasLook);
        Assert.Equal(2, look.Decorations);
        Assert.Equal(FogMode.ExponentialSquared, RenderWorld.Of(h.World).Settings.FogMode);
        Assert.Same(h.World.FindObjectOfType<SetMainLight>()!.GameObject, h.Mgr.CurrentScene!._MainLight);
    }

    [Fact]
    public void TheManagersRenderSettingsReachTheEngineAndComeBackFromTheSnapshot()
    {
        using var h = Battle(2);
        var scene = RenderWorld.Of(h.World).Settings;
        // A ref local, so later reads through it see the manager's own field; the tuple below is a
        // copy and keeps the old values.
        ref var snapshot = ref h.Mgr.m_RenderSetingInfo;
        Assert.True(snapshot.IsTaken);
        var taken = (snapshot.ambientSkyColor, snapshot.fogColor, snapshot.fogStartDistance, snapshot.fogEndDistance);

        h.Mgr.SetRenderSeting(Color.Red, Color.Green, Color.Blue, Color.White, 3f, 9f);
        Assert.Equal((Color.Red, Color.Green, Color.Blue, Color.White, 3f, 9f), (scene.AmbientSkyColor, scene.AmbientEquatorColor, scene.AmbientGroundColor, scene.FogColor, scene.FogStartDistance, scene.FogEndDistance));
        // Setting new values must leave the snapshot alone, or the reset would have nothing to go
        // back to.
        Assert.Equal(taken, (snapshot.ambientSkyColor, snapshot.fogColor, snapshot.fogStartDistance, snapshot.fogEndDistance));

        h.Mgr.ResetRenderSeting();
        Assert.Equal(taken, (scene.AmbientSkyColor, scene.FogColor, scene.FogStartDistance, scene.FogEndDistance));

        // A new snapshot copies what the scene holds now.
        scene.FogEndDistance = 77f;
        snapshot.Reset();
        Assert.Equal(77f, h.Mgr.m_RenderSetingInfo.fogEndDistance);
    }
}
