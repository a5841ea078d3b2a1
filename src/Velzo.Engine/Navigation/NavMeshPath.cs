namespace Velzo.Engine.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,

    /// <summary>The target cannot be reached; the path ends at the nearest reachable cell.</summary>
    Partial,

    /// <summary>No path: the start is off the navigation data.</summary>
    Invalid,
}

/// <summary>Result of a path query: corner points from start to end. Reused across queries.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[32];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public int CornerCount { get; private set; }

    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, CornerCount);

    /// <summary>Sum of the corner-to-corner distances.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++)
            {
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return sum;
        }
    }

    /// <summary>Copies as many corners as fit into <paramref name="buffer"/>; returns the number copied.</summary>
    public int GetCornersNonAlloc(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, CornerCount);
        new ReadOnlySpan<Vector3>(_corners, 0, n).CopyTo(buffer);
        return n;
    }

    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.Invalid;
    }

    internal void Add(Vector3 p)
    {
        if (CornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
        }

        _corners[CornerCount++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        CornerCount = 0;
        for (int i = 0; i < other.CornerCount; i++)
        {
            Add(other._corners[i]);
        }

        Status = other.Status;
    }
}

/// <summary>A point found on the navigation data.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public float Distance;
    public int Area;
    public bool Hit;
}
