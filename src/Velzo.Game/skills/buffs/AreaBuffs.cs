/*
 * Buffs that act on the actors found around a point: damage, push, pull, launch, or the handing on
 * of another buff. Init reads the tunables from the config row, UpdatePS collects colliders into
 * _list and acts on them, and OnRecycle resets the state so that an instance can be used again.
 * The pulling kind deals its damage in UpdateHurt, from the list that the last UpdatePS left
 * behind. A static helper resolves colliders to actors and picks values by enemy weight.
 */
using Property;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Engine.Physics;
using Velzo.Foundation;

namespace Velzo.Skills;

/// <summary>Shared selection of the area kinds.</summary>
internal static class AreaSelect
{
    /// <summary>The actor a collider stands for: a hit box's actor, else its own object's.</summary>
    public static BaseController? ActorOf(Collider c)
    {
        // A hit box names its actor directly; the parent search is the fallback when that link is
        // empty.
        if (c.GameObject.GetComponent<GetHitBox>() is { } box)
        {
            return box.baseController ?? c.GameObject.GetComponentInParent<BaseController>();
        }

        return c.GameObject.GetComponent<BaseController>() ?? c.GameObject.GetComponentInParent<BaseController>();
    }

    /// <summary>The value of an enemy weight class in a three-value list (Small, Middle, Big); 0 otherwise.</summary>
    public static float ByWeight(float[]? values, BaseController? actor)
    {
        // A null actor also fails the type test, so callers may pass the result of a component
        // lookup unchecked and get 0, meaning no movement.
        if (values == null || actor is not IEnemyController)
        {
            return 0f;
        }

        int i = actor.getWeightType() switch
        {
            MonsterWeightType.Small => 0,
            MonsterWeightType.Middle => 1,
            MonsterWeightType.Big => 2,
            _ => -1,
        };
        // With values 3, 2, 1 a Middle enemy gets 2. A list that is too short gives 0 for the
        // classes it does not cover.
        return i >= 0 && i < values.Length ? values[i] : 0f;
    }

    /// <summary>
    /// Enemies already in the hit-fly or hit-down state are left out, so push and pull do not
    /// disturb that motion.
    /// </summary>
    public static bool CanBeMoved(BaseController e) =>
        e.BumpState is not (eCarBumpState.eCarBumpState_HitFly or eCarBumpState.eCarBumpState_HitDown);

    /// <summary>Logs a parameter list of the wrong length once per row.</summary>
    public static void CheckCount(float[]? values, int count, string error)
    {
        // This only reports. The caller carries on with the list it has, so later reads must cope
        // with null or a short one.
        if (values == null || values.Length != count)
        {
            BLog.LogError(error);
        }
    }
}

/// <summary>A one-time area hit about where it was released; the player's hit boxes count once.</summary>
public class ScopeBuff : BaseBuff
{
    public ScopeBuffDamageAddInfo? DamageAddInfo;
    public List<BaseController> _list = new();
    public int layer;
    /// <summary>
    /// Set after the first UpdatePS, even if nobody was found, and cleared on recycling; without
    /// the clearing a reused instance would do nothing.
    /// </summary>
    public bool hit;

    public ScopeBuff()
    {
        buffType = BuffType.Scope;
    }

