namespace QuarnelUI;

/// <summary>The random challenge's part of the battle HUD: the floor being played.</summary>
public sealed class RandomChallengeBattleUI : Component
{
    public int CurrentLevelIndex { get; private set; } = -1;

    public void SetCurrentLevelIndex(int floor) => CurrentLevelIndex = floor;
}
