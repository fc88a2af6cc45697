using Engine.Mathematics;
using Game.App;

namespace Game.Board;

/// <summary>The board's connection lines between cell centres.</summary>
public interface IStageLine
{
    void Connected(CellCoord prev, CellCoord next, Rgba color);
    void Unconnected(CellCoord prev, CellCoord next);
    void UnconnectedAll();
}
