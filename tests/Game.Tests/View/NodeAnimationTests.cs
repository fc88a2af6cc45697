/*
 * Checks the tile animations: selecting, hint pulse, shake, merge, fall, shuffle, filter, crash
 * and turn. A TileRig supplies the tile and a stepped clock; a test starts an animation, steps
 * part of its time and compares the transform and State. State holds a flag for each running
 * family of animations and is 0 when none runs. That flag is the guard the tests rely on: while it
 * is set, another animation of the same family is ignored.
 */
using Engine.Mathematics;
using Game.App;
using Game.View;

namespace Game.Tests.View;

public sealed class NodeAnimationTests
{
    /// <summary>
    /// Added to the resting scale of 1, so the pulse swells a tile towards 1.1.
    /// </summary>
    private static readonly Vec3 HintPunch = new(0.1f, 0.1f, 0.1f);
    private static readonly Vec3 Target = new(4.5f, 6.3f, 10);

    /// <summary>
    /// Compares by the distance between the two points, so small float errors spread over the axes
    /// still pass.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ASecondSelectWithinTheSelectTimeIsIgnored()
    {
        using var rig = new TileRig();
        var tile = rig.Tile();

        tile.DoSelectTween(240);
        rig.Host.StepMs(120);
        tile.DoSelectTween(240);
        rig.Host.StepMs(120);

        // A second grow tween would still be half-way now.
        Near(new Vec3(1.2f, 1.2f, 1.2f), tile.Transform.LocalScale);
        Assert.Equal((NState)0, tile.State);
    }

    [Fact]
    public void UnselectRightAfterSelectShrinksBackWhileTheSelectFlagHoldsUntilTheSelectTimeEnds()
    {
        using var rig = new TileRig();
        var tile = rig.Tile();

        tile.DoSelectTween(330);
        // Three frames plus the 240 ms shrink stay within the select's 330 ms, so the flag still
        // holds although the tile is back to scale 1. The 60 ms further down take it past the end.
        rig.Host.Step(3);
        tile.DoUnselectTween(240);
        rig.Host.StepMs(240);
        Near(Vec3.One, tile.Transform.LocalScale);
        Assert.Equal(NState.Select, tile.State);

        tile.DoSelectTween(330); // still inside the first select's time: ignored
        rig.Host.StepMs(60);
        Near(Vec3.One, tile.Transform.LocalScale);
        Assert.Equal((NState)0, tile.State);
    }

    [Fact]
    public void SelectingAPulsingHintTileStopsThePulseAtScaleOneAndGrows()
    {
        using var rig = new TileRig();
        var tile = rig.Tile();
        tile.DoHitTween(HintPunch, 500);
        rig.Host.StepMs(100);
        Assert.True(tile.Transform.LocalScale.X > 1.01f);

        tile.DoSelectTween(240);
        // Checked without a step: the pulse's leftover scale is reset in the call itself, so that
        // the growth starts from 1.
        Near(Vec3.One, tile.Transform.LocalScale);
        Assert.Equal(NState.Select, tile.State);

        rig.Host.StepMs(240);
        Near(new Vec3(1.2f, 1.2f, 1.2f), tile.Transform.LocalScale);
        // Longer than one 500 ms pulse, so a pulse that was still looping would have moved the
        // scale away from 1.2.
        rig.Host.StepMs(700);
        Near(new Vec3(1.2f, 1.2f, 1.2f), tile.Transform.LocalScale);
    }

    [Fact]
    public void TheHintPulseLoopsUntilStoppedButOnlyStopsWhileNothingElseRuns()
    {
        using var rig = new TileRig();
        var tile = rig.Tile();
        tile.DoHitTween(HintPunch, 500);
        tile.DoFallMoveTween(Vec3.Zero, 100);
        tile.DoUnHitTween(); // the fall is running: ignored
        // Three loops take 1500 ms, so 1600 ms is 100 ms into the fourth. The 100 ms fall is long
        // over, which leaves Hit as the only flag.
        rig.Host.StepMs(1600);
        Assert.Equal(NState.Hit, tile.State);
        Assert.NotEqual(1f, tile.Transform.LocalScale.X); // still pulsing in its fourth loop

        // With nothing else running the stop is accepted and the flag clears at once; the scale is
        // checked only after another 300 ms.
        tile.DoUnHitTween();
        Assert.Equal((NState)0, tile.State);
        rig.Host.StepMs(300);
        Near(Vec3.One, tile.Transform.LocalScale);
    }

