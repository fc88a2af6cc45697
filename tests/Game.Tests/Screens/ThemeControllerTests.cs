/*
 * Checks the theme button from the raised event to the stored theme id and the background fade,
 * along with the theme controller's listener lists and its disposal. The tests raise U2GTheme on
 * the core's event bus, as the button would, and read the outcome from the global and resolution
 * services of a ScreenRig.
 */
using Engine.Mathematics;
using Game.App.Events;
using Game.Progress;

namespace Game.Tests.Screens;

public class ThemeControllerTests
{
    [Fact]
    public void ThemeButtonStoresTheNextThemeAndCrossFadesToIt()
    {
        using var rig = new ScreenRig();
        var resolution = rig.SetUpBoard();
        // The controller is fetched just so that it exists and listens before the event is raised.
        _ = rig.Theme;

        rig.Core.Events.Raise(GameEvents.U2GTheme);

        Assert.Equal(2, rig.Global.ThemeId);
        Assert.True(resolution.IsFading);
        Assert.Equal(ScreenRig.Bg2, resolution.Bkg2!.Texture!.Key);
        Assert.Equal(0f, resolution.Bkg2.Color.A);
        // Written through: a fresh read of the profile sees it.
        using (var stored = new GlobalController(rig.Store.Manager)) Assert.Equal(2, stored.ThemeId);

        // The first fade gets its full second to end, so the next press starts from a settled
        // theme 2 and wraps round to 1.
        rig.Host.StepMs(1000);
        rig.Core.Events.Raise(GameEvents.U2GTheme);
        Assert.Equal(1, rig.Global.ThemeId);
        Assert.Equal(ScreenRig.Bg1, resolution.Bkg1!.Texture!.Key);
    }

    [Fact]
    public void ThemeColoursAreWhiteAndListenersComeAndGo()
    {
        using var rig = new ScreenRig();
        var theme = rig.Theme;
        Action<Rgba> a = _ => { };
        Action<Rgba> b = _ => { };

        theme.RegisterPositive(a);
        // Registering the same callback twice counts once, so the single removal below empties the
        // list.
        theme.RegisterPositive(a);
        theme.RegisterNegative(b);
        Assert.Equal((1, 1), (theme.PositiveCount, theme.NegativeCount));
        theme.RemovePositive(a);
        theme.RemoveNegative(a); // not a negative listener: changes nothing
        Assert.Equal((0, 1), (theme.PositiveCount, theme.NegativeCount));

        Assert.Equal(Rgba.White, theme.GetPositivesColor());
        Assert.Equal(Rgba.White, theme.GetNegativesColor());
        rig.Global.ChangeTheme();
        Assert.Equal(Rgba.White, theme.GetPositivesColor());
    }

    [Fact]
    public void AfterDisposeTheThemeButtonReachesNobody()
    {
        using var rig = new ScreenRig();
        var theme = rig.Theme;
        Assert.Equal(1, rig.Core.Events.Count(GameEvents.U2GTheme));

        theme.Dispose();
        rig.Core.Events.Raise(GameEvents.U2GTheme);

        Assert.Equal(0, rig.Core.Events.Count(GameEvents.U2GTheme));
        // The theme id starts at 1, so an unchanged value shows that the press had no effect.
        Assert.Equal(1, rig.Global.ThemeId);
    }
}
