using Game.App;

namespace Game.Board.Commands;

/// <summary>Use the crash prop on one cell. Unlike the other commands this one is an object, so its cell can still be changed while it waits.</summary>
public class PropCrashCommand(CellCoord coord) : ICommandData
{
    public CellCoord Coord { get; set; } = coord;

    public CState State => CState.PropCrash;
}
