/*
 * Builds the engine's basic shapes in code and caches one mesh for each. Get looks a shape up
 * under a lock and, on the first request, has Build feed a fresh MeshBuilder with faces, lathe
 * rows, tubes and discs, which ToMesh turns into a Mesh. Callers share the returned instance, so
 * an in-place edit shows up wherever that shape is used. Triangles must wind so that
 * Mesh.FaceNormal points outward, matching the normals stored beside them.
 */
namespace Velzo.Engine.Rendering;

/// <summary>
/// The values index the mesh cache, so a new shape needs a larger array there and a case in Build;
/// without its own case it would come out as a box.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}

/// <summary>
/// The built-in shapes as meshes, made once: a unit box, a sphere of diameter 1, a cylinder and a
/// capsule of height 2 and diameter 1, a 10 × 10 plane facing +Y and a unit quad facing −Z.
/// </summary>
public static class Primitives
{
    private static readonly Mesh[] Meshes = new Mesh[6];
    private static readonly object Gate = new();

    public static Mesh Get(PrimitiveShape shape)
    {
        int i = (int)shape;
        // The unsigned cast turns negative values into huge ones, so one comparison catches both
        // ends; out-of-range shapes become the box.
        if ((uint)i >= (uint)Meshes.Length)
        {
            i = 0;
        }

        // Holding the lock through Build keeps two threads from each making their own copy. It
        // guards the cache, not later edits to the mesh.
        lock (Gate)
        {
            return Meshes[i] ??= Build((PrimitiveShape)i);
        }
    }

