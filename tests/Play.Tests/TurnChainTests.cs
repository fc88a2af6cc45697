using Game.App;
using Game.View;

namespace Play.Tests;

public class TurnChainTests
{
    // Bottom row: 2 2 4 4 16; above it 8 4 64 16 32. The rows above are 32s and 64s.
    private static readonly string[] Board =
    [
        "6 5 6 5 6",
        "5 6 5 6 5",
        "6 5 6 5 6",
        "5 6 5 6 5",
        "6 5 6 5 6",
        "3 2 6 4 5",
        "1 1 2 2 4",
    ];

    [Theory]
    [InlineData("0,0 1,0 2,0 3,0", "0,0 1,0 2,0 3,0")] // 2 → 2 → 4 → 4: the step up comes at the third tile
    [InlineData("1,0 1,1", "1,0")]                     // 2 → 4 straight away is refused
    [InlineData("4,0 3,1", "4,0 3,1")]                 // a diagonal between equal tiles links
    [InlineData("0,0 1,0 1,1 1,0", "0,0 1,0")]         // back onto the second tile removes the third
    [InlineData("0,0 1,0 1,1 0,0", "0,0 1,0 1,1")]     // onto the first tile instead: nothing
    [InlineData("0,0 +1,1 1,0", "0,0 1,0")]            // passing between cells keeps the chain
    [InlineData("+1,1 0,0 1,0", "")]                   // a touch that begins between cells starts nothing
    [InlineData("0,2 2,2", "0,2")]                     // equal tiles two columns apart are no neighbours
    public void DraggingBuildsTheChainByTheLinkRuleWithALinePerLinkAndTheChainSelected(string path, string expected)
    {
        using var rig = TurnRig.Start(Board);
        rig.Drag(path);
        rig.Host.StepMs(400);

        var chain = TurnRig.Cells(expected);
        Assert.Equal(chain, rig.Touch.Chain);
        Assert.Equal(chain, rig.Connect.Connects);
        Assert.Equal(Math.Max(0, chain.Length - 1), rig.Lines);
        for (var y = 0; y < TurnRig.Rows; y++)
        {
            for (var x = 0; x < TurnRig.Columns; x++)
            {
                var scale = rig.Tile(x, y)!.Transform.LocalScale.X;
                Assert.Equal(chain.Contains(new CellCoord(x, y)) ? 1.2f : 1f, scale, 3);
            }
        }
    }

    [Fact]
    public void ATapSelectsOneTileAndItsReleaseUnselectsItWithoutAMerge()
    {
        using var rig = TurnRig.Start(Board);
        rig.Pointer.Tap(rig.Screen(new CellCoord(0, 0)));
        rig.Host.Step();
        Assert.Equal([new CellCoord(0, 0)], rig.Touch.Chain);
        Assert.True(rig.Tile(0, 0)!.State.HasFlag(NState.Select));

        rig.Host.Step();
        Assert.Empty(rig.Touch.Chain);
        Assert.Empty(rig.Connect.Connects);
        rig.Host.StepMs(1000);
        Assert.Equal(1f, rig.Tile(0, 0)!.Transform.LocalScale.X, 3);
        for (var y = 0; y < TurnRig.Rows; y++)
        {
            for (var x = 0; x < TurnRig.Columns; x++)
                Assert.Equal(rig.Initial[x, y], rig.Grade(x, y));
        }

        Assert.Equal(0, rig.Level.Score);
        Assert.True(rig.Sampler.IsRunning);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void EveryLinkAfterTheFirstTileVibratesUnlessVibrationIsOff(bool vibrateMute, int expected)
    {
        using var rig = TurnRig.Start(Board);
        rig.Global.SetVibrateMute(vibrateMute);
        var before = rig.Vibrations;
        // Two links and one step back: only the links vibrate.
        rig.Drag("0,0 1,0 1,1 1,0");
        Assert.Equal(expected, rig.Vibrations - before);
    }

    [Fact]
    public void TheConnectSoundRisesWithTheChain()
    {
        using var rig = TurnRig.Start(Board);
        rig.Host.StepUntil(() => rig.Core.Get<IAudio>() is AudioController { IsPostLoaded: true }, 120);
        var audio = (AudioController)rig.Core.Get<IAudio>();
        rig.Pointer.Down(rig.Screen(new CellCoord(0, 0)));
        rig.Host.Step();
        Assert.Contains("game_connect1", audio.ActiveSources.Keys);
        Assert.DoesNotContain("game_connect2", audio.ActiveSources.Keys);
        rig.Pointer.Move(rig.Screen(new CellCoord(1, 0)));
        rig.Host.Step();
        Assert.Contains("game_connect2", audio.ActiveSources.Keys);
        rig.Pointer.Move(rig.Screen(new CellCoord(2, 0)));
        rig.Host.Step();
        Assert.Contains("game_connect3", audio.ActiveSources.Keys);
    }

    [Fact]
    public void WithTheCrashPropArmedATouchStartsNoChainAndCrashesTheTileUsingTheCharge()
    {
        using var rig = TurnRig.Start(Board);
        rig.Global.OpenPropCrash();
        rig.Drag("2,3 2,4");
        Assert.Empty(rig.Touch.Chain);
        Assert.Equal(0, rig.Lines);
        Assert.False(rig.Global.PropCrashNumCanUse);

        rig.Release();
        rig.StepUntilSettled();
        Assert.Equal(rig.Initial[2, 4], rig.Grade(2, 3));
        Assert.Equal(0, rig.Level.Score);
    }

    [Fact]
    public void AChainWhoseReleaseWasNeverSampledIsDroppedByTheNextTouch()
    {
        using var rig = TurnRig.Start(Board);
        rig.Drag("0,0 1,0");
        // Sampling stops under the finger (the board locked), so the release is never seen.
        rig.Sampler.Lock();
        rig.Release();
        rig.Sampler.Unlock();

        rig.Drag("4,0");
        rig.Release();
        rig.Host.StepMs(1000);
        Assert.Empty(rig.Touch.Chain);
        Assert.Equal(0, rig.Lines);
        Assert.Equal(1f, rig.Tile(0, 0)!.Transform.LocalScale.X, 3);
        Assert.Equal(1f, rig.Tile(1, 0)!.Transform.LocalScale.X, 3);
        // Nothing merged: the stale pair was not posted with the new touch's release.
        Assert.Equal(rig.Initial[0, 0], rig.Grade(0, 0));
        Assert.Equal(rig.Initial[1, 0], rig.Grade(1, 0));
    }
}
