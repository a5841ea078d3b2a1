using System.Text;

namespace Velzo.Engine.Input;

/// <summary>
/// The raw device state for one frame, filled by a backend. Everything is level state (what is held
/// now, where the pointer is); the input service derives presses, releases and touch phases from it.
/// </summary>
public sealed class InputDeviceState
{
    public const int MouseButtonCount = 3;

    private readonly bool[] _mouse = new bool[MouseButtonCount];
    private readonly bool[] _keys = new bool[KeyCodes.Count];

    /// <summary>Pointer position in screen pixels from the bottom-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Characters typed this frame; backspace is '\b' and enter is '\n'.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Fingers on a touch screen. Empty on the desktop, where the left mouse button stands in for touch 0.</summary>
    public List<RawTouch> Touches { get; } = new();

    public bool IsMouseButtonHeld(int button) => (uint)button < MouseButtonCount && _mouse[button];

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount)
        {
            _mouse[button] = held;
        }
    }

    public bool IsKeyHeld(KeyCode key) => KeyCodes.IsValid(key) && _keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        if (KeyCodes.IsValid(key))
        {
            _keys[(int)key] = held;
        }
    }

    /// <summary>Clears everything before a backend fills in the next frame.</summary>
    public void Reset()
    {
        Array.Clear(_mouse);
        Array.Clear(_keys);
        Wheel = Vector2.Zero;
        Typed.Clear();
        Touches.Clear();
    }

    internal void CopyHeldTo(bool[] mouse, bool[] keys)
    {
        Array.Copy(_mouse, mouse, MouseButtonCount);
        Array.Copy(_keys, keys, KeyCodes.Count);
    }
}

/// <summary>Where input comes from: the window, nothing (headless), or a test script.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> (already reset) with the devices' state for this frame.</summary>
    void ReadFrame(InputDeviceState state);

    string GetClipboardText();

    void SetClipboardText(string text);
}

/// <summary>No devices: nothing is ever pressed. The clipboard is kept in memory.</summary>
public class HeadlessInputBackend : IInputBackend
{
    private string _clipboard = string.Empty;

    public virtual void ReadFrame(InputDeviceState state)
    {
    }

    public string GetClipboardText() => _clipboard;

    public void SetClipboardText(string text) => _clipboard = text ?? string.Empty;
}
