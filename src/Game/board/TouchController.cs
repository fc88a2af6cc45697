using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Services;
using Game.App;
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
    private readonly WhilePlaying _playing;
    private bool _disposed;

    public TouchController(ICamera camera, ICommand command)
    {
        _camera = camera;
        _command = command;
        var host = EngineHost.Current ?? throw new InvalidOperationException("Touch sampling needs a running engine host.");
        _pointer = host.Pointer;
        var events = (FrameworkCore.Current ?? throw new InvalidOperationException("Touch sampling needs the framework core.")).Events;
        _playing = new WhilePlaying(host.Updates, events, this, Poll, UpdateOrder, OnGameStart, OnGameEnd);
    }

    /// <summary>True while sampling (started and not locked).</summary>
    public bool IsRunning => _run;

    public void Lock() => _run = false;

    public void Unlock() => _run = true;

    private void Poll()
    {
        if (!_run || _camera is null || _command is null) return;
        // A press on a button or on a screen over the board belongs to the UI, from its first frame to its last.
        if (_pointer.IsConsumed) return;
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

    private void OnGameStart() => _run = true;

    private void OnGameEnd() => _run = false;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _run = false;
        _playing.Dispose();
        _camera = null;
        _command = null;
    }
}
