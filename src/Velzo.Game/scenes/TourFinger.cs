using System.Numerics;
using QuarnelUI;
using Velzo.Engine;
using Velzo.Engine.UI;
using Velzo.Player;

namespace Velzo.Scenes;

/// <summary>
/// The scripted finger of the tours, through the toolkit's input only: a tap on a control (pressed now,
/// lifted two frames later) and a second finger held on the HUD stick.
/// </summary>
public sealed class TourFinger(World world)
{
    /// <summary>The touch id of the stick finger; taps use touch 0.</summary>
    public const int StickFinger = 7;

    private int _tapFrames;
    private Vector2 _tapAt;
    private bool _stickDown;

    /// <summary>A tap is still held down.</summary>
    public bool Tapping => _tapFrames > 0;

    /// <summary>Lifts a tap two frames after its press; call once a frame.</summary>
    public void Update()
    {
        if (_tapFrames > 0 && --_tapFrames == 0)
        {
            UiRoot.Get(world).HandleTouch(0, UiTouchPhase.Ended, _tapAt);
        }
    }

    /// <summary>Presses the middle of <paramref name="target"/>.</summary>
    public void Tap(UiObject target)
    {
        var root = UiRoot.Get(world);
        _tapAt = root.DesignToScreen(target.LocalToRoot(target.Size / 2f));
        root.HandleTouch(0, UiTouchPhase.Began, _tapAt);
        _tapFrames = 2;
    }

    /// <summary>Taps the window's control <paramref name="button"/>; false when it is missing (or, with <paramref name="onlyLive"/>, untouchable or greyed).</summary>
    public bool Tap(UiBase window, string button, bool onlyLive = false)
    {
        var target = window.Find(button);
        if (target == null || (onlyLive && (!target.Touchable || target.Grayed)))
        {
            return false;
        }

        Tap(target);
        return true;
    }

    /// <summary>Pushes <paramref name="stick"/> by <paramref name="length"/> UI units toward the world direction <paramref name="to"/>.</summary>
    public void Push(Joystick stick, Vector3 to, float length)
    {
        // Screen right is world +x and screen up is world +z under the battle camera.
        var dir = Vector3.Normalize(to);
        var root = UiRoot.Get(world);
        if (!_stickDown)
        {
            _stickDown = true;
            root.HandleTouch(StickFinger, UiTouchPhase.Began, root.DesignToScreen(stick.Position));
        }

        root.HandleTouch(StickFinger, UiTouchPhase.Moved, root.DesignToScreen(stick.Position + (new Vector2(dir.X, -dir.Z) * length)));
    }

    /// <summary>Lifts the stick finger, if it is down.</summary>
    public void Release(Joystick? stick)
    {
        if (_stickDown)
        {
            _stickDown = false;
            var root = UiRoot.Get(world);
            root.HandleTouch(StickFinger, UiTouchPhase.Ended, stick == null ? Vector2.Zero : root.DesignToScreen(stick.Position));
        }
    }
}
