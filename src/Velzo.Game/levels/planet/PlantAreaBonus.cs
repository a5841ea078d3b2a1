/*
 * Runs a star-bonus chest: its state, its fill bar and count texts, and the data sent out when it
 * is selected. InitAreaBonus loads the table row and works out the state, so it has to precede
 * CheckActive, which matches the row's activating level against the area's record. Activation
 * leads to UpdateAreaBonus, which either steps through newly won stars with GetStar or draws the
 * final count at once. An UpdateAreaBonus event carrying this chest's ID later marks it as
 * received.
 */
using QuarnelUI;
using Table;
using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;
using Velzo.Engine.Tween;
using Velzo.Foundation;
using Velzo.Server;

namespace Velzo.Levels;

/// <summary>What the level-point window shows of a star-bonus chest.</summary>
public sealed class PlantAreaBonusData
{
    public uint ID;
    public int state;
    public string StarCountString = string.Empty;
}

/// <summary>A bar on the planet model: its fill scales the object along X from its left edge.</summary>
public sealed class PlanetFillBar : Component
{
    public float Width = 1f;
    private float _fill = 1f;

    public float FillAmount
    {
        get => _fill;
        set
        {
            // The fill is kept apart from the scale, so a changed Width shows only at the next
            // assignment. With Width 2, a fill of 0.25 gives an X scale of 0.5, and Y and Z stay
            // as they are.
            _fill = Math.Clamp(value, 0f, 1f);
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(Width * _fill, s.Y, s.Z);
        }
    }
}

/// <summary>A star-bonus chest of an area: fills with the area's stars and is claimed in the level-point window.</summary>
public sealed class PlantAreaBonus : Component
{
    /// <summary>
    /// The numbers matter: SetUIData casts the state to int for the window's data.
    /// </summary>
    public enum eBonusState
    {
        None = -1,
        NotComplete = 0,
        CompleteNotReceived = 1,
        Received = 2,
    }

    public PlanetFillBar? ProgressBar;
    public Renderer? StarCountText;
    public Renderer? ReceivedStarCountText;
    public Animator? BonusAnimator;
    public float GetStarTime = 0.4f;
    public int GetStarCount;
    public ServerSubLevelData? LevelData;

    private DelegateCallBack<uint>? _onUpdate;
    private TweenHandle _fillTween;

    public eBonusState state { get; private set; } = eBonusState.NotComplete;

    public int NeedStarCount { get; private set; }

    public int CurrentStarCount { get; private set; }

    public TablePlanetAreaBonus? BonusData { get; private set; }

    public PlantAreaBonusData? UIData { get; private set; }

    public void InitAreaBonus(uint id, int current, bool claimed, ServerSubLevelData record)
    {
        // The row is looked up only until one is found; after that a different id no longer
        // changes the chest's row or its needed count.
        if (BonusData == null)
        {
            var row = DataCache.GetTableData<TablePlanetAreaBonus>(r => r.ID == id);
            if (row != null)
            {
                BonusData = row;
                NeedStarCount = row.NeedStarCount;
            }
        }

        LevelData = record;
        // Set before SetBonusState, which compares this count with NeedStarCount.
        CurrentStarCount = current;
        SetBonusState(claimed);
    }

    /// <summary>
    /// A claim outranks the count. Unclaimed with 6 stars needed, 5 gives NotComplete and 6 gives
    /// CompleteNotReceived.
    /// </summary>
    public void SetBonusState(bool claimed) =>
        state = claimed ? eBonusState.Received
            : CurrentStarCount >= NeedStarCount ? eBonusState.CompleteNotReceived
            : eBonusState.NotComplete;

    public void CheckActive(uint activeLevelId, int newStars)
    {
        // Stored before any branch, because UpdateAreaBonus reads it to choose between stepping
        // and drawing at once.
        GetStarCount = newStars;
        if (BonusData == null || LevelData == null)
        {
            return;
        }

        // A level activated just now plays the Active trigger. Otherwise the stored flag of the
        // matching level, the area's own first and then its challenge levels, sets the Actived
        // bool. An id of 0 skips the trigger case.
        if (activeLevelId != 0 && activeLevelId == BonusData.ActiveLevelID)
        {
            OnActive();
            return;
        }

        if (LevelData.levelID == BonusData.ActiveLevelID)
        {
            SetPointActive(LevelData.IsLevelActive);
            return;
        }

        var match = LevelData.ChallengeLevelDatas?.Find(c => c.levelID == BonusData.ActiveLevelID);
        if (match != null)
        {
            SetPointActive(match.IsActive);
        }
    }

    public void OnActive()
    {
        PlanetAreaLogic.Fire(BonusAnimator, "Active");
        UpdateAreaBonus();
    }

