using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Game.Screens;

namespace Game.View;

/// <summary>
/// The reward flight: up to ten coins burst out in the middle of the screen, scatter, and fly one after
/// another along a curve to a target (the cash button). Coins are made on demand and reused; each flight's
/// tweens and callbacks are pooled, so a running flight allocates nothing once its coins exist.
/// </summary>
public sealed class RewardAnimationController : IRewardAnimationCon, IDisposable
{
    /// <summary>The coin template's asset key.</summary>
    public const string ResPath = RewardCoinTemplate.Key;
    public const string CoinLayerName = "EffCoinPrent";
    public const string TweenId = "RewardAnim";
    public const int CoinSortingOrder = 10000;

    /// <summary>How much each coin stands for, at most: fewer coins for small amounts.</summary>
    public const int CentsPerCoin = 5;
    public const float ScatterRadius = 80f;
    public const float FadeInSeconds = 0.3f;
    public const float LeaveStepSeconds = 0.05f;
    public const float FlySeconds = 0.5f;
    public const float FadeOutSeconds = 0.2f;

    private readonly int _maxAnimCount;
    private IAssetLoader? _vfs;
    private IAudio? _audio;
    private AssetHandle? _prefab;
    private RectTransform? _coinParent;
    private readonly List<CoinFlight> _listCoins = [];
    private readonly Vec2[] _scatter;
    private Vec3 _startPos;
    private Action<int>? _onStepAction;
    private int _stepCoin;

    public RewardAnimationController(ICamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var core = FrameworkCore.Current ?? throw new InvalidOperationException("The reward flight needs a started framework core.");
        _vfs = core.Get<IAssetLoader>();
        _audio = core.Get<IAudio>();
        _maxAnimCount = 10;
        _scatter = new Vec2[_maxAnimCount];

        _coinParent = RectTransform.Create(CoinLayerName).Stretch();
        var canvas = _coinParent.GameObject.AddComponent<Canvas>();
        canvas.WorldCamera = camera.GetUICamera();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = SortingLayers.OverUI;
        canvas.SortingOrder = CoinSortingOrder;
        _coinParent.GameObject.AddComponent<CanvasScaler>();

        _prefab = _vfs.Load(ResPath);
    }

    /// <summary>The coin layer (null after disposal).</summary>
    internal RectTransform? CoinLayer => _coinParent;

    /// <summary>Every coin made so far, flying or not, in creation order.</summary>
    internal int CoinCount => _listCoins.Count;

    internal EffCoinPrefab CoinAt(int index) => _listCoins[index].Coin;

    public void PlayPPAnim(Vec3 targetWorldPos, int num, Action<int>? onStep = null)
    {
        _audio?.PlayPPFly();
        if (_coinParent is not { } layer) return;
        _startPos = layer.WorldPosition;
        _onStepAction = onStep;
        var coins = CoinsFor(num);
        _stepCoin = coins == 0 ? 0 : num / coins;
        var start = layer.WorldToLocalPoint(_startPos);
        Scatter(start, coins);
        var target = layer.WorldToLocalPoint(targetWorldPos);
        for (var index = 0; index < coins; index++)
        {
            var flight = TakeCoin(layer);
            flight.Rect.Transform.SetParent(layer.Transform, false);
            if (flight.Coin.sprites.Length > 0) flight.Coin.SetSprite(0);
            flight.Rect.AnchoredPosition = start;
            flight.Fly(index, target, _scatter[index]);
        }
    }

    /// <summary>One coin per five cents, rounded up, at most ten; none for an amount of zero or less.</summary>
    internal static int CoinsFor(int num) => num <= 0 ? 0 : Math.Min(10, (int)MathF.Ceiling(num / (float)CentsPerCoin));

    /// <summary>
    /// Random points around start, ordered so that a point up and to the right of another comes after it:
    /// ascending x + y does that, and unlike "both greater" it is a consistent order to sort by.
    /// </summary>
    private void Scatter(Vec2 start, int count)
    {
        var random = EngineHost.Current?.Random;
        for (var i = 0; i < count; i++)
        {
            var r = MathF.Sqrt(random?.Value() ?? 0f) * ScatterRadius;
            var a = (random?.Value() ?? 0f) * MathF.Tau;
            var p = new Vec2(start.X + r * MathF.Cos(a), start.Y + r * MathF.Sin(a));
            // Insertion sort into the array as the points are drawn.
            var j = i;
            for (; j > 0 && _scatter[j - 1].X + _scatter[j - 1].Y > p.X + p.Y; j--) _scatter[j] = _scatter[j - 1];
            _scatter[j] = p;
        }
    }

