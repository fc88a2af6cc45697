/*
 * Exercises the reward screens end to end on PPRig: loading and disposal first, then the collect,
 * sign-in, rules, cash-out and account screens. Screens are opened by raising their events, as the
 * game does, and time passes only when a test steps the host, so delays and timeouts can be
 * checked to within a few frames. Results are read from the controls, the SDK's balance, the
 * ordered event log and the requests the server received. Amounts are in cents, and the default
 * configuration sets the cash-out target at 500.
 */
using Engine.Mathematics;
using Engine.SceneGraph;
using Game.App.Events;
using Game.Screens;
using KiboNS;
using TestSupport;

namespace Game.Tests.Screens;

/// <summary>The reward screens headless: the real controller, templates and SDK object, a fixed frame clock and scripted taps.</summary>
public class PPScreensTests
{
    [Fact]
    public void TheFiveScreensLoadHiddenInOrderUnderTheirKeysAndTheirEventsOpenAndCloseThem()
    {
        using var rig = new PPRig();
        // The comparison covers order as well as names, so the screens must also be loaded in this
        // sequence.
        Assert.Equal(["PPCollectUI", "PPRuleUI", "PPLoginUI", "PPCashOutUI", "PPSignInUI"], rig.Controller.Loaded.Keys);
        foreach (var (name, info) in rig.Controller.Loaded)
        {
            // The resource path follows from the key, so PPRuleUI must come from
            // "Assets/Asset/Prefab/UI/PPRuleUI.prefab".
            Assert.Equal("Assets/Asset/Prefab/UI/" + name + ".prefab", info.ResPath);
            Assert.Equal(name, info.UI!.GameObject.Name);
            Assert.False(info.UI.GameObject.ActiveSelf);
        }

        (string Name, Func<bool, object> Payload, string Event)[] screens =
        [
            ("PPRuleUI", o => new U2GPPRule { Open = o }, GameEvents.U2GPPRule),
            ("PPLoginUI", o => new U2GPPLogin { Open = o }, GameEvents.U2GPPLogin),
            ("PPCashOutUI", o => new U2GPPCashOut { Open = o }, GameEvents.U2GPPCashOut),
            ("PPSignInUI", o => new U2GPPSignIn { Open = o }, GameEvents.U2GPPSignIn),
        ];
        // The collect screen is not in this table; its opening needs an offer and is covered by
        // the tests that follow.
        foreach (var (name, payload, e) in screens)
        {
            // A payload of another kind is ignored.
            rig.Raise(e, new U2GPPCollect { Open = true });
            Assert.False(rig.Controller.IsOpen(name));
            rig.Raise(e, payload(true));
            Assert.True(rig.Controller.IsOpen(name), name);
            rig.Raise(e, payload(false));
            Assert.False(rig.Controller.IsOpen(name), name);
        }
    }

    [Fact]
    public void DisposingTheControllerDestroysTheScreensAndStopsListening()
    {
        using var rig = new PPRig();
        // Copied into a list first, because disposing the controller empties Loaded.
        var screens = rig.Controller.Loaded.Values.Select(i => i.UI!.GameObject).ToList();
        rig.Controller.Dispose();
        Assert.All(screens, go => Assert.True(go.IsDestroyed));
        Assert.Empty(rig.Controller.Loaded);
        // Raised after disposal: a listener left behind would act on a destroyed screen here.
        rig.Raise(GameEvents.U2GPPRule, new U2GPPRule { Open = true });
        Assert.False(rig.Controller.IsOpen("PPRuleUI"));
    }

    // ----- collect -----

    [Fact]
    public void WhileTheSdkIsClosedTheCollectScreenNeverOpens()
    {
        using var rig = new PPRig();
        rig.Kibo.HasKibo = false;
        rig.OpenCollect(PickCondition.direct);
        Assert.False(rig.Controller.IsOpen("PPCollectUI"));
        // The refusal must be silent too: no click sound is played for a screen that does not
        // appear.
        Assert.Equal(0, rig.Audio.Clicks);
    }

