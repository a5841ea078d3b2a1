/*
 * Loads the render debug scene without a window, lets it run for a second and reads the state of
 * its sample objects. Loading moves forward only while the world ticks, so the test pumps frames
 * until the samples object exists before it looks anything up.
 */
using Velzo.Debug;
using Velzo.Engine.Rendering;
using Velzo.Engine.Settings;
using Velzo.Game.Tests.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Presentation;

/// <summary>The render debug scene, headless: the presentation samples are in it and at work.</summary>
public sealed class PresentationDebugSceneTests
{
    [Fact]
    public void TheDebugSceneShowsTheRingTheBouncingLineTheSeeThroughWallAndBothEnemies()
    {
        var w = AssetWorld.Make();
        StoredSettings.SetInt("QualtyLevel", 2);
        var load = AssetWorld.Assets(w).LoadSceneAsync(RenderDebugKeys.SceneKey);
        Assert.True(w.RunUntil(() => w.Find("Samples") != null, 120, 1f / 60f));
        for (int i = 0; i < 60; i++)
        {
            w.Tick(1f / 60f);
        }

        var samples = w.Find("Samples")!.GetComponent<PresentationDebugSamples>()!;
        var vehicle = w.Find("Vehicle")!.Transform.Position;
        // Only X and Z are compared, so the ring may sit at a different height from the vehicle.
        Assert.Equal(vehicle.X, samples.Ring!.Transform.Position.X);
        Assert.Equal(vehicle.Z, samples.Ring.Transform.Position.Z);
        // Three points make two segments, which is an aim line with one bounce.
        Assert.Equal(3, samples.AimLine!.LinePositions.Count);
        Assert.True(w.Find("SeeThroughWall")!.GetComponent<RayCullObject>()!.IsCull);

        var body = samples.Blob!.NeedResetRenderers[0];
        // The expected colour takes the same trip through Color as the stored one, so rounding in
        // the conversion can't make them differ.
        Assert.Equal(Color.FromVector4(new Vector4(0x9F / 255f, 0xE3 / 255f, 1f, 1f)).ToVector4(), body.GetColor("_Color").ToVector4());

        var before = samples.Walker!.Transform.Position;
        w.Tick(0.1f);
        Assert.NotEqual(before, samples.Walker.Transform.Position);
        Assert.StartsWith("Sprites/Walker/", samples.Walker.GetComponent<Renderer>()!.SpriteKey);
    }
}
