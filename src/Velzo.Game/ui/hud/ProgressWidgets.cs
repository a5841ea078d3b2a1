/*
 * Feeds the in-level HUD: a strip of numbered points with a car marker, a kill progress bar, wave
 * information and a countdown. The strip needs InitLevelData first; it sorts terrain indices into
 * groups, and InitPoints builds the points of the current one. From then on MoveCar passes a point
 * and starts a tween, which OnUpdate carries out on SliderValue. Point keys, CarMoveIndex and
 * AllCount share one unit: the offset from the group's first terrain index. The other widgets hold
 * no link to the strip; callers push values in and they cue their own HudAnimator.
 */
using Table;
using Velzo.Engine.UI;
using Velzo.Foundation;

namespace QuarnelUI;

/// <summary>One point of the level strip: not passed, or passed with its number.</summary>
public sealed class LevelProgressPointUI : UiComponent
{
    public LevelProgressPointUI()
    {
        Touchable = false;
        SetSize(36f, 36f);
        NoPassImage = new UiGraph { Name = "NoPass", FillColor = new UiColor(90, 90, 100), Shape = UiShape.Ellipse, Touchable = false };
        NoPassImage.SetSize(36f, 36f);
        PassImage = new UiGraph { Name = "Pass", FillColor = new UiColor(250, 200, 60), Shape = UiShape.Ellipse, Touchable = false, Visible = false };
        PassImage.SetSize(36f, 36f);
        PointImage = new UiImage { Name = "Icon", Touchable = false };
        PointImage.SetXY(6f, 6f);
        PointImage.SetSize(24f, 24f);
        PointIndex = new UiText { Name = "Index", FontSize = 22f, Align = UiAlign.Center, Touchable = false, Visible = false };
        PointIndex.SetXY(0f, 36f);
        PointIndex.SetSize(36f, 26f);
        AddChild(NoPassImage);
        AddChild(PassImage);
        AddChild(PointImage);
        AddChild(PointIndex);
    }

    public UiGraph NoPassImage { get; }

    public UiGraph PassImage { get; }

    public UiImage PointImage { get; }

    public UiText PointIndex { get; }

    public bool IsInit { get; private set; }

    /// <summary>
    /// Read from the passed circle's visibility, so there is no separate flag to keep in step.
    /// </summary>
    public bool IsPassed => PassImage.Visible;

    /// <summary>The start look, unless the point was already set.</summary>
    public void Init()
    {
        // A point that SetPointPass already marked keeps its passed look, because that method sets
        // IsInit too.
        if (IsInit)
        {
            return;
        }

        NoPassImage.Visible = true;
        PassImage.Visible = false;
        PointIndex.Visible = false;
        IsInit = true;
    }

    /// <summary>Icon as "atlas,sprite" (anything else hides the image) and the point's number.</summary>
    public void SetPointInfo(string? icon, int index)
    {
        // A null icon becomes an empty string, which splits into one part and so hides the image;
        // "ui,star" gives the key "ui/star".
        var parts = (icon ?? string.Empty).Split(',');
        if (parts.Length == 2)
        {
            PointImage.Visible = true;
            PointImage.Key = parts[0] + "/" + parts[1];
        }
        else
        {
            PointImage.Visible = false;
        }

        PointIndex.Text = index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Swaps the circles and reveals the number, which stays hidden until the point is passed.
    /// </summary>
    public void SetPointPass()
    {
        NoPassImage.Visible = false;
        PassImage.Visible = true;
        PointIndex.Visible = true;
        IsInit = true;
    }
}

/// <summary>The level strip: groups of points closed by type-2 points, and a car marker moving point by point.</summary>
public sealed class ProtectionLevelProgress : Component
{
    private float _tweenFrom;
    private float _tweenTo;
    /// <summary>
    /// Seconds since the tween began; a negative value means no tween is running, and IsMoving
    /// relies on that.
    /// </summary>
    private float _tweenAge = -1f;

    public UiComponent View { get; } = new() { Name = "Progress", Touchable = false };

