using Engine.Core;
using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.Board.Handlers;
using Game.Progress;
using Game.View;

namespace Game.Board.Turn;

/// <summary>
/// Builds the chain under the finger: selects the touched tile, links linkable neighbours, steps back onto
/// the previous tile, and on release posts the chain for merging or drops a lone tile.
/// </summary>
public sealed class StageTouch : TouchHandler
{
    public const int BeginSelectMs = 330;
    public const int SelectMs = 240;
    public const int UnselectMs = 240;

    private readonly List<CellCoord> _connects = new(16);
    private bool _touchOnNode;
    private IGlobal? _global;

    public StageTouch()
    {
        // Fetched from the container rather than injected, so that like every board handler it is built without arguments.
        _global = (FrameworkCore.Current ?? throw new InvalidOperationException("The touch handler needs the framework core.")).Get<IGlobal>();
    }

    /// <summary>The chain being drawn, first touched first.</summary>
    internal IReadOnlyList<CellCoord> Chain => _connects;

    public override void OnTouchBegin(Vec3 arg)
    {
        // A chain whose release was never sampled (input was locked or play paused under the finger) is
        // dropped: the new touch would otherwise extend it with tiles that are not its neighbours.
        if (_connects.Count > 0) DropStaleChain();

        var c = _stageMatrix!.GetCrood(arg.XY);
        if (c == ConstGame.ErrorCrood || IsSelectedNode(c))
        {
            _touchOnNode = false;
            return;
        }

        if (_global!.PropCrashNumCanUse)
        {
            _stage!.UseCrashProp(c);
            _global.UsePropCrash();
            return;
        }

        _touchOnNode = true;
        _audio?.PlayConnect(1);
        _connects.Add(c);
        _stageNode!.SelectNode(c, BeginSelectMs);
        _command!.AddConnectCommand(CState.Connected, c);
    }

    public override void OnTouchMove(Vec3 arg)
    {
        if (!_touchOnNode) return;
        var c = _stageMatrix!.GetCrood(arg.XY);
        // Between tiles: nothing changes until the finger reaches one.
        if (c == ConstGame.ErrorCrood) return;

        if (CanConnect(c))
        {
            Vibrate();
            if (Log.IsDebugEnabled) Log.Debug("选中：" + c);
            _connects.Add(c);
            _stageNode!.SelectNode(c, SelectMs);
            _command!.AddConnectCommand(CState.Connected, c);
        }
        else if (_connects.Count >= 2 && !IsLastNode(c) && c == _connects[^2])
        {
            var b = _connects[^1];
            if (Log.IsDebugEnabled) Log.Debug("取消选中：" + b);
            _connects.RemoveAt(_connects.Count - 1);
            _stageNode!.UnselectNode(b, UnselectMs);
            _command!.AddConnectCommand(CState.Unconnected, b);
        }
        else
        {
            return;
        }
        _stage!.ShowPreview(c, _connects.Count);
    }

    public override void OnTouchEnd()
    {
        if (_connects.Count >= 2)
        {
            _command!.AddMergeCommand(_connects.ToArray());
            _connects.Clear();
        }
        else if (_connects.Count == 1)
        {
            _stageNode!.UnselectNode(_connects[0], UnselectMs);
            _connects.Clear();
        }
        _command!.AddConnectCommand(CState.Selected, ConstGame.ErrorCrood);
        _stage!.HidePreview();
    }

    private bool IsLastNode(CellCoord crood) => _connects.Count > 0 && _connects[^1] == crood;

    private bool IsSelectedNode(CellCoord crood) => _connects.Contains(crood);

    // The chain length goes to the link rule: stepping up a grade is allowed only from the third tile on.
    private bool CanConnect(CellCoord crood) =>
        _connects.Count > 0 && !IsSelectedNode(crood) && _stageMatrix!.CanConnect(_connects.Count, _connects[^1], crood);

    private void Vibrate() => BoardNudge.Vibrate(_global!);

    private void DropStaleChain()
    {
        foreach (var crood in _connects) _stageNode!.UnselectNode(crood, UnselectMs);
        _connects.Clear();
        _command!.AddConnectCommand(CState.Selected, ConstGame.ErrorCrood);
        _stage!.HidePreview();
    }

    protected override void Dispose(bool disposing)
    {
        _connects.Clear();
        _connects.TrimExcess();
        _global = null;
        base.Dispose(disposing);
    }
}
