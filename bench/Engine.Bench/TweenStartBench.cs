using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Tweening;

namespace Engine.Bench;

/// <summary>
/// Starting a tween with the usual settings, on a warm pool. Each invoke starts 100 tweens, then kills
/// them and steps the runner once so their instances return to the pool (included in the figure).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenStartBench
{
    private const int PerInvoke = 100;
    private EngineHost? _host;
    private TweenRunner? _runner;
    private Transform[] _tiles = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HeadlessBackend(1080, 1920), new AppInfo { PersistentDataPath = Path.GetTempPath() }, new Logger());
        _runner = Tweens.For(_host);
        _tiles = new Transform[PerInvoke];
        for (var i = 0; i < PerInvoke; i++) _tiles[i] = new GameObject("tile" + i).Transform;
        StartTween();
    }

    [Benchmark(OperationsPerInvoke = PerInvoke)]
    public void StartTween()
    {
        for (var i = 0; i < _tiles.Length; i++)
            _tiles[i].DoLocalMove(new Vec3(i, 2, 10), 0.3f).SetEase(Ease.OutBounce).SetDelay(0.1f).SetId("fall");
        _runner!.KillAll();
        _runner.Step(_host!.Clock);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
