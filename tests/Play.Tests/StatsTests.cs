using Engine.Services;
using Game.App.Events;
using Game.Progress;
using Game.Screens;

namespace Play.Tests;

/// <summary>The records in the whole headless game: kept by the turns played, shown by the statistics screen, kept by a new game.</summary>
public class StatsTests
{
    private static readonly string[] Board = SavedGame.QuietBoard;

    // The bottom row's three 2s make a 4 (score 6), then column 2's three 8s make a 16 (score 24).
    private static void PlayTwoTurns(TurnRig rig)
    {
        rig.Drag("0,0 1,0 2,0");
        rig.Release();
        rig.StepUntilSettled();
        Assert.Equal(2, rig.Grade(2, 0));
        rig.Drag("2,3 2,4 2,5");
        rig.Release();
        rig.StepUntilSettled();
        // The merged tile has fallen into the lowest emptied cell.
        Assert.Equal(4, rig.Grade(2, 3));
    }

    private static void Tap(TurnRig rig, SimpleButton button)
    {
        rig.Pointer.Tap(button.M_Self!.RectTransform.ScreenRect.Center);
        rig.Host.Step(2);
        // Past the debounce and the settings' toggle slide.
        rig.Host.StepMs(400);
    }

    [Fact]
    public void AScriptedGameLeavesItsFiguresInTheRecordsAndTheStatisticsScreenShowsThemFromTheSettings()
    {
        using var rig = TurnRig.Start(Board);
        PlayTwoTurns(rig);
        var stats = rig.Core.Get<IStats>();
        Assert.Equal(30, rig.Level.Score);
        Assert.Equal((30.0, 4, 6, 2, 1, 3, 1), (stats.BestScore, stats.HighestGrade, stats.TilesMerged, stats.TurnsPlayed, stats.GamesPlayed, stats.LongestChain, stats.DaysPlayed));

        var game = (GameUIController)rig.Core.Get<IGameUI>();
        Tap(rig, game.UI!.TopInfo!.PauseBtn!);
        var setting = (SettingUIController)rig.Core.Get<ISettingUI>();
        Assert.True(setting.IsShown);
        Tap(rig, setting.UI!.StatsBtn);

        var panel = (StatsUIController)rig.Core.Get<IStatsUI>();
        Assert.True(panel.IsShown);
        Assert.False(setting.IsShown);
        var ui = panel.UI!;
        Assert.Equal(("30", "16", "6", "2", "1", "3", "1"),
            (ui.BestScore.Value, ui.HighestTile.Text.Value, ui.TilesMerged.Value, ui.TurnsPlayed.Value, ui.GamesPlayed.Value, ui.LongestChain.Value, ui.DaysPlayed.Value));
        // The board under the panel takes no turn while it is open: the game was paused by the settings.
        Assert.False(rig.Sampler.IsRunning);

        // The records survive the game being closed and started again.
        rig.Game.Restart();
        rig.Game.StartPlay();
        var again = FrameworkCore.Current!.Get<IStats>();
        Assert.Equal((30.0, 4, 6, 2, 1, 3, 1), (again.BestScore, again.HighestGrade, again.TilesMerged, again.TurnsPlayed, again.GamesPlayed, again.LongestChain, again.DaysPlayed));
    }

    [Fact]
    public void ANewGameFromTheResetScreenCountsAGameAndKeepsTheRecords()
    {
        using var rig = TurnRig.Start(Board);
        PlayTwoTurns(rig);
        var game = (GameUIController)rig.Core.Get<IGameUI>();
        Tap(rig, game.UI!.TopInfo!.PauseBtn!);
        Tap(rig, ((SettingUIController)rig.Core.Get<ISettingUI>()).UI!.ResetBtn);
        Tap(rig, ((ResetUIController)rig.Core.Get<IResetUI>()).UI!.ResetBtn);

        var stats = rig.Core.Get<IStats>();
        Assert.Equal(0, rig.Level.Score);
        Assert.Equal((30.0, 4, 6, 2, 2, 3), (stats.BestScore, stats.HighestGrade, stats.TilesMerged, stats.TurnsPlayed, stats.GamesPlayed, stats.LongestChain));

        rig.Game.Restart();
        rig.Game.StartPlay();
        var again = FrameworkCore.Current!.Get<IStats>();
        Assert.Equal(0, FrameworkCore.Current!.Get<ILevel>().Score);
        Assert.Equal((30.0, 4, 6, 2, 2, 3), (again.BestScore, again.HighestGrade, again.TilesMerged, again.TurnsPlayed, again.GamesPlayed, again.LongestChain));
    }

    [Fact]
    public void NewBestShowsOnTheMainScreenTheFirstTimeAGamePassesThePreviousBestAndThenHidesItself()
    {
        // An earlier game reached 20; this one stands at 0. The first turn scores 6, the second 24.
        using var rig = TurnRig.Start(Board, null, s => (s.BestScore, s.PreviousBest, s.GamesPlayed) = (20, 20, 2));
        var game = (GameUIController)rig.Core.Get<IGameUI>();
        var banner = game.UI!.NewBest!;
        var shown = 0;
        rig.Core.Events.AddListener(StatsController.NewBestEvent, _ => shown++, this, GameEvents.Group);

        rig.Drag("0,0 1,0 2,0");
        rig.Release();
        Assert.False(banner.GameObject.ActiveInHierarchy);
        rig.StepUntilSettled();

        rig.Drag("2,3 2,4 2,5");
        rig.Release();
        Assert.Equal(1, shown);
        Assert.True(banner.GameObject.ActiveInHierarchy);
        Assert.Equal("NEW BEST!", banner.Text.Value);
        Assert.Equal(30, rig.Core.Get<IStats>().BestScore);

        rig.Host.StepMs(NewBestBanner.PopMs + NewBestBanner.ShowMs + NewBestBanner.FadeMs + 100);
        Assert.False(banner.GameObject.ActiveInHierarchy);

        // Past the best already: the next turns of this game are no news.
        var (x, y) = LinkedPair(rig);
        rig.Drag($"{x},{y} {x + 1},{y}");
        rig.Release();
        rig.StepUntilSettled();
        Assert.Equal(1, shown);
        Assert.False(banner.GameObject.ActiveInHierarchy);
    }

    // Two equal neighbours in a row, left to right, on the board as it is now.
    private static (int X, int Y) LinkedPair(TurnRig rig)
    {
        for (var y = 0; y < TurnRig.Rows; y++)
        {
            for (var x = 0; x + 1 < TurnRig.Columns; x++)
                if (rig.Grade(x, y) == rig.Grade(x + 1, y)) return (x, y);
        }
        throw new InvalidOperationException("no two equal neighbours in any row");
    }
}
