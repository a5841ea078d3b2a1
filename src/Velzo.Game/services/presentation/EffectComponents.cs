using System.Runtime.InteropServices;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Scenes;

namespace Velzo.Services;

/// <summary>The flat ring sector that shows a weapon's range on the ground; its animator tells whether a target is found.</summary>
public sealed class FanRender : Component
{
    public const string HasEnemyParameter = "HasEnemy";

    public float Radius = 6f;
    public float innerRadius = 3f;
    public float angleDegree = 360f;
    public int Segments = 60;

    /// <summary>The object that carries the fan's renderer; turned so the sector points forward.</summary>
    public Renderer? Render;

    /// <summary>The renderer that takes the mesh; the one on this object when not set.</summary>
    public Renderer? meshFilter;

    public Animator? Ani;

    /// <summary>The ring sector: outer and inner rim pairs from the full angle down to 0.</summary>
    public static Mesh CreateMesh(float radius, float innerradius, float angledegree, int segments)
    {
        segments = Math.Max(1, segments);
        int n = (2 * segments) + 2;
        var vertices = new Vector3[n];
        var uv = new Vector2[n];
        var triangles = new int[6 * segments];
        float sweep = angledegree * 0.017453292f;
        float step = sweep / segments;
        for (int k = 0; k <= segments; k++)
        {
            float theta = sweep - (k * step);
            float c = MathF.Cos(theta);
            float s = MathF.Sin(theta);
            vertices[2 * k] = new Vector3(c * radius, 0f, s * radius);
            vertices[(2 * k) + 1] = new Vector3(c * innerradius, 0f, s * innerradius);
        }

        for (int k = 0; k < segments; k++)
        {
            int c = 2 * k;
            int t = 6 * k;
            triangles[t] = c;
            triangles[t + 1] = c + 3;
            triangles[t + 2] = c + 1;
            triangles[t + 3] = c + 2;
            triangles[t + 4] = c + 3;
            triangles[t + 5] = c;
        }

        float r = radius == 0f ? 1f : radius;
        for (int i = 0; i < n; i++)
        {
            uv[i] = new Vector2((vertices[i].X / r * 0.5f) + 0.5f, (vertices[i].Z / r * 0.5f) + 0.5f);
        }

        var mesh = new Mesh("Fan");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.SetUV(uv);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Builds the mesh from the fields and centres the sector on the forward direction.</summary>
    public void InitMesh()
    {
        meshFilter ??= GetComponent<Renderer>();
        meshFilter?.SetMesh(CreateMesh(Radius, innerRadius, angleDegree, Segments));
        if (Render != null)
        {
            Render.Transform.LocalRotation = MathEx.Euler(0f, (angleDegree * 0.5f) - 90f, 0f);
        }
    }

    public void HasEnemy(bool value) => Ani?.SetBool(HasEnemyParameter, value);

    protected override void OnStart() => InitMesh();

    protected override void OnUpdate()
    {
        // Flat on the ground whatever the parent does: only the world yaw stays.
        Transform.LocalRotation = Quaternion.Identity;
        float yaw = Transform.EulerAngles.Y;
        Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
    }
}

/// <summary>An aiming line that bounces off walls, swept with a box so it keeps clear of corners.</summary>
public sealed class LineReboundEffect : Component
{
    public int MaxReboundCount;
    public float MinDistance = 5f;
    public float MaxDistance = 50f;
    public LayerMask ReboundLayer = new(-1);
    public Vector3 BoxSize = Vector3.One;

    private readonly List<Vector3> _LinePositions = new(8);
    private LineRenderer? _Render;
    private float _LineDistance;
    private int _ReboundCount;

    public IReadOnlyList<Vector3> LinePositions => _LinePositions;

    public LineRenderer? Line => _Render;

    public void ClearLine()
    {
        if (_Render != null)
        {
            _Render.PositionCount = 0;
        }

        _LineDistance = MaxDistance;
        _ReboundCount = MaxReboundCount;
        _LinePositions.Clear();
    }

    /// <summary>Draws the line from <paramref name="startNode"/> along <paramref name="direction"/>.</summary>
    public void ResetEffect(Transform startNode, Vector3 direction) => ResetEffect(startNode.Position, direction);

    public void ResetEffect(Vector3 start, Vector3 direction)
    {
        ClearLine();
        Build(start, direction);
        if (_LinePositions.Count < 2 || _Render == null)
        {
            return;
        }

        _Render.SetPositions(CollectionsMarshal.AsSpan(_LinePositions));
    }

