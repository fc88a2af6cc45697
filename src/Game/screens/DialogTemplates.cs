/*
 * Builds four dialog object trees in code and hands them to the asset loader as template builders,
 * one per controller key. The settings, reset and info builders start from Frame, which supplies
 * root, dimming, panel and title; the tip makes its own root and has neither dimming nor panel.
 * Settings rows go through Toggle or Row, both of which rest on RowBase and pass it a glyph method
 * that draws the icon. Child names and order matter: screens find their parts by name, so each
 * builder adds the screen component after the parts exist. Decorative pieces turn RaycastTarget
 * off so that presses reach the face beneath them.
 */
using System.Globalization;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// The settings, reset, info and tip templates, built in code: a dimmed window, a rounded night-blue panel
/// with a pale rim and a soft shadow, a clear title and big rounded buttons. Icons are drawn from shapes.
/// </summary>
public static class DialogTemplates
{
    /// <summary>Dialogs draw over the main screen; the tip over every dialog.</summary>
    public const int SettingOrder = 50;
    /// <summary>
    /// One above the settings, so this dialog covers them if both are open.
    /// </summary>
    public const int ResetOrder = 51;
    public const int InfoOrder = 52;
    public const int TipOrder = 60;

    /// <summary>
    /// Row children are placed from the row's centre, so RowWidth / 2 is its right edge. In the
    /// 900-wide settings panel this leaves 60 on each side.
    /// </summary>
    private const float RowWidth = 780f;
    private const float RowHeight = 136f;
    private const float IconSize = 84f;

    /// <summary>
    /// Passes the builder methods themselves, so nothing is built here. A null loader throws before
    /// any key is registered.
    /// </summary>
    public static void Register(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(SettingUIController.Key, BuildSetting);
        loader.RegisterTemplate(ResetUIController.Key, BuildReset);
        loader.RegisterTemplate(InfoUIController.Key, BuildInfo);
        loader.RegisterTemplate(TipUIController.Key, BuildTip);
    }

    private static GameObject BuildSetting(Transform? parent)
    {
        var (root, panel) = Frame("SettingUI", parent, SettingOrder, "Background", new Vec2(900, 1440), "SETTINGS", 620);

        // Centre of the first row. Each later call passes the value of y -= step, already lowered,
        // so the rows sit at 452, 294, 136, -22, -180 and -338. A step of 158 against a row height
        // of 136 leaves gaps of 22; another row would run into the RESUME button's place at -560.
        var y = 452f;
        const float step = 158f;
        Toggle(panel, "SoundBtn", SettingUI.SoundLabel, SettingUI.ToggleColor, y, SoundGlyph);
        Toggle(panel, "VibrateBtn", SettingUI.VibrateLabel, SettingUI.ToggleColor, y -= step, VibrateGlyph);
        Row(panel, "ThemeBtn", SettingUI.ThemeLabel, SettingUI.ThemeColor, y -= step, ThemeGlyph);
        Row(panel, "InfoBtn", SettingUI.InfoLabel, SettingUI.InfoColor, y -= step, InfoGlyph);
        Row(panel, "StatsBtn", SettingUI.StatsLabel, SettingUI.StatsColor, y -= step, StatsGlyph);
        Row(panel, "ResetBtn", SettingUI.ResetLabel, SettingUI.ResetColor, y -= step, ResetGlyph);
        DialogParts.Button<SimpleButton>(panel, "ReturnBtn", "RESUME", ScreenStyle.Accent, ScreenStyle.TextDark, new Vec2(0, -560), new Vec2(600, ScreenStyle.ButtonHeight));

        // Added last because a dialog's Awake looks up its parts, which must already be in the
        // tree.
        root.GameObject.AddComponent<SettingUI>();
        return root.GameObject;
    }

