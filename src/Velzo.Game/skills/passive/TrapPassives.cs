/*
 * Passive skills that put damaging or buff-giving objects into the scene around the player's
 * vehicle: a laid trail, a trap hung on a node, drops on nearby enemies, a thrown ring and a timed
 * zone. init comes first, because it parses the configuration row into the fields the other
 * methods read; SkillCount then selects the level. SetSkillActive and Update place objects, mostly
 * taken from a pool. The hung trap and the zone are tracked and go back under the model name they
 * were taken with, so that name must not change while they are out. Dropped and ring traps are not
 * tracked after placement.
 */
using Velzo.Combat;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;
using static Velzo.Skills.PassiveText;

namespace Velzo.Skills;

/// <summary>One level of an attached trap.</summary>
public sealed class stSkillTrapInfo
{
    /// <summary>
    /// Doubles as the key for taking the effect from GameEffectPool and for handing it back.
    /// </summary>
    public string model = string.Empty;
    public Vector3 Scale;
    public float DamageRate;
    public int AddBuffID;
}

/// <summary>One level of a ring of thrown traps.</summary>
public sealed class stSkillEmptinessTrapInfo
{
    public string TrapModel = string.Empty;
    public Vector3 Scale;
    public float DamageRate;
    public int count;
    public Vector2 range;
    public float ColdTime;
}

/// <summary>Registers a trail trap in the vehicle record; the vehicle's emitter lays it while the skill is active.</summary>
public class SkillCarStateAddTrap : PassiveSkillBase
{
    /// <summary>
    /// Name under which the trap is registered in the vehicle record, empty until AddTrap first
    /// succeeds. It is the key for removing that entry, so it changes together with the record.
    /// </summary>
    public string CurrentTrapModel = string.Empty;

    public override void init(uint id)
    {
        base.init(id);
        AddTrap();
    }

    public override void SkillLevelUp() => AddTrap();

    public void AddTrap()
    {
        var levels = LevelTexts(SkillRow?.stringData);
        var models = Split(SkillRow?.skillEffect, ',');
        // Levels and models are paired by index, so unequal lengths would give a level the wrong
        // model or none.
        if (levels.Length != models.Length)
        {
            BLog.LogError("变车添加陷阱被动技能配置错误!");
            return;
        }

        // SkillCount counts from one: a count of 1 reads entry 0 and a count of 3 reads entry 2. A
        // count of zero, or one past the last entry, leaves the existing registration as it was.
        int i = SkillCount - 1;
        if (i < 0 || i >= levels.Length)
        {
            return;
        }

        // A level has four parts split by semicolons: a number, a two-part vector and two
        // three-part vectors. The third part is passed to the record before the second, and the
        // last becomes the emitter's bound size for this model.
        var p = Split(levels[i], ';');
        if (p.Length != 4)
        {
            BLog.LogError("SkillCarStateAddTrap 技能参数配置错误!");
            return;
        }

        var record = Vehicle?.CarProperty_;
        if (record == null)
        {
            return;
        }

        string model = models[i];
        // The old entry must go before CurrentTrapModel is overwritten, since its name would then
        // be lost and both traps would stay registered. On the first call there is nothing to
        // remove.
        if (!string.IsNullOrEmpty(CurrentTrapModel) && CurrentTrapModel != model)
        {
            record.RemoveCarStateTrap(CurrentTrapModel);
        }

        CurrentTrapModel = model;
        record.AddCarStateTrap(model, F(p[0]), (property?.PassiveSkillConditionData ?? 0f) > 0f, V3(p[2]), V2(p[1]), 0f);
        Vehicle?.playerObjectEmitter?.AddBoundSize(model, V3(p[3]));
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        // Switching works through the emitter alone; the entry in the vehicle record stays, so
        // switching on again needs no new parsing.
        if (Vehicle?.playerObjectEmitter is { } emitter)
        {
            emitter.IsEnable = active;
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (Vehicle?.playerObjectEmitter is { } emitter)
        {
            emitter.IsEnable = false;
        }

        Vehicle?.CarProperty_?.RemoveCarStateTrap(CurrentTrapModel);
    }
}

/// <summary>A trap hung on a vehicle node while active.</summary>
public class SkillShadowSpread : PassiveSkillBase
{
    /// <summary>
    /// Null means no trap is hung. PlaceTrap sets it together with currentModel, and RemoveTrap
    /// clears it.
    /// </summary>
    public GroundColliderDamage? trap;
    public string currentModel = string.Empty;
    public Transform? AttachNode;
    public List<stSkillTrapInfo> infos = new();

