using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.View;

/// <summary>
/// The five effect templates and the reward coin, built in code: soft dots with a few white glints, short
/// enough to never linger over the next move. The select and merge bursts are white in the template and take
/// the tile's colour when played; the fireworks carry their own colours and draw over the screens.
/// </summary>
public static class EffectTemplates
{
    public const string DotKey = "Assets/Asset/Texture/Effect/particle_dot.png";
    public const string SparkKey = "Assets/Asset/Texture/Effect/particle_spark.png";
    public const string CoinKey = "Assets/Asset/Texture/Effect/coin.png";

    /// <summary>The coin of the reward flight (a UI object with <see cref="EffCoinPrefab"/>).</summary>
    public const string EffCoinPrefabKey = "Assets/Asset/Prefab/Effect/EffCoinPrefab.prefab";

    /// <summary>The coin's size on its canvas, in reference pixels.</summary>
    public const float CoinSize = 96;

    /// <summary>Above the tiles' numbers and badges; the glow of a burst goes under its particles.</summary>
    public const int SortingOrder = 40;
    private const int GlowOrder = 39;

    private static readonly Rgba Gold = Rgba.FromHex("#ffd23f");
    private static readonly Rgba Peach = Rgba.FromHex("#ff9e6b");
    private static readonly Rgba Pink = Rgba.FromHex("#ff6fae");
    private static readonly Rgba Mint = Rgba.FromHex("#5fe3a1");
    private static readonly Rgba Lime = Rgba.FromHex("#d7f56a");
    private static readonly Rgba Sky = Rgba.FromHex("#7fd8ff");
    private static readonly Rgba Cream = Rgba.FromHex("#fff6d8");

    public static void Register(IAssetLoader loader)
    {
        var look = new Pictures(loader);
        loader.RegisterTemplate(EffectController.SelectEffectKey, p => Select(p, look));
        loader.RegisterTemplate(EffectController.MergeEffectKey, p => Merge(p, look));
        loader.RegisterTemplate(EffectController.LevelUpEffectKey, p => Firework(p, look, "LevelUpEffect", Gold, Pink, Cream));
        loader.RegisterTemplate(EffectController.PPCardEffectKey, p => Firework(p, look, "PPCardEffect", Mint, Lime, Cream));
        loader.RegisterTemplate(EffectController.MaxValueEffectKey, p => MaxValue(p, look));
        loader.RegisterTemplate(EffCoinPrefabKey, p => Coin(p, look));
    }

    /// <summary>A quick ring of dots leaving the tile's edge, with a few white glints.</summary>
    private static GameObject Select(Transform? parent, Pictures look)
    {
        var ps = Burst("SelectEffect", parent, look.Dot, 0.5f, new ParticleBurst(0, 12), radius: 0.78f, fromEdge: true,
            speed: new(1.6f, 2.8f), drag: 3.5f, lifetime: new(0.3f, 0.45f), size: new(0.3f, 0.46f),
            colour: Fade(Rgba.White), sizeCurve: new ParticleCurve((0f, 0.6f), (0.15f, 1f), (1f, 0.2f)));
        Glints(ps, look, new ParticleBurst(0, 4, 5), radius: 0.5f,
            speed: new(0.6f, 1.4f), drag: 2.5f, lifetime: new(0.25f, 0.4f), size: new(0.36f, 0.5f),
            colour: Fade(Rgba.White), endSize: 0.3f);
        return ps.GameObject;
    }

    /// <summary>A burst that flies out and sinks a little, over a soft flash of white.</summary>
    private static GameObject Merge(Transform? parent, Pictures look)
    {
        var ps = Burst("MergeEffect", parent, look.Dot, 0.7f, new ParticleBurst(0, 16, 18), radius: 0.3f,
            speed: new(2.5f, 4.5f), drag: 2.8f, gravity: 1.6f, lifetime: new(0.4f, 0.65f), size: new(0.32f, 0.52f),
            colour: Fade(Rgba.White), sizeCurve: new ParticleCurve((0f, 1f), (0.6f, 0.8f), (1f, 0.15f)));
        Flash(ps.Transform, look, Rgba.White, size: 2.4f, alpha: 0.6f);
        Glints(ps, look, new ParticleBurst(0.03f, 7), radius: 0.3f,
            speed: new(1.5f, 3.2f), drag: 3f, lifetime: new(0.3f, 0.5f), size: new(0.4f, 0.56f),
            colour: Fade(Rgba.White), endSize: 0.2f);
        return ps.GameObject;
    }

