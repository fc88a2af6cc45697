/*
 * Holds the state of one tween, sequence or sequence callback and turns elapsed time into values
 * on what it drives. The runner calls Init on a new or pooled instance, then Drive with the summed
 * time of a root. Drive captures the start value once through Begin and goes on to DriveValue, or
 * to DriveSequence, which gives the children times taken from its own. Drive and ForceEnd only
 * report that the end is reached; for a root the runner sets Life, queues the end and later calls
 * RunContinuations and Clear. A child whose target is gone is reported through AbortRequested on
 * the Root.
 */
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tweening;

/// <summary>
/// One pooled tween or sequence. Handles carry the <see cref="Version"/> they were made for; recycling
/// bumps it, so a stale handle can no longer reach the instance.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>Slack for float durations summed from float frame times.</summary>
    internal const double Epsilon = 1e-6;

    internal readonly TweenRunner Runner;
    /// <summary>
    /// Starts at 0 and goes up by one on each recycling, so a handle is current only while its
    /// number equals this one.
    /// </summary>
    internal int Version;
    /// <summary>
    /// The version of the run before this one. TweenAwaiter reads it with PreviousKilled to report
    /// a kill after one recycling; -1 equals no version in use until then.
    /// </summary>
    internal int PreviousVersion = -1;
    internal bool PreviousKilled;

    internal TweenProperty Property;

    /// <summary>The object whose value is driven (a transform, renderer or label), or null.</summary>
    internal object? Driven;

    /// <summary>What kill-by-target matches: the driven object unless SetTarget chose another.</summary>
    internal object? Target;
    internal GameObject? Owner;
    internal Component? OwnerComponent;
    internal object? Id;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Vec3 From;
    /// <summary>
    /// The end value, except for a punch, where it is the offset scaled and added to From. Floats
    /// and alphas travel in X alone.
    /// </summary>
    internal Vec3 To;
    internal Rgba FromColor;
    internal Rgba ToColor;
    internal int Vibrato;
    internal float Elasticity;

    internal float Duration;
    internal float Delay;
    internal int Loops;
    internal LoopType LoopType;
    internal Ease Ease;
    internal bool Unscaled;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;

    /// <summary>
    /// Seconds counted so far, delay included. The runner advances it for roots; a child is driven
    /// with a time worked out from its parent's instead.
    /// </summary>
    internal double Time;
    /// <summary>
    /// Keeps Begin to one call per run, so every loop starts from the value captured first.
    /// </summary>
    internal bool Begun;
    /// <summary>
    /// The pass a sequence is in, counted from 0. Value tweens work out their loop from the time
    /// instead.
    /// </summary>
    internal int LoopIndex;
    internal long CreatedFrame;
    internal TweenLife Life;
    internal bool AbortRequested;

    // List membership and end reporting decide when the instance may be reused.
    internal bool InList;
    /// <summary>
    /// Keeps the instance from entering the runner's notify list twice in one run.
    /// </summary>
    internal bool NotifyQueued;
    /// <summary>
    /// True once the continuations have been started; an ended root that has also left the list may
    /// then be recycled.
    /// </summary>
    internal bool Notified;
    /// <summary>
    /// Set on a child when its sequence is recycled. If the child is still listed at that moment,
    /// the runner recycles it when it leaves the list.
    /// </summary>
    internal bool Released;

    internal TweenCore? Parent;
    internal List<TweenCore>? Children;
    internal float SeqStart;
    internal float LastAppendStart;
    /// <summary>
    /// True when this child has ended in its parent's current pass. Life stays Alive meanwhile,
    /// because Rewind may make it play again.
    /// </summary>
    internal bool PassDone;

    /// <summary>
    /// The first continuation waits here, so the list is needed only from the second on.
    /// </summary>
    private Action? _continuation;
    private List<Action>? _moreContinuations;

    internal TweenCore(TweenRunner runner) => Runner = runner;

    internal bool IsSequence => Property == TweenProperty.Sequence;

    /// <summary>Reset for a new run; the version is left as recycling set it.</summary>
    internal void Init(TweenProperty property, object? driven, float duration, long frame)
    {
        // Delegates, children and continuations are not reset here, because Clear dropped them
        // when the instance was recycled. InList is set by the runner after this call.
        Property = property;
        Driven = driven;
        Target = driven;
        Owner = null;
        OwnerComponent = null;
        SetOwner(driven);
        Id = null;
        // NaN compares false with everything, so it needs its own test. Both NaN and negative
        // lengths become 0, which DriveValue treats as being at the end at once.
        Duration = duration < 0 || float.IsNaN(duration) ? 0 : duration;
        Delay = 0;
        Unscaled = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Vibrato = 10;
        Elasticity = 1;
        Time = 0;
        Begun = false;
        LoopIndex = 0;
        CreatedFrame = frame;
        Life = TweenLife.Alive;
        AbortRequested = false;
        NotifyQueued = false;
        Notified = false;
        Released = false;
        Parent = null;
        SeqStart = 0;
        LastAppendStart = 0;
        PassDone = false;
    }

    /// <summary>A destroyed owner stops the tween quietly.</summary>
    internal void SetOwner(object? target)
    {
        // Other types, and null, change nothing. A call does not clear the other field, so after a
        // component and then a game object have been set, IsTargetGone watches both.
        switch (target)
        {
            case Transform t:
                Owner = t.GameObject;
                break;
            case Component c:
                OwnerComponent = c;
                break;
            case GameObject g:
                Owner = g;
                break;
        }
    }

    /// <summary>Drops every reference so that pooled instances keep nothing alive.</summary>
    internal void Clear()
    {
        Driven = null;
        Target = null;
        Owner = null;
        OwnerComponent = null;
        Id = null;
        Getter = null;
        Setter = null;
        UpdateCallback = null;
        CompleteCallback = null;
        Parent = null;
        Children?.Clear();
        _continuation = null;
        _moreContinuations?.Clear();
    }

    /// <summary>Seconds one pass takes inside a sequence: the delay, then every loop (endless counts as one).</summary>
    internal float PassLength => Delay + Duration * Math.Max(1, Loops);

    /// <summary>
    /// Inside a sequence a negative loop count means one pass, since the parent needs a finite
    /// length.
    /// </summary>
    private bool Endless => Loops < 0 && Parent is null;

    /// <summary>
    /// Zero and negative loop counts both give 1.
    /// </summary>
    private int LoopCount => Math.Max(1, Loops);

    internal bool IsTargetGone
    {
        get
        {
            if (Owner is not null && Owner.IsDestroyed) return true;
            if (OwnerComponent is not null && OwnerComponent.IsDestroyed) return true;
            return false;
        }
    }

    /// <summary>
    /// Climbs to the outermost sequence. This ends only because AddToSequence refuses to close a
    /// circle of parents.
    /// </summary>
    internal TweenCore Root
    {
        get
        {
            var c = this;
            while (c.Parent is not null) c = c.Parent;
            return c;
        }
    }

    /// <summary>Moves the tween to t seconds after it started counting (its delay included); true once it has ended.</summary>
    internal bool Drive(double t)
    {
        // With Delay 0.3, a t of 0.2999995 already counts as past the delay; the Math.Max below
        // then turns the tiny negative remainder into 0.
        if (t + Epsilon < Delay) return false;
        if (!Begun)
        {
            Begun = true;
            Begin();
        }
        var p = Math.Max(0, t - Delay);
        return IsSequence ? DriveSequence(p) : DriveValue(p);
    }

    private bool DriveValue(double p)
    {
        if (Property == TweenProperty.Callback) return true;
        // Dividing by such a duration would give no usable position, so the end value is set
        // directly. An endless root keeps doing this on each drive and never reports an end.
        if (Duration <= Epsilon)
        {
            ApplyEnd();
            UpdateCallback?.Invoke();
            return !Endless;
        }
        // With Duration 0.5 and Loops 3 the tween ends at p = 1.5. The exact final value is
        // written, not an eased one near it.
        if (!Endless && p + Epsilon >= (double)Duration * LoopCount)
        {
            ApplyEnd();
            UpdateCallback?.Invoke();
            return true;
        }
        // Capped before the cast, because an endless tween's quotient has no upper limit and might
        // not fit an int.
        var loop = (int)Math.Min(int.MaxValue, Math.Floor(p / Duration));
        // The share of the current loop, 0 to 1. With Duration 0.5 and p = 0.6, loop is 1 and
        // local is 0.2; under Yoyo the odd loop runs backwards, giving 0.8.
        var local = (float)((p - (double)loop * Duration) / Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) local = 1f - local;
        Apply(local);
        UpdateCallback?.Invoke();
        return false;
    }

    private bool DriveSequence(double p)
    {
        var d = (double)Duration;
        if (d <= Epsilon)
        {
            // A sequence of no length has nothing to repeat: it completes at once, loops or not.
            DriveChildren(0, final: true);
            UpdateCallback?.Invoke();
            return true;
        }
        // Each round finishes one whole pass or stops inside one. With Duration 1, Loops 3,
        // LoopIndex 0 and p = 2.5, two passes run to their ends and the third is driven to 0.5.
        // After 65 full passes in one call, LoopIndex jumps to the pass that holds p, but not
        // beyond the last one when loops are finite.
        for (var passes = 0; ; passes++)
        {
            var passStart = LoopIndex * d;
            var passEnd = passStart + d;
            if (p + Epsilon < passEnd)
            {
                DriveChildren(p - passStart, final: false);
                // Returning false keeps the runner from seeing a normal end; it checks
                // AbortRequested itself and kills the root.
                if (AbortRequested) return false;
                UpdateCallback?.Invoke();
                return false;
            }
            // Also starts and ends children that a long frame would have skipped, so their final
            // values and callbacks are not lost.
            DriveChildren(d, final: true);
            if (AbortRequested) return false;
            if (!Endless && LoopIndex >= LoopCount - 1)
            {
                // The update callback runs once per drive, however many passes that drive covered.
                UpdateCallback?.Invoke();
                return true;
            }
            LoopIndex++;
            // Without this the next round would skip every child, since all of them are marked
            // PassDone.
            Rewind();
            // A frame far longer than the sequence must not replay it thousands of times.
            if (passes >= 64) LoopIndex = Math.Max(LoopIndex, (int)Math.Min(Endless ? int.MaxValue : LoopCount - 1, Math.Floor(p / d)));
        }
    }

    private void DriveChildren(double local, bool final)
    {
        var children = Children;
        if (children is null) return;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.PassDone) continue;
            var ct = local - c.SeqStart;
            // Not yet due. In a final run this is ignored, so children still waiting for their
            // start are ended too.
            if (!final && ct + Epsilon < 0) continue;
            if (c.IsTargetGone)
            {
                // The flag goes on the root, because nested sequences only pass it up by returning
                // and the runner looks only at the instance it drives.
                Root.AbortRequested = true;
                return;
            }
            var done = final ? c.ForceEnd() : c.Drive(ct);
            if (Root.AbortRequested) return;
            if (!done) continue;
            // Marked before the callback runs, so a callback that throws or drives the sequence
            // again does not fire twice in a pass.
            c.PassDone = true;
            if (c.CompleteCallback is { } callback)
            {
                // A failing callback inside a sequence is logged; the rest of the sequence still plays.
                try { callback(); }
                catch (Exception e) { Log.Exception(e, "tween OnComplete"); }
            }
        }
    }

    /// <summary>Jumps to the end of the current pass, starting the tween first if it never ran.</summary>
    internal bool ForceEnd()
    {
        // The delay is ignored, but the start value is still captured, because a punch or an even
        // yoyo ends on it.
        if (!Begun)
        {
            Begun = true;
            Begin();
        }
        if (IsSequence)
        {
            // Children already done in this pass are skipped, so their callbacks do not run again.
            DriveChildren(Duration, final: true);
            // Skips the loops that remain, so finite sequences stand in their last pass.
            LoopIndex = Endless ? LoopIndex : LoopCount - 1;
        }
        else if (Property != TweenProperty.Callback)
        {
            ApplyEnd();
        }
        UpdateCallback?.Invoke();
        return true;
    }

    /// <summary>Makes the children playable again for the next pass; captured start values stay.</summary>
    private void Rewind()
    {
        // Begun is left true, so children do not capture a new start value. The recursion resets
        // nested sequences, whose own loops must also count from 0 again.
        var children = Children;
        if (children is null) return;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.PassDone = false;
            c.LoopIndex = 0;
            c.Rewind();
        }
    }

    private void Begin()
    {
        // Runs when the delay is over, not when the tween is created, so it picks up changes made
        // in between. Sequences and callbacks have no value to capture and match no case.
        switch (Property)
        {
            case TweenProperty.Position:
                From = ((Transform)Driven!).Position;
                break;
            case TweenProperty.LocalPosition:
            case TweenProperty.PunchPosition:
                From = ((Transform)Driven!).LocalPosition;
                break;
            case TweenProperty.LocalScale:
            case TweenProperty.PunchScale:
                From = ((Transform)Driven!).LocalScale;
                break;
            case TweenProperty.Rotation:
                From = ((Transform)Driven!).EulerAngles;
                break;
            case TweenProperty.LocalRotation:
            case TweenProperty.PunchRotation:
                From = ((Transform)Driven!).LocalEulerAngles;
                break;
            case TweenProperty.SpriteColor:
                FromColor = ((SpriteRenderer)Driven!).Color;
                break;
            case TweenProperty.SpriteAlpha:
                From = new Vec3(((SpriteRenderer)Driven!).Color.A, 0, 0);
                break;
            case TweenProperty.TextColor:
                FromColor = ((TextLabel)Driven!).Color;
                break;
            case TweenProperty.TextAlpha:
                From = new Vec3(((TextLabel)Driven!).Color.A, 0, 0);
                break;
            case TweenProperty.Float:
                From = new Vec3(((Func<float>)Getter!)(), 0, 0);
                break;
            case TweenProperty.Vector:
                From = ((Func<Vec3>)Getter!)();
                break;
            case TweenProperty.Color:
                FromColor = ((Func<Rgba>)Getter!)();
                break;
        }
    }

    private void Apply(float t)
    {
        // Only progress within one loop comes in here; direction and loop count are already
        // settled by DriveValue.
        var e = Easing.Evaluate(Ease, t);
        switch (Property)
        {
            case TweenProperty.Position:
                ((Transform)Driven!).Position = Vec3.Lerp(From, To, e);
                break;
            case TweenProperty.LocalPosition:
                ((Transform)Driven!).LocalPosition = Vec3.Lerp(From, To, e);
                break;
            case TweenProperty.LocalScale:
                ((Transform)Driven!).LocalScale = Vec3.Lerp(From, To, e);
                break;
            case TweenProperty.Rotation:
                ((Transform)Driven!).EulerAngles = Vec3.Lerp(From, To, e);
                break;
            case TweenProperty.LocalRotation:
                ((Transform)Driven!).LocalEulerAngles = Vec3.Lerp(From, To, e);
                break;
            case TweenProperty.PunchPosition:
                ((Transform)Driven!).LocalPosition = From + To * Punch(e);
                break;
            case TweenProperty.PunchScale:
                ((Transform)Driven!).LocalScale = From + To * Punch(e);
                break;
            case TweenProperty.PunchRotation:
                ((Transform)Driven!).LocalEulerAngles = From + To * Punch(e);
                break;
            case TweenProperty.SpriteColor:
                ((SpriteRenderer)Driven!).Color = Rgba.Lerp(FromColor, ToColor, e);
                break;
            case TweenProperty.SpriteAlpha:
            {
                // The colour is read afresh on each step and only its alpha replaced, so another
                // tween may change the other channels at the same time.
                var s = (SpriteRenderer)Driven!;
                s.Color = s.Color.WithAlpha(From.X + (To.X - From.X) * e);
                break;
            }
            case TweenProperty.TextColor:
                ((TextLabel)Driven!).Color = Rgba.Lerp(FromColor, ToColor, e);
                break;
            case TweenProperty.TextAlpha:
            {
                var l = (TextLabel)Driven!;
                l.Color = l.Color.WithAlpha(From.X + (To.X - From.X) * e);
                break;
            }
            case TweenProperty.Float:
                ((Action<float>)Setter!)(From.X + (To.X - From.X) * e);
                break;
            case TweenProperty.Vector:
                ((Action<Vec3>)Setter!)(Vec3.Lerp(From, To, e));
                break;
            case TweenProperty.Color:
                ((Action<Rgba>)Setter!)(Rgba.Lerp(FromColor, ToColor, e));
                break;
        }
    }

    /// <summary>
    /// The clamp keeps the curve's input within 0 to 1 whatever the ease returns.
    /// </summary>
    private float Punch(float eased) => PunchCurve.Offset(Math.Clamp(eased, 0f, 1f), Vibrato, Elasticity);

    /// <summary>Sets the exact final value: the end value, the start value after an even yoyo, the start value for a punch.</summary>
    private void ApplyEnd()
    {
        // Loops 2 with Yoyo goes out and back, so it ends on From; Loops 3 ends on To. Punches
        // return to From whatever the loop type, so they are handled first.
        var backAtStart = LoopType == LoopType.Yoyo && (LoopCount & 1) == 0 && !Endless;
        switch (Property)
        {
            case TweenProperty.PunchPosition:
                ((Transform)Driven!).LocalPosition = From;
                return;
            case TweenProperty.PunchScale:
                ((Transform)Driven!).LocalScale = From;
                return;
            case TweenProperty.PunchRotation:
                ((Transform)Driven!).LocalEulerAngles = From;
                return;
        }
        var v = backAtStart ? From : To;
        var c = backAtStart ? FromColor : ToColor;
        switch (Property)
        {
            case TweenProperty.Position:
                ((Transform)Driven!).Position = v;
                break;
            case TweenProperty.LocalPosition:
                ((Transform)Driven!).LocalPosition = v;
                break;
            case TweenProperty.LocalScale:
                ((Transform)Driven!).LocalScale = v;
                break;
            case TweenProperty.Rotation:
                ((Transform)Driven!).EulerAngles = v;
                break;
            case TweenProperty.LocalRotation:
                ((Transform)Driven!).LocalEulerAngles = v;
                break;
            case TweenProperty.SpriteColor:
                ((SpriteRenderer)Driven!).Color = c;
                break;
            case TweenProperty.SpriteAlpha:
            {
                var s = (SpriteRenderer)Driven!;
                s.Color = s.Color.WithAlpha(v.X);
                break;
            }
            case TweenProperty.TextColor:
                ((TextLabel)Driven!).Color = c;
                break;
            case TweenProperty.TextAlpha:
            {
                var l = (TextLabel)Driven!;
                l.Color = l.Color.WithAlpha(v.X);
                break;
            }
            case TweenProperty.Float:
                ((Action<float>)Setter!)(v.X);
                break;
            case TweenProperty.Vector:
                ((Action<Vec3>)Setter!)(v);
                break;
            case TweenProperty.Color:
                ((Action<Rgba>)Setter!)(c);
                break;
        }
    }

    // ---- awaiting ----

    internal void AddContinuation(Action continuation)
    {
        // TweenAwaiter comes here only while the tween has not been notified; afterwards it runs
        // the continuation directly.
        if (_continuation is null)
        {
            _continuation = continuation;
            return;
        }
        (_moreContinuations ??= []).Add(continuation);
    }

    /// <summary>Resumes everything awaiting this tween and the tweens inside it.</summary>
    internal void RunContinuations(TweenLife end)
    {
        // Children usually still read Alive here, since a sequence tracks them by PassDone, so
        // they take over the end of their sequence. A child with an end of its own keeps it.
        if (Life == TweenLife.Alive) Life = end;
        // Set before anything resumes, so a continuation that awaits this tween again finds it
        // completed and does not queue behind itself.
        Notified = true;
        var children = Children;
        if (children is not null)
            for (var i = 0; i < children.Count; i++) children[i].RunContinuations(end);
        var first = _continuation;
        // Emptied before the call, so the same continuation cannot be resumed a second time.
        _continuation = null;
        if (first is not null) Resume(first);
        var more = _moreContinuations;
        if (more is null || more.Count == 0) return;
        for (var i = 0; i < more.Count; i++) Resume(more[i]);
        more.Clear();
    }

    /// <summary>
    /// Catches here so that one failing continuation does not keep the others from resuming.
    /// </summary>
    private static void Resume(Action continuation)
    {
        try { continuation(); }
        catch (Exception e) { Log.Exception(e, "tween continuation"); }
    }
}
