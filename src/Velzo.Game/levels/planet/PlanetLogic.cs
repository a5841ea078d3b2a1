/*
 * Loads star data for the planet's areas, turns the planet to a chosen area and routes taps to
 * areas, points, chapters and chests. InitPlanet links the areas and sends the requests; each
 * usable reply fills its area through SetLevelData. A selection runs from SelectArea through
 * RotateToArea to StartTurn, then OnUpdate calls RotatePlanet until RotateEnd announces the area,
 * or swings back if it has no data. A second tap on a passed area raises FocusLevel, which this
 * class itself hears in FocusArea to zoom in. IsEnableSelectPlanet and IsEnableSelectPoint decide
 * which taps count.
 */
using QuarnelUI;
using Table;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Physics;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Levels;

/// <summary>
/// The lobby's planet model: turns to the selected area, keeps the current one, and tells the level
/// windows on the event bus which area, point, chapter or chest was picked.
/// </summary>
public sealed class PlanetLogic : Component
{
    private const string FocusCameraName = "CM_VCam_Mission_SmallLevel_Zoom";
    /// <summary>
    /// A dot product this close to 1 counts as aligned. It matches an angle of about 0.16 degrees,
    /// so the one-degree test in RotatePlanet normally ends a turn first.
    /// </summary>
    private const float Epsilon = 0.000001f;

    /// <summary>
    /// Changes as soon as a turn starts, not when it ends; -1 means no area has been chosen yet.
    /// </summary>
    public int CurSelectAreaIndex = -1;
    public PlanetAreaLogic[] Areas = Array.Empty<PlanetAreaLogic>();
    public float RotateSpeed = 2f;
    public float Acceleration = 5f;
    public LayerMask PlanetLayer;
    public Quaternion RotateTo = Quaternion.Identity;

    private int _lastAreaIndex;
    /// <summary>
    /// Extra turn speed gathered during the current turn; it goes back to 0 at each start and
    /// cancel.
    /// </summary>
    private float _addSpeed;
    private SceneMainUI? _scene;
    private VirtualCamera? _focusPointVCam;
    private bool _focusCameraLooked;
    private Action? _initCallback;
    private DelegateCallBack<bool>? _onFocus;
    private DelegateCallBack? _onLastArea;
    private DelegateCallBack? _onUnSelect;

    /// <summary>
    /// While false, PlanetInput reads nothing and RotateEnd announces nothing. InitPlanet sets it
    /// and the tap that zooms in clears it.
    /// </summary>
    public bool IsEnableSelectPlanet { get; set; }

    /// <summary>
    /// True sends taps to points, chapter and chests instead of areas, and makes PlanetInput treat
    /// each release as a tap.
    /// </summary>
    public bool IsEnableSelectPoint { get; set; }

    public bool IsEnableRotatePlanet { get; private set; }

    public PlanetStrongholdLogic? LastSelectPoint { get; private set; }

    public PlantAreaBonus? LastSelectBonus { get; private set; }

    /// <summary>The last active area; a turn to an area without progress swings back here.</summary>
    public int lastAreaIndex => _lastAreaIndex;

    public float addSpeed => _addSpeed;

    /// <summary>The area last unlocked through <see cref="ActiveArea"/>; -1 before any.</summary>
    public int ActivedArea { get; private set; } = -1;

    /// <summary>
    /// Looked up again on each use until the current scene is a SceneMainUI, then kept.
    /// </summary>
    public SceneMainUI? scene => _scene ??= SceneMgr.I.CurrentScene as SceneMainUI;

    public VirtualCamera? FocusPointVCam
    {
        get
        {
            // The search runs once and a miss is remembered too, so the camera rig has to exist
            // before the first use.
            if (!_focusCameraLooked)
            {
                _focusCameraLooked = true;
                var rig = SceneMgr.I.MainCamSettings?.CamAnimator?.GameObject;
                _focusPointVCam = rig == null ? null : rig.Transform.FindRecursively(FocusCameraName)?.GameObject.GetComponent<VirtualCamera>();
            }

            return _focusPointVCam;
        }
    }

    public PlanetAreaLogic? CurrentArea => CheckIndex(CurSelectAreaIndex) ? Areas[CurSelectAreaIndex] : null;

    public bool CheckIndex(int index) => index >= 0 && index < Areas.Length;

