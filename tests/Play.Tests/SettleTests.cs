/*
 * Checks what settling a turn does to score, step, level and multiplier, both in the live ILevel
 * and in the stored document. A SettleRig starts the game on a prepared board and progress. Turns
 * then come from a real drag or from AddPostCommand, which queues a settlement that runs when the
 * host steps. The rig records each GameLevelUp event, so LevelUps holds one entry per settled
 * turn.
 */
using Engine.Core;
using Game.App;
using Game.Progress;

namespace Play.Tests;

public class SettleTests
{
    private static readonly CellCoord Merged = new(1, 1);

    [Fact]
    public void ADraggedPairScoresItsValueAdvancesTheStepAndAnnouncesOneTurnWithoutALevelUp()
    {
        // Two 2s side by side at the bottom left; nothing else links.
        var board = SettleRig.Unlinkable();
        // Cells are stored row by row, five to a row, so index 1 is cell (1, 0). Grade 1 there
        // matches its left neighbour. The change must precede the rig, which writes the board to
        // disk before the game starts.
        board[1] = new NodeDb(1, ENodeState.ENormal);
        using var rig = new SettleRig(board, l => { l.LevelStep = 5; l.Score = 100; l.Multiple = 3; });

        rig.Drag(new CellCoord(0, 0), new CellCoord(1, 0));

        Assert.Equal([false], rig.LevelUps);
        // Two 2s are worth 4, times the saved multiplier 3 is 12, which takes 100 to 112. The step
        // grows by the chain length, from 5 to 7.
        Assert.Equal(100 + 4 * 3, rig.Level.Score);
        Assert.Equal(7, rig.Level.LevelStep);
        Assert.Equal(1, rig.Level.Level);
        var stored = rig.StoredLevel();
        Assert.Equal((112d, 7, 1, 3), (stored.Score, stored.LevelStep, stored.Level, stored.Multiple));
        Assert.True(rig.Game.Log.Contains("Post score:112 levelStep:7 level:1 multiple:3"));
    }

    /// <summary>
    /// The limit is strict: 38 + 2 = 40 passes and the step returns to 0, while 30 + 9 and 37 + 2
    /// both stop at 39 on the same level.
    /// </summary>
    [Theory]
    [InlineData(38, 2, true, 0, 2)]
    [InlineData(30, 9, false, 39, 1)]
    [InlineData(37, 2, false, 39, 1)]
    public void ALevelPassesOnlyWhenTheStepPlusTheChainExceedsThirtyNine(int step, int len, bool passes, int stepAfter, int levelAfter)
    {
        using var rig = new SettleRig(SettleRig.Unlinkable(), l => l.LevelStep = step);

        rig.Command.AddPostCommand(len, 4, 2 * len, Merged, false);
        rig.Game.Host.Step();

        Assert.Equal([passes], rig.LevelUps);
        var stored = rig.StoredLevel();
        Assert.Equal((stepAfter, levelAfter), (stored.LevelStep, stored.Level));
        Assert.Equal((stepAfter, levelAfter), (rig.Level.LevelStep, rig.Level.Level));
    }

    /// <summary>
    /// The multiplier goes up by one on reaching level 10 or 20 and stays at 1 on reaching 11. It
    /// is not worked out from the level: 19 to 20 also gives 2, because the saved multiplier starts
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(9, 2)]
    [InlineData(10, 1)]
    [InlineData(19, 2)]
    public void PassingIntoEveryTenthLevelRaisesTheMultiplierAndLaterTurnsScoreTimesIt(int level, int multipleAfter)
    {
        using var rig = new SettleRig(SettleRig.Unlinkable(), l => { l.Level = level; l.LevelStep = 38; });

        rig.Command.AddPostCommand(2, 2, 4, Merged, false);
        rig.Game.Host.Step();
        Assert.Equal(level + 1, rig.Level.Level);
        Assert.Equal(multipleAfter, rig.Level.Multiple);
        // The passing turn itself still scores at the old multiplier, 4 × 1. The next turn uses
        // the new one: 4 + 8 × 2 = 20 after a raise, 12 without.
        Assert.Equal(4, rig.Level.Score);

        rig.Command.AddPostCommand(3, 3, 8, Merged, false);
        rig.Game.Host.Step();
        Assert.Equal(4 + 8 * multipleAfter, rig.Level.Score);
        Assert.Equal(multipleAfter, rig.StoredLevel().Multiple);
        Assert.Equal([true, false], rig.LevelUps);
    }

    [Theory]
    [InlineData(2, 2, false)]  // no reward moment at all
    [InlineData(5, 3, false)]  // a chain of three or more
    [InlineData(2, 8, false)]  // a merged 256
    [InlineData(2, 2, true)]   // a chain through a reward ball
    public void WithoutTheCashOutSdkSettlementLeavesTheRewardPacingAlone(int len, int p, bool ball)
    {
        using var rig = new SettleRig(SettleRig.Unlinkable(), profile: g => g.NonePPStep = 3);

        // All three turns are queued before a single step, which settles them all.
        for (int i = 0; i < 3; i++) rig.Command.AddPostCommand(len, p, Math.Pow(2, p), Merged, ball);
        rig.Game.Host.Step();

        Assert.Equal(3, rig.LevelUps.Count);
        Assert.Equal(3, rig.StoredProfile().NonePPStep);
        Assert.False(rig.Global.CheckNonePPStep());
        // The first-reward flag is still unspent: the first turn with the SDK will offer it.
        Assert.True(rig.Global.CheckIsFristPP());
        Assert.Equal(3 * len, rig.Level.LevelStep);
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Level >= LogLevel.Warning);
    }
}
