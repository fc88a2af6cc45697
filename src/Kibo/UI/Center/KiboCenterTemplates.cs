/*
 * Builds the object trees of the cash-out centre and of its entry icon, and wires their buttons to
 * the components that run them. BuildCenter makes the canvas root and its KiboCenterCanvas first,
 * because the builders it then calls bind buttons to that component's methods and store the
 * finished parts in its fields. The small helpers at the end create the elements, nearly all of
 * them through Place. Siblings are made from back to front, so the order of the calls decides what
 * covers what. Object names matter as much as fields, since other classes find some texts by path.
 */
using System.Globalization;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace KiboNS;

/// <summary>
/// The SDK's own cash-out centre and entry icon, built in code in the SDK's look: a navy backdrop, white
/// cards, dark text, money in green. Positions are offsets of an element's centre from its parent's centre
/// in the 1080 × 1920 reference (y up). The SDK finds its parts by the fixed names given here.
/// </summary>
public static class KiboCenterTemplates
{
    /// <summary>Above the app's own dialogs: the centre covers the whole window while it is open.</summary>
    public const int CenterOrder = 300;
    /// <summary>
    /// Lower than CenterOrder, so the open centre covers the icon.
    /// </summary>
    public const int IconOrder = 290;

    public static readonly Rgba Backdrop = Rgba.FromHex("#143a52");
    public static readonly Rgba Card = Rgba.FromHex("#ffffff");
    public static readonly Rgba Ink = Rgba.FromHex("#1d2b36");
    public static readonly Rgba Muted = Rgba.FromHex("#5f7080");
    public static readonly Rgba Money = Rgba.FromHex("#1fa855");
    public static readonly Rgba PayPal = Rgba.FromHex("#0070ba");
    public static readonly Rgba Amazon = Rgba.FromHex("#ff9900");
    public static readonly Rgba Dim = new(0, 0, 0, 0.6f);
    public static readonly Rgba Field = Rgba.FromHex("#eef2f5");

    /// <summary>The centre, inactive, named "KiboCenterCanvas", with both variants under it.</summary>
    public static KiboCenterCanvas BuildCenter(Transform? parent)
    {
        var root = Root("KiboCenterCanvas", parent, CenterOrder);
        var center = root.GameObject.AddComponent<KiboCenterCanvas>();
        // First child of the root, so that it lies behind all the rest. Size and position are
        // passed as zero because Stretch makes it fill the window.
        var bg = Box(root, "Bg", Backdrop, Vec2.Zero, Vec2.Zero, 0);
        bg.RectTransform.Stretch();

        // Both variants are built active. KiboCenterCanvas.Init hides the two of them and then
        // initialises the one asked for, so these fields must be set before the centre is first
        // opened.
        center.amountTarget = BuildAmountTarget(root, center);
        center.mulitTarget = BuildMulitTarget(root, center);
        // The form and the panels for its outcomes hang on the root and not on a variant: both
        // variants share them, and being later siblings they cover either one.
        BuildForm(root, center);
        center.waitPanel = BuildWait(root);
        center.successPanel = BuildSuccess(root, center);
        center.failPanel = BuildFail(root, center);
        root.GameObject.AddComponent<KiboUICenterCanvas>();
        root.GameObject.SetActive(false);
        return center;
    }

    /// <summary>The entry icon, inactive: a coin button with the balance in its child "Amount", near the top right.</summary>
    public static Button BuildEnterIcon(Transform? parent)
    {
        // The canvas root is what gets hidden, while the method returns the button below it. To
        // show the icon, a caller must activate the button's parent; activating the button's own
        // object changes nothing.
        var root = Root("KiboEnterIconCanvas", parent, IconOrder);
        var icon = Box(root, "KiboEnterIcon", Card, Vec2.Zero, new Vec2(300, 110), 55);
        // Box places an element relative to its parent's centre. Moving the anchors to the top
        // right corner makes the offset on the next line count from there, so the icon keeps to
        // that corner at other window shapes.
        icon.RectTransform.Anchor(new Vec2(1, 1), new Vec2(1, 1));
        icon.RectTransform.AnchoredPosition = new Vec2(-30, -260);
        var coin = Box(icon.RectTransform, "Coin", Amazon, new Vec2(-95, 0), new Vec2(80, 80), 40);
        coin.Shape = SpriteShape.Circle;
        // The coin lies over the button's face; taking it out of hit testing lets a press on it
        // reach the icon.
        coin.RaycastTarget = false;
        Label(coin.RectTransform, "Sign", "$", 50, Card, Vec2.Zero, new Vec2(80, 80));
        Label(icon.RectTransform, "Amount", "$0.00", 46, Money, new Vec2(40, 0), new Vec2(180, 80));
        var button = icon.GameObject.AddComponent<Button>();
        // Must sit on the icon itself, because it looks for "Amount" directly under its own
        // object. Its first active frame replaces the "$0.00" above, even for a balance of 0.
        icon.GameObject.AddComponent<KiboCenterIcon>();
        root.GameObject.SetActive(false);
        return button;
    }

