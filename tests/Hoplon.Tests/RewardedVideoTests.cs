/*
 * Follows a rewarded video from ShowReward to its close through an AdRig, whose lists record what
 * the view was told, what the listener heard and when the overlay opened or closed. Time moves
 * only when the test steps the host, so countdown results are exact. A video ends by PressSkip, or
 * by PressReward once the count is 0, and the listener's "closed" entry says whether the reward
 * was earned.
 */
namespace Hoplon.Tests;

public class RewardedVideoTests
{
    [Fact]
    public void TheCountdownRunsOnTheFrameClockAndOnlyItsEndLetsTheRewardBeTaken()
    {
        using var rig = new AdRig();
        rig.Ad.ShowReward("ShuffleProp");
        Assert.Equal(["rewarded ShuffleProp 5"], rig.View.Calls);
        Assert.Equal(["start ShuffleProp"], rig.Listener.Calls);
        Assert.Equal([true], rig.Overlay);

        // At 4900 ms four whole seconds are gone and the fifth is not, so 1 is still shown and the
        // reward press must be ignored.
        rig.Host.StepMs(4900);
        Assert.Equal(1, rig.Ad.SecondsLeft);
        rig.Ad.PressReward();
        Assert.True(rig.Ad.IsRewardedShowing);

        rig.Host.StepMs(100);
        Assert.Equal(["rewarded ShuffleProp 5", "rewarded 4", "rewarded 3", "rewarded 2", "rewarded 1", "rewarded 0"], rig.View.Calls);
        rig.Ad.PressReward();

        Assert.False(rig.Ad.IsOverlayShowing);
        Assert.Equal(["start ShuffleProp", "closed ShuffleProp True"], rig.Listener.Calls);
        Assert.Equal("rewarded hidden", rig.View.Calls[^1]);
        Assert.Equal([true, false], rig.Overlay);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2500)]
    public void SkipClosesWithoutTheReward(int afterMs)
    {
        using var rig = new AdRig();
        rig.Ad.ShowReward("DoubleProp");
        // With 0 no frame is stepped, which covers a skip straight after the video opens.
        if (afterMs > 0) rig.Host.StepMs(afterMs);

        rig.Ad.PressSkip();
        // Runs well past the 5-second countdown: a closed video must not count on, and the late
        // reward press must not report a second close.
        rig.Host.StepMs(6000);
        rig.Ad.PressReward();

        Assert.Equal(["start DoubleProp", "closed DoubleProp False"], rig.Listener.Calls);
        Assert.Equal([true, false], rig.Overlay);
        Assert.Equal("rewarded hidden", rig.View.Calls[^1]);
    }

    [Fact]
    public void TheCountdownComesFromTheSettings()
    {
        using var rig = new AdRig(new HoplonConfig { RewardedCountdown = 2 });
        rig.Ad.ShowReward("x");
        rig.Host.StepMs(2000);
        rig.Ad.PressReward();
        Assert.Equal(["rewarded x 2", "rewarded 1", "rewarded 0", "rewarded hidden"], rig.View.Calls);
        Assert.Equal("closed x True", rig.Listener.Calls[^1]);
    }

    [Fact]
    public void WhileAnAdShowsNoOtherIsReadyAndAskingForOneFailsWithoutDisturbingIt()
    {
        using var rig = new AdRig();
        rig.Ad.ShowReward("a");
        Assert.False(rig.Ad.HasReward());
        rig.Ad.ShowReward("b");
        Assert.Equal(["start a", $"fail b {HoplonAd.ErrorAdShowing}"], rig.Listener.Calls);
        Assert.True(rig.Ad.IsRewardedShowing);
        rig.Ad.PressSkip();
        Assert.True(rig.Ad.HasReward());
    }

    [Fact]
    public void APressOnTheVideoIsAClickForItsEntry()
    {
        using var rig = new AdRig();
        // No video is open yet, so this press must leave no entry before "start Login".
        rig.Ad.PressAd();
        rig.Ad.ShowReward("Login");
        rig.Ad.PressAd();
        Assert.Equal(["start Login", "clicked Login"], rig.Listener.Calls);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheVideoStillCloses()
    {
        using var rig = new AdRig();
        rig.Ad.ShowReward("a");
        // Set only after the start callback has run, so the exception comes from the callback
        // raised by closing.
        rig.Listener.OnAny = () => throw new InvalidOperationException("boom");
        rig.Ad.PressSkip();
        Assert.False(rig.Ad.IsOverlayShowing);
        Assert.True(rig.Ad.HasReward());
        Assert.Contains(rig.Test.Log.Lines, l => l.Level == Engine.Core.LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void ClosingTheGameWithAVideoOpenEndsCleanlyWithoutCallbacks()
    {
        // Disposed by hand, since disposal is the step under test and the recorded lists are read
        // after it.
        var rig = new AdRig();
        rig.Ad.ShowReward("a");
        rig.Host.StepMs(1000);
        rig.Dispose();
        Assert.Equal(["start a"], rig.Listener.Calls);
        Assert.DoesNotContain(rig.Test.Log.Lines, l => l.Level >= Engine.Core.LogLevel.Error);
    }
}
