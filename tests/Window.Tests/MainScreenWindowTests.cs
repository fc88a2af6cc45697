/*
 * Plays one mouse drag on a prepared board and compares the score and level texts in the window
 * with what the game then saves. BoardSetup writes the starting level into a data folder,
 * DumpedGame starts the game on it, and the screen is read from the UI dump. The saved level is
 * opened only after the game has quit, so both sides of the last comparison describe the finished
 * run.
 */
using System.Globalization;
using Game.App;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>The main screen's texts in the real window after a turn played through the UI dump's cells.</summary>
public sealed class MainScreenWindowTests
{
    private const string ScoreText = "GameUI/TopInfo/ScorePanel/ScoreTextText";
    private const string PreLevelText = "GameUI/TopProg/LevelBar/PreLevelImage/PreLevelText";
    private const string NextLevelText = "GameUI/TopProg/LevelBar/NextLevelImage/NextLevelText";
    private const int StartLevel = 3;
    private const double StartScore = 100;

    [SkippableFact]
    public void AfterAMergeThatPassesTheLevelTheScoreAndLevelTextsEqualTheSavedLevel()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Two linkable 2s at (0, 0) and (1, 0), nothing else links; one more merged tile passes the level.
        using var board = new BoardSetup(540, 960, (x, y) => x == 1 && y == 0 ? 1 : 1 + x % 2 + 2 * (y % 2),
            StartScore, StartLevel, ConstGame.LevelPassCount - 1);
        // Declared after the board, so it is disposed first: the game is gone before its data
        // folder is deleted or moved.
        using var run = new DumpedGame(board);
        var start = run.WaitForBoard();
        Assert.Equal((Utils.ConvertScoreString(StartScore), Text(StartLevel), Text(StartLevel + 1)),
            (start.Text(ScoreText), start.Text(PreLevelText), start.Text(NextLevelText)));

        UICell Cell(int x, int y) => start.Cells.Single(c => c.X == x && c.Y == y);
        Assert.Equal((2, 2), (Cell(0, 0).Value, Cell(1, 0).Value));
        run.Game.Drag(Cell(0, 0).Centre, Cell(1, 0).Centre);
        // One dump must show both changes, so a frame with the merged tile but the old level does
        // not end the wait.
        run.WaitFor(d => d.Cells.Any(c => c.X == 1 && c.Y == 0 && c.Value == 4) && d.Text(PreLevelText) == Text(StartLevel + 1),
            "the 4 merged and the next level shown");

        var last = run.Quit();
        var level = board.StoredLevel();
        Assert.Equal(StartLevel + 1, level.Level);
        Assert.True(level.Score > StartScore, $"the score stayed at {level.Score}");
        Assert.Equal((Utils.ConvertScoreString(level.Score), Text(level.Level), Text(level.Level + 1)),
            (last.Text(ScoreText), last.Text(PreLevelText), last.Text(NextLevelText)));
    }

    private static string Text(int level) => level.ToString(CultureInfo.InvariantCulture);
}
