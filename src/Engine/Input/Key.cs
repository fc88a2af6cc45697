namespace Engine.Input;

/// <summary>The keys the engine reads by identity: editing, navigation, modifiers, letters, digits, function keys.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Tab,
    Backspace,
    Delete,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>Any other key that types a character (punctuation, the keypad, a layout's own keys).</summary>
    OtherPrintable,
}
