/*
 * Defines the steps a skill is built from: animation, effect, sound, camera shake, material,
 * damage box, weapon fire, traps, summons and buffs. Init parses one argument string into fields;
 * when Split gives null, the fields keep their defaults. OnBehaviorStart does the work, and steps
 * that last raise NeedUpdate and count time in Update until they lower it again. OnBehaviorEnd
 * cleans up what is still running, so it must cope with a step that Update has already finished.
 * Caster and target may be missing, in which case a step skips its work.
 */
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Engine.Navigation;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Skill;

/// <summary>Plays a state or sets a trigger on the caster's animator.</summary>
public sealed class PlayAnimationBehavior : SkillBehaviorBase
{
    /// <summary>
    /// 1 plays the state on Layer, 2 sets a trigger and leaves Layer unused; other values do
    /// nothing.
    /// </summary>
    public int Kind;
    public int Layer;
    public string AnimationName = string.Empty;

    public override void Init(string args)
    {
        var p = Split(args, "PlayAnimationBehavior args length error!", n => n == 4);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "PlayAnimation";
        m_StartTime = F(p[0]);
        Kind = B(p[1]);
        Layer = B(p[2]);
        AnimationName = p[3];
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        // Falls back on an animator among the children when GetAnimator gives none.
        var ani = Caster?.GetAnimator() ?? Caster?.GetComponentInChildren<Velzo.Engine.Animation.Animator>();
        if (ani == null || string.IsNullOrEmpty(AnimationName))
        {
            return;
        }

        if (Kind == 2)
        {
            ani.SetTrigger(AnimationName);
        }
        else if (Kind == 1)
        {
            ani.Play(AnimationName, Layer);
        }
    }
}

/// <summary>Shows an effect at a node of the caster or the target for a time.</summary>
public sealed class PlayEffectBehavior : SkillBehaviorBase
{
    public float Duration;
    public string EffectName = string.Empty;
    public string NodeName = string.Empty;
    public bool Attach;
    public bool OnTarget;
    private GameObject? _effect;
    private LineReboundEffect? _line;
    private Transform? _node;
    private float _timer;

    public GameObject? Effect => _effect;

    public override void Init(string args)
    {
        // Five arguments are required; the sixth, which moves the effect to the target, is
        // optional and defaults to the caster.
        var p = Split(args, "PlayEffectBehavior args length error!", n => n >= 5);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "PlayEffect";
        m_StartTime = F(p[0]);
        Duration = F(p[1]);
        EffectName = p[2];
        NodeName = p[3];
        Attach = B(p[4]) != 0;
        OnTarget = p.Length > 5 && B(p[5]) != 0;
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        // Zeroed at each start, so a repeated cast does not inherit time from the one before.
        _timer = 0f;
        if (string.IsNullOrEmpty(EffectName) || string.IsNullOrEmpty(NodeName))
        {
            return;
        }

        var holder = OnTarget ? m_Skill?.GetTargetController() : Caster;
        if (holder == null)
        {
            return;
        }

        if (Attach)
        {
            // The effect is tied to the node by AddEffectToBuffNode; _node is still looked up
            // because Aim needs it for line effects.
            _effect = Common.CommonFunction.AddEffectToBuffNode(EffectName, NodeName, holder, true);
            _node = holder.buffCtr?.GetNodeByName(NodeName) ?? holder.GetATkPoint(NodeName);
        }
        else
        {
            _node = holder.buffCtr?.GetNodeByName(NodeName) ?? holder.GetATkPoint(NodeName);
            _effect = GameEffectPool.I.GetEffectObject(EffectName);
            if (_effect != null)
            {
                // Copies the node's pose once; later movement of the node is not followed here,
                // except by a line effect through Aim.
                _effect.Transform.Position = _node.Position;
                _effect.Transform.LocalScale = _node.LocalScale;
                _effect.Transform.LocalRotation = _node.Rotation;
            }
        }

        _line = _effect?.GetComponentInChildren<LineReboundEffect>(true);
        Aim();
        // Raised even when the pool gave no effect; End copes with the null.
        NeedUpdate = true;
    }

