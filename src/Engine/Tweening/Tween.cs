namespace Engine.Tweening;

/// <summary>
/// A handle to a running tween. Handles are small values; once the tween has ended and its instance is
/// reused, an old handle reads as inactive and its calls do nothing. The default handle is no tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    internal TweenCore? Live => Core is not null && Core.Version == Version ? Core : null;

    /// <summary>True while the tween has neither completed nor been killed.</summary>
    public bool IsActive => Live is { Life: TweenLife.Alive };

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public object? Id => Live?.Id;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before the first loop; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = seconds > 0 ? seconds : 0;
        return this;
    }

    /// <summary>Plays loops times (-1: until killed).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    public Tween SetId(object? id)
    {
        if (Live is { } c) c.Id = id;
        return this;
    }

    /// <summary>The object that kill-by-target finds it by; a destroyed scene object or component stops it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c)
        {
            c.Target = target;
            if (c.Driven is null) c.SetOwner(target);
        }
        return this;
    }

    /// <summary>Runs on the unscaled frame time, so a paused clock does not stop it.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Called after every step that changes the value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.UpdateCallback = callback;
        return this;
    }

    /// <summary>Called once when the last loop ends, or on Kill(complete: true); never after a plain kill.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.CompleteCallback = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween. With complete, it first jumps to its end value and calls OnComplete. Awaiters
    /// resume on the next tween step. A tween inside a sequence is driven by the sequence and ignores this.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { Life: TweenLife.Alive, Parent: null } c) c.Runner.Kill(c, complete);
    }

    /// <summary>Jumps to the end, calls OnComplete and ends.</summary>
    public void Complete() => Kill(complete: true);

    public TweenAwaiter GetAwaiter() => new(Core, Version);

    /// <summary>A task for Task.WhenAll and friends; it allocates, so prefer awaiting the tween itself.</summary>
    public Task<TweenEnd> AsTask()
    {
        var awaiter = GetAwaiter();
        if (awaiter.IsCompleted) return Task.FromResult(awaiter.GetResult());
        var tcs = new TaskCompletionSource<TweenEnd>();
        awaiter.OnCompleted(() => tcs.TrySetResult(awaiter.GetResult()));
        return tcs.Task;
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
