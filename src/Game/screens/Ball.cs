using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Screens;

/// <summary>One value badge of the info and statistics screens: a tile face of either style and its number.</summary>
public sealed class Ball : Component
{
    private Image _a = null!;
    private Image _b = null!;
    private Text _text = null!;

    public Image A => _a;
    public Image B => _b;
    public Text Text => _text;

    protected override void Awake()
    {
        _a = DialogParts.Find<Image>(Transform, "A");
        _b = DialogParts.Find<Image>(Transform, "B");
        _text = DialogParts.Find<Text>(Transform, "Text");
    }

    /// <summary>Shows the tile of grade p: its style, its colour and the number 2^p.</summary>
    public void Show(int p)
    {
        var picked = Utils.ConvertNodeType(p) ? _a : _b;
        var other = picked == _a ? _b : _a;
        other.Enabled = false;
        picked.Enabled = true;
        picked.Color = Utils.ConvertNodeColor(p);
        var value = Utils.ConvertNodeString(p);
        _text.Value = value;
        _text.FontSize = Utils.ConvertPreviewFontSize(value);
        _text.Enabled = true;
    }
}
