namespace Velzo.Engine.Input;

/// <summary>Keyboard keys the game can read. Values are dense so they index state arrays.</summary>
public enum KeyCode
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Return, Escape, Backspace, Space, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftCommand, RightCommand,
    CapsLock, Menu, Pause, Print, ScrollLock, Numlock,
    BackQuote, Minus, Equals, LeftBracket, RightBracket, Backslash, Semicolon, Quote, Comma, Period, Slash,
}

/// <summary>Bounds of <see cref="KeyCode"/> for sizing state arrays.</summary>
public static class KeyCodes
{
    /// <summary>One past the highest key value.</summary>
    public const int Count = (int)KeyCode.Slash + 1;

    public static bool IsValid(KeyCode key) => key > KeyCode.None && (int)key < Count;
}
