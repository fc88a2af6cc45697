using Game.Board.Commands;
using Game.View;

namespace Game.Board.Handlers;

/// <summary>The common base of the board handlers: the board, queue and audio references the board hands them.</summary>
public abstract class BaseHandler : IDisposable
{
    protected IStageMatrix? _stageMatrix;
    protected IStageNode? _stageNode;
    protected IStageLine? _stageLine;
    protected ICommand? _command;
    protected IStage? _stage;
    protected IAudio? _audio;

    /// <summary>Called by the board once it is built; the four board references are the same board.</summary>
    public virtual void Init(IStageMatrix stageMatrix, IStageNode stageNode, IStageLine stageLine, IStage stage, ICommand command, IAudio audio)
    {
        _stageMatrix = stageMatrix;
        _stageNode = stageNode;
        _stageLine = stageLine;
        _stage = stage;
        _command = command;
        _audio = audio;
    }

    /// <summary>Enters in the queue's table the command states this handler takes and the record each needs.</summary>
    internal abstract void AddRoutes(CommandRoutes routes);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Handlers that hold more references release them here, then call the base.</summary>
    protected virtual void Dispose(bool disposing)
    {
        _stageMatrix = null;
        _stageNode = null;
        _stageLine = null;
        _command = null;
        _stage = null;
        _audio = null;
    }
}
