using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Threading;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Core;

/// <summary>
/// A host that skips unchanged frames draws exactly the frames in which something changed, in that same
/// frame, and still runs every frame's logic.
/// </summary>
public sealed class UnchangedFrameTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly SpriteRenderer _tile;
    private readonly List<bool> _drawn = [];

    public UnchangedFrameTests()
    {
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vec3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        _tile = new GameObject("Tile").AddComponent<SpriteRenderer>();
        _tile.Color = Rgba.Grey;
        _t.Host.SkipUnchangedFrames = true;
        _t.Host.Step(3);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>Steps frames, noting for each whether it was drawn.</summary>
    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var before = _t.Backend.FramesDrawn;
            _t.Host.Step();
            _drawn.Add(_t.Backend.FramesDrawn > before);
        }
    }

    private bool DrawnLast => _drawn[^1];

    [Fact]
    public void AStillSceneIsDrawnOnceThenSkippedWhileItsLogicRuns()
    {
        var updates = 0;
        _t.Host.Updates.Register(() => updates++);
        var drawnBefore = _t.Backend.FramesDrawn;
        Step(120);
        Assert.Equal(drawnBefore, _t.Backend.FramesDrawn);
        Assert.Equal(120, updates);
        Assert.True(_t.Backend.FramesSkipped >= 120);
        Assert.Equal(_t.Backend.FramesDrawn + _t.Backend.FramesSkipped, _t.Host.Clock.FrameCount);
    }

    [Fact]
    public void AChangeMadeInAnyFrameIsDrawnInThatFrameAndTheNextStillFrameIsSkipped()
    {
        Step(10);
        _tile.Color = Rgba.White;
        Step(1);
        Assert.True(DrawnLast);
        Step(1);
        Assert.False(DrawnLast);

        _tile.GameObject.SetActive(false);
        Step(1);
        Assert.True(DrawnLast);
        Assert.Equal(0, _t.Backend.SpritesDrawn);
        Step(5);
        Assert.DoesNotContain(true, _drawn[^5..]);
    }

    [Fact]
    public void ATimerThatFiresWhileFramesAreSkippedKeepsItsTimeAndShowsItsChangeAtOnce()
    {
        var firedAt = -1L;
        Wait.Timer(5000, () => { firedAt = _t.Host.Clock.FrameCount; _tile.Transform.LocalScale = new Vec3(2, 2, 1); });
        var start = _t.Host.Clock.FrameCount;
        _drawn.Clear();
        Step(305);
        Assert.InRange(firedAt, start + 299, start + 301);
        var firedIndex = (int)(firedAt - start - 1);
        Assert.True(_drawn[firedIndex], "the frame the timer fired in was not drawn");
        Assert.Equal(1, _drawn.Count(d => d));
    }

    [Fact]
    public void ATweenIsDrawnInEveryFrameItRunsAndNotAfter()
    {
        _tile.Transform.DoMove(new Vec3(2, 0, 0), 0.5f);
        _drawn.Clear();
        Step(60);
        // Started in a frame, it counts from the next: 30 frames of movement, one that it is still drawn in.
        var drawn = _drawn.Count(d => d);
        Assert.InRange(drawn, 30, 32);
        Assert.All(_drawn[..30], Assert.True);
        Assert.All(_drawn[^20..], Assert.False);
    }

    [Fact]
    public void ADelayedTweenDrawsNothingNewUntilItMovesAndStillDrawsEveryMovingFrame()
    {
        _tile.Transform.DoMove(new Vec3(2, 0, 0), 0.25f).SetDelay(0.5f);
        _drawn.Clear();
        Step(60);
        Assert.Equal(new Vec3(2, 0, 0), _tile.Transform.Position);
        Assert.All(_drawn[31..45], Assert.True);
    }

    [Fact]
    public void LiveParticlesAreDrawnEveryFrameUntilTheLastOneHasGone()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.StartSpeed = 1f;
        ps.StartLifetime = 0.5f;
        ps.Duration = 0.1f;
        ps.Looping = false;
        ps.Bursts = [new ParticleBurst(0f, 5)];
        ps.Play();
        _drawn.Clear();
        Step(90);
        Assert.All(_drawn[1..25], Assert.True);
        Assert.All(_drawn[^30..], Assert.False);
        Assert.Equal(0, ParticleRunner.For(_t.Host).LiveCount);
    }

    [Fact]
    public void APressAndReleaseOnAButtonAreDrawnInTheirFramesAndAPointerThatOnlyMovesDrawsNothing()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("Btn", canvas.Transform).AddComponent<Image>();
        button.RectTransform.SizeDelta = new Vec2(300, 300);
        button.GameObject.AddComponent<Button>();
        _t.Backend.Pointer.Move(new Vec2(100, 100));
        Step(5);
        _drawn.Clear();

        _t.Backend.Pointer.Move(new Vec2(120, 100));
        Step(2);
        Assert.Equal([false, false], _drawn);
        _t.Backend.Pointer.Down(new Vec2(540, 960));
        Step(1);
        Assert.True(DrawnLast, "the press on the button was not drawn in its frame");
        _t.Backend.Pointer.Move(new Vec2(560, 960));
        Step(1);
        Assert.False(DrawnLast);
        _t.Backend.Pointer.Up();
        Step(1);
        Assert.True(DrawnLast, "the release was not drawn in its frame");
        Step(10);
        Assert.All(_drawn[^10..], Assert.False);
    }

    [Fact]
    public void AKeyPressIsDrawnInItsFrame()
    {
        Step(3);
        _t.Backend.PressKey("Escape");
        Step(1);
        Assert.True(DrawnLast);
        Step(1);
        Assert.False(DrawnLast);
    }

    [Fact]
    public void AResizedOrExposedWindowIsDrawnAgainThoughNothingInItChanged()
    {
        Step(5);
        _t.Backend.Resize(1080, 1920);
        Step(1);
        Assert.True(DrawnLast);
        Step(1);
        Assert.False(DrawnLast);
        _t.Backend.NeedsRedraw = true;
        Step(1);
        Assert.True(DrawnLast);
    }

    [Fact]
    public void TheSignalCountsTheFramesItWasRaisedInAndIsLoweredForTheNext()
    {
        var changes = _t.Host.Changes;
        var raised = changes.RaisedFrames;
        _t.Host.Updates.Register(() => { if (_t.Host.Clock.FrameCount % 10 == 0) changes.Raise(); });
        _drawn.Clear();
        Step(40);
        Assert.Equal(raised + 4, changes.RaisedFrames);
        Assert.False(changes.IsRaised);
        Assert.Equal(4, _drawn.Count(d => d));
    }
}
