/*
 * Exercises StatsController, which keeps lifetime play records, together with the LevelController
 * whose score it reads. The tests add to the level's score first and then call RecordTurn, since a
 * turn is judged against the score the level holds at that moment. NewGame closes a game and turns
 * its best into the bar for the next one. Results are checked both on the controller's properties
 * and in the stored document, often after Restart. Tests that depend on the day pass in their own
 * clock.
 */
using Game.Progress;
using LiteDB;

namespace Game.Tests.Progress;

public sealed class StatsControllerTests
{
    /// <summary>
    /// Midday leaves twelve hours on either side, so adding 11.9 hours stays on the same day and
    /// adding 12.5 lands on the next.
    /// </summary>
    private static readonly DateTime Noon = new(2027, 1, 3, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void FirstStartStoresOneGameAndNoRecords()
    {
        using var s = new ProgressStore();
        using var level = s.Level();
        // With no collection yet, the document read below can only come from constructing the
        // controller.
        Assert.False(s.Store.CollectionExists(StatsController.CollectionName));

        using var stats = s.Stats(level);

        var doc = s.Raw(StatsController.CollectionName)!;
        var expected = new BsonDocument
        {
            ["_id"] = 1, ["BestScore"] = 0.0, ["PreviousBest"] = 0.0, ["HighestGrade"] = 0, ["TilesMerged"] = 0,
            ["TurnsPlayed"] = 0, ["GamesPlayed"] = 1, ["LongestChain"] = 0, ["DaysPlayed"] = 0, ["LastPlayedDay"] = 0L,
        };
        // Comparing the sorted key sets makes an extra or missing field fail, which the loop over
        // expected keys alone would not notice for extras.
        Assert.Equal(expected.Keys.Order(), doc.Keys.Order());
        foreach (var key in expected.Keys) Assert.Equal(expected[key], doc[key]);
    }

    [Fact]
    public void AStoreFromBeforeTheRecordsTakesTheGameUnderWayAsTheBestButNotAsABarToPass()
    {
        using var s = new ProgressStore();
        using var level = s.Level();
        // The score exists before the records do, so the controller meets a game already at 500
        // with no stored document.
        level.AddScore(500);

        using var stats = s.Stats(level, () => Noon);

        Assert.Equal(500, stats.BestScore);
        Assert.Equal(500, s.Raw(StatsController.CollectionName)!["BestScore"].AsDouble);
        // The first game known to the records: passing its own score is no news.
        level.AddScore(10);
        Assert.False(stats.RecordTurn(2, 3));
        Assert.Equal(510, stats.BestScore);
    }

    [Fact]
    public void TurnsAddUpTheCountsAndKeepTheHighestTileTheLongestChainAndTheBestScore()
    {
        using var s = new ProgressStore();
        using var level = s.Level();
        using var stats = s.Stats(level, () => Noon);

        // (chain length, merged grade, score the level adds)
        (int Len, int P, double Score)[] turns = [(2, 2, 4), (5, 6, 40), (3, 4, 12), (2, 11, 2048)];
        // Chain lengths sum to 2+5+3+2 = 12 tiles and scores to 4+40+12+2048 = 2104. The longest
        // chain (5) and the highest grade (11) come from different turns, so each maximum must be
        // kept separately.
        foreach (var (len, p, score) in turns)
        {
            level.AddScore(score);
            stats.RecordTurn(len, p);
        }

        Assert.Equal((12, 4, 5, 11, 2104.0, 1, 1), (stats.TilesMerged, stats.TurnsPlayed, stats.LongestChain, stats.HighestGrade, stats.BestScore, stats.GamesPlayed, stats.DaysPlayed));
        s.Restart();
        using var again = s.Stats(s.Level(), () => Noon);
        Assert.Equal((12, 4, 5, 11, 2104.0, 1, 1), (again.TilesMerged, again.TurnsPlayed, again.LongestChain, again.HighestGrade, again.BestScore, again.GamesPlayed, again.DaysPlayed));
    }

    // The previous games' best, the game's score before and after the turn, and whether the turn is news.
    [Theory]
    [InlineData(0, 0, 10, false)]      // the first game has no bar to pass
    [InlineData(100, 50, 99, false)]
    [InlineData(100, 50, 100, false)]  // equal is not past it
    [InlineData(100, 50, 101, true)]
    [InlineData(100, 100, 130, true)]  // from exactly the bar
    [InlineData(100, 120, 130, false)] // passed by an earlier turn of this game
    public void NewBestIsTheFirstTurnOfAGameToPassThePreviousGamesBest(double previousBest, double before, double after, bool news)
    {
        using var s = new ProgressStore();
        using var level = s.Level();
        using var stats = s.Stats(level, () => Noon);
        // A complete first game sets the bar: its score is recorded by a turn, and NewGame then
        // makes it the previous best.
        level.AddScore(previousBest);
        stats.RecordTurn(2, 1);
        stats.NewGame();
        level.AddScore(before);
        // Counts the game's score up to "before" as a turn would have, when there was one.
        if (before > 0) stats.RecordTurn(2, 1);

        // Adds only the difference, so the level's score ends at "after". For 100, 120, 130 the
        // turn recorded at 120 has already passed the bar, and the step to 130 is no news.
        level.AddScore(after - before);

        Assert.Equal(news, stats.RecordTurn(2, 1));
        Assert.Equal(Math.Max(previousBest, after), stats.BestScore);
    }

    [Fact]
    public void DaysPlayedCountsEachLocalDayWithATurnOnceAndNothingForAClockSetBack()
    {
        using var s = new ProgressStore();
        using var level = s.Level();
        // The lambda captures this variable, so assigning to it moves the clock of the controller
        // already built.
        var now = Noon;
        using var stats = s.Stats(level, () => now);

        stats.RecordTurn(2, 1);
        now = Noon.AddHours(11.9);
        stats.RecordTurn(2, 1);
        Assert.Equal(1, stats.DaysPlayed);

        now = Noon.AddHours(12.5); // past midnight
        stats.RecordTurn(2, 1);
        // Four days after the last counted day still adds one, because only days with a turn
        // count: 3, 4 and 8 January make three.
        now = Noon.AddDays(5);
        stats.RecordTurn(2, 1);
        Assert.Equal(3, stats.DaysPlayed);

        // Going back to 31 December must not lower the remembered day. If it did, the return to 8
        // January would be counted again and give 4.
        now = Noon.AddDays(-3);
        stats.RecordTurn(2, 1);
        now = Noon.AddDays(5);
        stats.RecordTurn(2, 1);
        Assert.Equal(3, stats.DaysPlayed);
    }

    [Fact]
    public void ANewGameCountsAGameDealsAFreshBoardAndKeepsEveryRecord()
    {
        using var s = new ProgressStore();
        using var level = s.Level();
        using var stats = s.Stats(level, () => Noon);
        level.GetData();
        level.LevelUp();
        level.AddLevelStep(7);
        level.AddScore(300);
        stats.RecordTurn(4, 9);
        // Copied out before NewGame, so the later comparison is against the old board's values.
        var board = level.GetData().Select(n => n.P).ToArray();

        stats.NewGame();

        Assert.Equal(0, level.Score);
        Assert.Equal((2, 7), (level.Level, level.LevelStep));
        Assert.NotEqual(board, level.GetData().Select(n => n.P).ToArray());
        Assert.Equal((2, 300.0, 9, 4, 4, 1, 1), (stats.GamesPlayed, stats.BestScore, stats.HighestGrade, stats.LongestChain, stats.TilesMerged, stats.TurnsPlayed, stats.DaysPlayed));
        s.Restart();
        var stored = s.Raw(StatsController.CollectionName)!;
        // PreviousBest is stored too, so the bar of 300 still holds for the second game after a
        // restart.
        Assert.Equal((2, 300.0, 300.0), (stored["GamesPlayed"].AsInt32, stored["BestScore"].AsDouble, stored["PreviousBest"].AsDouble));
        Assert.Equal(0, s.Raw(LevelController.CollectionName)!["Score"].AsDouble);
    }
}