    public ScopeBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        // The mask is built here because recycling sets it to 0, so Init has to run before
        // UpdatePS.
        layer = Bit("Enemy") | Bit("GetHit") | Bit("CanAimed") | Bit("InteractiveObject");
    }

    private static int Bit(string name)
    {
        int l = Layers.NameToLayer(name);
        // An unknown layer adds no bit. Shifting by -1 would not fail in C#; it would set bit 31
        // and search the wrong layer. Layer 8 gives 256.
        return l < 0 ? 0 : 1 << l;
    }

    protected override void OnRecycle()
    {
        DamageAddInfo = null;
        _list.Clear();
        layer = 0;
        hit = false;
    }

    /// <summary>
    /// Left empty because the damage is dealt once, in UpdatePS.
    /// </summary>
    public override void UpdateHurt()
    {
    }

    public override void UpdatePS()
    {
        if (hit)
        {
            return;
        }

        _list.Clear();
        bool playerTaken = false;
        int getHit = Layers.NameToLayer("GetHit");
        var found = UpdateColliders(InitPos, range, layer);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i];
            var actor = AreaSelect.ActorOf(c);
            if (actor == null || !actor.IsAlive)
            {
                continue;
            }

            // The player can be found through several hit boxes; the first one enters the list and
            // the others are dropped, so the player is hurt and counted once by this route.
            if (c.GameObject.Layer == getHit && c.GameObject.GetComponent<GetHitBox>() is { IsPlayer: true })
            {
                if (playerTaken)
                {
                    continue;
                }

                playerTaken = true;
            }

            _list.Add(actor);
        }

        // The special rate applies when few targets were found. With NeedCount 3, two or three
        // entries use DamageRate, while four use 1. The whole list must be complete before this is
        // worked out.
        float factor = DamageAddInfo != null && DamageAddInfo.NeedCount >= _list.Count ? DamageAddInfo.DamageRate : 1f;
        var triggers = buffCfg?.TriggerHurtAddBuffIDs;
        for (int i = 0; i < _list.Count; i++)
        {
            var actor = _list[i];
            // Checked again because an earlier pass of this loop may have killed the actor.
            if (!actor.IsAlive)
            {
                continue;
            }

            if (triggers is { Length: > 0 })
            {
                AdTriggerBuff(triggers, releaserType, actor);
            }

            OnBuffHurt(actor, factor);
        }

        hit = true;
    }
}

/// <summary>Pushes its carrier, or the enemies about where it was released, away from the centre or along the shot.</summary>
public class Repelbuff : BaseBuff
{
    /// <summary>
    /// Push lengths in the order Small, Middle, Big. Init takes the array from the config row
    /// without copying it, so treat it as read-only; recycling replaces it and does not clear it.
    /// </summary>
    public float[] repelValue = [];
    public List<BaseController> _list = new();

    public Repelbuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    public override void Init()
    {
        base.Init();
        repelValue = buffCfg?.tweenParam2 ?? [];
        AreaSelect.CheckCount(buffCfg?.tweenParam2, 3, "击退BUFF配置错误 tweenParam2");
    }

    protected override void OnRecycle()
    {
        repelValue = [];
        _list.Clear();
    }

    /// <summary>
    /// Returns the new world position, not an offset, so callers assign the result. The height is
    /// left as it was.
    /// </summary>
    public override Vector3 GetVector3Offset(GameObject obj)
    {
        var pos = obj.Transform.Position;
        Vector3 d;
        if (BulletShootDir is { } s)
        {
            // The direction is negated here and subtracted below, so the push goes along the shot.
            // Its length is not normalised, so a longer vector pushes further.
            d = new Vector3(-s.X, 0f, -s.Z);
        }
        else
        {
            var to = InitPos - pos;
            d = to.LengthSquared() > 0f ? Vector3.Normalize(to) : Vector3.Zero;
            // Flattening comes after normalising, so a height difference shortens the push. With
            // the centre at the origin, an enemy at (3, 4, 0) and a value of 2, d is (-0.6, 0, 0)
            // and X goes from 3 to 4.2. An enemy exactly at the centre stays put.
            d = new Vector3(d.X, 0f, d.Z);
        }

        return pos - (d * AreaSelect.ByWeight(repelValue, obj.GetComponent<BaseController>()));
    }

    public override void UpdatePS()
    {
        // With a carrier there is no area search: the carrier alone is pushed, and only if it is
        // an enemy.
        if (Parent != null && _enemy != null)
        {
            if (_enemy is IEnemyController)
            {
                _enemy.Transform.Position = GetVector3Offset(_enemy.GameObject);
            }

            return;
        }

        _list.Clear();
        var found = UpdateColliders(InitPos, range, EnemyMask);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].GameObject.GetComponent<IEnemyController>() is { } e && e.CurCamp == Camp.Enemy && AreaSelect.CanBeMoved(e))
            {
                _list.Add(e);
            }
        }

        for (int i = 0; i < _list.Count; i++)
        {
            _list[i].Transform.Position = GetVector3Offset(_list[i].GameObject);
        }
    }
}

/// <summary>Pulls the enemies near its centre in (when the row is active) and hurts them on its hurt tick.</summary>
public class GravityBuff : BaseBuff
{
    public float[] gravityValue = [];
    public List<BaseController> _list = new();
    public Vector3 tempVec;

