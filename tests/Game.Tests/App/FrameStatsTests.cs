using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Game.App;

namespace Game.Tests.App;

/// <summary>--frame-stats on a headless run: the figure is the real time a frame took, so a stall shows.</summary>
public sealed class FrameStatsTests : IDisposable
{
    private const int StallMs = 60;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "frame-stats-real-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AHeadlessRunReportsTheRealTimeOfAFrameThatStalls()
    {
        Directory.CreateDirectory(_dir);
        var (options, error) = GameOptions.Parse(["--headless", "--size", "540x960", "--data-dir", _dir, "--frame-stats"]);
        Assert.Null(error);
        var logger = new Logger();
        logger.AddSink(_log);
        using (var runner = GameRunner.Start(options!, TestSupport.OfflineGameSettings.For(_dir), new HeadlessBackend(540, 960), new AppInfo { PersistentDataPath = _dir }, logger))
        {
            runner.Host.Step(FrameStats.SkippedFrames + 98);
            // Two frames whose work blocks the main thread; the backend still reports its fixed 1/60 s.
            Action stall = () => Thread.Sleep(StallMs);
            runner.Host.Updates.Register(stall);
            runner.Host.Step(2);
            runner.Host.Updates.Unregister(stall);
            Assert.Equal(100, runner.FrameStats!.Count);
            // A sleep lasts at least its time, so this bound holds on any machine; the fixed step is 16.67.
            Assert.True(runner.FrameStats.Percentile(0.99) >= StallMs, runner.FrameStats.Summary());
        }
        Assert.Single(_log.Lines, l => l.Message.StartsWith("frame time: median ", StringComparison.Ordinal));
    }

    // The window build's figure is the backend's own measured frame, whatever the work took.
    [Fact]
    public void WithoutAWallClockTheBackendsFrameTimeIsCounted()
    {
        var backend = new HeadlessBackend(540, 960, frameSeconds: 0.010f);
        using var host = new EngineHost(backend, new AppInfo { PersistentDataPath = Path.GetTempPath() }, new Logger());
        using var stats = new FrameStats(host);
        host.Step(FrameStats.SkippedFrames + 10);
        Action stall = () => Thread.Sleep(StallMs);
        host.Updates.Register(stall);
        host.Step(1);
        Assert.Equal((11, 10.0, 10.0), (stats.Count, stats.Percentile(0.5), stats.Percentile(1.0)));
    }
}