    protected override void OnCreate() => _Render = GetComponent<LineRenderer>();

    private void Build(Vector3 start, Vector3 direction)
    {
        var physics = PhysicsWorld.Of(World);

        // Each bounce starts on the wall it left; the cast does not report a box it starts inside.
        while (true)
        {
            _LinePositions.Add(start);
            float length = _LineDistance;
            if (physics.BoxCast(start, BoxSize, Quaternion.Identity, direction, out var hit, _LineDistance, ReboundLayer.Value))
            {
                float h = Vector3.Distance(start, hit.Point);
                if (_ReboundCount < 1)
                {
                    length = h;
                }
                else if (h < _LineDistance)
                {
                    _LineDistance -= h;
                    _ReboundCount--;
                    direction = Vector3.Reflect(direction, hit.Normal);
                    start = new Vector3(hit.Point.X, start.Y, hit.Point.Z);
                    continue;
                }
            }

            if (length > MinDistance)
            {
                _LinePositions.Add(start + (direction * length));
            }

            return;
        }
    }
}

/// <summary>
/// Flies a pooled effect from one object to another (the ejector's chained hits) and hands it back to
/// the effect pool when it arrives or its time runs out.
/// </summary>
public sealed class EffectController : Component, IPooledEffectPart
{
    public const float ArriveDistanceSquared = 0.5f;

    public string effectName = string.Empty;
    public float time = 1f;
    public float speed = 0.2f;
    public Vector3 dir;
    public Vector3 destination;

    private float _curTime;
    private bool _flying;

    public bool IsFlying => _flying;

    public void Shoot(Transform from, Transform to)
    {
        _curTime = time;
        GameObject.SetActive(true);
        destination = to.Position;
        Transform.Position = from.Position;
        var d = to.Position - from.Position;
        dir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
        _flying = true;
    }

    public void Reset()
    {
        _curTime = time;
        GameObject.SetActive(true);
    }

    public void ReStart() => Reset();

    public void RemoveToPool() => _flying = false;

    protected override void OnStart()
    {
        speed = 0.2f;
        _curTime = time;
    }

    protected override void OnUpdate()
    {
        if (!_flying)
        {
            return;
        }

        _curTime -= World.Time.DeltaTime;

        // A fixed step per engine frame.
        Transform.Position += dir * speed;
        if (_curTime < 0f || Vector3.DistanceSquared(Transform.Position, destination) < ArriveDistanceSquared)
        {
            // Taken from the effect pool, so it goes back there (the object pool would never reuse it).
            _flying = false;
            if (GameEffectPool.HasInstance)
            {
                GameEffectPool.I.ReturnEffectObjectToPool(effectName, GameObject, GameEffectType.GameEffectType_Normal);
            }
            else
            {
                World.Destroy(GameObject);
            }
        }
    }
}

/// <summary>Shows a random subset of its children when it starts, for varied decoration.</summary>
public sealed class ChildRandomShow : Component
{
    public int ShowCount = 1;

    private readonly List<int> _chosen = new();

    protected override void OnStart()
    {
        int n = Transform.ChildCount;
        if (ShowCount <= 0 || ShowCount > n)
        {
            return;
        }

        for (int i = 0; i < n; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(false);
        }

        var random = RandomStreams.Of(World).Particles;
        _chosen.Clear();
        for (int k = 0; k < ShowCount; k++)
        {
            int index;
            do
            {
                index = random.Range(0, n);
            }
            while (_chosen.Contains(index));

            _chosen.Add(index);
            Transform.GetChild(index).GameObject.SetActive(true);
        }
    }
}

/// <summary>Shakes the camera through the impulse source on the object when the effect pool switches the effect on.</summary>
public sealed class CVMShakeEffect : Component, IPooledEffectPart
{
    public ImpulseSource? MyInpulse;
    public Vector3 velocity = new(0f, -1f, 0f);

    public void OnShake()
    {
        if (MyInpulse == null)
        {
            return;
        }

        if (velocity != Vector3.Zero)
        {
            MyInpulse.Generate(velocity);
        }
        else
        {
            MyInpulse.Generate();
        }
    }

    public void ReStart() => OnShake();

    public void RemoveToPool()
    {
    }

    protected override void OnCreate() => MyInpulse ??= GetComponent<ImpulseSource>();
}
