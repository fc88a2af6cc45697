using Engine.Mathematics;
using Engine.UI;

namespace Game.Screens;

/// <summary>A button with a label (child "Text").</summary>
public class TextButton : SimpleButton
{
    private Text? _text;

    public Text? M_Text => _text ??= Part<Text>("Text");

    /// <summary>Label, then background colour.</summary>
    public void Show(string text, Rgba color)
    {
        if (M_Text is { } t) t.Value = text;
        if (M_BackGround is { } bg) bg.Color = color;
    }
}
