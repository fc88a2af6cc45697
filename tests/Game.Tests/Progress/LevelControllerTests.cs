/*
 * Tests the level document: progress, score, multiplier, prop counts and the board, a flat array
 * with five cells to a row, so 8 rows give 40 cells and the default height gives 35. Building a
 * controller loads document 1 or creates it, and GetData then completes the board and stores it.
 * Most checks dispose the controller, restart the store and look again through a new controller or
 * the raw document, which shows what was really saved.
 */
using Game.App;
using Game.Progress;
using LiteDB;

namespace Game.Tests.Progress;

public sealed class LevelControllerTests
{
    [Fact]
    public void FirstStartOnAnEmptyStoreCreatesTheDefaultDocumentAndTheFirstGetDataMakesAndStoresABoard()
    {
        using var s = new ProgressStore();
        Assert.False(s.Store.CollectionExists(LevelController.CollectionName));

        using var level = s.Level(rows: 8);

        var doc = s.Raw("LevelData")!;
        Assert.Equal(new BsonValue(1), doc["_id"]);
        Assert.Equal(new BsonValue(1), doc["Level"]);
        Assert.Equal(new BsonValue(0), doc["LevelStep"]);
        Assert.Equal(new BsonValue(0.0), doc["Score"]);
        Assert.Equal(new BsonValue(1), doc["Multiple"]);
        // No board is made when the controller is built, and the field is left out of the document
        // until GetData stores one.
        Assert.False(doc.ContainsKey("NodeDbData"));

        var board = level.GetData();

        Assert.Equal(40, board.Length);
        Assert.All(board, n => Assert.InRange(n.P, 1, 6));
        Assert.All(board, n => Assert.Equal((int)ENodeState.ENormal, n.ENodeState));
        var stored = s.Raw("LevelData")!["NodeDbData"].AsArray;
        // The raw document is read straight after GetData with no other call between, so GetData
        // itself must do the storing.
        Assert.Equal(board.Select(n => n.P), stored.Select(v => v["P"].AsInt32));
    }

    [Fact]
    public void StoredFieldsKeepTheirTypesSoTheNextVersionReadsThem()
    {
        using var s = new ProgressStore();
        using (var level = s.Level())
        {
            level.GetData();
            // SaveMatrix stores the array as given, here a single cell in place of the full board,
            // which is why Single works below.
            level.SaveMatrix([new NodeDb(3, ENodeState.EPPBall)]);
            level.AddScore(2);
        }

        var doc = s.Raw("LevelData")!;
        // The types are checked on their own because LiteDB treats equal numbers of different
        // types as equal.
        foreach (var field in new[] { "Level", "LevelStep", "Multiple", "ShufflePropCount", "FilterPropCount", "DoublePropCount", "MultiplePropCount" })
            Assert.Equal(BsonType.Int32, doc[field].Type);
        Assert.Equal(BsonType.Double, doc["Score"].Type);
        var cell = doc["NodeDbData"].AsArray.Single().AsDocument;
        Assert.Equal(BsonType.Int32, cell["P"].Type);
        Assert.Equal(new BsonValue(2), cell["ENodeState"]);
    }

    [Fact]
    public void ADocumentInTheStoredFormatIsReadFieldByField()
    {
        using var s = new ProgressStore();
        s.Store.GetCollection("LevelData", out var raw);
        raw.Insert(new BsonDocument
        {
            ["_id"] = 1, ["Level"] = 23, ["LevelStep"] = 11, ["Score"] = 12345.0, ["Multiple"] = 3,
            ["NodeDbData"] = new BsonArray(Enumerable.Range(0, 35).Select(i => (BsonValue)new BsonDocument { ["P"] = i % 6 + 1, ["ENodeState"] = i % 3 })),
            ["ShufflePropCount"] = 1, ["FilterPropCount"] = 2, ["DoublePropCount"] = 3, ["MultiplePropCount"] = 4,
        });

        using var level = s.Level();

        Assert.Equal((23, 11, 12345.0, 3), (level.Level, level.LevelStep, level.Score, level.Multiple));
        Assert.Equal((1, 2, 3, 4), (level.ShufflePropCount, level.FilterPropCount, level.DoublePropCount, level.MultiplePropCount));
        var board = level.GetData();
        Assert.Equal(Enumerable.Range(0, 35).Select(i => new NodeDb(i % 6 + 1, i % 3)), board);
    }

