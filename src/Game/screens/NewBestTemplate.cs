using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Screens;

/// <summary>The main screen's "NEW BEST!" pill, built in code over the level bar, where it moves with the top bar.</summary>
internal static class NewBestTemplate
{
    public const string Name = "NewBest";

    private static readonly Vec2 Size = new(460, 96);

    /// <summary>Adds the hidden banner as the last child of parent, so it draws over the level bar.</summary>
    public static NewBestBanner Build(RectTransform parent)
    {
        var root = DialogParts.Place(parent, Name, Vec2.Zero, Size);
        root.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var radius = Size.Y / 2;
        var shadow = DialogParts.Box(root, "Shadow", SpriteShape.RoundedRect, ScreenStyle.Shadow, new Vec2(0, -ScreenStyle.ShadowOffset * 0.7f), Size + new Vec2(6, 6), radius);
        shadow.RaycastTarget = false;
        var face = DialogParts.Box(root, "Face", SpriteShape.RoundedRect, ScreenStyle.Accent, Vec2.Zero, Size, radius);
        face.RaycastTarget = false;
        var rim = DialogParts.Box(root, "Rim", SpriteShape.RoundedFrame, ScreenStyle.TextLight.WithAlpha(0.9f), Vec2.Zero, Size - new Vec2(8, 8), radius - 4);
        rim.LineWidth = 5;
        rim.RaycastTarget = false;
        DialogParts.Label(root, "Text", NewBestBanner.Label, 58, ScreenStyle.TextDark, new Vec2(0, 2), Size - new Vec2(40, 16));
        var banner = root.GameObject.AddComponent<NewBestBanner>();
        root.GameObject.SetActive(false);
        return banner;
    }
}
