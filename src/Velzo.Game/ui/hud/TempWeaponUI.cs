/*
 * Runs the temporary-weapon bar from filling to hiding. InitTempWeapons turns weapon ids into
 * table rows and raises isInit; the next OnUpdate launches the flying icons and times ShowUI. From
 * then on OnUpdate cycles the two images, moves the FlyIcon objects and eases the fill.
 * CutDownTempWeaponUseCount lowers the uses and reaches EndCutDown, directly or after the effect's
 * time; at zero uses that empties WeaponDatas and times the deactivation. OnEnable switches the
 * object off while WeaponDatas is empty, so the weapons must be filled in before it is activated.
 */
using Table;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>
/// The temporary-weapon bar: icons fly from the vehicle's weapon points to the bar, the bar shows the
/// weapons (cycling past two) and a fill of the uses left; it leaves when the uses are spent.
/// </summary>
public sealed class TempWeaponUI : Component
{
    private Action? _showUi;
    private Action? _endCutDown;
    private Action? _hideSelf;
    private float _fillFrom;
    private float _fillTo;
    /// <summary>
    /// Seconds into the running fill change; a negative value means none is running and OnUpdate
    /// leaves Progress alone.
    /// </summary>
    private float _fillAge = -1f;

    /// <summary>One flying icon per weapon slot: its place from the canvas centre and its icon.</summary>
    public List<FlyIcon> FlyWeapons { get; } = new();

    public Vector2 FlyEndPoint = new(160f, -120f);
    public GameObject? CutDownEffect;
    public HudAnimator UIAnimator { get; } = new();
    public float CutDownEffectTime = 1f;
    public float FlyTime = 1f;
    public float StayTime = 0.5f;
    public float ShowUITime = 0.8f;
    public float ChangeIconTime = 0.5f;
    public float HideTime = 0.5f;

    /// <summary>The fill of the uses left, 0..1.</summary>
    public float Progress { get; private set; } = 1f;

    public UiImage WeaponIcon1 { get; } = new() { Name = "WeaponIcon1", Touchable = false, Visible = false };

    public UiImage WeaponIcon2 { get; } = new() { Name = "WeaponIcon2", Touchable = false, Visible = false };

    public List<TableWeapon> WeaponDatas { get; } = new();

    public Vector2 CanvasSize;
    public Vector2 EndPosition;

    public int MaxUseCount { get; private set; }

    public int CurrentUseCount { get; private set; }

    /// <summary>
    /// Pairs of FlyWeapons index and icon key. InitTempWeapons adds only indices below
    /// FlyWeapons.Count, which is why InitFlyWeapon can index the list unchecked.
    /// </summary>
    public List<KeyValuePair<int, string>> FlyIcons { get; } = new();

    public bool isUpdate { get; private set; }

    public float updateTime;

    public int CurrentIconIndex { get; private set; }

    public bool isInit { get; private set; }

    public void InitTempWeapons(uint[]? WeaponIDs, int usecount)
    {
        InitFlyPosition();
        WeaponDatas.Clear();
        FlyIcons.Clear();
        MaxUseCount = CurrentUseCount = usecount;
        _fillAge = -1f;
        Progress = 1f;
        SetUiVisible(true);
        UIAnimator.SetInteger("LevelCount", usecount);
        isInit = true;
        var ids = WeaponIDs ?? Array.Empty<uint>();
        for (int i = 0; i < ids.Length; i++)
        {
            uint id = ids[i];
            var row = DataCache.GetTableData<TableWeapon>(w => w.ID == id);
            if (row == null)
            {
                // An unknown id is logged and skipped, but it still uses up its index, so later
                // icons keep their own weapon point.
                BLog.LogError("初始化临时武器UI出错，武器ID没有找到 id:" + id.ToString(CultureInfo.InvariantCulture));
                continue;
            }

            // The cycle holds each weapon once while the flying icons follow the slots: ids 7, 7
            // give one row here and up to two flying icons.
            if (!WeaponDatas.Exists(w => w.ID == id))
            {
                WeaponDatas.Add(row);
            }

            if (i < FlyWeapons.Count)
            {
                FlyIcons.Add(new KeyValuePair<int, string>(i, row.weaponIcon ?? string.Empty));
            }
        }

        if (WeaponDatas.Count > 1)
        {
            // Two calls fill both images: from index 0, row 0 goes to the first and row 1 to the
            // second.
            SetWeaponIcon();
            SetWeaponIcon();
        }
        else if (WeaponDatas.Count == 1)
        {
            WeaponIcon1.Key = Icon(WeaponDatas[0]);
            WeaponIcon2.Key = Icon(WeaponDatas[0]);
        }

        // Two weapons already fit in the two images, so cycling starts only from three.
        if (WeaponDatas.Count > 2)
        {
            isUpdate = true;
            updateTime = 0f;
        }
    }

