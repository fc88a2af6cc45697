using Game.App;

namespace Game.Board.Commands;

/// <summary>A board command: what kind of step it asks for.</summary>
public interface ICommandData
{
    CState State { get; }
}
