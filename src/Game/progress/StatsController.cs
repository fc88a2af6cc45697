using Game.Plugins;
using Game.Plugins.Persist;

namespace Game.Progress;

/// <summary>
/// Owns the records document. A turn's records are written in the same batch as the level's score and step, and
/// after them, so a process killed mid-turn leaves either the whole turn stored or none of it.
/// </summary>
public sealed class StatsController : IStats, IDisposable
{
    public const string CollectionName = "StatsData";

    /// <summary>Raised with no payload when a turn is the first of its game to pass the previous best.</summary>
    public const string NewBestEvent = "GameNewBest";

    private readonly IWriteable _writeable;
    private readonly Func<DateTime> _localNow;
    private ILevel? _level;
    private SingleDocument<StatsData>? _statsData;

    public StatsController(IWriteable writeable, ILevel level) : this(writeable, level, () => DateTime.Now) { }

    /// <param name="localNow">The local wall clock, read to count the days played.</param>
    internal StatsController(IWriteable writeable, ILevel level, Func<DateTime> localNow)
    {
        _writeable = writeable;
        _level = level;
        _localNow = localNow;
        using var batch = BeginTurn();
        _statsData = new SingleDocument<StatsData>(writeable, CollectionName);
        // A progress store from before the records were kept: the game under way is the best one known.
        if (_statsData.Created && level.Score > 0)
        {
            _statsData.Data.BestScore = level.Score;
            Save();
        }
    }

    private StatsData Data => _statsData?.Data ?? throw new ObjectDisposedException(nameof(StatsController));
    private ILevel Level => _level ?? throw new ObjectDisposedException(nameof(StatsController));

    public double BestScore => Data.BestScore;
    public int HighestGrade => Data.HighestGrade;
    public int TilesMerged => Data.TilesMerged;
    public int TurnsPlayed => Data.TurnsPlayed;
    public int GamesPlayed => Data.GamesPlayed;
    public int LongestChain => Data.LongestChain;
    public int DaysPlayed => Data.DaysPlayed;

    /// <summary>The bar a new best passes in the game under way.</summary>
    public double PreviousBest => Data.PreviousBest;

    public StoreBatch BeginTurn() => _writeable is DocumentStore store ? store.BeginBatch() : default;

    public bool RecordTurn(int len, int p)
    {
        var d = Data;
        var score = Level.Score;
        // Once this game has passed the bar the best has moved above it: the first passing alone is news.
        var newBest = d.PreviousBest > 0 && score > d.PreviousBest && d.BestScore <= d.PreviousBest;
        if (score > d.BestScore) d.BestScore = score;
        if (p > d.HighestGrade) d.HighestGrade = p;
        if (len > d.LongestChain) d.LongestChain = len;
        d.TilesMerged += len;
        d.TurnsPlayed += 1;
        // A clock set back counts no day until the stored one has passed again.
        var today = TimeHelper.GetLocalDayZero(true, _localNow());
        if (today > d.LastPlayedDay)
        {
            d.LastPlayedDay = today;
            d.DaysPlayed += 1;
        }
        Save();
        return newBest;
    }

    public void NewGame()
    {
        var level = Level;
        using var batch = BeginTurn();
        var d = Data;
        d.GamesPlayed += 1;
        d.PreviousBest = d.BestScore;
        Save();
        level.ResetDate();
    }

    private void Save() => _statsData?.Save();

    public void Dispose()
    {
        _statsData = null;
        _level = null;
    }
}
