using BenchmarkDotNet.Attributes;
using Game.App;
using Game.Plugins.Persist;
using Game.Progress;

namespace Game.Bench;

/// <summary>
/// The progress store's costs on the main thread: one level-document write with a 40-cell board, the writes of a
/// settled turn (each written through, and batched with the records as the game now does), and the start of the
/// store and both controllers on an existing database.
/// </summary>
[MemoryDiagnoser]
public class ProgressBench
{
    private string _dir = "";
    private WriteableManager? _store;
    private LevelController? _level;
    private GlobalController? _global;
    private StatsController? _stats;
    private NodeDb[] _board = [];
    private string _startDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = NewFolder("bench-progress-");
        _store = new WriteableManager(_dir);
        Open(_store);
        _level = new LevelController(_store, () => 8);
        _global = new GlobalController(_store);
        _stats = new StatsController(_store, _level);
        _level.GetData();
        _board = new NodeDb[40];
        for (var i = 0; i < _board.Length; i++) _board[i] = new NodeDb(i % 6 + 1, ENodeState.ENormal);

        // A store as a returning player has it: both documents and a saved board.
        _startDir = NewFolder("bench-progress-start-");
        var seeded = new WriteableManager(_startDir);
        Open(seeded);
        using (var level = new LevelController(seeded, () => 8)) level.GetData();
        using (var global = new GlobalController(seeded)) global.SetMute(false);
        seeded.Quit();
    }

    /// <summary>One <c>Update</c> of the level document (board of 40 cells), written through before it returns.</summary>
    [Benchmark]
    public void SaveMatrix40Cells() => _level!.SaveMatrix(_board);

    /// <summary>What a settled turn that does not pass the level writes: score, step, profile counter, then the board.</summary>
    [Benchmark]
    public void SettledTurnWrites()
    {
        _level!.AddScore(24);
        _level.AddLevelStep(3);
        _global!.AddNonePPStep();
        _level.SaveMatrix(_board);
    }

    /// <summary>
    /// The game's settled turn with the records: score, step, profile counter and records in one batch (one commit,
    /// one checkpoint), then the board after the fall.
    /// </summary>
    [Benchmark]
    public void SettledTurnWritesWithRecordsInOneBatch()
    {
        using (_stats!.BeginTurn())
        {
            _level!.AddScore(24);
            _level.AddLevelStep(3);
            _global!.AddNonePPStep();
            _stats.RecordTurn(3, 4);
        }
        _level!.SaveMatrix(_board);
    }

    /// <summary>Opening "Data.db" (checked read, then for writing), both controllers and the board, then closing.</summary>
    [Benchmark]
    public int StartUpOnAnExistingStore()
    {
        var store = new WriteableManager(_startDir);
        Open(store);
        using var level = new LevelController(store, () => 8);
        using var global = new GlobalController(store);
        var cells = level.GetData().Length;
        store.Quit();
        return cells;
    }

    /// <summary>Both controllers on a store that is already open (the part the game's service creation pays).</summary>
    [Benchmark]
    public int ControllersOnAnOpenStore()
    {
        using var level = new LevelController(_store!, () => 8);
        using var global = new GlobalController(_store!);
        return level.Level + global.ThemeId;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _level?.Dispose();
        _global?.Dispose();
        _stats?.Dispose();
        _store?.Quit();
        TryDelete(_dir);
        TryDelete(_startDir);
    }

    private static void Open(WriteableManager store)
    {
        if (store.Start().GetAwaiter().GetResult() is { } error) throw new InvalidOperationException(error.ToString());
    }

    private static string NewFolder(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void TryDelete(string dir)
    {
        try { if (dir.Length > 0) Directory.Delete(dir, true); } catch (IOException) { }
    }
}
