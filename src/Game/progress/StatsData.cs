namespace Game.Progress;

/// <summary>
/// The player's records and statistics, one per installation, key <see cref="Id"/> 1 in the collection "StatsData".
/// Updated once per settled turn together with the level document, so it never counts a turn the level lacks.
/// </summary>
public sealed class StatsData
{
    public int Id { get; set; } = 1;
    /// <summary>The highest score any game has reached.</summary>
    public double BestScore { get; set; }
    /// <summary>The best score as it stood when the current game began: the bar a new best passes.</summary>
    public double PreviousBest { get; set; }
    /// <summary>The grade of the highest tile a merge ever made (the tile shows 2^grade); 0 before the first merge.</summary>
    public int HighestGrade { get; set; }
    /// <summary>Tiles taken into merges, every tile of every chain.</summary>
    public int TilesMerged { get; set; }
    /// <summary>Settled turns.</summary>
    public int TurnsPlayed { get; set; }
    /// <summary>Games begun: the first one, and one more for every new game.</summary>
    public int GamesPlayed { get; set; } = 1;
    /// <summary>The most tiles in one chain.</summary>
    public int LongestChain { get; set; }
    /// <summary>Local calendar days with at least one settled turn.</summary>
    public int DaysPlayed { get; set; }
    /// <summary>The local day start, in seconds, of the last day counted in <see cref="DaysPlayed"/>.</summary>
    public long LastPlayedDay { get; set; }
}