    public override void Update(float deltaTime)
    {
        Aim();
        _timer += deltaTime;
        // A Duration of 0 therefore ends the effect on the first Update after the start.
        if (_timer >= Duration)
        {
            End();
        }
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        End();
    }

    private void Aim()
    {
        if (_line != null && _node != null && Caster is { } c)
        {
            // Flattened so the line runs level even when the caster is tilted on a slope.
            var dir = c.Transform.Forward;
            dir.Y = 0f;
            _line.ResetEffect(_node, dir);
        }
    }

    private void End()
    {
        // Runs when time is up and again when the skill ends. The line is cleared before its
        // object goes back to the pool, and both references are dropped so the second call returns
        // nothing twice.
        NeedUpdate = false;
        _line?.ClearLine();
        _line = null;
        if (_effect != null)
        {
            GameEffectPool.I.ReturnEffectObjectToPool(EffectName, _effect);
            _effect = null;
        }
    }
}

/// <summary>Plays a sound at the caster until the skill ends.</summary>
public sealed class PlaySoundBehavior : SkillBehaviorBase
{
    public string SoundName = string.Empty;
    private SoundData? _source;

    public override void Init(string args)
    {
        var p = Split(args, "PlaySoundBehavior args length error!", n => n == 2);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "PlaySound";
        m_StartTime = F(p[0]);
        SoundName = p[1];
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        if (string.IsNullOrEmpty(SoundName) || Caster is not { } c)
        {
            return;
        }

        // Keeps one source across repeated starts, so OnBehaviorEnd has a single one to stop; it
        // is dropped there and fetched anew for the next cast.
        _source ??= AudioManager.I.GetSoundData(SoundName, c.Transform);
        AudioManager.I.PlayClip(SoundName, _source);
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        if (_source != null)
        {
            AudioManager.I.StopSound(SoundName, _source);
            _source = null;
        }
    }
}

/// <summary>Shakes the player's camera when the caster is near.</summary>
public sealed class CameraShakeBehavior : SkillBehaviorBase
{
    public string NoiseName = string.Empty;
    public float Distance = 15f;

    public int Shakes { get; private set; }

    public override void Init(string args)
    {
        var p = Split(args, "CameraShakeBehavior init args Length error!", n => n == 3);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "CameraShake";
        m_StartTime = F(p[0]);
        NoiseName = p[1];
        Distance = F(p[2]);
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        var car = MainPlayerLogic.Current?.CarController;
        // Exactly Distance away still shakes; only beyond it is skipped.
        if (car == null || Caster is not { } c || Vector3.Distance(c.Transform.Position, car.Transform.Position) > Distance)
        {
            return;
        }

        // Counts starts within range, even if the car has no ImpulseSource to fire.
        Shakes++;
        car.GetComponentInChildren<ImpulseSource>(true)?.Generate();
    }
}

/// <summary>Changes the caster's material to a skill look for a time.</summary>
public sealed class ChangeMaterialBehavior : SkillBehaviorBase
{
    public float Duration;
    public int Index;

    /// <summary>
    /// Shifts the configured index into the enum: 0 gives value 7 and 2 gives 9. Renumbering those
    /// enum members would change the look a skill selects.
    /// </summary>
    private eChangeMaterialType Kind => (eChangeMaterialType)(Index + 7);

    public override void Init(string args)
    {
        var p = Split(args, "ChangeMaterialBehavior init args Length error!", n => n == 3);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "ChangeMaterial";
        m_StartTime = F(p[0]);
        Duration = F(p[1]);
        Index = B(p[2]);
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        // Duration is handed over, so this step keeps no timer and does not raise NeedUpdate.
        Caster?.GetComponentInChildren<EnemyChangeMaterialController>(true)?.ChangeMaterial(Kind, Duration);
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        // Resets at the skill's end even if Duration has not run out.
        Caster?.GetComponentInChildren<EnemyChangeMaterialController>(true)?.ResetAllMaterial();
    }
}

