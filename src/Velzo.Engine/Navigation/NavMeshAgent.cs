using Velzo.Engine.BehaviourTrees;

namespace Velzo.Engine.Navigation;

/// <summary>
/// Walks its object along baked navigation data. Within the frame's budget the path is computed inside
/// <see cref="SetDestination"/>, so status and remaining distance are valid in the same tick; past it the
/// request waits (<see cref="PathPending"/>) and the agent keeps walking its old path. Moves in step 5 on scaled time:
/// accelerates along the corners, turns at its angular speed, brakes to stop within the stopping
/// distance and follows the floor height. Does not collide with physics.
/// </summary>
public sealed class NavMeshAgent : Component, INavMover
{
    private readonly NavMeshPath _path = new();
    private readonly NavMeshPath _queuedPath = new();
    private Vector3 _pathDestination;
    private float _remaining;
    private bool _queued;
    private NavMeshData? _data;
    private int _dataVersion;
    private int _corner;
    private int _writtenVersion = -1;
    private float _speedNow;
    private bool _hasDestination;
    private NavigationSystem? _nav;

    // The remaining distance was last summed for this position, corner and path.
    private Vector3 _remainingAt;
    private int _remainingCorner = -1;
    private int _pathStamp;
    private int _remainingStamp = -1;

    public int AgentTypeId { get; set; }

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    /// <summary>Slow down so as to stop within the stopping distance of the last corner.</summary>
    public bool AutoBraking { get; set; } = true;

    public bool IsStopped { get; set; }

    public bool UpdateRotation { get; set; } = true;

    public bool UpdateUpAxis { get; set; } = true;

    /// <summary>Whether the agent writes its position to the transform.</summary>
    public bool UpdatePosition { get; set; } = true;

    public float Height { get; set; } = 2f;

    public float Radius { get; set; } = 0.5f;

    public int AreaMask { get; set; } = NavAreas.AllAreas;

    /// <summary>Keeps apart by the radius from other agents of the same data that have it on (off by default).</summary>
    public bool ObstacleAvoidance { get; set; }

    /// <summary>0..99; of two avoiding agents the one with the higher number gives way.</summary>
    public int AvoidancePriority { get; set; } = 50;

    public Vector3 Velocity { get; private set; }

    public Vector3 Destination { get; private set; }

    public NavMeshPath Path => _path;

    public NavMeshPathStatus PathStatus => _path.Status;

    public bool HasPath => _hasDestination && (_queued || (_path.Status != NavMeshPathStatus.Invalid && _path.CornerCount > 0));

    /// <summary>A request waits for its search; the agent follows its old path meanwhile.</summary>
    public bool PathPending => _queued;

    /// <summary>
    /// Distance left along the path; 0 without a path. While a request waits, never less than the
    /// straight distance to the new destination.
    /// </summary>
    public float RemainingDistance => _queued ? MathF.Max(_remaining, Vector3.Distance(Transform.Position, Destination)) : _remaining;

    /// <summary>Index in <see cref="Path"/> of the corner the agent is heading for.</summary>
    public int NextCornerIndex => _corner;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.Corners[Math.Min(_corner, _path.CornerCount - 1)] : Transform.Position;

    public bool IsOnNavMesh
    {
        get
        {
            var d = CurrentData();
            return d != null && d.TryGetHeight(Transform.Position, AreaMask, out float h) && MathF.Abs(h - Transform.Position.Y) <= Height;
        }
    }

    /// <summary>Reach for snapping a written or warped position onto the data.</summary>
    private float SnapDistance => MathF.Max(Height * 2f, 5f);

