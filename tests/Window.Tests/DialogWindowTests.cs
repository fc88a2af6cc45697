using System.Globalization;
using System.Text.Json;
using Engine.Mathematics;
using Game.Plugins.Persist;
using Game.Progress;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>
/// The settings and reset dialogs in the real window, found through the UI dump and pressed with the real
/// mouse and keyboard. Settings open with Escape, which does exactly what the pause button does.
/// </summary>
public sealed class DialogWindowTests
{
    private const int WaitMs = 10_000;
    private const int XdoTimeoutMs = 10_000;

    [SkippableFact]
    public void SettingsOpenOverTheBoardAndTheBoardIgnoresADragWhileTheyAreOpen()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Two linkable 2s at (0, 0) and (1, 0), nothing else links.
        using var board = new BoardSetup(540, 960, (x, y) => x == 1 && y == 0 ? 1 : 1 + x % 2 + 2 * (y % 2), 100);
        using var run = new DumpedGame(board);
        run.WaitFor(d => d.Cells > 0);
        run.Key("Escape");
        run.WaitFor(d => d.Has("SettingUI/Panel/SoundBtn"));

        run.Game.Drag(board.Centre(0, 0), board.Centre(1, 0));
        Thread.Sleep(800);
        Assert.True(run.Last.Has("SettingUI/Panel/ReturnBtn"));

