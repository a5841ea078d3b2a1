/*
 * Parses a passive row into one summon record per level, then makes NPCs and hands them to the
 * vehicle to be placed or mounted. The record in use follows SkillCount, and SummonNpc runs on
 * activation, when the cool-down ends or after a level-up. MakeNpc creates each actor and sets its
 * damage at that moment. The mounting kind replaces only SummonNpc and shares the rest.
 */
using Property;
using Table;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;
using static Velzo.Skills.PassiveText;

namespace Velzo.Skills;

/// <summary>Allies of an enemy-table kind placed at the vehicle's launch points, at activation and on a cool-down.</summary>
public class SkillSummonNpc : PassiveSkillBase
{
    /// <summary>One level of summons.</summary>
    public sealed class SkillNpcInfo
    {
        public uint NpcID;
        public bool isSummonNow;
        public bool isClearNpcWhenLevelUp;
        public float damageValue;
        /// <summary>
        /// Seconds between timed summons; 0 or less turns them off.
        /// </summary>
        public float cdTime;
        /// <summary>
        /// One NPC is made per entry.
        /// </summary>
        public int[] pointindexes = [];
        public Vector3 offset;
    }

    public int damageType;
    /// <summary>
    /// Seconds since the last summon, counted only while the skill is active.
    /// </summary>
    public float updateTime;
    public List<SkillNpcInfo> npcInfos = new();
    /// <summary>
    /// Holds only actors whose level asks for clearing on level-up; OnNpcDead takes them out.
    /// </summary>
    public List<IEnemyController> npcs = new();
    private Action<BaseController>? _onDead;

    /// <summary>Every actor this skill made (the test battle reads them).</summary>
    public List<IEnemyController> Summoned { get; } = new();

    public override void init(uint id)
    {
        base.init(id);
        npcInfos = new List<SkillNpcInfo>();
        foreach (var l in LevelTexts(SkillRow?.stringData))
        {
            var p = Split(l, ';');
            // A level without exactly seven parts is skipped and later levels move up: if the
            // second of three is malformed, count 2 reads the third.
            if (p.Length != 7)
            {
                BLog.LogError("召唤NPC被动技能配置错误");
                continue;
            }

            // For example, "101;50;10;1;0;0,1;0,0,2" gives NPC 101 with damage value 50 every 10
            // seconds, summoned at once, not cleared, at points 0 and 1 with offset (0,0,2). A
            // negative id becomes 0 instead of wrapping to a huge unsigned number.
            npcInfos.Add(new SkillNpcInfo
            {
                NpcID = (uint)Math.Max(0, I(p[0])),
                damageValue = F(p[1]),
                cdTime = F(p[2]),
                isSummonNow = I(p[3]) > 0,
                isClearNpcWhenLevelUp = I(p[4]) > 0,
                pointindexes = Ints(p[5]),
                offset = V3(p[6]),
            });
        }
    }

    protected SkillNpcInfo? Info => CurrentLevel(npcInfos);

    public override void SetSkillActive(bool active)
    {
        base.SetSkillActive(active);
        if (active && Info?.isSummonNow == true)
        {
            SummonNpc();
        }
    }

    public override void Update()
    {
        if (!bActive || Info is not { cdTime: > 0f } info)
        {
            return;
        }

        updateTime += DeltaTime;
        if (updateTime >= info.cdTime)
        {
            SummonNpc();
        }
    }

    public virtual void SummonNpc()
    {
        // Reset on every path, so a summon from activation or level-up also restarts the
        // cool-down.
        updateTime = 0f;
        var info = Info;
        if (info == null)
        {
            return;
        }

        var launcher = Vehicle?.lightWaveController;
        bool formModel = (property?.PassiveSkillConditionData ?? 0f) > 0f;
        foreach (int point in info.pointindexes)
        {
            // Made before the launcher is checked; without a launcher the actor exists but is not
            // placed.
            var npc = MakeNpc();
            if (launcher == null)
            {
                continue;
            }

            launcher.SummonNpc(npc, point, formModel, info.offset);
        }
    }

