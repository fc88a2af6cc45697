using Engine.Threading;
using Game.Screens;

namespace Game.View;

/// <summary>
/// Three fireworks of one pool over the level bar, 100 ms apart: the previous-level badge, the bar's
/// centre, the next-level badge. Reused like <see cref="EffectRun"/>, so a level-up allocates nothing.
/// </summary>
internal sealed class LevelBarFireworks
{
    private readonly EffectController _owner;
    private readonly Action _next;
    private EffectPool? _pool;
    private IGameUI? _ui;
    private int _step;

    public LevelBarFireworks(EffectController owner)
    {
        _owner = owner;
        _next = Next;
    }

    public void Start(EffectPool pool, IGameUI ui)
    {
        _pool = pool;
        _ui = ui;
        _step = 0;
        Next();
    }

    private void Next()
    {
        var pool = _pool!;
        var ui = _ui!;
        // The effects were disposed between two fireworks.
        if (_owner.IsDisposed)
        {
            Release();
            return;
        }
        var pos = _step switch
        {
            0 => ui.GetPreLevelBallPosition(),
            1 => ui.GetLevelCenterPosition(),
            _ => ui.GetNextLevelBallPosition(),
        };
        _owner.StartRun(pool, pos);
        if (++_step < 3) Wait.Schedule(EffectController.FireworkStepMs, _next);
        else Release();
    }

    private void Release()
    {
        _pool = null;
        _ui = null;
        _owner.ReleaseSequence(this);
    }
}
