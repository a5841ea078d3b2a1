/*
 * Passive skills that change the vehicle around a form or dash: a blade, wider ramming boxes,
 * dropped objects, a jump attack and a shadow car. Each class reads its settings from the skill
 * row, in init or on use, and SetSkillActive turns the switch into calls on Vehicle, passing the
 * state on to the base class last. Objects come from GameEffectPool; the shadow car keeps one for
 * its lifetime, while the dropped ones are fetched per use. Several overrides return early on
 * missing data, and then the base class does not see the switch either.
 */
using Velzo.Engine.Animation;
using Velzo.Foundation;
using Velzo.Scenes;
using static Velzo.Skills.PassiveText;

namespace Velzo.Skills;

/// <summary>Brings a blade of the car model out while active.</summary>
public class SkillDashBlade : PassiveSkillBase
{
    /// <summary>The slot this skill holds; −1 while it holds none, so putting away never hides another skill's blade.</summary>
    public int index = -1;

    public override void SetSkillActive(bool active)
    {
        if (active)
        {
            // A repeated activation keeps the slot already held; asking again would overwrite
            // index and lose track of the first blade.
            if (index < 0)
            {
                Vehicle?.AddPassiveSkillBlade(true, ref index);
            }
        }
        else if (index >= 0)
        {
            Vehicle?.AddPassiveSkillBlade(false, ref index);
            // Back to -1, so a second switch-off does nothing and the next activation asks for a
            // new slot.
            index = -1;
        }

        base.SetSkillActive(active);
    }

    public override void OnRemove()
    {
        // Puts the blade away while index still names its slot, before the base class removes the
        // skill.
        SetSkillActive(false);
        base.OnRemove();
    }
}

/// <summary>Widens the ramming boxes (one half-size per count) with an effect while active.</summary>
public class SkillDashBroaden : PassiveSkillBase
{
    public string PrefabName = string.Empty;
    public List<Vector3> LevelSize = new();

    public override void init(uint id)
    {
        base.init(id);
        PrefabName = SkillRow?.skillEffect ?? string.Empty;
        // Emptied first because a second init would otherwise append its sizes after the old ones
        // and shift what each count selects.
        LevelSize.Clear();
        foreach (var l in LevelTexts(SkillRow?.stringData))
        {
            LevelSize.Add(V3(l));
        }
    }

    /// <summary>
    /// The count picks the entry one below it, clamped to the list: with three sizes, count 0 or 1
    /// gives the first, 2 the second, and 5 still the third. An empty list gives zero.
    /// </summary>
    public Vector3 CurrentSize
    {
        get
        {
            if (LevelSize.Count == 0)
            {
                return Vector3.Zero;
            }

            return LevelSize[Math.Clamp(SkillCount - 1, 0, LevelSize.Count - 1)];
        }
    }

    public override void SetSkillActive(bool active)
    {
        // Without an effect name the boxes stay as they are, even if the row lists sizes.
        if (string.IsNullOrEmpty(PrefabName))
        {
            return;
        }

        Vehicle?.AddPassiveSkillBroaden(CurrentSize, PrefabName, active);
        base.SetSkillActive(active);
    }
}

/// <summary>Every call drops one damaging object, detached to the scene root, bound to the vehicle's damage.</summary>
public class SkillTransEndAddPrefab : PassiveSkillBase
{
    /// <summary>
    /// The active argument does not gate the drop: switching on and switching off each release an
    /// object.
    /// </summary>
    public override void SetSkillActive(bool active)
    {
        var name = SkillRow?.stringData;
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        Vehicle?.AddPassiveSkillPrefab(GameEffectPool.I.GetEffectObject(name), null, true, true, true);
        base.SetSkillActive(active);
    }
}

/// <summary>Gives the sprint a jump attack; at the form's end a delayed damaging object lands at the vehicle.</summary>
public class SkillTransEndJumpATK : PassiveSkillBase
{
    public string prefabName = string.Empty;
    public float waitShowPrefab;

