/*
 * Builds the first-run guide as a tree of UI objects and registers that builder with the asset
 * loader, so the guide loads by key like a prefab. Build lays out canvas, dim, panel, four cards
 * and the confirm button, then attaches NoviceGuideUI, which looks the button up by the path
 * "Panel/BtnGot". Each row method fills one card with a picture on the left and words on the
 * right. Creation order matters within a picture: tiles come first, then the chain, then the
 * numbers, so that later parts lie on top.
 */
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using static Game.Screens.StartScreenParts;

namespace Game.Screens;

/// <summary>
/// The first-run guide, built in code: one page over the dimmed game that shows, with small tiles and an
/// arrow, how a chain is dragged, how it steps up, what letting go does, and what the props are for.
/// </summary>
public static class NoviceGuideTemplate
{
    /// <summary>
    /// NoviceUIController repeats this key and loads the guide with it, so registration and loading
    /// must keep using the same string.
    /// </summary>
    public const string Key = "Assets/Asset/Prefab/UI/NoviceGuideUI.prefab";

    /// <summary>Over the main screen (order 0 on the same layer), under the stand-in ads' overlays.</summary>
    public const int SortingOrder = 100;

    private const float PanelWidth = 980;
    private const float PanelHeight = 1680;
    private const float CardWidth = 900;
    /// <summary>
    /// Positions are offsets from the parent's centre, with y upwards. The text column spans -40 to
    /// 430 inside a card reaching from -450 to 450; the widest picture box, 380 around PictureX,
    /// ends at -60, just left of the text.
    /// </summary>
    private const float TextX = 195;
    private const float TextWidth = 470;
    private const float PictureX = -250;

    // The chain is drawn as the board's connection line is: under the numbers, over the tiles.
    private static readonly Rgba Chain = Rgba.FromHex("#f3f0ff");
    private const float ChainWidth = 10;

    /// <summary>
    /// NoviceUIController calls this from its constructor only when the loader has no template
    /// under Key, so a second controller on the same loader does not register it again.
    /// </summary>
    public static void Register(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(Key, Build);
    }

    private static GameObject Build(Transform? parent)
    {
        var root = Canvas("NoviceGuideUI", parent, SortingLayers.UI, SortingOrder);
        // The dim catches every press, so nothing reaches the board until the guide is confirmed.
        var dim = RectTransform.Create("Dim", root.Transform).Stretch().GameObject.AddComponent<Image>();
        dim.Color = ScreenStyle.Dim;
        dim.CornerRadius = 0;

        var panel = ShadowedPanel(root.Transform, "Panel", 0, 0, PanelWidth, PanelHeight, ScreenStyle.Panel, ScreenStyle.PanelRadius * PanelWidth * 0.6f).Transform;
        // 24 smaller than the panel in both directions, so the frame line runs 12 inside its edge;
        // the radius factor drops from 0.6 to 0.55 to suit the smaller outline.
        var rim = Rounded(panel, "Rim", 0, 0, PanelWidth - 24, PanelHeight - 24, ScreenStyle.Rim.WithAlpha(0.35f), ScreenStyle.PanelRadius * PanelWidth * 0.55f);
        rim.Shape = SpriteShape.RoundedFrame;
        rim.LineWidth = 4;
        Label(panel, "Title", 0, 735, 800, 100, "HOW TO PLAY", ScreenStyle.TitleSize, ScreenStyle.Accent).Outline = 3;

        // The y values leave 20 between neighbouring cards: Drag covers 330 to 610, StepUp 30 to
        // 310, Merge -270 to 10 and Props -590 to -290. Changing one height means moving the cards
        // around it.
        DragRow(Card(panel, "Drag", 470, 280));
        StepUpRow(Card(panel, "StepUp", 170, 280));
        MergeRow(Card(panel, "Merge", -130, 280));
        PropsRow(Card(panel, "Props", -440, 300));

        var btn = ShadowedPanel(panel, "BtnGot", 0, -700, 560, ScreenStyle.ButtonHeight, ScreenStyle.Accent, ScreenStyle.ButtonRadius * ScreenStyle.ButtonHeight);
        btn.RaycastTarget = true;
        btn.GameObject.AddComponent<Button>();
        Label(btn.Transform, "Text", 0, 2, 500, 110, "GOT IT!", ScreenStyle.ButtonTextSize, ScreenStyle.TextDark);

        // Added after the button exists, because the component's Awake searches for
        // "Panel/BtnGot"; renaming either object would leave the button without a listener.
        root.GameObject.AddComponent<NoviceGuideUI>();
        return root.GameObject;
    }

