using Engine.Core;
using Game.App;
using Game.Board;
using Game.Board.Turn;
using Xunit.Abstractions;

namespace Play.Tests;

/// <summary>
/// Heap allocations of the real game on the headless backend, counted on the main thread (the only one the
/// frame loop runs on) over windows of frames after a warm-up. Debug logging is off, as in a player's game.
/// </summary>
[Collection(nameof(AllocationCollection))]
public class AllocationTests(ITestOutputHelper output)
{
    private static readonly string[] Board = SavedGame.QuietBoard;

    private const int Window = 300;

    [Fact]
    public void AnIdleBoardAllocatesNothingPerFrameBeforeTheHintReturns()
    {
        using var rig = Start();
        rig.Pointer.Tap(rig.Screen(new CellCoord(4, 6)));
        rig.Host.Step(60);

        var bytes = AllocatedBy(() => rig.Host.Step(Window / 2));

        Assert.Equal(0, bytes);
        // Still inside the 5 s idle period: nothing pulses yet, so this was the plain idle frame.
        Assert.True(rig.Hit.IsTimerArmed);
        Assert.False(rig.Tile(2, 3)!.State.HasFlag(NState.Hit));
    }

    [Fact]
    public void APulsingHintAllocatesNothingPerFrame()
    {
        using var rig = Start();
        rig.Pointer.Tap(rig.Screen(new CellCoord(4, 6)));
        rig.Host.StepMs(StageHit.IdleMs + 500);
        var hinted = rig.Hit.HitCroods!.First();
        Assert.True(rig.Tile(hinted)!.State.HasFlag(NState.Hit));

        var bytes = AllocatedBy(() => rig.Host.Step(Window));

        Assert.Equal(0, bytes);
        Assert.True(rig.Tile(hinted)!.State.HasFlag(NState.Hit));
    }

    /// <summary>
    /// Points the finger visits in turn, two frames each, on the held chain 0,0 → 1,0 → 2,0; every new link
    /// also plays a select burst.
    /// </summary>
    [Theory]
    // The gap between cells, the last tile and the first tile: the chain stays as it is.
    [InlineData("+2,1 2,0 0,0 2,0", 0)]
    // Back onto the previous tile and forward again: a link undone and made again on every cycle.
    [InlineData("1,0 2,0", 1)]
    public void AHeldChainAllocatesNothingPerFrameWhileTheFingerMovesBackAndForth(string points, int linksPerCycle)
    {
        using var rig = Start();
        rig.Drag("0,0 1,0 2,0");
        var cycle = points.Split(' ').Select(p => p.StartsWith('+')
            ? rig.Corner(TurnRig.Cell(p[1..]).X, TurnRig.Cell(p[1..]).Y)
            : rig.Screen(TurnRig.Cell(p))).ToArray();
        void Cycles(int n)
        {
            for (var i = 0; i < n; i++)
            {
                foreach (var point in cycle)
                {
                    rig.Pointer.Move(point);
                    rig.Host.Step(2);
                }
            }
        }
        // Lists and pools reach their working size here.
        Cycles(20);
        var vibrations = rig.Vibrations;

        var bytes = AllocatedBy(() => Cycles(Window / (2 * cycle.Length)));

        Assert.Equal(0, bytes);
        Assert.Equal(new[] { new CellCoord(0, 0), new CellCoord(1, 0), new CellCoord(2, 0) }, rig.Touch.Chain);
        Assert.Equal(2, rig.Lines);
        // Every new link vibrates: the second case really linked on every cycle, the first never did.
        Assert.Equal(linksPerCycle * (Window / (2 * cycle.Length)), rig.Vibrations - vibrations);
        // Bursts of the last links were still on screen when the window ended, none when nothing linked.
        var playing = EffectRig.Out(rig.Effects.SelectPool).Count;
        if (linksPerCycle > 0) Assert.InRange(playing, 1, 10);
        else Assert.Equal(0, playing);
    }

    /// <summary>
    /// What a turn that does not pass the level writes to the progress store: the score and the level step
    /// at settlement, the board after the merge and again after the refill. Each write is a whole LiteDB
    /// document written through, which this game's code does not control.
    /// </summary>
    private const int ProgressWritesPerTurn = 4;

    [Fact]
    public void AWholeTurnFromTouchToRefilledBoardAllocatesUnder16KbBesideItsProgressWrites()
    {
        using var rig = Start();
        // A first turn warms the merge, fall and refill paths.
        PlayTurn(rig, "0,0 1,0");

        var turn = AllocatedBy(() => PlayTurn(rig, "2,3 2,4 2,5"));
        var writes = AllocatedBy(() =>
        {
            rig.Level.AddScore(0);
            rig.Level.AddLevelStep(0);
            rig.Stage.SaveMatrix();
            rig.Stage.SaveMatrix();
        });
        output.WriteLine($"turn {turn} B, of which {ProgressWritesPerTurn} progress writes {writes} B, the rest {turn - writes} B");

        // 8 + 8 + 8 merged into a 16 on the lowest cell, and the turn was settled: the board is open again.
        Assert.Equal(4, rig.Grade(2, 3));
        Assert.Equal(5, rig.Level.LevelStep);
        Assert.True(rig.Sampler.IsRunning);
        Assert.InRange(turn - writes, 0, 16 * 1024 - 1);
    }

    private static void PlayTurn(TurnRig rig, string path)
    {
        rig.Drag(path);
        rig.Release();
        rig.StepUntilSettled();
    }

    private static TurnRig Start()
    {
        var rig = TurnRig.Start(Board);
        rig.Host.Logger.MinLevel = LogLevel.Info;
        // Past the entry sound, the start of the music and the clips loaded one a frame.
        rig.Host.StepMs(3000);
        return rig;
    }

    private static long AllocatedBy(Action frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
