using System.Globalization;
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Debug;

/// <summary>
/// Drives the vehicle through a campaign level for a look in the window: it walks into each step,
/// crosses the wave triggers, finishes every enemy that appears, and walks on through the end
/// triggers; it takes a battle chest's card when one is offered. In a step with a wall (<see cref="WallName"/>)
/// it holds its fire for <see cref="WallHoldSeconds"/> so the enemies come round the wall, and logs how
/// many did and the most corners of their paths. Logs each step it reaches.
/// </summary>
public sealed class CampaignTour : Component
{
    /// <summary>Walking speed in metres per second.</summary>
    public float Speed = 14f;

    /// <summary>Seconds between two rounds of finishing enemies.</summary>
    public float KillInterval = 0.2f;

    /// <summary>The child of a step that the enemies must walk round.</summary>
    public string WallName = "RouteWall";

    /// <summary>Seconds without finishing enemies in a step with a wall.</summary>
    public float WallHoldSeconds = 8f;

    private float _killClock;
    private TerrainLogic? _logged;
    private TourFinger? _finger;
    private float _wallClock;
    private readonly HashSet<IEnemyController> _behindWall = [];
    private readonly HashSet<IEnemyController> _roundWall = [];
    private int _mostCorners;
    private bool _wallLogged;
    private bool _resultLogged;

    public string Stage { get; private set; } = "waiting";

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var finger = _finger ??= new TourFinger(World);
        finger.Update();
        if (!finger.Tapping && UiManager.Instance.GetWindow<WeaponAccHealthPickWin>() is { IsShowing: true } chest)
        {
            var pick = chest.pickItem != null ? "Skill" : "Heal";
            if (finger.Tap(chest, pick, onlyLive: true))
            {
                BLog.Log("巡游 宝箱:" + pick);
            }

            return;
        }

        if (!_resultLogged && UiManager.Instance.GetWindow<SmallLevelFinalScoreWin>() is { IsShowing: true } result)
        {
            _resultLogged = true;
            LogResult(result);
            return;
        }

        if (!SceneMgr.HasInstance || SceneMgr.I.bSceneChange || SceneMgr.I.CurrentScene is not SceneClean scene || !scene.IsSceneInited
            || SceneMgr.I.IsGameOver || World.FindObjectOfType<PlayerEnterSceneEffectTrigger>() != null)
        {
            return;
        }

        var car = SceneMgr.I.m_MainPlayer?.CarController;
        if (car == null || !IsAlive(car) || scene.Terrains.Count == 0)
        {
            return;
        }

        var step = CurrentStep(scene);
        if (step != _logged && step != null)
        {
            _logged = step;
            BLog.Log("巡游 地形:" + step.GameObject.Name);
        }

        _killClock += World.Time.DeltaTime;
        bool holding = step != null && step.IsEnterTerrain && WatchWall(step);
        // A boss is met at its entrance before it is finished.
        if (!holding && _killClock >= KillInterval && !scene.IsPaush && step != null && step.IsEnterTerrain && step.GetComponentInChildren<TriggerActiveBoss>() is not { IsEnter: false })
        {
            _killClock = 0f;
            FinishEnemies(step);
        }

