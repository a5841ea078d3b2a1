using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>
/// Opens the test battle from the seed profile and follows its spawners: it writes when spawner A's
/// grunts come, lets the vehicle's weapons fire for a while, then shoots each once with the vehicle's
/// gun (a flash and a number) and rams it dead, and collects the coins, which fly to the vehicle. <see cref="HoldAtBoss"/> false
/// stops time once the first coins fly; true goes on through spawner B's shooters and stops once the
/// boss stands with its bar. Used to look at the enemies in the window.
/// </summary>
public sealed class EnemyShowcase : Component
{
    public const string Key = "EnemyShowcase";
    public const string BossKey = "EnemyShowcaseBoss";

    /// <summary>Go on to the boss rather than stopping at the first flying coins.</summary>
    public bool HoldAtBoss;

    /// <summary>Seconds of the vehicle's own fire after the fifth grunt, before the finishing hits.</summary>
    public float ShootFor = 1.5f;

    /// <summary>The vehicle weapon row whose shots wound the enemies first.</summary>
    public uint ShotWeapon = 101;

    /// <summary>Seconds between two finishing hits.</summary>
    public float KillEvery = 0.3f;

    /// <summary>Seconds after a kill when the landed coins are collected.</summary>
    public float CollectAfter = 0.6f;

    private bool _started;
    private bool _ready;
    private bool _held;
    private bool _flash;
    private bool _numbers;
    private bool _flying;
    private bool _shooters;
    private int _shown;
    private int _kills;
    private int _gold;
    private float _firstAt = -1f;
    private float _fifthAt = -1f;
    private float _nextKill;
    private float _collectAt = -1f;
    private IEnemyController? _wounded;
    private UpdateEnemys? _a;
    private UpdateEnemys? _b;
    private UpdateEnemys? _c;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (TestBattleStart.EnterOnce(mgr, ref _started))
        {
            return;
        }

        if (_held || mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer?.CarController is not { } car || mgr.MainUI is not { } hud)
        {
            return;
        }

        if (!_ready)
        {
            _ready = true;
            World.Find("DialogZone")?.SetActive(false);
            QuarnelUI.UiManager.Instance.CloseWind(nameof(QuarnelUI.ConversationWin));
            foreach (var s in World.FindObjectsOfType<UpdateEnemys>(true))
            {
                switch (s.GameObject.Name)
                {
                    case "SpawnerA": _a = s; break;
                    case "SpawnerB": _b = s; break;
                    case "SpawnerC": _c = s; break;
                }
            }

            _gold = car.CarProperty_?.GoldCionCount ?? 0;
        }

        if (_a == null || _b == null || _c == null)
        {
            return;
        }

        float now = World.Time.Time;
        Watch(_a, now);
        Look(hud);
        if (_fifthAt < 0f || now < _fifthAt + ShootFor)
        {
            return;
        }

        // The finishing hits: the grunts first, then (going on to the boss) the shooters.
        var target = _a.bUpdateEnemy ? _a : (HoldAtBoss ? _b : null);
        if (target != null && now >= _nextKill && FirstLiving(target) is { } e)
        {
            _nextKill = now + KillEvery;
            if (!ReferenceEquals(e, _wounded))
            {
                // A shot of the vehicle's gun it survives (flash and number), then the finishing ram.
                _wounded = e;
                e.OnHit(e.CurHP * 0.5f, Velzo.Combat.eStrikeAttackType.eStrikeAttackType_CarWeapon, ShotWeapon);
            }
            else
            {
                e.OnHit(e.CurHP + 1000f, Velzo.Combat.eStrikeAttackType.eStrikeAttackType_CarSprint, 0, false, Property.WeaponType.Min, null, car.Transform.Position);
                _kills++;
                BLog.Log(string.Format(CultureInfo.InvariantCulture, "enemy showcase kill {0} {1}", e.EnemyID, (e as EnemyController)?.m_bBodyCrush == true ? "burst" : "sink"));
                _collectAt = now + CollectAfter;
            }
        }

        if (_collectAt >= 0f && now >= _collectAt)
        {
            _collectAt = -1f;
            car.CollectDrops();
        }

        if (!_flying && World.FindObjectsOfType<PickItemAutoFlyController>(false).Count > 0)
        {
            _flying = true;
            BLog.Log("enemy showcase coins flying");
            if (!HoldAtBoss)
            {
                Hold(mgr, "coins");
                return;
            }
        }

        int gold = car.CarProperty_?.GoldCionCount ?? 0;
        if (gold != _gold)
        {
            _gold = gold;
            BLog.Log("enemy showcase gold " + gold.ToString(CultureInfo.InvariantCulture));
        }

        if (!_shooters && _b.GameObject.ActiveSelf && FirstLiving(_b) != null)
        {
            _shooters = true;
            // Counted on spawner A: the vehicle's own guns may finish grunts too.
            BLog.Log("enemy showcase shooters came after kills " + ((int)(_a.dieCount + _a.dieCount2)).ToString(CultureInfo.InvariantCulture));
        }

        if (HoldAtBoss && _c.GameObject.ActiveSelf && FirstLiving(_c) != null && _c.bShowHp && hud.BossHpObject?.Visible == true)
        {
            BLog.Log(string.Format(CultureInfo.InvariantCulture, "enemy showcase boss bar shown {0:F2}", _c.BossHpShare));
            Hold(mgr, "boss");
        }
    }

    // Spawner A's grunts as they come, timed from the first.
    private void Watch(UpdateEnemys a, float now)
    {
        if (_fifthAt >= 0f)
        {
            return;
        }

        // Counted as they come: the vehicle's guns may already have killed the first.
        int n = (int)a.allCount;
        if (n <= _shown)
        {
            return;
        }

        _shown = n;
        if (_firstAt < 0f)
        {
            _firstAt = now;
        }

        BLog.Log(string.Format(CultureInfo.InvariantCulture, "enemy showcase A {0} at {1:F2}", n, now - _firstAt));
        if (n >= a.InitEnemyCount + a.UpdateCount)
        {
            _fifthAt = now;
        }
    }

    // The first flash and the first floating numbers.
    private void Look(QuarnelUI.BattleUI hud)
    {
        if (!_flash)
        {
            foreach (var e in World.FindObjectsOfType<EnemyController>(false))
            {
                if (e.IsAlive && e.ChangeMaterialController is { } look && look.m_CurrentChangeType != Velzo.Services.eChangeMaterialType.etStrikeChangeMaterialType_None)
                {
                    _flash = true;
                    BLog.Log("enemy showcase flash " + look.m_CurrentChangeType);
                    break;
                }
            }
        }

        if (!_numbers && hud.textObjectPool is { } pool)
        {
            int shown = 0;
            foreach (var n in pool.pool)
            {
                shown += n.IsFree ? 0 : 1;
            }

            if (shown > 0)
            {
                _numbers = true;
                BLog.Log("enemy showcase numbers " + shown.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private static IEnemyController? FirstLiving(UpdateEnemys s)
    {
        foreach (var e in s.AllEnemys)
        {
            if (e.IsAlive && !e.IsRebrith && ReferenceEquals(e.SummonParent, s))
            {
                return e;
            }
        }

        return null;
    }

    // Stops time so the last frames keep the picture.
    private void Hold(SceneMgr mgr, string what)
    {
        _held = true;
        BLog.Log("enemy showcase hold " + what + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        mgr.SetTimeScale(0f);
    }
}
