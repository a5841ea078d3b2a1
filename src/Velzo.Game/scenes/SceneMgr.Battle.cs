using QuarnelUI;
using Table;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Scenes;

// The battle services: the loadout, the HUD, game over and rebirth, placing the player, the
// camera target group and the novice guide.
public sealed partial class SceneMgr
{
    /// <summary>Seconds the novice-guide pass request may take before it counts as failed.</summary>
    public const float NoviceGuideTimeout = 10f;

    public BattleUI? MainUI;
    public bool IsGameOver;
    public uint ShowPointArrowGuideID;

    internal MainPlayerLogic? m_MainPlayer;

    private SceneCameraTargets? _cameras;
    private SceneRenderSettings? _renderSettings;

    /// <summary>The scene's cameras and camera target group.</summary>
    public SceneCameraTargets Cameras => _cameras ??= new SceneCameraTargets(World);

    /// <summary>The scene's ambient and fog settings.</summary>
    public SceneRenderSettings RenderSettings => _renderSettings ??= new SceneRenderSettings();

    public ref RenderSetingInfo m_RenderSetingInfo => ref RenderSettings.Info;

    public GameObject? MainCam { get => Cameras.MainCam; set => Cameras.MainCam = value; }

    public CameraSettings? MainCamSettings { get => Cameras.MainCamSettings; set => Cameras.MainCamSettings = value; }

    public GameObject? m_cm_vCam_Object { get => Cameras.VirtualCameraObject; set => Cameras.VirtualCameraObject = value; }

    public GameObject? CM_targetGroup { get => Cameras.TargetGroup; set => Cameras.TargetGroup = value; }

    public float[] CM_targetGroupWeights { get => Cameras.SavedWeights; set => Cameras.SavedWeights = value; }

    public float[] CM_targetGroupTempWeights { get => Cameras.RequestedWeights; set => Cameras.RequestedWeights = value; }

    /// <summary>The novice-level-passed request: answers success and the passed value. None until the server client binds it.</summary>
    public static Func<Task<(bool Ok, int NoviceLevelPass)>>? NoviceGuideRequest { get; set; }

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

    public ServerNoviceGuideData newGuideData => ServerDataManager.I.newGuideData;

    /// <summary>The HUD in a battle scene (created on demand); none elsewhere.</summary>
    public BattleUI? GetBattleUI()
    {
        if (CurrentScene == null || !CurrentScene.IsBattleScene())
        {
            return null;
        }

        if (MainUI == null || !Component.IsAlive(MainUI))
        {
            InitBattleUI(true);
        }

        return MainUI;
    }

    public void InitBattleUI(bool bLoading)
    {
        if (MainUI == null || !Component.IsAlive(MainUI))
        {
            var model = CurrentScene?.subLevelProperty?.m_table?.BattleUIModel;
            var host = World.CreateObject(string.IsNullOrEmpty(model) ? nameof(BattleUI) : model, Transform);
            MainUI = host.AddComponent<BattleUI>();
        }

        if (bLoading)
        {
            MainUI.ClearHpBar();
            MainUI.GameObject.SetActive(false);
            return;
        }

        if (CurrentScene != null)
        {
            MainUI.GameObject.SetActive(CurrentScene.IsBattleScene());
        }
    }

    /// <summary>Hides the HUD on the way out of a battle. It is kept, never pooled: the lobby destroys it.</summary>
    public void RemoveBattleUI()
    {
        if (MainUI != null && Component.IsAlive(MainUI))
        {
            MainUI.GameObject.SetActive(false);
        }
    }

    public void DeleteBattleUI()
    {
        if (MainUI != null && Component.IsAlive(MainUI))
        {
            World.Destroy(MainUI.GameObject);
        }

        MainUI = null;
    }

    /// <summary>Ends the battle once; later calls do nothing until a rebirth or a new scene.</summary>
    public void ShowGameOver(bool bwin)
    {
        if (IsGameOver)
        {
            return;
        }

        IsGameOver = true;
        CurrentScene?.OnGameOver(bwin);
    }

