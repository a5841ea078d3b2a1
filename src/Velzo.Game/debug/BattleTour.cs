using Velzo.Engine.Platform;
using Velzo.Engine.UI;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace Velzo.Debug;

/// <summary>
/// Plays the test battle by a scripted finger on the HUD stick: the vehicle drives a loop round the arena
/// (through the drop-collecting zone), turning to coins that lie near, while its weapons fire at whatever
/// closes in. For the last seconds it leaves the coins lying and heads for the nearest enemy; after
/// <see cref="PlaySeconds"/> of play, at the first frame with damage numbers on show and coins lying (a few seconds at most),
/// it gathers the coins so the last frame shows them in flight, logs what is in view, then one line with the
/// kills, the HUD gold and the error lines logged during play, and quits.
/// </summary>
public sealed class BattleTour : Component
{
    public const string LinePrefix = "battle tour: ";

    /// <summary>Seconds of play before the summary line.</summary>
    public float PlaySeconds = 60f;

    /// <summary>How far the finger pushes the stick, UI units.</summary>
    public float PushLength = 45f;

    /// <summary>A way point counts as reached within this distance.</summary>
    public float ReachDistance = 2.5f;

    /// <summary>Seconds on one way point before the finger turns to the next (the vehicle may be blocked).</summary>
    public float WayPointTimeout = 8f;

    /// <summary>Coins lying this near are driven to before the loop goes on.</summary>
    public float CoinReach = 14f;

    /// <summary>Seconds spent chasing coins before the loop is driven again for a while.</summary>
    public float CoinTimeout = 6f;

    /// <summary>Seconds before the end from which coins are left lying for the last look.</summary>
    public float KeepCoinsSeconds = 15f;

    /// <summary>Seconds before the end from which the vehicle heads for the nearest enemy, its weapons on it.</summary>
    public float FaceSeconds = 4f;

    /// <summary>
    /// After the minute the tour waits, at most this long, for a frame that shows damage numbers while coins lie; then the
    /// lying coins are gathered and the summary follows <see cref="GatherSeconds"/> later, with the coins in flight.
    /// </summary>
    public float ClosingGrace = 8f;

    /// <summary>Seconds from gathering the coins to the summary.</summary>
    public float GatherSeconds = 0.3f;

    /// <summary>Enemies this near the vehicle count as closing in for the last look.</summary>
    public float ViewDistance = 16f;

    /// <summary>The loop the vehicle drives; it passes the drop-collecting zone at z 34.</summary>
    public Vector3[] Route =
    [
        new(0f, 0f, 6f), new(9f, 0f, 12f), new(9f, 0f, 26f), new(0f, 0f, 35.5f), new(-4f, 0f, 22f), new(-3f, 0f, 10f),
    ];

    private readonly Dictionary<IEnemyController, bool> _alive = new();
    private readonly List<IEnemyController> _gone = new();
    private Action<string, BLogLevel>? _onLog;
    private bool _playing;
    private TourFinger? _finger;
    private bool _done;
    private float _gatheredAt = -1f;
    private float _time;
    private float _onPoint;
    private float _coinTime;
    private int _point;

    public int Kills { get; private set; }

    public int Errors { get; private set; }

    /// <summary>The HUD gold when the summary was written.</summary>
    public int Gold { get; private set; }

    protected override void OnCreate()
    {
        World.KeepAcrossScenes(GameObject);
        _onLog = (_, level) =>
        {
            if (_playing && level == BLogLevel.Error)
            {
                Errors++;
            }
        };
        BLog.Logged += _onLog;
    }

    protected override void OnDestroy()
    {
        if (_onLog != null)
        {
            BLog.Logged -= _onLog;
        }
    }

