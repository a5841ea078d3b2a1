/*
 * Drives one level point on the planet: it turns a server record and its table row into star data,
 * then pushes that to an animator, a label and event listeners. InitData comes first, because it
 * sets the owner area, the index and the StarInfos list that the other methods read. SetSelect
 * publishes that list, and ShowStars uses up its new-star flags. A missing animator or label is
 * skipped.
 */
using QuarnelUI;
using Table;
using Velzo.Engine.Animation;
using Velzo.Engine.Rendering;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Levels;

/// <summary>A level point inside a zoomed-in area: its number, three stars and looks.</summary>
public sealed class PlanetStrongholdLogic : Component
{
    public Animator? animator;
    public Renderer? LevelName;

    public int pointIndex { get; private set; }

    public PlanetAreaLogic? area { get; private set; }

    public bool IsSelect { get; private set; }

    public bool IsActive { get; private set; }

    public ServerChallengeLevelData? PointLeveldata { get; private set; }

    public List<StrongholdStarInfo> StarInfos { get; } = new();

    public void InitData(ServerChallengeLevelData record, PlanetAreaLogic owner, int index)
    {
        PointLeveldata = record;
        area = owner;
        pointIndex = index;
        // Cleared before the checks below, so a missing row or a bad reward text leaves the point
        // with no stars rather than those of an earlier record.
        StarInfos.Clear();
        var row = DataCache.GetTableData<Tablesublevels>(r => r.ID == record.levelID);
        if (row == null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(row.LevelName))
        {
            SetPointName();
        }

        var entries = StarRewardText.Parse(row.StarRewardInfo);
        if (entries == null || entries.Count != StarRewardText.StarCount)
        {
            BLog.LogError("据点奖励配置错误 关卡索引:" + owner.index.ToString(CultureInfo.InvariantCulture)
                + " 据点索引:" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // Battle star flags are passed on only when the scene manager's current area and point
        // match this one; otherwise null goes in and no star counts as new.
        var mgr = SceneMgr.I;
        bool lastBattleHere = mgr.CurSceneIndex == owner.index && mgr.CurPointIndex == index;
        StarInfos.AddRange(StarRewardText.Stars(entries, record.IsGetStar, lastBattleHere ? mgr.IsGetStar : null));
    }

    /// <summary>The point's number, one-based, two digits at least.</summary>
    public void SetPointName()
    {
        if (LevelName != null)
        {
            LevelName.Text = StarRewardText.TwoDigits(pointIndex + 1);
        }
    }

    /// <summary>
    /// Listeners get the StarInfos list itself, and only on selection; deselecting just updates the
    /// animator and the flag.
    /// </summary>
    public void SetSelect(bool select)
    {
        animator?.SetBool("Select", select);
        IsSelect = select;
        if (!select)
        {
            return;
        }

        if (SceneMgr.I.ShowPointArrowGuideID != 0)
        {
            area?.ShowGuideArrow(false);
        }

        EventManager.DispatchEvent(GameEventType.SelectBonusLevel, pointIndex, StarInfos);
    }

    public void SetPointActive(bool active) => animator?.SetBool("Actived", active);

    public void OnActive() => PlanetAreaLogic.Fire(animator, "Active");

    public void SetCurrentPoint()
    {
        if (area == null)
        {
            return;
        }

        var store = ServerDataManager.I.LevelData;
        int planetIndex = SceneMgr.I.CurPlanetIndex;
        // The progress lookup below indexes by planet and area, so a pair that CheckArea rejects
        // leaves here with the Sword flag unchanged.
        if (!store.CheckArea(planetIndex, area.index))
        {
            return;
        }

        bool current = store.CurrentLevelIndex == area.index
            && store.CurrentLevelProgress![planetIndex][area.index].CurrentPointIndex == pointIndex;
        animator?.SetBool("Sword", current);
    }

    /// <summary>Shows the stars; the ones won in the last battle animate once. Returns how many did.</summary>
    public int ShowStars()
    {
        int fresh = 0;
        int got = 0;
        for (int i = 0; i < StarInfos.Count; i++)
        {
            var star = StarInfos[i];
            if (star.IsActiveStar)
            {
                BLog.LogError("据点index:" + pointIndex.ToString(CultureInfo.InvariantCulture) + " 激活星星 索引:" + i.ToString(CultureInfo.InvariantCulture));
                // Clearing the flag makes a star new only once. With two stars won, one of them
                // new, the first call sets StarCount 2 and LastStarCount 1 and returns 1; the next
                // sets 2 and 2 and returns 0.
                star.IsActiveStar = false;
                fresh++;
            }

            if (star.IsGetStar)
            {
                got++;
            }
        }

        animator?.SetInt("StarCount", got);
        animator?.SetInt("LastStarCount", got - fresh);
        return fresh;
    }

    protected override void OnCreate()
    {
        animator ??= GetComponent<Animator>();
        IsSelect = false;
        IsActive = false;
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.Zero;
}
