/*
 * Breaks or restricts the cash-out server in different ways and checks that the player loses
 * neither money nor typed text. The tests share one pattern: start a server and a CashOutRig on
 * its address, credit cash directly through the achievement manager, fill in the form, submit and
 * compare balance, stored review ids and the server's rows. A payout is booked only after a good
 * answer, so each failure must leave all three as they were. SubmitRefused holds the checks common
 * to requests that a working server turns down.
 */
using Engine.Core;
using Game.App.Events;
using Game.Screens;
using KiboNS;
using TestSupport;

namespace Play.Tests;

/// <summary>
/// The cash-out server failing under the whole game: gone at start, gone, frozen or answering garbage during
/// a submission, and refusing a request. None of it may reach the player as a broken game.
/// </summary>
[Collection(nameof(CashOutServerCollection))]
public class CashOutFailureTests
{
    /// <summary>What happens to the server between filling in the form and submitting it.</summary>
    public enum Fault
    {
        /// <summary>
        /// The process is gone, so nothing listens on its port and the request fails.
        /// </summary>
        Stopped,
        /// <summary>
        /// The process is only paused, so no answer or error arrives and the screen has to end the
        /// wait by its own time-out.
        /// </summary>
        Frozen,
        /// <summary>
        /// An answer does arrive, but it is an HTML page where the SDK expects its own format.
        /// </summary>
        Garbage,
    }

    /// <summary>
    /// In cents. It pays for one first item but not two: 60 less 50 leaves 10 after the attempt
    /// that succeeds.
    /// </summary>
    private const int Balance = 60;

