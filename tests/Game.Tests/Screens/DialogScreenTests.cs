using Engine.Mathematics;
using Game.App;
using Game.App.Events;
using Game.Screens;

namespace Game.Tests.Screens;

public class DialogScreenTests
{
    // Start with these dialogs open, raise one change, and see which are open afterwards (in the same event).
    [Theory]
    [InlineData("SettingUI", true, "Nope", "SettingUI")]
    [InlineData("SettingUI", true, "GameUI", "SettingUI")]
    [InlineData("SettingUI", true, "ResetUI", "ResetUI")]
    [InlineData("SettingUI", true, "InfoUI", "InfoUI")]
    [InlineData("SettingUI", false, "ResetUI", "SettingUI")]
    [InlineData("SettingUI", false, "InfoUI", "SettingUI")]
    [InlineData("ResetUI", false, "ResetUI", "")]
    [InlineData("ResetUI", true, "SettingUI", "SettingUI")]
    [InlineData("ResetUI", false, "SettingUI", "ResetUI")]
    [InlineData("InfoUI", false, "InfoUI", "")]
    [InlineData("SettingUI", true, "StatsUI", "StatsUI")]
    [InlineData("SettingUI", false, "StatsUI", "SettingUI")]
    [InlineData("StatsUI", false, "StatsUI", "")]
    [InlineData("StatsUI", true, "SettingUI", "SettingUI,StatsUI")]
    [InlineData("", true, "TipUI", "TipUI")]
    [InlineData("SettingUI", true, "TipUI", "SettingUI,TipUI")]
    [InlineData("SettingUI", true, "settingui", "SettingUI")]
    public void TheSwitchingTableShowsAndHidesByNameAndIgnoresOtherNames(string before, bool open, string name, string after)
    {
        // Opening the reset, info or settings dialog replaces the one that is open, while TipUI is
        // added beside it: from SettingUI, opening ResetUI leaves "ResetUI" but opening TipUI
        // leaves "SettingUI,TipUI". A close affects just the dialog it names, and "settingui"
        // matches nothing because names are case-sensitive.
        using var rig = new DialogRig();
        // An empty starting list opens nothing, since RemoveEmptyEntries drops the one empty piece
        // that Split returns.
        foreach (var n in before.Split(',', StringSplitOptions.RemoveEmptyEntries)) rig.Change(true, n);
        // Proves the starting state first, so a wrong result below can be blamed on the change
        // under test.
        Assert.Equal(before, rig.Shown);

        rig.Change(open, name);

        // No frame is stepped between the change and this check, so the switch must be complete
        // when the event returns.
        Assert.Equal(after, rig.Shown);
    }