    /// <summary>
    /// Paths to <paramref name="target"/>: now while the frame's budget lasts, otherwise from the queue;
    /// false when there is none (off the data).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        _hasDestination = true;
        return RequestPath();
    }

    /// <summary>Puts the agent on the nearest walkable point to <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (!Nav.SamplePosition(position, out var hit, SnapDistance, AreaMask))
        {
            return false;
        }

        Place(hit.Position);
        _speedNow = 0f;
        Velocity = Vector3.Zero;
        return true;
    }

    public void ResetPath()
    {
        _hasDestination = false;
        _queued = false;
        _pathStamp++;
        _path.ClearCorners();
        _corner = 0;
        _remaining = 0f;
    }

    /// <summary>A path from the agent to <paramref name="target"/> into <paramref name="path"/>, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath path)
    {
        var d = CurrentData();
        if (d == null)
        {
            path.ClearCorners();
            return false;
        }

        return d.CalculatePath(Transform.Position, target, AreaMask, path) != NavMeshPathStatus.Invalid;
    }

    protected internal override void OnEnable()
    {
        Nav.Add(this);
        _writtenVersion = Transform.Version;
    }

    protected internal override void OnDisable()
    {
        Nav.Remove(this);
        _queued = false;
        Velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    /// <summary>The data the agent stood on in this step's advance, for avoidance.</summary>
    internal NavMeshData? AvoidanceData { get; private set; }

    /// <summary>Moves the agent on the ground plane after avoidance, keeping its path.</summary>
    internal void ApplyAvoidance(float x, float z)
    {
        var p = Transform.Position;
        p.X = x;
        p.Z = z;
        if (AvoidanceData != null && AvoidanceData.TryGetHeight(p, AreaMask, out float h))
        {
            p.Y = h;
        }

        Place(p);
        if (_path.CornerCount > 0)
        {
            UpdateRemaining(p);
        }
    }

    internal void Advance(float dt)
    {
        var data = CurrentData();
        AvoidanceData = dt > 0f ? data : null;
        if (data == null)
        {
            Velocity = Vector3.Zero;
            return;
        }

        if (data != _data || data.Version != _dataVersion)
        {
            _data = data;
            _dataVersion = data.Version;
            if (_hasDestination)
            {
                RequestPath(force: true);
            }
        }

        // Code wrote the transform: treat it as a warp to the nearest walkable point, keeping the destination.
        if (Transform.Version != _writtenVersion)
        {
            if (Nav.SamplePosition(Transform.Position, out var hit, SnapDistance, AreaMask))
            {
                Place(hit.Position);
            }

            _writtenVersion = Transform.Version;
            if (_hasDestination)
            {
                RequestPath(force: true);
            }
        }

        if (dt <= 0f)
        {
            return;
        }

        if (!HasPath || IsStopped)
        {
            _speedNow = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        Steer(data, dt);
    }

    private void Steer(NavMeshData data, float dt)
    {
        var corners = _path.Corners;
        var start = Transform.Position;
        var pos = start;
        UpdateRemaining(pos);
        float left = _remaining - StoppingDistance;
        if (left <= 1e-4f)
        {
            _speedNow = 0f;
            Velocity = Vector3.Zero;
            return;
        }

        float target = Speed;
        if (AutoBraking && Acceleration > 0f)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * left));
        }

        _speedNow = Acceleration > 0f && _speedNow < target ? MathF.Min(target, _speedNow + (Acceleration * dt)) : target;
        float move = MathF.Min(_speedNow * dt, left);
        while (move > 0f && _corner < corners.Length)
        {
            var c = corners[_corner];
            var to = c - pos;
            float d = to.Length();
            if (d <= move)
            {
                pos = c;
                move -= d;
                if (_corner == corners.Length - 1)
                {
                    break;
                }

                _corner++;
            }
            else
            {
                pos += to * (move / d);
                move = 0f;
            }
        }

        if (data.TryGetHeight(pos, AreaMask, out float h))
        {
            pos.Y = h;
        }

        var delta = pos - start;
        Velocity = delta / dt;
        if (UpdateRotation)
        {
            var flat = new Vector2(delta.X, delta.Z);
            if (flat.LengthSquared() > 1e-10f)
            {
                float want = MathF.Atan2(flat.X, flat.Y) * (180f / MathF.PI);
                float have = Transform.EulerAngles.Y;
                float turn = MathEx.DeltaAngle(have, want);
                float maxTurn = AngularSpeed * dt;
                float yaw = have + Math.Clamp(turn, -maxTurn, maxTurn);
                Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
            }
        }

        Place(pos);
        UpdateRemaining(pos);
    }

    private void Place(Vector3 p)
    {
        if (UpdatePosition)
        {
            Transform.Position = p;
        }

        _writtenVersion = Transform.Version;
    }

    private bool RequestPath(bool force = false)
    {
        var nav = Nav;
        bool drift = !force && _path.CornerCount > 0 && _path.Status != NavMeshPathStatus.Invalid
            && Vector3.DistanceSquared(Destination, _pathDestination) <= nav.RepathTolerance * nav.RepathTolerance;
        if (!drift && nav.TakeSyncPath())
        {
            // A request still in the queue is skipped when its turn comes.
            _queued = false;
            return ComputePath();
        }

        if (!_queued)
        {
            _queued = true;
            nav.EnqueuePath(this);
        }

        return CurrentData() != null;
    }

    /// <summary>The queued request's inputs, taken when its turn comes; false when it was dropped.</summary>
    internal bool TryMakeRequest(out NavigationSystem.PathRequest request)
    {
        request = default;
        if (!_queued || !_hasDestination || !IsActiveAndEnabled)
        {
            return false;
        }

        var d = CurrentData();
        if (d == null)
        {
            _queued = false;
            _pathStamp++;
            _path.ClearCorners();
            _remaining = 0f;
            return false;
        }

        request = new NavigationSystem.PathRequest
        {
            Data = d,
            Start = Transform.Position,
            End = Destination,
            AreaMask = AreaMask,
            Result = _queuedPath,
        };
        return true;
    }

    internal void ApplyRequest(in NavigationSystem.PathRequest r)
    {
        if (!_queued)
        {
            return;
        }

        _queued = false;
        _corner = 1;
        _pathStamp++;
        _path.CopyFrom(r.Result);
        _pathDestination = r.End;
        if (r.Status == NavMeshPathStatus.Invalid)
        {
            _path.ClearCorners();
            _remaining = 0f;
            return;
        }

        UpdateRemaining(Transform.Position);
    }

    private bool ComputePath()
    {
        _corner = 1;
        _pathStamp++;
        _pathDestination = Destination;
        var d = CurrentData();
        if (d == null)
        {
            _path.ClearCorners();
            _remaining = 0f;
            return false;
        }

        var status = d.CalculatePath(Transform.Position, Destination, AreaMask, _path);
        if (status == NavMeshPathStatus.Invalid)
        {
            _remaining = 0f;
            return false;
        }

        UpdateRemaining(Transform.Position);
        return true;
    }

    private void UpdateRemaining(Vector3 pos)
    {
        if (_remainingStamp == _pathStamp && _remainingCorner == _corner && _remainingAt == pos)
        {
            return;
        }

        _remainingStamp = _pathStamp;
        _remainingCorner = _corner;
        _remainingAt = pos;
        var corners = _path.Corners;
        if (corners.Length == 0)
        {
            _remaining = 0f;
            return;
        }

        int i = Math.Min(_corner, corners.Length - 1);
        float sum = Vector3.Distance(pos, corners[i]);
        for (int k = i + 1; k < corners.Length; k++)
        {
            sum += Vector3.Distance(corners[k - 1], corners[k]);
        }

        _remaining = sum;
    }

    private NavigationSystem Nav => _nav ??= NavigationSystem.Of(World);

    private NavMeshData? CurrentData() => Nav.DataFor(AgentTypeId, Transform.Position);
}
