using Engine.Mathematics;
using Game.App;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>A turn played with the real mouse on the real window, seen in screenshots and in the saved level.</summary>
public sealed class MergeDragTests
{
    private const int Tolerance = 12;
    private const double StartScore = 100;

    [SkippableFact]
    public void DraggingOneTwoOntoTheNextMergesThemIntoAFourAndTheColumnFallsAndRefills()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // 2 × 2 blocks of 2, 4, 8, 16 (nothing links) with a second 2 at (1, 0) beside the one at (0, 0).
        using var board = new BoardSetup(540, 960, (x, y) => x == 1 && y == 0 ? 1 : 1 + x % 2 + 2 * (y % 2), StartScore);
        var top = board.Rows - 1;
        Rgba two = Utils.ConvertNodeColor(1), four = Utils.ConvertNodeColor(2), eight = Utils.ConvertNodeColor(3);
        using var game = new GameProcess(board.DataDir, board.Width, board.Height);

        bool Shows(PngImage s, int x, int y, Rgba colour) => s.IsNear(board.FaceSample(x, y), colour, Tolerance);
        var before = game.ScreenshotUntil(board.Margin, s => Shows(s, 0, 0, two) && Shows(s, 1, 0, two), 10_000);
        Assert.True(Shows(before, 0, 0, two) && Shows(before, 1, 0, two),
            $"before the drag: source {Seen(before, board, 0, 0)}, target {Seen(before, board, 1, 0)}, both should be {two.ToHex()}");

        game.Drag(board.Centre(0, 0), board.Centre(1, 0));
        // The merge takes 240 ms, the fall 444 ms; then the column's new top tile copies the 2 below it.
        Thread.Sleep(800);
        bool Settled(PngImage s) => Shows(s, 1, 0, four) && Shows(s, 0, 0, eight) && Shows(s, 0, top, two);
        var after = game.ScreenshotUntil(board.Margin, Settled, 10_000);
        Assert.True(Settled(after),
            $"after the drag: target {Seen(after, board, 1, 0)} (want {four.ToHex()}), source {Seen(after, board, 0, 0)} " +
            $"(want the fallen 8, {eight.ToHex()}), new top tile {Seen(after, board, 0, top)} (want {two.ToHex()})");
        // The rest of the board did not move.
        Assert.True(Shows(after, 2, 0, two) && Shows(after, 1, 1, Utils.ConvertNodeColor(4)), "a tile outside the turn changed");

        Assert.Equal(0, game.Quit());
        var level = board.StoredLevel();
        Assert.True(level.Score > StartScore, $"the score stayed at {level.Score}");
        var saved = level.NodeDbData!;
        Assert.Equal((2, 3, 1), (saved[1].P, saved[0].P, saved[top * BoardSetup.Columns].P));
    }

    private static string Seen(PngImage shot, BoardSetup board, int x, int y) => PngImage.Describe(shot.Pixel(board.FaceSample(x, y)));
}
