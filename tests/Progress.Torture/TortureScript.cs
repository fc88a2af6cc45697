using Engine.Core;
using Game.App;
using Game.Board.Turn;
using Game.Progress;

namespace Progress.Torture;

/// <summary>
/// A fixed sequence of the progress controllers' writing operations. Operation n is a function of n alone and
/// either writes at most one document or is a whole settled turn or new game (several documents in one batch),
/// so the stored state after n operations is the same in every run.
/// </summary>
public static class TortureScript
{
    /// <summary>Cells of the boards the script saves; a reset makes a board of the screen's own size.</summary>
    public const int SavedBoardCells = 40;

    /// <summary>Operations per cycle of the script.</summary>
    public const int Cycle = 24;

    /// <summary>The local day every run of the script counts its turns on.</summary>
    public static readonly DateTime Today = new(2027, 1, 3, 10, 0, 0, DateTimeKind.Local);

    /// <summary>Operation 0: the first start, which creates the documents and the first board.</summary>
    public static TortureProgress Begin(Func<LevelController> level, Func<GlobalController> global, Func<LevelController, StatsController> stats)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("The script draws grades from the running host.");
        host.Random.Reseed(0);
        var l = level();
        var g = global();
        l.GetData();
        return Continue(l, g, stats(l));
    }

    /// <summary>The controllers of a store that already holds the documents, with the game's turn settlement over them.</summary>
    public static TortureProgress Continue(LevelController level, GlobalController global, StatsController stats)
    {
        var post = new StagePost();
        // No cash-out controller and no effects: the settlement's writes are those of a game without cash rewards.
        post.Setup(level, global, null, null, stats);
        return new TortureProgress(level, global, stats, post);
    }

    /// <summary>True when operation op is a settled turn.</summary>
    public static bool IsTurn(long op) => op % Cycle >= 16;

    /// <summary>Runs operation op (1, 2, …).</summary>
    public static void Apply(long op, TortureProgress progress)
    {
        var (level, global, stats, post) = progress;
        var odd = op / Cycle % 2 == 1;
        switch (op % Cycle)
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
                // A new game draws a fresh board: seeding by the operation makes it repeatable.
                EngineHost.Current!.Random.Reseed((int)op);
                stats.NewGame();
                break;
            case 13: global.CheckFreeTimesAndUse(); break;
            case 14:
                if (odd) global.UsePropCrash();
                else global.OpenPropCrash();
                break;
            case 15: level.AddShuffleProp(); break;
            default:
                // Chains of 2 to 9 tiles making grades 2 to 11; long chains pass levels now and then.
                var len = (int)(op % 8) + 2;
                var p = (int)(op % 10) + 2;
                post.OnPost(len, p, len * Math.Pow(2, p - 1), new CellCoord((int)(op % 5), 0), isShowLevelPP: false);
                break;
        }
    }

    private static NodeDb[] Board(long op)
    {
        var board = new NodeDb[SavedBoardCells];
        for (var i = 0; i < board.Length; i++) board[i] = new NodeDb((int)((op + i) % 6) + 1, (int)((op + i) % 3));
        return board;
    }
}

/// <summary>The controllers the script writes through, and the game's settlement of a turn over them.</summary>
public sealed record TortureProgress(LevelController Level, GlobalController Global, StatsController Stats, StagePost Post);
