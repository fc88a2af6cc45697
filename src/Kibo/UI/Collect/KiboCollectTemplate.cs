using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// Builds the SDK's collect panel in code: a canvas "KiboCollectCanvas" holding the panel and its coin
/// burst, laid out in the 1080 × 1920 reference (y up, offsets from the parent's centre). The look is the
/// SDK's own: a dark card, the amount in green, a gold collect button, gold coins.
/// </summary>
public static class KiboCollectTemplate
{
    public const string Name = "KiboCollectCanvas";

    /// <summary>The template's asset key.</summary>
    public const string Key = "Assets/Asset/Prefab/Kibo/KiboCollectCanvas.prefab";

    /// <summary>Over the app's own dialogs, which use orders up to about 116 on the same layer.</summary>
    public const int SortingOrder = 130;

    private static readonly Rgba Dim = new(0, 0, 0, 0.62f);
    private static readonly Rgba Card = Rgba.FromHex("#1d2440");
    private static readonly Rgba CardRim = Rgba.FromHex("#3b4a7a");
    private static readonly Rgba Light = Rgba.FromHex("#f4f6ff");
    private static readonly Rgba Muted = Rgba.FromHex("#aab3d6");
    private static readonly Rgba Money = Rgba.FromHex("#3ee07a");
    private static readonly Rgba Gold = Rgba.FromHex("#f6b93b");
    private static readonly Rgba GoldFace = Rgba.FromHex("#ffd866");
    private static readonly Rgba Ink = Rgba.FromHex("#3a2600");

    public static void Register(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(Key, Build);
    }

    /// <summary>A new collect canvas under parent, shown; the SDK's UI hides it until an offer comes.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = RectTransform.Create(Name, parent);
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        canvas.SortingOrder = SortingOrder;
        root.GameObject.AddComponent<CanvasScaler>();

        // The dimming takes every press, so nothing under the offer reacts to one.
        var mask = Box(root, "Mask", SpriteShape.RoundedRect, Dim, Vec2.Zero, Vec2.Zero);
        mask.RectTransform.Stretch();

        var panel = Box(root, "Panel", SpriteShape.RoundedRect, Card, new Vec2(0, 60), new Vec2(860, 980), 56).RectTransform;
        var rim = Box(panel, "Rim", SpriteShape.RoundedFrame, CardRim, Vec2.Zero, new Vec2(840, 960), 48);
        rim.LineWidth = 5;
        rim.RaycastTarget = false;
        var topText = Label(panel, "TopText", 72, Light, new Vec2(0, 370), new Vec2(760, 100));

        var icon = Box(panel, "Icon", SpriteShape.Circle, Gold, new Vec2(0, 160), new Vec2(220, 220));
        icon.RaycastTarget = false;
        var iconFace = Box(icon.RectTransform, "Face", SpriteShape.Circle, GoldFace, Vec2.Zero, new Vec2(176, 176));
        iconFace.RaycastTarget = false;
        Label(iconFace.RectTransform, "Text", 120, Ink, new Vec2(0, 4), new Vec2(160, 160)).Value = "$";

        var amount = Label(panel, "AmountText", 132, Money, new Vec2(0, -60), new Vec2(760, 160));
        amount.Value = "$0.00";

        var collect = Box(panel, "CollectButton", SpriteShape.RoundedRect, Gold, new Vec2(0, -300), new Vec2(620, 170), 85);
        var collectButton = collect.GameObject.AddComponent<Button>();
        var collectText = Label(collect.RectTransform, "Text", 64, Ink, new Vec2(40, 0), new Vec2(420, 120));
        // The video mark: a small "play" badge at the button's left end.
        var adImage = Box(collect.RectTransform, "AdImage", SpriteShape.RoundedRect, Ink, new Vec2(-200, 0), new Vec2(110, 80), 22);
        adImage.RaycastTarget = false;
        Label(adImage.RectTransform, "Text", 40, GoldFace, Vec2.Zero, new Vec2(100, 70)).Value = "AD";

        var noThanks = Box(root, "NoThanksButton", SpriteShape.RoundedRect, Rgba.Clear, new Vec2(0, -560), new Vec2(480, 110));
        var noThanksButton = noThanks.GameObject.AddComponent<Button>();
        var noThanksText = Label(noThanks.RectTransform, "Text", 48, Muted, Vec2.Zero, new Vec2(460, 90));

        var coin = Box(root, "CoinTemplate", SpriteShape.Circle, Gold, Vec2.Zero, new Vec2(84, 84));
        coin.RaycastTarget = false;
        var coinFace = Box(coin.RectTransform, "Face", SpriteShape.Circle, GoldFace, Vec2.Zero, new Vec2(64, 64));
        coinFace.RaycastTarget = false;
        coin.GameObject.SetActive(false);

        var anim = root.GameObject.AddComponent<UICollectAnim>();
        anim.coinTemplate = coin;
        var collectPanel = root.GameObject.AddComponent<KiboCollectPanel>();
        collectPanel.collectButton = collect.GameObject;
        collectPanel.amountText = amount;
        collectPanel.adImage = adImage;
        collectPanel.AddStaticText(topText, "CollectCanvas_TopText");
        collectPanel.AddStaticText(collectText, "CollectCanvas_Adbutton");
        collectPanel.AddStaticText(noThanksText, "CollectCanvas_NoThanks");
        collectButton.OnClickEvent.AddListener(collectPanel.ClickButton);
        noThanksButton.OnClickEvent.AddListener(collectPanel.ClickNoThink);
        return root.GameObject;
    }

    private static Image Box(RectTransform parent, string name, SpriteShape shape, Rgba color, Vec2 at, Vec2 size, float radius = 0)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static Text Label(RectTransform parent, string name, float fontSize, Rgba color, Vec2 at, Vec2 size)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }
}