        Assert.Equal(0, run.Game.Quit());
        var level = board.StoredLevel();
        Assert.Equal(100, level.Score);
        Assert.Equal(1, level.NodeDbData![0].P);
        Assert.Equal(1, level.NodeDbData[1].P);
    }

    [SkippableFact]
    public void TheSoundToggleChangesTheStoredMuteAndItsBallMoves()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        using var board = new BoardSetup(540, 960, (x, y) => 1 + (x + y) % 6);
        using var run = new DumpedGame(board);
        run.WaitFor(d => d.Cells > 0);
        run.Key("Escape");
        const string ball = "SettingUI/Panel/SoundBtn/Toggle/Ball";
        const string track = "SettingUI/Panel/SoundBtn/Toggle";
        // Sound starts on: the ball rests right of the track's middle; the toggle takes taps once its opening slide ends.
        var before = run.WaitFor(d => d.Has(ball) && d.CentreX(ball) > d.CentreX(track) + 5 && d.Interactable("SettingUI/Panel/SoundBtn"));

        run.Click(before.Centre("SettingUI/Panel/SoundBtn"));
        run.WaitFor(d => d.CentreX(ball) < d.CentreX(track) - 5);

        Assert.Equal(0, run.Game.Quit());
        Assert.True(StoredProfile(board.DataDir).Mute);
    }

    [SkippableFact]
    public void ResetAsksFirstAndThenStartsANewBoardWithScoreZero()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        using var board = new BoardSetup(540, 960, (x, y) => 1 + (x + 2 * y) % 6, 12_345);
        using var run = new DumpedGame(board);
        run.WaitFor(d => d.Cells > 0);
        run.Key("Escape");
        var settings = run.WaitFor(d => d.Has("SettingUI/Panel/ResetBtn"));

        run.Click(settings.Centre("SettingUI/Panel/ResetBtn"));
        var asking = run.WaitFor(d => d.Has("ResetUI/Panel/ResetBtn") && !d.Has("SettingUI"));
        Assert.Contains(asking.Texts, t => t.Contains("score goes back to 0", StringComparison.Ordinal));
        // Pressing Enter on the question does nothing: it has no default answer.
        run.Key("Return");
        Thread.Sleep(500);
        Assert.True(run.Last.Has("ResetUI/Panel/ResetBtn"));

        run.Click(asking.Centre("ResetUI/Panel/ResetBtn"));
        run.WaitFor(d => !d.Has("ResetUI") && !d.Has("SettingUI"));

        Assert.Equal(0, run.Game.Quit());
        var level = board.StoredLevel();
        Assert.Equal(0, level.Score);
        var changed = 0;
        for (var x = 0; x < BoardSetup.Columns; x++)
        {
            for (var y = 0; y < board.Rows; y++)
                if (level.NodeDbData![x + y * BoardSetup.Columns].P != board.Grades[x, y]) changed++;
        }
        Assert.True(changed > 0, "the board was not dealt again");
    }

    private static GlobalData StoredProfile(string dir)
    {
        using var store = new WriteableManager(dir);
        Assert.Null(store.Start().GetAwaiter().GetResult());
        store.GetCollection<GlobalData>(GlobalController.CollectionName, out var profiles);
        return profiles.FindAll().Single();
    }

    /// <summary>The game in a window with its UI dump, read until it shows what a step waits for.</summary>
    private sealed class DumpedGame : IDisposable
    {
        private readonly string _dumpFile;

        public DumpedGame(BoardSetup board)
        {
            _dumpFile = Path.Combine(board.DataDir, "ui-dump.json");
            Game = new GameProcess(board.DataDir, board.Width, board.Height, "--ui-dump", _dumpFile);
        }

        public GameProcess Game { get; }
        public Dump Last { get; private set; } = Dump.Empty;

        public Dump WaitFor(Func<Dump, bool> check)
        {
            var deadline = DateTime.UtcNow.AddMilliseconds(WaitMs);
            while (DateTime.UtcNow < deadline)
            {
                // Written by rename, so any file seen is whole.
                if (File.Exists(_dumpFile))
                {
                    Last = Dump.Parse(File.ReadAllText(_dumpFile));
                    if (check(Last)) return Last;
                }
                Thread.Sleep(100);
            }
            Assert.Fail($"the UI dump never showed what was waited for; last paths: {string.Join(", ", Last.Paths.Take(40))}\n{Game.Output}");
            return Last;
        }

        // Held for a while: a press and release inside one frame is never seen.
        public void Key(string key) => Xdo.Must(XdoTimeoutMs, "mousemove", "--window", Game.WindowId, "4", "4",
            "keydown", key, "sleep", "0.15", "keyup", key);

        public void Click(Vec2 at) => Xdo.Must(XdoTimeoutMs, "mousemove", "--window", Game.WindowId, Px(at.X), Px(at.Y),
            "sleep", "0.1", "mousedown", "1", "sleep", "0.08", "mouseup", "1", "sleep", "0.1", "mousemove", "--window", Game.WindowId, "4", "4");

        private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

        public void Dispose() => Game.Dispose();
    }

    private sealed class Dump
    {
        public static readonly Dump Empty = new([], [], 0);

        private readonly HashSet<string> _interactable = [];

        public bool Interactable(string path) => _interactable.Contains(path);

        private readonly Dictionary<string, float[]> _rects;

        private Dump(Dictionary<string, float[]> rects, List<string> texts, int cells)
        {
            _rects = rects;
            Texts = texts;
            Cells = cells;
        }

        public int Cells { get; }
        public List<string> Texts { get; }
        public IEnumerable<string> Paths => _rects.Keys;

        /// <summary>True when an element at this path, or one below it, is visible.</summary>
        public bool Has(string path) => _rects.Keys.Any(p => p == path || p.StartsWith(path + "/", StringComparison.Ordinal));

        public Vec2 Centre(string path)
        {
            var r = _rects[path];
            return new Vec2(r[0] + r[2] / 2, r[1] + r[3] / 2);
        }

        public float CentreX(string path) => _rects.TryGetValue(path, out var r) ? r[0] + r[2] / 2 : float.NaN;

        public static Dump Parse(string json)
        {
            using var doc = JsonDocument.Parse(json);
            var rects = new Dictionary<string, float[]>();
            var texts = new List<string>();
            foreach (var e in doc.RootElement.GetProperty("elements").EnumerateArray())
            {
                rects[e.GetProperty("path").GetString()!] = e.GetProperty("rect").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                if (e.TryGetProperty("text", out var t)) texts.Add(t.GetString() ?? "");
            }
            var cells = doc.RootElement.TryGetProperty("cells", out var c) ? c.GetArrayLength() : 0;
            var dump = new Dump(rects, texts, cells);
            foreach (var e in doc.RootElement.GetProperty("elements").EnumerateArray())
                if (e.TryGetProperty("interactable", out var i) && i.GetBoolean()) dump._interactable.Add(e.GetProperty("path").GetString()!);
            return dump;
        }
    }
}
