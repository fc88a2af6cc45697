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

    public TestHost(int width = 1080, int height = 1920, int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Backend = new HeadlessBackend(width, height);
        var logger = new Logger { MinLevel = LogLevel.Debug };
        logger.AddSink(Log);
        Host = new EngineHost(Backend, new AppInfo { PersistentDataPath = DataDir }, logger, seed);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
