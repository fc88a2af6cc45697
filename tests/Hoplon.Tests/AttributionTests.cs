/*
 * Checks when the attribution reaches its listener and how often. Time moves by stepping frames,
 * 60 to the second, and the listener set by Listen notes each network name in Heard. With the
 * default settings the name is "organic" and the delay one second, counted from the host's start.
 * Delivery then happens during a frame step, to whichever listener is set at that moment, while
 * ReportAttribution delivers within the call itself.
 */
using TestSupport;

namespace Hoplon.Tests;

public class AttributionTests
{
    public static TheoryData<double, string> Delays => new()
    {
        { 1, "organic" },
        { 2.5, "partner-net" },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void TheAttributionArrivesOnceAfterItsDelayOfFramesWithTheConfiguredNetwork(double delay, string network)
    {
        using var rig = new SdkRig(new HoplonConfig { AttributionDelay = delay, Network = network });
        rig.Listen();
        // A delay of 2.5 s gives 150 frames: silence through frame 149, the name on frame 150.
        var frames = (int)Math.Round(delay * 60);

        rig.Host.Step(frames - 1);
        Assert.Empty(rig.Heard);
        rig.Host.Step();
        Assert.Equal([network], rig.Heard);
        rig.Host.Step(600);
        Assert.Equal([network], rig.Heard);
    }

    [Fact]
    public void ThePausedGameClockDoesNotHoldTheAttributionBack()
    {
        using var rig = new SdkRig();
        // A scale of zero stops game time, so arrival on frame 60 shows that the delay doesn't use
        // the scaled clock.
        rig.Host.Clock.TimeScale = 0;
        rig.Listen();

        rig.Host.Step(59);
        Assert.Empty(rig.Heard);
        rig.Host.Step();
        Assert.Equal(["organic"], rig.Heard);
    }

    [Fact]
    public void TheDelayCountsFromStartUpAndALateListenerHearsItOnTheNextFrame()
    {
        using var rig = new SdkRig();
        rig.Host.Step(120);

        rig.Listen();
        // The attribution is overdue by now, yet setting a listener must not call it on the spot;
        // it waits for the next frame.
        Assert.Empty(rig.Heard);
        rig.Host.Step();
        Assert.Equal(["organic"], rig.Heard);

        var second = new List<string>();
        rig.Sdk.SetAttributionInfoListener(info => second.Add(info.network));
        rig.Host.Step(10);
        // A new listener gets its own delivery even though the earlier one was served, and ten
        // frames don't repeat it.
        Assert.Equal(["organic"], second);
        Assert.Equal(["organic"], rig.Heard);
    }

    [Fact]
    public void TheDelayCountsFromTheHostsStartNotFromWhenTheGameFirstAsks()
    {
        using var test = new TestHost(folder: "hoplon-tests-");
        // The game builds its services, and with them the SDK object, half a second in.
        test.Host.Step(30);
        HoplonAd.For(test.Host).UseConfig(new HoplonConfig());
        var sdk = HoplonSdk.For(test.Host);
        var heard = new List<string>();
        sdk.SetAttributionInfoListener(info => heard.Add(info.network));

        // 30 + 29 = 59 frames since the host started, so the next one delivers. Counting from the
        // SDK object's creation would put it at frame 90.
        test.Host.Step(29);
        Assert.Empty(heard);
        test.Host.Step();
        Assert.Equal(["organic"], heard);
        sdk.Dispose();
    }

    [Fact]
    public void AListenerReplacedBeforeTheAttributionNeverHearsIt()
    {
        using var rig = new SdkRig();
        var first = new List<string>();
        rig.Sdk.SetAttributionInfoListener(info => first.Add(info.network));
        rig.Host.Step(30);
        rig.Listen();

        // Frame 90 is well past the one-second mark, so the first listener's silence isn't just a
        // matter of waiting.
        rig.Host.Step(60);
        Assert.Empty(first);
        Assert.Equal(["organic"], rig.Heard);
    }

    [Fact]
    public void ASecondReportReachesTheListenerAtOnceAndAnEarlyOneReplacesTheScheduledOne()
    {
        using var rig = new SdkRig();
        rig.Listen();
        rig.Host.Step(10);

        // At frame 10 the scheduled delivery is still 50 frames away. Reporting now takes its
        // place, so the next 120 frames add nothing, but a further explicit report is delivered
        // again.
        Assert.True(rig.Sdk.ReportAttribution());
        Assert.Equal(["organic"], rig.Heard);
        rig.Host.Step(120);
        Assert.Equal(["organic"], rig.Heard);

        Assert.True(rig.Sdk.ReportAttribution());
        Assert.Equal(["organic", "organic"], rig.Heard);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndDoesNotStopTheFrame()
    {
        using var rig = new SdkRig();
        rig.Sdk.SetAttributionInfoListener(_ => throw new InvalidOperationException("boom"));

        // Step would pass on an exception that escaped the listener, so returning from here is
        // half of the test.
        rig.Host.Step(120);

        Assert.Contains(rig.Warnings, l => l.Message.Contains("attribution listener failed", StringComparison.Ordinal)
            && l.Message.Contains("boom", StringComparison.Ordinal));
    }
}
