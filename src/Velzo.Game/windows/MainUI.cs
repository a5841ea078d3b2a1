namespace Velzo.Windows;

/// <summary>The lobby presenter on "MainUICanvas". Only what the lobby scene calls so far.</summary>
public sealed class MainUI : Component
{
    public bool IsShowTransformAni;
    public float ActivePlantLevelTime = 1f;

    public bool IsShown { get; private set; } = true;

    public string? LevelInfo { get; private set; }

    public int EnterPrepareCount { get; private set; }

    public int EnterBattleCount { get; private set; }

    public void Show() => IsShown = true;

    public void Hide() => IsShown = false;

    public void SetLevelInfo(string info, int awardCount) => LevelInfo = info;

    public void EnterPrepareRoom() => EnterPrepareCount++;

    public void EnterBattle() => EnterBattleCount++;
}