    [Theory]
    [InlineData(false, "Win $100.00 to Cash out")]
    [InlineData(true, "Win $5.00 to Cash out")]
    public void TheTargetLineNamesTheFirstItemOrTenThousandCentsWithoutAConfiguration(bool withConfig, string line)
    {
        using var rig = new PPRig(withConfig);
        rig.OpenCollect(PickCondition.ad, 37);
        // With the configuration the target is the first item, 500 cents or $5.00; without it the
        // screen falls back to 10000 cents, or $100.00.
        Assert.Equal(line, rig.Collect.TxtCashOutTip.Value);
        Assert.Equal("$0.37", rig.Collect.TxtNumAd.Value);
    }

    [Fact]
    public void ADirectOfferShowsTheFreeLayoutWithoutNoThanksAndItsAdButtonAlsoCollectsAtOnce()
    {
        using var rig = new PPRig();
        // No video is ready on purpose, so the ad button being available below can only be due to
        // the offer being direct.
        rig.Ad.RewardReady = false;
        rig.OpenCollect(PickCondition.direct, 25);
        var ui = rig.Collect;
        Assert.True(ui.StateFree.ActiveSelf);
        Assert.False(ui.StateAd.ActiveSelf);
        Assert.Equal("$0.25", ui.TxtNumFree.Value);
        Assert.False(ui.IsNoThanksRunning);
        // Available whatever the ads say.
        Assert.True(ui.BtnAd.Interactable);
        Assert.True(ui.AdTxtGreen.ActiveSelf);

        rig.Host.StepMs(400);
        Assert.Equal(1, rig.Effect.PPCard);
        // In all 3.4 seconds have passed, by which time an ad offer would be showing its no-thanks
        // button.
        rig.Host.StepMs(3000);
        Assert.False(ui.BtnNoThanks.GameObject.ActiveInHierarchy);

        // Called directly, since the ad layout is inactive for a direct offer and a tap might not
        // reach the button.
        ui.OnBtnAd();
        Assert.Equal(25, rig.Cash);
        // The credit is announced before the screen closes, and no video outcome is needed in
        // between.
        Assert.Equal(["U2GPPCollect open", "EKiboPPMoneyChange 25", "U2GPPCollect close"], rig.Raised);
        Assert.False(rig.Controller.IsOpen("PPCollectUI"));
    }

    [Fact]
    public void TheFreeButtonCreditsOnceAndCloses()
    {
        using var rig = new PPRig();
        rig.OpenCollect(PickCondition.direct, 40);
        rig.Host.StepMs(400);
        rig.Tap(rig.Collect.BtnFreeCollect);
        Assert.Equal(40, rig.Cash);
        Assert.False(rig.Controller.IsOpen("PPCollectUI"));
        // A late second answer for the same offer credits nothing more.
        rig.Collect.Collect();
        Assert.Equal(40, rig.Cash);
        // The balance alone could hide a repeated announcement, so the event is counted too.
        Assert.Single(rig.Raised, "EKiboPPMoneyChange 40");
    }

    [Fact]
    public void NoThanksIsAbsentAtOneSecondAndPresentAndCatchingTapsAtThree()
    {
        using var rig = new PPRig();
        rig.OpenCollect(PickCondition.ad);
        var ui = rig.Collect;
        rig.Host.StepMs(1000);
        Assert.Equal(0f, ui.NoThanksGroup.Alpha);
        // Transparent is not enough: the group must also let taps through, or an invisible button
        // would catch them.
        Assert.False(ui.NoThanksGroup.BlocksRaycasts);
        // Whatever else lies under that point, or nothing at all, is accepted.
        Assert.NotSame(ui.BtnNoThanks, rig.UnderTap(ui.BtnNoThanks));

        // Three seconds after opening, by when both the fade and the scaling must have finished.
        rig.Host.StepMs(2000);
        Assert.Equal(1f, ui.NoThanksGroup.Alpha);
        Assert.Equal(Vec3.One, ui.BtnNoThanks.Transform.LocalScale);
        Assert.Same(ui.BtnNoThanks, rig.UnderTap(ui.BtnNoThanks));

        // The interstitial is made ready so that declining the offer shows one; the fake records
        // its place id.
        rig.Ad.InterstitialReady = true;
        rig.Tap(ui.BtnNoThanks);
        Assert.Equal(["AdPlace_Inst"], rig.Ad.Interstitials);
        Assert.False(rig.Controller.IsOpen("PPCollectUI"));
        Assert.Equal(0, rig.Cash);
    }

