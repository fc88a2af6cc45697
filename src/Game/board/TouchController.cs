using Engine.Core;
using Engine.Events;
using Engine.Input;
using Engine.Mathematics;
using Engine.Services;
using Engine.Updates;
using Game.App;
using Game.App.Events;
using Game.Screens;

namespace Game.Board;

/// <summary>
/// Samples the primary pointer once a frame between "GameStart" and "GameEnd" and posts it to the command
/// queue as began, moved and ended touches at world positions.
/// </summary>
public sealed class TouchController : ITouch, IDisposable
{
    /// <summary>Before the command queue's loop, so a touch is handled in the frame it is sampled.</summary>
    public const int UpdateOrder = -10;

    /// <summary>The depth every touch point is given: the tiles' plane.</summary>
    public const float TouchDepth = 10f;

    private static readonly Vec3 _endPosition = new(ConstGame.ErrorPosition.X, ConstGame.ErrorPosition.Y, 0f);

    private ICamera? _camera;
    private ICommand? _command;
    private bool _run;

    private readonly Pointer _pointer;
    private readonly UpdateRegistry _updates;
    private readonly EventBus _events;
    // Cached once: registering and removing the same delegates allocates nothing.
    private readonly Action _poll;
    private readonly Action<object?> _onGameStart;
    private readonly Action<object?> _onGameEnd;
    private bool _disposed;

    public TouchController(ICamera camera, ICommand command)
    {
        _camera = camera;
        _command = command;
        var host = EngineHost.Current ?? throw new InvalidOperationException("Touch sampling needs a running engine host.");
        _pointer = host.Pointer;
        _updates = host.Updates;
        _events = (FrameworkCore.Current ?? throw new InvalidOperationException("Touch sampling needs the framework core.")).Events;
        _poll = Poll;
        _onGameStart = OnGameStart;
        _onGameEnd = OnGameEnd;
        _events.AddListener(GameEvents.GameStart, _onGameStart, this, GameEvents.Group);
        _events.AddListener(GameEvents.GameEnd, _onGameEnd, this, GameEvents.Group);
    }

    /// <summary>True while sampling (started and not locked).</summary>
    public bool IsRunning => _run;

    public void Lock() => _run = false;

    public void Unlock() => _run = true;

    private void Poll()
    {
        if (!_run || _camera is null || _command is null) return;
        var phase = _pointer.Phase;
        if (phase == PointerPhase.Ended)
        {
            _command.AddTouchCommand(CState.EndedTouch, _endPosition);
            return;
        }
        if (!_pointer.IsDown) return;
        var point = WorldPoint();
        if (phase == PointerPhase.Began) _command.AddTouchCommand(CState.BeganTouch, point);
        // Also in the frame it went down: the handler's move step then finds the same tile and does nothing.
        _command.AddTouchCommand(CState.MovedTouch, point);
    }

    private Vec3 WorldPoint()
    {
        var screen = _pointer.Position;
        var world = _camera!.GameScreenToWorldPoint(new Vec3(screen.X, screen.Y, 0f));
        return new Vec3(world.X, world.Y, TouchDepth);
    }

    private void OnGameStart(object? payload)
    {
        if (_disposed) return;
        _run = true;
        _updates.Register(_poll, UpdateOrder);
    }

    private void OnGameEnd(object? payload)
    {
        _run = false;
        _updates.Unregister(_poll);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _run = false;
        _updates.Unregister(_poll);
        _events.RemoveListener(GameEvents.GameStart, _onGameStart, this, GameEvents.Group);
        _events.RemoveListener(GameEvents.GameEnd, _onGameEnd, this, GameEvents.Group);
        _camera = null;
        _command = null;
    }
}
