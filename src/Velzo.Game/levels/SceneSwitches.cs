/*
 * Scene objects that react to a touch or an animation event by firing animator triggers, switching
 * objects on and off, or vanishing. The classes based on LogicTriggerBase do their work in OnEnter
 * and OnExit, and two of them pass whole lists to TerrainLogic. SetObjectActiveEvent is driven by
 * event names instead, and ColliderDisappear handles the raw trigger and collision callbacks with
 * its own layer and weight filter. Each component works from its own fields and needs none of the
 * others.
 */
using Property;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Particles;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Levels;

/// <summary>Fires one animator trigger on entry and another on exit (doors, gates, lights).</summary>
public sealed class PlayAnimatorTrigger : LogicTriggerBase
{
    public Animator? Animator;
    public string EnterAniName = string.Empty;
    public string ExitAniName = string.Empty;

    public override void OnEnter(Collider other) => Fire(EnterAniName);

    public override void OnExit(Collider other) => Fire(ExitAniName);

    protected override void OnStart()
    {
        if (Animator == null)
        {
            BLog.LogError("PlayAnimatorTrigger 触发动画对象不能为空 ObjectName:" + GameObject.Name);
        }
    }

    /// <summary>
    /// An empty name means no animation for that direction, so a door may have only an enter or
    /// only an exit trigger.
    /// </summary>
    private void Fire(string trigger)
    {
        if (!string.IsNullOrEmpty(trigger) && Animator != null && IsAlive(Animator))
        {
            Animator.ResetTrigger(trigger);
            Animator.SetTrigger(trigger);
        }
    }
}

/// <summary>The same for several animators.</summary>
public sealed class PlayAnimatorsTrigger : LogicTriggerBase
{
    public List<Animator?> Animators = new();
    public string EnterAniName = string.Empty;
    public string ExitAniName = string.Empty;

    public override void OnEnter(Collider other)
    {
        if (!string.IsNullOrEmpty(EnterAniName))
        {
            TerrainLogic.Fire(Animators, EnterAniName);
        }
    }

    public override void OnExit(Collider other)
    {
        // The exit animation also depends on EnterAniName: with only ExitAniName filled in,
        // nothing fires here, unlike in PlayAnimatorTrigger.
        if (!string.IsNullOrEmpty(ExitAniName) && !string.IsNullOrEmpty(EnterAniName) && Animators.Count > 0)
        {
            TerrainLogic.Fire(Animators, ExitAniName);
        }
    }

    protected override void OnStart()
    {
        if (Animators.Count == 0)
        {
            BLog.LogError("PlayAnimatorsTrigger 触发动画对象不能为空 ObjectName:" + GameObject.Name);
        }
    }
}

/// <summary>Once, shows some objects and hides others; optionally after a delay and at one guide step only.</summary>
public sealed class TriggerActiveObject : LogicTriggerBase
{
    public List<GameObject?> ActiveObjectArrays = new();
    public List<GameObject?> DisableObjectArrays = new();
    public int GuideStep;
    public float WaitTime;

    /// <summary>
    /// Set on the first entry, before any delay runs, so further touches during the wait cannot
    /// schedule Act a second time.
    /// </summary>
    [DontSerialize]
    public bool bEnter;

    public override void OnEnter(Collider other)
    {
        if (bEnter)
        {
            return;
        }

        bEnter = true;
        if (WaitTime > 0f)
        {
            this.ToInvokeDo(Act, WaitTime);
        }
        else
        {
            Act();
        }
    }

    protected override void OnStart()
    {
        // The objects to reveal are hidden up front, but only while a scene is running.
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene != null)
        {
            TerrainLogic.SetActive(ActiveObjectArrays, false);
        }
    }

    private void Act()
    {
        // Tested when Act runs, so after the delay and not at the touch. A GuideStep of 3 asks
        // OnGuideNextStep(2); zero or less means no condition. If the step does not match, the
        // trigger is destroyed and gets no second chance.
        if (GuideStep <= 0 || SceneMgr.I.OnGuideNextStep(GuideStep - 1))
        {
            TerrainLogic.SetActive(ActiveObjectArrays, true);
            TerrainLogic.SetActive(DisableObjectArrays, false);
            Enabled = false;
        }
        else
        {
            DestroyTrigger();
        }
    }
}

