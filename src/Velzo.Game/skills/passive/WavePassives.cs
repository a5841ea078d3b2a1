/*
 * Passive skills that attack from the vehicle: wave volleys, damaging objects on the robot's rigs,
 * and a laser for standing still. init parses the configuration row into levels or fields, and the
 * later calls depend on it. Volleys go through the vehicle's light wave controller, while the
 * other two run their own timers in Update. SetSkillActive has a different effect in the rig
 * skill, where switching on puts the objects away and switching off lets the cycle run. Objects
 * come from GameEffectPool, and the laser keeps its one object until OnRemove.
 */
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using static Velzo.Skills.PassiveText;

namespace Velzo.Skills;

/// <summary>Waves launched from the vehicle's launch points when the skill is switched on.</summary>
public class SkillKineticEnergyBurst : PassiveSkillBase
{
    /// <summary>One level of a volley.</summary>
    public sealed class stKineticEnergyBurstInof
    {
        public Vector3 scale;
        public float coldtime;
        public float flytime;
        /// <summary>
        /// Seconds added for each further launch point, so the waves of a volley can leave one
        /// after another.
        /// </summary>
        public float delayAddTime;
        public float DamageRate;
        public string TrapModel = string.Empty;
        /// <summary>
        /// Indexes into the launch controller's points, in launch order; a repeated index launches
        /// again from the same point.
        /// </summary>
        public int[] pointindexes = [];
    }

    public List<stKineticEnergyBurstInof> trapInfos = new();

    public override void init(uint id)
    {
        base.init(id);
        ReadLevels(5);
    }

    /// <summary>
    /// The number of parts chooses the layout. Both start with damage and flight time; six parts
    /// put a cool-down third, and then delay, point indexes and scale follow in either layout.
    /// </summary>
    protected void ReadLevels(int parts)
    {
        trapInfos = new List<stKineticEnergyBurstInof>();
        var levels = LevelTexts(SkillRow?.stringData);
        var models = Split(SkillRow?.skillEffect, ';');
        if (levels.Length != models.Length)
        {
            BLog.LogError("技能特效数量和数据数量不匹配 id:" + ID.ToString(CultureInfo.InvariantCulture));
            return;
        }

        for (int i = 0; i < levels.Length; i++)
        {
            var p = Split(levels[i], ';');
            if (p.Length != parts)
            {
                BLog.LogError("动能光波配置错误");
                // One malformed level is reported and skipped, while the rest are still read.
                continue;
            }

            var info = new stKineticEnergyBurstInof { TrapModel = models[i], DamageRate = F(p[0]), flytime = F(p[1]) };
            // k walks the parts after the first two: with five parts, delay, indexes and scale are
            // 2, 3 and 4; with six, the cool-down takes 2 and they move to 3, 4 and 5.
            int k = 2;
            if (parts == 6)
            {
                info.coldtime = F(p[k++]);
            }

            info.delayAddTime = F(p[k++]);
            info.pointindexes = Ints(p[k++]);
            info.scale = V3(p[k]);
            trapInfos.Add(info);
        }
    }

    protected stKineticEnergyBurstInof? Info => CurrentLevel(trapInfos);

    public void Volley()
    {
        var info = Info;
        var launcher = Vehicle?.lightWaveController;
        if (info == null || launcher == null)
        {
            return;
        }

        // A condition value above zero measures the points from the current form's model instead
        // of the launch controller itself.
        bool formModel = (property?.PassiveSkillConditionData ?? 0f) > 0f;
        for (int i = 0; i < info.pointindexes.Length; i++)
        {
            // The delay grows with the position in the list: three points with a delay of 0.2
            // leave at 0, 0.2 and 0.4 seconds. The first therefore goes at once.
            launcher.LaunchWave(info.TrapModel, info.DamageRate, info.flytime, info.scale, info.pointindexes[i], formModel, info.delayAddTime * i);
        }
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active)
        {
            Volley();
        }
    }
}

