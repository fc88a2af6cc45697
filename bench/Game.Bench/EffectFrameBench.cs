using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Services;
using Engine.Threading;
using Game.App;
using Game.Board;
using Game.Screens;
using Game.View;

namespace Game.Bench;

/// <summary>
/// One headless frame of the game scene while 10 select bursts, 3 merge bursts and the three level-up
/// fireworks play. Each iteration starts a fresh set (outside the measurement) and measures the 15 frames
/// in which all sixteen are on screen together.
/// </summary>
[MemoryDiagnoser]
public class EffectFrameBench
{
    private const int FramesPerSet = 15;

    private GameRunner? _runner;
    private EffectController? _effects;
    private IStageMatrix? _board;
    private string? _dir;

    [GlobalSetup]
    public void Setup()
    {
        var runner = BenchGame.Start("effects", out var dir);
        _dir = dir;
        _runner = runner;
        var core = FrameworkCore.Current!;
        _effects = (EffectController)core.Get<IEffect>();
        _board = (IStageMatrix)core.Get<IStage>();
        runner.Host.StepMs(3000);
        // A first set warms every path.
        StartSet();
        runner.Host.StepMs(1500);
    }

    [IterationSetup]
    public void StartSet()
    {
        var host = _runner!.Host;
        // The previous set has ended and every effect is back in its pool.
        host.StepMs(1200);
        var fx = _effects!;
        for (var i = 0; i < 10; i++) fx.PlaySelectEffect(Cell(i % 5, i / 5), Utils.ConvertNodeColor(1 + i)).Forget();
        for (var i = 0; i < 3; i++) fx.PlayMergeEffect(Cell(i, 3), Utils.ConvertNodeColor(5 + i)).Forget();
        fx.PlayLevelUpEffect();
        // Past the bursts' 30 ms and the third firework's 200 ms: all sixteen are playing.
        host.StepMs(210);
    }

    [Benchmark]
    [InvocationCount(FramesPerSet, 1)]
    public void FrameWithEffects() => _runner!.Host.Step();

    private Vec3 Cell(int x, int y) => _board!.GetPosition(new CellCoord(x, y));

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner?.Dispose();
        if (_dir is not null) Directory.Delete(_dir, true);
    }
}
