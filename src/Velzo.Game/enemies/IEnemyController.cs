using Velzo.Skills;
using Property;
using Velzo.Combat;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Services;

namespace Velzo.Enemies;

/// <summary>Base of the enemy controllers, on objects of the layer "Enemy".</summary>
public partial class IEnemyController : BaseController
{
    public uint EnemyID;

    /// <summary>The spawner that released the enemy, or none.</summary>
    public UpdateEnemys? SummonParent;

    public EnemyProperty? EnemyProperty_;

    /// <summary>The number of the spawner that released the enemy, stamped at release.</summary>
    public int RefreshEnemyIndex;

    /// <summary>Raised with each enemy this one summons, after stamping it.</summary>
    public Action<IEnemyController>? SummonHander;

    /// <summary>Raised when the enemy's birth sequence ends.</summary>
    public Action<IEnemyController>? RebrithHander;

    /// <summary>Raised by nothing in the enemy code; let go when the enemy hides.</summary>
    public Action<IEnemyController>? SuicideHander;

    /// <summary>The enemy is in its birth sequence.</summary>
    public bool IsRebrith { get; set; }

    /// <summary>A ram slows the vehicle down on this enemy.</summary>
    public bool IsSpeedDrop = true;

    /// <summary>The enemy's AI waits for its spawner's release.</summary>
    public bool IsPauseAIByEnemyPoint;

    /// <summary>The enemy is led by a group captain.</summary>
    public bool IsUseGroupEnemyAI;

    /// <summary>The pick-ups the enemy releases when it dies.</summary>
    public List<EnemyPickupInfo> DropList { get; } = new();

    /// <summary>Appends one pending pick-up.</summary>
    public void AddDrop(string model, int count, eDropType type, string value) =>
        DropList.Add(new EnemyPickupInfo { model = model, count = count, type = type, value = value });

    /// <summary>
    /// Releases the pending drops in list order: coins and battle items at the enemy, accessories and
    /// loot scattered around it. A model the pool cannot give, or a battle item without a value, is
    /// logged or skipped and the release goes on; the list is always emptied, so no later life pays it again.
    /// </summary>
    public void DeathDropProc()
    {
        var list = DropList;
        if (list.Count == 0)
        {
            return;
        }

        var car = Velzo.Player.MainPlayerLogic.Current?.CarController;
        var at = Transform.Position;
        for (int i = 0; i < list.Count; i++)
        {
            var info = list[i];
            switch (info.type)
            {
                case eDropType.eDropType_WeaponAccessories:
                case eDropType.eDropType_LootItem:
                    CreatDrop(info);
                    break;
                case eDropType.eDropType_BattleItem:
                    if (string.IsNullOrEmpty(info.value)
                        || !float.TryParse(info.value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v))
                    {
                        Velzo.Foundation.BLog.LogError(DropModelMissing + info.model);
                        break;
                    }

                    if (Velzo.Player.DropRelease.SpawnPickUp(info.model, at)?.GetComponent<Velzo.Player.PickUpControllerEx>() is { } item)
                    {
                        item.value = v;
                    }

                    break;
                case eDropType.eDropType_Coin:
                    var coin = Velzo.Player.DropRelease.SpawnPickUp(info.model, at);
                    if (coin == null)
                    {
                        Velzo.Foundation.BLog.LogError(DropModelMissing + info.model);
                        break;
                    }

                    if (coin.GetComponent<Velzo.Player.PickUpControllerEx>() is { } pick)
                    {
                        pick.value = info.count;
                        car?.DropIcons.Add(pick);
                    }

                    break;
            }
        }

        list.Clear();
    }

    public const string DropModelMissing = "怪物掉落物品没有找到 model:";

    /// <summary>One accessory or loot drop, scattered within 5 local units around the enemy.</summary>
    public GameObject? CreatDrop(EnemyPickupInfo info) => Velzo.Player.DropRelease.CreatDrop(this, info);

    /// <summary>Taken by an ejector's jump; only ejectors set and clear it.</summary>
    public bool beSelect { get; set; }

    /// <summary>The renderers a look changes; the first is the body.</summary>
    public Renderer[] NeedResetRenderers = [];

    /// <summary>The body's shared material, taken when the controller starts.</summary>
    [DontSerialize]
    public Material? OriMaterial;

    private MaterialPropertyBlock? _block;
    private MaterialPropertyBlock? _blockStore;
    private ArmorInfo? _armor;
    private bool _armorLooked;

    /// <summary>The armour component on the enemy, or none.</summary>
    [DontSerialize]
    public ArmorInfo? m_ArmorInfo
    {
        get
        {
            if (!_armorLooked)
            {
                _armor = GetComponentInChildren<ArmorInfo>(true);
                _armorLooked = true;
            }

            return _armor;
        }
    }

