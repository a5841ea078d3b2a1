/*
 * Tests the zones that act on the camera and the scene's light when the vehicle moves onto their
 * spot and leaves it again. The light tests step the world by hand in 0.1 s frames and compare the
 * render settings with Dusk and with the values read before entry. The others check what a zone
 * takes from the camera, what it gives back on leaving, and that a camera animation releases the
 * battle it holds. ZoneContentCheck is tested on plain JSON, with no stage.
 */
using Velzo.Engine.Rendering;
using Velzo.Levels;

namespace Velzo.Game.Tests.Levels;

/// <summary>The light zone's tween sequence and restore, the camera filter's mask and the camera animation's hold.</summary>
public class CameraZoneTests
{
    private static readonly Vector3 Spot = ZoneStage.Spot;

    /// <summary>
    /// The values must differ from the scene's own, since the tests tell changed from unchanged by
    /// comparison. FogEnd in particular has to lie below the scene's fog end, because one test
    /// looks for a value strictly between the two.
    /// </summary>
    private static readonly LightFogInfo Dusk = new()
    {
        FogColor = new Color(1f, 0f, 0f),
        mode = FogMode.Linear,
        FogStart = 2f,
        FogEnd = 12f,
        SkyColor = new Color(0f, 1f, 0f),
        EquatorColor = new Color(0f, 0f, 1f),
        GroundColor = new Color(1f, 1f, 0f),
        MainLightColor = new Color(1f, 0f, 1f),
        MainLightIntensity = 3f,
    };

    /// <summary>
    /// With a SmoothTime of 1 s, elapsed seconds map directly to places in the sequence: at 3.5 s
    /// three values are finished and the fourth is half way.
    /// </summary>
    private static TriggerChangeLight LightZone(ZoneStage s) => s.Zone<TriggerChangeLight>(Spot, z =>
    {
        z.LightInfo = Dusk;
        z.SmoothTime = 1f;
    });

    private static SceneRenderSettings Render(ZoneStage s) => RenderWorld.Of(s.World).Settings;

