using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>
/// Opens the test battle from the seed profile, puts a standing enemy in front of the vehicle, holds
/// the HUD stick off centre by a scripted finger (the vehicle held in place) and drops two coins that hop and fly to it; used to look at the vehicle in the window.
/// </summary>
public sealed class VehicleShowcase : Component
{
    public const string Key = "VehicleShowcase";
    public const string EnemyTemplate = "Enemy/Enemy_10001";

    /// <summary>Where the target enemy stands, from the vehicle (a little above the floor: a line of sight that ends on the floor is blocked).</summary>
    public Vector3 EnemyAt = new(1.5f, 0.2f, 7f);

    /// <summary>How far the finger pushes the stick, UI units to the right and up.</summary>
    public Vector2 Push = new(30f, -45f);

    /// <summary>The two coins dropped beside the vehicle.</summary>
    public string CoinModel = "Loot/Coin_5";
    public Vector3[] CoinOffsets = [new(-2f, 0f, 2f), new(2f, 0f, 2.5f)];

    /// <summary>Seconds after placing when the landed coins are collected.</summary>
    public float CollectAt = 1.2f;

    private bool _started;
    private bool _placed;
    private bool _collected;
    private bool _fired;
    private float _time;
    private int _gold = -1;

    /// <summary>The enemy standing as a target, once placed.</summary>
    public GameObject? Target { get; private set; }

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (TestBattleStart.EnterOnce(mgr, ref _started))
        {
            return;
        }

        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer?.CarController is not { } car)
        {
            return;
        }

        if (!_placed)
        {
            _placed = true;

            // The showcase is about one standing target: the arena's waves are put away.
            World.Find("Spawners")?.SetActive(false);
            foreach (var other in World.FindObjectsOfType<Velzo.Enemies.EnemyController>())
            {
                other.GameObject.SetActive(false);
            }

            Target = GamePool.I.GetObject(EnemyTemplate);
            if (Target != null)
            {
                Target.Transform.Position = car.Transform.Position + EnemyAt;
                Target.SetActive(true);

                // Stands up at once without its behaviours, so the weapons may take it as their target.
                if (Target.GetComponent<Velzo.Enemies.IEnemyController>() is { } standing)
                {
                    // As a spawner's first batch: no spawn-in, grown and hittable at once.
                    standing.Reset(false);
                    standing.GrowEnemyWithLevel();
                    standing.EnableHitBox(true);
                    standing.EnableBehaviors(false);

                    // A target to look at: the weapons hit it and it stays.
                    standing.MaxHP = 1e6f;
                    standing.CurHP = 1e6f;
                }
            }

            var stick = mgr.MainUI?.GetComponentInChildren<Joystick>();
            if (stick != null)
            {
                var root = UiRoot.Get(World);
                root.HandleTouch(7, UiTouchPhase.Began, root.DesignToScreen(stick.Position));
                root.HandleTouch(7, UiTouchPhase.Moved, root.DesignToScreen(stick.Position + Push));
            }

            // The vehicle holds its place (the stick still shows the push) so the weapons face the target.
            car.SetLockOpreate(false, true);
            DropCoins(car);
            BLog.Log("showcase placed");
        }

        _time += World.Time.DeltaTime;
        if (!_collected && _time > CollectAt)
        {
            // The vehicle is held in place, so the landed coins are collected all at once and fly to it.
            _collected = true;
            car.CollectDrops();
        }

        int gold = car.CarProperty_?.GoldCionCount ?? 0;
        if (gold != _gold)
        {
            _gold = gold;
            BLog.Log("showcase gold " + gold.ToString(CultureInfo.InvariantCulture));
        }

        if (!_fired && Target != null && Target.GetComponent<Velzo.Combat.BaseController>() is { } enemy)
        {
            // A weapon that has fired waits for its next shot with its permission off.
            int firing = 0;
            int mounted = 0;
            foreach (var w in mgr.MainPlayer!.CarWeaponCtrlers.Values)
            {
                mounted += w != null ? 1 : 0;
                firing += w != null && w.FoundTarget == enemy && !w.IsAllowFire ? 1 : 0;
            }

            if (firing > 0 && firing == mounted)
            {
                _fired = true;
                BLog.Log("showcase weapons firing at the target " + firing.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private void DropCoins(NewCarController car)
    {
        for (int i = 0; i < CoinOffsets.Length; i++)
        {
            var obj = DropRelease.SpawnPickUp(CoinModel, car.Transform.Position + CoinOffsets[i]);
            if (obj?.GetComponent<PickUpControllerEx>() is { } coin)
            {
                car.DropIcons.Add(coin);
            }
        }
    }
}
