using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Key names the engine uses ("Escape", "F12", "A"…) to the library's key codes.</summary>
internal static class KeyMap
{
    public static KeyboardKey Find(string name)
    {
        if (name.Length == 1)
        {
            var c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z') return KeyboardKey.A + (c - 'A');
            if (c is >= '0' and <= '9') return KeyboardKey.Zero + (c - '0');
            return KeyboardKey.Null;
        }
        if (name.Length is 2 or 3 && (name[0] == 'F' || name[0] == 'f')
            && int.TryParse(name.AsSpan(1), out var f) && f is >= 1 and <= 12)
        {
            return KeyboardKey.F1 + (f - 1);
        }

        return name switch
        {
            "Escape" => KeyboardKey.Escape,
            "Space" => KeyboardKey.Space,
            "Enter" => KeyboardKey.Enter,
            "Backspace" => KeyboardKey.Backspace,
            "Tab" => KeyboardKey.Tab,
            "Left" => KeyboardKey.Left,
            "Right" => KeyboardKey.Right,
            "Up" => KeyboardKey.Up,
            "Down" => KeyboardKey.Down,
            _ => KeyboardKey.Null,
        };
    }
}
