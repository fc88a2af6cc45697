using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Hidden screens are left out of the frame's layout, yet show laid out for the window they show in.</summary>
public class HiddenCanvasLayoutTests
{
    [Fact]
    public void AScreenHiddenWhileTheWindowChangedIsLaidOutForTheNewWindowWhenItShows()
    {
        using var f = new UIFixture(540, 960);
        var screen = UIFixture.NewCanvas("Hidden", SortingLayers.UI, 5);
        // The scale stays 0.5 from 540 × 960 to 540 × 1200: only the canvas's size changes.
        screen.GameObject.GetComponent<CanvasScaler>()!.MatchMode = ScreenMatchMode.Expand;
        var panel = RectTransform.Create("Panel", screen.Transform);
        panel.SizeDelta = new Vec2(400, 200);
        f.Frame();
        screen.GameObject.SetActive(false);

        f.T.Backend.Resize(540, 1200);
        f.Frame(3);
        var layouts = f.T.Host.UI.LayoutCount;
        f.Frame(3);
        // Nothing to lay out while it stays hidden.
        Assert.Equal(layouts, f.T.Host.UI.LayoutCount);

        screen.GameObject.SetActive(true);
        f.Frame();
        UILayoutTests.AssertRect(new Rect(170, 550, 200, 100), panel.ScreenRect);
    }

    [Fact]
    public void ReadingAnElementOfAHiddenScreenGivesItsCurrentLayout()
    {
        using var f = new UIFixture(1080, 1920);
        var screen = UIFixture.NewCanvas("Hidden", SortingLayers.UI, 5);
        screen.GameObject.SetActive(false);
        var panel = UIFixture.At(screen.RectTransform, "Panel", 100, 200, 50, 50);
        f.Frame();

        panel.AnchoredPosition = new Vec2(300, -400);

        UILayoutTests.AssertRect(new Rect(275, 375, 50, 50), panel.ScreenRect);
    }
}