    [Fact]
    public void ReopeningKillsTheFirstNoThanksSequenceAndLaterOpeningsOnlyFade()
    {
        using var rig = new PPRig();
        rig.OpenCollect(PickCondition.ad);
        var ui = rig.Collect;
        rig.Host.StepMs(1500);
        // Opened again without a close in between, 1.5 seconds into the first sequence.
        rig.OpenCollect(PickCondition.ad);
        // Had the first sequence lived on, the button would be showing 0.5 s after the second opening.
        rig.Host.StepMs(1000);
        Assert.Equal(0f, ui.NoThanksGroup.Alpha);
        // Brings the second opening to 2.4 seconds, enough for its own sequence to finish.
        rig.Host.StepMs(1400);
        Assert.Equal(1f, ui.NoThanksGroup.Alpha);

        rig.Raise(GameEvents.U2GPPCollect, new U2GPPCollect { Open = false });
        rig.OpenCollect(PickCondition.ad);
        // Full size straight after opening, with alpha still 0: later openings do not scale the
        // button up again.
        Assert.Equal(Vec3.One, ui.BtnNoThanks.Transform.LocalScale);
        Assert.Equal(0f, ui.NoThanksGroup.Alpha);
    }

    [Fact]
    public void AnAdOfferWithoutAReadyVideoGreysTheAdButton()
    {
        using var rig = new PPRig();
        rig.Ad.RewardReady = false;
        rig.OpenCollect(PickCondition.ad);
        Assert.False(rig.Collect.BtnAd.Interactable);
        Assert.True(rig.Collect.AdTxtGray.ActiveSelf);
        Assert.False(rig.Collect.AdTxtGreen.ActiveSelf);

        rig.Ad.RewardReady = true;
        // Readiness is read when the screen opens, so a second opening is what refreshes the
        // button.
        rig.OpenCollect(PickCondition.ad);
        Assert.True(rig.Collect.BtnAd.Interactable);
        Assert.False(rig.Collect.AdTxtGray.ActiveSelf);
    }

    [Fact]
    public void TheAdButtonAsksTheSdkForTheVideoAndItsOutcomeCreditsOnlyWhenWatched()
    {
        using var rig = new PPRig();
        var asked = new List<string>();
        // Replaces the SDK's video hook with a recorder that reports no outcome, leaving the test
        // to raise the outcome itself.
        KiboSdk.SetShowAdDelegate(asked.Add);
        rig.OpenCollect(PickCondition.ad, 30);
        rig.Host.StepMs(400);
        rig.Tap(rig.Collect.BtnAd);
        Assert.Equal(["Chain"], asked);
        // Asking for the video must neither credit nor close; the screen waits for the outcome.
        Assert.True(rig.Controller.IsOpen("PPCollectUI"));

        // An unwatched video closes the screen without a credit.
        rig.Raise(GameEvents.EKiboAdCollect, new EKiboAdCollect { IsSuc = false });
        Assert.False(rig.Controller.IsOpen("PPCollectUI"));
        Assert.Equal(0, rig.Cash);

        rig.OpenCollect(PickCondition.ad, 30);
        // No tap is needed this time: the outcome event itself makes the screen credit the offer.
        rig.Raise(GameEvents.EKiboAdCollect, new EKiboAdCollect { IsSuc = true });
        Assert.Equal(30, rig.Cash);
        Assert.Contains("EKiboPPMoneyChange 30", rig.Raised);
    }

