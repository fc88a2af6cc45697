using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.Screens;
using Game.View;

namespace Game.Bench;

/// <summary>
/// One headless frame of the game scene while a ten-coin reward flight runs to the cash button. Each
/// iteration starts a fresh flight (outside the measurement) and measures the 30 frames in which the coins
/// leave one after another, fly and the first of them land.
/// </summary>
[MemoryDiagnoser]
public class RewardFlightFrameBench
{
    private const int FramesPerFlight = 30;

    private GameRunner? _runner;
    private RewardAnimationController? _flight;
    private Vec3 _target;
    private string? _dir;

    [GlobalSetup]
    public void Setup()
    {
        var runner = BenchGame.Start("flight", out var dir);
        _dir = dir;
        _runner = runner;
        var core = FrameworkCore.Current!;
        _flight = (RewardAnimationController)core.Get<IRewardAnimationCon>();
        _target = ((GameUIController)core.Get<IGameUI>()).UI!.PPBtnPos;
        runner.Host.StepMs(3000);
        // A first flight makes the ten coins and warms every path.
        _flight.PlayPPAnim(_target, 50);
        runner.Host.StepMs(2000);
    }

    [IterationSetup]
    public void StartFlight()
    {
        var host = _runner!.Host;
        // The previous flight has ended and every coin is back off.
        host.StepMs(2000);
        _flight!.PlayPPAnim(_target, 50);
        // Past the fade-in to the scatter points.
        host.StepMs(400);
    }

    [Benchmark]
    [InvocationCount(FramesPerFlight, 1)]
    public void FrameWithFlight() => _runner!.Host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner?.Dispose();
        if (_dir is not null) Directory.Delete(_dir, true);
    }
}
