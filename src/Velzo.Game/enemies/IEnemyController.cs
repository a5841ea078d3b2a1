using Property;
using Velzo.Combat;

namespace Velzo.Enemies;

/// <summary>Base of the enemy controllers, on objects of the layer "Enemy".</summary>
public class IEnemyController : BaseController
{
    public uint EnemyID;

    /// <summary>The spawner that released the enemy, or none.</summary>
    public UpdateEnemys? SummonParent;

    public EnemyProperty? EnemyProperty_;

    public override MonsterWeightType getWeightType() => EnemyProperty_?.eWeightType ?? MonsterWeightType.Error;

    public override uint GetID() => EnemyID;

    /// <summary>Builds the enemy's record from its id.</summary>
    public override void InitProperty()
    {
        EnemyProperty_ ??= new EnemyProperty();
        EnemyProperty_.init(EnemyID);
    }

    /// <summary>A killed enemy is no longer alive, whoever calls its death (the intake, or the scene killing all).</summary>
    public override void Death() => IsAlive = false;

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
