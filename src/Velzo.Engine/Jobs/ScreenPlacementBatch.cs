namespace Velzo.Engine.Jobs;

/// <summary>Position of one attach node, read on the loop thread for the job.</summary>
public struct NodePosResult
{
    public boolean IsValid;
    public Vector3 Pos;
}

/// <summary>A widget the batch places itself (a toolkit bar), given the screen pixel point.</summary>
public interface IScreenPlaced
{
    void PlaceAtScreen(Vector3 screen);
}

/// <summary>
/// Places screen-space rectangles (HP bars) over world attach nodes in three stages: the loop thread
/// snapshots node positions into struct arrays, a parallel job projects them through the camera
/// matrix, and the loop thread writes the results back. Entries are added and removed by swap with the
/// last; the arrays are fixed at creation and freed at quit.
/// </summary>
public sealed class ScreenPlacementBatch : IDisposable
{
    private Transform?[] _nodes;
    private Transform?[] _rects;
    private IScreenPlaced?[] _placers;
    private NodePosResult[] _results;
    private Vector3[] _screen;
    private boolean[] _placed;
    private JobHandle _handle;
    private bool _scheduled;
    private bool _pendingWrite;

    public ScreenPlacementBatch(World world, int capacity = 500)
    {
        Capacity = Math.Max(1, capacity);
        _nodes = new Transform?[Capacity];
        _rects = new Transform?[Capacity];
        _placers = new IScreenPlaced?[Capacity];
        _results = new NodePosResult[Capacity];
        _screen = new Vector3[Capacity];
        _placed = new boolean[Capacity];
        world.Quitting += Dispose;
    }

    public int Capacity { get; }

    public int Count { get; private set; }

    /// <summary>Run the projection on the calling thread instead of the workers (identical results).</summary>
    public bool MainThreadMode { get; set; }

    /// <summary>True while there is no camera: nothing is scheduled or completed.</summary>
    public bool Paused { get; private set; }

    public bool IsDisposed { get; private set; }

    public ReadOnlySpan<NodePosResult> Results => _results.AsSpan(0, Count);

    public Transform? NodeAt(int index) => (uint)index < (uint)Count ? _nodes[index] : null;

    public Transform? RectAt(int index) => (uint)index < (uint)Count ? _rects[index] : null;

    public bool Add(Transform node, Transform rect) => Add(node, rect, null);

    /// <summary>Adds an entry; a <paramref name="placer"/> is given the screen point instead of moving <paramref name="rect"/>.</summary>
    public bool Add(Transform node, Transform rect, IScreenPlaced? placer)
    {
        if (IsDisposed)
        {
            return false;
        }

        if (Count >= Capacity)
        {
            Animation.ContentJson.WarnOnce("hpbatch:full", $"screen placement batch is full ({Capacity}); {node.GameObject.Name} is not placed");
            return false;
        }

        WaitForJob();
        _nodes[Count] = node;
        _rects[Count] = rect;
        _placers[Count] = placer;
        _results[Count] = default;
        _placed[Count] = false;
        Count++;
        return true;
    }

    /// <summary>Removes the first entry of <paramref name="node"/>; the last entry takes its index.</summary>
    public bool Remove(Transform node)
    {
        WaitForJob();
        for (int i = 0; i < Count; i++)
        {
            if (ReferenceEquals(_nodes[i], node))
            {
                int last = Count - 1;
                _nodes[i] = _nodes[last];
                _rects[i] = _rects[last];
                _placers[i] = _placers[last];
                _placers[last] = null;
                _results[i] = _results[last];
                _screen[i] = _screen[last];
                _placed[i] = _placed[last];
                _placed[last] = false;
                _nodes[last] = null;
                _rects[last] = null;
                Count--;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Update step: snapshots the nodes and schedules the projection. <paramref name="worldToClip"/> is the
    /// camera's view-projection (points multiply on the left); null when there is no main camera.
    /// </summary>
    public void Schedule(Matrix4x4? worldToClip, Vector4 viewport)
    {
        if (IsDisposed)
        {
            return;
        }

        WaitForJob();
        if (worldToClip == null)
        {
            Paused = true;
            return;
        }

        Paused = false;
        if (Count == 0)
        {
            return;
        }

        for (int i = 0; i < Count; i++)
        {
            var n = _nodes[i];
            bool valid = n != null && !n.GameObject.IsDestroyed;
            _results[i].IsValid = valid;
            _results[i].Pos = valid ? n!.Position : default;
        }

        var job = new ProjectJob { WorldToClip = worldToClip.Value, Viewport = viewport, Nodes = _results, Screen = _screen, Placed = _placed };
        var scheduler = JobScheduler.Shared;
        if (MainThreadMode)
        {
            for (int i = 0; i < Count; i++)
            {
                job.Execute(i);
            }

            _handle = default;
        }
        else
        {
            _handle = scheduler.Schedule(job, Count, 32);
        }

        _scheduled = true;
        _pendingWrite = true;
    }

    /// <summary>Late step: waits for the job and moves each valid rectangle to its screen position.</summary>
    public void Complete()
    {
        if (Paused || !_pendingWrite)
        {
            return;
        }

        WaitForJob();
        _pendingWrite = false;
        for (int i = 0; i < Count; i++)
        {
            if (_placed[i] && _rects[i] is { } rect && !rect.GameObject.IsDestroyed)
            {
                if (_placers[i] is { } placer)
                {
                    placer.PlaceAtScreen(_screen[i]);
                }
                else
                {
                    rect.Position = _screen[i];
                }
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        WaitForJob();
        IsDisposed = true;
        Count = 0;
        _nodes = Array.Empty<Transform?>();
        _rects = Array.Empty<Transform?>();
        _placers = Array.Empty<IScreenPlaced?>();
        _results = Array.Empty<NodePosResult>();
        _screen = Array.Empty<Vector3>();
        _placed = Array.Empty<boolean>();
    }

    /// <summary>The projection used by jobs and by actors placed on the loop thread.</summary>
    public static bool Project(in Matrix4x4 worldToClip, Vector4 viewport, Vector3 world, out Vector3 screen)
    {
        var p = Vector4.Transform(new Vector4(world, 1f), worldToClip);
        if (MathF.Abs(p.W) < 1e-7f)
        {
            screen = default;
            return false;
        }

        float x = p.X / p.W;
        float y = p.Y / p.W;
        screen = new Vector3(viewport.X + ((x + 1f) * viewport.Z * 0.5f), viewport.Y + ((y + 1f) * viewport.W * 0.5f), 0f);
        return true;
    }

    private void WaitForJob()
    {
        if (_scheduled)
        {
            _handle.Complete();
            _scheduled = false;
        }
    }

    private struct ProjectJob : IJobParallelFor
    {
        public Matrix4x4 WorldToClip;
        public Vector4 Viewport;
        public NodePosResult[] Nodes;
        public Vector3[] Screen;
        public boolean[] Placed;

        public readonly void Execute(int index)
        {
            bool ok = Nodes[index].IsValid && Project(WorldToClip, Viewport, Nodes[index].Pos, out Screen[index]);
            Placed[index] = ok;
        }
    }
}
