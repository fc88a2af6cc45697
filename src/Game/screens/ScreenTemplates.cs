using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.Screens;

/// <summary>The board outline and background holder templates, built in code.</summary>
public static class ScreenTemplates
{
    public const string OutlineKey = "Assets/Asset/Prefab/Game/board_outline.prefab";
    public const string BkgKey = "Assets/Asset/Prefab/Game/board_bkg.prefab";

    /// <summary>The background layers draw first of all; the incoming layer of a fade one above the outgoing.</summary>
    public const int BkgSortingOrder = -100;

    /// <summary>Over the board's plate and empty cells (−10, −9), under every tile.</summary>
    public const int OutlineSortingOrder = -8;

    // Light enough to read on the dark violet and the dark teal backgrounds alike, soft enough not to compete with the tiles.
    public static readonly Rgba OutlineColor = Rgba.FromHex("#d9e0ff").WithAlpha(0.55f);
    public const float OutlineWidth = 0.09f;
    public const float OutlineCorner = 0.06f;

    public static void Register(IAssetLoader loader)
    {
        loader.RegisterTemplate(OutlineKey, BuildOutline);
        loader.RegisterTemplate(BkgKey, BuildBkg);
    }

    private static GameObject BuildOutline(Transform? parent)
    {
        var go = new GameObject("board_outline", parent);
        var sr = go.AddComponent<SpriteRenderer>();
        // A frame keeps its line width whatever size it is given, as a sliced picture would.
        sr.Shape = SpriteShape.RoundedFrame;
        sr.Size = new Vec2(9.6f, 12.2f);
        sr.LineWidth = OutlineWidth;
        sr.CornerRadius = OutlineCorner;
        sr.Color = OutlineColor;
        sr.SortingOrder = OutlineSortingOrder;
        return go;
    }

    private static GameObject BuildBkg(Transform? parent)
    {
        var go = new GameObject("board_bkg", parent);
        for (var i = 1; i <= 2; i++)
        {
            var layer = new GameObject("bkg" + i, go.Transform);
            var sr = layer.AddComponent<SpriteRenderer>();
            sr.Shape = SpriteShape.Picture;
            sr.SortingOrder = BkgSortingOrder;
            // Hidden until a theme gives the layer its picture.
            layer.SetActive(false);
        }
        return go;
    }
}
