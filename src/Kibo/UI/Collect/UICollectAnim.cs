using System.Collections;
using Engine.Core;
using Engine.Mathematics;
using Engine.Pooling;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// The coin burst of a collected reward: coins scatter from a point, pause, then fly to a target, and the
/// completion runs when they arrive. Positions are in the world of the canvas (window pixels, y up, for a
/// canvas without a camera). Coins come from a pool, so a running burst allocates nothing frame to frame.
/// </summary>
public sealed class UICollectAnim : Component, IDisposable
{
    /// <summary>Scatter radius in screen units.</summary>
    public float range = 220f;

    /// <summary>Scatter time in seconds.</summary>
    public float timeToBoom = 0.35f;

    /// <summary>Pause between the scatter and the flight, in seconds.</summary>
    public float timeToStop = 0.25f;

    /// <summary>Flight time in seconds.</summary>
    public float timeToCollect = 0.6f;

    /// <summary>The coin that every burst coin copies; kept hidden.</summary>
    public Image? coinTemplate;

    private Routine? ani;
    private RectTransform? parentOfCurrency;
    private Vec3 startPos;

    private readonly List<Image> coins = [];
    private Vec3[] positions = [];
    private Vec3[] velocities = [];
    // World offsets from startPos to the parent's local units: one map per burst, since the parent neither
    // turns nor scales while the coins move.
    private Vec2 localAtStart;
    private Vec2 localPerWorldX;
    private Vec2 localPerWorldY;
    private CoinPool? pool;
    private FrameClock? clock;

    /// <summary>An animation is running.</summary>
    public bool isPlaying => ani is { IsRunning: true };

    /// <summary>The coins of the running burst (empty when idle).</summary>
    internal IReadOnlyList<Image> Coins => coins;

    /// <summary>Coins kept for the next burst.</summary>
    internal int PooledCoins => pool?.Count ?? 0;

    protected override void Awake()
    {
        clock = EngineHost.Current?.Clock;
        pool = new CoinPool(this);
    }

    protected override void Start()
    {
        startPos = RectTransform.Of(GameObject).WorldPosition;
        coinTemplate?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>Destroys the pooled coins (done when the component is destroyed).</summary>
    public void Dispose()
    {
        pool?.Dispose();
        pool = null;
    }

    /// <summary>
    /// Bursts count coins from from to to; finish runs when they arrive. While a burst runs, another call
    /// only moves the start point: the running burst continues and only its own completion fires.
    /// </summary>
    public void BoombToCollectCurrency(Vec3 from, Vec3 to, int count, AnimFinish? animFinish)
    {
        startPos = from;
        if (isPlaying) return;
        CreateParent();
        var routine = StartRoutine(Burst(to, count, animFinish));
        // A burst of zero-length phases ends inside StartRoutine.
        ani = routine.IsRunning ? routine : null;
    }

    /// <summary>Aborts the running burst at once; its completion is not called.</summary>
    public void StopAni()
    {
        if (ani is null) return;
        StopAllRoutines();
        ani = null;
        DestroyParent();
    }

    /// <summary>The temporary parent of the coins, under this object at the start point.</summary>
    public void CreateParent()
    {
        DestroyParent();
        var parent = RectTransform.Create("parentOfCurrency", Transform);
        parent.SizeDelta = Vec2.Zero;
        parent.WorldPosition = startPos;
        parentOfCurrency = parent;
        localAtStart = parent.WorldToLocalPoint(startPos);
        localPerWorldX = parent.WorldToLocalPoint(startPos + new Vec3(1, 0, 0)) - localAtStart;
        localPerWorldY = parent.WorldToLocalPoint(startPos + new Vec3(0, 1, 0)) - localAtStart;
    }

    /// <summary>A visible coin under the parent, at the parent's position.</summary>
    public Image CreateCurrencyObj()
    {
        if (parentOfCurrency is null) CreateParent();
        var coin = pool!.Rent();
        coin.Transform.SetParent(parentOfCurrency!.Transform);
        coin.RectTransform.AnchoredPosition = localAtStart;
        coins.Add(coin);
        return coin;
    }

    private IEnumerator Burst(Vec3 to, int count, AnimFinish? finish)
    {
        if (positions.Length < count)
        {
            positions = new Vec3[count];
            velocities = new Vec3[count];
        }
        for (var i = 0; i < count; i++)
        {
            CreateCurrencyObj();
            positions[i] = startPos;
        }
        // Every phase is made now, so that the frames of a running burst allocate nothing, even where
        // one phase hands over to the next; each sets its velocities when it begins.
        var scatter = ExporeOut();
        var pause = new WaitForMs((int)MathF.Round(timeToStop * 1000f));
        var fly = FlyToPos(to);
        yield return scatter;
        yield return pause;
        yield return fly;
        DestroyParent();
        ani = null;
        finish?.Invoke();
    }

    // Each coin flies off at a random speed and angle; a point inside the unit circle keeps the spread even.
    private IEnumerator ExporeOut()
    {
        var random = EngineHost.Current!.Random;
        var speed = timeToBoom > 0 ? range / timeToBoom : 0f;
        for (var i = 0; i < coins.Count; i++)
        {
            var angle = random.Value() * MathF.Tau;
            var r = MathF.Sqrt(random.Value());
            velocities[i] = new Vec3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0) * speed;
        }
        var elapsed = 0f;
        while (elapsed < timeToBoom)
        {
            elapsed += Step();
            yield return null;
        }
    }