    /// <summary>The body's property block, made on first use from the first renderer; none without one.</summary>
    public MaterialPropertyBlock? GetMaterialPropertyBlock()
    {
        if (_block == null && NeedResetRenderers.Length > 0 && NeedResetRenderers[0] != null)
        {
            // Fetched afresh each life into the same block object, so a reused enemy allocates nothing.
            _block = _blockStore ??= new MaterialPropertyBlock();
            NeedResetRenderers[0].GetPropertyBlock(_block);
        }

        return _block;
    }

    /// <summary>Applies the body's block to the first renderer.</summary>
    public void SetMaterialPropertyBlock()
    {
        if (_block != null && NeedResetRenderers.Length > 0 && NeedResetRenderers[0] != null)
        {
            NeedResetRenderers[0].SetPropertyBlock(_block);
        }
    }

    /// <summary>The shared material of every body renderer, as the template made it.</summary>
    [DontSerialize]
    public Material?[] OriMaterials = [];

    /// <summary>Takes the body's shared materials once.</summary>
    public void TakeOriMaterial()
    {
        if (OriMaterial == null && NeedResetRenderers.Length > 0 && NeedResetRenderers[0] != null)
        {
            OriMaterial = NeedResetRenderers[0].SharedMaterial;
        }

        if (OriMaterials.Length != NeedResetRenderers.Length)
        {
            OriMaterials = new Material?[NeedResetRenderers.Length];
            for (int i = 0; i < NeedResetRenderers.Length; i++)
            {
                OriMaterials[i] = NeedResetRenderers[i]?.SharedMaterial;
            }
        }
    }

    /// <summary>Every body renderer gets its own material back and is drawn again; the block is fetched afresh.</summary>
    public void RestoreMaterials()
    {
        for (int i = 0; i < NeedResetRenderers.Length && i < OriMaterials.Length; i++)
        {
            var r = NeedResetRenderers[i];
            if (r == null)
            {
                continue;
            }

            if (OriMaterials[i] is { } m)
            {
                r.SharedMaterial = m;
            }

            r.Enabled = true;
        }

        _block = null;
    }

    /// <summary>Applies the block a running look change writes into.</summary>
    public void ApplyLookBlock(ChangeMaterialSystem change)
    {
        if (change.IsArmorMaterial)
        {
            m_ArmorInfo?.SetPropertyBlock();
        }
        else
        {
            SetMaterialPropertyBlock();
        }
    }

    protected override void OnStart() => TakeOriMaterial();

    public override MonsterWeightType getWeightType() => EnemyProperty_?.eWeightType ?? MonsterWeightType.Error;

    public override uint GetID() => EnemyID;

    /// <summary>Builds the enemy's record from its id.</summary>
    public override void InitProperty()
    {
        EnemyProperty_ ??= new EnemyProperty();
        EnemyProperty_.init(EnemyID);
    }

    /// <summary>A killed enemy is no longer alive, whoever calls its death (the intake, or the scene killing all).</summary>
    public override void Death()
    {
        IsAlive = false;
        LeaveBattle(false);
    }

    // Enemy-only steps; the enemy controllers fill them.
    public virtual void EnableBehaviors(bool enable)
    {
    }

    /// <summary>Switches the behaviours on or off, only those of the listed groups when a list is given.</summary>
    public virtual void EnableBehaviors(bool enable, List<int>? groups) => EnableBehaviors(enable);

    /// <summary>Starts the birth sequence; without one the enemy stands at once.</summary>
    public virtual void ReBrith(bool enableBehavior)
    {
        IsRebrith = false;
        GrowEnemyWithLevel();
        EnableHitBox(true);
        RebrithHander?.Invoke(this);
    }

    /// <summary>Grows the record by the level rates and refills it.</summary>
    public virtual void GrowEnemyWithLevel()
    {
        if (EnemyProperty_ == null)
        {
            InitProperty();
        }

        var record = EnemyProperty_!;
        record.GrowUpWithLevel(SummonParent?.IsBoss ?? false);
        record.CurHP = record.MaxHP;
        record.CurArmor = record.MaxArmor;
    }

    public virtual void SetBehaviorViewDistance(float distance)
    {
    }

    /// <summary>Shaken by a ram; the 3D enemy fills it in.</summary>
    public virtual void HitShake()
    {
    }

    /// <summary>Ends the running skill at once.</summary>
    public virtual void BreakSkill()
    {
    }

    /// <summary>Interrupts the running skill the skill's own way.</summary>
    public virtual void AIBreakSkill()
    {
    }

    /// <summary>A skill that finished, or the hide step, ends the running skill.</summary>
    public override void OnSkillEnd() => BreakSkill();

    /// <summary>The row's last skill, fired at death.</summary>
    public virtual void OnDeathUseSkill()
    {
    }

    /// <summary>At the hide step: checks the summons the row promised and lets the spawner recount.</summary>
    public virtual void CheckSubMonsterDeath()
    {
    }

