using System.Globalization;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>
/// The kept picture: each frame draws again only the cells where its calls differ from the frame shown, and
/// the result is the picture drawing every call gives.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeptPictureTests(WindowFixture window)
{
    private static readonly Rgba Background = Rgba.FromHex("#1d2238");

    /// <summary>What differs from frame to frame in the scene.</summary>
    public sealed record Scene(float Moving = 0, bool Extra = true, string Label = "128", bool Swapped = false, int Scattered = 0, string Clear = "#1d2238", float Cover = 0);

    private void Draw(RaylibBackend b, Scene s)
    {
        b.BeginDraw(Rgba.FromHex(s.Clear));
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = 180, CenterY = 320, Width = 320, Height = 560, Color = Rgba.FromHex("#2b3150").WithAlpha(0.82f), CornerRadius = 0.06f });
        for (var i = 0; i < 12; i++)
        {
            var (x, y) = (60 + i % 4 * 80, 120 + i / 4 * 80);
            b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = x, CenterY = y, Width = 70, Height = 70, Color = Rgba.FromHex("#3c4468").WithAlpha(0.9f), CornerRadius = 0.17f });
            var text = i == 6 ? s.Label : (2 << i).ToString(CultureInfo.InvariantCulture);
            b.DrawText(new TextDraw { Text = text, FontId = window.Bold!.BackendId, X = x, Y = y, PixelSize = 22, Color = Rgba.White });
        }
        // Two translucent shapes over each other: which is on top shows only in the order they are drawn.
        var red = new SpriteDraw { Shape = SpriteShape.Circle, CenterX = 90, CenterY = 560, Width = 60, Height = 60, Color = Rgba.FromHex("#e05050").WithAlpha(0.7f) };
        var blue = new SpriteDraw { Shape = SpriteShape.Circle, CenterX = 115, CenterY = 560, Width = 60, Height = 60, Color = Rgba.FromHex("#5070e0").WithAlpha(0.7f) };
        b.DrawSprite(s.Swapped ? blue : red);
        b.DrawSprite(s.Swapped ? red : blue);
        // Small dots spread over the window, each in its own cells.
        for (var i = 0; i < s.Scattered; i++)
            b.DrawSprite(new SpriteDraw { Shape = SpriteShape.Circle, CenterX = 20 + i * 97 % 320, CenterY = 30 + i * 53 % 600, Width = 8, Height = 8, Color = Rgba.FromHex("#ffd86b") });
        if (s.Extra)
            b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = 260, CenterY = 470, Width = 50, Height = 50, Color = Rgba.FromHex("#7bd389").WithAlpha(0.8f), CornerRadius = 0.2f });
        b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = 100 + s.Moving, CenterY = 450, Width = 76, Height = 74, Color = Rgba.FromHex("#e58a8a").WithAlpha(0.8f), CornerRadius = 0.17f });
        // A cover over the whole window, as a loading screen fades out.
        if (s.Cover > 0)
            b.DrawSprite(new SpriteDraw { Shape = SpriteShape.RoundedRect, CenterX = WindowFixture.Width / 2f, CenterY = WindowFixture.Height / 2f, Width = WindowFixture.Width, Height = WindowFixture.Height, Color = Background.WithAlpha(s.Cover) });
        b.EndDraw();
    }

    public static TheoryData<string, Scene[]> Changes => new()
    {
        { "a tile moves a few pixels a frame", [new(0), new(7), new(14), new(21), new(40)] },
        { "a shape goes and its place shows what lies under it again", [new(), new(Extra: false), new(Extra: false, Moving: 3)] },
        { "a text changes", [new(), new(Label: "1024"), new(Label: "2048")] },
        { "two overlapping shapes change places", [new(), new(Swapped: true)] },
        { "changes in more places than rectangles are drawn", [new(), new(Scattered: 30), new(Scattered: 29, Moving: 5), new(Scattered: 3)] },
        { "the clear colour changes", [new(), new(Clear: "#402030"), new(Clear: "#402030", Moving: 9)] },
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void AfterEachChangeThePictureIsTheOneEveryCallDraws(string change, Scene[] frames)
    {
        var b = window.Window;
        try
        {
            b.LayerEnabled = false;
            Draw(b, frames[^1]);
            using var direct = window.Shot();

            b.LayerEnabled = true;
            // Twice the first frame, so that the cached layer has calls to keep.
            Draw(b, frames[0]);
            foreach (var f in frames) Draw(b, f);
            using var kept = window.Shot();
            Assert.True(ScreenPicture.LargestDifference(direct, kept) <= 2, $"{change}: the kept picture differs from every call drawn");
        }
        finally
        {
            b.LayerEnabled = true;
        }
    }

    [SkippableFact]
    public void WhileEveryCellChangesFramesGoStraightOntoTheWindowAndStillShowEveryCall()
    {
        var b = window.Window;
        // Whatever the window showed before, its picture is kept again after these.
        Draw(b, new Scene());
        Draw(b, new Scene(Moving: 1));
        var (whole, compared, differing) = (b.WholeFrames, b.PicturesChecked, b.PicturesDiffering);
        b.CheckPicture = true;
        // The window has not changed size since it opened; how long it waits after a change is not what this shows.
        var (frames, seconds) = (b.SettledFrames, b.SettledSeconds);
        (b.SettledFrames, b.SettledSeconds) = (0, 0);
        try
        {
            Draw(b, new Scene());
            foreach (var alpha in new[] { 0.9f, 0.6f, 0.3f }) Draw(b, new Scene(Cover: alpha));
            // The cover's going changes every cell once more; the move after it is drawn into the kept picture again.
            Draw(b, new Scene());
            Assert.Equal(whole + 4, b.WholeFrames);
            Draw(b, new Scene(Moving: 6));
            Assert.Equal(whole + 4, b.WholeFrames);
            Draw(b, new Scene(Moving: 12));
            Assert.InRange(b.RepaintedPixels, 1, 5 * 4 * RaylibBackend.CellSize * RaylibBackend.CellSize);
        }
        finally
        {
            b.CheckPicture = false;
            (b.SettledFrames, b.SettledSeconds) = (frames, seconds);
        }
        Assert.Equal(compared + 7, b.PicturesChecked);
        Assert.Equal(differing, b.PicturesDiffering);
    }

    [SkippableFact]
    public void OnlyTheCellsAChangeTouchesAreDrawnAgain()
    {
        var b = window.Window;
        Draw(b, new Scene());
        Draw(b, new Scene());
        Assert.Equal(0, b.RepaintedPixels);

        Draw(b, new Scene(Moving: 10));
        // The tile's old and new place, with their margins, spans at most 5 × 4 cells.
        Assert.InRange(b.RepaintedPixels, 1, 5 * 4 * RaylibBackend.CellSize * RaylibBackend.CellSize);

        var copied = b.CopiedFrames;
        Draw(b, new Scene(Moving: 10));
        Assert.Equal(copied + 1, b.CopiedFrames);
        Assert.Equal(0, b.RepaintedPixels);
    }
}
