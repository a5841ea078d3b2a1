/*
 * Checks how walls between the camera rig and the vehicle turn see-through, and how CameraSettings
 * applies the quality level and the minimap texture. The culling tests place a controller and
 * walls with the Controller and Wall helpers, let a second pass with Check, and then compare the
 * cull flags and materials. The rig stays at the origin and the scenes are laid out along +Z, so a
 * wall's Z decides whether it stands before or behind the vehicle. The camera tests build their
 * rig inactive, fill in its fields and only then activate it, because activation is what makes the
 * settings take effect.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Game.Tests.Data;
using Velzo.Game.Tests.Scenes;
using Velzo.Services;

namespace Velzo.Game.Tests.Presentation;

public sealed class CullingAndCameraTests
{
    /// <summary>
    /// Shared by the walls and compared by reference, so a test can tell this very material from a
    /// wall's own.
    /// </summary>
    private static readonly Material SeeThrough = new("SeeThrough", MaterialKind.Transparent);

    /// <summary>
    /// The three seconds without a player must not count towards the interval, or the first tick
    /// after setting one would already check. Counts are read after 0.9, 1.1 and 2.2 s; the entry
    /// at about 1.0 s is left out because summed 0.1f steps need not hit it exactly.
    /// </summary>
    [Fact]
    public void ChecksRunOneSecondApartAndNoneBeforeThePlayerExists()
    {
        var w = AssetWorld.Make();
        var cull = Controller(w, player: null);
        for (int i = 0; i < 30; i++)
        {
            w.Tick(0.1f);
        }

        Assert.Equal(0, cull.CheckCount);

        cull._Player = w.CreateObject("Vehicle").Transform;
        var counts = new List<int>();
        for (int i = 0; i < 25; i++)
        {
            w.Tick(0.1f);
            counts.Add(cull.CheckCount);
        }

        Assert.Equal(0, counts[8]);
        Assert.Equal(1, counts[10]);
        Assert.Equal(2, counts[21]);
    }

    [Fact]
    public void AWallBetweenCameraAndVehicleTurnsSeeThroughUntilItNoLongerStandsThere()
    {
        var w = AssetWorld.Make();
        var vehicle = w.CreateObject("Vehicle").Transform;
        vehicle.Position = new Vector3(0f, 0f, 15f);
        var cull = Controller(w, vehicle);
        var (wall, renderer) = Wall(w, new Vector3(0f, 0f, 5f));
        var own = renderer.Material;

        Check(w);
        Assert.True(cull.IsCulled(wall.GameObject));
        Assert.Same(SeeThrough, renderer.Material);

        // Hit again: kept, not switched twice.
        Check(w);
        Assert.True(wall.IsCull);

        // The line from the origin to (30, 0, 10) passes the wall's depth, z = 5, at x = 15, well
        // outside the wall's span of -2 to 2.
        vehicle.Position = new Vector3(30f, 0f, 10f);
        Check(w);
        Assert.False(wall.IsCull);
        Assert.Same(own, renderer.Material);
        Assert.Equal(0, cull.CulledCount);
    }

    /// <summary>
    /// The cast must end at the vehicle: at z = 10 it meets the wall at 5 but not the one at 20,
    /// although both lie on the same line.
    /// </summary>
    [Fact]
    public void OnlyWhatStandsBeforeTheVehicleIsCastAtNotTheSceneryBehindIt()
    {
        var w = AssetWorld.Make();
        var vehicle = w.CreateObject("Vehicle").Transform;
        vehicle.Position = new Vector3(0f, 0f, 10f);
        var cull = Controller(w, vehicle);
        var (before, _) = Wall(w, new Vector3(0f, 0f, 5f));
        var (behind, _) = Wall(w, new Vector3(0f, 0f, 20f));

        Check(w);

        Assert.True(before.IsCull);
        Assert.False(behind.IsCull);
    }

    /// <summary>
    /// Twelve walls stand at z = 3, 6 and so on to 36, all before the vehicle at 40. One check
    /// handles ten hits, so those at 33 and 36 keep their material.
    /// </summary>
    [Fact]
    public void MoreThanTenBlockersSwitchOnlyTheTenReportedAndRestoreTheRest()
    {
        var w = AssetWorld.Make();
        var vehicle = w.CreateObject("Vehicle").Transform;
        vehicle.Position = new Vector3(0f, 0f, 40f);
        var cull = Controller(w, vehicle);
        var walls = new List<RayCullObject>();
        for (int i = 0; i < 12; i++)
        {
            walls.Add(Wall(w, new Vector3(0f, 0f, 3f + (i * 3f))).Cull);
        }

        Check(w);
        Assert.Equal(10, cull.CulledCount);
        Assert.All(walls.Take(10), c => Assert.True(c.IsCull));
        Assert.All(walls.Skip(10), c => Assert.False(c.IsCull));

        // The near ones leave: the far two are now among the ten, the leavers come back.
        for (int i = 0; i < 4; i++)
        {
            // Moving four walls aside leaves eight on the line, which fit within the ten, so the
            // far two are switched in the same check that restores the leavers.
            walls[i].Transform.Position = new Vector3(50f, 0f, 3f + (i * 3f));
        }

        Check(w);
        Assert.All(walls.Take(4), c => Assert.False(c.IsCull));
        Assert.All(walls.Skip(4), c => Assert.True(c.IsCull));
    }

    /// <summary>
    /// The rock has a collider, so the cast can hit it, but it has no RayCullObject and must not
    /// add to the count. The wall's second entry has no renderer: it is logged with its index, 1,
    /// while the first entry is still switched.
    /// </summary>
    [Fact]
    public void AHitWithoutTheComponentIsNotRecordedAndAnEntryWithoutRendererIsLogged()
    {
        using var log = new LogCapture();
        var w = AssetWorld.Make();
        var vehicle = w.CreateObject("Vehicle").Transform;
        vehicle.Position = new Vector3(0f, 0f, 15f);
        var cull = Controller(w, vehicle);
        var plain = w.CreateObject("Rock");
        plain.Transform.Position = new Vector3(0f, 0f, 5f);
        plain.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        var (wall, renderer) = Wall(w, new Vector3(0f, 0f, 7f), extraEmptyEntry: true);

        Check(w);

        Assert.False(cull.IsCulled(plain));
        Assert.Equal(1, cull.CulledCount);
        Assert.Same(SeeThrough, renderer.Material);
        Assert.Contains("RayCullObject Render不能为空!ObjectName:Wall RenderIndex:1", log.Errors);
    }

    /// <summary>
    /// Bloom starts active, so true at Low means the flag was left alone: there the whole volume
    /// object and the camera's post processing are off. Medium keeps both and drops only bloom.
    /// </summary>
    [Theory]
    [InlineData(QualitySettings.High, true, true, true)]
    [InlineData(QualitySettings.Medium, true, true, false)]
    [InlineData(QualitySettings.Low, false, false, true)]
    public void TheRigSwitchesPostByQualityLevel(int level, bool volumeOn, bool post, bool bloom)
    {
        var w = AssetWorld.Make();
        RenderWorld.Of(w).Quality.Level = level;
        var cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        var volumeObj = w.CreateObject("PostVolume");
        var volume = volumeObj.AddComponent<Volume>();
        volume.Profile = new VolumeProfile { Bloom = new BloomSettings { Active = true } };
        // The rig is created inactive so that _Volume is assigned before the component first runs.
        var rig = w.CreateObject("Cameras", active: false);
        rig.AddComponent<CameraSettings>()._Volume = volume;
        rig.SetActive(true);

        Assert.Equal(volumeOn, volumeObj.ActiveSelf);
        Assert.Equal(post, camera.PostProcessing);
        Assert.Equal(bloom, volume.Profile.Bloom.Active);
    }

    [Fact]
    public void TheMiniMapGetsItsTextureWhenTheReferenceLoadsAndKeepsItsOwnOtherwise()
    {
        var w = AssetWorld.Make();
        var own = new RenderTexture(8, 8);
        var map = w.CreateObject("MapCamera").AddComponent<Camera>();
        map.TargetTexture = own;
        var rig = w.CreateObject("Cameras", active: false);
        var settings = rig.AddComponent<CameraSettings>();
        settings.CamMap = map;
        settings.RT_Reference = new AssetReference("Rendering/RT_MiniMap");
        rig.SetActive(true);
        // The texture arrives some ticks after activation, so the test waits up to 30 ticks. A
        // width of 256 then tells the loaded texture from the camera's own, which is 8 wide.
        Assert.True(w.RunUntil(() => settings.MapTexture != null, 30, 1f / 60f));
        Assert.Same(settings.MapTexture, map.TargetTexture);
        Assert.Equal(256, map.TargetTexture!.Width);

        var broken = w.CreateObject("Cameras2", active: false);
        var other = broken.AddComponent<CameraSettings>();
        other.CamMap = map;
        // Both rigs drive the same camera, so its own texture is put back first; otherwise the one
        // loaded above would still be there and the last assertion would fail.
        map.TargetTexture = own;
        other.RT_Reference = new AssetReference("Rendering/NoSuchTexture");
        broken.SetActive(true);
        for (int i = 0; i < 10; i++)
        {
            w.Tick(1f / 60f);
        }

        Assert.Same(own, map.TargetTexture);
    }

    /// <summary>
    /// Passes one second, the interval between checks, in ten ticks. The helpers tick with zero
    /// time, so they do not shift the interval, and the result can be read right after the call.
    /// </summary>
    private static void Check(World w)
    {
        for (int i = 0; i < 10; i++)
        {
            w.Tick(0.1f);
        }
    }

    private static RayCullController Controller(World w, Transform? player)
    {
        var rig = w.CreateObject("Cameras");
        var cull = rig.AddComponent<RayCullController>();
        // All bits set: no layer is left out of the cast.
        cull.CullLayer = new LayerMask(-1);
        cull._Player = player;
        w.Tick(0f);
        return cull;
    }

    /// <summary>
    /// The box is 4 wide, 4 high and 1 deep around the given point, so a wall at z = 5 fills 4.5 to
    /// 5.5. The optional second entry has a material but no renderer.
    /// </summary>
    private static (RayCullObject Cull, Renderer Renderer) Wall(World w, Vector3 at, bool extraEmptyEntry = false)
    {
        var wall = w.CreateObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        var renderer = wall.AddComponent<Renderer>();
        var cull = wall.AddComponent<RayCullObject>();
        cull.CullRenders = extraEmptyEntry
            ? [new CullObject { render = renderer, ChangeMat = SeeThrough }, new CullObject { ChangeMat = SeeThrough }]
            : [new CullObject { render = renderer, ChangeMat = SeeThrough }];
        w.Tick(0f);
        return (cull, renderer);
    }
}
