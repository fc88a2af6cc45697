using Engine.Core;
using Engine.Device;
using Engine.Events;
using Engine.SceneGraph;
using Engine.Services;
using Engine.Threading;
using Game.App.Events;
using Game.Board;
using Game.Progress;
using Game.Screens;
using Game.View;

namespace Game.App;

/// <summary>
/// The game scene's spine: binds every service to its controller, registers the game-level event handlers,
/// creates the services in a fixed order and runs the load sequence that ends in "GameStart".
/// </summary>
public sealed class GameManager : Component
{
    public const string GameStartEvent = GameEvents.GameStart;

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
        core.Bind<IGlobal, GlobalController>();
        core.Bind<ILevel, LevelController>();
        core.Bind<ICamera, CameraController>();
        core.Bind<IAudio, AudioController>();
        core.Bind<ILine, LineController>();
        core.Bind<INode, NodeController>();
        core.Bind<ITouch, TouchController>();
        core.Bind<IResolution, ResolutionController>();
        core.Bind<ITheme, ThemeController>();
        core.Bind<ISettingUI, SettingUIController>();
        core.Bind<IResetUI, ResetUIController>();
        core.Bind<IInfoUI, InfoUIController>();
        core.Bind<ITipUI, TipUIController>();
        core.Bind<IStage, StageController>();
        // The ten handlers, then the command queue.
        core.AddBoardHandlers();
    }

    private void RegisterHandlers(EventBus events)
    {
        events.AddListener(GameEvents.U2GReset, OnResetHandler, this, GameEvents.Group);
        events.AddListener(GameEvents.EKIBOOpen, OnEKIBOOpenHandler, this, GameEvents.Group);
    }

    private void RemoveHandlers(EventBus events)
    {
        events.RemoveListener(GameEvents.U2GReset, OnResetHandler, this, GameEvents.Group);
        events.RemoveListener(GameEvents.EKIBOOpen, OnEKIBOOpenHandler, this, GameEvents.Group);
    }

    /// <summary>A new game: score 0 and fresh board data, then the views take the new grades.</summary>
    private void OnResetHandler(object? payload)
    {
        var core = _core;
        if (core is null) return;
        core.Get<ILevel>().ResetDate();
        core.Get<IStage>().Reset();
    }

    private void OnEKIBOOpenHandler(object? payload)
    {
    }

    protected override void Start()
    {
        var core = _core!;
        // Creation order matters: each service's dependencies are created first, by the container.
        core.Get<IGlobal>();
        core.Get<ILevel>();
        core.Get<ICamera>();
        core.Get<IAudio>();
        core.Get<ILine>();
        core.Get<INode>();
        // Creates the command queue and, as its arguments, all ten handlers.
        core.Get<ITouch>();
        core.Get<ITheme>();
        core.Get<IResolution>();
        core.Get<ISettingUI>();
        core.Get<IResetUI>();
        core.Get<IInfoUI>();
        core.Get<ITipUI>();
        core.Get<IStage>();
        // The crash handler is not requested here: the command queue's constructor creates it.
        core.CreateBoardHandlers();
        core.Get<ICommand>();
        Loading = LoadSequence(core);
        Loading.Forget("load sequence");
        Vibration.For(EngineHost.Current!).Init();
        GameObject.AddComponent<DialogKeys>();
    }

    private async Task LoadSequence(FrameworkCore core)
    {
        var row = AdapScreenHelper.Row;
        await Wait.All(
            core.Get<INode>().PreLoad(row * 5, 5, 5, row),
            core.Get<ILine>().PreLoad(row * 5, 5, row, 5),
            core.Get<IAudio>().PreLoad(6, 1),
            core.Get<IResolution>().PreLoad());
        core.Get<IStage>().Init();
        CheckedStart();
        await core.Get<ISettingUI>().PreLoad(false);
        await core.Get<IResetUI>().PreLoad(false);
        await core.Get<IInfoUI>().PreLoad(false);
        await core.Get<ITipUI>().PreLoad(false);
    }

    /// <summary>Starts play.</summary>
    public void CheckedStart()
    {
        IsStarted = true;
        _core?.Events.Raise(GameStartEvent);
    }

    protected override void OnDestroy()
    {
        if (_core is { } core) RemoveHandlers(core.Events);
        _core = null;
    }
}
