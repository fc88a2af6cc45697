/*
 * Runs the whole game on a headless backend with scripted monitors and checks how its window
 * switches to fullscreen, how the board follows, and what the next run restores. Start replaces
 * the running game but keeps the data directory, so calling it twice in a test acts as two runs of
 * the game by one player. The helpers read through _runner and _backend, so they work only after
 * Start. To check what was remembered, a test disposes the run first and then reads the placement
 * from a new PreferenceStore.
 */
using System.Text.Json;
using Engine.Backends;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Input;
using Engine.Prefs;
using Game.App;
using Game.App.Events;
using Game.Board;
using Game.Screens;

namespace Play.Tests;

/// <summary>Fullscreen on F11 and Alt+Enter, the board following the window, and the window remembered between runs.</summary>
public sealed class DesktopWindowTests : IDisposable
{
    /// <summary>
    /// The monitors stand side by side, the right one covering x from 2560 to 4480. Their sizes
    /// differ, so the screen size in fullscreen tells which monitor was used.
    /// </summary>
    private static readonly WindowRect Left = new(0, 0, 2560, 1440);
    private static readonly WindowRect Right = new(2560, 0, 1920, 1080);

    /// <summary>
    /// The test framework makes a new instance for each test case, so saved preferences pass
    /// between the runs of one case but not between cases.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));
    private GameRunner? _runner;
    private HeadlessBackend? _backend;

    public DesktopWindowTests()
    {
        Directory.CreateDirectory(_dir);
        SavedGame.Write(_dir, null);
    }

    private string DumpFile => Path.Combine(_dir, "ui-dump.json");

    /// <summary>Starts the game on the monitors given, as a run with these options would, and plays until "GameStart".</summary>
    private GameRunner Start(WindowRect[] monitors, GameOptions? options = null)
    {
        // The previous run ends before the next one opens the same data directory.
        _runner?.Dispose();
        options ??= new GameOptions();
        // These values replace whatever the caller passed, so a test's options matter only for the
        // rest, such as the window size and SizeGiven.
        options = options with { Headless = true, DataDir = _dir, Seed = 3, UIDump = DumpFile };
        _backend = new HeadlessBackend(options.Width, options.Height);
        // Set before the game starts, because the start decides by the connected monitors whether
        // a remembered place can be used.
        _backend.DesktopWindow.SetMonitors(monitors);
        _runner = GameRunner.Start(options, TestSupport.OfflineGameSettings.For(_dir), _backend, new AppInfo { PersistentDataPath = _dir }, new Logger());
        Assert.True(_runner.Host.StepUntil(() => _runner.Manager?.IsStarted == true, 600), "the game did not start");
        _runner.Host.Step(2);
        return _runner;
    }

    private ScriptedWindow Window => _backend!.DesktopWindow;
    private EngineHost Host => _runner!.Host;
    private int Rows => ((IStage)Host.Framework!.Get<IStage>()).Row;
    private Engine.Rendering.Camera Camera => Host.Framework!.Get<ICamera>().MainCamera;

    /// <summary>
    /// Writes a fresh dump of the current frame and parses it; the caller disposes the document.
    /// </summary>
    private JsonDocument Dump()
    {
        _runner!.UIDump!.WriteNow();
        return JsonDocument.Parse(File.ReadAllText(DumpFile));
    }

    /// <summary>Every cell of the dump lies across the window and between the main screen's top and bottom bands.</summary>
    private static void AssertBoardFits(JsonDocument dump)
    {
        var window = dump.RootElement.GetProperty("window").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        var (top, bottom) = GameUILayout.Bands(window[0], window[1], AdapScreenHelper.TopMove);
        var cells = dump.RootElement.GetProperty("cells").EnumerateArray().ToList();
        // With no cells the loop below would check nothing and pass.
        Assert.NotEmpty(cells);
        foreach (var c in cells)
        {
            var r = c.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            // A rect is x, y, width, height, so the upper limit is the last left edge that still
            // fits. In a window 540 wide, a cell 90 wide may start anywhere from -0.5 to 450.5.
            // The next line does the same for the height left between the bands.
            Assert.InRange(r[0], -0.5f, window[0] - r[2] + 0.5f);
            Assert.InRange(r[1], top - 1f, window[1] - bottom - r[3] + 1f);
        }
    }

    /// <summary>
    /// Takes the first element of that name and returns its x, y, width and height; a name not in
    /// the dump throws.
    /// </summary>
    private static float[] Rect(JsonDocument dump, string name) =>
        dump.RootElement.GetProperty("elements").EnumerateArray().First(e => e.GetProperty("name").GetString() == name)
            .GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();

    [Fact]
    public void F11AndAltEnterSwitchFullscreenAndTheBoardScreensAndDumpFollowWithTheSameRows()
    {
        Start([Left], new GameOptions { Width = 540, Height = 960, SizeGiven = true });
        var rows = Rows;
        // Kept from the windowed state, to be compared after the switch back, when the camera must
        // stand exactly as before.
        var framing = (Camera.Transform.Position, Camera.OrthographicSize);

        _backend!.Keyboard.Press(Key.F11);
        Host.Step(2);

        Assert.True(Window.IsFullscreen);
        Assert.Equal((Left.Width, Left.Height), (_backend.ScreenWidth, _backend.ScreenHeight));
        Assert.Equal(rows, Rows);
        using (var dump = Dump())
        {
            Assert.Equal([Left.Width, Left.Height], dump.RootElement.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()));
            AssertBoardFits(dump);
            var pause = Rect(dump, "PauseBtn");
            // The button's top edge lies in the upper quarter of the screen, within 360 of 1440
            // pixels, and its right edge does not pass the window's.
            Assert.InRange(pause[1], 0, Left.Height / 4f);
            Assert.InRange(pause[0] + pause[2], 0, Left.Width);
        }
        // The background still covers the wider window.
        var resolution = (ResolutionController)Host.Framework!.Get<IResolution>();
        var bkg = resolution.CurrentBkg!;
        // Pixels per world unit: the orthographic size is half the visible height. A size of 5,
        // for example, would give 1440 / 10 = 144, and the background would have to be about 17.8
        // units wide to cover 2560 pixels.
        var ppu = Left.Height / (2f * Camera.OrthographicSize);
        Assert.True(bkg.Texture!.Width * 0.01f * bkg.Transform.LocalScale.X * ppu >= Left.Width - 1f);

