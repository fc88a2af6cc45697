/*
 * Plays the cash-out path against a real server process: sign in, merge, collect offers, ask for a
 * payout, then approve it as the operator. CashOutRig runs the game and presses its buttons, while
 * CashOutRig.Server holds the process and answers questions about its stored requests. Each test
 * creates the server first, because the rig needs its address, and waits for the SDK before
 * touching a reward screen. Using declarations dispose in reverse order, so the game ends before
 * the server it talks to.
 */
using System.Globalization;
using Game.Screens;
using KiboNS;
using TestSupport;

namespace Play.Tests;

/// <summary>
/// A new player's way from the first merges to a payout request that an operator approves: the whole game
/// headless, against the real cash-out server process serving the test configuration.
/// </summary>
[Collection(nameof(CashOutServerCollection))]
public class CashOutEndToEndTests
{
    private static string Dollars(int cents) => "$" + KiboBase.CentToString(cents);

    [Fact]
    public void OnAFirstStartTheSignInsRewardOpensOverTheTutorialAndBothStayUsable()
    {
        using var server = new CashOutRig.Server();
        using var rig = new CashOutRig(server.BaseAddress);
        rig.WaitForSdk(server.Process.Output);
        var guide = (NoviceUIController)rig.Core.Get<INoviceUI>();
        Assert.True(guide.IsShown);
        Assert.True(rig.PP.IsOpen(nameof(PPSignInUI)));

        rig.Tap(rig.PP.SignInUI!.BtnCollect);
        // The reward screen depends on answers from outside the frame loop, so the rig steps until
        // it opens instead of for a fixed number of frames.
        Assert.True(rig.StepWithAnswers(() => rig.PP.IsOpen(nameof(PPCollectUI))), "the sign-in's reward did not open");
        // Tap checks that the collect button is the topmost thing under the finger, over the tutorial.
        rig.Tap(rig.Collect.BtnFreeCollect);
        Assert.Equal(TestCashOutConfig.OfferCents, rig.Balance);
        Assert.True(guide.IsShown);

        rig.Tap(guide.UI!.BtnGot!);
        // Collecting the reward left the tutorial open; only its own button closes it.
        Assert.False(guide.IsShown);
    }

