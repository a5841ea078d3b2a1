/*
 * Builds the blur and particle steps of a camera's frame as recorded commands, not as direct
 * drawing. `RendererData.Load` gathers the configured features, the pipeline's `SetAsset` calls
 * `Create` on them, and each `Build` then calls `AddRenderPasses`, sorts the queued passes and
 * runs `Execute` and `FrameCleanup`. `ParticleRenderPass` and `ParticleBlitPass` are linked only
 * by the texture name `AttachmentName`: the first draws into it, the second lays it over the
 * camera colour. With the default events the order is particles at 300, composite at 501, blur at
 * 550, so the blur also covers the particles.
 */
using Velzo.Engine.Assets;
using Velzo.Engine.Rendering;

namespace Velzo.Services;

/// <summary>
/// The renderer asset (content/resources/Rendering/): the blur, the particle layer and its composite.
/// Materials are named by resource path; the window runs each with the shader of the same name
/// under content/shaders/.
/// </summary>
public sealed class RendererData
{
    public GaussianBlurRenderPassFeature? GaussianBlur;
    public ParticleRenderObjects? Particles;
    public ParticleBlit? ParticleComposite;

    /// <summary>
    /// Derived from the three fields above, so it is kept out of the JSON; after changing a field,
    /// `Collect` must run again for the list to follow.
    /// </summary>
    [Newtonsoft.Json.JsonIgnore]
    public List<ScriptableRendererFeature> Features { get; } = new();

    public static RendererData? Load(string path)
    {
        var data = Resources.Load<RendererData>(path);
        // Without this call the loaded asset would have an empty `Features` list and the pipeline
        // would ask nothing for passes.
        data?.Collect();
        return data;
    }

    /// <summary>Lists the configured features in the order they are asked for passes.</summary>
    public void Collect()
    {
        // Emptied first so that a second call on the same asset does not list a feature twice.
        Features.Clear();
        if (Particles != null)
        {
            // List order decides only between passes with equal sort keys, because the renderer's
            // sort is stable; otherwise the event value decides.
            Features.Add(Particles);
        }

        if (ParticleComposite != null)
        {
            Features.Add(ParticleComposite);
        }

        if (GaussianBlur != null)
        {
            Features.Add(GaussianBlur);
        }
    }

    /// <summary>
    /// An unset path gives null without a lookup, so callers have to expect a null material.
    /// </summary>
    internal static Material? LoadMaterial(string? path) => string.IsNullOrEmpty(path) ? null : Resources.Load<Material>(path);
}

/// <summary>Blurs the camera image in place before post-processing, leaving the centre sharp.</summary>
public sealed class GaussianBlurRenderPassFeature : ScriptableRendererFeature
{
    public BlurSettings blurSettings = new();

    /// <summary>
    /// `Create` overwrites this with `blurSettings.textureId`, so a value set beforehand is lost.
    /// </summary>
    [Newtonsoft.Json.JsonIgnore]
    public string m_renderTargetHandle = "_ScreenTexture";

    [Newtonsoft.Json.JsonIgnore]
    public GaussianBlurRenderPass? m_gaussianBlurRenderPass;

    public sealed class BlurSettings
    {
        public RenderPassEvent renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing;
        public string? m_VerticalBlurMat;
        public string? m_HorizontalBlurMat;
        public string textureId = "_ScreenTexture";
        public Vector2 center;
        public float radius;
        public int downSample = 1;
        /// <summary>
        /// Number of vertical plus horizontal rounds. At 0 the loop is skipped and the image is
        /// only copied out and back, unchanged.
        /// </summary>
        public int blurCount = 1;
        public float intensity;

        /// <summary>
        /// Filled by `Create` from the path only while null: a material assigned earlier is kept,
        /// and changing the path afterwards does not replace it.
        /// </summary>
        [Newtonsoft.Json.JsonIgnore]
        public Material? VerticalMaterial;

        [Newtonsoft.Json.JsonIgnore]
        public Material? HorizontalMaterial;
    }

