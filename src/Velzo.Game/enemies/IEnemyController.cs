using Property;
using Velzo.Combat;
using Velzo.Engine.Rendering;
using Velzo.Engine.Serialization;
using Velzo.Services;

namespace Velzo.Enemies;

/// <summary>Base of the enemy controllers, on objects of the layer "Enemy".</summary>
public class IEnemyController : BaseController
{
    public uint EnemyID;

    /// <summary>The spawner that released the enemy, or none.</summary>
    public UpdateEnemys? SummonParent;

    public EnemyProperty? EnemyProperty_;

    /// <summary>Taken by an ejector's jump; only ejectors set and clear it.</summary>
    public bool beSelect { get; set; }

    /// <summary>The renderers a look changes; the first is the body.</summary>
    public Renderer[] NeedResetRenderers = [];

    /// <summary>The body's shared material, taken when the controller starts.</summary>
    [DontSerialize]
    public Material? OriMaterial;

    private MaterialPropertyBlock? _block;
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
            _block = new MaterialPropertyBlock();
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

    /// <summary>Takes the body's shared material once.</summary>
    public void TakeOriMaterial()
    {
        if (OriMaterial == null && NeedResetRenderers.Length > 0 && NeedResetRenderers[0] != null)
        {
            OriMaterial = NeedResetRenderers[0].SharedMaterial;
        }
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

/// <summary>The enemy spawner: which enemy it releases and the level factors it hands over.</summary>
public class UpdateEnemys : Component, ISpawnerInfo
{
    public int NpcID { get; set; }

    public bool IsBoss { get; set; }

    public float LevelDamageRate;
    public float LevelHpRate;

    /// <summary>Hands the spawner's factors to a released enemy; an HP factor not above 0 stores 100000.</summary>
    public void StoreLevelRates(EnemyProperty record)
    {
        record.LevelDamageRate = LevelDamageRate;
        record.LevelHpRate = LevelHpRate > 0f ? LevelHpRate : 100000f;
    }
}
