using TestSupport;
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

namespace Game.Bench;

/// <summary>
/// Plays the real game headless at the backend's fixed frame time: each turn asks the board's hint search
/// for a linkable group, drags through it in an order the link rule accepts, releases and steps until the
/// board is open and at rest. A board without a move is shuffled with the prop, and reset if that fails.
/// </summary>
public sealed class TurnPlayer : IDisposable
{
    /// <summary>Frames to wait for a board to settle before it counts as stuck.</summary>
    public const int SettleFrames = 600;

    // How many partial chains the longest-chain search may try per turn: a big group of equal tiles has
    // very many chains, and the first long one found is as good a move as the longest.
    private const int SearchBudget = 256;

    private readonly GameRunner _runner;
    private readonly string _dir;
    private readonly bool _ownsDir;
    private readonly WarningSink _warnings = new();
    private readonly List<CellCoord> _path = new(32);
    private readonly List<CellCoord> _group = new(40);
    private readonly HashSet<Node> _seen = new(ReferenceEqualityComparer.Instance);
    private bool[] _onPath = [];
    private CellCoord[] _best = [];
    private int _budget;

    private readonly StageController _stage;
    private readonly NodeController _nodes;
    private readonly LineController _lines;
    private readonly TouchController _touch;
    private readonly CommandController _commands;
    private readonly StageTouch _chain;
    private readonly ICamera _camera;
    private readonly ILevel _level;

    public TurnPlayer(int seed = 1, string? dataDir = null)
    {
        _ownsDir = dataDir is null;
        _dir = dataDir ?? Path.Combine(Path.GetTempPath(), "game-turns-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var logger = new Logger { MinLevel = LogLevel.Warning };
        logger.AddSink(_warnings);
        var backend = new HeadlessBackend(1080, 1920);
        var options = new GameOptions { Width = 1080, Height = 1920, Seed = seed, Headless = true, DataDir = _dir };
        _runner = GameRunner.Start(options, OfflineGameSettings.For(_dir), backend, new AppInfo { PersistentDataPath = _dir }, logger);
        Pointer = backend.Pointer;
        if (!Host.StepUntil(() => _runner.Manager?.IsStarted == true, 1000))
            throw new InvalidOperationException("the game did not start");

        var core = FrameworkCore.Current ?? throw new InvalidOperationException("no framework core");
        _stage = (StageController)core.Get<IStage>();
        _nodes = (NodeController)core.Get<INode>();
        _lines = (LineController)core.Get<ILine>();
        _touch = (TouchController)core.Get<ITouch>();
        _commands = (CommandController)core.Get<ICommand>();
        _chain = (StageTouch)core.Get<TouchHandler>();
        _camera = core.Get<ICamera>();
        _level = core.Get<ILevel>();
        // A new data folder opens the first-run tutorial over the board; a player confirms it before playing.
        if (core.IsCreated<INoviceUI>() && ((NoviceUIController)core.Get<INoviceUI>()).UI is { } guide && guide.GameObject.ActiveInHierarchy)
            guide.OnBtnGot();
        // Past the entry sound and the clips that load one a frame.
        Host.StepMs(3000);
        if (!Settle()) throw new InvalidOperationException("the new board did not settle");
    }

    public EngineHost Host => _runner.Host;
    public ScriptedPointer Pointer { get; }

    public int Turns { get; private set; }
    public int TilesMerged { get; private set; }
    public int Shuffles { get; private set; }
    public int Resets { get; private set; }

    /// <summary>Why the last turn or check failed; null while all is well.</summary>
    public string? Error { get; private set; }

    /// <summary>Plays one turn (shuffling or resetting first when the board has no move); false on a fault, see <see cref="Error"/>.</summary>
    public bool PlayTurn()
    {
        var chain = FindChain();
        if (chain.Length < 2)
        {
            Shuffles++;
            _stage.UseShuffleProp();
            if (!Settle()) return Fail("the board stayed locked after a shuffle");
            chain = FindChain();
        }
        if (chain.Length < 2)
        {
            Resets++;
            _level.ResetDate();
            _stage.Reset();
            if (!Settle()) return Fail("the board stayed locked after a reset");
            chain = FindChain();
            if (chain.Length < 2) return Fail("a freshly reset board has no move");
        }

        Pointer.Down(Screen(chain[0]));
        Host.Step(2);
        for (var i = 1; i < chain.Length; i++)
        {
            Pointer.Move(Screen(chain[i]));
            Host.Step(2);
        }
        if (_chain.Chain.Count != chain.Length)
            return Fail($"the touch held {_chain.Chain.Count} of the {chain.Length} tiles the hint search offered");
        Pointer.Up();
        Host.Step();
        if (!Settle()) return Fail("the board stayed locked after the turn");
        Turns++;
        TilesMerged += chain.Length;
        return Check();
    }

    /// <summary>
    /// The board after a turn: every cell has an active view at rest on its cell with a grade 1 to 11, the
    /// records agree with the views, no view stands on two cells, the pool holds only inactive views (each
    /// once), no line is left and no view was returned twice.
    /// </summary>
    public bool Check()
    {
        int rows = ((IStage)_stage).Row, columns = ((IStage)_stage).Column;
        _seen.Clear();
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                var node = _stage.GetNode(x, y);
                if (node is null) return Fail($"cell {x},{y} has no tile view");
                var record = _nodes.GetNodeData(x, y);
                if (record.P is < 1 or > 11) return Fail($"cell {x},{y} records grade {record.P}");
                if (node.P != record.P || node.NodeState != record.NodeState)
                    return Fail($"cell {x},{y} records {record.P}/{record.NodeState} but shows {node.P}/{node.NodeState}");
                if (node.X != x || node.Y != y) return Fail($"the view on {x},{y} thinks it stands on {node.X},{node.Y}");
                if (!node.GameObject.ActiveSelf) return Fail($"the view on {x},{y} is inactive");
                if ((node.State & ~NState.Hit) != 0) return Fail($"the view on {x},{y} is still animating ({node.State})");
                var at = node.Transform.Position;
                var cell = StageController.GetPosition(x, y);
                if (MathF.Abs(at.X - cell.X) > 1e-3f || MathF.Abs(at.Y - cell.Y) > 1e-3f)
                    return Fail($"the view of {x},{y} rests at {at.X:F3},{at.Y:F3}");
                if (!_seen.Add(node)) return Fail($"one view stands on two cells, one of them {x},{y}");
            }
        }
        if (_nodes.RentedCount != rows * columns) return Fail($"{_nodes.RentedCount} views rented for {rows * columns} cells");

