/*
 * Checks that drawing a frame of sprites and texts allocates no managed memory once the backend
 * has warmed up, by running one local Frame method a few times unmeasured and then between two
 * readings of the allocation counter.
 */
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class FrameAllocationTests(WindowFixture window)
{
    [SkippableFact]
    public void AFrameOfTilesAndTextsWithOneMovingAllocatesNothing()
    {
        var b = window.Window;
        var labels = new[] { "2", "16", "128", "2048", "<color=#ffd166>€</color>1.25", "Lv.12 ✓" };
        var n = 0;
        // One tile moves, so that each frame draws part of its picture again.
        void Frame()
        {
            n++;
            b.BeginDraw(Rgba.Black);
            for (var i = 0; i < 30; i++)
            {
                // Tile 7 cycles through offsets of 0, 6, 12 and 18 px as n grows; the others stay
                // put.
                var x = 30 + i % 5 * 70 + (i == 7 ? n % 4 * 6 : 0);
                var y = 40 + i / 5 * 70;
                b.DrawSprite(new SpriteDraw { Shape = (SpriteShape)(1 + i % 3), CenterX = x, CenterY = y, Width = 60, Height = 60, Color = Rgba.Grey, CornerRadius = 0.2f, LineWidth = 4, RotationDegrees = i % 4 * 5 });
                b.DrawText(new TextDraw { Text = labels[i % labels.Length], FontId = window.Bold!.BackendId, X = x, Y = y, PixelSize = 10 + i * 4, Color = Rgba.White, RotationDegrees = i % 2 * 10, Outline = i % 3, OutlineColor = Rgba.Black });
            }
            b.MeasureText(window.Bold!.BackendId, labels[4], 40);
            b.EndDraw();
        }
        // Warm-up: one-time costs such as compilation and growing buffers fall outside the
        // measurement.
        for (var i = 0; i < 3; i++) Frame();

        // Counts this thread alone, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
