namespace Game.Progress;

/// <summary>
/// One saved board cell. Stored inside the level document; <see cref="ENodeState"/> is kept as an int32
/// field so that stores written by one version read in the next.
/// </summary>
public record struct NodeDb
{
    /// <summary>The tile's grade; 0 or less means no tile.</summary>
    public int P { get; set; }

    /// <summary>The value of <see cref="App.ENodeState"/>.</summary>
    public int ENodeState { get; set; }

    public NodeDb(int p, int eNodeState)
    {
        P = p;
        ENodeState = eNodeState;
    }

    public NodeDb(int p, App.ENodeState state) : this(p, (int)state) { }
}