    [Fact]
    public void TheMaxValueShakeSwingsSideToSideAndEndsUprightWhenItsSequenceEnds()
    {
        // Frames of 1/64 s, so that each of the seven 125 ms steps ends exactly on a frame.
        using var rig = new TileRig(1f / 64f);
        var tile = rig.Tile(11);

        var shake = tile.DoMaxValueTween(875, 7);
        // The shake uses the merge family's flag, so it and a merge shut each other out.
        Assert.Equal(NState.Merge, tile.State);
        var angles = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            Assert.False(shake.IsCompleted);
            // A frame of 1/64 s is 15.625 ms, so 8 frames make 125 ms, one seventh of 875. The
            // check before each step shows that the task ends only with the last one.
            rig.Host.Step(8);
            angles.Add(tile.Transform.LocalEulerAngles.Z);
        }

        Assert.True(shake.IsCompleted);
        Assert.Equal((NState)0, tile.State);
        // Covers the six swings only; the seventh step brings the tile upright and is checked
        // separately below.
        for (int i = 0; i < 6; i++)
        {
            var (low, high) = i % 2 == 0 ? (1f, 69f) : (-69f, 1f);
            Assert.InRange(angles[i], low, high);
            Assert.Equal(MathF.Round(angles[i]), angles[i]); // whole degrees
        }
        Assert.Equal(0f, angles[6]);
    }

    // Each animation as the board starts it, its time in ms, its family flag and its end state.
    private static readonly Dictionary<string, (Func<Node, Task?> Start, int Ms, NState Flag, Action<Node> End)> Animations = new()
    {
        ["merge return"] = (n => n.DoMergeReturnTween(Target, new Vec3(0.5f, 0.5f, 0.5f), 120), 120, NState.Merge,
            n => { Near(Target, n.Transform.LocalPosition); Near(new Vec3(0.5f, 0.5f, 0.5f), n.Transform.LocalScale); }),
        ["merge"] = (n => { n.Transform.LocalScale = new Vec3(1.2f, 1.2f, 1.2f); n.DoMergeTween(Vec3.One, 120); return null; }, 120, NState.Merge,
            n => Near(Vec3.One, n.Transform.LocalScale)),
        ["fall rent"] = (n => { n.Transform.LocalScale = new Vec3(0.3f, 0.3f, 0.3f); n.DoFallRentTween(new Vec3(0.2f, 0.2f, 0.2f), 120); return null; }, 120, NState.Fall,
            n => Near(Vec3.One, n.Transform.LocalScale)),
        ["fall move"] = (n => { n.DoFallMoveTween(Target, 444); return null; }, 444, NState.Fall,
            n => Near(Target, n.Transform.LocalPosition)),
        ["shuffle move"] = (n => { n.DoShuffleMoveTween(Target, new Vec3(0, -0.16f, 0), 330, 120); return null; }, 450, NState.Shuffle,
            n => { Near(Target, n.Transform.LocalPosition); Near(Vec3.One, n.Transform.LocalScale); }),
        ["filter return"] = (n => n.DoFilterReturnTween(Vec3.Zero, 330), 330, NState.Filter,
            n => Near(Vec3.Zero, n.Transform.LocalScale)),
        ["enter max value"] = (n => n.DoEnterMaxValue(Target, Vec3.Zero, 200, 100), 300, NState.Filter,
            n => { Near(Target, n.Transform.Position); Near(Vec3.Zero, n.Transform.LocalScale); }),
        ["crash"] = (n => n.DoCrashTween(Vec3.Zero, 200), 200, 0,
            n => Near(Vec3.Zero, n.Transform.LocalScale)),
    };

    /// <summary>
    /// Only the names go through the theory data; the delegates are looked up again in the test,
    /// and the runner can show a readable case name.
    /// </summary>
    public static TheoryData<string> AnimationCases => new(Animations.Keys);

    [Theory]
    [MemberData(nameof(AnimationCases))]
    public void EachAnimationHoldsItsFlagForItsTimeAndEndsInItsEndState(string name)
    {
        using var rig = new TileRig();
        var tile = rig.Tile();
        // The time covers the whole animation, so two-part ones give the sum: shuffle move is 330
        // + 120 = 450 and enter max value 200 + 100 = 300.
        var (start, ms, flag, end) = Animations[name];

        var task = start(tile);
        rig.Host.StepMs(ms - 20);
        // Crash sets no flag, so its expected state is 0 from the start. The loop below is then
        // skipped and only its end state is checked.
        Assert.Equal(flag, tile.State);
        // Animations that return no task give null, which counts as not ended here and as ended in
        // the later check.
        Assert.False(task?.IsCompleted ?? false, "the animation's task ended early");
        // An awaiting caller goes on in the frame the flag clears, not a frame later.
        for (var i = 0; i < 10 && tile.State != 0; i++)
        {
            rig.Host.Step();
            // Task and flag must change in the same frame: a caller that starts another animation
            // after awaiting would otherwise find the flag still set and be ignored.
            if (task is not null) Assert.Equal(tile.State == 0, task.IsCompleted);
        }

        rig.Host.StepMs(20);
        rig.Host.Step(); // tweens that end with their wait settle in the same frame's tween step
        Assert.Equal((NState)0, tile.State);
        Assert.True(task?.IsCompleted ?? true, "the animation's task did not end");
        end(tile);
    }

    [Fact]
    public void ASecondAnimationOfTheSameFamilyIsIgnoredWhileTheFirstRuns()
    {
        using var rig = new TileRig();
        var tile = rig.Tile();

        var first = tile.DoMergeReturnTween(Target, Vec3.One, 120);
        var second = tile.DoMaxValueTween(1000, 7);

        // An ignored animation returns a finished task, so a caller awaiting it goes on at once
        // and does not wait out the 1000 ms.
        Assert.True(second.IsCompleted);
        rig.Host.StepMs(130);
        Assert.True(first.IsCompleted);
        // The shake would have turned the tile about Z; an angle of 0 shows that it never began.
        Assert.Equal(0f, tile.Transform.LocalEulerAngles.Z);
    }

    /// <summary>
    /// Both variants start from grade 5: the reset goes straight to 9, while doubling adds 1 and
    /// gives 6.
    /// </summary>
    [Theory]
    [InlineData(false, 9)]
    [InlineData(true, 6)]
    public void TheTurnShowsTheNewGradeHalfWayAndEndsFacingFront(bool doubling, int shown)
    {
        using var rig = new TileRig();
        var tile = rig.Tile(5);
        // Read before the turn starts, because the badge moves during it.
        var badgeRest = tile.PPBall.Transform.LocalPosition;

        if (doubling) tile.DoDoubleTween(1, new Vec3(0, 90, 0), 330);
        else tile.DoResetTween(9);
        // Half of the 330 ms turn is 165 ms. At 150 ms the old grade still shows, and 30 ms later,
        // at 180 ms, the new one does, so the swap happens while the tile is edge-on.
        rig.Host.StepMs(150);
        Assert.Equal(5, tile.P);
        Assert.Equal(NState.Double, tile.State);
        Assert.True(tile.Transform.LocalEulerAngles.Y > 1f);
        Assert.True(tile.PPBall.Transform.LocalPosition.X < badgeRest.X * 0.5f);

        rig.Host.StepMs(30);
        Assert.Equal(shown, tile.P);
        Assert.Equal(Utils.ConvertNodeString(shown), tile.Label.Text);

        // Brings the total to 340 ms, just past the end. The checks that follow are exact, so the
        // turn must set its final values and not merely come close.
        rig.Host.StepMs(160);
        Assert.Equal((NState)0, tile.State);
        Assert.Equal(Vec3.Zero, tile.Transform.LocalEulerAngles);
        // The badges close in while the tile is edge-on and are back at the corner facing front.
        Assert.Equal(badgeRest, tile.PPBall.Transform.LocalPosition);
    }
}
