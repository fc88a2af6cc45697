using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Threading;

namespace Game.View;

/// <summary>
/// One play of a pooled effect: rent it (after an optional delay), place it, tint it, play it with its
/// children and return it to its pool when its cycle is over. Driven by scheduled callbacks made once per
/// run, and runs are reused, so a play allocates nothing unless a caller asks for a task.
/// </summary>
internal sealed class EffectRun
{
    private readonly Stack<EffectRun> _free;
    private readonly Action _show;
    private readonly Action _back;
    private EffectPool? _pool;
    private ParticleSystem? _ps;
    private Vec3 _pos;
    private Rgba _tint;
    private bool _tinted;
    private TaskCompletionSource? _done;

    private EffectRun(Stack<EffectRun> free)
    {
        _free = free;
        _show = Show;
        _back = Back;
    }

    /// <summary>Starts a run from free (or a new one); done, if given, completes once the effect is back in its pool.</summary>
    public static void Start(Stack<EffectRun> free, EffectPool pool, Vec3 pos, Rgba? tint, int delayMs, TaskCompletionSource? done)
    {
        var run = free.TryPop(out var reused) ? reused : new EffectRun(free);
        run._pool = pool;
        run._pos = pos;
        run._tinted = tint.HasValue;
        run._tint = tint.GetValueOrDefault();
        run._done = done;
        if (delayMs > 0) Wait.Schedule(delayMs, run._show);
        else run.Show();
    }

    private void Show()
    {
        var pool = _pool!;
        // Disposed while the run waited: nothing to show.
        if (pool.IsDisposed)
        {
            Finish(null);
            return;
        }
        try
        {
            var ps = pool.Rent();
            _ps = ps;
            ps.Transform.Position = _pos;
            // Both ends in the tile's colour; the template's fade stays.
            if (_tinted) ps.SetColorOverLifetime(_tint, _tint);
            var d = ps.Duration;
            ps.Play(true);
            Wait.Schedule((int)(d * 1000), _back);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            Finish(e);
        }
    }

    private void Back()
    {
        // After Dispose the pool destroys what comes back.
        _pool!.Return(_ps!);
        Finish(null);
    }

    private void Finish(Exception? failure)
    {
        var done = _done;
        var pool = _pool;
        _pool = null;
        _ps = null;
        _done = null;
        _free.Push(this);
        if (failure is null)
        {
            done?.TrySetResult();
        }
        else if (done is not null)
        {
            done.TrySetException(failure);
        }
        else
        {
            Log.Exception(failure, pool?.GetType().Name);
        }
    }
}
