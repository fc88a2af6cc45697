using Engine.Assets;
using Engine.Events;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.SceneGraph;
using Engine.Services;
using Game.App;
using Game.App.Events;
using Game.Progress;
using Game.View;

namespace Game.Board;

/// <summary>
/// The board's memory: grade, cell state and tile view of every cell, and the pool of tile views. The
/// recorded grades are the game's truth; a view may lag behind while it animates.
/// </summary>
public sealed class NodeController : ObjectPool<Node>, INode
{
    public const string ParentName = "[Node]";

    private IAssetLoader? _vfs;
    private AssetHandle? _asset;
    private GameObject? _parent;
    private EventBus? _events;
    private readonly Action<object?> _onCorner;
    private NodeData[,] _matrix = new NodeData[0, 0];
    private readonly Dictionary<int, Node> _nodes = [];

    public NodeController(IAssetLoader vfs)
    {
        _vfs = vfs;
        _parent = new GameObject(ParentName);
        _onCorner = OnU2GPPCornerHandler;
        _events = FrameworkCore.Current?.Events;
        _events?.AddListener(GameEvents.U2GNodePPCorner, _onCorner, this, GameEvents.Group);
    }

    /// <summary>Views currently on the board.</summary>
    public int RentedCount => _nodes.Count;

    /// <summary>The holder every tile view is created under.</summary>
    public GameObject? Parent => _parent;

    public bool Equal(int x, int y, int value) => _matrix[x, y].P == value;

    /// <summary>True when no tile view stands on the cell.</summary>
    public bool IsEmpty(CellCoord crood) => !_nodes.ContainsKey(_matrix[crood.X, crood.Y].InstanceID);

    public Node? GetNode(CellCoord crood) => GetNode(crood.X, crood.Y);

    public Node? GetNode(int x, int y) => _nodes.GetValueOrDefault(_matrix[x, y].InstanceID);

    public void SetNode(CellCoord crood, Node node) => SetNode(crood.X, crood.Y, node);

    public void SetNode(int x, int y, Node node) =>
        _matrix[x, y] = _matrix[x, y] with { P = node.P, InstanceID = Id(node) };

    public int GetValue(CellCoord crood) => GetValue(crood.X, crood.Y);

    public int GetValue(int x, int y) => _matrix[x, y].P;

    public NodeData GetNodeData(int x, int y) => _matrix[x, y];

    public void SwapNode(int oldX, int oldY, int newX, int newY) =>
        (_matrix[oldX, oldY], _matrix[newX, newY]) = (_matrix[newX, newY], _matrix[oldX, oldY]);

    public void SetValue(CellCoord crood, int p, ENodeState nodeState) => SetValue(crood.X, crood.Y, p, nodeState);

    public void SetValue(int x, int y, int p, ENodeState nodeState) =>
        _matrix[x, y] = _matrix[x, y] with { P = p, NodeState = nodeState };

    public void AddValue(int x, int y, int p) => _matrix[x, y] = _matrix[x, y] with { P = _matrix[x, y].P + p };

    public async Task PreLoad(int preloadCount, int threshold, int x, int y)
    {
        var vfs = _vfs ?? throw new ObjectDisposedException(nameof(NodeController));
        _matrix = new NodeData[x, y];
        _nodes.Clear();
        var asset = await vfs.LoadAsync(NodeTemplate.Key);
        _asset?.Release();
        _asset = asset;
        await PreloadAsync(preloadCount, threshold);
    }

    protected override Node CreateInstance()
    {
        var asset = _asset ?? throw new InvalidOperationException("NodeController.PreLoad must finish before tiles are rented.");
        var go = asset.Instantiate(_parent?.Transform);
        return go.GetComponent<Node>() ?? throw new InvalidOperationException($"\"{NodeTemplate.Key}\" has no Node component.");
    }

    protected override void OnBeforeReturn(Node instance)
    {
        instance.Transform.Position = Vec3.Zero;
        instance.Transform.LocalScale = Vec3.One;
        instance.OnBeforeReturn();
    }

    public void RentNode(NodeDb value, int x, int y, Vec2 pos)
    {
        var node = Rent();
        var state = (ENodeState)value.ENodeState;
        _nodes[Id(node)] = node;
        _matrix[x, y] = new NodeData(state, value.P, Id(node));
        node.Show(state, value.P, x, y);
        node.Transform.Position = new Vec3(pos.X, pos.Y, ConstGame.NodeDepth);
    }

    public Node SimpleRentNode(int p, int x, int y, Vec2 pos)
    {
        var node = Rent();
        node.Show(ENodeState.ENormal, p, x, y);
        _nodes[Id(node)] = node;
        _matrix[x, y] = new NodeData(node.NodeState, p, Id(node));
        node.Transform.Position = new Vec3(pos.X, pos.Y, ConstGame.NodeDepth);
        return node;
    }

    public void ReturnNode(int x, int y, Node node)
    {
        Return(node);
        // A record that moved on to another tile while this one animated out is not this view's to clear.
        var id = Id(node);
        if (_matrix[x, y].InstanceID == id) _matrix[x, y] = default;
        _nodes.Remove(id);
    }

    public void ShuffleNode()
    {
        foreach (var node in _nodes.Values)
            _matrix[node.X, node.Y] = _matrix[node.X, node.Y] with { P = node.P, InstanceID = Id(node) };
    }

    public void ResetNode(NodeDb value, int x, int y)
    {
        var state = (ENodeState)value.ENodeState;
        _matrix[x, y] = _matrix[x, y] with { P = value.P, NodeState = state };
        if (GetNode(x, y) is not { } node) return;
        // The old tile's badge goes too: a leftover reward ball would still link with anything.
        node.RefreshState(state);
        node.DoResetTween(value.P);
    }

    private void OnU2GPPCornerHandler(object? data)
    {
        if (data is not U2GNodePPCorner corner) return;
        var c = corner.LastNodeCoord;
        // The cell comes from outside the board's own code; one off the board is ignored.
        if (c.X < 0 || c.Y < 0 || c.X >= _matrix.GetLength(0) || c.Y >= _matrix.GetLength(1)) return;
        _matrix[c.X, c.Y] = _matrix[c.X, c.Y] with { NodeState = ENodeState.EPPCorner };
        GetNode(c.X, c.Y)?.RefreshState(ENodeState.EPPCorner);
    }

    private static int Id(Node node) => node.GameObject.InstanceId;

    protected override void Dispose(bool disposing)
    {
        if (IsDisposed) return;
        base.Dispose(disposing);
        if (!disposing) return;
        _asset?.Release();
        _asset = null;
        _vfs = null;
        _nodes.Clear();
        // Views still on the board are children of the holder and go with it.
        GameObject.Destroy(_parent);
        _parent = null;
        _events?.RemoveListener(GameEvents.U2GNodePPCorner, _onCorner, this, GameEvents.Group);
        _events = null;
    }
}