    /// <summary>
    /// Asks the server for the stars of every area with progress. The completion runs once, when the
    /// last sub-level's request has finished (successful or not), or at once when nothing is asked.
    /// </summary>
    public void InitPlanet(int planetIndex, Action? callback)
    {
        SceneMgr.I.CurPlanetIndex = planetIndex;
        var data = ServerDataManager.I.LevelData;
        Dictionary<int, ServerSubLevelData>? progress = null;
        data.CurrentLevelProgress?.TryGetValue(planetIndex, out progress);
        IsEnableSelectPlanet = true;
        _initCallback = callback;
        uint lastId = data.GetLastSubLevelID(planetIndex);
        var asks = new List<uint>();
        for (int i = 0; i < Areas.Length; i++)
        {
            var area = Areas[i];
            if (area == null)
            {
                continue;
            }

            // Links and indexes are set before any request goes out, since SetLevelData compares
            // the area's index with the store when a reply comes.
            area.Parent = this;
            area.index = i;
            if (progress != null && progress.TryGetValue(i, out var entry))
            {
                asks.Add(entry.levelID);
            }
        }

        if (lastId == 0 || !asks.Contains(lastId))
        {
            // Nothing answers for the last sub-level: do not keep the lobby waiting.
            RunInitCallback();
        }

        // The requests are independent. Only the reply for lastId runs the callback, so replies
        // for other areas may still come in after it.
        foreach (var id in asks)
        {
            uint asked = id;
            NetWorkDataServices.I.GetLevelStarInfoAsync((int)asked, (ok, msg, info) => OnStarReply(asked, lastId, ok, msg, info));
        }
    }

    public void SelectArea(int index, bool smooth)
    {
        // Choosing the current area again does nothing, which also stops RotateEnd from swinging
        // back forever when the last active area has no data itself.
        if (index == CurSelectAreaIndex || index >= Areas.Length)
        {
            return;
        }

        if (CheckIndex(CurSelectAreaIndex))
        {
            // Sent while the old area is still the current one; SelectLevel follows only when the
            // turn has ended.
            EventManager.DispatchEvent(GameEventType.SelectLevelStart);
            Areas[CurSelectAreaIndex].SetSelect(false);
        }

        RotateToArea(index, smooth);
    }

    public void SelectNextArea()
    {
        if (CheckIndex(CurSelectAreaIndex + 1))
        {
            SelectArea(CurSelectAreaIndex + 1, true);
        }
    }

    public void SelectPreviousArea()
    {
        if (CheckIndex(CurSelectAreaIndex - 1))
        {
            SelectArea(CurSelectAreaIndex - 1, true);
        }
    }

    public void SelectLastArea() => SelectArea(_lastAreaIndex, true);

    public void ForceSelectLastArea()
    {
        // The planet may have been dragged away from the current area. SelectArea would ignore the
        // unchanged index, so the turn back is started directly.
        if (CurSelectAreaIndex != _lastAreaIndex)
        {
            SelectArea(_lastAreaIndex, true);
        }
        else if (CurrentArea is { } area)
        {
            StartTurn(MathEx.Euler(area.RotateEulerAngle));
        }
    }

    public void ActiveArea(int index)
    {
        if (!CheckIndex(index))
        {
            return;
        }

        ActivedArea = index;
        var area = Areas[index];
        area.SetCurrentLevel(true);
        area.OnSelected();
        area.SetLevelActive(true);
        // The first area has no predecessor whose current-level mark could be taken away.
        if (index - 1 >= 0)
        {
            Areas[index - 1].SetCurrentLevel(false);
        }
    }

    public void FocusArea(bool focus)
    {
        // Runs through the FocusLevel event. The area changes its own look first, then the planet
        // turns, the page changes and the colliders follow.
        CurrentArea?.SetFocus(focus);
        MainUISceneType page;
        if (focus)
        {
            if (CurrentArea is { } area)
            {
                StartTurn(MathEx.Euler(area.FocusRotateEulerAngle));
            }

            page = MainUISceneType.MainUISceneType_FocusLevel;
        }
        else
        {
            UnSelectPoint();
            SceneMgr.I.OpenSubUIType = eMainUIOpenSubUIType.LevelUI;
            page = MainUISceneType.MainUISceneType_Level;
        }

        scene?.ChangeUIScene(page);
        // The ray in OnSelectArea returns a single hit, so the area colliders are off while zoomed
        // in; otherwise they could catch taps meant for the points.
        EnableAllAreaCollider(!focus);
    }

