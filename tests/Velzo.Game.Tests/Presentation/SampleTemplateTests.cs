/*
 * Builds the sample objects from their templates and checks that the components on them already
 * work together, without wiring anything by hand. Each test makes a world first, creates its
 * templates, then ticks so that components start and animators enter their states before anything
 * is read. Results are mostly read from the renderer, because that is where clip frames, looks and
 * alert colours end up.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;
using Velzo.Game.Tests.Scenes;
using Velzo.Scenes;
using Velzo.Services;
using SpriteAnimator = Velzo.Services.SpriteAnimator;

namespace Velzo.Game.Tests.Presentation;

/// <summary>The shipped sample templates come out wired: the looks, clips, ring, walker and scenery work as made.</summary>
public sealed class SampleTemplateTests
{
    [Fact]
    public void TheModelEnemyPlaysItsIdleClipAndItsLooksFromTheTemplate()
    {
        var w = AssetWorld.Make();
        var blob = TemplateFactory.createFromTemplate("Samples/BakedBlob")!;
        for (int i = 0; i < 3; i++)
        {
            w.Tick(1f / 60f);
        }

        var map = blob.GetComponent<AnimationMapController>()!;
        var body = blob.Transform.Find("Body")!.GameObject.GetComponent<Renderer>()!;
        Assert.Equal(59f, map.CurClip!.EndFrame);
        Assert.Equal(59f, body.GetFloat("_EndFrame"));
        Assert.Equal(30f, body.GetFloat("_FrameRate"));
        // The rate is one over the clip length: 59 frames at 30 per second last about 1.967 s,
        // which gives about 0.508.
        Assert.Equal(1f / (59f / 30f), blob.GetComponent<Animator>()!.GetFloat("AniRate"), 3);

        var animator = blob.GetComponent<Animator>()!;
        animator.SetTrigger("Attack");
        for (int i = 0; i < 3; i++)
        {
            w.Tick(1f / 60f);
        }

        // The trigger must carry through the animator and the clip map to the renderer: the body
        // now starts at frame 90 and no longer loops.
        Assert.Equal(90f, body.GetFloat("_StartFrame"));
        Assert.Equal(0f, body.GetFloat("_LoopAni"));

        var looks = blob.GetComponent<EnemyChangeMaterialController>()!;
        // The body's colour is read before the first look, and each look is reset before the next
        // starts, so every comparison is made against the untouched colour. No tick is needed, as
        // both the change and the reset show at once.
        var own = body.GetColor("_Color");
        foreach (var type in new[] { eChangeMaterialType.etStrikeChangeMaterialType_Weapon, eChangeMaterialType.etStrikeChangeMaterialType_Burn, eChangeMaterialType.etStrikeChangeMaterialType_Freeze })
        {
            Assert.True(looks.ChangeMaterial(type));
            Assert.NotEqual(own, body.GetColor("_Color"));
            looks.ResetAllMaterial();
            Assert.Equal(own, body.GetColor("_Color"));
        }

        Assert.True(looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_Disappear));
        Assert.Equal(0f, body.GetFloat("_Alpha"));
        Assert.True(looks.ChangeMaterial(eChangeMaterialType.etStrikeChangeMaterialType_UseSkill1));
        // Twenty-four ticks are 0.4 s, enough for the rim to climb to at least 3, with 5 as its
        // ceiling.
        for (int i = 0; i < 24; i++)
        {
            w.Tick(1f / 60f);
        }

        Assert.InRange(body.GetFloat("_RimIntensity"), 3f, 5f);
    }

    [Fact]
    public void TheRangeRingTurnsAlertWhenItHasAnEnemy()
    {
        var w = AssetWorld.Make();
        var ring = TemplateFactory.createFromTemplate("Samples/RangeRing")!;
        w.Tick(1f / 60f);
        var fan = ring.GetComponent<FanRender>()!;
        var render = ring.Transform.Find("Render")!.GameObject.GetComponent<Renderer>()!;
        Assert.Equal(82, render.Mesh!.VertexCount);
        // Euler angles may be reported as 330 instead of -30, so values from 180 up are brought
        // down by 360 before comparing.
        Assert.Equal(-30f, render.Transform.LocalEulerAngles.Y < 180f ? render.Transform.LocalEulerAngles.Y : render.Transform.LocalEulerAngles.Y - 360f, 2);

        fan.HasEnemy(true);
        // Going to alert isn't immediate, so a third of a second is allowed for the animator to
        // change state and the colour to turn red.
        for (int i = 0; i < 20; i++)
        {
            w.Tick(1f / 60f);
        }

        Assert.True(ring.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName("Alert"));
        Assert.True(render.GetColor("_Color").R > 0.9f);
    }

    [Fact]
    public void TheWalkerShowsItsViewsAndTheSceneryAndWallComeWired()
    {
        var w = AssetWorld.Make();
        var walker = TemplateFactory.createFromTemplate("Samples/SpriteWalker")!;
        var seen = new HashSet<string>();
        // Ten seconds of walking give the walker time to turn through its views. The set keeps
        // each animation name once, so 4 means four different ones were played.
        for (int i = 0; i < 300; i++)
        {
            w.Tick(1f / 30f);
            seen.Add(walker.GetComponent<SpriteAnimator>()!.currentAnimation!.name);
        }

        Assert.Equal(4, seen.Count);
        Assert.StartsWith("Sprites/Walker/", walker.GetComponent<Renderer>()!.SpriteKey);

        var rocks = TemplateFactory.createFromTemplate("Samples/Scenery_Rocks")!;
        var wall = TemplateFactory.createFromTemplate("Samples/SeeThroughWall")!;
        w.Tick(1f / 60f);
        // Two of the first three children must be active after the first tick. Which two is left
        // open, so the test holds for whichever pair is shown.
        Assert.Equal(2, Enumerable.Range(0, 3).Count(i => rocks.Transform.GetChild(i).GameObject.ActiveSelf));
        var cull = wall.GetComponent<RayCullObject>()!;
        cull.OnCull();
        Assert.True(wall.GetComponent<Renderer>()!.Material.IsTransparent);
        cull.OnReset();
        Assert.False(wall.GetComponent<Renderer>()!.Material.IsTransparent);
    }
}
