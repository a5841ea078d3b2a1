namespace Velzo.Engine.Rendering;

/// <summary>A renderer drawn as a camera-facing strip through a list of points.</summary>
public abstract class StripRenderer : Renderer
{
    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points in world space, in order.</summary>
    public abstract int PointCount { get; }

    public abstract Vector3 GetWorldPoint(int index);

    /// <summary>Joins the last point back to the first.</summary>
    public virtual bool IsLoop => false;

    public float WidthAt(float t) => StartWidth + ((EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f));

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>Strip vertices needed: two per point (plus the closing pair of a loop).</summary>
    public int StripVertexCount => PointCount < 2 ? 0 : 2 * (PointCount + (IsLoop ? 1 : 0));

    /// <summary>
    /// Writes the strip as vertex pairs (left, right) facing <paramref name="eye"/> (for an orthographic
    /// view, pass a far point behind the camera along its back direction).
    /// </summary>
    public void BuildStrip(Vector3 eye, Span<StripVertex> output)
    {
        int n = PointCount;
        if (n < 2 || output.Length < StripVertexCount)
        {
            return;
        }

        bool loop = IsLoop;
        int total = n + (loop ? 1 : 0);
        for (int k = 0; k < total; k++)
        {
            int i = k % n;
            var p = GetWorldPoint(i);
            Vector3 prev = k > 0 ? GetWorldPoint((k - 1) % n) : loop ? GetWorldPoint(n - 1) : p;
            Vector3 next = k < total - 1 ? GetWorldPoint((k + 1) % n) : loop ? GetWorldPoint(1 % n) : p;
            var tangent = next - prev;
            var toEye = eye - p;
            var side = Vector3.Cross(tangent, toEye);
            float len = side.Length();
            side = len > 1e-9f ? side / len : Vector3.UnitX;
            float t = total > 1 ? (float)k / (total - 1) : 0f;
            var half = side * (WidthAt(t) * 0.5f);
            var c = ColorAt(t);
            output[2 * k] = new StripVertex(p - half, c);
            output[(2 * k) + 1] = new StripVertex(p + half, c);
        }
    }
}

/// <summary>A polyline drawn as a strip facing the camera (lasers, chains, rebound lines).</summary>
public sealed class LineRenderer : StripRenderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    /// <summary>Points are in world space; otherwise in this object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public override bool IsLoop => Loop && _count > 2;

    /// <summary>Number of points; growing keeps the old ones and adds zeros.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            int v = Math.Max(0, value);
            if (v > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(v, _positions.Length * 2));
            }

            for (int i = _count; i < v; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = v;
        }
    }

    public override int PointCount => _count;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            EngineLog.Error($"LineRenderer {Name}: SetPosition index {index} outside {_count} points");
            return;
        }

        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Sets every point at once; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public override Vector3 GetWorldPoint(int index) =>
        UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    public LineRenderer()
    {
        ShapeKind = RenderShapeKind.Mesh;
    }
}

/// <summary>A fading ribbon behind a moving object (bullets).</summary>
public sealed class TrailRenderer : StripRenderer
{
    private const int Capacity = 128;
    private readonly Vector3[] _points = new Vector3[Capacity];
    private readonly double[] _times = new double[Capacity];
    private int _head;
    private int _count;

    public TrailRenderer()
    {
        ShapeKind = RenderShapeKind.Mesh;
    }

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.3f;

    /// <summary>New points are added while emitting.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Distance the object must move before a new point is laid.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Recorded points, newest first (the start width and colour sit at the object).</summary>
    public override int PointCount => _count;

    public override Vector3 GetWorldPoint(int index) => _points[(_head + _count - 1 - index) % Capacity];

    /// <summary>Drops every point.</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    protected internal override void OnLateUpdate()
    {
        double now = World.Time.TimeAsDouble;
        while (_count > 0 && now - _times[_head] > Time)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[(_head + _count - 1) % Capacity], p) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }

        int at = (_head + _count) % Capacity;
        _points[at] = p;
        _times[at] = now;
        _count++;
    }
}