    public GravityBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    /// <summary>
    /// Follows the parent while there is one, so the pull moves with it; otherwise it stays at the
    /// release point.
    /// </summary>
    private Vector3 Centre => Parent != null ? Parent.Transform.Position : InitPos;

    public override void Init()
    {
        base.Init();
        gravityValue = buffCfg?.tweenParam2 ?? [];
        AreaSelect.CheckCount(buffCfg?.tweenParam2, 3, "引力BUFF配置错误 tweenParam2");
    }

    protected override void OnRecycle()
    {
        gravityValue = [];
        _list.Clear();
        tempVec = Vector3.Zero;
    }

    /// <summary>
    /// Returns a displacement to be added to the position, unlike the pushing kind, which returns a
    /// finished position.
    /// </summary>
    public override Vector3 GetVector3Offset(GameObject obj)
    {
        var to = Centre - obj.Transform.Position;
        var d = to.LengthSquared() > 0f ? Vector3.Normalize(to) : Vector3.Zero;
        return d * AreaSelect.ByWeight(gravityValue, obj.GetComponent<BaseController>());
    }

    public override void UpdatePS()
    {
        _list.Clear();
        var found = UpdateColliders(Centre, range, EnemyMask);
        for (int i = 0; i < found.Count; i++)
        {
            if (found[i].GameObject.GetComponent<IEnemyController>() is { IsAlive: true } e && e.CurCamp == Camp.Enemy && AreaSelect.CanBeMoved(e))
            {
                _list.Add(e);
            }
        }

        // The list is filled before this test because UpdateHurt needs it even when the row does
        // not pull.
        if (buffCfg is not { IsActive: true })
        {
            return;
        }

        for (int i = 0; i < _list.Count; i++)
        {
            var pull = GetVector3Offset(_list[i].GameObject);
            // Height is dropped so that enemies slide along the ground plane and are neither
            // lifted nor sunk.
            tempVec = new Vector3(pull.X, 0f, pull.Z);
            _list[i].Transform.Position += tempVec;
        }
    }

    /// <summary>
    /// Works on the targets of the last UpdatePS and does no search of its own, so UpdatePS must
    /// have run first. Some may have died since, hence the check. The hurt comes before the
    /// triggered buffs.
    /// </summary>
    public override void UpdateHurt()
    {
        var triggers = buffCfg?.TriggerHurtAddBuffIDs;
        for (int i = 0; i < _list.Count; i++)
        {
            var e = _list[i];
            if (!e.IsAlive)
            {
                continue;
            }

            OnBuffHurt(e, 1f);
            if (triggers is { Length: > 0 })
            {
                AdTriggerBuff(triggers, releaserType, e);
            }
        }
    }
}

/// <summary>The flight's tunables of the two hit-fly kinds: their defaults, read from the row at init, back to the defaults on reuse.</summary>
public abstract class HitFlyBase : BaseBuff
{
    public float minDistance = 1f;
    public float maxDistance = 20f;
    public float minHighValue = 0.1f;
    public float maxHighValue = 1.5f;
    public float rotateSpeed = 0.5f;

    protected HitFlyBase(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    /// <summary>
    /// These values repeat the field initialisers and must be changed together with them. Without
    /// this reset, a row with a short list would inherit numbers from the instance's previous use.
    /// </summary>
    protected override void OnRecycle()
    {
        minDistance = 1f;
        maxDistance = 20f;
        minHighValue = 0.1f;
        maxHighValue = 1.5f;
        rotateSpeed = 0.5f;
    }
}

/// <summary>Launches the light enemies about where it was released.</summary>
public class HitFlyBuff : HitFlyBase
{
    public List<BaseController> _list = new();

    public HitFlyBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    protected override void OnRecycle()
    {
        base.OnRecycle();
        _list.Clear();
    }

    public override void Init()
    {
        base.Init();
        var p = buffCfg?.tweenParam2;
        AreaSelect.CheckCount(p, 4, "击飞BUFF配置错误 tweenParam2");
        if (p == null)
        {
            return;
        }

        // Each missing entry keeps its default: a list of 2, 8 sets the distances and leaves the
        // heights at 0.1 and 1.5. The rotation speed is not read from the row.
        minDistance = p.Length > 0 ? p[0] : minDistance;
        maxDistance = p.Length > 1 ? p[1] : maxDistance;
        minHighValue = p.Length > 2 ? p[2] : minHighValue;
        maxHighValue = p.Length > 3 ? p[3] : maxHighValue;
    }

