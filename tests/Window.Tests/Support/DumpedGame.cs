using System.Globalization;
using Engine.Mathematics;

namespace Window.Tests.Support;

/// <summary>
/// The game in a window with its UI dump: steps wait until the dump shows what they need, and buttons are
/// found in it by path and pressed with the real mouse.
/// </summary>
public sealed class DumpedGame : IDisposable
{
    // Bounds on waiting, not expectations of speed: a loaded machine may be slow.
    public const int WaitMs = 30_000;
    private const int XdoTimeoutMs = 10_000;

    public DumpedGame(BoardSetup board, IReadOnlyDictionary<string, string>? env = null)
        : this(board.DataDir, board.Width, board.Height, env)
    {
    }

    /// <summary>Starts the game on a data folder; the dump goes to ui-dump.json in it (an earlier one is removed).</summary>
    public DumpedGame(string dataDir, int width, int height, IReadOnlyDictionary<string, string>? env = null)
    {
        DumpFile = Path.Combine(dataDir, "ui-dump.json");
        File.Delete(DumpFile);
        Game = new GameProcess(dataDir, width, height, env, "--ui-dump", DumpFile);
    }

    public GameProcess Game { get; }
    public string DumpFile { get; }

    /// <summary>The dump read last.</summary>
    public UIDump Last { get; private set; } = UIDump.Empty;

    /// <summary>Reads the dump until it satisfies the check; fails after <see cref="WaitMs"/>.</summary>
    public UIDump WaitFor(Func<UIDump, bool> check, string what = "what was waited for")
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(WaitMs);
        while (DateTime.UtcNow < deadline)
        {
            // Written by rename, so any file seen is whole.
            if (File.Exists(DumpFile))
            {
                Last = UIDump.Read(DumpFile);
                if (check(Last)) return Last;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"the UI dump never showed {what}; last paths: {string.Join(", ", Last.Paths.Take(60))}\n{Game.Output}");
        return Last;
    }

    /// <summary>Reads the dump until it satisfies the check or timeoutMs has passed; returns whether it did.</summary>
    public bool TryWaitFor(Func<UIDump, bool> check, int timeoutMs)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            if (File.Exists(DumpFile))
            {
                Last = UIDump.Read(DumpFile);
                if (check(Last)) return true;
            }
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until the board is shown and the loading cover has gone: the screens take taps from then on.</summary>
    public UIDump WaitForBoard() => WaitFor(d => d.Cells.Count > 0 && !d.Has("Loading"), "the board without the loading cover");

    /// <summary>Waits until the button at this path can be pressed, then clicks its centre; returns the dump it was found in.</summary>
    public UIDump Press(string path)
    {
        var dump = WaitFor(d => d.Interactable(path), path + " interactable");
        Click(dump.Centre(path));
        return dump;
    }

    /// <summary>How long an element's rectangle must stay the same to count as still: longer than the dump's check interval.</summary>
    public const int StillMs = 350;

    /// <summary>
    /// Waits until the element at this path is interactable and has kept its rectangle for <see cref="StillMs"/>:
    /// a button of a screen that pops in moves away from under a click aimed at where it was.
    /// </summary>
    public UIDump WaitStill(string path)
    {
        float[]? rect = null;
        var since = DateTime.UtcNow;
        return WaitFor(d =>
        {
            var e = d.At(path);
            if (e is null || !e.Interactable)
            {
                rect = null;
                return false;
            }
            if (rect is null || !rect.SequenceEqual(e.Rect))
            {
                rect = e.Rect;
                since = DateTime.UtcNow;
                return false;
            }
            return (DateTime.UtcNow - since).TotalMilliseconds >= StillMs;
        }, path + " interactable and still");
    }

    /// <summary>Clicks the centre of the button at this path once it is interactable and still; returns the dump it was found in.</summary>
    public UIDump PressStill(string path)
    {
        var dump = WaitStill(path);
        Click(dump.Centre(path));
        return dump;
    }

    // Held for a while: a press and release inside one frame is never seen.
    public void Key(string key) => Xdo.Must(XdoTimeoutMs, "mousemove", "--window", Game.WindowId, "4", "4",
        "keydown", key, "sleep", "0.15", "keyup", key);

    /// <summary>Types ASCII text into the focused field, a character at a time (the pointer rests on the window, which then has the keyboard).</summary>
    public void Type(string text) => Xdo.Must(XdoTimeoutMs, "mousemove", "--window", Game.WindowId, "4", "4",
        "type", "--delay", "30", text);

    /// <summary>A press and release at one spot, then the pointer moves off to a corner so no hover lingers.</summary>
    public void Click(Vec2 at) => Xdo.Must(XdoTimeoutMs, "mousemove", "--window", Game.WindowId, Px(at.X), Px(at.Y),
        "sleep", "0.1", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.1", "mousemove", "--window", Game.WindowId, "4", "4");

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Quits the game, checks that it ended cleanly and returns the dump it wrote as it ended.</summary>
    public UIDump Quit()
    {
        Assert.Equal(0, Game.Quit());
        Last = UIDump.Read(DumpFile);
        return Last;
    }

    public void Dispose() => Game.Dispose();
}
