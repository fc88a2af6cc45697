using Engine.Core;
using Engine.Device;
using Engine.Events;
using Engine.SceneGraph;
using Engine.Services;
using Engine.Threading;
using Game.App.Events;
using Game.Board;
using Game.Progress;
using Game.Rewards;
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
        core.Bind<IGameAD, GameADController>();
        core.Bind<IKiboController, GameKiboController>();
        core.Bind<IPayoutRequests, PayoutRequests>();
        core.Bind<IGlobal, GlobalController>();
        core.Bind<ILevel, LevelController>();
        core.Bind<IStats, StatsController>();
        core.Bind<ICamera, CameraController>();
        core.Bind<IAudio, AudioController>();
        core.Bind<ILine, LineController>();
        core.Bind<INode, NodeController>();
        core.Bind<ITouch, TouchController>();
        core.Bind<IResolution, ResolutionController>();
        core.Bind<ITheme, ThemeController>();
        core.Bind<IRewardAnimationCon, RewardAnimationController>();
        core.Bind<IEffect, EffectController>();
        core.Bind<INoviceUI, NoviceUIController>();
        core.Bind<IGameUI, GameUIController>();
        core.Bind<ISettingUI, SettingUIController>();
        core.Bind<IResetUI, ResetUIController>();
        core.Bind<IInfoUI, InfoUIController>();
        core.Bind<IStatsUI, StatsUIController>();
        core.Bind<ILoadUI, LoadUIController>();
        core.Bind<IPPUI, PPUIController>();
        core.Bind<ITipUI, TipUIController>();
        core.Bind<IStage, StageController>();
        // The ten handlers, then the command queue.
        core.AddBoardHandlers();
    }

    private void RegisterHandlers(EventBus events)
    {
        events.AddListener(GameEvents.U2GDoubleProp, OnDoublePropHandler, this, GameEvents.Group);
        events.AddListener(GameEvents.U2GFilterProp, OnFilterPropHandler, this, GameEvents.Group);
        events.AddListener(GameEvents.U2GMultipleProp, OnMultiplePropHandler, this, GameEvents.Group);
        events.AddListener(GameEvents.U2GShuffleProp, OnShufflePropHandler, this, GameEvents.Group);
        events.AddListener(GameEvents.U2GCrashProp, OnCrashPropHandler, this, GameEvents.Group);
        events.AddListener(GameEvents.U2GReset, OnResetHandler, this, GameEvents.Group);
        events.AddListener(GameEvents.EKIBOOpen, OnEKIBOOpenHandler, this, GameEvents.Group);
        events.AddListener(GameEvents.EADEvent, OnAdHandler, this, GameEvents.Group);
    }

    private void RemoveHandlers(EventBus events)
    {
        events.RemoveListener(GameEvents.U2GDoubleProp, OnDoublePropHandler, this, GameEvents.Group);
        events.RemoveListener(GameEvents.U2GFilterProp, OnFilterPropHandler, this, GameEvents.Group);
        events.RemoveListener(GameEvents.U2GMultipleProp, OnMultiplePropHandler, this, GameEvents.Group);
        events.RemoveListener(GameEvents.U2GShuffleProp, OnShufflePropHandler, this, GameEvents.Group);
        events.RemoveListener(GameEvents.U2GCrashProp, OnCrashPropHandler, this, GameEvents.Group);
        events.RemoveListener(GameEvents.U2GReset, OnResetHandler, this, GameEvents.Group);
        events.RemoveListener(GameEvents.EKIBOOpen, OnEKIBOOpenHandler, this, GameEvents.Group);
        events.RemoveListener(GameEvents.EADEvent, OnAdHandler, this, GameEvents.Group);
    }

    /// <summary>The ad placement of each prop: its video is shown under it and its reward recognised by it.</summary>
    public const string ShufflePropPlace = "ShuffleProp";
    public const string FilterPropPlace = "FilterProp";
    public const string DoublePropPlace = "DoubleProp";
    public const string MultiplePropPlace = "MultipleProp";
    public const string CrashPropPlace = "CrashProp";

    private void OnShufflePropHandler(object? payload) =>
        RequestProp(ShufflePropPlace, static g => g.PropShuffleNumCanUse, static g => g.UsePropShuffle());

    private void OnFilterPropHandler(object? payload) =>
        RequestProp(FilterPropPlace, static g => g.PropFilterNumCanUse, static g => g.UsePropFilter());

    private void OnDoublePropHandler(object? payload) =>
        RequestProp(DoublePropPlace, static g => g.PropDoubleNumCanUse, static g => g.UsePropDouble());

    private void OnMultiplePropHandler(object? payload) =>
        RequestProp(MultiplePropPlace, static g => g.PropMultipleNumCanUse, static g => g.UsePropMultiple());

    private void OnCrashPropHandler(object? payload) =>
        RequestProp(CrashPropPlace, static g => g.PropCrashNumCanUse, static g => g.UsePropCrash());

    /// <summary>
    /// A free use is granted at once (the grant runs inside ShowRewardAd) and then spent; without one a
    /// ready video pays for the prop on its reward; with neither the "NO ADS" tip opens.
    /// </summary>
    private void RequestProp(string place, Func<IGlobal, bool> canUseFree, Action<IGlobal> spendFree)
    {
        var core = _core;
        if (core is null) return;
        var global = core.Get<IGlobal>();
        var ad = core.Get<IGameAD>();
        if (canUseFree(global))
        {
            ad.ShowRewardAd(place, true);
            spendFree(global);
        }
        else if (ad.IsRewardReadyAD())
        {
            ad.ShowRewardAd(place, false);
        }
        else
        {
            core.Events.Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = true, Name = ScreenNames.TipUI }, GameEvents.Group);
        }
    }

    /// <summary>Grants the prop whose placement earned its reward; other placements belong to other listeners.</summary>
    private void OnAdHandler(object? payload)
    {
        var core = _core;
        if (core is null || payload is not EADEvent { Status: ADStatus.GIVEN } ad) return;
        switch (ad.ADUnitID)
        {
            case ShufflePropPlace:
                core.Get<IStage>().UseShuffleProp();
                break;
            case MultiplePropPlace:
                core.Get<IStage>().UseMultipleProp();
                core.Events.Raise(GameEvents.GameMultiple, null, GameEvents.Group);
                break;
            case FilterPropPlace:
                core.Get<IStage>().UseFilterProp();
                break;
            case DoublePropPlace:
                core.Get<IStage>().UseDoubleProp();
                break;
            case CrashPropPlace:
                core.Get<IGlobal>().OpenPropCrash();
                break;
        }
    }

    /// <summary>A new game: counted in the records, score 0 and fresh board data, then the views take the new grades.</summary>
    private void OnResetHandler(object? payload)
    {
        var core = _core;
        if (core is null) return;
        core.Get<IStats>().NewGame();
        core.Get<IStage>().Reset();
        core.TryGet<IGameUI>()?.Reset();
    }

    private void OnEKIBOOpenHandler(object? payload)
    {
    }

    protected override void Start()
    {
        var core = _core!;
        // Creation order matters: each service's dependencies are created first, by the container.
        core.Get<IGameAD>();
        core.Get<IKiboController>();
        core.Get<IGlobal>();
        core.Get<ILevel>();
        core.Get<IStats>();
        core.Get<ICamera>();
        core.Get<IAudio>();
        core.Get<ILine>();
        core.Get<INode>();
        // Creates the command queue and, as its arguments, all ten handlers.
        core.Get<ITouch>();
        core.Get<ITheme>();
        core.Get<IResolution>();
        // Creates the reward flight as its argument.
        core.Get<IGameUI>();
        core.Get<ISettingUI>();
        core.Get<IResetUI>();
        core.Get<IInfoUI>();
        core.Get<IStatsUI>();
        core.Get<IPPUI>();
        // The tutorial's controller is created only by the load sequence, when the tutorial is due.
        core.Get<ILoadUI>();
        core.Get<ITipUI>();
        core.Get<IStage>();
        // The crash handler is not requested here: the command queue's constructor creates it.
        core.CreateBoardHandlers();
        core.Get<IEffect>();
        core.Get<ICommand>();
        Loading = LoadSequence(core);
        Loading.Forget("load sequence");
        Vibration.For(EngineHost.Current!).Init();
        GameObject.AddComponent<DialogKeys>();
        // The desktop window: the board follows its size, and play pauses while it is away.
        GameObject.AddComponent<WindowFraming>();
        GameObject.AddComponent<FocusPause>();
    }

    private async Task LoadSequence(FrameworkCore core)
    {
        var row = AdapScreenHelper.Row;
        await Wait.All(
            core.Get<INode>().PreLoad(row * 5, 5, 5, row),
            core.Get<ILine>().PreLoad(row * 5, 5, row, 5),
            core.Get<IAudio>().PreLoad(6, 1),
            core.Get<IEffect>().PreLoad(),
            core.Get<IResolution>().PreLoad());
        core.Get<IStage>().Init();
        if (core.Get<IGlobal>().IsNeedNovice) await core.Get<INoviceUI>().PreLoad(true);
        await core.Get<IGameUI>().PreLoad(true);
        await core.Get<ILoadUI>().PreLoad(true);
        await core.Get<IPPUI>().PreLoad(false);
        CheckedStart();
        await core.Get<ISettingUI>().PreLoad(false);
        await core.Get<IResetUI>().PreLoad(false);
        await core.Get<IInfoUI>().PreLoad(false);
        await core.Get<IStatsUI>().PreLoad(false);
        await core.Get<ITipUI>().PreLoad(false);
    }

    /// <summary>Shows the banner, then starts play.</summary>
    public void CheckedStart()
    {
        _core?.Get<IGameAD>().ShowBannerAD();
        IsStarted = true;
        _core?.Events.Raise(GameStartEvent);
    }

    protected override void OnDestroy()
    {
        if (_core is { } core) RemoveHandlers(core.Events);
        _core = null;
    }
}
