using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>
/// The cached layer: calls that stay the same from frame to frame are drawn once into a texture and copied,
/// and the picture is the one drawing every call gives.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LayerCacheTests(WindowFixture window)
{
    private static readonly Rgba Background = Rgba.FromHex("#1d2238");

    /// <summary>A board-like frame: a translucent panel and frame, rows of tiles with numbers, one tile that moves.</summary>
    private void Frame(RaylibBackend b, float moving, Rgba? panel = null)
    {
        b.BeginDraw(Background);
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = 180, CenterY = 320, Width = 320, Height = 560, Color = panel ?? Rgba.FromHex("#2b3150").WithAlpha(0.82f), CornerRadius = 0.06f });
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedFrame, CenterX = 180, CenterY = 320, Width = 326, Height = 566, Color = Rgba.White.WithAlpha(0.55f), CornerRadius = 0.06f, LineWidth = 4 });
        for (var i = 0; i < 12; i++)
        {
            var (x, y) = (60 + i % 4 * 80, 120 + i / 4 * 80);
            b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = x, CenterY = y, Width = 70, Height = 70, Color = Rgba.FromHex("#3c4468").WithAlpha(0.9f), CornerRadius = 0.17f });
            b.DrawText(new TextDraw { Text = (2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture), FontId = window.Bold!.BackendId, X = x, Y = y, PixelSize = 22, Color = Rgba.White });
        }
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = 100 + moving, CenterY = 450, Width = 76 + moving * 0.1f, Height = 74, Color = Rgba.FromHex("#e58a8a").WithAlpha(0.8f), CornerRadius = 0.17f });
        b.EndDraw();
    }

    /// <summary>The board-like frame with a pulsing highlight drawn right after the panel, at (x, y).</summary>
    private void PulseFrame(RaylibBackend b, float pulse, float x, float y)
    {
        b.BeginDraw(Background);
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = 180, CenterY = 320, Width = 320, Height = 560, Color = Rgba.FromHex("#2b3150").WithAlpha(0.82f), CornerRadius = 0.06f });
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedFrame, CenterX = x, CenterY = y, Width = 60 + pulse, Height = 60 + pulse, Color = Rgba.FromHex("#ffd86b").WithAlpha(0.5f + pulse * 0.02f), CornerRadius = 0.2f, LineWidth = 5 });
        for (var i = 0; i < 12; i++)
        {
            var (tx, ty) = (60 + i % 4 * 80, 120 + i / 4 * 80);
            b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = tx, CenterY = ty, Width = 70, Height = 70, Color = Rgba.FromHex("#3c4468").WithAlpha(0.9f), CornerRadius = 0.17f });
            b.DrawText(new TextDraw { Text = (2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture), FontId = window.Bold!.BackendId, X = tx, Y = ty, PixelSize = 22, Color = Rgba.White });
        }
        b.EndDraw();
    }

    [SkippableTheory]
    // Below the tiles: every call but the highlight stays in the layer.
    [InlineData(180f, 500f, 25)]
    // Over the second tile, under its number: the tile and its number are drawn on top with the highlight.
    [InlineData(140f, 120f, 23)]
    public void ACallThatChangesEarlyLeavesInTheLayerTheLaterCallsItDoesNotTouch(float x, float y, int layered)
    {
        var b = window.Window;
        try
        {
            b.LayerEnabled = false;
            PulseFrame(b, 6, x, y);
            using var direct = window.Shot();

            b.LayerEnabled = true;
            var builds = b.LayerBuilds;
            for (var pulse = 0; pulse <= 6; pulse++) PulseFrame(b, pulse, x, y);
            Assert.Equal(layered, b.LayerCalls);
            Assert.Equal(builds + 1, b.LayerBuilds);
            using var shot = window.Shot();
            Assert.InRange(ScreenPicture.LargestDifference(direct, shot), 0, 2);
        }
        finally
        {
            b.LayerEnabled = true;
        }
    }

    [SkippableFact]
    public void CallsTwoFramesShareAreDrawnOnceAndThePictureIsTheOneEveryCallDrawn()
    {
        var b = window.Window;
        try
        {
            b.LayerEnabled = false;
            Frame(b, 30);
            using var direct = window.Shot();

            b.LayerEnabled = true;
            var builds = b.LayerBuilds;
            Frame(b, 0);
            Frame(b, 10);
            Frame(b, 20);
            Frame(b, 30);
            // Everything before the moving tile: the panel, the frame and 12 tiles with their numbers.
            Assert.Equal(26, b.LayerCalls);
            Assert.Equal(builds + 1, b.LayerBuilds);
            using var layered = window.Shot();
            Assert.InRange(ScreenPicture.LargestDifference(direct, layered), 0, 2);
        }
        finally
        {
            b.LayerEnabled = true;
        }
    }

    [SkippableFact]
    public void AChangeInTheSharedCallsDrawsTheLayerAgainFromTheNewFrame()
    {
        var b = window.Window;
        Frame(b, 0);
        Frame(b, 10);
        var builds = b.LayerBuilds;
        var lighter = Rgba.FromHex("#5a8fcf").WithAlpha(0.82f);
        Frame(b, 10, lighter);
        Frame(b, 20, lighter);
        Assert.Equal(builds + 1, b.LayerBuilds);
        Assert.Equal(26, b.LayerCalls);
        using var shot = window.Shot();
        // The panel's new colour shows between the tiles, where only the panel lies over the background.
        var c = shot.Pixel(180, 570);
        var expected = Rgba.Lerp(Background, lighter.WithAlpha(1f), 0.82f);
        Assert.True(shot.IsNear(180, 570, expected, tolerance: 4), $"the panel shows {c.R},{c.G},{c.B}");
    }
}
