using Skill;
using Table;
using Velzo.Combat;
using Velzo.Data;
using Velzo.Foundation;

namespace Velzo.Enemies;

/// <summary>The 3D enemy's skills and summons.</summary>
public partial class EnemyController
{
    private readonly HashSet<uint> _summonPath = new();
    private readonly List<SkillBase> _leftSkills = new();

    /// <summary>The running skill; none when idle.</summary>
    public SkillBase? CurrentSkill;

    // The skill system's generation this body reserved its instances in; -1 before the first.
    private int _skillsReservedIn = -1;

    /// <summary>
    /// Once per body (and again after the skill system was reset): one parked instance of each of the
    /// row's skills, so the number of instances follows the crowd and no cast in a fight builds one.
    /// </summary>
    private void ReserveSkills()
    {
        var ids = EnemyProperty_?.SkillIDs;
        if (ids == null || ids.Count == 0)
        {
            return;
        }

        var skills = SkillSystem.I;
        if (skills.IsLoading || _skillsReservedIn == skills.Generation)
        {
            return;
        }

        bool all = true;
        for (int i = 0; i < ids.Count; i++)
        {
            all &= skills.Reserve(ids[i]);
        }

        // Scripts not read yet: try again at the next reset.
        if (all)
        {
            _skillsReservedIn = skills.Generation;
        }
    }

    /// <summary>Starts a skill of the enemy's row on a target; false during the birth, for an id not in the row, or one no script builds.</summary>
    public override bool UseSkill(uint SkillID, GameObject? Target = null)
    {
        if (IsRebrith || EnemyProperty_ == null || !EnemyProperty_.SkillIDs.Contains(SkillID))
        {
            return false;
        }

        // The level's skill scripts are still loading: no cast yet.
        if (SkillSystem.I.IsLoading)
        {
            return false;
        }

        // A skill still running is ended first, so its boxes and weapons stop before the pool hands it out again.
        if (CurrentSkill != null)
        {
            BreakSkill();
        }

        _leftSkills.Clear();
        GameObject.GetComponentsInChildren(_leftSkills, true);
        if (Transform.Parent?.GameObject.GetComponent<SkillBase>() is { } onParent)
        {
            _leftSkills.Add(onParent);
        }

        foreach (var left in _leftSkills)
        {
            SkillSystem.I.AddSkillToPool(left.SkillID, left);
        }

        _leftSkills.Clear();
        CurrentSkill = SkillSystem.I.GetSkillByID(SkillID);
        if (CurrentSkill == null)
        {
            return false;
        }

        CurrentSkill.Transform.SetParent(Transform, false);
        CurrentSkill.m_Controller = this;
        CurrentSkill.m_Target = Target;
        CurrentSkill.OnSkillStart();
        return true;
    }

    public override bool IsSkillRelease(uint SkillID) => CurrentSkill != null && CurrentSkill.SkillID == SkillID;

    /// <summary>Ends the running skill at once.</summary>
    public override void BreakSkill()
    {
        var skill = CurrentSkill;
        if (skill == null)
        {
            return;
        }

        CurrentSkill = null;
        skill.OnSkillEnd();
    }

    /// <summary>Interrupts the running skill the skill's own way.</summary>
    public override void AIBreakSkill()
    {
        var skill = CurrentSkill;
        if (skill == null)
        {
            return;
        }

        skill.OnBreakSkill();
        CurrentSkill = null;
    }

    /// <summary>The row's death skill, when it names one.</summary>
    public override void OnDeathUseSkill()
    {
        uint id = EnemyProperty_?.m_EnemyCfg?.DeadUseSkill ?? 0u;
        if (id != 0)
        {
            UseSkill(id, null);
        }
    }

    /// <summary>Registers a summon: it joins this enemy's spawner under its index and leaves the list when it dies.</summary>
    public void AddSummonEnemy(GameObject obj)
    {
        SummonEnemys.Add(obj);
        summoncount--;
        if (obj.GetComponent<IEnemyController>() is not { } summon)
        {
            return;
        }

        if (SummonParent != null)
        {
            summon.RefreshEnemyIndex = RefreshEnemyIndex;
            summon.SummonParent = SummonParent;
        }
        else
        {
            BLog.LogError("添加召唤物没有找到刷怪点，怪物名称:" + GameObject.Name);
        }

        SummonHander?.Invoke(summon);
        summon.DeathHander += dead =>
        {
            if (dead != null && !dead.IsDestroyed)
            {
                SummonEnemys.Remove(dead.GameObject);
            }
        };
    }

    /// <summary>
    /// Adds to <see cref="tempSummonCount"/> what the row makes over its life, summons of summons
    /// included. A row met again on the way is a cycle: logged and counted once.
    /// </summary>
    public void GetSummonCount(TableNpc? cfg)
    {
        if (cfg?.SummonIDs == null || cfg.SummonUpdateCount == null || cfg.SummonIDs.Length == 0 || cfg.SummonIDs.Length != cfg.SummonUpdateCount.Length)
        {
            return;
        }

        if (!_summonPath.Add(cfg.ID))
        {
            BLog.LogError("怪物召唤配置循环 ID:" + cfg.ID);
            return;
        }

        for (int i = 0; i < cfg.SummonIDs.Length; i++)
        {
            uint id = cfg.SummonIDs[i];
            var row = DataCache.GetTableData<TableNpc>(n => n.ID == id);
            int n = cfg.SummonUpdateCount[i];
            if (row == null || n <= 0)
            {
                continue;
            }

            tempSummonCount += n;
            for (int k = 0; k < n; k++)
            {
                GetSummonCount(row);
            }
        }

        _summonPath.Remove(cfg.ID);
    }

    /// <summary>At the hide step: reports summons the row promised but never made, recounts the spawner and leaves it.</summary>
    public override void CheckSubMonsterDeath()
    {
        if (SummonParent == null)
        {
            return;
        }

        if (summoncount > 0 && SummonParent.MaxSummonObjectCount > 0)
        {
            tempSummonCount = 0;
            _summonPath.Clear();
            GetSummonCount(EnemyProperty_?.m_EnemyCfg);
            if (tempSummonCount > 0)
            {
                BLog.LogError("怪物回收时召唤物数量没有召唤完! count:" + summoncount.ToString(CultureInfo.InvariantCulture) + " (表格召唤数量和技能召唤数量不符/FadeTime时间过短!)");
            }
        }

        SummonParent.GetKillProgress();
        SummonParent = null;
    }
}