    private static GameObject BuildReset(Transform? parent)
    {
        // The dimming is spelt "BackGround" here and in the info dialog, but "Background" in the
        // settings; keep each spelling, since the screen looks for that name.
        var (root, panel) = Frame("ResetUI", parent, ResetOrder, "BackGround", new Vec2(880, 780), "NEW GAME?", 280);
        var text = DialogParts.Label(panel, "Text", "Your score goes back to 0\nand a new board is dealt.\nYour level stays.",
            ScreenStyle.BodySize, ScreenStyle.TextMuted, new Vec2(0, 70), new Vec2(780, 240));
        text.BestFit = false;
        // Centres at -195 and 195 with a width of 350 leave a gap of 40 between the two buttons
        // and 70 to each side of the 880-wide panel.
        DialogParts.Button<SimpleButton>(panel, "CloseBtn", "CANCEL", ScreenStyle.Secondary, ScreenStyle.TextLight, new Vec2(-195, -250), new Vec2(350, ScreenStyle.ButtonHeight));
        DialogParts.Button<SimpleButton>(panel, "ResetBtn", "RESET", ScreenStyle.Danger, ScreenStyle.TextLight, new Vec2(195, -250), new Vec2(350, ScreenStyle.ButtonHeight));
        root.GameObject.AddComponent<ResetUI>();
        return root.GameObject;
    }

    private static GameObject BuildInfo(Transform? parent)
    {
        var (root, panel) = Frame("InfoUI", parent, InfoOrder, "BackGround", new Vec2(900, 1000), "TILE VALUES", 390);
        DialogParts.Label(panel, "Text", "New tiles come in these numbers", 44, ScreenStyle.TextMuted, new Vec2(0, 285), new Vec2(780, 70));

        var balls = DialogParts.Place(panel, "Balls", new Vec2(0, 130), new Vec2(820, 140));
        const float ball = 118f;
        // Distance between ball centres, 18 more than a ball's width. Six balls span 5 * 136 + 118
        // = 798 and still fit the 820-wide holder; seven would not.
        const float pitch = 136f;
        // Offsets are taken from the middle index, so the line stays centred for odd and even
        // counts: five balls would run from -272 to 272, six from -340 to 340. Names count from 1.
        for (var i = 0; i < InfoUI.BallCount; i++)
            Ball(balls, "Ball" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vec2((i - (InfoUI.BallCount - 1) / 2f) * pitch, 0), ball);

        // Icons and Texts share one position and size, so the same height in either holder puts a
        // dot level with its hint.
        var icons = DialogParts.Place(panel, "Icons", new Vec2(0, -100), new Vec2(820, 260));
        var texts = DialogParts.Place(panel, "Texts", new Vec2(0, -100), new Vec2(820, 260));
        string[] hints = ["Drag through equal numbers to link them", "After two, step up to the next number"];
        // Runs parallel to hints: a hint added without a colour here makes dots[i] throw.
        Rgba[] dots = [ScreenStyle.On, ScreenStyle.Accent];
        for (var i = 0; i < hints.Length; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            // Gives 55 for the first hint and -55 for the second, evenly about the holders'
            // centre.
            var hy = 55 - i * 110f;
            var dot = DialogParts.Box(icons, "Icon" + n, SpriteShape.Circle, dots[i], new Vec2(-350, hy), new Vec2(40, 40));
            dot.RaycastTarget = false;
            DialogParts.Label(texts, "Text" + n, hints[i], 40, ScreenStyle.TextLight, new Vec2(40, hy), new Vec2(700, 90), TextAlign.Left);
        }

        DialogParts.Button<SimpleButton>(panel, "CloseBtn", "CLOSE", ScreenStyle.Accent, ScreenStyle.TextDark, new Vec2(0, -380), new Vec2(520, ScreenStyle.ButtonHeight));
        root.GameObject.AddComponent<InfoUI>();
        return root.GameObject;
    }

