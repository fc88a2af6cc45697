/*
 * Builds the requests layer once, as a tree of named objects under the cash-out root, and leaves
 * it inactive. BuildRequests lays out the panel, captions and close button, then calls Row for a
 * fixed number of rows, set by PPRequestsUI.RowCount. Amounts, statuses and details start as empty
 * strings, so the tree holds layout only and no request data.
 */
using System.Globalization;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using S = Game.Screens.ScreenStyle;

namespace Game.Screens;

// The list of the player's payout requests, a layer of the cash-out screen.
public static partial class PPTemplates
{
    private const float RowWidth = 820;
    private const float RowHeight = 170;
    /// <summary>
    /// Rows repeat every RowHeight + RowGap = 186 units: with the first centred at 440, the next
    /// sit at 254 and 68.
    /// </summary>
    private const float RowGap = 16;

    private static void BuildRequests(RectTransform cashOutRoot)
    {
        var root = DialogParts.Place(cashOutRoot, "RequestsUI", Vec2.Zero, new Vec2(S.ReferenceWidth, S.ReferenceHeight));
        root.Stretch();
        DialogParts.Dim(root, "Mask");
        var panel = DialogParts.Panel(root, "Panel", new Vec2(920, 1500), Vec2.Zero).RectTransform;
        Title(panel, "MY REQUESTS", 655);
        var close = Round(panel, "BtnCloseW", new Vec2(380, 655));
        // Two thin bars at opposite 45 degree angles cross at the button's centre to draw the X.
        Bar(close, Vec2.Zero, new Vec2(50, 12), 45, S.TextLight);
        Bar(close, Vec2.Zero, new Vec2(50, 12), -45, S.TextLight);
        DialogParts.Label(panel, "TxtUpdated", "", 34, S.TextMuted, new Vec2(0, 565), new Vec2(840, 50)).RaycastTarget = false;

        var top = 440f;
        // Row 0 spans 525 to 355 and row 5 ends at -575; a seventh row would run into TxtMore,
        // whose top is at -635.
        for (var i = 0; i < PPRequestsUI.RowCount; i++)
            Row(panel, i, new Vec2(0, top - i * (RowHeight + RowGap)));

        // At height 300 this text lies over the second row's area, so it only reads clearly while
        // that row is hidden.
        DialogParts.Label(panel, "TxtEmpty", PPRequestsUI.EmptyText, S.BodySize, S.TextMuted, new Vec2(0, 300), new Vec2(820, 80)).RaycastTarget = false;
        DialogParts.Label(panel, "TxtMore", "", 34, S.TextMuted, new Vec2(0, -660), new Vec2(820, 50)).RaycastTarget = false;
        // Attached after the children exist, so they can already be found by name.
        root.GameObject.AddComponent<PPRequestsUI>();
        root.GameObject.SetActive(false);
    }

    private static void Row(RectTransform panel, int index, Vec2 at)
    {
        var face = DialogParts.Box(panel, "Row" + index.ToString(CultureInfo.InvariantCulture), SpriteShape.RoundedRect, S.PanelLight, at,
            new Vec2(RowWidth, RowHeight), 32);
        face.RaycastTarget = false;
        var rt = face.RectTransform;
        // Positions count from the row's centre, so half = 410: the amount covers -390 to -90 and
        // the status 110 to 390, each 20 in from the edge.
        var half = RowWidth / 2;
        var amount = DialogParts.Label(rt, "TxtAmount", "", 56, S.CashBright, new Vec2(-half + 170, 32), new Vec2(300, 70), TextAlign.Left);
        amount.RaycastTarget = false;
        var status = DialogParts.Label(rt, "TxtStatus", "", 44, S.Accent, new Vec2(half - 160, 32), new Vec2(280, 64), TextAlign.Right);
        status.RaycastTarget = false;
        var detail = DialogParts.Label(rt, "TxtDetail", "", 28, S.TextMuted, new Vec2(0, -40), new Vec2(RowWidth - 40, 80), TextAlign.Left);
        detail.WordWrap = true;
        detail.RaycastTarget = false;
        // The mark of a status that changed since the player last looked.
        var mark = DialogParts.Box(rt, "Mark", SpriteShape.RoundedRect, S.Danger, new Vec2(-30, 32), new Vec2(110, 52), 26);
        mark.RaycastTarget = false;
        DialogParts.Label(mark.RectTransform, "Text", PPRequestsUI.ChangedMark, 30, S.TextLight, Vec2.Zero, new Vec2(100, 44)).RaycastTarget = false;
        mark.GameObject.SetActive(false);
    }
}
