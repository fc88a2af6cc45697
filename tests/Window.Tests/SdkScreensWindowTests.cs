/*
 * Drives the cash-out screens from outside the process: it writes a profile and balance into a
 * temporary folder, starts a cash-out server and the game as separate processes, and then presses,
 * types and reads the UI dump. Each step waits for the dump to show its precondition before the
 * next input is sent, because the game answers input in its own time. The payout is checked on
 * both sides, in the game's panels and in the server's list of reviews. Another test measures
 * drawn pixels, since the dump only reports text, and a theory checks how bad option values end
 * the run.
 */
using System.Globalization;
using Engine.Mathematics;
using Engine.Prefs;
using Game.App;
using Game.Plugins.Persist;
using Game.Progress;
using KiboNS;
using TestSupport;
using Window.Tests.Support;

namespace Window.Tests;

/// <summary>
/// The cash-out SDK's own screens in the real window against the real cash-out server: the entry icon in
/// place of the cash button, the centre it opens, a refused e-mail and an accepted payout request.
/// </summary>
public sealed class SdkScreensWindowTests : IDisposable
{
    /// <summary>
    /// In cents, so the icon shows "$1.35" and the card "1.35". It must cover
    /// TestCashOutConfig.FirstItemCents, because the payout test needs PayPal to be interactable.
    /// </summary>
    private const int Balance = 135;

    private const string Icon = "KiboEnterIconCanvas/KiboEnterIcon";
    private const string IconAmount = Icon + "/Amount";
    private const string CashButton = "GameUI/TopInfo/PpBtn";
    private const string Single = "KiboCenterCanvas/AmountTarget";
    private const string PayPal = Single + "/PaypalCashOutButton";
    private const string CentreAmount = Single + "/Card/AmountText";
    private const string Title = Single + "/TopTitle";
    private const string Delivery = Single + "/Card/Delivery";
    private const string Form = "KiboCenterCanvas/KiboPanel/Panel";
    private const string AccountField = Form + "/AccountInput";
    private const string EmailField = Form + "/EmailInput";
    private const string Submit = Form + "/SubmitButton";
    private const string Fail = "KiboCenterCanvas/FailPanel";
    private const string Success = "KiboCenterCanvas/SuccessPanel";

    private const string Account = "player@example.com";
    /// <summary>
    /// Has no @, which is what gets it refused; the good address differs only in that character.
    /// </summary>
    private const string BadEmail = "player.two.example.com";
    private const string GoodEmail = "player.two@example.com";

    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sdk-screens-window-").FullName;

    [Theory]
    [InlineData("GAME_REWARD_SCREENS", "kibo", "RewardScreens (GAME_REWARD_SCREENS) wants \"game\" or \"sdk\", not \"kibo\"")]
    [InlineData("GAME_SDK_CENTER", "grid", "SdkCenter (GAME_SDK_CENTER) wants \"single\" or \"list\", not \"grid\"")]
    public void AValueOutsideTheChoicesRefusesTheRunWithStatusTwo(string variable, string value, string message)
    {
        // Runs headless to its end and needs no window, so this test has no Skip.
        var run = FinishedProcess.Run("dotnet", [FinishedProcess.GameDll(), "--check-options", "--headless", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string> { [variable] = value });

        Assert.Equal(2, run.ExitCode);
        // The whole of stderr is compared, so any extra line of output would fail the test as
        // well.
        Assert.Equal($"Game: cannot read settings: {message}\n", run.Stderr);
    }

    [SkippableFact]
    public void TheEntryIconOpensTheCentreWhereAWrongEmailIsRefusedAndAPayoutRequestIsAccepted()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        // The profile and balance have to be in the folder before DumpedGame's constructor starts
        // the game on it.
        SavedProgress.SignedInForGood(_dir);
        SavedProgress.StoreBalance(_dir, Balance);
        var ads = Path.Combine(_dir, "ads.test.json");
        File.WriteAllText(ads, """{"interstitialFill": "never", "banner": false, "attributionDelay": 0.2}""");
        // Declared before the game, so it is disposed after it: the server outlives its client.
        using var server = new CashOutServerProcess(null, "--config", TestCashOutConfig.Write(_dir));
        using var run = new DumpedGame(_dir, 540, 960, new Dictionary<string, string>
        {
            ["GAME_CASHOUT_URL"] = server.BaseAddress,
            ["GAME_KIBO_SECRET"] = CashOutServerProcess.Secret,
            ["GAME_ADS_CONFIG"] = ads,
            ["GAME_REWARD_SCREENS"] = "sdk",
        });
        run.WaitForBoard();

        var opened = run.WaitFor(d => d.Text(IconAmount) == "$1.35", "the entry icon with the stored balance");
        Assert.False(opened.Has(CashButton), "the game's cash button shows beside the SDK's icon");

        run.PressStill(Icon);
        var centre = run.WaitFor(d => d.Text(CentreAmount) == "1.35", "the centre with the balance");
        Assert.True(centre.Interactable(PayPal), "PayPal is grey above the item's price");
        run.PressStill(PayPal);

        // The form's rectangle must settle before the click; later clicks can take positions from
        // run.Last, the dump of the latest wait.
        run.Click(run.WaitStill(AccountField).Centre(AccountField));
        // Keystrokes go to whichever field has the focus, so typing waits until the dump reports
        // it.
        run.WaitFor(d => d.At(AccountField) is { Focused: true }, "the account field focused");
        run.Type(Account);
        run.WaitFor(d => d.At(AccountField)?.Length == Account.Length, "the account typed");
        run.Click(run.Last.Centre(EmailField));
        run.WaitFor(d => d.At(EmailField) is { Focused: true }, "the e-mail field focused");
        run.Type(BadEmail);
        run.WaitFor(d => d.At(EmailField)?.Length == BadEmail.Length, "the wrong e-mail typed");
        run.PressStill(Submit);
        var refused = run.WaitFor(d => d.Has(Fail), "the fail panel");
        Assert.Equal("Input error", refused.Text(Fail + "/Title"));
        Assert.StartsWith("Incorrect email address format", refused.Text(Fail + "/Text"), StringComparison.Ordinal);

        run.PressStill(Fail + "/OkButton");
        // Closing the panel must lead back to the form, where the e-mail can be corrected without
        // starting again.
        run.WaitFor(d => !d.Has(Fail) && d.Has(EmailField), "the fail panel closed over the form");
        run.Click(run.Last.Centre(EmailField));
        run.WaitFor(d => d.At(EmailField) is { Focused: true }, "the e-mail field focused again");
        // Selects the refused address so that typing replaces it instead of adding to it.
        run.Key("ctrl+a");
        run.Type(GoodEmail);
        run.WaitFor(d => d.At(EmailField)?.Length == GoodEmail.Length, "the good e-mail typed over the wrong one");
        run.PressStill(Submit);

        // Waits for a non-empty id, not just for the panel, because the id is the key to the
        // server's row below.
        var accepted = run.WaitFor(d => d.Text(Success + "/ReviewId") is { Length: > 0 }, "the success panel with a review id");
        var reviewId = accepted.Text(Success + "/ReviewId")!;
        Assert.True(KiboAchievementManager.IsValidReviewId(reviewId), reviewId);
        // The price of the first item is taken off the balance. The icon's text carries the "$"
        // and the card's does not, hence left[1..] for the card.
        var left = "$" + KiboBase.CentToString(Balance - TestCashOutConfig.FirstItemCents);
        Assert.Equal(left[1..], accepted.Text(CentreAmount));
        run.WaitFor(d => d.Text(IconAmount) == left, "the icon with the balance less the item");

        var (code, list) = server.Operator("reviews", "list");
        Assert.True(code == 0, list);
        // SingleOrDefault gives null when no line holds the id and throws when several do, so
        // passing means exactly one row.
        var row = list.Split('\n').SingleOrDefault(l => l.Contains(reviewId, StringComparison.Ordinal));
        Assert.True(row is not null, $"the server lists no review {reviewId}:\n{list}");
        // Shows that the corrected address reached the server, not only that the game accepted it.
        Assert.Contains(GoodEmail, row, StringComparison.Ordinal);
        run.Quit();
    }

