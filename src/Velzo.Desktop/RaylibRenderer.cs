/*
 * Renders a world's frame through Raylib in stages that Draw runs in order: cameras with their own
 * texture, the main camera into an off-screen scene, its extra passes, bloom, and then the window
 * with composite, texts, labels and overlay. Each camera is drawn in two phases: a plan is built
 * while instances and vertices are written to the shared GpuBatch, then one upload is followed by
 * the plan's draws. The plan list and the batch are reused from camera to camera, so one camera
 * must finish before the next begins. Construction and disposal both need the window's graphics
 * context.
 */
using Raylib_cs;
using Velzo.Engine.Particles;
using Velzo.Engine.Rendering;
using EngineCamera = Velzo.Engine.Rendering.Camera;
using EngineColor = Velzo.Engine.Core.Color;
using EngineMaterial = Velzo.Engine.Rendering.Material;
using EngineMesh = Velzo.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;

namespace Velzo.Desktop;

/// <summary>
/// Draws the main camera's draw list into an off-screen target the size of the letterbox, runs the
/// cheap bloom, then composites it with vignette and screen tint into the window, and draws labels.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly ShaderValues _bright;
    private readonly ShaderValues _blurH;
    private readonly ShaderValues _blurV;
    private readonly ShaderValues _composite;
    /// <summary>
    /// GPU copies by engine mesh, kept until Dispose; TryGetGpuMesh refreshes an entry when the
    /// mesh's version has moved on.
    /// </summary>
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<RenderTexture, Offscreen> _targets = new();
    private readonly List<RenderTexture> _released = new();
    private readonly List<EngineCamera> _offscreen = new();
    /// <summary>
    /// Keys that have already been reported, so an error is logged once and not per frame.
    /// Oversized meshes share the set under a "mesh:" prefix.
    /// </summary>
    private readonly HashSet<string> _missingTextures = new(StringComparer.Ordinal);
    private readonly List<TextRun> _runs = new();
    /// <summary>
    /// Filled by RunPlan while the main camera draws and emptied by the next Draw. The texts wait
    /// here because they go straight to the window, after the composite.
    /// </summary>
    private readonly List<(string Text, Vector2 Design, float Size, EngineColor Color)> _texts = new();
    private readonly string _contentRoot;
    private readonly RenderPassRunner _passes;
    private readonly GpuBatch _gpu;
    private readonly List<PlanStep> _plan = new();
    private readonly List<GroupKey> _groupKeys = new();
    private readonly Func<int, bool> _layerHasContent;
    /// <summary>
    /// Bits of the layers whose particles the extra passes draw. It is set just for the main
    /// camera's draw and its passes; at 0 a camera draws the particles of each layer it can see.
    /// </summary>
    private int _particleLayerMask;
    private readonly Action<ImmediateMesh> _drawNow;
    private readonly Func<int, Vector4> _drawLayer;
    /// <summary>
    /// Set only while the extra passes run, because their callbacks receive a layer mask but no
    /// camera. Outside that time HasParticles and DrawParticleLayer return early.
    /// </summary>
    private EngineCamera? _layerCamera;
    private RenderTexture2D _scene;
    private RenderTexture2D _bloomA;
    private RenderTexture2D _bloomB;
    private int _width;
    private int _height;
    private World? _world;

    public RaylibRenderer(string contentRoot)
    {
        _contentRoot = contentRoot;
        _passes = new RenderPassRunner(contentRoot);
        // The delegates are made once and kept, so handing them over in each frame allocates
        // nothing.
        _drawNow = m => DrawNow(m.Mesh, m.World, m.Material);
        _drawLayer = DrawParticleLayer;
        _layerHasContent = HasParticles;
        _gpu = new GpuBatch();
        // With no vertex source given, Raylib uses its default vertex program, which suits these
        // full-target rectangles.
        _bright = new ShaderValues(Raylib.LoadShaderFromMemory(null, Shaders.BrightFragment));

        // One blur program per direction: each keeps its step, so no pass re-sends it.
        _blurH = new ShaderValues(Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment));
        _blurV = new ShaderValues(Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment));
        _composite = new ShaderValues(Raylib.LoadShaderFromMemory(null, Shaders.CompositeFragment));
    }

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Draws the frame; <paramref name="overlay"/> draws on top (the UI) before any screenshot.</summary>
    public void Draw(World world, Letterbox box, int windowHeight, string? screenshotPath, Action? overlay = null)
    {
        var rw = RenderWorld.Of(world);
        _world = world;
        // The letterbox size is cut to whole pixels, so a height of 719.6 gives a target 719 high.
        // The targets must exist before anything below binds them.
        EnsureTargets((int)box.Width, (int)box.Height);
        var cam = rw.MainCamera;
        _texts.Clear();
        // These cameras bind targets of their own, and Raylib's texture mode does not nest, so
        // they have to finish before the scene target is bound.
        DrawOffscreenCameras(rw, world.Time.FrameCount, cam);

        // The main camera's passes at the target's real size; particles on a layer pass's layers draw there instead.
        var passes = cam != null && RenderPassRunner.Enabled != PassSet.None ? Velzo.Services.RenderPipeline.Of(world).Build(cam, _width, _height) : null;
        // Must be set before DrawCamera, which plans particles with the inverted mask. If the
        // passes own layer 2, the mask is 4 and the main draw leaves that bit out; without this
        // those particles would appear twice.
        _particleLayerMask = passes != null ? _passes.LayerMask(passes) : 0;
        Raylib.BeginTextureMode(_scene);
        // Without a main camera the scene is just cleared to black, and the window stages below
        // still run.
        Raylib.ClearBackground(ToRl(cam?.BackgroundColor ?? EngineColor.Black));
        if (cam != null)
        {
            DrawCamera(rw, cam, CurrentList(rw, cam, world.Time.FrameCount), collectTexts: true);
        }

        Raylib.EndTextureMode();
        if (passes != null)
        {
            // The passes work on the finished scene, so they come after its texture mode has
            // ended. They call back into DrawParticleLayer, which needs the camera held here.
            _layerCamera = cam;
            _passes.Run(passes, _scene, _drawLayer, _layerHasContent);
            _layerCamera = null;
        }

        _particleLayerMask = 0;

        bool post = cam?.PostProcessing ?? false;
        // An intensity of 0 means no bloom: it skips RunBloom here and is also what Composite
        // sends to its program.
        float bloom = post && rw.Post.Bloom.Active && rw.Quality.Level >= QualitySettings.Medium ? rw.Post.Bloom.Intensity : 0f;
        if (bloom > 0f)
        {
            // High quality or better gets two rounds of blur, medium gets one.
            RunBloom(rw.Post.Bloom, rw.Quality.Level >= QualitySettings.High ? 2 : 1);
        }

        Raylib.BeginDrawing();
        // The composite covers just the letterbox, so this clear is what paints the bars around it
        // black.
        Raylib.ClearBackground(RlColor.Black);
        Composite(rw, box, windowHeight, post, bloom);
        DrawTexts(box);
        DrawLabels(rw, box);
        overlay?.Invoke();
        if (screenshotPath != null)
        {
            // Raylib holds draws back in a batch. Without this flush the last texts, labels or
            // overlay could be missing from the pixels read back.
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(screenshotPath);
        }

        Raylib.EndDrawing();
        Frames++;
    }

    /// <summary>
    /// Reuses the camera's list when it was built in this frame and otherwise builds it now, so a
    /// list from an earlier frame is not drawn.
    /// </summary>
    private static DrawList CurrentList(RenderWorld rw, EngineCamera cam, int frame)
    {
        var list = rw.GetDrawList(cam);
        return list.Frame == frame ? list : rw.Build(cam);
    }

    /// <summary>
    /// Cameras with a target texture draw into it, lowest depth first: once when it is made, then in
    /// every frame after one whose UI showed it (a texture nothing shows keeps its last picture).
    /// </summary>
    private void DrawOffscreenCameras(RenderWorld rw, int frame, EngineCamera? main)
    {
        _offscreen.Clear();
        ReleaseTargets();
        // By index: a foreach over the list's interface boxes its enumerator every frame.
        var cameras = rw.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            // Skips cameras without a live target, the main camera, which Draw handles itself, and
            // UI cameras.
            if (c.TargetTexture is { IsReleased: false } && c != main && !c.IsUICamera)
            {
                _offscreen.Add(c);
            }
        }

        // List.Sort is not stable, so cameras of equal depth have no guaranteed order; give them
        // different depths where the order matters.
        _offscreen.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var c in _offscreen)
        {
            var tex = c.TargetTexture!;
            if (!_targets.TryGetValue(tex, out var held))
            {
                var made = Raylib.LoadRenderTexture(tex.Width, tex.Height);
                held = new Offscreen(new ShownTexture(made));
                _targets[tex] = held;
                // Publishes the native texture on the engine's object; ReleaseTargets and Dispose
                // set it back to null when they unload it.
                tex.NativeHandle = made.Texture;

                // The UI shows a camera's texture by the texture's name.
                UiRenderer.RenderTextures[tex.Name] = held.Shown;
            }
            else if (held.Shown.Reads == held.ReadsAtDraw)
            {
                continue;
            }

            // Noted before the draw, so a later read by the UI makes the counts differ. With 5
            // noted, a read makes it 6 and the next frame redraws; with no read it is still 5 and
            // the camera is skipped.
            held.ReadsAtDraw = held.Shown.Reads;
            var rt = held.Shown.Target;

            // A texture starts every frame afresh: the background colour, or transparent.
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(c.ClearFlags == CameraClearFlags.Color ? ToRl(c.BackgroundColor) : new RlColor(0, 0, 0, 0));

            // Texts are not collected here, because the list is drawn into the window and these
            // positions belong to another camera's picture.
            DrawCamera(rw, c, CurrentList(rw, c, frame), collectTexts: false);
            Raylib.EndTextureMode();
            tex.FramesRendered++;
        }
    }

    private void ReleaseTargets()
    {
        // The released textures are gathered first and removed in a second loop, so the dictionary
        // is not changed while its keys are walked.
        _released.Clear();
        foreach (var tex in _targets.Keys)
        {
            if (tex.IsReleased)
            {
                _released.Add(tex);
            }
        }

        foreach (var tex in _released)
        {
            Raylib.UnloadRenderTexture(_targets[tex].Shown.Target);
            _targets.Remove(tex);
            UiRenderer.RenderTextures.Remove(tex.Name);
            tex.NativeHandle = null;
        }
    }

    /// <summary>
    /// Draws one camera into the target its caller has bound. Nothing reaches the device while the
    /// plan is being made: a step just holds ranges in the batch's arrays, and these ranges can be
    /// drawn once Upload has run.
    /// </summary>
    private void DrawCamera(RenderWorld rw, EngineCamera cam, DrawList list, bool collectTexts)
    {
        var rlCam = RaylibSpace.Camera(cam);
        // Draws still waiting in Raylib's batch belong to the previous view and must go out before
        // the matrices change.
        Rlgl.DrawRenderBatchActive();
        // Has to precede BeginMode3D, which builds its projection from the clip planes in force at
        // that moment.
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(rlCam);
        _gpu.Invalidate();
        // The matrices exist only after BeginMode3D has set them. In Raymath's order the left
        // matrix applies first, so this is view and then projection.
        _gpu.SetFrame(Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()), FrameValues(rw, cam));

        // First the plan: every instance and stream vertex of the camera, sent in one upload each; then the draws in order.
        _gpu.Begin();
        _plan.Clear();
        var items = list.Items;
        var strips = list.StripVertices;
        int i = 0;
        while (i < items.Length)
        {
            ref readonly var item = ref items[i];
            // Blending depends on draw order, so transparent items are planned one at a time in
            // list order and are never regrouped.
            if (IsTransparent(item))
            {
                PlanItem(rw, cam, item, i, strips, transparent: true);
                i++;
                continue;
            }

            // Opaque items of one queue and sorting order: meshes grouped by mesh and texture, then the rest in order.
            int end = i + 1;
            // Finds the end of the run, which is exclusive. With opaque items of queues 1, 1, 2
            // and equal sorting order, the first run is items 0 and 1, and item 2 starts a new
            // one, so regrouping cannot cross a queue.
            while (end < items.Length && !IsTransparent(items[end]) && items[end].Queue == item.Queue && items[end].SortingOrder == item.SortingOrder)
            {
                end++;
            }

            PlanOpaque(rw, cam, items, i, end, strips);
            i = end;
        }

        // Particles come last so that they blend over the scene; the inverted mask leaves out the
        // layers the extra passes will draw.
        PlanParticles(rw.Settings, cam, ~_particleLayerMask);
        // All writing must be done by now: the upload moves on to the next buffers of the ring,
        // and the plan's ranges refer to what those hold.
        _gpu.Upload();
        RunPlan(rlCam, cam, collectTexts, items);

        // Immediate draws made while the camera's end notification runs (the tier benchmark) reach the device at once.
        rw.ImmediateDrawer = _drawNow;
        try
        {
            // Runs after RunPlan has put depth writes, blending and culling back, so handlers draw
            // with the normal state. The finally block removes the drawer even when a handler
            // throws.
            rw.RaiseEndCameraRendering(cam);
        }
        finally
        {
            rw.ImmediateDrawer = null;
        }

        if (rw.ImmediateMeshes.Count > 0)
        {
            foreach (var m in rw.ImmediateMeshes)
            {
                DrawNow(m.Mesh, m.World, m.Material);
            }
        }

        Raylib.EndMode3D();
    }

    private static bool IsTransparent(in DrawItem item) => item.IsTransparent || item.Material.Kind is MaterialKind.Transparent or MaterialKind.Additive;

    /// <summary>One mesh drawn at once, after the camera's plan ran (its instance goes up alone).</summary>
    private void DrawNow(EngineMesh mesh, in Matrix4x4 world, EngineMaterial material)
    {
        if (!TryGetGpuMesh(mesh, out var gpu))
        {
            return;
        }

        // The index is taken before writing. With 40 instances held, the new one is number 40,
        // UploadTail sends that one alone if the buffer has room, and the draw starts there with a
        // count of 1.
        int first = _gpu.InstanceCount;
        WriteInstance(world, material, null);
        _gpu.UploadTail(first);
        _gpu.DrawMeshes(gpu.VaoId, mesh.TriangleIndexCount, TextureFor(material.TextureKey).Id, first, 1);
    }

    /// <summary>
    /// Plans the opaque items from start up to, but not including, end. Depth testing sorts out
    /// opaque surfaces, so meshes may be reordered into as few instanced draws as the run allows;
    /// other kinds follow in list order.
    /// </summary>
    private void PlanOpaque(RenderWorld rw, EngineCamera cam, ReadOnlySpan<DrawItem> items, int start, int end, ReadOnlySpan<StripVertex> strips)
    {
        _groupKeys.Clear();
        for (int k = start; k < end; k++)
        {
            ref readonly var item = ref items[k];
            // A mesh that cannot go to the GPU gets no key and so drops out of the plan.
            if (item.Kind == DrawItemKind.Mesh && TryGetGpuMesh(item.Mesh!, out var gpu))
            {
                _groupKeys.Add(new GroupKey(gpu.VaoId, TextureFor(item.Material.TextureKey).Id, k));
            }
        }

        // The span looks straight into the list's storage, so nothing may be added to the list
        // while it is in use.
        var keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_groupKeys);
        SortGroups(keys);
        // After sorting, equal mesh and texture pairs are neighbours. Three keys of (3, 7)
        // followed by one of (3, 9) become two steps, with counts 3 and 1.
        for (int g = 0; g < keys.Length;)
        {
            int first = _gpu.InstanceCount;
            int h = g;
            while (h < keys.Length && keys[h].Vao == keys[g].Vao && keys[h].Texture == keys[g].Texture)
            {
                ref readonly var item = ref items[keys[h].Item];
                WriteInstance(item.World, item.Material, item.Renderer.ExistingPropertyBlock?.Values);
                h++;
            }

            // Any item of the group would do, since the same vertex array means the same mesh and
            // index count. Both flags are false because the caller keeps blended items out of
            // these runs.
            ref readonly var lead = ref items[keys[g].Item];
            _plan.Add(new PlanStep(StepKind.Meshes, keys[g].Vao, lead.Mesh!.TriangleIndexCount, keys[g].Texture, first, h - g, false, false));
            g = h;
        }

        for (int k = start; k < end; k++)
        {
            if (items[k].Kind != DrawItemKind.Mesh)
            {
                PlanItem(rw, cam, items[k], k, strips, transparent: false);
            }
        }
    }

    /// <summary>
    /// Writes one item's data into the batch and either stretches the last step or adds a new one.
    /// Only the last step is looked at, so the list order is kept.
    /// </summary>
    private void PlanItem(RenderWorld rw, EngineCamera cam, in DrawItem item, int index, ReadOnlySpan<StripVertex> strips, bool transparent)
    {
        bool additive = item.Material.Kind == MaterialKind.Additive;
        switch (item.Kind)
        {
            case DrawItemKind.Mesh:
                if (!TryGetGpuMesh(item.Mesh!, out var gpu))
                {
                    return;
                }

                uint texture = TextureFor(item.Material.TextureKey).Id;
                int first = _gpu.InstanceCount;
                WriteInstance(item.World, item.Material, item.Renderer.ExistingPropertyBlock?.Values);

                // Back to front: an item joins the draw before it when both share mesh, texture and blend.
                if (_plan.Count > 0 && _plan[^1] is { Kind: StepKind.Meshes } last && last.Vao == gpu.VaoId && last.Texture == texture &&
                    last.Transparent == transparent && last.Additive == additive && last.First + last.Count == first)
                {
                    // A draw covers one unbroken range, hence the test on the end of the last one:
                    // a step from 10 with count 2 ends where instance 12 begins, and becomes 10
                    // with count 3.
                    _plan[^1] = last with { Count = last.Count + 1 };
                }
                else
                {
                    _plan.Add(new PlanStep(StepKind.Meshes, gpu.VaoId, item.Mesh!.TriangleIndexCount, texture, first, 1, transparent, additive));
                }

                break;
            case DrawItemKind.Strip:
                int start = WriteStrip(rw.Settings, cam, strips.Slice(item.StripStart, item.StripCount), item, out int count);
                if (_plan.Count > 0 && _plan[^1] is { Kind: StepKind.Stream } prev && prev.Transparent == transparent && prev.Additive == additive && prev.First + prev.Count == start)
                {
                    _plan[^1] = prev with { Count = prev.Count + count };
                }
                else
                {
                    // A strip too short for a segment has count 0; its step is harmless, since
                    // DrawStream returns at once.
                    _plan.Add(new PlanStep(StepKind.Stream, 0, 0, 0, start, count, transparent, additive));
                }

                break;
            case DrawItemKind.Sprite:
            case DrawItemKind.Text:
                _plan.Add(new PlanStep(item.Kind == DrawItemKind.Sprite ? StepKind.Sprite : StepKind.Text, 0, 0, 0, index, 0, transparent, additive));
                break;
        }
    }

    /// <summary>
    /// Carries out the plan in order and changes device state only where a step differs from the
    /// one before. It expects depth writes on, alpha blending and culling on at entry, and leaves
    /// them that way.
    /// </summary>
    private void RunPlan(Camera3D rlCam, EngineCamera cam, bool collectTexts, ReadOnlySpan<DrawItem> items)
    {
        bool depthOff = false;
        bool additiveOn = false;
        bool cullOff = false;
        foreach (var step in _plan)
        {
            // Blended steps still test depth but do not write it, so they cannot hide blended
            // things drawn after them.
            bool wantDepthOff = step.Transparent;
            bool wantAdditive = step.Additive;
            // Strips and particle quads may turn either side to the camera, so culling is off for
            // them.
            bool wantCullOff = step.Kind == StepKind.Stream;
            if (wantDepthOff != depthOff || wantAdditive != additiveOn || wantCullOff != cullOff)
            {
                // Raylib's batch (sprites) is drawn before any state changes under it.
                Rlgl.DrawRenderBatchActive();
                if (wantDepthOff != depthOff)
                {
                    if (wantDepthOff)
                    {
                        Rlgl.DisableDepthMask();
                    }
                    else
                    {
                        Rlgl.EnableDepthMask();
                    }

                    depthOff = wantDepthOff;
                }

                if (wantAdditive != additiveOn)
                {
                    Rlgl.SetBlendMode(wantAdditive ? BlendMode.Additive : BlendMode.Alpha);
                    additiveOn = wantAdditive;
                }

                if (wantCullOff != cullOff)
                {
                    if (wantCullOff)
                    {
                        Rlgl.DisableBackfaceCulling();
                    }
                    else
                    {
                        Rlgl.EnableBackfaceCulling();
                    }

                    cullOff = wantCullOff;
                }

                // Raylib's batch draw unbinds the program even when it had nothing to draw.
                _gpu.Invalidate();
            }

            switch (step.Kind)
            {
                case StepKind.Meshes:
                    _gpu.DrawMeshes(step.Vao, step.IndexCount, step.Texture, step.First, step.Count);
                    break;
                case StepKind.Stream:
                    _gpu.DrawStream(step.First, step.Count);
                    break;
                case StepKind.Sprite:
                    DrawSprite(rlCam, items[step.First]);
                    // The sprite may still be waiting in Raylib's batch. Forgetting the program
                    // makes the next mesh or stream draw flush that batch first, which keeps the
                    // sprite in its place in the order.
                    _gpu.Invalidate();
                    break;
                case StepKind.Text:
                    ref readonly var item = ref items[step.First];
                    var p = cam.WorldToScreenPoint(item.World.Translation);
                    // A depth of zero or less means the point is not in front of the camera;
                    // without the test, text behind the viewer would show up on screen.
                    if (collectTexts && p.Z > 0f && item.Renderer.Text is { } text)
                    {
                        var col = ColorOf(item.Renderer.ExistingPropertyBlock?.Values, item.Material, ShaderProps.Color, EngineColor.White);
                        _texts.Add((text, new Vector2(p.X, p.Y), item.Renderer.FontSize * 40f, col));
                    }

                    break;
            }
        }

        // Waiting sprites must be drawn under the state they were planned for, so the flush comes
        // before the state is put back.
        Rlgl.DrawRenderBatchActive();
        if (depthOff)
        {
            Rlgl.EnableDepthMask();
        }

        if (additiveOn)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        if (cullOff)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    private SurfaceValues FrameValues(RenderWorld rw, EngineCamera cam)
    {
        var s = rw.Settings;
        var light = rw.MainLight;
        // With no main light the direction points straight down and the colour is black. The
        // direction still needs a length, because it is normalised below.
        var dir = light != null ? RaylibSpace.Direction(light.Direction) : new Vector3(0f, -1f, 0f);
        var lc = light != null ? light.Color * light.Intensity : EngineColor.Black;
        // The first fog number is 0 when fog is off and otherwise the fog mode's number; start,
        // end and density are sent either way.
        return new SurfaceValues
        {
            LightDir = Vector3.Normalize(dir),
            LightColor = new Vector3(lc.R, lc.G, lc.B),
            Sky = Rgb(s.AmbientSkyColor),
            Equator = Rgb(s.AmbientEquatorColor),
            Ground = Rgb(s.AmbientGroundColor),
            CamPos = RaylibSpace.Point(cam.Transform.Position),
            Fog = new Vector4(s.Fog ? (int)s.FogMode : 0, s.FogStartDistance, s.FogEndDistance, s.FogDensity),
            FogColor = Rgb(s.FogColor),
        };
    }

    /// <summary>One object's instance: its model matrix in Raylib's space (column order) and its material values.</summary>
    private void WriteInstance(in Matrix4x4 world, EngineMaterial material, PropertyTable? block)
    {
        var baseColor = ColorOf(block, material, ShaderProps.Color, EngineColor.White);
        // BaseColor wins when the block sets it, or when the material has BaseColor but no Color.
        // A material with both and no BaseColor in the block keeps Color.
        if (block?.Has(ShaderProps.BaseColor) == true || (!material.HasProperty(ShaderProps.Color) && material.HasProperty(ShaderProps.BaseColor)))
        {
            baseColor = ColorOf(block, material, ShaderProps.BaseColor, baseColor);
        }

        float alpha = FloatOf(block, material, ShaderProps.Alpha, 1f);
        var emission = ColorOf(block, material, ShaderProps.EmissionColor, EngineColor.Black);
        var rim = ColorOf(block, material, ShaderProps.RimColor, EngineColor.Black);
        var flash = ColorOf(block, material, ShaderProps.FlashColor, EngineColor.White);
        // The span points into the batch's array, which a later AddInstance may replace, so it
        // must be filled before another instance is added.
        var d = _gpu.AddInstance();

        // The transpose of Raylib's column-vector matrix: its memory order is the columns.
        var m = RaylibSpace.ModelColumns(world);
        // Sixteen floats, d[0] to d[15], which is why the material values start at index 16.
        System.Runtime.InteropServices.MemoryMarshal.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(d), in m);
        // From here each four floats fill one attribute, in the order of GpuBatch.InstanceNames:
        // index 16 / 4 = 4 is instanceColor. Moving a value means changing the surface program
        // too.
        d[16] = baseColor.R;
        d[17] = baseColor.G;
        d[18] = baseColor.B;
        // The two alphas multiply: a colour alpha of 0.5 with an Alpha of 0.8 gives 0.4.
        d[19] = baseColor.A * alpha;
        d[20] = emission.R;
        d[21] = emission.G;
        d[22] = emission.B;
        // The material kind rides in the emission's unused fourth float.
        d[23] = (int)material.Kind;
        d[24] = rim.R;
        d[25] = rim.G;
        d[26] = rim.B;
        d[27] = FloatOf(block, material, ShaderProps.RimIntensity, 0f);
        d[28] = flash.R;
        d[29] = flash.G;
        d[30] = flash.B;
        d[31] = FloatOf(block, material, ShaderProps.FlashAmount, 0f);
        d[32] = FloatOf(block, material, ShaderProps.Rotation, 0f) * MathEx.Deg2Rad;
        // The array is reused without being cleared, so the spare floats are zeroed to get rid of
        // values left by an earlier instance.
        d[33] = 0f;
        d[34] = 0f;
        d[35] = 0f;
    }

    /// <summary>A strip's triangles into the stream, tinted and fogged per vertex; returns the first vertex.</summary>
    private int WriteStrip(SceneRenderSettings fog, EngineCamera cam, ReadOnlySpan<StripVertex> v, in DrawItem item, out int count)
    {
        var tint = ColorOf(item.Renderer.ExistingPropertyBlock?.Values, item.Material, ShaderProps.Color, EngineColor.White);
        var eye = cam.Transform.Position;
        // Vertices come in pairs across the strip, and each pair after the first adds a segment of
        // two triangles. Six vertices give 2 segments and 12 stream vertices; an odd last vertex
        // is ignored, and Max turns an empty strip's -1 into 0.
        int segments = Math.Max(0, (v.Length - 2) / 2);
        count = segments * 6;
        var o = _gpu.AddVertices(count, out int start);
        int w = 0;
        for (int k = 0; k + 3 < v.Length; k += 2)
        {
            var a = StreamVertex(v[k], tint, fog, eye);
            var b = StreamVertex(v[k + 1], tint, fog, eye);
            var c = StreamVertex(v[k + 2], tint, fog, eye);
            var e = StreamVertex(v[k + 3], tint, fog, eye);
            // The two triangles a, b, c and b, e, c share the edge from b to c and wind the same
            // way.
            o[w++] = a;
            o[w++] = b;
            o[w++] = c;
            o[w++] = b;
            o[w++] = e;
            o[w++] = c;
        }

        return start;
    }

    private static ColorVertex StreamVertex(in StripVertex v, EngineColor tint, SceneRenderSettings fog, Vector3 eye)
    {
        var c = v.Color * tint;
        // The factor is the share of the vertex's own colour: 1 leaves it clear and 0 gives pure
        // fog. A red of 1 in fog of 0.5 at a factor of 0.25 becomes 0.5 + 0.5 * 0.25 = 0.625.
        // Alpha is left alone.
        float f = fog.FogFactor(Vector3.Distance(eye, v.Position));
        var fc = fog.FogColor;
        var (r, g, b, a) = new EngineColor(fc.R + ((c.R - fc.R) * f), fc.G + ((c.G - fc.G) * f), fc.B + ((c.B - fc.B) * f), c.A).ToBytes();
        return new ColorVertex(RaylibSpace.Point(v.Position), r, g, b, a);
    }

    private void DrawSprite(Camera3D rlCam, in DrawItem item)
    {
        var r = item.Renderer;
        // The sprite's own key comes first; a renderer without one uses the material's texture.
        var tex = TextureFor(r.SpriteKey ?? item.Material.TextureKey);
        var scale = r.Transform.LossyScale;
        var size = new Vector2(r.SpriteSize.X * scale.X, r.SpriteSize.Y * scale.Y);
        var col = ColorOf(r.ExistingPropertyBlock?.Values, item.Material, ShaderProps.Color, EngineColor.White);
        // A negative width or height makes Raylib read the picture mirrored along that axis.
        var source = new Rectangle(0, 0, r.FlipX ? -tex.Width : tex.Width, r.FlipY ? -tex.Height : tex.Height);
        Raylib.DrawBillboardRec(rlCam, tex, source, RaylibSpace.Point(item.World.Translation), size, ToRl(col));
    }

    /// <summary>True when some live particle sits on <paramref name="layerMask"/>'s layers and the camera's culling mask.</summary>
    private bool HasParticles(int layerMask)
    {
        if (_world == null || _layerCamera is not { } cam || _world.GetService<ParticleService>() is not { } service || !service.EffectsEnabled)
        {
            return false;
        }

        var effects = service.Effects;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            // The layer's bit must be in both masks: layer 3 is bit 8. PlanParticles applies the
            // same test, so the answer agrees with what would be drawn.
            if (fx.ParticleCount > 0 && (cam.CullingMask & layerMask & (1 << fx.GameObject.Layer)) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Draws a layer's particles into the bound target; returns the clip-space box (x0, y0, x1, y1) they cover.</summary>
    private Vector4 DrawParticleLayer(int layerMask)
    {
        if (_world == null || _layerCamera is not { } cam)
        {
            // A reversed box, with its low corner above its high one, means nothing is covered.
            // ClipBounds gives the same value when there are no vertices.
            return new Vector4(1f, 1f, -1f, -1f);
        }

        var rw = RenderWorld.Of(_world);
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(RaylibSpace.Camera(cam));
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _gpu.Invalidate();
        _gpu.SetFrame(viewProjection, FrameValues(rw, cam));
        // Overwrites the main camera's instances and plan, which is fine because they have been
        // drawn by the time the passes run.
        _gpu.Begin();
        _plan.Clear();
        PlanParticles(rw.Settings, cam, layerMask);
        _gpu.Upload();
        // A particle plan holds nothing but stream steps, and those read neither the Raylib camera
        // nor the item list, so defaults will do.
        RunPlan(default, cam, collectTexts: false, default);
        Raylib.EndMode3D();
        // The vertices are still there after the upload; Begin is what resets them.
        return ClipBounds(_gpu.Vertices, viewProjection);
    }

    /// <summary>The clip-space box of <paramref name="vertices"/>; the whole view when one lies at or behind the eye.</summary>
    private static Vector4 ClipBounds(ReadOnlySpan<ColorVertex> vertices, in Matrix4x4 m)
    {
        // Starts reversed, so that the first vertex inside the view sets both corners.
        float x0 = 1f, y0 = 1f, x1 = -1f, y1 = -1f;
        foreach (ref readonly var v in vertices)
        {
            var p = v.Position;
            float w = (m.M41 * p.X) + (m.M42 * p.Y) + (m.M43 * p.Z) + m.M44;
            // A point at or behind the eye has no usable projection, since dividing by such a w
            // would blow up or flip the sign. The whole view is the answer that cannot be too
            // small.
            if (w <= 1e-4f)
            {
                return new Vector4(-1f, -1f, 1f, 1f);
            }

            float x = ((m.M11 * p.X) + (m.M12 * p.Y) + (m.M13 * p.Z) + m.M14) / w;
            float y = ((m.M21 * p.X) + (m.M22 * p.Y) + (m.M23 * p.Z) + m.M24) / w;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }

        // Cuts the box to the view. Vertices at x 1.2 and 1.5 lie off to the right: x0 stays 1 and
        // x1 is cut from 1.5 to 1, a box without width.
        return new Vector4(MathF.Max(x0, -1f), MathF.Max(y0, -1f), MathF.Min(x1, 1f), MathF.Min(y1, 1f));
    }

    /// <summary>
    /// Every live particle on <paramref name="layerMask"/>'s layers as a camera-facing quad into the
    /// stream, after the scene (no depth writes): one draw for each run of effects that share a blend.
    /// </summary>
    private void PlanParticles(SceneRenderSettings fog, EngineCamera cam, int layerMask)
    {
        if (_world == null || _world.GetService<ParticleService>() is not { } service || !service.EffectsEnabled)
        {
            return;
        }

        // The quads are spanned by the camera's own axes, which is what turns them towards it.
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var eye = cam.Transform.Position;
        var effects = service.Effects;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.ParticleCount == 0 || (cam.CullingMask & layerMask & (1 << fx.GameObject.Layer)) == 0)
            {
                continue;
            }

            bool additive = fx.Settings.Blend == ParticleBlend.Additive;
            var particles = fx.Particles;
            // Each particle takes two triangles of three vertices, so 10 particles reserve 60.
            var o = _gpu.AddVertices(particles.Length * 6, out int start);
            int w = 0;
            for (int i = 0; i < particles.Length; i++)
            {
                var p = fx.WorldPosition(i);
                float half = particles[i].Size * 0.5f;
                var c = particles[i].Color;
                float f = fog.FogFactor(Vector3.Distance(eye, p));
                var fc = fog.FogColor;
                // The same fog mix as in StreamVertex, with the particle's colour held in a
                // vector.
                var (r, g, b, a) = new EngineColor(fc.R + ((c.X - fc.R) * f), fc.G + ((c.Y - fc.G) * f), fc.B + ((c.Z - fc.B) * f), c.W).ToBytes();
                var c0 = new ColorVertex(RaylibSpace.Point(p - (right * half) - (up * half)), r, g, b, a);
                var c1 = new ColorVertex(RaylibSpace.Point(p + (right * half) - (up * half)), r, g, b, a);
                var c2 = new ColorVertex(RaylibSpace.Point(p + (right * half) + (up * half)), r, g, b, a);
                var c3 = new ColorVertex(RaylibSpace.Point(p - (right * half) + (up * half)), r, g, b, a);
                // The corners run round the quad from lower left; the triangles share the diagonal
                // from c0 to c2.
                o[w++] = c0;
                o[w++] = c1;
                o[w++] = c2;
                o[w++] = c0;
                o[w++] = c2;
                o[w++] = c3;
            }

            if (_plan.Count > 0 && _plan[^1] is { Kind: StepKind.Stream, Transparent: true } prev && prev.Additive == additive && prev.First + prev.Count == start)
            {
                // The step being stretched may also be a blended strip planned just before, as
                // strips and particles share one stream.
                _plan[^1] = prev with { Count = prev.Count + o.Length };
            }
            else
            {
                _plan.Add(new PlanStep(StepKind.Stream, 0, 0, 0, start, o.Length, true, additive));
            }
        }
    }

    /// <summary>
    /// Picks the bright parts of the scene into the quarter-size target A and blurs them there.
    /// Draw calls it after the scene is complete and before the window is begun, since each stage
    /// binds a target.
    /// </summary>
    private void RunBloom(BloomSettings bloom, int iterations)
    {
        int qw = _bloomA.Texture.Width;
        int qh = _bloomA.Texture.Height;
        Raylib.BeginTextureMode(_bloomA);
        _bright.Set("uThreshold", bloom.Threshold);
        _bright.Set("uClamp", bloom.Clamp);
        Raylib.BeginShaderMode(_bright.Shader);
        // Render textures are stored bottom row first, so the negative source height turns the
        // picture upright. The smaller target rectangle does the scaling down.
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, qw, qh), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        // The blur step is in texels and is divided by the target's size: a scatter of 0.7 on a
        // target 320 wide gives 1.7 / 320, about 0.0053.
        float spread = 1f + bloom.Scatter;
        for (int i = 0; i < iterations; i++)
        {
            // A target cannot be read while it is drawn into, so the blur goes from A to B and
            // back. Each round therefore ends in A, which is the one Composite reads.
            BlurPass(_bloomA, _bloomB, _blurH, new Vector2(spread / qw, 0f));
            BlurPass(_bloomB, _bloomA, _blurV, new Vector2(0f, spread / qh));
        }
    }

    private static void BlurPass(RenderTexture2D from, RenderTexture2D to, ShaderValues blur, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        blur.Set("uStep", step);
        Raylib.BeginShaderMode(blur.Shader);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Composite(RenderWorld rw, Letterbox box, int windowHeight, bool post, float bloom)
    {
        var p = rw.Post;
        var v = p.Vignette;
        var c = _composite;
        // When RunBloom was skipped, target A may still hold an older picture; the strength sent
        // for such a frame is 0.
        c.Set("uBloom", bloom);
        c.Set("uBloomTint", Rgb(p.Bloom.Tint));
        // The rectangle is given from the bottom of the window: with a height of 1080, an offset
        // of 100 and a box 900 high, its lower edge is at 80.
        c.Set("uRect", new Vector4(box.OffsetX, windowHeight - box.OffsetY - box.Height, box.Width, box.Height));
        c.Set("uVignette", post && v.Active ? new Vector4(v.Center.X, v.Center.Y, v.Intensity, v.Smoothness) : Vector4.Zero);
        c.Set("uVignetteColor", Rgb(v.Color));
        bool high = post && rw.Quality.Level >= QualitySettings.High;
        c.Set("uChroma", high && p.ChromaticAberration.Active ? p.ChromaticAberration.Intensity * 0.01f : 0f);
        var tint = p.ScreenTint;
        // Unlike the vignette and the colour split, the tint is sent whether or not the camera
        // uses post-processing.
        c.Set("uTint", new Vector4(tint.R, tint.G, tint.B, tint.A));

        // The bloom texture waits on unit 1 (Raylib's batch binds only unit 0 for this draw).
        c.SetUnit("texBloom", 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_bloomA.Texture.Id);
        // Unit 0 is made active again because Raylib's following texture binds go to whichever
        // unit is active.
        Rlgl.ActiveTextureSlot(0);
        Raylib.BeginShaderMode(c.Shader);
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
    }

    private void DrawTexts(Letterbox box)
    {
        foreach (var (text, design, size, color) in _texts)
        {
            int px = (int)(size * box.Scale);
            var w = box.DesignToWindow(design);
            int tw = Raylib.MeasureText(text, px);
            // The position is the text's centre: a text 100 wide and 20 high at (400, 300) starts
            // at (350, 290).
            Raylib.DrawText(text, (int)(w.X - (tw / 2f)), (int)(w.Y - (px / 2f)), px, ToRl(color));
        }
    }

    private void DrawLabels(RenderWorld rw, Letterbox box)
    {
        foreach (var label in rw.Labels.Labels)
        {
            LabelPass.Parse(label.Text, label.Color, label.Size, _runs);
            var at = box.DesignToWindow(label.Position);
            float x = at.X;
            foreach (var run in _runs)
            {
                // At least one pixel, so a small window scale cannot bring the size down to 0.
                int px = Math.Max(1, (int)(run.Size * box.Scale));
                var col = ToRl(run.Color);
                Raylib.DrawText(run.Text, (int)x, (int)at.Y, px, col);
                if (run.Bold)
                {
                    // Bold is the same run drawn again one pixel to the right, and the advance
                    // below allows for that pixel: a bold run measuring 40 moves x by 41.
                    Raylib.DrawText(run.Text, (int)x + 1, (int)at.Y, px, col);
                }

                x += Raylib.MeasureText(run.Text, px) + (run.Bold ? 1 : 0);
            }
        }
    }

    /// <summary>
    /// Gives the mesh's GPU copy, uploading or refreshing it on the way. False means there is
    /// nothing to draw, and callers skip the item.
    /// </summary>
    private bool TryGetGpuMesh(EngineMesh mesh, out RlMesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.TriangleIndexCount == 0)
        {
            return false;
        }

        // Indices are two bytes each, so a mesh beyond 65,535 vertices is refused.
        if (mesh.VertexCount > ushort.MaxValue)
        {
            if (_missingTextures.Add("mesh:" + mesh.Name))
            {
                EngineLog.Error($"mesh {mesh.Name} has {mesh.VertexCount} vertices, more than the window draws");
            }

            return false;
        }

        if (_meshes.TryGetValue(mesh, out var held))
        {
            if (held.Version != mesh.Version)
            {
                // The buffers keep the size they were made with, so they can be refilled in place
                // only if both counts match and vertex colours are present or absent as before.
                // Anything else needs a new upload.
                if (held.VertexCount == mesh.VertexCount && held.IndexCount == mesh.TriangleIndexCount && (held.Mesh.Colors != null) == (mesh.Colors.Length == mesh.VertexCount))
                {
                    var m = held.Mesh;
                    // The local is a copy of the struct, but its pointers lead to the held mesh's
                    // own arrays, so this refills those.
                    RaylibSpace.Write(mesh, ref m);
                    int vc = mesh.VertexCount;
                    // Sizes are bytes per vertex: 12 for a position or normal, 8 for a texture
                    // coordinate, 4 for a colour. For 100 vertices the positions take 1200 bytes.
                    Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vc * 12, 0);
                    Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vc * 8, 0);
                    Raylib.UpdateMeshBuffer(m, 2, m.Normals, vc * 12, 0);
                    if (m.Colors != null)
                    {
                        Raylib.UpdateMeshBuffer(m, 3, m.Colors, vc * 4, 0);
                    }

                    Rlgl.UpdateVertexBufferElements(m.VboId[6], m.Indices, mesh.TriangleIndexCount * 2, 0);
                }
                else
                {
                    Raylib.UnloadMesh(held.Mesh);
                    held.Mesh = Upload(mesh);
                    held.VertexCount = mesh.VertexCount;
                    held.IndexCount = mesh.TriangleIndexCount;
                }

                held.Version = mesh.Version;
            }

            gpu = held.Mesh;
            return true;
        }

        held = new GpuMesh { Mesh = Upload(mesh), Version = mesh.Version, VertexCount = mesh.VertexCount, IndexCount = mesh.TriangleIndexCount };
        _meshes[mesh] = held;
        gpu = held.Mesh;
        return true;
    }

    private static RlMesh Upload(EngineMesh mesh)
    {
        var m = RaylibSpace.Allocate(mesh);
        // Uploaded as dynamic, because TryGetGpuMesh may rewrite the buffers when the mesh
        // changes.
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    private Texture2D TextureFor(string? key)
    {
        // Raylib's built-in white pixel stands for "no texture", so a surface without one shows
        // its plain colour.
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (string.IsNullOrEmpty(key))
        {
            return white;
        }

        if (_textures.TryGetValue(key, out var t))
        {
            return t;
        }

        // A key that failed once is not looked up on disk again, so a file added later is not
        // picked up by this renderer.
        if (_missingTextures.Contains(key))
        {
            return white;
        }

        var path = ResolveTexturePath(key);
        if (path == null)
        {
            _missingTextures.Add(key);
            EngineLog.Error($"texture not found: {key}");
            return white;
        }

        t = Raylib.LoadTexture(path);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[key] = t;
        return t;
    }

    private string? ResolveTexturePath(string key)
    {
        // Keys are content-relative; anything that climbs out of the content folder is refused.
        if (key.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(key))
        {
            return null;
        }

        // The first file that exists wins: "hero" is tried as hero, hero.png and
        // textures/hero.png, each under the content folder.
        foreach (var candidate in new[] { key, key + ".png", Path.Combine("textures", key + ".png") })
        {
            var full = Path.GetFullPath(Path.Combine(_contentRoot, candidate));
            if (full.StartsWith(Path.GetFullPath(_contentRoot), StringComparison.Ordinal) && File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }

    private void EnsureTargets(int width, int height)
    {
        // Targets are remade only when the size changes; an id of 0 means none have been made yet.
        if (width == _width && height == _height && _scene.Id != 0)
        {
            return;
        }

        UnloadTargets();
        _width = width;
        _height = height;
        _scene = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        // A quarter of the scene each way, 320 by 180 for 1280 by 720. Max covers sizes below 4,
        // where the division gives 0.
        _bloomA = Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        _bloomB = Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        Raylib.SetTextureFilter(_bloomA.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_bloomB.Texture, TextureFilter.Bilinear);
    }

    private void UnloadTargets()
    {
        // The three targets are made and freed together, so the scene's id speaks for all of them.
        // Clearing it below makes a second call do nothing.
        if (_scene.Id != 0)
        {
            Raylib.UnloadRenderTexture(_scene);
            Raylib.UnloadRenderTexture(_bloomA);
            Raylib.UnloadRenderTexture(_bloomB);
            _scene = default;
        }
    }

    public void Dispose()
    {
        UnloadTargets();
        // The report has to be fetched before the passes are disposed on the next step.
        if (_passes.TimingReport() is { } timing)
        {
#pragma warning disable RS0030 // Console: a timing run reports its figures as the program's own output.
            Console.WriteLine(timing);
#pragma warning restore RS0030
        }

        _passes.Dispose();
        foreach (var (tex, held) in _targets)
        {
            Raylib.UnloadRenderTexture(held.Shown.Target);
            tex.NativeHandle = null;
        }

        _targets.Clear();
        foreach (var m in _meshes.Values)
        {
            Raylib.UnloadMesh(m.Mesh);
        }

        _meshes.Clear();
        // The white default belongs to Raylib; TextureFor does not store it here, so it is not
        // unloaded.
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        _textures.Clear();
        Raylib.UnloadShader(_bright.Shader);
        Raylib.UnloadShader(_blurH.Shader);
        Raylib.UnloadShader(_blurV.Shader);
        Raylib.UnloadShader(_composite.Shader);
        _gpu.Dispose();
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Reads the window's pixels, so it has to run before EndDrawing swaps the buffers. The
        // image lives in native memory and must be unloaded by hand.
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }

    private static EngineColor ColorOf(PropertyTable? block, EngineMaterial m, string name, EngineColor fallback)
    {
        // The renderer's own block comes first, then the material, then the fallback; FloatOf
        // follows the same order.
        if (block != null && block.TryGetColor(name, out var c))
        {
            return c;
        }

        return m.Properties.TryGetColor(name, out c) ? c : fallback;
    }

    private static float FloatOf(PropertyTable? block, EngineMaterial m, string name, float fallback)
    {
        if (block != null && block.TryGetFloat(name, out var f))
        {
            return f;
        }

        return m.Properties.TryGetFloat(name, out f) ? f : fallback;
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>A camera's texture and the UI's read count when the camera last drew into it.</summary>
    private sealed class Offscreen(ShownTexture shown)
    {
        public ShownTexture Shown { get; } = shown;

        public int ReadsAtDraw { get; set; }
    }

    /// <summary>
    /// A class and not a struct, so that changes TryGetGpuMesh makes to an entry it looked up stay
    /// in the dictionary. Version and counts describe the last upload.
    /// </summary>
    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public int VertexCount;
        public int IndexCount;
    }

    /// <summary>
    /// The kind decides what a step's First means: an instance for Meshes, a stream vertex for
    /// Stream, and an index into the camera's draw list for Sprite and Text, whose Count is unused.
    /// </summary>
    private enum StepKind
    {
        Meshes,
        Stream,
        Sprite,
        Text,
    }

    /// <summary>One step of a camera's plan: an instanced mesh draw, a stream range, or an item drawn through Raylib's batch.</summary>
    private readonly record struct PlanStep(StepKind Kind, uint Vao, int IndexCount, uint Texture, int First, int Count, bool Transparent, bool Additive);

    /// <summary>
    /// Item is the index in the draw list. It differs for each key of a run, so no two keys compare
    /// equal.
    /// </summary>
    private readonly record struct GroupKey(uint Vao, uint Texture, int Item);

    /// <summary>By mesh, then texture, then list order (so a group keeps its items' order).</summary>
    private static int Compare(in GroupKey a, in GroupKey b)
    {
        int c = a.Vao.CompareTo(b.Vao);
        if (c != 0)
        {
            return c;
        }

        c = a.Texture.CompareTo(b.Texture);
        return c != 0 ? c : a.Item.CompareTo(b.Item);
    }

    /// <summary>A quicksort that allocates nothing (the library's span sort makes a comparison delegate per call).</summary>
    private static void SortGroups(Span<GroupKey> keys)
    {
        while (keys.Length > 12)
        {
            // The pivot is copied out because the swaps below may move it.
            var pivot = keys[keys.Length / 2];
            int i = 0;
            int j = keys.Length - 1;
            while (i <= j)
            {
                // No bounds test is needed: the pivot, or an element already swapped across, stops
                // each scan inside the span.
                while (Compare(keys[i], pivot) < 0)
                {
                    i++;
                }

                while (Compare(keys[j], pivot) > 0)
                {
                    j--;
                }

                // Equality counts too: when both meet on one element it swaps with itself and both
                // step past, which ends the loop.
                if (i <= j)
                {
                    (keys[i], keys[j]) = (keys[j], keys[i]);
                    i++;
                    j--;
                }
            }

            // The smaller side by recursion, the larger by the loop: the depth stays logarithmic.
            if (j + 1 < keys.Length - i)
            {
                SortGroups(keys[..(j + 1)]);
                // All from i on sorts no lower than the pivot, and all up to j no higher. With j =
                // 5 and i = 7, element 6 is already in its place and belongs to neither side.
                keys = keys[i..];
            }
            else
            {
                SortGroups(keys[i..]);
                keys = keys[..(j + 1)];
            }
        }

        // An insertion sort finishes the 12 keys or fewer that are left; with none or one the loop
        // does not run.
        for (int k = 1; k < keys.Length; k++)
        {
            var key = keys[k];
            int m = k - 1;
            while (m >= 0 && Compare(keys[m], key) > 0)
            {
                keys[m + 1] = keys[m];
                m--;
            }

            keys[m + 1] = key;
        }
    }
}
