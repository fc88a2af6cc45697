using Engine.Mathematics;
using Game.App;

namespace Game.Board;

/// <summary>The chain's connection lines, from one cell centre to the next.</summary>
public sealed partial class StageController : IStageLine
{
    public void Connected(CellCoord prev, CellCoord next, Rgba color) => _linePool?.RentLine(GetPosition(prev), GetPosition(next), color);

    public void Unconnected(CellCoord prev, CellCoord next) => _linePool?.ReturnLine(GetPosition(prev), GetPosition(next));

    public void UnconnectedAll() => _linePool?.ReturnAllLines();
}
