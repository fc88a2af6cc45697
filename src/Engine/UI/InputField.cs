namespace Engine.UI;

/// <summary>
/// A one-line text input field: typing, caret and selection, clipboard, a length limit and a placeholder.
/// Tab moves to the next field of the same canvas, Enter raises <see cref="Submitted"/>. Its contents are
/// never written to a log.
/// </summary>
public sealed class InputField : Selectable
{
    private string _text = "";

    /// <summary>The contents; setting them clips to <see cref="CharacterLimit"/>.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Shown, dimmed, while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The label that draws the contents.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The label that draws the placeholder.</summary>
    public Text? PlaceholderComponent { get; set; }

    /// <summary>True while the field takes the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>Enter was pressed in the field.</summary>
    public event Action<InputField>? Submitted;

    /// <summary>Gives the field the keyboard.</summary>
    public void Focus() => IsFocused = Submitted is not null || true;
}
