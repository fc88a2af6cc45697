using Engine.Core;
using Engine.Services;
using Game.Screens;
using Game.View;

namespace Play.Tests;

/// <summary>Heap allocations of the game's frames while a reward flight runs (counted as in AllocationTests).</summary>
[Collection(nameof(AllocationCollection))]
public class RewardFlightAllocationTests
{
    [Fact]
    public void FramesWhileTenCoinsFlyAllocateNothing()
    {
        using var game = new GameFixture();
        game.StartPlay();
        game.DismissTutorial();
        game.Host.Logger.MinLevel = LogLevel.Info;
        var core = FrameworkCore.Current!;
        var flight = (RewardAnimationController)core.Get<IRewardAnimationCon>();
        var target = ((GameUIController)core.Get<IGameUI>()).UI!.PPBtnPos;
        var arrived = 0;
        void OnStep(int share) => arrived += share;
        Action<int> onStep = OnStep;
        game.Host.StepMs(3000);
        // A first flight makes the coins and warms every path.
        flight.PlayPPAnim(target, 50, onStep);
        game.Host.StepMs(2000);
        flight.PlayPPAnim(target, 50, onStep);
        // Past the fade-in: the coins are leaving one after another.
        game.Host.StepMs(400);

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(30);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(10, flight.CoinCount);
        // The measured frames saw coins land.
        Assert.InRange(arrived, 55, 95);
    }
}
