using Game.Plugins.Persist;
using Game.Progress;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>
/// The settings and reset dialogs in the real window, found through the UI dump and pressed with the real
/// mouse and keyboard.
/// </summary>
public sealed class DialogWindowTests
{
    private const string PauseBtn = "GameUI/TopInfo/PauseBtn";

    [SkippableFact]
    public void ThePauseButtonOpensSettingsOverTheBoardAndTheBoardIgnoresADragWhileTheyAreOpen()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Two linkable 2s at (0, 0) and (1, 0), nothing else links.
        using var board = new BoardSetup(540, 960, (x, y) => x == 1 && y == 0 ? 1 : 1 + x % 2 + 2 * (y % 2), 100);
        using var run = new DumpedGame(board);
        var before = run.WaitForBoard().Values(BoardSetup.Columns, board.Rows);
        run.Press(PauseBtn);
        run.WaitFor(d => d.Has("SettingUI/Panel/SoundBtn"), "the settings");

        run.Game.Drag(board.Centre(0, 0), board.Centre(1, 0));
        // Nothing to wait for when nothing is to happen: a merge would have begun well within this.
        Thread.Sleep(800);
        var open = run.WaitFor(_ => true);
        Assert.True(open.Has("SettingUI/Panel/ReturnBtn"));
        Assert.Equal(before, open.Values(BoardSetup.Columns, board.Rows));

        run.Quit();
        var level = board.StoredLevel();
        Assert.Equal(100, level.Score);
        Assert.Equal(1, level.NodeDbData![0].P);
        Assert.Equal(1, level.NodeDbData[1].P);
    }

    [SkippableFact]
    public void TheSoundToggleChangesTheStoredMuteAndItsBallMoves()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        using var board = new BoardSetup(540, 960, (x, y) => 1 + (x + y) % 6);
        using var run = new DumpedGame(board);
        run.WaitForBoard();
        run.Press(PauseBtn);
        const string ball = "SettingUI/Panel/SoundBtn/Toggle/Ball";
        const string track = "SettingUI/Panel/SoundBtn/Toggle";
        // Sound starts on: the ball rests right of the track's middle; the toggle takes taps once its opening slide ends.
        var before = run.WaitFor(d => d.Has(ball) && d.CentreX(ball) > d.CentreX(track) + 5 && d.Interactable("SettingUI/Panel/SoundBtn"),
            "the sound toggle on, ready for a tap");

        run.Click(before.Centre("SettingUI/Panel/SoundBtn"));
        run.WaitFor(d => d.CentreX(ball) < d.CentreX(track) - 5, "the toggle's ball on the left");

        run.Quit();
        Assert.True(StoredProfile(board.DataDir).Mute);
    }

    [SkippableFact]
    public void ResetAsksFirstAndThenStartsANewBoardWithScoreZero()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        using var board = new BoardSetup(540, 960, (x, y) => 1 + (x + 2 * y) % 6, 12_345);
        using var run = new DumpedGame(board);
        run.WaitFor(d => d.Cells.Count > 0);
        // Escape with no dialog open does what the pause button does.
        run.Key("Escape");
        var settings = run.WaitFor(d => d.Has("SettingUI/Panel/ResetBtn"), "the settings");

        run.Click(settings.Centre("SettingUI/Panel/ResetBtn"));
        var asking = run.WaitFor(d => d.Has("ResetUI/Panel/ResetBtn") && !d.Has("SettingUI"), "the reset question alone");
        Assert.Contains(asking.Texts, t => t.Contains("score goes back to 0", StringComparison.Ordinal));
        // Pressing Enter on the question does nothing: it has no default answer.
        run.Key("Return");
        Thread.Sleep(500);
        Assert.True(run.WaitFor(_ => true).Has("ResetUI/Panel/ResetBtn"));

        run.Click(asking.Centre("ResetUI/Panel/ResetBtn"));
        run.WaitFor(d => !d.Has("ResetUI") && !d.Has("SettingUI"), "both dialogs closed");

        run.Quit();
        var level = board.StoredLevel();
        Assert.Equal(0, level.Score);
        var changed = 0;
        for (var x = 0; x < BoardSetup.Columns; x++)
        {
            for (var y = 0; y < board.Rows; y++)
                if (level.NodeDbData![x + y * BoardSetup.Columns].P != board.Grades[x, y]) changed++;
        }
        Assert.True(changed > 0, "the board was not dealt again");
    }

    private static GlobalData StoredProfile(string dir)
    {
        using var store = new WriteableManager(dir);
        Assert.Null(store.Start().GetAwaiter().GetResult());
        store.GetCollection<GlobalData>(GlobalController.CollectionName, out var profiles);
        return profiles.FindAll().Single();
    }
}
