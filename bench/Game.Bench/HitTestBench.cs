using BenchmarkDotNet.Attributes;
using Engine.Mathematics;
using Game.App;
using Game.Board;

namespace Game.Bench;

/// <summary>The touch hit-test over a spread of positions: cell centres, corners, and points off the board.</summary>
[MemoryDiagnoser]
public class HitTestBench
{
    private const int Points = 64;
    private readonly Vec2[] _points = new Vec2[Points];
    private StageController _grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        _grid = HintSearchBench.Board((_, _) => 1);
        var random = new Random(7);
        // The board spans 9 × 14.4 world units; a margin around it gives misses too.
        for (int i = 0; i < Points; i++)
            _points[i] = new Vec2((float)(random.NextDouble() * 11 - 1), (float)(random.NextDouble() * 16.4 - 1));
    }

    [Benchmark(OperationsPerInvoke = Points)]
    public int GetCrood()
    {
        int hits = 0;
        foreach (var p in _points)
            if (_grid.GetCrood(p) != ConstGame.ErrorCrood) hits++;
        return hits;
    }
}
