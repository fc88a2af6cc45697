using Game.Plugins.Persist;

namespace Game.Progress;

/// <summary>The player's records and statistics across games, kept with the level's progress.</summary>
public interface IStats
{
    double BestScore { get; }
    /// <summary>The grade of the highest tile ever made by a merge; 0 before the first one.</summary>
    int HighestGrade { get; }
    int TilesMerged { get; }
    int TurnsPlayed { get; }
    int GamesPlayed { get; }
    int LongestChain { get; }
    int DaysPlayed { get; }

    /// <summary>Opens the batch that carries a turn's level, profile and record writes to the file together.</summary>
    StoreBatch BeginTurn();

    /// <summary>
    /// Counts a settled turn of len tiles that made a tile of grade p, after the level has taken its score.
    /// True when this turn is the first of the game to pass the previous games' best.
    /// </summary>
    bool RecordTurn(int len, int p);

    /// <summary>Begins a new game: counts it, keeps the best as the bar to pass and deals the level's fresh board, in one write.</summary>
    void NewGame();
}
