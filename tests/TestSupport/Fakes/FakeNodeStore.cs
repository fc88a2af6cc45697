using System.Globalization;
using Engine.Mathematics;
using Engine.SceneGraph;
using Game.App;
using Game.Board;
using Game.Progress;
using Game.View;

namespace TestSupport.Fakes;

/// <summary>
/// A node store backed by plain arrays. Cells off the board throw, so a grid that forgets its own range
/// check fails loudly instead of reading a neighbour's cell.
/// </summary>
public sealed class FakeNodeStore : INode
{
    private readonly NodeData[,] _cells;
    private readonly Node?[,] _views;

    public int Column { get; }
    public int Row { get; }

    public FakeNodeStore(int column, int row)
    {
        Column = column;
        Row = row;
        _cells = new NodeData[column, row];
        _views = new Node?[column, row];
    }

    /// <summary>
    /// A board written as text, top row first. Each token is a grade ("." or "0" for an empty cell),
    /// optionally followed by "b" for a tile whose view carries a reward ball or "c" for a reward corner.
    /// </summary>
    public static FakeNodeStore FromRows(params string[] rowsTopFirst)
    {
        var rows = rowsTopFirst.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        var store = new FakeNodeStore(rows[0].Length, rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            int y = rows.Length - 1 - i;
            for (int x = 0; x < rows[i].Length; x++)
            {
                var token = rows[i][x];
                if (token is "." or "0") continue;
                var state = token[^1] switch
                {
                    'b' => ENodeState.EPPBall,
                    'c' => ENodeState.EPPCorner,
                    _ => ENodeState.ENormal,
                };
                var grade = int.Parse(state == ENodeState.ENormal ? token : token[..^1], CultureInfo.InvariantCulture);
                store.Place(x, y, grade, state);
            }
        }
        return store;
    }

    /// <summary>Puts a tile with a view on the cell, the view standing at the cell's centre.</summary>
    public Node Place(int x, int y, int p, ENodeState state = ENodeState.ENormal)
    {
        var view = new GameObject("Node").AddComponent<Node>();
        view.Show(state, p, x, y);
        view.Transform.Position = new Vec3(x * 1.8f + 0.9f, y * 1.8f + 0.9f, 10);
        _views[x, y] = view;
        _cells[x, y] = new NodeData(state, p, view.GameObject.InstanceId);
        return view;
    }

    public bool Equal(int x, int y, int value) => _cells[x, y].P == value;
    public bool IsEmpty(CellCoord crood) => _views[crood.X, crood.Y] is null;
    public Node? GetNode(CellCoord crood) => GetNode(crood.X, crood.Y);
    public Node? GetNode(int x, int y) => _views[x, y];
    public void SetNode(CellCoord crood, Node node) => SetNode(crood.X, crood.Y, node);

    public void SetNode(int x, int y, Node node)
    {
        _views[x, y] = node;
        _cells[x, y] = _cells[x, y] with { P = node.P, InstanceID = node.GameObject.InstanceId };
    }

    public int GetValue(CellCoord crood) => GetValue(crood.X, crood.Y);
    public int GetValue(int x, int y) => _cells[x, y].P;
    public NodeData GetNodeData(int x, int y) => _cells[x, y];

    public void SwapNode(int oldX, int oldY, int newX, int newY)
    {
        (_cells[oldX, oldY], _cells[newX, newY]) = (_cells[newX, newY], _cells[oldX, oldY]);
        (_views[oldX, oldY], _views[newX, newY]) = (_views[newX, newY], _views[oldX, oldY]);
    }

    public void SetValue(CellCoord crood, int p, ENodeState nodeState) => SetValue(crood.X, crood.Y, p, nodeState);
    public void SetValue(int x, int y, int p, ENodeState nodeState) => _cells[x, y] = _cells[x, y] with { P = p, NodeState = nodeState };
    public void AddValue(int x, int y, int p) => _cells[x, y] = _cells[x, y] with { P = _cells[x, y].P + p };

    public Task PreLoad(int preloadCount, int threshold, int x, int y) => throw new NotSupportedException();
    public void RentNode(NodeDb value, int x, int y, Vec2 pos) => throw new NotSupportedException();
    public Node SimpleRentNode(int p, int x, int y, Vec2 pos) => throw new NotSupportedException();
    public void ReturnNode(int x, int y, Node node) => throw new NotSupportedException();
    public void ShuffleNode() => throw new NotSupportedException();
    public void ResetNode(NodeDb value, int x, int y) => throw new NotSupportedException();
}