    [Fact]
    public void AVideoOutcomeWhileTheScreenIsHiddenOnlySendsTheCloseAgain()
    {
        using var rig = new PPRig();
        rig.OpenCollect(PickCondition.ad, 30);
        rig.Raise(GameEvents.U2GPPCollect, new U2GPPCollect { Open = false });
        rig.Raised.Clear();
        // The video counts as watched, yet nothing may be credited, because the offer's screen is
        // already closed.
        rig.Raise(GameEvents.EKiboAdCollect, new EKiboAdCollect { IsSuc = true });
        Assert.Equal(["U2GPPCollect close"], rig.Raised);
        Assert.Equal(0, rig.Cash);
    }

    // ----- daily sign-in -----

    [Fact]
    public void WithThreeDaysTakenTheFirstThreeCellsShowTakenAndSigningInClosesTheScreen()
    {
        using var rig = new PPRig();
        // Each call takes one day, so the screen opens with days 1 to 3 taken.
        for (var i = 0; i < 3; i++) rig.Global.SureSignIn();
        rig.Raise(GameEvents.U2GPPSignIn, new U2GPPSignIn { Open = true });
        rig.Host.Step();
        var items = rig.SignIn.Items;
        Assert.Equal(Enumerable.Range(1, 7), items.Select(i => i.Day));
        Assert.Equal(["DAY 1", "DAY 2", "DAY 3", "DAY 4", "DAY 5", "DAY 6", "DAY 7"], items.Select(i => i.TxtDay.Value));
        Assert.Equal([true, true, true, false, false, false, false], items.Select(i => i.IsSignIn));
        // Ties the background to the cell's own flag, so colour and state cannot drift apart.
        Assert.All(items, i => Assert.Equal(i.IsSignIn ? ItemSign.BgSignIn : ItemSign.Bg2UnSignIn, i.ImgBg.Color));

        rig.Tap(rig.SignIn.BtnCollect);
        Assert.Equal(1, rig.Kibo.SignRequests);
        // The count goes from 3 to 4 through the screen, since the fake controller only counts the
        // request.
        Assert.Equal(4, rig.Global.SignInDays);
        Assert.False(rig.Controller.IsOpen("PPSignInUI"));

        // Built once: a later showing keeps the cells it had.
        rig.Raise(GameEvents.U2GPPSignIn, new U2GPPSignIn { Open = true });
        rig.Host.Step();
        // Building the cells again would have left fourteen children.
        Assert.Equal(7, rig.SignIn.ContainerItems.Transform.ChildCount);
        // Index 3 is day 4. It has been taken by now, but the cell still shows the state it was
        // built with.
        Assert.False(rig.SignIn.Items[3].IsSignIn);
    }

    // ----- rules -----

    [Fact]
    public void TheRulesSayWhatThePlayerNeedsToKnowAndCloseWithTheirButton()
    {
        using var rig = new PPRig();
        // Line breaks become spaces so that a phrase wrapped over two lines of a rule is still
        // found.
        var all = string.Join(" ", PPTemplates.Rules.Select(r => r.Body.Replace('\n', ' ')));
        foreach (var words in (string[])["virtual", "approved", "No purchase", "7 days", "not valid", "video"])
            Assert.Contains(words, all, StringComparison.Ordinal);

        rig.Raise(GameEvents.U2GPPRule, new U2GPPRule { Open = true });
        rig.Host.Step();
        rig.Tap(rig.Controller.RuleUI!.BtnClose);
        Assert.False(rig.Controller.IsOpen("PPRuleUI"));
        Assert.Equal(1, rig.Audio.Clicks);
    }

    // ----- cash-out -----

