using Engine.Core;
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.Services;
using Game.App;
using Game.Board.Handlers;
using Game.Progress;
using Game.Rewards;
using Game.Screens;
using Game.View;

namespace Game.Board;

/// <summary>Building the board from the saved level, resetting it, its view box, the props' entry points and input locking.</summary>
public sealed partial class StageController : IStage, IDisposable
{
    public const string FilterPropError = "道具代码已经注释";

    private ILine? _linePool;
    private ICommand? _command;
    private ITouch? _touch;
    private IAudio? _audio;
    private IGameUI? _gameUI;
    private BoardGridView? _grid;

    int IStage.Row => _row;
    int IStage.Column => _column;

    public void Init()
    {
        var core = FrameworkCore.Current ?? throw new InvalidOperationException("The board needs the framework core.");
        var node = core.Get<INode>();
        _linePool = core.TryGet<ILine>();
        var level = core.Get<ILevel>();
        _node = node;
        _level = level;
        LoadData(AdapScreenHelper.Row, ConstGame.Column, level.GetData());
        // The empty cells' slots, drawn behind the tiles.
        _grid = BoardGridView.Create(_row, _column);

        var view = GetView();
        core.Get<ICamera>().Init(view);
        core.TryGet<IResolution>()?.Init(view);

        // Absent in tests that build the board alone; then no handler is wired and no sound plays.
        _command = core.TryGet<ICommand>();
        _touch = core.TryGet<ITouch>();
        _audio = core.TryGet<IAudio>();
        _effect = core.TryGet<IEffect>();
        _gameUI = core.TryGet<IGameUI>();
        if (_command is not null && _audio is not null) WireHandlers(core, _command, _audio, level);
    }

    // The cash-out controller, the effects and the records are handed to the settlement only where they are bound.
    private void WireHandlers(FrameworkCore core, ICommand command, IAudio audio, ILevel level)
    {
        core.WireBoardHandlers(this, command, audio);
        core.Get<PostHandler>().Setup(level, core.Get<IGlobal>(), core.TryGet<IKiboController>(), _effect, core.TryGet<IStats>());
        audio.PlayGameEntry();
    }

    /// <summary>Sizes the board and puts a view on every saved cell whose grade is above 0.</summary>
    public void LoadData(int row, int column, IReadOnlyList<NodeDb> data)
    {
        _row = row;
        _column = column;
        for (int y = 0; y < row; y++)
        {
            for (int x = 0; x < column; x++)
            {
                int i = x + y * column;
                // A short save leaves the missing cells empty rather than failing the whole load.
                if (i >= data.Count || data[i].P <= 0) continue;
                Nodes.RentNode(data[i], x, y, GetPosition(x, y));
            }
        }
    }

    public void Reset()
    {
        var data = Level.GetData();
        for (int y = 0; y < _row; y++)
        {
            for (int x = 0; x < _column; x++)
            {
                int i = GetMatrixIdx(x, y);
                if (i >= data.Length || data[i].P <= 0) continue;
                // A cell left without a view would hold a grade nobody can see; it gets one.
                if (Nodes.GetNode(x, y) is null) Nodes.RentNode(data[i], x, y, GetPosition(x, y));
                else Nodes.ResetNode(data[i], x, y);
            }
        }
    }

    public Bounds GetView() => new(
        new Vec3(_column * ConstGame.HalfNodeWidth, _row * ConstGame.HalfNodeHeight, 0),
        new Vec3(_column * ConstGame.NodeWidth + ConstGame.OutSpace, _row * ConstGame.NodeHeight + ConstGame.OutSpace, 0));

    public void UseShuffleProp()
    {
        _command?.AddShuffleCommand();
        _audio?.PlayUIClick();
    }

    public void UseFilterProp() => Log.Error(FilterPropError);

    public void UseDoubleProp()
    {
        _command?.AddDoubleCommand();
        _audio?.PlayUIClick();
    }

    public void UseMultipleProp()
    {
        Level.LevelUpMultiple(true);
        _audio?.PlayUIClick();
    }

    public void UseCrashProp(CellCoord coord)
    {
        _command?.AddCrashNodeCommand(coord);
        _audio?.PlayUIClick();
    }

    public void Lock()
    {
        _touch?.Lock();
        _gameUI?.Lock();
    }

    public void Unlock()
    {
        _touch?.Unlock();
        _gameUI?.Unlock();
    }

    public void ShowPreview(CellCoord crood, int count) => _gameUI?.ShowPreview(PreviewGrade(crood, count));

    public void HidePreview() => _gameUI?.HidePreview();

    /// <summary>
    /// The grade a chain of count tiles ending at crood merges into, for a chain of equal tiles: one grade
    /// up below 4 tiles, two up for 4 to 7, three up from 8.
    /// </summary>
    public int PreviewGrade(CellCoord crood, int count)
    {
        int g = GetValue(crood);
        if (count < 4) return g + 1;
        if (count <= 7) return g + 2;
        return g + 3;
    }

    public void Dispose()
    {
        if (_grid is not null) GameObject.Destroy(_grid.GameObject);
        _grid = null;
        _node = null;
        _linePool = null;
        _level = null;
        _command = null;
        _touch = null;
        _audio = null;
        _effect = null;
        _gameUI = null;
    }
}
