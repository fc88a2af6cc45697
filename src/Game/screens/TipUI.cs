using Engine.Mathematics;
using Engine.Threading;
using Engine.UI;

namespace Game.Screens;

/// <summary>A short notice ("NO ADS") that shows for two seconds, fades out and hides itself.</summary>
public sealed class TipUI : BaseUI
{
    public const int ShowMs = 2000;
    public const int FadeMs = 500;
    public static readonly Rgba TextColor = new(0.196f, 0.196f, 0.196f, 1f);

    private Image _background = null!;
    private Text _text = null!;

    /// <summary>The image of child "Background".</summary>
    public Image Background => _background;

    /// <summary>The text of child "Text".</summary>
    public Text Text => _text;

    protected override void Awake()
    {
        _background = DialogParts.Find<Image>(Transform, "Background");
        _text = DialogParts.Find<Text>(Transform, "Text");
    }

    // The tip keeps its own white and grey whatever the theme.
    public override void SetPositive(Rgba color)
    {
    }

    public override void SetNegative(Rgba color)
    {
    }

    /// <summary>Shows text, waits, fades out and hides the screen; a second call runs alongside the first.</summary>
    public async Task Show(string text)
    {
        _text.Value = text;
        _background.Color = Rgba.White;
        _text.Color = TextColor;
        await Wait.Delay(ShowMs);
        if (IsDestroyed) return;
        _ = _background.DoFade(0f, FadeMs / 1000f);
        _ = _text.DoFade(0f, FadeMs / 1000f);
        await Wait.Delay(FadeMs);
        if (!IsDestroyed) GameObject.SetActive(false);
    }
}