    private static Mesh Build(PrimitiveShape shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case PrimitiveShape.Sphere:
                b.AddLatheSphere(Vector3.Zero, 0.5f, 0f, 16, 24);
                break;
            case PrimitiveShape.Cylinder:
                // The tube is open at both ends, so the discs close it. They bring their own rim
                // vertices with vertical normals, which keeps the edge sharp.
                b.AddTube(-1f, 1f, 0.5f, 24);
                b.AddDisc(1f, 0.5f, 24, up: true);
                b.AddDisc(-1f, 0.5f, 24, up: false);
                break;
            case PrimitiveShape.Capsule:
                // The caps reach 0.5 + 0.5 = 1 above and below the centre, giving the height of 2.
                b.AddLatheSphere(Vector3.Zero, 0.5f, 0.5f, 16, 24);
                break;
            case PrimitiveShape.Plane:
                b.AddFace(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f));
                break;
            case PrimitiveShape.Quad:
                b.AddFace(Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f));
                break;
            default:
                // Each side has its own four vertices, 24 in all, so normals stay flat and do not
                // blend across edges.
                b.AddFace(new Vector3(0f, 0f, -0.5f), Vector3.UnitX, Vector3.UnitY);
                b.AddFace(new Vector3(0f, 0f, 0.5f), -Vector3.UnitX, Vector3.UnitY);
                b.AddFace(new Vector3(0.5f, 0f, 0f), Vector3.UnitZ, Vector3.UnitY);
                b.AddFace(new Vector3(-0.5f, 0f, 0f), -Vector3.UnitZ, Vector3.UnitY);
                b.AddFace(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, Vector3.UnitZ);
                b.AddFace(new Vector3(0f, -0.5f, 0f), Vector3.UnitX, -Vector3.UnitZ);
                break;
        }

        return b.ToMesh(shape.ToString());
    }

    /// <summary>
    /// Collects vertices and indices for one mesh. Each Add method notes the current vertex count
    /// as its base index s, so parts can be appended in turn: in the cylinder the tube takes
    /// vertices 0 to 49 and the discs start at 50 and 76.
    /// </summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        /// <summary>A flat rectangle centred at <paramref name="c"/>, spanning right × up, facing right × up's left-handed normal.</summary>
        public void AddFace(Vector3 c, Vector3 right, Vector3 up)
        {
            // The order is up × right: with right = +X and up = +Y it gives −Z, the side the quad
            // faces. Swapping them would flip the normal against the winding below.
            var n = Vector3.Normalize(Vector3.Cross(up, right));
            int s = _v.Count;
            var hr = right * 0.5f;
            var hu = up * 0.5f;
            Add(c - hr - hu, n, new Vector2(0f, 0f));
            Add(c - hr + hu, n, new Vector2(0f, 1f));
            Add(c + hr + hu, n, new Vector2(1f, 1f));
            Add(c + hr - hu, n, new Vector2(1f, 0f));
            Tri(s, s + 1, s + 2);
            Tri(s, s + 2, s + 3);
        }

        /// <summary>A sphere of radius r, split at the equator and pulled apart by ±halfGap (a capsule when halfGap &gt; 0).</summary>
        public void AddLatheSphere(Vector3 c, float r, float halfGap, int rings, int segments)
        {
            int s = _v.Count;
            // Rings must be even for the split to fall on the equator: with 16, half is 8 and the
            // latitude there is 0.
            int half = rings / 2;
            for (int i = 0; i <= rings + 1; i++)
            {
                // Rings 0..half are the top cap, half+1..rings+1 the bottom cap (the equator ring twice).
                int ring = i <= half ? i : i - 1;
                float lat = (MathF.PI / 2f) - (MathF.PI * ring / rings);
                float y = MathF.Sin(lat) * r;
                float rr = MathF.Cos(lat) * r;
                float shift = i <= half ? halfGap : -halfGap;
                // The last column repeats the first position with u = 1, so the texture does not
                // run backwards across the seam.
                for (int j = 0; j <= segments; j++)
                {
                    float lon = 2f * MathF.PI * j / segments;
                    var n = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                    Add(c + new Vector3(rr * MathF.Sin(lon), y + shift, rr * MathF.Cos(lon)), n, new Vector2((float)j / segments, (float)i / (rings + 1)));
                }
            }

            int row = segments + 1;
            // With 16 rings there are 18 rows of vertices and so 17 bands. The band between the
            // two equator rows forms the capsule's straight wall; for a sphere it has no area.
            for (int i = 0; i <= rings; i++)
            {
                for (int j = 0; j < segments; j++)
                {
                    int a = s + (i * row) + j;
                    int b = a + row;
                    Tri(a, b + 1, a + 1);
                    Tri(a, b, b + 1);
                }
            }
        }

        public void AddTube(float y0, float y1, float r, int segments)
        {
            int s = _v.Count;
            for (int j = 0; j <= segments; j++)
            {
                float lon = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
                // Top and bottom vertices alternate, so column j has its top at s + 2j and its
                // bottom one after it.
                Add(new Vector3(n.X * r, y1, n.Z * r), n, new Vector2((float)j / segments, 1f));
                Add(new Vector3(n.X * r, y0, n.Z * r), n, new Vector2((float)j / segments, 0f));
            }

            for (int j = 0; j < segments; j++)
            {
                int a = s + (2 * j);
                Tri(a, a + 3, a + 2);
                Tri(a, a + 1, a + 3);
            }
        }

        public void AddDisc(float y, float r, int segments, bool up)
        {
            int s = _v.Count;
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (int j = 0; j <= segments; j++)
            {
                float lon = 2f * MathF.PI * j / segments;
                Add(new Vector3(MathF.Sin(lon) * r, y, MathF.Cos(lon) * r), n, new Vector2(0.5f + (MathF.Sin(lon) * 0.5f), 0.5f + (MathF.Cos(lon) * 0.5f)));
            }

            for (int j = 0; j < segments; j++)
            {
                // The rim runs from +Z towards +X, so centre, rim, next rim faces up; the lower
                // disc swaps the last two to face down.
                if (up)
                {
                    Tri(s, s + 1 + j, s + 2 + j);
                }
                else
                {
                    Tri(s, s + 2 + j, s + 1 + j);
                }
            }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name);
            // Vertices go first because SetTriangles checks its indices against them and would
            // reject the list on an empty mesh.
            m.SetVertices(CollectionsMarshalSpan(_v));
            m.SetNormals(CollectionsMarshalSpan(_n));
            m.SetUV(CollectionsMarshalSpan(_uv));
            m.SetTriangles(CollectionsMarshalSpan(_t));
            // The setters do not update Bounds, so it has to be computed here.
            m.RecalculateBounds();
            return m;
        }

        /// <summary>
        /// A view of the list's own storage, valid only while the list does not grow; the mesh
        /// setters copy from it at once.
        /// </summary>
        private static ReadOnlySpan<T> CollectionsMarshalSpan<T>(List<T> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);

        private void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            // The three lists grow together, so one index means the same vertex in each.
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
        }

        private void Tri(int a, int b, int c)
        {
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }
    }
}
