namespace Engine.Threading;

/// <summary>A cancellable one-shot timer on the frame clock.</summary>
public sealed class WaitTimer
{
    internal Action? Callback;

    internal WaitTimer(Action callback) => Callback = callback;

    public bool IsCancelled { get; private set; }
    public bool HasFired { get; internal set; }

    /// <summary>Stops the timer; its callback will not run. Safe to call more than once.</summary>
    public void Cancel()
    {
        IsCancelled = true;
        Callback = null;
    }
}
