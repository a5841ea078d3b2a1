using Velzo.Combat;
using Velzo.Engine.Physics;
using Velzo.Engine.Animation;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Levels;

/// <summary>A zone that gives its buffs every interval to the live actors standing in it.</summary>
public sealed class TriggerAddBuff : LogicTriggerBase
{
    public Animator? animator;
    public int[] buffIDs = [];
    public float addBuffTimeInterval = 0.5f;
    public List<BaseController> targets = new();
    public float updateTime;
    public bool bUpdate;
    public string BrithAniName = string.Empty;
    public string DisableAniName = string.Empty;
    public float RemoveTime = 1f;

    /// <summary>Buff ticks given so far.</summary>
    public int Ticks { get; private set; }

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
            if (SceneMgr.HasInstance && SceneMgr.I.MainPlayer?.CarController is { } car)
            {
                targets.Add(car);
            }
        }
        else
        {
            return;
        }

        bUpdate = true;
    }

    public override void OnExit(Collider other)
    {
        base.OnExit(other);
        BaseController? target = other.GameObject.Layer == Layers.NameToLayer("Enemy")
            ? other.GetComponentInParent<IEnemyController>()
            : other.GameObject.Layer == Layers.NameToLayer("Player") ? SceneMgr.HasInstance ? SceneMgr.I.MainPlayer?.CarController : null : null;
        if (target != null)
        {
            targets.Remove(target);
        }

        if (targets.Count == 0)
        {
            bUpdate = false;
        }
    }

    /// <summary>A dropping skill placed the zone.</summary>
    public void OnBrith()
    {
        targets.Clear();
        updateTime = 0f;
        Ticks = 0;
        if (animator != null && !string.IsNullOrEmpty(BrithAniName))
        {
            animator.SetTrigger(BrithAniName);
        }
    }

    /// <summary>A dropping skill ends the zone: its end animation, then back to the object pool.</summary>
    public void OnRemove(string templateName)
    {
        bUpdate = false;
        targets.Clear();
        if (animator != null && !string.IsNullOrEmpty(DisableAniName))
        {
            animator.SetTrigger(DisableAniName);
        }

        GamePool.I.ReturnObjectToPool(templateName, GameObject);
    }

    protected override void OnUpdate()
    {
        if (!bUpdate)
        {
            return;
        }

        updateTime += World.Time.DeltaTime;
        if (updateTime < addBuffTimeInterval)
        {
            return;
        }

        updateTime = 0f;
        Ticks++;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!Component.IsAlive(t) || !t.IsAlive || t.buffCtr == null)
            {
                continue;
            }

            foreach (int id in buffIDs)
            {
                t.buffCtr.AddBuff(id, 0f, t.Transform.Position, 0f, 0f, ReleaserType.ePlayerSkill);
            }
        }
    }
}