    [Fact]
    public void APayloadOfAnotherTypeChangesNothing()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.SettingUI);
        // The string names a real dialog, yet it must not be taken for a change; the null after it
        // must be ignored without an exception.
        rig.Core.Events.Raise(GameEvents.U2UChangeUI, "ResetUI");
        rig.Core.Events.Raise(GameEvents.U2UChangeUI, null);
        Assert.Equal("SettingUI", rig.Shown);
    }

    [Fact]
    public void ResetFromSettingsAsksFirstThenRaisesTheNewGameBeforeTheStartAndSettingsStayClosed()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.SettingUI);
        rig.Host.StepMs(400);
        rig.Raised.Clear();

        rig.Tap(rig.Setting.UI!.ResetBtn);
        Assert.Equal("ResetUI", rig.Shown);
        // The click precedes the change, and the settings go away with no close event of their
        // own: opening ResetUI is what hides them.
        Assert.Equal(["click", "U2UChangeUI open ResetUI"], rig.Raised);

        rig.Raised.Clear();
        rig.Tap(rig.Reset.UI!.ResetBtn);
        // The exact order is the point: the dialog closes, the new game is requested, and then the
        // game starts. The list is compared whole, so a click from this button would fail it too.
        Assert.Equal(["U2UChangeUI close ResetUI", "U2GReset", "GameStart"], rig.Raised);
        Assert.Equal("", rig.Shown);
    }

    [Fact]
    public void ClosingTheResetScreenStartsTheGameWithoutANewGameOrTheSettings()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.ResetUI);
        rig.Raised.Clear();
        rig.Tap(rig.Reset.UI!.CloseBtn);
        // This is the confirming path without "U2GReset", so leaving the reset screen starts the
        // game and asks for no new one.
        Assert.Equal(["U2UChangeUI close ResetUI", "GameStart"], rig.Raised);
        Assert.Equal("", rig.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSoundToggleFlipsTheStoredSwitchSlidesTheBallAndClicksOnlyAfterTheChange(bool mutedBefore)
    {
        using var rig = new DialogRig();
        // Stored before the dialog opens, because the toggle takes its position from the switch on
        // opening.
        rig.Global.SetMute(mutedBefore);
        rig.Change(true, ScreenNames.SettingUI);
        rig.Host.StepMs(400);
        var toggle = rig.Setting.UI!.SoundBtn;
        // Muted puts the ball at -BallX and audible at +BallX; the 3 is the number of decimals
        // compared.
        Assert.Equal(mutedBefore ? -SimpleToggle.BallX : SimpleToggle.BallX, toggle.M_Ball!.Transform.LocalPosition.X, 3);
        rig.Raised.Clear();

        rig.Tap(toggle);
        // A second tap while the button is locked does nothing.
        rig.Tap(toggle);
        // Gives the ball time to reach the other end before its position is read.
        rig.Host.StepMs(400);

        // Shows that exactly one of the two taps counted: a second flip would have brought Mute
        // back to mutedBefore.
        Assert.Equal(!mutedBefore, rig.Global.Mute);
        Assert.Equal(mutedBefore ? SimpleToggle.BallX : -SimpleToggle.BallX, toggle.M_Ball!.Transform.LocalPosition.X, 3);
        Assert.Equal(!mutedBefore, toggle.M_Close!.Enabled);
        // The click comes last here, unlike on the other settings buttons, so it is heard under
        // the new setting. A single entry of each kind also shows that the locked tap raised
        // nothing.
        Assert.Equal(["U2GSound", mutedBefore ? "unmute" : "mute", "click"], rig.Raised);
    }

    [Fact]
    public void TheVibrationToggleFlipsOnlyTheVibrationSwitch()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.SettingUI);
        rig.Host.StepMs(400);
        // Both switches are remembered so that the pair compared below catches a toggle wired to
        // the wrong one.
        var (mute, vibrate) = (rig.Global.Mute, rig.Global.VibrateMute);
        rig.Tap(rig.Setting.UI!.VibrateBtn);
        rig.Host.StepMs(400);
        Assert.Equal((mute, !vibrate), (rig.Global.Mute, rig.Global.VibrateMute));
        // The negative end is the muted one, so this also relies on the rig starting with
        // vibration on.
        Assert.Equal(-SimpleToggle.BallX, rig.Setting.UI.VibrateBtn.M_Ball!.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void TheSettingsRowsShowTheirLabelsAndColoursAndTheTogglesTheStoredSwitchesEachTimeTheyOpen()
    {
        using var rig = new DialogRig();
        rig.Global.SetVibrateMute(true);
        rig.Change(true, ScreenNames.SettingUI);
        rig.Host.StepMs(400);
        var ui = rig.Setting.UI!;
        Assert.Equal(("SOUND", "VIBRATION", "THEMES", "INFO", "RESET PROGRESS"),
            (ui.SoundBtn.M_Text!.Value, ui.VibrateBtn.M_Text!.Value, ui.ThemeBtn.M_Text!.Value, ui.InfoBtn.M_Text!.Value, ui.ResetBtn.M_Text!.Value));
        Assert.Equal(Rgba.FromHex("#5a8fcf"), ui.SoundBtn.M_BackGround!.Color);
        Assert.Equal(Rgba.FromHex("#f4bf3a"), ui.ThemeBtn.M_BackGround!.Color);
        Assert.Equal(Rgba.FromHex("#ea8c57"), ui.ResetBtn.M_BackGround!.Color);
        Assert.Equal(Rgba.White, ui.ResetBtn.M_Icon!.Color);
        Assert.True(ui.SoundBtn.M_Open!.Enabled);
        Assert.True(ui.VibrateBtn.M_Close!.Enabled);
        Assert.Equal("STATISTICS", ui.StatsBtn.M_Text!.Value);
        Assert.Equal(SettingUI.StatsColor, ui.StatsBtn.M_BackGround!.Color);

        // Changed while closed: the next opening shows the stored switch.
        rig.Change(false, ScreenNames.SettingUI);
        rig.Global.SetVibrateMute(false);
        rig.Change(true, ScreenNames.SettingUI);
        rig.Host.StepMs(400);
        Assert.True(ui.VibrateBtn.M_Open!.Enabled);
        Assert.Equal(SimpleToggle.BallX, ui.VibrateBtn.M_Ball!.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void ThemeInfoAndReturnClickFirstThenRaiseAndReturnStartsTheGame()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.SettingUI);
        rig.Host.StepMs(400);
        var ui = rig.Setting.UI!;
        rig.Raised.Clear();
        rig.Tap(ui.ThemeBtn);
        // The theme button raises no change event, so the settings stay open and the next tap can
        // use them.
        Assert.Equal(["click", "U2GTheme"], rig.Raised);

        rig.Raised.Clear();
        rig.Tap(ui.ReturnBtn);
        Assert.Equal(["click", "U2UChangeUI close SettingUI", "GameStart"], rig.Raised);
        Assert.Equal("", rig.Shown);

        // The return button has just closed the settings, so they are opened again for the info
        // button.
        rig.Change(true, ScreenNames.SettingUI);
        rig.Host.StepMs(400);
        rig.Raised.Clear();
        rig.Tap(ui.InfoBtn);
        // No "GameStart" here: moving on to the info screen does not count as leaving the dialogs.
        Assert.Equal(["click", "U2UChangeUI open InfoUI"], rig.Raised);
        Assert.Equal("InfoUI", rig.Shown);
    }

    [Fact]
    public void TheInfoScreenShowsExactlyTheValuesOfTheLevelsRangeAndItsCloseStartsTheGame()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.InfoUI);
        var balls = rig.Info.UI!.Balls;
        Assert.Equal(InfoUI.BallCount, balls.Count);
        // Ball i stands for level i + 1 and shows two to that power, so six balls cover levels 1
        // to 6, or 2 to 64.
        Assert.Equal(["2", "4", "8", "16", "32", "64"], balls.Select(b => b.Text.Value));
        Assert.All(balls, b => Assert.True(b.Text.Enabled && b.A.Enabled && !b.B.Enabled));
        // Index 2 is level 3, the ball showing 8; the colour is looked up by level, while the font
        // size below is looked up by the shown text.
        Assert.Equal(Utils.ConvertNodeColor(3), balls[2].A.Color);
        Assert.Equal(Utils.ConvertPreviewFontSize("16"), balls[3].Text.FontSize);

        rig.Raised.Clear();
        rig.Tap(rig.Info.UI.CloseBtn);
        Assert.Equal(["click", "U2UChangeUI close InfoUI", "GameStart"], rig.Raised);
        Assert.Equal("", rig.Shown);
    }

    [Fact]
    public void StatisticsOpenFromTheSettingsAndCloseBackToThemWithTheGameStillPaused()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.SettingUI);
        rig.Host.StepMs(400);
        rig.Raised.Clear();

        rig.Tap(rig.Setting.UI!.StatsBtn);
        Assert.Equal(["click", "U2UChangeUI open StatsUI"], rig.Raised);
        Assert.Equal("StatsUI", rig.Shown);

        rig.Raised.Clear();
        rig.Tap(rig.Stats.UI!.CloseBtn);
        Assert.Equal(["click", "U2UChangeUI close StatsUI", "U2UChangeUI open SettingUI"], rig.Raised);
        Assert.Equal("SettingUI", rig.Shown);
    }

    [Fact]
    public void TheStatisticsShowTheStoredFiguresEachTimeTheyOpenAndADashForRecordsNotYetSet()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.StatsUI);
        var ui = rig.Stats.UI!;
        Assert.False(ui.HighestTile.GameObject.ActiveSelf);
        Assert.True(ui.NoTile.GameObject.ActiveSelf);
        Assert.Equal(("-", "0", "0", "1", "-", "0"), (ui.NoTile.Value, ui.TilesMerged.Value, ui.TurnsPlayed.Value, ui.GamesPlayed.Value, ui.LongestChain.Value, ui.DaysPlayed.Value));
        rig.Change(false, ScreenNames.StatsUI);

        var stats = rig.Core.Get<Game.Progress.IStats>();
        stats.RecordTurn(3, 7);
        stats.RecordTurn(5, 2);
        rig.Change(true, ScreenNames.StatsUI);

        Assert.True(ui.HighestTile.GameObject.ActiveSelf);
        Assert.False(ui.NoTile.GameObject.ActiveSelf);
        Assert.Equal("128", ui.HighestTile.Text.Value);
        Assert.Equal(Utils.ConvertNodeColor(7), ui.HighestTile.A.Color);
        Assert.Equal(("0", "8", "2", "1", "5", "1"), (ui.BestScore.Value, ui.TilesMerged.Value, ui.TurnsPlayed.Value, ui.GamesPlayed.Value, ui.LongestChain.Value, ui.DaysPlayed.Value));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1,234,567")]
    public void CountsShowInGroupsOfThree(int value, string text) => Assert.Equal(text, StatsUI.Count(value));

    /// <summary>
    /// Level n shows 2 to the power n: 4 to 4 gives 16, and 1 to 3 gives 2, 4, 8. In 12 to 11 the
    /// minimum is above the maximum, so no ball is filled, and 1 to 9 stops at 64 because there are
    /// six balls.
    /// </summary>
    [Theory]
    [InlineData(4, 4, "16")]
    [InlineData(1, 3, "2,4,8")]
    [InlineData(12, 11, "")]
    [InlineData(1, 9, "2,4,8,16,32,64")]
    public void BallsOutsideTheRangeStayEmptyAndAWiderRangeFillsTheBallsThereAre(int min, int max, string shown)
    {
        using var rig = new DialogRig();
        var ui = rig.Info.UI!;
        // Show is called directly, so the range comes from the test's row and the dialog need not
        // be open.
        ui.Show(min, max);
        // Unfilled balls have their text disabled, so they are filtered out before joining and an
        // empty range gives an empty string.
        Assert.Equal(shown, string.Join(",", ui.Balls.Where(b => b.Text.Enabled).Select(b => b.Text.Value)));
    }

    [Fact]
    public void ATipShowsNoAdsForTwoSecondsThenFadesAndHidesItself()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.TipUI);
        var tip = rig.Tip.UI!;
        Assert.Equal("NO ADS", tip.Text.Value);
        Assert.Equal(Rgba.White, tip.Background.Color);
        Assert.Equal(TipUI.TextColor, tip.Text.Color);

        // Just short of the two seconds, when the fade must not have begun.
        rig.Host.StepMs(1950);
        Assert.Equal(1f, tip.Background.Alpha);
        rig.Host.StepMs(300);
        // About 2250 ms in, the fade is under way; the wide range avoids tying the test to the
        // exact frame or easing.
        Assert.InRange(tip.Background.Alpha, 0.05f, 0.95f);
        Assert.Equal("TipUI", rig.Shown);
        // By about 2550 ms the fade has ended and the tip must have closed itself, as the test
        // raises no close.
        rig.Host.StepMs(300);
        Assert.Equal("", rig.Shown);

        // The next tip starts opaque again.
        rig.Change(true, ScreenNames.TipUI);
        Assert.Equal(1f, tip.Text.Alpha);
    }

    [Fact]
    public void ASecondTipWhileTheFirstFadesIsHiddenWhenTheFirstEnds()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.TipUI);
        // Lands inside the first tip's fade, which runs after the two-second mark.
        rig.Host.StepMs(2200);
        rig.Change(true, ScreenNames.TipUI);
        rig.Host.StepMs(400);
        // The second tip has had 400 ms, far less than its own two seconds, so it is the end of
        // the first one's run that hides the screen.
        Assert.Equal("", rig.Shown);
    }

    [Fact]
    public void OnlyTheNegativeThemeColourReachesResetAndInfoAndItTintsTheDimmingAtTheFixedAlpha()
    {
        using var rig = new DialogRig();
        var reset = rig.Reset.UI!;
        var before = reset.BackGround.Color;
        Assert.Equal(SettingUI.BackgroundAlpha, before.A, 3);
        var textColour = reset.Text.Color;

        rig.Reset.OnChangePositiveHandler(new Rgba(1, 0, 0, 1));
        Assert.Equal(before, reset.BackGround.Color);
        rig.Reset.OnChangeNegativeHandler(new Rgba(0, 1, 1, 1));
        Assert.Equal(0f, reset.BackGround.Color.R);
        Assert.Equal(SettingUI.BackgroundAlpha, reset.BackGround.Color.A, 3);
        Assert.Equal(textColour, reset.Text.Color);

        // Settings, reset, info and statistics listen to the theme.
        Assert.Equal(4, rig.Screen.Theme.NegativeCount);
        Assert.Equal(4, rig.Screen.Theme.PositiveCount);
        rig.Setting.Dispose();
        rig.Reset.Dispose();
        rig.Info.Dispose();
        rig.Stats.Dispose();
        Assert.Equal(0, rig.Screen.Theme.NegativeCount + rig.Screen.Theme.PositiveCount);
        // What is left: the tip's controller and the rig's own recorder.
        Assert.Equal(2, rig.Core.Events.Count(GameEvents.U2UChangeUI));
        Assert.Equal(1, rig.Core.Events.Count(GameEvents.U2GSound));
    }

    [Fact]
    public void APressOnAnOpenDialogIsTakenByTheDialogWhereverItLands()
    {
        using var rig = new DialogRig();
        rig.Change(true, ScreenNames.ResetUI);
        var ui = rig.Host.UI;
        // Points near two corners, in the middle and towards one side, so that a press outside the
        // visible panel is covered as well.
        foreach (var p in (Vec2[])[new(10, 10), new(270, 480), new(530, 950), new(60, 800)])
        {
            var hit = ui.Raycast(p);
            Assert.NotNull(hit);
            // The hit may be any child of the dialog, so the walk goes up to the root, whose name
            // tells which dialog took the press.
            var t = hit.Transform;
            while (t.Parent is not null) t = t.Parent;
            Assert.Equal("ResetUI", t.GameObject.Name);
        }
    }
}
