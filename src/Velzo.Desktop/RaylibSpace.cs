using Raylib_cs;
using Velzo.Engine.Rendering;
using EngineMesh = Velzo.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Velzo.Desktop;

/// <summary>
/// The one place where our left-handed space (+Z forward) meets Raylib's right-handed one: every
/// position, direction and matrix has its Z mirrored, and every triangle's winding is flipped so
/// front faces stay front faces.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>
    /// An object's world matrix (System.Numerics row form, our space) as the matrix Raylib multiplies
    /// column vectors with, in its space.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(MirrorZ * world * MirrorZ);

    /// <summary>
    /// The same matrix as <see cref="Model"/>, untransposed: its memory order is the columns of the
    /// matrix Raylib multiplies column vectors with, as a shader's mat4 reads them.
    /// </summary>
    public static Matrix4x4 ModelColumns(in Matrix4x4 world) => MirrorZ * world * MirrorZ;

    /// <summary>The Raylib camera that sees what <paramref name="camera"/> sees.</summary>
    public static Camera3D Camera(Engine.Rendering.Camera camera)
    {
        var t = camera.Transform;
        var pos = t.Position;
        return new Camera3D
        {
            Position = Point(pos),
            Target = Point(pos + t.Forward),
            Up = Direction(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>Allocates a Raylib mesh for <paramref name="source"/> (not yet uploaded).</summary>
    public static RlMesh Allocate(EngineMesh source)
    {
        var m = new RlMesh(source.VertexCount, source.TriangleIndexCount / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (source.Colors.Length == source.VertexCount && source.VertexCount > 0)
        {
            m.AllocColors();
        }

        Write(source, ref m);
        return m;
    }

    /// <summary>Copies the mesh data into a Raylib mesh's arrays, mirrored and with the winding flipped.</summary>
    public static unsafe void Write(EngineMesh source, ref RlMesh target)
    {
        int vc = source.VertexCount;
        Write(
            source,
            new Span<float>(target.Vertices, vc * 3),
            new Span<float>(target.Normals, vc * 3),
            new Span<float>(target.TexCoords, vc * 2),
            target.Colors == null ? Span<byte>.Empty : new Span<byte>(target.Colors, vc * 4),
            new Span<ushort>(target.Indices, source.TriangleIndexCount));
    }

    /// <summary>
    /// The conversion itself: positions and normals get Z mirrored, texture V is flipped to Raylib's
    /// top-down images, and each triangle (a, b, c) becomes (a, c, b).
    /// </summary>
    public static void Write(EngineMesh source, Span<float> vertices, Span<float> normals, Span<float> uvs, Span<byte> colors, Span<ushort> indices)
    {
        var v = source.Vertices;
        var n = source.Normals;
        var uv = source.UV;
        var c = source.Colors;
        var tri = source.Triangles;
        for (int i = 0; i < v.Length; i++)
        {
            var p = Point(v[i]);
            vertices[3 * i] = p.X;
            vertices[(3 * i) + 1] = p.Y;
            vertices[(3 * i) + 2] = p.Z;
            var d = i < n.Length ? Direction(n[i]) : Vector3.UnitY;
            normals[3 * i] = d.X;
            normals[(3 * i) + 1] = d.Y;
            normals[(3 * i) + 2] = d.Z;
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            uvs[2 * i] = t.X;
            uvs[(2 * i) + 1] = 1f - t.Y;
            if (colors.Length >= 4 * (i + 1) && i < c.Length)
            {
                var (r, g, b, a) = c[i].ToBytes();
                colors[4 * i] = r;
                colors[(4 * i) + 1] = g;
                colors[(4 * i) + 2] = b;
                colors[(4 * i) + 3] = a;
            }
        }

        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            indices[i] = (ushort)tri[i];
            indices[i + 1] = (ushort)tri[i + 2];
            indices[i + 2] = (ushort)tri[i + 1];
        }
    }
}
