using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Awaits a tween or sequence. Resumes on the main thread during the tween step in which the tween ends;
/// a kill resumes it too, without an exception, and the await gives <see cref="TweenEnd.Killed"/>.
/// </summary>
public readonly struct TweenAwaiter : ICriticalNotifyCompletion
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal TweenAwaiter(TweenCore? core, int version)
    {
        _core = core;
        _version = version;
    }

    public bool IsCompleted => _core is null || _core.Version != _version || _core.Notified;

    /// <summary>
    /// How the tween ended. Once its instance has been reused twice the outcome is no longer kept and
    /// reads as completed.
    /// </summary>
    public TweenEnd GetResult()
    {
        if (_core is null) return TweenEnd.Completed;
        if (_core.Version == _version) return _core.Life == TweenLife.Killed ? TweenEnd.Killed : TweenEnd.Completed;
        if (_core.PreviousVersion == _version && _core.PreviousKilled) return TweenEnd.Killed;
        return TweenEnd.Completed;
    }

    public void OnCompleted(Action continuation)
    {
        if (IsCompleted)
        {
            continuation();
            return;
        }
        _core!.AddContinuation(continuation);
    }

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}
