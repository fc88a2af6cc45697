namespace Game.Progress;

/// <summary>
/// The level document, one per installation, key <see cref="Id"/> 1 in the collection "LevelData". Field names and
/// types are the stored format: a store written by one version is read by the next.
/// </summary>
public sealed class LevelData
{
    public int Id { get; set; } = 1;
    public int Level { get; set; } = 1;
    /// <summary>Tiles merged since the last level-up.</summary>
    public int LevelStep { get; set; }
    public double Score { get; set; }
    public int Multiple { get; set; } = 1;
    /// <summary>The saved board, entry x + y × 5 for cell (x, y); absent until the first board is made.</summary>
    public NodeDb[]? NodeDbData { get; set; }
    public int ShufflePropCount { get; set; }
    public int FilterPropCount { get; set; }
    public int DoublePropCount { get; set; }
    public int MultiplePropCount { get; set; }
}