    protected override void OnUpdate()
    {
        if (_done || !SceneMgr.HasInstance)
        {
            return;
        }

        var mgr = SceneMgr.I;
        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } battle || mgr.MainPlayer?.CarController is not { } car)
        {
            return;
        }

        if (!_playing)
        {
            _playing = true;
            BLog.Log("tour start");
            return;
        }

        _time += World.Time.DeltaTime;
        CountKills(battle);
        float left = PlaySeconds - _time;
        if (car.IsAlive && !mgr.IsGameOver)
        {
            Steer(car, left > KeepCoinsSeconds, left <= FaceSeconds);
        }

        if (_time < PlaySeconds)
        {
            return;
        }

        if (_gatheredAt < 0f && ((NumbersShown() > 0 && LyingCoins(car) > 0) || _time >= PlaySeconds + ClosingGrace))
        {
            _gatheredAt = _time;
            car.CollectDrops();
        }

        if (_gatheredAt >= 0f && _time >= _gatheredAt + GatherSeconds - 1e-4f)
        {
            Finish(car);
        }
    }

    private void Steer(NewCarController car, bool toCoins, bool toEnemy)
    {
        var stick = SceneMgr.I.MainUI?.GetComponentInChildren<Joystick>();
        if (stick == null)
        {
            return;
        }

        var pos = car.Transform.Position;
        var to = Vector3.Zero;
        if (toEnemy && NearestEnemy(pos) is { } enemy)
        {
            to = new Vector3(enemy.X - pos.X, 0f, enemy.Z - pos.Z);
        }
        else if (toCoins && _coinTime < CoinTimeout && NearestCoin(car, pos) is { } coin)
        {
            // Dropped coins first: driving over them picks them up. A chase that lasts too long (a coin out
            // of reach) gives way to the loop for a while.
            to = new Vector3(coin.X - pos.X, 0f, coin.Z - pos.Z);
            _coinTime += World.Time.DeltaTime;
        }
        else if (_coinTime >= CoinTimeout)
        {
            _coinTime = _coinTime >= CoinTimeout + WayPointTimeout ? 0f : _coinTime + World.Time.DeltaTime;
        }
        else
        {
            _coinTime = 0f;
        }

        if (to.LengthSquared() < 0.01f)
        {
            var goal = Route[_point];
            to = new Vector3(goal.X - pos.X, 0f, goal.Z - pos.Z);
            _onPoint += World.Time.DeltaTime;
            if (to.Length() <= ReachDistance || _onPoint >= WayPointTimeout)
            {
                _point = (_point + 1) % Route.Length;
                _onPoint = 0f;
                return;
            }
        }

        (_finger ??= new TourFinger(World)).Push(stick, to, PushLength);
    }

    /// <summary>What the last frame shows: enemy kinds near the vehicle, numbers, coins in flight, weapons on a target.</summary>
    private void LogView(NewCarController car)
    {
        var pos = car.Transform.Position;
        var kinds = new HashSet<uint>();
        int near = 0;
        if (SceneMgr.I.CurrentScene is SceneBattle battle)
        {
            foreach (var e in battle.AllEnemys)
            {
                if (e.IsAlive && Vector3.Distance(e.Transform.Position, pos) <= ViewDistance)
                {
                    near++;
                    kinds.Add(e.EnemyID);
                }
            }
        }

        int numbers = NumbersShown();

        int flying = 0;
        foreach (var f in World.FindObjectsOfType<PickItemAutoFlyController>(false))
        {
            flying += f.GameObject.ActiveInHierarchy ? 1 : 0;
        }

        int aiming = 0;
        if (SceneMgr.I.MainPlayer is { } player)
        {
            foreach (var w in player.CarWeaponCtrlers.Values)
            {
                aiming += w != null && w.FoundTarget != null ? 1 : 0;
            }
        }

        BLog.Log(string.Format(CultureInfo.InvariantCulture, "tour view: kinds={0} near={1} numbers={2} flying={3} aiming={4}", kinds.Count, near, numbers, flying, aiming));
    }

    private static int LyingCoins(NewCarController car)
    {
        int n = 0;
        foreach (var c in car.DropIcons)
        {
            n += IsAlive(c) && c.GameObject.ActiveInHierarchy && !c.IsPicked ? 1 : 0;
        }

        return n;
    }

    private static int NumbersShown()
    {
        int numbers = 0;
        if (SceneMgr.I.MainUI?.textObjectPool is { } pool)
        {
            foreach (var n in pool.pool)
            {
                numbers += n.IsFree ? 0 : 1;
            }
        }

        return numbers;
    }

    /// <summary>The nearest living enemy a little way off (one already against the vehicle is left to its contact), or none.</summary>
    private static Vector3? NearestEnemy(Vector3 pos)
    {
        if (SceneMgr.I.CurrentScene is not SceneBattle battle)
        {
            return null;
        }

        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var e in battle.AllEnemys)
        {
            if (!e.IsAlive || e.IsRebrith)
            {
                continue;
            }

            var at = e.Transform.Position;
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(pos.X, pos.Z));
            if (d > 3f && d < bestD)
            {
                bestD = d;
                best = at;
            }
        }

        return best;
    }

    /// <summary>The nearest coin lying within <see cref="CoinReach"/>, or none.</summary>
    private Vector3? NearestCoin(NewCarController car, Vector3 pos)
    {
        Vector3? best = null;
        float bestD = CoinReach;
        var icons = car.DropIcons;
        for (int i = 0; i < icons.Count; i++)
        {
            var c = icons[i];
            if (!IsAlive(c) || !c.GameObject.ActiveInHierarchy || c.IsPicked)
            {
                continue;
            }

            var at = c.Transform.Position;
            float d = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(pos.X, pos.Z));
            if (d < bestD)
            {
                bestD = d;
                best = at;
            }
        }

        return best;
    }

    private void CountKills(SceneBattle battle)
    {
        var list = battle.AllEnemys;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            bool alive = e.IsAlive && !e.bDeathToPool;
            if (_alive.TryGetValue(e, out bool was) && was && !alive)
            {
                Kills++;
            }

            _alive[e] = alive;
        }

        // Enemies that left the list alive and came back later start again.
        foreach (var kv in _alive)
        {
            if (!list.Contains(kv.Key))
            {
                if (kv.Value && !kv.Key.IsDestroyed && !kv.Key.IsAlive)
                {
                    Kills++;
                }

                _gone.Add(kv.Key);
            }
        }

        for (int i = 0; i < _gone.Count; i++)
        {
            _alive.Remove(_gone[i]);
        }

        _gone.Clear();
    }

    private void Finish(NewCarController car)
    {
        _done = true;
        _playing = false;
        LogView(car);
        Gold = car.CarProperty_?.GoldCionCount ?? 0;
        BLog.Log(string.Format(CultureInfo.InvariantCulture, LinePrefix + "kills={0} gold={1} errors={2}", Kills, Gold, Errors));
        Application.Quit();
    }
}
