using System.Diagnostics;
using System.Globalization;
using Engine.Prefs;
using Game.App;
using Game.Plugins.Persist;
using Game.Progress;
using Game.Screens;
using KiboNS;
using TestSupport;
using Window.Tests.Support;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// Cash rewards in the real window against the real cash-out server: the free offers, an ad offer whose
/// video is skipped and then watched, the cash-out buttons either side of the target, and a payout request
/// typed into the account screen with the real keyboard.
/// </summary>
public sealed class CashRewardWindowTests(ITestOutputHelper output)
{
    // One item of 50 cents and offers of one cent, so that the balance steps across the target a cent at a time.
    private const int Target = 50;
    private const int Offer = 1;
    private const int StartBalance = Target - 3;
    // The chains dragged, one per column, each out of the others' way: 32s where the rest of the board has 2 to 16.
    private const int ChainGrade = 5;

    private const string CashButton = "GameUI/TopInfo/PpBtn";
    private const string CashText = CashButton + "/PpNumTxt";
    private const string CoinLayer = "EffCoinPrent";

    private const string Collect = "PPCollectUI";
    private const string FreeCollect = Collect + "/Container/StateFree/BtnFreeCollect";
    private const string AdState = Collect + "/Container/StateAd";
    private const string AdButton = AdState + "/BtnAd";
    private const string NoThanks = AdState + "/BtnNoThanks";

    private const string Video = "HoplonAds/HoplonRewarded";
    private const string VideoSkip = Video + "/Panel/BtnSkip";
    private const string VideoReward = Video + "/Panel/BtnReward";

    private const string CashOut = "PPCashOutUI";
    private const string PayPal = CashOut + "/Panel/BtnPPCashOut";
    private const string Amazon = CashOut + "/Panel/BtnAmzCashOut";
    private const string CashOutTip = CashOut + "/Panel/Tip1";
    private const string CashOutClose = CashOut + "/Panel/BtnCloseW";

    private const string Login = "PPLoginUI";
    private const string AccountField = Login + "/Panel/InputAccount";
    private const string EmailField = Login + "/Panel/InputEmail";
    private const string Submit = Login + "/Panel/BtnSure";
    private const string Message = Login + "/ContainerMsg/Info/TxtMsg";
    private const string MessageOk = Login + "/ContainerMsg/Info/BtnOk";

    private const string Account = "player@example.com";
    private const string GoodEmail = "player.two@example.com";
    private const string BadEmail = "player.two.example.com";

    [SkippableFact]
    public void OffersCreditOnceAndOnlyForAWatchedVideoAndAPayoutRequestTypedInReachesTheServer()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        using var board = new BoardSetup(540, 960, (x, y) => IsChain(x, y) ? ChainGrade : 1 + x % 2 + 2 * (y % 2));
        SavedProgress.SignedInForGood(board.DataDir);
        SavedProgress.StoreBalance(board.DataDir, StartBalance);
        var adsConfig = Path.Combine(board.DataDir, "ads.test.json");
        // A video long enough to press Skip in, and nothing else of the stand-in on screen.
        File.WriteAllText(adsConfig, """{"rewardedFill": "always", "interstitialFill": "never", "rewardedCountdown": 3, "banner": false, "attributionDelay": 0.2}""");
        using var server = new CashOutServerProcess(null, "--config", TestCashOutConfig.Write(board.DataDir, Target, Offer));
        using var run = new DumpedGame(board, new Dictionary<string, string>
        {
            ["GAME_CASHOUT_URL"] = server.BaseAddress,
            ["GAME_KIBO_SECRET"] = CashOutServerProcess.Secret,
            ["GAME_ADS_CONFIG"] = adsConfig,
        });
        run.WaitForBoard();
        // The cash button appears once the SDK has opened with the server's configuration.
        run.WaitFor(d => d.Text(CashText) == Dollars(StartBalance), "the cash button with the stored balance");