    public override void init(uint id)
    {
        base.init(id);
        infos = new List<stSkillTrapInfo>();
        // The effect text holds a node name, a semicolon, then comma-separated models, one per
        // level: "node;a,b" hangs model a at the first level and b at the second.
        var fx = Split(SkillRow?.skillEffect, ';');
        if (fx.Length != 2)
        {
            BLog.LogError("暗影蔓延特效配置错误!");
            return;
        }

        AttachNode = FindNode(fx[0]);
        var models = Split(fx[1], ',');
        var levels = LevelTexts(SkillRow?.stringData);
        if (levels.Length != models.Length)
        {
            BLog.LogError("暗影蔓延配置错误，技能参数和特效参数不匹配!");
            return;
        }

        for (int i = 0; i < levels.Length; i++)
        {
            var p = Split(levels[i], ';');
            // An entry without exactly three parts is left out of infos, and no error is logged
            // for it.
            if (p.Length == 3)
            {
                infos.Add(new stSkillTrapInfo { DamageRate = F(p[0]), Scale = V3(p[1]), AddBuffID = I(p[2]), model = models[i] });
            }
        }
    }

    private Transform? FindNode(string name)
    {
        var node = Vehicle?.buffCtr?.GetNodeByName(name);
        if (node == null)
        {
            BLog.LogError("暗影蔓延挂点没找到，nodename：" + name + "  改用角色自身");
            // With no such node, the trap hangs on the car's own transform, so a wrong name moves
            // the trap instead of disabling the skill.
            node = Vehicle?.CarInfo?.Transform;
        }

        return node;
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active)
        {
            PlaceTrap();
        }
        else
        {
            RemoveTrap();
        }
    }

    public override void SkillLevelUp()
    {
        // While the skill is off there is nothing to update; the next activation reads the new
        // level through CurrentLevel.
        if (bActive)
        {
            PlaceTrap();
        }
    }

    public override void OnRemove()
    {
        base.OnRemove();
        RemoveTrap();
    }

    private void PlaceTrap()
    {
        // Serves both activation and level-up. A trap already out with the right model is kept and
        // just given the level's damage, scale and buff; a changed model is swapped first.
        var info = CurrentLevel(infos);
        if (info == null)
        {
            return;
        }

        if (trap != null && info.model != currentModel)
        {
            RemoveTrap();
        }

        if (trap == null)
        {
            var obj = GameEffectPool.I.GetEffectObject(info.model);
            var volume = obj?.GetComponentInChildren<GroundColliderDamage>();
            // An effect without a damage volume is useless here and goes straight back. It is
            // returned under info.model, because currentModel has not been updated yet.
            if (obj == null || volume == null)
            {
                GameEffectPool.I.ReturnEffectObjectToPool(info.model, obj);
                return;
            }

            currentModel = info.model;
            trap = volume;
            // The object hangs under the node with its local offset and turn cleared, so values
            // left from an earlier use do not shift it.
            obj.Transform.SetParent(AttachNode, false);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalRotation = Quaternion.Identity;
        }

        trap.BaseDamage = info.DamageRate;
        trap.SetScale(info.Scale);
        trap.AddTriggerBuff(info.AddBuffID);
    }

    private void RemoveTrap()
    {
        if (trap == null)
        {
            return;
        }

        // The object is read from trap before the field is cleared. A destroyed object is not
        // pooled, but the field is still emptied so PlaceTrap can fetch a new one.
        var obj = trap.GameObject;
        trap = null;
        if (!obj.IsDestroyed)
        {
            GameEffectPool.I.ReturnEffectObjectToPool(currentModel, obj);
        }
    }
}

