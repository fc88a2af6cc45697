/*
 * Translates keys both ways through two hand-written switches that hold no state, with a name
 * lookup that parses the name and passes the result through the first. The switches must be kept
 * in step: a key added to only one works in one direction and falls to the default in the other.
 * The round trip loses detail, since keypad Enter comes back as the main Enter, and the
 * punctuation and keypad keys folded into OtherPrintable have no code to return to.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The engine's keys to the library's key codes and back.</summary>
internal static class KeyMap
{
    /// <summary>The library's code for a key name ("Escape", "F12", "A"…).</summary>
    public static KeyboardKey Find(string name) => ToLibrary(Keys.Parse(name));

    /// <summary>
    /// Letters, digits and function keys are mapped by their offset from the first of the run, so
    /// Key.C, two past Key.A, gives KeyboardKey.A + 2, which is KeyboardKey.C. This holds only
    /// while both enums keep each run contiguous and in the same order; a member inserted inside a
    /// run would shift those after it. Anything without an arm, OtherPrintable and None included,
    /// gives Null, so callers get no exception for a key that has no code.
    /// </summary>
    public static KeyboardKey ToLibrary(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.Space => KeyboardKey.Space,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };

    /// <summary>The engine's key for a library code; keys the engine does not name and that type nothing are None.</summary>
    public static Key FromLibrary(KeyboardKey k) => k switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.D0 + (k - KeyboardKey.Zero),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.LeftShift => Key.LeftShift,
        KeyboardKey.RightShift => Key.RightShift,
        KeyboardKey.LeftControl => Key.LeftControl,
        KeyboardKey.RightControl => Key.RightControl,
        KeyboardKey.LeftAlt => Key.LeftAlt,
        KeyboardKey.RightAlt => Key.RightAlt,
        KeyboardKey.Apostrophe or KeyboardKey.Comma or KeyboardKey.Minus or KeyboardKey.Period or KeyboardKey.Slash
            or KeyboardKey.Semicolon or KeyboardKey.Equal or KeyboardKey.LeftBracket or KeyboardKey.Backslash
            or KeyboardKey.RightBracket or KeyboardKey.Grave => Key.OtherPrintable,
        >= KeyboardKey.Kp0 and <= KeyboardKey.KpEqual => Key.OtherPrintable,
        _ => Key.None,
    };
}
