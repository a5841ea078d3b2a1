namespace Velzo.Levels;

/// <summary>What the level windows show of one planet area (a campaign sub-level).</summary>
public sealed class LevelInfo
{
    public uint levelID;
    public int SublevelIndex;
    public int SublevelCount;
    public int PointIndex = -1;
    public int SubLevelProgress;
    public int NeedStrength;
    public int CurStarCount;
    public int MaxStarCount;
    public bool IsActive;
    public bool IsPassed;
    public string SublevelName = string.Empty;
    public string SubLevelChapter = string.Empty;
}