/// <summary>Volleys of traps dropped on random enemies near the vehicle.</summary>
public class SkillFindEnemyAddTrap : PassiveSkillBase
{
    /// <summary>
    /// Seconds from one volley to the next, measured by updateTime.
    /// </summary>
    public float coldTime;
    public float updateTime;
    /// <summary>
    /// Seconds between two drops of the same volley, measured by addTime.
    /// </summary>
    public float minTime;
    public float addTime;
    public int count;
    public string[] trapModels = [];
    /// <summary>
    /// Drops still owed in the current volley. It falls when a trap is really placed, so a failed
    /// attempt is tried again after minTime.
    /// </summary>
    public int needAddCount;
    public float findEnemyDistance;
    public int Layer;

    public override void init(uint id)
    {
        base.init(id);
        var row = SkillRow;
        count = (int)(property?.PassiveSkillData ?? 0f);
        coldTime = row?.conditionParam ?? 0f;
        minTime = row?.skillDuration ?? 0f;
        findEnemyDistance = row?.conditionData ?? 0f;
        trapModels = Split(row?.skillEffect, ';');
        // The overlap query takes a bit mask, so the layer's index is turned into a single set
        // bit: index 3 would give 8.
        Layer = 1 << Layers.NameToLayer("Enemy");
        updateTime = 0f;
        needAddCount = 0;
    }

    public override void SkillLevelUp() => count = (int)(property?.PassiveSkillData ?? 0f);

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        updateTime = 0f;
        addTime = 0f;
        if (active)
        {
            // Activation owes a volley but drops nothing yet; the first trap comes from Update
            // once minTime has passed.
            needAddCount = count;
        }
    }

    public override void Update()
    {
        if (!bActive)
        {
            return;
        }

        float dt = DeltaTime;
        updateTime += dt;
        // With coldTime 5, minTime 0.5 and count 3, traps fall at about 0.5, 1 and 1.5 seconds
        // after activation. At 5 seconds the debt is set back to 3 and one falls at once, followed
        // by others near 5.5 and 6. Drops still owed from the previous volley are replaced, not
        // added.
        if (updateTime >= coldTime)
        {
            needAddCount = count;
            AddTrap();
            updateTime = 0f;
        }

        if (needAddCount > 0)
        {
            addTime += dt;
            if (addTime >= minTime)
            {
                AddTrap();
                addTime = 0f;
            }
        }
    }

    /// <summary>Traps dropped so far.</summary>
    public int Dropped { get; private set; }

    private void AddTrap()
    {
        // With nothing owed, no models, no enemy in reach or no pooled object, the method leaves
        // before touching the counters.
        if (needAddCount <= 0 || trapModels.Length == 0)
        {
            return;
        }

        var target = FindTarget();
        if (target == null)
        {
            return;
        }

        // Levels beyond the list reuse the last model: with two models, a SkillCount of 4 is
        // clamped to index 1. The empty list was ruled out above, so the upper bound is at least
        // 0.
        string model = trapModels[Math.Clamp(SkillCount - 1, 0, trapModels.Length - 1)];
        var obj = GameEffectPool.I.GetEffectObject(model);
        if (obj == null)
        {
            return;
        }

        needAddCount--;
        Dropped++;
        var at = target.Value;
        var from = Vehicle?.GetObjectPosition() ?? at;
        var volume = obj.GetComponentInChildren<GroundColliderDamage>();
        // The position is set on the root, but the turn goes to the damage volume when there is
        // one, so that it points away from the vehicle.
        var t = volume != null ? volume.Transform : obj.Transform;
        obj.Transform.Position = at;
        var forward = at - from;
        // An enemy at the vehicle's own position gives no direction to look along, so the object
        // then keeps the rotation it had.
        if (forward.LengthSquared() > 1e-8f)
        {
            t.Rotation = Velzo.Engine.Core.MathEx.LookRotation(forward, Vector3.UnitY);
        }
    }

    private Vector3? FindTarget()
    {
        var car = Vehicle;
        if (car == null)
        {
            return null;
        }

        // The query writes its hits into this shared buffer, so the choice must be made before
        // another query overwrites it.
        var buffer = Common.CommonFunction.colliders;
        int n = Common.CommonFunction.OverlapSphere(car.GetObjectPosition(), findEnemyDistance, Layer);
        if (n <= 0)
        {
            return null;
        }

        // The hit count is capped by the buffer length, so the index is drawn from filled slots.
        return buffer[Velzo.Engine.Core.GameRandom.Range(0, Math.Min(n, buffer.Length))].Transform.Position;
    }
}

