namespace Engine.Input;

/// <summary>Key names ("Escape", "F12", "A", "Enter"…) and what each key does to a text field.</summary>
public static class Keys
{
    /// <summary>The key with this name; <see cref="Key.None"/> for names it does not know. Allocates nothing.</summary>
    public static Key Parse(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Key.None;
        if (name.Length == 1)
        {
            var c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z') return Key.A + (c - 'A');
            if (c is >= '0' and <= '9') return Key.D0 + (c - '0');
            return Key.None;
        }
        if (name.Length is 2 or 3 && (name[0] == 'F' || name[0] == 'f')
            && int.TryParse(name.AsSpan(1), out var f) && f is >= 1 and <= 12)
        {
            return Key.F1 + (f - 1);
        }
        return name switch
        {
            "Escape" => Key.Escape,
            "Space" => Key.Space,
            "Enter" => Key.Enter,
            "Backspace" => Key.Backspace,
            "Delete" => Key.Delete,
            "Tab" => Key.Tab,
            "Left" => Key.Left,
            "Right" => Key.Right,
            "Up" => Key.Up,
            "Down" => Key.Down,
            "Home" => Key.Home,
            "End" => Key.End,
            "LeftShift" => Key.LeftShift,
            "RightShift" => Key.RightShift,
            "LeftControl" => Key.LeftControl,
            "RightControl" => Key.RightControl,
            "LeftAlt" => Key.LeftAlt,
            "RightAlt" => Key.RightAlt,
            _ => Key.None,
        };
    }

    /// <summary>
    /// Keys that a focused text field takes: everything that types or edits text, and the field's own
    /// navigation. Escape, the function keys and the modifiers alone are left to the game.
    /// </summary>
    public static bool IsTakenByTextField(Key key) => key switch
    {
        Key.None or Key.Escape or Key.Up or Key.Down => false,
        >= Key.LeftShift and <= Key.RightAlt => false,
        >= Key.F1 and <= Key.F12 => false,
        _ => true,
    };

    /// <summary>The name <see cref="Parse"/> reads back ("Enter", "A", "7", "F12"); empty for keys without one.</summary>
    public static string Name(Key key) => (uint)key < (uint)NamesByKey.Length ? NamesByKey[(int)key] : "";

    private static readonly string[] NamesByKey = MakeNames();

    private static string[] MakeNames()
    {
        var names = new string[(int)Key.OtherPrintable + 1];
        Array.Fill(names, "");
        string[] plain = ["Escape", "Enter", "Tab", "Backspace", "Delete", "Space", "Left", "Right", "Up", "Down",
            "Home", "End", "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt"];
        foreach (var n in plain) names[(int)Parse(n)] = n;
        for (var i = 0; i < 26; i++) names[(int)Key.A + i] = ((char)('A' + i)).ToString();
        for (var i = 0; i < 10; i++) names[(int)Key.D0 + i] = ((char)('0' + i)).ToString();
        for (var i = 0; i < 12; i++) names[(int)Key.F1 + i] = "F" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    public static bool IsShift(Key key) => key is Key.LeftShift or Key.RightShift;

    public static bool IsControl(Key key) => key is Key.LeftControl or Key.RightControl;

    public static bool IsAlt(Key key) => key is Key.LeftAlt or Key.RightAlt;
}