    // ----- single target -----

    private static KiboAmountTargetImpl BuildAmountTarget(RectTransform root, KiboCenterCanvas center)
    {
        var rt = RectTransform.Create("AmountTarget", root.Transform).Stretch();
        var impl = rt.GameObject.AddComponent<KiboAmountTargetImpl>();
        impl.kiboCenterCanvas = center;
        Static(Label(rt, "TopTitle", "", 64, Card, new Vec2(0, 820), new Vec2(700, 100)), "CenterCanvas_TargetAmount_TopTitle");
        CloseButton(rt, "CloseButton", new Vec2(-460, 820), center.CloseCenter);
        var rule = Box(rt, "RuleButton", Card.WithAlpha(0.15f), new Vec2(440, 820), new Vec2(130, 90), 45);
        Label(rule.RectTransform, "Text", "?", 56, Card, Vec2.Zero, new Vec2(120, 80));
        rule.GameObject.AddComponent<Button>().OnClickEvent.AddListener(impl.OpenRule);

        var cardImage = Box(rt, "Card", Card, new Vec2(0, 300), new Vec2(940, 760), 48);
        cardImage.RaycastTarget = false;
        var card = cardImage.RectTransform;
        Label(card, "Currency", "USD", 44, Muted, new Vec2(0, 280), new Vec2(400, 60));
        // No "$" here, since the "USD" label above names the currency and UpdateAmount writes the
        // bare amount. The list variant starts its text with "$" instead.
        impl.amountText = Label(card, "AmountText", "0.00", 150, Money, new Vec2(0, 150), new Vec2(860, 180));
        impl.middleTips = Label(card, "MiddleTips", "", 48, Ink, new Vec2(0, -20), new Vec2(860, 70));
        impl.tipsAmountText = Label(card, "TipsAmountText", "", 40, Muted, new Vec2(0, -120), new Vec2(860, 60));
        var bar = Box(card, "Line", Field, new Vec2(0, -200), new Vec2(820, 6), 3);
        bar.RaycastTarget = false;
        Static(Label(card, "Delivery", "", 36, Muted, new Vec2(0, -280), new Vec2(860, 60)), "CenterCanvas_ItemDetail_TopText");

        // Both buttons run the same handler and so lead to the same form; Init enables or disables
        // the two together.
        impl.paypalCashOutButton = BigButton(rt, "PaypalCashOutButton", "PayPal", PayPal, new Vec2(0, -300), impl.ClickCashOut);
        impl.awsCashOutButton = BigButton(rt, "AwsCashOutButton", "Amazon gift card", Amazon, new Vec2(0, -510), impl.ClickCashOut);

        var rulePanel = Overlay(rt, "RulePanel");
        var box = Box(rulePanel, "Panel", Card, Vec2.Zero, new Vec2(960, 1300), 48).RectTransform;
        Static(Label(box, "Title", "", 60, Ink, new Vec2(0, 560), new Vec2(800, 90)), "CenterCanvas_TargetAmount_RuleTitle");
        // Wrapped and aligned to the top, so a text of any length starts just below the title. The
        // area runs from 460 down to -540 in a panel whose lower edge is at -650.
        var content = Label(box, "Content", "", 36, Ink, new Vec2(0, -40), new Vec2(860, 1000), TextAlign.Left);
        content.WordWrap = true;
        content.VerticalAlignment = VerticalAlign.Top;
        Static(content, "CenterCanvas_TargetAmount_RuleContent");
        CloseButton(rulePanel, "CloseButton", new Vec2(420, 590), impl.CloseRule);
        impl.rulePanel = rulePanel.GameObject;
        return impl;
    }

    // ----- list -----

