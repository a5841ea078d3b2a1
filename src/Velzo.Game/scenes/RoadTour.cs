using QuarnelUI;
using Velzo.Engine.Platform;
using Velzo.Engine.Rendering;
using Velzo.Engine.UI;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Player;

namespace Velzo.Scenes;

/// <summary>
/// Plays the default road as a new player meets it, through the toolkit's input only: "StartBtn" on the
/// login, the novice level when the account is new, then in the lobby "Enter", the area's chapter on the
/// planet at its projected position, "Start" and "Launch", the campaign battle driven by a finger on the
/// HUD stick (the weapons fire on their own), the result, and back to the lobby. Every step waits on a
/// condition with a time-out; a step that times out logs its name and counts as an error. Ends with one
/// line "road tour: level=L kills=K gold=G won=W errors=E novice=N" (N: the novice level was won on the way) and quits.
/// </summary>
public sealed class RoadTour : Component
{
    public const string LinePrefix = "road tour: ";

    /// <summary>Seconds a step of the windows may wait before it counts as timed out.</summary>
    public float StepTimeout = 30f;

    /// <summary>Seconds a battle may last before it counts as timed out.</summary>
    public float BattleTimeout = 240f;

    /// <summary>How far the finger pushes the stick, UI units.</summary>
    public float PushLength = 45f;

    /// <summary>Enemies this near are driven at; farther ones are left to the way on.</summary>
    public float EnemyReach = 18f;

    /// <summary>Quit the program after the summary line.</summary>
    public bool QuitAtEnd = true;

    /// <summary>Leave the way to the login scene to the start-up component of the same scene.</summary>
    public bool WaitForStartup;

    private readonly Dictionary<IEnemyController, bool> _alive = new(ReferenceEqualityComparer.Instance);
    private Action<string, BLogLevel>? _onLog;
    private Velzo.Engine.Navigation.NavMeshPath? _path;
    private Step _step;
    private float _stepTime;
    private TourFinger? _finger;
    private bool _inNovice;

    private enum Step
    {
        Start,
        Login,
        Entered,
        Battle,
        Result,
        Back,
        Lobby,
        Area,
        Level,
        Prepare,
        Launch,
        Done,
    }

    public bool IsDone => _step == Step.Done;

    /// <summary>The campaign sub-level launched from the lobby.</summary>
    public uint Level { get; private set; }

    public int Kills { get; private set; }

    /// <summary>The HUD gold when the campaign battle's result showed.</summary>
    public int Gold { get; private set; }

    public bool Won { get; private set; }

    /// <summary>The novice level a new account plays first ended with its result window.</summary>
    public bool NoviceWon { get; private set; }

    public int Errors { get; private set; }

    public string? LastStepName => _step.ToString();

    protected override void OnCreate()
    {
        World.KeepAcrossScenes(GameObject);
        _ = LocalStoreWarmUp.Begin();
        _onLog = (text, level) =>
        {
            if (level == BLogLevel.Error && (text.StartsWith(LinePrefix, StringComparison.Ordinal) || text.Contains("Exception", StringComparison.Ordinal)))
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
            _onLog = null;
        }
    }

