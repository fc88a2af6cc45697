/*
 * Plays a whole payout story against a local cash-out server and the real game window. SendRequest
 * files a request through the game's screens and returns its id, which Operator passes to the
 * server's review commands. The test then reopens the cash-out screen to see the decisions arrive,
 * opens the list, and opens it once more to see that nothing is marked twice. Steps depend on each
 * other: screens overlap, so each must be open or gone in the dump before the next press.
 */
using Game.Screens;
using TestSupport;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>
/// The player's list of payout requests in the real window: two requests typed in, one rejected and one
/// approved by the operator's commands while the game runs, both shown with their status after the next
/// opening of the cash-out screen, with the cash button's badge until the player has looked.
/// </summary>
public sealed class PayoutRequestsWindowTests
{
    /// <summary>
    /// Given to the server's config and used to size the stored balance, so the two stay in step.
    /// </summary>
    private const int Target = 50;
    private const string Reason = "account does not match";

    /// <summary>
    /// Paths of UI elements as the dump names them. Each is built from its parent's, so a renamed
    /// screen is changed in one place.
    /// </summary>
    private const string CashButton = "GameUI/TopInfo/PpBtn";
    private const string CashBadge = CashButton + "/PpBadge";
    private const string CashOut = "PPCashOutUI";
    private const string PayPal = CashOut + "/Panel/BtnPPCashOut";
    private const string CashOutClose = CashOut + "/Panel/BtnCloseW";
    private const string MyRequests = CashOut + "/Panel/BtnRequests";
    private const string RequestsBadge = MyRequests + "/RequestsBadge";
    /// <summary>
    /// The list lies under the cash-out screen's path, so it is closed first and the cash-out
    /// screen after it.
    /// </summary>
    private const string List = CashOut + "/RequestsUI";
    private const string ListClose = List + "/Panel/BtnCloseW";
    private const string Updated = List + "/Panel/TxtUpdated";

    private const string Login = "PPLoginUI";
    private const string AccountField = Login + "/Panel/InputAccount";
    private const string EmailField = Login + "/Panel/InputEmail";
    private const string Submit = Login + "/Panel/BtnSure";
    private const string Message = Login + "/ContainerMsg/Info/TxtMsg";
    private const string MessageOk = Login + "/ContainerMsg/Info/BtnOk";

    /// <summary>
    /// Rows count from 0: Row(1, "Mark") gives PPCashOutUI/RequestsUI/Panel/Row1/Mark.
    /// </summary>
    private static string Row(int i, string part) => $"{List}/Panel/Row{i}/{part}";

    [SkippableFact]
    public void RequestsDecidedByTheOperatorShowTheirNewStatusWithABadgeUntilThePlayerLooks()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // Grades 1 and 2 alternate on even rows, 3 and 4 on odd ones, so no two touching tiles are
        // equal.
        using var board = new BoardSetup(540, 960, (x, y) => 1 + x % 2 + 2 * (y % 2));
        SavedProgress.SignedInForGood(board.DataDir);
        // Two targets, 100, because two requests are sent and each waits for the PayPal button to
        // become pressable.
        SavedProgress.StoreBalance(board.DataDir, 2 * Target);
        var adsConfig = Path.Combine(board.DataDir, "ads.test.json");
        File.WriteAllText(adsConfig, """{"rewardedFill": "never", "interstitialFill": "never", "banner": false, "attributionDelay": 0.2}""");
        // Started before the game, which gets the server's address in its environment. Disposal
        // runs in reverse, so the game goes first.
        using var server = new CashOutServerProcess(null, "--config", TestCashOutConfig.Write(board.DataDir, Target, 1));
        using var run = new DumpedGame(board, new Dictionary<string, string>
        {
            ["GAME_CASHOUT_URL"] = server.BaseAddress,
            ["GAME_KIBO_SECRET"] = CashOutServerProcess.Secret,
            ["GAME_ADS_CONFIG"] = adsConfig,
        });
        run.WaitForBoard();
        run.WaitFor(d => d.Has(CashButton), "the cash button");

        var first = SendRequest(run, typeFields: true);
        Operator(server, "reviews", "reject", first, "--reason", Reason);
        // The account and e-mail are not typed again; the form has to be accepted with what it
        // already holds.
        var second = SendRequest(run, typeFields: false);
        Operator(server, "reviews", "approve", second);

