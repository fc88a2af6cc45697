using System.Globalization;
using Engine.Core;
using Engine.Services;
using Engine.Threading;
using Game.App;
using Game.App.Events;
using Game.Board.Handlers;
using Game.Progress;
using Game.Rewards;
using Game.View;

namespace Game.Board.Turn;

/// <summary>
/// Settles one merge: adds the score, advances or passes the level, asks the cash-out SDK for a reward at the
/// turn's moment, updates the records and announces "GameLevelUp" (and "GameNewBest" when the score passes the best).
/// </summary>
public sealed class StagePost : PostHandler
{
    // Listeners only read the payload, so the two possible ones are shared.
    private static readonly GameLevelUp _passed = new() { LevelUp = true };
    private static readonly GameLevelUp _stepped = new() { LevelUp = false };

    public override void OnPost(int len, int p, double score, CellCoord crood, bool isShowLevelPP)
    {
        var level = Level ?? throw new InvalidOperationException("The settlement runs only after the board has set it up.");
        var stats = Stats;
        bool passed, newBest = false;
        // The turn's score, step, level, reward pacing and records reach the file together or not at all.
        using (stats?.BeginTurn() ?? default)
        {
            passed = Settle(level, len, p, score, crood, isShowLevelPP);
            // After the level's writes, so the records never count a turn that the level does not show.
            if (stats is not null) newBest = stats.RecordTurn(len, p);
        }

        var events = FrameworkCore.Current?.Events;
        events?.Raise(GameEvents.GameLevelUp, passed ? _passed : _stepped, GameEvents.Group);
        if (newBest) events?.Raise(StatsController.NewBestEvent, null, GameEvents.Group);

        // The turn's totals, for following a game in the debug log.
        if (Log.IsDebugEnabled)
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Post score:{0} levelStep:{1} level:{2} multiple:{3}",
                level.Score, level.LevelStep, level.Level, level.Multiple));
        }
    }

    /// <summary>The turn's score, effects and level progress, with the reward moment; true when the level was passed.</summary>
    private bool Settle(ILevel level, int len, int p, double score, CellCoord crood, bool isShowLevelPP)
    {
        level.AddScore(score);
        if (Effect is { } effect && _stageMatrix is { } matrix)
            effect.StartMergeEffect(matrix.GetPosition(crood), Utils.ConvertNodeColor(p));

        int step = level.LevelStep;
        // Without the cash-out SDK no reward moment is offered and the pacing counters stay as they are.
        var kibo = KIBO is { HasKibo: true } open ? open : null;
        bool passed = len + step > ConstGame.LevelPassCount;
        if (passed)
        {
            kibo?.ShowPassLevel();
            // The chain that passes the level is not carried into the next one.
            level.ClearLevelStep();
            level.LevelUp();
            level.LevelUpMultiple(false);
            Effect?.PlayLevelUpEffect();
        }
        else
        {
            if (kibo is not null) OfferReward(kibo, len, p, crood, isShowLevelPP);
            level.AddLevelStep(len);
        }
        return passed;
    }

    /// <summary>
    /// Asks for at most one reward, the first moment that applies; a turn with none counts towards the
    /// reward ball. The first reward leaves that count alone.
    /// </summary>
    private void OfferReward(IKiboController kibo, int len, int p, CellCoord crood, bool isShowLevelPP)
    {
        var global = Global ?? throw new InvalidOperationException("The settlement runs only after the board has set it up.");
        if (global.CheckIsFristPP())
        {
            kibo.ShowFreePP();
            return;
        }
        if (len >= 3)
        {
            kibo.ShowMerage5();
        }
        else if (p >= ConstGame.MergePPValue)
        {
            kibo.ShowBigNumber(crood);
        }
        else if (isShowLevelPP)
        {
            kibo.ShowLevelPP();
        }
        else
        {
            global.AddNonePPStep();
            return;
        }
        global.ClearPPStep();
    }
}
