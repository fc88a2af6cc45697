using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.View;

/// <summary>The connection line's template, built in code.</summary>
public static class LineTemplate
{
    public const string Key = "Assets/Asset/Prefab/Game/Line.prefab";

    /// <summary>
    /// The bar's fixed length in world units. Lines are never stretched: close to the diagonal link's 2.55,
    /// so diagonal joints meet, while a straight link (1.8) overshoots its centres by a third of a unit,
    /// well inside the tiles.
    /// </summary>
    public const float Length = 2.45f;
    public const float Thickness = 0.3f;
    public const float RimThickness = 0.46f;

    /// <summary>
    /// Above the board and the tiles' faces, below the tiles' numbers: tile sprites draw under
    /// <see cref="RimSortingOrder"/>, number labels above <see cref="SortingOrder"/>.
    /// </summary>
    public const int RimSortingOrder = 20;
    public const int SortingOrder = 21;

    // A pale rim keeps the line visible where it crosses tiles of its own colour.
    public static readonly Rgba RimColor = new(1f, 1f, 1f, 0.6f);

    public static void Register(IAssetLoader loader) => loader.RegisterTemplate(Key, Build);

    private static GameObject Build(Transform? parent)
    {
        var go = new GameObject("Line", parent);
        var line = go.AddComponent<Line>();

        var rim = new GameObject("Rim", go.Transform).AddComponent<SpriteRenderer>();
        rim.Shape = SpriteShape.RoundedRect;
        rim.Size = new Vec2(Length + (RimThickness - Thickness), RimThickness);
        rim.CornerRadius = 0.5f; // half the thickness: round ends
        rim.Color = RimColor;
        rim.SortingOrder = RimSortingOrder;

        var bar = new GameObject("Bar", go.Transform).AddComponent<SpriteRenderer>();
        bar.Shape = SpriteShape.RoundedRect;
        bar.Size = new Vec2(Length, Thickness);
        bar.CornerRadius = 0.5f;
        bar.SortingOrder = SortingOrder;
        line.Wire(bar);
        return go;
    }
}
