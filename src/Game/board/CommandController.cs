using Engine.Core;
using Engine.Events;
using Engine.Mathematics;
using Engine.Services;
using Engine.Threading;
using Engine.Updates;
using Game.App;
using Game.App.Events;

namespace Game.Board;

/// <summary>
/// The one queue through which everything that changes the board passes: commands are handed to their
/// handlers once per frame, in arrival order, while the game runs.
/// </summary>
public sealed class CommandController : ICommand, IDisposable
{
    private bool _run = true;
    // Commands are kept as plain structs so that posting a touch every frame boxes nothing.
    private readonly Queue<Entry> _waitDatas = new(16);
    private TouchHandler? _touchHandler;
    private ConnectHandler? _connectHandler;
    private MergeHandler? _mergeHandler;
    private FallHandler? _fallHandler;
    private ShuffleHandler? _shuffleHandler;
    private FilterHandler? _filterHandler;
    private DoubleHandler? _doubleHandler;
    private CrashHandler? _crashHandler;
    private HitHandler? _hitHandler;
    private PostHandler? _postHandler;

    private readonly UpdateRegistry _updates;
    private readonly EventBus _events;
    // Cached once: registering and removing the same delegate instances allocates nothing.
    private readonly Action _loop;
    private readonly Action<object?> _onGameStart;
    private readonly Action<object?> _onGameEnd;
    private bool _disposed;

    public CommandController(TouchHandler touchHandler, ConnectHandler connectHandler, MergeHandler mergeHandler,
        FallHandler fallHandler, ShuffleHandler shuffleHandler, FilterHandler filterHandler, DoubleHandler doubleHandler,
        CrashHandler crashHandler, HitHandler hitHandler, PostHandler postHandler)
    {
        _touchHandler = touchHandler;
        _connectHandler = connectHandler;
        _mergeHandler = mergeHandler;
        _fallHandler = fallHandler;
        _shuffleHandler = shuffleHandler;
        _filterHandler = filterHandler;
        _doubleHandler = doubleHandler;
        _crashHandler = crashHandler;
        _hitHandler = hitHandler;
        _postHandler = postHandler;

        _updates = (EngineHost.Current ?? throw new InvalidOperationException("The command queue needs a running engine host.")).Updates;
        _events = (FrameworkCore.Current ?? throw new InvalidOperationException("The command queue needs the framework core.")).Events;
        _loop = Loop;
        _onGameStart = OnGameStart;
        _onGameEnd = OnGameEnd;
        _events.AddListener(GameEvents.GameStart, _onGameStart, this, GameEvents.Group);
        _events.AddListener(GameEvents.GameEnd, _onGameEnd, this, GameEvents.Group);
    }

    /// <summary>The number of commands waiting.</summary>
    public int Count => _waitDatas.Count;

    public void AddTouchCommand(CState state, Vec3 pos) => Enqueue(Entry.Of(new TouchCommand(state, pos)));

    public void AddConnectCommand(CState state, CellCoord crood) => Enqueue(Entry.Of(new ConnectCommand(state, crood)));

    public void AddMergeCommand(CellCoord[] croods) => Enqueue(Entry.Of(new MergeCommand(croods)));

    public void AddFallCommand(CellCoord[] croods) => Enqueue(Entry.Of(new FallCommand(croods)));

    public void AddShuffleCommand() => Enqueue(Entry.Plain(RecordKind.ShuffleProp, CState.PropShuffle));

    public void AddFilterCommand(int filter) => Enqueue(Entry.Of(new FilterPropCommand(filter)));

    public void AddDoubleCommand() => Enqueue(Entry.Plain(RecordKind.DoubleProp, CState.PropDouble));

    public void AddPostCommand(int len, int p, double score, CellCoord crood, bool isShowLevelPP) =>
        Enqueue(Entry.Of(new PostCommand(len, p, score, crood, isShowLevelPP)));

    public void AddHitCommand() => Enqueue(Entry.Plain(RecordKind.Hit, CState.Hit));

    public void AddCrashNodeCommand(CellCoord crood) => Enqueue(Entry.Of(new PropCrashCommand(crood)));

    /// <summary>Appends any command record; it is dispatched by its state and dropped if its type does not fit that state.</summary>
    public void Add(ICommandData data) => Enqueue(data switch
    {
        TouchCommand t => Entry.Of(t),
        ConnectCommand c => Entry.Of(c),
        MergeCommand m => Entry.Of(m),
        FallCommand f => Entry.Of(f),
        ShufflePropCommand => Entry.Plain(RecordKind.ShuffleProp, data.State),
        FilterPropCommand f => Entry.Of(f),
        DoublePropCommand => Entry.Plain(RecordKind.DoubleProp, data.State),
        PropCrashCommand p => Entry.Of(p),
        HitCommand => Entry.Plain(RecordKind.Hit, data.State),
        PostCommand p => Entry.Of(p),
        _ => Entry.Plain(RecordKind.Other, data.State),
    });

    private void Enqueue(in Entry entry)
    {
        if (_disposed) return;
        _waitDatas.Enqueue(entry);
    }