    public override void SkillLevelUp()
    {
        // SkillCount has already risen, so the new level's flag decides whether the earlier actors
        // go.
        if (Info?.isClearNpcWhenLevelUp != true)
        {
            return;
        }

        // Works on a copy because a death that raises DeathHander makes OnNpcDead remove from npcs
        // during the loop.
        foreach (var npc in npcs.ToArray())
        {
            if (Component.IsAlive(npc) && npc.IsAlive)
            {
                npc.Death();
            }
        }

        npcs.Clear();
        if (bActive)
        {
            // Replaces the cleared actors whatever isSummonNow says.
            SummonNpc();
        }
    }

    /// <summary>An actor of the current kind from the pool (or a copy of its model), damage set from the row.</summary>
    protected IEnemyController? MakeNpc()
    {
        var info = Info;
        var row = info == null ? null : DataCache.GetTableData<TableNpc>(r => r.ID == info.NpcID);
        if (row == null)
        {
            return null;
        }

        var obj = GamePool.I.CreateEnemy(row.ID);
        if (obj == null && !string.IsNullOrEmpty(row.NpcModel))
        {
            obj = GamePool.I.GetObject(row.NpcModel);
            if (obj != null)
            {
                // A pooled object may still carry its last pose and state, so both are set again.
                obj.Transform.Position = Vector3.Zero;
                obj.Transform.Rotation = Quaternion.Identity;
                obj.SetActive(true);
                obj.Name = obj.Name + obj.InstanceId.ToString(CultureInfo.InvariantCulture);
            }
        }

        var npc = obj?.GetComponent<IEnemyController>();
        if (npc == null)
        {
            return null;
        }

        if (npc.EnemyProperty_ != null)
        {
            // Worked out once at creation; this class does not update living actors when the
            // vehicle's stats change.
            npc.EnemyProperty_.DamageValue = GetDamage();
        }

        if (info!.isClearNpcWhenLevelUp)
        {
            // Added beside the other listeners (the room's count, weapons' targets), not in their place.
            _onDead ??= OnNpcDead;
            // Removing first keeps a reused pooled actor from holding the handler twice; removing
            // an absent handler does nothing.
            npc.DeathHander -= _onDead;
            npc.DeathHander += _onDead;
            npcs.Add(npc);
        }

        Summoned.Add(npc);
        return npc;
    }

    public void OnNpcDead(BaseController actor)
    {
        if (actor is IEnemyController npc)
        {
            npcs.Remove(npc);
            npc.DeathHander -= _onDead;
        }
    }

    /// <summary>The row's damage value scaled by the source <c>conditionParam</c> names; 0 for an unknown source.</summary>
    public float GetDamage()
    {
        damageType = (int)(SkillRow?.conditionParam ?? 0f);
        float v = Info?.damageValue ?? 0f;
        var car = Vehicle?.CarProperty_;
        var scene = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene : null;
        // The level's value is a multiplier except for Owner: 1.5 with a skill attack of 200 gives
        // 300. A missing vehicle or scene counts as 0.
        return (MechworkDamageType)damageType switch
        {
            MechworkDamageType.Owner => v,
            MechworkDamageType.PlayerSkillAttack => v * (car?.SkillAttack ?? 0f),
            MechworkDamageType.PlayerWeaponDps => v * (car?.WeaponAverageDps ?? 0f),
            MechworkDamageType.PlayerMaxHp => v * (car?.MaxHP ?? 0f),
            MechworkDamageType.PlayerCurHp => v * (car?.CurHP ?? 0f),
            MechworkDamageType.LevelDamageRate => v * (scene?.GetLevelDamageRate() ?? 0f),
            MechworkDamageType.LevelHpRate => v * (scene?.GetLevelHpRate() ?? 0f),
            _ => 0f,
        };
    }
}

/// <summary>Summons hung on the robot's NPC slots (or on the launch points with <c>useTarget</c> above 0).</summary>
public class SkillMountingNpcToPlayer : SkillSummonNpc
{
    public override void SummonNpc()
    {
        updateTime = 0f;
        var info = Info;
        if (info == null)
        {
            return;
        }

        // A missing row reads as 0 and so selects the robot's slots.
        bool onRobot = (SkillRow?.useTarget ?? 0) <= 0;
        foreach (int point in info.pointindexes)
        {
            var npc = MakeNpc();
            if (onRobot)
            {
                Vehicle?.vp?.robotInfo?.MountingNpc(npc, point, info.offset);
            }
            else
            {
                Vehicle?.lightWaveController?.MountingNpc(npc, point, info.offset);
            }
        }
    }
}
