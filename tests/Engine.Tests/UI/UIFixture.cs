using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with a 1080 × 1920 reference canvas, and the UI draws of the last frame.</summary>
internal sealed class UIFixture : IDisposable
{
    public TestHost T { get; }
    public Canvas Canvas { get; }
    public List<SpriteDraw> Sprites { get; } = [];
    public List<TextDraw> Texts { get; } = [];

    public UIFixture(int width = 1080, int height = 1920, string layer = SortingLayers.UI)
    {
        T = new TestHost(width, height);
        Canvas = NewCanvas("TestCanvas", layer, 0);
        T.Backend.OnSprite = s => Sprites.Add(s);
        T.Backend.OnText = s => Texts.Add(s);
    }

    public static Canvas NewCanvas(string name, string layer, int order)
    {
        var rt = RectTransform.Create(name);
        var c = rt.GameObject.AddComponent<Canvas>();
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        rt.GameObject.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>An element centred on a point of the reference canvas (y down from the top, like the window).</summary>
    public static RectTransform At(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.Anchor(new Vec2(0, 1));
        rt.AnchoredPosition = new Vec2(x, -y);
        rt.SizeDelta = new Vec2(w, h);
        return rt;
    }

    public static Button NewButton(RectTransform parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var rt = At(parent, name, x, y, w, h);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }

    public void Frame(int n = 1)
    {
        Sprites.Clear();
        Texts.Clear();
        T.Host.Step(n);
    }

    /// <summary>Press at a window point, hold a frame, release where the pointer then is; returns after the release frame.</summary>
    public void Tap(Vec2 at)
    {
        T.Backend.Pointer.Down(at);
        Frame();
        T.Backend.Pointer.Up();
        Frame();
    }

    public void Dispose() => T.Dispose();
}
