/*
 * Tests WindowPlacement from two sides: whether a rectangle lies wholly on one monitor of a
 * headless window, and whether a placement written to preferences comes back. The preference file
 * lives in a uniquely named temporary folder that the constructor creates and Dispose deletes.
 */
using Engine.Backends;
using Engine.Headless;
using Engine.Prefs;
using Game.App;

namespace Game.Tests.App;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "placement-tests-" + Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(_dir);

    /// <summary>Two monitors side by side, the right one lower and smaller.</summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, true)]
    [InlineData(100, 100, 540, 960, true)]
    [InlineData(1920, 200, 800, 800, true)]
    // Across the seam of the two monitors: on neither alone.
    [InlineData(1700, 300, 540, 700, false)]
    // Above the right monitor, where the left one is not.
    [InlineData(2000, 0, 540, 150, false)]
    [InlineData(-10, 0, 540, 960, false)]
    [InlineData(100, 100, 0, 960, false)]
    public void ARectangleIsOnAMonitorOnlyWhenOneMonitorHoldsAllOfIt(int x, int y, int w, int h, bool on)
    {
        var window = new HeadlessBackend().DesktopWindow;
        // The right monitor spans x 1920 to 3200 and y 200 to 1224. A window at x 1700 that is 540
        // wide ends at 2240, so it crosses the seam at 1920.
        window.SetMonitors(new WindowRect(0, 0, 1920, 1080), new WindowRect(1920, 200, 1280, 1024));
        Assert.Equal(on, WindowPlacement.IsOnAMonitor(window, new WindowRect(x, y, w, h)));
    }

    [Fact]
    public void WhatIsWrittenIsReadBackAndAPartOrAnImpossibleSizeReadsAsNothing()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var prefs = new PreferenceStore(path);
        Assert.Null(WindowPlacement.Read(prefs));
        Assert.True(WindowPlacement.Write(prefs, new WindowRect(-1200, 30, 700, 1200), true));
        // A second store on the same path can only know the values from the file, so Write must
        // have saved them. The negative x has to survive too.
        Assert.Equal((new WindowRect(-1200, 30, 700, 1200), true), WindowPlacement.Read(new PreferenceStore(path)));

        prefs.SetInt(WindowPlacement.WidthKey, 20);
        Assert.Null(WindowPlacement.Read(prefs));
        // Restores a valid width, so the missing y is the only reason left for the next null.
        prefs.SetInt(WindowPlacement.WidthKey, 700);
        prefs.DeleteKey(WindowPlacement.YKey);
        Assert.Null(WindowPlacement.Read(prefs));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