/// <summary>Switches on one of the caster's damage boxes for a time; a hit-break box breaks the skill on the player or a big enemy.</summary>
public sealed class DamageBoxBehavior : SkillBehaviorBase
{
    public float LifeTime;
    public string BoxName = string.Empty;
    public bool HitBreak;
    private ColliderDamage? _box;
    private float _timer;

    // Made with the behaviour: a skill's first cast in a fight builds nothing.
    private readonly Action<ColliderDamage, BaseController> _onHit;

    public DamageBoxBehavior() => _onHit = OnHit;

    public bool IsOn => _box != null && _box.GameObject.ActiveSelf;

    public override void Init(string args)
    {
        var p = Split(args, "DamageBoxBehavior init args Length error!", n => n is 3 or 4);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "DamageBox";
        m_StartTime = F(p[0]);
        LifeTime = F(p[1]);
        BoxName = p[2];
        HitBreak = p.Length > 3 && B(p[3]) != 0;
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        _timer = 0f;
        if (string.IsNullOrEmpty(BoxName) || Caster is not { } c || FindBox(c, BoxName) is not { } box)
        {
            return;
        }

        _box = box;
        box.GetComponent<Velzo.Engine.Animation.Animator>()?.SetTrigger("Reset");
        // Removing first keeps the handler from being attached twice when the behaviour starts
        // again without an end; removing an absent handler does nothing.
        box.OnColliderDamageHit -= _onHit;
        if (HitBreak)
        {
            box.IsSendHitEvent = true;
            box.OnColliderDamageHit += _onHit;
        }

        box.GameObject.SetActive(true);
        NeedUpdate = true;
    }

    public override void Update(float deltaTime)
    {
        _timer += deltaTime;
        if (_timer >= LifeTime)
        {
            Off();
            NeedUpdate = false;
        }
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        Off();
    }

