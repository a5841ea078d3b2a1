using Velzo.Combat;
using Velzo.Engine.Animation;
using Velzo.Engine.Physics;
using Velzo.Engine.Serialization;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Levels;

/// <summary>
/// A challenge room with a timed floor puzzle in place of waves: the first tile stepped on starts
/// the countdown and every tile must be stepped on before it runs out. A failure closes the tiles,
/// puts a player standing inside back at the start behind a flash, and the puzzle is ready again
/// after a pause.
/// </summary>
public sealed class ChallengeGroundflipTerrainLogic : ChallengeTerrainLogic
{
    public enum TerrainState
    {
        Ready = 0,
        Active = 1,
        Fail = 2,
        Success = 3,
    }

    public Animator? TimeCountAni;
    public float FailTime = 10f;
    public float ResetTime = 3f;
    public float ResetGroundflipTime = 1.5f;
    public Transform? ResetPos;
    public Collider? CheckPlayerCollider;

    [DontSerialize]
    public float ActiveTime;

    [DontSerialize]
    public GroundflipController[] AllGrounds = [];

    [DontSerialize]
    public RangeCollider? CheckPlayerRangeCollider;

    [DontSerialize]
    public bool IsPlayerEnter;

    private bool _failHeld;
    private bool _movePending;
    private int _failVersion;

    public TerrainState CurrentState { get; private set; }

    /// <summary>The time left, as the countdown shows it.</summary>
    public UiText TimeText { get; } = new() { Name = "TimeText", FontSize = 40f, Touchable = false };

    /// <summary>Tiles closed by failures so far (a close still pending counts when it plays).</summary>
    public int CloseCount { get; private set; }

    protected override void StartRoom()
    {
        ActiveEnemyPointStep = 0;
        if (ArriveTerrainTrigger != null)
        {
            ArriveTerrainRangeCollider = RangeCollider.Bind(ArriveTerrainTrigger, 1, OnPlayerArrive, null);
        }

        if (CheckPlayerCollider != null)
        {
            CheckPlayerRangeCollider = RangeCollider.Bind(CheckPlayerCollider, 2, CheckPlayerEnter, CheckPlayerExit);
        }

        HideDressing();
        AllGrounds = GameObject.GetComponentsInChildren<GroundflipController>(true);
        foreach (var tile in AllGrounds)
        {
            tile.Parent = this;
        }
    }

    public void CheckPlayerEnter(int index, Collider other)
    {
        if (IsPlayer(other))
        {
            IsPlayerEnter = true;
        }
    }

    public void CheckPlayerExit(int index, Collider other)
    {
        if (IsPlayer(other))
        {
            IsPlayerEnter = false;
        }
    }

    /// <summary>The countdown starts; no waves, doors or camera.</summary>
    public override void ActiveTerrain()
    {
        IsUpdate = true;
        CurrentState = TerrainState.Active;
        ActiveTime = 0f;
        Trigger("Start");
    }

    /// <summary>A tile was stepped on.</summary>
    public void OnGroundflipActive()
    {
        switch (CurrentState)
        {
            case TerrainState.Ready:
                ActiveTerrain();
                break;
            case TerrainState.Active:
                if (AllGrounds.All(g => g.IsActive))
                {
                    OnSuccess();
                }

                break;
        }
    }

    protected override void OnUpdate()
    {
        if (!IsUpdate)
        {
            return;
        }

        switch (CurrentState)
        {
            case TerrainState.Success:
                IsUpdate = false;
                break;
            case TerrainState.Fail:
                ActiveTime += World.Time.DeltaTime;
                if (ActiveTime >= ResetTime)
                {
                    OnReset();
                }

                break;
            case TerrainState.Active:
                ActiveTime += World.Time.DeltaTime;
                if (ActiveTime >= FailTime)
                {
                    OnFail();
                }
                else
                {
                    TimeText.Text = FormatTime(FailTime - ActiveTime);
                }

                break;
        }
    }

    /// <summary>Seconds with two decimals and at least two digits before the point.</summary>
    public static string FormatTime(float seconds) => Math.Max(0f, seconds).ToString("00.00", CultureInfo.InvariantCulture);

    public void OnSuccess()
    {
        CurrentState = TerrainState.Success;
        TimeCountAni?.GameObject.SetActive(false);
        CheckPlayerCollider?.GameObject.SetActive(false);
        if (scene?.LevelChallengeProperty is { } challenge)
        {
            challenge.CompleteRoomCount++;
        }

        Show(PassTerrainActiveObjects, true);
        Show(PassTerrainDisableObjects, false);
    }

