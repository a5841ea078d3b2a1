/*
 * Keeps the PassiveSkills list and drives its skills through a battle. A skill enters through
 * AddPassiveSkill, which first settles any clash with a held skill of the same id. From then on
 * UpdatePassiveSkills steps it, while vehicle events and kills reach it through handlers that pick
 * skills by condition. Those handlers walk a copy of the list, so a skill may join or leave while
 * being called. Skills leave through RemovePassive or ClearPassiveSkill, and both call OnRemove
 * before dropping them.
 */
using Property;
using Table;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Player;

/// <summary>The player's passive skills: made from their rows, merged by relation, switched by vehicle events.</summary>
public sealed partial class MainPlayerLogic
{
    /// <summary>
    /// Shared buffer that Snapshot refills; its contents last only until the next Snapshot call.
    /// </summary>
    private readonly List<PassiveSkillBase> _passiveSnapshot = new();
    private int[] _shownTypes = [];

    /// <summary>Effect kinds the active skills light on the car, rebuilt every physics step.</summary>
    public List<int> ShowEffectTypes { get; } = new();

    public static PassiveSkillBase? CreatePassPassiveSkill(int type) => PassiveSkillBase.Create(type);

    protected override void OnFixedStep() => UpdatePassiveSkills();

    /// <summary>
    /// Handler delegates, made on the first bind and kept so that later binds and unbinds use the
    /// same instances.
    /// </summary>
    private Action<bool>? _onTransform;
    private Action<bool>? _onTower;
    private Action<bool, float>? _onEndArmor;
    private Action<float>? _onAttacked;

    /// <summary>
    /// Pair each call with UnbindVehicleEvents on the same vehicle: a second bind without it would
    /// run the handlers twice per event.
    /// </summary>
    private void BindVehicleEvents(NewCarController? car)
    {
        if (car == null)
        {
            return;
        }

        car.SprintStatusChanged += _onTransform ??= OnRobotTransformChanged;
        car.TowerStatusChanged += _onTower ??= OnPlayerChangeTower;
        car.SprintEndArmorStatusChanged += _onEndArmor ??= OnSprintEndArmorStatusChanged;
        car.RobotAttacked += _onAttacked ??= OnRobotAttacked;
    }

    private void UnbindVehicleEvents(NewCarController? car)
    {
        if (car == null)
        {
            return;
        }

        // Before any bind these fields are null, and removing a null handler does nothing.
        car.SprintStatusChanged -= _onTransform;
        car.TowerStatusChanged -= _onTower;
        car.SprintEndArmorStatusChanged -= _onEndArmor;
        car.RobotAttacked -= _onAttacked;
    }

