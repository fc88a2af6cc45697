using Game.App;

namespace Game.Board.Commands;

/// <summary>Look for a possible move and show it as a hint.</summary>
public readonly record struct HitCommand : ICommandData
{
    public CState State => CState.Hit;
}