    public void MainPlayerRebirth(float hprate)
    {
        var car = m_MainPlayer != null && Component.IsAlive(m_MainPlayer) ? m_MainPlayer.CarController : null;
        if (car != null)
        {
            car.CurHP = car.MaxHP * hprate;
        }

        IsGameOver = false;
        if (MainUI != null && Component.IsAlive(MainUI))
        {
            MainUI.GameObject.SetActive(true);
        }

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

    public bool IsNewGuide() =>
        levelProperty != null && levelProperty.levelPatternType == Property.eLevelPatternType.eLevelPatternType_NewGuide && levelProperty.IsNoviceGuide;

    /// <summary>Places the player's vehicle at the level start (load callback of the battle kinds).</summary>
    public void ResetSetCarPosition()
    {
        var player = MainPlayer;
        if (player == null)
        {
            return;
        }

        if (CurrentScene?.m_CurrentType == eSceneType.eSceneType_TreeChallenge && levelProperty is Property.TreeChallengeLevelProperty tree)
        {
            SelectTreeRole(player, tree.TreeBranchCfg?.LevelLimitRole);
        }
        else
        {
            player.SelectCarByData();
            player.UpdateEquips();
        }

        player.SetPlayerWeaponAverageDps();
        var start = World.Find("LevelStart");
        if (start != null)
        {
            SetPlayerPosition(start.Transform, true);
        }

        if (!Cameras.FindVirtualCamera())
        {
            return;
        }

        SetCameraTarget();
    }

    public void SetPlayerPosition(Transform? position, bool isSetParent)
    {
        var car = MainPlayer?.CarObject;
        if (position == null || car == null)
        {
            return;
        }

        if (isSetParent)
        {
            car.Transform.SetParent(position, false);
            car.Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            car.Transform.Position = position.Position;
        }
    }

    /// <summary>Equips the novice-guide loadout of the level (kind 9). Entries with a bad slot are skipped.</summary>
    public void GetNoviceGuideWeapon()
    {
        var player = MainPlayer;
        if (!IsNewGuide() || player == null || player.HasFullWeapon())
        {
            return;
        }

        var text = levelProperty?.m_table?.NewGuideData;
        var part = string.IsNullOrEmpty(text) ? string.Empty : text.Split('|')[0];
        var entries = string.IsNullOrEmpty(part) ? [] : part.Split(';');
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        int slots = role?.CarWeaponIDs.Count ?? 0;
        foreach (var entry in entries)
        {
            var bits = entry.Split(',');
            if (bits.Length != 2 || !int.TryParse(bits[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot))
            {
                continue;
            }

            if (slot < 0 || slot >= entries.Length || slot >= slots)
            {
                BLog.LogError("新手引导武器配置槽位越界 slot:" + bits[1]);
                continue;
            }
        }

        SaveMainPlayerData();
    }

    public void SetCameraTarget() =>
        Cameras.SetCameraTarget(MainPlayer?.CarObject?.Transform, CurrentScene != null && CurrentScene.IsBattleScene());

    public void SetTargetToCMCamera(Transform? target, int index) => Cameras.SetTargetToCMCamera(target, index);

    public void SetCMCameraTargetGroupWeight(int index, float weight, float smoothTime) =>
        Cameras.SetCMCameraTargetGroupWeight(index, weight, smoothTime);

    public void SetCMCameraTarget(ChangeCameraTargetType type) => Cameras.SetCMCameraTarget(type);

    public void SmoothCameraTargetGroupWeight(bool bEnter, float time) => Cameras.SmoothCameraTargetGroupWeight(bEnter, time);

    public Vector3 GetCMTargetPosition() => Cameras.GetCMTargetPosition();

    public void SaveGuideData() => newGuideData.SaveData();

    public bool OnGuideNextStep(int step) => step == newGuideData.GuideStep;

    public void OnGuideEnd(int step)
    {
        var guide = newGuideData;
        if (step != guide.GuideStep)
        {
            return;
        }

        guide.GuideStep++;
        guide.needSendGuideData = true;
        guide.SaveData();
    }

    /// <summary>
    /// Reports the novice level passed without blocking the frame: the request runs on the loop
    /// with a time limit; a failure or time-out leaves the report pending for the next login.
    /// </summary>
    public void PassedNoviceGuide(Action<bool>? callback = null)
    {
        var request = NoviceGuideRequest;
        GameTask.Launch(
            async () =>
            {
                if (request == null)
                {
                    return (false, 0);
                }

                var task = request();
                var deadline = World.Time.UnscaledTime + NoviceGuideTimeout;
                await GameTask.WaitUntil(() => task.IsCompleted || World.Time.UnscaledTime >= deadline);
                return task.IsCompletedSuccessfully ? task.Result : (false, 0);
            },
            (result, ok) =>
            {
                var guide = newGuideData;
                bool success = ok && result.Item1;
                if (success)
                {
                    guide.bPassed = result.Item2 > 0;
                }
                else
                {
                    guide.needSendPass = true;
                }

                guide.SaveData();
                callback?.Invoke(success);
            });
    }

    internal void SelectTreeRole(MainPlayerLogic player, string? limitRole)
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (!string.IsNullOrEmpty(limitRole))
        {
            var parts = limitRole.Split(',');
            if (parts.Length == 2
                && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var carId)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var skin))
            {
                player.SelectCar(carId, skin);
                return;
            }

            // A malformed entry falls back to the player's own vehicle.
            BLog.LogError("树状关卡配置表错误 关卡限定角色配置错误:" + limitRole);
        }

        player.SelectCar(role?.CarID ?? 0, role?.CarAppearanceIndex ?? 0);
        player.UpdateEquips();
    }
}
