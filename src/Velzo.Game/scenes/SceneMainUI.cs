/*
 * Drives the lobby from the moment the scene loads until a battle is launched. InitLevel looks up
 * the stage nodes, places the player's car and starts the planet load, whose callback selects the
 * current area and opens the pending view. After that ChangeUIScene is the hub: it fires a camera
 * trigger, moves the car between stages, picks a pose and decides whether the planet and its
 * points can be selected. Those selection flags live on planetLogic, which stays null when no
 * planet loads, so each use checks for it. The level record is shared through ServerDataManager,
 * and ActiveNextLevel advances and saves it.
 */
using QuarnelUI;
using Table;
using Velzo.Engine.Animation;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Server;
using Velzo.Services;
using Velzo.Windows;

namespace Velzo.Scenes;

/// <summary>
/// Controller of the lobby: places the robot and the planet, and switches the camera page and the
/// robot's pose for each of the lobby's sections.
/// </summary>
public sealed class SceneMainUI : SceneBase
{
    public GameObject? PlayerEquipPos;
    public GameObject? SelectCarPos;
    public GameObject? PlayerPreparePos;
    public GameObject? CurrentSelectRobot;
    /// <summary>
    /// Set and cleared together with CurrentSelectRobot; SelectRobotSkin destroys the shown model
    /// only when both are filled.
    /// </summary>
    public string CurrentSelectRobotPath = string.Empty;
    public GameObject? PliotPos;
    public GameObject? CurrentPliot;
    public GameObject? PlanetPos;
    /// <summary>
    /// Null until InitPlanet has taken a planet model from the pool and found this component on it.
    /// </summary>
    public PlanetLogic? planetLogic;
    /// <summary>
    /// Starts at None so that the first real page passes the same-page check in ChangeUIScene.
    /// </summary>
    public MainUISceneType CurrentUISceneType = MainUISceneType.MainUISceneType_None;
    /// <summary>
    /// Name of the trigger last fired through Page, kept so that the next page change can reset it
    /// first.
    /// </summary>
    public string LastAniTrigger = string.Empty;

    private MainUI? _mainUI;

    /// <summary>Robot poses asked for, oldest first (the robot's animator plays them).</summary>
    public List<int> PoseLog { get; } = new();

    /// <summary>
    /// A failed lookup is not remembered: while the canvas is missing, each read searches again,
    /// and the first hit is cached.
    /// </summary>
    public MainUI? MainUIScript => _mainUI ??= World.Find("MainUICanvas")?.GetComponent<MainUI>();

    public override bool IsBattleScene() => false;

    public override void PlayBackgroundMusic() => ChangeBackgroundMusic("BGM_V01");

    public override void InitLevel()
    {
        PlayerEquipPos = World.Find("PlayerEquipPos");
        PliotPos = World.Find("PilotUpgradePos");
        PlayerPreparePos = World.Find("RobotPreparePos");
        ResetPlayer();
        InitPlanet();
        SceneMgr.I.OnSceneInitEnd();
        // The task is discarded because InitLevel does not wait for it; a failed read ends up in
        // that task and does not stop the lobby.
        _ = ReadBattleHudSoon();
    }

    /// <summary>
    /// The battle HUD's package is the longest file a battle's first frame would read (its first read
    /// also compiles the reader's loop again mid-read): the lobby reads it a frame after it is ready.
    /// </summary>
    private static async Task ReadBattleHudSoon()
    {
        await Velzo.Engine.Tasks.GameTask.NextFrame();
        _ = ResManager.Load<Velzo.Engine.Assets.UiPackageAsset>("UI/" + QuarnelUI.BattleWinParts.BattlePackage);
    }

    public void ResetPlayer()
    {
        var player = SceneMgr.I.MainPlayer;
        // The MainPlayer getter returns null during a scene change when no living loadout exists,
        // despite its non-null type, so this check is needed.
        if (player == null)
        {
            return;
        }

        // The car is selected first, since SetPlayerPos at the end moves whatever CarObject the
        // player then has. Passive skills and weapon accessories are cleared before UpdateEquips
        // runs.
        player.SelectCarByData();
        player.ClearPassiveSkill();
        player.ClearWeaponAccessories();
        player.UpdateEquips();
        SetPlayerPos(PlayerEquipPos);
    }

