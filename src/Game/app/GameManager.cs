using Engine.Core;
using Engine.Events;
using Engine.SceneGraph;
using Engine.Services;
using Engine.Threading;
using Game.Board;
using Game.Screens;

namespace Game.App;

/// <summary>
/// The game scene's spine: binds every service to its controller, registers the game-level event handlers,
/// creates the services in a fixed order and runs the load sequence that ends in "GameStart".
/// </summary>
public sealed class GameManager : Component
{
    public const string GameStartEvent = Events.GameEvents.GameStart;

    private FrameworkCore? _core;

    /// <summary>The running load sequence (tests await it).</summary>
    public Task? Loading { get; private set; }

    /// <summary>True once "GameStart" has been raised by the load sequence.</summary>
    public bool IsStarted { get; private set; }

    protected override void Awake()
    {
        _core = FrameworkCore.Current ?? throw new InvalidOperationException("GameManager needs a started framework core.");
        BindServices(_core);
        RegisterHandlers(_core.Events);
    }

    /// <summary>The service table, in binding order.</summary>
    internal static void BindServices(FrameworkCore core)
    {
        core.Bind<ICamera, CameraController>();
        core.Bind<IStage, StageController>();
    }

    private void RegisterHandlers(EventBus events)
    {
        // The game-level handlers arrive with the props, reset and ads; none exist yet.
    }

    protected override void Start()
    {
        var core = _core!;
        // Creation order matters: each service's dependencies are created first, by the container.
        core.Get<ICamera>();
        core.Get<IStage>();
        Loading = LoadSequence(core);
        Loading.Forget("load sequence");
    }

    private async Task LoadSequence(FrameworkCore core)
    {
        _ = AdapScreenHelper.Row;
        await Wait.NextFrame();
        core.Get<IStage>().Init();
        CheckedStart();
    }

    /// <summary>Starts play.</summary>
    public void CheckedStart()
    {
        IsStarted = true;
        _core?.Events.Raise(GameStartEvent);
    }

    protected override void OnDestroy()
    {
        _core = null;
    }
}
