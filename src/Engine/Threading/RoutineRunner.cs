using System.Collections;
using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Threading;

/// <summary>
/// Steps the frame routines of a host once per frame, after waits resume and before tweens. A routine
/// yields null (next frame), a <see cref="Task"/> (until it completes), another <see cref="Routine"/>,
/// a nested iterator (run to its end first) or an <see cref="IRoutineWait"/> such as <see cref="WaitForMs"/>.
/// </summary>
public sealed class RoutineRunner : IFrameSystem
{
    private readonly FrameClock _clock;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _added = [];
    private bool _walking;

    public RoutineRunner(FrameClock clock) => _clock = clock;

    /// <summary>Before tweens (0), so that a routine's changes are animated in the same frame.</summary>
    public int StepOrder => -100;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            foreach (var r in _added) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>The runner of host, added to it on first use.</summary>
    public static RoutineRunner Of(EngineHost host)
    {
        var runner = host.GetSystem<RoutineRunner>();
        if (runner is null)
        {
            runner = new RoutineRunner(host.Clock);
            host.AddSystem(runner);
        }
        return runner;
    }

    /// <summary>Starts an iterator routine for owner and runs it up to its first yield.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed)
        {
            routine.Finish(cancel: false);
            return routine;
        }
        Track(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Starts an async routine for owner; its token is cancelled when the routine stops.</summary>
    public Routine Start(Component owner, Func<CancellationToken, Task> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var cts = new CancellationTokenSource();
        if (owner.IsDestroyed)
        {
            cts.Cancel();
            var stopped = new Routine(owner, cts, Task.CompletedTask);
            stopped.Finish(cancel: false);
            return stopped;
        }
        Task task;
        try { task = body(cts.Token); }
        catch (Exception e) { task = Task.FromException(e); }
        var routine = new Routine(owner, cts, task);
        Track(routine);
        Settle(routine);
        return routine;
    }

    /// <summary>Stops every routine of owner.</summary>
    public void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
        foreach (var r in _added) if (r.Owner == owner) r.Stop();
    }

    public void Step(FrameClock clock)
    {
        _walking = true;
        try
        {
            for (var i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning) continue;
                if (r.Body is not null) Settle(r);
                else Advance(r);
            }
        }
        finally
        {
            _walking = false;
            _routines.RemoveAll(static r => !r.IsRunning);
            if (_added.Count > 0)
            {
                foreach (var r in _added) if (r.IsRunning) _routines.Add(r);
                _added.Clear();
            }
        }
    }

    private void Track(Routine r)
    {
        if (_walking) _added.Add(r);
        else _routines.Add(r);
    }

    // An async routine ends with its task; a failure other than its own cancellation reaches the log.
    private static void Settle(Routine r)
    {
        var task = r.Body!;
        if (!task.IsCompleted) return;
        if (task.IsFaulted && r.IsRunning)
        {
            var e = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerExceptions[0] : task.Exception;
            if (e is not OperationCanceledException) Log.Exception(e, $"routine of {r.Owner.GetType().Name}");
        }
        r.Finish(cancel: false);
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            if (IsWaiting(r)) return;
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.Owner.GetType().Name}");
                r.Finish(cancel: false);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0)
                {
                    r.Finish(cancel: false);
                    return;
                }
                continue; // the parent resumes in the same frame
            }
            switch (top.Current)
            {
                case null:
                    r.ResumeAfterFrame = _clock.FrameCount;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    break;
                case IRoutineWait wait:
                    wait.Begin(_clock);
                    r.WaitingOn = wait;
                    break;
                case Task or Routine:
                    r.WaitingOn = top.Current;
                    break;
                default: // any other value waits one frame
                    r.ResumeAfterFrame = _clock.FrameCount;
                    return;
            }
        }
    }

    private bool IsWaiting(Routine r)
    {
        if (r.ResumeAfterFrame >= 0)
        {
            if (_clock.FrameCount <= r.ResumeAfterFrame) return true;
            r.ResumeAfterFrame = -1;
        }
        var waiting = r.WaitingOn switch
        {
            null => false,
            Task t => !t.IsCompleted,
            Routine other => other.IsRunning,
            IRoutineWait w => w.KeepWaiting(_clock),
            _ => false,
        };
        if (!waiting) r.WaitingOn = null;
        return waiting;
    }
}