    private static GameObject BuildTip(Transform? parent)
    {
        var root = DialogParts.Root("TipUI", parent, TipOrder);
        // Only the pill catches presses: the board stays playable around a passing tip.
        DialogParts.Box(root, "Background", SpriteShape.RoundedRect, Rgba.White, new Vec2(0, -220), new Vec2(620, 140), 70);
        // Starts blank and lies over the pill at the same centre, 30 narrower on each side.
        var text = DialogParts.Label(root, "Text", "", 60, TipUI.TextColor, new Vec2(0, -220), new Vec2(560, 120));
        text.RaycastTarget = false;
        root.GameObject.AddComponent<TipUI>();
        return root.GameObject;
    }

    // Every dialog but the tip: its canvas root, the dimming named as its screen expects, a centred panel and its title.
    private static (RectTransform Root, RectTransform Panel) Frame(string name, Transform? parent, int order, string dim, Vec2 size, string title, float titleY)
    {
        var root = DialogParts.Root(name, parent, order);
        // Made before the panel so that it lies behind it.
        DialogParts.Dim(root, dim);
        var panel = DialogParts.Panel(root, "Panel", size, Vec2.Zero).RectTransform;
        DialogParts.Label(panel, "Title", title, ScreenStyle.TitleSize, ScreenStyle.TextLight, new Vec2(0, titleY), new Vec2(780, 110));
        return (root, panel);
    }

    // A settings row: the button face, a white round icon with its glyph, and a label; the widget is added by the caller.
    private static RectTransform RowBase(RectTransform panel, string name, string label, Rgba color, float y, Action<RectTransform, Rgba> glyph)
    {
        // ButtonRadius is a fraction of the height, so the corners keep their proportion if
        // RowHeight changes.
        var radius = ScreenStyle.ButtonRadius * RowHeight;
        // A sibling of the face, not its child, and created first so that the face covers all but
        // the lowered edge.
        var shadow = DialogParts.Box(panel, name + "Shadow", SpriteShape.RoundedRect, ScreenStyle.Shadow, new Vec2(0, y - ScreenStyle.ShadowOffset * 0.75f), new Vec2(RowWidth, RowHeight), radius);
        shadow.RaycastTarget = false;
        var face = DialogParts.Box(panel, name, SpriteShape.RoundedRect, color, new Vec2(0, y), new Vec2(RowWidth, RowHeight), radius);
        var row = face.RectTransform;
        // Goes on before the caller adds SimpleToggle or SettingButton to the same object.
        row.GameObject.AddComponent<Button>();
        // A pale band on the upper half: inset 14 at each side, its top edge about 11 below the
        // face's top.
        var shine = DialogParts.Box(row, "Shine", SpriteShape.RoundedRect, new Rgba(1, 1, 1, 0.14f), new Vec2(0, RowHeight * 0.22f), new Vec2(RowWidth - 28, RowHeight * 0.40f), radius * 0.7f);
        shine.RaycastTarget = false;
        // Centre at -390 + 28 + 42 = -320, which puts the icon's left edge 28 inside the row.
        var icon = DialogParts.Box(row, "Icon", SpriteShape.Circle, Rgba.White, new Vec2(-RowWidth / 2 + 28 + IconSize / 2, 0), new Vec2(IconSize, IconSize));
        icon.RaycastTarget = false;
        // The glyph is parented to the icon, so its coordinates start at the icon's centre and
        // must stay within a radius of 42. Drawn in the row's colour, it looks cut out of the
        // white disc.
        glyph(icon.RectTransform, color);
        // With a centre of -10 and a width of 420 the left-aligned text starts at -220, 58 to the
        // right of the icon.
        var text = DialogParts.Label(row, "Text", label, 50, ScreenStyle.TextLight, new Vec2(-10, 0), new Vec2(420, 80), TextAlign.Left);
        text.Outline = 2;
        return row;
    }