    public void UnSelectPoint()
    {
        // The chapter is cleared without a test because no field remembers whether it was the
        // thing selected.
        CurrentArea?.SelectChapter(false);
        if (LastSelectPoint != null)
        {
            LastSelectPoint.SetSelect(false);
            LastSelectPoint = null;
        }

        if (LastSelectBonus != null)
        {
            LastSelectBonus.SetSelect(false);
            LastSelectBonus = null;
        }
    }

    /// <summary>Points the zoom camera at a level point, or releases it.</summary>
    public void FocusPoint(bool focus, Transform? lookAt)
    {
        var cam = FocusPointVCam;
        string trigger;
        if (focus)
        {
            // Without a target the camera keeps its earlier one, but the zoom trigger still fires.
            if (cam != null && lookAt != null)
            {
                cam.LookAt = lookAt;
                cam.Follow = lookAt;
            }

            trigger = "SmallLevelZoom";
        }
        else
        {
            if (cam != null)
            {
                cam.LookAt = null;
                cam.Follow = null;
            }

            trigger = "SmallLevel";
        }

        var animator = SceneMgr.I.MainCamSettings?.CamAnimator;
        if (animator != null)
        {
            animator.ResetTrigger(trigger);
            animator.SetTrigger(trigger);
        }
    }

