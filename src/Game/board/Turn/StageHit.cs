using Engine.Core;
using Engine.Mathematics;
using Engine.Threading;
using Game.App;
using Game.Board.Handlers;

namespace Game.Board.Turn;

/// <summary>
/// The hint: after a period without commands the first linkable group on the board pulses; the next
/// command stops the pulse and starts the idle period again.
/// </summary>
public sealed class StageHit : HitHandler
{
    /// <summary>How long the board must stay without commands before the hint shows.</summary>
    public const int IdleMs = 5000;
    public const int HitPulseMs = 500;
    public static readonly Vec3 HitScale = new(0.1f, 0.1f, 0.1f);

    // Starts empty, not null: the first command arms the idle timer even before any search.
    private HashSet<CellCoord>? _hitCroods = [];

    // A finger on the board re-arms the idle timer every frame. Instead of a new one-shot each time, one
    // timer stays pending and the deadline moves; when it fires early it waits out the rest. Scheduled
    // through one cached delegate, so a finger held for minutes allocates nothing.
    private bool _timerPending;
    private bool _armed;
    private double _dueTime;
    private readonly FrameClock _clock;
    private readonly WaitScheduler _waits;
    private readonly Action _onTimer;

    public StageHit()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("The hint needs a running engine host.");
        _clock = host.Clock;
        _waits = host.Waits;
        _onTimer = OnTimer;
    }

    /// <summary>The cells hinted by the last search; null when it found no move.</summary>
    internal IReadOnlyCollection<CellCoord>? HitCroods => _hitCroods;

    /// <summary>True while the idle timer runs.</summary>
    internal bool IsTimerArmed => _armed;

    public override void OnHit()
    {
        _hitCroods = _stageMatrix!.GetHitCrood();
        if (_hitCroods is null) return;
        foreach (var crood in _hitCroods) _stageNode!.HitNode(crood, HitScale, HitPulseMs);
    }

    public override void OnUnHit()
    {
        _armed = false;
        // Once a search found no move, no hint is offered again until the next game start queues one.
        if (_hitCroods is null) return;
        foreach (var crood in _hitCroods) _stageNode!.UnHitNode(crood);
        Arm();
    }

    private void Arm()
    {
        _armed = true;
        _dueTime = _clock.Time + IdleMs / 1000.0;
        if (_timerPending) return;
        _timerPending = true;
        _waits.Schedule(IdleMs, _onTimer);
    }

    private void OnTimer()
    {
        _timerPending = false;
        // Disarmed, or the handler was disposed: the pending callback cannot be cancelled, so it ends here.
        if (!_armed || _stageMatrix is null) return;
        var remaining = _dueTime - _clock.Time;
        if (remaining > 1e-9)
        {
            _timerPending = true;
            _waits.Schedule((int)Math.Floor(remaining * 1000.0), _onTimer);
            return;
        }
        _armed = false;
        FireCommand(_clock.TimeMs);
    }

    /// <summary>The idle timer's end: queue a hint search.</summary>
    private void FireCommand(long time) => _command?.AddHitCommand();

    protected override void Dispose(bool disposing)
    {
        _armed = false;
        _hitCroods = null;
        base.Dispose(disposing);
    }
}
