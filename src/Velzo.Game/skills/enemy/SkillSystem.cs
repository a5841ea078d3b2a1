using Velzo.Combat;
using Velzo.Foundation;

namespace Skill;

/// <summary>
/// One enemy skill instance: it sits under its enemy while it runs and goes back to the skill pool
/// when it ends. The scripted behaviours come with the skill scripts; without them a skill only starts,
/// runs until it is ended and returns to the pool.
/// </summary>
public class SkillBase : Component
{
    public uint SkillID;

    public BaseController? m_Controller;

    public GameObject? m_Target;

    /// <summary>The skill is under way (started and not ended).</summary>
    public bool IsRunning { get; private set; }

    public virtual void OnSkillStart() => IsRunning = true;

    /// <summary>Ends the skill and hands the instance back to the pool.</summary>
    public virtual void OnSkillEnd()
    {
        IsRunning = false;
        m_Controller = null;
        m_Target = null;
        SkillSystem.I.AddSkillToPool(SkillID, this);
    }

    /// <summary>An interruption; without a break phase the skill ends at once through its enemy.</summary>
    public virtual void OnBreakSkill()
    {
        if (m_Controller != null)
        {
            m_Controller.OnSkillEnd();
        }
        else if (IsRunning)
        {
            OnSkillEnd();
        }
    }
}

/// <summary>The enemy skills of the world: instances by id, pooled for reuse.</summary>
public sealed class SkillSystem : BSingleton<SkillSystem>
{
    private readonly Dictionary<uint, Stack<SkillBase>> _pool = new();

    /// <summary>True once the skill scripts have been read.</summary>
    public bool IsInited { get; private set; }

    /// <summary>Reads the skill scripts; none are authored yet, so every id answers none until they are.</summary>
    public new void Init() => IsInited = true;

    /// <summary>A pooled instance of the skill, or none when no script builds it.</summary>
    public SkillBase? GetSkillByID(uint skillID)
    {
        if (_pool.TryGetValue(skillID, out var stack))
        {
            while (stack.Count > 0)
            {
                var s = stack.Pop();
                if (Component.IsAlive(s))
                {
                    s.GameObject.SetActive(true);
                    return s;
                }
            }
        }

        return null;
    }

    /// <summary>Takes an instance back: off its enemy, hidden, kept for the next use of its id.</summary>
    public void AddSkillToPool(uint skillID, SkillBase skill)
    {
        if (!Component.IsAlive(skill))
        {
            return;
        }

        if (!_pool.TryGetValue(skillID, out var stack))
        {
            stack = new Stack<SkillBase>();
            _pool[skillID] = stack;
        }

        skill.Transform.SetParent(null, false);
        skill.GameObject.SetActive(false);
        if (!stack.Contains(skill))
        {
            stack.Push(skill);
        }
    }

    /// <summary>Instances waiting in the pool for an id.</summary>
    public int PooledCount(uint skillID) => _pool.TryGetValue(skillID, out var s) ? s.Count : 0;
}
