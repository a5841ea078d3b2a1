/*
 * Drives the game by script, one step at a time: it logs in locally, waits for the lobby, then
 * presses buttons and list entries until the wanted window is up, and logs a line about it.
 * OnStart fills _steps with functions that return true once their work is done, and OnUpdate calls
 * the current one each frame until it does. Press sends the touch-down and leaves its point in
 * _pressed, from which OnUpdate sends the release on a later frame. _step, _wait and _pressed are
 * the state the steps and the frame loop share.
 */
using QuarnelUI;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Windows;

/// <summary>
/// From the login to the lobby, then taps its way from the hub's "Btn_Mesh" through the garage to a
/// weapon window and keeps it on screen, to look at it in the window: "WeaponInfo" (a bag weapon's
/// information) or "Merge" (the merge window with one ready plan).
/// </summary>
public sealed class WeaponWindowsShowcase : Component
{
    private const uint ShownWeapon = 2110;

    /// <summary>
    /// Read in OnStart to build the step list, so it must be set before then. "Merge" selects the
    /// merge route, any other value the weapon information route.
    /// </summary>
    public string Show = "WeaponInfo";

    private readonly List<Func<bool>> _steps = new();
    /// <summary>
    /// -1 until the login is started, int.MaxValue while the languages load, then the index into
    /// _steps. Once it equals _steps.Count the run is over and the window stays as it is.
    /// </summary>
    private int _step = -1;
    private int _wait;
    private Vector2? _pressed;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnStart()
    {
        _steps.Add(() => InLobby());
        _steps.Add(() => Tap(Window<BaseWin>(), "Btn_Mesh"));
        _steps.Add(() => Tap(Window<CharacterWin>(), "Tab_Weapon"));
        if (Show == "Merge")
        {
            _steps.Add(() => Tap(Window<CharacterWin>(), "BtnCompound"));
            _steps.Add(() => TapEntry(Window<WeaponMergeWin>()?.WeaponList, e => (e.UserData as ItemBase)?.ItemID == ShownWeapon));
            _steps.Add(() => TapEntry(Window<WeaponMergePickWin>()?.WeaponList, e => e.GetController("Check")?.SelectedPage == "hide"));
            // The same test as the step before. It finds a second material if the first tap moved
            // its entry's "Check" page off "hide", because the search then passes over that entry.
            _steps.Add(() => TapEntry(Window<WeaponMergePickWin>()?.WeaponList, e => e.GetController("Check")?.SelectedPage == "hide"));
            // The list pattern matches exactly one plan, so with none or two the step keeps
            // waiting. The log text is passed as a function because the window may still be null
            // until the condition holds.
            _steps.Add(() => Done(Window<WeaponMergeWin>() is { Merges: [{ } plan] } && plan.IsReady(), () => "showcase merge plan ready: plan list " + Window<WeaponMergeWin>()!.MergeList?.NumItems + " entries, result " + Window<WeaponMergeWin>()!.Merges[0].MainItem?.ItemCfg?.NextQualityLevelID));
        }
        else
        {
            _steps.Add(() => TapEntry(FindIn(Window<CharacterWin>(), "WeaponList") as UiList, e => ItemOf(e)?.ItemID == ShownWeapon));
            _steps.Add(() => Done(Window<WeaponInforWin>() is { IsShowing: true, CurrentItem.ItemID: ShownWeapon }, () => "showcase weapon info: " + Describe(Window<WeaponInforWin>()!)));
        }
    }

    protected override void OnUpdate()
    {
        if (SceneMgr.I.bSceneChange || UiManager.Instance.IsOpenWindow("LoadingWin"))
        {
            return;
        }

        // Handled before the steps so that none of them runs with a touch still down. A press in
        // frame 10 is released in frame 11, frames 12 to 31 count _wait down, and the next step
        // runs in frame 32, provided no loading comes between.
        if (_pressed is { } at)
        {
            // A tap is a press in one frame and a release in the next.
            UiRoot.Get(World).HandleTouch(0, UiTouchPhase.Ended, at);
            _pressed = null;
            _wait = 20;
            return;
        }

        if (_step < 0)
        {
            _step = 0;
            StartLogin();
            return;
        }

        if (_wait > 0)
        {
            _wait--;
            return;
        }

        if (_step < _steps.Count && _steps[_step]())
        {
            _step++;
        }
    }

