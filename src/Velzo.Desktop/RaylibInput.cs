/*
 * Feeds the engine's input from a Raylib window: each ReadFrame call polls mouse, keys and text
 * queue and writes what it finds into the state it is given. Install wires an instance to a world
 * and hands it that world's platform state, which ReadFrame updates with the window size before it
 * reads the pointer. Keys go through a table built once that pairs engine keys with Raylib keys,
 * while typed text takes a separate path through Raylib's character queue.
 */
using System.Text;
using Raylib_cs;
using Velzo.Engine.Input;
using Velzo.Engine.Platform;

namespace Velzo.Desktop;

/// <summary>
/// The window's devices as an input backend: mouse (left button is touch 0), keyboard, typed
/// characters and the clipboard. Positions are flipped to count from the bottom-left. Each read
/// also passes the window size on to the platform state, so a resize reaches the game at step 1.
/// </summary>
public sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// May be null; ReadFrame then reads the devices as usual and passes no window size on.
    /// </summary>
    private readonly PlatformState? _platform;

    public RaylibInput(PlatformState? platform = null)
    {
        _platform = platform;
    }

    /// <summary>Makes the window's devices <paramref name="world"/>'s input, with the keyboard stick on.</summary>
    public static InputService Install(World world)
    {
        var service = InputService.Install(world, new RaylibInput(PlatformState.Of(world)));
        service.KeyboardJoystick = true;
        service.MouseAsTouch = true;
        return service;
    }

    /// <summary>
    /// Keys are written only while down, so a released key reads as up only if the state comes in
    /// with its keys cleared. Mouse buttons are written both ways.
    /// </summary>
    public void ReadFrame(InputDeviceState state)
    {
        int height = Raylib.GetScreenHeight();
        _platform?.SetScreenSize(Raylib.GetScreenWidth(), height);

        var p = Raylib.GetMousePosition();
        // Raylib counts y from the top, so in a window 720 high a mouse at y 100 becomes 620.
        state.PointerPosition = new Vector2(p.X, height - p.Y);
        state.Wheel = Raylib.GetMouseWheelMoveV();
        state.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        foreach (var (key, raylibKey) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                state.SetKey(key, true);
            }
        }

        int c;
        // Several characters can queue up between two frames; zero means the queue is empty, so
        // the loop drains it and keeps the typing order.
        while ((c = Raylib.GetCharPressed()) > 0)
        {
            // Values that are no Unicode scalar, such as a lone surrogate, are dropped.
            if (Rune.TryCreate(c, out var rune))
            {
                AppendRune(state.Typed, rune);
            }
        }

        // Backspace comes as a key and not as a character, so it is added by hand; the repeat test
        // lets a held key go on deleting.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            state.Typed.Append('\b');
        }

        // There is no repeat test here: holding Enter adds one line break.
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            state.Typed.Append('\n');
        }
    }

    public string GetClipboardText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text ?? string.Empty);

    private static void AppendRune(StringBuilder sb, Rune rune)
    {
        // Two chars are enough for one rune: U+0041 fills one, U+1F600 needs a surrogate pair, and
        // n says how many to append.
        Span<char> buffer = stackalloc char[2];
        int n = rune.EncodeToUtf16(buffer);
        sb.Append(buffer[..n]);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // The offsets rely on both enums numbering the letters in one unbroken run, so i = 25
        // pairs Z with Z. The digit and function key loops rest on the same rule.
        for (int i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        // These keys share no common numbering in the two enums, so each pair is written out.
        map.AddRange(
        [
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
            (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.KeypadEquals, KeyboardKey.KpEqual),
            (KeyCode.UpArrow, KeyboardKey.Up),
            (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
            (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.LeftCommand, KeyboardKey.LeftSuper),
            (KeyCode.RightCommand, KeyboardKey.RightSuper),
            (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.Menu, KeyboardKey.KeyboardMenu),
            (KeyCode.Pause, KeyboardKey.Pause),
            (KeyCode.Print, KeyboardKey.PrintScreen),
            (KeyCode.ScrollLock, KeyboardKey.ScrollLock),
            (KeyCode.Numlock, KeyboardKey.NumLock),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash),
        ]);
        return map.ToArray();
    }
}
