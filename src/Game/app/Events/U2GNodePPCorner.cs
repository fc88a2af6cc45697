using Game.App;

namespace Game.App.Events;

/// <summary>Payload of "U2GNodePPCorner": mark the tile that earned a big-number reward.</summary>
public sealed class U2GNodePPCorner
{
    /// <summary>The cell of that tile.</summary>
    public CellCoord LastNodeCoord { get; init; }
}
