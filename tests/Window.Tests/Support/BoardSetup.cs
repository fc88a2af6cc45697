using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.Board;
using Game.Plugins.Persist;
using Game.Progress;
using Game.Screens;

namespace Window.Tests.Support;

/// <summary>
/// A known board for a window of a given size: written into a fresh data folder before the game starts,
/// with the screen pixels of its cells taken from the same game run headless at that size.
/// </summary>
public sealed class BoardSetup : IDisposable
{
    public const int Columns = 5;

    private readonly Vec2[,] _centres;
    private readonly Vec2[,] _samples;

    /// <summary>
    /// Lays out grade(x, y) on the board of a width × height window, with this starting score, level and
    /// tiles merged towards the next level.
    /// </summary>
    public BoardSetup(int width, int height, Func<int, int, int> grade, double score = 0, int level = 1, int levelStep = 0)
    {
        Width = width;
        Height = height;
        DataDir = Path.Combine(Path.GetTempPath(), "window-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Rows = AdapScreenHelper.Compute(height, width).Row;
        Grades = new int[Columns, Rows];
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows; y++)
                Grades[x, y] = grade(x, y);
        }

        var start = new LevelData { Score = score, Level = level, LevelStep = levelStep };
        Write(DataDir, Grades, start);
        (_centres, _samples) = MeasureCells(width, height, Grades, start);
    }

    public int Width { get; }
    public int Height { get; }
    public int Rows { get; }
    public string DataDir { get; }
    /// <summary>The grades laid out, [x, y].</summary>
    public int[,] Grades { get; }

    /// <summary>The screen pixel of a cell's centre.</summary>
    public Vec2 Centre(int x, int y) => _centres[x, y];

    /// <summary>A pixel on the cell's tile face, clear of the number, the shine along the top and the badges.</summary>
    public Vec2 FaceSample(int x, int y) => _samples[x, y];

    /// <summary>A pixel of the window outside the board (where the pointer rests for a screenshot).</summary>
    public Vec2 Margin => new(4, 4);

    /// <summary>The level document as the game left it in the data folder.</summary>
    public LevelData StoredLevel()
    {
        using var store = new WriteableManager(DataDir);
        Assert.Null(store.Start().GetAwaiter().GetResult());
        store.GetCollection<LevelData>(LevelController.CollectionName, out var levels);
        return levels.FindById(1);
    }

    private static void Write(string dir, int[,] grades, LevelData start)
    {
        int columns = grades.GetLength(0), rows = grades.GetLength(1);
        using var store = new WriteableManager(dir);
        Assert.Null(store.Start().GetAwaiter().GetResult());
        var board = new NodeDb[columns * rows];
        for (var x = 0; x < columns; x++)
        {
            for (var y = 0; y < rows; y++)
                board[x + y * columns] = new NodeDb(grades[x, y], ENodeState.ENormal);
        }

        store.GetCollection<LevelData>(LevelController.CollectionName, out var levels);
        levels.Upsert(new LevelData { NodeDbData = board, Score = start.Score, Level = start.Level, LevelStep = start.LevelStep });
        // The first-run tutorial would cover the board.
        store.GetCollection<GlobalData>(GlobalController.CollectionName, out var profiles);
        profiles.Upsert(new GlobalData { IsNeedNovice = false });
    }

    // The camera framing comes from the game itself, run headless on the same board and window size.
    private static (Vec2[,] Centres, Vec2[,] Samples) MeasureCells(int width, int height, int[,] grades, LevelData start)
    {
        var dir = Path.Combine(Path.GetTempPath(), "window-tests-measure-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Write(dir, grades, start);
            var log = new MemoryLogSink();
            var logger = new Logger();
            logger.AddSink(log);
            var options = new GameOptions { Width = width, Height = height, Seed = 1, Headless = true, DataDir = dir };
            using var runner = GameRunner.Start(options, TestSupport.OfflineGameSettings.For(dir), new HeadlessBackend(width, height),
                new AppInfo { PersistentDataPath = dir }, logger);
            Assert.True(runner.Host.StepUntil(() => runner.Manager?.IsStarted == true, 600),
                "the headless game did not start: " + string.Join("\n", log.Lines.Select(l => l.Message)));
            var core = FrameworkCore.Current!;
            var camera = core.Get<ICamera>().MainCamera;
            var matrix = (IStageMatrix)core.Get<IStage>();
            int columns = grades.GetLength(0), rows = grades.GetLength(1);
            var centres = new Vec2[columns, rows];
            var samples = new Vec2[columns, rows];
            for (var x = 0; x < columns; x++)
            {
                for (var y = 0; y < rows; y++)
                {
                    var p = matrix.GetPosition(new CellCoord(x, y));
                    centres[x, y] = camera.WorldToScreenPoint(p);
                    // Lower left of the face: left of the widest number, below its glyphs, inside the big tiles' rim.
                    samples[x, y] = camera.WorldToScreenPoint(p + new Vec3(-0.55f, -0.45f, 0));
                }
            }

            return (centres, samples);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Names a folder that keeps each test's data folder (its screenshots and log) instead of deleting it.</summary>
    public const string KeepVariable = "WINDOW_TESTS_KEEP";

    public void Dispose()
    {
        try
        {
            if (Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                Directory.Move(DataDir, Path.Combine(keep, Path.GetFileName(DataDir)));
            }
            else
            {
                Directory.Delete(DataDir, true);
            }
        }
        catch (IOException) { }
    }
}
