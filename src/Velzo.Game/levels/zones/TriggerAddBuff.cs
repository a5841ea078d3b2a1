using QuarnelUI;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Levels;

/// <summary>
/// A zone that gives its buffs every interval to the live actors standing in it. A stand zone works
/// only while the player's robot stands as a tower, and shows its HUD indicator with the tower.
/// </summary>
public sealed class TriggerAddBuff : LogicTriggerBase
{
    private const string StandOnBool = "StandOn";
    private const string ActiveBool = "Active";

    public Animator? animator;
    public int[] buffIDs = [];
    public float addBuffTimeInterval = 0.5f;
    public bool IsStandTrigger;
    public bool IsShowUI = true;
    public List<BaseController> targets = new();
    public float updateTime;
    public bool bUpdate;
    public bool bPlayerEnter;
    public string BrithAniName = string.Empty;
    public string DisableAniName = string.Empty;
    public float BrithTime = 1f;
    public float RemoveTime = 1f;
    public PropertyType ShowEffectType = PropertyType.Hp;

    private Action<bool>? _onTower;
    private NewCarController? _listened;

    /// <summary>Buff ticks given so far.</summary>
    public int Ticks { get; private set; }

    /// <summary>Buffs handed to containers so far (one per id and live target per tick).</summary>
    public int Given { get; private set; }

    private static NewCarController? Car => SceneMgr.HasInstance ? SceneMgr.I.m_MainPlayer?.CarController : null;

    protected override void OnEnable() => Listen();

    protected override void OnStart() => Listen();

    protected override void OnDisable()
    {
        if (_listened != null && _onTower != null)
        {
            _listened.TowerStatusChanged -= _onTower;
        }

        _listened = null;
    }

    // The vehicle may come after the zone; the first frame it exists the stand zone hooks on.
    private void Listen()
    {
        if (_listened != null && !IsAlive(_listened))
        {
            _listened = null;
        }

        if (!IsStandTrigger || _listened != null || Car is not { } car || !IsAlive(car))
        {
            return;
        }

        _onTower ??= OnPlayerChangeTower;
        car.TowerStatusChanged -= _onTower;
        car.TowerStatusChanged += _onTower;
        _listened = car;
    }

    public override void OnEnter(Collider other)
    {
        base.OnEnter(other);
        int layer = other.GameObject.Layer;
        if (layer == Layers.NameToLayer("Enemy"))
        {
            if (other.GetComponentInParent<IEnemyController>() is { IsAlive: true } enemy)
            {
                targets.Add(enemy);
            }
        }
        else if (layer == Layers.NameToLayer("Player"))
        {
            if (Car is { } car)
            {
                targets.Add(car);
            }

            PlayCounter.Instance.BeginBuffPlant();
            AnalyticsServices.I.BuffPlantEnter();
        }
        else
        {
            return;
        }

        TargetEnter();
    }

    public override void OnExit(Collider other)
    {
        base.OnExit(other);
        int layer = other.GameObject.Layer;
        BaseController? target = null;
        if (layer == Layers.NameToLayer("Enemy"))
        {
            target = other.GetComponentInParent<IEnemyController>();
        }
        else if (layer == Layers.NameToLayer("Player"))
        {
            target = Car;
            PlayCounter.Instance.EndBuffPlant(out float damage);
            AnalyticsServices.I.BuffPlantLeave(damage);
        }

        TargetExit(target);
    }

    public void TargetEnter()
    {
        ActiveEffect(true);
        if (!IsStandTrigger)
        {
            OnPlayerChangeTower(true);
        }
    }

    /// <summary>One entry of the target leaves; the zone stops once nobody is listed.</summary>
    public void TargetExit(BaseController? target)
    {
        if (target != null)
        {
            targets.Remove(target);
        }

        // Only the last one out stops the zone: an enemy leaving must not stop the buffs of those who stay.
        if (targets.Count == 0)
        {
            ActiveEffect(false);
            bUpdate = false;
            if (!IsStandTrigger)
            {
                OnPlayerChangeTower(false);
            }
        }
    }