    [Fact]
    public void ANewPlayerCollectsOffersUntilTheFirstItemAndSendsAPayoutRequestThatTheOperatorApproves()
    {
        using var server = new CashOutRig.Server();
        using var rig = new CashOutRig(server.BaseAddress);
        rig.WaitForSdk(server.Process.Output);
        Assert.True(rig.Top.PPBtn!.GameObject.ActiveSelf);
        Assert.Equal("$0.00", rig.Top.PPNumText!.Value);
        rig.SignIn();

        // Every offer the game makes is collected as a player would, until the balance reaches the first item.
        var offers = new List<PickCondition>();
        // Counts merges over the whole run and is not reset by an offer, so twelve are allowed in
        // total. When the limit is hit the post-increment has already run, 12 becoming 13, which
        // is why the message subtracts one.
        var merges = 0;
        while (rig.Balance < TestCashOutConfig.FirstItemCents)
        {
            // Each pass does one thing: with no offer open it merges and checks again, otherwise
            // it collects the open offer. The sign-in's offer is therefore the first one taken.
            if (!rig.PP.IsOpen(nameof(PPCollectUI)))
            {
                Assert.True(merges++ < 12, $"no offer after {merges - 1} merges; offers so far: {string.Join(", ", offers)}");
                var chain = rig.FindChain(3);
                Assert.True(chain is not null, "the board has no chain left");
                rig.Merge(chain);
                continue;
            }
            var offer = rig.Collect.CollectData!.Result;
            Assert.Equal(TestCashOutConfig.OfferCents, offer.value);
            offers.Add(offer.pickCondition);
            // Taken before the button is pressed, so the checks can show that a video offer pays
            // nothing while the video plays and exactly its value afterwards.
            var before = rig.Balance;
            if (offer.pickCondition == PickCondition.direct)
            {
                Assert.Equal(Dollars(offer.value), rig.Collect.TxtNumFree.Value);
                rig.Tap(rig.Collect.BtnFreeCollect);
            }
            else
            {
                Assert.Equal(Dollars(offer.value), rig.Collect.TxtNumAd.Value);
                rig.Tap(rig.Collect.BtnAd);
                Assert.True(rig.Ad.IsRewardedShowing, "the offer's video did not start");
                Assert.Equal(before, rig.Balance);
                rig.Host.StepMs(600);
                rig.Ad.PressReward();
                rig.Host.Step(3);
            }
            Assert.False(rig.PP.IsOpen(nameof(PPCollectUI)));
            Assert.Equal(before + offer.value, rig.Balance);
            Assert.Equal(Dollars(rig.Balance), rig.Top.PPNumText.Value);
        }
        // The sign-in's and the first merge's offers are free; later ones need the video.
        Assert.Equal([PickCondition.direct, PickCondition.direct], offers.Take(2));
        Assert.Contains(PickCondition.ad, offers);
        var earned = rig.Balance;
        // The balance began at zero, so this equality shows that nothing but the collected offers
        // was credited.
        Assert.Equal(offers.Count * TestCashOutConfig.OfferCents, earned);

        rig.OpenAccountScreen();
        Assert.Equal(PPCashOutUI.ReadyTip1, rig.CashOut.Tip1.Value);
        rig.FillIn();
        rig.Submit();
        var message = rig.AwaitAnswer();

        var lines = message.Split("\r\n");
        Assert.Equal(PPLoginUI.Submitted, lines[0]);
        // Single fails on none or several, so the message must be exactly two lines: the
        // confirmation and the review id.
        var reviewId = Assert.Single(lines.Skip(1));
        Assert.True(KiboAchievementManager.IsValidReviewId(reviewId), reviewId);
        // Stored ids each follow a comma, so one request leaves a leading comma and a single id.
        Assert.Equal("," + reviewId, rig.StoredReviewIds);
        var left = earned - TestCashOutConfig.FirstItemCents;
        Assert.Equal(left, rig.Balance);
        Assert.Equal(Dollars(left), rig.Top.PPNumText.Value);

        // The confirmation stays until the player has pressed OK.
        rig.Host.StepMs(3000);
        // Three seconds without input must not close the confirmation.
        Assert.True(rig.PP.IsOpen(nameof(PPLoginUI)));
        Assert.Equal(message, rig.Login.TxtMsg.Value);
        rig.PressOk();
        Assert.False(rig.PP.IsOpen(nameof(PPLoginUI)));

        // The server keeps the request under the device's id, pending, until the operator decides.
        var row = Assert.Single(server.RowsOf(rig.DeviceId));
        Assert.Contains(reviewId, row, StringComparison.Ordinal);
        Assert.Equal(rig.DeviceId, server.Shown(reviewId, "device"));
        Assert.Equal("pending", server.Shown(reviewId, "status"));
        Assert.Equal($"{TestCashOutConfig.FirstItemName} (0.50)", server.Shown(reviewId, "item"));
        // The server was told the balance from before the payout was taken off, so this compares
        // with earned and not with left. Dividing by 100.0 keeps the cents, 60 giving 0.60, and
        // the invariant culture fixes the decimal point.
        Assert.Equal((earned / 100.0).ToString("0.00", CultureInfo.InvariantCulture), server.Shown(reviewId, "reported balance"));
        Assert.Equal(CashOutRig.Email, server.Shown(reviewId, "email"));

        Assert.Contains("approved " + reviewId, server.Operator("reviews", "approve", reviewId), StringComparison.Ordinal);
        Assert.Equal("approved", server.Shown(reviewId, "status"));
        // Only filled in once a decision is made; an approved status alone would not show that.
        Assert.NotEqual("", server.Shown(reviewId, "decided"));
    }
}
