/*
 * Keeps two area indices for a planet map, the selected one and the active one, both starting at
 * -1 for none.
 */
using Velzo.Scenes;

namespace Velzo.Levels;

/// <summary>The planet map on the lobby's planet model. Only what the lobby scene calls so far.</summary>
public sealed class PlanetLogic : Component
{
    public bool IsEnableSelectPlanet;
    public bool IsEnableSelectPoint;
    public int AreaCount = 1;

    public int SelectedArea { get; private set; } = -1;

    public int ActivedArea { get; private set; } = -1;

    public void InitPlanet(int planetIndex, Action? callback)
    {
        SceneMgr.I.CurPlanetIndex = planetIndex;
        callback?.Invoke();
    }

    /// <summary>
    /// Ignores the current index and anything from AreaCount up: with AreaCount 1, SelectNextArea
    /// goes from -1 to 0 and then stays there.
    /// </summary>
    public void SelectArea(int index, bool isSmooth)
    {
        if (index == SelectedArea || index >= AreaCount)
        {
            return;
        }

        SelectedArea = index;
    }

    public void SelectNextArea() => SelectArea(SelectedArea + 1, true);

    public void SelectPreviousArea()
    {
        if (SelectedArea > 0)
        {
            SelectArea(SelectedArea - 1, true);
        }
    }

    /// <summary>
    /// Also moves the selection; an index outside 0 to AreaCount - 1 changes neither value.
    /// </summary>
    public void ActiveArea(int index)
    {
        if (index >= 0 && index < AreaCount)
        {
            ActivedArea = index;
            SelectedArea = index;
        }
    }
}
