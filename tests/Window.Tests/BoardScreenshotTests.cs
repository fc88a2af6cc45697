using Engine.Mathematics;
using Game.App;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>The board as the real window draws it, read back from an F12 screenshot.</summary>
public sealed class BoardScreenshotTests
{
    private const int Tolerance = 12;

    [SkippableFact]
    public void EveryCellShowsATileInItsNumbersColourWhereTheCameraPutsTheCell()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Grades 1 to 10 in turn: every tile colour, both tile styles, and no two linkable neighbours (no hint pulse).
        using var board = new BoardSetup(540, 960, (x, y) => 1 + (x + 5 * y) % 10);
        using var game = new GameProcess(board.DataDir, board.Width, board.Height);

        var shot = game.ScreenshotUntil(board.Margin, s => WrongCells(board, s).Count == 0, 10_000);

        Assert.Equal((board.Width, board.Height), (shot.Width, shot.Height));
        var wrong = WrongCells(board, shot);
        Assert.True(wrong.Count == 0, "cells without their tile colour: " + string.Join(", ", wrong));
        Assert.Equal(0, game.Quit());
        // F12 is also the graphics library's own capture key; its files must not land where the game was started.
        Assert.Empty(Directory.EnumerateFileSystemEntries(game.WorkingDirectory));
    }

    private static List<string> WrongCells(BoardSetup board, PngImage shot)
    {
        var wrong = new List<string>();
        for (var x = 0; x < BoardSetup.Columns; x++)
        {
            for (var y = 0; y < board.Rows; y++)
            {
                var at = board.FaceSample(x, y);
                Rgba want = Utils.ConvertNodeColor(board.Grades[x, y]);
                if (!shot.IsNear(at, want, Tolerance))
                    wrong.Add($"({x}, {y}) at {at.X:0},{at.Y:0}: {PngImage.Describe(shot.Pixel(at))}, not {want.ToHex()}");
            }
        }

        return wrong;
    }
}
