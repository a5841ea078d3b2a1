namespace Velzo.Player;

public sealed partial class MainPlayerLogic
{
    private IntCurveDictionary? _curveDatas;

    /// <summary>The curve library the skills read, loaded once per loadout.</summary>
    public IntCurveDictionary CurveDatas => _curveDatas ??= CurveData.LoadResources();
}
