/*
 * Drives the lobby's 3D side by pushing state into renderers, animators, cameras and a mask object
 * that are held in public fields. Callers hand it a level to label or tell it to enter the room or
 * launch, and both of those go through one helper that fires a trigger on the animators. The scene
 * mask follows a global event that is subscribed on creation and released on destruction. The
 * per-frame update switches the preview cameras off once, then runs a clock that raises the replay
 * flag, which setting a level also raises. A static lookup finds preview cameras for code that
 * holds no presenter.
 */
using QuarnelUI;
using Velzo.Data;
using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;

namespace Velzo.Windows;

/// <summary>
/// The lobby's 3D presenter on "MainUICanvas": the selected area's labels, the model-view cameras,
/// the preparation room's triggers, the scene mask and the vehicle's idle replay clock.
/// </summary>
public sealed class MainUI : Component
{
    public Renderer? LevelCode;
    public Renderer? LevelName;
    public Renderer? LevelCount;
    public Renderer? LevelAwardCount;
    public Renderer? LevelStarCount;
    public GameObject? AwardIcon;
    public GameObject? SceneUIMask;
    public GameObject? StarBG;
    public List<Camera?> MeshViewCameras = new();
    public Animator?[] PrepareRoomObjectAnis = Array.Empty<Animator?>();
    /// <summary>
    /// Threshold for the accumulated frame time at which the replay flag is raised again.
    /// </summary>
    public float RePlayTransformAniTime = 600f;
    public float ActivePlantLevelTime = 1f;
    /// <summary>
    /// While true the replay clock stands still. The code in this class only raises it, so the
    /// clock runs again only after a caller sets it to false.
    /// </summary>
    public bool IsShowTransformAni;

    private float updateRePlayTransformTime;
    private SceneMainUI? _scene;
    /// <summary>
    /// Keeps the delegate given to the event manager so that OnDestroy removes that same one; null
    /// means nothing is registered.
    /// </summary>
    private DelegateCallBack<bool>? _onMask;
    private bool _camerasOff;

    /// <summary>
    /// Caches the first successful cast. While the current scene is of another type the result is
    /// null and the next read tries again.
    /// </summary>
    public SceneMainUI? mainScene => _scene ??= SceneMgr.I.CurrentScene as SceneMainUI;

    public BaseWin? FGUIWin { get; set; }

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>How often the preparation room was entered and launched (for the lobby's own checks).</summary>
    public int EnterPrepareCount { get; private set; }

    public int EnterBattleCount { get; private set; }

    public float ReplayClock => updateRePlayTransformTime;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    public void SetLevelInfo(LevelInfo info, int awardCount)
    {
        var lang = LocalizationManager.I;
        SetText(LevelCode, lang.GetValue(info.SubLevelChapter));
        SetText(LevelName, lang.GetValue(info.SublevelName));
        StarBG?.SetActive(false);
        // Both counts must be positive: 2 of 3 shows "2/3", while 0 of 3 leaves the background
        // off.
        if (info.CurStarCount > 0 && info.MaxStarCount > 0)
        {
            StarBG?.SetActive(true);
            SetText(LevelStarCount, Num(info.CurStarCount) + "/" + Num(info.MaxStarCount));
        }

        IsShowTransformAni = true;
        // Negative progress counts as complete and zero as the first sub-level. With 5 sub-levels,
        // 0 gives "1/5" and 3 gives "3/5", while -1 becomes 5 and so hides the label, as 5 itself
        // does.
        int progress = info.SubLevelProgress < 0 ? info.SublevelCount : info.SubLevelProgress == 0 ? 1 : info.SubLevelProgress;
        if (progress < info.SublevelCount)
        {
            SetActive(LevelCount, true);
            SetText(LevelCount, Num(progress) + "/" + Num(info.SublevelCount));
        }
        else
        {
            SetActive(LevelCount, false);
        }

        SetText(LevelAwardCount, Num(awardCount));
        AwardIcon?.SetActive(awardCount > 0);
        SetActive(LevelAwardCount, awardCount > 0);
    }

    public void EnterPrepareRoom()
    {
        EnterPrepareCount++;
        FireAll("EnterPrepare");
    }

    public void EnterBattle()
    {
        EnterBattleCount++;
        FireAll("Launch");
    }

    public void ShowMask(bool show) => SceneUIMask?.SetActive(show);

    /// <summary>A model-view camera of the presenter by its object's name.</summary>
    public Camera? FindMeshViewCamera(string name)
    {
        foreach (var cam in MeshViewCameras)
        {
            if (cam != null && !cam.IsDestroyed && cam.GameObject.Name == name)
            {
                return cam;
            }
        }

        BLog.LogError("摄像机没有找到 name：" + name);
        return null;
    }

    /// <summary>
    /// A model-view camera by name: the lobby presenter's list when there is one, else any camera of
    /// the world by its object's name, inactive ones included.
    /// </summary>
    public static Camera? GetCameraByName(string name)
    {
        var world = World.Current;
        foreach (var ui in world.FindObjectsOfType<MainUI>(true))
        {
            // The first presenter with a non-empty list settles the search: a name missing there
            // returns null without trying the world's other cameras.
            if (ui.MeshViewCameras.Count > 0)
            {
                return ui.FindMeshViewCamera(name);
            }
        }

        foreach (var cam in world.FindObjectsOfType<Camera>(true))
        {
            if (cam.GameObject.Name == name)
            {
                return cam;
            }
        }

        BLog.LogError("摄像机没有找到 name：" + name);
        return null;
    }

    protected override void OnCreate()
    {
        ShowMask(false);
        _onMask = ShowMask;
        EventManager.AddListenr(GameEventType.ShowSceneUIMask, _onMask);
    }

    protected override void OnUpdate()
    {
        // Runs on the first update only, so cameras switched on later stay on, and entries added
        // to the list before that update are still covered.
        if (!_camerasOff)
        {
            _camerasOff = true;
            foreach (var cam in MeshViewCameras)
            {
                if (cam != null && !cam.IsDestroyed)
                {
                    cam.GameObject.SetActive(false);
                }
            }
        }

        if (IsShowTransformAni)
        {
            return;
        }

        updateRePlayTransformTime += World.Time.DeltaTime;
        if (updateRePlayTransformTime >= RePlayTransformAniTime)
        {
            IsShowTransformAni = true;
            // Restarts from zero, dropping any overshoot. Raising the flag elsewhere leaves the
            // clock alone, so 400 already counted towards 600 still stands when counting resumes.
            updateRePlayTransformTime = 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (_onMask != null)
        {
            EventManager.RemoveListener(GameEventType.ShowSceneUIMask, _onMask);
            _onMask = null;
        }
    }

    private void FireAll(string trigger)
    {
        foreach (var ani in PrepareRoomObjectAnis)
        {
            if (ani != null && !ani.IsDestroyed)
            {
                // Clears a trigger still pending from an earlier call before raising it anew.
                ani.ResetTrigger(trigger);
                ani.SetTrigger(trigger);
            }
        }
    }

    /// <summary>
    /// The invariant culture keeps the labels' number format independent of the device's locale.
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Renderer? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Switches the label's whole object, not just its text; an unassigned label is skipped.
    /// </summary>
    private static void SetActive(Renderer? label, bool active) => label?.GameObject.SetActive(active);
}

/// <summary>The model placement a preview camera offers its windows.</summary>
public sealed class MeshViewInfo : Component
{
    public Vector3 modeloffset = new(1.2f, 0f, 26f);
    public Vector3 modelrot = new(0f, -110f, 0f);
}