    [Theory]
    [InlineData(500, true, "You can cash out now!")]
    [InlineData(499, false, "0.01 more to cash out")]
    [InlineData(800, true, "You can cash out now!")]
    public void TheCashOutButtonsWakeExactlyAtTheTarget(int cash, bool enabled, string tip1)
    {
        using var rig = new PPRig();
        // The balance is set before the screen opens, because the texts and buttons checked here
        // are worked out on opening.
        rig.Cash = cash;
        rig.Raise(GameEvents.U2GPPCashOut, new U2GPPCashOut { Open = true });
        var ui = rig.CashOut;
        Assert.Equal(KiboBase.CentToString(cash), ui.TxtMoneyNum.Value);
        Assert.Equal(enabled, ui.BtnPPCashOut.Interactable);
        Assert.Equal(enabled, ui.BtnAmzCashOut.Interactable);
        // The icons must stop taking taps together with the buttons, or they would offer a way
        // around a grey button.
        Assert.Equal(enabled, ui.ImgIconPP.RaycastTarget);
        Assert.Equal(enabled, ui.ImgIconAmz.RaycastTarget);
        Assert.Equal("You need to have 5.00 USD to cash out.", ui.Tip.Value);
        // The target itself is enough: 500 and 800 both enable the buttons, while 499 leaves 500 -
        // 499 = 1 cent, shown as 0.01.
        Assert.Equal(tip1, ui.Tip1.Value);
    }

    [Fact]
    public void BeforeTheConfigurationArrivesTheButtonsAreGreyAndTheTipsSaySo()
    {
        using var rig = new PPRig(withConfig: false);
        // Far above the target in the rig's configuration, so the grey buttons can only come from
        // the missing configuration and not from a low balance.
        rig.Cash = 100000;
        rig.Raise(GameEvents.U2GPPCashOut, new U2GPPCashOut { Open = true });
        Assert.False(rig.CashOut.BtnPPCashOut.Interactable);
        Assert.False(rig.CashOut.BtnAmzCashOut.Interactable);
        Assert.Equal(PPCashOutUI.NotReachableTip, rig.CashOut.Tip.Value);
        Assert.Equal(PPCashOutUI.NotReachableTip1, rig.CashOut.Tip1.Value);
    }

    [Fact]
    public void TheCashOutButtonsLeadToTheAccountScreenAndTheRulesButtonToTheRules()
    {
        using var rig = new PPRig();
        rig.Cash = 600;
        // Both cash-out buttons run through the same steps, as they must lead to the same account
        // screen.
        foreach (var pick in (Func<PPCashOutUI, Component>[])[u => u.BtnPPCashOut, u => u.BtnAmzCashOut])
        {
            rig.Raise(GameEvents.U2GPPCashOut, new U2GPPCashOut { Open = true });
            rig.Host.Step();
            rig.Raised.Clear();
            rig.Tap(pick(rig.CashOut));
            // The cash-out screen closes before the account screen opens.
            Assert.Equal(["U2GPPCashOut close", "U2GPPLogin open"], rig.Raised);
            Assert.True(rig.Controller.IsOpen("PPLoginUI"));
            // Closed again so that the second round does not find the account screen already open.
            rig.Raise(GameEvents.U2GPPLogin, new U2GPPLogin { Open = false });
        }
        rig.Raise(GameEvents.U2GPPCashOut, new U2GPPCashOut { Open = true });
        rig.Host.Step();
        rig.Raised.Clear();
        rig.Tap(rig.CashOut.BtnRule);
        // The order is the reverse of the cash-out buttons: the rules open first, and then this
        // screen closes.
        Assert.Equal(["U2GPPRule open", "U2GPPCashOut close"], rig.Raised);
    }

    // ----- account -----

