using Engine.Mathematics;
using Engine.Services;
using Game.App;
using Game.Screens;
using Game.View;

namespace Game.Board;

public sealed partial class StageController : IStage, IDisposable
{
    private BoardGridView? _grid;

    int IStage.Row => _row;
    int IStage.Column => _column;

    public void Init()
    {
        var core = FrameworkCore.Current ?? throw new InvalidOperationException("The board needs the framework core.");
        _row = AdapScreenHelper.Row;
        _column = ConstGame.Column;
        var view = GetView();
        core.Get<ICamera>().Init(view);
        _grid = BoardGridView.Create(_row, _column);
    }

    public Bounds GetView() => new(
        new Vec3(_column * ConstGame.HalfNodeWidth, _row * ConstGame.HalfNodeHeight, 0),
        new Vec3(_column * ConstGame.NodeWidth + ConstGame.OutSpace, _row * ConstGame.NodeHeight + ConstGame.OutSpace, 0));

    public void Dispose()
    {
        if (_grid is not null) Engine.SceneGraph.GameObject.Destroy(_grid.GameObject);
        _grid = null;
    }
}
