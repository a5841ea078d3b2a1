using Velzo.Combat;
using Velzo.Engine.Jobs;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>
/// Places the enemies' HP bars on the job workers: the update step schedules the projection of every
/// registered attach node, the late step writes the bars back. Entries are swap-removed; past
/// <see cref="AllocHpCount"/> the registry grows between frames.
/// </summary>
public sealed class JobController : ComponentSingleton<JobController>
{
    private ScreenPlacementBatch? _batch;
    private readonly HashSet<Transform> _registered = new();
    private bool _grewLogged;

    /// <summary>The registry's first capacity.</summary>
    public int AllocHpCount = 500;

    /// <summary>True while no main camera exists: nothing is scheduled or completed.</summary>
    public bool PauseJob { get; private set; } = true;

    /// <summary>Run the projection on the loop thread (identical results), for comparisons.</summary>
    public bool MainThreadMode
    {
        get => Batch.MainThreadMode;
        set => Batch.MainThreadMode = value;
    }

    /// <summary>The screen size the placed bars convert with.</summary>
    public (float Width, float Height) SurfaceSize { get; private set; }

    public int Count => _batch?.Count ?? 0;

    public int Capacity => Batch.Capacity;

    public Transform? NodeAt(int index) => _batch?.NodeAt(index);

    public Transform? RectAt(int index) => _batch?.RectAt(index);

    private ScreenPlacementBatch Batch => _batch ??= new ScreenPlacementBatch(World, AllocHpCount);

    /// <summary>Registers an enemy's bar for job placement; needs its attach node and its bar.</summary>
    public void AddToJobForEnemyHP(BaseController? enemy)
    {
        if (enemy == null || enemy.HpAttachNode == null || enemy.GetHpRect() is not { } bar || !IsAlive(bar) || _registered.Contains(enemy.HpAttachNode))
        {
            return;
        }

        if (Batch.Count >= Batch.Capacity)
        {
            Grow();
        }

        if (Batch.Add(enemy.HpAttachNode, bar.Transform, bar))
        {
            _registered.Add(enemy.HpAttachNode);
            enemy.IsJobUpdateHPbar = true;
        }
    }

    /// <summary>Takes an enemy's entry out by its attach node; the last entry takes its index.</summary>
    public void RemoveJobsForEnemyHP(BaseController? enemy)
    {
        if (enemy?.HpAttachNode == null || _batch == null)
        {
            return;
        }

        _batch.Remove(enemy.HpAttachNode);
        _registered.Remove(enemy.HpAttachNode);
    }

    protected override void OnUpdate()
    {
        var cam = MainCamera();
        if (cam == null)
        {
            PauseJob = true;
            Batch.Schedule(null, default);
            return;
        }

        PauseJob = false;
        SurfaceSize = cam.SurfaceSize;
        var r = cam.PixelRect;
        Batch.Schedule(cam.WorldToClip, new Vector4(r.X, r.Y, r.Width, r.Height));
    }

    protected override void OnLateUpdate()
    {
        if (!PauseJob)
        {
            _batch?.Complete();
        }
    }

    protected override void OnDestroy() => _batch?.Dispose();

    private static Camera? MainCamera()
    {
        var main = SceneMgr.HasInstance ? SceneMgr.I.MainCam : null;
        return main != null && !main.IsDestroyed && main.GetComponent<Camera>() is { } c ? c : null;
    }

    /// <summary>Moves every entry into a registry twice the size; logged once.</summary>
    private void Grow()
    {
        var old = Batch;
        var bigger = new ScreenPlacementBatch(World, old.Capacity * 2) { MainThreadMode = old.MainThreadMode };
        for (int i = 0; i < old.Count; i++)
        {
            if (old.NodeAt(i) is { } node && old.RectAt(i) is { } rect)
            {
                bigger.Add(node, rect, rect.GameObject.GetComponent<UIBarInfo>());
            }
        }

        old.Dispose();
        _batch = bigger;
        if (!_grewLogged)
        {
            _grewLogged = true;
            BLog.LogWarning("HP bar job registry grew to " + bigger.Capacity.ToString(CultureInfo.InvariantCulture));
        }
    }
}