/// <summary>Volleys of waves on a cool-down while active.</summary>
public class SkillPeriodLightWave : SkillKineticEnergyBurst
{
    public float updateTime;

    public override void init(uint id)
    {
        // The parent's init is bypassed, because its ReadLevels(5) would report each six-part
        // level as an error.
        InitBase(id);
        ReadLevels(6);
    }

    public override void Update()
    {
        // Time counts while the skill is off too. With a cool-down of 4 seconds, a skill that was
        // off for 10 fires on its first active Update.
        updateTime += DeltaTime;
        if (bActive && Info != null && updateTime >= Info.coldtime)
        {
            updateTime = 0f;
            Volley();
        }
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active && (SkillRow?.conditionParam ?? 0f) > 0f)
        {
            Volley();
        }
    }
}

/// <summary>One level of the energy release.</summary>
public sealed class stSkillEnergyReleaseInfo
{
    public string model = string.Empty;
    public float ColdTime;
    public float LifeTime;
    public float DamageRate;
    public int count;
}

/// <summary>Damaging objects on the robot's mounting rigs, out for their life time, then away for the cool-down.</summary>
public class SkillEnergyRelease : PassiveSkillBase
{
    /// <summary>
    /// Damage volumes of the objects now out, kept so RemoveObjects can put them away.
    /// </summary>
    public List<GroundColliderDamage> traps = new();
    public string currentModel = string.Empty;
    public List<stSkillEnergyReleaseInfo> infos = new();
    /// <summary>
    /// Whether the cycle of cool-down and life time is running.
    /// </summary>
    public bool IsUpdate;
    /// <summary>
    /// Tells Update how to read updateTime: against the life time when true, against the cool-down
    /// when false.
    /// </summary>
    public bool IsAdded;
    public float updateTime;
    public float ColdTime;

    public override void init(uint id)
    {
        base.init(id);
        infos = new List<stSkillEnergyReleaseInfo>();
        var levels = LevelTexts(SkillRow?.stringData);
        var models = Split(SkillRow?.skillEffect, ',');
        if (levels.Length != models.Length)
        {
            BLog.LogError("能量释放配置错误，技能参数和特效参数不匹配!");
        }
        else
        {
            for (int i = 0; i < levels.Length; i++)
            {
                var p = Split(levels[i], ';');
                if (p.Length == 4)
                {
                    infos.Add(new stSkillEnergyReleaseInfo { DamageRate = F(p[0]), LifeTime = F(p[1]), ColdTime = F(p[2]), count = I(p[3]), model = models[i] });
                }
            }
        }

        ComputeColdTime();
        RaiseMounts();
        // A vehicle in its car form starts with the mounts hidden and the cycle stopped; otherwise
        // the cool-down begins right away.
        if (Vehicle?.vp?.IsSprint == true)
        {
            ShowMounts(false);
        }
        else
        {
            IsUpdate = true;
        }
    }

    private stSkillEnergyReleaseInfo? Info => CurrentLevel(infos);

    /// <summary>
    /// The vehicle's reduction is a fraction: 10 seconds with 0.2 gives 8. The result is stored, so
    /// a later change of the reduction takes effect at the next level-up.
    /// </summary>
    private void ComputeColdTime() => ColdTime = (Info?.ColdTime ?? 0f) * (1f - (Vehicle?.CarProperty_?.SkillReduceCD ?? 0f));

    private void RaiseMounts()
    {
        var rigs = Vehicle?.MountController;
        // Rigs are raised from index 0 up to the level's count. Without a level or a controller
        // the loop does not run.
        for (int i = 0; rigs != null && i < (Info?.count ?? 0); i++)
        {
            rigs.ActiveMount(i, 1f);
        }
    }

    private void ShowMounts(bool show)
    {
        var rigs = Vehicle?.MountController;
        for (int i = 0; rigs != null && i < (Info?.count ?? 0); i++)
        {
            rigs.EnableMountTarget(i, show);
        }
    }

