using Engine.Events;
using Engine.Updates;
using Game.App.Events;

namespace Game.Board;

/// <summary>
/// Runs a per-frame callback while the game is played: registers it on "GameStart", removes it on
/// "GameEnd", and on dispose lets go of the callback and of both events.
/// </summary>
public sealed class WhilePlaying : IDisposable
{
    private readonly UpdateRegistry _updates;
    private readonly EventBus _events;
    private readonly object _owner;
    private readonly Action _update;
    private readonly int _order;
    private readonly Action? _started;
    private readonly Action? _ended;
    // Cached once: registering and removing the same delegate instances allocates nothing.
    private readonly Action<object?> _onGameStart;
    private readonly Action<object?> _onGameEnd;
    private bool _disposed;

    /// <summary>True between a "GameStart" and the next "GameEnd".</summary>
    public bool IsActive { get; private set; }

    /// <param name="owner">The listener's owner on the event bus.</param>
    /// <param name="started">Runs on every "GameStart", after the callback is registered.</param>
    /// <param name="ended">Runs on every "GameEnd", before the callback is removed.</param>
    public WhilePlaying(UpdateRegistry updates, EventBus events, object owner, Action update, int order,
        Action? started = null, Action? ended = null)
    {
        _updates = updates;
        _events = events;
        _owner = owner;
        _update = update;
        _order = order;
        _started = started;
        _ended = ended;
        _onGameStart = OnGameStart;
        _onGameEnd = OnGameEnd;
        _events.AddListener(GameEvents.GameStart, _onGameStart, _owner, GameEvents.Group);
        _events.AddListener(GameEvents.GameEnd, _onGameEnd, _owner, GameEvents.Group);
    }

    private void OnGameStart(object? payload)
    {
        if (_disposed) return;
        // Registering again while registered changes nothing.
        _updates.Register(_update, _order);
        IsActive = true;
        _started?.Invoke();
    }

    private void OnGameEnd(object? payload)
    {
        if (_disposed) return;
        _ended?.Invoke();
        _updates.Unregister(_update);
        IsActive = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        IsActive = false;
        _updates.Unregister(_update);
        _events.RemoveListener(GameEvents.GameStart, _onGameStart, _owner, GameEvents.Group);
        _events.RemoveListener(GameEvents.GameEnd, _onGameEnd, _owner, GameEvents.Group);
    }
}
