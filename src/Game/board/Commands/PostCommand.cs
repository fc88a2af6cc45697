using Game.App;

namespace Game.Board.Commands;

/// <summary>Settle one merge: chain length, merged grade, chain score, merged cell, and whether a reward ball was in it.</summary>
public record struct PostCommand(int Len, int P, double Score, CellCoord Crood, bool IsShowLevelPP) : ICommandData
{
    public int Len { get; init; } = Len;
    public int P { get; init; } = P;
    public double Score { get; init; } = Score;
    public CellCoord Crood { get; init; } = Crood;

    public readonly CState State => CState.Post;
}
