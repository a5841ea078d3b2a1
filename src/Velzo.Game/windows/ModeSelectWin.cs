using Property;
using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The modes besides the campaign: one entry, the stronghold protection; its start selects that level.</summary>
public sealed class ModeSelectWin : UiBase
{
    private readonly List<UiComponent> ModelComs = new();
    private readonly Action<UiEventContext> _onStart;

    public ModeSelectWin() => _onStart = OnStartBtnClick;

    public override string WinName => "ModeSelectWin";

    public override string PanelName => "02_BaseWin";

    /// <summary>The level and first sub-level a mode entry's start button carries.</summary>
    public sealed class ModelLevelInfo
    {
        public uint levelID;
        public uint subLevelID;
    }

    public IReadOnlyList<UiComponent> Modes => ModelComs;

    protected override void OnInit()
    {
        base.OnInit();
        Bind("returnModeSelecter", HideWindow);
        ModelComs.Clear();
        if ((GetObjectByName("ModeSelect") as UiComponent)?.GetChild("Mode01") is UiComponent mode)
        {
            ModelComs.Add(mode);
        }
    }

    protected override void OnShown()
    {
        InitModels();
        base.OnShown();
    }

    /// <summary>Fills the protection entry from its level row and the first of its sub-levels.</summary>
    public void InitModels()
    {
        if (ModelComs.Count == 0 || SceneMgr.I.GetLevelIDByType(eLevelPatternType.eLevelPatternType_Protection) is not { } level)
        {
            return;
        }

        var first = (level.subLevels ?? string.Empty).Split(';')[0];
        if (!uint.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var subId)
            || DataCache.GetTableData<Tablesublevels>(r => r.ID == subId) is not { } sub)
        {
            return;
        }

        var entry = ModelComs[0];
        entry.Visible = true;
        var lang = LocalizationManager.I;
        if (entry.GetChild("ModeName") is { } modeName)
        {
            modeName.Text = lang.GetValue(level.LevelName ?? string.Empty);
        }

        if (entry.GetChild("levelName") is { } levelName)
        {
            levelName.Text = lang.GetValue(sub.LevelName ?? string.Empty);
        }

        if (entry.GetChild("Start") is { } start)
        {
            start.OnClick.Add(_onStart);
            start.UserData = new ModelLevelInfo { levelID = level.ID, subLevelID = sub.ID };
        }
    }

    /// <summary>Selects the entry's level in the scene manager and hides; the scene change is the opener's.</summary>
    public void OnStartBtnClick(UiEventContext context)
    {
        if ((context?.Sender as UiObject)?.UserData is not ModelLevelInfo info)
        {
            return;
        }

        var mgr = SceneMgr.I;
        mgr.InitLevels(info.levelID);
        mgr.SetSubLevelByIndex(0, -1);
        HideWindow();
    }
}