    // Steps at 0.1 s of unscaled time, so the seconds fall on whole frames.
    private static void Run(ZoneStage s, float seconds)
    {
        // Rounding keeps a quotient that lands just under a whole number, as float division by 0.1
        // can, from losing a frame.
        int frames = (int)MathF.Round(seconds / 0.1f);
        for (int i = 0; i < frames; i++)
        {
            s.World.Tick(0.1f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLightChangesOneValueAfterAnotherEachOverItsSmoothTimeAlsoWhilePaused(bool paused)
    {
        using var s = new ZoneStage();
        var r = Render(s);
        var zone = LightZone(s);
        // Read before entry, because the zone starts to overwrite these settings as soon as the
        // vehicle is inside.
        var (fog, sky, ground, end) = (r.FogColor, r.AmbientSkyColor, r.AmbientGroundColor, r.FogEndDistance);
        s.Move(s.Car, Spot);
        if (paused)
        {
            s.H.Mgr.PaushGameTime(true);
        }

        // The fog mode cannot be blended, so it switches on entry before any of the timed steps
        // run.
        Assert.Equal(FogMode.Linear, r.FogMode);
        Run(s, 0.5f);
        Assert.NotEqual(fog, r.FogColor);
        Assert.Equal(sky, r.AmbientSkyColor);
        Run(s, 3f);
        Assert.Equal(Dusk.FogColor, r.FogColor);
        Assert.Equal(Dusk.SkyColor, r.AmbientSkyColor);
        // At 3.5 s the ground colour is the value in motion, so it equals neither its start nor
        // its target, while the fog end has not begun.
        Assert.NotEqual(ground, r.AmbientGroundColor);
        Assert.NotEqual(Dusk.GroundColor, r.AmbientGroundColor);
        Assert.Equal(end, r.FogEndDistance);
        Run(s, 4f);
        Assert.Equal(Dusk.MainLightIntensity, zone.MainLight!.Intensity, 3);
        Assert.Equal(Dusk.FogStart, r.FogStartDistance, 3);
        // At 7.5 s the fog end, last of eight values, is half way. The margin of 0.01 on both
        // sides excludes a tween that has not started or has already finished.
        Assert.InRange(r.FogEndDistance, Dusk.FogEnd + 0.01f, end - 0.01f);
        Run(s, 1f);
        Assert.Equal(Dusk.FogEnd, r.FogEndDistance, 3);
        Assert.Equal(Dusk.FogColor, zone.LightInfo.FogColor);
        Assert.Equal(fog, zone.OriginalInfo.FogColor);
    }

    [Fact]
    public void LeavingHalfWayRestoresFromTheHalfChangedValuesWhileTheFirstChangeRunsOn()
    {
        using var s = new ZoneStage();
        var r = Render(s);
        var zone = LightZone(s);
        var (fog, sky, end) = (r.FogColor, r.AmbientSkyColor, r.FogEndDistance);
        s.Move(s.Car, Spot);
        Run(s, 0.5f);
        var half = r.FogColor;
        s.Park();
        Assert.Equal(fog, zone.OriginalInfo.FogColor);

        // Both sequences drive the fog colour in the first second; the restore's starts from the half value.
        Run(s, 2f);
        // The entry sequence finishes the fog colour about 1 s after entry and the restore about
        // half a second later, so the restore has the last word. The same lag lets it win for the
        // later values.
        Assert.Equal(fog, r.FogColor);
        Assert.NotEqual(fog, half);

        // The first sequence goes on to the sky, the restore follows it a second later.
        Run(s, 20f);
        Assert.Equal(sky, r.AmbientSkyColor);
        Assert.Equal(end, r.FogEndDistance, 3);
    }

    [Fact]
    public void EnteringTwiceKeepsTheChangedValuesAsTheOnesToRestore()
    {
        using var s = new ZoneStage();
        var r = Render(s);
        var zone = LightZone(s);
        s.Move(s.Car, Spot);
        Run(s, 10f);
        // The second entry is called directly, with no exit before it. It captures the current
        // settings again, which by now are Dusk, so the scene's first values are lost and leaving
        // restores Dusk to itself.
        zone.OnEnter(s.Car.GetComponent<Velzo.Engine.Physics.Collider>()!);
        Assert.Equal(Dusk.FogColor, zone.OriginalInfo.FogColor);
        Assert.Equal(Dusk.FogEnd, zone.OriginalInfo.FogEnd, 3);
        s.Park();
        Run(s, 10f);
        Assert.Equal(Dusk.FogColor, r.FogColor);
    }

    [Fact]
    public void TheFilterRestoresTheMaskItTookWhenCreatedNotTheOneAtEntry()
    {
        using var s = new ZoneStage();
        var cam = s.H.Mgr.MainCam!.GetComponent<Camera>()!;
        int created = cam.CullingMask;
        var zone = s.Zone<TriggerCameraFilter>(Spot, z => z.ShowLayer = 1 << Layers.NameToLayer("Player"));
        // The mask changes between creation and entry so that the two moments can be told apart.
        // The zone took its copy at creation, so a mask set later is dropped when the vehicle
        // leaves.
        cam.CullingMask = 0x0F;
        s.Move(s.Car, Spot);
        Assert.Equal(1 << Layers.NameToLayer("Player"), cam.CullingMask);
        s.Park();
        Assert.Equal(created, cam.CullingMask);
        Assert.Equal(created, zone.orimask);
    }

    [Fact]
    public void TheCameraAnimationHoldsTheBattleForItsTimeAndRunsAgainOnALaterEntry()
    {
        using var s = new ZoneStage();
        var scene = s.H.Mgr.CurrentScene!;
        var zone = s.Zone<TriggerCameraAnimation>(Spot, z =>
        {
            z.TriggerInAni = "ZoneLookIn";
            z.TriggerOutAni = "ZoneLookOut";
            z.EndTime = 1f;
        });
        // The second pass matters because the first leaves the zone with Enabled false: a later
        // entry must still reach it, switch it on again and hold the battle anew.
        for (int run = 1; run <= 2; run++)
        {
            s.Move(s.Car, Spot);
            Assert.True(scene.IsPaush);
            Assert.True(zone.Enabled);
            Assert.True(s.H.RunUntil(() => !zone.bUpdate, 120), "run " + run + " did not end");
            Assert.False(scene.IsPaush);
            Assert.False(zone.Enabled);
            Assert.Equal(run, zone.Runs);
            s.Park();
        }

        var log = s.H.Mgr.MainCamSettings!.TriggerLog;
        Assert.Equal(2, log.Count(t => t == "+ZoneLookIn"));
        Assert.Equal(2, log.Count(t => t == "+ZoneLookOut"));
    }

    /// <summary>
    /// A hold is refused when its end time is zero or negative, and a missing IsStopAllAI counts as
    /// a hold, as the -1 case shows. With both keys missing the zone is accepted, so the default
    /// end time is a valid one.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData(true, 0f, true)]
    [InlineData(null, -1f, true)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0.5f, false)]
    public void TheContentCheckRefusesAHoldWithoutAnEnd(bool? hold, float? endTime, bool refused)
    {
        var zone = new Newtonsoft.Json.Linq.JObject { ["type"] = nameof(TriggerCameraAnimation) };
        // A null case leaves the key out of the JSON altogether, which tests the default and not
        // an explicit null.
        if (hold is { } h)
        {
            zone["IsStopAllAI"] = h;
        }

        if (endTime is { } e)
        {
            zone["EndTime"] = e;
        }

        Assert.Equal(refused, ZoneContentCheck.Problem(zone) != null);
    }

    [Fact]
    public void TheCameraStateIsHeldWhileInsideAndAnEmptyNameLogsOnce()
    {
        using var s = new ZoneStage();
        var animator = s.H.Mgr.MainCamSettings!.CamAnimator!;
        s.Zone<TriggerChangeCameraState>(Spot, z => z.AnimationName = "ZoneHigh");
        // The nameless zone stands 10 units away, so the vehicle can visit the two separately. Its
        // error comes at start-up, and the visit at the end must not add a second one.
        s.Zone<TriggerChangeCameraState>(Spot + new Vector3(0f, 0f, 10f));
        s.H.Tick();
        Assert.Single(s.H.Errors, e => e.Contains("动画名称不能为空", StringComparison.Ordinal));
        s.Move(s.Car, Spot);
        Assert.True(animator.GetBool("ZoneHigh"));
        s.Park();
        Assert.False(animator.GetBool("ZoneHigh"));
        s.Move(s.Car, Spot + new Vector3(0f, 0f, 10f));
        Assert.Single(s.H.Errors, e => e.Contains("动画名称不能为空", StringComparison.Ordinal));
    }
}
