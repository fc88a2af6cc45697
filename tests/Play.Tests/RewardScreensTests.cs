/*
 * Checks that the daily sign-in and the first-run tutorial can be open together and finished in
 * either order, and that the reward screens are loaded before play starts. OpenBoth brings up the
 * two screens and returns their buttons; Tap then presses one through the real pointer and
 * raycast. Each test reads the outcome from the controllers and from the progress in IGlobal.
 */
using Engine.Services;
using Engine.UI;
using Game.App.Events;
using Game.Progress;
using Game.Rewards;
using Game.Screens;

namespace Play.Tests;

/// <summary>The reward screens in the whole game: the daily sign-in opening over the first-run tutorial.</summary>
public class RewardScreensTests
{
    private static FrameworkCore Core => FrameworkCore.Current!;

    /// <summary>
    /// Needs a fresh game, since the tutorial must come up by itself. The sign-in is then requested
    /// by event and given two frames to open.
    /// </summary>
    private static (Button Got, Button Collect, PPUIController PP, NoviceUIController Guide) OpenBoth(GameFixture game)
    {
        game.StartPlay();
        var guide = (NoviceUIController)Core.Get<INoviceUI>();
        Assert.True(guide.IsShown);
        Core.Events.Raise(GameEvents.U2GPPSignIn, new U2GPPSignIn { Open = true }, GameEvents.Group);
        game.Host.Step(2);
        var pp = (PPUIController)Core.Get<IPPUI>();
        Assert.True(pp.IsOpen(nameof(PPSignInUI)));
        return (guide.UI!.BtnGot!, pp.SignInUI!.BtnCollect, pp, guide);
    }

    // A tap reaches the button only if it is the topmost interactable thing at its centre.
    private static void Tap(GameFixture game, Button button)
    {
        var at = button.RectTransform.ScreenRect.Center;
        // Checked before the tap, so a covered button fails here instead of the press landing on
        // another screen. Between them the two order tests show that neither screen hides the
        // other's button.
        Assert.Same(button, UISystem.HandlerOf(game.Host.UI.Raycast(at)));
        game.Backend.Pointer.Tap(at);
        game.Host.Step(3);
    }

    [Fact]
    public void SigningInFirstLeavesTheTutorialToBeConfirmedAfterwards()
    {
        using var game = new GameFixture();
        var (got, collect, pp, guide) = OpenBoth(game);
        Tap(game, collect);
        Assert.False(pp.IsOpen(nameof(PPSignInUI)));
        Assert.True(guide.IsShown);
        Assert.Equal(1, Core.Get<IGlobal>().SignInDays);

        Tap(game, got);
        Assert.False(guide.IsShown);
        Assert.False(Core.Get<IGlobal>().IsNeedNovice);
    }

    [Fact]
    public void ConfirmingTheTutorialFirstLeavesTheSignInToBeTaken()
    {
        using var game = new GameFixture();
        var (got, collect, pp, guide) = OpenBoth(game);
        Tap(game, got);
        Assert.False(guide.IsShown);
        Assert.True(pp.IsOpen(nameof(PPSignInUI)));

        Tap(game, collect);
        Assert.False(pp.IsOpen(nameof(PPSignInUI)));
        Assert.Equal(1, Core.Get<IGlobal>().SignInDays);
    }

    [Fact]
    public void TheRewardScreensAreLoadedHiddenBeforePlayStarts()
    {
        using var game = new GameFixture();
        var started = false;
        var loadedAtStart = -1;
        // The listener can be added only once the core exists, and it must be in place before
        // StartPlay lets GameStart be raised.
        game.Host.StepUntil(() => FrameworkCore.Current is not null, 60);
        Core.Events.AddListener(GameEvents.GameStart, _ =>
        {
            if (started) return;
            started = true;
            // The value -1 covers both an event that never came and a controller not yet created,
            // so neither can be mistaken for a count of loaded screens.
            loadedAtStart = Core.IsCreated<IPPUI>() ? ((PPUIController)Core.Get<IPPUI>()).Loaded.Count : -1;
        }, this, GameEvents.Group);
        game.StartPlay();
        Assert.Equal(5, loadedAtStart);
        var pp = (PPUIController)Core.Get<IPPUI>();
        Assert.All(pp.Loaded.Keys, name => Assert.False(pp.IsOpen(name)));
    }
}
