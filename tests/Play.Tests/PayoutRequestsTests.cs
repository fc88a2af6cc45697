using Game.Rewards;
using Game.Screens;
using KiboNS;
using TestSupport;

namespace Play.Tests;

/// <summary>
/// The player follows payout requests while an operator decides them with the server's own commands: the
/// list and the cash button's badge catch up within one refresh, and the last list stays after the server goes.
/// </summary>
[Collection(nameof(CashOutServerCollection))]
public class PayoutRequestsTests
{
    private const string Reason = "account does not match";

    private static IPayoutRequests Payouts(CashOutRig rig) => rig.Core.Get<IPayoutRequests>();

    private static string SubmitRequest(CashOutRig rig)
    {
        KiboSdk.GetAchievementManager()!.SetAchievement(KiboAchievementManager.CASH_AMOUNT, TestCashOutConfig.FirstItemCents).Save();
        rig.OpenAccountScreen();
        // The fields keep what was typed for an earlier request.
        if (rig.Login.InputAccount.Text.Length == 0) rig.FillIn();
        rig.Submit();
        var id = rig.AwaitAnswer().Split("\r\n")[1];
        rig.PressOk();
        return id;
    }

    private static void OpenCashOut(CashOutRig rig)
    {
        rig.Tap(rig.Top.PPBtn!);
        Assert.True(rig.PP.IsOpen(nameof(PPCashOutUI)));
        // The opening's own look-up.
        Assert.True(rig.StepWithAnswers(() => !Payouts(rig).Refreshing), "the look-up did not end");
        rig.Host.Step(2);
    }

    private static PPRequestsUI OpenList(CashOutRig rig)
    {
        rig.Tap(rig.CashOut.BtnRequests);
        Assert.True(rig.CashOut.RequestsUI.IsOpen);
        return rig.CashOut.RequestsUI;
    }

    private static void CloseAll(CashOutRig rig)
    {
        rig.Tap(rig.CashOut.RequestsUI.BtnCloseW);
        Assert.False(rig.CashOut.RequestsUI.IsOpen);
        rig.Tap(rig.CashOut.BtnCloseW);
        Assert.False(rig.PP.IsOpen(nameof(PPCashOutUI)));
    }

    private static bool Badge(CashOutRig rig) => rig.Top.PPBadge!.ActiveSelf;

    [Fact]
    public void ARejectionShowsWithinABackgroundRefreshAndAnApprovalWhenTheCashOutScreenOpens()
    {
        using var server = new CashOutRig.Server();
        using var rig = new CashOutRig(server.BaseAddress, veteran: true);
        rig.WaitForSdk(server.Process.Output);

        var first = SubmitRequest(rig);
        OpenCashOut(rig);
        var list = OpenList(rig);
        Assert.Equal(first, list.Rows[0].ReviewId);
        Assert.Equal("PENDING", list.Rows[0].TxtStatus.Value);
        Assert.False(list.Rows[0].Mark.ActiveSelf);
        Assert.False(list.Rows[1].Root.ActiveSelf);
        Assert.StartsWith("Updated ", list.TxtUpdated.Value, StringComparison.Ordinal);
        CloseAll(rig);
        Assert.False(Badge(rig));

        // Rejected while the player is on the main screen: the next background look-up brings the badge.
        server.Operator("reviews", "reject", first, "--reason", Reason);
        // The screen's last look-up was at its opening, less than 2 s of taps ago.
        rig.Host.StepMs(PayoutRequests.BackgroundIntervalMs - 5000);
        Assert.False(Badge(rig), "a background look-up ran sooner than a minute after the last one");
        Assert.True(rig.StepWithAnswers(() => Badge(rig), 600), "no badge within one background refresh of the rejection");

        OpenCashOut(rig);
        Assert.True(rig.CashOut.RequestsBadge.ActiveSelf);
        list = OpenList(rig);
        Assert.Equal("REJECTED", list.Rows[0].TxtStatus.Value);
        Assert.True(list.Rows[0].Mark.ActiveSelf);
        Assert.Contains(Reason, list.Rows[0].TxtDetail.Value, StringComparison.Ordinal);
        // Looking at the list is seeing it: both badges go, the row stays marked while the list is open.
        Assert.False(Badge(rig));
        Assert.False(rig.CashOut.RequestsBadge.ActiveSelf);
        CloseAll(rig);

        // A decided item may be asked for again; this one is approved before the player opens the screen.
        var second = SubmitRequest(rig);
        server.Operator("reviews", "approve", second);
        OpenCashOut(rig);
        Assert.True(rig.CashOut.RequestsBadge.ActiveSelf, "the opening's refresh did not bring the approval");
        list = OpenList(rig);
        Assert.Equal([second, first], list.Rows.Take(2).Select(r => r.ReviewId));
        Assert.Equal(("APPROVED", true), (list.Rows[0].TxtStatus.Value, list.Rows[0].Mark.ActiveSelf));
        Assert.Equal(("REJECTED", false), (list.Rows[1].TxtStatus.Value, list.Rows[1].Mark.ActiveSelf));
        CloseAll(rig);

        // The server goes away: the last list stays, with its time, and the screen says it could not refresh.
        var fetched = Payouts(rig).FetchedAt;
        server.Process.Stop();
        OpenCashOut(rig);
        list = OpenList(rig);
        Assert.True(Payouts(rig).RefreshFailed);
        Assert.Equal(fetched, Payouts(rig).FetchedAt);
        Assert.StartsWith("Could not refresh. List from ", list.TxtUpdated.Value, StringComparison.Ordinal);
        Assert.Equal([second, first], list.Rows.Take(2).Select(r => r.ReviewId));
        Assert.Equal(["APPROVED", "REJECTED"], list.Rows.Take(2).Select(r => r.TxtStatus.Value));
        Assert.True(File.Exists(Path.Combine(rig.Game.DataDir, PayoutRequests.FileName)));
    }
}