/// <summary>A ring of traps thrown round the car at activation (and on a timer with the Time trigger).</summary>
public class SkillEmptinessTrap : PassiveSkillBase
{
    public List<stSkillEmptinessTrapInfo> trapInfos = new();
    /// <summary>
    /// True when the row has the Time trigger; without it Update does nothing and rings come from
    /// activation or a direct AddTraps call.
    /// </summary>
    public bool bUpdate;
    public float updateTime;

    public override void init(uint id)
    {
        base.init(id);
        trapInfos = new List<stSkillEmptinessTrapInfo>();
        var levels = LevelTexts(SkillRow?.stringData);
        var models = Split(SkillRow?.skillEffect, ',');
        if (levels.Length != models.Length)
        {
            BLog.LogError("投放陷阱被动技能配置错误!长度不匹配");
        }
        else
        {
            for (int i = 0; i < levels.Length; i++)
            {
                var p = Split(levels[i], ';');
                // Four parts are needed: damage, count, range and scale. Entries of another length
                // are skipped.
                if (p.Length == 4)
                {
                    trapInfos.Add(new stSkillEmptinessTrapInfo { DamageRate = F(p[0]), count = I(p[1]), range = V2(p[2]), Scale = V3(p[3]), TrapModel = models[i] });
                }
            }
        }

        bUpdate = HasTrigger(Property.ePassiveSkillTriggerType.ePassiveSkillTriggerType_Time);
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active)
        {
            AddTraps();
        }
    }

    public override void Update()
    {
        if (!bUpdate)
        {
            return;
        }

        updateTime += DeltaTime;
        if (updateTime >= (property?.PassiveSkillDuration ?? 0f))
        {
            updateTime = 0f;
            AddTraps();
        }
    }

    /// <summary>Where the last ring's traps went.</summary>
    public List<Vector3> LastRing { get; } = new();

    public void AddTraps()
    {
        var info = CurrentLevel(trapInfos);
        var model = Vehicle?.vp?.carInfo?.Transform ?? Vehicle?.CarInfo?.Transform;
        // Cleared before the checks, so a call that throws nothing leaves an empty list, not the
        // previous ring.
        LastRing.Clear();
        if (info == null || info.count <= 0 || model == null)
        {
            return;
        }

        // The circle is cut into equal sectors of whole degrees with one random point in each,
        // which spreads the traps round the car. A count of 8 gives 0 to 45, 45 to 90 and so on.
        // The check above keeps zero out of the division.
        int width = 360 / info.count;
        for (int i = 0; i < info.count; i++)
        {
            var point = Common.CommonFunction.GetRandomPoint(i * width, (i + 1) * width, info.range.X, info.range.Y, model);
            var forward = point - model.Position;
            var rot = forward.LengthSquared() > 1e-8f ? Velzo.Engine.Core.MathEx.LookRotation(forward, Vector3.UnitY) : Quaternion.Identity;
            Drop(info, point, rot);
            // The point is recorded even when the pool had no object for it, so the list shows
            // chosen places.
            LastRing.Add(point);
        }
    }

    private static void Drop(stSkillEmptinessTrapInfo info, Vector3 point, Quaternion rot)
    {
        var obj = GameEffectPool.I.GetEffectObject(info.TrapModel);
        if (obj == null)
        {
            return;
        }

        if (obj.GetComponentInChildren<GroundColliderDamage>() is { } volume)
        {
            // A zero scale or a damage of zero or less means the level sets no value, and the
            // pooled object keeps its own.
            if (info.Scale != Vector3.Zero)
            {
                volume.SetScale(info.Scale);
            }

            if (info.DamageRate > 0f)
            {
                volume.BaseDamage = info.DamageRate;
            }
        }

        if (!obj.ActiveSelf)
        {
            obj.SetActive(true);
        }

        obj.Transform.Position = point;
        obj.Transform.Rotation = rot;
    }
}

