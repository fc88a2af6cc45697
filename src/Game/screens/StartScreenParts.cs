using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.App;

namespace Game.Screens;

/// <summary>
/// The pieces the tutorial, the loading cover and the reward card are drawn from, in reference pixels
/// (y up, positions of the centre): panels with soft shadows, labels, small tiles in the board's colours
/// and arrows made of straight strokes.
/// </summary>
internal static class StartScreenParts
{
    /// <summary>A root canvas scaled from the 1080 × 1920 reference, filling the window.</summary>
    public static RectTransform Canvas(string name, Transform? parent, string layer, int order)
    {
        var root = RectTransform.Create(name, parent).Stretch();
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.SortingLayerName = layer;
        canvas.SortingOrder = order;
        root.GameObject.AddComponent<CanvasScaler>();
        return root;
    }

    public static RectTransform Box(Transform? parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vec2(w, h);
        rt.AnchoredPosition = new Vec2(x, y);
        return rt;
    }

    /// <summary>A rounded rectangle; decorations do not catch the pointer.</summary>
    public static Image Rounded(Transform parent, string name, float x, float y, float w, float h, Rgba color, float radius, bool catches = false)
    {
        var image = Box(parent, name, x, y, w, h).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = catches;
        return image;
    }

    /// <summary>A rounded panel over its soft shadow; the shadow is a sibling drawn first.</summary>
    public static Image ShadowedPanel(Transform parent, string name, float x, float y, float w, float h, Rgba color, float radius)
    {
        Rounded(parent, name + "Shadow", x, y - ScreenStyle.ShadowOffset, w + 8, h + 8, ScreenStyle.Shadow, radius + 4);
        return Rounded(parent, name, x, y, w, h, color, radius);
    }

    public static Image Circle(Transform parent, string name, float x, float y, float d, Rgba color)
    {
        var image = Rounded(parent, name, x, y, d, d, color, 0);
        image.Shape = SpriteShape.Circle;
        return image;
    }

    public static Text Label(Transform parent, string name, float x, float y, float w, float h, string text, float size, Rgba color,
        TextAlign align = TextAlign.Center)
    {
        var label = Box(parent, name, x, y, w, h).GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    /// <summary>
    /// A tile of grade p as the board draws it: a darker base under the coloured face, the number on top. Without
    /// the number, <see cref="Number"/> adds it later, so that something drawn in between (a chain) stays under it.
    /// </summary>
    public static RectTransform Tile(Transform parent, string name, float x, float y, float size, int p, bool number = true)
    {
        var tile = Box(parent, name, x, y, size, size);
        var face = Utils.ConvertNodeColor(p);
        var radius = size * 0.2f;
        Rounded(tile.Transform, "Depth", 0, -size * 0.04f, size, size * 0.96f, Darker(face, 0.7f), radius);
        Rounded(tile.Transform, "Face", 0, size * 0.02f, size, size * 0.94f, face, radius);
        Rounded(tile.Transform, "Shine", 0, size * 0.3f, size * 0.86f, size * 0.26f, new Rgba(1, 1, 1, 0.14f), size * 0.13f);
        if (number) Number(tile.Transform, 0, 0, size, Utils.ConvertNodeString(p));
        return tile;
    }

    /// <summary>A tile's number, white with a thin dark edge, for a tile of this size centred at (x, y).</summary>
    public static Text Number(Transform parent, float x, float y, float size, string text)
    {
        var number = Label(parent, "Text", x, y + size * 0.02f, size * 0.9f, size * 0.6f, text, size * 0.46f, Rgba.White);
        number.Outline = size * 0.03f;
        number.OutlineColor = new Rgba(0.15f, 0.1f, 0.2f, 0.5f);
        return number;
    }

    /// <summary>A straight stroke from a to b with round ends.</summary>
    public static Image Stroke(Transform parent, string name, Vec2 a, Vec2 b, float width, Rgba color)
    {
        var d = b - a;
        var length = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var mid = new Vec2((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);
        var image = Rounded(parent, name, mid.X, mid.Y, length + width, width, color, width * 0.5f);
        image.RectTransform.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        return image;
    }

    /// <summary>
    /// A path through the points with an arrowhead at the last one. The last stroke stops trimEnd short of its
    /// point, so that the head lands at a tile's edge rather than on its number; a dot marks where the finger
    /// starts when asked.
    /// </summary>
    public static RectTransform Arrow(Transform parent, string name, Vec2[] points, float width, Rgba color, float trimEnd = 0, bool startDot = false)
    {
        var arrow = Box(parent, name, 0, 0, 0, 0);
        var path = (Vec2[])points.Clone();
        if (trimEnd > 0)
        {
            var d = path[^1] - path[^2];
            var length = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
            if (length > trimEnd) path[^1] -= d * (trimEnd / length);
        }
        if (startDot) Circle(arrow.Transform, "Start", path[0].X, path[0].Y, width * 2.6f, color);
        Strokes(arrow.Transform, "Line", path, width, color);
        return arrow;
    }

    private static void Strokes(Transform parent, string name, Vec2[] points, float width, Rgba color)
    {
        for (var i = 1; i < points.Length; i++) Stroke(parent, name + i, points[i - 1], points[i], width, color);
        var end = points[^1];
        var from = points[^2];
        var d = end - from;
        var angle = MathF.Atan2(d.Y, d.X);
        var head = width * 1.8f;
        for (var side = -1; side <= 1; side += 2)
        {
            var a = angle + MathF.PI + side * 0.62f;
            Stroke(parent, name + (side < 0 ? "HeadL" : "HeadR"), end, end + new Vec2(MathF.Cos(a) * head, MathF.Sin(a) * head), width, color);
        }
    }

    public static Rgba Darker(Rgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