    /// <summary>The caster's damage box of that name: the enemy's named boxes, else a child volume of that name.</summary>
    public static ColliderDamage? FindBox(BaseController caster, string name)
    {
        // An enemy is looked up by its named boxes alone; a name missing there gives null with no
        // search of the children.
        if (caster is EnemyController e)
        {
            return e.DamageBoxes.TryGetValue(name, out var named) ? named : null;
        }

        // The true includes inactive objects, needed because the boxes are switched off between
        // uses.
        foreach (var d in caster.GameObject.GetComponentsInChildren<ColliderDamage>(true))
        {
            if (d.GameObject.Name == name)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>A hit of the box while it is on.</summary>
    public void OnHit(ColliderDamage box, BaseController target)
    {
        // Drops hits that arrive after switch-off, with the skill disabled, or while it is already
        // breaking, so a break under way is not started again.
        if (!IsOn || m_Skill == null || !m_Skill.m_bEnable || m_Skill.m_bInBreakSkill)
        {
            return;
        }

        var kind = target.GetControllerType();
        // Any other kind of target leaves the skill running.
        if (kind is eControllerType.eControllerType_Player or eControllerType.eControllerType_BigEnemy or eControllerType.eControllerType_StaticEnemy)
        {
            m_Skill.OnBreakSkill();
        }
    }

    private void Off()
    {
        if (_box == null)
        {
            return;
        }

        // Detached before the box goes inactive, and even if it was destroyed, so the box no
        // longer calls this behaviour.
        _box.OnColliderDamageHit -= _onHit;

        if (!_box.IsDestroyed && _box.GameObject.ActiveSelf)
        {
            _box.GameObject.SetActive(false);
        }

        // Makes IsOn false and turns a second Off into a no-op.
        _box = null;
    }
}

/// <summary>Fires one of the caster's weapons: one aimed shot, or on by itself for a time.</summary>
public sealed class BulletBehavior : SkillBehaviorBase
{
    /// <summary>
    /// Above 0 the weapon stays on that long and fires by itself; at 0 or below it gets one aimed
    /// shot within OnBehaviorStart.
    /// </summary>
    public float AutoFireTime;
    public string WeaponName = string.Empty;
    private WeaponController? _weapon;
    private float _timer;

    public WeaponController? Weapon => _weapon;

    public override void Init(string args)
    {
        var p = Split(args, "BulletBehavior init args Length error!", n => n == 3);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "Bullet";
        m_StartTime = F(p[0]);
        AutoFireTime = F(p[1]);
        WeaponName = p[2];
    }

    /// <summary>The caster's weapon of that name.</summary>
    public static WeaponController? FindWeapon(BaseController caster, string name)
    {
        // Inactive children count too, since Off leaves the weapon inactive; the first of that
        // name wins.
        foreach (var w in caster.GameObject.GetComponentsInChildren<WeaponController>(true))
        {
            if (w.GameObject.Name == name)
            {
                return w;
            }
        }

        return null;
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        _timer = 0f;
        if (string.IsNullOrEmpty(WeaponName) || Caster is not { } c)
        {
            return;
        }

        _weapon = FindWeapon(c, WeaponName);
        if (_weapon == null)
        {
            BLog.LogError("can not find weapon Name:" + WeaponName);
            return;
        }

        _weapon.GameObject.SetActive(true);
        if (AutoFireTime > 0f)
        {
            NeedUpdate = true;
            return;
        }

        // Without a target the weapon goes off at once: left on it would fire for good.
        var target = m_Skill?.GetTargetController();
        if (target != null)
        {
            // Permission and target are set before the call so that the shot has both.
            _weapon.IsAllowFire = true;
            _weapon.FoundTarget = target;
            _weapon.LongRangAttack();
        }

        Off();
    }

    public override void Update(float deltaTime)
    {
        _timer += deltaTime;
        if (_timer >= AutoFireTime)
        {
            Off();
            NeedUpdate = false;
        }
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        Off();
    }

    private void Off()
    {
        // Keeps _weapon set, unlike a damage box, so Weapon still shows the last one used; the
        // ActiveSelf test makes repeated calls do nothing.
        if (_weapon != null && !_weapon.IsDestroyed && _weapon.GameObject.ActiveSelf)
        {
            _weapon.GameObject.SetActive(false);
        }
    }
}

/// <summary>Lays traps near a node of the caster or the target; some die with the skill.</summary>
public sealed class SetTrapBehavior : SkillBehaviorBase
{
    public string TrapName = string.Empty;
    public string NodeName = string.Empty;
    public int Count;
    public float RandomRange;
    public bool WorldPlace;
    public bool DieWithSkill;
    public bool OnTarget;
    /// <summary>
    /// Filled only when DieWithSkill is set; other traps are not tracked after being laid.
    /// </summary>
    public readonly List<GameObject> Traps = new();

    public override void Init(string args)
    {
        var p = Split(args, "SetTrap init args Length error!", n => n == 8);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "SetTrap";
        m_StartTime = F(p[0]);
        TrapName = p[1];
        NodeName = p[2];
        Count = B(p[3]);
        RandomRange = F(p[4]);
        WorldPlace = B(p[5]) != 0;
        DieWithSkill = B(p[6]) != 0;
        OnTarget = B(p[7]) != 0;
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        var holder = OnTarget ? m_Skill?.GetTargetController() : Caster;
        // Uses the holder's own transform when the named node is missing, so only a missing holder
        // stops the step.
        var node = holder?.buffCtr?.GetNodeByName(NodeName) ?? holder?.Transform;
        if (node == null)
        {
            return;
        }

        Traps.Clear();
        for (int i = 0; i < Count; i++)
        {
            var trap = GameEffectPool.I.GetEffectObject(TrapName);
            if (trap == null)
            {
                // A null from the pool skips this trap only, so fewer than Count may be laid.
                continue;
            }

            var offset = Vector3.Zero;
            if (RandomRange > 0f)
            {
                // A random direction around the node's up axis and a random length up to
                // RandomRange: angle 90 and length 3 puts the trap 3 units to the side.
                int angle = GameRandom.Range(0, 360);
                offset = Vector3.Transform(Vector3.UnitZ, MathEx.AngleAxis(angle, node.Up)) * GameRandom.Range(0f, RandomRange);
            }

            if (WorldPlace)
            {
                var pos = node.Position + offset;
                // Snaps to the navmesh within 60 units, or keeps the raw position if there is
                // none.
                if (NavMesh.SamplePosition(pos, out var hit, 60f, NavMesh.AllAreas))
                {
                    pos = hit.Position;
                }

                trap.Transform.SetParent(null, true);
                trap.Transform.Position = pos;
            }
            else
            {
                // As a child of the node the trap moves along with it, and offset counts from the
                // node.
                trap.Transform.SetParent(node, false);
                trap.Transform.LocalPosition = offset;
            }

            if (DieWithSkill)
            {
                Traps.Add(trap);
            }
            else if (trap.GetComponent<GroundColliderDamage>() is { } ground)
            {
                // These traps outlive the skill, so they carry their caster and pool name
                // themselves.
                ground.Owner = Caster?.GameObject;
                ground.PrefabName = TrapName;
            }
        }
    }

    /// <summary>Traps that die with the skill go back to the effect pool they came from.</summary>
    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        if (!DieWithSkill)
        {
            return;
        }

        foreach (var trap in Traps)
        {
            // A trap may have been destroyed during the skill; only the surviving ones go back,
            // under the name they were fetched with.
            if (!trap.IsDestroyed)
            {
                GameEffectPool.I.ReturnEffectObjectToPool(TrapName, trap);
            }
        }

        Traps.Clear();
    }
}

/// <summary>Where a summon appears.</summary>
public enum SummonTargetType
{
    /// <summary>
    /// Numbers match the fourth argument of SummonBehavior. A number outside the list is not
    /// refused and acts like Self.
    /// </summary>
    Self = 0,
    Target = 1,
    EnemyPoint = 2,
}

/// <summary>Summons enemies of the caster's summon list: one at once, then one per interval.</summary>
public sealed class SummonBehavior : SkillBehaviorBase
{
    public int SummonIndex;
    public int Count;
    public SummonTargetType TargetKind;
    public bool FollowRotation;
    public float MinRange;
    public float MaxRange;
    public int MinAngle;
    public int MaxAngle;
    public float Interval;
    private int _left;
    private float _timer;
    private Table.TableNpc? _row;
    private int _limit;
    /// <summary>
    /// Set at the first start whether or not the lookup succeeds, so a bad setup is reported once
    /// and later starts simply stop at the null row.
    /// </summary>
    private bool _rowFound;

