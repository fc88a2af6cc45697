/*
 * Builds the object trees of the cash-out and account screens in code. Each builder makes a root,
 * a dimming layer and a panel, fills the panel, then adds the screen's component last and returns
 * the root object. Positions are offsets from the parent's centre with y pointing up, so x = -380,
 * y = 545 is near the panel's top left. Object names and nesting matter as much as looks:
 * PPLoginUI finds its parts by path, such as "Panel/InputAccount", so renaming or moving a part
 * here must be matched there. The small helpers hold the parts that repeat within a screen or
 * appear on both.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using S = Game.Screens.ScreenStyle;

namespace Game.Screens;

// The cash-out screen and the account screen.
public static partial class PPTemplates
{
    private const float FieldWidth = 800;
    private const float FieldHeight = 120;

    private static GameObject BuildCashOut(Transform? parent)
    {
        var root = DialogParts.Root(nameof(PPCashOutUI), parent, CashOutOrder);
        DialogParts.Dim(root, "Mask");
        var panel = DialogParts.Panel(root, "Panel", new Vec2(920, 1280), Vec2.Zero).RectTransform;
        Title(panel, "CASH OUT", 545);
        // Same height as the title. Both screens keep this row 95 units below the panel's top
        // edge: 1280 / 2 - 545 here, 1160 / 2 - 485 on the account screen.
        CornerButtons(panel, 545, 380);

        var balance = DialogParts.Box(panel, "Balance", SpriteShape.RoundedRect, S.PanelLight, new Vec2(0, 300), new Vec2(780, 290), 40);
        balance.RaycastTarget = false;
        DialogParts.Label(balance.RectTransform, "Caption", "YOUR BALANCE", S.CaptionSize, S.TextMuted, new Vec2(0, 95), new Vec2(700, 50));
        var money = DialogParts.Label(balance.RectTransform, "TxtMoneyNum", "0.00", 120, S.CashBright, new Vec2(0, -5), new Vec2(700, 140));
        money.Outline = 4;
        money.OutlineColor = S.NumberOutline;
        DialogParts.Label(balance.RectTransform, "Unit", "US DOLLARS", 32, S.TextMuted, new Vec2(0, -100), new Vec2(700, 44));

        DialogParts.Label(panel, "Tip", "", 40, S.TextLight, new Vec2(0, 100), new Vec2(820, 60));
        DialogParts.Label(panel, "Tip1", "", 44, S.Accent, new Vec2(0, 35), new Vec2(820, 64));

        var pp = PayoutButton(panel, "BtnPPCashOut", "PAYPAL", S.PayPal, -145);
        var ppIcon = DialogParts.Box(pp, "IconPP", SpriteShape.Circle, Rgba.White, new Vec2(-275, 0), new Vec2(104, 104));
        DialogParts.Label(ppIcon.RectTransform, "Text", "P", 70, S.PayPal, new Vec2(2, 2), new Vec2(90, 90)).RaycastTarget = false;

        var amz = PayoutButton(panel, "BtnAmzCashOut", "AMAZON", S.Amazon, -345);
        var amzIcon = DialogParts.Box(amz, "IconAmz", SpriteShape.Circle, Rgba.White, new Vec2(-275, 0), new Vec2(104, 104));
        DialogParts.Label(amzIcon.RectTransform, "Text", "a", 70, S.AmazonInk, new Vec2(0, 10), new Vec2(90, 80)).RaycastTarget = false;
        var smile = DialogParts.Box(amzIcon.RectTransform, "Smile", SpriteShape.RoundedRect, S.AmazonMark, new Vec2(0, -28), new Vec2(58, 10), 5);
        smile.RaycastTarget = false;

        var requests = DialogParts.Button<SimpleButton>(panel, "BtnRequests", "MY REQUESTS", S.Secondary, S.TextLight, new Vec2(0, -490), new Vec2(520, 100));
        var requestsRt = requests.M_Self!.RectTransform;
        requestsRt.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.FontSize = 40;
        // Overhangs the button's top right corner: the button ends at x = 260, y = 50, the badge
        // at 269 and 62. It takes no taps itself, so it does not cover the button there, and it
        // starts hidden.
        var badge = DialogParts.Box(requestsRt, "RequestsBadge", SpriteShape.Circle, S.Danger, new Vec2(245, 38), new Vec2(48, 48));
        badge.RaycastTarget = false;
        DialogParts.Label(badge.RectTransform, "Text", "!", 36, S.TextLight, Vec2.Zero, new Vec2(40, 44)).RaycastTarget = false;
        badge.GameObject.SetActive(false);
        DialogParts.Label(panel, "Note", "Every payout request is reviewed before it is paid.", 30, S.TextMuted, new Vec2(0, -590), new Vec2(820, 46));
        BuildRequests(root);
        // Added after the whole tree, request list included, so that the component never starts on
        // a half-built screen.
        root.GameObject.AddComponent<PPCashOutUI>();
        return root.GameObject;
    }

    /// <summary>
    /// Returns the button's rectangle so that the caller can hang an icon on it. The buttons are
    /// 160 high and their centres 200 apart, which leaves a gap of 40.
    /// </summary>
    private static RectTransform PayoutButton(RectTransform panel, string name, string label, Rgba face, float y)
    {
        var button = DialogParts.Button<SimpleButton>(panel, name, label, face, S.TextLight, new Vec2(0, y), new Vec2(760, 160));
        var rt = button.M_Self!.RectTransform;
        var text = rt.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        // Shifts the label right to make room for the icon, which covers x from -327 to -223.
        text.RectTransform.AnchoredPosition = new Vec2(50, 0);
        text.Outline = 2;
        text.OutlineColor = S.NumberOutline;
        return rt;
    }

    // The rules button ("?") at the top left and the close button (a cross) at the top right.
    private static void CornerButtons(RectTransform panel, float y, float x)
    {
        // The names set here are looked up by PPLoginUI as "Panel/BtnRule" and "Panel/BtnCloseW".
        var rule = Round(panel, "BtnRule", new Vec2(-x, y));
        DialogParts.Label(rule, "Text", "?", 60, S.TextLight, new Vec2(0, 2), new Vec2(80, 80));
        var close = Round(panel, "BtnCloseW", new Vec2(x, y));
        // Two bars on the same centre, turned 45 degrees either way, form the cross.
        Bar(close, Vec2.Zero, new Vec2(50, 12), 45, S.TextLight);
        Bar(close, Vec2.Zero, new Vec2(50, 12), -45, S.TextLight);
    }

    private static RectTransform Round(RectTransform parent, string name, Vec2 at)
    {
        var image = DialogParts.Box(parent, name, SpriteShape.Circle, S.PanelLight, at, new Vec2(96, 96));
        // A corner radius of 48, half the side of 96, turns the square frame into a ring that
        // follows the circle.
        var rim = DialogParts.Box(image.RectTransform, "Rim", SpriteShape.RoundedFrame, S.Rim.WithAlpha(0.6f), Vec2.Zero, new Vec2(96, 96), 48);
        rim.LineWidth = 4;
        rim.RaycastTarget = false;
        image.GameObject.AddComponent<Button>();
        image.GameObject.AddComponent<SimpleButton>();
        return image.RectTransform;
    }

    // ----- account -----

    private static GameObject BuildLogin(Transform? parent)
    {
        var root = DialogParts.Root(nameof(PPLoginUI), parent, LoginOrder);
        DialogParts.Dim(root, "Background");
        var panel = DialogParts.Panel(root, "Panel", new Vec2(920, 1160), new Vec2(0, 60)).RectTransform;
        Title(panel, "PAYPAL CASH OUT", 485);
        CornerButtons(panel, 485, 380);

        // In this order, so that Tab goes from the account to the e-mail address.
        FieldCaption(panel, "AccountCaption", "Your PayPal account", 345);
        Field(panel, "InputAccount", "paypal@example.com", 260);
        FieldCaption(panel, "EmailCaption", "Your e-mail address", 145);
        Field(panel, "InputEmail", "you@example.com", 60);

        // The line break is set by hand, so fitting is off and the text keeps its size.
        DialogParts.Label(panel, "Note", "Check both: a request with an address that\nis not valid is refused in review.", 32, S.TextMuted,
            new Vec2(0, -85), new Vec2(800, 90)).BestFit = false;
        DialogParts.Button<SimpleButton>(panel, "BtnSure", "SUBMIT", S.Accent, S.TextDark, new Vec2(0, -300), new Vec2(600, S.ButtonHeight));

        // While a request is out: the whole window is covered.
        var mask = DialogParts.Dim(root, "Mask");
        // The radius is half the height of 130, which gives fully round ends.
        var pill = DialogParts.Box(mask.RectTransform, "Pill", SpriteShape.RoundedRect, S.Panel, new Vec2(0, 60), new Vec2(640, 130), 65);
        pill.RaycastTarget = false;
        var pillRim = DialogParts.Box(pill.RectTransform, "Rim", SpriteShape.RoundedFrame, S.Rim.WithAlpha(0.7f), Vec2.Zero, new Vec2(640, 130), 65);
        pillRim.LineWidth = 4;
        pillRim.RaycastTarget = false;
        DialogParts.Label(pill.RectTransform, "Text", "Sending your request...", 42, S.TextLight, Vec2.Zero, new Vec2(580, 80));

        var box = DialogParts.Dim(root, "ContainerMsg");
        // Holds the box's background, text and button apart from the dimming layer: PPLoginUI
        // scales only "Info" when a message pops in or out, and the layer behind keeps its full
        // size.
        var info = DialogParts.Place(box.RectTransform, "Info", new Vec2(0, 60), new Vec2(860, 560));
        DialogParts.Panel(info, "Bg", new Vec2(860, 560), Vec2.Zero);
        var msg = DialogParts.Label(info, "TxtMsg", "", 40, S.TextLight, new Vec2(0, 80), new Vec2(780, 260));
        // Messages differ in length, from one short sentence to the confirmation with a review id
        // on its own line, so the text wraps and is fitted to the box.
        msg.BestFit = true;
        msg.WordWrap = true;
        // PPLoginUI looks this one up as a Button, not as a SimpleButton, so the object needs both
        // components.
        DialogParts.Button<SimpleButton>(info, "BtnOk", "OK", S.Accent, S.TextDark, new Vec2(0, -170), new Vec2(360, 140));

        root.GameObject.AddComponent<PPLoginUI>();
        return root.GameObject;
    }

    /// <summary>
    /// Placed 85 above its field, the caption's lower edge meets the field's top: 345 - 25 = 260 +
    /// 60. Being 20 narrower, it starts 10 units in from the field's left edge.
    /// </summary>
    private static void FieldCaption(RectTransform panel, string name, string text, float y) =>
        DialogParts.Label(panel, name, text, 38, S.TextMuted, new Vec2(0, y), new Vec2(FieldWidth - 20, 50), TextAlign.Left);

    private static void Field(RectTransform panel, string name, string placeholder, float y)
    {
        var face = DialogParts.Box(panel, name, SpriteShape.RoundedRect, S.Field, new Vec2(0, y), new Vec2(FieldWidth, FieldHeight), 32);
        var rim = DialogParts.Box(face.RectTransform, "Rim", SpriteShape.RoundedFrame, S.Rim, Vec2.Zero, new Vec2(FieldWidth, FieldHeight), 32);
        rim.LineWidth = 4;
        rim.RaycastTarget = false;
        // The hint and the typed text share one rectangle, size and alignment, so typing starts
        // exactly where the hint stood. The width leaves 30 units free on each side.
        var hint = DialogParts.Label(face.RectTransform, "Placeholder", placeholder, 42, S.FieldPlaceholder, Vec2.Zero, new Vec2(FieldWidth - 60, 80), TextAlign.Left);
        var text = DialogParts.Label(face.RectTransform, "Text", "", 42, S.FieldText, Vec2.Zero, new Vec2(FieldWidth - 60, 80), TextAlign.Left);
        var field = face.GameObject.AddComponent<InputField>();
        // The limit comes from the screen that checks the input, so both fields follow a change
        // made there.
        field.CharacterLimit = PPLoginUI.CharacterLimit;
        field.Placeholder = placeholder;
        field.TextComponent = text;
        field.PlaceholderComponent = hint;
    }
}
