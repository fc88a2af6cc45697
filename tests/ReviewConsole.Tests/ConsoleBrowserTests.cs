/*
 * Drives the console through headless Chromium with scripts disabled, and checks both what the
 * pages show and what the server stored. The browser comes from a class fixture that the tests
 * share, while xUnit builds a new instance of the class, with its own server, for each test. A
 * test first skips itself when Chromium is absent, then seeds an operator and requests directly on
 * the server, opens a page in a new browser context and signs in through the form. The operator
 * has to be added before the sign-in, and outcomes are read back from the server's store as well
 * as from the page.
 */
using CashOutServer.Reviews;
using Microsoft.Playwright;
using ReviewConsole.Tests.Support;

namespace ReviewConsole.Tests;

/// <summary>The console in a real headless Chromium: log-in, filters, decisions, refusals and log-out.</summary>
public sealed class ConsoleBrowserTests(BrowserFixture browser) : IClassFixture<BrowserFixture>, IDisposable
{
    private readonly ConsoleFactory _server = new();

    /// <summary>
    /// Disposes only this test's server; the browser belongs to the class fixture and must stay
    /// open for the next test.
    /// </summary>
    public void Dispose() => _server.Dispose();

    /// <summary>
    /// A new context has its own cookie jar, so a session from one test cannot carry over into
    /// another. The null-forgiving access to the browser relies on the caller having run its
    /// Chromium skip check first.
    /// </summary>
    private async Task<IPage> OpenAsync()
    {
        var context = await browser.Browser!.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 1280, Height = 900 },
            // The console must work with scripts off; it has none, and this proves nothing relies on them.
            JavaScriptEnabled = false,
        });
        return await context.NewPageAsync();
    }

    /// <summary>
    /// Starts at the root rather than the log-in page, so each call also proves that a visitor
    /// without a session is redirected. The page must not be signed in yet, or the URL assertion
    /// fails. The outcome of the log-in is left to the caller, which lets a test pass a wrong
    /// password.
    /// </summary>
    private async Task LogInAsync(IPage page, string password = ConsoleFactory.Password)
    {
        await page.GotoAsync(_server.Console + "/");
        Assert.EndsWith("/login", page.Url, StringComparison.Ordinal);
        await page.FillAsync("#name", "alice");
        await page.FillAsync("#password", password);
        await page.ClickAsync("#login");
    }

    [SkippableFact]
    public async Task AnOperatorLogsInFiltersApprovesOneRejectsAnotherAndFindsBothInTheAuditLog()
    {
        // The skip has to come before the browser is touched; with SkippableFact the test is then
        // reported as skipped instead of failed.
        Skip.If(Chromium.Path is null, Chromium.Missing);
        await _server.AddOperatorAsync("alice");
        // Requested a day ago (60 * 24 minutes) and decided 20 hours ago, so the decision falls
        // after its request and before the ones made in the browser. It shares device-1 with the
        // request approved later, giving that device a history to display.
        var earlier = await _server.AddRequestAsync("device-1", "g2", minutesAgo: 60 * 24);
        Assert.Equal(DecisionOutcome.Done, await _server.Decisions.DecideAsync(earlier, ReviewStatus.Approved, "first payout", "bob", _server.Clock.GetUtcNow().AddHours(-20)));
        var first = await _server.AddRequestAsync("device-1", "g0", minutesAgo: 60);
        var second = await _server.AddRequestAsync("device-2", "g1", minutesAgo: 30);
        var third = await _server.AddRequestAsync("device-3", "g0", minutesAgo: 10);
        var page = await OpenAsync();

        await LogInAsync(page);
        Assert.Equal(_server.Console + "/", page.Url);
        // Four requests were seeded and one is already decided, which leaves three pending and one
        // approved.
        Assert.Equal("pending 3", (await page.InnerTextAsync("#count-pending")).Trim());
        Assert.Equal("approved 1", (await page.InnerTextAsync("#count-approved")).Trim());
        await Screenshot(page, "console-queue.png");

        // Only the second request is for g1, so the filtered queue must shrink to one row. That
        // also keeps the row link below unambiguous, as Playwright refuses to click a locator that
        // matches several elements.
        await page.SelectOptionAsync("#item", "g1");
        await page.ClickAsync("#apply");
        Assert.Contains("item=g1", page.Url);
        var rows = await page.Locator("#queue tbody tr").AllInnerTextsAsync();
        Assert.Contains("device-2", Assert.Single(rows));
        await page.Locator("#queue tbody tr a").ClickAsync();
        await page.FillAsync("#reject-reason", "PayPal account used by another device");
        await page.ClickAsync("#reject");
        Assert.Equal("Recorded: rejected.", (await page.InnerTextAsync("#notice")).Trim());

        // Leaves the g1 filter, which would hide the first request because its item is g0. Two
        // pending rows remain, so the link is chosen by request id.
        await page.GotoAsync($"{_server.Console}/?status=pending");
        await page.ClickAsync($"#queue a[href='/request?id={first}']");
        Assert.Contains("player.device-1@example.org", await page.InnerTextAsync("#fields"));
        // This text is the reason given for the earlier request, so finding it proves that the
        // page lists the device's other requests.
        Assert.Contains("first payout", await page.InnerTextAsync("#device-requests"));
        Assert.Contains("ads_watched", await page.InnerTextAsync("#achievements"));
        await Screenshot(page, "console-request.png");
        await page.ClickAsync("#approve");
        Assert.Equal("Recorded: approved.", (await page.InnerTextAsync("#notice")).Trim());
        // Once decided, the request must no longer offer the approve button.
        Assert.Equal(0, await page.Locator("#approve").CountAsync());

        await page.ClickAsync("#nav-audit");
        var audit = await page.InnerTextAsync("#audit");
        // The inner text of a table separates cells with tabs, so this matches the operator and
        // the decision in adjacent cells of one row.
        Assert.Contains("alice\tapproved", audit);
        Assert.Contains("alice\trejected", audit);
        Assert.Contains("PayPal account used by another device", audit);

        Assert.Equal(ReviewStatus.Approved, (await _server.Store.GetAsync(first))!.Status);
        var rejected = await _server.Store.GetAsync(second);
        Assert.Equal((ReviewStatus.Rejected, "PayPal account used by another device"), (rejected!.Status, rejected.Reason));
        Assert.Equal(ReviewStatus.Pending, (await _server.Store.GetAsync(third))!.Status);
        // The expected order is newest decision first: the approval was made after the rejection,
        // and the seeded decision is 20 hours old.
        var entries = await _server.Decisions.RecentAsync(0, 10);
        Assert.Equal([(first, "alice", ReviewStatus.Approved), (second, "alice", ReviewStatus.Rejected), (earlier, "bob", ReviewStatus.Approved)],
            entries.Select(e => (e.ReviewId, e.Operator, e.Decision)));
    }

    [SkippableFact]
    public async Task AWrongPasswordStaysOnTheLogInPageWithoutASession()
    {
        Skip.If(Chromium.Path is null, Chromium.Missing);
        await _server.AddOperatorAsync("alice");
        var page = await OpenAsync();

        await LogInAsync(page, "not the password");

        // The address is the same before and after a failed attempt, so the message and the cookie
        // checks carry the proof.
        Assert.EndsWith("/login", page.Url, StringComparison.Ordinal);
        Assert.Equal("Wrong name or password.", (await page.InnerTextAsync("#problem")).Trim());
        // Looks for the session cookie by name, because the log-in form sets a cookie of its own.
        Assert.DoesNotContain(await page.Context.CookiesAsync(), c => c.Name == "cashout_console");
        await page.GotoAsync(_server.Console + "/audit");
        Assert.EndsWith("/login", page.Url, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task AFormPostedWithoutItsAntiForgeryTokenIsRefused()
    {
        Skip.If(Chromium.Path is null, Chromium.Missing);
        await _server.AddOperatorAsync("alice");
        var id = await _server.AddRequestAsync("device-1");
        var page = await OpenAsync();
        // Signing in first makes the absent token the only reason left for a refusal. The request
        // below is sent through the page's context, which shares its cookies, and follows no
        // redirect, so the server's own status is what gets asserted.
        await LogInAsync(page);

        // The browser's own cookies, session included, and a form without the token.
        var response = await page.Context.APIRequest.PostAsync(_server.Console + "/decide", new APIRequestContextOptions
        {
            Form = page.Context.APIRequest.CreateFormData().Set("id", id).Set("decision", "approve"),
            MaxRedirects = 0,
        });

        Assert.Equal(400, response.Status);
        Assert.Contains("not sent by this console page", await response.TextAsync());
        // The status code alone would not show that nothing was written, so both the request and
        // its decision log are checked.
        Assert.Equal(ReviewStatus.Pending, (await _server.Store.GetAsync(id))!.Status);
        Assert.Empty(await _server.Decisions.ForReviewAsync(id));
    }

    [SkippableFact]
    public async Task APageOpenedAfterLogOutAsksForALogIn()
    {
        Skip.If(Chromium.Path is null, Chromium.Missing);
        await _server.AddOperatorAsync("alice");
        var id = await _server.AddRequestAsync("device-1");
        var page = await OpenAsync();
        await LogInAsync(page);
        // Copied before the log-out so that it can be replayed afterwards. Single also fails the
        // test if the log-in left no session cookie.
        var session = (await page.Context.CookiesAsync()).Single(c => c.Name == "cashout_console");

        await page.ClickAsync("#logout");
        await page.GotoAsync($"{_server.Console}/request?id={id}");

        Assert.EndsWith("/login", page.Url, StringComparison.Ordinal);
        Assert.Equal("Log in", (await page.InnerTextAsync("h1")).Trim());
        // The old cookie, put back, is worth nothing: the server ended the session.
        await page.Context.AddCookiesAsync([new Cookie { Name = session.Name, Value = session.Value, Domain = session.Domain, Path = session.Path }]);
        await page.GotoAsync($"{_server.Console}/request?id={id}");
        Assert.EndsWith("/login", page.Url, StringComparison.Ordinal);
    }

    /// <summary>Saves a screenshot when CONSOLE_SCREENSHOTS names a folder (the README's pictures).</summary>
    private static async Task Screenshot(IPage page, string name)
    {
        // With the variable unset or empty nothing is written and the test goes on unchanged.
        var folder = Environment.GetEnvironmentVariable("CONSOLE_SCREENSHOTS");
        if (!string.IsNullOrEmpty(folder))
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name), FullPage = true });
    }
}