    /// <summary>The strip; its width spaces the points.</summary>
    public float StripWidth = 600f;

    /// <summary>The points' y on the strip.</summary>
    public float PointY = -8f;

    public bool HasPointTemp = true;
    public float CarMoveTime = 1f;

    public HudAnimator ProgressAni { get; } = new();

    /// <summary>The car marker on the strip.</summary>
    public UiGraph Car { get; } = new() { Name = "Car", FillColor = new UiColor(80, 200, 255), Shape = UiShape.Rect, Touchable = false };

    /// <summary>The car marker's place along the strip, 0..1.</summary>
    public float SliderValue { get; private set; }

    /// <summary>
    /// Keyed by offset from the group's first terrain index, so keys have gaps where a terrain
    /// inside the group was skipped.
    /// </summary>
    public Dictionary<int, LevelProgressPointUI> Points { get; } = new();

    /// <summary>
    /// Each inner list holds indices into terrainDatas, ascending, and ends at a type-2 terrain
    /// unless the terrain list ran out first.
    /// </summary>
    public List<List<int>> terrainProgressData { get; } = new();

    public IReadOnlyList<TableTerrain?> terrainDatas { get; private set; } = Array.Empty<TableTerrain?>();

    public int CarMoveIndex { get; private set; }

    /// <summary>
    /// The distance from the group's first to its last terrain index, not the number of points:
    /// indices 3, 4 and 6 give 3.
    /// </summary>
    public int AllCount { get; private set; }

    public int CurrentProgressIndex { get; private set; }

    public bool IsMoving => _tweenAge >= 0f;

    /// <summary>Builds the groups from the terrain list, shows the first and marks the saved progress.</summary>
    public void InitLevelData(IReadOnlyList<TableTerrain?> terrains, int savedProgress = 0)
    {
        CurrentProgressIndex = 0;
        terrainProgressData.Clear();
        terrainDatas = terrains;
        int g = 0;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            // Null rows and types of 0 or below get no point, yet they still use up an index.
            // Types 1, 0, 2, 1, 2 give the groups [0, 2] and [3, 4].
            if (t == null || t.ProgressPointType <= 0)
            {
                continue;
            }

            // The list is made only when an index is about to go in, so no group is ever empty and
            // a closing type-2 terrain at the end leaves no blank group behind.
            if (terrainProgressData.Count <= g)
            {
                terrainProgressData.Add(new List<int>());
            }

            terrainProgressData[g].Add(i);
            if (t.ProgressPointType == 2)
            {
                g++;
            }
        }

        // Has to run before the saved progress is applied, since it creates the points and sets
        // the marker back to 0.
        InitPoints();
        // Saved progress counts steps within the first group. With AllCount 4 and a saved 2,
        // points 0 and 1 are passed and the marker stands at 0.5 without a tween.
        if (savedProgress > CarMoveIndex)
        {
            for (int k = 0; k < savedProgress; k++)
            {
                if (Points.TryGetValue(k, out var p))
                {
                    p.SetPointPass();
                }
            }

            CarMoveIndex = savedProgress;
            SliderValue = Fraction(savedProgress);
        }
    }

    public void InitPoints()
    {
        // Old points go before the checks, so a failed call leaves the strip empty while the
        // marker's values stay as they were.
        ClearAllPoints();
        if (!HasPointTemp)
        {
            BLog.LogError("关卡节点UI模板不能为空");
            return;
        }

        if (CurrentProgressIndex >= terrainProgressData.Count)
        {
            BLog.LogError("初始化关卡进度UI节点失败,越界了!");
            return;
        }

        var group = terrainProgressData[CurrentProgressIndex];
        int first = group[0];
        AllCount = group[^1] - first;
        foreach (int i in group)
        {
            var point = new LevelProgressPointUI { Name = "Point" + i.ToString(CultureInfo.InvariantCulture) };
            point.Init();
            // The number shown is the terrain's place in the whole list, from 1, so it runs on
            // across groups instead of starting again.
            point.SetPointInfo(terrainDatas[i]?.LevelProgressIcon, i + 1);
            SetPointsPostion(point, AllCount, i - first);
            View.AddChild(point);
            Points[i - first] = point;
        }

        CarMoveIndex = 0;
        SliderValue = 0f;
        _tweenAge = -1f;
    }