    /// <summary>Shows the next weapon: even indices in the first image, odd in the second.</summary>
    public void SetWeaponIcon()
    {
        if (WeaponDatas.Count == 0)
        {
            return;
        }

        // The index may rest at Count after a call, so it is wrapped here, before use, and not
        // after the increment.
        if (CurrentIconIndex >= WeaponDatas.Count)
        {
            CurrentIconIndex = 0;
        }

        var icon = Icon(WeaponDatas[CurrentIconIndex]);
        if (CurrentIconIndex % 2 == 0)
        {
            WeaponIcon1.Key = icon;
        }
        else
        {
            WeaponIcon2.Key = icon;
        }

        CurrentIconIndex++;
    }

    /// <summary>Counts uses down (never below 0); the fill follows, and at 0 the bar ends and hides.</summary>
    public void CutDownTempWeaponUseCount(int count)
    {
        if (count <= 0 || CurrentUseCount <= 0)
        {
            return;
        }

        // Clamped at zero: 3 uses left and a count of 5 leave 0, the value EndCutDown tests to
        // close the bar.
        CurrentUseCount = Math.Max(0, CurrentUseCount - count);
        _endCutDown ??= EndCutDown;
        if (CutDownEffect == null)
        {
            EndCutDown();
            return;
        }

        CutDownEffect.SetActive(true);
        GameTimerManager.I.AddTimer(this, CutDownEffectTime, _endCutDown);
    }

    /// <summary>
    /// Switches the flying icons only; the bar's own two images follow OnEnable and OnDisable.
    /// </summary>
    public void SetUiVisible(bool visible)
    {
        foreach (var f in FlyWeapons)
        {
            f.Visible = visible;
            if (visible)
            {
                f.Animator.ResetTrigger("Show");
                f.Animator.SetTrigger("Show");
            }
        }
    }

    public void ShowUI()
    {
        UIAnimator.ResetTrigger("Show");
        UIAnimator.SetTrigger("Show");
    }

    public void InitFlyPosition()
    {
        var hud = SceneMgr.HasInstance ? SceneMgr.I.MainUI : null;
        if (hud != null && IsAlive(hud))
        {
            CanvasSize = hud.GetCanvasSize();
        }

        // Moves the end point from a canvas-corner offset to one from the centre. A 1920 x 1080
        // canvas and (160, -120) give (160 - 960, -120 + 540) = (-800, 420). With no live HUD the
        // last CanvasSize is used.
        EndPosition = new Vector2(FlyEndPoint.X - (CanvasSize.X / 2f), FlyEndPoint.Y + (CanvasSize.Y / 2f));
    }

    public void ShowTempWeaponUI()
    {
        foreach (var (index, icon) in FlyIcons)
        {
            InitFlyWeapon(index, icon);
        }

        _showUi ??= ShowUI;
        GameTimerManager.I.AddTimer(this, ShowUITime, _showUi);
    }

    public void InitFlyWeapon(int index, string icon)
    {
        var fly = FlyWeapons[index];
        fly.Icon = icon;
        var points = MainPlayerLogic.Current?.CarController?.WeaponIconPoint;
        // A missing weapon point falls back to the world origin, so the icon still flies.
        var src = points != null && index < points.Count && points[index] != null ? points[index]!.Position : Vector3.Zero;
        var start = Common.CommonFunction.World2UI(src, CanvasSize);
        BLog.LogError("FlyWeaponUI Start:" + start + " End:" + EndPosition + " src:" + src);
        fly.Position = start;
        fly.Start = start;
        // A negative age is the wait before the flight: with StayTime 0.5 the icon rests at its
        // start for half a second.
        fly.FlyAge = -StayTime;
        fly.Flying = true;
    }

