using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>
/// Opens the test battle from the seed profile, puts a standing enemy in front of the vehicle, holds
/// the HUD stick off centre by a scripted finger (the vehicle held in place) and gives two coins; used to look at the vehicle in the window.
/// </summary>
public sealed class VehicleShowcase : Component
{
    public const string Key = "VehicleShowcase";
    public const string EnemyTemplate = "Enemy/Enemy_10001";

    /// <summary>Where the target enemy stands, from the vehicle.</summary>
    public Vector3 EnemyAt = new(1.5f, 0f, 7f);

    /// <summary>How far the finger pushes the stick, UI units to the right and up.</summary>
    public Vector2 Push = new(30f, -45f);

    private bool _started;
    private bool _placed;
    private float _time;
    private int _coins;

    /// <summary>The enemy standing as a target, once placed.</summary>
    public GameObject? Target { get; private set; }

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (!_started)
        {
            _started = true;
            PlayerSeed.ApplyIfEmpty();
            mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
            return;
        }

        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer?.CarController is not { } car)
        {
            return;
        }

        if (!_placed)
        {
            _placed = true;
            Target = GamePool.I.GetObject(EnemyTemplate);
            if (Target != null)
            {
                Target.Transform.Position = car.Transform.Position + EnemyAt;
                Target.SetActive(true);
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
            BLog.Log("showcase placed");
        }

        _time += World.Time.DeltaTime;
        if (_coins < 2 && _time > 0.5f * (_coins + 1))
        {
            car.RecivePickUP((int)PickUpType.GoldCoin, 5f, null);
            _coins++;
        }
    }
}
