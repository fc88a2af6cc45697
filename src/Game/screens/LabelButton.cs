using Engine.Mathematics;
using Engine.UI;

namespace Game.Screens;

/// <summary>A button with an icon (child "Icon") and a label (child "Text").</summary>
public class LabelButton : SimpleButton
{
    private Image? _icon;
    private Text? _text;

    public Image? M_Icon => _icon ??= Part<Image>("Icon");

    public Text? M_Text => _text ??= Part<Text>("Text");

    /// <summary>Label, icon colour, background colour.</summary>
    public void Show(string text, Rgba color, Rgba color2)
    {
        if (M_Text is { } t) t.Value = text;
        if (M_Icon is { } icon) icon.Color = color;
        if (M_BackGround is { } bg) bg.Color = color2;
    }
}
