namespace ClinicRounds.Engine;

/// <summary>Keyboard keys the game and the text fields read. The backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadDecimal,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
    /// <summary>One past the last key; sizes the key tables.</summary>
    Count,
}

/// <summary>Mouse button numbers used by <see cref="InputState.SetMouseButton"/>.</summary>
public static class MouseButton
{
    public const int Left = 0, Right = 1, Middle = 2;
    internal const int Count = 3;
}