    public override void Update()
    {
        if (!IsUpdate)
        {
            return;
        }

        updateTime += DeltaTime;
        // With a life time of 5 and a cool-down of 10, the objects appear after 10 seconds, stay
        // for 5, and the next 10 start when they go. updateTime restarts at each change.
        if (IsAdded)
        {
            if (updateTime >= (Info?.LifeTime ?? 0f))
            {
                RemoveObjects();
                updateTime = 0f;
            }
        }
        else if (updateTime >= ColdTime)
        {
            AddObjects();
            updateTime = 0f;
        }
    }

    private void AddObjects()
    {
        var info = Info;
        var rigs = Vehicle?.MountController;
        // Without a level IsAdded stays false, so Update tries again after another cool-down.
        if (info == null)
        {
            return;
        }

        for (int i = 0; i < info.count; i++)
        {
            var obj = GameEffectPool.I.GetEffectObject(info.model);
            if (obj == null)
            {
                continue;
            }

            currentModel = info.model;
            var volume = obj.GetComponentInChildren<GroundColliderDamage>();
            if (volume != null)
            {
                volume.BaseDamage = info.DamageRate;
                traps.Add(volume);
            }

            // Object i goes to rig i, matching the rigs RaiseMounts switched on.
            rigs?.AddMountObject(i, obj.Transform);
        }

        IsAdded = true;
    }

    private void RemoveObjects()
    {
        foreach (var t in traps)
        {
            // A volume may have been destroyed since it was mounted, so it is checked before it is
            // asked to remove itself.
            if (Component.IsAlive(t))
            {
                t.RemoveTrap();
            }
        }

        traps.Clear();
        IsAdded = false;
    }

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active)
        {
            // Switching on interrupts the cycle: the mounts are hidden and objects still out are
            // removed. Switching off shows the mounts and lets Update count again.
            IsUpdate = false;
            ShowMounts(false);
            RemoveObjects();
        }
        else
        {
            ShowMounts(true);
            IsUpdate = true;
        }
    }

    public override void SkillLevelUp()
    {
        // Cool-down and mounts follow the new level at once; objects already out keep their damage
        // until the next AddObjects.
        ComputeColdTime();
        RaiseMounts();
    }

    // Objects still out go with the skill.
    public override void OnRemove()
    {
        base.OnRemove();
        IsUpdate = false;
        RemoveObjects();
    }
}

/// <summary>A laser at the robot's laser mount while it stands in its tower stance at or below the speed limit.</summary>
public class SkillStopWalkLaserGun : PassiveSkillBase
{
    public GameObject? mount;
    public string prefabName = string.Empty;
    public GameObject? prefab;
    public Animator? animator;
    public float DeathAniLength;
    public float CD;
    public string InTrigger = string.Empty;
    public string OutTrigger = string.Empty;
    public float Duration;
    /// <summary>
    /// Seconds of firing left; Start fills it from Duration.
    /// </summary>
    public float durationTimer;
    public float cdTimer;
    /// <summary>
    /// Above zero while the closing animation plays. Update does nothing else in that time, so the
    /// cool-down stands still as well.
    /// </summary>
    public float DyingTimer;
    /// <summary>
    /// Set when the laser starts and cleared when the vehicle exceeds the limit. It permits one
    /// laser per stop: after a full burst the vehicle must move off before the next.
    /// </summary>
    public bool IsExcute;
    private bool _placed;

