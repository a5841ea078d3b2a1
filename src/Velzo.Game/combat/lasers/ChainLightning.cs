using Velzo.Engine.Rendering;
using Velzo.Foundation;

namespace Velzo.Combat;

/// <summary>A jagged lightning bolt between two points, drawn by midpoint displacement on the line renderer of the same object.</summary>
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
    private bool _detailLogged;

    public IReadOnlyList<Vector3> LinePositions => _linePosList;

    protected override void OnCreate()
    {
        _lineRender = GetComponent<LineRenderer>();
        ClearLine();
    }

    /// <summary>Builds and shows a new bolt from <see cref="StartPosition"/> to <see cref="EndPostion"/>; too short a bolt is cleared.</summary>
    public void DarwLightning()
    {
        if (Vector3.Distance(StartPosition, EndPostion) < MinDistance)
        {
            ClearLine();
            return;
        }

        _linePosList.Clear();
        var up = new Vector3(0f, yOffset, 0f);
        var s = StartPosition + up;
        var e = EndPostion + up;
        CollectLinPos(s, e, displacement);
        _linePosList.Add(e);
        _lineRender ??= GetComponent<LineRenderer>();
        _lineRender?.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_linePosList));
    }

    /// <summary>Empties the points and the line.</summary>
    public void ClearLine()
    {
        _linePosList.Clear();
        _lineRender ??= GetComponent<LineRenderer>();
        if (_lineRender != null)
        {
            _lineRender.PositionCount = 0;
        }
    }

    /// <summary>Subdivides while the amplitude is at least <see cref="detail"/>, displacing each midpoint sideways only.</summary>
    public void CollectLinPos(Vector3 start, Vector3 destination, float d)
    {
        float limit = detail;
        if (limit <= 0f)
        {
            // A limit of zero or below would never stop subdividing.
            if (!_detailLogged)
            {
                _detailLogged = true;
                BLog.LogError("闪电细分精度必须大于0 name:" + Name + " detail:" + detail.ToString(CultureInfo.InvariantCulture));
            }

            limit = 1f;
        }

        var rnd = RandomStreams.Of(World).Particles;
        while (d >= limit)
        {
            var m = (start + destination) * 0.5f;
            float r1 = rnd.Value;
            float r2 = rnd.Value;
            m.X += d * (r1 - 0.5f);
            m.Z += d * (r2 - 0.5f);
            d /= 2f;
            CollectLinPos(start, m, d);
            start = m;
        }

        _linePosList.Add(start);
    }
}
