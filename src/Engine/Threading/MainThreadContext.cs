using System.Collections.Concurrent;

namespace Engine.Threading;

/// <summary>
/// The synchronisation context of the main thread. Continuations posted here run inside the frame loop,
/// so code after an <c>await</c> is back on the main thread without locks.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public int MainThreadId { get; }

    public MainThreadContext(int mainThreadId) => MainThreadId = mainThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending => _queue.Count;

    /// <summary>
    /// Runs what is queued. Work posted while draining runs in the same call up to a bound, so a chain
    /// of continuations finishes in one frame but a task that posts itself for ever cannot stall the frame.
    /// </summary>
    public void Drain(int maxItems = 100_000)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var n = 0; n < maxItems && _queue.TryDequeue(out var item); n++)
            {
                try { item.Callback(item.State); }
                catch (Exception e) { Core.Log.Exception(e, "main-thread continuation"); }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
