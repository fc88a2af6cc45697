/*
 * Checks that writes made between BeginBatch and the disposal of its result are kept, including
 * across nested batches and several documents. Each test writes through the progress controllers,
 * watches InBatch for when the batch really ends, and reads the raw documents after Restart.
 */
using Game.Progress;

namespace Game.Tests.Progress;

public sealed class StoreBatchTests
{
    [Fact]
    public void WritesOfSeveralDocumentsInABatchAreStoredWhenItEndsWithoutAnError()
    {
        using var s = new ProgressStore();
        var level = s.Level();
        var global = s.Global();
        // A journal holding a finished transaction is what makes a checkpoint inside a transaction fail.
        s.Store.GetCollection("Scratch", out var scratch);
        scratch.Insert(new LiteDB.BsonDocument { ["_id"] = 1 });

        using (s.Store.BeginBatch())
        {
            level.AddScore(10);
            global.SetMute(true);
            level.AddLevelStep(2);
            // Three writes to two documents have been made, and none of them may end the batch
            // early.
            Assert.True(s.Store.InBatch);
        }

        Assert.False(s.Store.InBatch);
        Assert.DoesNotContain(s.Log.Lines, l => l.Level >= Engine.Core.LogLevel.Warning);
        s.Restart();
        Assert.Equal((10.0, 2, true), (s.Raw("LevelData")!["Score"].AsDouble, s.Raw("LevelData")!["LevelStep"].AsInt32, s.Raw("GlobalData")!["Mute"].AsBoolean));
    }

    [Fact]
    public void AnInnerBatchCommitsNothingOfItsOwnAndTheOuterOneCommitsAll()
    {
        using var s = new ProgressStore();
        var level = s.Level();

        // Held in a variable instead of a using block, so the state can be inspected between the
        // end of the inner batch and that of the outer one.
        var outer = s.Store.BeginBatch();
        using (s.Store.BeginBatch()) level.AddScore(5);
        Assert.True(s.Store.InBatch);
        level.AddScore(5);
        outer.Dispose();

        Assert.False(s.Store.InBatch);
        s.Restart();
        // Both the 5 added inside the inner batch and the 5 added after it must arrive.
        Assert.Equal(10, s.Raw("LevelData")!["Score"].AsDouble);
    }

    [Fact]
    public void TheDefaultBatchDoesNothing()
    {
        using var s = new ProgressStore();
        var level = s.Level();
        // No BeginBatch was called, so disposing this value has nothing to commit and the write is
        // stored on its own.
        using (default(Game.Plugins.Persist.StoreBatch)) level.AddScore(3);
        Assert.False(s.Store.InBatch);
        s.Restart();
        Assert.Equal(3, s.Raw("LevelData")!["Score"].AsDouble);
    }
}
