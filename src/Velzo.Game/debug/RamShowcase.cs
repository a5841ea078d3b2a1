using Velzo.Combat;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>
/// Opens the test battle from the seed profile and sends the vehicle sprinting through the column of
/// small enemies before it; used to look at the ram in the window.
/// </summary>
public sealed class RamShowcase : Component
{
    public const string Key = "RamShowcase";

    public float SprintSpeed = 30f;

    /// <summary>Where the sprint starts: the head of the column's lane.</summary>
    public Vector3 LaneStart = new(-16f, 0f, 4f);

    private bool _started;
    private bool _sprinting;
    private int _thrownLogged;

    /// <summary>Enemies of the column seen thrown so far.</summary>
    public HashSet<EnemyController> Thrown { get; } = new();

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        if (TestBattleStart.EnterOnce(mgr, ref _started))
        {
            return;
        }

        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer?.CarController is not { } car || car.vp == null)
        {
            return;
        }

        if (!_sprinting)
        {
            _sprinting = true;

            // No talk before the run: the arena's dialogue is closed and its zone put away.
            World.Find("DialogZone")?.SetActive(false);
            QuarnelUI.UiManager.Instance.CloseWind(nameof(QuarnelUI.ConversationWin));
            car.Transform.Position = LaneStart;
            car.vp.CarSpeed = SprintSpeed;
            car.vp.ChangeCarMode(false, 0f);

            // The column is there to be thrown: the weapons, which now reach it, must not finish it first.
            if (World.Find("RamRow")?.GetComponent<RamTargetRow>() is { } column)
            {
                foreach (var obj in column.Placed)
                {
                    if (obj.GetComponent<EnemyController>() is { } target)
                    {
                        target.MaxHP = 1e6f;
                        target.CurHP = 1e6f;
                    }
                }
            }

            BLog.Log("ram showcase sprinting at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        }

        if (World.Find("RamRow")?.GetComponent<RamTargetRow>() is { } row)
        {
            foreach (var obj in row.Placed)
            {
                if (obj.GetComponent<EnemyController>() is { BumpState: eCarBumpState.eCarBumpState_HitFly } e)
                {
                    Thrown.Add(e);
                }
            }
        }

        if (Thrown.Count > _thrownLogged)
        {
            _thrownLogged = Thrown.Count;
            BLog.Log("ram showcase thrown " + Thrown.Count.ToString(CultureInfo.InvariantCulture) + " at frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        }
    }
}
