/*
 * Lets callers start a task and move on: Forget reports at once if the task has already ended,
 * otherwise from a continuation, and only faults are written, so cancellation stays silent.
 */
using Engine.Core;

namespace Engine.Threading;

public static class TaskExtensions
{
    /// <summary>Runs a task without awaiting it; an exception that ends it reaches the engine log.</summary>
    public static void Forget(this Task task, string? context = null)
    {
        if (task.IsCompleted)
        {
            Report(task, context);
            return;
        }
        // Read before the continuation is attached, since that may run on another thread.
        var logger = Log.Current;
        task.ContinueWith(t => Report(t, context, logger), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task t, string? context, Logger? logger = null)
    {
        if (t.IsFaulted && t.Exception is { } agg)
        {
            // A lone inner exception is logged without its AggregateException wrapper.
            var e = agg.InnerExceptions.Count == 1 ? agg.InnerExceptions[0] : agg;
            (logger ?? Log.Current).Write(LogLevel.Error, $"Unhandled exception in async task{(context is null ? "" : " (" + context + ")")}: {e}");
        }
    }
}
