/*
 * Runs behaviour-tree leaves that animate shader values on a renderer or act on an
 * EnemyController. The material tasks look up the renderer and fill a property block in OnStart;
 * OnUpdate then works out start and end values, launches tweens and returns Success while those
 * tweens keep writing to the block. The enemy tasks do their work in OnStart and only report on it
 * in OnUpdate, so OnStart has to run first. Tasks that check AiWorld.Paused answer Running until
 * the pause ends.
 */
using Velzo.Engine.BehaviourTrees;
using Velzo.Engine.Rendering;
using Velzo.Engine.Tween;

namespace Velzo.Enemies.Ai;

/// <summary>Kinds of shader values a property task animates.</summary>
public enum SetType
{
    SetColor = 0,
    SetInt = 1,
    SetFloat = 2,
    SetVector4 = 3,
}

/// <summary>A shader property and its kind.</summary>
public sealed class PropertyNameAndType
{
    public string propertyName = string.Empty;
    public SetType propertyType;
}

/// <summary>Shared steps of the property tasks: the renderer, its block and the tweens into it.</summary>
public abstract class AIMaterialTask : ActionTask
{
    /// <summary>
    /// Holds the block that OnStart fills and the tweens write to. While it is null, the property
    /// tasks have nothing to animate and succeed at once.
    /// </summary>
    public SharedMaterialPropertyBlock _MaterialPropertyBlock = new();
    public SharedGameObject Target = new();
    /// <summary>
    /// Length given to each tween this task starts.
    /// </summary>
    public float duration;
    public Renderer? TargetRenderer;
    public Tween? tweener;

    public override void OnStart()
    {
        // Looks on the target itself before its children. With no live target or no renderer it
        // returns before touching the block.
        if (Target.Value is not { IsDestroyed: false } t || (t.GetComponent<Renderer>() ?? t.GetComponentInChildren<Renderer>()) is not { } r)
        {
            return;
        }

        TargetRenderer = r;
        var block = new MaterialPropertyBlock();
        // Loads the renderer's present overrides before any tween writes, so reads from the block
        // see the values now in force.
        r.GetPropertyBlock(block);
        _MaterialPropertyBlock.Value = block;
    }

    protected void Apply(MaterialPropertyBlock block) => TargetRenderer?.SetPropertyBlock(block);

    /// <summary>Tweens <paramref name="name"/> in the block from <paramref name="from"/> to <paramref name="to"/>, applying the block at each step.</summary>
    protected Tween StartTween(MaterialPropertyBlock block, string name, SetType kind, Vector4 from, Vector4 to)
    {
        // The tween outlives the task's run, so it captures this renderer in a local; a later
        // OnStart that changes TargetRenderer does not redirect a tween already going.
        var renderer = TargetRenderer;
        switch (kind)
        {
            case SetType.SetColor:
                {
                    // The tween's own running value: the getter returns it and the setter stores
                    // it, so progress does not depend on what else writes the property in the
                    // block.
                    var v = from;
                    return Tweens.To(() => v, x =>
                    {
                        v = x;
                        block.SetColor(name, Color.FromVector4(x));
                        renderer?.SetPropertyBlock(block);
                    }, to, duration);
                }

            case SetType.SetVector4:
                {
                    var v = from;
                    return Tweens.To(() => v, x =>
                    {
                        v = x;
                        block.SetVector(name, x);
                        renderer?.SetPropertyBlock(block);
                    }, to, duration);
                }

            default:
                {
                    // Ints and floats travel in X alone, matching how Read packs them.
                    float f = from.X;
                    bool isInt = kind == SetType.SetInt;
                    return Tweens.To(() => f, x =>
                    {
                        f = x;
                        if (isInt)
                        {
                            // Only the written value is rounded; f keeps the fraction, so slow
                            // steps are not lost. Going from 0 to 3, a step at 1.4 writes 1 and
                            // one at 1.6 writes 2.
                            block.SetInt(name, (int)MathF.Round(x));
                        }
                        else
                        {
                            block.SetFloat(name, x);
                        }

                        renderer?.SetPropertyBlock(block);
                    }, to.X, duration);
                }
        }
    }