    public void SetPointActive(bool active)
    {
        BonusAnimator?.SetBool("Actived", active);
        if (active)
        {
            UpdateAreaBonus();
        }
    }

    public void UpdateAreaBonus()
    {
        ShowBonusState();
        // A received chest never steps through stars, even when new ones were won.
        if ((state == eBonusState.NotComplete || state == eBonusState.CompleteNotReceived) && GetStarCount > 0)
        {
            GetStar();
        }
        else
        {
            SetStarUI(CurrentStarCount, NeedStarCount);
        }
    }

    public void ShowBonusState()
    {
        var trigger = state switch
        {
            eBonusState.NotComplete => "Unfinish",
            eBonusState.CompleteNotReceived => "Finish",
            eBonusState.Received => "Claimed",
            _ => null,
        };
        if (trigger != null)
        {
            PlanetAreaLogic.Fire(BonusAnimator, trigger);
        }
    }

    /// <summary>One star's fill step; a timer owned by the chest runs the next until none are left.</summary>
    public void GetStar()
    {
        // Starts from the count before the stars still to be shown. With 5 stars, 2 of them new
        // and 12 needed, it shows 03/12 and fills towards 4/12, then shows 04/12 and fills towards
        // 5/12, and ends on 05/12.
        SetStarUI(CurrentStarCount - GetStarCount, NeedStarCount);
        if (GetStarCount <= 0)
        {
            return;
        }

        if (ProgressBar != null)
        {
            var bar = ProgressBar;
            float end = GetProgress(CurrentStarCount - GetStarCount + 1, NeedStarCount);
            // The previous step's tween may still be running when its timer fires; killing it
            // keeps two tweens from writing the same bar.
            _fillTween.Kill();
            _fillTween = TweenManager.Of(World).To(() => bar.FillAmount, v => bar.FillAmount = v, end, GetStarTime).SetEase(Ease.Linear).Handle;
        }

        this.ToInvokeDo(
            () =>
            {
                PlanetAreaLogic.Fire(BonusAnimator, "AddStar");
                // Lowered before the next call, so each step starts one star higher and the chain
                // stops at zero.
                GetStarCount--;
                GetStar();
            },
            GetStarTime);
    }

    public void SetStarUI(float current, float max)
    {
        // Stars beyond the need are not shown: 14 of 12 reads 12/12 with a full bar.
        current = Math.Min(current, max);
        if (ProgressBar != null)
        {
            ProgressBar.FillAmount = GetProgress(current, max);
        }

        if (StarCountText != null)
        {
            StarCountText.Text = GetCount(current) + "/" + GetCount(max);
        }

        if (ReceivedStarCountText != null)
        {
            ReceivedStarCountText.Text = GetCount(max);
        }
    }

    public void SetSelect(bool select)
    {
        BonusAnimator?.SetBool("Select", select);
        if (select)
        {
            // Refreshed before the event, so listeners see the current state and count.
            SetUIData();
            EventManager.DispatchEvent(GameEventType.SelectAreaBonus, UIData);
        }
    }

    public void SetUIData()
    {
        // One instance is reused, so a listener that keeps it sees the values change at the next
        // selection.
        UIData ??= new PlantAreaBonusData();
        UIData.ID = BonusData?.ID ?? 0;
        UIData.state = (int)state;
        UIData.StarCountString = GetCount(Math.Min(CurrentStarCount, NeedStarCount)) + "/" + GetCount(NeedStarCount);
    }

    public void UpdateBonus(uint id)
    {
        // The event carries only an ID, so each chest has to filter out the others' claims.
        if (BonusData != null && BonusData.ID == id)
        {
            state = eBonusState.Received;
            ShowBonusState();
        }
    }

    /// <summary>The share filled; a chest that needs no stars shows full.</summary>
    public static float GetProgress(float current, float max) => max <= 0f ? 1f : Math.Min(current, max) / max;

    /// <summary>
    /// Fractions are dropped, so 3.9 shows as 03.
    /// </summary>
    public static string GetCount(float count) => StarRewardText.TwoDigits((int)MathF.Floor(count));

    protected override void OnStart()
    {
        GetStarCount = 0;
        // The delegate is kept so that OnDestroy can remove the same one; it stays null if the
        // chest never started.
        _onUpdate = UpdateBonus;
        EventManager.AddListenr(GameEventType.UpdateAreaBonus, _onUpdate);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.Zero;

    protected override void OnDestroy()
    {
        if (_onUpdate != null)
        {
            EventManager.RemoveListener(GameEventType.UpdateAreaBonus, _onUpdate);
        }

        // The tween and the step timer both call back into this chest and its bar, so they must
        // end with it.
        _fillTween.Kill();
        GameTimerManager.I.RemoveAllTimer(this);
    }
}
