/*
 * Builds a small settings canvas in code, steps an engine host once over the shared window and
 * checks pixels of the saved frame. Button makes each button with its label, and the test works
 * out the expected places from the layout's numbers. Canvas units shrink to a third, 360 / 1080
 * and 640 / 1920, and y points up in the layout but down in the picture.
 */
using Engine.Backends;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>A small canvas drawn by the real window: shapes, texts and the greyscale effect where the layout puts them.</summary>
[Collection(WindowCollection.Name)]
public sealed class UICanvasDrawingTests(WindowFixture window)
{
    private static readonly Rgba Panel = Rgba.FromHex("#fff4e0");
    private static readonly Rgba Green = Rgba.FromHex("#36b37e");
    private static readonly Rgba Orange = Rgba.FromHex("#ff8a00");

    [SkippableFact]
    public void ACanvasDrawsItsPanelButtonsAndTextsWhereTheLayoutPutsThem()
    {
        // The window belongs to the fixture and other tests draw with it, so it must still be open
        // after this host is disposed.
        var backend = new LentWindow(window.Window);
        using var host = new EngineHost(backend);
        host.Render.DefaultFont = window.Bold;

        var root = RectTransform.Create("TestUI");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<CanvasScaler>();
        var panel = RectTransform.Create("Panel", root.Transform);
        panel.SizeDelta = new Vec2(900, 1100);
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Color = Panel;
        panelImage.CornerRadius = 60;
        var title = RectTransform.Create("Title", panel.Transform);
        title.Anchor(new Vec2(0.5f, 1), new Vec2(0.5f, 1));
        title.AnchoredPosition = new Vec2(0, -60);
        title.SizeDelta = new Vec2(800, 120);
        var titleText = title.GameObject.AddComponent<Text>();
        titleText.Value = "SETTINGS";
        titleText.FontSize = 90;
        titleText.Color = Rgba.FromHex("#5a3d8a");

        var ok = Button(panel, "OkBtn", new Vec2(0, -250), Green, "OK");
        var off = Button(panel, "OffBtn", new Vec2(0, 50), Orange, "<color=#ff0000>NO</color> ADS");
        off.GameObject.AddComponent<UIEffect>().EffectMode = EffectMode.Grayscale;

        // The step has to come after the tree is complete and before the screenshot, which reads
        // the frame it drew.
        host.Step();
        var path = Path.Combine(Path.GetTempPath(), $"ui-canvas-{Guid.NewGuid():N}.png");
        Assert.True(backend.Inner.SaveScreenshot(path));
        using var shot = ScreenPicture.Load(path);
        var keep = Environment.GetEnvironmentVariable("UI_CANVAS_SHOT");
        // Setting the variable keeps a copy for viewing, since the file at path is deleted when
        // shot is disposed.
        if (!string.IsNullOrEmpty(keep)) File.Copy(path, keep, overwrite: true);

        // 1080 × 1920 at a third: the panel is 300 × 366.7 around the window's centre.
        Assert.True(shot.IsNear(180, 200, Panel, 6), "panel colour near its top");
        // -250 units is 83.3 px below the centre, y 403.3. The button spans x 86.7 to 273.3, so
        // 120 is inside it but left of the label.
        Assert.True(shot.IsNear(120, 320 + 250 / 3f, Green, 6), "the OK button's colour");
        // +50 units is 16.7 px above the centre, y 303.3. Orange has channels 255, 138 and 0, so
        // the button fails the check unless the effect is applied.
        var grey = shot.Pixel(110, 320 - 50 / 3f);
        Assert.True(Math.Abs(grey.R - grey.G) < 6 && Math.Abs(grey.G - grey.B) < 6, $"the greyed button is grey, not {grey.R},{grey.G},{grey.B}");
        var okText = shot.BoundsOf(Rgba.White, 110, 380, 250, 440, tolerance: 60);
        Assert.NotNull(okText);
        Assert.InRange((okText.Value.Left + okText.Value.Right) / 2f, 176, 184);
        var titleBounds = shot.BoundsOf(Rgba.FromHex("#5a3d8a"), 40, 140, 320, 200, tolerance: 40);
        Assert.NotNull(titleBounds);
        // Its box's top is 20 px under the panel's (137): the caps centre near 177.
        Assert.InRange((titleBounds.Value.Top + titleBounds.Value.Bottom) / 2f, 171, 183);
        Assert.NotNull(ok);
    }

    private static Button Button(RectTransform parent, string name, Vec2 at, Rgba colour, string label)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vec2(560, 150);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = colour;
        // Half of the height of 150, for fully round ends.
        image.CornerRadius = 75;
        var b = rt.GameObject.AddComponent<Button>();
        // The label fills the button. Its colour is left at the default, and the test relies on
        // that when it looks for OK in white.
        var text = RectTransform.Create("Text", rt.Transform).Stretch().GameObject.AddComponent<Text>();
        text.Value = label;
        text.FontSize = 64;
        return b;
    }
}
