using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;

namespace Velzo.Engine.Navigation;

public enum NavMeshSourceShape
{
    Box,
    Mesh,
}

/// <summary>One solid the bake rasterises: a box (size about the matrix origin) or a mesh, with an area id.</summary>
public struct NavMeshBuildSource
{
    public NavMeshSourceShape Shape;
    public Vector3 Size;
    public Mesh? Mesh;
    public Matrix4x4 Transform;
    public int Area;

    /// <summary>World-space box around the source.</summary>
    public readonly Velzo.Engine.Core.Bounds WorldBounds()
    {
        if (Shape == NavMeshSourceShape.Mesh && Mesh != null)
        {
            var verts = Mesh.Vertices;
            if (verts.Length == 0)
            {
                return new Velzo.Engine.Core.Bounds(Transform.Translation, Vector3.Zero);
            }

            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < verts.Length; i++)
            {
                var p = Vector3.Transform(verts[i], Transform);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return Velzo.Engine.Core.Bounds.FromMinMax(min, max);
        }

        return new Velzo.Engine.Core.Bounds(Vector3.Zero, Size).Transformed(Transform);
    }
}

/// <summary>
/// Marks an object as a navigation build source. A box source takes the object's box collider when it
/// has one (and <see cref="Size"/>/<see cref="Center"/> otherwise); a mesh source takes <see cref="Mesh"/>.
/// </summary>
public sealed class NavMeshSourceTag : Component
{
    public NavMeshSourceShape Shape = NavMeshSourceShape.Box;
    public Vector3 Size = Vector3.One;
    public Vector3 Center;
    public Mesh? Mesh;
    public int Area;

    /// <summary>Use the box collider on the object for the box (on by default).</summary>
    public bool FromCollider = true;

    public NavMeshBuildSource ToSource()
    {
        var m = Transform.LocalToWorld;
        if (Shape == NavMeshSourceShape.Mesh)
        {
            return new NavMeshBuildSource { Shape = NavMeshSourceShape.Mesh, Mesh = Mesh, Transform = m, Area = Area };
        }

        var size = Size;
        var center = Center;
        if (FromCollider && GameObject.GetComponent<BoxCollider>() is { } box)
        {
            size = box.Size;
            center = box.Center;
        }

        return new NavMeshBuildSource
        {
            Shape = NavMeshSourceShape.Box,
            Size = size,
            Transform = Matrix4x4.CreateTranslation(center) * m,
            Area = Area,
        };
    }

    protected internal override void OnEnable() => NavigationSystem.Of(World).AddTag(this);

    protected internal override void OnDisable() => NavigationSystem.Of(World).RemoveTag(this);
}
