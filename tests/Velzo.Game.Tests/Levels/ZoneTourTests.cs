/*
 * Moves the vehicle by writing its position before each world tick, first through the sample
 * campaign's zones and then through the tutorial's, and records how long or how often each zone
 * acted. One drive method per level builds its own world, runs the visits in a fixed order through
 * a shared driver, and returns a record of measurements. Each test calls its drive at 30 and then
 * 60 frames a second, checks expected ranges, and compares the two records. Order matters inside a
 * drive: values such as the culling mask and the fog are saved before the first zone can change
 * them.
 */
using Table;
using Velzo.Engine.Rendering;
using Velzo.Game.Tests.Player;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills.Player;

namespace Velzo.Game.Tests.Levels;

/// <summary>
/// The vehicle driven through every zone of the sample campaign level and of the tutorial's born room,
/// at 30 and at 60 frames a second; the two runs agree within a tick and a frame.
/// </summary>
public class ZoneTourTests
{
    /// <summary>Walks and holds the vehicle at a frame rate, its height pinned (the lanes run past the loaded floor).</summary>
    private sealed class Driver(SceneFlowHarness h, int fps)
    {
        /// <summary>
        /// Length of one tick in real seconds, about 0.0333 at 30 frames a second and 0.0167 at 60;
        /// every count of seconds below is turned into frames with it.
        /// </summary>
        public float Dt { get; } = 1f / fps;

        public GameObject Car => h.Mgr.MainPlayer.CarObject!;

        /// <summary>Game seconds run so far, frame by frame (the sprint's slow motion included).</summary>
        public float Scaled { get; private set; }

        /// <summary>
        /// The world's delta is read after the tick, so it belongs to the frame just run. Under
        /// slow motion it is smaller than Dt, and Scaled then grows more slowly than frames times
        /// Dt.
        /// </summary>
        public void Frame()
        {
            h.World.Tick(Dt);
            Scaled += h.World.Time.DeltaTime;
        }

        /// <summary>
        /// Covers speed × Dt per frame, so 4 units at speed 8 take about 15 frames at 30 fps and 30
        /// at 60, the same half second. It gives up without an assertion after 2000 frames, so
        /// callers that need a result must check it themselves.
        /// </summary>
        public void Walk(Vector3 to, float speed = 8f, Func<bool>? until = null)
        {
            to = to with { Y = 0.1f };
            for (int i = 0; i < 2000; i++)
            {
                var at = Car.Transform.Position with { Y = 0.1f };
                float d = Vector3.Distance(at, to);
                float step = speed * Dt;
                // A remaining distance within one step snaps to the target, which avoids
                // overshooting and keeps the division from running with a distance of zero.
                Car.Transform.Position = d <= step ? to : at + ((to - at) / d * step);
                Frame();
                // The distance was taken before the move, so on arrival one frame has already run
                // with the vehicle exactly on the target. The until condition is asked after the
                // frame, once the zones have had a chance to react.
                if (d <= step || until?.Invoke() == true)
                {
                    return;
                }
            }
        }

        public void Stay(float seconds)
        {
            var at = Car.Transform.Position;
            // Rounding keeps float error from dropping a frame: 0.3 s gives 9 frames at 30 fps and
            // 18 at 60.
            int frames = (int)MathF.Round(seconds / Dt);
            for (int i = 0; i < frames; i++)
            {
                Car.Transform.Position = at;
                Frame();
            }
        }

        /// <summary>Holds the vehicle until the condition holds; the seconds it took.</summary>
        public float StayUntil(Func<bool> done, float maxSeconds = 20f)
        {
            // The position is read once and written back before each frame, so nothing that pushes
            // the vehicle can carry it out of the zone. The condition is asked before each frame,
            // giving 0 when it already holds, and once more in the assertion, so it must be
            // repeatable. Time is counted in unscaled frames.
            var at = Car.Transform.Position;
            int frames = 0;
            while (!done() && frames * Dt < maxSeconds)
            {
                Car.Transform.Position = at;
                Frame();
                frames++;
            }

            Assert.True(done(), "timed out after " + maxSeconds + " s");
            return frames * Dt;
        }