    /// <summary>A round firework: coloured stars that fall and fade, glints, and a short glow.</summary>
    private static GameObject Firework(Transform? parent, Pictures look, string name, Rgba a, Rgba b, Rgba tail)
    {
        // Stars burn white-hot, then settle into their colour as they fade.
        var ps = Burst(name, parent, look.Dot, 0.9f, new ParticleBurst(0, 22, 26), radius: 0.15f,
            speed: new(3f, 5.5f), drag: 2.4f, gravity: 2.5f, lifetime: new(0.55f, 0.85f), size: new(0.26f, 0.4f), tint: new RandomColor(a, b),
            colour: new ParticleGradient([(0f, Cream), (0.25f, Rgba.White), (1f, tail)], [(0f, 1f), (0.6f, 0.9f), (1f, 0f)]),
            sizeCurve: new ParticleCurve((0f, 1f), (0.7f, 0.8f), (1f, 0.1f)));
        Flash(ps.Transform, look, a, size: 2.6f, alpha: 0.5f);
        Glints(ps, look, new ParticleBurst(0, 9), radius: 0.6f, delay: 0.06f,
            speed: new(0.8f, 2f), drag: 1.8f, gravity: 1f, lifetime: new(0.4f, 0.7f), size: new(0.4f, 0.6f),
            colour: Sparkle(a), endSize: 0.2f);
        return OverUI(ps);
    }

    /// <summary>The 2048 burst: a wide ring of warm stars, a slower inner ring, glints and a big glow.</summary>
    private static GameObject MaxValue(Transform? parent, Pictures look)
    {
        var ps = Burst("MaxValueEffect", parent, look.Dot, 1.2f, new ParticleBurst(0, 34, 40), radius: 0.5f, fromEdge: true,
            speed: new(4f, 7f), drag: 2f, gravity: 2f, lifetime: new(0.7f, 1.1f), size: new(0.3f, 0.46f), tint: new RandomColor(Gold, Pink),
            colour: new ParticleGradient([(0f, Cream), (0.3f, Rgba.White), (1f, Peach)], [(0f, 1f), (0.6f, 0.9f), (1f, 0f)]),
            sizeCurve: new ParticleCurve((0f, 1f), (0.7f, 0.8f), (1f, 0.1f)));
        Flash(ps.Transform, look, Gold, size: 4f, alpha: 0.55f);
        Burst("Ring", ps.Transform, look.Dot, ps.Duration, new ParticleBurst(0, 20), radius: 0.9f, fromEdge: true, delay: 0.08f,
            speed: new(1f, 1.4f), drag: 1.5f, lifetime: new(0.5f, 0.7f), size: new(0.24f, 0.32f), tint: new RandomColor(Sky, Rgba.White),
            colour: Fade(Rgba.White), sizeCurve: ParticleCurve.Linear(1f, 0.3f));
        Glints(ps, look, new ParticleBurst(0, 14), radius: 1.2f, delay: 0.1f,
            speed: new(0.8f, 2.4f), drag: 1.6f, gravity: 0.8f, lifetime: new(0.5f, 0.9f), size: new(0.44f, 0.66f),
            colour: Sparkle(Gold), endSize: 0.2f);
        return OverUI(ps);
    }

    /// <summary>
    /// Puts an effect and its children on the "OverUI" layer: the fireworks go off over the level bar, which
    /// is on the main screen, and would otherwise be hidden behind its panels.
    /// </summary>
    private static GameObject OverUI(ParticleSystem root)
    {
        var all = new List<ParticleSystem>();
        root.GameObject.GetComponentsInChildren(all);
        foreach (var ps in all) ps.SortingLayerName = SortingLayers.OverUI;
        return root.GameObject;
    }

    /// <summary>
    /// The flying coin: its picture, a short golden trail while it flies and a ring of glints where it lands
    /// (the burst's lifetime is constant: the flight waits for it before switching the coin off).
    /// </summary>
    private static GameObject Coin(Transform? parent, Pictures look)
    {
        var rect = RectTransform.Create("EffCoinPrefab", parent);
        rect.SizeDelta = new Vec2(CoinSize, CoinSize);
        var image = rect.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var sprites = look.Coin is { } coin ? new[] { coin } : [];
        if (sprites.Length > 0) image.Sprite = sprites[0];
        else image.Shape = SpriteShape.Circle;
        image.Color = sprites.Length > 0 ? Rgba.White : Gold;

        AddCoinParticles(rect.Transform, look.Dot, look.Spark);

        // Added last: on creation it finds the image and the two systems made above.
        var fx = rect.GameObject.AddComponent<EffCoinPrefab>();
        fx.sprites = sprites;
        return rect.GameObject;
    }

    /// <summary>How long a coin's landing sparks live: its flight waits this long before switching the coin off.</summary>
    public const float CoinBoomLifetime = 0.4f;

    /// <summary>
    /// A coin's particles as children of coin, drawn over every screen: a short golden trail ("Tran") that
    /// emits while it flies, and a ring of sparks ("Boom") where it lands, with a constant lifetime.
    /// </summary>
    internal static void AddCoinParticles(Transform coin, Texture? dot, Texture? spark)
    {
        var tran = System(EffCoinPrefab.TranName, coin, dot);
        tran.Looping = true;
        tran.Duration = 1f;
        tran.RateOverTime = 40;
        tran.ShapeRadius = 0.12f;
        tran.StartSpeed = new RandomRange(0.1f, 0.4f);
        tran.StartLifetime = new RandomRange(0.2f, 0.35f);
        tran.StartSize = new RandomRange(0.16f, 0.26f);
        tran.StartColor = new RandomColor(Gold, Cream);
        tran.ColorOverLifetime = Fade(Rgba.White);
        tran.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);

