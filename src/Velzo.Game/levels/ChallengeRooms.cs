using Property;
using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Levels;

public enum ChallengeTerrainType
{
    None = 0,
    Born = 1,
    Explore = 2,
    Battle = 3,
    Battle_Time = 4,
    Boss = 5,
    Boss_Time = 6,
}

/// <summary>What one side of a room shows.</summary>
public enum ChallengeWallState
{
    /// <summary>Not set on this floor yet.</summary>
    None = 0,
    Closed = 1,
    Open = 2,
    Boss = 3,
    Cleared = 4,
}

/// <summary>One grid cell of a random-challenge scene: its number, its neighbours and the room it holds on this floor.</summary>
public sealed class ChallengeTerrainInfo : Component
{
    public int TerrainIndex;
    public ChallengeTerrainInfo? LeftTerrain;
    public ChallengeTerrainInfo? RightTerrain;
    public ChallengeTerrainInfo? UpTerrain;
    public ChallengeTerrainInfo? DownTerrain;
    public bool IsBossTerrain;
    public bool IsBronTerrain;

    [DontSerialize]
    public bool IsUsed;

    [DontSerialize]
    public bool IsLoaded;

    [DontSerialize]
    public ChallengeTerrainLogic? CurrentTerrainLogic;

    /// <summary>The neighbours that exist, left, right, up, down.</summary>
    public IEnumerable<ChallengeTerrainInfo> Neighbours()
    {
        foreach (var n in new[] { LeftTerrain, RightTerrain, UpTerrain, DownTerrain })
        {
            if (n != null && IsAlive(n))
            {
                yield return n;
            }
        }
    }

    public void EnableTerrain(ChallengeTerrainLogic room)
    {
        CurrentTerrainLogic = room;
        IsLoaded = true;
    }

    /// <summary>A uniformly random free neighbour, or none.</summary>
    public ChallengeTerrainInfo? GetRandomTerrain() => Pick(Neighbours().Where(n => !n.IsUsed).ToList());

    /// <summary>A uniformly random free born-capable neighbour, or none.</summary>
    public ChallengeTerrainInfo? GetBronTerrain() => Pick(Neighbours().Where(n => !n.IsUsed && n.IsBronTerrain).ToList());

    private static ChallengeTerrainInfo? Pick(List<ChallengeTerrainInfo> candidates) =>
        candidates.Count == 0 ? null : candidates[RecordRandom.Range(0, candidates.Count)];
}

/// <summary>
/// One random-challenge room: sets itself up from its record, tells the scene when the player
/// arrives, starts its spawners, and passes once they are cleared. Its four sides follow its neighbours.
/// </summary>
public sealed class ChallengeTerrainLogic : Component
{
    public static readonly Vector3 WideBakeSize = new(1000f, 10f, 1000f);

    public ChallengeTerrainType TerrainType;
    public RandomChallengeDoorController? BossDoorController;
    public Transform? PlayerStartPoint;
    public Transform? NavMeshPlane;
    public Collider? CheckPlayerEnterCollider;
    public GameObject? LeftWall;
    public GameObject? RightWall;
    public GameObject? UpWall;
    public GameObject? DownWall;

    /// <summary>The spawners of the room, started when the player arrives.</summary>
    public List<UpdateEnemys> Spawners = new();

    [DontSerialize]
    public ChallengeTerrainInfo? TerrainInfo;

    [DontSerialize]
    public ChallengeTerrainProperty? Record;

    [DontSerialize]
    public ChallengeWallState LeftState;

    [DontSerialize]
    public ChallengeWallState RightState;

    [DontSerialize]
    public ChallengeWallState UpState;

    [DontSerialize]
    public ChallengeWallState DownState;

    [DontSerialize]
    public bool IsEntered;

    [DontSerialize]
    public bool IsPassed;

    private SceneRandomChallenge? Scene => SceneMgr.HasInstance ? SceneMgr.I.CurrentScene as SceneRandomChallenge : null;

    private bool IsFight => TerrainType is ChallengeTerrainType.Battle or ChallengeTerrainType.Battle_Time or ChallengeTerrainType.Boss or ChallengeTerrainType.Boss_Time;

