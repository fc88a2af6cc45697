using Engine.Mathematics;
using Engine.UI;

namespace Game.Screens;

/// <summary>A button with an icon (child "Icon").</summary>
public class ImageButton : SimpleButton
{
    private Image? _icon;

    public Image? M_Icon => _icon ??= Part<Image>("Icon");

    /// <summary>Icon colour, then background colour.</summary>
    public void Show(Rgba color, Rgba color2)
    {
        if (M_Icon is { } icon) icon.Color = color;
        if (M_BackGround is { } bg) bg.Color = color2;
    }

    /// <summary>Kept for the screens that call it; this game shows no ad badge on image buttons.</summary>
    public void SetAdIcon(bool isShow)
    {
        _ = isShow;
    }
}