    [Fact]
    public void AServerGoneBeforeStartLeavesTheSdkClosedAfterThreeTriesAndTheGamePlaysWithoutAskingForRewards()
    {
        string address;
        // The server is started only to obtain a real address and is disposed at once, leaving a
        // port that refuses connections.
        using (var gone = new CashOutRig.Server()) address = gone.BaseAddress;
        using var rig = new CashOutRig(address, debug: true);
        rig.Game.DismissTutorial();
        var collectScreens = 0;
        // Registered with this as owner, so RemoveAll at the end can take it off again.
        rig.Core.Events.AddListener(GameEvents.U2GPPCollect, _ => collectScreens++, this, GameEvents.Group);

        Assert.True(rig.Host.StepUntil(() => KiboSdk.kiboStatus == KiboStatus.KIBO_CLOSE, 3000), "the SDK did not give up");
        // Three tries, ten seconds of the frame clock apart; each fails at once on the refused port.
        Assert.True(rig.Host.Clock.Time >= 20, $"closed after {rig.Host.Clock.Time} s");
        int Tries() => rig.Game.Log.Lines.Count(l => l.Message.Contains("load http config error", StringComparison.Ordinal));
        Assert.Equal(3, Tries());
        // Longer than the ten seconds between tries, so a fourth try would show up in the count.
        rig.Host.StepMs(15_000);
        Assert.Equal(KiboStatus.KIBO_CLOSE, KiboSdk.kiboStatus);
        Assert.Equal(3, Tries());

        Assert.False(rig.Top.PPBtn!.GameObject.ActiveSelf);
        Assert.False(rig.PP.IsOpen(nameof(PPSignInUI)));
        var level = rig.Core.Get<Game.Progress.ILevel>();
        var score = level.Score;
        var chain = rig.FindChain(3);
        Assert.NotNull(chain);
        // An ordinary merge must still score while raising no request for a reward screen, since
        // the SDK is closed.
        rig.Merge(chain);
        Assert.True(level.Score > score, "the merge scored nothing");
        Assert.Equal(0, collectScreens);
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Message.Contains("ShowKiboEvent", StringComparison.Ordinal));
        rig.Core.Events.RemoveAll(this);
    }

    [Theory]
    [InlineData(Fault.Stopped)]
    [InlineData(Fault.Frozen)]
    [InlineData(Fault.Garbage)]
    public void ASubmissionTheServerCannotAnswerBooksNothingKeepsTheFormAndATryAfterTheServerIsBackSucceeds(Fault fault)
    {
        using var server = new CashOutRig.Server();
        using var rig = new CashOutRig(server.BaseAddress, veteran: true);
        rig.WaitForSdk(server.Process.Output);
        // Credits the cash without playing for it, so the test starts from a known balance.
        KiboSdk.GetAchievementManager()!.AddCash(Balance).Save();
        rig.OpenAccountScreen();
        rig.FillIn();
        LoopbackHttpServer? garbage = null;
        try
        {
            switch (fault)
            {
                case Fault.Stopped:
                    server.Process.Stop();
                    break;
                case Fault.Frozen:
                    server.Process.Pause();
                    break;
                case Fault.Garbage:
                    server.Process.Stop();
                    // Listens on the port the stopped server has just given up, so the game
                    // reaches it without a change of address.
                    garbage = new LoopbackHttpServer(_ => LoopbackHttpServer.Answer.Ok("<html><body>502 Bad Gateway</body></html>"),
                        server.Process.Port);
                    break;
            }
            rig.Submit();
            if (fault == Fault.Frozen)
            {
                // Nothing ever answers: the screen's own time-out, on the frame clock, ends the wait.
                var sent = rig.SubmittedAt;
                // The loop below steps while the next frame would still end before the time-out,
                // so it stops on the last frame that must still be waiting. The 1e-9 keeps
                // rounding in the clock from allowing one frame too many. The wait must then end
                // within three frames.
                var frame = rig.Game.Backend.FrameSeconds;
                while (rig.Host.Clock.Time + frame + 1e-9 < sent + PPLoginUI.TimeoutMs / 1000.0) rig.Host.Step();
                Assert.True(rig.Login.IsWaiting);
                Assert.True(rig.Login.Mask.ActiveSelf);
                Assert.False(rig.Login.ContainerMsg.ActiveSelf);
                Assert.True(rig.Host.StepUntil(() => !rig.Login.IsWaiting, 3));
                rig.Host.StepMs(PPLoginUI.MessageMs + 100);
                Assert.False(rig.Login.Mask.ActiveSelf);
            }
            else
            {
                rig.AwaitAnswer();
            }

            Assert.Equal(PPLoginUI.NotResponding, rig.Login.TxtMsg.Value);
            Assert.Equal(Balance, rig.Balance);
            Assert.Equal("", rig.StoredReviewIds);
            // One request for the garbage answer means the game did not retry by itself; the other
            // faults have no garbage server and count as zero.
            Assert.Equal(fault == Fault.Garbage ? 1 : 0, garbage?.Requests.Count ?? 0);
            rig.PressOk();
            // OK after a failure returns to the form with its text, whereas after a success it
            // closes the screen.
            Assert.True(rig.PP.IsOpen(nameof(PPLoginUI)));
            Assert.Equal(CashOutRig.Account, rig.Login.InputAccount.Text);
            Assert.Equal(CashOutRig.Email, rig.Login.InputEmail.Text);

            // The server is back (a frozen one is killed first; its request then fails and is dropped).
            garbage?.Dispose();
            // The garbage server is disposed first because the restarted process needs the same
            // port.
            server.Process.Restart();
            rig.Submit();
            var message = rig.AwaitAnswer();
            Assert.StartsWith(PPLoginUI.Submitted, message, StringComparison.Ordinal);
            Assert.Equal(Balance - TestCashOutConfig.FirstItemCents, rig.Balance);
            var reviewId = rig.StoredReviewIds.TrimStart(',');
            Assert.EndsWith(reviewId, message, StringComparison.Ordinal);
            // Single also proves that the failed attempt left no row behind on the server.
            Assert.Contains(reviewId, Assert.Single(server.RowsOf(rig.DeviceId)), StringComparison.Ordinal);
        }
        finally
        {
            // Frees the port when an assertion fails midway; on the passing path the garbage
            // server has already been disposed above.
            garbage?.Dispose();
        }
    }

    /// <summary>Asks the account screen for a payout with the form as it is, and checks the refusal the player and the log see.</summary>
    private static void SubmitRefused(CashOutRig rig, int code)
    {
        // Balance and ids are read before submitting, so the helper works whether or not an
        // earlier payout was booked.
        var balance = rig.Balance;
        var reviewIds = rig.StoredReviewIds;
        rig.Submit();
        Assert.Equal(PPLoginUI.NotResponding, rig.AwaitAnswer());
        Assert.Equal(balance, rig.Balance);
        Assert.Equal(reviewIds, rig.StoredReviewIds);
        Assert.Contains(rig.Game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message == "payout request failed with code " + code);
        rig.PressOk();
        Assert.True(rig.PP.IsOpen(nameof(PPLoginUI)));
    }

    [Fact]
    public void ASecondRequestWhileTheFirstIsPendingIsRefusedWithCode16AndOnlyTheFirstIsBooked()
    {
        using var server = new CashOutRig.Server();
        using var rig = new CashOutRig(server.BaseAddress, veteran: true);
        rig.WaitForSdk(server.Process.Output);
        // Enough for two payouts of the first item.
        KiboSdk.GetAchievementManager()!.AddCash(2 * TestCashOutConfig.FirstItemCents + 20).Save();
        rig.OpenAccountScreen();
        rig.FillIn();
        rig.Submit();
        Assert.StartsWith(PPLoginUI.Submitted, rig.AwaitAnswer(), StringComparison.Ordinal);
        rig.PressOk();
        Assert.False(rig.PP.IsOpen(nameof(PPLoginUI)));

        // The form kept its text between openings.
        rig.OpenAccountScreen();
        Assert.Equal(CashOutRig.Account, rig.Login.InputAccount.Text);
        Assert.Equal(CashOutRig.Email, rig.Login.InputEmail.Text);
        // After the first payout 70 of the 120 cents remain, enough for another item, so the
        // refusal comes from the pending request and not from a lack of money.
        SubmitRefused(rig, 16);
        Assert.Single(server.RowsOf(rig.DeviceId));
    }

    [Fact]
    public void ABalanceAboveTheServersCeilingIsRefusedWithCode15()
    {
        // Lowers the ceiling to 100 cents through a command-line setting, so the 120 credited
        // below is too much even though the item itself is affordable.
        using var server = new CashOutRig.Server("--CashOut:MaxBalanceCents", "100");
        using var rig = new CashOutRig(server.BaseAddress, veteran: true);
        rig.WaitForSdk(server.Process.Output);
        KiboSdk.GetAchievementManager()!.AddCash(120).Save();
        rig.OpenAccountScreen();
        rig.FillIn();
        SubmitRefused(rig, 15);
        Assert.Empty(server.RowsOf(rig.DeviceId));
    }
}