    /// <summary>Adds or merges a passive skill; true when it is now in force.</summary>
    public bool AddPassiveSkill(uint skillID, int skilllevel)
    {
        PassiveSkillBase? existing = null;
        foreach (var s in PassiveSkills)
        {
            if (s.ID == skillID)
            {
                existing = s;
                break;
            }
        }

        var row = DataCache.GetTableData<Tablepassiveskills>(r => r.ID == skillID);
        // Merging needs both the held skill's property and the new row. Without a row the method
        // falls to the error below and the held skill stays as it is. A relation not listed here
        // adds a second entry with the same id.
        if (existing?.property != null && row != null)
        {
            switch (existing.property.eRelation)
            {
                case ePassiveSkillRelation.ePassiveSkillRelation_Add:
                    if (skilllevel < 2)
                    {
                        existing.AddCount();
                    }
                    else
                    {
                        // From level 2 up, the level is a target and not an increment: level 4 on
                        // a count of 1 calls AddCount three times. When the count is already there
                        // nothing is added, yet the result is still true.
                        for (int n = skilllevel - existing.SkillCount; n > 0; n--)
                        {
                            existing.AddCount();
                        }
                    }

                    return true;
                case ePassiveSkillRelation.ePassiveSkillRelation_UseMore:
                    // A tie keeps the held skill and returns false, which PickUpPassiveSkill logs
                    // as a failed pick-up.
                    if (existing.property.PassiveSkillData >= row.data)
                    {
                        return false;
                    }

                    RemovePassive(existing);
                    break;
                case ePassiveSkillRelation.ePassiveSkillRelation_UseLess:
                    if (existing.property.PassiveSkillData <= row.data)
                    {
                        return false;
                    }

                    RemovePassive(existing);
                    break;
                case ePassiveSkillRelation.ePassiveSkillRelation_UseNew:
                    RemovePassive(existing);
                    break;
            }
        }

        var skill = row == null ? null : CreatePassPassiveSkill(row.type);
        if (skill == null)
        {
            BLog.LogError("CreatePassPassiveSkill 失败!skillID:" + skillID.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        // Owner, id and count are all set before any of the activations below.
        skill.player = this;
        skill.init(skillID);
        skill.SetSkillCount(skilllevel);
        // A disposable skill takes effect once and is not put in PassiveSkills here, so it gets no
        // physics step, no event and no place in CheckPassiveSkillCount.
        if (skill.HasTrigger(ePassiveSkillTriggerType.ePassiveSkillTriggerType_Disposable))
        {
            skill.SetSkillActive(true);
            return true;
        }

        if (skill.HasTrigger(ePassiveSkillTriggerType.ePassiveSkillTriggerType_Buy))
        {
            skill.SetSkillActive(true);
        }

        // The event for a sprint already under way has passed, so the skill is switched on here
        // instead of waiting for the next SprintStatusChanged.
        if (skill.property?.eCondition == ePassiveSkillCondition.ePassiveSkillCondition_RobotTransform && IsSprintRunning())
        {
            skill.SetSkillActive(true);
        }

        PassiveSkills.Add(skill);
        return true;
    }

    // The car form is on: the vehicle is in its sprint.
    private bool IsSprintRunning() => CarController?.vp != null && CarController.vp.IsSprint;

    private void RemovePassive(PassiveSkillBase skill)
    {
        skill.OnRemove();
        PassiveSkills.Remove(skill);
    }

    public void PickUpPassiveSkill(uint skillID)
    {
        // Level 1 is below 2, so picking up a held skill with the Add relation gives one more
        // count.
        if (AddPassiveSkill(skillID, 1))
        {
            SceneMgr.I.CurrentScene?.OnPickUpReward(1, skillID);
        }
        else
        {
            BLog.LogError("拾取被动技能失败！ID:" + skillID.ToString(CultureInfo.InvariantCulture));
        }
    }

    public PassiveSkillBase? GetPassiveSkillByType(int type)
    {
        foreach (var s in PassiveSkills)
        {
            if (s.property != null && (int)s.property.eType == type)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Uses one count of a kind: the first skill of the kind that has one loses it, and leaves below 1.</summary>
    public void ReducePassiveSkillCount(int type)
    {
        // Every matching skill is lowered in turn, up to the first that runs out, which leaves.
        foreach (var s in PassiveSkills)
        {
            if (s.property == null || (int)s.property.eType != type)
            {
                continue;
            }

            s.SkillCount--;
            if (s.SkillCount < 1)
            {
                RemovePassive(s);
                // Leaving at once also matters for the loop: the removal has just changed the list
                // being enumerated.
                return;
            }
        }
    }

    /// <summary>
    /// True when the player holds the row's maximum or more. Counts are summed because one id can
    /// have several entries: 3 and 2 against a maxnum of 5 give true. An unknown id gives false,
    /// the same answer as room left.
    /// </summary>
    public bool CheckPassiveSkillCount(uint skillID)
    {
        var row = DataCache.GetTableData<Tablepassiveskills>(r => r.ID == skillID);
        if (row == null)
        {
            BLog.LogError("被动技能数据没找到 ID:" + skillID.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        int sum = 0;
        foreach (var s in PassiveSkills)
        {
            sum += s.ID == skillID ? s.SkillCount : 0;
        }

        return sum >= row.maxnum;
    }

    public void ResetAllPassiveSkill()
    {
        foreach (var s in Snapshot(null))
        {
            s.OnReset();
        }
    }

    public void NotifyPassiveSkillEquipChange()
    {
        foreach (var s in Snapshot(null))
        {
            s.OnEquipChange();
        }
    }

    public void ClearPassiveSkill()
    {
        foreach (var s in Snapshot(null))
        {
            s.OnRemove();
        }

        PassiveSkills.Clear();
        // Hidden here because UpdatePassiveSkills, which would otherwise clear the indicators,
        // does nothing outside a battle.
        CarController?.HidePassiveSkillEffect();
    }

    /// <summary>Every physics step of a battle: each skill's step and the car's indicators.</summary>
    public void UpdatePassiveSkills()
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.CurrentScene is not SceneBattle)
        {
            return;
        }

        ShowEffectTypes.Clear();
        // Going by index and reading Count again on each pass lets the list change while a skill's
        // Update runs.
        for (int i = 0; i < PassiveSkills.Count; i++)
        {
            var s = PassiveSkills[i];
            s.Update();
            int type = s.property?.m_table?.effectType ?? 0;
            // Asked after Update, so the indicator shows this step's state. Skills sharing an
            // effect type light it once.
            if (s.IsShowEffect() && !ShowEffectTypes.Contains(type))
            {
                ShowEffectTypes.Add(type);
            }
        }

        if (ShowEffectTypes.Count == 0)
        {
            CarController?.HidePassiveSkillEffect();
            return;
        }

        // The array must be exactly as long as the list, since its whole length is shown. It is
        // reused while the count stays the same, so its contents change with the next step.
        if (_shownTypes.Length != ShowEffectTypes.Count)
        {
            _shownTypes = new int[ShowEffectTypes.Count];
        }

        ShowEffectTypes.CopyTo(_shownTypes);
        CarController?.ShowPassiveSkillEffect(_shownTypes);
    }

    // The skills of a condition (all when null), taken before any is called.
    private List<PassiveSkillBase> Snapshot(ePassiveSkillCondition? condition)
    {
        _passiveSnapshot.Clear();
        foreach (var s in PassiveSkills)
        {
            // With a condition given, a skill without a property never matches; with null it is
            // included.
            if (condition == null || s.property?.eCondition == condition)
            {
                _passiveSnapshot.Add(s);
            }
        }

        return _passiveSnapshot;
    }

    public void OnRobotAttacked(float damage)
    {
        if (damage <= 0f)
        {
            return;
        }

        // ToArray frees the loop from the shared buffer, which a skill could cause to be refilled
        // by setting off another event.
        foreach (var s in Snapshot(ePassiveSkillCondition.ePassiveSkillCondition_PlayerAttacked).ToArray())
        {
            // This skill needs the amount of damage, which plain activation does not carry.
            if (s is SkillIndomitable indomitable)
            {
                indomitable.OnHit(damage);
            }
            else
            {
                s.SetSkillActive(true);
            }
        }
    }

    public void OnPassiveSkillKillReward()
    {
        foreach (var s in Snapshot(ePassiveSkillCondition.ePassiveSkillCondition_KillEnemy).ToArray())
        {
            s.SetSkillActive(true);
        }
    }

    public void OnRobotTransformChanged(bool bChanged) => Trigger(ePassiveSkillCondition.ePassiveSkillCondition_RobotTransform, bChanged, null);

    public void OnPlayerChangeTower(bool bChanged) => Trigger(ePassiveSkillCondition.ePassiveSkillCondition_TowerChange, bChanged, null);

    public void OnSprintEndArmorStatusChanged(bool bChanged, float armor) =>
        Trigger(ePassiveSkillCondition.ePassiveSkillCondition_ArmorAfterSpintEnd, bChanged, [armor]);

    // One call per matching trigger entry of each skill.
    private void Trigger(ePassiveSkillCondition condition, bool state, object[]? args)
    {
        foreach (var s in Snapshot(condition).ToArray())
        {
            // The property cannot be null here, because Snapshot was given a condition and matched
            // it on that property.
            foreach (int t in s.property!.eTriggerType)
            {
                // TriggerIn follows the state both ways, while the two time-out kinds only ever
                // switch on, one at the start and one at the end. When the state turns false, a
                // skill listing TriggerIn and then TriggerOutTimeOut is switched off and then on,
                // in the order of its entries.
                bool? active = (ePassiveSkillTriggerType)t switch
                {
                    ePassiveSkillTriggerType.ePassiveSkillTriggerType_TriggerIn => state,
                    ePassiveSkillTriggerType.ePassiveSkillTriggerType_TriggerInTimeOut when state => true,
                    ePassiveSkillTriggerType.ePassiveSkillTriggerType_TriggerOutTimeOut when !state => true,
                    _ => null,
                };
                // Null means this entry does not react to this change, which differs from false,
                // an order to switch off.
                if (active == null)
                {
                    continue;
                }

                if (args != null)
                {
                    s.SetSkillActive(active.Value, args);
                }
                else
                {
                    s.SetSkillActive(active.Value);
                }
            }
        }
    }
}
