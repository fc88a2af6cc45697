/*
 * Checks the orthographic camera's conversions between screen and world, the order in which
 * sprites reach the backend, and that a settled scene renders without allocating. Tests build a
 * scene from components, step the host, and then read the camera or the sprites captured by the
 * backend's callback.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.Tests.Rendering;

public class CameraAndRenderTests
{
    /// <summary>
    /// The three sizes have different aspect ratios. The vertical extent is fixed by
    /// OrthographicSize: at 1920 pixels high, 960 pixels cover 9.6 units, which is 100 pixels per
    /// unit.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1200, 1920)]
    public void ScreenAndWorldConvertBothWays(int w, int h)
    {
        using var t = new TestHost(w, h);
        var go = new GameObject("Main Camera");
        go.Transform.Position = new Vec3(4.5f, 7f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        t.Host.Step();
        // The camera's centre is the screen's centre; the top edge is OrthographicSize above it.
        var centre = cam.ScreenToWorldPoint(new Vec3(w / 2f, h / 2f, 0));
        Assert.Equal(4.5f, centre.X, 4);
        Assert.Equal(7f, centre.Y, 4);
        // Screen Y grows downwards while world Y grows upwards, so pixel row 0 maps to 7 + 9.6 =
        // 16.6.
        var top = cam.ScreenToWorldPoint(new Vec3(w / 2f, 0, 0));
        Assert.Equal(7f + 9.6f, top.Y, 3);
        var p = new Vec3(1.3f, 2.9f, 10);
        var s = cam.WorldToScreenPoint(p);
        // The depth passed here differs from that of p on purpose: X and Y must not depend on it.
        var back = cam.ScreenToWorldPoint(new Vec3(s.X, s.Y, 20));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void SpritesDrawBySortingOrderThenFarToNearAndHiddenOnesAreSkipped()
    {
        using var t = new TestHost(100, 100);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var drawn = new List<float>();
        // Sprites are told apart by width alone, so each one gets its own size.
        t.Backend.OnSprite = s => drawn.Add(s.Width);
        Sprite(1, order: 0, z: 10);
        Sprite(2, order: 0, z: 11);
        Sprite(3, order: -1, z: 0);
        var hidden = Sprite(4, order: 0, z: 0);
        hidden.GameObject.SetActive(false);
        Sprite(5, order: 0, z: 0).Color = Rgba.Clear;
        t.Host.Step();
        var ppu = cam.PixelsPerUnit;
        // Order -1 comes first although its sprite is nearest; within order 0, z 11 is drawn
        // before z 10. Sizes 4 and 5 are missing because one is inactive and the other fully
        // transparent.
        Assert.Equal([3 * ppu, 2 * ppu, 1 * ppu], drawn);
    }

    [Fact]
    public void TheIdleFrameOfASceneAllocatesNothing()
    {
        using var t = new TestHost(100, 100);
        new GameObject("cam").AddComponent<Camera>();
        for (var i = 0; i < 40; i++)
        {
            Sprite(1, order: i % 3, z: i);
            var label = new GameObject("label").AddComponent<TextLabel>();
            label.Text = "2048";
        }
        t.Host.Updates.Register(static () => { });
        // Warm-up frames, so that one-time allocations fall outside the measurement.
        t.Host.Step(5);
        // This counter covers the calling thread, which is enough because Step runs the frame on
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static SpriteRenderer Sprite(float size, int order, float z)
    {
        var go = new GameObject("s");
        go.Transform.Position = new Vec3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Size = new Vec2(size, size);
        r.SortingOrder = order;
        return r;
    }
}