        /// <summary>Runs frames, the vehicle left free, until the condition holds; the seconds it took.</summary>
        public float RunUntil(Func<bool> done, float maxSeconds = 20f)
        {
            // Used where game code itself moves the vehicle; pinning it as StayUntil does would
            // undo that movement each frame.
            int frames = 0;
            while (!done() && frames * Dt < maxSeconds)
            {
                Frame();
                frames++;
            }

            Assert.True(done(), "timed out after " + maxSeconds + " s");
            return frames * Dt;
        }

        /// <summary>Steps in from the lane beside the zone, stays, and steps back out.</summary>
        public void Visit(GameObject zone, float seconds, float side)
        {
            // Both points are computed before the zone is entered, so the walk out still works
            // when the zone destroys itself during the visit. The frame run beside it first lets
            // the zone see the vehicle outside before it comes in.
            var at = zone.Transform.Position;
            var beside = at + new Vector3(side, 0f, 0f);
            Car.Transform.Position = beside with { Y = 0.1f };
            Frame();
            Walk(at);
            Stay(seconds);
            Walk(beside);
        }
    }

    /// <summary>
    /// The times use different clocks: StarterA and StarterB are world time since the pads were
    /// released, PadCool is scaled time since the use, and CamHold is unscaled frame time.
    /// </summary>
    private sealed record SampleRun(int BuffTicks, int AllTicks, float StarterA, float StarterB, float PadCool, int Coins, Color FogAt1, Color GroundAt4, float FogEndAt8, float CamHold);

