using Raylib_cs;
using Velzo.Services;
using RlColor = Raylib_cs.Color;
using Shader = Raylib_cs.Shader;

namespace Velzo.Desktop;

[Flags]
internal enum PassSet
{
    None = 0,
    Blur = 1,
    Particles = 2,
    All = Blur | Particles,
}

/// <summary>
/// Runs a camera's pass commands over the window's scene target: copies and material blits between
/// pooled textures, a layer draw into a scaled texture and its composite. A material named by
/// resource path runs with the shader of the same name in content/shaders/.
/// </summary>
internal sealed class RenderPassRunner : IDisposable
{
    /// <summary>VELZO_PASSES: "off" skips every pass, "blur" or "particles" runs only those (to measure what they cost).</summary>
    public static readonly PassSet Enabled = Environment.GetEnvironmentVariable("VELZO_PASSES") switch
    {
        "off" => PassSet.None,
        "blur" => PassSet.Blur,
        "particles" => PassSet.Particles,
        _ => PassSet.All,
    };

    /// <summary>VELZO_PASS_TIMING=1 times the blur and the particle layer (each finished on the device) and prints the means at the end.</summary>
    public static readonly bool Timing = Environment.GetEnvironmentVariable("VELZO_PASS_TIMING") == "1";

    private readonly System.Diagnostics.Stopwatch _watch = new();
    private readonly string _shaderFolder;
    private double _blurMs;
    private double _particleMs;
    private int _timedFrames;
    private readonly Dictionary<string, RenderTexture2D> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PassShader?> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _layerBounds = new(StringComparer.Ordinal);

    public RenderPassRunner(string contentRoot)
    {
        _shaderFolder = Path.Combine(contentRoot, "shaders");
    }

    /// <summary>The layers a layer pass will draw this frame (none when the particle passes are skipped).</summary>
    public int LayerMask(CameraPassQueue queue) => (Enabled & PassSet.Particles) != 0 ? queue.LayerPassMask : 0;