        // The first two offers are the player's free ones: collected with one press, no video, no "No, thanks".
        (int Column, int Length)[] freeChains = [(0, 2), (2, 3)];
        for (var i = 0; i < freeChains.Length; i++)
        {
            var (column, length) = freeChains[i];
            Merge(run, board, column, length);
            var offer = run.WaitFor(d => d.Interactable(FreeCollect), $"free offer {i + 1}");
            Assert.False(offer.Has(AdState), $"free offer {i + 1} shows the ad offer's buttons");
            run.PressStill(FreeCollect);
            var balance = StartBalance + Offer * (i + 1);
            run.WaitFor(d => !d.Has(Collect) && d.Text(CashText) == Dollars(balance), $"free offer {i + 1} credited");
        }

        // One cent below the target both payout buttons are grey.
        var below = OpenCashOut(run);
        Assert.False(below.Interactable(PayPal) || below.Interactable(Amazon), "a payout button takes presses below the target");
        Assert.Equal("0.01 more to cash out", below.Text(CashOutTip));
        run.PressStill(CashOutClose);
        run.WaitFor(d => !d.Has(CashOut), "the cash-out screen closed");

        // The third offer asks for a video; "No, thanks" stays away for its first two seconds.
        Merge(run, board, 4, 3);
        run.WaitFor(d => d.Has(AdButton), "the ad offer");
        var opened = Stopwatch.StartNew();
        Assert.False(run.Last.Has(NoThanks), "\"No, thanks\" shows as the ad offer opens");
        var early = DumpAt(run, opened, 1000);
        Assert.False(early.Has(NoThanks), "\"No, thanks\" shows 1 s after the ad offer opened");
        var late = DumpAt(run, opened, 3000);
        Assert.True(late.Interactable(NoThanks), "\"No, thanks\" cannot be pressed 3 s after the ad offer opened");

        // A skipped video credits nothing and leaves the offer open.
        run.PressStill(AdButton);
        run.PressStill(VideoSkip);
        run.WaitFor(d => !d.Has(Video), "the skipped video closed");
        Thread.Sleep(500);
        var skipped = run.WaitFor(_ => true);
        Assert.True(skipped.Interactable(AdButton), "the offer closed after a skipped video");
        Assert.Equal(Dollars(Target - Offer), skipped.Text(CashText));

        // A watched one credits the offer once, and its coin flies from the middle to the cash button.
        run.PressStill(AdButton);
        run.PressStill(VideoReward);
        var coins = new List<UIElement>();
        var credited = run.WaitFor(d =>
        {
            coins.AddRange(Coins(d));
            return !d.Has(Collect) && !d.Has(Video) && d.Text(CashText) == Dollars(Target) && coins.Count > 0 && !HasCoin(d);
        }, "the watched offer credited and its coins landed");
        Assert.Equal(Dollars(Target), credited.Text(CashText));
        var button = credited.Centre(CashButton);
        float Distance(UIElement coin) => (coin.Centre - button).Length;
        Assert.True(coins.Count >= 2 && Distance(coins[^1]) < Distance(coins[0]) / 2,
            $"the coins did not fly to the cash button at {button}: seen at {string.Join(", ", coins.Select(c => c.Centre))}");

        // At the target the payout buttons take presses; PayPal leads to the account screen.
        var at = OpenCashOut(run);
        Assert.True(at.Interactable(PayPal) && at.Interactable(Amazon), "a payout button is grey at the target");
        Assert.Equal(PPCashOutUI.ReadyTip1, at.Text(CashOutTip));
        run.PressStill(PayPal);

        // The fields are filled with the real keyboard: a click focuses one, Tab moves on, Enter sends.
        run.WaitFor(d => !d.Has(CashOut), "the cash-out screen closed");
        run.Click(run.WaitStill(AccountField).Centre(AccountField));
        run.WaitFor(d => d.At(AccountField) is { Focused: true }, "the account field focused");
        run.Type(Account);
        run.WaitFor(d => d.At(AccountField)?.Length == Account.Length, "the account typed");
        run.Key("Tab");
        run.WaitFor(d => d.At(EmailField) is { Focused: true }, "Tab moving to the e-mail field");
        run.Type(BadEmail);
        run.WaitFor(d => d.At(EmailField)?.Length == BadEmail.Length, "the wrong e-mail typed");
        run.Key("Return");
        var refused = run.WaitFor(d => d.Text(Message) is not null, "the answer to a wrong e-mail");
        Assert.Equal(PPLoginUI.BadEmail, refused.Text(Message));
        run.PressStill(MessageOk);
        var form = run.WaitFor(d => !d.Has(Login + "/ContainerMsg") && d.Has(EmailField), "the message closed over the form");
        Assert.Equal(Account.Length, form.At(AccountField)?.Length);

