/*
 * Runs a side room as a small state machine around bUpdate. OnStart hides the room and draws one
 * reward, InitSubTerrain shows it and starts the polling, OnUpdate watches the spawners' progress,
 * and CompleteSubTerrain stops the polling and schedules ShowReward. InitSubTerrain has to come
 * after OnStart, which clears both flags and hides the room's objects.
 */
using Velzo.Engine.Animation;
using Velzo.Engine.Serialization;
using Velzo.Enemies;
using Velzo.Foundation;

namespace Velzo.Levels;

/// <summary>A side room of a terrain step: doors open on entry, close once its spawners are done, then one reward shows.</summary>
public sealed class SubTerrainLogic : Component
{
    public List<GameObject?> InDoorAcitveObject = new();
    public List<GameObject?> OutDoorActiveObject = new();
    public List<GameObject?> Doors = new();
    public List<UpdateEnemys?> KillEnemyPoints = new();
    public List<GameObject?> RandomRewards = new();
    public GameObject? CompleteEffect;
    public float CompleteEffectTime;

    [DontSerialize]
    public GameObject? RewardObject;
    [DontSerialize]
    public bool bUpdate;

    private Action? _showReward;

    public bool IsActive { get; set; }

    public void InitSubTerrain()
    {
        SetActiveDoors(true);
        bUpdate = true;
        IsActive = true;
        TerrainLogic.SetActive(InDoorAcitveObject, true);
        SetSpawners(true);

        // The room's spawners take their row when the room opens.
        foreach (var s in KillEnemyPoints)
        {
            // A spawner that already has its config is left alone, so opening the room again does
            // not initialise it twice.
            if (s != null && IsAlive(s) && s.m_EnemyCfg == null && s.NpcID > 0)
            {
                s.Init();
            }
        }
    }

    public void SetActiveDoors(bool bActive)
    {
        string trigger = bActive ? "Open" : "Close";
        foreach (var door in Doors)
        {
            if (door == null || door.IsDestroyed)
            {
                continue;
            }

            // OnStart hid the doors, so they are shown first, even for closing; otherwise the
            // animator would sit on an inactive object.
            door.SetActive(true);
            if (door.GetComponentInChildren<Animator>(true) is { } animator)
            {
                animator.ResetTrigger(trigger);
                animator.SetTrigger(trigger);
            }
        }
    }

    public void CompleteSubTerrain()
    {
        // Cleared first so that OnUpdate does not complete the room again while the reward delay
        // runs.
        bUpdate = false;
        SetActiveDoors(false);
        TerrainLogic.SetActive(OutDoorActiveObject, true);
        if (CompleteEffect != null && !CompleteEffect.IsDestroyed)
        {
            CompleteEffect.SetActive(true);
        }

        this.ToInvokeDo(_showReward!, CompleteEffectTime);
    }

    protected override void OnCreate() => _showReward = ShowReward;

    protected override void OnStart()
    {
        TerrainLogic.SetActive(InDoorAcitveObject, false);
        TerrainLogic.SetActive(OutDoorActiveObject, false);
        TerrainLogic.SetActive(Doors, false);
        if (CompleteEffect != null && !CompleteEffect.IsDestroyed)
        {
            CompleteEffect.SetActive(false);
        }

        SetSpawners(false);
        if (RandomRewards.Count > 0)
        {
            // The draw is by slot: if the picked slot is null or destroyed, RewardObject is not
            // set here and the other rewards are still destroyed.
            int pick = GameRandom.Range(0, RandomRewards.Count);
            for (int i = 0; i < RandomRewards.Count; i++)
            {
                var reward = RandomRewards[i];
                if (reward == null || reward.IsDestroyed)
                {
                    continue;
                }

                if (i == pick)
                {
                    RewardObject = reward;
                    reward.SetActive(false);
                }
                else
                {
                    World.Destroy(reward);
                }
            }

            RandomRewards.Clear();
        }

        bUpdate = false;
        IsActive = false;
    }

    protected override void OnUpdate()
    {
        // A room without spawners does not finish by itself; something has to call
        // CompleteSubTerrain.
        if (!bUpdate || KillEnemyPoints.Count == 0)
        {
            return;
        }

        foreach (var s in KillEnemyPoints)
        {
            // Null and dead spawners count as done. With progress 1 and 0.5 the room waits; with 1
            // and a destroyed spawner it completes.
            if (s != null && IsAlive(s) && s.progress < 1f)
            {
                return;
            }
        }

        CompleteSubTerrain();
    }

    private void ShowReward()
    {
        // Checked again here because the reward can be destroyed during the delay.
        if (RewardObject != null && !RewardObject.IsDestroyed)
        {
            RewardObject.SetActive(true);
        }
    }

    private void SetSpawners(bool active)
    {
        foreach (var s in KillEnemyPoints)
        {
            if (s != null && IsAlive(s))
            {
                s.GameObject.SetActive(active);
            }
        }
    }
}
