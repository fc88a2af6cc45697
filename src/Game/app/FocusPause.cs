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
/// resumes ("GameStart") if the pause ended it and no dialog that stops play (settings, reset, info) has
/// opened meanwhile: that dialog starts play itself when it closes.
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
    private bool _hadFocus;
    private bool _endedPlay;
    // Held in the middle of a turn that would not end: play was left on, or touch would open mid-turn.
    private bool _heldInTurn;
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
        _poll = Poll;
        _host.Updates.Register(_poll, UpdateOrder);
    }

    protected override void OnDestroy()
    {
        if (State != PauseState.Running) Release();
        if (_poll is not null) _host.Updates.Unregister(_poll);
        _poll = null;
    }

    /// <summary>Between "GameStart" and "GameEnd", as the command queue sees it.</summary>
    private bool Playing => _core.TryGet<ICommand>() is CommandController { IsPlaying: true };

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
                else if (!Playing) Hold(endPlay: false);
                else if (!TurnInFlight()) Hold(endPlay: true);
                // A turn that does not end is held where it stands rather than never pausing.
                else if (_host.Clock.UnscaledTime - _waitingSince > MaxTurnWaitSeconds) Hold(endPlay: false, inTurn: true);
                break;
            case PauseState.Paused:
                if (active)
                {
                    Back();
                }
                else if (!_heldInTurn && Playing)
                {
                    // Started while away (the load sequence ending, say): held again before touch polls.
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
        var playing = Playing;
        if (playing && TurnInFlight())
        {
            State = PauseState.FinishingTurn;
            _waitingSince = _host.Clock.UnscaledTime;
            _host.Logger.Write(LogLevel.Info, "window lost focus: the turn in flight finishes, then the game pauses");
            return;
        }
        Hold(endPlay: playing);
    }

    /// <summary>Holds time and, when endPlay, play itself.</summary>
    private void Hold(bool endPlay, bool inTurn = false)
    {
        PausedAtFrame = _host.Clock.FrameCount;
        State = PauseState.Paused;
        _endedPlay = endPlay;
        _heldInTurn = inTurn;
        _timeScale = _host.Clock.TimeScale;
        // This frame's step is already taken; from the next frame on no tween or timer advances.
        _host.Clock.TimeScale = 0f;
        _host.Audio.SetPaused(true);
        if (endPlay) Raise(GameEvents.GameEnd);
        _host.Logger.Write(LogLevel.Info, $"window lost focus: paused (frame {PausedAtFrame}, focus lost in frame {LostAtFrame})");
    }

    private void Back()
    {
        var wasPaused = State == PauseState.Paused;
        State = PauseState.Running;
        _heldInTurn = false;
        // The clock stood still while away: the next frame advances by one frame's time, never by the time missed.
        if (wasPaused) _host.Clock.TimeScale = _timeScale;
        _host.Audio.SetPaused(false);
        var resume = _endedPlay && !PlayStoppingDialogs.AnyOpen(_core);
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
