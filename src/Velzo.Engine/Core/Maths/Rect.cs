/*
 * Stores a corner and a signed size, and derives the edges, centre and extreme corners from them
 * on each read. Width and Height may be negative, so the stored corner need not be the lowest one.
 * XMin, XMax, YMin and YMax put the edges in order, and the containment, overlap and nearest-point
 * tests build on them instead of on X and Y.
 */
namespace Velzo.Engine.Core;

/// <summary>A 2D rectangle from a corner (X, Y) and a size.</summary>
public struct Rect : IEquatable<Rect>
{
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public static Rect Zero => default;

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set
        {
            X = value.X;
            Y = value.Y;
        }
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set
        {
            Width = value.X;
            Height = value.Y;
        }
    }

    public readonly Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>
    /// Takes the lesser of the two edges, so a negative width still gives ordered bounds: X = 5
    /// with Width = -3 gives XMin 2 and XMax 5.
    /// </summary>
    public readonly float XMin => Math.Min(X, X + Width);

    public readonly float XMax => Math.Max(X, X + Width);

    public readonly float YMin => Math.Min(Y, Y + Height);

    public readonly float YMax => Math.Max(Y, Y + Height);

    public readonly Vector2 Min => new(XMin, YMin);

    public readonly Vector2 Max => new(XMax, YMax);

    /// <summary>
    /// Subtracts without sorting, so swapped bounds give a negative size: xMin 5 and xMax 2 store X
    /// = 5 and Width = -3.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>True when <paramref name="point"/> is inside; the min edges count, the max edges do not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>True when the rectangles share some area.</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The point of the rectangle nearest to <paramref name="point"/>.</summary>
    public readonly Vector2 ClosestPoint(Vector2 point) => Vector2.Clamp(point, Min, Max);

    /// <summary>
    /// Compares the stored values exactly, not the covered area: (0, 0, 2, 2) and (2, 2, -2, -2)
    /// have the same bounds but are unequal.
    /// </summary>
    public readonly bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public override readonly string ToString() => $"(x {X}, y {Y}, w {Width}, h {Height})";
}