    [Theory]
    [InlineData("not an address", "also wrong", PPLoginUI.BadEmail)]
    [InlineData("player@example.com", "", PPLoginUI.BadEmail)]
    [InlineData("player@example", "player@example.com", PPLoginUI.BadAccount)]
    public void AFormWithABadAddressSendsNothingAndNamesTheEmailFirst(string account, string email, string message)
    {
        using var rig = new PPRig();
        rig.Cash = 500;
        rig.Raise(GameEvents.U2GPPLogin, new U2GPPLogin { Open = true });
        rig.Login.InputAccount.Text = account;
        rig.Login.InputEmail.Text = email;
        rig.Host.Step();
        rig.Tap(rig.Login.BtnSure);
        // With both fields wrong the email message wins, as in the first row. The second row has
        // just the email empty, and the third just an account whose domain has no dot.
        Assert.Equal(message, rig.Login.TxtMsg.Value);
        Assert.True(rig.Login.ContainerMsg.ActiveSelf);
        // The waiting mask must stay off, since no request was sent whose answer could remove it.
        Assert.False(rig.Login.Mask.ActiveSelf);
        Assert.DoesNotContain(rig.Server.Requests, r => r.Path == "/v1/cash/review");
    }

    /// <summary>
    /// Gives back a rig with the account form open, validly filled and not yet sent. The caller
    /// owns the rig and must dispose it.
    /// </summary>
    private static PPRig Filled(int cash = 500)
    {
        var rig = new PPRig();
        rig.Cash = cash;
        rig.Raise(GameEvents.U2GPPLogin, new U2GPPLogin { Open = true });
        rig.Login.InputAccount.Text = "payee@example.com";
        rig.Login.InputEmail.Text = "player@example.com";
        rig.Host.Step();
        return rig;
    }

    [Fact]
    public void AnAcceptedRequestShowsTheReviewIdUntilOkThenClosesAndTheBalanceDropsAtOnce()
    {
        using var rig = Filled(cash: 700);
        rig.Tap(rig.Login.BtnSure);
        // The mask covers the form from the tap until the answer arrives, which the next line
        // waits for in real time.
        Assert.True(rig.Login.Mask.ActiveSelf);
        Assert.True(rig.StepUntil(() => !rig.Login.IsWaiting));

        // The review id follows the message on a line of its own, separated by a carriage return
        // and a line feed.
        Assert.Equal(PPLoginUI.Submitted + "\r\nr-1", rig.Login.TxtMsg.Value);
        Assert.False(rig.Login.Mask.ActiveSelf);
        // The first item's 500 is taken from 700 as soon as the request is accepted, before the
        // player presses OK.
        Assert.Equal(200, rig.Cash);
        Assert.Contains("EKiboPPMoneyChange -500", rig.Raised);
        // Single also proves that the one tap sent exactly one review request.
        var body = rig.Server.Requests.Single(r => r.Path == "/v1/cash/review").Body;
        Assert.Contains("\"email\":\"player@example.com\"", body, StringComparison.Ordinal);
        // Different addresses in the two fields make a mix-up of email and account visible.
        Assert.Contains("\"paypal_account\":\"payee@example.com\"", body, StringComparison.Ordinal);

        // Still open for the player to read, however long they take.
        rig.Host.StepMs(30000);
        Assert.True(rig.Controller.IsOpen("PPLoginUI"));
        Assert.Equal(PPLoginUI.Submitted + "\r\nr-1", rig.Login.TxtMsg.Value);

        rig.Tap(rig.Login.BtnOk);
        rig.Host.StepMs(400);
        // After a success OK closes the whole screen, whereas after a failure it puts away just
        // the message.
        Assert.False(rig.Controller.IsOpen("PPLoginUI"));
        Assert.False(rig.Login.ContainerMsg.ActiveSelf);

        // The fields keep what was typed for the next opening.
        rig.Raise(GameEvents.U2GPPLogin, new U2GPPLogin { Open = true });
        Assert.Equal("payee@example.com", rig.Login.InputAccount.Text);
        Assert.False(rig.Login.ContainerMsg.ActiveSelf);
    }