        run.Click(run.WaitStill(EmailField).Centre(EmailField));
        run.Key("ctrl+a");
        run.Type(GoodEmail);
        run.WaitFor(d => d.At(EmailField)?.Length == GoodEmail.Length, "the good e-mail typed over the wrong one");
        run.PressStill(Submit);
        var accepted = run.WaitFor(d => d.Text(Message)?.StartsWith(PPLoginUI.Submitted, StringComparison.Ordinal) == true, "the request accepted");
        var reviewId = accepted.Text(Message)![PPLoginUI.Submitted.Length..].Trim();
        Assert.False(string.IsNullOrEmpty(reviewId), $"no review id in \"{accepted.Text(Message)}\"");
        Assert.Equal(Dollars(0), accepted.Text(CashText));
        // The confirmation waits for the player.
        Thread.Sleep(1500);
        Assert.Equal(accepted.Text(Message), run.WaitFor(_ => true).Text(Message));
        run.PressStill(MessageOk);
        var closed = run.WaitFor(d => !d.Has(Login), "the account screen closed by OK");
        Assert.Equal(Dollars(0), closed.Text(CashText));

        var (code, list) = server.Operator("reviews", "list");
        Assert.True(code == 0, list);
        var row = list.Split('\n').SingleOrDefault(l => l.Contains(reviewId, StringComparison.Ordinal));
        Assert.True(row is not null, $"the server lists no review {reviewId}:\n{list}");
        Assert.Contains("pending", row, StringComparison.Ordinal);
        Assert.Contains(GoodEmail, row, StringComparison.Ordinal);
        Assert.Contains(Account, row, StringComparison.Ordinal);

        run.Quit();
        Assert.Equal(0, SavedProgress.StoredBalance(board.DataDir));
    }

    // Dragged down the column: the merged tile lands at the bottom and only this column falls. A drag
    // while the last turn is still settling is not taken, so it is made again until the column changes.
    private void Merge(DumpedGame run, BoardSetup board, int column, int length)
    {
        var path = Enumerable.Range(0, length).Reverse().Select(y => board.Centre(column, y)).ToArray();
        bool Merged(UIDump d) => d.Cells.Any(c => c.X == column && c.Y == 0 && c.Value > 1 << ChainGrade);
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            run.Game.Drag(path);
            if (run.TryWaitFor(Merged, 1500))
            {
                output.WriteLine($"column {column} merged on drag {attempt}");
                return;
            }
        }
        Assert.Fail($"three drags down column {column} merged nothing\n{run.Game.Output}");
    }

    private static bool IsChain(int x, int y) => (x, y) is (0, < 2) or (2, < 3) or (4, < 3);

    // The coins themselves, not their parts: the layer's direct children that are drawn.
    private static IEnumerable<UIElement> Coins(UIDump d) =>
        d.Elements.Where(e => e.Path.StartsWith(CoinLayer + "/", StringComparison.Ordinal) && e.Path.IndexOf('/', CoinLayer.Length + 1) < 0);

    private static bool HasCoin(UIDump d) => Coins(d).Any();

    private static string Dollars(int cents) =>
        string.Create(CultureInfo.InvariantCulture, $"${cents / 100}.{cents % 100:00}");

    private static UIDump OpenCashOut(DumpedGame run)
    {
        run.PressStill(CashButton);
        // The buttons are judged once the screen has drawn them from the balance.
        return run.WaitFor(d => d.Has(PayPal) && d.Has(Amazon) && d.Text(CashOutTip) is { Length: > 0 }, "the cash-out screen");
    }

    // The dump as it is ms after the stopwatch started (a little later, never earlier).
    private static UIDump DumpAt(DumpedGame run, Stopwatch since, int ms)
    {
        var left = ms - (int)since.ElapsedMilliseconds;
        if (left > 0) Thread.Sleep(left);
        return run.WaitFor(_ => true);
    }
}
