/*
 * Runs the real game in its own process on an X display and watches it from outside, through the
 * UI dump file it keeps rewriting and through its output. Each test deals a board, starts the
 * game, sends keys or focus changes with Xdo, and polls the dump until it shows the expected
 * state. A wait follows each change because the game reacts in its own time. The tests are skipped
 * where Xdo reports itself unavailable, and both end by checking that the game quits with exit
 * code 0.
 */
using System.Diagnostics;
using System.Text.Json;
using TestSupport;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>The real window as a desktop game: its title and icon, F11 fullscreen, and the pause while another window has the focus.</summary>
public sealed class DesktopWindowTests
{
    /// <summary>
    /// The limit for one wait on the dump or on a line of output, not for a whole test.
    /// </summary>
    private const int WaitMs = 15_000;

    /// <summary>
    /// Parses the text twice: once for the window array, [width, height], and once for the UI
    /// elements. Both come from one read, so the size and the cells belong to the same dump.
    /// </summary>
    private static (int[] Window, UIDump Dump) ReadDump(string file)
    {
        var json = File.ReadAllText(file);
        using var doc = JsonDocument.Parse(json);
        return (doc.RootElement.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()).ToArray(), UIDump.Parse(json));
    }

    /// <summary>Waits until the dump satisfies the check; fails with what it last saw.</summary>
    private static (int[] Window, UIDump Dump) WaitForDump(string file, Func<int[], UIDump, bool> check, string what)
    {
        var watch = Stopwatch.StartNew();
        // Kept for the failure message, to tell a game that never wrote a dump from one that
        // showed the wrong thing.
        var last = "no dump yet";
        while (watch.ElapsedMilliseconds < WaitMs)
        {
            // Written by rename, so any file seen is whole.
            if (File.Exists(file))
            {
                var (window, dump) = ReadDump(file);
                if (check(window, dump)) return (window, dump);
                last = $"window {string.Join('x', window)}, {dump.Cells.Count} cells";
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"the dump never showed {what}: {last}");
        // Not reached, since Assert.Fail throws, but the compiler wants a return here.
        return default;
    }

    /// <summary>
    /// Gives null both when xprop exits with an error and when it cannot be started, which surfaces
    /// as a Win32Exception. The caller takes null as a reason to leave the icon unchecked.
    /// </summary>
    private static string? IconProperty(string windowId)
    {
        try
        {
            return ChildProcess.Run(new ProcessStartInfo("xprop", ["-id", windowId, "_NET_WM_ICON"]), 10_000) is { ExitCode: 0 } r
                ? r.StandardOutput
                : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Press, hold of 0.2 s and release go in one command. No window is named, so the key goes to
    /// the one with the focus.
    /// </summary>
    private static void PressKey(string key) => Xdo.Must(10_000, "keydown", key, "sleep", "0.2", "keyup", key);

    private static void AssertCellsInside(UIDump dump, int width, int height, int count)
    {
        Assert.Equal(count, dump.Cells.Count);
        foreach (var c in dump.Cells)
        {
            // Rect holds x, y, width, height. The half pixel allows for rounding: in a window 540
            // wide, a tile 100 wide may start anywhere from -0.5 to 440.5.
            Assert.InRange(c.Rect[0], -0.5f, width - c.Rect[2] + 0.5f);
            Assert.InRange(c.Rect[1], -0.5f, height - c.Rect[3] + 0.5f);
        }
    }

    [SkippableFact]
    public void F11CoversTheScreenAndGivesTheWindowBackWithTheBoardFollowingAndTheTitleAndIconKept()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Neighbours differ by 1 across, 5 down and 4 or 6 diagonally, modulo 10, so no two
        // touching tiles are equal.
        using var board = new BoardSetup(540, 960, (x, y) => 1 + (x + 5 * y) % 10);
        var dumpFile = Path.Combine(board.DataDir, "ui-dump.json");
        using var game = new GameProcess(board.DataDir, board.Width, board.Height, "--ui-dump", dumpFile);
        var screen = Xdo.Must(10_000, "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        var cells = BoardSetup.Columns * board.Rows;

        Assert.Equal(Game.App.GameInfo.Title, Xdo.Must(10_000, "getwindowname", game.WindowId).Trim());
        // xprop comes with the X utilities, which a test machine may lack; then the icon goes unchecked.
        if (IconProperty(game.WindowId) is { } icon) Assert.Contains("Icon (128 x 128)", icon, StringComparison.Ordinal);

        WaitForDump(dumpFile, (w, d) => w.SequenceEqual([540, 960]) && d.Cells.Count == cells, "the board in the window");
        var before = ReadDump(dumpFile).Dump.Values(BoardSetup.Columns, board.Rows);

        PressKey("F11");
        // Waits for size and cell count together, as a dump of the right size could still lack the
        // board.
        var (window, full) = WaitForDump(dumpFile, (w, d) => w.SequenceEqual(screen) && d.Cells.Count == cells, "the board over the whole screen");
        AssertCellsInside(full, window[0], window[1], cells);
        // Larger tiles on the larger window, the same numbers in the same cells.
        Assert.True(full.Cells[0].Rect[2] > 100, $"tiles {full.Cells[0].Rect[2]} px wide over the whole screen");
        Assert.Equal(before, full.Values(BoardSetup.Columns, board.Rows));
        Assert.Contains("0,0", Xdo.Must(10_000, "getwindowgeometry", game.WindowId), StringComparison.Ordinal);

        PressKey("F11");
        // The second F11 must bring back exactly the starting size.
        var (back, windowed) = WaitForDump(dumpFile, (w, d) => w.SequenceEqual([540, 960]) && d.Cells.Count == cells, "the board back in the window");
        AssertCellsInside(windowed, back[0], back[1], cells);
        Assert.Equal(0, game.Quit());
        Assert.Contains("fullscreen on", game.Output, StringComparison.Ordinal);
        Assert.Contains("fullscreen off", game.Output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void PlayPausesWhileTheFocusIsElsewhereAndGoesOnWhenItComesBack()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        using var board = new BoardSetup(540, 960, (x, y) => 1 + (x + 5 * y) % 10);
        var dumpFile = Path.Combine(board.DataDir, "ui-dump.json");
        using var game = new GameProcess(board.DataDir, board.Width, board.Height, "--ui-dump", dumpFile);
        const string pause = "GameUI/TopInfo/PauseBtn";
        // The pause button being pressable is the sign that play is running; starting from it
        // makes the later change meaningful.
        WaitForDump(dumpFile, (_, d) => d.Interactable(pause), "play running");

        // Without a window manager the focus moves only when asked: to the root window, as if to another program.
        var root = Xdo.Must(10_000, "search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        Xdo.Must(10_000, "windowfocus", root);
        // The pattern needs the button to be present and disabled; a missing button does not count
        // as paused.
        WaitForDump(dumpFile, (_, d) => d.At(pause) is { Interactable: false }, "play paused");
        game.WaitForLine("window lost focus: paused", WaitMs);

        Xdo.Must(10_000, "windowfocus", game.WindowId);
        WaitForDump(dumpFile, (_, d) => d.Interactable(pause), "play running again");
        game.WaitForLine("window has the focus again: playing", WaitMs);
        Assert.Equal(0, game.Quit());
    }
}
