using Velzo.Engine.UI;
using static QuarnelUI.BattleWinParts;

namespace QuarnelUI;

/// <summary>The floor-change window of a random challenge, shown while the next floor is built.</summary>
public sealed class LevelChangeWin : UiBase
{
    /// <summary>The floor now being built (the one before it is passed).</summary>
    public int CurrentLevelIndex { get; private set; }

    public override string WinName => "LevelChangeWin";

    public override string PanelName => BattlePackage;

    protected override void OnInit()
    {
        base.OnInit();
        Modal = true;
    }

    /// <summary>Marks the floor before this one passed and this one active.</summary>
    public void SetCurrentLevelIndex(int floor)
    {
        CurrentLevelIndex = floor;
        SetText(GetObjectByName("Floor"), (floor + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
