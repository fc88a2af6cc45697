using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.Tweening;
using Game.App;

namespace Game.View;

/// <summary>
/// One tile on the board: its number on a coloured background, its reward badge, and every animation a
/// tile plays. It takes no game decisions; the board says what to show and which animation to run.
/// </summary>
public sealed class Node : Component
{
    // Every punch of a tile swings out once and comes back without overshooting.
    private const int PunchVibrato = 1;
    private const float PunchElasticity = 0f;
    private const float SelectScale = 1.2f;
    private const int ResetTurnMs = 330;
    private static readonly Vec3 ResetTurn = new(0, 90, 0);

    // Wired by the tile template; a bare component (test boards) only records what it is shown.
    private SpriteRenderer? _bkg1;
    private SpriteRenderer? _bkg2;
    private GameObject? _PPCorner;
    private GameObject? _PPBall;
    private TextLabel? _text;

    // Depth and shine of each background style; they follow their face's colour and enabled flag.
    private NodeTrim[] _trim1 = [];
    private NodeTrim[] _trim2 = [];
    // Badges sit off the tile's centre; they close in while the tile is seen edge-on.
    private Transform[] _offsets = [];
    private Vec3[] _offsetRest = [];

    private NState _state;
    private Tween _hitTween;
    private Tween _selectTween;
    private Tween _unSelectTween;
    private int _p;

    // Bumped when the tile goes back to the pool, so waits of its previous life leave the next one alone.
    private int _life;
    private Action? _applyTurn;
    // The select flag's end, scheduled through one cached delegate so that linking a tile allocates nothing.
    // A callback of an earlier select (or an earlier life) comes before this due time and leaves the flag.
    private Action? _clearSelect;
    private double _selectDue;

    /// <summary>The grade shown.</summary>
    public int P => _p;

    /// <summary>The board column the tile stands in.</summary>
    public int X { get; set; }

    /// <summary>The board row the tile stands in.</summary>
    public int Y { get; set; }

    public ENodeState NodeState { get; set; }

    /// <summary>The animation families running now.</summary>
    public NState State => _state;

    /// <summary>The colour of the visible background.</summary>
    public Rgba Color => _bkg1 is { Enabled: true } ? _bkg1.Color : _bkg2?.Color ?? Utils.ConvertNodeColor(_p);

    /// <summary>The number label.</summary>
    public TextLabel Label => _text ?? throw NotWired();

    public GameObject PPCorner => _PPCorner ?? throw NotWired();
    public GameObject PPBall => _PPBall ?? throw NotWired();
    public SpriteRenderer Background1 => _bkg1 ?? throw NotWired();
    public SpriteRenderer Background2 => _bkg2 ?? throw NotWired();

    private static InvalidOperationException NotWired() => new("This tile was not built from the tile template.");

    /// <summary>Connects the parts the tile template built.</summary>
    internal void Wire(NodeParts parts)
    {
        _bkg1 = parts.Background1;
        _bkg2 = parts.Background2;
        _trim1 = parts.Trim1;
        _trim2 = parts.Trim2;
        _PPCorner = parts.Corner;
        _PPBall = parts.Ball;
        _text = parts.Text;
        _offsets = parts.Offsets;
        _offsetRest = Array.ConvertAll(parts.Offsets, t => t.LocalPosition);
        _applyTurn = ApplyTurn;
    }

    // ---- display ----

    public void Show(int p)
    {
        _p = p;
        if (_text is null || _bkg1 is null || _bkg2 is null) return;
        var text = Utils.ConvertNodeString(p);
        _text.Text = text;
        _text.FontSize = Utils.ConvertNodeFontSize(text);
        var color = Utils.ConvertNodeColor(p);
        var first = Utils.ConvertNodeType(p);
        _bkg1.Color = color;
        _bkg2.Color = color;
        _bkg1.Enabled = first;
        _bkg2.Enabled = !first;
        foreach (var t in _trim1) t.Apply(color, first);
        foreach (var t in _trim2) t.Apply(color, !first);
        // A darker edge of the tile's own colour keeps white digits readable on the pale tiles.
        _text.OutlineColor = color.Shade(0.62f).WithAlpha(0.85f);
        CheckStateShow();
    }

    public void Show(ENodeState nodeState, int p, int x, int y)
    {
        _p = p;
        X = x;
        Y = y;
        NodeState = nodeState;
        CheckStateShow();
        Show(p);
    }

    public void RefreshState(ENodeState nodeState)
    {
        NodeState = nodeState;
        CheckStateShow();
    }