    public int Left => _left;

    public override void Init(string args)
    {
        var p = Split(args, "Summon init args Length error!", n => n == 10);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "Summon";
        m_StartTime = F(p[0]);
        SummonIndex = B(p[1]);
        Count = B(p[2]);
        TargetKind = (SummonTargetType)B(p[3]);
        FollowRotation = B(p[4]) != 0;
        MinRange = F(p[5]);
        MaxRange = F(p[6]);
        MinAngle = I(p[7]);
        MaxAngle = I(p[8]);
        Interval = F(p[9]);
        if (Count == 0)
        {
            BLog.LogError("召唤数量不能为0！");
        }

        if (Interval <= 0f)
        {
            BLog.LogError("召唤时间不能小于等于0！");
        }
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        _left = Count;
        _timer = 0f;
        if (!_rowFound)
        {
            _rowFound = true;
            var npc = (Caster as IEnemyController)?.EnemyProperty_?.m_EnemyCfg;
            var ids = npc?.SummonIDs;
            var max = npc?.SummonMaxCounts;
            // SummonIndex must fit both arrays, as the id and its limit are read from the same
            // place.
            if (ids == null || max == null || SummonIndex >= ids.Length || SummonIndex >= max.Length)
            {
                BLog.LogError("召唤物索引越界,请检查NPC表的SummonIDs和SummonMaxCounts!");
            }
            else
            {
                uint id = ids[SummonIndex];
                _limit = max[SummonIndex];
                // An id of 0 leaves the row null without an error, and nothing is summoned.
                _row = id == 0 ? null : Table.DataCache.GetTableData<Table.TableNpc>(r => r.ID == id);
            }
        }

        if (_row == null)
        {
            return;
        }

        // With Count 3 and Interval 2 the summons come at about 0, 2 and 4 seconds; the check at 6
        // finds none left and stops the updates.
        SummonOne();
        if (_left > 0)
        {
            NeedUpdate = true;
        }
    }

