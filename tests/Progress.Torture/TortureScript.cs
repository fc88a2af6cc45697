using Engine.Core;
using Game.Progress;

namespace Progress.Torture;

/// <summary>
/// A fixed sequence of the level and profile controllers' writing operations. Operation n is a function of n
/// alone and writes at most one document, so the stored state after n operations is the same in every run.
/// </summary>
public static class TortureScript
{
    /// <summary>Cells of the boards the script saves; a reset makes a board of the screen's own size.</summary>
    public const int SavedBoardCells = 40;

    /// <summary>Operation 0: the first start, which creates both documents and the first board.</summary>
    public static (LevelController Level, GlobalController Global) Begin(Func<LevelController> level, Func<GlobalController> global)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("The script draws grades from the running host.");
        host.Random.Reseed(0);
        var l = level();
        var g = global();
        l.GetData();
        return (l, g);
    }

    /// <summary>Runs operation op (1, 2, …).</summary>
    public static void Apply(long op, ILevel level, IGlobal global)
    {
        var odd = op / 16 % 2 == 1;
        switch (op % 16)
        {
            case 0: level.AddScore(10); break;
            case 1: level.AddLevelStep(3); break;
            case 2: level.SaveMatrix(Board(op)); break;
            case 3: global.AddNonePPStep(); break;
            case 4: global.SetMute(!odd); break;
            case 5: level.LevelUp(); break;
            case 6: level.LevelUpMultiple(false); break;
            case 7: global.ChangeTheme(); break;
            case 8: level.SetData([((int)(op % 35), (int)(op % 6) + 1)]); break;
            case 9: global.SetVibrateMute(odd); break;
            case 10: level.ClearLevelStep(); break;
            case 11: global.ClearPPStep(); break;
            case 12:
                // A reset draws a fresh board: seeding by the operation makes it repeatable.
                EngineHost.Current!.Random.Reseed((int)op);
                level.ResetDate();
                break;
            case 13: global.CheckFreeTimesAndUse(); break;
            case 14:
                if (odd) global.UsePropCrash();
                else global.OpenPropCrash();
                break;
            default: level.AddShuffleProp(); break;
        }
    }

    private static NodeDb[] Board(long op)
    {
        var board = new NodeDb[SavedBoardCells];
        for (var i = 0; i < board.Length; i++) board[i] = new NodeDb((int)((op + i) % 6) + 1, (int)((op + i) % 3));
        return board;
    }
}
