/*
 * Checks the pool of lines drawn between linked cells. The constructor builds a headless host and
 * a controller for each test, PreLoad fills the pool, and RentLine then moves a line from the pool
 * to a map keyed by its start and end points. Count is what lies idle in the pool and RentedCount
 * what is in the map, so the tests follow lines between the two.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Game.View;

namespace Game.Tests.View;

public sealed class LineControllerTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly MemoryLogSink _log = new();
    private readonly AssetLoader _loader;
    private readonly LineController _lines;

    public LineControllerTests()
    {
        var logger = new Logger();
        logger.AddSink(_log);
        var backend = new HeadlessBackend(1080, 1920);
        _host = new EngineHost(backend, new AppInfo { PersistentDataPath = Path.GetTempPath() }, logger, 1);
        // The temp folder serves only as a root: the line template is registered from code on the
        // next line, before the controller needs it.
        _loader = new AssetLoader(backend, Path.GetTempPath());
        LineTemplate.Register(_loader);
        _lines = new LineController(_loader);
    }

    public void Dispose()
    {
        _lines.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Centre of a cell on a grid with a pitch of 1.8: Cell(2, 2) is 2 × 1.8 + 0.9 = 4.5 on both
    /// axes. Z is fixed at 10.
    /// </summary>
    private static Vec3 Cell(int x, int y) => new(x * 1.8f + 0.9f, y * 1.8f + 0.9f, 10f);

    private void PreLoad(int count = 25)
    {
        var task = _lines.PreLoad(count, 5, 5, 5);
        Assert.True(_host.StepUntil(() => task.IsCompleted, 50));
        // IsCompleted is also true for a failed task; GetResult rethrows its exception, so the
        // test fails with the real cause.
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void PreLoadFillsThePoolFiveLinesAFrame()
    {
        var task = _lines.PreLoad(40, 5, 8, 5);

        // The first five lines are made inside the call, before any frame has run.
        Assert.Equal(5, _lines.Count);
        _host.Step();
        Assert.Equal(10, _lines.Count);
        Assert.True(_host.StepUntil(() => task.IsCompleted, 20));
        Assert.Equal(40, _lines.Count);
    }

    /// <summary>
    /// The start is always (4.5, 4.5). For (-1, 0) the end is Cell(1, 2) = (2.7, 4.5), straight to
    /// the left, so the angle is 180. The key writes both points with one decimal, start first.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, "(4.5, 4.5, 10.0)-(6.3, 4.5, 10.0)")] // left to right
    [InlineData(0, 1, 90f, "(4.5, 4.5, 10.0)-(4.5, 6.3, 10.0)")] // bottom to top
    [InlineData(0, -1, -90f, "(4.5, 4.5, 10.0)-(4.5, 2.7, 10.0)")] // top to bottom
    [InlineData(-1, 0, 180f, "(4.5, 4.5, 10.0)-(2.7, 4.5, 10.0)")] // right to left: +180, not −180
    [InlineData(1, 1, 45f, "(4.5, 4.5, 10.0)-(6.3, 6.3, 10.0)")]
    [InlineData(-1, 1, 135f, "(4.5, 4.5, 10.0)-(2.7, 6.3, 10.0)")]
    [InlineData(1, -1, -45f, "(4.5, 4.5, 10.0)-(6.3, 2.7, 10.0)")]
    [InlineData(-1, -1, -135f, "(4.5, 4.5, 10.0)-(2.7, 2.7, 10.0)")]
    public void ALinkToEachNeighbourIsTurnedTowardsItAndKeyedByItsEnds(int dx, int dy, float angle, string key)
    {
        PreLoad();
        var start = Cell(2, 2);
        var end = Cell(2 + dx, 2 + dy);
        var colour = Rgba.FromHex("#5a8fcf");

        _lines.RentLine(start, end, colour);

        Assert.True(_lines.TryGetLine(start, end, out var line));
        Assert.Equal(key, LineController.LineKey(start, end));
        Assert.Equal(angle, line.Transform.EulerAngles.Z, 3);
        var mid = line.Transform.Position;
        // The line sits midway between its ends; for the right-hand neighbour X is (4.5 + 6.3) / 2
        // = 5.4.
        Assert.Equal((start.X + end.X) / 2, mid.X, 4);
        Assert.Equal((start.Y + end.Y) / 2, mid.Y, 4);
        Assert.Equal(10f, mid.Z, 4);
        Assert.Equal(Vec3.One, line.Transform.LocalScale); // never stretched to the distance
        Assert.Equal(colour, line.Sprite!.Color);
        Assert.True(line.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheKeyIsTheSameUnderAnyCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German number format writes 0,9 for 0.9, so a key built with the current culture
            // would differ. The finally block restores the culture, as it belongs to the thread
            // and would leak into other tests.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(0.9, 0.9, 10.0)-(-0.9, 2.7, 10.0)", LineController.LineKey(Cell(0, 0), Cell(-1, 1)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AReturnedLineGoesBackToThePoolOnlyWithItsEndsInTheSameOrder()
    {
        PreLoad();
        Vec3 a = Cell(0, 0), b = Cell(1, 0);
        _lines.RentLine(a, b, Rgba.White);
        // Fetched while the line is rented, since the map no longer holds it after the return.
        _lines.TryGetLine(a, b, out var line);

        // Swapped ends make a different key, so nothing is found: the line stays active and
        // rented, and the call is logged.
        _lines.ReturnLine(b, a);
        Assert.True(line.GameObject.ActiveSelf);
        Assert.Equal(1, _lines.RentedCount);
        Assert.True(_log.Contains("ReturnLine"));

        _lines.ReturnLine(a, b);
        Assert.False(line.GameObject.ActiveSelf);
        Assert.Equal(0, _lines.RentedCount);
        Assert.Equal(25, _lines.Count);
    }

    [Fact]
    public void ReturnAllLinesEmptiesTheMapAndPutsEveryLineBackInactive()
    {
        PreLoad();
        var rented = new List<Line>();
        for (var x = 0; x < 4; x++)
        {
            _lines.RentLine(Cell(x, 0), Cell(x + 1, 1), Rgba.White);
            _lines.TryGetLine(Cell(x, 0), Cell(x + 1, 1), out var line);
            rented.Add(line);
        }
        // 25 preloaded minus the 4 rented.
        Assert.Equal(21, _lines.Count);

        _lines.ReturnAllLines();

        Assert.Equal(0, _lines.RentedCount);
        Assert.Equal(25, _lines.Count);
        Assert.All(rented, l => Assert.False(l.GameObject.ActiveSelf));
    }

    [Fact]
    public void RentingTheSameLinkTwiceLeavesOneLineOnScreen()
    {
        PreLoad();
        Vec3 a = Cell(1, 1), b = Cell(2, 2);
        _lines.RentLine(a, b, Rgba.White);
        _lines.TryGetLine(a, b, out var first);

        _lines.RentLine(a, b, Rgba.Black);
        _lines.ReturnAllLines();

        // If the second rent merely replaced the first in the map, ReturnAllLines could not reach
        // the first line: it would stay visible and the pool would end at 24.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(25, _lines.Count);
    }
}