        int active = 0, inactive = 0;
        var holder = _nodes.Parent!.Transform;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            if (holder.GetChild(i).GameObject.ActiveSelf) active++;
            else inactive++;
        }
        if (active != rows * columns) return Fail($"{active} active views under the holder for {rows * columns} cells");
        // A view queued twice would make the pool longer than the inactive views it can hold.
        if (inactive != _nodes.Count) return Fail($"the pool holds {_nodes.Count} entries for {inactive} inactive views");
        if (_lines.RentedCount != 0) return Fail($"{_lines.RentedCount} lines left after the turn");
        if (_warnings.Twice is { } twice) return Fail(twice);
        return true;
    }

    /// <summary>The longest chain through the hint's group that the link rule accepts in order; empty when there is no move.</summary>
    public CellCoord[] FindChain()
    {
        var group = _stage.GetHitCrood();
        if (group is null) return [];
        _group.Clear();
        _group.AddRange(group);
        // Fixed order: a run with the same seed plays the same game.
        _group.Sort((a, b) => a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.X.CompareTo(b.X));
        var columns = ((IStage)_stage).Column;
        var cells = columns * ((IStage)_stage).Row;
        if (_onPath.Length != cells) _onPath = new bool[cells];
        _best = [];
        _budget = SearchBudget;
        foreach (var start in _group)
        {
            _path.Clear();
            _path.Add(start);
            _onPath[start.X + start.Y * columns] = true;
            Extend(columns);
            _onPath[start.X + start.Y * columns] = false;
            if (_budget <= 0) break;
        }
        return _best;
    }

    private void Extend(int columns)
    {
        if (_path.Count > _best.Length) _best = _path.ToArray();
        if (--_budget <= 0) return;
        foreach (var next in _group)
        {
            var at = next.X + next.Y * columns;
            if (_onPath[at] || !_stage.CanConnect(_path.Count, _path[^1], next)) continue;
            _path.Add(next);
            _onPath[at] = true;
            Extend(columns);
            _onPath[at] = false;
            _path.RemoveAt(_path.Count - 1);
            if (_budget <= 0) return;
        }
    }

    /// <summary>Steps until touches are sampled again, no command waits, no line is left and every tile is at rest.</summary>
    private bool Settle() => Host.StepUntil(IsSettled, SettleFrames);

    private bool IsSettled()
    {
        if (!_touch.IsRunning || _commands.Count > 0 || _lines.RentedCount > 0) return false;
        int rows = ((IStage)_stage).Row, columns = ((IStage)_stage).Column;
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
                if (_stage.GetNode(x, y) is not { } node || (node.State & ~NState.Hit) != 0) return false;
        }

        return true;
    }

    private Vec2 Screen(CellCoord c) => _camera.MainCamera.WorldToScreenPoint(_stage.GetPosition(c));

    private bool Fail(string why)
    {
        Error = $"turn {Turns + 1}: {why}";
        return false;
    }

    public void Dispose()
    {
        _runner.Dispose();
        if (!_ownsDir) return;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Keeps the first warning about a double return to a pool; other lines are dropped.</summary>
    private sealed class WarningSink : ILogSink
    {
        public string? Twice { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (Twice is null && message.Contains("returned to the pool twice", StringComparison.Ordinal)) Twice = message;
        }
    }
}
