using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.Board;
using Game.Board.Handlers;

namespace Game.Tests.Board;

/// <summary>One handler call as the queue made it; only the fields that call carries are set.</summary>
internal readonly record struct Call(string Name, Vec3 Position = default, CellCoord Crood = default, CellCoord[]? Croods = null,
    int Number = 0, int P = 0, double Score = 0, bool Flag = false);

/// <summary>The calls of all ten test handlers in one list, preallocated so that recording allocates nothing.</summary>
internal sealed class CallLog
{
    public List<Call> Calls { get; } = new(4096);

    /// <summary>Runs after each call is recorded: how a test handler posts follow-up commands.</summary>
    public Action<Call>? After { get; set; }

    /// <summary>What the filter handler returns.</summary>
    public Func<Task> FilterResult { get; set; } = () => Task.CompletedTask;

    public void Add(Call call)
    {
        Calls.Add(call);
        After?.Invoke(call);
    }

    public string[] Names() => Calls.Select(c => c.Name).ToArray();
}

internal sealed class RecordingTouch(CallLog log) : TouchHandler
{
    public override void OnTouchBegin(Vec3 arg) => log.Add(new Call(nameof(OnTouchBegin), Position: arg));
    public override void OnTouchMove(Vec3 arg) => log.Add(new Call(nameof(OnTouchMove), Position: arg));
    public override void OnTouchEnd() => log.Add(new Call(nameof(OnTouchEnd)));
}

internal sealed class RecordingConnect(CallLog log) : ConnectHandler
{
    public override void OnConnected(CellCoord crood) => log.Add(new Call(nameof(OnConnected), Crood: crood));
    public override void OnUnconnected() => log.Add(new Call(nameof(OnUnconnected)));
    public override void OnSelected() => log.Add(new Call(nameof(OnSelected)));
}

internal sealed class RecordingMerge(CallLog log) : MergeHandler
{
    public override void OnMerge(CellCoord[] croods) => log.Add(new Call(nameof(OnMerge), Croods: croods));
}

internal sealed class RecordingFall(CallLog log) : FallHandler
{
    public override void OnFall(CellCoord[] croods) => log.Add(new Call(nameof(OnFall), Croods: croods));
}

internal sealed class RecordingShuffle(CallLog log) : ShuffleHandler
{
    public override void OnShuffle() => log.Add(new Call(nameof(OnShuffle)));
}

internal sealed class RecordingFilter(CallLog log) : FilterHandler
{
    public override Task OnFilter(int filter)
    {
        log.Add(new Call(nameof(OnFilter), Number: filter));
        return log.FilterResult();
    }
}

internal sealed class RecordingDouble(CallLog log) : DoubleHandler
{
    public override void OnDouble() => log.Add(new Call(nameof(OnDouble)));
}

internal sealed class RecordingCrash(CallLog log) : CrashHandler
{
    public override void OnCrash(CellCoord coord) => log.Add(new Call(nameof(OnCrash), Crood: coord));
}

internal sealed class RecordingHit(CallLog log) : HitHandler
{
    public override void OnHit() => log.Add(new Call(nameof(OnHit)));
    public override void OnUnHit() => log.Add(new Call(nameof(OnUnHit)));
}

internal sealed class RecordingPost(CallLog log) : PostHandler
{
    public override void OnPost(int len, int p, double score, CellCoord crood, bool isShowLevelPP) =>
        log.Add(new Call(nameof(OnPost), Crood: crood, Number: len, P: p, Score: score, Flag: isShowLevelPP));
}

/// <summary>
/// A headless host with a real framework core in which the queue and the ten recording handlers are bound
/// through the board's handler table and created the way start-up does it.
/// </summary>
internal sealed class CommandQueueRig : IDisposable
{
    public EngineHost Host { get; }
    public FrameworkCore Core { get; }
    public MemoryLogSink LogLines { get; } = new();
    public CallLog Log { get; } = new();
    public CommandController Command { get; }

    public CommandQueueRig()
    {
        var logger = new Logger();
        logger.AddSink(LogLines);
        Host = new EngineHost(new HeadlessBackend(1080, 1920), new AppInfo { PersistentDataPath = Path.GetTempPath() }, logger, 1);
        Core = new FrameworkCore();
        Host.Framework = Core;
        Core.BindInstance(Log);
        Core.AddBoardHandlers(new BoardHandlerOverrides()
            .Use<TouchHandler, RecordingTouch>()
            .Use<ConnectHandler, RecordingConnect>()
            .Use<MergeHandler, RecordingMerge>()
            .Use<FallHandler, RecordingFall>()
            .Use<ShuffleHandler, RecordingShuffle>()
            .Use<FilterHandler, RecordingFilter>()
            .Use<DoubleHandler, RecordingDouble>()
            .Use<CrashHandler, RecordingCrash>()
            .Use<HitHandler, RecordingHit>()
            .Use<PostHandler, RecordingPost>());
        Command = (CommandController)Core.Get<ICommand>();
    }

    public void GameStart() => Core.Events.Raise("GameStart", null, "default");

    public void GameEnd() => Core.Events.Raise("GameEnd", null, "default");

    /// <summary>Starts play and handles the start's hint, so the log begins empty with the loop running.</summary>
    public CommandQueueRig Running()
    {
        GameStart();
        Host.Step();
        Assert.Equal(["OnHit"], Log.Names());
        Log.Calls.Clear();
        return this;
    }

    public void Dispose()
    {
        Core.Close();
        Host.Dispose();
    }
}
