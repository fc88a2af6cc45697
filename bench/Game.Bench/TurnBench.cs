using BenchmarkDotNet.Attributes;

namespace Game.Bench;

/// <summary>
/// One whole turn of the headless game: the hint search, the drag through its group, the merge, the fall
/// and the refill, every animation frame, and the progress writes of the settlement. The board carries on
/// from turn to turn, as in play.
/// </summary>
[MemoryDiagnoser]
public class TurnBench
{
    private TurnPlayer? _player;

    [GlobalSetup]
    public void Setup()
    {
        _player = new TurnPlayer(seed: 1);
        // The first turns run every path once before the measured ones.
        for (var i = 0; i < 5; i++) Turn();
    }

    [Benchmark]
    public void Turn()
    {
        if (!_player!.PlayTurn()) throw new InvalidOperationException(_player.Error);
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();
}