    [Fact]
    public void GetDataRefillsOnlyTheEmptyCellsOfAStoredBoardAndStoresTheResult()
    {
        using var s = new ProgressStore();
        var saved = Enumerable.Range(0, 35).Select(i => new NodeDb(i % 6 + 1, i % 3)).ToArray();
        // Zero and negative grades both count as empty. The chosen cells include the first and the
        // last of the board.
        int[] empty = [0, 7, 20, 34];
        saved[0].P = 0;
        saved[7].P = -1;
        saved[20].P = 0;
        saved[34].P = -5;
        using (var first = s.Level()) first.SaveMatrix(saved);
        s.Restart();

        using var level = s.Level();
        var board = level.GetData();

        for (var i = 0; i < 35; i++)
        {
            if (empty.Contains(i)) Assert.InRange(board[i].P, 1, 6);
            else Assert.Equal(saved[i].P, board[i].P);
            // Only the grade is drawn again: cell 20 gets a new P but keeps its state 20 % 3 = 2.
            Assert.Equal(saved[i].ENodeState, board[i].ENodeState);
        }
        Assert.Equal(board.Select(n => n.P), s.Raw("LevelData")!["NodeDbData"].AsArray.Select(v => v["P"].AsInt32));
    }

    [Fact]
    public void ABoardSavedOnAShorterScreenKeepsItsCellsGainsFreshRowsAndIsStored()
    {
        using var s = new ProgressStore();
        // Five rows of five cells. With 8 rows the board needs 40, so these 25 keep their indexes
        // and 15 new cells with state 0 follow them.
        var saved = Enumerable.Range(0, 25).Select(i => new NodeDb(i % 6 + 1, i % 3)).ToArray();
        using (var five = s.Level(rows: 5)) five.SaveMatrix(saved);
        s.Restart();

        using var level = s.Level(rows: 8);
        var board = level.GetData();

        Assert.Equal(40, board.Length);
        Assert.Equal(saved, board.Take(25));
        Assert.All(board.Skip(25), n => Assert.InRange(n.P, 1, 6));
        Assert.All(board.Skip(25), n => Assert.Equal(0, n.ENodeState));
        Assert.Equal(40, s.Raw("LevelData")!["NodeDbData"].AsArray.Count);
    }

    [Fact]
    public void ACollectionWithoutDocumentOneStartsWithTheDefaultDocument()
    {
        using var s = new ProgressStore();
        s.Store.GetCollection("LevelData", out var raw);
        // Id 2 is not the level document, so its level 9 must be ignored and a default document 1
        // stored beside it.
        raw.Insert(new BsonDocument { ["_id"] = 2, ["Level"] = 9 });

        using var level = s.Level();

        Assert.Equal((1, 0, 0.0, 1), (level.Level, level.LevelStep, level.Score, level.Multiple));
        Assert.Equal(new BsonValue(1), s.Raw("LevelData")!["Level"]);
        level.LevelUp();
        Assert.Equal(new BsonValue(2), s.Raw("LevelData")!["Level"]);
    }

    [Fact]
    public void RanNodeGradeFollowsTheWeightedTable()
    {
        using var s = new ProgressStore(seed: 12345);
        using var level = s.Level();
        // The weights below add up to 147, so this is 10,000 draws for each unit of weight. Grade
        // 1 with weight 2 is expected 20,000 times.
        const int draws = 1_470_000;
        // Indexed directly by grade, so slots 1 to 6 are used.
        var counts = new int[8];
        for (var i = 0; i < draws; i++)
        {
            var g = level.RanNodeGrade();
            Assert.InRange(g, 1, 6);
            counts[g]++;
        }

        int[] weights = [2, 5, 10, 30, 50, 50];
        for (var g = 1; g <= 6; g++)
        {
            var p = weights[g - 1] / 147.0;
            var expected = draws * p;
            var sigma = Math.Sqrt(draws * p * (1 - p));
            // For grade 1 sigma is about 140, which allows roughly 562 either way. The fixed seed
            // keeps the outcome the same on each run.
            Assert.InRange(counts[g], expected - 4 * sigma, expected + 4 * sigma);
        }
    }

