using Window.Tests.Support;

namespace Window.Tests;

/// <summary>
/// The window draws again only what changed; with the check turned on, every frame shown is also drawn call by
/// call and compared, over real turns: chains, merges, falls, the hint and a dialog opening and closing.
/// </summary>
public sealed class KeptPictureWindowTests
{
    [SkippableFact]
    public void OverTurnsAndADialogTheKeptPictureIsTheOneEveryCallDraws()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Every tile a 2: any chain merges.
        using var board = new BoardSetup(540, 960, (_, _) => 1, 100);
        // Every game process of these tests checks its picture; this one plays what changes most.
        using var game = new GameProcess(board.DataDir, board.Width, board.Height);

        game.Drag(board.Centre(0, 0), board.Centre(1, 0));
        Thread.Sleep(900);
        game.Drag(board.Centre(2, 1), board.Centre(2, 2), board.Centre(3, 2));
        Thread.Sleep(900);
        game.Drag(board.Centre(4, 0), board.Centre(4, 1), board.Centre(3, 1), board.Centre(3, 0));
        Thread.Sleep(900);
        Xdo.Must(10_000, "keydown", "--window", game.WindowId, "Escape", "sleep", "0.2", "keyup", "--window", game.WindowId, "Escape");
        Thread.Sleep(900);
        Xdo.Must(10_000, "keydown", "--window", game.WindowId, "Escape", "sleep", "0.2", "keyup", "--window", game.WindowId, "Escape");
        Thread.Sleep(900);

        Assert.Equal(0, game.Quit());
        var line = game.Output.Split('\n').FirstOrDefault(l => l.Contains("kept picture checked in", StringComparison.Ordinal));
        Assert.True(line is not null, $"the game did not report its picture check:\n{game.Output}");
        Assert.Matches(@"checked in \d{2,} frames, 0 differed", line);
    }
}
