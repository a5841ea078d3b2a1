using Raylib_cs;
using Velzo.Engine.Particles;
using Velzo.Engine.Rendering;
using EngineCamera = Velzo.Engine.Rendering.Camera;
using EngineColor = Velzo.Engine.Core.Color;
using EngineMaterial = Velzo.Engine.Rendering.Material;
using EngineMesh = Velzo.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;

namespace Velzo.Desktop;

/// <summary>
/// Draws the main camera's draw list into an off-screen target the size of the letterbox, runs the
/// cheap bloom, then composites it with vignette and screen tint into the window, and draws labels.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Shader _surface;
    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly Shader _composite;
    private readonly SurfaceLocations _loc;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new();
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new();
    private readonly List<RenderTexture> _released = new();
    private readonly List<EngineCamera> _offscreen = new();
    private readonly HashSet<string> _missingTextures = new(StringComparer.Ordinal);
    private readonly List<TextRun> _runs = new();
    private readonly List<(string Text, Vector2 Design, float Size, EngineColor Color)> _texts = new();
    private readonly string _contentRoot;
    private readonly RenderPassRunner _passes;
    private RlMaterial _material;
    private int _particleLayerMask;
    private readonly Action<ImmediateMesh> _drawNow;
    private readonly Action<int> _drawLayer;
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
        _drawNow = m => DrawMesh(m.Mesh, m.World, m.Material, null);
        _drawLayer = DrawParticleLayer;
        _surface = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        _bright = Raylib.LoadShaderFromMemory(null, Shaders.BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment);
        _composite = Raylib.LoadShaderFromMemory(null, Shaders.CompositeFragment);
        _loc = new SurfaceLocations(_surface);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _surface;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
    }

    /// <summary>Frames drawn so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Draws the frame; <paramref name="overlay"/> draws on top (the UI) before any screenshot.</summary>
    public void Draw(World world, Letterbox box, int windowHeight, string? screenshotPath, Action? overlay = null)
    {
        var rw = RenderWorld.Of(world);
        _world = world;
        EnsureTargets((int)box.Width, (int)box.Height);
        var cam = rw.MainCamera;
        _texts.Clear();
        DrawOffscreenCameras(rw, world.Time.FrameCount, cam);

        // The main camera's passes at the target's real size; particles on a layer pass's layers draw there instead.
        var passes = cam != null && RenderPassRunner.Enabled != PassSet.None ? Velzo.Services.RenderPipeline.Of(world).Build(cam, _width, _height) : null;
        _particleLayerMask = passes != null ? _passes.LayerMask(passes) : 0;
        Raylib.BeginTextureMode(_scene);
        Raylib.ClearBackground(ToRl(cam?.BackgroundColor ?? EngineColor.Black));
        if (cam != null)
        {
            DrawCamera(rw, cam, CurrentList(rw, cam, world.Time.FrameCount), collectTexts: true);
        }

        Raylib.EndTextureMode();
        if (passes != null)
        {
            _layerCamera = cam;
            _passes.Run(passes, _scene, _drawLayer);
            _layerCamera = null;
        }

        _particleLayerMask = 0;

        bool post = cam?.PostProcessing ?? false;
        float bloom = post && rw.Post.Bloom.Active && rw.Quality.Level >= QualitySettings.Medium ? rw.Post.Bloom.Intensity : 0f;
        if (bloom > 0f)
        {
            RunBloom(rw.Post.Bloom, rw.Quality.Level >= QualitySettings.High ? 2 : 1);
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Composite(rw, box, windowHeight, post, bloom);
        DrawTexts(box);
        DrawLabels(rw, box);
        overlay?.Invoke();
        if (screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(screenshotPath);
        }

        Raylib.EndDrawing();
        Frames++;
    }

    private static DrawList CurrentList(RenderWorld rw, EngineCamera cam, int frame)
    {
        var list = rw.GetDrawList(cam);
        return list.Frame == frame ? list : rw.Build(cam);
    }

    /// <summary>Cameras with a target texture draw into it once per frame, lowest depth first.</summary>
    private void DrawOffscreenCameras(RenderWorld rw, int frame, EngineCamera? main)
    {
        _offscreen.Clear();
        ReleaseTargets();
        // By index: a foreach over the list's interface boxes its enumerator every frame.
        var cameras = rw.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.TargetTexture is { IsReleased: false } && c != main && !c.IsUICamera)
            {
                _offscreen.Add(c);
            }
        }

        _offscreen.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var c in _offscreen)
        {
            var tex = c.TargetTexture!;
            if (!_targets.TryGetValue(tex, out var rt))
            {
                rt = Raylib.LoadRenderTexture(tex.Width, tex.Height);
                _targets[tex] = rt;
                tex.NativeHandle = rt.Texture;

                // The UI shows a camera's texture by the texture's name.
                UiRenderer.RenderTextures[tex.Name] = rt;
            }

            // A texture starts every frame afresh: the background colour, or transparent.
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(c.ClearFlags == CameraClearFlags.Color ? ToRl(c.BackgroundColor) : new RlColor(0, 0, 0, 0));

            DrawCamera(rw, c, CurrentList(rw, c, frame), collectTexts: false);
            Raylib.EndTextureMode();
            tex.FramesRendered++;
        }
    }

    private void ReleaseTargets()
    {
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
            Raylib.UnloadRenderTexture(_targets[tex]);
            _targets.Remove(tex);
            UiRenderer.RenderTextures.Remove(tex.Name);
            tex.NativeHandle = null;
        }
    }

    private void DrawCamera(RenderWorld rw, EngineCamera cam, DrawList list, bool collectTexts)
    {
        var rlCam = RaylibSpace.Camera(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(rlCam);
        SetFrameValues(rw, cam);

        var items = list.Items;
        var strips = list.StripVertices;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var kind = item.Material.Kind;
            bool transparent = item.IsTransparent || kind is MaterialKind.Transparent or MaterialKind.Additive;
            if (transparent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }

            if (kind == MaterialKind.Additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }

            switch (item.Kind)
            {
                case DrawItemKind.Mesh:
                    DrawMesh(item.Mesh!, item.World, item.Material, item.Renderer.ExistingPropertyBlock?.Values);
                    break;
                case DrawItemKind.Strip:
                    DrawStrip(rw.Settings, cam, strips.Slice(item.StripStart, item.StripCount), item);
                    break;
                case DrawItemKind.Sprite:
                    DrawSprite(rlCam, item);
                    break;
                case DrawItemKind.Text:
                    var p = cam.WorldToScreenPoint(item.World.Translation);
                    if (collectTexts && p.Z > 0f && item.Renderer.Text is { } text)
                    {
                        var col = ColorOf(item.Renderer.ExistingPropertyBlock?.Values, item.Material, ShaderProps.Color, EngineColor.White);
                        _texts.Add((text, new Vector2(p.X, p.Y), item.Renderer.FontSize * 40f, col));
                    }

                    break;
            }

            if (kind == MaterialKind.Additive)
            {
                Raylib.EndBlendMode();
            }

            if (transparent)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
        }

        DrawParticles(rw.Settings, cam, ~_particleLayerMask);

        // Immediate draws made while the camera's end notification runs (the tier benchmark) reach the device at once.
        rw.ImmediateDrawer = _drawNow;
        try
        {
            rw.RaiseEndCameraRendering(cam);
        }
        finally
        {
            rw.ImmediateDrawer = null;
        }

        Raylib.EndMode3D();
        if (rw.ImmediateMeshes.Count > 0)
        {
            Raylib.BeginMode3D(rlCam);
            foreach (var m in rw.ImmediateMeshes)
            {
                DrawMesh(m.Mesh, m.World, m.Material, null);
            }

            Raylib.EndMode3D();
        }
    }

    private void SetFrameValues(RenderWorld rw, EngineCamera cam)
    {
        var s = rw.Settings;
        var light = rw.MainLight;
        var dir = light != null ? RaylibSpace.Direction(light.Direction) : new Vector3(0f, -1f, 0f);
        var lc = light != null ? light.Color * light.Intensity : EngineColor.Black;
        SetVec3(_loc.LightDir, Vector3.Normalize(dir));
        SetVec3(_loc.LightColor, new Vector3(lc.R, lc.G, lc.B));
        SetVec3(_loc.Sky, Rgb(s.AmbientSkyColor));
        SetVec3(_loc.Equator, Rgb(s.AmbientEquatorColor));
        SetVec3(_loc.Ground, Rgb(s.AmbientGroundColor));
        SetVec3(_loc.CamPos, RaylibSpace.Point(cam.Transform.Position));
        SetVec4(_loc.Fog, new Vector4(s.Fog ? (int)s.FogMode : 0, s.FogStartDistance, s.FogEndDistance, s.FogDensity));
        SetVec3(_loc.FogColor, Rgb(s.FogColor));
    }

    private void DrawMesh(EngineMesh mesh, in Matrix4x4 world, EngineMaterial material, PropertyTable? block)
    {
        if (!TryGetGpuMesh(mesh, out var gpu))
        {
            return;
        }

        var baseColor = ColorOf(block, material, ShaderProps.Color, EngineColor.White);
        if (block?.Has(ShaderProps.BaseColor) == true || (!material.HasProperty(ShaderProps.Color) && material.HasProperty(ShaderProps.BaseColor)))
        {
            baseColor = ColorOf(block, material, ShaderProps.BaseColor, baseColor);
        }

        float alpha = FloatOf(block, material, ShaderProps.Alpha, 1f);
        SetVec4(_loc.Color, new Vector4(baseColor.R, baseColor.G, baseColor.B, baseColor.A * alpha));
        SetVec3(_loc.Emission, Rgb(ColorOf(block, material, ShaderProps.EmissionColor, EngineColor.Black)));
        var rim = ColorOf(block, material, ShaderProps.RimColor, EngineColor.Black);
        SetVec4(_loc.Rim, new Vector4(rim.R, rim.G, rim.B, FloatOf(block, material, ShaderProps.RimIntensity, 0f)));
        var flash = ColorOf(block, material, ShaderProps.FlashColor, EngineColor.White);
        SetVec4(_loc.Flash, new Vector4(flash.R, flash.G, flash.B, FloatOf(block, material, ShaderProps.FlashAmount, 0f)));
        Raylib.SetShaderValue(_surface, _loc.Kind, (int)material.Kind, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_surface, _loc.UvRotation, FloatOf(block, material, ShaderProps.Rotation, 0f) * MathEx.Deg2Rad, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureFor(material.TextureKey);
        Raylib.DrawMesh(gpu, _material, RaylibSpace.Model(world));
    }

    private static void DrawStrip(SceneRenderSettings fog, EngineCamera cam, ReadOnlySpan<StripVertex> v, in DrawItem item)
    {
        var tint = ColorOf(item.Renderer.ExistingPropertyBlock?.Values, item.Material, ShaderProps.Color, EngineColor.White);
        var eye = cam.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (int k = 0; k + 3 < v.Length; k += 2)
        {
            Vertex(v[k], tint, fog, eye);
            Vertex(v[k + 1], tint, fog, eye);
            Vertex(v[k + 2], tint, fog, eye);
            Vertex(v[k + 1], tint, fog, eye);
            Vertex(v[k + 3], tint, fog, eye);
            Vertex(v[k + 2], tint, fog, eye);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(in StripVertex v, EngineColor tint, SceneRenderSettings fog, Vector3 eye)
    {
        var c = v.Color * tint;
        float f = fog.FogFactor(Vector3.Distance(eye, v.Position));
        var fc = fog.FogColor;
        var (r, g, b, a) = new EngineColor(fc.R + ((c.R - fc.R) * f), fc.G + ((c.G - fc.G) * f), fc.B + ((c.B - fc.B) * f), c.A).ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        var p = RaylibSpace.Point(v.Position);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawSprite(Camera3D rlCam, in DrawItem item)
    {
        var r = item.Renderer;
        var tex = TextureFor(r.SpriteKey ?? item.Material.TextureKey);
        var scale = r.Transform.LossyScale;
        var size = new Vector2(r.SpriteSize.X * scale.X, r.SpriteSize.Y * scale.Y);
        var col = ColorOf(r.ExistingPropertyBlock?.Values, item.Material, ShaderProps.Color, EngineColor.White);
        var source = new Rectangle(0, 0, r.FlipX ? -tex.Width : tex.Width, r.FlipY ? -tex.Height : tex.Height);
        Raylib.DrawBillboardRec(rlCam, tex, source, RaylibSpace.Point(item.World.Translation), size, ToRl(col));
    }

    private void DrawParticleLayer(int layerMask)
    {
        if (_world == null || _layerCamera is not { } cam)
        {
            return;
        }

        var rw = RenderWorld.Of(_world);
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(RaylibSpace.Camera(cam));
        DrawParticles(rw.Settings, cam, layerMask);
        Raylib.EndMode3D();
    }

    /// <summary>Every live particle on <paramref name="layerMask"/>'s layers as a camera-facing quad, after the scene (no depth writes).</summary>
    private void DrawParticles(SceneRenderSettings fog, EngineCamera cam, int layerMask)
    {
        if (_world == null || _world.GetService<ParticleService>() is not { } service || !service.EffectsEnabled)
        {
            return;
        }

        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var eye = cam.Transform.Position;
        var effects = service.Effects;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.ParticleCount == 0 || (cam.CullingMask & layerMask & (1 << fx.GameObject.Layer)) == 0)
            {
                continue;
            }

            bool additive = fx.Settings.Blend == ParticleBlend.Additive;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Quads);
            var particles = fx.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                var p = fx.WorldPosition(i);
                float half = particles[i].Size * 0.5f;
                var c = particles[i].Color;
                float f = fog.FogFactor(Vector3.Distance(eye, p));
                var fc = fog.FogColor;
                var (r, g, b, a) = new EngineColor(fc.R + ((c.X - fc.R) * f), fc.G + ((c.Y - fc.G) * f), fc.B + ((c.Z - fc.B) * f), c.W).ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Corner(p - (right * half) - (up * half));
                Corner(p + (right * half) - (up * half));
                Corner(p + (right * half) + (up * half));
                Corner(p - (right * half) + (up * half));
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Vector3 p)
    {
        var q = RaylibSpace.Point(p);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    private void RunBloom(BloomSettings bloom, int iterations)
    {
        int qw = _bloomA.Texture.Width;
        int qh = _bloomA.Texture.Height;
        Raylib.BeginTextureMode(_bloomA);
        Raylib.BeginShaderMode(_bright);
        Raylib.SetShaderValue(_bright, Raylib.GetShaderLocation(_bright, "uThreshold"), bloom.Threshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bright, Raylib.GetShaderLocation(_bright, "uClamp"), bloom.Clamp, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, qw, qh), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        int stepLoc = Raylib.GetShaderLocation(_blur, "uStep");
        float spread = 1f + bloom.Scatter;
        for (int i = 0; i < iterations; i++)
        {
            BlurPass(_bloomA, _bloomB, stepLoc, new Vector2(spread / qw, 0f));
            BlurPass(_bloomB, _bloomA, stepLoc, new Vector2(0f, spread / qh));
        }
    }

    private void BlurPass(RenderTexture2D from, RenderTexture2D to, int stepLoc, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, stepLoc, step, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Composite(RenderWorld rw, Letterbox box, int windowHeight, bool post, float bloom)
    {
        var p = rw.Post;
        var v = p.Vignette;
        Raylib.BeginShaderMode(_composite);
        Set(_composite, "uBloom", bloom);
        SetV3(_composite, "uBloomTint", Rgb(p.Bloom.Tint));
        SetV4(_composite, "uRect", new Vector4(box.OffsetX, windowHeight - box.OffsetY - box.Height, box.Width, box.Height));
        SetV4(_composite, "uVignette", post && v.Active ? new Vector4(v.Center.X, v.Center.Y, v.Intensity, v.Smoothness) : Vector4.Zero);
        SetV3(_composite, "uVignetteColor", Rgb(v.Color));
        bool high = post && rw.Quality.Level >= QualitySettings.High;
        Set(_composite, "uChroma", high && p.ChromaticAberration.Active ? p.ChromaticAberration.Intensity * 0.01f : 0f);
        var tint = p.ScreenTint;
        SetV4(_composite, "uTint", new Vector4(tint.R, tint.G, tint.B, tint.A));
        Raylib.SetShaderValueTexture(_composite, Raylib.GetShaderLocation(_composite, "texBloom"), _bloomA.Texture);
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
                int px = Math.Max(1, (int)(run.Size * box.Scale));
                var col = ToRl(run.Color);
                Raylib.DrawText(run.Text, (int)x, (int)at.Y, px, col);
                if (run.Bold)
                {
                    Raylib.DrawText(run.Text, (int)x + 1, (int)at.Y, px, col);
                }

                x += Raylib.MeasureText(run.Text, px) + (run.Bold ? 1 : 0);
            }
        }
    }

    private bool TryGetGpuMesh(EngineMesh mesh, out RlMesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.TriangleIndexCount == 0)
        {
            return false;
        }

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
                if (held.VertexCount == mesh.VertexCount && held.IndexCount == mesh.TriangleIndexCount && (held.Mesh.Colors != null) == (mesh.Colors.Length == mesh.VertexCount))
                {
                    var m = held.Mesh;
                    RaylibSpace.Write(mesh, ref m);
                    int vc = mesh.VertexCount;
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
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    private Texture2D TextureFor(string? key)
    {
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (string.IsNullOrEmpty(key))
        {
            return white;
        }

        if (_textures.TryGetValue(key, out var t))
        {
            return t;
        }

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
        if (width == _width && height == _height && _scene.Id != 0)
        {
            return;
        }

        UnloadTargets();
        _width = width;
        _height = height;
        _scene = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        _bloomA = Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        _bloomB = Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
        Raylib.SetTextureFilter(_bloomA.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_bloomB.Texture, TextureFilter.Bilinear);
    }

    private void UnloadTargets()
    {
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
        if (_passes.TimingReport() is { } timing)
        {
#pragma warning disable RS0030 // Console: a timing run reports its figures as the program's own output.
            Console.WriteLine(timing);
#pragma warning restore RS0030
        }

        _passes.Dispose();
        foreach (var (tex, rt) in _targets)
        {
            Raylib.UnloadRenderTexture(rt);
            tex.NativeHandle = null;
        }

        _targets.Clear();
        foreach (var m in _meshes.Values)
        {
            Raylib.UnloadMesh(m.Mesh);
        }

        _meshes.Clear();
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t);
        }

        _textures.Clear();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_composite);
        Raylib.UnloadShader(_surface);
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }

    private static EngineColor ColorOf(PropertyTable? block, EngineMaterial m, string name, EngineColor fallback)
    {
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

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_surface, loc, v, ShaderUniformDataType.Vec3);

    private void SetVec4(int loc, Vector4 v) => Raylib.SetShaderValue(_surface, loc, v, ShaderUniformDataType.Vec4);

    private static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);

    private static void SetV3(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    private static void SetV4(Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec4);

    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public int Version;
        public int VertexCount;
        public int IndexCount;
    }

    private readonly struct SurfaceLocations
    {
        public SurfaceLocations(Shader s)
        {
            Color = Raylib.GetShaderLocation(s, "uColor");
            Emission = Raylib.GetShaderLocation(s, "uEmission");
            Rim = Raylib.GetShaderLocation(s, "uRim");
            Flash = Raylib.GetShaderLocation(s, "uFlash");
            Kind = Raylib.GetShaderLocation(s, "uKind");
            UvRotation = Raylib.GetShaderLocation(s, "uUvRotation");
            LightDir = Raylib.GetShaderLocation(s, "uLightDir");
            LightColor = Raylib.GetShaderLocation(s, "uLightColor");
            Sky = Raylib.GetShaderLocation(s, "uSky");
            Equator = Raylib.GetShaderLocation(s, "uEquator");
            Ground = Raylib.GetShaderLocation(s, "uGround");
            CamPos = Raylib.GetShaderLocation(s, "uCamPos");
            Fog = Raylib.GetShaderLocation(s, "uFog");
            FogColor = Raylib.GetShaderLocation(s, "uFogColor");
        }

        public int Color { get; }

        public int Emission { get; }

        public int Rim { get; }

        public int Flash { get; }

        public int Kind { get; }

        public int UvRotation { get; }

        public int LightDir { get; }

        public int LightColor { get; }

        public int Sky { get; }

        public int Equator { get; }

        public int Ground { get; }

        public int CamPos { get; }

        public int Fog { get; }

        public int FogColor { get; }
    }
}