    private static SampleRun DriveSample(int fps)
    {
        using var rig = new CampaignRig();
        var h = rig.H;
        var d = new Driver(h, fps);
        T Zone<T>(string name)
            where T : Component => h.World.Find(name)!.GetComponent<T>()!;
        var render = RenderWorld.Of(h.World).Settings;
        var cam = h.Mgr.MainCam!.GetComponent<Camera>()!;
        // Taken before any zone is visited; the later comparisons with it show that the camera
        // zones put the culling mask back.
        int mask = cam.CullingMask;
        var scene = h.Mgr.CurrentScene!;
        var padA = Zone<TriggerMaintainSkill>("SprintPad_A");
        var padB = Zone<TriggerMaintainSkill>("SprintPad_B");
        Assert.False(padA.IsStart);
        Assert.Equal(6f, padA.timer, 3);
        Assert.Equal(4f, padB.timer, 3);

        // The pad starter lets both pads run; each is ready once its held time has passed.
        var starterAt = Zone<SkillDropStarter>("Zone_PadStarter").Transform.Position;
        d.Car.Transform.Position = starterAt with { Y = 0.1f };
        d.StayUntil(() => padA.IsStart);
        // World time is noted when the pads are first seen started. The walk away from the starter
        // therefore counts towards both waits, which StayUntil's own return value would miss.
        float released = h.World.Time.Time;
        Assert.True(padB.IsStart);
        d.Walk(starterAt + new Vector3(-4f, 0f, 0f));
        // Pad B is awaited first because its 4 s end before pad A's 6 s; the other way round,
        // StarterB would also read about 6.
        d.StayUntil(() => padB.timer == 0f);
        float starterB = h.World.Time.Time - released;
        d.StayUntil(() => padA.timer == 0f);
        float starterA = h.World.Time.Time - released;

        var buff = Zone<TriggerAddBuff>("Zone_BuffPlayer");
        d.Visit(buff.GameObject, 3f, 4f);
        Assert.False(buff.bUpdate);
        var all = Zone<TriggerAddBuff>("Zone_BuffAll");
        d.Visit(all.GameObject, 2f, 4f);

        // The light zone: one value after another, a second each, then back on leaving.
        var light = Zone<TriggerChangeLight>("Zone_Light");
        // Saved while the vehicle is still outside, to compare with after the zone has faded back.
        var original = (render.FogColor, render.AmbientGroundColor, render.FogEndDistance);
        var lane = light.Transform.Position + new Vector3(4f, 0f, 0f);
        // Placed rather than walked in, so both frame rates enter the zone in a single frame and
        // the fades start at comparable moments.
        d.Car.Transform.Position = lane with { Y = 0.1f };
        d.Frame();
        d.Car.Transform.Position = light.Transform.Position with { Y = 0.1f };
        d.Frame();
        // With the entry frame this samples the fog after 16 frames at 30 fps, about 0.53 s, and
        // after 31 at 60, about 0.52 s. The ground colour follows near 3.5 s and the fog end near
        // 7.5 s, all while the zone is still being held.
        d.Stay(0.5f);
        var fogAt1 = render.FogColor;
        d.Stay(3f);
        var groundAt4 = render.AmbientGroundColor;
        d.Stay(4f);
        float fogEndAt8 = render.FogEndDistance;
        d.Stay(1f);
        Assert.True(Vector4.Distance(light.LightInfo.FogColor.ToVector4(), render.FogColor.ToVector4()) < 1e-3f);
        Assert.Equal(light.LightInfo.FogEnd, render.FogEndDistance, 3);
        d.Walk(lane);
        // Leaving fades the values back over time too, so the originals are compared only after a
        // long stay outside.
        d.Stay(9f);
        Assert.True(Vector4.Distance(original.FogColor.ToVector4(), render.FogColor.ToVector4()) < 1e-3f);
        Assert.True(Vector4.Distance(original.AmbientGroundColor.ToVector4(), render.AmbientGroundColor.ToVector4()) < 1e-3f);
        Assert.Equal(original.FogEndDistance, render.FogEndDistance, 2);

        var filter = Zone<TriggerCameraFilter>("Zone_CameraFilter");
        d.Visit(filter.GameObject, 0.5f, 4f);
        Assert.Equal(mask, cam.CullingMask);
        var state = Zone<TriggerChangeCameraState>("Zone_CameraState");
        d.Visit(state.GameObject, 0.5f, -4f);
        Assert.False(h.Mgr.MainCamSettings!.CamAnimator!.GetBool("ZoneHigh"));

        // The camera animation holds the battle for its two seconds.
        var anim = Zone<TriggerCameraAnimation>("Zone_CameraAnimation");
        d.Car.Transform.Position = anim.Transform.Position with { Y = 0.1f };
        d.Frame();
        // The pause is expected within two frames of standing in the zone, and the hold is timed
        // from there, so those frames are not part of CamHold.
        d.Frame();
        Assert.True(scene.IsPaush);
        float camHold = d.StayUntil(() => !scene.IsPaush);
        d.Walk(anim.Transform.Position + new Vector3(-4f, 0f, 0f));

        // The sprint pad: a use starts the sprint and the pad cools down; the super-sprint pad goes.
        var padAt = padA.Transform.Position;
        d.Car.Transform.Position = (padAt + new Vector3(-4f, 0f, 0f)) with { Y = 0.1f };
        d.Frame();
        // The walk stops at the first use, and the wait after it covers a use that comes only once
        // the vehicle has arrived. The scaled clock is read straight afterwards as the start of
        // the cool-down.
        d.Walk(padAt, until: () => padA.Uses == 1);
        d.StayUntil(() => padA.Uses == 1);
        float used = d.Scaled;
        Assert.Equal(1, padA.TriggerCounter);
        d.Walk(padAt + new Vector3(-4f, 0f, 0f));
        PlayerSkillMgr.I.Abort();
        // The cool-down is compared in scaled time, while this limit counts unscaled frames, so
        // slow motion can make the wait longer than the 8 s measured; hence the wider limit.
        d.StayUntil(() => padA.timer == 0f, 60f);
        float padCool = d.Scaled - used;
        // The object is kept, not looked up again, because the check after the visit is that it
        // has been destroyed.
        var super = Zone<TriggerSuperSprint>("SuperSprintPad").GameObject;
        d.Visit(super, 0.3f, -4f);
        Assert.True(super.IsDestroyed);
        PlayerSkillMgr.I.ExcuteSuper();

        var shower = Zone<ReceiveRewardTrigger>("Zone_CoinShower");
        d.Visit(shower.GameObject, 0.5f, 4f);
        // Sent is read into the result only after the shower has ended, so it holds the full count
        // of 8.
        d.StayUntil(() => !shower.IsShowering);

        // Everything handed back.
        var car = h.Mgr.MainPlayer.CarController!;
        // The hand-back checks below would read values from the middle of a skill unless time runs
        // at full speed and the super skill has reached its end state.
        d.StayUntil(() => h.World.Time.TimeScale == 1f && PlayerSkillMgr.I.SuperSkill!.state == Velzo.Skills.SkillState.end);
        Assert.False(car.LockOperate);
        Assert.True(car.vp!.character!.Enabled);
        Assert.False(scene.IsPaush);
        Assert.Equal(mask, cam.CullingMask);
        Assert.DoesNotContain(h.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        return new SampleRun(buff.Ticks, all.Ticks, starterA, starterB, padCool, shower.Sent, fogAt1, groundAt4, fogEndAt8, camHold);
    }

    /// <summary>
    /// The bounds are built from the slower run's frame, 1/30 s, since an event can be noticed only
    /// at a frame's end. The extra 0.001 absorbs float error from adding up many steps.
    /// </summary>
    [Fact]
    public void TheSampleLevelsZonesActAlikeAtThirtyAndSixtyFramesASecond()
    {
        var slow = DriveSample(30);
        var fast = DriveSample(60);
        foreach (var run in new[] { slow, fast })
        {
            Assert.InRange(run.BuffTicks, 5, 7);
            Assert.InRange(run.AllTicks, 3, 5);
            Assert.Equal(8, run.Coins);
            Assert.InRange(run.CamHold, 1.9f, 2.1f);
            Assert.InRange(run.PadCool, 8f - (1f / 30f), 8f + (1f / 30f));
            Assert.InRange(run.StarterB, 4f - (1f / 30f), 4f + (1f / 30f));
            Assert.InRange(run.StarterA, 6f - (2f / 30f), 6f + (2f / 30f));
        }

        // A tick that falls near the edge of a visit can land on either side of it at another
        // frame rate, so the counts may differ by one.
        Assert.InRange(Math.Abs(slow.BuffTicks - fast.BuffTicks), 0, 1);
        Assert.InRange(Math.Abs(slow.AllTicks - fast.AllTicks), 0, 1);
        Assert.InRange(Math.Abs(slow.StarterA - fast.StarterA), 0f, 2f / 30f);
        Assert.InRange(Math.Abs(slow.StarterB - fast.StarterB), 0f, 1f / 30f);
        Assert.True(Math.Abs(slow.PadCool - fast.PadCool) <= (1f / 30f) + 0.001f, slow.PadCool + " against " + fast.PadCool);
        Assert.InRange(Math.Abs(slow.CamHold - fast.CamHold), 0f, 1f / 30f + 0.001f);
        Assert.InRange(Math.Abs(slow.FogEndAt8 - fast.FogEndAt8), 0f, 2f);
        // Both colours are sampled during the stay at moments about one 60 fps frame apart, so
        // they are compared by distance and not for equality.
        Assert.True(Vector4.Distance(slow.FogAt1.ToVector4(), fast.FogAt1.ToVector4()) < 0.1f);
        Assert.True(Vector4.Distance(slow.GroundAt4.ToVector4(), fast.GroundAt4.ToVector4()) < 0.1f);
    }

    private sealed record TutorialRun(int StandTicks, float LockedFor, float HintHeld);

    /// <summary>
    /// The service, the novice answer and the random seed are set before the level is loaded. The
    /// answer is an already completed task, so nothing waits on it, and the same seed gives both
    /// runs the same starting point for random draws.
    /// </summary>
    private static TutorialRun DriveTutorial(int fps)
    {
        using var h = new SceneFlowHarness(c => c.Table<TableConfig>(LoadoutRig.Rows<TableConfig>(25, row => row["data"] = "5")));
        h.World.SetService<TarnwickNetServices.NetWorkDataServices>(new Velzo.Game.Tests.BattleWindows.RecordingServer());
        SceneMgr.NoviceGuideRequest = () => Task.FromResult((true, 1));
        Assert.True(PlayerSeed.ApplyIfEmpty());
        Property.RecordRandom.Seed(1);
        var tutorial = DataCache.GetTableData<Tablelevels>(r => r.IsNoviceGuide == 1)!;
        h.Mgr.InitLevels(tutorial.ID);
        h.Mgr.SetSubLevelByIndex(0, 0);
        h.Mgr.GotoScene(eSceneType.eSceneType_battleCommon);
        Assert.True(h.Settle(900), "the novice level did not get ready");
        // The zones appear some time after the scene is ready; looking them up earlier would give
        // null or make Single throw.
        Assert.True(h.RunUntil(() => h.World.Find("TutorialZones(Clone)") != null || h.World.FindObjectOfType<ColliderEnableTower>() != null, 120));
        var d = new Driver(h, fps);
        var car = h.Mgr.MainPlayer.CarController!;
        var cam = h.Mgr.MainCam!.GetComponent<Camera>()!;
        int mask = cam.CullingMask;
        // Single also demands that exactly one buff zone in the room is a stand trigger.
        var stand = h.World.FindObjectsOfType<TriggerAddBuff>().Single(z => z.IsStandTrigger);
        var tower = h.World.FindObjectOfType<ColliderEnableTower>()!;
        var hint = h.World.FindObjectOfType<ColliderTowerGuid>()!;
        var skill = h.World.FindObjectOfType<ColliderEnableSkill>()!;
        var hud = h.Mgr.GetBattleUI()!;

        d.Visit(skill.GameObject, 0.2f, 2.5f);
        Assert.True(hud.SprintButtonView!.Visible);

        // The tower lesson: locked at once, driven onto the mark, control back after its time.
        var at = tower.Transform.Position;
        d.Car.Transform.Position = (at + new Vector3(2.5f, 0f, 0f)) with { Y = 0.1f };
        d.Frame();
        d.Car.Transform.Position = at with { Y = 0.1f };
        d.Frame();
        d.Frame();
        Assert.True(car.LockOperate);
        // The lesson drives the vehicle onto its mark, so the frames run with it left free.
        float lockedFor = d.RunUntil(() => !car.LockOperate);
        Assert.Equal(mask, cam.CullingMask);
        Assert.Equal(1, tower.Arrivals);

        // The stand zone works while the robot stands as a tower.
        var standAt = stand.Transform.Position;
        // The vehicle enters the zone first and only then becomes a tower. The tower state is
        // taken back before it leaves, so all of the standing happens inside the zone.
        d.Car.Transform.Position = standAt with { Y = 0.1f };
        d.Frame();
        car.vp!.robotInfo!.ManagedAndSetTower(true);
        car.OnTowerStatusChanged(true);
        d.Stay(2f);
        car.OnTowerStatusChanged(false);
        car.vp.robotInfo.ManagedAndSetTower(false);
        d.Walk(standAt + new Vector3(2.5f, 0f, 0f));

        // The joystick hint, held until its time is up.
        d.Visit(hint.GameObject, 0.1f, -2.5f);
        var stick = ((Velzo.Player.InputController)h.Mgr._InputController!)._Joystick!;
        float held = 0f;
        // The hint outlives the short visit and is destroyed once the stick has been held long
        // enough. If it never goes, the loop stops at 2000 frames, about 67 s at 30 fps, and the
        // range check on the held time fails.
        for (int i = 0; i < 2000 && !hint.GameObject.IsDestroyed; i++)
        {
            stick.joystickHeld = true;
            d.Frame();
            held += d.Dt;
        }

        stick.joystickHeld = false;
        d.Frame();
        Assert.Equal(1f, h.World.Time.TimeScale);
        Assert.False(car.LockOperate);
        Assert.True(car.vp.character!.Enabled);
        Assert.False(h.Mgr.CurrentScene!.IsPaush);
        Assert.Equal(mask, cam.CullingMask);
        return new TutorialRun(stand.Ticks, lockedFor, held);
    }

    [Fact]
    public void TheTutorialZonesActAlikeAtThirtyAndSixtyFramesASecond()
    {
        var slow = DriveTutorial(30);
        var fast = DriveTutorial(60);
        // Only the slower run is checked against fixed ranges; the faster one is tied to it by the
        // differences. A held time of 3 to 3.067 s means 90 to 92 frames at 30 fps.
        Assert.InRange(slow.StandTicks, 3, 4);
        Assert.InRange(Math.Abs(slow.StandTicks - fast.StandTicks), 0, 1);
        Assert.InRange(Math.Abs(slow.LockedFor - fast.LockedFor), 0f, 0.2f);
        Assert.InRange(slow.HintHeld, 3f, 3f + (2f / 30f));
        Assert.InRange(Math.Abs(slow.HintHeld - fast.HintHeld), 0f, 1f / 30f + 0.001f);
    }
}