    public override void Create()
    {
        var s = blurSettings;
        s.VerticalMaterial ??= RendererData.LoadMaterial(s.m_VerticalBlurMat);
        s.HorizontalMaterial ??= RendererData.LoadMaterial(s.m_HorizontalBlurMat);
        // The settings are copied into the pass here, so later edits to `blurSettings` have no
        // effect until `Create` runs again.
        m_gaussianBlurRenderPass = new GaussianBlurRenderPass(name)
        {
            renderPassEvent = s.renderPassEvent,
            m_VerticalBlurMat = s.VerticalMaterial,
            m_HorizontalBlurMat = s.HorizontalMaterial,
            VerticalKey = s.m_VerticalBlurMat,
            HorizontalKey = s.m_HorizontalBlurMat,
            downSample = s.downSample,
            blurCount = s.blurCount,
            intensity = s.intensity,
            center = s.center,
            radius = s.radius,
        };
        m_renderTargetHandle = s.textureId;
    }

    public override void AddRenderPasses(ScriptableRenderer renderer, in RenderingData data)
    {
        var pass = m_gaussianBlurRenderPass;
        if (pass == null)
        {
            return;
        }

        // `Execute` uses both materials with `!`, and these two checks are what make that hold. A
        // missing one is logged on each call, that is per camera and build, and the pass is not
        // queued.
        if (pass.m_VerticalBlurMat == null)
        {
            EngineLog.Error("Missing VerticalBlurMat");
            return;
        }

        if (pass.m_HorizontalBlurMat == null)
        {
            EngineLog.Error("Missing HorizontalBlurMat");
            return;
        }

        pass.Setup(renderer.cameraColorTarget, m_renderTargetHandle);
        renderer.EnqueuePass(pass);
    }
}

public sealed class GaussianBlurRenderPass : ScriptableRenderPass
{
    /// <summary>
    /// `Temporary3` holds the running image, `Temporary1` takes the vertical result and
    /// `Temporary2` the horizontal one.
    /// </summary>
    public const string Temporary1 = "_temporaryColorTexture1";
    public const string Temporary2 = "_temporaryColorTexture2";
    public const string Temporary3 = "_temporaryColorTexture3";

    public Material? m_VerticalBlurMat;
    public Material? m_HorizontalBlurMat;
    public string? VerticalKey;
    public string? HorizontalKey;
    public int blurCount = 1;

    // Stored, not applied: the temporaries are full size.
    public int downSample = 1;
    public float intensity;
    public Vector2 center;
    public float radius;
    public string source = RenderTargets.CameraColor;
    public string destination = "_ScreenTexture";
    public string m_ProfilerTag;

    public GaussianBlurRenderPass(string profilerTag)
    {
        m_ProfilerTag = profilerTag;
    }

    public void Setup(string source, string destination)
    {
        this.source = source;
        this.destination = destination;
    }

    public override void Execute(ScriptableRenderContext context, in RenderingData data)
    {
        // Overlay cameras get no blur commands, though `FrameCleanup` still runs for them and
        // records the three releases.
        if (data.IsOverlay)
        {
            return;
        }

        var cmd = context.Get(m_ProfilerTag);
        int w = data.Width;
        int h = data.Height;
        var offset = new Vector4(intensity, intensity, 0f, 0f);
        var centre = new Vector4(center.X, center.Y, 0f, 0f);
        // Height over width, with the cast made before dividing to avoid integer division: 1920 by
        // 1080 gives 0.5625. A zero width gives 1 instead of dividing by zero.
        float aspect = w > 0 ? (float)h / w : 1f;
        cmd.Blit(source, Temporary3);
        // Each round starts from `Temporary3`, which holds the previous round's result, so the
        // blur accumulates. A `blurCount` of 2 records 1 + 2 × 3 + 1 = 8 commands.
        for (int i = 0; i < blurCount; i++)
        {
            // Must come before the `Blit`, which copies offset, centre, radius and aspect out of
            // the material while recording; values set afterwards would miss that command.
            SetValues(m_VerticalBlurMat!, offset, centre, aspect);
            cmd.Blit(Temporary3, Temporary1, m_VerticalBlurMat, VerticalKey);
            SetValues(m_HorizontalBlurMat!, offset, centre, aspect);
            cmd.Blit(Temporary1, Temporary2, m_HorizontalBlurMat, HorizontalKey);
            cmd.Blit(Temporary2, Temporary3);
        }

        cmd.Blit(Temporary3, source);
        // Copies the commands into the camera's queue. `Release` clears the buffer and pools it
        // for the next `Get`, so it has to come second and `cmd` must not be used after it.
        context.ExecuteCommandBuffer(cmd);
        context.Release(cmd);
    }