    private bool IsBossRoom => TerrainType is ChallengeTerrainType.Boss or ChallengeTerrainType.Boss_Time;

    /// <summary>The room's set-up from its record: spawner rates, the boss door, the player's start in the born room.</summary>
    public void OnTerrainLoaded(ChallengeTerrainProperty? record)
    {
        Record = record;
        var scene = Scene;
        if (IsFight && scene != null)
        {
            foreach (var s in Spawners)
            {
                s.bUpdateEnemy = false;
                s.EnemyLevelDamageRate = scene.GetLevelDamageRate();
                s.EnemyLevelHpRate = scene.GetLevelHpRate();
                s.Init();
            }
        }

        if (IsBossRoom && BossDoorController != null && scene?.LevelChallengeProperty is { } challenge)
        {
            BossDoorController.InitDoor(challenge.GetAccCount, challenge.MaxAccCount);
        }

        if (TerrainType == ChallengeTerrainType.Born && PlayerStartPoint != null && SceneMgr.HasInstance)
        {
            var mgr = SceneMgr.I;
            mgr.SetPlayerPosition(PlayerStartPoint, false);
            scene?.MoveNavMeshBake(mgr.MainPlayer?.CarObject?.Transform, WideBakeSize);
        }
    }

    /// <summary>Called on the born room when play starts.</summary>
    public void OnEnterScene()
    {
    }

    /// <summary>The four sides from the neighbours; left and upper sides a neighbour opened stay as they are.</summary>
    public void InitWall()
    {
        var cell = TerrainInfo;
        if (cell == null)
        {
            return;
        }

        if (IsBossRoom)
        {
            LeftState = Used(cell.LeftTerrain) ? ChallengeWallState.Cleared : ChallengeWallState.Boss;
            RightState = Used(cell.RightTerrain) ? ChallengeWallState.Cleared : ChallengeWallState.Boss;
            ShowWalls();
            return;
        }

        if (LeftState == ChallengeWallState.None)
        {
            LeftState = IsBossCell(cell.LeftTerrain) ? ChallengeWallState.Boss : ChallengeWallState.Closed;
        }

        if (UpState == ChallengeWallState.None)
        {
            UpState = IsBossCell(cell.UpTerrain) ? ChallengeWallState.Boss : ChallengeWallState.Closed;
        }

        RightState = Facing(cell.RightTerrain, other => other.LeftState = ChallengeWallState.Open);
        DownState = Facing(cell.DownTerrain, other => other.UpState = ChallengeWallState.Open);
        ShowWalls();
    }

    public void OnPlayerEnter(int index, Collider other)
    {
        var scene = Scene;
        if (scene == null || !scene.IsSceneInited || IsEntered || other.GameObject.Layer != Layers.NameToLayer("Player") || LogicTriggerBase.IsSensor(other))
        {
            return;
        }

        IsEntered = true;
        scene.CurrentActiveTerrain = this;
        if (TerrainType is ChallengeTerrainType.Born or ChallengeTerrainType.Explore && scene.LevelChallengeProperty is { } challenge)
        {
            challenge.CompleteRoomCount++;
        }

        scene.MoveNavMeshBake(NavMeshPlane ?? Transform, NavMeshPlane != null ? new Vector3(NavMeshPlane.LocalScale.X, 1f, NavMeshPlane.LocalScale.Z) : WideBakeSize);
        foreach (var s in Spawners)
        {
            s.bUpdateEnemy = true;
        }

        if (!IsFight)
        {
            IsPassed = true;
        }
    }

    /// <summary>A fight or boss room whose spawners are cleared: counted, and the boss room wins the floor.</summary>
    public void PassRoom()
    {
        if (IsPassed)
        {
            return;
        }

        IsPassed = true;
        var scene = Scene;
        if (scene?.LevelChallengeProperty is { } challenge && IsFight)
        {
            challenge.CompleteFightRoomCount++;
        }

        scene?.MoveNavMeshBake(SceneMgr.I.MainPlayer?.CarObject?.Transform, WideBakeSize);
        if (IsBossRoom)
        {
            SceneMgr.I.ShowGameOver(true);
        }
    }

