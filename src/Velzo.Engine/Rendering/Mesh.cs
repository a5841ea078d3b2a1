namespace Velzo.Engine.Rendering;

/// <summary>
/// A triangle mesh in our left-handed space; front faces wind clockwise seen from the front.
/// Setting data of the same length as before copies into the arrays already held, so a mesh rebuilt
/// every frame allocates nothing.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change; the window re-uploads when it moves.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => _vertices.Length;

    public int TriangleIndexCount => _triangles.Length;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> UV => _uv;

    /// <summary>Per-vertex colours; empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public ReadOnlySpan<int> Triangles => _triangles;

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        Copy(vertices, ref _vertices);
        if (_normals.Length != _vertices.Length)
        {
            _normals = new Vector3[_vertices.Length];
        }

        if (_uv.Length != 0 && _uv.Length != _vertices.Length)
        {
            _uv = new Vector2[_vertices.Length];
        }

        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        Copy(normals, ref _normals);
        Version++;
    }

    public void SetUV(ReadOnlySpan<Vector2> uv)
    {
        Copy(uv, ref _uv);
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        Copy(colors, ref _colors);
        Version++;
    }

    /// <summary>Sets the index list; indices outside the vertices are logged and the list is dropped.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            EngineLog.Error($"mesh {Name}: triangle list of {triangles.Length} indices is not a multiple of 3");
            return;
        }

        foreach (var t in triangles)
        {
            if ((uint)t >= (uint)_vertices.Length)
            {
                EngineLog.Error($"mesh {Name}: triangle index {t} outside {_vertices.Length} vertices");
                return;
            }
        }

        Copy(triangles, ref _triangles);
        Version++;
    }

    /// <summary>Writable views for in-place edits; call <see cref="MarkChanged"/> afterwards.</summary>
    public Span<Vector3> VertexBuffer => _vertices;

    public Span<Color> ColorBuffer => _colors;

    public void MarkChanged() => Version++;

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        Bounds = default;
        Version++;
    }

    /// <summary>Smooth normals: the area-weighted face normals around each vertex.</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length)
        {
            _normals = new Vector3[_vertices.Length];
        }

        Array.Clear(_normals);
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var n = FaceNormal(_vertices[a], _vertices[b], _vertices[c]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }

        for (int i = 0; i < _normals.Length; i++)
        {
            var len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }

        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>The (unnormalised, area-sized) normal of a clockwise front face in left-handed space.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    private static void Copy<T>(ReadOnlySpan<T> source, ref T[] target)
    {
        if (target.Length != source.Length)
        {
            target = new T[source.Length];
        }

        source.CopyTo(target);
    }
}
