/*
 * Holds lobby state in two components that do not call each other: the planet map's selected and
 * activated areas, and what the lobby UI was last told. Calls only record values; nothing here
 * draws or loads a scene. AreaCount bounds the area indices, so raise it before selecting past
 * area 0.
 */
using Velzo.Scenes;

namespace Velzo.Levels
{
    /// <summary>The planet map on the lobby's planet model. Only what the lobby scene calls so far.</summary>
    public sealed class PlanetLogic : Component
    {
        public bool IsEnableSelectPlanet;
        public bool IsEnableSelectPoint;
        public int AreaCount = 1;

        /// <summary>
        /// Stays -1 until an area is chosen, so the first SelectNextArea lands on 0.
        /// </summary>
        public int SelectedArea { get; private set; } = -1;

        public int ActivedArea { get; private set; } = -1;

        public void InitPlanet(int planetIndex, Action? callback)
        {
            SceneMgr.I.CurPlanetIndex = planetIndex;
            // Runs before InitPlanet returns, with the planet index already stored.
            callback?.Invoke();
        }

        public void SelectArea(int index, bool isSmooth)
        {
            // With AreaCount 3, stepping on from area 2 asks for 3 and changes nothing, so there
            // is no wrap-around.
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

        public void ActiveArea(int index)
        {
            if (index >= 0 && index < AreaCount)
            {
                ActivedArea = index;
                // Set directly, so activating an area also selects it; an index out of range
                // leaves both as they were.
                SelectedArea = index;
            }
        }
    }
}

namespace Velzo.Windows
{
    /// <summary>The lobby presenter on "MainUICanvas". Only what the lobby scene calls so far.</summary>
    public sealed class MainUI : Component
    {
        public bool IsShowTransformAni;
        public float ActivePlantLevelTime = 1f;

        public bool IsShown { get; private set; } = true;

        public string? LevelInfo { get; private set; }

        /// <summary>
        /// Goes up by one per EnterPrepareRoom call and is never reset here.
        /// </summary>
        public int EnterPrepareCount { get; private set; }

        public int EnterBattleCount { get; private set; }

        public void Show() => IsShown = true;

        public void Hide() => IsShown = false;

        public void SetLevelInfo(string info, int awardCount) => LevelInfo = info;

        public void EnterPrepareRoom() => EnterPrepareCount++;

        public void EnterBattle() => EnterBattleCount++;
    }
}
