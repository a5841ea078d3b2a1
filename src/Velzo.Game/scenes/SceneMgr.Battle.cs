using QuarnelUI;
using Velzo.Levels;
using Velzo.Player;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Scenes;

// The battle services: the loadout, the HUD, game over and rebirth, placing the player, the
// cameras, the render settings and the novice guide.
public sealed partial class SceneMgr
{
    /// <summary>Seconds the novice-guide pass request may take before it counts as failed.</summary>
    public const float NoviceGuideTimeout = NoviceGuide.Timeout;

    internal MainPlayerLogic? m_MainPlayer;

    private BattleServices? _battle;
    private NoviceGuide? _guide;
    private SceneCameraTargets? _cameras;

    /// <summary>The novice-level-passed request: answers success and the passed value. None until the server client binds it.</summary>
    public static Func<Task<(bool Ok, int NoviceLevelPass)>>? NoviceGuideRequest
    {
        get => PerWorld<NoviceGuideLink>.Current.Request;
        set => PerWorld<NoviceGuideLink>.Current.Request = value;
    }

    /// <summary>The HUD, game over, rebirth and placing the vehicle.</summary>
    public BattleServices Battle => _battle ??= new BattleServices(World, Transform);

    /// <summary>The novice guide's record and reports.</summary>
    public NoviceGuide Guide => _guide ??= new NoviceGuide(World);

    /// <summary>The scene's cameras and camera target group.</summary>
    public SceneCameraTargets Cameras => _cameras ??= new SceneCameraTargets(World);

    /// <summary>The scene's ambient and fog settings.</summary>
    public SceneRenderSettings RenderSettings { get; } = new();

    public ref RenderSetingInfo m_RenderSetingInfo => ref RenderSettings.Info;

    public BattleUI? MainUI { get => Battle.MainUI; set => Battle.MainUI = value; }

    public bool IsGameOver { get => Battle.IsGameOver; set => Battle.IsGameOver = value; }

    public GameObject? MainCam { get => Cameras.MainCam; set => Cameras.MainCam = value; }

    public CameraSettings? MainCamSettings { get => Cameras.MainCamSettings; set => Cameras.MainCamSettings = value; }

    public GameObject? m_cm_vCam_Object { get => Cameras.VirtualCameraObject; set => Cameras.VirtualCameraObject = value; }

    public GameObject? CM_targetGroup { get => Cameras.TargetGroup; set => Cameras.TargetGroup = value; }

    public float[] CM_targetGroupWeights { get => Cameras.SavedWeights; set => Cameras.SavedWeights = value; }

    public float[] CM_targetGroupTempWeights { get => Cameras.RequestedWeights; set => Cameras.RequestedWeights = value; }

    public uint ShowPointArrowGuideID { get => Guide.ShowPointArrowGuideID; set => Guide.ShowPointArrowGuideID = value; }

    /// <summary>
    /// The loadout; created on first read outside a scene change. Read during a scene change it is
    /// the kept one, which is null when none was made yet.
    /// </summary>
    public MainPlayerLogic MainPlayer
    {
        get
        {
            if ((m_MainPlayer == null || !Component.IsAlive(m_MainPlayer)) && !bSceneChange)
            {
                m_MainPlayer = MainPlayerLogic.GetOrCreate(this);
                if (!m_MainPlayer.IsInited)
                {
                    m_MainPlayer.InitMainPlayer();
                }
            }

            return (m_MainPlayer != null && Component.IsAlive(m_MainPlayer) ? m_MainPlayer : null)!;
        }
        set => m_MainPlayer = value;
    }

    public ServerNoviceGuideData newGuideData => Guide.Data;

    /// <summary>The HUD in a battle scene (created on demand); none elsewhere.</summary>
    public BattleUI? GetBattleUI() => Battle.GetBattleUI(CurrentScene);

    public void InitBattleUI(bool bLoading) => Battle.InitBattleUI(CurrentScene, bLoading);

    /// <summary>Hides the HUD on the way out of a battle. It is kept, never pooled: the lobby destroys it.</summary>
    public void RemoveBattleUI() => Battle.RemoveBattleUI();

    public void DeleteBattleUI() => Battle.DeleteBattleUI();

    /// <summary>Ends the battle once; later calls do nothing until a rebirth or a new scene.</summary>
    public void ShowGameOver(bool bwin) => Battle.ShowGameOver(CurrentScene, bwin);

    public void MainPlayerRebirth(float hprate)
    {
        Battle.Rebirth(m_MainPlayer, hprate);
        RebirthCount++;
    }

    /// <summary>Called by the result windows.</summary>
    public void OnLevelPass(bool bPass)
    {
        if (IsNewGuide())
        {
            CurSceneIndex = 0;
            PassedNoviceGuide();
        }

        CurrentScene?.OnLevelPass(bPass);
    }

    public bool IsNewGuide() => Progress.IsNewGuide();

    /// <summary>Places the player's vehicle at the level start (load callback of the battle kinds).</summary>
    public void ResetSetCarPosition()
    {
        var player = MainPlayer;
        if (player == null)
        {
            return;
        }

        Battle.PlaceVehicle(player, CurrentScene, levelProperty);
        if (!Cameras.FindVirtualCamera())
        {
            return;
        }

        SetCameraTarget();
    }

    public void SetPlayerPosition(Transform? position, bool isSetParent) => BattleServices.SetPlayerPosition(MainPlayer, position, isSetParent);

    /// <summary>Equips the novice-guide loadout of the level (kind 9).</summary>
    public void GetNoviceGuideWeapon() => Guide.GetNoviceGuideWeapon(MainPlayer, Progress);

    public void SetCameraTarget() =>
        Cameras.SetCameraTarget(MainPlayer?.CarObject?.Transform, CurrentScene != null && CurrentScene.IsBattleScene());

    public void SetTargetToCMCamera(Transform? target, int index) => Cameras.SetTargetToCMCamera(target, index);

    public void SetCMCameraTargetGroupWeight(int index, float weight, float smoothTime) =>
        Cameras.SetCMCameraTargetGroupWeight(index, weight, smoothTime);

    public void SetCMCameraTarget(ChangeCameraTargetType type) => Cameras.SetCMCameraTarget(type);

    public void SmoothCameraTargetGroupWeight(bool bEnter, float time) => Cameras.SmoothCameraTargetGroupWeight(bEnter, time);

    public Vector3 GetCMTargetPosition() => Cameras.GetCMTargetPosition();

    public void SaveGuideData() => Guide.SaveGuideData();

    public bool OnGuideNextStep(int step) => Guide.OnGuideNextStep(step);

    public void OnGuideEnd(int step) => Guide.OnGuideEnd(step);

    /// <summary>Reports the novice level passed without blocking the frame; see <see cref="NoviceGuide.PassedNoviceGuide"/>.</summary>
    public void PassedNoviceGuide(Action<bool>? callback = null) => Guide.PassedNoviceGuide(NoviceGuideRequest, callback);

    internal void SelectTreeRole(MainPlayerLogic player, string? limitRole) => BattleServices.SelectTreeRole(player, limitRole);
}

/// <summary>Where the novice-guide report goes, per world.</summary>
internal sealed class NoviceGuideLink
{
    public Func<Task<(bool Ok, int NoviceLevelPass)>>? Request;
}