    private static KiboMulitTargetImpl BuildMulitTarget(RectTransform root, KiboCenterCanvas center)
    {
        var rt = RectTransform.Create("MulitTarget", root.Transform).Stretch();
        var impl = rt.GameObject.AddComponent<KiboMulitTargetImpl>();
        var top = Place(rt, "Top", new Vec2(0, 880), new Vec2(1080, 140));
        Static(Label(top, "Title", "", 60, Card, Vec2.Zero, new Vec2(700, 100)), "CenterCanvas_TargetAmount_TopTitle");
        CloseButton(top, "ReturnButton", new Vec2(-480, 0), center.CloseCenter, "<");

        var cardImage = Box(rt, "Card", Card, new Vec2(0, 620), new Vec2(940, 260), 48);
        cardImage.RaycastTarget = false;
        var card = cardImage.RectTransform;
        Label(card, "Currency", "USD", 40, Muted, new Vec2(0, 80), new Vec2(400, 60));
        impl.amountText = Label(card, "AmountText", "$0.00", 110, Money, new Vec2(0, -25), new Vec2(860, 140));

        var list = Place(rt, "Buttons", new Vec2(0, -80), new Vec2(940, 1000));
        for (var i = 0; i < KiboMulitTargetImpl.ItemButtons; i++)
        {
            // Two columns, filled row by row; i / 2 is an integer division that gives the row.
            // Item 0 lands at (-240, 330), item 3 at (240, 0) and item 4 at (-240, -330). Three
            // rows fill the list's height of 1000; a fourth would fall below it.
            var at = new Vec2(i % 2 == 0 ? -240 : 240, 330 - i / 2 * 330);
            var item = Box(list, "g" + i.ToString(CultureInfo.InvariantCulture), Card, at, new Vec2(440, 290), 40);
            var coin = Box(item.RectTransform, "Coin", Amazon, new Vec2(0, 50), new Vec2(110, 110), 55);
            coin.Shape = SpriteShape.Circle;
            coin.RaycastTarget = false;
            Label(coin.RectTransform, "Sign", "$", 70, Card, Vec2.Zero, new Vec2(110, 110));
            Label(item.RectTransform, "Text", "$0.00", 56, Money, new Vec2(0, -80), new Vec2(400, 80));
            // Every item gets the same listener, and no index is passed to it.
            item.GameObject.AddComponent<Button>().OnClickEvent.AddListener(impl.ClickDH);
        }
        impl.buttons = list.GameObject;

        var detail = Overlay(rt, "ItemDetailPanel");
        // The SDK looks the detail's parts up directly under the panel object: the card is their sibling.
        var box = Box(detail, "Panel", Card, Vec2.Zero, new Vec2(960, 1240), 48);
        box.RaycastTarget = false;
        Static(Label(detail, "TopText", "", 38, Muted, new Vec2(0, 530), new Vec2(860, 60)), "CenterCanvas_ItemDetail_TopText");
        Label(detail, "TopIconAmount", "$0.00", 110, Money, new Vec2(0, 410), new Vec2(860, 140));
        var rows = Place(detail, "ConditionCenter", new Vec2(0, 20), new Vec2(880, 560));
        // The bound is inclusive, so this makes one row more than ConditionRows, numbered from
        // "Condition0". Rows are 100 high with gaps of 15: row 0 has its upper edge at 280, the
        // top of the area, and a row 4 would end exactly at its bottom, -280.
        for (var r = 0; r <= KiboMulitTargetImpl.ConditionRows; r++)
        {
            var rowImage = Box(rows, "Condition" + r.ToString(CultureInfo.InvariantCulture), Field, new Vec2(0, 230 - r * 115), new Vec2(880, 100), 24);
            rowImage.RaycastTarget = false;
            var row = rowImage.RectTransform;
            Label(row, "Head", "", 36, Ink, new Vec2(-120, 0), new Vec2(600, 80), TextAlign.Left);
            Label(row, "Tail", "", 36, Ink, new Vec2(320, 0), new Vec2(220, 80), TextAlign.Right);
        }
        var redeem = BigButton(detail, "ClickButton", "", Money, new Vec2(0, -470), center.ShowKiboPanel);
        // BigButton was given an empty label; its "Text" child is fetched here so that the caption
        // follows the language like the other fixed texts.
        Static(Find<Text>(redeem.GameObject, "Text"), "CenterCanvas_ItemDetail_ClickButton");
        // Not ready yet: the same face, greyed, and it takes no press.
        var locked = Box(detail, "UnClickButton", Muted.WithAlpha(0.5f), new Vec2(0, -470), new Vec2(760, 160), 80);
        Static(Label(locked.RectTransform, "Text", "", 56, Card, Vec2.Zero, new Vec2(700, 120)), "CenterCanvas_ItemDetail_ClickButton");
        // CloseParent hides the parent of the element pressed last, so this button must be a child
        // of the overlay. Under the card it would hide only the card and leave the dimming up.
        CloseButton(detail, "CloseButton", new Vec2(420, 560), center.CloseParent);
        impl.itemDetailPanel = detail.GameObject;
        return impl;
    }

