using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextDrawingTests(WindowFixture window)
{
    private static readonly Rgba Red = Rgba.FromHex("#ff0000");

    private TextDraw Text(string text, float size, TextAlign align = TextAlign.Center, float degrees = 0)
    {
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

        var (l, t, r, bottom) = shot.BoundsOf(Rgba.White, tolerance: 90) ?? throw new Xunit.Sdk.XunitException("nothing was drawn");
        var slack = 1 + size * 0.04f;
        Assert.InRange((t + bottom) / 2f, 320 - slack, 320 + slack);
        switch (align)
        {
            case TextAlign.Center: Assert.InRange((l + r) / 2f, 180 - slack, 180 + slack); break;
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
        Assert.True(outline.Left < inner.Left && outline.Right > inner.Right && outline.Top < inner.Top && outline.Bottom > inner.Bottom);
    }

    [SkippableFact]
    public void AThinOutlineInOneDrawPerGlyphLooksAsItsFourCopiesDid()
    {
        _ = window.Window;
        var outline = new Rgba(0.1f, 0.08f, 0.2f, 0.45f);
        TextDraw[] texts =
        [
            Text("2048", 37.8f) with { Y = 80, Outline = 1.62f, OutlineColor = outline },
            Text("16 32", 23.3f, TextAlign.Left) with { X = 20, Y = 150, Outline = 3, OutlineColor = Red },
            Text("SCORE\n<color=#ffd166>1234</color>", 50, TextAlign.Right) with { X = 340, Y = 260, Outline = 4, OutlineColor = outline },
            Text("a漢b ×2", 31, TextAlign.Left) with { X = 10.4f, Y = 380.6f, Outline = 2.5f, OutlineColor = outline, Color = new Rgba(1, 1, 1, 0.7f) },
            Text("8", 120) with { X = 180.3f, Y = 520.7f, Outline = 1, OutlineColor = new Rgba(0, 0, 0, 0.9f) },
        ];
        void Scene(RaylibBackend b, bool outlines)
        {
            b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = 180, CenterY = 320, Width = 300, Height = 560, CornerRadius = 0.1f, Color = Rgba.FromHex("#3d7bd9") });
            foreach (var t in texts) b.DrawText(outlines ? t : t with { Outline = 0 });
        }

        using var oneDraw = window.Draw(Rgba.FromHex("#202030"), b => Scene(b, outlines: true));
        Assert.True(FontFace.Shader is not null, "the text shader should compile here");
        using var bare = window.Draw(Rgba.FromHex("#202030"), b => Scene(b, outlines: false));
        FontFace.OneDrawOutlines = false;
        try
        {
            using var copies = window.Draw(Rgba.FromHex("#202030"), b => Scene(b, outlines: true));
            Assert.True(ScreenPicture.LargestDifference(copies, bare) > 60, "the outlines should show");
            // Blending once rounds once where the copies rounded four times.
            Assert.InRange(ScreenPicture.LargestDifference(oneDraw, copies), 0, 4);
        }
        finally
        {
            FontFace.OneDrawOutlines = true;
        }
    }

    [SkippableFact]
    public void RotatedTextTurnsAboutItsAnchor()
    {
        using var shot = window.Draw(Rgba.Black, b => b.DrawText(Text("88888", 40, degrees: 90)));

        var (l, t, r, bottom) = shot.BoundsOf(Rgba.White, tolerance: 90)!.Value;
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
        Assert.InRange(large.X / small.X, 3.9f, 4.1f);
        Assert.Equal(80, large.Y);
        Assert.Equal(large, b.MeasureText(id, "Score <color=#ffd166>1234</color>", 80));
        Assert.Equal(new Vec2(large.X, 80 + 80 * FontFace.LineSpacing), b.MeasureText(id, "Score 1234\n1234", 80));
        // A character that no face has takes the place of a question mark.
        Assert.Equal(b.MeasureText(id, "a?b", 40), b.MeasureText(id, "a漢b", 40));
    }
}
