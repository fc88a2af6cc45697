using Engine.Backends;
using Engine.Core;
using Engine.SceneGraph;
using Engine.Services;
using Game.App.Events;
using Game.Board;
using Game.Screens;

namespace Game.App;

/// <summary>
/// Pauses the game while its window has lost the focus or is minimised: the command queue and touch stop
/// ("GameEnd"), the sound is held and the frame clock stands still, so the board's tweens and timers wait.
/// A turn in flight first finishes its animation and is saved; only then does the pause begin. When the
/// window is back, time goes on from where it stood (the frames spent away are never played) and play
/// resumes ("GameStart") if the pause ended it and no dialog is open.
/// </summary>
public sealed class FocusPause : Component
{
    /// <summary>First of the game's per-frame work: before touch polling and the command queue look at the frame.</summary>
    public const int UpdateOrder = -3000;

    /// <summary>Longest wait for a turn in flight; the longest turn animation (a 2048 burst and the fall) is under two seconds.</summary>
    public const double MaxTurnWaitSeconds = 3.0;

    public enum PauseState
    {
        /// <summary>The window has the focus, or never had it: nothing is held.</summary>
        Running,
        /// <summary>Focus lost while a turn was in flight: touch is held, the turn plays on until it is saved.</summary>
        FinishingTurn,
        /// <summary>Focus lost: time, sound and play are held.</summary>
        Paused,
    }

    private EngineHost _host = null!;
    private FrameworkCore _core = null!;
    private Action? _poll;
    private Action<object?>? _onGameStart;
    private Action<object?>? _onGameEnd;
    private bool _playing;
    private bool _hadFocus;
    private bool _endedPlay;
    private bool _startedWhilePaused;
    private float _timeScale = 1f;
    private double _waitingSince;

    public PauseState State { get; private set; }

    /// <summary>The frame in which the window was last seen to lose the focus, and the frame in which play was last held (tests).</summary>
    public long LostAtFrame { get; private set; }
    public long PausedAtFrame { get; private set; }

    protected override void Awake()
    {
        _host = EngineHost.Current ?? throw new InvalidOperationException("The focus pause needs a running host.");
        _core = FrameworkCore.Current ?? throw new InvalidOperationException("The focus pause needs the framework core.");
        _onGameStart = OnGameStart;
        _onGameEnd = OnGameEnd;
        _core.Events.AddListener(GameEvents.GameStart, _onGameStart, this, GameEvents.Group);
        _core.Events.AddListener(GameEvents.GameEnd, _onGameEnd, this, GameEvents.Group);
        _poll = Poll;
        _host.Updates.Register(_poll, UpdateOrder);
    }

    protected override void OnDestroy()
    {
        if (State != PauseState.Running) Release();
        if (_poll is not null) _host.Updates.Unregister(_poll);
        if (_onGameStart is not null) _core.Events.RemoveListener(GameEvents.GameStart, _onGameStart, this, GameEvents.Group);
        if (_onGameEnd is not null) _core.Events.RemoveListener(GameEvents.GameEnd, _onGameEnd, this, GameEvents.Group);
        _poll = null;
        _onGameStart = _onGameEnd = null;
    }

    private void OnGameStart(object? payload)
    {
        _playing = true;
        // Started while away (the load sequence ending, say): held again before touch polls, in the next frame.
        if (State == PauseState.Paused) _startedWhilePaused = true;
    }

    private void OnGameEnd(object? payload) => _playing = false;

    private void Poll()
    {
        if (_host.Backend.Window is not { } window) return;
        var active = window.IsFocused && !window.IsMinimized;
        // A window that never had the focus has none to lose: it runs until the player has been in it.
        if (!_hadFocus)
        {
            _hadFocus = active;
            return;
        }
        switch (State)
        {
            case PauseState.Running:
                if (!active) Lose();
                break;
            case PauseState.FinishingTurn:
                if (active) Back();
                else if (!_playing) Hold(endPlay: false);
                else if (!TurnInFlight()) Hold(endPlay: true);
                // A turn that does not end is held where it stands rather than never pausing.
                else if (_host.Clock.UnscaledTime - _waitingSince > MaxTurnWaitSeconds) Hold(endPlay: false);
                break;
            case PauseState.Paused:
                if (active)
                {
                    Back();
                }
                else if (_startedWhilePaused)
                {
                    _startedWhilePaused = false;
                    _endedPlay = true;
                    Raise(GameEvents.GameEnd);
                }
                break;
        }
    }

    private void Lose()
    {
        LostAtFrame = _host.Clock.FrameCount;
        // The sound stops at once; a turn still animating is finished silently.
        _host.Audio.SetPaused(true);
        if (_playing && TurnInFlight())
        {
            State = PauseState.FinishingTurn;
            _waitingSince = _host.Clock.UnscaledTime;
            _host.Logger.Write(LogLevel.Info, "window lost focus: the turn in flight finishes, then the game pauses");
            return;
        }
        Hold(endPlay: _playing);
    }

    /// <summary>Holds time and, when endPlay, play itself.</summary>
    private void Hold(bool endPlay)
    {
        PausedAtFrame = _host.Clock.FrameCount;
        State = PauseState.Paused;
        _endedPlay = endPlay;
        _startedWhilePaused = false;
        _timeScale = _host.Clock.TimeScale;
        // This frame's step is already taken; from the next frame on no tween or timer advances.
        _host.Clock.TimeScale = 0f;
        _host.Audio.SetPaused(true);
        if (endPlay) Raise(GameEvents.GameEnd);
        _host.Logger.Write(LogLevel.Info, "window lost focus: paused");
    }

    private void Back()
    {
        var wasPaused = State == PauseState.Paused;
        State = PauseState.Running;
        _startedWhilePaused = false;
        // The clock stood still while away: the next frame advances by one frame's time, never by the time missed.
        if (wasPaused) _host.Clock.TimeScale = _timeScale;
        _host.Audio.SetPaused(false);
        var resume = _endedPlay && !OpenDialogs.Any(_host, _core);
        _endedPlay = false;
        if (resume) Raise(GameEvents.GameStart);
        _host.Logger.Write(LogLevel.Info, resume || !wasPaused ? "window has the focus again: playing" : "window has the focus again: a dialog is open");
    }

    /// <summary>Leaves nothing held when the scene goes.</summary>
    private void Release()
    {
        if (State == PauseState.Paused) _host.Clock.TimeScale = _timeScale;
        _host.Audio.SetPaused(false);
        State = PauseState.Running;
    }

    /// <summary>A turn is in flight while the board holds its touch locked or commands wait in the queue.</summary>
    private bool TurnInFlight()
    {
        var touch = _core.TryGet<ITouch>() as TouchController;
        var command = _core.TryGet<ICommand>() as CommandController;
        return touch is { IsRunning: false } || command is { Count: > 0 };
    }

    private void Raise(string name) => _core.Events.Raise(name, null, GameEvents.Group);
}