    /// <summary>
    /// The try is lost. With the player inside the scene pauses and the vehicle is locked behind a
    /// flash, moved back and the tiles closed after their delays; with the player outside the tiles
    /// close at once.
    /// </summary>
    public void OnFail()
    {
        CurrentState = TerrainState.Fail;
        ActiveTime = 0f;
        int version = ++_failVersion;
        if (!IsPlayerEnter || !SceneMgr.HasInstance)
        {
            CloseTiles();
            return;
        }

        var mgr = SceneMgr.I;
        _failHeld = true;
        _movePending = true;
        mgr.CurrentScene?.PaushScene(true);
        mgr.m_MainPlayer?.CarController?.SetLockOpreate(true, true);
        var hud = Hud();
        hud?.OnScreenFlash();
        this.ToInvokeDo(
            () =>
            {
                if (version == _failVersion && _movePending)
                {
                    MovePlayer();
                }
            },
            hud?.FlashInTime ?? 0f);
        this.ToInvokeDo(
            () =>
            {
                CloseTiles();
                Hud()?.HideScreenFlash();
            },
            ResetGroundflipTime);
    }

    /// <summary>The vehicle's movement off and the vehicle at the reset point.</summary>
    public void MovePlayer()
    {
        _movePending = false;
        var car = SceneMgr.HasInstance ? SceneMgr.I.m_MainPlayer?.CarController : null;
        if (car == null || !IsAlive(car))
        {
            return;
        }

        if (car.vp?.character is { } mover)
        {
            mover.Enabled = false;
        }

        if (ResetPos != null)
        {
            car.SetObjectPosition(ResetPos.Position);
        }
    }

    /// <summary>Ready again; what the failure held (pause, lock, movement) is released, after a move still pending.</summary>
    public void OnReset()
    {
        CurrentState = TerrainState.Ready;
        ActiveTime = 0f;
        if (_failHeld)
        {
            _failHeld = false;
            if (_movePending)
            {
                MovePlayer();
            }

            if (SceneMgr.HasInstance)
            {
                var mgr = SceneMgr.I;
                mgr.CurrentScene?.PaushScene(false);
                var car = mgr.m_MainPlayer?.CarController;
                if (car != null && IsAlive(car))
                {
                    if (car.vp?.character is { } mover)
                    {
                        mover.Enabled = true;
                    }

                    car.SetLockOpreate(false, false);
                }
            }
        }

        foreach (var tile in AllGrounds)
        {
            tile.OnReset();
        }

        Trigger("ToIdle");
    }

    private void CloseTiles()
    {
        CloseCount++;
        foreach (var tile in AllGrounds)
        {
            if (IsAlive(tile))
            {
                tile.SetActive(false);
            }
        }

        Trigger("Fail");
    }

    private void Trigger(string name)
    {
        if (TimeCountAni != null && IsAlive(TimeCountAni) && TimeCountAni.HasParameter(name))
        {
            TimeCountAni.SetTrigger(name);
        }
    }
}

/// <summary>One tile of a ground-flip room: the player's first step on it in a try opens it.</summary>
public sealed class GroundflipController : Component
{
    public Animator? animator;

    [DontSerialize]
    public ChallengeGroundflipTerrainLogic? Parent { get; set; }

    [DontSerialize]
    public bool IsActive { get; private set; }

    protected override void OnStart() => animator ??= GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == Layers.NameToLayer("Player") && !LogicTriggerBase.IsSensor(other) && Parent?.scene is { IsSceneInited: true })
        {
            Step();
        }
    }

    /// <summary>The player's step: counted once per try.</summary>
    public void Step()
    {
        if (IsActive)
        {
            return;
        }

        IsActive = true;
        SetActive(true);
    }

    /// <summary>Opens or closes the tile; opening tells the room.</summary>
    public void SetActive(bool active)
    {
        if (animator != null && IsAlive(animator) && animator.HasParameter("Open"))
        {
            animator.ResetTrigger("Open");
            animator.ResetTrigger("Close");
            animator.SetTrigger(active ? "Open" : "Close");
        }

        if (active)
        {
            Parent?.OnGroundflipActive();
        }
    }

    public void OnReset() => IsActive = false;
}
