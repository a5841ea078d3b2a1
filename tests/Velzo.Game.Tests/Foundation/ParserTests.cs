/*
 * Covers the small conversion and lookup helpers in ComponentExtents, the boolean type and the
 * TransExpV2 property copier. The parsing cases fix what bad text gives: a wrong number of parts
 * yields a default value, while one unreadable part turns into 0 and leaves its neighbours alone.
 * Worlds are built only for the transform search; the other tests need no setup.
 */
using Velzo.Foundation;

namespace Velzo.Game.Tests.Foundation;

public class ParserTests
{
    /// <summary>
    /// "1,2" lacks a part and gives the zero vector, not (1, 2, 0), whereas "1,x,3" loses just its
    /// middle value. Spaces around a number and exponents such as 3e1 are accepted.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f)]
    [InlineData("1,2", 0f, 0f, 0f)]
    [InlineData("1,x,3", 1f, 0f, 3f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData(null, 0f, 0f, 0f)]
    [InlineData("1.5, -2 ,3e1", 1.5f, -2f, 30f)]
    public void StringToVector3(string? text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), ComponentExtents.StringToVector3(text));

    [Fact]
    public void StringToRectNeedsFourParts()
    {
        Assert.Equal(new Rect(1, 2, 3, 4), ComponentExtents.StringToRect("1,2,3,4"));
        Assert.Equal(default, ComponentExtents.StringToRect("1,2,3"));
    }

    /// <summary>
    /// Splitting an empty string leaves one empty part, so the result is a single 0 and not an
    /// empty array. Callers cannot take the length as a sign that there was text.
    /// </summary>
    [Theory]
    [InlineData("3,,5", new[] { 3, 0, 5 })]
    [InlineData("", new[] { 0 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("1,a,-2", new[] { 1, 0, -2 })]
    public void StringToIntArray(string text, int[] expected) =>
        Assert.Equal(expected, ComponentExtents.StringToIntArray(text));

    /// <summary>
    /// Bit 31 is the sign bit, so masking it out of -1 gives a negative number; a test for "greater
    /// than zero" would miss layer 31.
    /// </summary>
    [Theory]
    [InlineData(31, -1, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, 1 << 9, false)]
    [InlineData(0, 1, true)]
    public void InLayerMaskMatchesEveryLayerIncluding31(int layer, int mask, bool expected) =>
        Assert.Equal(expected, ComponentExtents.InLayerMask(layer, mask));

    [Fact]
    public void BooleanIsTrueOnlyForOne()
    {
        Assert.True(new boolean(true));
        // The cast selects the byte constructor. Unlike in C, a nonzero value other than 1 counts
        // as false, and the text form is lower case, unlike that of bool.
        Assert.False(new boolean((byte)2));
        Assert.Equal("false", new boolean((byte)2).ToString());
        Assert.Equal("true", new boolean(true).ToString());
    }

    [Fact]
    public void UnixTimeRoundTripsToTheWholeSecond()
    {
        var now = new DateTime(2024, 7, 1, 12, 34, 56, 789, DateTimeKind.Local);
        var back = ComponentExtents.UnixToDate(ComponentExtents.ToUnixTime(now));
        // Unix time holds whole seconds, so the expected value drops the 789 milliseconds:
        // 12:34:56.789 comes back as 12:34:56.
        Assert.Equal(now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)), back);
        // The two clock reads happen at slightly different moments, hence the two seconds of
        // slack. A missing shift from local time to UTC would be off by far more wherever the
        // offset is not zero.
        Assert.InRange(ComponentExtents.ToUnixTime(DateTime.Now) - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), -2L, 2L);
    }

    [Fact]
    public void FindRecursivelySearchesPathsThenEachChild()
    {
        var w = new World();
        var root = w.CreateObject("root").Transform;
        var a = w.CreateObject("a", root).Transform;
        var b = w.CreateObject("b", a).Transform;
        // The target sits at a/b/target, so "b/target" does not start at root and is found only
        // when the search tries the path below a.
        w.CreateObject("target", b);
        Assert.Equal("target", root.FindRecursively("target")?.GameObject.Name);
        Assert.Equal("target", ComponentExtents.FindRecursively(root, "b/target")?.GameObject.Name);
        Assert.Null(ComponentExtents.FindRecursively(root, "missing"));
    }

    [Fact]
    public void TransExpCopiesNamesakeProperties()
    {
        var copy = Common.TransExpV2<Src, Dst>.Trans(new Src { A = 3, B = "x" });
        Assert.Equal(3, copy.A);
        Assert.Equal("x", copy.B);
    }

    public sealed class Src
    {
        public int A { get; set; }

        public string B { get; set; } = string.Empty;

        /// <summary>
        /// Dst has no property of this name, so the copier has to skip it without failing.
        /// </summary>
        public int Extra { get; set; }
    }

    public sealed class Dst
    {
        public int A { get; set; }

        public string B { get; set; } = string.Empty;
    }
}
