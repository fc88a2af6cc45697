using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using KiboNS;

namespace Kibo.Bench;

/// <summary>
/// One headless frame while the SDK's collect panel bursts its 20 coins. Each iteration shows a direct
/// offer and collects it (outside the measurement), then measures the frames of the scatter, the pause and
/// the flight; the last frames, where the coins go back to their pool and the panel closes, are left out.
/// </summary>
[MemoryDiagnoser]
public class CollectBurstFrameBench
{
    private const int FramesMeasured = 66;

    private EngineHost? _host;
    private KiboCollectPanel? _panel;
    private string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "kibo-bench-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new HeadlessBackend(1080, 1920), new AppInfo { PersistentDataPath = _dataDir }, new Logger(), seed: 1);
        KiboBase.SetDebug(false);
        var root = KiboCollectTemplate.Build(null);
        _panel = root.GetComponent<KiboCollectPanel>()!;
        var anim = root.GetComponent<UICollectAnim>()!;
        _host.Step();
        // Every measured frame must be one of a running burst.
        var burstFrames = (int)((anim.timeToBoom + anim.timeToStop + anim.timeToCollect) * 60f);
        if (burstFrames < FramesMeasured + 2) throw new InvalidOperationException($"a burst of {burstFrames} frames is too short to measure {FramesMeasured}");
        // A first burst makes the pooled coins and warms every path.
        StartBurst();
        _host.StepUntil(() => !anim.isPlaying, 600);
    }

    [IterationSetup]
    public void StartBurst()
    {
        _host!.Step(2);
        _panel!.ShowCollectPanel("PassLevel", CanShowResult.Success(PickCondition.direct, 25));
        _host.Step();
        _panel.ShowCollectAnim();
    }

    [IterationCleanup]
    public void EndBurst() => _host!.Step(10);

    [Benchmark]
    [InvocationCount(FramesMeasured, 1)]
    public void FrameWithCoinBurst() => _host!.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
