using Engine.Mathematics;
using Game.App;
using Game.View;

namespace Game.Board;

/// <summary>The grid side of the board: cells, indices, positions, hit-tests, the link rule and the hint search.</summary>
public interface IStageMatrix
{
    /// <summary>The first linkable group on the board, or null when no move is possible.</summary>
    HashSet<CellCoord>? GetHitCrood();
    /// <summary>The grade at the cell; 0 outside the board.</summary>
    int GetValue(CellCoord crood);
    /// <summary>The grade at the cell hit by a world position; 0 when no cell is hit.</summary>
    int GetValue(Vec2 pos);
    /// <summary>Adds p to the grade of every cell, occupied or not; the views are not touched.</summary>
    void SetAllValues(int p);
    bool IsValidCrood(int x, int y);
    bool IsValidCrood(CellCoord crood);
    /// <summary>True exactly when the hit-test of the position finds a cell.</summary>
    bool IsValidPosition(Vec2 pos);
    int GetMatrixIdx(int x, int y);
    int GetMatrixIdx(CellCoord crood);
    CellCoord GetCrood(int matrixIdx);
    /// <summary>The cell whose inscribed circle holds the world position, or <see cref="ConstGame.ErrorCrood"/>.</summary>
    CellCoord GetCrood(Vec2 pos);
    /// <summary>Hit-test of the tile view's current world position.</summary>
    CellCoord GetCrood(Node node);
    /// <summary>The cell's centre in world units; no range check.</summary>
    Vec3 GetPosition(CellCoord crood);
    Vec3 GetPosition(Node node);
    /// <summary>Every cell of that grade, bottom row first, each row left to right.</summary>
    CellCoord[] GetCroodsByValue(int value);
    /// <summary>Whether a chain of connectCount cells may go on from start to end.</summary>
    bool CanConnect(int connectCount, CellCoord start, CellCoord end);
    /// <summary>The smallest grade on the board, never more than 1.</summary>
    int GetMinValue();
    /// <summary>The largest grade on the board, never less than 6.</summary>
    int GetMaxValue();
    /// <summary>Hands a snapshot of the board to the level service for storing.</summary>
    void SaveMatrix();
    /// <summary>Grade for a new tile at (x, y); with noConnect it copies a neighbour the tile can link with.</summary>
    int RandomValue(int x, int y, bool noConnect);
}