    /// <summary>
    /// Packs each kind into a Vector4 so that one StartTween signature serves them all: an int 7
    /// becomes (7, 0, 0, 0). A new SetType needs a case here, in the material overload and in
    /// StartTween, or it is treated as a float.
    /// </summary>
    protected static Vector4 Read(MaterialPropertyBlock block, string name, SetType kind) => kind switch
    {
        SetType.SetColor => block.GetColor(name).ToVector4(),
        SetType.SetVector4 => block.GetVector(name),
        SetType.SetInt => new Vector4(block.GetInt(name), 0f, 0f, 0f),
        _ => new Vector4(block.GetFloat(name), 0f, 0f, 0f),
    };

    /// <summary>
    /// Reads the material's own value, not the block's override. Without a material it yields
    /// zeros, so a tween starts from or returns to zero.
    /// </summary>
    protected static Vector4 Read(Material? material, string name, SetType kind) => material == null ? Vector4.Zero : kind switch
    {
        SetType.SetColor => material.GetColor(name).ToVector4(),
        SetType.SetVector4 => material.GetVector(name),
        SetType.SetInt => new Vector4(material.GetInt(name), 0f, 0f, 0f),
        _ => new Vector4(material.GetFloat(name), 0f, 0f, 0f),
    };
}

/// <summary>Animates one shader property of the target's renderer to a value; succeeds at once, the tween goes on.</summary>
public sealed class AIMaterialProperty : AIMaterialTask
{
    public SharedString propertyName = new();
    public SetType SetMethod;
    /// <summary>
    /// True starts the tween from the shared material's value; false starts it from the value now
    /// in the block, which continues from an earlier animation.
    /// </summary>
    public SharedBool IsUseOriginal = new() { Value = true };
    public SharedVariable SetPropertyValue = new SharedObject();

    public override BehaviourStatus OnUpdate()
    {
        // Waiting here, before StartTween, means a pause delays the launch and the tween is
        // created once, on the first unpaused tick.
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (_MaterialPropertyBlock.Value is not { } block)
        {
            return BehaviourStatus.Success;
        }

        string name = propertyName.Value;
        var end = EndValue();
        var start = IsUseOriginal.Value ? Read(TargetRenderer?.SharedMaterial, name, SetMethod) : Read(block, name, SetMethod);
        tweener = StartTween(block, name, SetMethod, start, end);
        Apply(block);
        return BehaviourStatus.Success;
    }

    /// <summary>
    /// Turns the untyped shared value into the Vector4 form StartTween takes. A null or a type not
    /// listed for the kind gives zero instead of an error.
    /// </summary>
    private Vector4 EndValue()
    {
        object? v = SetPropertyValue?.GetValue();
        switch (SetMethod)
        {
            case SetType.SetColor:
            case SetType.SetVector4:
                return v switch
                {
                    Vector4 v4 => v4,
                    Color c => c.ToVector4(),
                    Vector3 v3 => new Vector4(v3, SetMethod == SetType.SetColor ? 1f : 0f),
                    _ => Vector4.Zero,
                };
            default:
                float f = v switch
                {
                    float x => x,
                    int i => i,
                    double d => (float)d,
                    bool b => b ? 1f : 0f,
                    _ => 0f,
                };
                // The cast drops the fraction toward zero, so an int target given as 2.7 ends at
                // 2, while the steps on the way are rounded.
                return new Vector4(SetMethod == SetType.SetInt ? (int)f : f, 0f, 0f, 0f);
        }
    }
}

/// <summary>Animates the listed properties back to the material's own values.</summary>
public sealed class AIResetMaterialProperty : AIMaterialTask
{
    public PropertyNameAndType[] propertyNames = [];

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (_MaterialPropertyBlock.Value is not { } block)
        {
            return BehaviourStatus.Success;
        }

