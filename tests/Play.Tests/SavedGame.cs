using Game.Plugins.Persist;
using Game.Progress;

namespace Play.Tests;

/// <summary>Writes the level document and the profile into a data folder before the game starts on it.</summary>
public static class SavedGame
{
    /// <summary>
    /// A board whose bottom row holds a chain of three 2s and whose column 2 holds three 8s in rows 3 to 5;
    /// the rest are 32s and 64s in a pattern that links nowhere near them. Top row first.
    /// </summary>
    public static readonly string[] QuietBoard =
    [
        "1 1 6 5 6",
        "5 6 3 6 5",
        "6 5 3 5 6",
        "5 6 3 6 5",
        "6 5 6 5 6",
        "3 2 6 4 5",
        "1 1 1 2 4",
    ];

    /// <param name="stats">Fills the records document; without it the game makes the first-start one.</param>
    public static void Write(string dir, NodeDb[]? board, Action<LevelData>? level = null, Action<GlobalData>? profile = null, Action<StatsData>? stats = null)
    {
        var store = new WriteableManager(dir);
        Assert.Null(store.Start().GetAwaiter().GetResult());
        try
        {
            var levelData = new LevelData { NodeDbData = board };
            level?.Invoke(levelData);
            store.GetCollection<LevelData>(LevelController.CollectionName, out var levels);
            levels.Upsert(levelData);
            // The first-run tutorial would cover the board.
            var globalData = new GlobalData { IsNeedNovice = false };
            profile?.Invoke(globalData);
            store.GetCollection<GlobalData>(GlobalController.CollectionName, out var profiles);
            profiles.Upsert(globalData);
            if (stats is not null)
            {
                var statsData = new StatsData();
                stats(statsData);
                store.GetCollection<StatsData>(StatsController.CollectionName, out var records);
                records.Upsert(statsData);
            }
        }
        finally
        {
            store.Quit();
        }
    }
}
