using System.Text.Json;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>
/// The prop buttons of the main screen with the stand-in ads, in the real window: what a player gets with
/// no charge and no video, and with a video skipped or watched to its reward.
/// </summary>
public sealed class PropWindowTests
{
    private const string DoubleBtn = "GameUI/ToolBar/DoubleBtn";

    // The board's 2 to 32 in a pattern where nothing links, so no tile changes unless a prop changes it.
    private static int Grade(int x, int y) => 1 + (x + 2 * y) % 5;

    [SkippableFact]
    public void EveryPropWithNoChargeAndNoVideoShowsNoAdsWhichFadesAndChangesNothing()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        using var board = new BoardSetup(540, 960, Grade, 100);
        using var run = new DumpedGame(board, AdsConfig(board, """{"rewardedFill": "never", "interstitialFill": "never"}"""));
        var before = run.WaitForBoard().Values(BoardSetup.Columns, board.Rows);

        foreach (var prop in (string[])["GameUI/BtnCrashProp", "GameUI/BtnShuffle", "GameUI/ToolBar/MultipleBtn", DoubleBtn])
        {
            run.Press(prop);
            var tip = run.WaitFor(d => d.Elements.Any(e => e.Path.StartsWith("TipUI/", StringComparison.Ordinal) && e.Text == "NO ADS"),
                $"the NO ADS tip after {prop}");
            Assert.False(tip.Has("HoplonAds/HoplonRewarded"), $"{prop} offered a video that cannot be there");
            run.WaitFor(d => !d.Has("TipUI"), $"the tip after {prop} faded out");
        }

        Assert.Equal(before, run.WaitFor(_ => true).Values(BoardSetup.Columns, board.Rows));
        run.Quit();
        var level = board.StoredLevel();
        Assert.Equal(1, level.Multiple);
        Assert.Equal(100, level.Score);
        Assert.Equal(Saved(board, 0), level.NodeDbData!.Select(n => n.P));
    }

    [SkippableFact]
    public void TheDoublePropPaidByAVideoDoublesEveryTileOnlyAfterGetRewardNotAfterSkip()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        using var board = new BoardSetup(540, 960, Grade);
        // The countdown gives the Skip press ample time before Get reward takes its place on the same spot.
        using var run = new DumpedGame(board,
            AdsConfig(board, """{"rewardedFill": "always", "interstitialFill": "never", "rewardedCountdown": 4}"""));
        var before = run.WaitForBoard().Values(BoardSetup.Columns, board.Rows);
        Assert.Equal(Values(board, 0), before);

        run.Press(DoubleBtn);
        var video = run.WaitFor(d => d.Find("BtnSkip") is { Interactable: true }, "the video's Skip button");
        Assert.True(video.Has("HoplonAds/HoplonRewarded"));
        run.Click(video.Find("BtnSkip")!.Centre);
        var skipped = run.WaitFor(d => !d.Has("HoplonAds/HoplonRewarded"), "the video closed by Skip");
        Assert.Equal(before, skipped.Values(BoardSetup.Columns, board.Rows));

        run.Press(DoubleBtn);
        var done = run.WaitFor(d => d.Find("BtnReward") is { Interactable: true }, "the video's Get reward button");
        Assert.Null(done.Find("BtnSkip"));
        run.Click(done.Find("BtnReward")!.Centre);
        // Doubled once: a grant held back from the skipped video would have doubled them twice.
        var doubled = Values(board, 1);
        var after = run.WaitFor(d => !d.Has("HoplonAds/HoplonRewarded") && d.Values(BoardSetup.Columns, board.Rows).Cast<long>().SequenceEqual(doubled.Cast<long>()),
            "every tile doubled once");
        Assert.Equal(doubled, after.Values(BoardSetup.Columns, board.Rows));

        run.Quit();
        Assert.Equal(Saved(board, 1), board.StoredLevel().NodeDbData!.Select(n => n.P));
    }

    /// <summary>Writes the stand-in's settings beside the board's data and names them for the game.</summary>
    private static Dictionary<string, string> AdsConfig(BoardSetup board, string json)
    {
        using (JsonDocument.Parse(json)) { } // a typo here would only show as the defaults being used
        var file = Path.Combine(board.DataDir, "test-ads.json");
        File.WriteAllText(file, json);
        return new Dictionary<string, string> { ["GAME_ADS_CONFIG"] = file };
    }

    /// <summary>The tile numbers the board was laid out with, each grade raised by up, [x, y].</summary>
    private static long[,] Values(BoardSetup board, int up)
    {
        var values = new long[BoardSetup.Columns, board.Rows];
        for (var x = 0; x < BoardSetup.Columns; x++)
        {
            for (var y = 0; y < board.Rows; y++)
                values[x, y] = 1L << (board.Grades[x, y] + up);
        }
        return values;
    }

    /// <summary>The grades as the level document stores them (entry x + y × 5), each raised by up.</summary>
    private static IEnumerable<int> Saved(BoardSetup board, int up) =>
        Enumerable.Range(0, BoardSetup.Columns * board.Rows).Select(i => board.Grades[i % BoardSetup.Columns, i / BoardSetup.Columns] + up);
}
