/*
 * Checks particle systems from emission to drawing: bursts and rates, lifetime, motion, colour and
 * size curves, child systems, simulation space, layer order and allocation. A Rig supplies the
 * host and a camera and records the sprites drawn; tests build systems with Rig.System, play them
 * or emit directly, then step frames. Results are read from the systems, from the sprites of the
 * last frame, and from the runner's and renderer's counts, which show whether a system still costs
 * anything per frame.
 */
using Engine.Mathematics;
using Engine.Particles;
using System.Globalization;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>A 1080 × 1920 window with a camera at the origin: 192 pixels per world unit.</summary>
    private sealed class Rig : IDisposable
    {
        public TestHost Test { get; } = new();
        public Camera Camera { get; }
        public List<SpriteDraw> Drawn { get; } = [];

        public Rig()
        {
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vec3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
            // The orthographic size is half the visible height, so 10 world units span 1920
            // pixels, which gives the 192 pixels per unit.
            Camera.OrthographicSize = 5f;
            Test.Backend.OnSprite = s => Drawn.Add(s);
        }

        public ParticleRunner Runner => ParticleRunner.For(Test.Host);

        /// <summary>
        /// With no speed, particles stay where they were emitted, and a 10 s life outlasts the
        /// steps taken here, so a test that keeps these values sees its count change only through
        /// emission or clearing. The object joins the current host, so a Rig has to be made first.
        /// </summary>
        public static ParticleSystem System(string name = "fx", Transform? parent = null)
        {
            var ps = new GameObject(name, parent).AddComponent<ParticleSystem>();
            ps.StartSpeed = 0f;
            ps.StartLifetime = 10f;
            return ps;
        }

        /// <summary>Steps frames and keeps only the sprites of the last one.</summary>
        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Drawn.Clear();
                Test.Host.Step();
            }
        }

        /// <summary>Steps frames until the clock has advanced by ms, keeping only the sprites of the last frame.</summary>
        public void StepMs(int ms)
        {
            var until = Test.Host.Clock.Time + ms / 1000.0;
            // At least one frame is stepped. The 1e-9 absorbs rounding in the summed frame times;
            // without it a target met exactly, such as 500 ms after 30 frames, could cost an extra
            // frame.
            do Step(); while (Test.Host.Clock.Time + 1e-9 < until);
        }

        /// <summary>
        /// Maps a sprite's centre from screen pixels back to world units, so that tests can compare
        /// positions with the motion they expect.
        /// </summary>
        public Vec3 World(SpriteDraw s) => Camera.ScreenToWorldPoint(new Vec3(s.CenterX, s.CenterY, 0));

        public void Dispose() => Test.Dispose();
    }

    [Theory]
    // Bursts, seconds stepped, particles expected.
    [InlineData("0:5", 0.1, 5)]
    [InlineData("0:5 0.5:3", 0.4, 5)]
    [InlineData("0:5 0.5:3", 0.6, 8)]
    // Listed out of order: sorted when played.
    [InlineData("0.5:3 0:5", 0.6, 8)]
    // A burst after the cycle's end never goes off.
    [InlineData("0:2 1.5:4", 2.0, 2)]
    public void BurstsGoOffAtTheirTimesInTheCycle(string bursts, double seconds, int expected)
    {
        using var rig = new Rig();
        var ps = Rig.System();
        ps.Duration = 1f;
        // Each entry reads time:count, so "0:5 0.5:3" means 5 particles at 0 s and 3 at 0.5 s. The
        // invariant culture keeps the decimal point valid under any regional setting.
        ps.Bursts = bursts.Split(' ').Select(b => b.Split(':'))
            .Select(b => new ParticleBurst(float.Parse(b[0], CultureInfo.InvariantCulture), int.Parse(b[1], CultureInfo.InvariantCulture)))
            .ToArray();
        ps.Play();
        rig.StepMs((int)(seconds * 1000));
        // No particle has died by now, so the count is the total emitted. Looping is left unset
        // and the cycle runs once, which is why the burst at 0 s counts a single time even after 2
        // s.
        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(expected, rig.Drawn.Count);
    }

    [Fact]
    public void ARandomBurstCountStaysInsideItsRangeAndMaxParticlesCapsIt()
    {
        using var rig = new Rig();
        var counts = new HashSet<int>();
        for (var i = 0; i < 30; i++)
        {
            var ps = Rig.System();
            ps.Bursts = [new ParticleBurst(0, 3, 6)];
            ps.Play();
            rig.Step();
            counts.Add(ps.ParticleCount);
        }
        // Both ends of the range are allowed. The set keeps distinct counts only, so more than one
        // entry means that the draws differed.
        Assert.All(counts, n => Assert.InRange(n, 3, 6));
        Assert.True(counts.Count > 1, "the count never varied");

        var capped = Rig.System();
        capped.MaxParticles = 4;
        capped.Bursts = [new ParticleBurst(0, 10)];
        capped.Play();
        rig.Step();
        Assert.Equal(4, capped.ParticleCount);
    }

    [Fact]
    public void RateOverTimeEmitsSteadilyAndALoopingSystemKeepsGoingUntilStopped()
    {
        using var rig = new Rig();
        var ps = Rig.System();
        ps.Duration = 0.5f;
        ps.Looping = true;
        ps.RateOverTime = 20f;
        ps.Bursts = [new ParticleBurst(0, 1)];
        ps.Play();
        // The bounds below come to 43 and 46. Cycles start at 0, 0.5, 1.0 and 1.5 s, which gives
        // four bursts; a fifth is due right at 2.0 s and may or may not fall inside the last
        // frame.
        rig.StepMs(2000);
        // 20 per second over 2 s, plus one burst per half-second cycle; frame rounding may shift one.
        Assert.InRange(ps.ParticleCount, 40 + 4 - 1, 40 + 5 + 1);
        Assert.True(ps.IsEmitting);

        // IsPlaying turns false along with IsEmitting although particles remain, so it cannot be
        // used to tell whether anything is still on screen.
        ps.Stop();
        var left = ps.ParticleCount;
        rig.StepMs(500);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        // Stopping ends emission only: the particles live on.
        Assert.Equal(left, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeAndTheSystemThenLeavesTheFrame()
    {
        using var rig = new Rig();
        var ps = Rig.System();
        ps.Duration = 0.1f;
        ps.StartLifetime = 0.5f;
        ps.Bursts = [new ParticleBurst(0, 6)];
        // Counted while the system is idle, so the one extra drawable after Play is the system
        // itself.
        var drawables = rig.Test.Host.Render.DrawableCount;
        ps.Play();
        rig.Step();
        Assert.Equal(drawables + 1, rig.Test.Host.Render.DrawableCount);
        Assert.Equal(1, rig.Runner.LiveCount);

        // One frame plus 450 ms is about 467 ms, inside the 500 ms lifetime, and 100 ms more make
        // about 567 ms. Emission ended at 0.1 s, so IsAlive is true here only because of the
        // particles.
        rig.StepMs(450);
        Assert.Equal(6, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        rig.StepMs(100);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        // Neither stepped nor looked at by the renderer any more.
        Assert.Equal(0, rig.Runner.LiveCount);
        Assert.Equal(drawables, rig.Test.Host.Render.DrawableCount);
    }

    [Fact]
    public void GravityPullsParticlesDownAndDragSlowsThem()
    {
        using var rig = new Rig();
        var falling = Rig.System("falling");
        falling.Gravity = 2f;
        // Emit adds particles at once, without Play and without any burst or rate.
        falling.Emit(1);
        var flying = Rig.System("flying");
        flying.StartSpeed = 4f;
        flying.ArcDegrees = 0; // straight along +x
        flying.Drag = 1f;
        flying.Emit(1);
        rig.StepMs(1000);

        // The sprites are told apart by draw order alone: falling, created and emitted first, is
        // expected at index 0 and flying at index 1.
        Assert.Equal(2, rig.Drawn.Count);
        var fell = rig.World(rig.Drawn[0]);
        // y = -g t² / 2 = -1 after one second, give or take the frame steps.
        Assert.Equal(-1f, fell.Y, 0.05f);
        Assert.Equal(0f, fell.X, 0.01f);
        var flew = rig.World(rig.Drawn[1]);
        // Speed 4 with a drag of 1/s covers 4 (1 - e^-1) ≈ 2.5, well short of the 4 it would without drag.
        Assert.InRange(flew.X, 2.3f, 2.7f);
        Assert.Equal(0f, flew.Y, 0.01f);
    }

    [Fact]
    public void ColourAndSizeFollowTheirCurvesOverLifeAndATintKeepsTheFade()
    {
        using var rig = new Rig();
        var ps = Rig.System();
        ps.StartLifetime = 1f;
        ps.StartSize = 0.5f;
        ps.StartColor = new Rgba(1, 1, 1, 0.8f);
        ps.ColorOverLifetime = new ParticleGradient([(0f, Rgba.White), (1f, new Rgba(1, 0, 0))], [(0f, 1f), (1f, 0f)]);
        ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        ps.Emit(1);
        rig.StepMs(500);

        var s = Assert.Single(rig.Drawn);
        // Emitted before the first frame, so its age is the clock's time.
        var life = (float)rig.Test.Host.Clock.Time;
        // With a lifetime of 1 s the age in seconds is also the fraction of life. Near 0.5, red
        // stays 1, green is about 0.5, alpha about 0.8 × 0.5 = 0.4 and the width about 0.5 × 0.5 ×
        // 192 = 48 pixels.
        Assert.Equal(1f, s.Color.R, 0.02f);
        Assert.Equal(1f - life, s.Color.G, 0.03f);
        Assert.Equal(0.8f * (1f - life), s.Color.A, 0.03f);
        Assert.Equal(0.5f * (1f - life) * rig.Camera.PixelsPerUnit, s.Width, 3f);

        // The particle is already alive, so the new colours have to reach it in the next frame.
        // Its age is then about 0.52 s, which puts alpha near 0.8 × 0.48 = 0.39.
        ps.SetColorOverLifetime(new Rgba(0, 0, 1), new Rgba(0, 0, 1));
        rig.Step();
        s = Assert.Single(rig.Drawn);
        Assert.Equal(0f, s.Color.R, 0.001f);
        Assert.Equal(1f, s.Color.B, 0.001f);
        // The alpha keys are the template's fade and stay.
        Assert.InRange(s.Color.A, 0.3f, 0.45f);
    }

    [Fact]
    public void ChildSystemsPlayStopAndClearWithTheirParentUnlessToldOtherwise()
    {
        using var rig = new Rig();
        var parent = Rig.System("parent");
        var child = Rig.System("child", parent.Transform);
        // The holder has no particle system of its own, so the calls on the parent must search the
        // whole subtree and not just systems directly below one another.
        var grandchild = Rig.System("grandchild", new GameObject("holder", child.Transform).Transform);
        foreach (var s in new[] { parent, child, grandchild })
        {
            s.Looping = true;
            s.RateOverTime = 30f;
        }

        parent.Play(withChildren: false);
        rig.Step(10);
        Assert.True(parent.IsEmitting);
        Assert.False(child.IsEmitting);

        // The parent is already emitting, yet this call must still start its descendants.
        parent.Play();
        rig.Step(10);
        Assert.True(child.IsEmitting);
        Assert.True(grandchild.IsEmitting);
        Assert.True(grandchild.ParticleCount > 0);

        parent.Stop(withChildren: false);
        Assert.True(child.IsEmitting);
        // The parent was stopped just above, and the call still has to reach the systems below it.
        parent.Stop();
        Assert.False(grandchild.IsEmitting);
        Assert.True(parent.IsAlive(), "stopped systems keep their particles");

        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        // IsAlive includes the children by default, so the same parent is dead on its own and
        // alive together with them.
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive(), "the children still have particles");
        parent.Clear();
        Assert.Equal(0, grandchild.ParticleCount);
        Assert.False(parent.IsAlive());
        // One more frame shows that nothing is drawn any longer and that the runner has let go of
        // all three systems.
        rig.Step();
        Assert.Empty(rig.Drawn);
        Assert.Equal(0, rig.Runner.LiveCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 3f)]
    public void WorldSpaceParticlesStayBehindWhenTheEmitterMoves(SimulationSpace space, float expectedX)
    {
        using var rig = new Rig();
        var ps = Rig.System();
        ps.SimulationSpace = space;
        ps.Emit(1);
        rig.Step();
        // The particle was emitted at the origin and has no speed, so its position depends on the
        // emitter alone: x stays 0 in world space and follows to 3 in local space.
        ps.Transform.Position = new Vec3(3, 0, 0);
        rig.Step();
        Assert.Equal(expectedX, rig.World(Assert.Single(rig.Drawn)).X, 0.01f);
    }

    [Fact]
    public void SwitchingTheObjectOffClearsAndStopsIt()
    {
        using var rig = new Rig();
        var ps = Rig.System();
        ps.Looping = true;
        ps.RateOverTime = 30;
        ps.Play();
        rig.Step(10);
        // Unlike Stop, which lets particles live out their time, deactivating the object removes
        // them as well.
        ps.GameObject.SetActive(false);
        rig.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.Equal(0, rig.Runner.LiveCount);
    }

    [Fact]
    public void PlayingBurstsAgainAndAgainAllocatesNothingPerFrame()
    {
        using var rig = new Rig();
        // Between them the systems use random ranges, gravity, drag, fixed and random bursts, both
        // curves and both simulation spaces, so the allocation check covers all those paths.
        var systems = new ParticleSystem[12];
        for (var i = 0; i < systems.Length; i++)
        {
            var ps = Rig.System("fx" + i);
            ps.Duration = 0.3f;
            ps.StartLifetime = new RandomRange(0.2f, 0.5f);
            ps.StartSpeed = new RandomRange(1f, 3f);
            ps.StartColor = new RandomColor(Rgba.White, new Rgba(1, 0.5f, 0));
            ps.Gravity = 1f;
            ps.Drag = 0.5f;
            ps.Bursts = [new ParticleBurst(0, 10, 16), new ParticleBurst(0.1f, 4)];
            ps.ColorOverLifetime = new ParticleGradient(Rgba.White, (0f, 1f), (1f, 0f));
            ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
            ps.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            systems[i] = ps;
        }
        var sprites = 0;
        // Replaces the rig's recording callback, because a growing list of sprites would itself
        // allocate. For the same reason Cycle steps the host directly.
        rig.Test.Backend.OnSprite = _ => sprites++;
        void Cycle()
        {
            foreach (var ps in systems)
            {
                ps.Stop();
                ps.Clear();
                ps.SetColorOverLifetime(Rgba.Grey, Rgba.Grey);
                ps.Play();
            }
            // 40 frames are about 667 ms. The last burst is at 0.1 s and lives at most 0.5 s, so
            // every system has died out by 0.6 s and each cycle also covers leaving and rejoining
            // the frame.
            rig.Test.Host.Step(40);
        }
        // Two unmeasured cycles let buffers reach their working size first.
        Cycle();
        Cycle();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Cycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The bound is 5 cycles × 12 systems × the first burst's minimum of 10 particles. It makes
        // sure that the zero above was not reached by doing nothing.
        Assert.True(sprites > 5 * 12 * 10, "the bursts were not drawn");
    }

    [Fact]
    public void AStoppedSystemWithoutParticlesIsNeitherSteppedNorDrawn()
    {
        using var rig = new Rig();
        var drawables = rig.Test.Host.Render.DrawableCount;
        var idle = Rig.System();
        idle.Bursts = [new ParticleBurst(0, 5)];
        rig.Step(5);
        Assert.Equal(0, rig.Runner.LiveCount);
        Assert.Equal(drawables, rig.Test.Host.Render.DrawableCount);

        // No frame passes between these calls, so a system that was started and emptied again must
        // be gone by the next step.
        idle.Play();
        idle.Stop();
        idle.Clear();
        rig.Step();
        Assert.Equal(0, rig.Runner.LiveCount);
        Assert.Equal(drawables, rig.Test.Host.Render.DrawableCount);
        Assert.Empty(rig.Drawn);
    }

    [Fact]
    public void SystemsOnTheOverUILayerDrawAfterTheScreensCanvasesAndUnderTheCanvasesOnOverUI()
    {
        using var rig = new Rig();
        var world = Rgba.FromHex("#102030");
        var screen = Rgba.FromHex("#203040");
        var overlay = Rgba.FromHex("#304050");
        var firework = Rgba.FromHex("#405060");
        // Both canvases are created before the particle systems, so creation order cannot produce
        // the sequence expected below.
        Panel("Screen", SortingLayers.UI, screen);
        Panel("Overlay", SortingLayers.OverUI, overlay);
        // A high order on the world layer does not lift a system over the screens, nor a low one on OverUI drop it.
        Dot(world, SortingLayers.Default, order: 1000);
        Dot(firework, SortingLayers.OverUI, order: -1000);

        rig.Step();

        // Each item has its own colour, which identifies its sprites. Distinct keeps the first
        // occurrence, so the three particles of a system count as one entry.
        Assert.Equal([world, screen, firework, overlay], rig.Drawn.Select(d => d.Color).Distinct());

        static void Panel(string name, string layer, Rgba color)
        {
            var canvas = RectTransform.Create(name);
            canvas.GameObject.AddComponent<Canvas>().SortingLayerName = layer;
            var image = RectTransform.Create("Image", canvas.Transform).Stretch().GameObject.AddComponent<Image>();
            image.Color = color;
        }

        // The layer is the object's name too; Emit puts three particles out at once, so a single
        // frame is enough to draw them.
        static void Dot(Rgba color, string layer, int order)
        {
            var ps = Rig.System(layer);
            ps.StartColor = color;
            ps.SortingLayerName = layer;
            ps.SortingOrder = order;
            ps.Emit(3);
        }
    }
}