    private static void Toggle(RectTransform panel, string name, string label, Rgba color, float y, Action<RectTransform, Rgba> glyph)
    {
        var row = RowBase(panel, name, label, color, y, glyph);
        // Centre at 390 - 28 - 84 = 278, so the track ends 28 from the row's right edge, matching
        // the icon's margin on the left.
        var track = DialogParts.Place(row, "Toggle", new Vec2(RowWidth / 2 - 28 - 84, 0), new Vec2(168, 88));
        var close = DialogParts.Box(track, "Close", SpriteShape.RoundedRect, ScreenStyle.Off, Vec2.Zero, new Vec2(168, 88), 44);
        var open = DialogParts.Box(track, "Open", SpriteShape.RoundedRect, ScreenStyle.On, Vec2.Zero, new Vec2(168, 88), 44);
        close.RaycastTarget = false;
        open.RaycastTarget = false;
        // Close and Open lie on the same spot, so just one should show. The template starts in the
        // on look: Open visible and the knob at BallX.
        close.Enabled = false;
        var ball = DialogParts.Box(track, "Ball", SpriteShape.Circle, Rgba.White, new Vec2(SimpleToggle.BallX, 0), new Vec2(72, 72));
        ball.RaycastTarget = false;
        row.GameObject.AddComponent<SimpleToggle>();
    }

    private static void Row(RectTransform panel, string name, string label, Rgba color, float y, Action<RectTransform, Rgba> glyph)
    {
        var row = RowBase(panel, name, label, color, y, glyph);
        var arrow = DialogParts.Box(row, "Arrow", SpriteShape.Circle, new Rgba(1, 1, 1, 0.24f), new Vec2(RowWidth / 2 - 28 - 34, 0), new Vec2(68, 68));
        arrow.RaycastTarget = false;
        // A chevron of two short bars.
        Bar(arrow.RectTransform, new Vec2(2, 9), new Vec2(30, 9), -45, Rgba.White);
        // Mirrors the bar above it. Each half-bar of 15 turned by 45 degrees reaches about 10.6
        // vertically, more than the 9 between its centre and the middle line, so the two overlap
        // at the tip.
        Bar(arrow.RectTransform, new Vec2(2, -9), new Vec2(30, 9), 45, Rgba.White);
        row.GameObject.AddComponent<SettingButton>();
    }

    private static void Ball(RectTransform holder, string name, Vec2 at, float size)
    {
        var rt = DialogParts.Place(holder, name, at, new Vec2(size, size));
        var shadow = DialogParts.Box(rt, "Shadow", SpriteShape.RoundedRect, ScreenStyle.Shadow, new Vec2(0, -8), new Vec2(size, size), size * 0.24f);
        shadow.RaycastTarget = false;
        // Hidden until the ball shows a value: a range narrower than the template leaves the rest empty.
        var a = DialogParts.Box(rt, "A", SpriteShape.RoundedRect, Rgba.White, Vec2.Zero, new Vec2(size, size), size * 0.24f);
        // The same size as the rounded square A, as a second shape for the tile; both start
        // disabled, as does the text.
        var b = DialogParts.Box(rt, "B", SpriteShape.Circle, Rgba.White, Vec2.Zero, new Vec2(size, size));
        a.Enabled = false;
        b.Enabled = false;
        a.RaycastTarget = false;
        b.RaycastTarget = false;
        var text = DialogParts.Label(rt, "Text", "", 55, Rgba.White, Vec2.Zero, new Vec2(size - 16, size - 16));
        text.Outline = 2;
        text.Enabled = false;
        // As a type argument, Ball means the component class, not this method of the same name.
        rt.GameObject.AddComponent<Ball>();
    }

    private static Image Bar(RectTransform parent, Vec2 at, Vec2 size, float rotation, Rgba color)
    {
        // A radius of half the height gives a wide bar round ends: 4.5 for the 30 by 9 chevron
        // bars.
        var bar = DialogParts.Box(parent, "Bar", SpriteShape.RoundedRect, color, at, size, size.Y / 2);
        bar.RectTransform.Rotation = rotation;
        bar.RaycastTarget = false;
        return bar;
    }

    // ----- icon glyphs, drawn in the row's colour on the white icon -----

    private static void SoundGlyph(RectTransform icon, Rgba c)
    {
        // Each centre rises with its bar's height so that the three share a bottom edge at -19: -8
        // - 11, -2 - 17 and 4 - 23.
        Bar(icon, new Vec2(-18, -8), new Vec2(11, 22), 0, c);
        Bar(icon, new Vec2(0, -2), new Vec2(11, 34), 0, c);
        Bar(icon, new Vec2(18, 4), new Vec2(11, 46), 0, c);
    }

