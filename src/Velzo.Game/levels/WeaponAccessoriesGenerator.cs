using QuarnelUI;
using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Assets;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Services;
using Velzo.Skills;

namespace Velzo.Levels;

/// <summary>
/// A breakable battle chest: the vehicle's touch opens it, after <see cref="GeneratorTime"/> of
/// running game time it pauses the battle behind the chest pick window, then it breaks and goes
/// (back to the pool under <see cref="ModelPath"/>, or only this component for a placed chest).
/// </summary>
public sealed class WeaponAccessoriesGenerator : Component
{
    public const string ChestTag = "BattleChest";
    public const string PickWinName = "WeaponAccHealthPickWin";

    public Animator? animator;
    public float GeneratorTime = 2f;
    public float DestroyTime = 1.5f;
    public float HealthRate;
    public BoxCollider? collider;
    public bool IsClearPool;

    /// <summary>Set by the enemy's dropper; the offer does not depend on it.</summary>
    public int ItemCount;

    [DontSerialize]
    public readonly List<BattleRewardItem> Items = new();

    [DontSerialize]
    public float updateTime;

    [DontSerialize]
    public bool bOpen;

    [DontSerialize]
    public bool bDestroy;

    [DontSerialize]
    public string ModelPath { get; private set; } = string.Empty;

    /// <summary>Older name of <see cref="ModelPath"/>.</summary>
    public string PrefabPath => ModelPath;

    /// <summary>A chest from the pool made ready to be opened again.</summary>
    public void Init(string modelPath)
    {
        bOpen = false;
        bDestroy = false;
        updateTime = 0f;
        Items.Clear();
        ModelPath = modelPath ?? string.Empty;
        Fire("Reset");
    }

    protected override void OnStart()
    {
        if (collider != null)
        {
            RangeCollider.Bind(collider, 0, TriggerEnter, null);
        }

        if (GameObject.CompareTag(ChestTag))
        {
            SceneMgr.I.CurrentScene?.AddChest(GameObject);
        }
    }

    public void TriggerEnter(int index, Collider other)
    {
        if (bOpen || other == null || !PickUpControllerEx.IsVehicleBody(other))
        {
            return;
        }

        AnalyticsServices.I.BoxPick(0);
        bOpen = true;
        updateTime = 0f;
        CreateWeaponAccessories();
        Fire("OpenBox");
    }

    /// <summary>For events bound in a level: plays the unlock.</summary>
    public void OnPassTerrain() => Fire("UnLock");

    public bool CreateWeaponAccessories()
    {
        Items.Clear();
        Items.AddRange(RandomSkillAndAccManager.I.GetRandomSkillAndAcc());
        return true;
    }

    public void DestroyObject()
    {
        Fire("Destroy");
        bDestroy = true;
        updateTime = 0f;
    }

    public void ClearPool()
    {
        SceneMgr.I.CurrentScene?.ClearScene();
        AssetSystem.For(World).UnloadUnusedAssets();
    }

    /// <summary>
    /// True while a window that owns the pause is up (another chest's pick window, a slot machine,
    /// the rebirth, a result or the stronghold pause window) or the vehicle is down. The chest shows
    /// its own after them.
    /// </summary>
    public static bool IsBlockedByWindow() =>
        UiManager.Instance.IsOpenWindow(PickWinName) || BattleModalWindows.IsAnyOpen(PickWinName) || IsVehicleDown();

    // Between the vehicle's death and its rebirth window there is nothing to heal or to pick for.
    private static bool IsVehicleDown() => MainPlayerLogic.Current?.CarController is { } car && IsAlive(car) && !car.IsAlive;

    protected override void OnUpdate()
    {
        if (!bOpen)
        {
            return;
        }

        if (bDestroy)
        {
            updateTime += World.Time.DeltaTime;
            if (updateTime >= DestroyTime)
            {
                Remove();
            }

            return;
        }

        // The fixed step per frame, but only while the game runs: a paused battle holds the wait.
        if (!IsWaitOver())
        {
            if (World.Time.TimeScale > 0f)
            {
                updateTime += World.Time.FixedDeltaTime;
            }

            if (!IsWaitOver())
            {
                return;
            }
        }

        if (HealthRate <= 0f || IsBlockedByWindow())
        {
            return;
        }

        if (IsClearPool)
        {
            ClearPool();
        }

        if (GameObject.CompareTag(ChestTag))
        {
            SceneMgr.I.CurrentScene?.OpenChest(GameObject);
        }

        var win = PanelManager.Instance.GoToPanel("BattlePanel", null, PickWinName) as WeaponAccHealthPickWin;
        win?.SetAccessories(Items.Count > 0 ? Items[0] : null, HealthRate);
        DestroyObject();
    }

    // A little slack keeps a sum of float steps from needing one frame more than their count.
    private bool IsWaitOver() => updateTime + 1e-4f >= GeneratorTime;

    private void Remove()
    {
        bOpen = false;
        if (string.IsNullOrEmpty(ModelPath))
        {
            World.Destroy(this);
            return;
        }

        GamePool.I.ReturnObjectToPool(ModelPath, GameObject);
    }

    private void Fire(string trigger)
    {
        var a = animator ?? GetComponentInChildren<Animator>();
        if (a == null || !a.HasParameter(trigger))
        {
            return;
        }

        a.ResetTrigger(trigger);
        a.SetTrigger(trigger);
    }
}
