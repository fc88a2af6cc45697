using Engine.UI;

namespace Game.Screens;

/// <summary>A settings row: icon, label and an arrow (child "Arrow").</summary>
public class SettingButton : LabelButton
{
    private Image? _arrow;

    public Image? M_Arrow => _arrow ??= Part<Image>("Arrow");
}
