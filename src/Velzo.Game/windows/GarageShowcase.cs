/*
 * Plays a scripted tour of login, lobby and garage as a state machine driven by OnUpdate. _step
 * picks the case to run, and _frames counts the updates spent in it, so each case can wait for its
 * window and for a minimum number of frames. Steps 0 to 4 set the language and device, log in,
 * equip weapons and open the weapon page; 5 and 6 perform the drag and log its result, and 7
 * quits. Updates during a scene change, a tap or the loading window do not count.
 */
using QuarnelUI;
using Velzo.Engine.Platform;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Windows;

/// <summary>
/// Logs the returning demo account in through "StartBtn" (the embedded server's presets and debug
/// items need VELZO_DEV=1), fits weapons for slots [0, 2], [-1] and [3], and opens the garage on
/// its "Weapon" page by taps; with <see cref="Drag"/> a finger then drags "WeaponA" onto "WeaponC".
/// Quits a second after the last step, so the last frame is the picture.
/// </summary>
public sealed class GarageShowcase : Component
{
    /// <summary>
    /// Read once, when step 4 ends, so it has to be set before then. False goes from step 4
    /// straight to 7.
    /// </summary>
    public bool Drag;

    /// <summary>
    /// Frame 1 presses, frames 2 to 24 move and frame 25 lifts. It must stay above 1, because the
    /// move divides by DragFrames - 1.
    /// </summary>
    private const int DragFrames = 24;
    private int _step;
    private int _frames;
    private TourFinger? _finger;
    private Vector2 _from;
    private Vector2 _to;

    /// <summary>
    /// The tour itself requests the login scene and goes on into the main one, so its object has to
    /// outlive those changes.
    /// </summary>
    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var finger = _finger ??= new TourFinger(World);
        // Runs ahead of the guard below, which returns while the finger is tapping; after it, the
        // finger would get no updates during a tap.
        finger.Update();
        var mgr = SceneMgr.I;
        var ui = UiManager.Instance;
        if (mgr.bSceneChange || finger.Tapping || ui.IsOpenWindow("LoadingWin"))
        {
            return;
        }

        _frames++;
        switch (_step)
        {
            case 0:
                // No case matches -1, so the following updates idle instead of launching the task
                // again. The completion callback moves on to step 1.
                _step = -1;
                Engine.Tasks.GameTask.Launch(
                    () => Data.LocalizationManager.I.InitLanguages(Data.GameLanguageType.English),
                    _ =>
                    {
                        Data.LocalizationManager.I.SelectLanguage("English");
                        PlatformState.Of(World).Device.DeviceId = "demo-returning";
                        mgr.GotoScene(eSceneType.eSceneType_Login);
                        _step = 1;
                    });
                break;
            case 1:
                // A false result from Tap leaves the step unchanged, so the tap is tried again on
                // the next update.
                if (ui.GetWindow<LoginWin>() is { IsReady: true, IsShowing: true } login && finger.Tap(login, "StartBtn"))
                {
                    Next(2);
                }

                break;
            case 2:
                if (mgr.CurrentScene is SceneMainUI && ui.GetWindow<BaseWin>() is { IsShowing: true } hub && _frames > 90)
                {
                    // Equips before the tap that leads to the garage, so the weapons are in their
                    // slots when its page is logged.
                    Arrange();
                    BLog.Log("showcase garage lobby");
                    if (finger.Tap(hub, "Btn_Mesh"))
                    {
                        Next(3);
                    }
                }

                break;
            case 3:
                if (ui.GetWindow<CharacterWin>() is { IsShowing: true } garage && _frames > 30 && finger.Tap(garage, "Tab_Weapon"))
                {
                    Next(4);
                }

                break;
            case 4:
                // Matching on Page confirms that the tab tap has taken effect before anything is
                // logged.
                if (ui.GetWindow<CharacterWin>() is { Page: "Weapon" } shown && _frames > 60)
                {
                    BLog.Log("showcase garage weapon page: cells " + (shown.WeaponItemList?.NumChildren ?? 0).ToString(CultureInfo.InvariantCulture) + ", slots " + FilledSlots(shown));
                    Next(Drag ? 5 : 7);
                }

                break;
            case 5:
                // DragStep moves to step 6 itself once the finger has lifted.
                DragStep(ui.GetWindow<CharacterWin>());
                break;
            case 6:
                if (ui.GetWindow<CharacterWin>() is { } swapped && _frames > 90)
                {
                    BLog.Log("showcase garage swapped: slots " + FilledSlots(swapped));
                    Next(7);
                }

                break;
            case 7:
                if (_frames > 60)
                {
                    Application.Quit();
                }

                break;
        }
    }

    private void Next(int step)
    {
        _step = step;
        // OnUpdate increments before its switch, so the new step first sees _frames as 1, the
        // value on which DragStep presses.
        _frames = 0;
    }

    /// <summary>Weapons for the slots: [0, 2] in A, [-1] in C, [3] in D, added through the debug endpoint.</summary>
    private static void Arrange()
    {
        var client = TarnwickNetServices.NetWorkDataServices.I;
        foreach (var id in new uint[] { 2107, 2106, 2105, 2104, 2104, 2101 })
        {
            client.GMItemAdd(id, 1, out _);
        }

        var items = ItemManager.I;
        // Pulled after the adds and before the lookups below, which search ItemManager by table ID
        // for the unique ID that equipping needs.
        items.PullServerItemData(false, null);
        var player = SceneMgr.I.MainPlayer;
        // Slot 1 gets no weapon here, and an ID that is not found leaves its slot as it was.
        foreach (var (id, slot) in new[] { (2107u, 0), (2106u, 2), (2105u, 3) })
        {
            if (items.GetItemByTableID(id) is { } weapon)
            {
                player.EquipCarWeaponByPosition(weapon.ItemUniqueID, slot);
            }
        }
    }

    /// <summary>A finger pressed on "WeaponA", moved over the frames and lifted on "WeaponC".</summary>
    private void DragStep(CharacterWin? garage)
    {
        if (garage == null || garage.WeaponBtns.Count < 3)
        {
            return;
        }

        var root = UiRoot.Get(World);
        if (_frames == 1)
        {
            var a = garage.WeaponBtns[0];
            var c = garage.WeaponBtns[2];
            // Half the size is the button's centre in its own space: 100 by 80 gives (50, 40). It
            // is then converted to root and screen coordinates, which HandleTouch is given.
            _from = root.DesignToScreen(a.LocalToRoot(a.Size / 2f));
            _to = root.DesignToScreen(c.LocalToRoot(c.Size / 2f));
            root.HandleTouch(0, UiTouchPhase.Began, _from);
        }
        else if (_frames <= DragFrames)
        {
            // Frame 2 gives 1/23 of the way and frame 24 gives 23/23, so the finger is already on
            // the target before it lifts.
            root.HandleTouch(0, UiTouchPhase.Moved, Vector2.Lerp(_from, _to, (_frames - 1) / (float)(DragFrames - 1)));
        }
        else
        {
            root.HandleTouch(0, UiTouchPhase.Ended, _to);
            Next(6);
        }
    }

    private static string FilledSlots(CharacterWin garage)
    {
        var player = SceneMgr.I.MainPlayer;
        // Prints slots 0 to 3 in order, with 0 where no item is found, so an empty slot keeps its
        // place, as in "2107,0,0,0".
        return string.Join(",", Enumerable.Range(0, 4).Select(s => ItemManager.I.GetItem(player.GetWeaponItemIDBySlot(s))?.ItemID ?? 0));
    }
}
