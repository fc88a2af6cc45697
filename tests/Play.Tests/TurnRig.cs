using System.Globalization;
using Engine.Core;
using Engine.Device;
using Engine.Headless;
using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.Board;
using Game.Board.Handlers;
using Game.Board.Turn;
using Game.Progress;
using Game.Screens;
using Game.View;

namespace Play.Tests;

/// <summary>
/// A whole game started on a board the test lays out (saved as the level's board before start), with
/// scripted drags through cell centres and read-outs of the board, the chain and the lines.
/// </summary>
internal sealed class TurnRig : IDisposable
{
    /// <summary>The board's rows on the rig's 1080 × 1920 window.</summary>
    public const int Rows = 7;
    public const int Columns = 5;

    private TurnRig(GameFixture game, int[,] initial)
    {
        Game = game;
        Initial = initial;
        Core = FrameworkCore.Current!;
        Stage = (StageController)Core.Get<IStage>();
        Assert.Equal(Rows, ((IStage)Stage).Row);
    }

    public GameFixture Game { get; }
    public FrameworkCore Core { get; }
    public StageController Stage { get; }
    /// <summary>The grades the board started with, [x, y].</summary>
    public int[,] Initial { get; }

    public EngineHost Host => Game.Host;
    public ScriptedPointer Pointer => Game.Backend.Pointer;
    public IGlobal Global => Core.Get<IGlobal>();
    public ILevel Level => Core.Get<ILevel>();
    public StageTouch Touch => (StageTouch)Core.Get<TouchHandler>();
    public StageConnect Connect => (StageConnect)Core.Get<ConnectHandler>();
    public StageHit Hit => (StageHit)Core.Get<HitHandler>();
    public TouchController Sampler => (TouchController)Core.Get<ITouch>();
    public int Lines => ((LineController)Core.Get<ILine>()).RentedCount;
    public int Waiting => ((CommandController)Core.Get<ICommand>()).Count;
    public int Vibrations => Vibration.For(Host).Count;
    public EffectController Effects => (EffectController)Core.Get<IEffect>();

    /// <summary>Starts a game on a board given top row first, one line per row, grades separated by spaces.</summary>
    /// <param name="balls">Cells ("x,y") whose tile carries a reward ball.</param>
    public static TurnRig Start(string[] rowsTopDown, params string[] balls) => Start(rowsTopDown, null, null, balls);

    /// <summary>As <see cref="Start(string[], string[])"/>, with the level document and the records filled in first.</summary>
    public static TurnRig Start(string[] rowsTopDown, Action<LevelData>? level, Action<StatsData>? stats, params string[] balls)
    {
        var initial = Parse(rowsTopDown);
        var dir = Path.Combine(Path.GetTempPath(), "turn-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SaveBoard(dir, initial, balls.Select(Cell).ToArray(), level, stats);
        var game = new GameFixture(dataDir: dir);
        game.StartPlay();
        game.DismissTutorial();
        // The frame that handles the hint command queued by "GameStart".
        game.Host.Step();
        return new TurnRig(game, initial);
    }

    private static void SaveBoard(string dir, int[,] grades, CellCoord[] balls, Action<LevelData>? level, Action<StatsData>? stats)
    {
        var data = new NodeDb[Rows * Columns];
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                data[x + y * Columns] = new NodeDb(grades[x, y],
                    balls.Contains(new CellCoord(x, y)) ? ENodeState.EPPBall : ENodeState.ENormal);
            }
        }

        SavedGame.Write(dir, data, level, stats: stats);
    }

    private static int[,] Parse(string[] rowsTopDown)
    {
        Assert.Equal(Rows, rowsTopDown.Length);
        var grades = new int[Columns, Rows];
        for (var i = 0; i < Rows; i++)
        {
            var cells = rowsTopDown[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(Columns, cells.Length);
            for (var x = 0; x < Columns; x++) grades[x, Rows - 1 - i] = int.Parse(cells[x], CultureInfo.InvariantCulture);
        }
        return grades;
    }

    /// <summary>"x,y" as a cell.</summary>
    public static CellCoord Cell(string xy)
    {
        var parts = xy.Split(',');
        return new CellCoord(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Cells "x,y" separated by spaces.</summary>
    public static CellCoord[] Cells(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Cell).ToArray();

    public int Grade(int x, int y) => Stage.GetValue(new CellCoord(x, y));
    public int Grade(CellCoord c) => Stage.GetValue(c);
    public Node? Tile(int x, int y) => Stage.GetNode(x, y);
    public Node? Tile(CellCoord c) => Stage.GetNode(c);

    /// <summary>The screen pixel of a cell's centre.</summary>
    public Vec2 Screen(CellCoord c) => ToScreen(Stage.GetPosition(c));

    /// <summary>The screen pixel of the corner shared by cells (x−1, y−1) to (x, y): no cell's touch circle holds it.</summary>
    public Vec2 Corner(int x, int y) => ToScreen(new Vec3(x * ConstGame.NodeWidth, y * ConstGame.NodeHeight, ConstGame.NodeDepth));

    private Vec2 ToScreen(Vec3 world) => Core.Get<ICamera>().MainCamera.WorldToScreenPoint(world);

    /// <summary>
    /// Presses on the first point and moves through the others, two frames on each; the finger stays down.
    /// A point "+x,y" is the corner <see cref="Corner"/>, any other "x,y" a cell centre.
    /// </summary>
    public void Drag(string path)
    {
        var points = path.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.StartsWith('+') ? Corner(Cell(p[1..]).X, Cell(p[1..]).Y) : Screen(Cell(p)))
            .ToArray();
        Pointer.Down(points[0]);
        Host.Step(2);
        foreach (var point in points.Skip(1))
        {
            Pointer.Move(point);
            Host.Step(2);
        }
    }

    /// <summary>Lifts the finger; the release is handled in the frame this steps.</summary>
    public void Release()
    {
        Pointer.Up();
        Host.Step();
    }

    /// <summary>Steps to the last frame that ends before the scaled clock reaches due (seconds).</summary>
    public void StepToLastFrameBefore(double due)
    {
        var frame = Game.Backend.FrameSeconds;
        while (Host.Clock.Time + frame + 1e-9 < due) Host.Step();
        Assert.True(Host.Clock.Time < due, "already past the moment to check");
    }

    /// <summary>Steps until the merge has posted its fall (the only command left waiting after a release).</summary>
    public void StepUntilFallPosted() => Assert.True(Host.StepUntil(() => Waiting > 0, 200), "no fall was posted");

    /// <summary>Steps until the turn is over and touches are sampled again.</summary>
    public void StepUntilSettled()
    {
        Host.StepMs(100);
        Assert.True(Host.StepUntil(() => Sampler.IsRunning && Waiting == 0, 300), "the board stayed locked");
        // The last tweens of the refill.
        Host.StepMs(300);
    }

    public void Dispose() => Game.Dispose();
}
