using Game.App;

namespace Game.Board;

/// <summary>A board command: what kind of step it asks for.</summary>
public interface ICommandData
{
    CState State { get; }
}
