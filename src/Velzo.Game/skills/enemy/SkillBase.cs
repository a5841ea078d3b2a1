using Property;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;

namespace Skill;

/// <summary>One parsed skill: its duration and its behaviour lines.</summary>
public struct stSkillInfo
{
    public float Duration;
    public float BreakSkillTime;
    public List<stSkillBehaviorInfo> Behaviors;
}

/// <summary>One behaviour line: the short type name and its comma-separated arguments, spaces removed.</summary>
public struct stSkillBehaviorInfo
{
    public string type;
    public string args;
}

/// <summary>A timed step of an enemy skill.</summary>
public interface ISkillBehavior
{
    void Init(string args);

    void Reset();

    ISkillBehavior Clone();

    void Update(float deltaTime);

    void OnBehaviorStart();

    void OnBehaviorEnd();

    float GetStartTime();

    string GetBehaviorType();
}

/// <summary>Base of the behaviours: start time, started and update flags, the owning skill.</summary>
public abstract class SkillBehaviorBase : ISkillBehavior
{
    public SkillBase? m_Skill;
    public string m_SkillBehaviorType = string.Empty;
    public float m_StartTime;
    private bool _executed;
    private bool _needUpdate;

    public virtual bool IsExecuted
    {
        get => _executed;
        set => _executed = value;
    }

    public virtual bool NeedUpdate
    {
        get => _needUpdate;
        set => _needUpdate = value;
    }

    protected BaseController? Caster => m_Skill?.m_Controller;

    protected EnemyController? Enemy => m_Skill?.m_Controller as EnemyController;

    public abstract void Init(string args);

    public virtual void Reset() => IsExecuted = false;

    public virtual ISkillBehavior Clone() => (ISkillBehavior)MemberwiseClone();

    public virtual void Update(float deltaTime)
    {
    }

    public virtual void OnBehaviorStart() => IsExecuted = true;

    public virtual void OnBehaviorEnd() => NeedUpdate = false;

    public virtual float GetStartTime() => m_StartTime;

    public virtual string GetBehaviorType() => m_SkillBehaviorType;

    /// <summary>Splits the arguments; a wrong count logs <paramref name="message"/> and gives none.</summary>
    protected static string[]? Split(string args, string message, Func<int, bool> countOk)
    {
        var parts = string.IsNullOrEmpty(args) ? [] : args.Split(',');
        if (!countOk(parts.Length))
        {
            BLog.LogError(message);
            return null;
        }

        return parts;
    }

    protected static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    protected static byte B(string s) => byte.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    protected static short S(string s) => short.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    protected static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    protected static uint U(string s) => uint.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}

/// <summary>
/// A running enemy skill on its own object under the caster: starts its behaviours by time on
/// physics steps at the caster's slow factor, ends after its duration or its break time, then goes
/// back to the pool of <see cref="SkillSystem"/>.
/// </summary>
public sealed class SkillBase : Component
{
    public SkillProperty? m_SkillProperty;
    public BaseController? m_Controller;
    public GameObject? m_Target;
    public uint SkillID;
    public float m_SkillDuration;
    public float m_SkillBreakTime;
    public float m_UpdateTime;
    public bool m_bEnable;
    public bool m_bInBreakSkill;
    public float m_UpdateBreakSkillTime;
    public readonly List<SkillBehaviorBase> m_SkillBehaviors = new();

    /// <summary>The skill is under way (started, normal or broken, and not ended).</summary>
    public bool IsRunning => m_bEnable;

    public void Init(uint id)
    {
        if (m_SkillProperty != null)
        {
            return;
        }

        m_SkillProperty = new SkillProperty();
        m_SkillProperty.init(id);
        SkillID = id;
        m_SkillBreakTime = m_SkillProperty.m_SkillCfg?.SkillBreakTime ?? 0f;
    }

    public void AddSkillBehavior(SkillBehaviorBase behavior) => m_SkillBehaviors.Add(behavior);