    private static Transform Card(Transform panel, string name, float y, float height) =>
        Rounded(panel, name, 0, y, CardWidth, height, ScreenStyle.PanelLight, ScreenStyle.PanelRadius * height).Transform;

    /// <summary>
    /// With the default offsets the heading covers 23 to 93 and the body -95 to 15, room for the
    /// two lines each caller passes.
    /// </summary>
    private static void Words(Transform card, string heading, string body, float headingY = 58, float bodyY = -40)
    {
        Label(card, "Heading", TextX, headingY, TextWidth, 70, heading, 50, ScreenStyle.TextLight, TextAlign.Left);
        Label(card, "Body", TextX, bodyY, TextWidth, 110, body, 36, ScreenStyle.TextMuted, TextAlign.Left);
    }

    // A 3 × 3 corner of a board: the 2s link round the middle 8 along the diagonals.
    private static void DragRow(Transform card)
    {
        const float size = 72;
        const float pitch = 82;
        // Indexed [x, y] with y upwards, so each inner group is a column read from the bottom, not
        // a row. Grade 1 is the tile 2, grade 2 is 4 and grade 3 is 8; the four 1s must sit on the
        // chain's cells below.
        int[,] grades = { { 3, 1, 2 }, { 1, 3, 1 }, { 2, 1, 4 } };
        var picture = Box(card, "Picture", PictureX, 0, 3 * pitch, 3 * pitch).Transform;
        // Puts cell (1, 1) at the picture's centre: (0, 1) gives (-82, 0) and (2, 1) gives (82,
        // 0).
        Vec2 At(int x, int y) => new((x - 1) * pitch, (y - 1) * pitch);
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Chain tiles are made without their number, which is added after the arrow;
                // otherwise the line would cross it.
                var tile = Tile(picture, $"Tile{x}{y}", At(x, y).X, At(x, y).Y, size, grades[x, y], number: grades[x, y] != 1);
                // The tiles off the chain step back so the chain stands out.
                if (grades[x, y] != 1) Dim(tile);
            }
        }
        Arrow(picture, "Arrow", [At(0, 1), At(1, 2), At(2, 1), At(1, 0)], ChainWidth, Chain, size * 0.3f, startDot: true);
        // The same four cells as the arrow, so both lists change together. The cast gives the
        // collection expression a type, which foreach needs.
        foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(0, 1), (1, 2), (2, 1), (1, 0)])
            Number(picture, At(x, y).X, At(x, y).Y, size, "2");
        Words(card, "Drag a chain", "through equal neighbours,\nin all 8 directions");
    }

    // 2 → 2 → 4 → 8: from the third tile on the chain may go one number up.
    private static void StepUpRow(Transform card)
    {
        const float size = 78;
        const float pitch = 92;
        var picture = Box(card, "Picture", PictureX, 0, 4 * pitch, size).Transform;
        int[] grades = [1, 1, 2, 3];
        var points = new Vec2[grades.Length];
        for (var i = 0; i < grades.Length; i++)
        {
            // Subtracting 1.5 centres four tiles: x is -138, -46, 46 and 138. Another number of
            // tiles needs another offset.
            points[i] = new Vec2((i - 1.5f) * pitch, 0);
            Tile(picture, "Tile" + i, points[i].X, points[i].Y, size, grades[i], number: false);
        }
        Arrow(picture, "Arrow", points, ChainWidth, Chain, size * 0.3f, startDot: true);
        for (var i = 0; i < grades.Length; i++) Number(picture, points[i].X, points[i].Y, size, Game.App.Utils.ConvertNodeString(grades[i]));
        Words(card, "Step up", "after two tiles the chain\nmay go one number up");
    }

    // 2 + 2 + 4 lands in the last tile as 8, the largest power of two the sum reaches.
    private static void MergeRow(Transform card)
    {
        const float small = 62;
        const float pitch = 70;
        var picture = Box(card, "Picture", PictureX, 0, 380, 120).Transform;
        int[] grades = [1, 1, 2];
        var points = new Vec2[grades.Length];
        for (var i = 0; i < grades.Length; i++)
        {
            // Centres fall at -160, -90 and -20, so the last tile ends at 11 and leaves the right
            // side free for the result.
            points[i] = new Vec2(-160 + i * pitch, 0);
            Tile(picture, "Tile" + i, points[i].X, points[i].Y, small, grades[i], number: false);
        }
        Arrow(picture, "Chain", points, ChainWidth * 0.8f, Chain, small * 0.3f, startDot: true);
        for (var i = 0; i < grades.Length; i++) Number(picture, points[i].X, points[i].Y, small, Game.App.Utils.ConvertNodeString(grades[i]));
        // Runs from 50 to 92, stopping 10 short of the result tile, whose left edge is at 102.
        Arrow(picture, "Into", [new Vec2(50, 0), new Vec2(92, 0)], 12, ScreenStyle.Accent);
        // Made before the result tile so that it lies behind it, showing as a ring 17 wide at the
        // middle of each side.
        Circle(picture, "Glow", 150, 0, 130, ResultGlow);
        Tile(picture, "Result", 150, 0, 96, 3);
        Words(card, "Let go to merge", "the chain merges into its\nlast tile: 2 + 2 + 4 = 8");
    }

    /// <summary>
    /// Uses the result tile's grade, 3, so the glow matches its colour; change both together.
    /// </summary>
    private static readonly Rgba ResultGlow = Game.App.Utils.ConvertNodeColor(3).WithAlpha(0.35f);

    private static void PropsRow(Transform card)
    {
        Label(card, "Heading", 0, 108, 820, 60, "Stuck? A prop helps", 46, ScreenStyle.TextLight);
        // Slots 210 wide stand 220 apart, from -435 to 435, which fits the card's width of 900.
        Prop(card, "Shuffle", -330, "SHUFFLE", "sorts the tiles", Game.App.Utils.ConvertNodeColor(6), ShuffleIcon);
        Prop(card, "Double", -110, "DOUBLE", "every tile × 2", Game.App.Utils.ConvertNodeColor(2), DoubleIcon);
        Prop(card, "Multiple", 110, "MULTIPLIER", "score × +1", Game.App.Utils.ConvertNodeColor(7), MultipleIcon);
        Prop(card, "Crash", 330, "CRASH", "removes a tile", Game.App.Utils.ConvertNodeColor(9), CrashIcon);
    }

    /// <summary>
    /// The icon callback draws into the badge, so its coordinates start at the badge's centre and
    /// the sign moves with the badge.
    /// </summary>
    private static void Prop(Transform card, string name, float x, string title, string caption, Rgba colour, Action<Transform> icon)
    {
        var slot = Box(card, name, x, 0, 210, 280).Transform;
        Circle(slot, "Shadow", 0, 12 - ScreenStyle.ShadowOffset * 0.6f, 114, ScreenStyle.Shadow);
        var badge = Circle(slot, "Icon", 0, 16, 110, colour).Transform;
        icon(badge);
        Label(slot, "Name", 0, -70, 200, 44, title, 32, ScreenStyle.TextLight);
        Label(slot, "Text", 0, -108, 200, 40, caption, 27, ScreenStyle.TextMuted);
    }

    // Two arrows passing each other.
    private static void ShuffleIcon(Transform badge)
    {
        Arrow(badge, "Right", [new Vec2(-30, 14), new Vec2(28, 14)], 9, Rgba.White);
        Arrow(badge, "Left", [new Vec2(30, -16), new Vec2(-28, -16)], 9, Rgba.White);
    }

    private static void DoubleIcon(Transform badge) =>
        Label(badge, "Sign", 0, 2, 100, 70, "×2", 54, Rgba.White).Outline = 2;

    private static void MultipleIcon(Transform badge) =>
        Label(badge, "Sign", 0, 2, 100, 70, "×+1", 42, Rgba.White).Outline = 2;

    // A hammer: handle along the diagonal, head across its top end.
    private static void CrashIcon(Transform badge)
    {
        Stroke(badge, "Handle", new Vec2(-26, -26), new Vec2(10, 10), 13, Rgba.FromHex("#7a4b2a"));
        // Made after the handle so that it covers the handle's top end at (10, 10); the turn of
        // -45 sets it square to the handle's rising diagonal.
        var head = Rounded(badge, "Head", 14, 14, 62, 30, Rgba.FromHex("#eef0f8"), 8);
        head.RectTransform.Rotation = -45;
    }

    /// <summary>
    /// A group fades the tile together with its number, which a change to the tile's own colour
    /// would not do.
    /// </summary>
    private static void Dim(RectTransform tile)
    {
        var group = tile.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.45f;
    }
}