    public void ActiveEffect(bool active)
    {
        if (animator != null && IsStandTrigger)
        {
            animator.SetBool(StandOnBool, active);
        }

        bPlayerEnter = active;
    }

    /// <summary>The tower status of the robot (a stand zone), or the zone's own switch.</summary>
    public void OnPlayerChangeTower(bool on)
    {
        bUpdate = on;
        ShowUIEffect(on);
        if (bPlayerEnter && IsStandTrigger && animator != null)
        {
            animator.SetBool(ActiveBool, on);
        }
    }

    public void ShowUIEffect(bool show)
    {
        if (!IsShowUI)
        {
            return;
        }

        var hud = SceneMgr.HasInstance ? SceneMgr.I.GetBattleUI() : null;
        switch (ShowEffectType)
        {
            case PropertyType.Crit:
                hud?.ShowShootCritUI(show);
                break;
            case PropertyType.FireSpeed:
                hud?.ShowFireSpeedUI(show);
                break;
            default:
                BLog.LogError("错误的UI特效类型 type:" + ShowEffectType);
                break;
        }
    }

    public void AddBuff(BaseController? target)
    {
        if (target == null || !IsAlive(target) || !IsTargetAlive(target) || target.buffCtr == null)
        {
            return;
        }

        for (int i = 0; i < buffIDs.Length; i++)
        {
            target.buffCtr.AddBuff(buffIDs[i], 0f, target.Transform.Position, 0f, 0f, ReleaserType.eEvnObject, -1f);
            Given++;
        }
    }

    private static bool IsTargetAlive(BaseController target) => target is NewCarController car ? car.IsAlive : target.IsAlive;

    /// <summary>A dropping skill placed the zone: its animation, and its collider off for a while.</summary>
    public void OnBrith()
    {
        targets.Clear();
        bUpdate = false;
        bPlayerEnter = false;
        updateTime = 0f;
        Ticks = 0;
        var collider = GetComponent<Collider>();
        if (animator == null || string.IsNullOrEmpty(BrithAniName))
        {
            // The last removal switched it off.
            if (collider != null)
            {
                collider.Enabled = true;
            }

            return;
        }

        animator.ResetTrigger(BrithAniName);
        animator.SetTrigger(BrithAniName);
        if (collider == null)
        {
            return;
        }

        if (BrithTime > 0f)
        {
            collider.Enabled = false;
            this.ToInvokeDo(() => collider.Enabled = true, BrithTime);
        }
        else
        {
            collider.Enabled = true;
        }
    }

    /// <summary>
    /// A dropping skill ends the zone: its collider goes off and it returns to the pool, after its end
    /// animation when it has one, at once otherwise (a zone left standing would buff whoever enters).
    /// </summary>
    public void OnRemove(string templateName)
    {
        if (GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = false;
        }

        if (animator != null && !string.IsNullOrEmpty(DisableAniName))
        {
            animator.ResetTrigger(DisableAniName);
            animator.SetTrigger(DisableAniName);
            var obj = GameObject;
            this.ToInvokeDo(() => GamePool.I.ReturnObjectToPool(templateName, obj), RemoveTime);
        }
        else
        {
            GamePool.I.ReturnObjectToPool(templateName, GameObject);
        }

        TargetExit(Car);
    }

    protected override void OnUpdate()
    {
        Listen();
        if (!bUpdate || !bPlayerEnter)
        {
            return;
        }

        updateTime += World.Time.DeltaTime;
        if (updateTime < addBuffTimeInterval)
        {
            return;
        }

        Ticks++;
        for (int i = 0; i < targets.Count; i++)
        {
            AddBuff(targets[i]);
        }

        updateTime = 0f;
    }
}
