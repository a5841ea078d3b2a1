/*
 * Checks that an animated emission colour lands in the renderer's own property block and not in
 * the shared material. One robot is built, its controller is loaded from the test output's content
 * folder, and the block is read before the trigger, just after it and once the flash has faded.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Tests;

public class AnimatorRendererTests
{
    [Fact]
    public void ColourTracksReachTheRendererBlockAndLeaveTheMaterialAlone()
    {
        var w = new World();
        var robot = w.CreateObject("Robot");
        var body = w.CreateObject("Body", robot.Transform);
        var arm = w.CreateObject("Arm", body.Transform);
        w.CreateObject("Muzzle", arm.Transform);
        w.CreateObject("Flare", arm.Transform);
        var material = new Material("robot/body", MaterialKind.Lit) { Color = Color.White };
        var renderer = body.AddComponent<Renderer>();
        renderer.SharedMaterial = material;
        body.AddComponent<RendererProperties>();
        var anim = robot.AddComponent<Animator>();
        anim.Controller = AnimatorController.Load(Path.Combine(AppContext.BaseDirectory, "content", "animation", "robot.controller.json"));
        w.Run(5, 1f / 60f);
        Assert.Equal(Color.Clear, renderer.PropertyBlock.GetColor(ShaderProps.EmissionColor));

        // The trigger is set between frames, so one tick must pass before the block can show the
        // flash.
        anim.SetTrigger("ResetFx");
        w.Tick(1f / 60f);
        var lit = renderer.PropertyBlock.GetColor(ShaderProps.EmissionColor);
        Assert.True(lit.R > 0.8f && lit.G > 0.7f, $"emission {lit}");
        // Thirty steps of 1/60 s give the flash half a second to fade.
        w.Run(30, 1f / 60f);
        var faded = renderer.PropertyBlock.GetColor(ShaderProps.EmissionColor);
        Assert.True(faded.R < 0.2f, $"after the flash {faded}");
        // HasProperty comes first, so a material that never gained an emission colour passes too.
        Assert.False(material.HasProperty(ShaderProps.EmissionColor) && material.GetColor(ShaderProps.EmissionColor).R > 0.5f);
    }
}
