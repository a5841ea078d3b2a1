using Velzo.Combat;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>
/// Opens the test battle from the seed profile without its waves, drives the vehicle over the
/// temporary-weapon pick-up, then into the heal zone, and at half fill sends a burst of group hits;
/// when the rim glows the game time stops, so the window shows the temporary weapons, the part-filled
/// ring and the glow together.
/// </summary>
public sealed class PlayerExtrasShowcase : Component
{
    public const string Key = "PlayerExtrasShowcase";

    /// <summary>Fill of the zone's ring at which the hits come.</summary>
    public float HitAtFill = 0.35f;

    /// <summary>Group hits sent in the burst.</summary>
    public int Hits = 6;

    private int _stage;
    private float _time;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (_stage == 0)
        {
            _stage = 1;
            PlayerSeed.ApplyIfEmpty();
            mgr.GotoTestScene(1001, 1001, eSceneType.eSceneType_battleCommon);
            return;
        }

        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer?.CarController is not { } car)
        {
            return;
        }

        var player = mgr.MainPlayer;
        switch (_stage)
        {
            case 1:
                World.Find("Spawners")?.SetActive(false);
                foreach (var enemy in World.FindObjectsOfType<Velzo.Enemies.EnemyController>())
                {
                    enemy.GameObject.SetActive(false);
                }

                if (World.FindObjectsOfType<PickUpTempWeapon>().FirstOrDefault() is { } pick)
                {
                    car.Transform.Position = pick.Transform.Position + new Vector3(0f, 0.05f, 0f);
                }

                _stage = 2;
                break;
            case 2:
                if (player.TempWeaponRemainCount > 0 && !car.LockOperate)
                {
                    BLog.Log("showcase temporary weapons " + player.TempWeaponRemainCount.ToString(CultureInfo.InvariantCulture));
                    if (World.FindObjectsOfType<PickUpController>().FirstOrDefault() is { } zone)
                    {
                        car.Transform.Position = zone.Transform.Position + new Vector3(0f, 0.05f, 0f);
                    }

                    _stage = 3;
                }

                break;
            case 3:
                if (World.FindObjectsOfType<PickUpController>().FirstOrDefault() is { } filling && filling.ProcessValue >= HitAtFill)
                {
                    for (int i = 0; i < Hits; i++)
                    {
                        car.OnEnemyStrike(eDamagePowerType.eDamageType_Group);
                    }

                    _time = 0f;
                    _stage = 4;
                }

                break;
            case 4:
                _time += World.Time.DeltaTime;
                if (car.PlayerStrike?.carStrikeController is { bIsChangeMatProperty: true } && _time > 0.65f)
                {
                    var fill = World.FindObjectsOfType<PickUpController>().FirstOrDefault()?.ProcessValue ?? 0f;
                    World.Time.TimeScale = 0f;
                    BLog.Log("showcase ready, ring " + fill.ToString("0.00", CultureInfo.InvariantCulture));
                    _stage = 5;
                }

                break;
        }
    }
}
