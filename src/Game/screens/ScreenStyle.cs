using Engine.Mathematics;

namespace Game.Screens;

/// <summary>
/// The look every screen shares, in reference pixels of the 1080 × 1920 canvas: the night-blue panels of the
/// board's frame, warm accents from the tile palette, white text on the game's rounded font.
/// </summary>
public static class ScreenStyle
{
    /// <summary>Dialog and bar panels: the board frame's deep blue.</summary>
    public static readonly Rgba Panel = Rgba.FromHex("#2b2e57");

    /// <summary>The lighter rim and inner cards of a panel.</summary>
    public static readonly Rgba PanelLight = Rgba.FromHex("#3d4279");

    /// <summary>The pale outline the board frame has.</summary>
    public static readonly Rgba Rim = Rgba.FromHex("#9da3dc");

    /// <summary>Soft shadow under panels and buttons.</summary>
    public static readonly Rgba Shadow = new(0.05f, 0.05f, 0.15f, 0.45f);

    /// <summary>The dimming behind an open dialog.</summary>
    public static readonly Rgba Dim = new(0.03f, 0.03f, 0.10f, 0.62f);

    /// <summary>Main action buttons (confirm, get): the warm yellow of the 2 tile.</summary>
    public static readonly Rgba Accent = Rgba.FromHex("#fecd6e");

    /// <summary>Secondary buttons: the blue of the 64 tile.</summary>
    public static readonly Rgba Secondary = Rgba.FromHex("#5a8fcf");

    /// <summary>Destructive or warning buttons (reset): the red of the 512 tile.</summary>
    public static readonly Rgba Danger = Rgba.FromHex("#f4727e");

    /// <summary>Switched-on toggles: the green of the 4 tile.</summary>
    public static readonly Rgba On = Rgba.FromHex("#92cc77");

    /// <summary>Switched-off toggles and disabled parts.</summary>
    public static readonly Rgba Off = Rgba.FromHex("#6b6f99");

    public static readonly Rgba TextLight = Rgba.FromHex("#ffffff");

    /// <summary>Text on accent buttons.</summary>
    public static readonly Rgba TextDark = Rgba.FromHex("#3a2f4d");

    /// <summary>Muted captions.</summary>
    public static readonly Rgba TextMuted = Rgba.FromHex("#c3c6ee");

    /// <summary>Corner radius of panels, as a fraction of the shorter side.</summary>
    public const float PanelRadius = 0.12f;

    /// <summary>Corner radius of buttons, as a fraction of the shorter side.</summary>
    public const float ButtonRadius = 0.32f;

    public const float TitleSize = 72f;
    public const float BodySize = 48f;
    public const float ButtonTextSize = 52f;
    public const float CaptionSize = 36f;

    /// <summary>Height of a dialog's buttons.</summary>
    public const float ButtonHeight = 150f;

    /// <summary>Offset of a panel's or button's shadow, straight down.</summary>
    public const float ShadowOffset = 12f;

    /// <summary>The reference canvas every screen is laid out on.</summary>
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>The prop buttons, each in a tile colour of its own.</summary>
    public static readonly Rgba PropCrash = Danger;
    public static readonly Rgba PropShuffle = Secondary;
    public static readonly Rgba PropMultiple = Rgba.FromHex("#a883e0");
    public static readonly Rgba PropDouble = Accent;

    /// <summary>Icons drawn on buttons.</summary>
    public static readonly Rgba Icon = Rgba.FromHex("#ffffff");

    /// <summary>The pale rim of buttons and badges, over their own colour.</summary>
    public static readonly Rgba ButtonRim = new(1f, 1f, 1f, 0.35f);

    /// <summary>Outline of white numbers on coloured badges, as on the tiles.</summary>
    public static readonly Rgba NumberOutline = new(0.1f, 0.08f, 0.2f, 0.45f);

    /// <summary>Cash: the reward screens' money green, a shade deeper than the cash button's so white text reads on it.</summary>
    public static readonly Rgba Cash = Rgba.FromHex("#3fae5e");

    /// <summary>The bright money colour of amounts on the dark panels.</summary>
    public static readonly Rgba CashBright = Rgba.FromHex("#8fe388");

    /// <summary>
    /// The PayPal button's blue and the Amazon button's orange, with the Amazon mark's ink and smile: both
    /// buttons in a brand colour, so that neither looks greyed out beside the other.
    /// </summary>
    public static readonly Rgba PayPal = Rgba.FromHex("#2f6fd6");
    public static readonly Rgba Amazon = Rgba.FromHex("#e0840c");
    public static readonly Rgba AmazonInk = Rgba.FromHex("#232f3e");
    public static readonly Rgba AmazonMark = Rgba.FromHex("#ff9f1c");

    /// <summary>Text fields: a light face with dark text, as a player expects a place to type to look.</summary>
    public static readonly Rgba Field = Rgba.FromHex("#f4f4fb");
    public static readonly Rgba FieldText = Rgba.FromHex("#2b2e57");
    public static readonly Rgba FieldPlaceholder = Rgba.FromHex("#9a9cb8");
}
