using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.App.Events;
using Game.Board;
using Game.Plugins.Persist;
using Game.Progress;
using Game.Screens;
using Game.View;

namespace Play.Tests;

/// <summary>
/// The whole game on a level document and a profile written into its data folder before start, with every
/// "GameLevelUp" it raises recorded and helpers to read the board and drag chains.
/// </summary>
public sealed class SettleRig : IDisposable
{
    public GameFixture Game { get; }
    public List<bool> LevelUps { get; } = [];

    public SettleRig(NodeDb[]? board = null, Action<LevelData>? level = null, Action<GlobalData>? profile = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "settle-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SavedGame.Write(dir, board, level, profile);

        Game = new GameFixture(dataDir: dir);
        Game.StartPlay();
        Core.Events.AddListener(GameEvents.GameLevelUp, e => LevelUps.Add(((GameLevelUp)e!).LevelUp), this, GameEvents.Group);
    }

    public FrameworkCore Core => FrameworkCore.Current!;
    public IStage Stage => Core.Get<IStage>();
    public IStageMatrix Matrix => (IStageMatrix)Stage;
    public IStageNode Nodes => (IStageNode)Stage;
    public ILevel Level => Core.Get<ILevel>();
    public IGlobal Global => Core.Get<IGlobal>();
    public ICommand Command => Core.Get<ICommand>();

    /// <summary>The stored profile, read back from the database.</summary>
    public GlobalData StoredProfile()
    {
        Core.Get<IWriteable>().GetCollection<GlobalData>(GlobalController.CollectionName, out var c);
        return c.FindById(1);
    }

    /// <summary>The stored level document, read back from the database.</summary>
    public LevelData StoredLevel()
    {
        Core.Get<IWriteable>().GetCollection<LevelData>(LevelController.CollectionName, out var c);
        return c.FindById(1);
    }

    /// <summary>The recorded grade of every cell, [x, y].</summary>
    public int[,] Grades()
    {
        var g = new int[Stage.Column, Stage.Row];
        for (int x = 0; x < Stage.Column; x++)
        {
            for (int y = 0; y < Stage.Row; y++)
                g[x, y] = Matrix.GetValue(new CellCoord(x, y));
        }

        return g;
    }

    /// <summary>Drags the pointer through the cells' centres, a few frames on each, and releases it.</summary>
    public void Drag(params CellCoord[] cells)
    {
        var pointer = Game.Backend.Pointer;
        pointer.Down(Screen(cells[0]));
        Game.Host.Step(3);
        foreach (var c in cells.Skip(1))
        {
            pointer.Move(Screen(c));
            Game.Host.Step(3);
        }
        pointer.Up();
        Game.Host.Step();
    }

    private Vec2 Screen(CellCoord c) => Core.Get<ICamera>().MainCamera.WorldToScreenPoint(Matrix.GetPosition(c));

    /// <summary>A board of rows × 5 cells whose grade at (x, y) is grade(x, y).</summary>
    public static NodeDb[] Board(int rows, Func<int, int, int> grade) =>
        Enumerable.Range(0, rows * 5).Select(i => new NodeDb(grade(i % 5, i / 5), ENodeState.ENormal)).ToArray();

    /// <summary>A board of the default window (7 rows) tiled with 2 × 2 blocks of 2, 4, 8, 16: no two neighbours link.</summary>
    public static NodeDb[] Unlinkable() => Board(7, (x, y) => 1 + x % 2 + 2 * (y % 2));

    public void Dispose()
    {
        Core.Events.RemoveAll(this);
        Game.Dispose();
    }
}
