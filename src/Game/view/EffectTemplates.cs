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
        var ps = System("SelectEffect", parent, look.Dot);
        ps.Duration = 0.5f;
        ps.Bursts = [new ParticleBurst(0, 12)];
        ps.ShapeRadius = 0.78f;
        ps.EmitFromEdge = true;
        ps.StartSpeed = new RandomRange(1.6f, 2.8f);
        ps.Drag = 3.5f;
        ps.StartLifetime = new RandomRange(0.3f, 0.45f);
        ps.StartSize = new RandomRange(0.3f, 0.46f);
        ps.ColorOverLifetime = Fade(Rgba.White);
        ps.SizeOverLifetime = new ParticleCurve((0f, 0.6f), (0.15f, 1f), (1f, 0.2f));

        var glints = System("Glints", ps.Transform, look.Spark);
        glints.Duration = 0.5f;
        glints.Bursts = [new ParticleBurst(0, 4, 5)];
        glints.ShapeRadius = 0.5f;
        glints.StartSpeed = new RandomRange(0.6f, 1.4f);
        glints.Drag = 2.5f;
        glints.StartLifetime = new RandomRange(0.25f, 0.4f);
        glints.StartSize = new RandomRange(0.36f, 0.5f);
        glints.ColorOverLifetime = Fade(Rgba.White);
        glints.SizeOverLifetime = ParticleCurve.Linear(1f, 0.3f);
        return ps.GameObject;
    }

    /// <summary>A burst that flies out and sinks a little, over a soft flash of white.</summary>
    private static GameObject Merge(Transform? parent, Pictures look)
    {
        var ps = System("MergeEffect", parent, look.Dot);
        ps.Duration = 0.7f;
        ps.Bursts = [new ParticleBurst(0, 16, 18)];
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new RandomRange(2.5f, 4.5f);
        ps.Drag = 2.8f;
        ps.Gravity = 1.6f;
        ps.StartLifetime = new RandomRange(0.4f, 0.65f);
        ps.StartSize = new RandomRange(0.32f, 0.52f);
        ps.ColorOverLifetime = Fade(Rgba.White);
        ps.SizeOverLifetime = new ParticleCurve((0f, 1f), (0.6f, 0.8f), (1f, 0.15f));

        Flash(ps.Transform, look, Rgba.White, size: 2.4f, alpha: 0.6f);

        var glints = System("Glints", ps.Transform, look.Spark);
        glints.Duration = 0.7f;
        glints.Bursts = [new ParticleBurst(0.03f, 7)];
        glints.ShapeRadius = 0.3f;
        glints.StartSpeed = new RandomRange(1.5f, 3.2f);
        glints.Drag = 3f;
        glints.StartLifetime = new RandomRange(0.3f, 0.5f);
        glints.StartSize = new RandomRange(0.4f, 0.56f);
        glints.ColorOverLifetime = Fade(Rgba.White);
        glints.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        return ps.GameObject;
    }

    /// <summary>A round firework: coloured stars that fall and fade, glints, and a short glow.</summary>
    private static GameObject Firework(Transform? parent, Pictures look, string name, Rgba a, Rgba b, Rgba tail)
    {
        var ps = System(name, parent, look.Dot);
        ps.Duration = 0.9f;
        ps.Bursts = [new ParticleBurst(0, 22, 26)];
        ps.ShapeRadius = 0.15f;
        ps.StartSpeed = new RandomRange(3f, 5.5f);
        ps.Drag = 2.4f;
        ps.Gravity = 2.5f;
        ps.StartLifetime = new RandomRange(0.55f, 0.85f);
        ps.StartSize = new RandomRange(0.26f, 0.4f);
        ps.StartColor = new RandomColor(a, b);
        // Stars burn white-hot, then settle into their colour as they fade.
        ps.ColorOverLifetime = new ParticleGradient([(0f, Cream), (0.25f, Rgba.White), (1f, tail)], [(0f, 1f), (0.6f, 0.9f), (1f, 0f)]);
        ps.SizeOverLifetime = new ParticleCurve((0f, 1f), (0.7f, 0.8f), (1f, 0.1f));

        Flash(ps.Transform, look, a, size: 2.6f, alpha: 0.5f);

        var glints = System("Glints", ps.Transform, look.Spark);
        glints.Duration = 0.9f;
        glints.StartDelay = 0.06f;
        glints.Bursts = [new ParticleBurst(0, 9)];
        glints.ShapeRadius = 0.6f;
        glints.StartSpeed = new RandomRange(0.8f, 2f);
        glints.Drag = 1.8f;
        glints.Gravity = 1f;
        glints.StartLifetime = new RandomRange(0.4f, 0.7f);
        glints.StartSize = new RandomRange(0.4f, 0.6f);
        glints.ColorOverLifetime = new ParticleGradient([(0f, Rgba.White), (1f, a)], [(0f, 1f), (0.5f, 1f), (1f, 0f)]);
        glints.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        return OverUI(ps);
    }

    /// <summary>The 2048 burst: a wide ring of warm stars, a slower inner ring, glints and a big glow.</summary>
    private static GameObject MaxValue(Transform? parent, Pictures look)
    {
        var ps = System("MaxValueEffect", parent, look.Dot);
        ps.Duration = 1.2f;
        ps.Bursts = [new ParticleBurst(0, 34, 40)];
        ps.ShapeRadius = 0.5f;
        ps.EmitFromEdge = true;
        ps.StartSpeed = new RandomRange(4f, 7f);
        ps.Drag = 2f;
        ps.Gravity = 2f;
        ps.StartLifetime = new RandomRange(0.7f, 1.1f);
        ps.StartSize = new RandomRange(0.3f, 0.46f);
        ps.StartColor = new RandomColor(Gold, Pink);
        ps.ColorOverLifetime = new ParticleGradient([(0f, Cream), (0.3f, Rgba.White), (1f, Peach)], [(0f, 1f), (0.6f, 0.9f), (1f, 0f)]);
        ps.SizeOverLifetime = new ParticleCurve((0f, 1f), (0.7f, 0.8f), (1f, 0.1f));

        Flash(ps.Transform, look, Gold, size: 4f, alpha: 0.55f);

        var ring = System("Ring", ps.Transform, look.Dot);
        ring.Duration = 1.2f;
        ring.StartDelay = 0.08f;
        ring.Bursts = [new ParticleBurst(0, 20)];
        ring.ShapeRadius = 0.9f;
        ring.EmitFromEdge = true;
        ring.StartSpeed = new RandomRange(1f, 1.4f);
        ring.Drag = 1.5f;
        ring.StartLifetime = new RandomRange(0.5f, 0.7f);
        ring.StartSize = new RandomRange(0.24f, 0.32f);
        ring.StartColor = new RandomColor(Sky, Rgba.White);
        ring.ColorOverLifetime = Fade(Rgba.White);
        ring.SizeOverLifetime = ParticleCurve.Linear(1f, 0.3f);

        var glints = System("Glints", ps.Transform, look.Spark);
        glints.Duration = 1.2f;
        glints.StartDelay = 0.1f;
        glints.Bursts = [new ParticleBurst(0, 14)];
        glints.ShapeRadius = 1.2f;
        glints.StartSpeed = new RandomRange(0.8f, 2.4f);
        glints.Drag = 1.6f;
        glints.Gravity = 0.8f;
        glints.StartLifetime = new RandomRange(0.5f, 0.9f);
        glints.StartSize = new RandomRange(0.44f, 0.66f);
        glints.ColorOverLifetime = new ParticleGradient([(0f, Rgba.White), (1f, Gold)], [(0f, 1f), (0.5f, 1f), (1f, 0f)]);
        glints.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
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

        var tran = System(EffCoinPrefab.TranName, rect.Transform, look.Dot);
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

        var boom = System(EffCoinPrefab.BoomName, rect.Transform, look.Spark);
        boom.Duration = 0.5f;
        boom.Bursts = [new ParticleBurst(0, 10, 12)];
        boom.ShapeRadius = 0.2f;
        boom.EmitFromEdge = true;
        boom.StartSpeed = new RandomRange(1.5f, 2.6f);
        boom.Drag = 3f;
        boom.StartLifetime = 0.4f;
        boom.StartSize = new RandomRange(0.3f, 0.44f);
        boom.StartColor = new RandomColor(Gold, Cream);
        boom.ColorOverLifetime = Fade(Rgba.White);
        boom.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        OverUI(tran);
        OverUI(boom);

        // Added last: on creation it finds the image and the two systems made above.
        var fx = rect.GameObject.AddComponent<EffCoinPrefab>();
        fx.sprites = sprites;
        return rect.GameObject;
    }

    /// <summary>One soft disc that swells and fades behind a burst.</summary>
    private static void Flash(Transform parent, Pictures look, Rgba color, float size, float alpha)
    {
        var flash = System("Flash", parent, look.Dot);
        flash.SortingOrder = GlowOrder;
        flash.Duration = 0.3f;
        flash.Bursts = [new ParticleBurst(0, 1)];
        flash.StartSpeed = 0f;
        flash.StartLifetime = 0.24f;
        flash.StartSize = size;
        flash.StartColor = color.WithAlpha(alpha);
        flash.ColorOverLifetime = new ParticleGradient(Rgba.White, (0f, 1f), (1f, 0f));
        flash.SizeOverLifetime = new ParticleCurve((0f, 0.45f), (1f, 1f));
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
