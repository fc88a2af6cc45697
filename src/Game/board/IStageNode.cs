using Engine.Mathematics;
using Game.App;
using Game.View;

namespace Game.Board;

/// <summary>The tile side of the board: every operation that changes a tile updates the store and asks its view for one animation.</summary>
public interface IStageNode
{
    bool IsEmpty(CellCoord crood);
    /// <summary>The view of the cell hit by a world position, or null.</summary>
    Node? GetNode(Vec2 pos);
    /// <summary>The view of a board cell, or null (also for cells off the board).</summary>
    Node? GetNode(CellCoord crood);
    Node? GetNode(int x, int y);
    /// <summary>2 to the grade shown by the cell's view.</summary>
    double GetScore(CellCoord crood);
    /// <summary>The colour of the cell's view; grey when it has none.</summary>
    Rgba GetColor(CellCoord crood);
    void SelectNode(CellCoord crood, int duration);
    void UnselectNode(CellCoord crood, int duration);
    /// <summary>Empties the cell at once; the view flies to the target and returns to the pool when it lands.</summary>
    void MergeReturnNode(CellCoord crood, Vec3 targetPos, Vec3 targetScale, int duration);
    /// <summary>After the delay the cell takes grade p; ends when the merge animation does.</summary>
    Task MergeNode(int p, CellCoord crood, Vec3 targetScale, int delay, int duration);
    /// <summary>Fills (x, y) with a new view that grows in; targetPos is the animation's scale vector.</summary>
    void FallRentNode(ENodeState state, int p, int x, int y, Vec3 targetPos, int duration);
    void FallMoveNode(int x, int oldY, int newX, int newY, int duration1);
    void FilterReturnNode(CellCoord crood, Vec3 targetScale, int duration);
    /// <summary>Raises every tile by p grades with a turn by the rotation vector.</summary>
    void DoubleNode(int p, Vec3 rotation, int duration);
    void ShuffleMoveNode(int oldX, int oldY, int newX, int newY, int delay, int duration);
    /// <summary>Rebuilds the store's records from the views' cells after the shuffle moves.</summary>
    void ShuffleNode();
    void HitNode(CellCoord crood, Vec3 targetScale, int duration);
    void UnHitNode(CellCoord crood);
    Task CrashNode(CellCoord coord, int scaleDuration);
    /// <summary>The tile that reached the largest grade bursts and leaves the board.</summary>
    Task MergeNodeOnMaxValue(int p, Vec3 targetPos, CellCoord coord, int delay, int duration, int shakeTimes);
}
