using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Debug;

/// <summary>
/// For a look at the level zones in the window: once the campaign level is ready it puts the vehicle
/// in the pad starter (the level's sprint pads start cooling), then holds it on a spot beside or in a
/// named zone, finishing any enemy that comes. Logs each stage.
/// </summary>
public sealed class ZoneTour : Component
{
    /// <summary>The object the vehicle is held on.</summary>
    public string Zone = "Zone_Light";

    /// <summary>Where to stand relative to that object.</summary>
    public Vector3 Offset;

    public string Starter = "Zone_PadStarter";

    private int _stage;
    private int _frames;
    private float _killClock;

    public string Stage => _stage switch { 0 => "waiting", 1 => "starter", _ => "holding" };

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        if (!SceneMgr.HasInstance || SceneMgr.I.bSceneChange || SceneMgr.I.CurrentScene is not SceneClean scene || !scene.IsSceneInited
            || World.FindObjectOfType<PlayerEnterSceneEffectTrigger>() != null)
        {
            return;
        }

        var car = SceneMgr.I.m_MainPlayer?.CarController;
        if (car == null || !IsAlive(car))
        {
            return;
        }

        _killClock += World.Time.DeltaTime;
        if (_killClock >= 0.2f)
        {
            _killClock = 0f;
            if (scene.GetAllEnemys() is { } enemies)
            {
                for (int i = enemies.Count - 1; i >= 0; i--)
                {
                    if (IsAlive(enemies[i]) && enemies[i].IsAlive)
                    {
                        enemies[i].Death();
                    }
                }
            }
        }

        var pos = car.Transform.Position;
        switch (_stage)
        {
            case 0:
                if (World.Find(Starter) is { } starter)
                {
                    car.Transform.Position = starter.Transform.Position with { Y = pos.Y };
                    BLog.Log("区域巡游 启动区");
                }

                _stage = 1;
                break;
            case 1:
                if (++_frames >= 10)
                {
                    _stage = 2;
                    BLog.Log("区域巡游 区域:" + Zone);
                }

                break;
            default:
                if (World.Find(Zone) is { } zone)
                {
                    var at = zone.Transform.Position + Offset;
                    car.Transform.Position = new Vector3(at.X, pos.Y, at.Z);
                }

                break;
        }
    }
}
