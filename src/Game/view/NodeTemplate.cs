/*
 * Assembles a complete tile as a tree of scene objects and registers that recipe with the asset
 * loader, so that a tile can be made by key. Both background styles are built into every tile, and
 * Node later enables one of them according to the grade. The order matters: child objects are
 * created and positioned first, then handed to Node through Wire, and only then is a first grade
 * shown. Tile colours are left to Node, while the badges get fixed colours here.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Game.View;

/// <summary>The tile's template, built in code: two background styles with depth, the number, and the two reward badges.</summary>
public static class NodeTemplate
{
    public const string Key = "Assets/Asset/Prefab/Game/Node.prefab";

    /// <summary>Width of a tile face in world units (a cell is 1.8).</summary>
    public const float FaceSize = 1.6f;

    // Tile sprites stay below the connection lines; the number and badges draw above them.
    private const int GlowOrder = 0;
    private const int DepthOrder = 1;
    private const int FaceOrder = 2;
    private const int ShineOrder = 3;
    public const int TextOrder = 30;
    /// <summary>
    /// Base of a small stack: rim 32, fill 33, shine 34 and dollar sign 35, all above the number at
    /// 30.
    /// </summary>
    private const int BadgeOrder = 32;

    private const float FaceCorner = 0.17f;
    /// <summary>
    /// Raised a little so the depth sprite shows only underneath: the face spans y -0.72 to 0.80
    /// and the depth -0.82 to 0.74, which leaves a strip of 0.10 below and none above.
    /// </summary>
    private static readonly Vec3 FaceCentre = new(0, 0.04f, 0);

    private static readonly Rgba BadgeRim = Rgba.FromHex("#b86b00");
    private static readonly Rgba Gold = Rgba.FromHex("#ffd23f");
    private static readonly Rgba DollarInk = Rgba.FromHex("#8f5200");

    public static void Register(IAssetLoader loader) => loader.RegisterTemplate(Key, Build);

    private static GameObject Build(Transform? parent)
    {
        var go = new GameObject("Node", parent);
        var node = go.AddComponent<Node>();
        var tile = go.Transform;

        // First style: a rounded face over a darker copy of itself, with a faint shine along the top.
        var depth1 = Sprite(tile, "Depth1", new Vec3(0, -0.04f, 0), new Vec2(FaceSize, 1.56f), DepthOrder);
        // No colour is set here because Node.Show colours both backgrounds and enables exactly
        // one, so the two styles can share position and sorting orders.
        var bkg1 = Sprite(tile, "Bkg1", FaceCentre, new Vec2(FaceSize, 1.52f), FaceOrder);
        var shine1 = Sprite(tile, "Shine1", new Vec3(0, 0.5f, 0), new Vec2(1.40f, 0.44f), ShineOrder, corner: 0.5f);

        // Second style (the big numbers): the same tile with a soft halo and a bright inner rim.
        var glow2 = Sprite(tile, "Glow2", new Vec3(0, -0.01f, 0), new Vec2(1.76f, 1.76f), GlowOrder, corner: 0.22f);
        var depth2 = Sprite(tile, "Depth2", new Vec3(0, -0.04f, 0), new Vec2(FaceSize, 1.56f), DepthOrder);
        var bkg2 = Sprite(tile, "Bkg2", FaceCentre, new Vec2(FaceSize, 1.52f), FaceOrder);
        // Smaller than the face by 0.2 in both directions, so the frame runs 0.1 inside its edge.
        var rim2 = Sprite(tile, "Rim2", FaceCentre, new Vec2(1.40f, 1.32f), ShineOrder, corner: 0.14f);
        rim2.Shape = SpriteShape.RoundedFrame;
        rim2.LineWidth = 0.05f;
        var shine2 = Sprite(tile, "Shine2", new Vec3(0, 0.5f, 0), new Vec2(1.40f, 0.44f), ShineOrder, corner: 0.5f);

        // Only the fixed look is set here; Node.Show fills in the string, font size and outline
        // colour for each grade.
        var text = new GameObject("Text", tile).AddComponent<TextLabel>();
        text.Transform.LocalPosition = FaceCentre;
        text.Color = Rgba.White;
        text.Outline = 0.035f;
        text.SortingOrder = TextOrder;

        var corner = BuildCorner(tile);
        var ball = BuildBall(tile);

        // Wire records the badges' current local positions as their rest offsets, so both badges
        // must already be in place.
        node.Wire(new NodeParts
        {
            Background1 = bkg1,
            Background2 = bkg2,
            Trim1 =
            [
                new NodeTrim(depth1, 0.7f, 1f),
                new NodeTrim(shine1, 1f, 1f, new Rgba(1, 1, 1, 0.13f)),
            ],
            Trim2 =
            [
                new NodeTrim(glow2, 1f, 0.38f),
                new NodeTrim(depth2, 0.7f, 1f),
                new NodeTrim(rim2, 1f, 1f, new Rgba(1, 1, 1, 0.62f)),
                new NodeTrim(shine2, 1f, 1f, new Rgba(1, 1, 1, 0.13f)),
            ],
            Corner = corner,
            Ball = ball,
            Text = text,
            Offsets = [corner.Transform, ball.Transform],
        });
        // Needs the wired parts, since an unwired node would only store these values. It gives the
        // new tile valid colours, one enabled style and hidden badges before anyone uses it.
        node.Show(Game.App.ENodeState.ENormal, 1, 0, 0);
        return go;
    }

    // A gold diamond with a "$" pinned to the top-right corner, overlapping the tile's edge like a sticker.
    private static GameObject BuildCorner(Transform tile)
    {
        var corner = new GameObject("PPCorner", tile);
        // This becomes the rest offset that Node scales during a turn: at 60 degrees about y, 0.6
        // shrinks to 0.3.
        corner.Transform.LocalPosition = new Vec3(0.6f, 0.62f, 0);
        var rim = Sprite(corner.Transform, "Rim", Vec3.Zero, new Vec2(0.5f, 0.5f), BadgeOrder, corner: 0.22f);
        rim.Color = BadgeRim;
        // A square turned by 45 degrees makes the diamond; the gold square needs the same angle to
        // leave an even rim of 0.055.
        rim.Transform.LocalEulerAngles = new Vec3(0, 0, 45);
        var gold = Sprite(corner.Transform, "Gold", Vec3.Zero, new Vec2(0.39f, 0.39f), BadgeOrder + 1, corner: 0.2f);
        gold.Color = Gold;
        gold.Transform.LocalEulerAngles = new Vec3(0, 0, 45);
        var shine = Sprite(corner.Transform, "Shine", new Vec3(-0.07f, 0.07f, 0), new Vec2(0.16f, 0.05f), BadgeOrder + 2, corner: 0.5f);
        shine.Color = new Rgba(1, 1, 1, 0.55f);
        shine.Transform.LocalEulerAngles = new Vec3(0, 0, 45);
        var dollar = new GameObject("Dollar", corner.Transform).AddComponent<TextLabel>();
        dollar.Text = "$";
        dollar.FontSize = 2.9f;
        dollar.Color = DollarInk;
        dollar.SortingOrder = BadgeOrder + 3;
        // Switching this one object hides the whole badge; Node activates it for the EPPCorner
        // state.
        corner.SetActive(false);
        return corner;
    }

    // A gold coin with a "$" on the bottom-right corner.
    private static GameObject BuildBall(Transform tile)
    {
        var ball = new GameObject("PPBall", tile);
        // With a rim radius of 0.3 the coin reaches x 0.88, past the face edge at 0.8.
        ball.Transform.LocalPosition = new Vec3(0.58f, -0.54f, 0);
        var rim = Sprite(ball.Transform, "Rim", Vec3.Zero, new Vec2(0.6f, 0.6f), BadgeOrder);
        rim.Shape = SpriteShape.Circle;
        rim.Color = BadgeRim;
        var coin = Sprite(ball.Transform, "Coin", Vec3.Zero, new Vec2(0.49f, 0.49f), BadgeOrder + 1);
        coin.Shape = SpriteShape.Circle;
        coin.Color = Gold;
        var shine = Sprite(ball.Transform, "Shine", new Vec3(-0.11f, 0.12f, 0), new Vec2(0.16f, 0.11f), BadgeOrder + 2);
        shine.Shape = SpriteShape.Circle;
        shine.Color = new Rgba(1, 1, 1, 0.6f);
        var dollar = new GameObject("Dollar", ball.Transform).AddComponent<TextLabel>();
        dollar.Text = "$";
        dollar.FontSize = 3.9f;
        dollar.Color = DollarInk;
        dollar.SortingOrder = BadgeOrder + 3;
        ball.SetActive(false);
        return ball;
    }

    /// <summary>
    /// Sets geometry and order but no colour, so the caller or a NodeTrim must supply one.
    /// </summary>
    private static SpriteRenderer Sprite(Transform parent, string name, Vec3 at, Vec2 size, int order, float corner = FaceCorner)
    {
        var sprite = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        sprite.Transform.LocalPosition = at;
        // Only a starting shape: the inner rim and the coin's discs replace it after this returns.
        sprite.Shape = SpriteShape.RoundedRect;
        sprite.Size = size;
        sprite.CornerRadius = corner;
        sprite.SortingOrder = order;
        return sprite;
    }
}
