/*
 * Forwards static input queries to the input service of whichever world is current on the calling
 * flow, holding no state itself.
 */
namespace Velzo.Engine.Input;

/// <summary>The current world's input (<see cref="InputService.Of"/>), for game code. Stable through a frame.</summary>
public static class GameInput
{
    /// <summary>
    /// Resolved on every access, so it follows a change of current world and throws
    /// InvalidOperationException when there is none.
    /// </summary>
    public static InputService Service => InputService.Of(World.Current);

    public static int TouchCount => Service.TouchCount;

    /// <summary>
    /// Throws unless index is from 0 to TouchCount - 1.
    /// </summary>
    public static Touch GetTouch(int index) => Service.GetTouch(index);

    public static Vector2 MousePosition => Service.MousePosition;

    public static Vector2 MouseScrollDelta => Service.MouseScrollDelta;

    public static bool GetMouseButton(int button) => Service.GetMouseButton(button);

    /// <summary>
    /// Holds for the whole frame, so a fixed-step hook sees one press twice when that frame takes
    /// two physics steps.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => Service.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Service.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => Service.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Service.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Service.GetKeyUp(key);

    public static bool AnyKey => Service.AnyKey;

    public static float GetAxis(string name) => Service.GetAxis(name);

    public static string InputString => Service.InputString;

    public static Vector2 JoystickAxes => Service.JoystickAxes;

    /// <summary>
    /// Goes to the backend at call time, not the per-frame snapshot; setting null passes an empty
    /// string.
    /// </summary>
    public static string ClipboardText
    {
        get => Service.ClipboardText;
        set => Service.ClipboardText = value;
    }
}
