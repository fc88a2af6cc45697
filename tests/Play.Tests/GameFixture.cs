using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Game.App;

namespace Play.Tests;

/// <summary>The whole game on the headless backend, on a fresh data folder.</summary>
public sealed class GameFixture : IDisposable
{
    public GameRunner Runner { get; }
    public HeadlessBackend Backend { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataDir { get; }

    public GameFixture(int width = 1080, int height = 1920, int seed = 7, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "play-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Backend = new HeadlessBackend(width, height);
        var logger = new Logger { MinLevel = LogLevel.Debug };
        logger.AddSink(Log);
        var options = new GameOptions { Width = width, Height = height, Seed = seed, Headless = true, DataDir = DataDir };
        Runner = GameRunner.Start(options, new GameSettings(), Backend, new AppInfo { PersistentDataPath = DataDir }, logger);
    }

    public EngineHost Host => Runner.Host;

    /// <summary>Steps until the load sequence has raised "GameStart".</summary>
    public GameManager StartPlay(int maxFrames = 600)
    {
        Assert.True(Host.StepUntil(() => Runner.Manager?.IsStarted == true, maxFrames), "the game did not start: " +
            string.Join("\n", Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)));
        return Runner.Manager!;
    }

    public void Dispose()
    {
        Runner.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