    /// <summary>
    /// Level 20 still expects 2 and not 3, because passing level 10 through LevelUp does not raise
    /// the multiplier; only the call to LevelUpMultiple does.
    /// </summary>
    [Theory]
    [InlineData(9, false, 1)]
    [InlineData(10, false, 2)]
    [InlineData(20, false, 2)]
    [InlineData(9, true, 2)]
    [InlineData(1, true, 2)]
    public void LevelUpMultipleRaisesTheMultiplierOnEveryTenthLevelOrWhenForced(int atLevel, bool force, int multiple)
    {
        using var s = new ProgressStore();
        using (var level = s.Level())
        {
            while (level.Level < atLevel) level.LevelUp();
            level.LevelUpMultiple(force);
            Assert.Equal(multiple, level.Multiple);
        }
        s.Restart();
        using var reopened = s.Level();
        Assert.Equal(multiple, reopened.Multiple);
    }

    [Fact]
    public void AddScoreAddsTheValueTimesTheMultiplier()
    {
        using var s = new ProgressStore();
        using var level = s.Level();
        level.AddScore(5);
        // Two forced raises take the multiplier from 1 to 3. The next 8 points count as 24, while
        // the 5 already scored are not multiplied again, giving 29.
        level.LevelUpMultiple(true);
        level.LevelUpMultiple(true);

        level.AddScore(8);

        Assert.Equal(5 + 24, level.Score);
    }

    [Fact]
    public void ResetDateClearsScoreAndBoardButKeepsLevelStepAndMultiplier()
    {
        using var s = new ProgressStore();
        using (var level = s.Level())
        {
            // Eleven calls take the level from 1 to 12.
            for (var i = 1; i < 12; i++) level.LevelUp();
            level.AddLevelStep(17);
            level.LevelUpMultiple(true);
            level.AddScore(1000);
            // Grade 9 lies outside the 1 to 6 that are drawn, and EPPBall is not state 0, so any
            // cell that survived the reset fails the checks at the end.
            level.SaveMatrix(Enumerable.Repeat(new NodeDb(9, ENodeState.EPPBall), 35).ToArray());

            level.ResetDate();

            Assert.Equal((12, 17, 2, 0.0), (level.Level, level.LevelStep, level.Multiple, level.Score));
        }
        s.Restart();
        using var reopened = s.Level();
        Assert.Equal((12, 17, 2, 0.0), (reopened.Level, reopened.LevelStep, reopened.Multiple, reopened.Score));
        var board = reopened.GetData();
        Assert.Equal(35, board.Length);
        Assert.All(board, n => Assert.InRange(n.P, 1, 6));
        Assert.All(board, n => Assert.Equal(0, n.ENodeState));
    }

    [Fact]
    public void AfterARestartEveryValueEqualsWhatTheLastWriteLeft()
    {
        using var s = new ProgressStore();
        NodeDb[] board;
        using (var level = s.Level())
        {
            level.GetData();
            level.LevelUp();
            level.LevelUp();
            level.AddLevelStep(30);
            // Drops the 30 steps, so that only 4 + 3 = 7 remain.
            level.ClearLevelStep();
            level.AddLevelStep(4);
            level.AddLevelStep(3);
            // Has to come before AddScore, which multiplies at the time of the call: 2.5 × 2 =
            // 5.0.
            level.LevelUpMultiple(true);
            level.AddScore(2.5);
            level.AddShuffleProp();
            level.AddFilterProp();
            level.AddFilterProp();
            level.AddDoubleProp();
            level.AddDoubleProp();
            level.AddDoubleProp();
            level.AddMultipleProp();
            level.SaveMatrix(Enumerable.Range(0, 35).Select(i => new NodeDb(i % 5 + 1, i % 3)).ToArray());
            // Overwrites single cells of the saved board by index: cell 3 goes from 3 % 5 + 1 = 4
            // to 6.
            level.SetData([(3, 6), (30, 1)]);
            // ToArray takes a copy, so the expected board cannot change along with the
            // controller's own array.
            board = level.GetData().ToArray();
        }
        s.Restart();

        using var reopened = s.Level();

        Assert.Equal((3, 7, 2, 5.0), (reopened.Level, reopened.LevelStep, reopened.Multiple, reopened.Score));
        Assert.Equal((1, 2, 3, 1), (reopened.ShufflePropCount, reopened.FilterPropCount, reopened.DoublePropCount, reopened.MultiplePropCount));
        Assert.Equal(board, reopened.GetData());
        Assert.Equal((6, 1), (board[3].P, board[30].P));
    }
}