    public void CheckStateShow()
    {
        if (_PPCorner is null || _PPBall is null) return;
        switch (NodeState)
        {
            case ENodeState.EPPBall:
                _PPCorner.SetActive(false);
                _PPBall.SetActive(true);
                break;
            case ENodeState.EPPCorner:
                _PPCorner.SetActive(true);
                _PPBall.SetActive(false);
                break;
            case ENodeState.ENormal:
                _PPCorner.SetActive(false);
                _PPBall.SetActive(false);
                break;
        }
    }

    /// <summary>Called by the node pool just before the tile goes back into it.</summary>
    public void OnBeforeReturn()
    {
        // A pooled tile must not go on playing its previous life's tweens (the endless hint pulse could
        // never be stopped again, and a late select tween would leave the next tile enlarged).
        Transform.DoKill();
        _hitTween = default;
        _selectTween = default;
        _unSelectTween = default;
        _life++;
        _state = 0;
        NodeState = ENodeState.ENormal;
        Transform.Position = Vec3.Zero;
        Transform.LocalEulerAngles = Vec3.Zero;
        ApplyTurn();
    }

    // ---- animations ----

    public void DoSelectTween(int duration)
    {
        if (!Begin(NState.Select, stopHint: true)) return;
        _unSelectTween.Kill();
        _selectTween = Transform.DoScale(SelectScale, Seconds(duration));
        var host = EngineHost.Current ?? throw new InvalidOperationException("Tiles animate on a running host.");
        _selectDue = host.Clock.Time + Math.Max(0, duration) / 1000.0;
        host.Waits.Schedule(duration, _clearSelect ??= ClearSelect);
    }

    public void DoUnselectTween(int duration)
    {
        _selectTween.Kill();
        _unSelectTween = Transform.DoScale(1f, Seconds(duration));
    }

    public async Task DoMergeReturnTween(Vec3 targetPos, Vec3 targetScale, int duration)
    {
        if (!Begin(NState.Merge, stopHint: false)) return;
        var s = Seconds(duration);
        _ = Transform.DoLocalMove(targetPos, s).SetEase(Ease.InSine);
        _ = Transform.DoScale(targetScale, s).SetEase(Ease.InSine);
        await ClearAfter(NState.Merge, duration);
    }

    /// <summary>Shakes the tile shakeTimes times over duration (ms) and ends upright.</summary>
    public async Task DoMaxValueTween(float duration, int shakeTimes)
    {
        if (!Begin(NState.Merge, stopHint: false)) return;
        var life = _life;
        var seconds = duration / 1000f;
        var random = (EngineHost.Current ?? throw new InvalidOperationException("Tiles animate on a running host.")).Random;
        var angles = new int[Math.Max(0, shakeTimes)];
        for (var i = 0; i < angles.Length - 1; i++)
            // Odd steps lean the other way: from -69 up to 1 degree.
            angles[i] = i % 2 == 0 ? random.Range(1, 70) : random.Range(-69, 2);
        var sequence = Tweens.Sequence();
        foreach (var angle in angles)
            _ = sequence.Append(Transform.DoLocalRotate(new Vec3(0, 0, angle), seconds / angles.Length));
        await sequence;
        Clear(NState.Merge, life);
    }

    public void DoMergeTween(Vec3 targetScale, int duration)
    {
        if (_state.Equal(NState.Select)) _selectTween.Kill();
        if (!Begin(NState.Merge, stopHint: false)) return;
        Transform.DoScale(targetScale, Seconds(duration));
        ClearAfter(NState.Merge, duration).Forget("Node merge");
    }

    public void DoFallRentTween(Vec3 targetScale, int duration)
    {
        if (!Begin(NState.Fall, stopHint: false)) return;
        Transform.LocalScale = Vec3.One;
        Transform.DoPunchScale(targetScale, Seconds(duration), PunchVibrato, PunchElasticity);
        ClearAfter(NState.Fall, duration).Forget("Node fall rent");
    }

    public void DoFallMoveTween(Vec3 targetPos, int duration)
    {
        if (!Begin(NState.Fall, stopHint: false)) return;
        Transform.DoLocalMove(targetPos, Seconds(duration)).SetEase(Ease.OutBounce);
        ClearAfter(NState.Fall, duration).Forget("Node fall move");
    }

    public void DoShuffleMoveTween(Vec3 targetPos, Vec3 targetScale, int delay, int duration) =>
        ShuffleMove(targetPos, targetScale, delay, duration).Forget("Node shuffle");

