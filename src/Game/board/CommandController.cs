using Engine.Core;
using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.Board.Commands;
using Game.Board.Handlers;

namespace Game.Board;

/// <summary>
/// The one queue through which everything that changes the board passes: commands are handed to their
/// handlers once per frame, in arrival order, while the game runs.
/// </summary>
public sealed class CommandController : ICommand, IDisposable
{
    private bool _run = true;
    // In arrival order: each command's state and the lane of its record type, which holds the record itself.
    private readonly Queue<Waiting> _waitDatas = new(16);
    private readonly Dictionary<Type, RecordLane> _lanes = [];
    // Which handler call each state reaches, filled once by the handlers.
    private CommandRoutes _routes = new();
    // Cleared before every command but a hint.
    private HitHandler? _hitHandler;
    private readonly WhilePlaying _playing;
    private bool _disposed;

    public CommandController(TouchHandler touchHandler, ConnectHandler connectHandler, MergeHandler mergeHandler,
        FallHandler fallHandler, ShuffleHandler shuffleHandler, FilterHandler filterHandler, DoubleHandler doubleHandler,
        CrashHandler crashHandler, HitHandler hitHandler, PostHandler postHandler)
    {
        var core = FrameworkCore.Current ?? throw new InvalidOperationException("The command queue needs the framework core.");
        BaseHandler[] given = [touchHandler, connectHandler, mergeHandler, fallHandler, shuffleHandler, filterHandler,
            doubleHandler, crashHandler, hitHandler, postHandler];
        foreach (var service in BoardHandlers.WiringOrder)
        {
            // A handler the table lists beyond these ten comes from the container.
            var handler = Array.Find(given, service.IsInstanceOfType) ?? (BaseHandler)core.Get(service);
            handler.AddRoutes(_routes);
        }
        _hitHandler = hitHandler;

        var updates = (EngineHost.Current ?? throw new InvalidOperationException("The command queue needs a running engine host.")).Updates;
        _playing = new WhilePlaying(updates, core.Events, this, Loop, 0, OnGameStart, OnGameEnd);
    }

    /// <summary>True while the game is played: between "GameStart" and "GameEnd".</summary>
    public bool IsPlaying => _playing.IsActive;

    /// <summary>The number of commands waiting.</summary>
    public int Count => _waitDatas.Count;

    public void AddTouchCommand(CState state, Vec3 pos) => Add(new TouchCommand(state, pos));

    public void AddConnectCommand(CState state, CellCoord crood) => Add(new ConnectCommand(state, crood));

    public void AddMergeCommand(CellCoord[] croods) => Add(new MergeCommand(croods));

    public void AddFallCommand(CellCoord[] croods) => Add(new FallCommand(croods));

    public void AddShuffleCommand() => Add(new ShufflePropCommand());

    public void AddFilterCommand(int filter) => Add(new FilterPropCommand(filter));

    public void AddDoubleCommand() => Add(new DoublePropCommand());

    public void AddPostCommand(int len, int p, double score, CellCoord crood, bool isShowLevelPP) =>
        Add(new PostCommand(len, p, score, crood, isShowLevelPP));

    public void AddHitCommand() => Add(new HitCommand());

    public void AddCrashNodeCommand(CellCoord crood) => Add(new PropCrashCommand(crood));

    /// <summary>Appends any command record; it is dispatched by its state and dropped if its type does not fit that state.</summary>
    public void Add<TRecord>(in TRecord data) where TRecord : ICommandData
    {
        if (_disposed) return;
        if (!_lanes.TryGetValue(typeof(TRecord), out var lane)) _lanes.Add(typeof(TRecord), lane = new RecordLane<TRecord>());
        ((RecordLane<TRecord>)lane).Push(in data);
        _waitDatas.Enqueue(new Waiting(data.State, lane));
    }

    private void Loop()
    {
        // Checked per command: a handler that stops the game leaves the rest queued for the next start.
        while (_run && _waitDatas.Count > 0)
        {
            var w = _waitDatas.Dequeue();
            if (w.State != CState.Hit) _hitHandler?.OnUnHit();
            w.Lane.DispatchNext(_routes[w.State]);
        }
    }

    private void OnGameStart()
    {
        _run = true;
        AddHitCommand();
    }

    private void OnGameEnd() => _run = false;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _run = false;
        _playing.Dispose();
        _waitDatas.Clear();
        _waitDatas.TrimExcess();
        foreach (var lane in _lanes.Values) lane.Clear();
        _routes = new();
        _hitHandler = null;
    }

    private readonly record struct Waiting(CState State, RecordLane Lane);
}