    protected override void OnCreate()
    {
        if (Spawners.Count == 0)
        {
            GameObject.GetComponentsInChildren(Spawners, true);
        }

        if (CheckPlayerEnterCollider != null)
        {
            RangeCollider.Bind(CheckPlayerEnterCollider, 0, OnPlayerEnter, null);
        }
    }

    protected override void OnUpdate()
    {
        if (IsEntered && !IsPassed && IsFight && Spawners.Count > 0 && Spawners.All(s => s.progress >= 1f))
        {
            PassRoom();
        }
    }

    private static bool Used(ChallengeTerrainInfo? cell) => cell != null && IsAlive(cell) && cell.IsUsed;

    private static bool IsBossCell(ChallengeTerrainInfo? cell) =>
        Used(cell) && cell!.CurrentTerrainLogic is { TerrainType: ChallengeTerrainType.Boss or ChallengeTerrainType.Boss_Time };

    private static ChallengeWallState Facing(ChallengeTerrainInfo? cell, Action<ChallengeTerrainLogic> openOther)
    {
        if (!Used(cell))
        {
            return ChallengeWallState.Closed;
        }

        if (IsBossCell(cell))
        {
            return ChallengeWallState.Boss;
        }

        if (cell!.CurrentTerrainLogic is { } other)
        {
            openOther(other);
        }

        return ChallengeWallState.Open;
    }

    private void ShowWalls()
    {
        Show(LeftWall, LeftState);
        Show(RightWall, RightState);
        Show(UpWall, UpState);
        Show(DownWall, DownState);
    }

    private static void Show(GameObject? wall, ChallengeWallState state)
    {
        if (wall != null && !wall.IsDestroyed)
        {
            wall.SetActive(state is ChallengeWallState.Closed or ChallengeWallState.Boss or ChallengeWallState.None);
        }
    }
}

/// <summary>The boss room's door: it opens once enough accessories were picked up on the floor.</summary>
public sealed class RandomChallengeDoorController : Component
{
    public int OpenDoorAccCount;
    public GameObject? Door;

    [DontSerialize]
    public int AccCount;

    [DontSerialize]
    public bool IsUnlocked;

    public void InitDoor(int count, int target)
    {
        AccCount = count;
        OpenDoorAccCount = target;
        IsUnlocked = false;
        Refresh();
    }

    /// <summary>One more accessory on the door and in the record; the door opens at its target.</summary>
    public void AddAccCount()
    {
        if (IsUnlocked)
        {
            return;
        }

        AccCount++;
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneRandomChallenge { LevelChallengeProperty: { } challenge })
        {
            challenge.GetAccCount++;
        }

        Refresh();
    }

    private void Refresh()
    {
        if (AccCount >= OpenDoorAccCount)
        {
            IsUnlocked = true;
        }

        if (Door != null && !Door.IsDestroyed)
        {
            Door.SetActive(!IsUnlocked);
        }
    }
}

/// <summary>A scene part that dresses itself in the art of the floor's style (1 light, 2 ground).</summary>
public sealed class SelectArtStyleController : Component
{
    public int ArtStyleType;

    /// <summary>One child per style, named by the style number.</summary>
    public List<GameObject> Styles = new();

    [DontSerialize]
    public uint CurrentStyle;

    /// <summary>Shows the child of the record's current style, hides the others.</summary>
    public void ResetArtStyle()
    {
        var scene = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene as SceneRandomChallenge : null;
        CurrentStyle = scene?.LevelChallengeProperty?.ArtStyle ?? 0;
        var name = CurrentStyle.ToString(CultureInfo.InvariantCulture);
        foreach (var style in Styles)
        {
            if (style != null && !style.IsDestroyed)
            {
                style.SetActive(style.Name == name);
            }
        }
    }

    protected override void OnStart()
    {
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneRandomChallenge scene)
        {
            (ArtStyleType == 1 ? scene.ArtStyle_Light : scene.ArtStyle_Ground).Add(this);
            ResetArtStyle();
        }
    }
}
