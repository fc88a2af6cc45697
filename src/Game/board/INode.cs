using Engine.Mathematics;
using Game.App;
using Game.Progress;
using Game.View;

namespace Game.Board;

/// <summary>
/// The board's memory: grade, cell state and tile view of every cell, and the pool of tile views.
/// Operations that take a cell expect one on the board; callers check first.
/// </summary>
public interface INode
{
    bool Equal(int x, int y, int value);
    bool IsEmpty(CellCoord crood);
    Node? GetNode(CellCoord crood);
    /// <summary>The view recorded for the cell, or null when there is none.</summary>
    Node? GetNode(int x, int y);
    void SetNode(CellCoord crood, Node node);
    /// <summary>Records the view's grade and identity for the cell; the cell state stays.</summary>
    void SetNode(int x, int y, Node node);
    int GetValue(CellCoord crood);
    int GetValue(int x, int y);
    NodeData GetNodeData(int x, int y);
    /// <summary>Exchanges the two cells' whole records; the views do not move.</summary>
    void SwapNode(int oldX, int oldY, int newX, int newY);
    void SetValue(CellCoord crood, int p, ENodeState nodeState);
    /// <summary>Records grade and state; the identity stays and the view is not touched.</summary>
    void SetValue(int x, int y, int p, ENodeState nodeState);
    /// <summary>Adds p to the recorded grade and nothing else.</summary>
    void AddValue(int x, int y, int p);
    /// <summary>Sizes the matrix to x × y cells, loads the tile template and fills the pool.</summary>
    Task PreLoad(int preloadCount, int threshold, int x, int y);
    /// <summary>Puts a view for a saved cell on the board.</summary>
    void RentNode(NodeDb value, int x, int y, Vec2 pos);
    /// <summary>Puts a plain view of grade p on the board and returns it.</summary>
    Node SimpleRentNode(int p, int x, int y, Vec2 pos);
    /// <summary>Takes a view off the board and empties the cell.</summary>
    void ReturnNode(int x, int y, Node node);
    /// <summary>Rebuilds the records from the views' own cells after they were moved.</summary>
    void ShuffleNode();
    /// <summary>Overwrites a cell for a new game and animates its view.</summary>
    void ResetNode(NodeDb value, int x, int y);
}
