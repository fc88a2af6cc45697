using System.Collections;
using Engine.SceneGraph;

namespace Engine.Threading;

/// <summary>
/// A frame routine run for a component: an iterator stepped once per frame, or an async method whose
/// token is cancelled when the routine stops. Stops when its component or its object is destroyed.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal readonly CancellationTokenSource? Cancellation;
    internal readonly Task? Body;

    // What the routine waits for: null (run now), a frame number, a task, a routine or an IRoutineWait.
    internal object? WaitingOn;
    internal long ResumeAfterFrame = -1;

    public Component Owner { get; }

    /// <summary>False once the routine has finished, failed or been stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    internal Routine(Component owner, CancellationTokenSource cancellation, Task body)
    {
        Owner = owner;
        Cancellation = cancellation;
        Body = body;
    }

    /// <summary>The token handed to an async routine; cancelled when the routine stops.</summary>
    public CancellationToken Token => Cancellation?.Token ?? CancellationToken.None;

    /// <summary>Stops the routine; an iterator is not stepped again, an async body sees its token cancelled.</summary>
    public void Stop() => Finish(cancel: true);

    internal void Finish(bool cancel)
    {
        if (!IsRunning) return;
        IsRunning = false;
        WaitingOn = null;
        Frames.Clear();
        if (cancel && Cancellation is { } cts)
        {
            try { cts.Cancel(); }
            catch (AggregateException e) { Core.Log.Exception(e, "routine cancellation"); }
        }
    }
}