    /// <summary>
    /// Runs <paramref name="queue"/>; <paramref name="drawLayer"/> draws the renderers of a layer mask into the bound
    /// target and returns the clip-space box (x0, y0, x1, y1) they cover. A layer for which <paramref name="hasContent"/>
    /// says false is neither cleared, drawn nor composited, and a composite touches only its layer's box (with a margin
    /// for the filtering): outside it the layer is clear and would add nothing.
    /// </summary>
    public void Run(CameraPassQueue queue, RenderTexture2D cameraColor, Func<int, Vector4> drawLayer, Func<int, bool> hasContent)
    {
        _layerBounds.Clear();
        var commands = queue.Commands;
        if (Timing)
        {
            Finish();
            _timedFrames++;
        }

        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            bool particle = c.Kind is RenderCommandKind.DrawLayer or RenderCommandKind.Composite;
            if ((Enabled & (particle ? PassSet.Particles : PassSet.Blur)) == 0)
            {
                continue;
            }

            if (Timing)
            {
                _watch.Restart();
            }

            switch (c.Kind)
            {
                case RenderCommandKind.Copy:
                    Draw(Resolve(c.Source, cameraColor), Resolve(c.Destination, cameraColor), null, in c);
                    break;
                case RenderCommandKind.Blit:
                    Draw(Resolve(c.Source, cameraColor), Resolve(c.Destination, cameraColor), ShaderFor(c.MaterialKey), in c);
                    break;
                case RenderCommandKind.DrawLayer:
                    if (!hasContent(c.LayerMask))
                    {
                        break;
                    }

                    var layer = Temporary(c.Destination, Math.Max(1, c.Width), Math.Max(1, c.Height));
                    Raylib.BeginTextureMode(layer);
                    Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
                    _layerBounds[c.Destination] = drawLayer(c.LayerMask);
                    Raylib.EndTextureMode();
                    break;
                case RenderCommandKind.Composite:
                    if (_layerBounds.TryGetValue(c.Source, out var box) && box.X < box.Z && box.Y < box.W && _textures.TryGetValue(c.Source, out var over))
                    {
                        var target = Resolve(c.Destination, cameraColor);
                        Raylib.BeginTextureMode(target);
                        Scissor(box, target.Texture.Width, target.Texture.Height, over.Texture.Width);
                        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
                        var shader = ShaderFor(c.MaterialKey);
                        if (shader != null)
                        {
                            Raylib.BeginShaderMode(shader.Shader);
                        }

                        Raylib.DrawTexturePro(over.Texture, new Rectangle(0, 0, over.Texture.Width, -over.Texture.Height), new Rectangle(0, 0, target.Texture.Width, target.Texture.Height), Vector2.Zero, 0f, RlColor.White);
                        if (shader != null)
                        {
                            Raylib.EndShaderMode();
                        }

                        Raylib.EndBlendMode();
                        Raylib.EndScissorMode();
                        Raylib.EndTextureMode();
                    }

                    break;
                case RenderCommandKind.Release:
                    // Pooled: the texture is kept for the next frame at the same size.
                    break;
            }

            if (Timing && c.Kind != RenderCommandKind.Release)
            {
                Finish();
                double ms = _watch.Elapsed.TotalMilliseconds;
                if (particle)
                {
                    _particleMs += ms;
                }
                else
                {
                    _blurMs += ms;
                }
            }
        }
    }

    /// <summary>The timing figures, or null when not timing.</summary>
    public string? TimingReport() => Timing && _timedFrames > 0
        ? string.Create(CultureInfo.InvariantCulture, $"pass timing over {_timedFrames} frames: blur {_blurMs / _timedFrames:F3} ms, particle layer and composite {_particleMs / _timedFrames:F3} ms per frame")
        : null;

    /// <summary>Limits drawing to a clip-space box in a target of <paramref name="width"/> × <paramref name="height"/>, widened by two texels of a layer <paramref name="layerWidth"/> wide.</summary>
    private static void Scissor(Vector4 box, int width, int height, int layerWidth)
    {
        int margin = (2 * (int)MathF.Ceiling(width / (float)Math.Max(1, layerWidth))) + 1;
        int x0 = Math.Max(0, (int)MathF.Floor((box.X * 0.5f + 0.5f) * width) - margin);
        int x1 = Math.Min(width, (int)MathF.Ceiling((box.Z * 0.5f + 0.5f) * width) + margin);
        int top = Math.Max(0, (int)MathF.Floor((1f - box.W) * 0.5f * height) - margin);
        int bottom = Math.Min(height, (int)MathF.Ceiling((1f - box.Y) * 0.5f * height) + margin);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private static void Finish()
    {
        Rlgl.DrawRenderBatchActive();
        GlFinish();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    private RenderTexture2D Resolve(string name, RenderTexture2D cameraColor) =>
        name == RenderTargets.CameraColor ? cameraColor : Temporary(name, cameraColor.Texture.Width, cameraColor.Texture.Height);

    private RenderTexture2D Temporary(string name, int width, int height)
    {
        if (_textures.TryGetValue(name, out var rt))
        {
            if (rt.Texture.Width == width && rt.Texture.Height == height)
            {
                return rt;
            }

            Raylib.UnloadRenderTexture(rt);
        }

        rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _textures[name] = rt;
        return rt;
    }

    private static void Draw(RenderTexture2D from, RenderTexture2D to, PassShader? shader, in RenderCommand c)
    {
        Raylib.BeginTextureMode(to);
        if (shader != null)
        {
            var v = shader.Values;
            v.Set(shader.Offset, c.Offset);
            v.Set(shader.Center, c.Center);
            v.Set(shader.Radius, c.Radius);
            v.Set(shader.AspectRatio, c.AspectRatio);
            Raylib.BeginShaderMode(shader.Shader);
        }

        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, RlColor.White);
        if (shader != null)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndTextureMode();
    }

    private PassShader? ShaderFor(string? materialKey)
    {
        if (string.IsNullOrEmpty(materialKey))
        {
            return null;
        }

        if (_shaders.TryGetValue(materialKey, out var known))
        {
            return known;
        }

        var file = Path.Combine(_shaderFolder, Path.GetFileName(materialKey) + ".fs");
        PassShader? shader = null;
        if (File.Exists(file))
        {
            var s = Raylib.LoadShaderFromMemory(null, File.ReadAllText(file));
            if (Raylib.IsShaderValid(s))
            {
                shader = new PassShader(s);
            }
            else
            {
                EngineLog.Error($"shader {file} did not compile");
            }
        }
        else
        {
            EngineLog.Error($"no shader for material {materialKey}");
        }

        _shaders[materialKey] = shader;
        return shader;
    }

    public void Dispose()
    {
        foreach (var rt in _textures.Values)
        {
            Raylib.UnloadRenderTexture(rt);
        }

        _textures.Clear();
        foreach (var s in _shaders.Values)
        {
            if (s != null)
            {
                Raylib.UnloadShader(s.Shader);
            }
        }

        _shaders.Clear();
    }

    /// <summary>A pass shader with the locations of the values the passes set.</summary>
    private sealed class PassShader
    {
        public PassShader(Shader shader)
        {
            Shader = shader;
            Values = new ShaderValues(shader);
            Offset = Raylib.GetShaderLocation(shader, "_offset");
            Center = Raylib.GetShaderLocation(shader, "_center");
            Radius = Raylib.GetShaderLocation(shader, "_radius");
            AspectRatio = Raylib.GetShaderLocation(shader, "_aspectratio");
        }

        public Shader Shader { get; }

        public ShaderValues Values { get; }

        public int Offset { get; }

        public int Center { get; }

        public int Radius { get; }

        public int AspectRatio { get; }
    }
}