    private void Loop()
    {
        // Checked per command: a handler that stops the game leaves the rest queued for the next start.
        while (_run && _waitDatas.Count > 0)
        {
            var e = _waitDatas.Dequeue();
            if (e.State != CState.Hit) _hitHandler?.OnUnHit();
            Dispatch(in e);
        }
    }

    private void Dispatch(in Entry e)
    {
        switch (e.State)
        {
            case CState.BeganTouch:
                if (e.Kind == RecordKind.Touch) _touchHandler?.OnTouchBegin(e.Position);
                break;
            case CState.MovedTouch:
                if (e.Kind == RecordKind.Touch) _touchHandler?.OnTouchMove(e.Position);
                break;
            case CState.EndedTouch:
                _touchHandler?.OnTouchEnd();
                break;
            case CState.Connected:
                if (e.Kind == RecordKind.Connect) _connectHandler?.OnConnected(e.Crood);
                break;
            case CState.Unconnected:
                _connectHandler?.OnUnconnected();
                break;
            case CState.Selected:
                _connectHandler?.OnSelected();
                break;
            case CState.Merge:
                if (e.Kind == RecordKind.Merge) _mergeHandler?.OnMerge((CellCoord[])e.Ref!);
                break;
            case CState.Fall:
                if (e.Kind == RecordKind.Fall) _fallHandler?.OnFall((CellCoord[])e.Ref!);
                break;
            case CState.PropShuffle:
                _shuffleHandler?.OnShuffle();
                break;
            case CState.PropFilter:
                if (e.Kind == RecordKind.FilterProp) _filterHandler?.OnFilter(e.Number).Forget("filter prop");
                break;
            case CState.PropDouble:
                _doubleHandler?.OnDouble();
                break;
            case CState.PropCrash:
                // Read at dispatch: the crash command is an object whose cell may change while it waits.
                if (e.Ref is PropCrashCommand crash) _crashHandler?.OnCrash(crash.Coord);
                break;
            case CState.Hit:
                _hitHandler?.OnHit();
                break;
            case CState.Post:
                if (e.Kind == RecordKind.Post) _postHandler?.OnPost(e.Number, e.P, e.Score, e.Crood, e.Flag);
                break;
        }
    }

    private void OnGameStart(object? payload)
    {
        if (_disposed) return;
        _run = true;
        _updates.Register(_loop, 0);
        AddHitCommand();
    }

    private void OnGameEnd(object? payload)
    {
        _run = false;
        _updates.Unregister(_loop);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _run = false;
        _updates.Unregister(_loop);
        _events.RemoveListener(GameEvents.GameStart, _onGameStart, this, GameEvents.Group);
        _events.RemoveListener(GameEvents.GameEnd, _onGameEnd, this, GameEvents.Group);
        _waitDatas.Clear();
        _waitDatas.TrimExcess();
        _touchHandler = null;
        _connectHandler = null;
        _mergeHandler = null;
        _fallHandler = null;
        _shuffleHandler = null;
        _filterHandler = null;
        _doubleHandler = null;
        _crashHandler = null;
        _hitHandler = null;
        _postHandler = null;
    }

    /// <summary>Which record a queued command came from; dispatch checks it against the state.</summary>
    private enum RecordKind : byte
    {
        Other, Touch, Connect, Merge, Fall, ShuffleProp, FilterProp, DoubleProp, PropCrash, Hit, Post,
    }

    /// <summary>One queued command: the fields of every record kind side by side, arrays and the crash command in one reference slot.</summary>
    private readonly struct Entry
    {
        public readonly CState State;
        public readonly RecordKind Kind;
        public readonly bool Flag;
        public readonly Vec3 Position;
        public readonly CellCoord Crood;
        // Filter grade or post chain length.
        public readonly int Number;
        public readonly int P;
        public readonly double Score;
        public readonly object? Ref;

        private Entry(CState state, RecordKind kind, Vec3 position = default, CellCoord crood = default, int number = 0,
            int p = 0, double score = 0, bool flag = false, object? reference = null)
        {
            State = state;
            Kind = kind;
            Position = position;
            Crood = crood;
            Number = number;
            P = p;
            Score = score;
            Flag = flag;
            Ref = reference;
        }

        public static Entry Plain(RecordKind kind, CState state) => new(state, kind);
        public static Entry Of(in TouchCommand c) => new(c.State, RecordKind.Touch, position: c.Position);
        public static Entry Of(in ConnectCommand c) => new(c.State, RecordKind.Connect, crood: c.Crood);
        public static Entry Of(in MergeCommand c) => new(c.State, RecordKind.Merge, reference: c.Croods);
        public static Entry Of(in FallCommand c) => new(c.State, RecordKind.Fall, reference: c.Croods);
        public static Entry Of(in FilterPropCommand c) => new(c.State, RecordKind.FilterProp, number: c.Filter);
        public static Entry Of(PropCrashCommand c) => new(c.State, RecordKind.PropCrash, reference: c);
        public static Entry Of(in PostCommand c) =>
            new(c.State, RecordKind.Post, crood: c.Crood, number: c.Len, p: c.P, score: c.Score, flag: c.IsShowLevelPP);
    }
}