    /// <summary>x = strip width ÷ count × index; a one-point group (count 0) sits at 0.</summary>
    public void SetPointsPostion(LevelProgressPointUI point, int count, int index)
    {
        // With a width of 600, count 4 and index 1, x is 150; a 36 wide point is then set at 132
        // so that its centre lies on 150.
        float x = count <= 0 ? 0f : StripWidth / count * index;
        point.SetXY(x - (point.Width * 0.5f), PointY);
    }

    public void ClearAllPoints()
    {
        // Detaching comes before Clear because the dictionary is what tells which children of the
        // view are points.
        foreach (var p in Points.Values)
        {
            p.RemoveFromParent();
        }

        Points.Clear();
    }

    public void Show()
    {
        ProgressAni.ResetTrigger("Show");
        ProgressAni.SetTrigger("Show");
    }

    public void Hide()
    {
        ProgressAni.ResetTrigger("Hide");
        ProgressAni.SetTrigger("Hide");
    }

    /// <summary>Passes the marker's point and moves on; a finished group shows the next one.</summary>
    public void MoveCar()
    {
        if (Points.TryGetValue(CarMoveIndex, out var p))
        {
            p.SetPointPass();
        }

        CarMoveIndex++;
        // Snaps an unfinished move to its target, so the next tween starts from the point just
        // reached and quick calls don't leave the marker behind.
        CompleteTween();
        // The last point needs a call of its own. With AllCount 2, two calls bring the marker to
        // 0.5 and 1, and the third passes point 2 and leaves the group.
        if (CarMoveIndex > AllCount)
        {
            CurrentProgressIndex++;
            if (CurrentProgressIndex < terrainProgressData.Count)
            {
                InitPoints();
                // InitPoints has already put the marker at 0, so this tween covers no distance; it
                // only keeps IsMoving true for CarMoveTime.
                StartTween(0f);
            }
            else
            {
                StartTween(1f);
            }

            return;
        }

        StartTween(Fraction(CarMoveIndex));
    }

    public void CompleteTween()
    {
        if (_tweenAge >= 0f)
        {
            SliderValue = _tweenTo;
            _tweenAge = -1f;
        }
    }

    protected override void OnUpdate()
    {
        Car.SetSize(44f, 26f);
        // Half the marker's width of 44 is taken off to centre it on its value. It is placed
        // before the tween advances, so a step shows on the following update.
        Car.SetXY((SliderValue * StripWidth) - 22f, -2f);
        if (_tweenAge < 0f)
        {
            return;
        }

        _tweenAge += World.Time.DeltaTime;
        // A move time of 0 or less finishes at once and avoids dividing by zero. After 0.25 of 1
        // second, a move from 0 to 0.5 stands at 0.125.
        float t = CarMoveTime <= 0f ? 1f : Math.Min(1f, _tweenAge / CarMoveTime);
        SliderValue = _tweenFrom + ((_tweenTo - _tweenFrom) * t);
        if (t >= 1f)
        {
            _tweenAge = -1f;
        }
    }

    /// <summary>
    /// The cast keeps the division from being a whole-number one: 1 of 4 gives 0.25, not 0. A
    /// one-point group has no distance to divide by and yields 1.
    /// </summary>
    private float Fraction(int index) => AllCount <= 0 ? 1f : (float)index / AllCount;

    private void StartTween(float to)
    {
        _tweenFrom = SliderValue;
        _tweenTo = to;
        _tweenAge = 0f;
    }
}

/// <summary>The current terrain's kill progress: a bar and a percentage.</summary>
public sealed class UITerrainProgressBar : Component
{
    public HudAnimator animator { get; } = new();

    public UiProgressBar ProgressBar { get; } = new() { Name = "ProgressBar", Max = 1, Touchable = false };

