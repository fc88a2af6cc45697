/*
 * Checks that the static AdapScreenHelper values belong to the host of the thread that reads them.
 * A host's window is measured at the first read and kept, unless Init has fixed the values
 * beforehand. Read gathers the three values, so a test can compare them in one go.
 */
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Game.App;

namespace Game.Tests.App;

public class ScreenStateTests
{
    private static EngineHost Host(int width, int height) =>
        new(new HeadlessBackend(width, height), new AppInfo { PersistentDataPath = Path.GetTempPath() }, new Logger(), 1);

    private static (int Row, Vec2 TopMove, ScreenType Type) Read() =>
        (AdapScreenHelper.Row, AdapScreenHelper.TopMove, AdapScreenHelper.ScreenType);

    [Fact]
    public void EachHostMeasuresItsOwnWindowOnItsFirstRead()
    {
        using (var tall = Host(1080, 2340))
        {
            Assert.Equal((8, new Vec2(0, -70), ScreenType.EMoreHeight), Read());
            // Measured once: a later resize of the same window changes nothing.
            ((HeadlessBackend)tall.Backend).Resize(1200, 1920);
            // Measured afresh, 1200 by 1920 would give 5 rows, as the next host shows.
            Assert.Equal(8, AdapScreenHelper.Row);
        }
        using (Host(1200, 1920))
            Assert.Equal((5, Vec2.Zero, ScreenType.EMoreWidth), Read());
    }

    [Fact]
    public async Task TwoHostsOnTwoThreadsKeepTheirOwnRows()
    {
        // The barrier is passed twice: once so both hosts exist before either reads, and again so
        // neither is disposed until both have read. The 30 s limit turns a failed partner into a
        // failed test, not a hang.
        using var ready = new Barrier(2);
        (int, Vec2, ScreenType) RunOn(int width, int height)
        {
            using var host = Host(width, height);
            Assert.True(ready.SignalAndWait(TimeSpan.FromSeconds(30))); // both hosts are alive before either reads
            var seen = Read();
            Assert.True(ready.SignalAndWait(TimeSpan.FromSeconds(30)));
            return seen;
        }
        var tall = Task.Factory.StartNew(() => RunOn(1080, 2340), TaskCreationOptions.LongRunning);
        var wide = Task.Factory.StartNew(() => RunOn(1536, 2048), TaskCreationOptions.LongRunning);
        Assert.Equal((8, new Vec2(0, -70), ScreenType.EMoreHeight), await tall);
        Assert.Equal((5, Vec2.Zero, ScreenType.EMoreWidth), await wide);
    }

    [Fact]
    public void StartUpCanFixAHostsValuesFromAKnownSize()
    {
        using var host = Host(1080, 1920);
        // The host's own 1080 by 1920 window is 16:9 and would give 7 rows, so 5 shows that the
        // size passed to Init won.
        AdapScreenHelper.Init(host, 1920, 1200);
        Assert.Equal(5, AdapScreenHelper.Row);
        Assert.Equal(ScreenType.EMoreWidth, AdapScreenHelper.ScreenType);
    }

    /// <summary>
    /// Task.Run moves the read to a pool thread, away from any host that is current on the test's
    /// own thread.
    /// </summary>
    [Fact]
    public async Task WithoutAHostTheValuesAreThoseOfTheReferenceScreen() =>
        Assert.Equal((7, Vec2.Zero, ScreenType.ERefrence), await Task.Run(Read));
}