    private static void VibrateGlyph(RectTransform icon, Rgba c)
    {
        var phone = DialogParts.Box(icon, "Phone", SpriteShape.RoundedFrame, c, Vec2.Zero, new Vec2(30, 46), 7);
        phone.LineWidth = 6;
        phone.RaycastTarget = false;
        // The side bars' inner edges are at 24 and the phone's sides at 15, leaving a gap of 9 to
        // read as shaking.
        Bar(icon, new Vec2(-27, 0), new Vec2(6, 22), 0, c);
        Bar(icon, new Vec2(27, 0), new Vec2(6, 22), 0, c);
    }

    /// <summary>
    /// Ignores the row's colour and paints fixed ones; the parameter stays so that the method fits
    /// RowBase's glyph delegate.
    /// </summary>
    private static void ThemeGlyph(RectTransform icon, Rgba c)
    {
        Rgba[] dots = [Rgba.FromHex("#e58a8a"), Rgba.FromHex("#92cc77"), Rgba.FromHex("#5a8fcf")];
        // Pairs with dots by index. The upper two centres are 26 apart, one diameter, so they just
        // touch; the third sits about 25.6 from each and overlaps them slightly.
        Vec2[] at = [new(-13, 9), new(13, 9), new(0, -13)];
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = DialogParts.Box(icon, "Dot", SpriteShape.Circle, dots[i], at[i], new Vec2(26, 26));
            dot.RaycastTarget = false;
        }
    }

    private static void InfoGlyph(RectTransform icon, Rgba c)
    {
        // The dot's lower edge is at 10.5 and the bar's top at 7, a gap of 3.5 that keeps the "i"
        // readable.
        var dot = DialogParts.Box(icon, "Dot", SpriteShape.Circle, c, new Vec2(0, 17), new Vec2(13, 13));
        dot.RaycastTarget = false;
        Bar(icon, new Vec2(0, -8), new Vec2(11, 30), 0, c);
    }

    // A trophy: the cup, its stem and its foot.
    private static void StatsGlyph(RectTransform icon, Rgba c)
    {
        var cup = DialogParts.Box(icon, "Cup", SpriteShape.RoundedRect, c, new Vec2(0, 9), new Vec2(36, 28), 12);
        cup.RaycastTarget = false;
        // A frame 50 wide across a cup 36 wide: 7 sticks out on each side as handles, and the rest
        // merges with the cup because the colour is the same.
        var handles = DialogParts.Box(icon, "Handles", SpriteShape.RoundedFrame, c, new Vec2(0, 13), new Vec2(50, 20), 9);
        handles.LineWidth = 5;
        handles.RaycastTarget = false;
        // Spans -3 to -17, overlapping the cup's bottom at -5 and the foot's top at -14.5, so the
        // outline has no breaks.
        Bar(icon, new Vec2(0, -10), new Vec2(9, 14), 0, c);
        Bar(icon, new Vec2(0, -19), new Vec2(30, 9), 0, c);
    }

    private static void ResetGlyph(RectTransform icon, Rgba c)
    {
        // A corner radius of 22, half the side, turns the square frame into a circle.
        var ring = DialogParts.Box(icon, "Ring", SpriteShape.RoundedFrame, c, Vec2.Zero, new Vec2(44, 44), 22);
        ring.LineWidth = 7;
        ring.RaycastTarget = false;
        // The arrow head where the ring's gap would be.
        var head = DialogParts.Box(icon, "Head", SpriteShape.RoundedRect, c, new Vec2(16, 20), new Vec2(16, 16), 3);
        // Turns the small square into a diamond. Its centre is about 25.6 from the ring's, beyond
        // the outer radius of 22, so it stands out from the outline.
        head.RectTransform.Rotation = 45;
        head.RaycastTarget = false;
    }
}
