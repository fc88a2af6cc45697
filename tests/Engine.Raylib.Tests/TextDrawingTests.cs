/*
 * Finds where text lands by drawing it on black around the window's centre, (180, 320), and taking
 * the bounds of the matching pixels in the screenshot. The drawing tests vary alignment, size,
 * tags, outline and rotation; the last test draws nothing and compares measured sizes instead. The
 * colour tolerance decides how much of a glyph's blended edge counts towards the bounds.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextDrawingTests(WindowFixture window)
{
    private static readonly Rgba Red = Rgba.FromHex("#ff0000");

    private TextDraw Text(string text, float size, TextAlign align = TextAlign.Center, float degrees = 0)
    {
        // Bold is null without a display, and a caller may build its text before it asks for a
        // frame.
        _ = window.Window; // skips without a display
        return new() { Text = text, FontId = window.Bold!.BackendId, X = 180, Y = 320, PixelSize = size, Color = Rgba.White, Align = align, RotationDegrees = degrees };
    }

    [SkippableTheory]
    [InlineData(TextAlign.Center, 12)]
    [InlineData(TextAlign.Center, 60)]
    [InlineData(TextAlign.Center, 200)]
    [InlineData(TextAlign.Left, 60)]
    [InlineData(TextAlign.Right, 60)]
    public void DigitsAreAlignedAroundTheAnchorAndCentredOnIt(TextAlign align, float size)
    {
        using var shot = window.Draw(Rgba.Black, b => b.DrawText(Text("88", size, align)));

        // A tolerance of 90 takes channels from 165 up, so partly blended edge pixels count too.
        var (l, t, r, bottom) = shot.BoundsOf(Rgba.White, tolerance: 90) ?? throw new Xunit.Sdk.XunitException("nothing was drawn");
        // The slack grows with the size: 1.48 px at 12, 3.4 at 60 and 9 at 200.
        var slack = 1 + size * 0.04f;
        Assert.InRange((t + bottom) / 2f, 320 - slack, 320 + slack);
        switch (align)
        {
            case TextAlign.Center: Assert.InRange((l + r) / 2f, 180 - slack, 180 + slack); break;
            // At size 60 the first inked column may lie up to 9 px right of the anchor, which
            // leaves room for the glyph's side space.
            case TextAlign.Left: Assert.InRange(l, 180, 180 + size * 0.15f); break;
            case TextAlign.Right: Assert.InRange(r, 180 - size * 0.15f, 180); break;
        }
        // Cap height of Comfortaa is about 0.7 em.
        Assert.InRange(bottom - t, size * 0.55f, size * 0.85f);
    }

    [SkippableFact]
    public void AColourTagColoursOnlyItsSpan()
    {
        using var shot = window.Draw(Rgba.Black, b => b.DrawText(Text("<color=#ff0000>HH</color>HH", 60)));

        // Red fails the white search by its green and blue channels, and white fails the red one
        // by the same two, so the spans stay apart.
        var red = shot.BoundsOf(Red, tolerance: 60);
        var white = shot.BoundsOf(Rgba.White, tolerance: 60);
        Assert.NotNull(red);
        Assert.NotNull(white);
        Assert.True(red.Value.Right < white.Value.Left, $"red {red} should lie left of white {white}");
        // The tag itself takes no room: the four letters are centred together.
        Assert.InRange((red.Value.Left + white.Value.Right) / 2f, 176, 184);
    }

    [SkippableFact]
    public void AnOutlineSurroundsTheGlyphsInItsColour()
    {
        var text = Text("8", 80) with { Outline = 4, OutlineColor = Red };
        using var shot = window.Draw(Rgba.Black, b => b.DrawText(text));

        var inner = shot.BoundsOf(Rgba.White, tolerance: 60)!.Value;
        var outline = shot.BoundsOf(Red, tolerance: 60)!.Value;
        // Strict on all four sides: the white fill must stay visible inside the red ring.
        Assert.True(outline.Left < inner.Left && outline.Right > inner.Right && outline.Top < inner.Top && outline.Bottom > inner.Bottom);
    }

    [SkippableFact]
    public void RotatedTextTurnsAboutItsAnchor()
    {
        using var shot = window.Draw(Rgba.Black, b => b.DrawText(Text("88888", 40, degrees: 90)));

        var (l, t, r, bottom) = shot.BoundsOf(Rgba.White, tolerance: 90)!.Value;
        // Unturned, five digits in a row are wider than tall, so an ignored angle fails here.
        Assert.True(bottom - t > 2 * (r - l), "a text turned a quarter is taller than wide");
        Assert.InRange((l + r) / 2f, 176, 184);
        Assert.InRange((t + bottom) / 2f, 314, 326);
    }

    [SkippableFact]
    public void MeasuringScalesWithSizeIgnoresTagsAndCountsLines()
    {
        var b = window.Window;
        var id = window.Bold!.BackendId;

        var small = b.MeasureText(id, "Score 1234", 20);
        var large = b.MeasureText(id, "Score 1234", 80);
        // 80 / 20 = 4, with a little leeway for the widths.
        Assert.InRange(large.X / small.X, 3.9f, 4.1f);
        Assert.Equal(80, large.Y);
        Assert.Equal(large, b.MeasureText(id, "Score <color=#ffd166>1234</color>", 80));
        // The width is that of the wider first line, and the second line adds 80 × LineSpacing to
        // the height.
        Assert.Equal(new Vec2(large.X, 80 + 80 * FontFace.LineSpacing), b.MeasureText(id, "Score 1234\n1234", 80));
        // A character that no face has takes the place of a question mark.
        Assert.Equal(b.MeasureText(id, "a?b", 40), b.MeasureText(id, "a漢b", 40));
    }
}