    protected override void OnEnable()
    {
        CutDownEffect?.SetActive(false);
        if (WeaponDatas.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }

        UIAnimator.SetInteger("LevelCount", MaxUseCount);
        // Sets the fill at once, without easing. The cast keeps the fraction (3 of 4 gives 0.75),
        // and the test avoids dividing by zero.
        Progress = MaxUseCount <= 0 ? 0f : (float)CurrentUseCount / MaxUseCount;
        WeaponIcon1.Visible = true;
        WeaponIcon2.Visible = true;
        ShowUI();
    }

    protected override void OnDisable()
    {
        WeaponIcon1.Visible = false;
        WeaponIcon2.Visible = false;
    }

    protected override void OnUpdate()
    {
        // Runs once per InitTempWeapons call, because the flag drops right after the launch.
        if (isInit)
        {
            ShowTempWeaponUI();
            isInit = false;
        }

        // Icon cycling runs on the fixed step, once per frame (also while paused).
        if (isUpdate)
        {
            updateTime += World.Time.FixedDeltaTime;
            if (updateTime >= ChangeIconTime)
            {
                SetWeaponIcon();
                updateTime = 0f;
            }
        }

        float dt = World.Time.DeltaTime;
        foreach (var f in FlyWeapons)
        {
            f.Step(dt, EndPosition, FlyTime);
        }

        if (_fillAge >= 0f)
        {
            _fillAge += dt;
            // The fill change takes half a second: from 1 to 0.6 it stands at 0.8 after 0.25 s.
            float t = Math.Min(1f, _fillAge / 0.5f);
            Progress = _fillFrom + ((_fillTo - _fillFrom) * t);
            if (t >= 1f)
            {
                _fillAge = -1f;
            }
        }
    }

    private static string Icon(TableWeapon row) => row.weaponIcon ?? string.Empty;

    private void EndCutDown()
    {
        CutDownEffect?.SetActive(false);
        // Starting from the Progress now on show keeps the fill from jumping when a cut lands
        // during an earlier change. The use count is read here, not when the timer was set, so
        // cuts made meanwhile are included.
        _fillFrom = Progress;
        _fillTo = MaxUseCount <= 0 ? 0f : (float)CurrentUseCount / MaxUseCount;
        _fillAge = 0f;
        if (CurrentUseCount != 0)
        {
            return;
        }

        SetUiVisible(false);
        UIAnimator.ResetTrigger("End");
        UIAnimator.SetTrigger("End");
        WeaponDatas.Clear();
        isUpdate = false;
        _hideSelf ??= () => GameObject.SetActive(false);
        // Deactivation waits HideTime after the End trigger, since an inactive object could not go
        // on updating the fill.
        GameTimerManager.I.AddTimer(this, HideTime, _hideSelf);
    }
}

/// <summary>One flying weapon icon of the temporary bar.</summary>
public sealed class FlyIcon
{
    public HudAnimator Animator { get; } = new();

    public bool Visible { get; set; }

    public string Icon { get; set; } = string.Empty;

    public Vector2 Position { get; set; }

    public Vector2 Start { get; set; }

    public float FlyAge { get; set; }

    public bool Flying { get; set; }

    public void Step(float dt, Vector2 end, float flyTime)
    {
        if (!Flying)
        {
            return;
        }

        FlyAge += dt;
        if (FlyAge < 0f)
        {
            return;
        }

        // A flyTime of zero or less lands the icon at once, avoiding a division by zero. Otherwise
        // an age of 0.25 with flyTime 1 puts it a quarter of the way.
        float t = flyTime <= 0f ? 1f : Math.Min(1f, FlyAge / flyTime);
        Position = Start + ((end - Start) * t);
        Flying = t < 1f;
    }
}
