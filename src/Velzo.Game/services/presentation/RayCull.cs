using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Services;

/// <summary>One renderer of a see-through object: its own material and the replacement.</summary>
[Serializable]
public sealed class CullObject
{
    public Renderer? render;
    public Material? OriMat;
    public Material? ChangeMat;

    /// <summary>Takes the renderer's own material; false without a renderer.</summary>
    public bool Init()
    {
        if (render == null)
        {
            return false;
        }

        OriMat = render.Material;
        return true;
    }
}

/// <summary>Scenery that swaps its renderers to replacement (see-through) materials while it hides the player.</summary>
public sealed class RayCullObject : Component
{
    public CullObject[] CullRenders = [];

    public bool IsCull { get; private set; }

    public void OnCull()
    {
        if (IsCull)
        {
            return;
        }

        IsCull = true;
        for (int i = 0; i < CullRenders.Length; i++)
        {
            if (CullRenders[i].render is { } r && CullRenders[i].ChangeMat is { } m)
            {
                r.Material = m;
            }
        }
    }

    public void OnReset()
    {
        if (!IsCull)
        {
            return;
        }

        IsCull = false;
        for (int i = 0; i < CullRenders.Length; i++)
        {
            if (CullRenders[i].render is { } r && CullRenders[i].OriMat is { } m)
            {
                r.Material = m;
            }
        }
    }

    protected override void OnStart()
    {
        IsCull = false;
        for (int i = 0; i < CullRenders.Length; i++)
        {
            if (CullRenders[i] == null || !CullRenders[i].Init())
            {
                BLog.LogError("RayCullObject Render不能为空!ObjectName:" + GameObject.Name + " RenderIndex:" + i.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}

/// <summary>
/// On the camera rig: at a fixed interval casts one ray from the rig towards the player's vehicle and
/// turns the scenery it hits see-through until the ray no longer hits it.
/// </summary>
public sealed class RayCullController : Component
{
    public const int MaxHits = 10;

    public Transform? RayStart;
    public float RayDistance = 100f;
    public float CheckTime = 1f;
    public LayerMask CullLayer;

    /// <summary>The player's vehicle; found through the scene manager when not set.</summary>
    public Transform? _Player;

    private readonly RaycastHit[] raycastHits = new RaycastHit[MaxHits];
    private readonly Dictionary<GameObject, RayCullObject> CullObjs = new();
    private readonly List<GameObject> Removes = new(MaxHits);
    private float updateTime;

    /// <summary>How many checks have run (for tests and the debug scene).</summary>
    public int CheckCount { get; private set; }

    public int CulledCount => CullObjs.Count;

    public bool IsCulled(GameObject obj) => CullObjs.ContainsKey(obj);

    public Transform? Player
    {
        get
        {
            if (_Player != null && !_Player.GameObject.IsDestroyed)
            {
                return _Player;
            }

            _Player = null;
            if (SceneMgr.HasInstance && SceneMgr.I.m_MainPlayer is { } main && Component.IsAlive(main) && main.CarController is { } car && Component.IsAlive(car))
            {
                _Player = car.Transform;
            }

            return _Player;
        }
    }

    public void AddCullObject(GameObject? obj)
    {
        if (obj == null)
        {
            return;
        }

        var cull = obj.GetComponent<RayCullObject>();
        if (cull == null)
        {
            return;
        }

        cull.OnCull();
        CullObjs[obj] = cull;
    }

    public void RemoveCullObject(GameObject obj)
    {
        if (CullObjs.Remove(obj, out var cull) && Component.IsAlive(cull))
        {
            cull.OnReset();
        }
    }

    protected override void OnUpdate()
    {
        var player = Player;
        if (player == null)
        {
            return;
        }

        updateTime += World.Time.DeltaTime;
        if (updateTime < CheckTime)
        {
            return;
        }

        updateTime = 0f;
        Check(player.Position);
    }

    private void Check(Vector3 target)
    {
        CheckCount++;
        var start = (RayStart ?? Transform).Position;
        var toPlayer = target - start;
        float distance = toPlayer.Length();
        int n = 0;
        if (distance > 1e-5f)
        {
            // Only what stands between the rig and the vehicle: scenery behind the vehicle stays as it is.
            n = PhysicsWorld.Of(World).RaycastAll(start, toPlayer / distance, raycastHits, MathF.Min(distance, RayDistance), CullLayer.Value);
        }

        for (int i = 0; i < n; i++)
        {
            var obj = raycastHits[i].GameObject;
            if (!CullObjs.ContainsKey(obj))
            {
                AddCullObject(obj);
            }
        }

        if (CullObjs.Count > 0)
        {
            Removes.Clear();
            foreach (var obj in CullObjs.Keys)
            {
                if (!HitAmong(obj, n))
                {
                    Removes.Add(obj);
                }
            }

            for (int i = 0; i < Removes.Count; i++)
            {
                RemoveCullObject(Removes[i]);
            }

            Removes.Clear();
        }

        for (int i = 0; i < n; i++)
        {
            raycastHits[i] = default;
        }
    }

    private bool HitAmong(GameObject obj, int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (raycastHits[i].Collider != null && raycastHits[i].GameObject == obj)
            {
                return true;
            }
        }

        return false;
    }
}