    public override void Update(float deltaTime)
    {
        _timer += deltaTime;
        if (_timer < Interval)
        {
            return;
        }

        // Starts again from 0, dropping any overshoot, so one Update summons at most one enemy.
        _timer = 0f;
        if (_left <= 0)
        {
            NeedUpdate = false;
            return;
        }

        SummonOne();
    }

    public override void OnBehaviorEnd()
    {
        base.OnBehaviorEnd();
        if (_left > 0 && _row != null)
        {
            BLog.LogError("召唤怪物数量不足，补齐召唤数量:" + _left.ToString(CultureInfo.InvariantCulture));
            // Makes up at once for a skill that ended early. The loop ends because each path
            // through SummonOne lowers _left by one; a new early return there must do the same.
            while (_left > 0)
            {
                SummonOne();
            }
        }

        _left = 0;
    }

    private void SummonOne()
    {
        if (Caster is not IEnemyController caster || _row == null)
        {
            _left--;
            return;
        }

        var system = SkillSystem.I;
        int live = system.LiveSummonCount(caster);
        // At the limit the attempt is used up, not postponed: with a limit of 3 and 3 alive, _left
        // still drops.
        if (live >= _limit)
        {
            // A caster at its limit is an ordinary moment of a fight, not a fault: a warning.
            BLog.LogWarning("召唤物超过最大数量 召唤物数量:" + live.ToString(CultureInfo.InvariantCulture) + ",最大数量:" + _limit.ToString(CultureInfo.InvariantCulture));
            BLog.LogWarning("召唤怪物失败,name:" + caster.GameObject.Name);
            _left--;
            return;
        }

        // MaySummon goes first, so no point is searched for a refused summon.
        if (!system.MaySummon(caster, _row.ID) || RandomPoint(caster) is not { } point)
        {
            _left--;
            return;
        }

        var obj = GamePool.I.CreateEnemy(_row.ID);
        // Second try, by model name. Only this object is renamed, its instance id telling copies
        // apart.
        if (obj == null && !string.IsNullOrEmpty(_row.NpcModel))
        {
            obj = GamePool.I.GetObject(_row.NpcModel);
            if (obj != null)
            {
                obj.Name = caster.GameObject.Name + "_" + obj.Name + obj.InstanceId.ToString(CultureInfo.InvariantCulture);
            }
        }

        var enemy = obj?.GetComponent<IEnemyController>();
        _left--;
        if (obj == null || enemy == null)
        {
            BLog.LogError("召唤怪物失败,name:" + caster.GameObject.Name);
            return;
        }

        // Placed before it is activated, so it does not show up at its old position.
        obj.Transform.Position = point;
        obj.Transform.Rotation = Quaternion.Identity;
        obj.SetActive(true);
        if (enemy.EnemyProperty_ != null && caster.EnemyProperty_ != null)
        {
            // Copied before Reset, so the caster's level rates are in place when that runs.
            enemy.EnemyProperty_.LevelDamageRate = caster.EnemyProperty_.LevelDamageRate;
            enemy.EnemyProperty_.LevelHpRate = caster.EnemyProperty_.LevelHpRate;
        }

        if (GamePool.I.EnemyObjectPool is { } holder)
        {
            obj.Transform.SetParent(holder.Transform, true);
        }

        enemy.Reset(true);
        system.AddSummonEnemy(caster, enemy);
        enemy.ReBrith(true);
    }

