/*
 * Follows one turn from the board to the records and back to disk. Known records and a known board
 * are written before the game starts, one drag merges two tiles, and the expected figures are the
 * written ones plus what that turn adds. They are read from the statistics screen, and some again
 * from the stored documents once the game has quit.
 */
using Engine.Mathematics;
using Game.App;
using Game.Plugins.Persist;
using Game.Progress;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>The records in the real window: NEW BEST! after a turn, and the statistics screen from the settings.</summary>
public sealed class StatsWindowTests
{
    private const string Panel = "StatsUI/Panel/";
    /// <summary>
    /// How far a pixel may be from the expected tile colour and still count as a match.
    /// </summary>
    private const int Tolerance = 12;

    // Best score, highest tile, tiles merged, turns, games, longest chain, days.
    private static readonly string[] Figures =
    [
        "BestScoreCard/BestScore", "HighestTileCard/HighestTile/Text", "TilesMergedRow/TilesMerged", "TurnsPlayedRow/TurnsPlayed",
        "GamesPlayedRow/GamesPlayed", "LongestChainRow/LongestChain", "DaysPlayedRow/DaysPlayed",
    ];

    [SkippableFact]
    public void ATurnPastTheBestShowsNewBestAndTheStatisticsFromTheSettingsShowTheRecordsUntilEscapeGoesBack()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Two linkable 2s at (0, 0) and (1, 0), nothing else links; the game stands at 100 and earlier ones reached 101.
        using var board = new BoardSetup(540, 960, (x, y) => x == 1 && y == 0 ? 1 : 1 + x % 2 + 2 * (y % 2), 100);
        // Must be written before the game starts. The best is 101 against a score of 100, so the
        // turn's 4 points lead to 104 and pass it.
        WriteRecords(board.DataDir, new StatsData
        {
            BestScore = 101, PreviousBest = 101, HighestGrade = 9, TilesMerged = 140, TurnsPlayed = 50,
            GamesPlayed = 3, LongestChain = 6, DaysPlayed = 4,
        });
        using var run = new DumpedGame(board);
        run.WaitForBoard();

        // Links the two 2s: 2 + 2 adds 4 to the score.
        run.Game.Drag(board.Centre(0, 0), board.Centre(1, 0));
        var best = run.WaitFor(d => d.Has("GameUI/TopProg/NewBest/Text"), "NEW BEST! over the level bar");
        Assert.Equal("NEW BEST!", best.Text("GameUI/TopProg/NewBest/Text"));
        run.WaitFor(d => !d.Has("GameUI/TopProg/NewBest"), "NEW BEST! hidden again");

        run.Press("GameUI/TopInfo/PauseBtn");
        // The settings have just opened, so the button must stop moving before it is clicked.
        run.PressStill("SettingUI/Panel/StatsBtn");
        var open = run.WaitFor(d => d.Has(Panel + "CloseBtn") && !d.Has("SettingUI"), "the statistics alone");
        // In the order of Figures: best 100 + 4 = 104, grade 9 as 1 << 9 = 512, merged 140 + 2,
        // turns 50 + 1, days 4 + 1. Games stay at 3, and a chain of 2 does not beat 6.
        Assert.Equal(["104", "512", "142", "51", "3", "6", "5"], Figures.Select(p => open.Text(Panel + p)));
        Assert.Contains("STATISTICS", open.Texts);

        // The screen as drawn: the highest tile in the colour of a 512, left of its number.
        var tile = open.At(Panel + "HighestTileCard/HighestTile")!;
        // 15% in from the left edge at half height, so that the sample hits the tile's face and
        // not its digits.
        var face = new Vec2(tile.Rect[0] + tile.Rect[2] * 0.15f, tile.Rect[1] + tile.Rect[3] * 0.5f);
        var shot = run.Game.ScreenshotUntil(board.Margin, s => s.IsNear(face, Utils.ConvertNodeColor(9), Tolerance), 10_000);
        Assert.True(shot.IsNear(face, Utils.ConvertNodeColor(9), Tolerance), $"the highest tile shows {PngImage.Describe(shot.Pixel(face))}");

        run.Key("Escape");
        run.WaitFor(d => d.Has("SettingUI/Panel/StatsBtn") && !d.Has("StatsUI"), "the settings again");

        run.Quit();
        // Read only after Quit, when the game has ended and no longer has the store open.
        var stored = StoredRecords(board.DataDir);
        Assert.Equal((104.0, 51, 142), (stored.BestScore, stored.TurnsPlayed, stored.TilesMerged));
        Assert.Equal(104, board.StoredLevel().Score);
    }

    private static void WriteRecords(string dir, StatsData records)
    {
        using var store = new WriteableManager(dir);
        // A null result from Start means that the store opened; anything else fails the test here.
        Assert.Null(store.Start().GetAwaiter().GetResult());
        store.GetCollection<StatsData>(StatsController.CollectionName, out var c);
        c.Upsert(records);
    }

    private static StatsData StoredRecords(string dir)
    {
        using var store = new WriteableManager(dir);
        Assert.Null(store.Start().GetAwaiter().GetResult());
        store.GetCollection<StatsData>(StatsController.CollectionName, out var c);
        // The records are a single document with id 1.
        return c.FindById(1);
    }
}
