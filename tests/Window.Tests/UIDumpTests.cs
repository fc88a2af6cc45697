/*
 * Starts the game on a prepared board and checks the dumped cells against the numbers and
 * positions BoardSetup gives. The test polls until WrongCells returns an empty list or ten seconds
 * pass, then quits the game and reads the window size from the final dump. WrongCells collects
 * mismatches as text, so a failure lists them together.
 */
using System.Text.Json;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>The UI dump of the real window: what a script reads to find the board's tiles and the buttons.</summary>
public sealed class UIDumpTests
{
    [SkippableFact]
    public void TheDumpsCellsAreTheSavedBoardWhereTheWindowShowsIt()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Neighbours in a row or column get different numbers, so shifted cells show up; (2, 1)
        // gives 1 + 7 = 8.
        using var board = new BoardSetup(540, 960, (x, y) => 1 + (x + 5 * y) % 10);
        var dumpFile = Path.Combine(board.DataDir, "ui-dump.json");
        using var game = new GameProcess(board.DataDir, board.Width, board.Height, "--ui-dump", dumpFile);

        // Keeps the assertion failing if no dump file ever appears.
        List<string> wrong = ["no dump yet"];
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            // Written by rename, so any file seen is whole.
            if (File.Exists(dumpFile))
            {
                // Replaced on each poll, so mismatches seen while the game is loading do not
                // count.
                wrong = WrongCells(board, File.ReadAllText(dumpFile));
                if (wrong.Count == 0) break;
            }
            Thread.Sleep(100);
        }
        Assert.True(wrong.Count == 0, string.Join(", ", wrong));
        Assert.Equal(0, game.Quit());
        using var last = JsonDocument.Parse(File.ReadAllText(dumpFile));
        Assert.Equal([540, 960], last.RootElement.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()));
    }

    private static List<string> WrongCells(BoardSetup board, string json)
    {
        var wrong = new List<string>();
        using var doc = JsonDocument.Parse(json);
        var cells = doc.RootElement.GetProperty("cells").EnumerateArray().ToList();
        // The loop below visits only dumped cells, so missing ones show up only here.
        if (cells.Count != BoardSetup.Columns * board.Rows) wrong.Add($"{cells.Count} cells, want {BoardSetup.Columns * board.Rows}");
        foreach (var c in cells)
        {
            var cell = c.GetProperty("cell").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            var r = c.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            var (x, y) = (cell[0], cell[1]);
            var value = c.GetProperty("value").GetInt64();
            // Grades are exponents of two: grade 8 must appear as 256.
            if (value != 1L << board.Grades[x, y]) wrong.Add($"({x},{y}) value {value}, want {1L << board.Grades[x, y]}");
            var centre = board.Centre(x, y);
            var cx = r[0] + r[2] / 2;
            var cy = r[1] + r[3] / 2;
            if (Math.Abs(cx - centre.X) > 2 || Math.Abs(cy - centre.Y) > 2 || r[2] < 40)
                wrong.Add($"({x},{y}) at {cx:0.#},{cy:0.#} size {r[2]:0.#}, want {centre}");
        }
        return wrong;
    }
}