    private Vector3? RandomPoint(IEnemyController caster)
    {
        // Without a SummonParent, EnemyPoint falls through to the caster's own position.
        if (TargetKind == SummonTargetType.EnemyPoint && caster.SummonParent != null)
        {
            return caster.SummonParent.GetRandomPoint(true);
        }

        Transform? origin = TargetKind == SummonTargetType.Target ? m_Skill?.m_Target?.Transform : caster.Transform;
        if (origin == null)
        {
            BLog.LogError("召唤目标点为空!");
            return null;
        }

        // The range is divided by the origin's height scale: 4 to 8 at scale 2 becomes 2 to 4. A
        // scale of 0 counts as 1 to avoid dividing by zero.
        float s = origin.LocalScale.Y != 0f ? origin.LocalScale.Y : 1f;
        int angle = GameRandom.Range(MinAngle, MaxAngle + 1);
        float d = GameRandom.Range(MinRange / s, MaxRange / s);
        // Angles count from the origin's facing, or from the world Z axis when FollowRotation is
        // off.
        var baseDir = FollowRotation ? origin.Forward : Vector3.UnitZ;
        var dir = Vector3.Transform(baseDir, MathEx.AngleAxis(angle, origin.Up));
        var point = origin.Position + (dir * d);
        if (NavMesh.SamplePosition(point, out var hit, 50f, NavMesh.AllAreas))
        {
            return hit.Position;
        }

        BLog.LogError("召唤怪物没法刷到navmesh上 Pos:" + point.ToString() + " name:" + caster.GameObject.Name);
        // Off the navmesh the raw point is still used, so the summon goes ahead; a missing origin
        // is what cancels it.
        return point;
    }
}

/// <summary>Who receives a skill's buff.</summary>
public enum eTargetType
{
    eTargetType_Self = 1,
    eTargetType_Target = 2,
}

/// <summary>Gives a buff to the caster or the target.</summary>
public sealed class AddBuffBehavior : SkillBehaviorBase
{
    public uint BuffID;
    public eTargetType TargetKind;
    public float Duration;

    public override void Init(string args)
    {
        var p = Split(args, "AddBuffBehavior init args Length error!", n => n == 4);
        if (p == null)
        {
            return;
        }

        m_SkillBehaviorType = "AddBuff";
        m_StartTime = F(p[0]);
        BuffID = U(p[1]);
        TargetKind = (eTargetType)B(p[2]);
        Duration = F(p[3]);
    }

    public override void OnBehaviorStart()
    {
        base.OnBehaviorStart();
        // An id of 0 means no buff.
        if (BuffID == 0 || Caster is not { } caster)
        {
            return;
        }

        // Casters that are not enemies, or have no record, pass a damage of 0.
        float damage = (caster as IEnemyController)?.EnemyProperty_?.DamageValue ?? 0f;
        // A kind other than these two gives no receiver, and the buff is silently left out.
        BaseController? receiver = TargetKind switch
        {
            eTargetType.eTargetType_Target => m_Skill?.m_Target != null ? m_Skill.GetTargetController() : null,
            eTargetType.eTargetType_Self => caster,
            _ => null,
        };
        receiver?.buffCtr?.AddBuff((int)BuffID, damage, receiver.Transform.Position, 0f, 0f, ReleaserType.eNpc, Duration);
    }
}
