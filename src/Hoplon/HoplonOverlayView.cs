/*
 * Draws the ads as one object tree that the constructor builds and the other methods only switch
 * on, switch off, move or relabel. A rewarded overlay, an interstitial overlay and a banner strip
 * hang under a single canvas root, and their buttons call the Press methods of the HoplonAd passed
 * in. No countdown runs here: the seconds handed to the Show and Set methods decide the text and
 * which button is visible, so the caller must send each change. Destroy ends the view's life, as
 * every other method works on objects under that root.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Hoplon;

/// <summary>
/// The stand-in's ads drawn with the engine's UI: full-window overlays above every screen that take every
/// press beneath them, and a labelled banner strip. Built once, on first use, in the persistent scene.
/// </summary>
internal sealed class HoplonOverlayView : IHoplonAdView
{
    /// <summary>The banner's height on the 1080 × 1920 reference canvas.</summary>
    public const float BannerHeight = HoplonAd.BannerReferenceHeight;

    // Above every screen of the game.
    private const int SortingOrder = 30_000;

    /// <summary>
    /// Not quite opaque, so the screen beneath stays faintly visible around the panel.
    /// </summary>
    private static readonly Rgba Shade = new(0.04f, 0.05f, 0.1f, 0.92f);
    private static readonly Rgba Panel = Rgba.FromHex("#2b3252");
    private static readonly Rgba Screen = Rgba.FromHex("#141829");
    private static readonly Rgba Accent = Rgba.FromHex("#5a8fcf");
    private static readonly Rgba Reward = Rgba.FromHex("#4caf6a");
    private static readonly Rgba Quiet = Rgba.FromHex("#8d93a8");
    private static readonly Rgba Ink = Rgba.White;

    private readonly GameObject _root;
    private readonly GameObject _rewarded;
    private readonly Text _rewardedCountdown;
    private readonly Button _btnSkip;
    private readonly Button _btnReward;
    private readonly GameObject _interstitial;
    private readonly Text _interstitialCountdown;
    private readonly Button _btnClose;
    private readonly RectTransform _banner;

    /// <summary>
    /// Builds everything inactive, so nothing appears until a Show method is called. The ad object
    /// must exist first, because its Press methods are registered as click handlers here.
    /// </summary>
    public HoplonOverlayView(EngineHost host, HoplonAd ad)
    {
        var root = RectTransform.Create("HoplonAds");
        _root = root.GameObject;
        host.Scenes.DontDestroyOnLoad(_root);
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortingLayerName = SortingLayers.OverUI;
        canvas.SortingOrder = SortingOrder;
        _root.AddComponent<CanvasScaler>();

        (_rewarded, var rewardedPanel) = Overlay(root, "HoplonRewarded", "Sponsored video", ad);
        _rewardedCountdown = Label(rewardedPanel, "Countdown", new Vec2(0, -330), 52, Quiet);
        _btnSkip = NewButton(rewardedPanel, "BtnSkip", "Skip", new Vec2(0, -470), Quiet, ad.PressSkip);
        // Takes the same place as Skip, so only one of the two may be active at a time;
        // SetRewardedCountdown sees to that.
        _btnReward = NewButton(rewardedPanel, "BtnReward", "Get reward", new Vec2(0, -470), Reward, ad.PressReward);

        (_interstitial, var interstitialPanel) = Overlay(root, "HoplonInterstitial", "Advertisement", ad);
        _interstitialCountdown = Label(interstitialPanel, "Countdown", new Vec2(0, -330), 52, Quiet);
        _btnClose = NewButton(interstitialPanel, "BtnClose", "Close", new Vec2(0, -470), Accent, ad.PressClose);

        _banner = RectTransform.Create("HoplonBanner", root.Transform);
        _banner.AnchorMin = new Vec2(0, 0);
        _banner.AnchorMax = new Vec2(1, 0);
        _banner.Pivot = new Vec2(0.5f, 0);
        // With anchors at 0 and 1 the strip is as wide as the canvas, and the width of 0 here
        // means nothing is added to that.
        _banner.SizeDelta = new Vec2(0, BannerHeight);
        var strip = _banner.GameObject.AddComponent<Image>();
        strip.Color = Panel;
        var bannerButton = _banner.GameObject.AddComponent<Button>();
        bannerButton.OnClickEvent.AddListener(ad.PressBanner);
        var bannerText = Label(_banner, "Text", Vec2.Zero, 40, Ink);
        bannerText.RectTransform.Anchor(new Vec2(0.5f, 0.5f));
        bannerText.Value = "Ad  ·  Hoplon stand-in banner";

        _rewarded.SetActive(false);
        _interstitial.SetActive(false);
        _banner.GameObject.SetActive(false);
    }

    public void ShowRewarded(string adEntry, int secondsLeft)
    {
        // The countdown is set before the overlay is activated, so the overlay never appears with
        // text or a button left from the last ad. The adEntry is neither displayed nor kept.
        SetRewardedCountdown(secondsLeft);
        _rewarded.SetActive(true);
    }

    public void SetRewardedCountdown(int secondsLeft)
    {
        // Zero and below count as finished. For example, 3 gives "Reward in 3 s" with Skip, while
        // 0 gives "Thanks for watching" with the reward button.
        var done = secondsLeft <= 0;
        _rewardedCountdown.Value = done ? "Thanks for watching" : Seconds("Reward in ", secondsLeft);
        _btnSkip.GameObject.SetActive(!done);
        _btnReward.GameObject.SetActive(done);
    }

    public void HideRewarded() => _rewarded.SetActive(false);

    public void ShowInterstitial(string adEntry, int secondsLeft)
    {
        SetInterstitialCountdown(secondsLeft);
        _interstitial.SetActive(true);
    }

    public void SetInterstitialCountdown(int secondsLeft)
    {
        // Until this turns true the overlay offers no way to close it: 2 shows "Close in 2 s"
        // without a button, 0 clears the text and shows Close.
        var done = secondsLeft <= 0;
        _interstitialCountdown.Value = done ? "" : Seconds("Close in ", secondsLeft);
        _btnClose.GameObject.SetActive(done);
    }

    public void HideInterstitial() => _interstitial.SetActive(false);

    public void ShowBanner(BannerPos pos)
    {
        // Anchors and pivot share this value so that the strip lies inside the window: at 1 it
        // hangs down from the top edge, at 0 it stands on the bottom edge. A pivot left at 0 with
        // anchors at 1 would push it above the window. Any position other than TOP goes to the
        // bottom.
        var y = pos == BannerPos.TOP ? 1f : 0f;
        _banner.AnchorMin = new Vec2(0, y);
        _banner.AnchorMax = new Vec2(1, y);
        _banner.Pivot = new Vec2(0.5f, y);
        _banner.GameObject.SetActive(true);
    }

    public void HideBanner() => _banner.GameObject.SetActive(false);

    private static string Seconds(string prefix, int seconds) =>
        prefix + seconds.ToString(CultureInfo.InvariantCulture) + " s";

    // A full-window shade that takes every press, with a rounded panel: the kind, the stand-in's name and
    // a pretend picture that reports a click when pressed.
    private static (GameObject Overlay, RectTransform Panel) Overlay(RectTransform root, string name, string kind, HoplonAd ad)
    {
        var overlay = RectTransform.Create(name, root.Transform).Stretch();
        var shade = overlay.GameObject.AddComponent<Image>();
        shade.Color = Shade;
        // The shade has no button, so a press beside the panel stops here and reports nothing.
        shade.RaycastTarget = true;

        var panel = RectTransform.Create("Panel", overlay.Transform);
        panel.Anchor(new Vec2(0.5f, 0.5f));
        panel.SizeDelta = new Vec2(880, 1180);
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.Shape = SpriteShape.RoundedRect;
        panelImage.CornerRadius = 48;
        panelImage.Color = Panel;

        Label(panel, "Kind", new Vec2(0, 500), 60, Ink).Value = kind;
        Label(panel, "Sponsor", new Vec2(0, 420), 40, Quiet).Value = "from the Hoplon stand-in";

        var picture = RectTransform.Create("Picture", panel.Transform);
        picture.Anchor(new Vec2(0.5f, 0.5f));
        picture.AnchoredPosition = new Vec2(0, 60);
        picture.SizeDelta = new Vec2(760, 560);
        var pictureImage = picture.GameObject.AddComponent<Image>();
        pictureImage.Shape = SpriteShape.RoundedRect;
        pictureImage.CornerRadius = 32;
        pictureImage.Color = Screen;
        var pictureButton = picture.GameObject.AddComponent<Button>();
        // Both overlays register this same handler, which gets no argument, so the view does not
        // tell HoplonAd which of the two was pressed.
        pictureButton.OnClickEvent.AddListener(ad.PressAd);
        Label(picture, "Text", Vec2.Zero, 44, Accent).Value = "Your ad here";
        // The panel goes back to the constructor, which adds the countdown and the buttons that
        // differ between the two kinds of ad.
        return (overlay.GameObject, panel);
    }

    /// <summary>
    /// Makes a centred text whose position is an offset from the parent's centre. The box is 1.6
    /// times the font size high, so size 40 gets 64. The caller sets the words through Value.
    /// </summary>
    private static Text Label(RectTransform parent, string name, Vec2 at, float size, Rgba color)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.Anchor(new Vec2(0.5f, 0.5f));
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vec2(800, size * 1.6f);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlign.Center;
        text.VerticalAlignment = VerticalAlign.Middle;
        return text;
    }

    private static Button NewButton(RectTransform parent, string name, string label, Vec2 at, Rgba color, Action onClick)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.Anchor(new Vec2(0.5f, 0.5f));
        rt.AnchoredPosition = at;
        rt.SizeDelta = new Vec2(420, 130);
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedRect;
        // Half of the height of 130, which makes the button's ends full half circles.
        image.CornerRadius = 65;
        image.Color = color;
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClickEvent.AddListener(onClick);
        var text = Label(rt, "Text", Vec2.Zero, 54, Ink);
        text.Value = label;
        return button;
    }

    public void Destroy() => GameObject.Destroy(_root);
}