    protected override void OnUpdate()
    {
        if (_step == Step.Done)
        {
            return;
        }

        var finger = Finger;
        finger.Update();
        var mgr = SceneMgr.I;
        if (mgr.bSceneChange || finger.Tapping)
        {
            return;
        }

        _stepTime += World.Time.DeltaTime;
        float limit = _step == Step.Battle ? BattleTimeout : StepTimeout;
        if (_stepTime > limit)
        {
            BLog.LogError("road tour: step " + _step + " timed out");
            Finish();
            return;
        }

        switch (_step)
        {
            case Step.Start:
                if (mgr.CurrentScene == null && !WaitForStartup)
                {
                    mgr.GotoScene(eSceneType.eSceneType_Login);
                }

                Next(Step.Login);
                break;
            case Step.Login:
                if (mgr.UseLocalLogin)
                {
                    // The server-less login window signs in by itself.
                    if (UiManager.Instance.GetWindow<LoginWinPC>() is { IsShowing: true })
                    {
                        Next(Step.Entered);
                    }
                }
                else if (UiManager.Instance.GetWindow<LoginWin>() is { IsReady: true, IsShowing: true } login && Tap(login, "StartBtn"))
                {
                    Next(Step.Entered);
                }

                break;
            case Step.Entered:
                if (mgr.CurrentScene is SceneBattle { IsSceneInited: true } && mgr.IsNewGuide())
                {
                    _inNovice = true;
                    Next(Step.Battle);
                }
                else if (IsLobbyReady(mgr))
                {
                    Next(Step.Lobby);
                }

                break;
            case Step.Battle:
                if (!PickCard())
                {
                    Drive(mgr);
                }

                break;
            case Step.Result:
                if (UiManager.Instance.GetWindow<RebirthWin>() is { IsShowing: true } rebirth)
                {
                    Tap(rebirth, "Giveup");
                }
                else if (UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>() is { IsShowing: true } result && Tap(result, "ExitBtnold"))
                {
                    Next(Step.Back);
                }
                else if (UiManager.Instance.GetWindow<SmallLevelFinalScoreHelpWin>() is { IsShowing: true } help && Tap(help, "ExitBtn"))
                {
                    if (_inNovice)
                    {
                        NoviceWon = true;
                        BLog.Log(LinePrefix + "novice level won");
                    }

                    Next(Step.Back);
                }
                else if (!mgr.IsGameOver && mgr.CurrentScene is SceneBattle && mgr.MainPlayer?.CarController is { IsAlive: true })
                {
                    // Given up in the novice level: the vehicle is revived and the battle goes on.
                    Next(Step.Battle);
                }

                break;
            case Step.Back:
                if (IsLobbyReady(mgr))
                {
                    if (_inNovice)
                    {
                        _inNovice = false;
                        Next(Step.Lobby);
                    }
                    else
                    {
                        Finish();
                    }
                }

                break;
            case Step.Lobby:
                if (UiManager.Instance.GetWindow<BaseWin>() is { IsShowing: true, CurrentLevel: { IsActive: true } } hub && Tap(hub, "Enter"))
                {
                    Next(Step.Area);
                }

                break;
            case Step.Area:
                // Zoomed in: the chapter marker shows half a second after the zoom.
                if (mgr.CurrentScene is SceneMainUI { planetLogic: { IsEnableSelectPoint: true, CurrentArea: { ChapterObject: { } chapter } area } planet }
                    && chapter.GameObject.ActiveInHierarchy && UiManager.Instance.GetWindow<SmallLevelWin>() is { IsShowing: true } && !planet.IsEnableRotatePlanet
                    && Camera.Main is { } cam && _stepTime > 1f)
                {
                    planet.OnSelectArea(cam.WorldToScreenPoint(chapter.Position));
                    if (UiManager.Instance.GetWindow<SmallLevelWin>()!.UiCtrls.TryGetValue("Detail", out var detail) && detail.SelectedPage == "stronghold")
                    {
                        Level = area.levelData?.levelID ?? 0;
                        Next(Step.Level);
                    }
                }

                break;
            case Step.Level:
                if (UiManager.Instance.GetWindow<SmallLevelWin>() is { IsShowing: true } level && Tap(level, "Start"))
                {
                    Next(Step.Prepare);
                }

                break;
            case Step.Prepare:
                if (UiManager.Instance.GetWindow<Prepare2BattleWin>() is { IsShowing: true } prepare && _stepTime > 0.5f && Tap(prepare, "Launch"))
                {
                    Next(Step.Launch);
                }

                break;
            case Step.Launch:
                if (mgr.CurrentScene is SceneBattle { IsSceneInited: true })
                {
                    Next(Step.Battle);
                }

                break;
        }
    }

    /// <summary>A card window of the battle (a slot machine's offer, a chest's pick) holds the battle until a card is taken: the middle one.</summary>
    private bool PickCard()
    {
        if (UiManager.Instance.GetWindow<SlotMachineWin>() is { IsShowing: true } slot)
        {
            Release();
            Tap(slot, "Card");
            return true;
        }

        if (UiManager.Instance.GetWindow<WeaponAccHealthPickWin>() is { IsShowing: true } chest)
        {
            Release();
            Tap(chest, "Skill");
            return true;
        }

        return false;
    }

    private bool IsLobbyReady(SceneMgr mgr) =>
        mgr.CurrentScene is SceneMainUI && UiManager.Instance.GetWindow<BaseWin>()?.IsShowing == true && !UiRoot.Get(World).IsModalWaiting;

    private void Drive(SceneMgr mgr)
    {
        if (mgr.CurrentScene is not SceneBattle { IsSceneInited: true } battle || mgr.MainPlayer?.CarController is not { } car)
        {
            return;
        }

        CountKills(battle);
        if (mgr.IsGameOver)
        {
            Release();
            if (!_inNovice)
            {
                Gold = car.CarProperty_?.GoldCionCount ?? 0;
                Won = UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>() is { IsShowing: true, IsPass: true };
            }

            Next(Step.Result);
            return;
        }

        if (!car.IsAlive || battle.IsPaush)
        {
            Release();
            return;
        }

        var pos = car.Transform.Position;
        var goal = GunTarget(mgr.MainPlayer) ?? NearestEnemy(battle, pos) ?? battle switch
        {
            SceneClean clean => Goal(clean, pos),
            SceneRandomChallenge rooms => Goal(rooms, pos),
            _ => null,
        };
        if (goal is { } g)
        {
            var next = Waypoint(pos, g);
            Push(new Vector3(next.X - pos.X, 0f, next.Z - pos.Z));
        }
        else
        {
            Release();
        }
    }

