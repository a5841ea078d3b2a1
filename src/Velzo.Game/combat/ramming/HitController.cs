/*
 * Turns contacts of a trigger box on the vehicle into rams on enemies and hit objects, and slows
 * time briefly after enough of them. InitData loads the settings and creates the box, whose
 * RangeCollider relay calls OnBoxEnter, which filters the contact and passes it to ExcuteHit.
 * OnUpdate switches the box by sprint state and speed, picks the speed band into _curConfig, and
 * advances the hit-stop counters that ExcuteHit feeds through FreezeFrameCount. HitID and the box
 * fields must be set before OnCreate, because the tables are read and the box is built there.
 */
using Property;
using Table;
using Velzo.Data;
using Velzo.Engine.Physics;
using Velzo.Engine.Tasks;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Combat;

/// <summary>
/// The numbers are part of the table format: InitData casts the row's HitEffectType straight to
/// this enum, so renumbering a member changes what existing rows mean.
/// </summary>
public enum HitCollisionType
{
    HitCollisionType_None = 0,
    HitCollisionType_PushSmall = 1,
    HitCollisionType_PushMid = 2,
    HitCollisionType_FlySmall = 3,
    HitCollisionType_FlyMid = 4,
    HitCollisionType_HitDown = 5,
    HitCollisionType_StopCar = 6,
    HitCollisionType_Hurt = 7,
}

public enum HitPutPostion
{
    Forward = 0,
    Back = 1,
    Side = 2,
}

/// <summary>How a ram treats one weight type.</summary>
public sealed class HitConfigDetail
{
    public float MinHitDis;
    public float MaxHitDis;
    public float HitTime;
    public float HitHight;
    public float RotateSpeed;
    public float DamageRate;
    public bool EnableSpeedCtrl;
    public float HitSpeedDur;
    public float SpeedScale;
    public bool IsStopSprint;
    public HitCollisionType HitType;
}

/// <summary>A speed band (km/h) with its configurations by weight type.</summary>
public sealed class HitConfigStruct
{
    /// <summary>
    /// Both ends belong to the band, and where two bands share a speed the one whose row came first
    /// wins.
    /// </summary>
    public float MaxSpeed;
    public float MinSpeed;
    public Dictionary<MonsterWeightType, HitConfigDetail> ConfigDetail = new();
}

/// <summary>Hit-stop settings of one weight type, with their running counts.</summary>
[Serializable]
public sealed class FreezeFrameSetting
{
    public float Duration;
    public float HitCount;
    public float FreezeTime;
    public float FreezeValue;
    public float ColdTime;
    public string AniTrigger = string.Empty;
    public float ColdTimer;
    /// <summary>
    /// Rams counted in the current window and not yet spent on a hit stop.
    /// </summary>
    public float TempCount;
    public float CountTimer;

    public void AddCount(float n) => TempCount += n;

    /// <summary>Counts older than the window are dropped in one go.</summary>
    public void UpdateDurationCount(float dt)
    {
        // The window is fixed, not sliding: with Duration 1, rams at 0.1 and 0.9 seconds are
        // dropped together. The reset falls on the call after CountTimer has reached Duration, and
        // that call's dt is not added.
        if (CountTimer < Duration)
        {
            CountTimer += dt;
        }
        else
        {
            TempCount = 0f;
            CountTimer = 0f;
        }
    }

    /// <summary>
    /// Advances the cool-down as well as testing it, so call it once per frame. Landing exactly on
    /// zero still counts as cold: 0.1 left and a dt of 0.1 gives true, and the next call gives
    /// false.
    /// </summary>
    public bool IsCold(float dt)
    {
        if (ColdTimer <= 0f)
        {
            return false;
        }

        float next = ColdTimer - dt;
        ColdTimer = MathF.Max(0f, next);
        return next >= 0f;
    }

    /// <summary>Enough rams: the count is spent, the cool-down starts and the camera plays its trigger.</summary>
    public bool IsAllow()
    {
        // With a HitCount of 0 this test lets the hit stop through even when nothing was rammed.
        if (TempCount < HitCount)
        {
            return false;
        }

        // Subtracting keeps the surplus for the next stop: 5 rams against a HitCount of 3 leave 2.
        TempCount -= HitCount;
        ColdTimer = ColdTime;
        if (SceneMgr.HasInstance && SceneMgr.I.MainCamSettings is { } cam && !string.IsNullOrEmpty(AniTrigger))
        {
            cam.ResetTrigger(AniTrigger);
            cam.SetTrigger(AniTrigger);
        }

        return true;
    }
}

