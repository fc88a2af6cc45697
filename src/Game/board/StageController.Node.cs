using Engine.Mathematics;
using Engine.Threading;
using Game.App;
using Game.View;

namespace Game.Board;

/// <summary>
/// The tile operations: each updates the node store and asks the cell's view for one animation. A cell
/// without a view is left alone (tasks complete at once).
/// </summary>
public sealed partial class StageController : IStageNode
{
    private static readonly Vec3 ShuffleScale = new(0, -0.16f, 0);
    private static readonly Vec3 CrashScale = Vec3.Zero;

    // Null where no effects are bound (tests that build the board alone): the tiles then animate without particles.
    private IEffect? _effect;

    /// <summary>True when no tile stands on the cell (also for cells off the board).</summary>
    public bool IsEmpty(CellCoord crood) => !IsValidCrood(crood) || Nodes.IsEmpty(crood);

    public Node? GetNode(Vec2 pos) => GetNode(GetCrood(pos));

    public Node? GetNode(CellCoord crood) => GetNode(crood.X, crood.Y);

    public Node? GetNode(int x, int y) => IsValidCrood(x, y) ? Nodes.GetNode(x, y) : null;

    /// <summary>2 to the grade the cell's view shows; 0 for a cell without a tile.</summary>
    public double GetScore(CellCoord crood) => GetNode(crood) is { } node ? Math.Pow(2, node.P) : 0;

    public Rgba GetColor(CellCoord crood) => GetNode(crood)?.Color ?? Rgba.Grey;

    public void SelectNode(CellCoord crood, int duration)
    {
        if (GetNode(crood) is not { } node) return;
        node.DoSelectTween(duration);
        // Played on every link of a held chain: the task-free burst.
        _effect.StartSelectEffect(GetPosition(crood), node.Color);
    }

    public void UnselectNode(CellCoord crood, int duration) => GetNode(crood)?.DoUnselectTween(duration);

    public void MergeReturnNode(CellCoord crood, Vec3 targetPos, Vec3 targetScale, int duration)
    {
        if (GetNode(crood) is not { } node) return;
        // The rules see the cell empty at once; the view leaves the store when it has landed.
        Nodes.SetValue(crood.X, crood.Y, ConstGame.ErrorValue, Nodes.GetNodeData(crood.X, crood.Y).NodeState);
        ReturnAfter(node.DoMergeReturnTween(targetPos, targetScale, duration), crood, node).Forget("MergeReturnNode");
    }

    public async Task MergeNode(int p, CellCoord crood, Vec3 targetScale, int delay, int duration)
    {
        if (GetNode(crood) is not { } node) return;
        await Wait.Delay(delay);
        var state = MergedState(node);
        Nodes.SetValue(crood.X, crood.Y, p, state);
        node.Show(state, p, crood.X, crood.Y);
        node.DoMergeTween(targetScale, duration);
        await Wait.Delay(duration);
    }

    public async Task MergeNodeOnMaxValue(int p, Vec3 targetPos, CellCoord coord, int delay, int duration, int shakeTimes)
    {
        if (GetNode(coord) is not { } node) return;
        var state = MergedState(node);
        Nodes.SetValue(coord.X, coord.Y, p, state);
        node.Show(state, p, coord.X, coord.Y);
        await node.DoMaxValueTween(duration, shakeTimes);
        _effect?.PlayMaxValueEffect(GetPosition(coord));
        Nodes.ReturnNode(coord.X, coord.Y, node);
    }

    // A merged tile keeps a reward corner but not a reward ball: the ball is spent by the merge.
    private static ENodeState MergedState(Node node) =>
        node.NodeState == ENodeState.EPPBall ? ENodeState.ENormal : node.NodeState;

    public void FallRentNode(ENodeState state, int p, int x, int y, Vec3 targetPos, int duration)
    {
        var node = SimpleRentNode(p, x, y);
        Nodes.SetValue(x, y, p, state);
        node.Show(state, p, x, y);
        // The fall handler's "targetPos" is the punch of the new tile's scale.
        node.DoFallRentTween(targetPos, duration);
    }

    public void FallMoveNode(int x, int oldY, int newX, int newY, int duration1)
    {
        var node = GetNode(x, oldY);
        Nodes.SwapNode(x, oldY, newX, newY);
        if (node is null) return;
        // The view learns its new cell too, or a later shuffle would file it under the old one.
        node.X = newX;
        node.Y = newY;
        node.DoFallMoveTween(GetPosition(newX, newY), duration1);
    }

    public void FilterReturnNode(CellCoord crood, Vec3 targetScale, int duration)
    {
        if (GetNode(crood) is not { } node) return;
        Nodes.SetValue(crood.X, crood.Y, ConstGame.ErrorValue, Nodes.GetNodeData(crood.X, crood.Y).NodeState);
        ReturnAfter(node.DoFilterReturnTween(targetScale, duration), crood, node).Forget("FilterReturnNode");
    }

    public void DoubleNode(int p, Vec3 rotation, int duration)
    {
        for (int y = 0; y < _row; y++)
        {
            for (int x = 0; x < _column; x++)
                Nodes.GetNode(x, y)?.DoDoubleTween(p, rotation, duration);
        }
    }

    public void ShuffleMoveNode(int oldX, int oldY, int newX, int newY, int delay, int duration)
    {
        if (GetNode(oldX, oldY) is not { } node) return;
        node.X = newX;
        node.Y = newY;
        node.DoShuffleMoveTween(GetPosition(newX, newY), ShuffleScale, delay, duration);
    }

    public void ShuffleNode() => Nodes.ShuffleNode();

    public void HitNode(CellCoord crood, Vec3 targetScale, int duration) => GetNode(crood)?.DoHitTween(targetScale, duration);

    public void UnHitNode(CellCoord crood) => GetNode(crood)?.DoUnHitTween();

    public async Task CrashNode(CellCoord coord, int scaleDuration)
    {
        if (GetNode(coord) is not { } node) return;
        // Nothing here waits for the burst.
        _effect.StartMergeEffect(GetPosition(coord), node.Color);
        await node.DoCrashTween(CrashScale, scaleDuration);
        Nodes.ReturnNode(coord.X, coord.Y, node);
    }

    /// <summary>Records grade p on (x, y) as a plain tile and puts a new view there.</summary>
    public Node SimpleRentNode(int p, int x, int y)
    {
        Nodes.SetValue(x, y, p, ENodeState.ENormal);
        return Nodes.SimpleRentNode(p, x, y, GetPosition(x, y));
    }

    private async Task ReturnAfter(Task animation, CellCoord crood, Node node)
    {
        await animation;
        Nodes.ReturnNode(crood.X, crood.Y, node);
    }
}
