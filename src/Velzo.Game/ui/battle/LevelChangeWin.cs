using Table;
using Velzo.Engine.UI;
using Velzo.Scenes;
using static QuarnelUI.BattleWinParts;

namespace QuarnelUI;

/// <summary>
/// The floor-change window of a challenge, shown over the loading of the next floor: one slot per
/// floor with its number, picture and boss mark, the cleared ones passed and the next one active.
/// </summary>
public sealed class LevelChangeWin : UiBase
{
    /// <summary>Floors cleared so far (the index of the floor about to start).</summary>
    public int CurrentLevelIndex { get; private set; }

    public bool bInit { get; private set; }

    /// <summary>The floors' stronghold-level ids, in order.</summary>
    public string[] FloorIds { get; private set; } = [];

    public override string WinName => "LevelChangeWin";

    public override string PanelName => BattlePackage;

    protected override void OnInit()
    {
        base.OnInit();
        Modal = true;
    }

    protected override void OnShown()
    {
        base.OnShown();
        if (!bInit)
        {
            SetLevelInfo();
        }
    }

    /// <summary>Fills the slots once from the current challenge's floor list.</summary>
    public void SetLevelInfo()
    {
        bInit = true;
        var scene = SceneMgr.HasInstance ? SceneMgr.I.CurrentScene as SceneRandomChallenge : null;
        FloorIds = Property.LevelProperty.Split(scene?.subLevelProperty?.m_table?.TerrainModel, ';');
        int floors = FloorIds.Length;
        if (floors is >= 2 and <= 5)
        {
            Index(ContentPane, "Level", floors - 2);
        }

        for (int i = 1; i <= floors; i++)
        {
            var slot = Slot(i);
            if (slot == null)
            {
                continue;
            }

            SetVars(Child(slot, "Title"), ("Area", i.ToString(CultureInfo.InvariantCulture)));
            var row = Row(FloorIds[i - 1]);
            if (Child(slot, "icon") is { } icon)
            {
                icon.Icon = string.IsNullOrEmpty(row?.AreaUIImage) ? null : UiPackages.GetItemUrl(BattlePackage, row!.AreaUIImage!);
            }

            Page(slot, "Boss", row?.IsBossArea == true ? "Show" : "Hide");
            if (i > 1)
            {
                Page(slot, "Type", "Unactive");
            }
        }

        // A change marked before the first showing stays marked.
        for (int cleared = 1; cleared <= CurrentLevelIndex; cleared++)
        {
            Mark(cleared);
        }
    }

    /// <summary>The floors before this index passed, this one active.</summary>
    public void SetCurrentLevelIndex(int index)
    {
        CurrentLevelIndex = index;
        if (bInit)
        {
            Mark(index);
        }
    }

    /// <summary>The slot's "Type" page; empty for a missing slot.</summary>
    public string SlotType(int floor) => Ctrl(Slot(floor), "Type")?.SelectedPage ?? string.Empty;

    private void Mark(int index)
    {
        Page(Slot(index), "Type", "Pass");
        Page(Slot(index + 1), "Type", "Active");
    }

    private UiObject? Slot(int floor) => GetObjectByName("Level" + floor.ToString(CultureInfo.InvariantCulture));

    private static TableStrongholdLevel? Row(string id) =>
        uint.TryParse(id.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? DataCache.GetTableData<TableStrongholdLevel>(r => r.ID == v) : null;
}