        // Alt+Enter, over a dialog whose default button Enter presses: the window switches back, the dialog stays.
        Host.Framework.Events.Raise(GameEvents.U2UChangeUI, new U2UChangeUI { Open = true, Name = ScreenNames.InfoUI }, GameEvents.Group);
        Host.Step();
        _backend.Keyboard.Press(Key.Enter, KeyModifiers.Alt);
        Host.Step(2);

        Assert.False(Window.IsFullscreen);
        Assert.Equal((540, 960), (_backend.ScreenWidth, _backend.ScreenHeight));
        // Still shown, so the Enter in Alt+Enter did not also press the dialog's default button.
        Assert.True(((InfoUIController)Host.Framework.Get<IInfoUI>()).IsShown);
        Assert.Equal(framing, (Camera.Transform.Position, Camera.OrthographicSize));
        using (var dump = Dump()) AssertBoardFits(dump);
    }

    public enum NextStart { SameMonitors, RightMonitorGone, SizeOnTheCommandLine }

    [Theory]
    [InlineData(NextStart.SameMonitors)]
    [InlineData(NextStart.RightMonitorGone)]
    [InlineData(NextStart.SizeOnTheCommandLine)]
    public void TheWindowComesBackWhereItWasOnlyWhenThatIsOnAConnectedMonitor(NextStart next)
    {
        // Covers x from 2700 to 3300 and y from 40 to 1040, so it lies wholly on the right monitor
        // and on no part of the left one.
        var moved = new WindowRect(Right.X + 140, 40, 600, 1000);
        Start([Left, Right]);
        Window.Place(moved);
        // The place is looked at once a second.
        Host.Step(90);
        _backend!.Keyboard.Press(Key.F11);
        Host.Step(2);
        // Fullscreen takes the monitor the window is on, here the right one, not the first in the
        // list.
        Assert.Equal((Right.Width, Right.Height), (_backend.ScreenWidth, _backend.ScreenHeight));
        _runner!.Dispose();
        // Cleared so that the next Start, or Dispose, does not dispose this runner again.
        _runner = null;
        var prefs = new PreferenceStore(Path.Combine(_dir, PreferenceStore.DefaultFileName));
        var kept = WindowPlacement.Read(prefs);
        // The stored rectangle is the windowed one, not the monitor's, with the fullscreen state
        // beside it as a flag.
        Assert.Equal((moved, true), kept);

        switch (next)
        {
            case NextStart.SameMonitors:
                Start([Left, Right]);
                Assert.True(Window.IsFullscreen);
                Assert.Equal((Right.Width, Right.Height), (_backend.ScreenWidth, _backend.ScreenHeight));
                // The rows come from the windowed size, 600 × 1000.
                Assert.Equal(AdapScreenHelper.Compute(1000, 600).Row, Rows);
                _backend.Keyboard.Press(Key.F11);
                Host.Step(2);
                // Leaving the restored fullscreen leads back to the place remembered from the
                // earlier run.
                Assert.Equal(moved, Window.Bounds);
                break;
            case NextStart.RightMonitorGone:
                Start([Left]);
                // The fullscreen flag is dropped together with the place, and the window opens at
                // its default size in the middle of the remaining monitor.
                Assert.False(Window.IsFullscreen);
                Assert.Equal(Left.Centred(540, 960), Window.Bounds);
                Assert.Equal(AdapScreenHelper.Compute(960, 540).Row, Rows);
                break;
            case NextStart.SizeOnTheCommandLine:
                Start([Left, Right], new GameOptions { Width = 800, Height = 1000, SizeGiven = true });
                // A size given on the command line overrides the remembered place and the
                // remembered fullscreen, though both monitors are connected.
                Assert.False(Window.IsFullscreen);
                Assert.Equal((800, 1000), (Window.Bounds.Width, Window.Bounds.Height));
                // Long enough for the once-a-second look at the window, so this run had its chance
                // to store its own size.
                Host.Step(90);
                _runner!.Dispose();
                _runner = null;
                // A run sized on the command line leaves the remembered window as it was.
                Assert.Equal((moved, true), WindowPlacement.Read(new PreferenceStore(Path.Combine(_dir, PreferenceStore.DefaultFileName))));
                break;
        }
    }

    [Fact]
    public void AWindowThePlayerNeverMovedIsNotWrittenDown()
    {
        Start([Left]);
        // Several of those looks go by, and still nothing may be stored.
        Host.Step(200);
        _runner!.Dispose();
        _runner = null;
        Assert.Null(WindowPlacement.Read(new PreferenceStore(Path.Combine(_dir, PreferenceStore.DefaultFileName))));
    }

    public void Dispose()
    {
        _runner?.Dispose();
        // A file still in use must not fail a test that has already passed, so the directory is
        // then left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
