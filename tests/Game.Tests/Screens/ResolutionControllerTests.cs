/*
 * Checks how the resolution controller fits the board's outline and background to a screen and
 * swaps background pictures when the theme changes. Each test builds a ScreenRig, calls
 * SetUpBoard, then drives SetTheme and steps the headless host to move the fade along. Two layers,
 * Bkg1 and Bkg2, take turns: the incoming one fades in over the outgoing one, and CurrentBkg moves
 * over when the fade ends. Loader reference counts and the backend's live texture count show
 * whether a picture is held once and let go once.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Game.App;
using Game.Screens;

namespace Game.Tests.Screens;

public class ResolutionControllerTests
{
    /// <summary>
    /// Slack for alphas read in mid-fade, as stepped frames need not land on the exact halfway
    /// moment.
    /// </summary>
    private const float Tolerance = 0.02f;

    [Fact]
    public void InitFitsTheOutlineToTheBoardAndCentresTheBackgroundOnTheCamera()
    {
        using var rig = new ScreenRig(1080, 1920);
        var resolution = rig.SetUpBoard();
        var view = ScreenRig.BoardView(AdapScreenHelper.Row);

        var outline = resolution.Outline!;
        Assert.Equal(view.Center + new Vec3(0, 0, 1), outline.Transform.Position);
        // The outline is 0.4 units smaller than the view box in each direction, which leaves 0.2
        // on each side.
        Assert.Equal(new Vec2(view.Size.X - 0.4f, view.Size.Y - 0.4f), outline.Size);
        var cam = rig.MainCamera.Transform.Position;
        // Depth is left out of the comparison, so the background may sit at another Z than the
        // camera.
        Assert.Equal(cam.XY, resolution.BkgParent!.Position.XY);
    }

    [Theory]
    [InlineData(1, ScreenRig.Bg1)]
    [InlineData(2, ScreenRig.Bg2)]
    public void TheFirstThemeShowsAtOnceWithoutAFade(int themeId, string picture)
    {
        using var rig = new ScreenRig();
        // The theme must change before SetUpBoard, so that the preload already picks up theme 2
        // and no fade is involved.
        if (themeId == 2) rig.Global.ChangeTheme();

        var resolution = rig.SetUpBoard();

        var shown = resolution.CurrentBkg!;
        // The first picture goes to Bkg1 whichever theme it belongs to; layers are not tied to
        // theme ids.
        Assert.Same(resolution.Bkg1, shown);
        Assert.True(shown.IsVisible);
        Assert.Equal(picture, shown.Texture!.Key);
        Assert.Equal(1f, shown.Color.A);
        Assert.False(resolution.Bkg2!.GameObject.ActiveSelf);
        Assert.False(resolution.IsFading);
        Assert.Equal(1, rig.Loader.RefCount(picture));
    }

    [Theory]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1080, 2340, 1080, 1920)]
    [InlineData(1200, 1920, 1080, 1920)]
    [InlineData(1536, 2048, 1080, 1920)]
    [InlineData(1080, 1920, 540, 960)] // a smaller picture is scaled up just the same
    public void TheBackgroundCoversTheWholeScreen(int width, int height, int pictureWidth, int pictureHeight)
    {
        using var rig = new ScreenRig(width, height, pictureWidth, pictureHeight);
        var layer = rig.SetUpBoard().CurrentBkg!;
        rig.Host.Step();

        var seen = rig.MainCamera.WorldView;
        var scale = layer.Transform.LossyScale;
        // World size is pixels divided by pixels per unit, times the layer's scale. A 540 pixel
        // picture therefore needs twice the scale of a 1080 pixel one to cover the same width.
        var w = pictureWidth / Texture.PixelsPerUnit * scale.X;
        var h = pictureHeight / Texture.PixelsPerUnit * scale.Y;
        var centre = layer.Transform.Position;
        Assert.Equal(scale.X, scale.Y); // never stretched
        Assert.True(centre.X - w / 2 <= seen.X + 1e-3f && centre.X + w / 2 >= seen.X + seen.Width - 1e-3f, $"sides uncovered: {w} for {seen}");
        Assert.True(centre.Y - h / 2 <= seen.Y + 1e-3f && centre.Y + h / 2 >= seen.Y + seen.Height - 1e-3f, $"top or bottom uncovered: {h} for {seen}");
        // Filled in one direction exactly: the height, or the width on screens wider than 16:9.
        var fitted = AdapScreenHelper.ScreenType == ScreenType.EMoreWidth ? (w, seen.Width) : (h, seen.Height);
        // With a 1080x1920 picture on a 1200x1920 screen (ratio 0.625 against 0.5625) the width
        // matches exactly and the height overhangs. On 1080x2340 the height matches and the sides
        // overhang.
        Assert.Equal(fitted.Item2, fitted.Item1, 3);
    }

    [Fact]
    public void AThemeChangeCrossFadesOverOneSecondAndReleasesTheOldPictureOnce()
    {
        using var rig = new ScreenRig();
        var resolution = rig.SetUpBoard();
        var old = resolution.Bkg1!;
        var incoming = resolution.Bkg2!;
        Assert.Equal(1, rig.Backend.LiveTextures);

        // No frame is stepped before the next checks, so the picture must be loaded and the start
        // alphas set inside the call itself.
        resolution.SetTheme(2, true);

        Assert.Equal((0f, 1f), (incoming.Color.A, old.Color.A));
        Assert.Equal(ScreenRig.Bg2, incoming.Texture!.Key);
        Assert.True(incoming.GameObject.ActiveSelf);
        Assert.True(incoming.SortingOrder > old.SortingOrder, "the incoming picture fades in over the outgoing one");

        // Half of the one-second fade gives 0.75 rather than 0.5, because the default ease runs
        // fast at first: 1 - 0.5 * 0.5 = 0.75.
        rig.Host.StepMs(500);
        // Both fades share the default ease, so the two alphas always add up to one.
        Assert.InRange(incoming.Color.A, 0.75f - Tolerance, 0.75f + Tolerance);
        Assert.Equal(1f, incoming.Color.A + old.Color.A, 3);
        Assert.Equal(2, rig.Backend.LiveTextures);
        Assert.Equal(1, rig.Loader.RefCount(ScreenRig.Bg1));
        // The outgoing layer stays current until the fade has ended, although both pictures are
        // loaded by now.
        Assert.Same(old, resolution.CurrentBkg);

        rig.Host.StepMs(500);
        Assert.Equal(1f, incoming.Color.A);
        Assert.False(old.GameObject.ActiveSelf);
        Assert.Null(old.Texture);
        Assert.Same(incoming, resolution.CurrentBkg);
        Assert.Equal(0, rig.Loader.RefCount(ScreenRig.Bg1));
        Assert.Equal(1, rig.Loader.RefCount(ScreenRig.Bg2));
        Assert.Equal(1, rig.Backend.LiveTextures);

        // Another second passes so that a late second release would show: it would bring the live
        // count below one.
        rig.Host.StepMs(1000);
        Assert.Equal(1, rig.Backend.LiveTextures);
        Assert.False(resolution.IsFading);
    }

    [Fact]
    public void AChangeDuringAFadeFinishesThatFadeFirstAndEveryPictureIsReleasedOnce()
    {
        using var rig = new ScreenRig();
        var resolution = rig.SetUpBoard();
        var layer1 = resolution.Bkg1!;
        var layer2 = resolution.Bkg2!;
        resolution.SetTheme(2, true);
        rig.Host.StepMs(300);

        // Layer 1 is still fading out at 300 ms, yet the new change needs it for its picture. The
        // running fade has to finish first to free that layer.
        resolution.SetTheme(1, true);

        // The running fade jumped to its end: theme 2 shows fully and the first picture is gone.
        Assert.Same(layer2, resolution.CurrentBkg);
        Assert.Equal(1f, layer2.Color.A);
        Assert.Equal(0f, layer1.Color.A);
        Assert.Equal(ScreenRig.Bg1, layer1.Texture!.Key);
        // A count of 2 for the first picture would mean that its earlier reference was not
        // released when the layer was reused.
        Assert.Equal((1, 1), (rig.Loader.RefCount(ScreenRig.Bg1), rig.Loader.RefCount(ScreenRig.Bg2)));
        Assert.Equal(2, rig.Backend.LiveTextures);

        rig.Host.StepMs(1000);
        Assert.Same(layer1, resolution.CurrentBkg);
        Assert.Equal(1f, layer1.Color.A);
        Assert.False(layer2.GameObject.ActiveSelf);
        Assert.Equal((1, 0), (rig.Loader.RefCount(ScreenRig.Bg1), rig.Loader.RefCount(ScreenRig.Bg2)));
        Assert.Equal(1, rig.Backend.LiveTextures);
    }

    [Fact]
    public void ManyChangesInOneFrameEndOnTheLastThemeHoldingOnePicture()
    {
        using var rig = new ScreenRig();
        var resolution = rig.SetUpBoard();

        // The themes requested are 2, 1, 2, 1, 2 with no frame between them, so each call after
        // the first meets a fade that has just begun.
        for (var i = 0; i < 5; i++) resolution.SetTheme(i % 2 == 0 ? 2 : 1, true);
        rig.Host.StepMs(1100);

        Assert.Equal(ScreenRig.Bg2, resolution.CurrentBkg!.Texture!.Key);
        Assert.Equal(1f, resolution.CurrentBkg.Color.A);
        Assert.Equal((0, 1), (rig.Loader.RefCount(ScreenRig.Bg1), rig.Loader.RefCount(ScreenRig.Bg2)));
        Assert.Equal(1, rig.Backend.LiveTextures);
        Assert.Equal(1, new[] { resolution.Bkg1!, resolution.Bkg2! }.Count(l => l.IsVisible));
    }

    [Fact]
    public void AShowWithoutFadeOverAnotherThemeReleasesTheOldPictureAtOnce()
    {
        using var rig = new ScreenRig();
        var resolution = rig.SetUpBoard();

        // Without a fade the swap and the release are finished when the call returns, so no frame
        // is stepped here.
        resolution.SetTheme(2, false);

        Assert.Same(resolution.Bkg2, resolution.CurrentBkg);
        Assert.Equal(1f, resolution.Bkg2!.Color.A);
        Assert.False(resolution.Bkg1!.GameObject.ActiveSelf);
        Assert.Equal((0, 1), (rig.Loader.RefCount(ScreenRig.Bg1), rig.Loader.RefCount(ScreenRig.Bg2)));
    }

    [Fact]
    public void AMissingPictureLeavesTheIncomingLayerEmptyAndStillReleasesTheOldOne()
    {
        using var rig = new ScreenRig();
        var resolution = rig.SetUpBoard();

        // The rig writes pictures for themes 1 and 2 only, so loading the one for theme 3 fails.
        resolution.SetTheme(3, true);
        rig.Host.StepMs(1000);

        Assert.Same(resolution.Bkg2, resolution.CurrentBkg);
        Assert.Null(resolution.Bkg2!.Texture);
        Assert.False(resolution.Bkg2.IsVisible);
        // There is no picture size to fit to the screen, so the scale stays at one.
        Assert.Equal(Vec3.One, resolution.Bkg2.Transform.LocalScale);
        Assert.Equal(0, rig.Backend.LiveTextures);
        Assert.True(rig.Log.Contains("bg3.png"));
    }

    [Fact]
    public void DisposingDuringAFadeReleasesBothPicturesAndRemovesTheObjects()
    {
        using var rig = new ScreenRig();
        var resolution = rig.SetUpBoard();
        resolution.SetTheme(2, true);
        rig.Host.StepMs(200);
        // Both objects are fetched before Dispose, so the last check does not depend on what the
        // controller still exposes afterwards.
        var holder = resolution.BkgParent!.GameObject;
        var outline = resolution.Outline!.GameObject;

        resolution.Dispose();
        // The remaining fade time is played out after the disposal, so a tween left running would
        // get its chance to act on the removed layers.
        rig.Host.StepMs(1000);

        Assert.Equal(0, rig.Backend.LiveTextures);
        Assert.Equal((0, 0), (rig.Loader.RefCount(ScreenRig.Bg1), rig.Loader.RefCount(ScreenRig.Bg2)));
        Assert.True(holder.IsDestroyed && outline.IsDestroyed);
    }
}
