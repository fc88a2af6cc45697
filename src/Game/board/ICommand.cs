using Engine.Mathematics;
using Game.App;
using Game.Board.Commands;

namespace Game.Board;

/// <summary>The board's command queue: each operation appends one command, handled in a later update in arrival order.</summary>
public interface ICommand
{
    void AddTouchCommand(CState state, Vec3 pos);
    void AddConnectCommand(CState state, CellCoord crood);
    void AddMergeCommand(CellCoord[] croods);
    void AddFallCommand(CellCoord[] croods);
    void AddShuffleCommand();
    void AddFilterCommand(int filter);
    void AddDoubleCommand();
    void AddPostCommand(int len, int p, double score, CellCoord crood, bool isShowLevelPP);
    void AddHitCommand();
    void AddCrashNodeCommand(CellCoord crood);

    /// <summary>Appends any command record; it is dispatched by its state and dropped if its type does not fit that state.</summary>
    void Add<TRecord>(in TRecord data) where TRecord : ICommandData;
}