    private void StartLogin()
    {
        // Parks the index above _steps.Count, so that OnUpdate neither runs a step nor starts the
        // login again while the languages load. The completion callback sets it to 0, which makes
        // InLobby the first step.
        _step = int.MaxValue;
        Velzo.Engine.Tasks.GameTask.Launch(
            () => Velzo.Data.LocalizationManager.I.InitLanguages(Velzo.Data.GameLanguageType.English),
            _ =>
            {
                Velzo.Data.LocalizationManager.I.SelectLanguage("English");
                SceneMgr.I.UseLocalLogin = true;
                ServerDataManager.I.newGuideData.bPassed = true;
                SceneMgr.I.GotoScene(eSceneType.eSceneType_Login);
                _step = 0;
            });
    }

    private bool InLobby()
    {
        if (SceneMgr.I.CurrentScene is not SceneMainUI || Window<BaseWin>() is not { IsShowing: true })
        {
            return false;
        }

        // The weapons the windows show: three commons, one of them a few levels up.
        var items = ItemManager.I;
        items.CreateItem(ShownWeapon, 1, 5);
        items.CreateItem(ShownWeapon, 1, 1);
        items.CreateItem(ShownWeapon, 1, 1);
        BLog.Log("showcase lobby");
        // Leaves the hub 30 frames before the first button is pressed.
        _wait = 30;
        return true;
    }

    private static bool Done(bool reached, Func<string> line)
    {
        if (reached)
        {
            BLog.Log(line());
        }

        return reached;
    }

    /// <summary>The attributes, the skill cells and the model as one line.</summary>
    private static string Describe(WeaponInforWin win)
    {
        var panel = win.EquipInfoBG;
        string Text(string name) => ((panel?.GetChild(name) as UiComponent)?.GetChild("title") as UiText)?.ShownText ?? "?";
        // A cell whose "empty" controller is on "true" reads "empty"; otherwise the page of its
        // "Lock" controller is shown, or "?" when the cell or that controller is missing.
        var skills = Enumerable.Range(1, WeaponInforWin.weaponSkillCount).Select(i => panel?.GetChild("Skill0" + i) as UiComponent)
            .Select(c => c?.GetController("empty")?.SelectedPage == "true" ? "empty" : c?.GetController("Lock")?.SelectedPage ?? "?");
        return "ATK " + Text("ATK") + ", Speed " + Text("Speed") + ", Crit " + Text("Ctri") + ", CritBonus " + Text("CtriAtk") + ", Angle " + Text("Angle")
            + ", DPS " + ((panel?.GetChild("DPS_Value") as UiText)?.ShownText ?? "?") + "; skills " + string.Join(",", skills)
            + "; model " + (win.renderImage?.Model?.GameObject.Name ?? "none");
    }

    /// <summary>
    /// A hidden window counts as absent: the step gets null, returns false and is tried again on
    /// the next frame.
    /// </summary>
    private static T? Window<T>()
        where T : UiBase => UiManager.Instance.GetWindow<T>() is { IsShowing: true } w ? w : null;

    private static ItemBase? ItemOf(UiObject entry) => entry.UserData switch
    {
        ItemBase item => item,
        long id => ItemManager.I.GetItem(id),
        _ => null,
    };

    private bool Tap(UiBase? window, string name) => Press(FindIn(window, name));

    private bool TapEntry(UiList? list, Func<UiComponent, bool> pick)
    {
        if (list == null)
        {
            return false;
        }

        // The first matching entry wins. With no match, or with an entry that is not on stage yet,
        // the result is false and the whole search is repeated next frame.
        for (int i = 0; i < list.NumItems; i++)
        {
            if (list.GetChildAt(i) is UiComponent entry && pick(entry))
            {
                // Scrolling comes first because Press works out the touch point from where the
                // entry lies at that moment.
                list.ScrollToView(i);
                return Press(entry);
            }
        }

        return false;
    }

    private bool Press(UiObject? target)
    {
        if (target == null || !target.OnStage)
        {
            return false;
        }

        var root = UiRoot.Get(World);
        // Aims at the centre: an object of 100 by 40 is pressed at (50, 20) of its own space,
        // converted to root and then to screen coordinates, which HandleTouch is given here.
        var at = root.DesignToScreen(target.LocalToRoot(target.Size / 2f));
        root.HandleTouch(0, UiTouchPhase.Began, at);
        _pressed = at;
        return true;
    }

    /// <summary>The first object of that name in the window, searched depth first.</summary>
    private static UiObject? FindIn(UiBase? window, string name) => window == null ? null : window.Find(name) ?? Search(window.ContentPane, name);

    private static UiObject? Search(UiComponent? parent, string name)
    {
        if (parent == null)
        {
            return null;
        }

        foreach (var child in parent.Children)
        {
            // A child's own name is tested before its descendants. A child that is no UiComponent
            // turns null in the cast below, which ends that branch.
            if (child.Name == name)
            {
                return child;
            }

            if (Search(child as UiComponent, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
