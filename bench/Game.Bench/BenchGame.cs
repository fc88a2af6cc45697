using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Game.App;
using TestSupport;

namespace Game.Bench;

/// <summary>The whole game for the frame benchmarks: headless at 1080 × 1920, on a fresh data folder, playing.</summary>
internal static class BenchGame
{
    /// <summary>Starts the game with the cash-out SDK unstarted and steps until play has begun; dataDir is for the caller to delete.</summary>
    public static GameRunner Start(string name, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var logger = new Logger { MinLevel = LogLevel.Warning };
        var options = new GameOptions { Width = 1080, Height = 1920, Seed = 1, Headless = true, DataDir = dataDir };
        var runner = GameRunner.Start(options, OfflineGameSettings.For(dataDir), new HeadlessBackend(1080, 1920),
            new AppInfo { PersistentDataPath = dataDir }, logger);
        if (!runner.Host.StepUntil(() => runner.Manager?.IsStarted == true, 1000))
            throw new InvalidOperationException("the game did not start");
        return runner;
    }
}
