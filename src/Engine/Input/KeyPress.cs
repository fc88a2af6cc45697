namespace Engine.Input;

/// <summary>A key that went down this frame, or a repeat of a held one, with the modifiers held with it.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers, bool IsRepeat = false)
{
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
    public bool Alt => (Modifiers & KeyModifiers.Alt) != 0;
}
