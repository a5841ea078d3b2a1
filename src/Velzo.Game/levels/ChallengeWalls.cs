using QuarnelUI;
using Velzo.Engine.Animation;
using Velzo.Engine.Serialization;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Levels;

/// <summary>
/// One side of a challenge room: a boundary wall, one of its passage variants, or the boss wall,
/// set once per floor; the pieces it does not use are destroyed then. Its doors close while the
/// room is fought.
/// </summary>
public sealed class RandomChallengeWallGroup : Component
{
    public const string NoVariantError = "随机关卡房间墙没有通道配置 TerrainName:";
    public const string DoorParameter = "OnEnter";

    public List<GameObject?> AllWalls = new();
    public List<Animator?> DoorAnimators = new();
    public GameObject? BoundaryWall;
    public GameObject? BossWall;

    [DontSerialize]
    public bool IsInited { get; private set; }

    [DontSerialize]
    public int SelectIndex { get; private set; } = -1;

    [DontSerialize]
    public ChallengeWallState State { get; private set; }

    /// <summary>The passage variants still standing.</summary>
    public int VariantCount => AllWalls.Count;

    /// <summary>A boundary wall, or the passage of that variant (a random one below 0).</summary>
    public void EnableWall(bool isBoundary, int index)
    {
        if (IsInited)
        {
            return;
        }

        if (isBoundary || AllWalls.Count == 0)
        {
            SetActive(BoundaryWall, true);
            State = ChallengeWallState.Closed;
        }
        else
        {
            if (index < 0 || index >= AllWalls.Count)
            {
                index = Property.RecordRandom.Range(0, AllWalls.Count);
            }

            SelectIndex = index;
            SetActive(AllWalls[index], true);
            DestroyObject(BoundaryWall);
            BoundaryWall = null;
            State = ChallengeWallState.Open;
        }

        DestroyObject(BossWall);
        BossWall = null;
        IsInited = true;
        RemoveUnUse();
    }

    public void ShowBossWall()
    {
        if (IsInited)
        {
            return;
        }

        SetActive(BossWall, true);
        IsInited = true;
        State = ChallengeWallState.Boss;
        RemoveUnUse();
        DestroyObject(BoundaryWall);
        BoundaryWall = null;
    }

    /// <summary>Open with no wall at all.</summary>
    public void ClearWall()
    {
        if (IsInited)
        {
            return;
        }

        IsInited = true;
        State = ChallengeWallState.Cleared;
        RemoveUnUse();
        DestroyObject(BossWall);
        DestroyObject(BoundaryWall);
        BossWall = null;
        BoundaryWall = null;
    }

    /// <summary>Every passage variant but the chosen one goes.</summary>
    public void RemoveUnUse()
    {
        for (int i = 0; i < AllWalls.Count; i++)
        {
            if (i != SelectIndex)
            {
                DestroyObject(AllWalls[i]);
            }
        }
    }

    /// <summary>The doors on show take the bool: true closes them while the room is fought.</summary>
    public void EnableDoors(bool enable)
    {
        foreach (var door in DoorAnimators)
        {
            if (door != null && IsAlive(door) && door.GameObject.ActiveInHierarchy)
            {
                door.SetBool(DoorParameter, enable);
            }
        }
    }

    private static void SetActive(GameObject? obj, bool active)
    {
        if (obj != null && !obj.IsDestroyed)
        {
            obj.SetActive(active);
        }
    }

    private void DestroyObject(GameObject? obj)
    {
        if (obj != null && !obj.IsDestroyed)
        {
            obj.SetActive(false);
            World.Destroy(obj);
        }
    }
}

/// <summary>
/// The boss room's door: counts the rewards picked on the run on its own bar and the HUD's, and the
/// bar's full state opens it.
/// </summary>
public sealed class RandomChallengeDoorController : Component
{
    public UICountProgressBar? ProgressBar;

    [DontSerialize]
    public int AccCount;

    [DontSerialize]
    public int OpenDoorAccCount { get; set; }

    [DontSerialize]
    public bool IsUnlock;

    /// <summary>The door has been given its count for this floor.</summary>
    [DontSerialize]
    public bool IsInited { get; private set; }

    /// <summary>The door lets the player through: its count was reached, or no floor ever asked for one.</summary>
    public bool IsUnlocked => IsUnlock || !IsInited;

    /// <summary>The HUD as the random-challenge HUD; none for another kind.</summary>
    public RandomChallengeBattleUI? battleUI => SceneMgr.HasInstance && SceneMgr.I.MainUI is RandomChallengeBattleUI hud && IsAlive(hud) ? hud : null;

    public void InitDoorController()
    {
        IsInited = true;
        ProgressBar?.InitBar(AccCount, OpenDoorAccCount);
        battleUI?.AccInfoBar?.InitBar(AccCount, OpenDoorAccCount);
    }

    /// <summary>One more reward on the door and on the run; nothing once unlocked.</summary>
    public void AddAccCount()
    {
        if (IsUnlock)
        {
            return;
        }

        AccCount++;
        if (SceneMgr.HasInstance && SceneMgr.I.CurrentScene is SceneRandomChallenge { LevelChallengeProperty: { } challenge })
        {
            challenge.GetAccCount++;
        }

        if (ProgressBar != null)
        {
            ProgressBar.SetValue(AccCount, AccCount, true);
            battleUI?.AccInfoBar?.SetValue(AccCount, AccCount, true);
        }

        if (AccCount >= OpenDoorAccCount)
        {
            IsUnlock = true;
        }
    }

    /// <summary>A door no floor gave a count (a floor needing no rewards) stands open.</summary>
    protected override void OnStart()
    {
        if (!IsInited && ProgressBar != null)
        {
            ProgressBar.PlayFull();
        }
    }
}
