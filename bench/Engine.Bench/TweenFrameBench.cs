using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Bench;

/// <summary>
/// One headless frame with tweens running: 1,000 endless moves on bare objects, and 40 looping scale
/// punches on tile-like objects (a sprite and a label each, as the board draws them).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenFrameBench
{
    private EngineHost? _moves;
    private EngineHost? _punches;

    [GlobalSetup]
    public void Setup()
    {
        _moves = NewHost();
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject("object" + i);
            go.Transform.DoLocalMove(new Vec3(i % 5, i / 5, 10), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        _moves.Step(120);

        _punches = NewHost();
        for (var i = 0; i < 40; i++)
        {
            var tile = new GameObject("tile" + i);
            tile.Transform.LocalPosition = new Vec3(1.8f * (i % 5) + 0.9f, 1.8f * (i / 5) + 0.9f, 10);
            var bkg = tile.AddComponent<SpriteRenderer>();
            bkg.Size = new Vec2(1.7f, 1.7f);
            bkg.Color = Rgba.FromHex("#5a8fcf");
            var text = tile.AddComponent<TextLabel>();
            text.Text = (2 << (i % 10)).ToString(CultureInfo.InvariantCulture);
            tile.Transform.DoPunchScale(new Vec3(0.1f, 0.1f, 0.1f), 0.5f, 1, 0).SetLoops(-1);
        }
        _punches.Step(120);
    }

    [Benchmark]
    public void Frame1000Tweens() => _moves!.Step();

    /// <summary>Only the tween step of the 1,000-tween frame.</summary>
    [Benchmark]
    public void TweenStep1000Tweens() => TweenStepOnly(_moves!);

    [Benchmark]
    public void Frame40LoopingPunches() => _punches!.Step();

    /// <summary>Only the tween step of the 40-tile frame.</summary>
    [Benchmark]
    public void TweenStep40LoopingPunches() => TweenStepOnly(_punches!);

    private static void TweenStepOnly(EngineHost host)
    {
        host.Clock.Advance(1 / 60f);
        Tweens.For(host).Step(host.Clock);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _punches?.Dispose();
        _moves?.Dispose();
    }

    private static EngineHost NewHost() =>
        new(new HeadlessBackend(1080, 1920), new AppInfo { PersistentDataPath = Path.GetTempPath() }, new Logger());
}
