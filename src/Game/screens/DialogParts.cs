using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// The building blocks of the dialog templates, in canvas units of the 1080 × 1920 reference: a scaled
/// canvas, the dimming over the board, a rounded panel with its rim and shadow, labels and big buttons.
/// Positions are offsets of an element's centre from its parent's centre (y up).
/// </summary>
internal static class DialogParts
{
    /// <summary>A root object with a canvas at this order and a scaler to the reference resolution.</summary>
    public static RectTransform Root(string name, Transform? parent, int sortingOrder)
    {
        var rt = RectTransform.Create(name, parent);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        canvas.SortingOrder = sortingOrder;
        rt.GameObject.AddComponent<CanvasScaler>();
        return rt;
    }

    /// <summary>The full-window dimming: it catches every press, so nothing beneath the dialog takes one.</summary>
    public static Image Dim(RectTransform parent, string name)
    {
        var rt = RectTransform.Create(name, parent.Transform).Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedRect;
        image.Color = ScreenStyle.Dim;
        return image;
    }

    /// <summary>A rounded panel with a soft shadow below it (a sibling drawn first) and a pale rim on it.</summary>
    public static Image Panel(RectTransform parent, string name, Vec2 size, Vec2 at)
    {
        var radius = ScreenStyle.PanelRadius * MathF.Min(size.X, size.Y) * 0.5f;
        Box(parent, name + "Shadow", SpriteShape.RoundedRect, ScreenStyle.Shadow, at + new Vec2(0, -ScreenStyle.ShadowOffset * 1.5f), size + new Vec2(16, 16), radius + 8);
        var panel = Box(parent, name, SpriteShape.RoundedRect, ScreenStyle.Panel, at, size, radius);
        var rim = Box(panel.RectTransform, "Rim", SpriteShape.RoundedFrame, ScreenStyle.Rim.WithAlpha(0.8f), Vec2.Zero, size - new Vec2(12, 12), radius - 6);
        rim.LineWidth = 5;
        rim.RaycastTarget = false;
        return panel;
    }

    /// <summary>An empty rectangle of this size at an offset from the parent's centre.</summary>
    public static RectTransform Place(RectTransform parent, string name, Vec2 at, Vec2 size)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return rt;
    }

    /// <summary>A shape of a colour at an offset from the parent's centre.</summary>
    public static Image Box(RectTransform parent, string name, SpriteShape shape, Rgba color, Vec2 at, Vec2 size, float radius = 0)
    {
        var rt = Place(parent, name, at, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A centred label in a rectangle.</summary>
    public static Text Label(RectTransform parent, string name, string value, float fontSize, Rgba color, Vec2 at, Vec2 size, TextAlign align = TextAlign.Center)
    {
        var rt = Place(parent, name, at, size);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        return text;
    }

    /// <summary>A big rounded button with a shadow (a sibling drawn first) and a label child "Text"; T is its widget.</summary>
    public static T Button<T>(RectTransform parent, string name, string label, Rgba face, Rgba textColor, Vec2 at, Vec2 size) where T : SimpleButton, new()
    {
        var radius = ScreenStyle.ButtonRadius * MathF.Min(size.X, size.Y);
        var shadow = Box(parent, name + "Shadow", SpriteShape.RoundedRect, ScreenStyle.Shadow, at + new Vec2(0, -ScreenStyle.ShadowOffset), size, radius);
        shadow.RaycastTarget = false;
        var image = Box(parent, name, SpriteShape.RoundedRect, face, at, size, radius);
        var rt = image.RectTransform;
        rt.GameObject.AddComponent<Button>();
        // A lighter band along the top gives the face some depth.
        var shine = Box(rt, "Shine", SpriteShape.RoundedRect, new Rgba(1, 1, 1, 0.16f), new Vec2(0, size.Y * 0.22f), new Vec2(size.X - 24, size.Y * 0.42f), radius * 0.7f);
        shine.RaycastTarget = false;
        var text = Label(rt, "Text", label, ScreenStyle.ButtonTextSize, textColor, Vec2.Zero, size - new Vec2(40, 20));
        text.RaycastTarget = false;
        return rt.GameObject.AddComponent<T>();
    }

    /// <summary>Takes T from the child at path; a template without it is a bug in the template.</summary>
    public static T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"{root.GameObject.Name} has no {typeof(T).Name} at \"{path}\"");
}