/// <summary>
/// The vehicle's ramming box: a trigger in front of it that throws, knocks down, shakes or pushes
/// what it runs into while sprinting, by weight type and speed band; it also runs the hit stop.
/// </summary>
public sealed class HitController : Component
{
    /// <summary>Hit-stop settings of one weight type.</summary>
    [Serializable]
    public struct stFreezeSetting
    {
        public MonsterWeightType type;
        public FreezeFrameSetting? setting;
    }

    /// <summary>
    /// Selects the row in the main ram table and the detail rows that belong to it.
    /// </summary>
    public uint HitID;
    public HitConfigStruct[] ConfigStructs = [];
    /// <summary>
    /// Filled from the detail rows whose speed range is zero at both ends; used at any speed while
    /// the vehicle sprints.
    /// </summary>
    public Dictionary<MonsterWeightType, HitConfigDetail> SprintConfig = new();
    public Vector3 HitBoxSize;
    public Vector3 HitOffset;
    public int PutPos;
    public LayerMask hitLayer;
    public int HitBoxLayer;
    public int CheckMaxCount = 100;
    /// <summary>
    /// While sprinting, the box stays on from this speed upward and blinks below it.
    /// </summary>
    public float SpecificSpeed = 15f;
    public float SpecificSpeedHitFre = 0.5f;
    public float stimer;
    public stFreezeSetting[] _FreezeSettings = [];
    public bool IsExcute;

    private BoxCollider? _curCollider;
    /// <summary>
    /// The band matched last. It is null until a speed first falls into a band, and it keeps its
    /// value when the speed lies in a gap between bands.
    /// </summary>
    private Dictionary<MonsterWeightType, HitConfigDetail>? _curConfig;
    private Action<int, Collider>? _enter;
    private VehicleController? _vehicle;

    public bool EnableHit { get; set; } = true;

    public bool EnableFreeze { get; set; }

    public BoxCollider? curCollider => _curCollider;

    public Dictionary<MonsterWeightType, HitConfigDetail>? curConfig => _curConfig;

    /// <summary>The vehicle whose movement state switches the box; found above the controller unless set.</summary>
    public VehicleController? Vehicle
    {
        // A vehicle that is no longer alive is looked up again. When no parent has one, the search
        // is repeated at the next read, so methods that need it more than once should keep it in a
        // local.
        get => _vehicle != null && Component.IsAlive(_vehicle) ? _vehicle : _vehicle = GetComponentInParent<VehicleController>();
        set => _vehicle = value;
    }

    public Vector3 HitCenter => Transform.Position + Vector3.Transform(HitOffset, Transform.Rotation);

    public NewCarController? CarContrl => MainPlayerLogic.Current?.CarController;

    protected override void OnCreate() => InitData();

