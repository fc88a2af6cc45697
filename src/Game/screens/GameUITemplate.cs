/*
 * Builds the main screen's object tree in code and hands it to the asset loader as a template, so
 * the screen is created by a key lookup like a loaded prefab. Build lays out the root first, then
 * the top bar, level bar and prop bar, and passes the finished widgets to GameUI through Init.
 * Each section follows the same pattern: create the rectangles, attach images and buttons, then
 * give the references to the section's own component. Creation order matters, since later siblings
 * lie over earlier ones: shadows come before faces, and the prop bar's plate before the crash and
 * shuffle buttons. Small helpers at the end make the repeated shapes, and sizes come from
 * GameUILayout in reference pixels with y pointing up.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using L = Game.Screens.GameUILayout;
using S = Game.Screens.ScreenStyle;

namespace Game.Screens;

/// <summary>
/// The main screen's template, built in code: the top bar (pause, score, cash, theme), the level bar under it,
/// and along the bottom, above the banner, the crash, shuffle, multiple and double buttons. Icons are drawn
/// from the UI layer's rounded shapes.
/// </summary>
public static class GameUITemplate
{
    /// <summary>
    /// The string the loader files Build under; code that asks for this screen must use exactly the
    /// same one.
    /// </summary>
    public const string Key = "Assets/Asset/Prefab/UI/GameUI.prefab";

    /// <summary>
    /// Sizes in reference pixels. TopButtonSize must fit in TopInfoHeight (120 of 130), and
    /// BadgeSize fills TopProgHeight exactly (112 of 112).
    /// </summary>
    private const float TopButtonSize = 120f;
    private const float BadgeSize = 112f;

    /// <summary>
    /// Only registers the builder; Build runs when the loader calls it. Register before the first
    /// load of Key.
    /// </summary>
    public static void Register(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(Key, Build);
    }

    /// <summary>
    /// A null parent is passed on as it is, which gives a tree with no parent. The components are
    /// wired here, so the returned root already has its references.
    /// </summary>
    private static GameObject Build(Transform? parent)
    {
        var root = RectTransform.Create("GameUI", parent);
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<CanvasScaler>();
        var ui = root.GameObject.AddComponent<GameUI>();

        var topInfo = BuildTopInfo(root);
        // The level bar comes before the new-best part because that part is built inside topProg.
        var (topProg, levelBar) = BuildLevelBar(root);
        ui.SetNewBest(NewBestTemplate.Build(topProg));
        // Built before the crash and shuffle buttons, which are children of the root and not of
        // the bar: its plate spans the full row and would cover them if it came later.
        var toolBar = BuildToolBar(root);
        var crash = PropButton(root, "BtnCrashProp", PropX(0), S.PropCrash, CrashIcon);
        // Works only because PropButton names the label "CrashPropTip" when the button's name is
        // "BtnCrashProp". Changing either string makes Find return null and the build throw.
        var crashTip = Free(crash).Transform.Find("CrashPropTip")!.GameObject;
        var shuffle = PropButton(root, "BtnShuffle", PropX(1), S.PropShuffle, ShuffleIcon);

        ui.Init(topInfo, topProg, levelBar, crashTip, crash.GetComponent<SimpleButton>()!, shuffle.GetComponent<SimpleButton>()!, toolBar);
        return root.GameObject;
    }

    // Four prop buttons share the bottom row evenly: crash, shuffle, then the prop bar's multiple and double.
    private static float PropX(int slot) => (slot - 1.5f) * (L.Width / 4f);

    /// <summary>
    /// Horizontal positions are measured from the bar's centre. half = 520 − 60 = 460 puts the
    /// outer edges of the pause and theme buttons exactly on the 1040 width.
    /// </summary>
    private static TopInfo BuildTopInfo(RectTransform root)
    {
        var bar = TopAnchored(root, "TopInfo", L.TopInfoY, L.TopInfoHeight);
        var topInfo = bar.GameObject.AddComponent<TopInfo>();
        var half = L.Width / 2f - TopButtonSize / 2f;

        // The icon bars hang under an "Icon" holder and not on the button directly, so they can be
        // reached or turned as one group.
        var pause = SquareButton(bar, "PauseBtn", new Vec2(-half, 0), TopButtonSize, S.PanelLight);
        var pauseIcon = Holder(pause, "Icon");
        Bar(pauseIcon, "BarL", new Vec2(-15, 0), new Vec2(20, 56), 0);
        Bar(pauseIcon, "BarR", new Vec2(15, 0), new Vec2(20, 56), 0);

        var theme = SquareButton(bar, "ThemeBtn", new Vec2(half, 0), TopButtonSize, S.PanelLight);
        PaletteIcon(Holder(theme, "Icon"));

        var score = Panel(bar, "ScorePanel", Vec2.Zero, new Vec2(440, L.TopInfoHeight), S.Panel, 40);
        var caption = Label(score, "Caption", new Vec2(0, 38), new Vec2(400, 36), S.CaptionSize * 0.8f, S.TextMuted);
        caption.Value = "SCORE";
        var scoreText = Label(score, "ScoreTextText", new Vec2(0, -14), new Vec2(400, 76), 64, S.TextLight);
        scoreText.Value = "0";

        // The cash balance: between the score and the theme button, hidden until cash rewards are open.
        var pp = Child(bar, "PpBtn", new Vec2(half - TopButtonSize / 2f - 16 - 75, 0), new Vec2(150, 96));
        // The radius is a fraction of the shorter side, here the height of 96. FaceOf adds the
        // Button, and SimpleButton goes on after it, the same order the other buttons use.
        FaceOf(pp, S.On, S.ButtonRadius * 96);
        pp.GameObject.AddComponent<SimpleButton>();
        var ppText = Label(pp, "PpNumTxt", Vec2.Zero, new Vec2(136, 60), 40, S.TextDark);
        ppText.Value = "$0.00";
        // Shown while a payout request's status changed since the player last looked at the list.
        var ppBadge = Child(pp, "PpBadge", new Vec2(68, 40), new Vec2(40, 40));
        // The dot overhangs the button's corner: its right edge is at 309 + 68 + 20 = 397, just
        // short of the theme button's left edge at 400. Widening either one makes them overlap.
        var badgeFace = ppBadge.GameObject.AddComponent<Image>();
        badgeFace.Shape = SpriteShape.Circle;
        badgeFace.Color = S.Danger;
        badgeFace.RaycastTarget = false;
        // The badge and the button are switched off separately, so showing the cash button does
        // not show the dot with it.
        ppBadge.GameObject.SetActive(false);
        pp.GameObject.SetActive(false);

        // The hidden cash button is passed too, since GetComponent reads it from the object
        // itself; the order of the arguments is pause, theme, cash.
        topInfo.Init(pause.GetComponent<SimpleButton>()!, theme.GetComponent<SimpleButton>()!, pp.GetComponent<SimpleButton>()!, scoreText, ppText);
        topInfo.InitBadge(ppBadge.GameObject);
        return topInfo;
    }

    /// <summary>
    /// Returns the outer holder as well as the component, because Build hangs the new-best part on
    /// it and passes it to GameUI.
    /// </summary>
    private static (RectTransform TopProg, LevelBar Bar) BuildLevelBar(RectTransform root)
    {
        var topProg = TopAnchored(root, "TopProg", L.TopProgY, L.TopProgHeight);
        var holder = RectTransform.Create("LevelBar", topProg.Transform).Stretch();
        var levelBar = holder.GameObject.AddComponent<LevelBar>();
        // 1040 − 112 − 20 = 908, so the track ends at ±454 while the badges' inner edges are at
        // ±408. The 46 pixels of overlap tuck the rounded track ends under the badges, which are
        // created later.
        var trackWidth = L.Width - BadgeSize - 20;

        Shadow(holder, "LevelBarShadow", Vec2.Zero, new Vec2(trackWidth, 52), 26);
        var track = RectTransform.Create("LevelBar", holder.Transform);
        track.Anchor(new Vec2(0.5f, 0.5f));
        track.SizeDelta = new Vec2(trackWidth, 52);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.CornerRadius = 26;
        trackImage.Color = S.Panel;
        trackImage.RaycastTarget = false;
        var scrollbar = track.GameObject.AddComponent<Scrollbar>();
        // The scrollbar serves as a progress bar: the player cannot drag it, and its handle is the
        // filled part.
        scrollbar.Interactable = false;

        var handle = RectTransform.Create("LevelBarImage", track.Transform);
        handle.SizeDelta = Vec2.Zero;
        var fill = handle.GameObject.AddComponent<Image>();
        fill.CornerRadius = 26;
        fill.RaycastTarget = false;
        // The handle is attached before Size is set, and Size 0 starts the bar empty. The fill's
        // colour is not chosen here; LevelBar gets the image through Init.
        scrollbar.HandleRect = handle;
        scrollbar.Size = 0;
        Rim(track, 26, S.Rim.WithAlpha(0.7f), 4);

        // 520 − 56 = 464 places the badges' outer edges on the layout's width.
        var x = L.Width / 2f - BadgeSize / 2f;
        var (pre, preText) = LevelBadge(holder, "PreLevelImage", "PreLevelText", new Vec2(-x, 0));
        var (next, nextText) = LevelBadge(holder, "NextLevelImage", "NextLevelText", new Vec2(x, 0));
        levelBar.Init(scrollbar, fill, pre, preText, next, nextText);
        return (topProg, levelBar);
    }

    /// <summary>
    /// Makes one round badge and returns its disc and number for LevelBar to fill in: neither the
    /// disc's colour nor the number's text is set here. The rim is a frame whose radius is half its
    /// side, 56 of 112, which turns the rounded square into a circle.
    /// </summary>
    private static (Image Badge, Text Number) LevelBadge(RectTransform parent, string name, string textName, Vec2 at)
    {
        Shadow(parent, name + "Shadow", at, new Vec2(BadgeSize, BadgeSize), BadgeSize / 2f, SpriteShape.Circle);
        var rt = Child(parent, name, at, new Vec2(BadgeSize, BadgeSize));
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = SpriteShape.Circle;
        image.RaycastTarget = false;
        var rim = Child(rt, "Rim", Vec2.Zero, new Vec2(BadgeSize, BadgeSize));
        var rimImage = rim.GameObject.AddComponent<Image>();
        rimImage.Shape = SpriteShape.RoundedFrame;
        rimImage.CornerRadius = BadgeSize / 2f;
        rimImage.LineWidth = 6;
        rimImage.Color = S.TextLight.WithAlpha(0.9f);
        rimImage.RaycastTarget = false;
        var text = Label(rt, textName, new Vec2(0, 2), new Vec2(BadgeSize - 16, BadgeSize - 16), 60, S.TextLight);
        text.Outline = 3;
        text.OutlineColor = S.NumberOutline;
        return (image, text);
    }

    /// <summary>
    /// The bar stands on its bottom edge, ToolBarGap above the banner, and spans the full width, so
    /// it also lies behind the crash and shuffle buttons. Only multiple and double are its
    /// children.
    /// </summary>
    private static ToolBar BuildToolBar(RectTransform root)
    {
        var rt = RectTransform.Create("ToolBar", root.Transform);
        rt.Anchor(new Vec2(0.5f, 0), new Vec2(0.5f, 0));
        rt.AnchoredPosition = new Vec2(0, L.BannerHeight + L.ToolBarGap);
        rt.SizeDelta = new Vec2(L.Width, L.ToolBarHeight);
        var toolBar = rt.GameObject.AddComponent<ToolBar>();

        var shadow = Shadow(rt, "ToolBarShadow", Vec2.Zero, new Vec2(L.Width, L.ToolBarHeight), 48);
        // After stretching, the shadow's extent follows the bar, and the position is set again to
        // the full ShadowOffset in place of the small part that Shadow applies.
        shadow.RectTransform.Stretch();
        shadow.RectTransform.AnchoredPosition = new Vec2(0, -S.ShadowOffset);
        var plate = Child(rt, "ToolBarPanel", Vec2.Zero, Vec2.Zero).Stretch();
        var plateImage = plate.GameObject.AddComponent<Image>();
        plateImage.CornerRadius = 48;
        plateImage.Color = S.Panel.WithAlpha(0.92f);
        Rim(plate, 48, S.Rim.WithAlpha(0.55f), 4);

        // PropX can be used unchanged here because the bar is centred on the same axis as the
        // root.
        var multiple = PropButton(rt, "MultipleBtn", PropX(2), S.PropMultiple, MultipleIcon, inToolBar: true);
        var dbl = PropButton(rt, "DoubleBtn", PropX(3), S.PropDouble, DoubleIcon, inToolBar: true);
        // The filter prop is switched off and the shuffle prop has its own button: both slots stay empty.
        toolBar.Init(multiple.GetComponent<ImageButton>(), dbl.GetComponent<ImageButton>(), null, null);
        return toolBar;
    }

    /// <summary>A prop button centred on the bottom row at x, with its badges; on the prop bar it is an image button.</summary>
    private static RectTransform PropButton(RectTransform parent, string name, float x, Rgba color, Action<RectTransform> icon, bool inToolBar = false)
    {
        // Both branches must give the same picture in the same row. They differ in the parent, in
        // the anchor, and in whether an ImageButton or a plain SimpleButton is attached.
        var size = new Vec2(L.PropButtonSize, L.PropButtonSize);
        RectTransform rt;
        if (inToolBar)
        {
            // Children of the bar are placed from its centre.
            rt = SquareButton(parent, name, new Vec2(x, 0), size, color, imageButton: true);
        }
        else
        {
            // The centre height of the prop bar, measured from the bottom of the root. It repeats
            // the bar's own placement (gap above the banner, then half the height of 176), so the
            // four buttons line up; change both together.
            var y = L.BannerHeight + L.ToolBarGap + L.ToolBarHeight / 2f;
            // The shadow needs the same bottom-centre anchor as the button, or y would be measured
            // from the root's middle.
            Shadow(parent, name + "Shadow", new Vec2(x, y - S.ShadowOffset * 0.7f), size, S.ButtonRadius * L.PropButtonSize, anchor: new Vec2(0.5f, 0));
            rt = RectTransform.Create(name, parent.Transform);
            rt.Anchor(new Vec2(0.5f, 0));
            rt.AnchoredPosition = new Vec2(x, y);
            rt.SizeDelta = size;
            FaceOf(rt, color, S.ButtonRadius * L.PropButtonSize);
            rt.GameObject.AddComponent<SimpleButton>();
        }
        // A soft highlight across the top half, as on the tiles.
        var shine = Child(rt, "Shine", new Vec2(0, L.PropButtonSize * 0.22f), new Vec2(L.PropButtonSize - 24, L.PropButtonSize * 0.42f));
        var shineImage = shine.GameObject.AddComponent<Image>();
        shineImage.CornerRadius = 30;
        shineImage.Color = new Rgba(1, 1, 1, 0.14f);
        shineImage.RaycastTarget = false;
        // The icon drawer gets an empty holder centred on the button and adds its shapes there,
        // after the shine, so the icon lies over the highlight.
        icon(Holder(rt, "Icon"));
        // The button's name selects the crash variant, so the string must match the one Build
        // passes.
        Badges(rt, name == "BtnCrashProp");
        // Added last, when the two pills carrying its FreeName and AdName already exist under the
        // button.
        rt.GameObject.AddComponent<PropBadge>();
        return rt;
    }

    /// <summary>
    /// Requires a button that has been through Badges; on any other, Find returns null and this
    /// throws.
    /// </summary>
    private static GameObject Free(RectTransform button) => button.Transform.Find(PropBadge.FreeName)!.GameObject;

    /// <summary>
    /// Both pills share one corner, (56, 62) from the button's centre, so only one should be
    /// visible at a time; the screen starts with FREE shown and AD hidden. The 96-wide pill reaches
    /// 34 pixels past the button's edge, which the 120-pixel gap between buttons has room for.
    /// </summary>
    private static void Badges(RectTransform button, bool crash)
    {
        var corner = new Vec2(L.PropButtonSize / 2f - 14, L.PropButtonSize / 2f - 8);
        var free = Pill(button, PropBadge.FreeName, corner, new Vec2(96, 44), S.On);
        // The crash badge holds the marker the screen finds it by; the others hold a plain label.
        var label = Label(free, crash ? "CrashPropTip" : "Text", new Vec2(0, 1), new Vec2(88, 40), 26, S.TextDark);
        label.Value = "FREE";
        var ad = Pill(button, PropBadge.AdName, corner, new Vec2(72, 44), S.Panel);
        Label(ad, "Text", new Vec2(0, 1), new Vec2(64, 40), 26, S.TextLight).Value = "AD";
        ad.GameObject.SetActive(false);
    }

    /// <summary>
    /// A radius of half the height makes the ends full half circles, provided the width is at least
    /// the height.
    /// </summary>
    private static RectTransform Pill(RectTransform parent, string name, Vec2 at, Vec2 size, Rgba color)
    {
        var rt = Child(parent, name, at, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.CornerRadius = size.Y / 2f;
        image.Color = color;
        image.RaycastTarget = false;
        Rim(rt, size.Y / 2f, S.TextLight.WithAlpha(0.85f), 3);
        return rt;
    }

    // Icons, drawn on a 100 × 100 area around the button's centre.

    private static void CrashIcon(RectTransform icon)
    {
        // Turns the holder, so the three unrotated bars tilt together as one hammer shape and
        // their positions can be given upright.
        icon.Rotation = 35;
        Bar(icon, "Handle", new Vec2(0, -16), new Vec2(18, 66), 0);
        Bar(icon, "Head", new Vec2(0, 22), new Vec2(72, 32), 0);
        Bar(icon, "Face", new Vec2(-30, 22), new Vec2(12, 40), 0);
    }

    private static void ShuffleIcon(RectTransform icon)
    {
        // The two arrows sit 16 above and below the centre, so the 12-thick shafts stay clear of
        // each other.
        Arrow(icon, "Right", 16, pointsRight: true);
        Arrow(icon, "Left", -16, pointsRight: false);
    }

    /// <summary>
    /// dir mirrors both the x positions and the stroke angles. For the right arrow the strokes
    /// centre on x = 20 and, at half length 12 and 45 degrees, end near x = 28.5, just past the
    /// shaft's end at 26; flipping only the positions would make the head point the wrong way.
    /// </summary>
    private static void Arrow(RectTransform icon, string name, float y, bool pointsRight)
    {
        var dir = pointsRight ? 1 : -1;
        Bar(icon, name + "Shaft", new Vec2(-4 * dir, y), new Vec2(60, 12), 0);
        // The head: two short strokes meeting at the tip.
        Bar(icon, name + "HeadA", new Vec2(20 * dir, y + 6), new Vec2(24, 12), -45 * dir);
        Bar(icon, name + "HeadB", new Vec2(20 * dir, y - 6), new Vec2(24, 12), 45 * dir);
    }

    private static void MultipleIcon(RectTransform icon)
    {
        var x = Label(icon, "X", new Vec2(-14, -6), new Vec2(80, 90), 84, S.Icon);
        x.Value = "x";
        // An up arrow beside it: the multiplier goes up.
        Bar(icon, "UpShaft", new Vec2(30, -2), new Vec2(11, 50), 0);
        // The strokes' centres are 6 either side of the shaft's x = 30 with opposite angles, so
        // their upper ends cross just above the shaft's top at y = 23.
        Bar(icon, "UpHeadA", new Vec2(24, 17), new Vec2(24, 11), 45);
        Bar(icon, "UpHeadB", new Vec2(36, 17), new Vec2(24, 11), -45);
    }

    /// <summary>
    /// Dark text and not the icon colour, so this icon does not follow S.Icon as the bar shapes do.
    /// </summary>
    private static void DoubleIcon(RectTransform icon)
    {
        var text = Label(icon, "X2", new Vec2(0, -2), new Vec2(110, 90), 64, S.TextDark);
        text.Value = "x2";
    }

    /// <summary>
    /// The hole is an opaque dot and not a cut-out, so its colour must equal the one given to the
    /// theme button in BuildTopInfo. The dots lie within the disc's radius of 35; Dot2, for
    /// example, reaches about 22 + 8.5 = 31 from the centre.
    /// </summary>
    private static void PaletteIcon(RectTransform icon)
    {
        var disc = Child(icon, "Palette", Vec2.Zero, new Vec2(70, 70));
        var discImage = disc.GameObject.AddComponent<Image>();
        discImage.Shape = SpriteShape.Circle;
        discImage.Color = Rgba.FromHex("#f6efe2");
        discImage.RaycastTarget = false;
        Dot(icon, "Dot1", new Vec2(-14, 16), 17, Rgba.FromHex("#f4727e"));
        Dot(icon, "Dot2", new Vec2(10, 20), 17, Rgba.FromHex("#fecd6e"));
        Dot(icon, "Dot3", new Vec2(-20, -8), 17, Rgba.FromHex("#5a8fcf"));
        Dot(icon, "Dot4", new Vec2(20, -2), 17, Rgba.FromHex("#92cc77"));
        // The thumb hole shows the button's colour through the palette.
        Dot(icon, "Hole", new Vec2(2, -19), 16, S.PanelLight);
    }

    /// <summary>
    /// Does not take pointer input, so a tap on a dot goes to the button beneath.
    /// </summary>
    private static void Dot(RectTransform parent, string name, Vec2 at, float size, Rgba color)
    {
        var rt = Child(parent, name, at, new Vec2(size, size));
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = SpriteShape.Circle;
        image.Color = color;
        image.RaycastTarget = false;
    }

    // Building blocks.

    private static RectTransform TopAnchored(RectTransform root, string name, float fromTop, float height)
    {
        var rt = RectTransform.Create(name, root.Transform);
        // Anchored by its top edge to the parent's top centre. With y pointing up, a distance down
        // from the top has to be negated.
        rt.Anchor(new Vec2(0.5f, 1), new Vec2(0.5f, 1));
        rt.AnchoredPosition = new Vec2(0, -fromTop);
        rt.SizeDelta = new Vec2(L.Width, height);
        return rt;
    }

    /// <summary>
    /// The common case: placed by its centre, relative to the parent's centre. Parts hung on the
    /// screen's top or bottom edge must set their own anchor.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vec2 at, Vec2 size)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.Anchor(new Vec2(0.5f, 0.5f));
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The 100 × 100 square is the coordinate area the icon drawers assume; they centre on it and
    /// do not scale, so a different size here would not resize the icons.
    /// </summary>
    private static RectTransform Holder(RectTransform parent, string name)
    {
        var rt = Child(parent, name, Vec2.Zero, new Vec2(100, 100));
        // Transparent: the widget's icon colour hook needs an image, the shapes below draw the icon.
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = Rgba.White.WithAlpha(0);
        image.RaycastTarget = false;
        return rt;
    }

    /// <summary>
    /// Half the shorter side as radius gives a capsule: a 20 × 56 bar gets radius 10. The colour is
    /// fixed to S.Icon, so shapes in other colours need another helper.
    /// </summary>
    private static void Bar(RectTransform parent, string name, Vec2 at, Vec2 size, float rotation)
    {
        var rt = Child(parent, name, at, size);
        rt.Rotation = rotation;
        var image = rt.GameObject.AddComponent<Image>();
        image.CornerRadius = MathF.Min(size.X, size.Y) / 2f;
        image.Color = S.Icon;
        image.RaycastTarget = false;
    }

    private static RectTransform SquareButton(RectTransform parent, string name, Vec2 at, float size, Rgba color) =>
        SquareButton(parent, name, at, new Vec2(size, size), color);

    /// <summary>
    /// The radius follows the shorter side, so oblong buttons keep the same look. The shadow is a
    /// sibling and not a child, so moving or hiding the returned button leaves the shadow where it
    /// is.
    /// </summary>
    private static RectTransform SquareButton(RectTransform parent, string name, Vec2 at, Vec2 size, Rgba color, bool imageButton = false)
    {
        var radius = S.ButtonRadius * MathF.Min(size.X, size.Y);
        Shadow(parent, name + "Shadow", at - new Vec2(0, S.ShadowOffset * 0.7f), size, radius);
        var rt = Child(parent, name, at, size);
        FaceOf(rt, color, radius);
        if (imageButton) rt.GameObject.AddComponent<ImageButton>();
        else rt.GameObject.AddComponent<SimpleButton>();
        return rt;
    }

    /// <summary>
    /// Gives the rectangle a visible face that also receives taps, so RaycastTarget is left alone
    /// here while the rim turns its own off. Callers add SimpleButton or ImageButton afterwards.
    /// The radius is in pixels, already multiplied out.
    /// </summary>
    private static void FaceOf(RectTransform rt, Rgba color, float radius)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.CornerRadius = radius;
        image.Color = color;
        rt.GameObject.AddComponent<Button>();
        Rim(rt, radius, S.ButtonRim, 4);
    }

    /// <summary>
    /// Like a button's face but without a Button; the radius is given in pixels and not as a
    /// fraction of the size.
    /// </summary>
    private static RectTransform Panel(RectTransform parent, string name, Vec2 at, Vec2 size, Rgba color, float radius)
    {
        Shadow(parent, name + "Shadow", at - new Vec2(0, S.ShadowOffset * 0.7f), size, radius);
        var rt = Child(parent, name, at, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.CornerRadius = radius;
        image.Color = color;
        Rim(rt, radius, S.Rim.WithAlpha(0.6f), 4);
        return rt;
    }

    /// <summary>
    /// Stretched over the parent, so it follows later size changes, but the radius does not and
    /// must be passed equal to the parent's corner radius.
    /// </summary>
    private static void Rim(RectTransform parent, float radius, Rgba color, float width)
    {
        var rt = RectTransform.Create("Rim", parent.Transform).Stretch();
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = SpriteShape.RoundedFrame;
        image.CornerRadius = radius;
        image.LineWidth = width;
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Call this before creating the face, or the shadow covers it. It adds 0.3 of ShadowOffset
    /// itself; buttons and panels pass a position already lowered by 0.7, which makes one full
    /// offset, while the level bar and its badges pass none and get a shallower shadow. The extra 6
    /// pixels let it show 3 beyond each edge.
    /// </summary>
    private static Image Shadow(RectTransform parent, string name, Vec2 at, Vec2 size, float radius,
        SpriteShape shape = SpriteShape.RoundedRect, Vec2? anchor = null)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.Anchor(anchor ?? new Vec2(0.5f, 0.5f));
        rt.AnchoredPosition = at - new Vec2(0, S.ShadowOffset * 0.3f);
        rt.SizeDelta = size + new Vec2(6, 6);
        var image = rt.GameObject.AddComponent<Image>();
        image.Shape = shape;
        image.CornerRadius = radius;
        image.Color = S.Shadow;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Returns the text with no value set, so each caller assigns one or hands the label to a
    /// component that does.
    /// </summary>
    private static Text Label(RectTransform parent, string name, Vec2 at, Vec2 size, float fontSize, Rgba color)
    {
        var rt = Child(parent, name, at, size);
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAlign.Center;
        text.VerticalAlignment = VerticalAlign.Middle;
        return text;
    }
}
