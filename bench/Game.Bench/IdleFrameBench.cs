using TestSupport;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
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
        _dir = Path.Combine(Path.GetTempPath(), "bench-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var logger = new Logger { MinLevel = LogLevel.Warning };
        var options = new GameOptions { Width = 1080, Height = 1920, Seed = 1, Headless = true, DataDir = _dir };
        _runner = GameRunner.Start(options, OfflineGameSettings.For(_dir), new HeadlessBackend(1080, 1920), new AppInfo { PersistentDataPath = _dir }, logger);
        if (!_runner.Host.StepUntil(() => _runner.Manager?.IsStarted == true, 1000))
            throw new InvalidOperationException("the game did not start");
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
