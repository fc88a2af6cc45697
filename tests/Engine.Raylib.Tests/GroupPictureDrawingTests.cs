/*
 * Compares a translucent group on screen with a blend worked out by hand from two reference
 * pictures, one of the background shapes and one with the cover drawn over them at full opacity.
 * The backend's GroupPicturesDrawn counter then tells whether the group's picture was drawn anew
 * or reused. The frames run in a fixed order, since each count depends on what the frame before it
 * showed.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>A group drawn as one picture: its calls at full opacity, shown at its alpha, drawn again only when they change.</summary>
[Collection(WindowCollection.Name)]
public sealed class GroupPictureDrawingTests(WindowFixture window)
{
    private static readonly Rgba Clear = Rgba.FromHex("#1d2238");

    private void Beneath(RaylibBackend b)
    {
        // Two rows of three tiles: i = 4 lands at x 180, y 360.
        for (var i = 0; i < 6; i++)
            b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = 60 + i % 3 * 120, CenterY = 200 + i / 3 * 160, Width = 100, Height = 100, Color = Rgba.FromHex("#e58a8a"), CornerRadius = 0.17f });
    }

    // A cover over the whole window with translucent parts on its own background.
    private void Cover(RaylibBackend b, string title)
    {
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = WindowFixture.Width / 2f, CenterY = WindowFixture.Height / 2f, Width = WindowFixture.Width, Height = WindowFixture.Height, Color = Rgba.FromHex("#20264a") });
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.Circle, CenterX = 120, CenterY = 260, Width = 220, Height = 220, Color = Rgba.FromHex("#7bd389").WithAlpha(0.4f) });
        b.DrawText(new TextDraw { Text = title, FontId = window.Bold!.BackendId, X = 180, Y = 320, PixelSize = 48, Color = Rgba.White, Outline = 3, OutlineColor = Rgba.Black });
    }

    private ScreenPicture Frame(Action<RaylibBackend> draw) => window.Draw(Clear, draw);

    [SkippableFact]
    public void AGroupShowsAsItsFullPictureBlendedAtItsAlphaAndIsDrawnAgainOnlyWhenItsCallsChange()
    {
        using var beneath = Frame(Beneath);
        using var full = Frame(b => { Beneath(b); Cover(b, "MERGE"); });
        var b = window.Window;
        // The window is shared with other tests, so the counter is compared with this starting
        // value and not with zero.
        var drawn = b.GroupPicturesDrawn;
        foreach (var alpha in new[] { 0.4f, 0.7f })
        {
            using var shown = Frame(x => { Beneath(x); x.BeginGroup(alpha); Cover(x, "MERGE"); x.EndGroup(); });
            // Steps of 9 and 7 px sample the whole window without reading every pixel.
            for (var y = 4; y < WindowFixture.Height; y += 9)
            {
                for (var x = 3; x < WindowFixture.Width; x += 7)
                {
                    var (u, f, s) = (beneath.Pixel(x, y), full.Pixel(x, y), shown.Pixel(x, y));
                    // For example, at alpha 0.4 a channel of 200 over 100 should give 140; 138 to
                    // 142 is accepted, which leaves room for rounding.
                    Assert.True(Math.Abs(s.R - (alpha * f.R + (1 - alpha) * u.R)) <= 2 && Math.Abs(s.G - (alpha * f.G + (1 - alpha) * u.G)) <= 2
                        && Math.Abs(s.B - (alpha * f.B + (1 - alpha) * u.B)) <= 2, $"at alpha {alpha}, ({x}, {y}) is {s.R},{s.G},{s.B}");
                }
            }
        }
        // Only the alpha changed between the two: the picture was drawn once.
        Assert.Equal(drawn + 1, b.GroupPicturesDrawn);

        // The alpha is that of the last frame, so the new title alone must cause the second
        // drawing.
        using var changed = Frame(x => { Beneath(x); x.BeginGroup(0.7f); Cover(x, "2048"); x.EndGroup(); });
        Assert.Equal(drawn + 2, b.GroupPicturesDrawn);
    }
}
