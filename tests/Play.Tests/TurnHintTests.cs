/*
 * Checks when the hint, the Hit state on a group of linkable tiles, appears and goes away. The
 * tests start a TurnRig on a board with one possible move or none, touch it with the scripted
 * pointer and step the host's clock up to the five second mark. The state is read from the tiles
 * and the group found from StageHit.
 */
using Game.App;

namespace Play.Tests;

public class TurnHintTests
{
    // 2 × 2 blocks of 2, 4, 8, 16 link nowhere; the two 16s at (3, 3) and (4, 3) are the only move.
    private static readonly string[] OnePair =
    [
        "1 2 1 2 1",
        "3 4 3 4 3",
        "1 2 1 2 1",
        "3 4 3 4 4",
        "1 2 1 2 1",
        "3 4 3 4 3",
        "1 2 1 2 1",
    ];

    private static readonly CellCoord[] Pair = [new(3, 3), new(4, 3)];

    [Fact]
    public void TheFirstLinkableGroupPulsesFiveSecondsAfterTheLastCommandAndTheNextTouchStopsIt()
    {
        using var rig = TurnRig.Start(OnePair);
        // "GameStart" queues a search, so the hint shows in the first frame of play.
        AssertPulsing(rig, true);

        rig.Pointer.Tap(rig.Screen(new CellCoord(0, 0)));
        rig.Host.Step();
        AssertPulsing(rig, false);
        rig.Host.Step();
        // The first frame handled the press and the second the release, so the five seconds count
        // from here.
        var lastCommand = rig.Host.Clock.Time;

        rig.StepToLastFrameBefore(lastCommand + 5.0);
        AssertPulsing(rig, false);
        // The timer posts the search; the queue runs it in the next frame.
        rig.Host.Step(2);
        AssertPulsing(rig, true);
        // Compared as sets, because the order in which the search lists the cells does not matter.
        Assert.Equal(Pair.ToHashSet(), rig.Hit.HitCroods!.ToHashSet());
    }

    [Fact]
    public void AFingerHeldOnTheBoardKeepsTheHintAwayUntilFiveSecondsAfterItLifts()
    {
        using var rig = TurnRig.Start(OnePair);
        rig.Pointer.Down(rig.Screen(new CellCoord(0, 0)));
        // Eight seconds outlast the five second wait, so a timer left running under the finger
        // would show the hint here.
        rig.Host.StepMs(8000);
        AssertPulsing(rig, false);

        rig.Release();
        var lifted = rig.Host.Clock.Time;
        rig.StepToLastFrameBefore(lifted + 5.0);
        AssertPulsing(rig, false);
        rig.Host.Step(2);
        AssertPulsing(rig, true);
    }

    [Fact]
    public void ABoardWithoutAMoveShowsNoHintAndArmsNoTimerAfterwards()
    {
        // Cloned because the array is shared by the tests of this class.
        var none = (string[])OnePair.Clone();
        // Index 3 counts from the top, which is y = 7 - 1 - 3 = 3; the last 4 becomes a 3 and
        // breaks the only pair.
        none[3] = "3 4 3 4 3";
        using var rig = TurnRig.Start(none);
        Assert.Null(rig.Hit.HitCroods);

        rig.Pointer.Tap(rig.Screen(new CellCoord(0, 0)));
        rig.Host.Step(2);
        Assert.False(rig.Hit.IsTimerArmed);
        // Longer than the five second wait, so a late search would have run by now.
        rig.Host.StepMs(6000);
        for (var y = 0; y < TurnRig.Rows; y++)
        {
            for (var x = 0; x < TurnRig.Columns; x++)
                Assert.False(rig.Tile(x, y)!.State.HasFlag(NState.Hit));
        }
    }

    /// <summary>
    /// Expects both tiles of the pair in the given state, with (0, 1) as the sample from outside
    /// the pair.
    /// </summary>
    private static void AssertPulsing(TurnRig rig, bool pulsing)
    {
        foreach (var c in Pair) Assert.Equal(pulsing, rig.Tile(c)!.State.HasFlag(NState.Hit));
        // Nothing outside the group pulses.
        Assert.False(rig.Tile(0, 1)!.State.HasFlag(NState.Hit));
    }
}
