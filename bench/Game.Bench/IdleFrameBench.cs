using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Services;
using Game.App;
using Game.Screens;

namespace Game.Bench;

/// <summary>One headless frame of the whole game scene, the main screen and the banner shown, with nothing happening.</summary>
[MemoryDiagnoser]
public class IdleFrameBench
{
    private GameRunner? _runner;
    private string? _dir;

    [GlobalSetup]
    public void Setup()
    {
        _runner = BenchGame.Start("idle", out var dir);
        _dir = dir;
        if (FrameworkCore.Current?.Get<IGameUI>() is not GameUIController { IsShown: true })
            throw new InvalidOperationException("the main screen is not showing");
        _runner.Host.Step(120);
    }

    [Benchmark]
    public void IdleFrame() => _runner!.Host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner?.Dispose();
        if (_dir is not null) Directory.Delete(_dir, true);
    }
}