    public void OnSkillStart()
    {
        m_UpdateTime = 0f;
        m_bEnable = true;
        m_bInBreakSkill = false;
        m_UpdateBreakSkillTime = 0f;
        foreach (var b in m_SkillBehaviors)
        {
            b.m_Skill = this;
        }

        var ani = m_SkillProperty?.m_SkillCfg?.SkillBreakAni;
        if (m_Controller != null && !string.IsNullOrEmpty(ani))
        {
            m_Controller.ResetAnimationTrigger(ani);
        }

        if (SkillSystem.HasInstance)
        {
            SkillSystem.I.OnSkillStarted(this);
        }
    }

    /// <summary>Started behaviours are reset and ended; the skill goes back to its pool.</summary>
    public void OnSkillEnd()
    {
        if (!m_bEnable)
        {
            return;
        }

        EndStarted();
        m_bEnable = false;
        m_bInBreakSkill = false;
        RemoveSkill();
    }

    public void RemoveSkill()
    {
        if (SkillSystem.HasInstance)
        {
            SkillSystem.I.AddSkillToPool(SkillID, this);
        }
    }

    public void OnBreakSkill()
    {
        if (!m_bEnable)
        {
            return;
        }

        var ani = m_SkillProperty?.m_SkillCfg?.SkillBreakAni;
        if (m_Controller != null && !string.IsNullOrEmpty(ani))
        {
            m_Controller.PlayAnimationTrigger(ani);
        }

        if (m_SkillBreakTime <= 0f)
        {
            EndByCaster();
            return;
        }

        m_UpdateBreakSkillTime = 0f;
        m_bInBreakSkill = true;
        EndStarted();
    }

    /// <summary>The target's actor: an enemy on "Enemy", the vehicle on "Player" or on the player's hit box.</summary>
    public BaseController? GetTargetController()
    {
        if (m_Target == null || m_Target.IsDestroyed)
        {
            return null;
        }

        int layer = m_Target.Layer;
        if (layer == Layers.NameToLayer("Enemy"))
        {
            return m_Target.GetComponent<BaseController>();
        }

        if (layer == Layers.NameToLayer("GetHit"))
        {
            var box = m_Target.GetComponent<GetHitBox>();
            return box != null && box.IsPlayer ? MainPlayerLogic.Current?.CarController : null;
        }

        return layer == Layers.NameToLayer("Player") ? MainPlayerLogic.Current?.CarController : null;
    }

    /// <summary>One step of the skill's clock (dt already scaled by the caster's slow factor).</summary>
    public void Step(float dt)
    {
        if (!m_bEnable || m_Controller == null || m_Controller.IsDestroyed)
        {
            return;
        }

        if (m_bInBreakSkill)
        {
            m_UpdateBreakSkillTime += dt;
            if (m_UpdateBreakSkillTime >= m_SkillBreakTime)
            {
                EndByCaster();
            }

            return;
        }

        for (int i = 0; i < m_SkillBehaviors.Count && m_bEnable; i++)
        {
            var b = m_SkillBehaviors[i];
            if (b.IsExecuted)
            {
                if (b.NeedUpdate)
                {
                    b.Update(dt);
                }
            }
            else if (m_UpdateTime >= b.GetStartTime())
            {
                b.OnBehaviorStart();
            }
        }

        if (!m_bEnable || m_bInBreakSkill)
        {
            return;
        }

        m_UpdateTime += dt;
        if (m_UpdateTime >= m_SkillDuration)
        {
            EndByCaster();
        }
    }

    protected override void OnFixedStep()
    {
        if (m_Controller == null || m_Controller.IsDestroyed)
        {
            return;
        }

        Step(World.Time.FixedDeltaTime * m_Controller.GetSlowSpeed());
    }

    // The caster's skill-end hook ends the skill; when the hook leaves it running, the skill ends itself.
    private void EndByCaster()
    {
        m_Controller?.OnSkillEnd();
        if (m_bEnable)
        {
            OnSkillEnd();
        }
    }

    private void EndStarted()
    {
        foreach (var b in m_SkillBehaviors)
        {
            if (b.IsExecuted)
            {
                b.Reset();
                b.OnBehaviorEnd();
            }
        }
    }
}
