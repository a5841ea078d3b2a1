/*
 * Lets tests cast scripted skills in a bare combat world, without the scene flow. EnemySkillRig
 * resets the shared SkillSystem.I, parses script text and makes casters; SkillCaster.Cast starts
 * an instance, and the end of a skill comes back through the caster's OnSkillEnd. The skill system
 * outlives a rig, so each rig must be disposed.
 */
using Property;
using Skill;
using Velzo.Combat;
using Velzo.Game.Tests.Combat;
using Velzo.Skills;

namespace Velzo.Game.Tests.Skills;

/// <summary>An enemy that casts and ends skills as the enemy controller does, with a settable slow factor.</summary>
internal sealed class SkillCaster : Velzo.Enemies.IEnemyController
{
    /// <summary>
    /// At 1 a skill runs in plain time, at 0.5 it takes twice as long, and at 0 it stands still.
    /// </summary>
    public float Slow { get; set; } = 1f;

    public SkillBase? Current { get; private set; }

    /// <summary>
    /// Counts each call of OnSkillEnd, those made by a test included.
    /// </summary>
    public int EndHooks { get; private set; }

    public eControllerType Kind { get; set; } = eControllerType.eControllerType_MidEnemy;

    public override float GetSlowSpeed() => Slow;

    public override eControllerType GetControllerType() => Kind;

    public override bool HasBuff(BuffType type) => buffCtr != null && buffCtr.CheckBuffExist(type);

    /// <summary>
    /// Returns false for an id that yields no instance and then leaves Current as it was.
    /// </summary>
    public bool Cast(uint id, GameObject? target)
    {
        var skill = SkillSystem.I.GetSkillByID(id);
        if (skill == null)
        {
            return false;
        }

        skill.Transform.SetParent(Transform, false);
        skill.m_Controller = this;
        skill.m_Target = target;
        skill.OnSkillStart();
        Current = skill;
        return true;
    }

    public override void OnSkillEnd()
    {
        EndHooks++;
        Current?.OnSkillEnd();
        Current = null;
    }
}

/// <summary>A battle world with the skill system and a caster on layer "Enemy".</summary>
internal sealed class EnemySkillRig : IDisposable
{
    public EnemySkillRig(float step = 1f / 50f)
    {
        W = new CombatWorld(step);
        Skills = SkillSystem.I;
        // The first definition of an id wins, so templates left by an earlier test would hide this
        // one's.
        Skills.Reset();
        Skills.root = Skills.Transform;
    }

    public CombatWorld W { get; }

    public SkillSystem Skills { get; }

    public World World => W.World;

    public SkillCaster Caster(Vector3 at = default, string name = "caster")
    {
        var obj = Colliders.Box(World, name, "Enemy", at);
        var c = obj.AddComponent<SkillCaster>();
        c.EnemyProperty_ = new Property.EnemyProperty { eWeightType = MonsterWeightType.Middle };
        c.MaxHP = 100f;
        c.CurHP = 100f;
        c.IsAlive = true;
        c.buffCtr = new BuffController(obj.Transform);
        return c;
    }

    /// <summary>Parses one script and returns the behaviours of an id.</summary>
    public void Script(string text) => Skills.ParseScript(text, "test");

    public void Run(float seconds) => W.Run(seconds);

    public void Dispose()
    {
        // Reset destroys skill instances, so it runs while their world still exists.
        Skills.Reset();
        W.Dispose();
    }
}
