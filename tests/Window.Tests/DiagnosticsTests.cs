using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Game.App;

namespace Window.Tests;

/// <summary>The --frame-stats line and the screenshot key, on headless runs whose frame times the tests set.</summary>
public sealed class DiagnosticsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "frame-stats-tests-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly ManualClock _wallClock = new();

    /// <summary>A wall clock that moves only when a test says, so frame times are what the test sets.</summary>
    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => _ticks;
        public void Advance(double seconds) => _ticks += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
    }

    // Each frame takes the given real time, as the headless figure measures it.
    private void StepFrames(GameRunner runner, int frames, double seconds)
    {
        for (var i = 0; i < frames; i++)
        {
            _wallClock.Advance(seconds);
            runner.Host.Step();
        }
    }

    private (GameRunner Runner, HeadlessBackend Backend) Start(params string[] extra)
    {
        Directory.CreateDirectory(_dir);
        var (options, error) = GameOptions.Parse(["--headless", "--size", "540x960", "--data-dir", _dir, .. extra]);
        Assert.Null(error);
        var backend = new HeadlessBackend(540, 960);
        var logger = new Logger();
        logger.AddSink(_log);
        return (GameRunner.Start(options!, TestSupport.OfflineGameSettings.For(_dir), backend, new AppInfo { PersistentDataPath = _dir }, logger,
            wallClock: _wallClock), backend);
    }

    private string[] StatLines() => _log.Lines.Select(l => l.Message).Where(m => m.StartsWith("frame time:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void TheRunEndsWithTheMedianP99AndLongestOfTheFramesAfterTheFirstThirty()
    {
        var (runner, _) = Start("--frame-stats");
        using (runner)
        {
            // Slow start-up frames are left out; then 97 frames of 10 ms, two hitches of 40 ms and one of 60 ms.
            StepFrames(runner, FrameStats.SkippedFrames, 0.5);
            StepFrames(runner, 97, 0.010);
            StepFrames(runner, 2, 0.040);
            StepFrames(runner, 1, 0.060);
        }
        Assert.Equal(["frame time: median 10.00 ms, p99 40.00 ms, max 60.00 ms over 100 frames"], StatLines());
        // Each frame over 25 ms is named, so that a hitch can be matched with the log around it.
        Assert.Equal(["slow frame 128: 40.00 ms", "slow frame 129: 40.00 ms", "slow frame 130: 60.00 ms"],
            _log.Lines.Select(l => l.Message).Where(m => m.StartsWith("slow frame ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARunShorterThanTheSkippedFramesSaysNothingWasMeasured()
    {
        var (runner, _) = Start("--frame-stats");
        using (runner) runner.Host.Step(FrameStats.SkippedFrames);
        Assert.Equal(["frame time: no frames measured (the first 30 are not counted)"], StatLines());
    }

    [Fact]
    public void WithoutTheOptionNoFrameTimeIsLogged()
    {
        var (runner, _) = Start();
        using (runner) runner.Host.Step(60);
        Assert.Empty(StatLines());
    }

    [Fact]
    public void F12TakesTheNextFreeShotNumberAndABackendThatCannotCaptureSaysSo()
    {
        var (runner, backend) = Start();
        using (runner)
        {
            var folder = Path.Combine(_dir, ScreenshotKey.FolderName);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "shot-1.png"), [1]);
            runner.Host.Step(5);
            backend.PressKey(ScreenshotKey.Key);
            runner.Host.Step();
            Assert.Contains((LogLevel.Warning, "could not save the screenshot to " + Path.Combine(folder, "shot-2.png")), _log.Lines);
            // The earlier shot is left alone.
            Assert.Equal([1], File.ReadAllBytes(Path.Combine(folder, "shot-1.png")));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
