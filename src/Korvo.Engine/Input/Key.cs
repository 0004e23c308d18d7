namespace Korvo.Engine.Input;

/// <summary>The keys the app reads. Names are the ones scripts use ("Escape", "Space", "Left", "A", "F1").</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter, Tab, Backspace, Delete, Insert,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, Comma, Period, Slash, LeftBracket, RightBracket, Backslash,
}

public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
    Back,
}