    // ----- form and its outcomes -----

    private static void BuildForm(RectTransform root, KiboCenterCanvas center)
    {
        var form = Overlay(root, "KiboPanel");
        var box = Box(form, "Panel", Card, new Vec2(0, 100), new Vec2(960, 900), 48).RectTransform;
        Static(Label(box, "Title", "", 60, Ink, new Vec2(0, 350), new Vec2(800, 90)), "CenterCanvas_KiboPanel_Title");
        var text = Label(box, "Text", "", 38, Muted, new Vec2(0, 240), new Vec2(860, 110));
        text.WordWrap = true;
        Static(text, "CenterCanvas_KiboPanel_Text");
        // The inputs' placeholders are not tagged with Static: KiboCenterCanvas sets them through
        // the two fields filled here, each time the centre opens.
        center.accountInput = Input(box, "AccountInput", new Vec2(0, 80));
        center.emailInput = Input(box, "EmailInput", new Vec2(0, -90));
        var submit = BigButton(box, "SubmitButton", "", Money, new Vec2(0, -300), center.SubmitInfo);
        Static(Find<Text>(submit.GameObject, "Text"), "CenterCanvas_KiboPanel_SubmitButton");
        // A child of the overlay for CloseParent's sake, so its position counts from the window's
        // centre and not from the card's. The card is centred at y 100 and 900 high, which puts
        // its top at 550 and this button 40 below that.
        CloseButton(form, "CloseButton", new Vec2(420, 510), center.CloseParent);
        center.kiboPanel = form.GameObject;
    }

    private static GameObject BuildWait(RectTransform root)
    {
        // Has no close button: SubmitSuccess or SubmitFail takes it down when the request
        // completes.
        var wait = Overlay(root, "WaitPanel");
        var spin = Place(wait, "Spin", Vec2.Zero, new Vec2(180, 180));
        var ring = Box(spin, "Ring", Card.WithAlpha(0.35f), Vec2.Zero, new Vec2(180, 180), 90);
        ring.Shape = SpriteShape.RoundedFrame;
        ring.LineWidth = 14;
        ring.RaycastTarget = false;
        // Centred on the ring's line: the outer radius of 90 less half the line width of 14 gives
        // 83. Change these numbers together.
        var dot = Box(spin, "Dot", Card, new Vec2(0, 83), new Vec2(34, 34), 17);
        dot.Shape = SpriteShape.Circle;
        dot.RaycastTarget = false;
        spin.GameObject.AddComponent<KiboUISpin>();
        return wait.GameObject;
    }

    private static GameObject BuildSuccess(RectTransform root, KiboCenterCanvas center)
    {
        var panel = Overlay(root, "SuccessPanel");
        var box = Box(panel, "Panel", Card, Vec2.Zero, new Vec2(900, 640), 48);
        box.RaycastTarget = false;
        Static(Label(panel, "Title", "", 60, Money, new Vec2(0, 200), new Vec2(800, 90)), "CenterCanvas_SuccessPanel_Title");
        Static(Label(panel, "Text", "", 40, Ink, new Vec2(0, 80), new Vec2(820, 70)), "CenterCanvas_SuccessPanel_Text");
        // SubmitSuccess fills this by looking up "ReviewId" directly under the panel, which is why
        // the texts are siblings of the card and not its children.
        Label(panel, "ReviewId", "", 36, Muted, new Vec2(0, -20), new Vec2(820, 60));
        BigButton(panel, "OkButton", "OK", Money, new Vec2(0, -190), center.CloseParent);
        return panel.GameObject;
    }