    /// <summary>
    /// Entries of stringData by position: trigger name, animation length, wait, curve id, object
    /// name, and an optional sixth for the enemy check radius, which is 1 when absent. With fewer
    /// than five the error is logged, yet the present entries are applied and the others take
    /// defaults.
    /// </summary>
    public override void init(uint id)
    {
        base.init(id);
        var car = Vehicle;
        var p = Split(SkillRow?.stringData, ',');
        if (p.Length < 5)
        {
            BLog.LogError("跳跃攻击被动技能配置错误 ID:" + id.ToString(CultureInfo.InvariantCulture));
        }

        if (car == null)
        {
            return;
        }

        car.TransJumpTrigger = p.Length > 0 ? p[0] : string.Empty;
        car.TransJumpAniLen = p.Length > 1 ? F(p[1]) : 0f;
        car.TransJumpAniWait = car.TransJumpAniLen;
        car.TransJumpWait = p.Length > 2 ? F(p[2]) : 0f;
        // Cleared before the lookup, so an unknown curve id leaves no curve instead of one set
        // earlier.
        car.TransJumpCurveData = null;
        if (p.Length > 3 && player != null && player.CurveDatas.TryGetValue(I(p[3]), out var curve))
        {
            car.TransJumpCurveData = curve;
        }

        JumpCurveId = p.Length > 3 ? I(p[3]) : -1;
        prefabName = p.Length > 4 ? p[4] : string.Empty;
        car.TranJumpEenmyCheckRadius = p.Length > 5 ? F(p[5]) : 1f;
        car.ActiveTransJumpATK = true;
        waitShowPrefab = SkillRow?.conditionData ?? 0f;
    }

    /// <summary>The curve id the row names (−1 without one).</summary>
    public int JumpCurveId { get; private set; } = -1;

    /// <summary>
    /// Does nothing while prefabName is empty, which is the case if init found no vehicle. Only
    /// switching off starts the delayed drop, as a routine on the scene manager.
    /// </summary>
    public override void SetSkillActive(bool active)
    {
        var car = Vehicle;
        if (string.IsNullOrEmpty(prefabName) || car == null || !car.AllowTransJumpATK)
        {
            return;
        }

        if (!active && SceneMgr.HasInstance)
        {
            SceneMgr.I.StartRoutine(ShowLater(car));
        }

        base.SetSkillActive(active);
    }

    private System.Collections.IEnumerator ShowLater(Velzo.Player.NewCarController car)
    {
        if (waitShowPrefab > 0f)
        {
            yield return new Velzo.Engine.Tasks.WaitSeconds(waitShowPrefab);
        }

        // The vehicle may have been destroyed during the wait. Checking before the pool is asked
        // means no object is taken out with nothing to attach it to.
        if (!Component.IsAlive(car))
        {
            yield break;
        }

        var obj = GameEffectPool.I.GetEffectObject(prefabName);
        car.AddPassiveSkillPrefab(obj, car.vp?.Transform, false, true, true);
    }

    public override void OnRemove()
    {
        // Takes back the flag that init raised, so the vehicle does not keep the jump attack after
        // the skill has gone.
        if (Vehicle != null)
        {
            Vehicle.ActiveTransJumpATK = false;
        }

        base.OnRemove();
    }
}

/// <summary>A shadow copy of the car on its ghost mount during the form. The skill owns its object until it is removed.</summary>
public class SkillDashShadowCar : PassiveSkillBase
{
    public string ActiveName = string.Empty;
    public string prefabName = string.Empty;
    public GameObject? prefab;
    public Animator? animator;
    /// <summary>
    /// True from bringing the object out until hiding it, so a switch-off without an earlier
    /// switch-on leaves the object alone.
    /// </summary>
    private bool _out;

    public override void init(uint id)
    {
        base.init(id);
        var p = Split(SkillRow?.stringData, ',');
        if (p.Length != 2)
        {
            BLog.LogError("幻影车被动技能配置错误");
            return;
        }

        ActiveName = p[0];
        prefabName = p[1];
        if (!string.IsNullOrEmpty(prefabName))
        {
            prefab = GameEffectPool.I.GetEffectObject(prefabName);
            animator = prefab?.GetComponentInChildren<Animator>();
            // The object is fetched at init and kept hidden until the first activation.
            prefab?.SetActive(false);
        }
    }

    public override void SetSkillActive(bool active)
    {
        if (animator != null && !string.IsNullOrEmpty(ActiveName))
        {
            animator.SetBool(ActiveName, active);
        }

        if (prefab != null && !prefab.IsDestroyed)
        {
            if (active)
            {
                Vehicle?.AddPassiveSkillPrefab(prefab, Vehicle.vp?.carInfo?.GhostMount, true, true, true);
                _out = true;
            }
            else if (_out)
            {
                // Hidden, not handed back: nothing else may take it while the skill lives.
                prefab.SetActive(false);
                _out = false;
            }
        }

        base.SetSkillActive(active);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        if (prefab != null && !prefab.IsDestroyed)
        {
            // Returned under the same name it was fetched with. The fields are cleared afterwards,
            // so a later SetSkillActive finds neither object nor animator and only reaches the
            // base class.
            GameEffectPool.I.ReturnEffectObjectToPool(prefabName, prefab);
        }

        prefab = null;
        animator = null;
        _out = false;
    }
}