    /// <summary>Rows of the ram tables into the sprint map and the speed bands, then the box.</summary>
    public void InitData()
    {
        var row = DataCache.GetTableData<TableHitController>(r => r.ID == HitID);
        if (row == null)
        {
            BLog.LogError("撞击配置没有找到 HitID:" + HitID.ToString(CultureInfo.InvariantCulture));
            // Without a row there is no box either; clearing Enabled also keeps the component from
            // updating.
            EnableHit = false;
            Enabled = false;
            return;
        }

        PutPos = row.PutPos;
        if (!string.IsNullOrEmpty(row.HitLayer))
        {
            // Layer names become bits: layers 3 and 5 give 8 + 32 = 40. Unknown names are skipped,
            // and if none is known the mask is 0 and replaces the preset hitLayer. An empty text
            // leaves the preset as it was.
            int mask = 0;
            foreach (var name in row.HitLayer.Split(','))
            {
                int layer = Layers.NameToLayer(name.Trim());
                if (layer >= 0)
                {
                    mask |= 1 << layer;
                }
            }

            hitLayer = mask;
        }

        SprintConfig = new Dictionary<MonsterWeightType, HitConfigDetail>();
        var bands = new List<HitConfigStruct>();
        var byKey = new Dictionary<string, HitConfigStruct>(StringComparer.Ordinal);
        foreach (var r in DataCache.GetTableDataList<TableHitDetailConfig>(r => r.HitID == HitID))
        {
            var range = r.SpeedRange.OrEmpty();
            // Missing entries read as 0, so a row without a speed range ends up in the sprint map.
            float min = range.Length > 0 ? range[0] : 0f;
            float max = range.Length > 1 ? range[1] : 0f;
            var dis = r.HitDisRange.OrEmpty();
            var detail = new HitConfigDetail
            {
                MinHitDis = dis.Length > 0 ? dis[0] : 0f,
                MaxHitDis = dis.Length > 1 ? dis[1] : 0f,
                HitTime = r.HitTime,
                HitHight = r.HitHight,
                RotateSpeed = r.RotateSpeed,
                DamageRate = r.DamageRate,
                IsStopSprint = r.IsStopSprint,
                EnableSpeedCtrl = r.EnableSpeedCtrl,
                HitSpeedDur = r.HitSpeedDur,
                SpeedScale = r.SpeedScale,
                HitType = (HitCollisionType)r.HitEffectType,
            };
            var weight = (MonsterWeightType)r.WeightType;
            // One non-zero end is enough for a band: 0 to 20 is a band, 0 to 0 is a sprint row.
            if (min != 0f || max != 0f)
            {
                string key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", min, max);
                if (!byKey.TryGetValue(key, out var band))
                {
                    band = new HitConfigStruct { MinSpeed = min, MaxSpeed = max };
                    byKey[key] = band;
                    // The list keeps the order of the rows, which the dictionary does not promise;
                    // OnUpdate relies on it to choose between overlapping bands.
                    bands.Add(band);
                }

                // A band that repeats a weight type keeps its first row, as the sprint map does.
                if (!band.ConfigDetail.TryAdd(weight, detail))
                {
                    BLog.LogWarning("撞击配置重复 HitID:" + HitID.ToString(CultureInfo.InvariantCulture) + " SpeedRange:" + key + " WeightType:" + r.WeightType.ToString(CultureInfo.InvariantCulture));
                }
            }
            else
            {
                // The first row of a weight type wins here too, but a repeat is dropped without a
                // warning.
                SprintConfig.TryAdd(weight, detail);
            }
        }

        ConfigStructs = bands.ToArray();
        InitHitBox();
    }

    /// <summary>The trigger box under a "HitBoxes" child, with its enter relay.</summary>
    public void InitHitBox()
    {
        var holder = Transform.Find("HitBoxes");
        if (holder == null)
        {
            holder = World.CreateObject("HitBoxes", Transform).Transform;
        }

        // The "HitBoxes" holder is reused, while each call creates a new box and points
        // _curCollider at it.
        var box = World.CreateObject("HitBox-" + Guid.NewGuid().ToString(), holder, HitBoxLayer);
        box.Transform.Position = Transform.Position;
        box.Transform.Rotation = Transform.Rotation;
        _curCollider = box.AddComponent<BoxCollider>();
        // The box object shares the controller's position and rotation, so the offset turns with
        // the vehicle, as it does in HitCenter.
        _curCollider.Center = HitOffset;
        _curCollider.IsTrigger = true;
        // HitBoxSize holds half extents and the collider takes full ones: a half width of 1.5
        // gives a box 3 wide.
        _curCollider.Size = HitBoxSize * 2f;
        var relay = box.AddComponent<RangeCollider>();
        relay.TriggerEnter = _enter ??= OnBoxEnter;
    }

    /// <summary>
    /// Takes half extents, like HitBoxSize, and does not store them, so ResetSize can return to the
    /// configured size.
    /// </summary>
    public void ChangeSize(Vector3 halfExtents)
    {
        if (_curCollider != null)
        {
            _curCollider.Size = halfExtents * 2f;
        }
    }

    public void ResetSize()
    {
        if (_curCollider != null)
        {
            _curCollider.Size = HitBoxSize * 2f;
        }
    }

    private void OnBoxEnter(int index, Collider c)
    {
        // The null and destroyed tests must stay ahead of the layer test, which reads the
        // collider's object.
        if (!EnableHit || c == null || c.IsDestroyed || !hitLayer.Contains(c.GameObject.Layer) || c.CompareTag("Player"))
        {
            return;
        }

        ExcuteHit(c, Vehicle?.IsSprint ?? false);
    }

