using System.Numerics;
using Engine.Mathematics;
using Engine.Threading;
using Game.App;
using Game.Board.Handlers;
using Game.View;

namespace Game.Board.Turn;

/// <summary>
/// Merges a released chain into its last tile: the chain's value becomes the largest power of two not above
/// its sum, capped at 2048, where the tile bursts and leaves the board. Settlement and the fall are queued.
/// </summary>
public sealed class StageMerge : MergeHandler
{
    public const int ReturnMs = 120;
    public const int MergeDelayMs = 120;
    public const int MergeMs = 120;
    public const int MaxValueDelayMs = 200;
    public const int MaxValueMs = 1000;
    public const int MaxValueShakes = 7;

    public override void OnMerge(CellCoord[] croods) => Merge(croods).Forget("merge");

    /// <summary>The merged grade of a chain worth score: the largest k ≥ 1 with 2^k not above it, capped at 2048.</summary>
    public static int MergedGrade(double score)
    {
        var m = (int)MathF.Min(ConstGame.MaxValue, (float)score);
        return m < 2 ? 1 : BitOperations.Log2((uint)m);
    }

    private async Task Merge(CellCoord[] croods)
    {
        var stage = _stage!;
        var node = _stageNode!;
        stage.Lock();
        _audio?.PlayMerge(AudioController.RandomMergeSound());

        var n = croods.Length;
        var target = croods[n - 1];
        var targetPos = _stageMatrix!.GetPosition(target);
        var others = croods[..(n - 1)];

        double score = 0;
        var ball = false;
        foreach (var crood in croods)
        {
            score += node.GetScore(crood);
            if (node.GetNode(crood)?.NodeState == ENodeState.EPPBall) ball = true;
        }
        var grade = MergedGrade(score);
        // Handled in this frame: the turn is settled while the tiles are still flying.
        _command!.AddPostCommand(n, grade, score, target, ball);

        foreach (var crood in others) node.MergeReturnNode(crood, targetPos, Vec3.One, ReturnMs);
        if (score >= ConstGame.MaxValue)
        {
            await node.MergeNodeOnMaxValue(grade, targetPos, target, MaxValueDelayMs, MaxValueMs, MaxValueShakes);
            // The burst tile has left its cell too.
            _command?.AddFallCommand(croods);
        }
        else
        {
            await node.MergeNode(grade, target, Vec3.One, MergeDelayMs, MergeMs);
            _command?.AddFallCommand(others);
        }
        // Null once the game has closed during the animation.
        _stageMatrix?.SaveMatrix();
        // The board stays locked: the fall handler, next frame, unlocks it after the refill. Unlocking here
        // would open one frame in which a touch or a prop button reaches a board about to fall.
    }
}
