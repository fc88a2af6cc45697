using Game.App;
using Game.Board.Handlers;

namespace Game.Board.Turn;

/// <summary>Draws the chain's lines from the connect commands: one line per link, in the colour of the tile it reaches.</summary>
public sealed class StageConnect : ConnectHandler
{
    // Mirrors the touch handler's chain; the lines are drawn from this copy.
    private readonly List<CellCoord> _connects = new(16);

    /// <summary>The cells the lines currently join, in chain order.</summary>
    internal IReadOnlyList<CellCoord> Connects => _connects;

    public override void OnConnected(CellCoord crood)
    {
        // The first tile has no line, and its sound was played by the touch itself.
        if (_connects.Count == 0)
        {
            _connects.Add(crood);
            return;
        }
        _stageLine!.Connected(_connects[^1], crood, _stageNode!.GetColor(crood));
        _connects.Add(crood);
        // The sound rises with the chain.
        _audio?.PlayConnect(_connects.Count);
    }

    public override void OnUnconnected()
    {
        if (_connects.Count >= 2) _stageLine!.Unconnected(_connects[^2], _connects[^1]);
        if (_connects.Count > 0) _connects.RemoveAt(_connects.Count - 1);
    }

    public override void OnSelected()
    {
        _connects.Clear();
        _stageLine!.UnconnectedAll();
    }

    protected override void Dispose(bool disposing)
    {
        _connects.Clear();
        _connects.TrimExcess();
        base.Dispose(disposing);
    }
}
