namespace Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens placed on one timeline and played as one tween. Tweens added to it
/// leave the runner and are driven by the sequence; each starts from the value it finds when its turn comes.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween _tween;

    internal Sequence(Tween tween) => _tween = tween;

    /// <summary>The sequence as a plain tween handle (to store it, or nest it in another sequence).</summary>
    public Tween Tween => _tween;

    public bool IsActive => _tween.IsActive;

    /// <summary>Seconds of one loop: the end of its last tween or interval.</summary>
    public float Duration => _tween.Duration;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (_tween.Live is { Life: TweenLife.Alive } s) TweenRunner.AddToSequence(s, tween, s.Duration, append: true);
        return this;
    }

    /// <summary>Adds a tween at the start time of the last appended tween, so the two run together.</summary>
    public Sequence Join(Tween tween)
    {
        if (_tween.Live is { Life: TweenLife.Alive } s) TweenRunner.AddToSequence(s, tween, s.LastAppendStart, append: false);
        return this;
    }

    /// <summary>Adds a tween at a given time (seconds from the start of the sequence).</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (_tween.Live is { Life: TweenLife.Alive } s) TweenRunner.AddToSequence(s, tween, Math.Max(0, atSeconds), append: false);
        return this;
    }

    /// <summary>Adds a pause after everything already in the sequence.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (_tween.Live is { Life: TweenLife.Alive } s && seconds > 0) s.Duration += seconds;
        return this;
    }

    /// <summary>Adds a callback after everything already in the sequence.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (_tween.Live is { Life: TweenLife.Alive } s) s.Runner.AddCallbackToSequence(s, callback, s.Duration);
        return this;
    }

    /// <summary>Adds a callback at a given time (seconds from the start of the sequence).</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (_tween.Live is { Life: TweenLife.Alive } s) s.Runner.AddCallbackToSequence(s, callback, Math.Max(0, atSeconds));
        return this;
    }

    public Sequence SetDelay(float seconds)
    {
        _tween.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays the whole sequence loops times (-1: until killed); each loop replays its tweens from their first start values.</summary>
    public Sequence SetLoops(int loops)
    {
        _tween.SetLoops(loops, LoopType.Restart);
        return this;
    }

    public Sequence SetId(object? id)
    {
        _tween.SetId(id);
        return this;
    }

    public Sequence SetTarget(object? target)
    {
        _tween.SetTarget(target);
        return this;
    }

    public Sequence SetUnscaledTime(bool unscaled = true)
    {
        _tween.SetUnscaledTime(unscaled);
        return this;
    }

    public Sequence OnUpdate(Action? callback)
    {
        _tween.OnUpdate(callback);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        _tween.OnComplete(callback);
        return this;
    }

    /// <summary>Stops the sequence and every tween in it; with complete, everything first jumps to its end.</summary>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    public TweenAwaiter GetAwaiter() => _tween.GetAwaiter();

    public Task<TweenEnd> AsTask() => _tween.AsTask();

    public static implicit operator Tween(Sequence sequence) => sequence._tween;
}