    // The temporaries do not outlive the camera's frame.
    public override void FrameCleanup(CommandBuffer? cmd)
    {
        if (cmd == null)
        {
            return;
        }

        cmd.ReleaseTemporaryRT(Temporary1);
        cmd.ReleaseTemporaryRT(Temporary2);
        cmd.ReleaseTemporaryRT(Temporary3);
    }

    private void SetValues(Material m, Vector4 offset, Vector4 centre, float aspect)
    {
        m.Properties.SetVector("_offset", offset);
        m.Properties.SetVector("_center", centre);
        m.Properties.SetFloat("_radius", radius);
        m.Properties.SetFloat("_aspectratio", aspect);
    }
}

/// <summary>Draws the particle layers into an off-screen texture scaled by <see cref="TextureScale"/>, cleared to black.</summary>
public sealed class ParticleRenderObjects : ScriptableRendererFeature
{
    public ParticleSettings settings = new();
    /// <summary>
    /// Applies to each axis, so 0.5 draws a quarter of the pixels.
    /// </summary>
    public float TextureScale = 0.5f;

    [Newtonsoft.Json.JsonIgnore]
    public ParticleRenderPass? renderObjectsPass;

    public sealed class ParticleSettings
    {
        public string passTag = "ParticleRenderObjects";
        public RenderPassEvent Event = RenderPassEvent.AfterRenderingOpaques;
        public int RenderQueueMin = RenderQueue.TransparentStart;
        public int RenderQueueMax = 5000;
        public string LayerMask = "Default";
        public string[] ShaderPassNames = Array.Empty<string>();
    }

    public override void Create()
    {
        // Events earlier than the pre-passes are raised to 150: `BeforeRenderingShadows` (50)
        // becomes 150, while the default 300 stays.
        var ev = settings.Event < RenderPassEvent.BeforeRenderingPrePasses ? RenderPassEvent.BeforeRenderingPrePasses : settings.Event;
        renderObjectsPass = new ParticleRenderPass(settings.passTag, ev, settings.ShaderPassNames, settings.RenderQueueMin, settings.RenderQueueMax, Layers.MaskFromText(settings.LayerMask));
    }

    public override void AddRenderPasses(ScriptableRenderer renderer, in RenderingData data)
    {
        if (renderObjectsPass == null)
        {
            return;
        }

        // A zero or negative scale is replaced in the field itself, so full size then holds for
        // later frames too.
        if (TextureScale <= 0f)
        {
            TextureScale = 1f;
        }

        // One pass object serves all cameras, so its size is set again for each; this works
        // because `Build` finishes one camera before the next. Fractions are cut off: a width of
        // 1281 at 0.5 gives 640.
        renderObjectsPass.m_Descriptor = ((int)(data.Width * TextureScale), (int)(data.Height * TextureScale));
        renderer.EnqueuePass(renderObjectsPass);
    }
}

public sealed class ParticleRenderPass : ScriptableRenderPass
{
    public const string AttachmentName = "_MyCameraColorAttachment";

    public ParticleRenderPass(string tag, RenderPassEvent ev, string[] shaderPasses, int queueMin, int queueMax, int layerMask)
    {
        Tag = tag;
        renderPassEvent = ev;
        ShaderPassNames = shaderPasses;
        RenderQueueMin = queueMin;
        RenderQueueMax = queueMax;
        LayerMask = layerMask;
    }