    public override void UpdatePS()
    {
        _list.Clear();
        var found = UpdateColliders(InitPos, range, EnemyMask);
        for (int i = 0; i < found.Count; i++)
        {
            if (AreaSelect.ActorOf(found[i]) is { IsAlive: true } a)
            {
                _list.Add(a);
            }
        }

        int enemyLayer = Layers.NameToLayer("Enemy");
        for (int i = 0; i < _list.Count; i++)
        {
            var a = _list[i];
            // Only actors on the enemy layer that are not already in a bump state are launched,
            // and Big ones are excluded by weight.
            if (a.GameObject.Layer != enemyLayer || !a.IsAlive || a.BumpState != eCarBumpState.eCarBumpState_None
                || a.getWeightType() is not (MonsterWeightType.Error or MonsterWeightType.Small or MonsterWeightType.Middle))
            {
                continue;
            }

            float distance = minDistance;
            float height = minHighValue;
            float r = buffCfg?.range ?? 0f;
            // A range of 0 would divide by zero, so the minimum distance and height are used
            // instead.
            if (r != 0f)
            {
                // Strength falls off with distance from the centre. With the defaults, a range of
                // 10 and an enemy 5 away, f is 0.5, the distance is drawn between 1 and 10 and the
                // height is 0.75. At the edge or beyond, f is 0 or negative and the lower bounds
                // take over.
                float f = 1f - (Vector3.Distance(InitPos, a.Transform.Position) / r);
                distance = GameRandom.Range(minDistance, MathF.Max(maxDistance * f, minDistance));
                height = MathF.Max(maxHighValue * f, minHighValue);
            }

            // Marking the actor here also stops a second entry for it, found through another
            // collider, from launching it again while the state lasts.
            a.BumpState = eCarBumpState.eCarBumpState_HitFly;
            a.OnHitCollision(0f, distance, height, rotateSpeed, InitPos, eStrikeAttackType.eStrikeAttackType_None, 0f, 0f);
        }
    }
}

/// <summary>Hands another buff to at most a number of enemies about where it was released, picked at random.</summary>
public class RangeAddOtherBuff : BaseBuff
{
    public List<BaseController> _list = new();
    public int triggerBuffID;
    public int maxCount;
    public int layer;

    public RangeAddOtherBuff(int buffId, Vector3 initPos, GameObject? parent)
        : base(buffId, initPos, parent)
    {
    }

    protected override void OnRecycle()
    {
        _list.Clear();
        triggerBuffID = 0;
        maxCount = 0;
        layer = 0;
    }

    public override void Init()
    {
        base.Init();
        triggerBuffID = (int)(buffCfg?.tweenParam1 ?? 0f);
        // The fraction is cut off, so 2.9 allows two targets. A missing or empty list gives 0, and
        // then nobody receives the buff.
        maxCount = buffCfg?.tweenParam2 is { Length: > 0 } p ? (int)p[0] : 0;
        layer = EnemyMask;
    }

    public override void UpdateHurt()
    {
    }

    public override void UpdatePS()
    {
        _list.Clear();
        var found = UpdateColliders(InitPos, range, layer);
        // Takes actors in the order the search returns them and stops at the limit; no random draw
        // is made here. The Contains test keeps an actor with several colliders from using up more
        // than one place.
        for (int i = 0; i < found.Count && _list.Count < maxCount; i++)
        {
            if (AreaSelect.ActorOf(found[i]) is { IsAlive: true } a && !_list.Contains(a))
            {
                _list.Add(a);
            }
        }

        for (int i = 0; i < _list.Count; i++)
        {
            if (_list[i].IsAlive)
            {
                // The new buff inherits this one's damage, crit values and releaser type, with the
                // same centre. An actor without a buff controller is passed over but has still
                // used a place.
                _list[i].buffCtr?.AddBuff(triggerBuffID, Damage, InitPos, buffCritRate, buffCritHurt, releaserType, -1f, null);
            }
        }
    }
}
