/*
 * Checks the flying coin effect: a UI image with a burst (Boom) and a trail (Tran) of particles.
 * The nested Rig sets up a window, a camera and a canvas, registers the effect templates and
 * creates coins from the loaded template under that canvas. The tests cover how a coin finds its
 * parts, which picture it shows, how it copes without particles, and how the particles, which live
 * in world space, keep up with a coin laid out on a canvas.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.View;
using TestSupport;

namespace Game.Tests.View;

public class EffCoinPrefabTests
{
    /// <summary>A 1080 × 1920 window, a world camera, a reference canvas and the effect templates on the game's assets.</summary>
    private sealed class Rig : IDisposable
    {
        public TestHost T { get; } = new(minLevel: LogLevel.Info);
        public Camera Camera { get; }
        public RectTransform Layer { get; }
        public AssetLoader Loader { get; }

        public Rig()
        {
            // The trail test turns screen points into world points through this camera, so its
            // position and size set where the particles should be.
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vec3(4.5f, 7f, -10f);
            Camera = cam.AddComponent<Camera>();
            Camera.OrthographicSize = 9.6f;
            Layer = RectTransform.Create("Coins");
            Layer.GameObject.AddComponent<Canvas>().SortingLayerName = SortingLayers.OverUI;
            Layer.GameObject.AddComponent<CanvasScaler>();
            Loader = new AssetLoader(T.Backend, AudioRig.AssetRoot);
            // The coin's key resolves to a template built in code, so registration must come
            // before the first Load.
            EffectTemplates.Register(Loader);
        }

        public EffCoinPrefab Coin()
        {
            // Instantiated under the canvas layer, because the coin's place on screen depends on
            // its canvas.
            var go = Loader.Load(EffectTemplates.EffCoinPrefabKey).Instantiate(Layer.Transform);
            return go.GetComponent<EffCoinPrefab>()!;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void ACoinFindsItsPartsOnCreationAndItsOperationsReachThem()
    {
        using var rig = new Rig();
        var coin = rig.Coin();
        // Read without stepping a frame: the parts must be found during creation.
        var boom = coin.Boom!;
        var tran = coin.Tran!;

        Assert.Equal([EffCoinPrefab.BoomName, EffCoinPrefab.TranName], new[] { boom.GameObject.Name, tran.GameObject.Name });
        Assert.Same(coin.GameObject.GetComponent<Image>(), coin.Image);
        // The picture is the generated coin, shown from the start.
        var picture = Assert.Single(coin.sprites);
        Assert.Equal(128, picture.Width);
        Assert.Same(picture, coin.Image!.Sprite);
        // A rate of zero would make the switching checks below pass without proving anything, so
        // it is ruled out first.
        Assert.True(tran.RateOverTime > 0);
        Assert.Equal(tran.RateOverTime, coin.EmissionNumInit);
        Assert.True(boom.StartLifetime.IsConstant);
        // The lifetime is constant, so its Min is the whole value and can stand for the burst's
        // duration.
        Assert.Equal(boom.StartLifetime.Min, coin.GetBoomDuration());

        // True sets the trail's rate to 0 and false puts back the rate remembered at creation.
        coin.SetTranEmission(true);
        Assert.Equal(0, tran.RateOverTime);
        coin.SetTranEmission(false);
        Assert.Equal(coin.EmissionNumInit, tran.RateOverTime);

        // The burst is started directly. Play then leaves the trail idle, so a caller who wants
        // the trail must start Tran itself.
        boom.Play(true);
        coin.Play();
        Assert.True(boom.IsEmitting);
        Assert.False(tran.IsEmitting);
        coin.Stop(false);
        Assert.False(boom.IsEmitting);
    }

    [Fact]
    public void SetSpriteShowsTheChosenPictureAndLeavesItForAnIndexOutsideThePictures()
    {
        using var rig = new Rig();
        var coin = rig.Coin();
        var other = new Texture("other", 8, 8, 0);
        coin.sprites = [coin.sprites[0], other];

        coin.SetSprite(1);
        Assert.Same(other, coin.Image!.Sprite);
        // With two pictures the valid indexes are 0 and 1, so 2 is the first one past the end and
        // -1 lies just below the range. Each refused call logs one warning, which gives the 2
        // counted below.
        coin.SetSprite(2);
        coin.SetSprite(-1);
        Assert.Same(other, coin.Image.Sprite);
        Assert.Equal(2, rig.T.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("no coin picture", StringComparison.Ordinal)));
        coin.SetSprite(0);
        Assert.Same(coin.sprites[0], coin.Image.Sprite);
    }

    [Fact]
    public void ACoinWithoutATrailOrBurstKeepsItsDefaultRateAndItsOperationsDoNothing()
    {
        using var rig = new Rig();
        // Built by hand with an image but no particle children, so both lookups come back null.
        var go = RectTransform.Create("Bare", rig.Layer.Transform).GameObject;
        go.AddComponent<Image>();
        var coin = go.AddComponent<EffCoinPrefab>();

        Assert.Null(coin.Boom);
        Assert.Null(coin.Tran);
        Assert.Equal(10, coin.EmissionNumInit);
        Assert.Equal(0, coin.GetBoomDuration());
        coin.SetTranEmission(true);
        coin.Stop(true);
        // A frame runs the coin's own update, which must also cope with the missing parts.
        rig.T.Host.Step();
    }

    [Fact]
    public void APlayingTrailStaysUnderTheCoinAsTheCoinMovesOnItsCanvas()
    {
        using var rig = new Rig();
        var coin = rig.Coin();
        var rect = coin.GameObject.GetComponent<RectTransform>()!;
        coin.Tran!.Play(true);

        foreach (var at in new[] { new Vec2(0, 0), new Vec2(-300, 500), new Vec2(250, -700) })
        {
            rect.AnchoredPosition = at;
            // The particles are moved during the frame, so positions may be compared only after a
            // step.
            rig.T.Host.Step();
            var screen = rect.LocalToScreenPoint(Vec2.Zero);
            var world = rig.Camera.ScreenToWorldPoint(new Vec3(screen.X, screen.Y, 0));
            Assert.Equal(world.X, coin.Tran.Transform.Position.X, 3);
            Assert.Equal(world.Y, coin.Tran.Transform.Position.Y, 3);
            // The burst was never started, yet it follows the coin too, so it will go off in the
            // right place.
            Assert.Equal(world.X, coin.Boom!.Transform.Position.X, 3);
        }
    }
}
