using QuarnelUI;
using Velzo.Engine.Physics;
using Velzo.Engine.UI;
using Velzo.Game.Tests.Scenes;
using Velzo.Levels;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Game.Tests.BattleWindows;

/// <summary>
/// The test battle at 30 frames per second with a 0.02 s physics step, with its placed chest and
/// slot machine, the vehicle's body collider and the two card windows at hand.
/// </summary>
internal sealed class ChestAndSlotRig : IDisposable
{
    public const float Frame = 1f / 30f;
    public const float Fixed = 0.02f;

    public ChestAndSlotRig(Action<OverlayContent>? tables = null)
    {
        H = SceneFlowHarness.EnterTestBattle(tables);
        Mgr.IsObjectReturnToPool = true;
        GamePool.I.EnableRecyle();
        World.Time.FixedDeltaTime = Fixed;
        Body = Car.GameObject.GetComponentsInChildren<Collider>(true).First(c => !c.IsTrigger && c.GameObject.Layer == Layers.NameToLayer("Player"));
    }

    public SceneFlowHarness H { get; }

    public World World => H.World;

    public SceneMgr Mgr => H.Mgr;

    public MainPlayerLogic Player => MainPlayerLogic.Current!;

    public NewCarController Car => Player.CarController!;

    public Collider Body { get; }

    public SceneBattle Battle => (SceneBattle)Mgr.CurrentScene!;

    public WeaponAccessoriesGenerator SceneChest => World.FindObjectsOfType<WeaponAccessoriesGenerator>(true).Single(c => c.GameObject.Name == "BattleChest");

    public SlotMachineTrigger SceneSlot => World.FindObjectsOfType<SlotMachineTrigger>(true).Single(c => c.GameObject.Name == "SlotMachine");

    public WeaponAccHealthPickWin? PickWin => UiManager.Instance.GetWindow<WeaponAccHealthPickWin>();

    public SlotMachineWin? SlotWin => UiManager.Instance.GetWindow<SlotMachineWin>();

    public bool IsOpen(string name) => UiManager.Instance.IsOpenWindow(name);

    public bool Paused => Mgr.bPaushGameTime && World.Time.TimeScale == 0f;

    public bool HudShown => Mgr.GetBattleUI()!.GameObject.ActiveSelf;

    /// <summary>No modal layer left on the root, and the root takes touches.</summary>
    public bool Touchable
    {
        get
        {
            var root = UiRoot.Get(World);
            return root.Touchable && !root.HasModalWindow;
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(Frame);
        }
    }

    /// <summary>Frames until the condition holds; the count run, or -1.</summary>
    public int FramesUntil(Func<bool> until, int max = 600)
    {
        for (int i = 1; i <= max; i++)
        {
            World.Tick(Frame);
            if (until())
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A chest from the pool as an enemy's dropper hands it out.</summary>
    public WeaponAccessoriesGenerator DropChest(Vector3 position)
    {
        var obj = GamePool.I.GetObject("Loot/BattleChest")!;
        obj.Transform.Position = position;
        var chest = obj.GetComponent<WeaponAccessoriesGenerator>()!;
        chest.Init("Loot/BattleChest");
        World.Tick(0f);
        return chest;
    }

    /// <summary>Shows a battle window by name, as its own code would.</summary>
    public UiBase ShowByName(string name) => UiManager.Instance.ShowWind(name)!;

    public void Touch(WeaponAccessoriesGenerator chest) => chest.TriggerEnter(0, Body);

    public void Touch(SlotMachineTrigger slot) => slot.OnEnter(Body);

    public void Dispose() => H.Dispose();
}
