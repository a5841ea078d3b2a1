/*
 * Checks mesh geometry: the size and winding of the primitives, normals and bounds computed from
 * raw triangles, the refusal of bad index lists, and a renderer's bounds in world space. Winding
 * runs through all of it, since the order of a triangle's three indices decides which side its
 * normal points to.
 */
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Tests;

[Collection(Velzo.TestSupport.ProcessWideCollection.Name)]
public class RenderingMeshTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveShape.Quad, 1f, 1f, 0f)]
    public void PrimitivesHaveTheirSizeAndFaceOutward(PrimitiveShape shape, float x, float y, float z)
    {
        var mesh = Primitives.Get(shape);
        var size = mesh.Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // A triangle with almost no area has no dependable direction, so its winding is not
            // judged.
            if (face.LengthSquared() > 1e-12f)
            {
                // Only the sign is tested, because on curved shapes a vertex normal may lean away
                // from the flat face.
                Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"{shape} triangle {i / 3} winds the wrong way");
            }
        }
    }

    [Fact]
    public void QuadFacesMinusZAndPlaneFacesUp()
    {
        Assert.Equal(-Vector3.UnitZ, Primitives.Get(PrimitiveShape.Quad).Normals[0]);
        Assert.Equal(Vector3.UnitY, Primitives.Get(PrimitiveShape.Plane).Normals[0]);
    }

    /// <summary>
    /// The edges from vertex 0 are (0, 0, 2) and (2, 0, 0); their cross product is (0, 4, 0), so
    /// the order 0, 1, 2 faces up. The bounds run from the origin to (2, 0, 2), with the centre at
    /// (1, 0, 1).
    /// </summary>
    [Fact]
    public void RecalculateNormalsAndBoundsOfAFlatFan()
    {
        var m = new Mesh();
        m.SetVertices(new[] { Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f) });
        m.SetTriangles(new[] { 0, 1, 2 });
        m.RecalculateNormals();
        m.RecalculateBounds();
        Assert.Equal(Vector3.UnitY, m.Normals[1]);
        Assert.Equal(new Vector3(1f, 0f, 1f), m.Bounds.Center);
    }

    [Fact]
    public void BadTrianglesAreRefusedAndTheOldListKept()
    {
        var m = new Mesh();
        m.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ });
        m.SetTriangles(new[] { 0, 2, 1 });
        // With three vertices, index 7 is out of range, and the two indices below do not fill a
        // triangle. Each list is refused whole, without an exception.
        m.SetTriangles(new[] { 0, 1, 7 });
        m.SetTriangles(new[] { 0, 1 });
        Assert.Equal(new[] { 0, 2, 1 }, m.Triangles.ToArray());
    }

    [Fact]
    public void UpdatingInPlaceWithTheSameVertexCountAllocatesNothing()
    {
        var m = new Mesh();
        var verts = new Vector3[26];
        var tris = new int[72];
        // A fan around vertex 0: 24 triangles over the 25 rim vertices, the last one using 24 and
        // 25. This first fill stays outside the measurement because it has to allocate.
        for (int i = 0; i < 24; i++)
        {
            tris[3 * i] = 0;
            tris[(3 * i) + 1] = i + 1;
            tris[(3 * i) + 2] = i + 2;
        }

        m.SetVertices(verts);
        m.SetTriangles(tris);
        int version = m.Version;
        Velzo.TestSupport.AllocationCount.AssertNone(() =>
        {
            for (int f = 0; f < 100; f++)
            {
                for (int i = 1; i < verts.Length; i++)
                {
                    float a = (f + i) * 0.1f;
                    verts[i] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                }

                m.SetVertices(verts);
                m.RecalculateNormals();
                m.RecalculateBounds();
            }
        });
        // Writing in place must still raise the version, since the vertex count alone would not
        // reveal the change.
        Assert.True(m.Version > version);
    }

    /// <summary>
    /// The cylinder is 1 x 2 x 1, so the scale gives a height of 2 * 4 = 8 and a width of 1 * 2 =
    /// 2. The quarter turn about Y swaps X and Z, which are equal here, so the width stays 2.
    /// </summary>
    [Fact]
    public void BoundsFollowTheTransform()
    {
        var w = new World();
        var o = w.CreateObject("Crate");
        o.Transform.Position = new Vector3(5f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        o.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        var r = o.AddComponent<Renderer>();
        r.SetPrimitive(PrimitiveShape.Cylinder);
        var b = r.Bounds;
        Assert.Equal(new Vector3(5f, 0f, 0f), b.Center);
        Assert.Equal(8f, b.Size.Y, 3);
        Assert.Equal(2f, b.Size.X, 3);
    }
}
