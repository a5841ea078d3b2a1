using System.Collections;
using Velzo.Engine.Physics;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Levels;

public enum RewardType
{
    RewardType_Coin = 0,
    RewardType_Weapon = 1,
}

/// <summary>
/// The coin shower: when the player's vehicle enters, coins fly one at a time from the vehicle to a
/// target object. A look only: the coins pay nothing.
/// </summary>
public sealed class ReceiveRewardTrigger : LogicTriggerBase
{
    public GameObject? Target;
    public int ItemCount = 10;
    public float CreateItemTime = 0.5f;
    public string CoinFlyItemName = "Loot/Coin_Fly";
    public bool bStart;
    public int DropCount;

    private Routine? _shower;

    /// <summary>Coins sent so far.</summary>
    public int Sent { get; private set; }

    /// <summary>True while the shower's routine runs.</summary>
    public bool IsShowering => _shower is { IsRunning: true };

    protected override void OnStart()
    {
        bStart = false;
        if (CreateItemTime <= 0f)
        {
            CreateItemTime = 0.5f;
        }

        DropCount = ItemCount;
    }

    public override void OnEnter(Collider other)
    {
        base.OnEnter(other);
        if (bStart)
        {
            return;
        }

        bStart = true;
        _shower = StartRoutine(Shower());
    }

    /// <summary>Stops a running shower; the next entry starts a full one.</summary>
    public void ResetTrigger()
    {
        StopRoutine(_shower);
        _shower = null;
        bStart = false;
        DropCount = ItemCount;
    }

    private IEnumerator Shower()
    {
        while (DropCount > 0)
        {
            CreateRewardItem(RewardType.RewardType_Coin);
            DropCount--;
            yield return Wait.Seconds(CreateItemTime);
        }
    }

    public void CreateRewardItem(RewardType type)
    {
        if (type != RewardType.RewardType_Coin || string.IsNullOrEmpty(CoinFlyItemName))
        {
            return;
        }

        var obj = GamePool.I.GetObject(CoinFlyItemName);
        if (obj == null)
        {
            return;
        }

        if (obj.GetComponent<PickItemAutoFlyController>() is not { } fly)
        {
            BLog.LogError("自动拾取道具飞行脚本没配 PickUpControllerEx");
            GamePool.I.ReturnObjectToPool(CoinFlyItemName, obj);
            return;
        }

        if (SceneMgr.HasInstance && SceneMgr.I.m_MainPlayer?.CarController is { } car && IsAlive(car))
        {
            obj.Transform.Position = car.Transform.Position;
        }

        fly.value = 1f;
        fly.pickUpType = PickUpType.GoldCoin;
        fly.PathName = CoinFlyItemName;
        fly.RandomRange = 1;
        fly.Target = Target != null ? Target.Transform : null;
        fly.TargetType = FlyToTargetType.FlyToTargetType_Bag;
        fly.ResetItem();
        obj.SetActive(true);
        Sent++;
    }
}

/// <summary>One skill pad held by a starter, and the cool-down progress it is held at.</summary>
[Serializable]
public sealed class SkillDropItem
{
    public TriggerMaintainSkill? Skillitem;
    public float ItemProcess;
}

/// <summary>Holds the level's skill pads part-way through their cool-down until the player drives into it.</summary>
public sealed class SkillDropStarter : Component
{
    public SkillDropItem[] skillDropItems = [];

    protected override void OnStart()
    {
        foreach (var item in skillDropItems)
        {
            item?.Skillitem?.InitCtrlProcess(item.ItemProcess);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PadContacts.IsPlayer(other))
        {
            return;
        }

        foreach (var item in skillDropItems)
        {
            item?.Skillitem?.InitStart();
        }

        World.Destroy(GameObject);
    }
}