        // The opening's look-up brings both decisions: the list's button and the cash button carry a badge.
        run.PressStill(CashButton);
        var opened = run.WaitFor(d => d.Has(RequestsBadge), "the badge on MY REQUESTS after the opening's refresh");
        Assert.True(opened.Has(CashBadge), "no badge on the cash button");
        run.Game.Screenshot(opened.Centre(CashOutClose));

        run.PressStill(MyRequests);
        // Waits for the second row, since a list with only one row would not do for the checks
        // below.
        var list = run.WaitFor(d => d.Text(Row(1, "TxtStatus")) is not null, "the list with both requests");
        // Newest first: row 0 is the second request, approved, and row 1 the first, rejected.
        Assert.Equal(("APPROVED", "REJECTED"), (list.Text(Row(0, "TxtStatus")), list.Text(Row(1, "TxtStatus"))));
        Assert.True(list.Has(Row(0, "Mark")) && list.Has(Row(1, "Mark")), "a changed request is not marked");
        Assert.Contains(Reason, list.Text(Row(1, "TxtDetail")), StringComparison.Ordinal);
        Assert.StartsWith("Updated ", list.Text(Updated), StringComparison.Ordinal);
        // Read from the same dump as the marks: opening the list clears both badges while the rows
        // stay marked.
        Assert.False(list.Has(RequestsBadge) || list.Has(CashBadge), "a badge stayed after the player looked");
        run.Game.Screenshot(list.Centre(Updated));

        // Looked at: the next opening marks nothing and no badge comes back.
        run.PressStill(ListClose);
        run.PressStill(CashOutClose);
        // The cash button is pressed next, so the screen has to be gone first.
        run.WaitFor(d => !d.Has(CashOut), "the cash-out screen closed");
        run.PressStill(CashButton);
        run.PressStill(MyRequests);
        var again = run.WaitFor(d => d.Text(Row(1, "TxtStatus")) is not null, "the list opened again");
        Assert.False(again.Has(Row(0, "Mark")) || again.Has(Row(1, "Mark")) || again.Has(CashBadge), "seen changes are marked again");
        run.Quit();
    }

    private static void Operator(CashOutServerProcess server, params string[] args)
    {
        // A non-zero exit code fails the test with the command's own output as the message.
        var (code, output) = server.Operator(args);
        Assert.True(code == 0, output);
    }

    // Through the cash-out screen and the account screen, with the real keyboard the first time.
    private static string SendRequest(DumpedGame run, bool typeFields)
    {
        run.PressStill(CashButton);
        // Present is not enough: the button must also accept a press.
        run.WaitFor(d => d.Interactable(PayPal), "the PayPal button at the target");
        run.PressStill(PayPal);
        run.WaitFor(d => !d.Has(CashOut), "the cash-out screen closed");
        if (typeFields)
        {
            run.Click(run.WaitStill(AccountField).Centre(AccountField));
            // Typing before the field has the focus would lose the keys or send them elsewhere.
            run.WaitFor(d => d.At(AccountField) is { Focused: true }, "the account field focused");
            run.Type("player@example.com");
            run.Key("Tab");
            run.WaitFor(d => d.At(EmailField) is { Focused: true }, "Tab moving to the e-mail field");
            run.Type("player.two@example.com");
            // The typed text is checked by length only, here 22 characters. A missing field gives
            // null, which is not equal, so the wait goes on.
            run.WaitFor(d => d.At(EmailField)?.Length == "player.two@example.com".Length, "the e-mail typed");
        }
        run.PressStill(Submit);
        // Comparing with true makes a message that is not there yet, a null, count as not
        // accepted.
        var accepted = run.WaitFor(d => d.Text(Message)?.StartsWith(PPLoginUI.Submitted, StringComparison.Ordinal) == true, "the request accepted");
        // The id is what follows the fixed text, trimmed: the fixed text followed by " 17" would
        // give "17".
        var id = accepted.Text(Message)![PPLoginUI.Submitted.Length..].Trim();
        run.PressStill(MessageOk);
        // Leaves no account screen open, so the next call can start from the cash button again.
        run.WaitFor(d => !d.Has(Login), "the account screen closed");
        return id;
    }
}
