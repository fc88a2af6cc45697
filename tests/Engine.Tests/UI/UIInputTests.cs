/*
 * Checks how pointer presses find their way to UI elements, and how the state of an element shows
 * in what is drawn. Each test builds a UIFixture, places elements by points of its 1080 × 1920
 * reference canvas, then alternates pointer changes on the headless backend with calls to Frame.
 * The host takes in a change only when it is stepped, so a frame has to come between a change and
 * the assertion on it. Frame empties the recorded draws first, while click counters and hit lists
 * add up over a whole test.
 */
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIInputTests
{
    /// <summary>
    /// The buttons are 200 × 100, so A spans x 200 to 400 and B 600 to 800, with a gap between
    /// them. Comparing the counts as a pair also catches a click that lands on the wrong button.
    /// </summary>
    [Fact]
    public void AClickIsAPressAndAReleaseOnTheSameButton()
    {
        using var f = new UIFixture();
        var a = UIFixture.NewButton(f.Canvas.RectTransform, "A", 300, 500);
        var b = UIFixture.NewButton(f.Canvas.RectTransform, "B", 700, 500);
        int clicksA = 0, clicksB = 0;
        a.OnClickEvent.AddListener(() => clicksA++);
        b.OnClickEvent.AddListener(() => clicksB++);
        var p = f.T.Backend.Pointer;

        f.Tap(new Vec2(300, 500));
        Assert.Equal((1, 0), (clicksA, clicksB));

        // Pressed on A, released on B: neither.
        p.Down(new Vec2(300, 500));
        // Stepping here lets A take the press before the pointer moves on; the release then gets a
        // frame of its own over B.
        f.Frame();
        p.Move(new Vec2(700, 500));
        f.Frame();
        p.Up();
        f.Frame();
        Assert.Equal((1, 0), (clicksA, clicksB));

        // Leaving and coming back before the release still clicks, as players expect.
        p.Down(new Vec2(700, 500));
        f.Frame();
        p.Move(new Vec2(100, 100));
        f.Frame();
        // (705, 505) is inside B but not where the press began: the click depends on the button
        // under the pointer, not on the exact point.
        p.Move(new Vec2(705, 505));
        f.Frame();
        p.Up();
        f.Frame();
        Assert.Equal((1, 1), (clicksA, clicksB));
        Assert.Same(b, f.T.Host.UI.Focused);

        // A tap inside one frame is seen over two and clicks once.
        p.Tap(new Vec2(300, 500));
        // Two frames carry the press and the release, and the third shows that the click is not
        // repeated.
        f.Frame(3);
        Assert.Equal((2, 1), (clicksA, clicksB));
    }

    [Fact]
    public void TheTopmostCanvasAndTheLastSiblingTakeThePress()
    {
        using var f = new UIFixture(layer: SortingLayers.UI);
        var hits = new List<string>();
        // Both siblings get the same rectangle, so only their order of creation separates them.
        var under = UIFixture.NewButton(f.Canvas.RectTransform, "Under", 540, 960);
        var over = UIFixture.NewButton(f.Canvas.RectTransform, "Over", 540, 960);
        under.OnClickEvent.AddListener(() => hits.Add("Under"));
        over.OnClickEvent.AddListener(() => hits.Add("Over"));
        // A "Default" canvas with a huge order still lies under "UI"; an "OverUI" one with order -5 over it.
        var back = UIFixture.NewCanvas("Back", SortingLayers.Default, 1000);
        UIFixture.NewButton(back.RectTransform, "Back", 540, 960).OnClickEvent.AddListener(() => hits.Add("Back"));
        f.Tap(new Vec2(540, 960));
        var top = UIFixture.NewCanvas("Top", SortingLayers.OverUI, -5);
        UIFixture.NewButton(top.RectTransform, "Top", 540, 960).OnClickEvent.AddListener(() => hits.Add("Top"));
        f.Tap(new Vec2(540, 960));
        // On "Default" with order -5, Top falls behind the "UI" canvas again, so a layer changed
        // on a canvas already in use must count for the next press.
        top.SortingLayerName = SortingLayers.Default;
        f.Tap(new Vec2(540, 960));
        // Three taps give exactly three entries, so a press goes to one button and is not passed
        // on to those beneath.
        Assert.Equal(["Over", "Top", "Over"], hits);
    }

    [Fact]
    public void ARaycastTargetOverAButtonBlocksItAndAPlainTextDoesNot()
    {
        using var f = new UIFixture();
        var clicks = 0;
        var button = UIFixture.NewButton(f.Canvas.RectTransform, "Btn", 540, 960);
        button.OnClickEvent.AddListener(() => clicks++);
        // The label is the later sibling and its 600 × 300 box covers the whole button, so it
        // would stop the tap if a text caught the pointer by default.
        var label = UIFixture.At(f.Canvas.RectTransform, "Label", 540, 960, 600, 300).GameObject.AddComponent<Text>();
        label.Value = "over the button";
        f.Tap(new Vec2(540, 960));
        Assert.Equal(1, clicks);

        var veil = UIFixture.At(f.Canvas.RectTransform, "Veil", 540, 960, 1080, 1920).GameObject.AddComponent<Image>();
        veil.Color = Rgba.Clear; // invisible, still catches the pointer
        f.Tap(new Vec2(540, 960));
        Assert.Equal(1, clicks);

        // The veil stays in place and in front; switching off this flag alone lets the next tap
        // through, taking the running count from 1 to 2.
        veil.RaycastTarget = false;
        f.Tap(new Vec2(540, 960));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void APressTheUITakesIsConsumedUntilItEndsAndOneOnEmptySpaceIsNot()
    {
        using var f = new UIFixture();
        UIFixture.At(f.Canvas.RectTransform, "Dialog", 540, 960, 800, 600).GameObject.AddComponent<Image>();
        var seen = new List<(PointerPhase, bool)>();
        // Runs once a step, after the UI has dealt with the pointer, which is why even the Began
        // entry can already read as consumed.
        f.T.Host.Updates.Register(() => seen.Add((f.T.Host.Pointer.Phase, f.T.Host.Pointer.IsConsumed)));
        var p = f.T.Backend.Pointer;
        // The dialog spans x 140 to 940 and y 660 to 1260, so this press starts on it, and the
        // later one at (100, 100) starts outside.
        p.Down(new Vec2(540, 960));
        f.Frame();
        p.Move(new Vec2(100, 100)); // dragged off the dialog: still the UI's press
        f.Frame();
        p.Up();
        f.Frame();
        p.Down(new Vec2(100, 100));
        f.Frame();
        p.Up();
        f.Frame();
        Assert.Equal(
            [(PointerPhase.Began, true), (PointerPhase.Moved, true), (PointerPhase.Ended, true), (PointerPhase.Began, false), (PointerPhase.Ended, false)],
            seen);
        Assert.False(f.T.Host.UI.IsPointerOverUI);
    }

    /// <summary>
    /// Each string selects a case of the switch in the test below. A string without a case would
    /// leave the button working, and the test would fail on its click count.
    /// </summary>
    public static TheoryData<string> Unreachable => new() { "not interactable", "disabled", "group not interactable", "group inactive" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void ButtonsThatCannotInteractIgnoreTapsButStillBlockTheWorld(string how)
    {
        using var f = new UIFixture();
        var panel = UIFixture.At(f.Canvas.RectTransform, "Panel", 540, 960, 600, 600);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // The point counts from the panel's top left corner, which is at (240, 660), so the
        // button's centre lands on (540, 960), where the tap goes.
        var button = UIFixture.NewButton(panel, "Btn", 300, 300);
        var clicks = 0;
        button.OnClickEvent.AddListener(() => clicks++);
        switch (how)
        {
            case "not interactable": button.Interactable = false; break;
            case "disabled": button.Enabled = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "group inactive": panel.GameObject.SetActive(false); break;
        }
        var consumed = false;
        // A tap takes two frames; the |= keeps a true seen in either of them.
        f.T.Host.Updates.Register(() => consumed |= f.T.Host.Pointer.IsConsumed);
        f.Tap(new Vec2(540, 960));
        Assert.Equal(0, clicks);
        // The panel has no graphic of its own, so it is the button's Image that catches the press.
        // It goes on doing so while the button cannot interact, but an inactive panel takes the
        // Image away with it and the press stays free for the world.
        Assert.Equal(how != "group inactive", consumed);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void AGroupThatStopsBlockingLetsPressesThroughToWhatLiesBelow()
    {
        using var f = new UIFixture();
        var clicks = 0;
        UIFixture.NewButton(f.Canvas.RectTransform, "Below", 540, 960).OnClickEvent.AddListener(() => clicks++);
        var cover = UIFixture.NewCanvas("Loading", SortingLayers.OverUI, 0);
        var image = UIFixture.At(cover.RectTransform, "Cover", 540, 960, 1080, 1920).GameObject.AddComponent<Image>();
        // The group sits on the canvas object itself and so governs the cover below it.
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        f.Tap(new Vec2(540, 960));
        Assert.Equal(0, clicks);
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        f.Tap(new Vec2(540, 960));
        Assert.Equal(1, clicks);
        // Sprites holds only the tap's release frame. At scale 1 the cover would be drawn 1080
        // wide, and the button is only 200, so the width is enough to tell them apart.
        Assert.DoesNotContain(f.Sprites, s => s.Width == 1080);
        Assert.NotNull(image);
    }

    [Fact]
    public void CanvasGroupsMultiplyTheirAlphaIntoEverythingBelow()
    {
        using var f = new UIFixture();
        var outer = UIFixture.At(f.Canvas.RectTransform, "Outer", 540, 960, 600, 600);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        outer.GameObject.AddComponent<Image>();
        var inner = UIFixture.At(outer, "Inner", 300, 300, 100, 100);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.GameObject.AddComponent<Image>().Color = new Rgba(1, 0, 0, 0.8f);
        var free = UIFixture.At(inner, "Free", 50, 50, 10, 10);
        free.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        free.GameObject.AddComponent<Image>();
        f.Frame();
        // Parents are drawn before their children: Outer gives 0.5, Inner 0.5 × 0.5 × 0.8 = 0.2,
        // and Free keeps 1 because its group leaves out those above. Rounding removes the float
        // error of the products.
        Assert.Equal([0.5f, 0.2f, 1f], f.Sprites.Select(s => MathF.Round(s.Color.A, 3)));
        outer.GameObject.GetComponent<CanvasGroup>()!.Alpha = 0;
        f.Frame();
        // Free is gone as well: ignoring the parent groups does not keep an element drawn once a
        // group above it is at zero.
        Assert.Empty(f.Sprites);
    }

    [Fact]
    public void HoverPressedAndDisabledTintTheButtonsImage()
    {
        using var f = new UIFixture();
        var button = UIFixture.NewButton(f.Canvas.RectTransform, "Btn", 540, 960);
        var colors = ColorBlock.Default;
        var p = f.T.Backend.Pointer;
        // Reads the list anew at each call, and Single also demands that the button's Image is the
        // only sprite of that frame.
        Rgba Drawn() => f.Sprites.Single().Color;
        f.Frame();
        Assert.Equal(colors.Normal, Drawn());
        p.Move(new Vec2(540, 960));
        f.Frame();
        Assert.Equal(colors.Highlighted, Drawn());
        p.Down(new Vec2(540, 960));
        f.Frame();
        Assert.Equal(colors.Pressed, Drawn());
        // The release and the move away are both made before the next step, so two frames are run
        // to let the button leave its pressed and hovered states.
        p.Up();
        p.Move(new Vec2(10, 10));
        f.Frame();
        f.Frame();
        Assert.Equal(colors.Normal, Drawn());
        button.Interactable = false;
        f.Frame();
        Assert.Equal(colors.Disabled, Drawn());
    }

    [Fact]
    public void TheGreyscaleEffectGreysItsObjectAndEverythingBelow()
    {
        using var f = new UIFixture();
        var button = UIFixture.NewButton(f.Canvas.RectTransform, "Btn", 540, 960);
        var icon = RectTransform.Create("Icon", button.Transform);
        icon.GameObject.AddComponent<Image>();
        var other = UIFixture.At(f.Canvas.RectTransform, "Other", 100, 100, 50, 50);
        other.GameObject.AddComponent<Image>();
        button.GameObject.AddComponent<UIEffect>().EffectMode = EffectMode.Grayscale;
        f.Frame();
        // The order is button, icon, other: the icon is grey through its parent, while the sibling
        // outside the button keeps its colours.
        Assert.Equal([true, true, false], f.Sprites.Select(s => s.Grayscale));
    }

    [Fact]
    public void TextsAreDrawnAtTheirAlignmentAnchorScaledWithTheCanvas()
    {
        // Half the reference size in both directions, so lengths on the canvas are halved in the
        // window.
        using var f = new UIFixture(540, 960);
        var box = UIFixture.At(f.Canvas.RectTransform, "Box", 540, 960, 400, 100);
        var text = RectTransform.Create("Text", box.Transform).Stretch().GameObject.AddComponent<Text>();
        text.Value = "SCORE";
        text.FontSize = 60;
        text.Alignment = Engine.Rendering.TextAlign.Left;
        f.Frame();
        var t = f.Texts.Single();
        // The box's left edge is at 540 - 200 = 340 on the canvas, thus 170 in the window; its
        // middle, 960, becomes 480, and the font size of 60 becomes 30.
        Assert.Equal((170f, 480f, 30f), (t.X, t.Y, t.PixelSize));
        // Too long for its box: shrunk to fit its width (the headless measure is 0.55 em a character).
        text.Value = new string('8', 20);
        // At 30 pixels the 20 characters would need 20 × 0.55 × 30 = 330 pixels, but the box is
        // 200 wide in the window, so the size drops to 200 / 11, about 18.2.
        f.Frame();
        Assert.Equal(200f / (20 * 0.55f), f.Texts.Single().PixelSize, 3);
    }
}
