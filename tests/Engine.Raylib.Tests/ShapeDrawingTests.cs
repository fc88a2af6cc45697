/*
 * Draws shapes, text and a texture in the shared 360 × 640 window and probes the screenshot at
 * points worked out from each shape's centre and size. One scene serves several tests; each of
 * them draws it anew and disposes its own picture. Drawing goes through the fixture, which skips
 * the test when there is no display.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class ShapeDrawingTests(WindowFixture window)
{
    private static readonly Rgba Background = Rgba.FromHex("#202020");
    private static readonly Rgba Orange = Rgba.FromHex("#e0803a");
    private static readonly Rgba Blue = Rgba.FromHex("#3a80e0");
    private static readonly Rgba Green = Rgba.FromHex("#40c060");
    private static readonly Rgba Violet = Rgba.FromHex("#c040c0");

    /// <summary>
    /// The radius is a fraction of the size, not pixels: 0.25 on a 120 px square gives 30. The line
    /// width is in pixels.
    /// </summary>
    private static SpriteDraw Shape(SpriteShape shape, float x, float y, float w, float h, Rgba colour, float radius = 0.25f, float degrees = 0, float line = 0) =>
        new() { Shape = shape, CenterX = x, CenterY = y, Width = w, Height = h, Color = colour, CornerRadius = radius, RotationDegrees = degrees, LineWidth = line };

    /// <summary>
    /// The lambda runs only after the fixture has found an open window, so Bold can be dereferenced
    /// inside it.
    /// </summary>
    private ScreenPicture DrawScene() => window.Draw(Background, b =>
    {
        b.DrawSprite(Shape(SpriteShape.RoundedRect, 90, 90, 120, 120, Orange));
        b.DrawSprite(Shape(SpriteShape.RoundedRect, 270, 90, 160, 20, Blue, radius: 0.5f, degrees: 30));
        b.DrawSprite(Shape(SpriteShape.RoundedFrame, 90, 260, 140, 100, Green, radius: 0.2f, line: 8));
        b.DrawSprite(Shape(SpriteShape.Circle, 270, 260, 100, 100, Violet));
        b.DrawText(new TextDraw { Text = "Hi ✓ 2048", FontId = window.Bold!.BackendId, X = 180, Y = 450, PixelSize = 40, Color = Rgba.White });
    });

    [SkippableFact]
    public void AFrameIsSavedAsAPictureOfTheWholeWindowAfterItEnded()
    {
        using var shot = DrawScene();

        Assert.Equal(WindowFixture.Width, shot.Width);
        Assert.Equal(WindowFixture.Height, shot.Height);
        Assert.True(shot.DistinctColours() > 5, "the screenshot is nearly a single colour");
        // This point lies below everything the scene draws.
        Assert.True(shot.IsNear(5, 600, Background));
        Assert.NotNull(shot.BoundsOf(Rgba.White, 0, 400, 360, 500));
    }

    [SkippableFact]
    public void ARoundedRectHasItsColourInsideAndRoundCornersOutside()
    {
        using var shot = DrawScene();

        Assert.True(shot.IsNear(90, 90, Orange), $"centre is {shot.Pixel(90, 90)}");
        // Its bounds run from 30 to 150 with a corner radius of 30.
        Assert.True(shot.IsNear(90, 32, Orange), "edge middle");
        Assert.True(shot.IsNear(32, 90, Orange), "edge middle");
        // (32, 32) is 28√2 ≈ 39.6 from the corner's centre, beyond the radius of 30 though inside
        // the square's bounds.
        Assert.True(shot.IsNear(32, 32, Background), "the corner is cut off");
        Assert.True(shot.IsNear(148, 148, Background), "the corner is cut off");
        // On the 45° line through the corner's centre (60, 60) the edge lies at 60 - 30/√2 ≈ 38.8.
        Assert.True(shot.IsNear(41, 41, Orange) && shot.IsNear(36, 36, Background), "the corner follows its arc");
    }

    [SkippableFact]
    public void ARotatedRectTurnsCounterclockwiseAboutItsCentre()
    {
        using var shot = DrawScene();

        // 60 px along a bar turned 30° counterclockwise: (+52, -30) on screen, where y points down.
        Assert.True(shot.IsNear(322, 60, Blue), $"got {shot.Pixel(322, 60)}");
        // The bar's other end, (-52, +30) from its centre (270, 90). The next point mirrors the
        // first one and would be blue had the bar turned clockwise.
        Assert.True(shot.IsNear(218, 120, Blue));
        Assert.True(shot.IsNear(322, 120, Background));
        // Unturned, the bar would cover x 190 to 350 and y 80 to 100, and so this point.
        Assert.True(shot.IsNear(340, 90, Background), "the unturned end is empty");
    }

    [SkippableFact]
    public void AFrameIsHollowAndACircleIsRound()
    {
        using var shot = DrawScene();

        Assert.True(shot.IsNear(90, 260, Background), "the frame's middle is empty");
        // The left line covers x 20 to 28 and the top one y 210 to 218, so both points sit
        // mid-line.
        Assert.True(shot.IsNear(24, 260, Green) && shot.IsNear(90, 214, Green), "the frame's line");
        Assert.True(shot.IsNear(32, 260, Background), "the line is 8 px wide");
        Assert.True(shot.IsNear(270, 260, Violet) && shot.IsNear(315, 260, Violet) && shot.IsNear(270, 215, Violet));
        // (42, 42) from the centre is about 59 px away, beyond the radius of 50 but still inside
        // the 100 px square around the circle.
        Assert.True(shot.IsNear(312, 302, Background), "outside the circle's diagonal");
    }

    [SkippableFact]
    public void APictureIsDrawnScaledToItsSizeAndNotAfterItIsReleased()
    {
        // Skips here without a display, before a temporary file is made.
        var b = window.Window;
        var file = Path.Combine(Path.GetTempPath(), $"blue-{Guid.NewGuid():N}.png");
        // 58, 128, 224 is #3a80e0 in decimal, so the probes can compare with Blue.
        var image = Raylib_cs.Raylib.GenImageColor(4, 4, new Raylib_cs.Color(58, 128, 224, 255));
        Raylib_cs.Raylib.ExportImage(image, file);
        Raylib_cs.Raylib.UnloadImage(image);
        try
        {
            var texture = b.LoadTexture("blue", file);
            Assert.Equal((4, 4), (texture.Width, texture.Height));
            var picture = Shape(SpriteShape.Picture, 180, 320, 100, 60, Rgba.White, degrees: 0) with { TextureId = texture.BackendId };

            using (var shot = window.Draw(Background, w => w.DrawSprite(picture)))
            {
                Assert.True(shot.IsNear(180, 320, Blue) && shot.IsNear(225, 345, Blue));
                // The picture covers x 130 to 230 and y 290 to 350; these points are 6 px outside
                // it.
                Assert.True(shot.IsNear(180, 356, Background) && shot.IsNear(236, 320, Background));
            }

            b.ReleaseTexture(texture);
            // The same draw still carries the released texture's id and must leave the background
            // untouched.
            using var after = window.Draw(Background, w => w.DrawSprite(picture));
            Assert.True(after.IsNear(180, 320, Background));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
