/*
 * Runs each prop on a prepared 5 × 7 board in a SettleRig and compares the grade matrix, the tile
 * views and the saved level. Cells are stored as x + y * 5 with y = 0 at the bottom, and grade p
 * shows the number 2 to the power p, so 1 is a 2 and 11 a 2048. Time is stepped to just before and
 * just after an effect, which pins down its delay.
 */
using Engine.Core;
using Game.App;
using Game.Board;
using Game.Progress;

namespace Play.Tests;

public class PropsTests
{
    private static NodeDb Tile(int p, ENodeState state = ENodeState.ENormal) => new(p, state);

    [Fact]
    public void ShuffleSortsTheBoardSmallestNumbersInTheTopRowsKeepingCellStatesWithTheCells()
    {
        // Ten 2s, ten 4s, ten 8s and five 16s, scattered over the 5 × 7 board.
        int[] grades = [.. Enumerable.Repeat(1, 10), .. Enumerable.Repeat(2, 10), .. Enumerable.Repeat(3, 10), .. Enumerable.Repeat(4, 5)];
        // 13 and 35 share no factor, so i * 13 % 35 hits each index exactly once: the board is
        // mixed, but holds the same tiles on each run. Indices 0 to 3 take grades[0], [13], [26]
        // and [4], which are 1, 2, 3 and 1.
        var scatter = Enumerable.Range(0, 35).Select(i => grades[i * 13 % 35]).ToArray();
        var board = scatter.Select(p => Tile(p)).ToArray();
        // Cell 17 is (2, 3). Its state has to stay there while the tile on it moves away.
        board[17] = Tile(board[17].P, ENodeState.EPPCorner);
        using var rig = new SettleRig(board);
        // The 2 that comes first in sorted order, bottom row first, goes to the top-left cell.
        var firstTwo = Enumerable.Range(0, 35).First(i => scatter[i] == 1);
        // Here that is index 0, the bottom-left tile. The view is kept to show that the same
        // object travels to (0, 6), not a new one with the same grade.
        var firstTwoView = rig.Nodes.GetNode(firstTwo % 5, firstTwo / 5)!;

        rig.Stage.UseShuffleProp();
        rig.Game.Host.StepMs(440);
        // Until the wait ends the store still has the old layout.
        Assert.Equal(scatter[0], rig.Matrix.GetValue(new CellCoord(0, 0)));
        rig.Game.Host.StepMs(30);

        // From the bottom row up: five 16s fill one row, then ten each of 8s, 4s and 2s fill two
        // rows apiece.
        int[] rowGrades = [4, 3, 3, 2, 2, 1, 1];
        var saved = rig.StoredLevel().NodeDbData!;
        for (int y = 0; y < 7; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                var c = new CellCoord(x, y);
                var view = rig.Nodes.GetNode(c)!;
                Assert.Equal(rowGrades[y], rig.Matrix.GetValue(c));
                Assert.Equal((rowGrades[y], x, y), (view.P, view.X, view.Y));
                Assert.Equal(rig.Matrix.GetPosition(c), view.Transform.Position);
                Assert.Equal(rowGrades[y], saved[x + y * 5].P);
            }
        }
        Assert.Same(firstTwoView, rig.Nodes.GetNode(0, 6));
        Assert.Equal((int)ENodeState.EPPCorner, saved[17].ENodeState);
        Assert.Equal(1, saved.Count(d => d.ENodeState != 0));
    }

    [Fact]
    public void TouchesAreLockedOutWhileTheShuffleRunsAndLetInOnceItHasSaved()
    {
        // A linkable pair of 2s at the bottom left.
        var board = SettleRig.Unlinkable();
        board[1] = Tile(1);
        using var rig = new SettleRig(board);

        rig.Stage.UseShuffleProp();
        // The shuffle is still waiting at 100 ms, so a drag over a valid pair must be ignored.
        rig.Game.Host.StepMs(100);
        rig.Drag(new CellCoord(0, 0), new CellCoord(1, 0));
        Assert.Empty(rig.LevelUps);

        rig.Game.Host.StepMs(400);
        // Sorted, the 2s fill the top row.
        rig.Drag(new CellCoord(0, 6), new CellCoord(1, 6));
        // Exactly one entry: the second drag was taken, and the first was dropped, not kept for
        // later.
        Assert.Equal([false], rig.LevelUps);
    }

    [Fact]
    public void DoubleRaisesEveryTileOneGradeAndA1024BecomesA2048ThatStays()
    {
        var board = SettleRig.Unlinkable();
        // Index 12 is (2, 2), and grade 10 is a 1024.
        board[12] = Tile(10);
        using var rig = new SettleRig(board);
        var before = rig.Grades();
        var c = new CellCoord(2, 2);
        var view = rig.Nodes.GetNode(c)!;

        rig.Stage.UseDoubleProp();
        rig.Game.Host.Step();
        // The save is read after a single frame, so the new grades must be stored at once, without
        // waiting for an animation.
        var stored = rig.StoredLevel().NodeDbData!;
        for (int x = 0; x < 5; x++)
        {
            for (int y = 0; y < 7; y++)
            {
                Assert.Equal(before[x, y] + 1, rig.Matrix.GetValue(new CellCoord(x, y)));
                Assert.Equal(before[x, y] + 1, stored[x + y * 5].P);
            }
        }

        // Two seconds leave room for a late removal; the 2048 must still be the same active view
        // in the same cell.
        rig.Game.Host.StepMs(2000);
        Assert.Same(view, rig.Nodes.GetNode(c));
        Assert.True(view.GameObject.ActiveSelf);
        Assert.Equal((11, "2048"), (view.P, view.Label.Text));
        Assert.Equal(11, rig.Matrix.GetValue(c));
    }

    [Fact]
    public void CrashRemovesTheTileLetsItsColumnFallAndSpawnsOneNewTileOnTopScoringNothing()
    {
        var board = SettleRig.Unlinkable();
        // Step and score start above zero, so that a reset would show up as well as a gain.
        using var rig = new SettleRig(board, l => { l.LevelStep = 12; l.Score = 50; });
        var before = rig.Grades();
        var crashed = rig.Nodes.GetNode(2, 3)!;
        var above = Enumerable.Range(4, 3).Select(y => rig.Nodes.GetNode(2, y)!).ToArray();

        rig.Stage.UseCrashProp(new CellCoord(2, 3));
        // The tile must still be visible at 180 ms and gone by 220 ms.
        rig.Game.Host.StepMs(180);
        Assert.True(crashed.GameObject.ActiveSelf);
        rig.Game.Host.StepMs(40);
        Assert.False(crashed.GameObject.ActiveSelf);

        rig.Game.Host.StepMs(700);
        // Each view drops by one row, from 4, 5 and 6 to 3, 4 and 5, which leaves (2, 6) free for
        // the new tile.
        for (int i = 0; i < 3; i++) Assert.Same(above[i], rig.Nodes.GetNode(2, 3 + i));
        var fresh = rig.Nodes.GetNode(2, 6)!;
        Assert.DoesNotContain(fresh, above);
        var after = rig.Grades();
        for (int x = 0; x < 5; x++)
        {
            for (int y = 0; y < 7; y++)
            {
                if (x != 2) Assert.Equal(before[x, y], after[x, y]);
                else if (y < 3) Assert.Equal(before[2, y], after[2, y]);
                else if (y < 6) Assert.Equal(before[2, y + 1], after[2, y]);
            }
        }

        // The new tile is random, so only its range is checked: grades 1 to 6, the numbers 2 to
        // 64.
        Assert.InRange(after[2, 6], 1, 6);
        Assert.Equal(after[2, 6], rig.StoredLevel().NodeDbData![2 + 6 * 5].P);
        Assert.Equal((12, 50d), (rig.Level.LevelStep, rig.Level.Score));
        Assert.Empty(rig.LevelUps);
    }

    [Fact]
    public void ACrashAimedAtACellWhoseTileIsAlreadyLeavingChangesNothing()
    {
        var board = SettleRig.Unlinkable();
        board[1] = Tile(1);
        using var rig = new SettleRig(board);

        // The merge empties (0, 0) at once while its tile still flies into (1, 0).
        rig.Drag(new CellCoord(0, 0), new CellCoord(1, 0));
        rig.Stage.UseCrashProp(new CellCoord(0, 0));
        rig.Game.Host.StepMs(2000);

        // One rented view for each of the 35 cells: the crash neither took a second tile nor left
        // one behind.
        Assert.Equal(35, ((NodeController)rig.Core.Get<INode>()).RentedCount);
        for (int x = 0; x < 5; x++)
        {
            for (int y = 0; y < 7; y++)
                Assert.Equal(rig.Matrix.GetValue(new CellCoord(x, y)), rig.Nodes.GetNode(x, y)!.P);
        }

        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(rig.Game.Log.Contains("PropCrash: no tile at (0, 0)"));
    }

    [Fact]
    public void TheFilterPropOnlyLogsItsErrorAndLeavesTheBoardAlone()
    {
        using var rig = new SettleRig(SettleRig.Unlinkable());
        var before = rig.Grades();
        var queue = (CommandController)rig.Command;
        var queued = queue.Count;

        rig.Stage.UseFilterProp();
        // The count is compared before any frame runs, so a command that was queued and quickly
        // finished could not slip by.
        Assert.Equal(queued, queue.Count);
        rig.Game.Host.StepMs(1000);

        Assert.Contains(rig.Game.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "道具代码已经注释");
        Assert.Equal(before, rig.Grades());
    }

    [Fact]
    public void AFilterCommandStillShrinksEveryTileOfItsGradeAndRefillsTheirCells()
    {
        using var rig = new SettleRig(SettleRig.Unlinkable());
        // On this board the 2s sit where both x and y are even: three columns times four rows, 12
        // tiles.
        var twos = Enumerable.Range(0, 35).Where(i => i % 5 % 2 == 0 && i / 5 % 2 == 0)
            .Select(i => rig.Nodes.GetNode(i % 5, i / 5)!).ToArray();

        rig.Command.AddFilterCommand(1);
        // The views are still shrinking at 320 ms and are inactive by 350 ms.
        rig.Game.Host.StepMs(320);
        Assert.All(twos, v => Assert.True(v.GameObject.ActiveSelf));
        // Cells empty at once; the views go back to the pool when they have shrunk.
        Assert.Equal(12, Enumerable.Range(0, 35).Count(i => rig.Matrix.GetValue(new CellCoord(i % 5, i / 5)) == 0));
        rig.Game.Host.StepMs(30);
        Assert.All(twos, v => Assert.False(v.GameObject.ActiveSelf));

        rig.Game.Host.StepMs(1000);
        for (int x = 0; x < 5; x++)
        {
            for (int y = 0; y < 7; y++)
                Assert.NotNull(rig.Nodes.GetNode(x, y));
        }

        // The refill must also reach the save: a stored grade of 0 would be an empty cell.
        Assert.DoesNotContain(rig.StoredLevel().NodeDbData!, d => d.P <= 0);
    }
}