    public UiText ProgressText { get; } = new() { Name = "ProgressText", FontSize = 26f, Touchable = false };

    /// <summary>
    /// Setting this to false from outside makes the next SetProgress play "Show" again.
    /// </summary>
    public bool IsBarShown { get; set; }

    public void SetProgress(float fraction)
    {
        fraction = Math.Min(fraction, 1f);
        // The cast drops the decimals, so 0.999 reads 99% and 100% appears only at the full value.
        ProgressText.Text = ((int)(fraction * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        ProgressBar.Value = fraction;
        if (!IsBarShown)
        {
            IsBarShown = true;
            animator.ResetTrigger("Show");
            animator.SetTrigger("Show");
        }
    }

    public void PassTerrain()
    {
        animator.ResetTrigger("Pass");
        animator.SetTrigger("Pass");
    }
}

/// <summary>The wave counter, the countdown to the next wave, and the wave cues.</summary>
public sealed class UIUpdateEnemyInfo : Component
{
    public HudAnimator animator { get; } = new();

    public UiText EnemyGroupCountText { get; } = new() { Name = "EnemyGroupCount", FontSize = 30f, Touchable = false, Visible = false };

    public UiText EnemyGroupUpdateTime { get; } = new() { Name = "EnemyGroupUpdateTime", FontSize = 30f, Touchable = false, Visible = false };

    public bool IsShowTime { get; private set; }

    public void SetEnemyGroupCount(int current, int total)
    {
        // The cue plays on the first call only, as nothing in this class hides the counter again.
        if (!EnemyGroupCountText.Visible)
        {
            Fire("GroupCount");
            EnemyGroupCountText.Visible = true;
        }

        // A wave number past the total is shown as the total: 6 of 5 reads "5/5".
        current = Math.Min(current, total);
        EnemyGroupCountText.Text = current.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Zero still counts as time to show; a negative value ends the countdown. IsShowTime makes
    /// further negative calls do nothing, so the closing cue fires once.
    /// </summary>
    public void UpdateTime(int seconds)
    {
        if (seconds >= 0)
        {
            if (!EnemyGroupUpdateTime.Visible)
            {
                Fire("TimeAndGroupCount");
                EnemyGroupUpdateTime.Visible = true;
                IsShowTime = true;
            }

            EnemyGroupUpdateTime.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }
        else if (IsShowTime)
        {
            Fire("GroupCount");
            EnemyGroupUpdateTime.Visible = false;
            IsShowTime = false;
        }
    }

    public void ShowNextGroup() => Fire("EnemyComing");

    public void PassTerrain() => Fire("Emepty");

    private void Fire(string trigger)
    {
        animator.ResetTrigger(trigger);
        animator.SetTrigger(trigger);
    }
}

/// <summary>A countdown shown as seconds, a colon and hundredths.</summary>
public sealed class KillEnemyTimeCountUI : Component
{
    private Action? _hide;

    public UiText TimeCount { get; } = new() { Name = "TimeCount", FontSize = 34f, Touchable = false };

    public HudAnimator TimeCountAni { get; } = new();

    public float HideTime = 1f;

    public void SetTime(float time)
    {
        if (time >= 0f)
        {
            var text = time.ToString("0.00", CultureInfo.InvariantCulture);
            int dot = text.IndexOf('.', StringComparison.Ordinal);
            // Swaps the decimal point for a colon: 12.5 is formatted as "12.50" and shown as
            // "12:50".
            TimeCount.Text = dot < 0 ? text + ":00" : string.Concat(text.AsSpan(0, dot), ":", text.AsSpan(dot + 1));
        }

        // Runs for negative times too, where the text keeps its last value; the animator gets
        // whole seconds, 12 for 12.5.
        TimeCountAni.SetInteger("TimeCount", (int)time);
    }

    public void StartHide()
    {
        // The delegate is made once and reused, so repeated calls pass the timer manager the same
        // instance.
        _hide ??= () => GameObject.SetActive(false);
        GameTimerManager.I.AddTimer(this, HideTime, _hide);
    }
}