    protected override void OnUpdate()
    {
        // Outside a battle scene or while the game is paused, the box keeps its last state and the
        // hit-stop timers stand still.
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not { } scene || !scene.IsBattleScene() || SceneMgr.I.bPaushGameTime)
        {
            return;
        }

        var vp = Vehicle;
        bool sprint = vp?.IsSprint ?? false;
        float speed = vp?.CurSpeed ?? 0f;
        if (_curCollider != null)
        {
            if (!sprint)
            {
                _curCollider.Enabled = false;
            }
            else if (speed >= SpecificSpeed)
            {
                _curCollider.Enabled = true;
            }
            else
            {
                // A slow sprint flips the box on and off. With the default values, below a speed
                // of 15 it changes state about every 0.5 seconds, so one on-off cycle lasts about
                // a second.
                stimer += World.Time.DeltaTime;
                if (stimer >= SpecificSpeedHitFre)
                {
                    _curCollider.Enabled = !_curCollider.Enabled;
                    stimer = 0f;
                }
            }
        }

        for (int i = 0; i < ConfigStructs.Length; i++)
        {
            var band = ConfigStructs[i];
            // With bands 0 to 20 and 20 to 40, a speed of exactly 20 takes the first one listed.
            if (band.MinSpeed <= speed && speed <= band.MaxSpeed)
            {
                _curConfig = band.ConfigDetail;
                break;
            }
        }

