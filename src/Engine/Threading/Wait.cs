using Engine.Core;

namespace Engine.Threading;

/// <summary>Frame-timed waits of the host running on this thread.</summary>
public static class Wait
{
    private static WaitScheduler Scheduler =>
        EngineHost.Current?.Waits ?? throw new InvalidOperationException("Wait needs a running engine host on this thread.");

    /// <summary>Completes on the main thread after ms of scaled frame time (never in the same frame).</summary>
    public static Task Delay(int ms) => Scheduler.Delay(ms);

    /// <summary>Completes on the main thread in the next frame.</summary>
    public static Task NextFrame() => Scheduler.NextFrame();

    /// <summary>Runs callback once after ms of scaled frame time unless cancelled.</summary>
    public static WaitTimer Timer(int ms, Action callback) => Scheduler.Timer(ms, callback);

    /// <summary>Runs callback once after ms of scaled frame time; allocation-free with a cached delegate, not cancellable.</summary>
    public static void Schedule(int ms, Action callback) => Scheduler.Schedule(ms, callback);

    /// <summary>Completes when every task has completed.</summary>
    public static Task All(params Task[] tasks) => Task.WhenAll(tasks);
}