    public void InitPlanet()
    {
        var data = ServerDataManager.I.LevelData;
        var planets = DataCache.GetTable<TableMainLevels>();
        // Valid indexes run from 0 to Count - 1: with 3 planets, -1 and 3 both leave the lobby
        // without a planet, and the pending sub-view is not opened here.
        if (data.CurrentPlanetIndex < 0 || data.CurrentPlanetIndex >= planets.Count)
        {
            return;
        }

        BLog.LogError("星球加载");
        PlanetPos = World.Find("PlanetPos");
        // The pool is asked only when there is a node to hold the model, so no object is taken out
        // with nowhere to go.
        var model = PlanetPos == null ? null : GamePool.I.GetObject(planets[data.CurrentPlanetIndex].LevelModel ?? string.Empty);
        if (model == null)
        {
            return;
        }

        model.SetActive(true);
        model.Transform.SetParent(PlanetPos!.Transform, false);
        model.Transform.LocalPosition = Vector3.Zero;
        planetLogic = model.GetComponent<PlanetLogic>();
        if (planetLogic == null)
        {
            return;
        }

        var root = UiRoot.Instance;
        // The wait window opens only after the last early return, because nothing but the callback
        // below closes it.
        root.ShowModalWait();
        planetLogic.InitPlanet(data.CurrentPlanetIndex, () =>
        {
            planetLogic.SelectArea(SceneMgr.I.CurSceneIndex, false);
            // While an unlock is pending its window is shown instead, and OpenSubUIType keeps its
            // value because SwitchSubUI is not run.
            if (ServerDataManager.I.newGuideData.needUnlockUI)
            {
                UiManager.Instance.ShowWind("NewSystemUnLockWin");
            }
            else
            {
                SwitchSubUI();
            }

            SceneMgr.I.IsGetStar.Clear();
            BLog.LogError("星球加载完成");
            root.CloseModalWait();
        });
    }

    /// <summary>Opens the sub-view asked for before the return to the lobby, once.</summary>
    public void SwitchSubUI()
    {
        var mgr = SceneMgr.I;
        switch (mgr.OpenSubUIType)
        {
            case eMainUIOpenSubUIType.LevelPointUI:
                EventManager.DispatchEvent(GameEventType.FocusLevel, true);
                break;
            case eMainUIOpenSubUIType.UpgradeUI:
                EventManager.DispatchEvent(GameEventType.ShowUpgradeUI);
                break;
        }

        // LevelUI has no case above, so resetting to it makes a second call dispatch nothing.
        mgr.OpenSubUIType = eMainUIOpenSubUIType.LevelUI;
    }

    /// <summary>Switches the camera page; the current page again does nothing.</summary>
    public void ChangeUIScene(MainUISceneType type)
    {
        var cam = SceneMgr.I.MainCamSettings;
        // Without camera settings the page is not recorded, so the same request can succeed later.
        if (cam == null || type == CurrentUISceneType)
        {
            return;
        }

        // A trigger the animator has not consumed yet would stay set and could pull the camera
        // back to the earlier page.
        if (!string.IsNullOrEmpty(LastAniTrigger))
        {
            cam.ResetTrigger(LastAniTrigger);
        }

        switch (type)
        {
            case MainUISceneType.MainUISceneType_Level:
                Page(cam, "MissionPage");
                MainUIScript?.Show();
                if (planetLogic != null)
                {
                    planetLogic.IsEnableSelectPoint = false;
                    // A negative index means no area waits to be unlocked. Otherwise planet
                    // selection stays off until ActiveNextLevel's delayed step turns it on again,
                    // so the player cannot turn the planet away meanwhile.
                    if (ServerDataManager.I.LevelData.ActiveNextLevelIndex < 0)
                    {
                        planetLogic.IsEnableSelectPlanet = true;
                    }
                    else
                    {
                        planetLogic.IsEnableSelectPlanet = false;
                        this.ToInvokeDo(ActiveNextLevel, 1f);
                    }
                }
                else if (ServerDataManager.I.LevelData.ActiveNextLevelIndex >= 0)
                {
                    // The unlock runs without a planet too, because it also advances and saves the
                    // level record.
                    this.ToInvokeDo(ActiveNextLevel, 1f);
                }

                break;
            case MainUISceneType.MainUISceneType_Equip:
                StagePage(cam, "EquipPage", PlayerEquipPos, 2);
                break;
            case MainUISceneType.MainUISceneType_SimpeUpdate:
                StagePage(cam, "SimpeUpdate", PlayerEquipPos, 1);
                break;
            case MainUISceneType.MainUISceneType_Weapon:
                StagePage(cam, "WeaponEquipPage", PlayerEquipPos, 0);
                break;
            case MainUISceneType.MainUISceneType_Store:
                FlagsOff();
                Page(cam, "ChestPage");
                break;
            case MainUISceneType.MainUISceneType_Team:
                FlagsOff();
                Page(cam, "Team");
                break;
            case MainUISceneType.MainUISceneType_SelectRobot:
                FlagsOff();
                Page(cam, "Mech");
                break;
            case MainUISceneType.MainUISceneType_SelectDriver:
                FlagsOff();
                Page(cam, "PilotPage");
                ShowPlayerPose(2);
                break;
            case MainUISceneType.MainUISceneType_Other:
                FlagsOff();
                Page(cam, "Other");
                break;
            case MainUISceneType.MainUISceneType_FocusLevel:
                Page(cam, "SmallLevel");
                MainUIScript?.Hide();
                if (planetLogic != null)
                {
                    // Points become selectable on this page; the Level page turns them off again.
                    planetLogic.IsEnableSelectPlanet = true;
                    planetLogic.IsEnableSelectPoint = true;
                }

                break;
            case MainUISceneType.MainUISceneType_PrepareBattle:
                Page(cam, "PrepareBattle");
                MainUIScript?.EnterPrepareRoom();
                SetPlayerPos(PlayerPreparePos);
                ShowPlayerPose(2);
                break;
            case MainUISceneType.MainUISceneType_EnterBattle:
                // Fired directly and not through Page, so LastAniTrigger keeps the name of the
                // page before.
                cam.ResetTrigger("Launch");
                cam.SetTrigger("Launch");
                MainUIScript?.EnterBattle();
                ShowPlayerPose(3);
                break;
        }

        // Recorded even for a value without a case: after Level, a switch to None fires no
        // trigger, but Level can then be requested again.
        CurrentUISceneType = type;
    }