        UpdateFreezeFrame();
    }

    public HitConfigDetail? GetConfigDetail(MonsterWeightType type)
    {
        // A sprint ignores the speed bands; otherwise the band chosen in OnUpdate applies. Null
        // means that this weight type has no settings, and callers then end the ram.
        var map = (Vehicle?.IsSprint ?? false) ? SprintConfig : _curConfig;
        return map != null && map.TryGetValue(type, out var d) ? d : null;
    }

    /// <summary>One ram on what the box touched.</summary>
    public void ExcuteHit(Collider c, bool sprinting)
    {
        var car = CarContrl;
        float baseDamage = car?.CarProperty_?.SkillAttack ?? 1f;
        var attackType = sprinting ? eStrikeAttackType.eStrikeAttackType_CarSprint : eStrikeAttackType.eStrikeAttackType_CarBumb;
        var obj = c.GameObject;
        // An object that fails this test, such as a dead enemy or one in the player's camp, still
        // goes on to the HitObjectController test below.
        if (obj.GetComponent<IEnemyController>() is { IsAlive: true, IsRebrith: false } enemy && enemy.CurCamp != Camp.Player)
        {
            var weight = enemy.getWeightType();
            if (enemy.IsSpeedDrop)
            {
                // Counted before the settings are looked up, so a weight type without settings
                // still brings the hit stop closer.
                FreezeFrameCount(weight);
            }

            var d = GetConfigDetail(weight);
            if (d == null)
            {
                return;
            }

            SpeedControl(d);
            // A contact without a sprint can slow the vehicle but does not hurt the enemy. Hit
            // objects below are struck either way and are told which it was.
            if (sprinting)
            {
                HitEffect(c, enemy, d, baseDamage, attackType);
            }

            return;
        }

        if (obj.GetComponent<HitObjectController>() is { IsAlive: true } hitObject)
        {
            if (hitObject.IsSpeedDrop)
            {
                FreezeFrameCount(MonsterWeightType.EnvObject);
            }

            var d = GetConfigDetail(MonsterWeightType.EnvObject);
            if (d == null)
            {
                return;
            }

            SpeedControl(d);
            hitObject.OnHit(baseDamage * d.DamageRate, attackType, sprinting);
        }
    }

    private void SpeedControl(HitConfigDetail d)
    {
        if (d.EnableSpeedCtrl)
        {
            Vehicle?.HitExecute(d.SpeedScale, d.HitSpeedDur, d.IsStopSprint);
        }
    }

    /// <summary>The ram's effect, then its throw, knock-down or shake by the configuration's kind.</summary>
    public void HitEffect(Collider c, IEnemyController enemy, HitConfigDetail d, float baseDamage, eStrikeAttackType attackType)
    {
        // A missing configuration or effect skips just the visual; the damage below is dealt
        // regardless.
        if (enemy.EnemyProperty_?.m_DeadHitConfig is { } dead && GameEffectPool.I.GetEffectObjectDelayDestroy(dead.BeSprintHitEffect ?? string.Empty, 1f, false) is { } fx)
        {
            fx.Transform.Position = c.ClosestPoint(Transform.Position);
            fx.Transform.LookAt(enemy.Transform.Position);
            HitEffects.ScaleParticles(fx, new Vector3(dead.BeSprintHitEffectScale));
            HitEffects.RestartParticles(fx);
        }

        var record = CarContrl?.CarProperty_;
        float critHurt = record?.SkillCritDamage ?? 0f;
        float critRate = record?.SkillCritRate ?? 0f;
        float distance = GameRandom.Range(d.MinHitDis, d.MaxHitDis);
        // Attack 200 with a DamageRate of 0.5 gives 100, and a sprint skill rate of 1.5 raises it
        // to 150. The sprint is read from the vehicle at this moment, not from attackType.
        float damage = d.DamageRate * baseDamage;
        if (Vehicle?.IsSprint ?? false)
        {
            damage *= Velzo.Skills.Player.PlayerSkillMgr.I.skillDC?.DamageRate ?? 1f;
        }

        switch (d.HitType)
        {
            case HitCollisionType.HitCollisionType_FlySmall:
            case HitCollisionType.HitCollisionType_FlyMid:
                if (enemy.CanHitFly())
                {
                    enemy.OnHitCollision(damage, distance, d.HitHight, d.RotateSpeed, Transform.Position, attackType, critHurt, critRate);
                }
                else
                {
                    // An enemy that cannot be thrown takes the plain damage, and its bump state is
                    // cleared.
                    enemy.OnHitCrit(damage, attackType, 0u, critHurt, critRate);
                    enemy.BumpState = eCarBumpState.eCarBumpState_None;
                }

                break;
            case HitCollisionType.HitCollisionType_HitDown:
                enemy.OnHitCrit(damage, attackType, 0u, critHurt, critRate);
                // Tested after the damage, because the hit may have killed the enemy and a dead
                // one must not be knocked down.
                if (enemy.IsAlive)
                {
                    if (enemy.HasBuff(BuffType.UnHitDown))
                    {
                        enemy.BumpState = eCarBumpState.eCarBumpState_None;
                    }
                    else
                    {
                        enemy.HitDown();
                    }
                }

                break;
            case HitCollisionType.HitCollisionType_Hurt:
                enemy.OnHitCrit(damage, attackType, 0u, critHurt, critRate);
                enemy.HitShake();
                break;
        }
    }

    /// <summary>One more ram on a weight type for the first hit-stop entry of that type.</summary>
    public void FreezeFrameCount(MonsterWeightType type)
    {
        for (int i = 0; i < _FreezeSettings.Length; i++)
        {
            if (_FreezeSettings[i].type == type && _FreezeSettings[i].setting is { } s)
            {
                // The setting is a class, so the count lands in the shared object even though the
                // array holds structs. The return keeps later entries of the same type from
                // counting this ram.
                s.AddCount(1f);
                return;
            }
        }
    }

    public void UpdateFreezeFrame()
    {
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < _FreezeSettings.Length; i++)
        {
            if (_FreezeSettings[i].setting is not { } s)
            {
                continue;
            }

            // The order matters: the window moves first, so outdated rams cannot trigger a stop,
            // and IsAllow comes last because it spends the count and starts the cool-down. During
            // the cool-down or a running stop the rams stay counted until their window ends.
            s.UpdateDurationCount(dt);
            if (!s.IsCold(dt) && !IsExcute && s.IsAllow())
            {
                StartRoutine(DoFreezeFrame(s.FreezeValue, s.FreezeTime));
            }
        }
    }

    /// <summary>Holds the time scale for a moment of real time; the scale and the hold are given back however it ends.</summary>
    public System.Collections.IEnumerator DoFreezeFrame(float freezeValue, float freezeTime)
    {
        IsExcute = true;
        var mgr = SceneMgr.I;
        mgr.IsTake = true;
        World.Time.TimeScale = freezeValue;
        try
        {
            // The wait has to be in real time: at a time scale of 0 a wait in game time would not
            // end.
            yield return Wait.RealSeconds(freezeTime);
        }
        finally
        {
            // If the game was paused meanwhile, the time scale is left as it is, so ending the hit
            // stop does not set a paused game running. The two flags are released in both cases.
            if (!mgr.bPaushGameTime)
            {
                World.Time.TimeScale = 1f;
            }

            IsExcute = false;
            mgr.IsTake = false;
        }
    }
}