    public override void init(uint id)
    {
        base.init(id);
        mount = Vehicle?.vp?.robotInfo?.LaserMount;
        var p = Split(SkillRow?.stringData, ',');
        // A short row is reported but still used; each missing part falls back to an empty text or
        // zero below.
        if (p.Length < 6)
        {
            BLog.LogError("站立激光被动技能配置错误 ID:" + id.ToString(CultureInfo.InvariantCulture));
        }

        InTrigger = p.Length > 0 ? p[0] : string.Empty;
        OutTrigger = p.Length > 1 ? p[1] : string.Empty;
        DeathAniLength = p.Length > 2 ? F(p[2]) : 0f;
        CD = p.Length > 3 ? F(p[3]) : 0f;
        Duration = p.Length > 4 ? F(p[4]) : 0f;
        prefabName = p.Length > 5 ? p[5] : string.Empty;
        if (!string.IsNullOrEmpty(prefabName))
        {
            // Kept hidden by the skill rather than parked, so nothing else takes it meanwhile.
            prefab = GameEffectPool.I.GetEffectObject(prefabName);
            animator = prefab?.GetComponentInChildren<Animator>();
            prefab?.SetActive(false);
        }
    }

    private float Speed => Vehicle?.GetCarSpeed() ?? 0f;

    private float Limit => property?.PassiveSkillConditionData ?? 0f;

    public override void Update()
    {
        float dt = DeltaTime;
        if (DyingTimer > 0f)
        {
            DyingTimer -= dt;
            if (DyingTimer <= 0f)
            {
                PutAway();
            }

            return;
        }

        float speed = Speed;
        if (speed > Limit)
        {
            IsExcute = false;
        }

        // The cool-down runs from the start of the laser, not its end: with a CD of 8 and a
        // Duration of 5, 3 seconds remain after a full burst.
        cdTimer = Math.Max(0f, cdTimer - dt);
        // Ready for a new laser. It needs the tower stance, a finished cool-down and a speed at or
        // below the limit, all in the same frame.
        if (!bActive && !IsExcute)
        {
            bool tower = Vehicle?.vp?.robotInfo?.TowerStatus == true;
            if (tower && cdTimer <= 0f && speed <= Limit)
            {
                Start();
            }

            return;
        }

        // Reached when the burst has ended but the vehicle has not moved since, so there is
        // nothing to do yet.
        if (!bActive)
        {
            return;
        }

        durationTimer -= dt;
        // A burst that runs its full time is hidden at once. One cut short by movement plays its
        // closing animation first, and PutAway follows after DeathAniLength seconds.
        if (durationTimer <= 0f)
        {
            base.SetSkillActive(false);
            PutAway();
        }
        else if (speed > Limit)
        {
            base.SetSkillActive(false);
            if (animator != null)
            {
                // The opposite trigger is cleared first, so a request that was not yet consumed
                // cannot compete with the new one.
                animator.ResetTrigger(InTrigger);
                animator.SetTrigger(OutTrigger);
                DyingTimer = DeathAniLength;
            }
        }
    }

    private void Start()
    {
        IsExcute = true;
        if (prefab != null && !prefab.IsDestroyed)
        {
            prefab.SetActive(true);
            prefab.Transform.Rotation = Quaternion.Identity;
            Vehicle?.AddPassiveSkillPrefab(prefab, mount?.Transform, false, true, false);
            _placed = true;
        }

        // Both state flags are set even when no object was loaded, so the timers run the same way
        // without a visible laser.
        base.SetSkillActive(true);
        if (animator != null)
        {
            animator.ResetTrigger(OutTrigger);
            animator.SetTrigger(InTrigger);
        }

        durationTimer = Duration;
        cdTimer = CD;
    }

    // Hidden; the object stays the skill's until it is removed.
    private void PutAway()
    {
        if (_placed && prefab != null && !prefab.IsDestroyed)
        {
            prefab.SetActive(false);
        }

        _placed = false;
    }

    public override void OnReset()
    {
        base.OnReset();
        base.SetSkillActive(false);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        base.SetSkillActive(false);
        // The object is returned under the name it was taken with, then forgotten, so later calls
        // cannot use an object the pool may have given to someone else.
        if (prefab != null && !prefab.IsDestroyed)
        {
            GameEffectPool.I.ReturnEffectObjectToPool(prefabName, prefab);
        }

        prefab = null;
        _placed = false;
    }
}
