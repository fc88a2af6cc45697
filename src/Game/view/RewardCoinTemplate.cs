using Engine.Assets;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.View;

/// <summary>
/// The coin of the reward flight, drawn from the engine's shapes: a dark gold rim, a bright face with a
/// raised inner ring, an embossed "$" and a glint, with a golden trail while it flies and a ring of sparks
/// where it lands. The whole coin fades through its canvas group.
/// </summary>
public static class RewardCoinTemplate
{
    public const string Key = "Assets/Asset/Prefab/UI/RewardCoin.prefab";

    /// <summary>The coin's diameter on its canvas, in reference pixels.</summary>
    public const float Size = 88;

    /// <summary>How long the landing sparks live: the flight waits this long before switching the coin off.</summary>
    public const float BoomLifetime = EffectTemplates.CoinBoomLifetime;

    private static readonly Rgba Rim = Rgba.FromHex("#b8740c");
    private static readonly Rgba Edge = Rgba.FromHex("#f2a81d");
    private static readonly Rgba Face = Rgba.FromHex("#ffd23f");
    private static readonly Rgba Ring = Rgba.FromHex("#ffe98c");
    private static readonly Rgba Mark = Rgba.FromHex("#c07a10");
    private static readonly Rgba Gold = Rgba.FromHex("#ffd23f");
    private static readonly Rgba Cream = Rgba.FromHex("#fff6d8");

    public static void Register(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        Texture? dot = null;
        var looked = false;
        // The particle picture is shared by every coin and loaded once, when the first coin is made.
        Texture? Dot()
        {
            if (looked) return dot;
            looked = true;
            try
            {
                dot = loader.Load(EffectTemplates.DotKey).As<Texture>();
            }
            catch (AssetNotFoundException e)
            {
                Log.Warning(e.Message + "; the coin's sparks draw plain circles instead");
            }
            return dot;
        }
        loader.RegisterTemplate(Key, parent => Build(parent, Dot()));
    }

    private static GameObject Build(Transform? parent, Texture? dot)
    {
        var root = RectTransform.Create("RewardCoin", parent);
        root.SizeDelta = new Vec2(Size, Size);
        // The rim is the coin's own image; the face and its marks lie on it.
        var image = root.GameObject.AddComponent<Image>();
        image.Shape = SpriteShape.Circle;
        image.Color = Rim;
        image.RaycastTarget = false;
        var group = root.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        Disc(root, "Edge", Size - 8, Edge);
        var face = Disc(root, "Face", Size - 18, Face);
        face.RectTransform.AnchoredPosition = new Vec2(0, 1);
        var ring = Disc(root, "Ring", Size - 30, Ring);
        ring.Shape = SpriteShape.RoundedFrame;
        ring.CornerRadius = (Size - 30) / 2;
        ring.LineWidth = 3;
        ring.RectTransform.AnchoredPosition = new Vec2(0, 1);

        var mark = RectTransform.Create("Mark", root.Transform);
        mark.SizeDelta = new Vec2(Size, Size);
        mark.AnchoredPosition = new Vec2(0, 2);
        var text = mark.GameObject.AddComponent<Text>();
        text.Value = "$";
        text.FontSize = 50;
        text.Color = Mark;
        text.Alignment = TextAlign.Center;
        text.VerticalAlignment = VerticalAlign.Middle;

        var glint = Disc(root, "Glint", 18, Rgba.White.WithAlpha(0.75f));
        glint.RectTransform.SizeDelta = new Vec2(20, 12);
        glint.RectTransform.AnchoredPosition = new Vec2(-17, 21);
        glint.Transform.LocalEulerAngles = new Vec3(0, 0, 35);

        EffectTemplates.AddCoinParticles(root.Transform, dot, dot);

        // Added last: on creation it finds the image and the two systems made above.
        root.GameObject.AddComponent<EffCoinPrefab>();
        return root.GameObject;
    }

    private static Image Disc(RectTransform parent, string name, float size, Rgba color)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = new Vec2(size, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = SpriteShape.Circle;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