    private async Task ShuffleMove(Vec3 targetPos, Vec3 targetScale, int delay, int duration)
    {
        if (!Begin(NState.Shuffle, stopHint: true)) return;
        var life = _life;
        // The slide itself takes the delay; the punch follows it.
        _ = Transform.DoLocalMove(targetPos, Seconds(delay));
        await Wait.Delay(delay);
        if (life != _life) return;
        _ = Transform.DoPunchScale(targetScale, Seconds(duration), PunchVibrato, PunchElasticity);
        await ClearAfter(NState.Shuffle, duration);
    }

    public async Task DoFilterReturnTween(Vec3 targetScale, int duration)
    {
        if (!Begin(NState.Filter, stopHint: true)) return;
        _ = Transform.DoScale(targetScale, Seconds(duration));
        await ClearAfter(NState.Filter, duration);
    }

    public async Task DoEnterMaxValue(Vec3 targetPos, Vec3 targetScale, int durationMove, int durationScale)
    {
        if (!Begin(NState.Filter, stopHint: true)) return;
        _ = Transform.DoMove(targetPos, Seconds(durationMove));
        _ = Transform.DoScale(targetScale, Seconds(durationScale)).SetEase(Ease.InCubic).SetDelay(Seconds(durationMove));
        await ClearAfter(NState.Filter, durationMove + durationScale);
    }

    /// <summary>Turns the tile and shows its grade raised by p half-way through the turn.</summary>
    public void DoDoubleTween(int p, Vec3 targetRotation, int duration) =>
        Turn(targetRotation, duration, p, relative: true).Forget("Node double");

    /// <summary>Turns the tile and shows grade p half-way through the turn.</summary>
    public void DoResetTween(int p) => Turn(ResetTurn, ResetTurnMs, p, relative: false).Forget("Node reset");

    private async Task Turn(Vec3 rotation, int duration, int p, bool relative)
    {
        if (!Begin(NState.Double, stopHint: true)) return;
        var life = _life;
        _ = Transform.DoPunchRotation(rotation, Seconds(duration), PunchVibrato, PunchElasticity).OnUpdate(_applyTurn);
        await Wait.Delay(duration / 2);
        if (life != _life) return;
        Show(relative ? _p + p : p);
        await ClearAfter(NState.Double, duration / 2);
    }

    public void DoHitTween(Vec3 targetScale, int duration)
    {
        if (!Begin(NState.Hit, stopHint: false)) return;
        _hitTween = Transform.DoPunchScale(targetScale, Seconds(duration), PunchVibrato, PunchElasticity).SetLoops(-1, LoopType.Restart);
    }

    /// <summary>Stops the hint pulse, but only while no other animation runs on the tile.</summary>
    public void DoUnHitTween()
    {
        if (_state != NState.Hit) return;
        Transform.LocalScale = Vec3.One;
        _hitTween.Kill();
        _state.Remove(NState.Hit);
    }

    public async Task DoCrashTween(Vec3 targetScale, int duration) =>
        await Transform.DoScale(targetScale, Seconds(duration));

    // ---- helpers ----

    private static float Seconds(int ms) => ms / 1000f;

    /// <summary>
    /// Starts an animation of one family: stops the hint pulse first when asked, then answers false while the
    /// family already runs (the request is ignored) and otherwise marks it running.
    /// </summary>
    private bool Begin(NState flag, bool stopHint)
    {
        if (stopHint) DoUnHitTween();
        if (_state.Equal(flag)) return false;
        _state.Add(flag);
        return true;
    }

    /// <summary>Ends the family after ms, unless the tile went back to the pool meanwhile.</summary>
    private async Task ClearAfter(NState flag, int ms)
    {
        var life = _life;
        await Wait.Delay(ms);
        Clear(flag, life);
    }

    private void ClearSelect()
    {
        // The scheduler fires with the same tolerance once the clock has reached the due time.
        if (EngineHost.Current is { } host && host.Clock.Time + 1e-9 >= _selectDue) _state.Remove(NState.Select);
    }

    private void Clear(NState flag, int life)
    {
        if (life == _life) _state.Remove(flag);
    }

    // The renderer narrows a tile turned about y (and flattens one turned about x) but keeps its
    // children's offsets; the badges follow the narrowed face.
    private void ApplyTurn()
    {
        var r = Transform.LocalEulerAngles;
        var cy = MathF.Abs(MathF.Cos(r.Y * (MathF.PI / 180f)));
        var cx = MathF.Abs(MathF.Cos(r.X * (MathF.PI / 180f)));
        for (var i = 0; i < _offsets.Length; i++)
        {
            var rest = _offsetRest[i];
            _offsets[i].LocalPosition = new Vec3(rest.X * cy, rest.Y * cx, rest.Z);
        }
    }
}