    /// <summary>Hands a ready buff to the enemy's holder; nothing without one.</summary>
    public void AddBuff(BaseBuff buff) => buffCtr?.AddBuff(buff);

    /// <summary>A weapon's buffs: its critical ones first on a critical hit, then its attack buffs.</summary>
    public override void AddBuffs(WeaponProperty? cfg, Vector3 Origin, int releaserType, bool crit = false, Vector3? BulletShootDir = null)
    {
        if (!IsAlive || buffCtr == null || cfg == null)
        {
            return;
        }

        var releaser = (ReleaserType)releaserType;
        if (crit)
        {
            buffCtr.AddBuffs(cfg.CritBuff, cfg.BaseHurt, Origin, cfg.CritRate, cfg.CritHurt, releaser, BulletShootDir);
        }

        foreach (var row in cfg.AttackBuffs.Values)
        {
            buffCtr.AddBuff(row, cfg.BaseHurt, Origin, cfg.CritRate, cfg.CritHurt, releaser, -1f, BulletShootDir);
        }
    }

    /// <summary>A ramming or throw hit: critical when the rate (a fraction) is above 0 and meets a uniform draw.</summary>
    public void OnHitCrit(float damage, eStrikeAttackType attackType, uint attackID, float crithurt, float critRate, BaseBuff? buff = null, Vector3? position = null)
    {
        bool crit = critRate > 0f && critRate >= GameRandom.Value;
        if (crit)
        {
            damage *= 1f + crithurt;
        }

        OnHit(damage, attackType, attackID, crit, WeaponType.Min, buff, position);
    }

    /// <summary>Alive, not already flying, at most of the middle weight and without an unbreakable skill.</summary>
    public override bool CanHitFly() =>
        IsAlive && BumpState != eCarBumpState.eCarBumpState_HitFly && (int)getWeightType() <= 2 && !HasBuff(BuffType.UnBreakSkill);

    /// <summary>Buffs may move the enemy unless it flies or lies down.</summary>
    public bool CanTranslate() => BumpState is not (eCarBumpState.eCarBumpState_HitFly or eCarBumpState.eCarBumpState_HitDown);

    /// <summary>On the player's side.</summary>
    public bool IsFriend() => Velzo.Player.MainPlayerLogic.Current?.CarController is { } car && car.CurCamp == CurCamp;

    /// <summary>A spawner releases the enemy: its rates go into the record, the enemy grows and refills.</summary>
    public virtual void OnReleased(UpdateEnemys spawner, bool growAsBoss)
    {
        SummonParent = spawner;
        if (EnemyProperty_ == null)
        {
            InitProperty();
        }

        var record = EnemyProperty_!;
        spawner.StoreLevelRates(record);
        record.GrowUpWithLevel(growAsBoss);
        record.CurHP = record.MaxHP;
        record.CurArmor = record.MaxArmor;
        IsAlive = true;
        InitHpBar();
        JoinBattle();
    }

    /// <summary>A reused enemy is back: its bar goes to the placement job and it to the arrows.</summary>
    public override void Reset(bool EnableBehavior = true)
    {
        base.Reset(EnableBehavior);
        JoinBattle();
    }

    /// <summary>The bar to the placement job, the enemy to the battle's indicator; once per spawn.</summary>
    public void JoinBattle()
    {
        QuarnelUI.JobController.I.AddToJobForEnemyHP(this);
        if (Velzo.Scenes.SceneMgr.HasInstance)
        {
            Velzo.Scenes.SceneMgr.I.CurrentScene?.AddCheckEnemy(this);
        }
    }

    /// <summary>A number over the enemy; nothing for 0 or less, without a record, or while the scene changes.</summary>
    public override void ShowHurtNum(eHurtNumType type, long num)
    {
        if (num <= 0 || EnemyProperty_ == null || !Velzo.Scenes.SceneMgr.HasInstance || Velzo.Scenes.SceneMgr.I.bSceneChange)
        {
            return;
        }

        var pool = Velzo.Scenes.SceneMgr.I.MainUI?.textObjectPool;
        pool?.GetAvailableObject()?.ShowHurtUI(HpAttachNode ?? Transform, num, type);
    }

    /// <summary>Leaves the bar job and gives the bar back (after its hide animation).</summary>
    public void LeaveBattle(bool removeBarNow)
    {
        if (QuarnelUI.JobController.HasInstance)
        {
            QuarnelUI.JobController.I.RemoveJobsForEnemyHP(this);
        }

        RemoveHpBar(removeBarNow);
    }

    protected override void OnDestroy()
    {
        if (QuarnelUI.JobController.HasInstance)
        {
            QuarnelUI.JobController.I.RemoveJobsForEnemyHP(this);
        }

        base.OnDestroy();
    }
}