    public string Tag { get; }

    public string[] ShaderPassNames { get; }

    public int RenderQueueMin { get; }

    public int RenderQueueMax { get; }

    public int LayerMask { get; }

    /// <summary>Width and height of the off-screen texture; one sample per pixel.</summary>
    public (int Width, int Height) m_Descriptor;

    /// <summary>
    /// Records nothing, since the texture's name and size travel in the `DrawLayer` command.
    /// </summary>
    public override void Configure(CommandBuffer cmd, in RenderingData data)
    {
        _ = cmd;
        _ = data;
    }

    public override void Execute(ScriptableRenderContext context, in RenderingData data)
    {
        var cmd = context.Get("ParticleRenderPass");
        // The mask in this command also feeds `CameraPassQueue.LayerPassMask`, by which the main
        // draw leaves these particles out; they reach the camera image through the composite.
        cmd.Add(new RenderCommand
        {
            Kind = RenderCommandKind.DrawLayer,
            Source = RenderTargets.CameraColor,
            Destination = AttachmentName,
            Width = m_Descriptor.Width,
            Height = m_Descriptor.Height,
            LayerMask = LayerMask,
        });
        context.ExecuteCommandBuffer(cmd);
        context.Release(cmd);
    }

    public override void FrameCleanup(CommandBuffer? cmd)
    {
        // A null buffer throws here, whereas the blur pass returns quietly. `Build` passes a real
        // one, after every pass has executed, so the composite has been recorded before this
        // release.
        ArgumentNullException.ThrowIfNull(cmd);
        cmd.ReleaseTemporaryRT(AttachmentName);
    }
}

/// <summary>Right after transparent objects, lays the particle texture over the camera image.</summary>
public sealed class ParticleBlit : ScriptableRendererFeature
{
    /// <summary>
    /// 500 + 1 = 501 has no enum member, so it is carried as a plain integer in `EventValue`.
    /// </summary>
    public const int AfterTransparentsPlusOne = (int)RenderPassEvent.AfterRenderingTransparents + 1;

    public string? material;

    [Newtonsoft.Json.JsonIgnore]
    public ParticleBlitPass? renderObjectsPass;

    [Newtonsoft.Json.JsonIgnore]
    public Material? Material;

    public override void Create()
    {
        Material ??= RendererData.LoadMaterial(material);
        // `SortKey` prefers a non-negative `EventValue`, so the pass sorts at 501, behind passes
        // queued at 500; `renderPassEvent` does not affect its place.
        renderObjectsPass = new ParticleBlitPass { EventValue = AfterTransparentsPlusOne, renderPassEvent = RenderPassEvent.AfterRenderingTransparents };
    }

    public override void AddRenderPasses(ScriptableRenderer renderer, in RenderingData data)
    {
        if (renderObjectsPass == null)
        {
            return;
        }

        renderObjectsPass.SetUp(renderer.cameraColorTarget, Material, material);
        renderer.EnqueuePass(renderObjectsPass);
    }
}

public sealed class ParticleBlitPass : ScriptableRenderPass
{
    public string m_CamerColorTexture = RenderTargets.CameraColor;
    public Material? material;
    public string? MaterialKey;

    public void SetUp(string cameraColor, Material? mat, string? key)
    {
        m_CamerColorTexture = cameraColor;
        material = mat;
        MaterialKey = key;
    }

    public override void Execute(ScriptableRenderContext context, in RenderingData data)
    {
        var cmd = context.Get("ParticleBlitPass");
        // The `finally` returns the buffer to the pool even when recording or executing throws.
        try
        {
            cmd.Add(new RenderCommand
            {
                Kind = RenderCommandKind.Composite,
                Source = ParticleRenderPass.AttachmentName,
                Destination = m_CamerColorTexture,
                Material = material,
                MaterialKey = MaterialKey,
                ShaderPass = 0,
            });
            context.ExecuteCommandBuffer(cmd);
        }
        finally
        {
            cmd.Clear();
            context.Release(cmd);
        }
    }
}