    private IEnumerator FlyToPos(Vec3 to)
    {
        for (var i = 0; i < coins.Count; i++)
            velocities[i] = timeToCollect > 0 ? (to - positions[i]) / timeToCollect : Vec3.Zero;
        var elapsed = 0f;
        while (elapsed < timeToCollect)
        {
            elapsed += Step();
            yield return null;
        }
    }

    // One frame of movement; the elapsed time is tested before each step, so a phase's last step may
    // overrun by under a frame.
    private float Step()
    {
        var dt = clock?.DeltaTime ?? 0f;
        for (var i = 0; i < coins.Count; i++)
        {
            var p = positions[i] + velocities[i] * dt;
            positions[i] = p;
            coins[i].RectTransform.AnchoredPosition = ToLocal(p);
        }
        return dt;
    }

    private Vec2 ToLocal(Vec3 world) =>
        localAtStart + localPerWorldX * (world.X - startPos.X) + localPerWorldY * (world.Y - startPos.Y);

    // The coins go back to the pool before their parent is destroyed with it.
    private void DestroyParent()
    {
        for (var i = 0; i < coins.Count; i++) pool?.Return(coins[i]);
        coins.Clear();
        if (parentOfCurrency is not null) GameObject.Destroy(parentOfCurrency.GameObject);
        parentOfCurrency = null;
    }

    private Image CopyTemplate()
    {
        var template = coinTemplate ?? throw new InvalidOperationException(GameObject.Name + " has no coin template");
        var copy = CopyTree(template.RectTransform, Transform).GameObject.GetComponent<Image>()!;
        copy.GameObject.Name = "Coin";
        return copy;
    }

    // The template is a small tree of images and texts; a copy keeps their look and layout, and catches no taps.
    private static RectTransform CopyTree(RectTransform source, Transform parent)
    {
        var rt = RectTransform.Create(source.GameObject.Name, parent);
        rt.AnchorMin = source.AnchorMin;
        rt.AnchorMax = source.AnchorMax;
        rt.Pivot = source.Pivot;
        rt.SizeDelta = source.SizeDelta;
        rt.Transform.LocalPosition = source.Transform.LocalPosition;
        rt.Transform.LocalScale = source.Transform.LocalScale;
        rt.Transform.LocalEulerAngles = source.Transform.LocalEulerAngles;
        switch (source.GameObject.GetComponent<Graphic>())
        {
            case Image image:
                var i = rt.GameObject.AddComponent<Image>();
                i.Sprite = image.Sprite;
                i.Shape = image.Shape;
                i.CornerRadius = image.CornerRadius;
                i.LineWidth = image.LineWidth;
                i.Type = image.Type;
                i.Border = image.Border;
                i.PreserveAspect = image.PreserveAspect;
                i.Color = image.Color;
                i.RaycastTarget = false;
                break;
            case Text text:
                var t = rt.GameObject.AddComponent<Text>();
                t.Value = text.Value;
                t.FontSize = text.FontSize;
                t.Font = text.Font;
                t.Alignment = text.Alignment;
                t.VerticalAlignment = text.VerticalAlignment;
                t.Outline = text.Outline;
                t.OutlineColor = text.OutlineColor;
                t.Color = text.Color;
                t.RaycastTarget = false;
                break;
        }
        foreach (var child in source.Transform.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } c) CopyTree(c, rt.Transform);
        return rt;
    }

    private sealed class CoinPool(UICollectAnim owner) : ObjectPool<Image>
    {
        protected override Image CreateInstance() => owner.CopyTemplate();

        // Kept under the burst's object, so that destroying a burst's parent leaves the pool whole.
        protected override void OnBeforeReturn(Image instance) => instance.Transform.SetParent(owner.Transform);
    }
}
