using Velzo.Engine.Rendering;

namespace Velzo.Combat;

/// <summary>A lightning bolt between two points on the line renderer of the same object.</summary>
public sealed class ChainLightning : Component
{
    public float detail = 1f;
    public float displacement = 15f;
    public Vector3 EndPostion;
    public Vector3 StartPosition;
    public float yOffset;
    public float MinDistance = 5f;

    private readonly List<Vector3> _linePosList = new(32);
    private LineRenderer? _lineRender;

    public IReadOnlyList<Vector3> LinePositions => _linePosList;

    /// <summary>Builds and shows the bolt from <see cref="StartPosition"/> to <see cref="EndPostion"/>.</summary>
    public void DarwLightning()
    {
        _lineRender ??= GetComponent<LineRenderer>();
        _linePosList.Clear();
        var from = StartPosition + new Vector3(0f, yOffset, 0f);
        var to = EndPostion + new Vector3(0f, yOffset, 0f);
        if (Vector3.Distance(from, to) < MinDistance)
        {
            // Too short to subdivide: a straight stroke.
            _linePosList.Add(from);
            _linePosList.Add(to);
        }
        else
        {
            _linePosList.Add(from);
            CollectLinPos(from, to, displacement);
        }

        _lineRender?.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_linePosList));
    }

    /// <summary>Empties the points and the line.</summary>
    public void ClearLine()
    {
        _lineRender ??= GetComponent<LineRenderer>();
        _linePosList.Clear();
        if (_lineRender != null)
        {
            _lineRender.PositionCount = 0;
        }
    }

    /// <summary>Midpoint subdivision: each half is displaced sideways by up to half the amplitude.</summary>
    public void CollectLinPos(Vector3 start, Vector3 destination, float amplitude)
    {
        if (amplitude < detail || _linePosList.Count > 256)
        {
            _linePosList.Add(destination);
            return;
        }

        var rnd = RandomStreams.Of(World).Particles;
        var mid = ((start + destination) * 0.5f) + new Vector3(rnd.Range(-0.5f, 0.5f) * amplitude, rnd.Range(-0.5f, 0.5f) * amplitude * 0.2f, rnd.Range(-0.5f, 0.5f) * amplitude);
        CollectLinPos(start, mid, amplitude * 0.5f);
        CollectLinPos(mid, destination, amplitude * 0.5f);
    }
}
