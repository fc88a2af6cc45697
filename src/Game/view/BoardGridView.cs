/*
 * Lays out a board of row by column cells as child sprites, one frame plus one slot per cell, all
 * built once when Create attaches the component to a new object.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Game.App;

namespace Game.View;

/// <summary>The board's frame and its empty cell slots, drawn behind the tiles.</summary>
public sealed class BoardGridView : Component
{
    public static readonly Rgba FrameColor = Rgba.FromHex("#2b3150").WithAlpha(0.82f);
    public static readonly Rgba SlotColor = Rgba.FromHex("#3c4468").WithAlpha(0.9f);

    public int Row { get; private set; }
    public int Column { get; private set; }

    public static BoardGridView Create(int row, int column)
    {
        var go = new GameObject("[Grid]");
        var view = go.AddComponent<BoardGridView>();
        view.Build(row, column);
        return view;
    }

    private void Build(int row, int column)
    {
        Row = row;
        Column = column;
        var w = column * ConstGame.NodeWidth;
        var h = row * ConstGame.NodeHeight;
        var frame = new GameObject("Frame", Transform);
        // Cells spread from the local origin towards positive x and y, so the frame's centre lies
        // at half the board's extent, not at zero.
        frame.Transform.LocalPosition = new Vec3(w * 0.5f, h * 0.5f, ConstGame.NodeDepth + 2);
        var fr = frame.AddComponent<SpriteRenderer>();
        fr.Shape = SpriteShape.RoundedRect;
        fr.Color = FrameColor;
        // The extra 0.5 leaves a 0.25 border on each side of the cells.
        fr.Size = new Vec2(w + 0.5f, h + 0.5f);
        fr.CornerRadius = 0.06f;
        fr.SortingOrder = -10;
        for (var y = 0; y < row; y++)
        {
            for (var x = 0; x < column; x++)
            {
                var slot = new GameObject($"Slot{x}_{y}", Transform);
                // Positions are slot centres: x = 2 gives two node widths plus the half width.
                slot.Transform.LocalPosition = new Vec3(x * ConstGame.NodeWidth + ConstGame.HalfNodeWidth,
                    y * ConstGame.NodeHeight + ConstGame.HalfNodeHeight, ConstGame.NodeDepth + 1);
                var sr = slot.AddComponent<SpriteRenderer>();
                sr.Shape = SpriteShape.RoundedRect;
                sr.Color = SlotColor;
                // Trimming 0.16 takes 0.08 off each side, leaving a 0.16 gap between neighbouring
                // slots.
                sr.Size = new Vec2(ConstGame.NodeWidth - 0.16f, ConstGame.NodeHeight - 0.16f);
                sr.CornerRadius = 0.2f;
                // Must stay above the frame's -10, or the frame could cover the slots.
                sr.SortingOrder = -9;
            }
        }
    }
}
