/*
 * Checks where the canvas scaler, anchors, pivots, scale and rotation put elements in the window,
 * and how little work a frame does when nothing has moved. Tests set up a UIFixture, mostly with
 * the panel and bar from TopPanelAndBottomBar, step a frame so that the layout is computed, then
 * compare ScreenRect through AssertRect. Positions set on elements have y pointing up, while
 * screen rectangles count y down from the top of the window, so signs differ between the two. The
 * work tests read the UI's running counters before and after and compare the difference.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920: the 1080 × 2340 window gives
    /// min(1, 1.22) = 1 and the 1440 × 1920 one min(1.33, 1) = 1. In the first row the panel starts
    /// at 270 - 100 = 170 and the bar at 960 - 75 = 885.
    /// </summary>
    public static TheoryData<int, int, float, Rect, Rect> Windows => new()
    {
        // Window, scale, a 400 × 200 panel 100 below the top centre, a 150-high bar stretched along the bottom.
        { 540, 960, 0.5f, new Rect(170, 50, 200, 100), new Rect(0, 885, 540, 75) },
        { 1080, 1920, 1f, new Rect(340, 100, 400, 200), new Rect(0, 1770, 1080, 150) },
        { 1080, 2340, 1f, new Rect(340, 100, 400, 200), new Rect(0, 2190, 1080, 150) },
        // Wider than the reference: the height is matched and the sides get room.
        { 1440, 1920, 1f, new Rect(520, 100, 400, 200), new Rect(0, 1770, 1440, 150) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchorsPivotAndScalerPlaceElementsInWindowPixels(int w, int h, float scale, Rect panel, Rect bar)
    {
        using var f = new UIFixture(w, h);
        var (p, b) = TopPanelAndBottomBar(f.Canvas.RectTransform);
        f.Frame();
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        AssertRect(panel, p.ScreenRect);
        AssertRect(bar, b.ScreenRect);
    }

    [Fact]
    public void AResizedWindowLaysTheCanvasOutAgain()
    {
        using var f = new UIFixture(1080, 1920);
        var (p, b) = TopPanelAndBottomBar(f.Canvas.RectTransform);
        f.Frame();
        // The new window is taller in shape than the first, so the width decides: min(0.5, 0.61) =
        // 0.5. The bar moves with the new bottom edge, to 1170 - 75 = 1095.
        f.T.Backend.Resize(540, 1170);
        f.Frame();
        Assert.Equal(0.5f, f.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(170, 50, 200, 100), p.ScreenRect);
        AssertRect(new Rect(0, 1095, 540, 75), b.ScreenRect);
    }

    [Fact]
    public void ScaleAndRotationTurnAboutThePivotAndConvertBothWays()
    {
        using var f = new UIFixture();
        var box = UIFixture.At(f.Canvas.RectTransform, "Box", 540, 960, 200, 100);
        var child = RectTransform.Create("Child", box.Transform);
        // The child's left middle is pinned to the box's right middle, so it shows where that edge
        // goes when the box turns.
        child.Anchor(new Vec2(1, 0.5f), new Vec2(0, 0.5f));
        child.SizeDelta = new Vec2(50, 50);
        box.Rotation = 90;
        box.LocalScale = new Vec3(2, 2, 1);
        f.Frame();
        // Turned a quarter counterclockwise and doubled, the box's right edge points up the screen.
        AssertRect(new Rect(440, 760, 200, 400), box.ScreenRect);
        // The box's right edge now lies at y 760, and the child, doubled to 100 × 100 by its
        // parent's scale, stands on it from 660 to 760, centred on x 540.
        AssertRect(new Rect(490, 660, 100, 100), child.ScreenRect);
        var local = new Vec2(30, -10);
        var back = box.ScreenToLocalPoint(box.LocalToScreenPoint(local));
        Assert.Equal(local.X, back.X, 3);
        Assert.Equal(local.Y, back.Y, 3);
        Assert.True(child.ContainsScreenPoint(new Vec2(540, 710)));
        // (540, 800) is inside the turned box but below the child, so the hit test must use the
        // child's own area.
        Assert.False(child.ContainsScreenPoint(new Vec2(540, 800)));
    }

    [Fact]
    public void WorldPositionsAreInTheCanvasCamerasWorld()
    {
        using var f = new UIFixture(540, 960);
        var camGo = new Engine.SceneGraph.GameObject("UI Camera");
        var cam = camGo.AddComponent<Engine.Rendering.Camera>();
        // Half the view's height is 9.6 units, so the 1920 reference pixels cover 19.2 units, or
        // 100 pixels a unit, even though the window itself is only 960 high.
        cam.OrthographicSize = 9.6f;
        f.Canvas.WorldCamera = cam;
        var layer = UIFixture.At(f.Canvas.RectTransform, "Layer", 540, 960, 1080, 1920);
        var coin = RectTransform.Create("Coin", layer.Transform);
        f.Frame();
        // The window's centre is the camera's position; 960 reference pixels are 9.6 units.
        var centre = layer.WorldPosition;
        Assert.Equal(0, centre.X, 3);
        Assert.Equal(0, centre.Y, 3);
        var p = layer.WorldToLocalPoint(new Vec3(2.7f, -4.8f, 0));
        Assert.Equal(270, p.X, 1);
        Assert.Equal(-480, p.Y, 1);
        // Setting the world position writes the anchored position straight away; no frame is
        // stepped before it is read.
        coin.WorldPosition = new Vec3(2.7f, -4.8f, 0);
        Assert.Equal(new Vec2(270, -480), Round(coin.AnchoredPosition));
    }

    [Fact]
    public void AnIdleUIFrameAllocatesNothingAndLaysNothingOut()
    {
        using var f = new UIFixture();
        // The fixture's recorders would add to lists that Step does not clear, and the growth of
        // those lists would count as allocation.
        f.T.Backend.OnSprite = null;
        f.T.Backend.OnText = null;
        var (p, _) = TopPanelAndBottomBar(f.Canvas.RectTransform);
        var b = UIFixture.NewButton(p, "Btn", 100, 50);
        b.OnClickEvent.AddListener(() => { });
        var label = RectTransform.Create("Text", b.Transform).Stretch().GameObject.AddComponent<Text>();
        label.Value = "<color=#ff0000>12</color> moves";
        var group = p.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.8f;
        var overlay = UIFixture.NewCanvas("Over", SortingLayers.OverUI, 10);
        var cover = UIFixture.At(overlay.RectTransform, "Cover", 540, 960, 1080, 1920).GameObject.AddComponent<Image>();
        cover.Alpha = 0.3f;
        // The cover lies over everything, so it has to let the pointer through for the button to
        // be hovered.
        cover.RaycastTarget = false;
        // The pointer rests over the button: hover stays, nothing changes.
        f.T.Backend.Pointer.Move(new Vec2(440, 150));
        // Warm-up steps let the first layout and the change to hover finish, so that the counters
        // below start from a settled state.
        f.T.Host.Step(30);
        var layouts = f.T.Host.UI.LayoutCount;
        var version = f.T.Host.UI.Version;
        // Read last before the steps, so that just their allocations are counted. The figure is
        // for this thread alone, which keeps tests running in parallel out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.T.Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(layouts, f.T.Host.UI.LayoutCount);
        Assert.Equal(version, f.T.Host.UI.Version);
        // Guards against an empty pass: panel, bar, button, label and cover are still being drawn
        // during the idle frames.
        Assert.True(f.T.Host.UI.LastDrawCount >= 4);
        Assert.True(b.IsHovered);
    }

    [Fact]
    public void MovingOneElementLaysOutOnlyItsSubtree()
    {
        using var f = new UIFixture();
        var (p, _) = TopPanelAndBottomBar(f.Canvas.RectTransform);
        RectTransform.Create("Inner", p.Transform);
        f.Frame();
        var layouts = f.T.Host.UI.LayoutCount;
        p.AnchoredPosition += new Vec2(10, 0);
        f.Frame();
        // The two are the panel and Inner below it; the bar, a sibling, is not laid out again.
        Assert.Equal(layouts + 2, f.T.Host.UI.LayoutCount);
    }

    /// <summary>
    /// NaN has its own row because comparisons with it are false and Math.Clamp hands it back, so a
    /// plain clamp would let it through to the layout.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void AScrollbarsHandleSizeIsClampedAndSpansThatShareOfTheBar(float asked, float size)
    {
        using var f = new UIFixture();
        var bar = UIFixture.At(f.Canvas.RectTransform, "Bar", 540, 500, 800, 40);
        bar.GameObject.AddComponent<Image>();
        var sb = bar.GameObject.AddComponent<Scrollbar>();
        var handle = RectTransform.Create("Handle", bar.Transform);
        // SizeDelta adds to the span between the anchors, so at zero the handle is exactly as wide
        // as its share of the bar.
        handle.SizeDelta = Vec2.Zero;
        handle.GameObject.AddComponent<Image>();
        sb.HandleRect = handle;
        sb.Size = asked;
        f.Frame();
        Assert.Equal(size, sb.Size);
        // The bar starts at 540 - 400 = 140 and 500 - 20 = 480. A size of 0.3 gives a handle 240
        // wide from the bar's left end, and a size of 0 one without width.
        AssertRect(new Rect(140, 480, 800 * size, 40), handle.ScreenRect);
    }

    /// <summary>
    /// The rectangles expected by the callers are worked out from the numbers here, so a change to
    /// one of them has to be carried over to those tests.
    /// </summary>
    private static (RectTransform Panel, RectTransform Bar) TopPanelAndBottomBar(RectTransform canvas)
    {
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.Anchor(new Vec2(0.5f, 1), new Vec2(0.5f, 1));
        // Negative y goes down from the top edge, to which both the anchor and the pivot are tied.
        panel.AnchoredPosition = new Vec2(0, -100);
        panel.SizeDelta = new Vec2(400, 200);
        panel.GameObject.AddComponent<Image>();
        var bar = RectTransform.Create("Bar", canvas.Transform);
        bar.AnchorMin = Vec2.Zero;
        bar.AnchorMax = new Vec2(1, 0);
        bar.Pivot = new Vec2(0.5f, 0);
        // The anchors already span the canvas's full width, so 0 adds nothing to it; the pivot at
        // the bottom makes the 150 grow upwards.
        bar.SizeDelta = new Vec2(0, 150);
        bar.GameObject.AddComponent<Image>();
        return (panel, bar);
    }

    /// <summary>
    /// Vec2 values are compared as a whole, without a tolerance, so float error has to be rounded
    /// off first.
    /// </summary>
    private static Vec2 Round(Vec2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    /// <summary>
    /// Allows less than 0.05 pixels of difference on each of the four values. A NaN in either
    /// rectangle fails, since the comparison is then false.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.05f && Math.Abs(expected.Y - actual.Y) < 0.05f
            && Math.Abs(expected.Width - actual.Width) < 0.05f && Math.Abs(expected.Height - actual.Height) < 0.05f,
            $"expected {expected}, got {actual}");
    }
}
