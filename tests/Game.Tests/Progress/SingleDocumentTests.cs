/*
 * Checks that LevelData and GlobalData controllers keep a change in memory and log an error when
 * the closed store refuses the write.
 */
using Engine.Core;

namespace Game.Tests.Progress;

public sealed class SingleDocumentTests
{
    [Theory]
    [InlineData("LevelData")]
    [InlineData("GlobalData")]
    public void AWriteTheStoreRefusesIsLoggedAndTheChangeStaysInMemory(string collection)
    {
        using var s = new ProgressStore();
        var writeAndRead = WriterOf(collection, s);
        // Closed only after WriterOf has built the controller, so it is the later write that fails
        // and not the set-up.
        s.Store.Quit();

        // The 2 comes from the controller itself, read after one change.
        Assert.Equal(2, writeAndRead());
        Assert.True(s.Log.Contains(collection + " could not be written", LogLevel.Error));
    }

    /// <summary>Builds the collection's controller on the open store; the function changes one value and reads it back.</summary>
    private static Func<int> WriterOf(string collection, ProgressStore s)
    {
        if (collection == "LevelData")
        {
            var level = s.Level();
            return () => { level.LevelUp(); return level.Level; };
        }
        var global = s.Global();
        return () => { global.ChangeTheme(); return global.ThemeId; };
    }
}
