using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Game.Screens;

/// <summary>
/// The statistics template, built in code like the other dialogs: two cards for the records (best score, and the
/// highest tile drawn as the tile), a list of the counts, and a close button.
/// </summary>
public static class StatsTemplate
{
    /// <summary>Over the settings and info screens, under the tip.</summary>
    public const int StatsOrder = 53;

    private const float PanelWidth = 900f;
    private const float PanelHeight = 1360f;
    private const float CardWidth = 384f;
    private const float CardHeight = 280f;
    private const float RowWidth = 780f;
    private const float RowHeight = 100f;
    private const float RowPitch = 114f;
    private const float TileSize = 132f;

    public static void Register(IAssetLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        loader.RegisterTemplate(StatsUIController.Key, Build);
    }

    private static GameObject Build(Transform? parent)
    {
        var root = DialogParts.Root("StatsUI", parent, StatsOrder);
        DialogParts.Dim(root, "BackGround");
        var panel = DialogParts.Panel(root, "Panel", new Vec2(PanelWidth, PanelHeight), Vec2.Zero).RectTransform;
        DialogParts.Label(panel, "Title", StatsUI.Title, ScreenStyle.TitleSize, ScreenStyle.TextLight, new Vec2(0, 560), new Vec2(780, 110));

        const float cardY = 335f;
        var best = Card(panel, "BestScoreCard", StatsUI.BestScoreLabel, new Vec2(-(CardWidth / 2 + 6), cardY));
        var score = DialogParts.Label(best, "BestScore", "0", 84, ScreenStyle.Accent, new Vec2(0, -30), new Vec2(CardWidth - 40, 120));
        score.Outline = 2;
        score.OutlineColor = ScreenStyle.NumberOutline;

        var tile = Card(panel, "HighestTileCard", StatsUI.HighestTileLabel, new Vec2(CardWidth / 2 + 6, cardY));
        Tile(tile, "HighestTile", new Vec2(0, -34), TileSize);
        DialogParts.Label(tile, "NoTile", StatsUI.NoValue, 84, ScreenStyle.TextMuted, new Vec2(0, -30), new Vec2(CardWidth - 40, 120));

        var y = 118f;
        Row(panel, "TilesMerged", StatsUI.TilesMergedLabel, y);
        Row(panel, "TurnsPlayed", StatsUI.TurnsPlayedLabel, y -= RowPitch);
        Row(panel, "GamesPlayed", StatsUI.GamesPlayedLabel, y -= RowPitch);
        Row(panel, "LongestChain", StatsUI.LongestChainLabel, y -= RowPitch);
        Row(panel, "DaysPlayed", StatsUI.DaysPlayedLabel, y -= RowPitch);

        DialogParts.Button<SimpleButton>(panel, "CloseBtn", "CLOSE", ScreenStyle.Accent, ScreenStyle.TextDark, new Vec2(0, -530), new Vec2(520, ScreenStyle.ButtonHeight));
        root.GameObject.AddComponent<StatsUI>();
        return root.GameObject;
    }

    // A record card: the panel's lighter inner face with its caption along the top; the caller adds the figure.
    private static RectTransform Card(RectTransform panel, string name, string caption, Vec2 at)
    {
        var card = DialogParts.Box(panel, name, SpriteShape.RoundedRect, ScreenStyle.PanelLight, at, new Vec2(CardWidth, CardHeight), 40);
        card.RaycastTarget = false;
        var rt = card.RectTransform;
        var rim = DialogParts.Box(rt, "Rim", SpriteShape.RoundedFrame, ScreenStyle.Rim.WithAlpha(0.45f), Vec2.Zero, new Vec2(CardWidth, CardHeight), 40);
        rim.LineWidth = 3;
        rim.RaycastTarget = false;
        DialogParts.Label(rt, "Caption", caption, ScreenStyle.CaptionSize, ScreenStyle.TextMuted, new Vec2(0, 88), new Vec2(CardWidth - 40, 50));
        return rt;
    }

    // One count: a lighter band with the caption on the left and the figure, named for its field, on the right.
    private static void Row(RectTransform panel, string name, string caption, float y)
    {
        var band = DialogParts.Box(panel, name + "Row", SpriteShape.RoundedRect, ScreenStyle.PanelLight.WithAlpha(0.7f), new Vec2(0, y), new Vec2(RowWidth, RowHeight), RowHeight * 0.3f);
        band.RaycastTarget = false;
        var rt = band.RectTransform;
        DialogParts.Label(rt, "Caption", caption, 40, ScreenStyle.TextMuted, new Vec2(-RowWidth / 2 + 40 + 230, 0), new Vec2(460, 70), TextAlign.Left);
        var value = DialogParts.Label(rt, name, "0", 52, ScreenStyle.TextLight, new Vec2(RowWidth / 2 - 40 - 140, 0), new Vec2(280, 76), TextAlign.Right);
        value.Outline = 2;
        value.OutlineColor = ScreenStyle.NumberOutline;
    }

    // The tile badge of the info screen's values: both tile faces, hidden until it shows a grade.
    private static void Tile(RectTransform parent, string name, Vec2 at, float size)
    {
        var rt = DialogParts.Place(parent, name, at, new Vec2(size, size));
        var shadow = DialogParts.Box(rt, "Shadow", SpriteShape.RoundedRect, ScreenStyle.Shadow, new Vec2(0, -8), new Vec2(size, size), size * 0.24f);
        shadow.RaycastTarget = false;
        var a = DialogParts.Box(rt, "A", SpriteShape.RoundedRect, Rgba.White, Vec2.Zero, new Vec2(size, size), size * 0.24f);
        var b = DialogParts.Box(rt, "B", SpriteShape.Circle, Rgba.White, Vec2.Zero, new Vec2(size, size));
        a.Enabled = false;
        b.Enabled = false;
        a.RaycastTarget = false;
        b.RaycastTarget = false;
        var text = DialogParts.Label(rt, "Text", "", 55, Rgba.White, Vec2.Zero, new Vec2(size - 16, size - 16));
        text.Outline = 2;
        text.Enabled = false;
        rt.GameObject.AddComponent<Ball>();
    }
}