    /// <summary>
    /// The logged code comes from the HTTP status when the call itself fails, here 500, and from
    /// the state in the body when the server answers 200 but refuses, here 13.
    /// </summary>
    [Theory]
    [InlineData(500, "{}", 500L)]
    [InlineData(200, "{\"state\":{\"code\":13,\"msg\":\"limit\"}}", 13L)]
    public void AFailedOrRefusedRequestShowsServerNotRespondingAndLogsItsCode(int status, string answer, long code)
    {
        using var rig = Filled();
        rig.Review = _ => new InMemoryHttpHandler.Answer(status, answer);
        rig.Tap(rig.Login.BtnSure);
        Assert.True(rig.StepUntil(() => !rig.Login.IsWaiting));
        Assert.Equal(PPLoginUI.NotResponding, rig.Login.TxtMsg.Value);
        Assert.False(rig.Login.Mask.ActiveSelf);
        Assert.True(rig.Controller.IsOpen("PPLoginUI"));
        // A request that was not accepted must leave the balance untouched.
        Assert.Equal(500, rig.Cash);
        // The space after the code keeps a longer number from matching: 13 must not be satisfied
        // by 130.
        Assert.Contains(rig.Log.Lines, l => l.Message.StartsWith("kibo:submit fail " + code + " ", StringComparison.Ordinal));

        // OK only puts the message away: the form stays for another try.
        rig.Host.StepMs(400);
        rig.Tap(rig.Login.BtnOk);
        rig.Host.StepMs(400);
        Assert.True(rig.Controller.IsOpen("PPLoginUI"));
        Assert.False(rig.Login.ContainerMsg.ActiveSelf);
    }

    [Fact]
    public void NoAnswerWithinTwentySecondsShowsServerNotRespondingAndALateAnswerCannotCoverANewTry()
    {
        using var rig = Filled();
        // One gate for each request, so the test decides when each answer leaves the server.
        using var first = new SemaphoreSlim(0);
        using var second = new SemaphoreSlim(0);
        var count = 0;
        rig.Review = _ =>
        {
            // Counted atomically because the two requests can be answered on different threads.
            // The wait is capped at 30 real seconds, so a failed test cannot hold the server
            // forever.
            var n = Interlocked.Increment(ref count);
            (n == 1 ? first : second).Wait(TimeSpan.FromSeconds(30));
            return n == 1 ? new InMemoryHttpHandler.Answer(502, "{}") : PPRig.Accepted("r-2");
        };
        rig.Tap(rig.Login.BtnSure);
        // These are stepped milliseconds, not real ones: the wait is just short of the limit, and
        // the next step takes it past 20 seconds.
        rig.Host.StepMs(19900);
        Assert.True(rig.Login.Mask.ActiveSelf);
        Assert.False(rig.Login.ContainerMsg.ActiveSelf);
        rig.Host.StepMs(200);
        Assert.False(rig.Login.Mask.ActiveSelf);
        Assert.Equal(PPLoginUI.NotResponding, rig.Login.TxtMsg.Value);

        // A new try is out when the first one's failure finally comes back: it is dropped.
        rig.Host.StepMs(400);
        rig.Tap(rig.Login.BtnOk);
        rig.Host.StepMs(400);
        rig.Tap(rig.Login.BtnSure);
        // The second request is out while the first is still held at its gate, which is the
        // overlap this test needs.
        Assert.True(rig.Login.IsWaiting);
        first.Release();
        Assert.True(rig.Host.Web.InFlight > 0);
        // One request left in flight means the first answer is back while the second is still
        // held.
        Assert.True(rig.StepUntil(() => rig.Host.Web.InFlight == 1));
        // A few more frames give the late 502 the chance to do harm: it must neither lift the mask
        // nor show a message.
        rig.Host.Step(3);
        Assert.True(rig.Login.Mask.ActiveSelf);
        Assert.False(rig.Login.ContainerMsg.ActiveSelf);

        second.Release();
        Assert.True(rig.StepUntil(() => !rig.Login.IsWaiting));
        // The id r-2 belongs to the second request, so the message on screen comes from the new
        // try.
        Assert.Equal(PPLoginUI.Submitted + "\r\nr-2", rig.Login.TxtMsg.Value);
    }
}
