/*
 * Checks which commands the renderer features queue for a camera, without drawing anything. Most
 * tests put features into a RendererData through the Pipeline helper, build a queue for a given
 * size and compare its commands, which Describe turns into short text. The last test skips the
 * helper and lets the world's own renderer build its queue during a tick. Order matters
 * throughout, since a blur pass reads what the pass before it wrote.
 */
using Velzo.Engine.Rendering;
using Velzo.Services;

namespace Velzo.Game.Tests.Services;

/// <summary>The renderer features' pass commands per camera, read headless.</summary>
public sealed class RenderPassTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no pipeline or camera carries over to the
    /// next one.
    /// </summary>
    private readonly World _world = new("Passes");

    private static Material Blur(string name) => new(name, MaterialKind.Unlit);

    /// <summary>
    /// A false flag clears both the material and its key, so the pass has no key left to find a
    /// material by. The centre, radius and intensity are fixed so that tests can look for them in
    /// the commands.
    /// </summary>
    private static GaussianBlurRenderPassFeature BlurFeature(int count, bool vertical = true, bool horizontal = true)
    {
        var f = new GaussianBlurRenderPassFeature { name = "GaussianBlur" };
        f.blurSettings.blurCount = count;
        f.blurSettings.intensity = 1.5f;
        f.blurSettings.center = new Vector2(0.5f, 0.4f);
        f.blurSettings.radius = 0.3f;
        f.blurSettings.VerticalMaterial = vertical ? Blur("v") : null;
        f.blurSettings.HorizontalMaterial = horizontal ? Blur("h") : null;
        f.blurSettings.m_VerticalBlurMat = vertical ? "Rendering/BlurVertical" : null;
        f.blurSettings.m_HorizontalBlurMat = horizontal ? "Rendering/BlurHorizontal" : null;
        return f;
    }

    /// <summary>
    /// Sorts the features into the named slots of RendererData, so the order of the arguments has
    /// no effect and a second feature of the same type would replace the first. Features of other
    /// types are ignored.
    /// </summary>
    private (RenderPipeline Pipeline, Camera Camera) Pipeline(params ScriptableRendererFeature[] features)
    {
        var pipeline = RenderPipeline.Of(_world);
        var data = new RendererData();
        foreach (var f in features)
        {
            switch (f)
            {
                case GaussianBlurRenderPassFeature b:
                    data.GaussianBlur = b;
                    break;
                case ParticleRenderObjects p:
                    data.Particles = p;
                    break;
                case ParticleBlit c:
                    data.ParticleComposite = c;
                    break;
            }
        }

        // Collect runs once the slots are filled and before the pipeline receives the data.
        data.Collect();
        pipeline.SetAsset(data);
        var camera = _world.CreateObject("Main Camera").AddComponent<Camera>();
        return (pipeline, camera);
    }

    /// <summary>
    /// Copies take the last branch and read as "copy source&gt;destination". Only blits name their
    /// material, so a material on another command would not show here.
    /// </summary>
    private static string Describe(RenderCommand c) => c.Kind switch
    {
        RenderCommandKind.Blit => $"blit {c.Source}>{c.Destination} {c.Material!.Name}",
        RenderCommandKind.Release => $"release {c.Source}",
        RenderCommandKind.DrawLayer => $"layer {c.Destination} {c.Width}x{c.Height}",
        _ => $"{c.Kind.ToString().ToLowerInvariant()} {c.Source}>{c.Destination}",
    };

    /// <summary>
    /// The camera image is copied to the third temporary target, and each iteration goes through
    /// the first and second and back to the third. The next iteration therefore starts from the
    /// blurred image. Two iterations give 1 + 2 × 3 + 1 = 8 commands, followed by three releases.
    /// </summary>
    [Fact]
    public void ABlurIterationIsTwoMaterialBlitsAndACopyWithTheShaderValues()
    {
        var (pipeline, camera) = Pipeline(BlurFeature(2));
        var queue = pipeline.Build(camera, 600, 960);
        const string cam = RenderTargets.CameraColor, t1 = GaussianBlurRenderPass.Temporary1, t2 = GaussianBlurRenderPass.Temporary2, t3 = GaussianBlurRenderPass.Temporary3;
        Assert.Equal(
            new[]
            {
                $"copy {cam}>{t3}",
                $"blit {t3}>{t1} v", $"blit {t1}>{t2} h", $"copy {t2}>{t3}",
                $"blit {t3}>{t1} v", $"blit {t1}>{t2} h", $"copy {t2}>{t3}",
                $"copy {t3}>{cam}",
                $"release {t1}", $"release {t2}", $"release {t3}",
            },
            queue.Commands.Select(Describe));
        // Index 0 is the copy from the camera, so this is the first vertical blit.
        var blit = queue.Commands[1];
        Assert.Equal(new Vector4(1.5f, 1.5f, 0f, 0f), blit.Offset);
        Assert.Equal(new Vector4(0.5f, 0.4f, 0f, 0f), blit.Center);
        Assert.Equal(0.3f, blit.Radius);
        // Height over width: 960 / 600 = 1.6.
        Assert.Equal(1.6f, blit.AspectRatio, 5);
        Assert.Equal("Rendering/BlurVertical", blit.MaterialKey);
        // The first eight commands are those before the releases.
        Assert.All(queue.Commands.Take(8), c => Assert.Equal((int)RenderPassEvent.BeforeRenderingPostProcessing, c.Event));
    }

    /// <summary>
    /// With a count of 0 the loop adds nothing and two copies remain, out to the temporary target
    /// and back.
    /// </summary>
    [Fact]
    public void NoBlurIterationsCopyOutAndBackWithoutAMaterial()
    {
        var f = BlurFeature(0);
        var (pipeline, camera) = Pipeline(f);
        var queue = pipeline.Build(camera, 600, 960);
        Assert.Equal(
            new[] { RenderCommandKind.Copy, RenderCommandKind.Copy },
            queue.Commands.Where(c => c.Kind != RenderCommandKind.Release).Select(c => c.Kind));
        Assert.All(queue.Commands, c => Assert.Null(c.Material));
        // The offset was never written to the material either, since no blit was queued.
        Assert.False(f.blurSettings.VerticalMaterial!.Properties.TryGetVector("_offset", out _));
    }

    /// <summary>
    /// One missing material is enough to drop the whole pass, releases included. The message is
    /// logged per build, so two builds give two lines.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Missing VerticalBlurMat")]
    [InlineData(true, false, "Missing HorizontalBlurMat")]
    public void AMissingBlurMaterialIsLoggedAndQueuesNothing(bool vertical, bool horizontal, string message)
    {
        var (pipeline, camera) = Pipeline(BlurFeature(1, vertical, horizontal));
        var lines = new List<string>();
        void Capture(string m, string stack, LogKind kind) => lines.Add(m);
        EngineLog.MessageReceived += Capture;
        try
        {
            Assert.Empty(pipeline.Build(camera, 600, 960).Commands);
            pipeline.Build(camera, 600, 960);
        }
        finally
        {
            // MessageReceived is a static event; a handler left on it would go on collecting lines
            // from later tests.
            EngineLog.MessageReceived -= Capture;
        }

        Assert.Equal(new[] { message, message }, lines);
    }

    /// <summary>
    /// Zero and negative scales are stored as 1. In the last row 601 × 0.33 = 198.33 and 961 × 0.33
    /// = 317.13, which become 198 and 317.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1080, 1920, 540, 960, 0.5f)]
    [InlineData(-1f, 1080, 1920, 1080, 1920, 1f)] // stored as 1: full size
    [InlineData(0f, 600, 960, 600, 960, 1f)]
    [InlineData(0.33f, 601, 961, 198, 317, 0.33f)] // truncated toward zero
    public void TheParticleLayerIsTheCameraSizeTimesTheScale(float scale, int w, int h, int ew, int eh, float stored)
    {
        var particles = new ParticleRenderObjects { TextureScale = scale };
        var (pipeline, camera) = Pipeline(particles, new ParticleBlit());
        var queue = pipeline.Build(camera, w, h);
        var layer = Assert.Single(queue.Commands, c => c.Kind == RenderCommandKind.DrawLayer);
        Assert.Equal((ew, eh), (layer.Width, layer.Height));
        Assert.Equal(stored, particles.TextureScale);
        Assert.Equal(ParticleRenderPass.AttachmentName, layer.Destination);
    }

    [Fact]
    public void TheLayerDrawRunsNoEarlierThanPrePassesAndTheCompositeRightAfterTransparents()
    {
        var particles = new ParticleRenderObjects();
        // This event lies before the pre-passes, so the layer draw has to be moved up to them.
        particles.settings.Event = RenderPassEvent.BeforeRenderingShadows;
        particles.settings.LayerMask = "Default,Enemy";
        // The blur is passed first and still comes last in the queue, because commands follow
        // their events.
        var (pipeline, camera) = Pipeline(BlurFeature(1), new ParticleBlit(), particles);
        var queue = pipeline.Build(camera, 600, 960);
        var kinds = queue.Commands.Where(c => c.Kind != RenderCommandKind.Release).Select(c => (c.Kind, c.Event)).ToArray();
        Assert.Equal((RenderCommandKind.DrawLayer, (int)RenderPassEvent.BeforeRenderingPrePasses), kinds[0]);
        Assert.Equal((RenderCommandKind.Composite, 501), kinds[1]);
        Assert.Equal(RenderCommandKind.Copy, kinds[2].Kind); // the blur after the composite
        // The comma-separated names in LayerMask must give the same mask as the separate names do
        // here.
        Assert.Equal(Velzo.Engine.Core.Layers.GetMask("Default", "Enemy"), queue.LayerPassMask);
        Assert.Contains(queue.Commands, c => c.Kind == RenderCommandKind.Release && c.Source == ParticleRenderPass.AttachmentName);
    }

    [Fact]
    public void AnOverlayCameraIsNotBlurred()
    {
        var (pipeline, camera) = Pipeline(BlurFeature(1));
        // The camera is marked as an overlay before the queue is built, which is when the blur
        // decides whether to run.
        camera.GameObject.AddComponent<CameraStackData>().Overlay = true;
        Assert.DoesNotContain(pipeline.Build(camera, 600, 960).Commands, c => c.Kind is RenderCommandKind.Blit or RenderCommandKind.Copy);
    }

    [Fact]
    public void FrameCleanupWithoutACommandBufferNamesIt()
    {
        // The pass is created directly, without a pipeline, since a null command buffer is
        // rejected before any other state is needed.
        var pass = new ParticleRenderPass("p", RenderPassEvent.AfterRenderingOpaques, Array.Empty<string>(), 0, 5000, -1);
        var e = Assert.Throws<ArgumentNullException>(() => pass.FrameCleanup(null));
        Assert.Equal("cmd", e.ParamName);
    }

    /// <summary>
    /// No asset is set here, so the three features are the world's own. The tier is written to the
    /// static Application, and a tick carries it into the world's render quality and the camera's
    /// queue.
    /// </summary>
    [Fact]
    public void TheShippedRendererBuildsEveryCamerasQueueEachFrameAtItsTier()
    {
        var camera = _world.CreateObject("Main Camera").AddComponent<Camera>();
        var pipeline = RenderPipeline.Of(_world);
        Assert.Equal(3, pipeline.Features.Count);
        Velzo.Engine.Platform.Application.QualityLevel = 2;
        _world.Tick(1f / 60f);
        var queue = pipeline.QueueFor(camera)!;
        Assert.Equal(_world.Time.FrameCount, queue.Frame);
        Assert.Equal((1200, 1920), (queue.Width, queue.Height));
        Assert.Contains(queue.Commands, c => c.Kind == RenderCommandKind.Blit && c.MaterialKey == "Rendering/BlurHorizontal");
        var layer = Assert.Single(queue.Commands, c => c.Kind == RenderCommandKind.DrawLayer);
        // Half of 1200 by 1920 on both sides.
        Assert.Equal((600, 960), (layer.Width, layer.Height));
        Assert.Equal(2, RenderWorld.Of(_world).Quality.Level);

        // Low: no blur; the particle layer still saves its pixels.
        Velzo.Engine.Platform.Application.QualityLevel = 0;
        _world.Tick(1f / 60f);
        // The queue variable from the first tick is read again without another QueueFor: the
        // pipeline refills the same object, and the blits seen above are gone from it.
        Assert.DoesNotContain(queue.Commands, c => c.Kind == RenderCommandKind.Blit);
        Assert.Contains(queue.Commands, c => c.Kind == RenderCommandKind.Composite);
        Assert.Equal(0, RenderWorld.Of(_world).Quality.Level);
    }
}
