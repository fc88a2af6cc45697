using Engine.Mathematics;
using Hoplon;

namespace Game.Screens;

/// <summary>
/// Where the main screen's parts sit, in reference pixels of the 1080 × 1920 canvas, and the two bands at the
/// top and bottom of the window that the board's framing keeps clear of them and of the banner.
/// </summary>
public static class GameUILayout
{
    /// <summary>Width of the laid-out area; wider windows centre it.</summary>
    public const float Width = 1040f;

    public const float TopInfoY = 30f;
    public const float TopInfoHeight = 130f;
    public const float TopProgY = 178f;
    public const float TopProgHeight = 112f;

    /// <summary>Height of the banner strip along the bottom of the window.</summary>
    public const float BannerHeight = HoplonAd.BannerReferenceHeight;

    public const float ToolBarGap = 14f;
    public const float ToolBarHeight = 176f;
    public const float PropButtonSize = 140f;

    /// <summary>Space between the main screen's parts and the board.</summary>
    public const float BoardGap = 16f;

    /// <summary>Reference pixels from the window's top that belong to the top bar and the level bar.</summary>
    public const float TopBand = TopProgY + TopProgHeight + BoardGap;

    /// <summary>Reference pixels from the window's bottom that belong to the banner and the prop buttons.</summary>
    public const float BottomBand = BannerHeight + ToolBarGap + ToolBarHeight + BoardGap;

    /// <summary>Window pixels per reference pixel: the screens' canvas scaler fits the whole reference rectangle.</summary>
    public static float CanvasScale(float screenWidth, float screenHeight) =>
        MathF.Min(screenWidth / ScreenStyle.ReferenceWidth, screenHeight / ScreenStyle.ReferenceHeight);

    /// <summary>The top and bottom bands in window pixels for a window of this size and a top offset (reference pixels, y up).</summary>
    public static (float Top, float Bottom) Bands(float screenWidth, float screenHeight, Vec2 topMove)
    {
        var s = CanvasScale(screenWidth, screenHeight);
        return ((TopBand - topMove.Y) * s, BottomBand * s);
    }
}
