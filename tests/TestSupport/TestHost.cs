using Engine.Core;
using Engine.Device;
using Engine.Headless;

namespace TestSupport;

/// <summary>A headless host on a temporary data folder, with its log kept in memory.</summary>
public sealed class TestHost : IDisposable
{
    public EngineHost Host { get; }
    public HeadlessBackend Backend { get; }
    public MemoryLogSink Log { get; } = new();
    public string DataDir { get; }

    /// <param name="folder">The start of the data folder's name, which tells whose a left-over folder is.</param>
    /// <param name="app">The app's details around the data folder, for tests that need more than the defaults.</param>
    public TestHost(int width = 1080, int height = 1920, int seed = 1, string folder = "engine-tests-",
        float frameSeconds = 1f / 60f, LogLevel minLevel = LogLevel.Debug, Func<string, AppInfo>? app = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), folder + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Backend = new HeadlessBackend(width, height, frameSeconds);
        var logger = new Logger { MinLevel = minLevel };
        logger.AddSink(Log);
        Host = new EngineHost(Backend, app?.Invoke(DataDir) ?? new AppInfo { PersistentDataPath = DataDir }, logger, seed);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
