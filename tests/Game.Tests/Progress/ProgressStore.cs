using Engine.Core;
using Engine.Services;
using Game.Plugins.Persist;
using Game.Progress;
using LiteDB;
using TestSupport;

namespace Game.Tests.Progress;

/// <summary>
/// A headless host on a temporary data folder with the progress store open on it; <see cref="Restart"/> closes and
/// reopens the store as a new run of the game would.
/// </summary>
internal sealed class ProgressStore : IDisposable
{
    private readonly TestHost _fixture;

    public string DataDir => _fixture.DataDir;
    public EngineHost Host => _fixture.Host;
    public MemoryLogSink Log => _fixture.Log;
    public WriteableManager Store { get; private set; }

    public string DbPath => Path.Combine(DataDir, WriteableManager.DB_PATH);

    public ProgressStore(int seed = 1, bool open = true)
    {
        _fixture = new TestHost(seed: seed, folder: "progress-tests-");
        Host.Framework = new FrameworkCore();
        Store = new WriteableManager(DataDir);
        if (open) Open();
    }

    public void Open()
    {
        var error = Store.Start().GetAwaiter().GetResult();
        Assert.True(error is null, $"the store did not open: {error}");
    }

    /// <summary>Closes the database and opens it again on the same folder.</summary>
    public void Restart()
    {
        Store.Quit();
        Store = new WriteableManager(DataDir);
        Open();
    }

    public LevelController Level(int rows = 7) => new(Store, () => rows);

    public GlobalController Global(Func<DateTime>? localNow = null) => new(Store, localNow ?? (() => DateTime.Now));

    public StatsController Stats(ILevel level, Func<DateTime>? localNow = null) => new(Store, level, localNow ?? (() => DateTime.Now));

    /// <summary>The stored document with key 1, as raw fields, or null.</summary>
    public BsonDocument? Raw(string collection)
    {
        Store.GetCollection(collection, out var c);
        return c.FindById(1);
    }

    public void Dispose()
    {
        Store.Quit();
        Host.Framework?.Close();
        _fixture.Dispose();
    }
}