        var boom = Burst(EffCoinPrefab.BoomName, coin, spark, 0.5f, new ParticleBurst(0, 10, 12), radius: 0.2f, fromEdge: true,
            speed: new(1.5f, 2.6f), drag: 3f, lifetime: CoinBoomLifetime, size: new(0.3f, 0.44f), tint: new RandomColor(Gold, Cream),
            colour: Fade(Rgba.White), sizeCurve: ParticleCurve.Linear(1f, 0.2f));
        OverUI(tran);
        OverUI(boom);
    }

    /// <summary>One soft disc that swells and fades behind a burst.</summary>
    private static void Flash(Transform parent, Pictures look, Rgba color, float size, float alpha)
    {
        var flash = Burst("Flash", parent, look.Dot, 0.3f, new ParticleBurst(0, 1), radius: 0f,
            speed: 0f, drag: 0f, lifetime: 0.24f, size: size, tint: color.WithAlpha(alpha),
            colour: new ParticleGradient(Rgba.White, (0f, 1f), (1f, 0f)), sizeCurve: new ParticleCurve((0f, 0.45f), (1f, 1f)));
        flash.SortingOrder = GlowOrder;
    }

    /// <summary>The white sparks over a burst: the spark picture, the burst's duration, shrinking as they go.</summary>
    private static void Glints(ParticleSystem burst, Pictures look, ParticleBurst count, float radius, RandomRange speed, float drag,
        RandomRange lifetime, RandomRange size, ParticleGradient colour, float endSize, float gravity = 0f, float delay = 0f) =>
        Burst("Glints", burst.Transform, look.Spark, burst.Duration, count, radius, speed, drag, lifetime, size, colour,
            ParticleCurve.Linear(1f, endSize), gravity: gravity, delay: delay);

    /// <summary>
    /// One burst of particles: every pooled effect is made of these, a root with child systems that play with
    /// it; only the numbers differ. Start colour stays the system's own unless a tint is given.
    /// </summary>
    private static ParticleSystem Burst(string name, Transform? parent, Texture? picture, float duration, ParticleBurst count, float radius,
        RandomRange speed, float drag, RandomRange lifetime, RandomRange size, ParticleGradient colour, ParticleCurve sizeCurve,
        float gravity = 0f, float delay = 0f, bool fromEdge = false, RandomColor? tint = null)
    {
        var ps = System(name, parent, picture);
        ps.Duration = duration;
        ps.StartDelay = delay;
        ps.Bursts = [count];
        ps.ShapeRadius = radius;
        ps.EmitFromEdge = fromEdge;
        ps.StartSpeed = speed;
        ps.Drag = drag;
        ps.Gravity = gravity;
        ps.StartLifetime = lifetime;
        ps.StartSize = size;
        if (tint is { } c) ps.StartColor = c;
        ps.ColorOverLifetime = colour;
        ps.SizeOverLifetime = sizeCurve;
        return ps;
    }

    private static ParticleSystem System(string name, Transform? parent, Texture? picture)
    {
        var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
        ps.SimulationSpace = SimulationSpace.World;
        ps.SortingOrder = SortingOrder;
        ps.MaxParticles = 48;
        ps.Texture = picture;
        ps.Shape = SpriteShape.Circle;
        return ps;
    }

    /// <summary>Opaque for most of the life, then gone.</summary>
    private static ParticleGradient Fade(Rgba color) => new(color, (0f, 1f), (0.55f, 0.95f), (1f, 0f));

    /// <summary>White sparks that cool to the burst's colour and fade in their second half.</summary>
    private static ParticleGradient Sparkle(Rgba color) => new([(0f, Rgba.White), (1f, color)], [(0f, 1f), (0.5f, 1f), (1f, 0f)]);

    /// <summary>The particle pictures of one loader, loaded on first use; plain circles when they cannot be.</summary>
    private sealed class Pictures(IAssetLoader loader)
    {
        private bool _loaded;
        private Texture? _dot;
        private Texture? _spark;
        private Texture? _coin;

        public Texture? Dot
        {
            get
            {
                Load();
                return _dot;
            }
        }

        public Texture? Spark
        {
            get
            {
                Load();
                return _spark ?? _dot;
            }
        }

        public Texture? Coin
        {
            get
            {
                Load();
                return _coin;
            }
        }

        private void Load()
        {
            if (_loaded) return;
            _loaded = true;
            _dot = TryLoad(DotKey);
            _spark = TryLoad(SparkKey);
            _coin = TryLoad(CoinKey);
        }

        // Held for the loader's lifetime: every effect instance shares the two pictures.
        private Texture? TryLoad(string key)
        {
            try
            {
                return loader.Load(key).As<Texture>();
            }
            catch (AssetNotFoundException e)
            {
                Log.Warning(e.Message + "; effects draw plain circles instead");
                return null;
            }
        }
    }
}