    private static GameObject BuildFail(RectTransform root, KiboCenterCanvas center)
    {
        var panel = Overlay(root, "FailPanel");
        var box = Box(panel, "Panel", Card, Vec2.Zero, new Vec2(900, 640), 48);
        box.RaycastTarget = false;
        // Title and text carry no text id, because ShowFailWithTextID writes both for the failure
        // at hand, finding them by these names directly under the panel.
        Label(panel, "Title", "", 60, Rgba.FromHex("#d63031"), new Vec2(0, 200), new Vec2(800, 90));
        var text = Label(panel, "Text", "", 40, Ink, new Vec2(0, 40), new Vec2(820, 180));
        text.WordWrap = true;
        // Closes the fail panel alone. After a badly formed e-mail or account the form is still
        // open underneath for correction; after a failed request it was already hidden.
        BigButton(panel, "OkButton", "OK", Ink, new Vec2(0, -190), center.CloseParent);
        return panel.GameObject;
    }

    // ----- parts -----

    private static RectTransform Root(string name, Transform? parent, int order)
    {
        var rt = RectTransform.Create(name, parent);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortingLayerName = SortingLayers.UI;
        canvas.SortingOrder = order;
        rt.GameObject.AddComponent<CanvasScaler>();
        return rt;
    }

    // A full-window dimming that catches every press, hidden until asked for.
    private static RectTransform Overlay(RectTransform parent, string name)
    {
        // Parts can be added while the overlay is inactive, so callers fill it after this returns
        // and nothing shows until its object is activated.
        var dim = Box(parent, name, Dim, Vec2.Zero, Vec2.Zero, 0).RectTransform.Stretch();
        dim.GameObject.SetActive(false);
        return dim;
    }

    private static RectTransform Place(RectTransform parent, string name, Vec2 at, Vec2 size)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return rt;
    }

    private static Image Box(RectTransform parent, string name, Rgba color, Vec2 at, Vec2 size, float radius)
    {
        // Starts every image as a rounded rectangle; callers that need a circle or a frame change
        // Shape afterwards. A radius of 0 gives square corners, as the full-window images use.
        var image = Place(parent, name, at, size).GameObject.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedRect;
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static Text Label(RectTransform parent, string name, string value, float size, Rgba color, Vec2 at, Vec2 box, TextAlign align = TextAlign.Center)
    {
        var text = Place(parent, name, at, box).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = align;
        return text;
    }

    /// <summary>
    /// Only tags the text. The words arrive when KiboCenterCanvas refreshes each KiboUIText below
    /// it on opening, so a language change shows the next time the centre opens. A text outside the
    /// centre is not reached by that refresh.
    /// </summary>
    private static void Static(Text text, string id) => text.GameObject.AddComponent<KiboUIText>().textId = id;

    private static Button BigButton(RectTransform parent, string name, string label, Rgba face, Vec2 at, Action onClick)
    {
        // The radius is half the height of 160, which makes the ends fully round.
        var image = Box(parent, name, face, at, new Vec2(760, 160), 80);
        // Callers fetch this label by the name "Text" to give it a text id; renaming it makes Find
        // throw while the centre is being built.
        Label(image.RectTransform, "Text", label, 56, Card, Vec2.Zero, new Vec2(700, 120));
        var button = image.GameObject.AddComponent<Button>();
        button.OnClickEvent.AddListener(onClick);
        return button;
    }

    private static void CloseButton(RectTransform parent, string name, Vec2 at, Action onClick, string glyph = "X")
    {
        // With CloseParent as the handler, the parent given here is the very object that a press
        // hides.
        var image = Box(parent, name, Ink.WithAlpha(0.85f), at, new Vec2(100, 100), 50);
        image.Shape = SpriteShape.Circle;
        Label(image.RectTransform, "Text", glyph, 50, Card, Vec2.Zero, new Vec2(90, 90));
        image.GameObject.AddComponent<Button>().OnClickEvent.AddListener(onClick);
    }

    private static InputField Input(RectTransform parent, string name, Vec2 at)
    {
        var face = Box(parent, name, Field, at, new Vec2(820, 130), 30);
        // The hint and the typed text share one rectangle, so that typing starts where the hint
        // stood.
        var hint = Label(face.RectTransform, "Placeholder", "", 42, Muted, Vec2.Zero, new Vec2(760, 80), TextAlign.Left);
        var text = Label(face.RectTransform, "Text", "", 42, Ink, Vec2.Zero, new Vec2(760, 80), TextAlign.Left);
        var field = face.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 100;
        field.TextComponent = text;
        field.PlaceholderComponent = hint;
        return field;
    }

    /// <summary>
    /// Throws when the path or the component is missing, so a renamed part fails during building,
    /// with both names in the message.
    /// </summary>
    private static T Find<T>(GameObject root, string path) where T : class =>
        root.Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"{root.Name} has no {typeof(T).Name} at \"{path}\"");
}