    /// <summary>The first coin not in flight, or a new one made from the template under the layer.</summary>
    private CoinFlight TakeCoin(RectTransform layer)
    {
        foreach (var flight in _listCoins)
        {
            if (flight.Coin.GameObject.ActiveSelf) continue;
            flight.Coin.GameObject.SetActive(true);
            return flight;
        }
        var go = (_prefab ?? throw new ObjectDisposedException(nameof(RewardAnimationController))).Instantiate(layer.Transform);
        var coin = go.GetComponent<EffCoinPrefab>()
            ?? throw new InvalidOperationException($"the template {ResPath} has no {nameof(EffCoinPrefab)}");
        var made = new CoinFlight(this, coin);
        _listCoins.Add(made);
        return made;
    }

    // Flights may overlap: a coin of an earlier flight reports the amount of the latest one, to its callback.
    private void Arrived() => _onStepAction?.Invoke(_stepCoin);

    public void Dispose()
    {
        if (_coinParent is { IsDestroyed: false } layer) GameObject.Destroy(layer.GameObject);
        _coinParent = null;
        _listCoins.Clear();
        _prefab?.Release();
        _prefab = null;
        _onStepAction = null;
        _vfs = null;
        _audio = null;
    }

    /// <summary>One coin and the callbacks of its flight, made once with the coin and reused by every flight.</summary>
    private sealed class CoinFlight
    {
        private readonly RewardAnimationController _owner;
        private readonly CanvasGroup _group;
        private readonly Func<float> _getAlpha;
        private readonly Action<float> _setAlpha;
        private readonly Action _leave;
        private readonly Action _bend;
        private readonly Action _arrive;
        private readonly Action _done;
        private Vec2 _from;
        private Vec2 _to;

        public CoinFlight(RewardAnimationController owner, EffCoinPrefab coin)
        {
            _owner = owner;
            Coin = coin;
            Rect = RectTransform.Of(coin.GameObject);
            _group = coin.GameObject.GetComponent<CanvasGroup>() ?? coin.GameObject.AddComponent<CanvasGroup>();
            _group.BlocksRaycasts = false;
            _getAlpha = () => _group.Alpha;
            _setAlpha = a => _group.Alpha = a;
            _leave = Leave;
            _bend = Bend;
            _arrive = Arrive;
            _done = Done;
        }

        public EffCoinPrefab Coin { get; }
        public RectTransform Rect { get; }

        /// <summary>Fade in while moving to the scatter point, wait for its turn, fly to the target, fade, let the sparks finish.</summary>
        public void Fly(int index, Vec2 target, Vec2 scatter)
        {
            _from = scatter;
            _to = target;
            _group.Alpha = 0;
            var t = Rect.Transform;
            var z = t.LocalPosition.Z;
            var runner = Tweens.Current;
            var move = t.DoLocalMove(new Vec3(target.X, target.Y, z), FlySeconds).SetEase(Ease.Linear).OnUpdate(_bend).OnComplete(_arrive);
            runner.Sequence().SetId(TweenId)
                .Append(runner.To(_getAlpha, _setAlpha, 1f, FadeInSeconds).SetTarget(_group))
                .Join(t.DoLocalMove(new Vec3(scatter.X, scatter.Y, z), FadeInSeconds))
                .AppendInterval(index * LeaveStepSeconds)
                .AppendCallback(_leave)
                .Append(move)
                .Append(runner.To(_getAlpha, _setAlpha, 0f, FadeOutSeconds).SetTarget(_group))
                .AppendInterval(Coin.GetBoomDuration())
                .OnComplete(_done);
        }

        private void Leave()
        {
            Coin.SetTranEmission(false);
            Coin.Tran?.Play(true);
        }

        // The coin leaves almost level and bends towards the target at the end; x runs linearly.
        private void Bend()
        {
            var t = Rect.Transform;
            var p = t.LocalPosition;
            var u = (p.X - _from.X) / (_to.X - _from.X);
            var y = _from.Y + (_to.Y - _from.Y) * (1f - MathF.Sqrt(1f - u * u));
            if (!float.IsNaN(y)) t.LocalPosition = new Vec3(p.X, y, p.Z);
        }

        private void Arrive()
        {
            Coin.SetTranEmission(true);
            Coin.Boom?.Play(true);
            _owner.Arrived();
        }

        private void Done()
        {
            Coin.Tran?.Stop(true);
            Coin.Tran?.Clear(true);
            Coin.Stop(true);
            Coin.Boom?.Clear(true);
            Coin.GameObject.SetActive(false);
        }
    }
}
