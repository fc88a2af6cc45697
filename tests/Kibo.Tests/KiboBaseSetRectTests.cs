/*
 * Checks that SetRect gives a UI element the asked local position and final size, whatever its
 * anchors, and that it adds a RectTransform to an object that has none. Each test builds a small
 * tree under a canvas inside its own host, calls SetRect and reads the result back from the
 * element.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Engine.UI;
using Kibo.Tests.Support;
using KiboNS;

namespace Kibo.Tests;

public class KiboBaseSetRectTests
{
    /// <summary>
    /// The cases run from fixed anchors to ones stretched along one or both axes, where an
    /// element's size also depends on its parent.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Anchors => new()
    {
        // name, anchor min x, min y, max x, max y
        { "a point", 0.5f, 0.5f, 0.5f, 0.5f },
        { "the bottom left corner", 0f, 0f, 0f, 0f },
        { "stretched over the parent", 0f, 0f, 1f, 1f },
        { "stretched across", 0f, 0.5f, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void SetRectGivesTheElementItsLocalPositionAndItsLaidOutSizeWhateverItsAnchors(string _, float minX, float minY, float maxX, float maxY)
    {
        using var k = new KiboHost();
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var parent = RectTransform.Create("Parent", canvas.Transform);
        // The parent's size differs from the 250 by 120 asked for below, so an element that simply
        // took its parent's size would fail.
        parent.SizeDelta = new Vec2(600, 400);
        var element = RectTransform.Create("Element", parent.Transform);
        element.AnchorMin = new Vec2(minX, minY);
        element.AnchorMax = new Vec2(maxX, maxY);

        KiboBase.SetRect(element.GameObject, new Vec3(30, -20, 5), new Vec2(250, 120));
        k.Host.Step();

        // Read after a frame has run, so the values must also survive the engine's own update.
        Assert.Equal(new Vec3(30, -20, 5), element.Transform.LocalPosition);
        Assert.Equal(new Vec2(250, 120), element.Size);
    }

    [Fact]
    public void SetRectGivesAnObjectWithoutARectTransformOne()
    {
        using var k = new KiboHost();
        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var plain = new GameObject("Plain", canvas.Transform);
        KiboBase.SetRect(plain, new Vec3(10, 10, 0), new Vec2(80, 60));
        // The size is right straight after the call, with no frame in between.
        Assert.Equal(new Vec2(80, 60), plain.GetComponent<RectTransform>()!.Size);
    }
}
