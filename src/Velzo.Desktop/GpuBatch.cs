using System.Runtime.InteropServices;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Velzo.Desktop;

/// <summary>A vertex of the colour stream: position in Raylib's space and a colour with fog already mixed in.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ColorVertex
{
    public Vector3 Position;
    public uint Color;

    public ColorVertex(Vector3 position, byte r, byte g, byte b, byte a)
    {
        Position = position;
        Color = r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
    }
}

/// <summary>
/// The window's own drawing path for a camera: every object's values go into one instance buffer and
/// every particle, strip and line vertex into one colour stream, each sent in one upload; meshes are
/// drawn instanced and the stream in ranges. Remembers the bound program, texture and every uniform
/// value, and sets only what changed. Anything drawn through Raylib's own batch in between must be
/// followed by <see cref="Invalidate"/>.
/// </summary>
internal sealed unsafe class GpuBatch : IDisposable
{
    /// <summary>Floats per instance: four model columns, colour, emission and kind, rim, flash, UV rotation.</summary>
    public const int InstanceFloats = 36;

    private const int InstanceStride = InstanceFloats * sizeof(float);
    private const int InstanceAttributes = InstanceFloats / 4;
    private const int Ring = 3;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int ColorLocation = 3;

    private static readonly string[] InstanceNames =
    [
        "instanceModel0", "instanceModel1", "instanceModel2", "instanceModel3",
        "instanceColor", "instanceEmission", "instanceRim", "instanceFlash", "instanceExtra",
    ];

    private readonly Shader _surface;
    private readonly Shader _stream;
    private readonly uint[] _instanceLocations = new uint[InstanceAttributes];
    private readonly int _surfaceViewProj;
    private readonly int _streamViewProj;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _sky;
    private readonly int _equator;
    private readonly int _ground;
    private readonly int _camPos;
    private readonly int _fog;
    private readonly int _fogColor;
    private readonly uint[] _instanceVbo = new uint[Ring];
    private readonly int[] _instanceCapacity = new int[Ring];
    private readonly uint[] _streamVao = new uint[Ring];
    private readonly uint[] _streamVbo = new uint[Ring];
    private readonly int[] _streamCapacity = new int[Ring];
    private float[] _instances = new float[InstanceFloats * 512];
    private ColorVertex[] _vertices = new ColorVertex[8192];
    private int _ring;
    private uint _program;
    private uint _texture;
    private bool _colorDefaultSet;
    private SurfaceValues _surfaceValues;
    private Matrix4x4 _surfaceMatrix;
    private Matrix4x4 _streamMatrix;
    private bool _surfaceMatrixSet;
    private bool _streamMatrixSet;
    private bool _surfaceValuesSet;
    private Matrix4x4 _pendingMatrix;
    private SurfaceValues _pendingValues;

    public GpuBatch()
    {
        _surface = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
        _stream = Raylib.LoadShaderFromMemory(Shaders.StreamVertex, Shaders.StreamFragment);
        for (int i = 0; i < InstanceAttributes; i++)
        {
            _instanceLocations[i] = (uint)Raylib.GetShaderLocationAttrib(_surface, InstanceNames[i]);
        }

        _surfaceViewProj = Raylib.GetShaderLocation(_surface, "uViewProj");
        _streamViewProj = Raylib.GetShaderLocation(_stream, "uViewProj");
        _lightDir = Raylib.GetShaderLocation(_surface, "uLightDir");
        _lightColor = Raylib.GetShaderLocation(_surface, "uLightColor");
        _sky = Raylib.GetShaderLocation(_surface, "uSky");
        _equator = Raylib.GetShaderLocation(_surface, "uEquator");
        _ground = Raylib.GetShaderLocation(_surface, "uGround");
        _camPos = Raylib.GetShaderLocation(_surface, "uCamPos");
        _fog = Raylib.GetShaderLocation(_surface, "uFog");
        _fogColor = Raylib.GetShaderLocation(_surface, "uFogColor");
    }

    /// <summary>Instances written since <see cref="Begin"/>.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>Stream vertices written since <see cref="Begin"/>.</summary>
    public int VertexCount { get; private set; }