    [SkippableFact]
    public void InChineseTheCentreDrawsTheTablesTextsWithRealGlyphs()
    {
        Skip.If(Xdo.WhyUnavailable is not null, Xdo.WhyUnavailable);
        SavedProgress.SignedInForGood(_dir);
        SavedProgress.StoreBalance(_dir, Balance);
        using var server = new CashOutServerProcess(null, "--config", TestCashOutConfig.Write(_dir));
        using var run = new DumpedGame(_dir, 540, 960, new Dictionary<string, string>
        {
            ["GAME_CASHOUT_URL"] = server.BaseAddress,
            ["GAME_KIBO_SECRET"] = CashOutServerProcess.Secret,
            ["GAME_REWARD_SCREENS"] = "sdk",
            ["GAME_LANGUAGE"] = "zh",
        });
        run.WaitForBoard();
        run.WaitFor(d => d.Text(IconAmount) == "$1.35", "the entry icon with the stored balance");

        run.PressStill(Icon);
        // The expected texts come from the SDK's own table, so rewording an entry does not break
        // the test.
        var zh = KiboLanguage.config[KIBO_LANGUAGE.zh];
        var centre = run.WaitFor(d => d.Text(Title) == zh["CenterCanvas_TargetAmount_TopTitle"], "the centre's title in Chinese");
        Assert.Equal(zh["CenterCanvas_ItemDetail_TopText"], centre.Text(Delivery));

        // A glyph that no face has is left out, not drawn as a box: a text whose glyphs were all missing
        // would leave its rectangle blank.
        var shot = run.Game.ScreenshotUntil(new Vec2(4, 4), s => Ink(s, centre.At(Title)!) > 150 && Ink(s, centre.At(Delivery)!) > 150, 5_000);
        // Asserted on the returned shot so that a failure reports the number of pixels counted.
        Assert.True(Ink(shot, centre.At(Title)!) > 150, $"the title has {Ink(shot, centre.At(Title)!)} pixels of ink");
        Assert.True(Ink(shot, centre.At(Delivery)!) > 150, $"the delivery line has {Ink(shot, centre.At(Delivery)!)} pixels of ink");
        run.Quit();
    }

    /// <summary>The pixels of an element's rectangle that differ clearly from the colour at its top-left corner.</summary>
    private static int Ink(PngImage shot, UIElement e)
    {
        // Rect is x, y, width, height: [100, 50, 200, 40] covers x 100 to 299 and y 50 to 89.
        // Right and bottom are cut to the shot; left and top are used as they are and must lie
        // inside it.
        int x0 = (int)e.Rect[0], y0 = (int)e.Rect[1], x1 = Math.Min(shot.Width, (int)(e.Rect[0] + e.Rect[2])), y1 = Math.Min(shot.Height, (int)(e.Rect[1] + e.Rect[3]));
        // Taken as the background, so the corner must be free of glyphs.
        var back = shot.Pixel(x0, y0);
        var ink = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = shot.Pixel(x, y);
                // The channel differences are summed: 40 on each gives 120 and is not counted, 41
                // on each gives 123 and is. Faint edges and slight shading therefore stay out.
                if (Math.Abs(p.R - back.R) + Math.Abs(p.G - back.G) + Math.Abs(p.B - back.B) > 120) ink++;
            }
        }
        return ink;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