    /// <summary>A tap at a screen position.</summary>
    public void OnSelectArea(Vector3 screenPosition)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }

        var ray = cam.ScreenPointToRay(screenPosition);
        // A ray that meets nothing on PlanetLayer leaves the selection as it is.
        if (!PhysicsWorld.Of(World).Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, PlanetLayer.Value) || hit.Collider == null)
        {
            return;
        }

        var obj = hit.GameObject;
        if (IsEnableSelectPoint)
        {
            // Cleared before the hit is examined, so tapping something on the layer that is no
            // chapter, point or chest just drops the selection.
            UnSelectPoint();
            var area = CurrentArea;
            if (area?.ChapterObject != null && area.ChapterObject.GameObject == obj)
            {
                area.SelectChapter(true);
            }
            else if (obj.GetComponent<PlanetStrongholdLogic>() is { } point)
            {
                point.SetSelect(true);
                LastSelectPoint = point;
                AnalyticsServices.I.Tap_Zone((int)(point.PointLeveldata?.levelID ?? 0));
            }
            else if (obj.GetComponent<PlantAreaBonus>() is { } bonus)
            {
                bonus.SetSelect(true);
                LastSelectBonus = bonus;
            }

            return;
        }

        if (obj.GetComponent<SelectPlanetAreaController>() is not { Area: { } tapped })
        {
            return;
        }

        tapped.Click();
        // The first tap on another area turns to it. A tap on the current area zooms in, but only
        // once the planet is at rest and the level is passed.
        if (tapped.index != CurSelectAreaIndex)
        {
            SelectArea(tapped.index, true);
        }
        else if (!IsEnableRotatePlanet && tapped.IsLevelPass)
        {
            // Cleared before the event: FocusArea starts a turn to the zoom angle, and RotateEnd
            // would otherwise announce the area again when it ends.
            IsEnableSelectPlanet = false;
            EventManager.DispatchEvent(GameEventType.FocusLevel, true);
            AnalyticsServices.I.Tap_Level();
        }
    }

    public void CancelRotate()
    {
        // Stops where the planet stands. RotateEnd is not called, so the area stays current but is
        // not announced.
        IsEnableRotatePlanet = false;
        _addSpeed = 0f;
    }

    public void RotateToArea(int index, bool smooth)
    {
        if (!CheckIndex(index))
        {
            return;
        }

        CurSelectAreaIndex = index;
        var target = MathEx.Euler(Areas[index].RotateEulerAngle);
        // The direct way sets the rotation and ends the turn in the same call, so the area is
        // announced before the method returns.
        if (!smooth)
        {
            Transform.LocalRotation = target;
            IsEnableRotatePlanet = false;
            _addSpeed = 0f;
            RotateEnd();
            return;
        }

        StartTurn(target);
    }

    /// <summary>One frame of the turn towards <see cref="RotateTo"/>; it ends within one degree, unsnapped.</summary>
    public void RotatePlanet()
    {
        var current = Transform.LocalRotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. The cap
        // at 1 keeps rounding from pushing Acos out of its range, which would give NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, RotateTo)), 1f);
        // The dot product is the cosine of half the angle: 90 degrees apart gives 0.7071, Acos
        // gives 45 degrees, doubled to 90.
        float angle = 2f * MathF.Acos(dot) * MathEx.Rad2Deg;
        if (dot <= 1f - Epsilon && angle > 1f)
        {
            float dt = World.Time.DeltaTime;
            // Each frame covers a share of the angle left, and the share grows. With the defaults
            // and 0.02 seconds the first frame covers 0.02 * (2 + 0.1) = 4.2 percent; after a
            // second it is about 14 percent.
            _addSpeed += Acceleration * dt;
            Transform.LocalRotation = MathEx.Slerp(current, RotateTo, dt * (RotateSpeed + _addSpeed));
            return;
        }

        RotateEnd();
    }

    public void RotateEnd()
    {
        IsEnableRotatePlanet = false;
        // In the zoomed view a finished turn needs no announcement.
        if (!IsEnableSelectPlanet)
        {
            return;
        }

        var area = CurrentArea;
        // An area that never got a record cannot be shown in the level windows, so the planet
        // swings back to the last active area.
        if (area?.levelData != null)
        {
            area.OnSelected();
        }
        else
        {
            SelectArea(_lastAreaIndex, true);
        }
    }

    public void EnableAllAreaCollider(bool enable)
    {
        foreach (var area in Areas)
        {
            if (area?.AreaCollider != null)
            {
                area.AreaCollider.Enabled = enable;
            }
        }
    }

    protected override void OnCreate()
    {
        LastSelectPoint = null;
        // The delegates are stored so that OnDestroy can remove the very ones added here.
        _onFocus = FocusArea;
        _onLastArea = ForceSelectLastArea;
        _onUnSelect = UnSelectPoint;
        EventManager.AddListenr(GameEventType.FocusLevel, _onFocus);
        EventManager.AddListenr(GameEventType.SelectLastBonusLevel, _onLastArea);
        EventManager.AddListenr(GameEventType.UnSelectPoint, _onUnSelect);
    }

    protected override void OnUpdate()
    {
        if (IsEnableRotatePlanet)
        {
            RotatePlanet();
        }
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener(GameEventType.FocusLevel, _onFocus);
        EventManager.RemoveListener(GameEventType.SelectLastBonusLevel, _onLastArea);
        EventManager.RemoveListener(GameEventType.UnSelectPoint, _onUnSelect);
    }

    private void StartTurn(Quaternion target)
    {
        // A new call during a turn simply replaces the target, and the acceleration starts over.
        IsEnableRotatePlanet = true;
        _addSpeed = 0f;
        RotateTo = target;
    }

    private void OnStarReply(uint asked, uint lastId, bool ok, string msg, SubLevelInfo? info)
    {
        // The reply may come after the planet is gone; then neither the areas nor the callback are
        // touched.
        if (IsDestroyed)
        {
            return;
        }

        if (ok && info != null)
        {
            ApplyStarReply(info);
        }
        else
        {
            BLog.LogWarning("关卡星星信息获取失败 SubLevel:" + asked.ToString(CultureInfo.InvariantCulture) + " " + msg);
        }

        // Placed after both branches, so a failed request for the last sub-level still lets the
        // caller go on.
        if (asked == lastId)
        {
            RunInitCallback();
        }
    }

    private void ApplyStarReply(SubLevelInfo info)
    {
        var data = ServerDataManager.I.LevelData;
        int index = data.GetSubLevelIndex(SceneMgr.I.CurPlanetIndex, info.SubLevel);
        if (index < 0)
        {
            return;
        }

        // The store is updated first because the record read from it just below is what the area
        // shows.
        data.UpdateLevelStarInfo(SceneMgr.I.CurPlanetIndex, index, info);
        if (!CheckIndex(index) || data.CurrentLevelProgress == null
            || !data.CurrentLevelProgress.TryGetValue(SceneMgr.I.CurPlanetIndex, out var planet)
            || !planet.TryGetValue(index, out var record))
        {
            return;
        }

        Areas[index].SetLevelData(record);
        if (record.IsActive)
        {
            _lastAreaIndex = index;
        }
    }

    private void RunInitCallback()
    {
        var callback = _initCallback;
        // Cleared before the call, so it cannot run twice and a callback that starts InitPlanet
        // again keeps the new one it sets.
        _initCallback = null;
        callback?.Invoke();
    }
}
