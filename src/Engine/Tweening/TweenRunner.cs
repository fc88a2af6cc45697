/*
 * Drives tweens through a life cycle of create, step, notify and reuse. The Create and To methods
 * take an instance from the pool and put it in the pending list; Step moves it to the active list,
 * advances it and drops it once it has ended or joined a sequence. An end, whether reached in
 * Advance or forced by Kill, sets Life first, then queues the instance, and Step runs its
 * continuations after the stepping loop. Recycle returns an instance to the pool only when no list
 * holds it, which InList, Notified and Released track between them.
 */
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>
/// Steps every tween of one host once per frame, after waits, on the scaled frame time (or the unscaled
/// one per tween). Ended instances are pooled and reused, so starting a tween allocates nothing once warm.
/// Tweens started during a frame begin counting in the next frame, as waits do.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly FrameClock _clock;
    private readonly List<TweenCore> _active = new(64);
    /// <summary>
    /// Kept apart from the active list so that a callback can start a tween while Step is walking
    /// that list.
    /// </summary>
    private readonly List<TweenCore> _pending = new(64);
    /// <summary>
    /// Ended tweens whose continuations have yet to run; Step empties it.
    /// </summary>
    private readonly List<TweenCore> _notify = new(16);
    private readonly Stack<TweenCore> _free = new(64);
    private List<TweenCore>? _scratch = new(16);

    public TweenRunner(FrameClock clock) => _clock = clock;

    public int StepOrder => 0;

    /// <summary>Raised in every frame that advances a tween: the values it drives change.</summary>
    public FrameChanges? Changes { get; init; }

    /// <summary>Tweens and sequences that have not ended (tweens inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            // Entries that have ended or joined a sequence stay in the lists until the next Step,
            // so list lengths alone would count too many.
            var n = 0;
            foreach (var c in _active)
                if (c is { Life: TweenLife.Alive, Parent: null }) n++;
            foreach (var c in _pending)
                if (c is { Life: TweenLife.Alive, Parent: null }) n++;
            return n;
        }
    }

    /// <summary>Ended instances waiting to be reused.</summary>
    public int PooledCount => _free.Count;

    /// <summary>
    /// Passing listed as false keeps the instance out of both lists, so Step never visits it and
    /// its sequence has to recycle it.
    /// </summary>
    internal TweenCore Create(TweenProperty property, object? driven, float seconds, bool listed = true)
    {
        var c = _free.Count > 0 ? _free.Pop() : new TweenCore(this);
        c.Init(property, driven, seconds, _clock.FrameCount);
        c.InList = listed;
        if (listed) _pending.Add(c);
        return c;
    }

    internal Tween Create(TweenProperty property, object driven, Vec3 to, float seconds)
    {
        var c = Create(property, driven, seconds);
        c.To = to;
        return new Tween(c);
    }

    internal Tween Create(TweenProperty property, object driven, Rgba to, float seconds)
    {
        var c = Create(property, driven, seconds);
        c.ToColor = to;
        return new Tween(c);
    }

    internal Tween CreatePunch(TweenProperty property, object driven, Vec3 punch, float seconds, int vibrato, float elasticity)
    {
        var c = Create(property, driven, seconds);
        c.To = punch;
        c.Vibrato = vibrato;
        c.Elasticity = elasticity;
        return new Tween(c);
    }

    /// <summary>Tweens any float from its value at the start to endValue.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float seconds)
    {
        // Checked before Create, so a bad argument leaves no half-filled tween in the pending
        // list.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Create(TweenProperty.Float, null, seconds);
        c.Getter = getter;
        c.Setter = setter;
        // A float travels in the X component; the other two are unused zeros.
        c.To = new Vec3(endValue, 0, 0);
        return new Tween(c);
    }

    public Tween To(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Create(TweenProperty.Vector, null, seconds);
        c.Getter = getter;
        c.Setter = setter;
        c.To = endValue;
        return new Tween(c);
    }

    public Tween To(Func<Rgba> getter, Action<Rgba> setter, Rgba endValue, float seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Create(TweenProperty.Color, null, seconds);
        c.Getter = getter;
        c.Setter = setter;
        c.ToColor = endValue;
        return new Tween(c);
    }

    /// <summary>An empty sequence, started like any tween: it plays from the next frame.</summary>
    public Sequence Sequence() => new(new Tween(Create(TweenProperty.Sequence, null, 0)));

    /// <summary>Kills every tween whose id equals, or whose target is, targetOrId (sequences holding such a tween too).</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        // Collect reads a null key as "match everything", so without this check a null argument
        // would end every tween.
        ArgumentNullException.ThrowIfNull(targetOrId);
        var found = TakeScratch();
        Collect(_active, targetOrId, found);
        Collect(_pending, targetOrId, found);
        // The matches are gathered first because the callbacks run by Kill may start tweens and so
        // change the lists. A match ended by an earlier callback is skipped there but still counts
        // in the result.
        foreach (var c in found) Kill(c, complete);
        var n = found.Count;
        GiveScratch(found);
        return n;
    }

    public int KillAll(bool complete = false)
    {
        var found = TakeScratch();
        Collect(_active, null, found);
        Collect(_pending, null, found);
        foreach (var c in found) Kill(c, complete);
        var n = found.Count;
        GiveScratch(found);
        return n;
    }

    /// <summary>True when a running tween has this id or target.</summary>
    public bool IsTweening(object targetOrId)
    {
        foreach (var c in _active)
            if (c is { Life: TweenLife.Alive, Parent: null } && Matches(c, targetOrId)) return true;
        foreach (var c in _pending)
            if (c is { Life: TweenLife.Alive, Parent: null } && Matches(c, targetOrId)) return true;
        return false;
    }

    private static void Collect(List<TweenCore> list, object? key, List<TweenCore> into)
    {
        foreach (var c in list)
            if (c is { Life: TweenLife.Alive, Parent: null } && (key is null || Matches(c, key))) into.Add(c);
    }

    /// <summary>
    /// Searches the children recursively, so a nested tween's id or target selects the outermost
    /// sequence, the only one Collect looks at.
    /// </summary>
    private static bool Matches(TweenCore c, object key)
    {
        if (ReferenceEquals(c.Target, key) || Equals(c.Id, key)) return true;
        if (c.Children is { } children)
        {
            foreach (var child in children)
                if (Matches(child, key)) return true;
        }

        return false;
    }

    // Kill callbacks may kill again, so the scratch list is lent out and a nested call gets its own.
    private List<TweenCore> TakeScratch()
    {
        var s = _scratch ?? [];
        _scratch = null;
        return s;
    }

    private void GiveScratch(List<TweenCore> list)
    {
        list.Clear();
        _scratch = list;
    }

    /// <summary>
    /// Ends one tween and does nothing if it has already ended. With complete it is first forced to
    /// its end values, unless its target is gone; the complete callback runs in both cases, while
    /// continuations wait for Step.
    /// </summary>
    internal void Kill(TweenCore c, bool complete)
    {
        if (c.Life != TweenLife.Alive) return;
        if (complete && !c.IsTargetGone)
        {
            try { c.ForceEnd(); }
            catch (Exception e) { Log.Exception(e, "tween"); }
            // Code run by ForceEnd may have killed this same tween, which has then been queued
            // already.
            if (c.Life != TweenLife.Alive) return;
        }
        c.Life = complete ? TweenLife.Completed : TweenLife.Killed;
        if (complete) Invoke(c.CompleteCallback, "tween OnComplete");
        QueueNotify(c);
    }

    internal static void AddToSequence(TweenCore sequence, Tween tween, float at, bool append)
    {
        // Refuses a tween that would close a loop: Contains climbs from the sequence through its
        // parents, so a sequence can't be put into itself or into one nested in it.
        var c = tween.Live;
        if (c is null || c.Life != TweenLife.Alive || c.Parent is not null || Contains(c, sequence))
        {
            Log.Warning("A tween that has ended, or already belongs to a sequence, cannot be added to one.");
            return;
        }
        c.Parent = sequence;
        c.SeqStart = at;
        c.Time = 0;
        c.PassDone = false;
        (sequence.Children ??= new List<TweenCore>(4)).Add(c);
        if (append) sequence.LastAppendStart = at;
        // The sequence lasts until its latest child ends: with a duration of 1, a child of pass
        // length 2 placed at 0.5 makes it 2.5.
        sequence.Duration = Math.Max(sequence.Duration, at + c.PassLength);
    }

    internal void AddCallbackToSequence(TweenCore sequence, Action callback, float at)
    {
        var c = Create(TweenProperty.Callback, null, 0, listed: false);
        c.CompleteCallback = callback;
        c.Parent = sequence;
        c.SeqStart = at;
        (sequence.Children ??= new List<TweenCore>(4)).Add(c);
        sequence.Duration = Math.Max(sequence.Duration, at);
    }

    private static bool Contains(TweenCore candidate, TweenCore sequence)
    {
        for (var p = sequence; p is not null; p = p.Parent)
            if (p == candidate) return true;
        return false;
    }

    public void Step(FrameClock clock)
    {
        // Tweens created earlier in this same frame are moved too; the CreatedFrame test below
        // holds them back until the next one.
        for (var i = 0; i < _pending.Count; i++) _active.Add(_pending[i]);
        _pending.Clear();

        var frame = clock.FrameCount;
        var scaled = clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        var write = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c is { Life: TweenLife.Alive, Parent: null } && c.CreatedFrame != frame) Advance(c, c.Unscaled ? unscaled : scaled);
            // Tested again because Advance may have ended the tween. Survivors slide down over the
            // gaps in order: if B of A, B, C ends, C moves to slot 1 and the last slot is cut off.
            if (c is { Life: TweenLife.Alive, Parent: null })
            {
                _active[write++] = c;
                continue;
            }
            c.InList = false;
            // A tween still awaiting its continuations is left for the loop below, and a
            // sequence's child for its sequence, unless that was recycled first and marked it
            // Released.
            if (c.Parent is null ? c.Notified : c.Released) Recycle(c);
        }
        _active.RemoveRange(write, _active.Count - write);

        // Indexed because a continuation may kill further tweens, which grows this list; those are
        // handled in the same pass.
        for (var i = 0; i < _notify.Count; i++)
        {
            var c = _notify[i];
            c.RunContinuations(c.Life);
            // One killed after its slot was passed, or while pending, is still listed; the next
            // Step drops and recycles it.
            if (!c.InList) Recycle(c);
        }
        _notify.Clear();
    }

    private void Advance(TweenCore c, float dt)
    {
        if (c.IsTargetGone)
        {
            Kill(c, complete: false);
            return;
        }
        // No time passes while the clock stands still, but a tween that has not begun is driven
        // even then.
        if (dt <= 0 && c.Begun) return;
        Changes?.Raise();
        c.Time += dt;
        bool done;
        try
        {
            done = c.Drive(c.Time);
        }
        catch (Exception e)
        {
            // A throwing getter or setter ends only its own tween, as killed and without the
            // complete callback; the others go on.
            Log.Exception(e, "tween");
            Kill(c, complete: false);
            return;
        }
        if (c.AbortRequested)
        {
            Kill(c, complete: false);
            return;
        }
        if (!done || c.Life != TweenLife.Alive) return;
        // Set before the callback, so a Kill of this tween from inside it returns at once.
        c.Life = TweenLife.Completed;
        Invoke(c.CompleteCallback, "tween OnComplete");
        QueueNotify(c);
    }

    private void QueueNotify(TweenCore c)
    {
        if (c.NotifyQueued) return;
        c.NotifyQueued = true;
        _notify.Add(c);
    }

    private void Recycle(TweenCore c)
    {
        if (c.Children is { } children)
        {
            foreach (var child in children)
            {
                child.Released = true;
                // A child added this frame may still sit in a list; pooling it now could hand it
                // out while Step still holds the old entry.
                if (!child.InList) Recycle(child);
            }
        }
        // Version and outcome are saved before Clear and the increment, so the finished run can
        // still be told from the next one using this instance.
        c.PreviousVersion = c.Version;
        c.PreviousKilled = c.Life == TweenLife.Killed;
        c.Version++;
        c.Clear();
        _free.Push(c);
    }

    private static void Invoke(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, what); }
    }
}
