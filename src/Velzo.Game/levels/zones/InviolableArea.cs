using Property;
using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Levels;

/// <summary>
/// The repelling bubble round the robot: light enough enemies inside its sphere are pushed outward a
/// step per frame until they leave it, get too far from the player or die. The car form switches it
/// off; its hit box still lists enemies meanwhile.
/// </summary>
public sealed class InviolableArea : Component
{
    public const string HolderName = "InviolableHitBoxes";
    public const string HitBoxLayer = "HitEnemy";

    public float radius = 3f;
    public float MaxRadius;
    public Vector3 BoxOffset;
    public MonsterWeightType CanPushWeightType = MonsterWeightType.Small;
    public LayerMask hitLayer;
    public float ForceDistance = 1f;
    public float speed = 10f;

    public NewCarController? Player;
    public float ForceTime;

    private readonly List<GameObject> updateObjects = new();
    private readonly List<GameObject> removes = new();
    private Action<BaseController>? _onDead;

    /// <summary>The bubble's trigger volume.</summary>
    public SphereCollider? HitBox { get; private set; }

    /// <summary>The objects being pushed, in order.</summary>
    public IReadOnlyList<GameObject> Pushed => updateObjects;

    protected override void OnStart()
    {
        var holder = Transform.Find(HolderName)?.GameObject;
        if (holder == null)
        {
            holder = World.CreateObject(HolderName, Transform);
            if (!HasBody())
            {
                GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            }
        }

        Player = SceneMgr.HasInstance ? SceneMgr.I.m_MainPlayer?.CarController : null;
        Player ??= GetComponent<NewCarController>();
        var box = World.CreateObject("HitBox-" + Guid.NewGuid().ToString("D"), holder.Transform, Layers.NameToLayer(HitBoxLayer));
        box.Transform.Position = Transform.Position;
        box.Transform.Rotation = Transform.Rotation;
        if (MaxRadius <= 0f)
        {
            MaxRadius = radius;
        }

        var sphere = box.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Center = BoxOffset;
        sphere.Radius = radius;
        HitBox = sphere;
        ForceTime = speed != 0f ? ForceDistance / speed : 0f;
        var relay = box.AddComponent<RangeCollider>();
        relay.TriggerEnter = (_, c) => ForceOut(c.GameObject);
        relay.TriggerExit = (_, c) => RemoveObject(c.GameObject);
    }

    // A body anywhere on the vehicle (the mover counts as one) already makes the hit box take part in contacts.
    private bool HasBody() =>
        GetComponentInParent<Rigidbody>() != null || GetComponentInChildren<Rigidbody>(true) != null
        || GetComponentInParent<CharacterMover>() != null || GetComponentInChildren<CharacterMover>(true) != null;

    /// <summary>Starts pushing the enemy an object belongs to.</summary>
    public void ForceOut(GameObject obj)
    {
        if (!obj.InLayerMask(hitLayer.Value))
        {
            return;
        }

        var enemy = obj.GetComponentInParent<EnemyController>() ?? obj.GetComponentInChildren<EnemyController>();
        if (enemy == null || !IsAlive(enemy) || enemy.getWeightType() > CanPushWeightType || !enemy.IsAlive
            || enemy.BumpState == eCarBumpState.eCarBumpState_HitFly)
        {
            return;
        }

        var target = enemy.GameObject;
        if (CheckObject(target))
        {
            return;
        }

        // One hook per enemy: repeated contacts do not pile handlers up.
        _onDead ??= OnEnemyDead;
        enemy.DeathHander -= _onDead;
        enemy.DeathHander += _onDead;
        SetObjectUpdate(target);
    }

    public void RemoveObject(GameObject obj)
    {
        var enemy = obj.GetComponentInParent<EnemyController>();
        var target = enemy != null ? enemy.GameObject : obj;
        updateObjects.Remove(target);
    }

    public void SetObjectUpdate(GameObject obj)
    {
        if (!CheckObject(obj))
        {
            updateObjects.Add(obj);
        }
    }

    public bool CheckObject(GameObject obj) => updateObjects.Contains(obj);

    public void OnEnemyDead(BaseController actor)
    {
        if (IsAlive(actor))
        {
            updateObjects.Remove(actor.GameObject);
        }
    }

    /// <summary>True while the player is there and the position lies closer than the reach.</summary>
    public bool CheckMove(Transform position) =>
        Player != null && IsAlive(Player) && Vector3.Distance(position.Position, Player.Transform.Position) < MaxRadius;

    public Vector3 GetCenter() => Transform.Position + Vector3.Transform(BoxOffset, Transform.Rotation);

    protected override void OnUpdate()
    {
        if (updateObjects.Count == 0 || (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is { IsPaush: true }))
        {
            return;
        }

        removes.Clear();
        float t = Math.Clamp(ForceTime, 0f, 1f);
        var centre = Transform.Position;
        for (int i = 0; i < updateObjects.Count; i++)
        {
            var obj = updateObjects[i];
            if (obj.IsDestroyed)
            {
                removes.Add(obj);
                continue;
            }

            var p = obj.Transform;
            if (!CheckMove(p))
            {
                removes.Add(obj);
                continue;
            }

            var pos = p.Position;
            var away = pos - centre;
            var d = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
            var target = pos + new Vector3(d.X * ForceDistance, 0f, d.Z * ForceDistance);
            p.Position = MathEx.Slerp(pos, target, t);
        }

        for (int i = 0; i < removes.Count; i++)
        {
            updateObjects.Remove(removes[i]);
        }
    }
}