    /// <summary>Where the level goes on: the next step's entrance, its wave trigger, its middle gate, its boss, or on through its end.</summary>
    private static Vector3? Goal(SceneClean scene, Vector3 at)
    {
        TerrainLogic? step = null;
        foreach (var t in scene.Terrains)
        {
            if (IsAlive(t) && !t.IsPassed)
            {
                step = t;
                break;
            }
        }

        if (step == null)
        {
            var last = scene.Terrains.Count > 0 ? scene.Terrains[^1] : null;
            return last?.ConnectPoint != null ? last.ConnectPoint.Transform.Position + new Vector3(0f, 0f, 40f) : null;
        }

        if (!step.IsEnterTerrain)
        {
            return step.CheckPlayerEnterCollider?.Transform.Position ?? step.Transform.Position;
        }

        if (!step.IsEnableEnemyLauncher && step.GetComponentInChildren<TriggerUpdateEnemy>() is { } start)
        {
            return start.Transform.Position;
        }

        if (!step.IsActiveMiddleGate && !step.IsPassMiddleGate && step.PassMiddleGateCollider != null)
        {
            return step.PassMiddleGateCollider.Transform.Position;
        }

        if (step.GetComponentInChildren<TriggerActiveBoss>() is { IsEnter: false } boss)
        {
            return boss.Transform.Position;
        }

        var hold = step.Transform.Position + new Vector3(0f, 0f, 16f);
        return at.Z < hold.Z ? hold : step.ConnectPoint?.Transform.Position;
    }

    /// <summary>Rooms: the nearest room not yet passed, else the boss room.</summary>
    private static Vector3? Goal(SceneRandomChallenge scene, Vector3 at)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var t in scene.AllTerrains)
        {
            if (!IsAlive(t) || t.IsPassed || t.TerrainInfo is { IsBronTerrain: true })
            {
                continue;
            }

            var p = t.ActiveTerrainTrigger?.Transform.Position ?? t.Transform.Position;
            float d = Vector3.DistanceSquared(p, at);
            if (d < bestD)
            {
                bestD = d;
                best = p;
            }
        }

        return best ?? scene.BossTerrain?.Transform.Position;
    }

    /// <summary>The next corner of the navigation path to the goal, or the goal itself without a path.</summary>
    private Vector3 Waypoint(Vector3 from, Vector3 goal)
    {
        _path ??= new Velzo.Engine.Navigation.NavMeshPath();
        if (Velzo.Engine.Navigation.NavMesh.CalculatePath(from, goal, -1, _path))
        {
            foreach (var c in _path.Corners)
            {
                if (Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(from.X, from.Z)) > 1f)
                {
                    return c;
                }
            }
        }

        return goal;
    }

    /// <summary>
    /// Where a gun of the vehicle aims: the guns turn only within their fan, so the vehicle turns to their
    /// target (one behind it is shot at only once the vehicle faces it).
    /// </summary>
    private static Vector3? GunTarget(MainPlayerLogic player)
    {
        foreach (var gun in player.CarWeaponCtrlers.Values)
        {
            if (gun != null && Component.IsAlive(gun) && gun.FoundTarget is { IsAlive: true } target && Component.IsAlive(target))
            {
                return target.Transform.Position;
            }
        }

        return null;
    }

    private Vector3? NearestEnemy(SceneBattle battle, Vector3 pos)
    {
        Vector3? best = null;
        float bestD = EnemyReach;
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

    private void CountKills(SceneBattle battle)
    {
        if (_inNovice)
        {
            return;
        }

        foreach (var e in battle.AllEnemys)
        {
            bool alive = e.IsAlive && !e.bDeathToPool;
            if (_alive.TryGetValue(e, out bool was) && was && !alive)
            {
                Kills++;
            }

            _alive[e] = alive;
        }
    }

    private TourFinger Finger => _finger ??= new TourFinger(World);

    private void Push(Vector3 to)
    {
        var stick = SceneMgr.I.MainUI?.GetComponentInChildren<Joystick>();
        if (stick == null || to.LengthSquared() < 0.01f)
        {
            Release();
            return;
        }

        Finger.Push(stick, to, PushLength);
    }

    private void Release() => Finger.Release(SceneMgr.I.MainUI?.GetComponentInChildren<Joystick>());

    private void Next(Step step)
    {
        _step = step;
        _stepTime = 0f;
        if (step != Step.Battle)
        {
            _alive.Clear();
        }

        BLog.Log("road tour step " + step);
    }

    private void Finish()
    {
        Release();
        _step = Step.Done;
        BLog.Log(string.Format(CultureInfo.InvariantCulture, LinePrefix + "level={0} kills={1} gold={2} won={3} errors={4} novice={5}", Level, Kills, Gold, Won ? 1 : 0, Errors, NoviceWon ? 1 : 0));
        if (QuitAtEnd)
        {
            Application.Quit();
        }
    }

    private bool Tap(UiBase window, string button) => Finger.Tap(window, button, onlyLive: true);
}