/// <summary>A buff zone placed at the vehicle for its stay time.</summary>
public class SkillAddPrefab : PassiveSkillBase
{
    public float m_RecoveryTime;
    public float m_updateTime;
    public string m_ModelName = string.Empty;
    /// <summary>
    /// The zone now out, or null. While it is set, a further activation places nothing and does not
    /// restart the stay time.
    /// </summary>
    public GameObject? m_prefab;
    public bool bUpdate;

    public override void init(uint id)
    {
        base.init(id);
        ReadLevel();
    }

    public override void SkillLevelUp()
    {
        // The old zone goes first, because RemoveZone returns it under m_ModelName, which
        // ReadLevel is about to replace.
        RemoveZone();
        ReadLevel();
    }

    private void ReadLevel()
    {
        // Here levels are split by semicolons and the two parts, stay time and model, by a comma:
        // "8,a;10,b" gives the second level 10 seconds of b. A bad level logs an error and leaves
        // the earlier values in place.
        var levels = Split(SkillRow?.stringData, ';');
        int i = SkillCount - 1;
        var p = i >= 0 && i < levels.Length ? Split(levels[i], ',') : [];
        if (p.Length != 2)
        {
            BLog.LogError("SkillAddPrefab失败,配置错误!");
            return;
        }

        m_RecoveryTime = F(p[0]);
        m_ModelName = p[1];
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        // Switching off does not take the zone away; it stays until its time runs out, or until a
        // level-up or removal.
        if (!active || player == null || m_prefab != null || string.IsNullOrEmpty(m_ModelName))
        {
            return;
        }

        var obj = GamePool.I.GetObject(m_ModelName);
        if (obj == null)
        {
            return;
        }

        if (Vehicle?.CarInfo is { } car)
        {
            obj.Transform.Position = car.Transform.Position;
            obj.Transform.Rotation = car.Transform.Rotation;
        }

        obj.SetActive(true);
        m_prefab = obj;
        obj.GetComponent<TriggerAddBuff>()?.OnBrith();
        m_updateTime = 0f;
        bUpdate = true;
    }

    public override void Update()
    {
        if (!bUpdate)
        {
            return;
        }

        // The zone can be destroyed from elsewhere. Forgetting it here lets the next activation
        // place a new one.
        if (m_prefab == null || m_prefab.IsDestroyed)
        {
            m_prefab = null;
            m_updateTime = 0f;
            bUpdate = false;
            return;
        }

        m_updateTime += DeltaTime;
        if (m_updateTime >= m_RecoveryTime)
        {
            RemoveZone();
        }
    }

    private void RemoveZone()
    {
        if (m_prefab != null)
        {
            var obj = m_prefab;
            m_prefab = null;
            if (!obj.IsDestroyed)
            {
                // A zone that gives buffs is handed to its own OnRemove with the pool name; other
                // objects are returned to the pool directly.
                if (obj.GetComponent<TriggerAddBuff>() is { } zone)
                {
                    zone.OnRemove(m_ModelName);
                }
                else
                {
                    GamePool.I.ReturnObjectToPool(m_ModelName, obj);
                }
            }
        }

        m_updateTime = 0f;
        bUpdate = false;
    }

    public override void OnReset()
    {
        base.OnReset();
        // Switches the state off but leaves a placed zone, which Update keeps timing.
        SetSkillActive(false);
    }

    // A dropped skill no longer counts the zone's time, so its zone goes with it.
    public override void OnRemove()
    {
        base.OnRemove();
        SetSkillActive(false);
        RemoveZone();
    }
}
