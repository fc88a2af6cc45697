using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Game.App;

namespace Play.Tests;

/// <summary>The whole game on the headless backend, on a fresh data folder.</summary>
public sealed class GameFixture : IDisposable
{
    public GameRunner Runner { get; private set; }
    public HeadlessBackend Backend { get; private set; }
    public MemoryLogSink Log { get; } = new();
    public string DataDir { get; }

    /// <param name="settings">The game's settings; by default <see cref="TestSupport.OfflineGameSettings"/>: the cash-out SDK never starts.</param>
    public GameFixture(int width = 1080, int height = 1920, int seed = 7, string? dataDir = null, GameSettings? settings = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "play-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        _options = new GameOptions { Width = width, Height = height, Seed = seed, Headless = true, DataDir = DataDir };
        _settings = settings ?? TestSupport.OfflineGameSettings.For(DataDir);
        (Runner, Backend) = Launch();
    }

    private readonly GameOptions _options;
    private readonly GameSettings _settings;

    private (GameRunner, HeadlessBackend) Launch()
    {
        var backend = new HeadlessBackend(_options.Width, _options.Height);
        var logger = new Logger { MinLevel = LogLevel.Debug };
        logger.AddSink(Log);
        return (GameRunner.Start(_options, _settings, backend, new AppInfo { PersistentDataPath = DataDir }, logger), backend);
    }

    /// <summary>Closes the game as a player closing the window would, and starts it again on the same data folder.</summary>
    public void Restart()
    {
        Runner.Dispose();
        (Runner, Backend) = Launch();
    }

    public EngineHost Host => Runner.Host;

    /// <summary>Steps until the load sequence has raised "GameStart".</summary>
    public GameManager StartPlay(int maxFrames = 600)
    {
        Assert.True(Host.StepUntil(() => Runner.Manager?.IsStarted == true, maxFrames), "the game did not start: " +
            string.Join("\n", Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)));
        return Runner.Manager!;
    }

    /// <summary>Confirms the first-run tutorial if it shows, as a new player would, so the screens under it take taps.</summary>
    public void DismissTutorial()
    {
        var core = Runner.Host.Framework!;
        if (!core.IsCreated<Game.Screens.INoviceUI>()) return;
        if (((Game.Screens.NoviceUIController)core.Get<Game.Screens.INoviceUI>()).UI is not { } guide || !guide.GameObject.ActiveInHierarchy) return;
        guide.OnBtnGot();
        Host.Step(2);
    }

    public void Dispose()
    {
        Runner.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