        // Starts one tween per entry, from the block's current value to the shared material's
        // value. They run side by side on the same block, each writing its own property name; null
        // entries are skipped.
        foreach (var p in propertyNames)
        {
            if (p == null)
            {
                continue;
            }

            StartTween(block, p.propertyName, p.propertyType, Read(block, p.propertyName, p.propertyType), Read(TargetRenderer?.SharedMaterial, p.propertyName, p.propertyType));
        }

        Apply(block);
        return BehaviourStatus.Success;
    }
}

/// <summary>Reads nothing; kept for the assets that name it.</summary>
public sealed class AIMeshAnimator : ActionTask
{
    public SharedGameObject Target = new();
    public SharedString AnimationName = new();
    public SharedBool CossFrade = new();
    public SharedBool WaitAniFinish = new();

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Success;
}

/// <summary>Uses a skill of the enemy; runs while it is released.</summary>
public sealed class AIUseSkill : ActionTask
{
    public SharedGameObject UseSkillObject = new();
    public SharedGameObject TargetObject = new();
    public SharedInt SkillID = new();
    public EnemyController? Enemy;
    /// <summary>
    /// Records whether UseSkill accepted the request in this start; OnUpdate turns false into
    /// Failure.
    /// </summary>
    public bool bSuccess;

    public override void OnStart()
    {
        // Each start reports its own answer: an earlier success does not carry over.
        bSuccess = false;
        // Returning here leaves bSuccess false, so a missing object makes the task fail.
        if (UseSkillObject.Value == null)
        {
            return;
        }

        Enemy = GameObject.GetComponent<EnemyController>();
        // The unchecked cast wraps a negative id instead of throwing: -1 becomes 4294967295.
        // OnUpdate casts the same way, so both calls name the same skill.
        if (Enemy != null && Enemy.UseSkill(unchecked((uint)SkillID.Value), TargetObject.Value))
        {
            bSuccess = true;
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        if (!bSuccess)
        {
            return BehaviourStatus.Failure;
        }

        // Polls the controller each tick: Running while the skill is being released, Success once
        // it no longer is.
        return Enemy != null && Enemy.IsSkillRelease(unchecked((uint)SkillID.Value)) ? BehaviourStatus.Running : BehaviourStatus.Success;
    }
}

/// <summary>Interrupts the enemy's running skill.</summary>
public sealed class AIBreakSkill : ActionTask
{
    public SharedGameObject UseSkillObject = new();

    /// <summary>
    /// Acts in OnStart without looking at the pause. A missing object or controller is passed over,
    /// and the task still succeeds.
    /// </summary>
    public override void OnStart() => UseSkillObject.Value?.GetComponent<EnemyController>()?.AIBreakSkill();

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Success;
}

/// <summary>Kills the enemy outright.</summary>
public sealed class AISuicide : ActionTask
{
    public SharedGameObject SuicideObject = new();

    public override void OnStart()
    {
        if (SuicideObject.Value?.GetComponent<EnemyController>() is { } e)
        {
            // Alive flag and health are cleared first, so Death runs on an enemy already marked
            // dead with no health left.
            e.IsAlive = false;
            e.CurHP = 0f;
            e.Death();
        }
    }

    public override BehaviourStatus OnUpdate() => BehaviourStatus.Success;
}

/// <summary>Sets the enemy's invulnerability; fails for a missing or dead enemy.</summary>
public sealed class AIInvulnerable : ActionTask
{
    public SharedBool IsInvulnerable = new();
    public SharedGameObject InvulnerableObject = new();
    public EnemyController? controller;

    public override void OnStart()
    {
        // Assigned on every start, null included, so OnUpdate judges this start's object and not
        // an earlier one.
        controller = InvulnerableObject.Value?.GetComponent<EnemyController>();
        if (controller is { IsAlive: true })
        {
            controller.IsInvulnerable = IsInvulnerable.Value;
        }
    }

    public override BehaviourStatus OnUpdate()
    {
        if (AiWorld.Paused)
        {
            return BehaviourStatus.Running;
        }

        // Checks life again, so an enemy that died after OnStart gives Failure even though the
        // flag was set.
        return controller is { IsAlive: true } ? BehaviourStatus.Success : BehaviourStatus.Failure;
    }
}
