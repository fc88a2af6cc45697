/*
 * Compares pictures of the same shapes drawn whole, drawn with covered parts cut out, and drawn
 * through the cached layer. Both tests flip the CutoutsEnabled or LayerEnabled switches of one
 * shared window, draw frames and measure the largest difference between the screenshots. The
 * counters ShapesCut and LayerCalls prove that the path under test was really taken, since equal
 * pictures alone would also result if nothing were cut or cached.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

/// <summary>
/// A shape that a later opaque shape mostly covers is drawn around the covered part, and the picture is the one
/// drawing every shape whole gives.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CutoutDrawingTests(WindowFixture window)
{
    /// <summary>
    /// Positions are centres: x 220 with width 80 spans 180 to 260. Shapes are opaque unless an
    /// alpha is given, which matters because a translucent shape must not cut what lies under it.
    /// </summary>
    private static SpriteDraw Box(float x, float y, float w, float h, string colour, float alpha = 1, float corner = 0.17f, SpriteShape shape = SpriteShape.RoundedRect) =>
        new() { Shape = shape, CenterX = x, CenterY = y, Width = w, Height = h, Color = Rgba.FromHex(colour).WithAlpha(alpha), CornerRadius = corner };

    /// <summary>Pairs of a shape and, drawn later, what covers it; the number of shapes that should be cut.</summary>
    public static TheoryData<string, SpriteDraw[], int> Scenes => new()
    {
        {
            "a tile's depth under its face, a shine on top",
            [Box(100.3f, 120.6f, 75.6f, 73.7f, "#b0477a"), Box(100.3f, 116.8f, 75.6f, 71.8f, "#e0609f"), Box(100.3f, 96, 66, 20.8f, "#ffffff", 0.13f, 0.5f)],
            1
        },
        {
            "a translucent halo and a circle under an opaque face",
            [Box(200, 120, 94, 94, "#ffd86b", 0.38f, 0.22f), Box(250, 130, 60, 60, "#5070e0", 0.8f, shape: SpriteShape.Circle), Box(220.5f, 121.5f, 85, 81, "#7bd389")],
            2
        },
        {
            "a pill over a wide bar, a tall strip over a square",
            [Box(100, 300, 200, 40, "#e05050"), Box(100, 300, 190, 38, "#402030", corner: 0.5f), Box(260, 300, 80, 80, "#5070e0", 0.6f), Box(260, 300, 30, 90, "#e0e0e0", corner: 0.1f)],
            2
        },
        {
            "an occluder that is not quite opaque, or barely overlaps, or is turned, cuts nothing",
            [Box(100, 480, 80, 80, "#e05050"), Box(100, 480, 80, 80, "#202020", 0.99f), Box(220, 480, 80, 80, "#e05050"), Box(290, 480, 80, 80, "#202020"),
             Box(100, 590, 80, 80, "#5070e0") with { RotationDegrees = 0 }, Box(100, 590, 80, 80, "#202020") with { RotationDegrees = 10 }],
            0
        },
    };

    /// <summary>
    /// The last argument is the expected number of cut shapes. In the final scene it is 0: one
    /// cover has alpha 0.99, one spans 250 to 330 and overlaps its neighbour by just 10 units, and
    /// one is turned by 10 degrees.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void AShapeDrawnAroundWhatCoversItLooksAsItDidWhole(string scene, SpriteDraw[] shapes, int cut)
    {
        var b = window.Window;
        // Draws in array order, so later shapes cover earlier ones; the caller owns the returned
        // picture.
        ScreenPicture Frame() => window.Draw(Rgba.FromHex("#1d2238"), w => { foreach (var s in shapes) w.DrawSprite(s); });
        try
        {
            // The reference picture needs both switches off, so that neither cutting nor caching
            // can affect it.
            b.CutoutsEnabled = false;
            b.LayerEnabled = false;
            using var whole = Frame();
            b.CutoutsEnabled = true;
            using var direct = Frame();
            // Read straight after the direct frame, before further frames are drawn.
            Assert.Equal(cut, b.ShapesCut);
            // Turning the layer on draws the kept picture afresh, and the layer from these calls.
            b.LayerEnabled = true;
            Frame().Dispose();
            using var kept = Frame();
            Assert.True(b.LayerCalls > 0, "the calls should be in the cached layer");
            // A difference of 1 is tolerated, which leaves room for rounding but not for a visible
            // seam.
            Assert.True(ScreenPicture.LargestDifference(whole, direct) <= 1, $"{scene}: the cut shapes differ from the whole ones");
            Assert.True(ScreenPicture.LargestDifference(whole, kept) <= 1, $"{scene}: the cut shapes differ from the whole ones in the cached layer");
        }
        finally
        {
            // The window is shared with the other tests of the collection, so the switches go back
            // on even when an assertion fails.
            b.CutoutsEnabled = true;
            b.LayerEnabled = true;
        }
    }

    /// <summary>
    /// The shape under spans 100 to 260. With the cover centred at 180 it is hidden from 105 to
    /// 255; at 220 the cover starts at 145. Had the layer stored the shape with the first hole, the
    /// strip from 105 to 145 would now be missing.
    /// </summary>
    [SkippableFact]
    public void AShapeInTheCachedLayerIsNotCutByOneDrawnOverItEachFrame()
    {
        var b = window.Window;
        var under = Box(180, 300, 160, 160, "#e05050");
        void Frame(float x) => window.Draw(Rgba.FromHex("#1d2238"), w =>
        {
            w.DrawSprite(under);
            w.DrawSprite(Box(x, 300, 150, 150, "#5070e0"));
        }).Dispose();
        // The reference is the final position, 220, drawn without the layer.
        b.LayerEnabled = false;
        Frame(220);
        using var direct = window.Shot();
        b.LayerEnabled = true;
        // The layer takes both, then only the shape that stays; the one over it moves on.
        Frame(180);
        Frame(180);
        Frame(200);
        // Without this check the comparison could pass with nothing cached at all.
        Assert.True(b.LayerCalls > 0, "the shape that stays should be in the cached layer");
        Frame(220);
        using var kept = window.Shot();
        Assert.True(ScreenPicture.LargestDifference(direct, kept) <= 1, "a part of the shape under was left out of the layer");
    }
}
