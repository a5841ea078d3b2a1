/*
 * Checks two kinds of animation: sprite sequences that swap a renderer's SpriteKey, and baked
 * clips whose state writes shader values to a renderer. Time moves only through World.Tick, so a
 * test chooses exactly how much time an animator sees and then reads what the renderer shows. The
 * sprite tests start from the Sprite helper, which gives a "Walk" of four frames and a "Run" of
 * two at ten frames a second. The direction tests go from a heading to a signed angle, from there
 * to a config row, and so to a view and a mirror flag.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;
using Velzo.Game.Tests.Scenes;
using Velzo.Services;
using SpriteAnimator = Velzo.Services.SpriteAnimator;

namespace Velzo.Game.Tests.Presentation;

public sealed class AnimationTests
{
    /// <summary>
    /// Play shows f0 before any tick, so the list has seven entries for six ticks. At 10 FPS a tick
    /// of 0.1 s is one frame: three ticks reach f3, and the other three must leave it there.
    /// </summary>
    [Fact]
    public void AFourFrameAnimationAtTenFpsShowsEachFrameInTurnAndStopsOnTheLast()
    {
        var (w, anim, renderer) = Sprite(loop: false);
        anim.Play("Walk");
        var shown = new List<string?> { renderer.SpriteKey };
        for (int i = 0; i < 6; i++)
        {
            w.Tick(0.1f);
            shown.Add(renderer.SpriteKey);
        }

        Assert.Equal(new[] { "f0", "f1", "f2", "f3", "f3", "f3", "f3" }, shown);
        Assert.False(anim.playing);
        Assert.Equal(3, anim.frameIndex);
    }

    [Fact]
    public void AtMostOneFramePerEngineFrameAndSpeedRateScalesTime()
    {
        var (w, anim, renderer) = Sprite(loop: true);
        anim.Play("Walk");
        w.Tick(0.1f);
        Assert.Equal("f1", renderer.SpriteKey);

        // A rate of zero freezes the animation without stopping it, so later ticks continue from
        // f1.
        anim.SpeedRate = 0f;
        w.Tick(0.1f);
        w.Tick(0.1f);
        Assert.Equal("f1", renderer.SpriteKey);

        // 0.05 s at double rate counts as 0.1 s, exactly one frame.
        anim.SpeedRate = 2f;
        w.Tick(0.05f);
        Assert.Equal("f2", renderer.SpriteKey);

        // A long frame still advances one sprite; the rest of the time carries over.
        w.Tick(0.3f);
        Assert.Equal("f3", renderer.SpriteKey);
        // This tick adds no time, so the step from f3 round to f0 can only come from what the 0.3
        // s tick left over: 0.6 s scaled, of which one frame used 0.1 s.
        w.Tick(0f);
        Assert.Equal("f0", renderer.SpriteKey);
    }

    [Fact]
    public void PlayingTheCurrentNameResumesAndAnotherNameRestartsOrStopsWhenUnknown()
    {
        var (w, anim, renderer) = Sprite(loop: true);
        anim.Play("Walk");
        w.Tick(0.1f);
        w.Tick(0.1f);
        // The tick after Stop must not move the picture. Playing the same name then continues at
        // f2, where a restart would show f0.
        anim.Stop();
        w.Tick(0.1f);
        anim.Play("Walk");
        Assert.Equal("f2", renderer.SpriteKey);
        Assert.True(anim.playing);

        anim.Play("Run");
        Assert.Equal("r0", renderer.SpriteKey);
        Assert.Equal(0, anim.frameIndex);

        // An unknown name does not leave the former animation running: it stops and the current
        // animation becomes null.
        anim.Play("Fly");
        Assert.False(anim.playing);
        Assert.Null(anim.currentAnimation);
    }

    /// <summary>
    /// Ten ticks would take the four-frame loop round more than twice, but it halts at f2 on the
    /// second. The request is used up by the stop: stopAtFrame returns to -1.
    /// </summary>
    [Fact]
    public void StopAtFrameStopsALoopWhenThatFrameIsShown()
    {
        var (w, anim, renderer) = Sprite(loop: true);
        anim.Play("Walk");
        anim.StopAtFrame(2);
        for (int i = 0; i < 10; i++)
        {
            w.Tick(0.1f);
        }

        Assert.Equal("f2", renderer.SpriteKey);
        Assert.False(anim.playing);
        Assert.Equal(-1, anim.stopAtFrame);
    }

    /// <summary>
    /// With the lower bound included and the upper one excluded, two rows that meet at 45 degrees
    /// cannot both claim that heading.
    /// </summary>
    [Theory]
    [InlineData(-45f, true)]
    [InlineData(0f, true)]
    [InlineData(44.99f, true)]
    [InlineData(45f, false)]
    [InlineData(-45.01f, false)]
    public void AngleRangesAreClosedBelowAndOpenAbove(float angle, bool inside)
    {
        var row = new MoveSpriteAniConfig.SpriteAniConfig { MinAngle = -45f, MaxAngle = 45f };
        Assert.Equal(inside, row.CheckAngleInRange(angle));
    }

    /// <summary>
    /// Zero degrees is +Z and positive angles turn towards +X. Straight back is expected as -180,
    /// not 180, which a range closed below can contain.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, -180f)]
    [InlineData(1f, -1f, 135f)]
    public void TheFacingAngleIsSignedByItsX(float x, float z, float expected) =>
        Assert.Equal(expected, MoveSpriteAniConfig.SignedAngle(new Vector3(x, 0f, z)), 3);

    [Fact]
    public void TheShippedDirectionRowsPickTheViewAndMirrorForEveryHeading()
    {
        var (w, anim, renderer) = Sprite(loop: true);
        var assets = AssetWorld.Assets(w);
        var config = assets.Load<MoveSpriteAniConfig>(WalkerConfig).WaitForCompletion()!;
        Assert.Equal(8, config.SpriteAniConfigs.Length);
        // Only four views are supplied for the eight rows, so headings with a negative angle reuse
        // a view with FlipX set.
        anim.animations = [.. new[] { "Up", "UpSide", "Side", "Down" }.Select(v => assets.Load<SpriteAnimation>("Samples/Walker/Walk_" + v).WaitForCompletion()!)];

        for (int deg = -180; deg < 180; deg += 15)
        {
            float r = deg * MathF.PI / 180f;
            Assert.True(config.Apply(anim, new Vector3(MathF.Sin(r), 0f, MathF.Cos(r))), "no row for " + deg);
            // The expected flip is computed from the same vector rather than from deg: at -180 the
            // sine is a tiny rounding remainder, not 0, so the sign of deg alone could disagree.
            Assert.Equal(MoveSpriteAniConfig.SignedAngle(new Vector3(MathF.Sin(r), 0f, MathF.Cos(r))) < 0f, renderer.FlipX);
        }

        // Here X is exactly zero, which the loop's sine does not give for the backward heading.
        config.Apply(anim, new Vector3(0f, 0f, -1f));
        Assert.Equal("Walk_Down", anim.currentAnimation!.name);
        Assert.Equal("Sprites/Walker/Down_0", renderer.SpriteKey);
    }

    /// <summary>
    /// Sixty frames at 30 a second give the two seconds. The test then follows the values from the
    /// state to the animator parameter, the map controller and the renderer's block, and last to
    /// the frame that BakedAnimator derives.
    /// </summary>
    [Fact]
    public void AClipFromZeroToSixtyLastsTwoSecondsAndItsStateWritesTheBlock()
    {
        var w = AssetWorld.Make();
        var obj = w.CreateObject("Blob");
        var body = obj.AddComponent<Renderer>();
        var enemy = obj.AddComponent<EnemyLookStandIn>();
        enemy.NeedResetRenderers = [body];
        var map = obj.AddComponent<AnimationMapController>();
        var baked = obj.AddComponent<BakedAnimator>();
        baked.BlockSource = body;
        var animator = obj.AddComponent<Animator>();
        var clip = new AniClipStruct { StartFrame = 0f, EndFrame = 60f, IsLoop = true };
        Assert.Equal(2f, clip.GetLength());
        var state = new GPUAnimatorState { StateName = "Idle", aniClipStruct = clip, RateParamName = "AniRate" };
        animator.AddStateBehaviour("Idle", state);
        animator.Controller = Controller();
        w.Tick(0.5f);
        w.Tick(0.5f);

        // The controller's default for AniRate is 1, so 0.5, one over the clip's two seconds,
        // shows that the state wrote it.
        Assert.Equal(0.5f, animator.GetFloat("AniRate"));
        Assert.Same(clip, map.CurClip);
        Assert.Equal(60f, body.GetFloat("_EndFrame"));
        Assert.Equal(1f, body.GetFloat("_LoopAni"));

        // The shader's frame: (time − start) × rate, 30 frames a second, halved by the speed.
        float start = body.GetFloat("_StartAni");
        map.UpdateSpeed(0.5f);
        Assert.Equal(15f, body.GetFloat("_FrameRate"));
        w.Tick(0.2f);
        w.Tick(0.2f);
        // One frame of slack on both sides absorbs the truncation to int near a frame boundary.
        Assert.InRange(baked.CurrentFrame, (int)((AnimationSystem.Of(w).ShaderTime - start) * 15f) - 1, (int)((AnimationSystem.Of(w).ShaderTime - start) * 15f) + 1);
    }

    private const string WalkerConfig = "Samples/Walker/WalkerMoveConfig";

    /// <summary>
    /// Smallest controller that the baked clip test needs: the state name must match the "Idle"
    /// behaviour added there, and the parameter name its RateParamName.
    /// </summary>
    private static AnimatorController Controller() => AnimatorController.FromJson(Newtonsoft.Json.Linq.JObject.Parse("""
        { "name": "Blob", "parameters": [ { "name": "AniRate", "type": "float", "default": 1 } ],
          "layers": [ { "name": "Base", "defaultState": "Idle", "states": [ { "name": "Idle", "length": 1, "loop": true } ] } ] }
        """), "test");

    private static (World, SpriteAnimator, Renderer) Sprite(bool loop)
    {
        var w = AssetWorld.Make();
        var obj = w.CreateObject("Walker");
        var renderer = obj.AddComponent<Renderer>();
        var anim = obj.AddComponent<SpriteAnimator>();
        anim.animations =
        [
            new SpriteAnimation { name = "Walk", FPS = 10, IsLoop = loop, Frames = ["f0", "f1", "f2", "f3"] },
            new SpriteAnimation { name = "Run", FPS = 10, IsLoop = loop, Frames = ["r0", "r1"] },
        ];
        // A tick of zero length takes the new components through a frame without using up
        // animation time, so the tests' own ticks count from zero.
        w.Tick(0f);
        return (w, anim, renderer);
    }
}
