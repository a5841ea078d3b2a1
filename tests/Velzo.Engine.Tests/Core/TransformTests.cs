/*
 * Pins down the transform conventions of the engine: handedness, Euler angles, parent chains,
 * reparenting, aiming and sibling order. Each test builds its own small world or works on bare
 * quaternions, then compares positions through Near, which allows for float rounding. Most of the
 * expected values can be worked out by hand from 90 degree turns and whole-number offsets.
 */
namespace Velzo.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and not each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void RotatingForwardAboutUpIsLeftHanded()
    {
        var q = MathEx.Euler(0, 90, 0);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 5, 180)]
    [InlineData(45, 0, 0)]
    public void EulerReadsBackInZeroTo360(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.InRange(e.X, 0f, 360f);
        // The same rotation, whatever the representation.
        var a = MathEx.Euler(x, y, z);
        var b = MathEx.Euler(e);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared with 1. Angles may therefore read back differently and still pass.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void WorldValuesFollowTheParentChain()
    {
        var w = new World();
        var p = w.CreateObject("p");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.Rotation = MathEx.Euler(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = w.CreateObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is doubled by the scale to (0, 0, 2), turned to (2, 0, 0) and moved
        // by 10, giving 12.
        Near(new Vector3(12, 0, 0), c.Transform.Position);
        Near(Vector3.UnitX, c.Transform.Forward);
        Near(new Vector3(12, 0, 0), p.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(Vector3.UnitX, p.Transform.TransformDirection(Vector3.UnitZ));
        // A vector takes scale and rotation but no translation, hence length 2; the direction
        // above ignores the scale too.
        Near(new Vector3(2, 0, 0), p.Transform.TransformVector(Vector3.UnitZ));
        Near(new Vector3(0, 0, 1), p.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        int v = c.Transform.Version;
        p.Transform.Position = Vector3.Zero;
        // Moving only the parent must raise the child's version, so code that caches by version
        // notices changes made higher up the chain.
        Assert.True(c.Transform.Version > v);
        Near(new Vector3(2, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void SetParentKeepsOrResetsTheWorldPose()
    {
        var w = new World();
        var p = w.CreateObject("p");
        p.Transform.Position = new Vector3(5, 0, 0);
        var a = w.CreateObject("a");
        a.Transform.Position = new Vector3(1, 2, 3);
        a.Transform.SetParent(p.Transform, true);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        // Keeping the world pose rewrites the local one: 1 - 5 = -4 on X.
        Near(new Vector3(-4, 2, 3), a.Transform.LocalPosition);

        var b = w.CreateObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.SetParent(p.Transform, false);
        // Here the local (1, 2, 3) is kept and read relative to the parent, so X becomes 5 + 1 =
        // 6.
        Near(new Vector3(6, 2, 3), b.Transform.Position);

        // With the second argument left out, the world pose is kept.
        b.Transform.SetParent(null);
        Near(new Vector3(6, 2, 3), b.Transform.Position);
        Assert.Contains(b, w.ActiveScene.Roots);
        Assert.DoesNotContain(a, w.ActiveScene.Roots);
    }

    [Fact]
    public void LookAtAndRotateAround()
    {
        var w = new World();
        var t = w.CreateObject("t").Transform;
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
    }

    [Fact]
    public void SiblingOrderAndChildLookups()
    {
        var w = new World();
        var p = w.CreateObject("p").Transform;
        var a = w.CreateObject("a", p).Transform;
        var b = w.CreateObject("b", p).Transform;
        b.SetAsFirstSibling();
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        p.DestroyChildren();
        // The count is read after a tick, so the test does not depend on children vanishing at the
        // moment of the call.
        w.Tick(0.016f);
        Assert.Equal(0, p.ChildCount);
    }
}
