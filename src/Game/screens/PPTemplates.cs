/*
 * Registers a builder for each reward screen with the asset loader and holds the drawing pieces
 * the builders share. Register only hands over the methods; when a template is instantiated, its
 * builder makes the root, fills it with named children, adds the screen's component last and
 * returns the root object. The components find their parts by path, as PPSignInUI does with
 * Panel/BtnCollect, so names and nesting must match those lookups. The sign-in screen also gets a
 * template of its own for the day cells, which PPSignInUI instantiates and passes to PlaceDay.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using S = Game.Screens.ScreenStyle;

namespace Game.Screens;

/// <summary>
/// The five reward screens, built in code in the dialogs' look: a dimmed window, a rounded night-blue
/// panel, money in green and gold, big rounded buttons. Positions are offsets from the parent's centre in
/// the 1080 × 1920 reference (y up).
/// </summary>
public static partial class PPTemplates
{
    // Over the dialogs (50–60) and the tutorial (100): on a first start the daily sign-in's reward opens
    // over the tutorial. The sign-in screen itself is split around the tutorial: its dimming sorts below it
    // and its panel above it, so the tutorial's button below the panel and the sign-in's own buttons both
    // take presses, whichever of the two opened first.
    public const int CollectOrder = 110;
    /// <summary>
    /// The rules sort above the account screen, and that above the cash-out screen. The account
    /// screen's rules button raises the event that opens the rules before it closes itself, so the
    /// rules have to come out on top.
    /// </summary>
    public const int CashOutOrder = 112;
    public const int LoginOrder = 114;
    public const int RuleOrder = 116;
    public const int SignInDimOrder = 99;
    public const int SignInPanelOrder = 101;

    /// <summary>The sign-in panel's centre and size: its lower edge stays above the tutorial's button.</summary>
    public static readonly Vec2 SignInPanelAt = new(0, 130);
    public static readonly Vec2 SignInPanelSize = new(940, 1260);

    /// <summary>
    /// Four cells and three gaps of 20 make 820, which fits the 860 of ContainerItems; two rows and
    /// their gap of 30 make 530 of its 640.
    /// </summary>
    private const float DaySize = 190;
    private const float DayHeight = 250;

    public static void Register(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(PPUIController.Key(nameof(PPCollectUI)), BuildCollect);
        loader.RegisterTemplate(PPUIController.Key(nameof(PPRuleUI)), BuildRule);
        loader.RegisterTemplate(PPUIController.Key(nameof(PPLoginUI)), BuildLogin);
        loader.RegisterTemplate(PPUIController.Key(nameof(PPCashOutUI)), BuildCashOut);
        loader.RegisterTemplate(PPUIController.Key(nameof(PPSignInUI)), BuildSignIn);
    }

    // ----- collect -----

    private static GameObject BuildCollect(Transform? parent)
    {
        var root = DialogParts.Root(nameof(PPCollectUI), parent, CollectOrder);
        DialogParts.Dim(root, "Mask");
        // The panel sits 60 above the container's centre, while the two layouts sit on it. The
        // same spot therefore has a y that is 60 smaller in the panel than in a layout: the coin's
        // 215 in the panel is 275 in StateAd.
        var container = DialogParts.Place(root, "Container", new Vec2(0, 40), new Vec2(900, 1200));
        var panel = DialogParts.Panel(container, "Panel", new Vec2(900, 1040), new Vec2(0, 60)).RectTransform;
        Title(panel, "CASH REWARD", 420);
        Coin(panel, new Vec2(0, 215), 180);
        var tip = DialogParts.Label(panel, "TxtCashOutTip", "", S.CaptionSize, S.TextMuted, new Vec2(0, -445), new Vec2(800, 60));
        tip.RaycastTarget = false;

        // Both layouts fill the container; one of them shows.
        var stateAd = DialogParts.Place(container, "StateAd", Vec2.Zero, new Vec2(900, 1200));
        Amount(stateAd, "TxtNumAd");
        Caption(stateAd, "Watch a short video to collect it", -40);
        // The button's own label is empty. Its two faces, AdTxtGreen with the badge and AdTxtGray,
        // are separate children, so the look can be switched by turning one on and the other off.
        var btnAd = DialogParts.Button<SimpleButton>(stateAd, "BtnAd", "", S.Cash, S.TextLight, new Vec2(0, -210), new Vec2(700, 170));
        var green = DialogParts.Place(btnAd.M_Self!.RectTransform, "AdTxtGreen", Vec2.Zero, new Vec2(660, 150));
        var badge = DialogParts.Box(green, "Badge", SpriteShape.RoundedRect, Rgba.White, new Vec2(-170, 0), new Vec2(96, 66), 16);
        badge.RaycastTarget = false;
        DialogParts.Label(badge.RectTransform, "Text", "AD", 36, S.Cash, new Vec2(0, 1), new Vec2(90, 60));
        Outlined(DialogParts.Label(green, "Text", "COLLECT", S.ButtonTextSize + 6, S.TextLight, new Vec2(60, 0), new Vec2(360, 100)));
        var gray = DialogParts.Label(btnAd.M_Self!.RectTransform, "AdTxtGray", "NO VIDEO READY", S.ButtonTextSize - 6, S.TextLight, Vec2.Zero, new Vec2(620, 100));
        gray.GameObject.SetActive(false);
        btnAd.M_Self!.RectTransform.Transform.Find("Text")!.GameObject.SetActive(false);

        // Declining is offered quietly, below the panel, and only after a moment.
        var noThanks = DialogParts.Box(stateAd, "BtnNoThanks", SpriteShape.RoundedRect, S.Panel, new Vec2(0, -575), new Vec2(420, 100), 50);
        var noRim = DialogParts.Box(noThanks.RectTransform, "Rim", SpriteShape.RoundedFrame, S.Rim.WithAlpha(0.6f), Vec2.Zero, new Vec2(420, 100), 50);
        noRim.LineWidth = 4;
        noRim.RaycastTarget = false;
        noThanks.GameObject.AddComponent<Button>();
        noThanks.GameObject.AddComponent<CanvasGroup>();
        DialogParts.Label(noThanks.RectTransform, "Text", "No, thanks", 44, S.TextMuted, Vec2.Zero, new Vec2(400, 80));

        var stateFree = DialogParts.Place(container, "StateFree", Vec2.Zero, new Vec2(900, 1200));
        Amount(stateFree, "TxtNumFree");
        Caption(stateFree, "It is yours, no video needed", -40);
        DialogParts.Button<SimpleButton>(stateFree, "BtnFreeCollect", "COLLECT", S.Accent, S.TextDark, new Vec2(0, -210), new Vec2(700, 170));
        stateFree.GameObject.SetActive(false);

        root.GameObject.AddComponent<PPCollectUI>();
        return root.GameObject;
    }

    /// <summary>
    /// Both layouts put the amount at the same place, so it does not jump between them. Its top
    /// edge at 145 just clears the outer glow ring, whose lowest point is 275 - 129.6 = 145.4.
    /// </summary>
    private static void Amount(RectTransform parent, string name)
    {
        var text = DialogParts.Label(parent, name, "$0.00", 124, S.CashBright, new Vec2(0, 70), new Vec2(800, 150));
        text.Outline = 4;
        text.OutlineColor = S.NumberOutline;
    }

    private static void Caption(RectTransform parent, string text, float y) =>
        DialogParts.Label(parent, "Caption", text, 40, S.TextMuted, new Vec2(0, y), new Vec2(800, 60));

    // A gold coin with a dollar sign, over a soft green glow.
    private static void Coin(RectTransform parent, Vec2 at, float size, bool glow = true)
    {
        if (glow)
        {
            // Two thin gold rings around the coin, fading outwards.
            for (var i = 1; i <= 2; i++)
            {
                // For the size 180 the rings measure 219.6 and 259.2 across, with alpha 0.55 and
                // 0.275. Half of d as the corner radius makes each frame a circle.
                var d = size * (1f + 0.22f * i);
                var ring = DialogParts.Box(parent, "Glow" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), SpriteShape.RoundedFrame,
                    S.Accent.WithAlpha(0.55f / i), at, new Vec2(d, d), d / 2);
                ring.LineWidth = 6;
                ring.RaycastTarget = false;
            }
        }
        // The shadow comes first and the coin over it, so that 10 units of it show at the bottom.
        // This offset is fixed and does not shrink with a smaller coin.
        var shadow = DialogParts.Box(parent, "CoinShadow", SpriteShape.Circle, S.Shadow, at + new Vec2(0, -10), new Vec2(size, size));
        shadow.RaycastTarget = false;
        var coin = DialogParts.Box(parent, "Coin", SpriteShape.Circle, Rgba.FromHex("#f6b93b"), at, new Vec2(size, size));
        coin.RaycastTarget = false;
        var face = DialogParts.Box(coin.RectTransform, "Face", SpriteShape.Circle, S.Accent, Vec2.Zero, new Vec2(size * 0.8f, size * 0.8f));
        face.RaycastTarget = false;
        var sign = DialogParts.Label(coin.RectTransform, "Sign", "$", size * 0.55f, Rgba.FromHex("#c47f12"), new Vec2(0, 2), new Vec2(size, size * 0.8f));
        sign.RaycastTarget = false;
    }

    // ----- daily sign-in -----

    private static GameObject BuildSignIn(Transform? parent)
    {
        var root = DialogParts.Root(nameof(PPSignInUI), parent, SignInDimOrder);
        DialogParts.Dim(root, "Mask");
        var holder = DialogParts.Place(root, "Panel", SignInPanelAt, SignInPanelSize);
        var canvas = holder.GameObject.AddComponent<Canvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        // Without this a nested canvas would sort with its parent, at 99, and the tutorial would
        // cover the panel.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SignInPanelOrder;
        // Bg has the holder's centre and size, so offsets mean the same in both. The cells'
        // container and the button still belong under the holder, because PPSignInUI looks for
        // them directly below Panel.
        var panel = DialogParts.Panel(holder, "Bg", SignInPanelSize, Vec2.Zero).RectTransform;
        Title(panel, "DAILY BONUS", 520);
        DialogParts.Label(panel, "Text", "Sign in every day for a cash reward", 40, S.TextMuted, new Vec2(0, 425), new Vec2(840, 60));
        DialogParts.Place(holder, "ContainerItems", new Vec2(0, 10), new Vec2(860, 640));
        DialogParts.Button<SimpleButton>(holder, "BtnCollect", "COLLECT", S.Accent, S.TextDark, new Vec2(0, -460), new Vec2(620, 160));
        var ui = root.GameObject.AddComponent<PPSignInUI>();
        // This must be set before PPSignInUI.Start runs, which builds no cells when it is null.
        // Awake does not read it, so setting it after AddComponent is early enough.
        ui.ItemSignInPrefab = new Template("ItemSignIn", BuildDay);
        return root.GameObject;
    }

    /// <summary>Puts a day cell in its place: four days on the first row, three centred on the second.</summary>
    public static void PlaceDay(ItemSign item, int day)
    {
        ArgumentNullException.ThrowIfNull(item);
        var pitch = DaySize + 20;
        // The column counts from 0 within its row. Days 1 to 7 are laid out; a day 8 would get
        // column 3 in a row of three and land off centre.
        var (row, column, count) = day <= 4 ? (0, day - 1, 4) : (1, day - 5, 3);
        // Half the row's span is taken off to centre it: with a pitch of 210, day 1 gets -315 and
        // day 4 gets 315, day 5 gets -210 and day 7 gets 210. Dividing by 2f keeps the 1.5 that
        // four columns need.
        var x = (column - (count - 1) / 2f) * pitch;
        var y = row == 0 ? DayHeight / 2 + 15 : -DayHeight / 2 - 15;
        RectTransform.Of(item.GameObject).AnchoredPosition = new Vec2(x, y);
    }

    private static GameObject BuildDay(Transform? parent)
    {
        var rt = RectTransform.Create("ItemSign", parent);
        rt.SizeDelta = new Vec2(DaySize, DayHeight);
        var shadow = DialogParts.Box(rt, "Shadow", SpriteShape.RoundedRect, S.Shadow, new Vec2(0, -8), new Vec2(DaySize, DayHeight), 34);
        shadow.RaycastTarget = false;
        var bg = DialogParts.Box(rt, "ImgBg", SpriteShape.RoundedRect, ItemSign.Bg2UnSignIn, Vec2.Zero, new Vec2(DaySize, DayHeight), 34);
        bg.RaycastTarget = false;
        var rim = DialogParts.Box(rt, "Rim", SpriteShape.RoundedFrame, S.Rim.WithAlpha(0.55f), Vec2.Zero, new Vec2(DaySize - 8, DayHeight - 8), 30);
        rim.LineWidth = 4;
        rim.RaycastTarget = false;
        Outlined(DialogParts.Label(rt, "TxtDay", "DAY 1", 38, S.TextLight, new Vec2(0, 82), new Vec2(DaySize - 16, 56)), 2);
        Coin(rt, new Vec2(0, -20), 92, glow: false);
        var done = DialogParts.Box(rt, "Done", SpriteShape.Circle, Rgba.White, new Vec2(48, -72), new Vec2(64, 64));
        done.RaycastTarget = false;
        Tick(done.RectTransform, S.Cash);
        done.GameObject.SetActive(false);
        rt.GameObject.AddComponent<ItemSign>();
        return rt.GameObject;
    }

    // ----- rules -----

    /// <summary>The rules, section by section: a heading and its lines.</summary>
    public static readonly (string Heading, string Body)[] Rules =
    [
        ("How you earn", "Now and then, after a good move or a new level,\na cash reward is offered. Collect it at once\nor after a short video. It adds to your balance."),
        ("Your balance", "The balance is virtual. It becomes a real payout\nonly when a payout request has been approved\nby our review. No purchase is ever needed."),
        ("Cashing out", "Once the balance reaches the amount shown on the\ncash-out screen, send a request with your PayPal\naccount and your e-mail address. The amount of\nthe request is taken off your balance when it is sent."),
        ("The review", "Every request is checked by a person. This usually\ntakes up to 7 days and can take longer. A request\nis refused when the PayPal account or the e-mail\naddress is not valid."),
    ];

    private static GameObject BuildRule(Transform? parent)
    {
        var root = DialogParts.Root(nameof(PPRuleUI), parent, RuleOrder);
        DialogParts.Dim(root, "Mask");
        // Raised clear of the banner strip at the bottom of the window.
        var panel = DialogParts.Panel(root, "Panel", new Vec2(980, 1640), new Vec2(0, 60)).RectTransform;
        Title(panel, "CASH REWARD RULES", 720);
        var y = 600f;
        for (var i = 0; i < Rules.Length; i++)
        {
            var (heading, body) = Rules[i];
            // Heights come from the hand-set line breaks alone; a line too long for the width of
            // 840 would not be counted if it wrapped.
            var lines = body.Split('\n').Length;
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // y is 10 below the card's top edge. For three lines at y 600 the card is 238 high and
            // centred at 491, so it covers 610 down to 372.
            var card = DialogParts.Box(panel, "Section" + n, SpriteShape.RoundedRect, S.PanelLight, new Vec2(0, y - (80 + lines * 46) / 2f), new Vec2(900, 80 + lines * 46 + 20), 32);
            card.RaycastTarget = false;
            var cardRt = card.RectTransform;
            var half = (80 + lines * 46 + 20) / 2f;
            DialogParts.Label(cardRt, "Heading", heading, 46, S.Accent, new Vec2(0, half - 50), new Vec2(840, 60), TextAlign.Left);
            // The body starts 90 below the card's top, 10 under the heading, and allows 46 per
            // line; 10 remain below it. Three lines give a centre of -40.
            var text = DialogParts.Label(cardRt, "Body", body, 34, S.TextLight, new Vec2(0, half - 90 - lines * 23), new Vec2(840, lines * 46), TextAlign.Left);
            text.BestFit = false;
            // Card height plus a gap of 26: after three lines y drops by 264, from 600 to 336, and
            // the next card starts at 346.
            y -= 80 + lines * 46 + 20 + 26;
        }
        // This place is fixed. With the present rules the last card ends at -512, and one more
        // line in a rule pushes that down by 46, towards the button.
        DialogParts.Button<SimpleButton>(panel, "BtnClose", "GOT IT", S.Accent, S.TextDark, new Vec2(0, -710), new Vec2(520, S.ButtonHeight));
        root.GameObject.AddComponent<PPRuleUI>();
        return root.GameObject;
    }

    // ----- shared pieces -----

    private static Text Title(RectTransform panel, string text, float y)
    {
        var title = DialogParts.Label(panel, "Title", text, S.TitleSize, S.Accent, new Vec2(0, y), new Vec2(600, 110));
        title.Outline = 3;
        title.OutlineColor = S.NumberOutline;
        return title;
    }

    private static Text Outlined(Text text, float width = 2)
    {
        text.Outline = width;
        text.OutlineColor = S.NumberOutline;
        return text;
    }

    // A check mark of two rounded bars.
    private static void Tick(RectTransform parent, Rgba color)
    {
        // The short bar is on the left, the long one on the right. The measures are fixed for the
        // circle of 64 in a day cell and do not scale with the parent.
        Bar(parent, new Vec2(-9, -4), new Vec2(22, 9), 45, color);
        Bar(parent, new Vec2(7, 2), new Vec2(36, 9), -50, color);
    }

    private static Image Bar(RectTransform parent, Vec2 at, Vec2 size, float rotation, Rgba color)
    {
        var bar = DialogParts.Box(parent, "Bar", SpriteShape.RoundedRect, color, at, size, size.Y / 2);
        bar.RectTransform.Rotation = rotation;
        bar.RaycastTarget = false;
        return bar;
    }
}
