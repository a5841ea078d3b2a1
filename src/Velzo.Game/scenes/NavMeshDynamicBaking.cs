using Velzo.Engine.Navigation;

namespace Velzo.Scenes;

/// <summary>
/// Rebuilds the scene's navigation back to back inside a box that follows a tracked object: one
/// build at once when enabled, then one sliced rebuild after another while <see cref="IsBake"/>.
/// One per scene: enabling it drops every other navigation data.
/// </summary>
public sealed class NavMeshDynamicBaking : Component
{
    /// <summary>The box centre; the component's own transform when unset at the first bake.</summary>
    public Transform? m_Tracked;

    /// <summary>Agent type whose build settings are used.</summary>
    public int NavMeshBuildSettingIndex;

    public Vector3 m_Size = new(80f, 20f, 80f);

    public bool IsBake;

    /// <summary>The data being built; registered while the component is enabled.</summary>
    public NavMeshData? m_NavMesh;

    /// <summary>The box of the last build.</summary>
    public Bounds m_Bounds;

    public readonly List<NavMeshBuildSource> m_Sources = new();

    /// <summary>Rebuilds started since the component was enabled.</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Whether an asynchronous rebuild is running or waiting.</summary>
    public bool m_Operation => m_NavMesh != null && Nav.IsUpdating(m_NavMesh);

    private NavigationSystem Nav => NavigationSystem.Of(World);

    /// <summary>Replaces all navigation data with this component's, built now around the tracked object.</summary>
    public void Bake()
    {
        var nav = Nav;
        nav.RemoveAllData();
        m_NavMesh = new NavMeshData(NavMeshBuildSettingIndex);
        nav.AddData(m_NavMesh);
        m_Tracked ??= Transform;
        UpdateNavMesh(false);
    }

    /// <summary>Collects the tagged sources in the box and builds, at once or over frames.</summary>
    public void UpdateNavMesh(bool asyncUpdate)
    {
        if (m_NavMesh == null)
        {
            return;
        }

        var settings = NavAreas.GetSettingsById(NavMeshBuildSettingIndex);
        QuantizedBounds();
        var nav = Nav;
        nav.CollectSources(m_Bounds, m_Sources);
        var sources = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Sources);
        if (asyncUpdate)
        {
            nav.UpdateAsync(m_NavMesh, settings, sources, m_Bounds);
            RebuildCount++;
        }
        else
        {
            nav.Build(m_NavMesh, settings, sources, m_Bounds);
        }
    }

    /// <summary>The box of <see cref="m_Size"/> at the tracked position, its centre floored to steps of a thousandth of the size.</summary>
    public void QuantizedBounds()
    {
        var tracked = m_Tracked != null && !m_Tracked.GameObject.IsDestroyed ? m_Tracked : Transform;
        m_Bounds = new Bounds(Quantize(tracked.Position, 0.001f * m_Size), m_Size);
    }

    /// <summary>On each axis the largest multiple of the step not above the value; an axis without a step keeps its value.</summary>
    public static Vector3 Quantize(Vector3 v, Vector3 quant) =>
        new(QuantizeAxis(v.X, quant.X), QuantizeAxis(v.Y, quant.Y), QuantizeAxis(v.Z, quant.Z));

    protected override void OnEnable()
    {
        RebuildCount = 0;
        Bake();
        IsBake = true;
    }

    /// <summary>
    /// A scene enables its objects one by one as it loads, so the build at enable saw only the sources
    /// before this object: the first frame builds again at once with all of them.
    /// </summary>
    protected override void OnStart()
    {
        IsBake = true;
        UpdateNavMesh(false);
    }

    /// <summary>The loop: a new rebuild as soon as the last one has been swapped in.</summary>
    protected override void OnUpdate()
    {
        if (IsBake && m_NavMesh != null && !Nav.IsUpdating(m_NavMesh))
        {
            UpdateNavMesh(true);
        }
    }

    protected override void OnDisable()
    {
        IsBake = false;
        m_Sources.Clear();
        if (m_NavMesh != null)
        {
            var nav = Nav;
            nav.CancelUpdates(m_NavMesh);
            nav.RemoveData(m_NavMesh);
        }
    }

    // The small allowance keeps a value that is a multiple of the step, up to float noise, on that multiple.
    private static float QuantizeAxis(float value, float step) => step > 0f ? (float)(Math.Floor(((double)value / step) + 1e-5) * step) : value;
}