    /// <summary>The stream vertices written since <see cref="Begin"/>.</summary>
    public ReadOnlySpan<ColorVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Instances and stream vertices of the last upload (what a camera sent).</summary>
    public int UploadedBytes { get; private set; }

    /// <summary>Starts a camera's buffers afresh.</summary>
    public void Begin()
    {
        InstanceCount = 0;
        VertexCount = 0;
    }

    /// <summary>Room for one more instance's floats.</summary>
    public Span<float> AddInstance()
    {
        int need = (InstanceCount + 1) * InstanceFloats;
        if (need > _instances.Length)
        {
            Array.Resize(ref _instances, _instances.Length * 2);
        }

        var span = _instances.AsSpan(InstanceCount * InstanceFloats, InstanceFloats);
        InstanceCount++;
        return span;
    }

    /// <summary>Room for <paramref name="count"/> more stream vertices; <paramref name="start"/> is the first one's index.</summary>
    public Span<ColorVertex> AddVertices(int count, out int start)
    {
        if (VertexCount + count > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, VertexCount + count));
        }

        start = VertexCount;
        VertexCount += count;
        return _vertices.AsSpan(start, count);
    }

    /// <summary>Sends the camera's instances and stream vertices, one upload each, into the next buffers of the ring.</summary>
    public void Upload()
    {
        _ring = (_ring + 1) % Ring;
        UploadedBytes = 0;
        if (InstanceCount > 0)
        {
            EnsureInstanceBuffer(InstanceCount);
            fixed (float* p = _instances)
            {
                Rlgl.UpdateVertexBuffer(_instanceVbo[_ring], p, InstanceCount * InstanceStride, 0);
            }

            UploadedBytes += InstanceCount * InstanceStride;
        }

        if (VertexCount > 0)
        {
            EnsureStreamBuffer(VertexCount);
            fixed (ColorVertex* p = _vertices)
            {
                Rlgl.UpdateVertexBuffer(_streamVbo[_ring], p, VertexCount * sizeof(ColorVertex), 0);
            }

            UploadedBytes += VertexCount * sizeof(ColorVertex);
        }
    }

    /// <summary>Sends the instances from <paramref name="first"/> on into the current buffer (a draw made after the upload).</summary>
    public void UploadTail(int first)
    {
        if (InstanceCount > _instanceCapacity[_ring])
        {
            Upload();
            return;
        }

        fixed (float* p = _instances)
        {
            Rlgl.UpdateVertexBuffer(_instanceVbo[_ring], p + (first * InstanceFloats), (InstanceCount - first) * InstanceStride, first * InstanceStride);
        }
    }

    /// <summary>Raylib's batch drew in between: the bound program and texture are no longer known.</summary>
    public void Invalidate()
    {
        _program = 0;
        _texture = 0;
    }

    /// <summary>The camera's view-projection and the scene's light and fog, sent with the next draw that reads them.</summary>
    public void SetFrame(in Matrix4x4 viewProjection, in SurfaceValues values)
    {
        _pendingMatrix = viewProjection;
        _pendingValues = values;
    }

    /// <summary>Draws <paramref name="count"/> instances from <paramref name="first"/> of a mesh's vertex array with one texture.</summary>
    public void DrawMeshes(uint vao, int indexCount, uint texture, int first, int count)
    {
        UseSurface();
        if (texture != _texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            _texture = texture;
        }

        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(_instanceVbo[_ring]);
        for (int k = 0; k < InstanceAttributes; k++)
        {
            uint loc = _instanceLocations[k];
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceStride, (first * InstanceStride) + (k * 16));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
            Rlgl.EnableVertexAttribute(loc);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws stream vertices <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> as triangles.</summary>
    public void DrawStream(int first, int count)
    {
        if (count <= 0)
        {
            return;
        }

        UseStream();
        Rlgl.EnableVertexArray(_streamVao[_ring]);
        Rlgl.DrawVertexArray(first, count);
        Rlgl.DisableVertexArray();
    }

    private void UseSurface()
    {
        uint id = _surface.Id;
        if (_program != id)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(id);
            _program = id;
            _texture = 0;
        }

        if (!_colorDefaultSet)
        {
            // Meshes without vertex colours read this constant white.
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rlgl.SetVertexAttributeDefault(ColorLocation, &white, (int)ShaderAttributeDataType.Vec4, 4);
            _colorDefaultSet = true;
        }

        if (!_surfaceMatrixSet || _surfaceMatrix != _pendingMatrix)
        {
            Rlgl.SetUniformMatrix(_surfaceViewProj, _pendingMatrix);
            _surfaceMatrix = _pendingMatrix;
            _surfaceMatrixSet = true;
        }

        ref readonly var v = ref _pendingValues;
        bool all = !_surfaceValuesSet;
        ref var held = ref _surfaceValues;
        Set3(_lightDir, v.LightDir, ref held.LightDir, all);
        Set3(_lightColor, v.LightColor, ref held.LightColor, all);
        Set3(_sky, v.Sky, ref held.Sky, all);
        Set3(_equator, v.Equator, ref held.Equator, all);
        Set3(_ground, v.Ground, ref held.Ground, all);
        Set3(_camPos, v.CamPos, ref held.CamPos, all);
        Set3(_fogColor, v.FogColor, ref held.FogColor, all);
        if (all || held.Fog != v.Fog)
        {
            var f = v.Fog;
            Rlgl.SetUniform(_fog, &f, (int)ShaderUniformDataType.Vec4, 1);
            held.Fog = f;
        }

        _surfaceValuesSet = true;
    }

    private static void Set3(int loc, Vector3 value, ref Vector3 held, bool all)
    {
        if (all || held != value)
        {
            Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Vec3, 1);
            held = value;
        }
    }

    private void UseStream()
    {
        uint id = _stream.Id;
        if (_program != id)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(id);
            _program = id;
        }

        if (!_streamMatrixSet || _streamMatrix != _pendingMatrix)
        {
            Rlgl.SetUniformMatrix(_streamViewProj, _pendingMatrix);
            _streamMatrix = _pendingMatrix;
            _streamMatrixSet = true;
        }
    }

    private void EnsureInstanceBuffer(int instances)
    {
        if (_instanceCapacity[_ring] >= instances)
        {
            return;
        }

        if (_instanceVbo[_ring] != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceVbo[_ring]);
        }

        int capacity = Math.Max(512, _instances.Length / InstanceFloats);
        while (capacity < instances)
        {
            capacity *= 2;
        }

        // Bound to no vertex array: the mesh arrays take it per draw.
        Rlgl.DisableVertexArray();
        _instanceVbo[_ring] = Rlgl.LoadVertexBuffer(null, capacity * InstanceStride, true);
        _instanceCapacity[_ring] = capacity;
    }

    private void EnsureStreamBuffer(int vertices)
    {
        if (_streamCapacity[_ring] >= vertices)
        {
            return;
        }

        if (_streamVao[_ring] != 0)
        {
            Rlgl.UnloadVertexArray(_streamVao[_ring]);
            Rlgl.UnloadVertexBuffer(_streamVbo[_ring]);
        }

        int capacity = Math.Max(8192, _vertices.Length);
        while (capacity < vertices)
        {
            capacity *= 2;
        }

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(ColorVertex), true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, sizeof(ColorVertex), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, sizeof(ColorVertex), 12);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.DisableVertexArray();
        _streamVao[_ring] = vao;
        _streamVbo[_ring] = vbo;
        _streamCapacity[_ring] = capacity;
    }

    public void Dispose()
    {
        for (int i = 0; i < Ring; i++)
        {
            if (_instanceVbo[i] != 0)
            {
                Rlgl.UnloadVertexBuffer(_instanceVbo[i]);
            }

            if (_streamVao[i] != 0)
            {
                Rlgl.UnloadVertexArray(_streamVao[i]);
                Rlgl.UnloadVertexBuffer(_streamVbo[i]);
            }
        }

        Raylib.UnloadShader(_surface);
        Raylib.UnloadShader(_stream);
    }
}

/// <summary>The scene's light, ambient and fog as the surface program reads them (Raylib's space).</summary>
internal struct SurfaceValues
{
    public Vector3 LightDir;
    public Vector3 LightColor;
    public Vector3 Sky;
    public Vector3 Equator;
    public Vector3 Ground;
    public Vector3 CamPos;
    public Vector4 Fog;
    public Vector3 FogColor;
}