/// <summary>Shows or hides one object of a list by index; bound to animation events.</summary>
public sealed class SetObjectActiveEvent : Component, IAnimationEventReceiver
{
    public GameObject?[] activeObject = [];

    public void ShowObject(int index) => Set(index, true);

    public void HideObject(int index) => Set(index, false);

    public void OnAnimationEvent(string name, AnimationEventInfo info)
    {
        // The event name must equal the method name exactly; other names are ignored.
        if (name == nameof(ShowObject))
        {
            ShowObject((int)info.Number);
        }
        else if (name == nameof(HideObject))
        {
            HideObject((int)info.Number);
        }
    }

    private void Set(int index, bool active)
    {
        // The cast to uint covers both bounds in one comparison: -1 becomes 4294967295 and fails
        // like an index past the end. Empty slots and destroyed objects are skipped too.
        if (activeObject != null && (uint)index < (uint)activeObject.Length && activeObject[index] is { IsDestroyed: false } obj)
        {
            obj.SetActive(active);
        }
    }
}

/// <summary>Scenery that vanishes with an effect when an admitted object touches it.</summary>
public sealed class ColliderDisappear : Component
{
    public LayerMask Uselayer;
    public int monsterWeight;
    public string DisappearEffct = string.Empty;

    private readonly List<ParticleEffect> _particles = new();

    /// <summary>Whether a touch by this object breaks the scenery.</summary>
    public bool Admits(GameObject other)
    {
        if (!other.InLayerMask(Uselayer.Value))
        {
            return false;
        }

        // Passing the layer mask is not enough for an enemy: its weight type must also be among
        // those in monsterWeight, and one without a BaseController in its parents is refused.
        if (other.Layer == Layers.NameToLayer("Enemy"))
        {
            var actor = other.GetComponentInParent<BaseController>();
            return actor != null && ComponentExtents.InEnums(actor.getWeightType(), monsterWeight);
        }

        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LogicTriggerBase.IsSensor(other))
        {
            Touch(other.GameObject);
        }
    }

    /// <summary>
    /// Unlike the trigger path, a collision is not filtered for sensors.
    /// </summary>
    protected override void OnCollisionEnter(Collider other) => Touch(other.GameObject);

    private void Touch(GameObject other)
    {
        // Several touches can arrive before the object is gone; the first one destroys it and the
        // rest stop here, so the effect plays once.
        if (GameObject.IsDestroyed || !Admits(other))
        {
            return;
        }

        if (!string.IsNullOrEmpty(DisappearEffct))
        {
            var fx = GameEffectPool.I.GetEffectObject(DisappearEffct, GameEffectType.GameEffectType_Normal);
            if (fx == null)
            {
                // A missing effect leaves the scenery standing, so a later touch tries again. An
                // empty effect name, by contrast, skips this block and the scenery vanishes
                // silently.
                BLog.LogError("ColliderDisappear 特效不存在:" + DisappearEffct + " ObjectName:" + GameObject.Name);
                return;
            }

            fx.Transform.Position = Transform.Position;
            fx.Transform.Rotation = Transform.Rotation;
            fx.Transform.LocalScale = Transform.LocalScale;
            _particles.Clear();
            fx.GetComponentsInChildren(_particles, true);
            // The effect comes from a pool and may have played before, so each particle system is
            // stopped and restarted, and scaled to match the scenery.
            foreach (var p in _particles)
            {
                p.Transform.LocalScale = Transform.LocalScale;
                p.Stop();
                p.Play();
            }
        }

        World.Destroy(GameObject);
    }
}

public enum EditorDrawAreaType
{
    Box = 0,
    Sphere = 1,
}

/// <summary>An area marker for the level editor; no behaviour in the game.</summary>
public sealed class EditorDrawArea : Component
{
    public Vector3 Offset;
    public Vector3 BoxSize;
    public float SphereRadius;
    public Color BoxColor;
    public EditorDrawAreaType AreaType;
}