        var goal = Goal(scene, step, car.Transform.Position);
        // The vehicle stands while its movement collider is off (an entrance, a flash), so no zone is crossed unseen.
        bool canMove = car.vp?.character is not { Enabled: false };
        if (goal is { } g && !scene.IsPaush && canMove)
        {
            var pos = car.Transform.Position;
            var to = new Vector3(g.X, pos.Y, g.Z) - pos;
            float d = to.Length();
            float move = Speed * World.Time.DeltaTime;
            car.Transform.Position = d <= move ? new Vector3(g.X, pos.Y, g.Z) : pos + (to / d * move);
        }
    }

    // Holds fire while the wall's time lasts and follows the enemies from behind the wall to this side of it.
    private bool WatchWall(TerrainLogic step)
    {
        var wall = step.Transform.Find(WallName);
        if (wall == null || _wallLogged)
        {
            return false;
        }

        _wallClock += World.Time.DeltaTime;
        float wallZ = wall.Position.Z;
        foreach (var wave in step.CurrentWaves)
        {
            foreach (var s in wave.Points)
            {
                if (s == null)
                {
                    continue;
                }

                foreach (var e in s.AllEnemys)
                {
                    if (!IsAlive(e) || !e.IsAlive)
                    {
                        continue;
                    }

                    float z = e.Transform.Position.Z;
                    if (z > wallZ + 1f)
                    {
                        _behindWall.Add(e);
                    }
                    else if (z < wallZ - 1f && _behindWall.Contains(e))
                    {
                        _roundWall.Add(e);
                    }

                    if (e is EnemyController { navMeshAgent: { HasPath: true } agent })
                    {
                        _mostCorners = Math.Max(_mostCorners, agent.Path.CornerCount);
                    }
                }
            }
        }

        if (_wallClock < WallHoldSeconds)
        {
            return true;
        }

        _wallLogged = true;
        BLog.Log("巡游 绕墙 敌人:" + _roundWall.Count + " 拐点:" + _mostCorners);
        return false;
    }

    // The result's star rows: each title and whether it is earned now ("Active"), before ("Get") or not.
    private static void LogResult(SmallLevelFinalScoreWin result)
    {
        var rows = new List<string>();
        for (int i = 1; i <= 3; i++)
        {
            if (result.GetObjectByName("misson" + i.ToString(CultureInfo.InvariantCulture)) is UiComponent row)
            {
                var title = row.GetChild("StarTitle") as UiText;
                rows.Add((title?.Text ?? string.Empty) + "=" + (row.GetController("Type")?.SelectedPage ?? string.Empty));
            }
        }

        BLog.Log("巡游 结果 过关:" + result.IsPass + " 星:" + string.Join(";", rows));
    }

    private static TerrainLogic? CurrentStep(SceneClean scene)
    {
        foreach (var t in scene.Terrains)
        {
            if (IsAlive(t) && !t.IsPassed)
            {
                return t;
            }
        }

        return null;
    }

    private Vector3? Goal(SceneClean scene, TerrainLogic? step, Vector3 at)
    {
        if (step == null)
        {
            // Every step passed: walk on through the end of the last one.
            Stage = "end";
            var last = scene.Terrains[^1];
            return last.ConnectPoint != null ? last.ConnectPoint.Transform.Position + new Vector3(0f, 0f, 40f) : null;
        }

        if (!step.IsEnterTerrain)
        {
            Stage = "entering " + step.GameObject.Name;
            return step.CheckPlayerEnterCollider?.Transform.Position ?? step.Transform.Position;
        }

        if (!step.IsEnableEnemyLauncher && step.GetComponentInChildren<TriggerUpdateEnemy>() is { } start)
        {
            Stage = "starting waves";
            return start.Transform.Position;
        }

        if (!step.IsActiveMiddleGate && !step.IsPassMiddleGate && step.PassMiddleGateCollider != null)
        {
            Stage = "through the middle gate";
            return step.PassMiddleGateCollider.Transform.Position;
        }

        if (step.GetComponentInChildren<TriggerActiveBoss>() is { IsEnter: false } boss)
        {
            Stage = "boss";
            return boss.Transform.Position;
        }

        Stage = "fighting " + step.GameObject.Name;
        var hold = step.Transform.Position + new Vector3(0f, 0f, 16f);
        return at.Z < hold.Z ? hold : null;
    }

    private static void FinishEnemies(TerrainLogic step)
    {
        foreach (var wave in step.CurrentWaves)
        {
            foreach (var s in wave.Points)
            {
                if (s == null || !s.bUpdateEnemy)
                {
                    continue;
                }

                Finish(s);
            }
        }
    }

    private static void Finish(UpdateEnemys s)
    {
        for (int i = s.AllEnemys.Count - 1; i >= 0; i--)
        {
            var e = s.AllEnemys[i];
            if (IsAlive(e) && e.IsAlive && ReferenceEquals(e.SummonParent, s))
            {
                e.Death();
                return;
            }
        }
    }
}