    public void SetPlayerPos(GameObject? playerNode)
    {
        var car = SceneMgr.I.MainPlayer?.CarObject;
        // A car already under this node is left alone, so switching between pages that share
        // PlayerEquipPos does not reset its transform.
        if (playerNode == null || car == null || car.Transform.Parent == playerNode.Transform)
        {
            return;
        }

        car.Transform.SetParent(playerNode.Transform, false);
        // SetParent with false keeps the car's old local values, so position, scale and rotation
        // are set here to match the node.
        car.Transform.Position = playerNode.Transform.Position;
        car.Transform.LocalScale = Vector3.One;
        car.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The robot's pose on its stage, on the robot and car animators; 1 plays the transform animation once when asked for.</summary>
    public void ShowPlayerPose(int type)
    {
        var ui = MainUIScript;
        // The one-time animation replaces pose 1 only while the UI's flag is set; it is logged as
        // -1 to tell it from a plain 1.
        bool showOut = type == 1 && ui != null && ui.IsShowTransformAni;
        PoseLog.Add(showOut ? -1 : type);
        var vp = SceneMgr.I.MainPlayer?.CarController?.vp;
        if (vp == null)
        {
            return;
        }

        var robot = vp.RobotAnimator;
        var car = vp.CarAnimator;
        if (showOut)
        {
            Trigger(robot, "ShowOut");
            Trigger(car, "ShowOut");
            // Cleared only once the triggers were sent: if the vehicle was missing above, the flag
            // survives and the next pose 1 plays the animation.
            ui!.IsShowTransformAni = false;
            return;
        }

        // Pose 3 leaves the car's animator untouched, and an unknown number triggers nothing
        // because Trigger ignores null names.
        var (robotTrigger, carTrigger) = type switch
        {
            0 => ("WeaponState", "Hide"),
            1 => ("UpgradeState", "Hide"),
            2 => ("EnterPrepare", "EnterPrepare"),
            3 => ("Launch", null),
            _ => ((string?)null, (string?)null),
        };
        Trigger(robot, robotTrigger);
        Trigger(car, carTrigger);
    }

    /// <summary>The current driver's model on the pilot stage.</summary>
    public void SetPliotPos()
    {
        if (PliotPos == null)
        {
            return;
        }

        var driver = SceneMgr.I.MainPlayer?.CurrentDriver?.m_table;
        // A missing player, driver, table row or model name all end in null here, and the stage
        // keeps what it had.
        var obj = string.IsNullOrEmpty(driver?.model) ? null : GamePool.I.GetObject(driver.model);
        if (obj == null)
        {
            return;
        }

        obj.SetActive(true);
        obj.Transform.SetParent(PliotPos.Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalRotation = Quaternion.Identity;
        CurrentPliot = obj;
    }

    /// <summary>The pilot's camera pose: 1 out, 0 in.</summary>
    public void ShowDriverPose(int type)
    {
        var trigger = type switch
        {
            1 => "CamOut",
            0 => "CamIn",
            _ => null,
        };
        // Before SetPliotPos has placed a driver there is no animator, and the call does nothing.
        Trigger(CurrentPliot?.GetComponentInChildren<Animator>(), trigger);
    }

    private static void Trigger(Animator? animator, string? trigger)
    {
        // An animator without the named parameter is skipped, so one pose can be sent to models
        // with different controllers.
        if (animator != null && trigger != null && animator.HasParameter(trigger))
        {
            animator.ResetTrigger(trigger);
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>Turns the planet to the next unlocked area, then unlocks it after the presenter's delay.</summary>
    public void ActiveNextLevel()
    {
        var data = ServerDataManager.I.LevelData;
        // Copied before the delay because the delayed step needs this value and then resets the
        // field to -1. With index 3 and CurrentLevelIndex 2, the record ends at -1 and 3.
        var index = data.ActiveNextLevelIndex;
        planetLogic?.SelectArea(index, true);
        // Without the lobby UI the unlock is scheduled with a delay of 0.
        var delay = MainUIScript?.ActivePlantLevelTime ?? 0f;
        this.ToInvokeDo(
            () =>
            {
                planetLogic?.ActiveArea(index);
                data.CurrentLevelIndex++;
                data.ActiveNextLevelIndex = -1;
                if (planetLogic != null)
                {
                    planetLogic.IsEnableSelectPlanet = true;
                }

                // Saved after both indexes have changed, so the stored record does not show an
                // advanced level with its unlock still pending.
                data.SaveData();
            },
            delay);
    }

    public void SetLevelInfo(LevelInfo? info, int awardcount)
    {
        if (info != null)
        {
            MainUIScript?.SetLevelInfo(info, awardcount);
        }
    }

    public void OnClickLevelNextBtn()
    {
        // The tap is reported even when no planet is loaded.
        planetLogic?.SelectNextArea();
        AnalyticsServices.I.Tap_Planet();
    }

    public void OnClickLevelPreviousBtn()
    {
        planetLogic?.SelectPreviousArea();
        AnalyticsServices.I.Tap_Planet();
    }

    public void SelectRobotSkin(int carindex, int skinindex)
    {
        // Looked up on first use, as InitLevel does not fetch this node.
        SelectCarPos ??= World.Find("PlayerSelectMechPos");
        var cars = DataCache.GetTable<TableCar>();
        if (carindex < 0 || carindex >= cars.Count)
        {
            return;
        }

        var skins = cars[carindex].AppearanceList.OrEmpty();
        // The skin index is a position in this car's AppearanceList, not an appearance ID; the ID
        // is read from the list and then looked up in the appearance table.
        if (skinindex < 0 || skinindex >= skins.Length)
        {
            return;
        }

        var skinId = skins[skinindex];
        var row = DataCache.GetTableData<TableCarAppearance>(r => r.ID == skinId);
        if (row == null || string.IsNullOrEmpty(row.RobotModel))
        {
            return;
        }

        // The old model goes only after the new row has proved usable, so a bad index or an empty
        // model name leaves the current robot standing.
        if (CurrentSelectRobot != null && !string.IsNullOrEmpty(CurrentSelectRobotPath))
        {
            World.Destroy(CurrentSelectRobot);
            CurrentSelectRobot = null;
            CurrentSelectRobotPath = string.Empty;
        }

        var model = Velzo.Engine.Assets.AssetSystem.For(World).Instantiate(row.RobotModel, SelectCarPos?.Transform);
        // If instantiation fails, both fields stay cleared and no robot is shown.
        if (model != null)
        {
            model.Transform.LocalPosition = Vector3.Zero;
            CurrentSelectRobot = model;
            CurrentSelectRobotPath = row.RobotModel;
        }
    }

    protected override void OnCreate()
    {
        m_SceneName = "00MainUI";
        m_CurrentType = eSceneType.eSceneType_MainUI;
    }

    private void Page(CameraSettings cam, string trigger)
    {
        // Reset and set again so that the trigger is freshly raised even if an earlier request was
        // still pending.
        cam.ResetTrigger(trigger);
        cam.SetTrigger(trigger);
        LastAniTrigger = trigger;
    }

    private void StagePage(CameraSettings cam, string trigger, GameObject? stage, int pose)
    {
        FlagsOff();
        Page(cam, trigger);
        // The car reaches its stage before the pose is triggered.
        SetPlayerPos(stage);
        ShowPlayerPose(pose);
    }

    private void FlagsOff()
    {
        // Takes away both planet and point selection for pages where the planet is not in use;
        // without a planet there is nothing to switch.
        if (planetLogic != null)
        {
            planetLogic.IsEnableSelectPlanet = false;
            planetLogic.IsEnableSelectPoint = false;
        }
    }
}
