/*
 * Exercises the console with plain HTTP clients, covering response headers, cookies, log-in
 * limits, session lifetime, competing decisions, form tokens, paging and escaping. Each test gets
 * its own server through the class instance; tests that need other settings build a second one,
 * because settings are passed to its constructor. The usual path is to add an operator, log in,
 * fetch a page and post a form with that page's token, then compare the answer with the stored
 * rows. Time limits are tested by advancing the server's clock, so no test waits for real time to
 * pass.
 */
using System.Net;
using CashOutServer.Reviews;
using ReviewConsole.Tests.Support;

namespace ReviewConsole.Tests;

/// <summary>The console over HTTP: what it refuses, what it keeps apart and how long a log-in lasts.</summary>
public sealed class ConsoleHttpTests : IDisposable
{
    private readonly ConsoleFactory _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Adds the operator and signs in with the shared test password. Success shows as a Redirect,
    /// whereas a page that turns away a visitor without a session answers SeeOther. The caller owns
    /// the returned client and disposes it.
    /// </summary>
    private async Task<ConsoleClient> LoggedInAsync(string name)
    {
        await _server.AddOperatorAsync(name);
        var client = new ConsoleClient(_server.Console);
        var login = await client.LogInAsync(name, ConsoleFactory.Password);
        Assert.Equal(HttpStatusCode.Redirect, login.StatusCode);
        return client;
    }

    [Fact]
    public async Task EveryAnswerForbidsInlineScriptsAndThePagesNeedALogIn()
    {
        using var client = new ConsoleClient(_server.Console);
        // The id x belongs to no request, yet the expected answer is still the redirect to the
        // log-in page: the session is checked before the request is looked up.
        foreach (var path in new[] { "/", "/request?id=x", "/audit", "/login" })
        {
            var response = await client.GetAsync(path);
            // GetValues throws when the header is absent, so an answer without a policy fails
            // here. Joining the values covers a policy sent in several headers.
            var policy = string.Join(";", response.Headers.GetValues("Content-Security-Policy"));
            Assert.Contains("default-src 'none'", policy);
            Assert.DoesNotContain("unsafe-inline", policy);
            // Without a script-src directive scripts fall back to default-src, which is 'none', so
            // the browser runs no script at all.
            Assert.DoesNotContain("script-src", policy);
            if (path != "/login")
            {
                Assert.Equal(HttpStatusCode.SeeOther, response.StatusCode);
                Assert.Equal("/login", response.Headers.Location?.OriginalString);
            }
        }
    }

    /// <summary>
    /// Runs the same log-in with the proxy setting off and on; only the Secure flag may differ
    /// between the two.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheCookiesAreHttpOnlyAndStrictAndSecureBehindATlsProxyAndTheDevicesPortHasNoConsole(bool secure)
    {
        using var server = new ConsoleFactory(new() { ["CashOut:Console:BehindTlsProxy"] = secure ? "true" : "false" });
        await server.AddOperatorAsync("alice");
        // The client keeps no Secure cookie over plain HTTP, so the answers are read as they come.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = new Uri(server.Console) };
        var page = await http.GetAsync("/login");
        // Single requires the log-in page to set exactly one cookie, the one paired with the form.
        var formCookie = page.Headers.GetValues("Set-Cookie").Single();
        // The token is taken from the same answer as the cookie, since the server accepts them
        // only as a pair.
        var form = new FormUrlEncodedContent([new("name", "alice"), new("password", ConsoleFactory.Password), new("__form", ConsoleClient.Token(await page.Content.ReadAsStringAsync()))]);
        using var post = new HttpRequestMessage(HttpMethod.Post, "/login") { Content = form };
        // A Cookie header carries only the name=value part, so everything from the first semicolon
        // on, such as the HttpOnly flag, is cut off.
        post.Headers.Add("Cookie", formCookie.Split(';')[0]);
        var login = await http.SendAsync(post);

        Assert.Equal(HttpStatusCode.Redirect, login.StatusCode);
        var session = login.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("cashout_console=", StringComparison.Ordinal));
        foreach (var cookie in new[] { formCookie, session })
        {
            // The first piece is the cookie's name and value and is skipped, so that only
            // attributes are compared. They are lower-cased because attribute names are
            // case-insensitive.
            var flags = cookie.Split(';').Skip(1).Select(f => f.Trim().ToLowerInvariant()).ToList();
            Assert.Contains("httponly", flags);
            Assert.Contains("samesite=strict", flags);
            // Equality checks both directions: Secure must be present behind a TLS proxy and
            // absent otherwise, where a browser on plain HTTP could refuse to keep the cookie.
            Assert.Equal(secure, flags.Contains("secure"));
        }
        // This client talks to the side that serves devices, where the console's paths must not
        // exist. The last assertion checks the reverse, that the console's side does not give the
        // health answer.
        var devices = server.CreateClient();
        Assert.Equal(HttpStatusCode.NotFound, (await devices.GetAsync("/login")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await devices.GetAsync("/audit")).StatusCode);
        Assert.NotEqual("ok", await (await http.GetAsync("/healthz")).Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("account")]
    [InlineData("address")]
    public async Task FailedLogInsHoldTheAccountOrTheAddressEvenForTheRightPasswordUntilTheWindowPasses(string limit)
    {
        await _server.AddOperatorAsync("alice");
        using var client = new ConsoleClient(_server.Console);
        // Five failures on one account, or twenty from one address over invented names.
        var failures = limit == "account" ? 5 : 20;
        // Every failure up to the limit still gets the ordinary Unauthorized answer; the hold
        // shows only on the next attempt. In the address case each invented name fails once, far
        // below the account limit of five, so only the address can be what is held.
        for (var i = 0; i < failures; i++)
        {
            var name = limit == "account" ? "alice" : $"guess{i}";
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.LogInAsync(name, "wrong password " + i)).StatusCode);
        }

        // The right password is refused too, so a held account gives no hint that a guess was
        // correct. The request for the root below confirms that no session was created either.
        var held = await client.LogInAsync("alice", ConsoleFactory.Password);
        Assert.Equal(HttpStatusCode.TooManyRequests, held.StatusCode);
        Assert.Contains("Too many failed log-ins", await held.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.SeeOther, (await client.GetAsync("/")).StatusCode);

        // Advances the clock by the full 15-minute window, after which the same credentials work
        // again.
        _server.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.Redirect, (await client.LogInAsync("alice", ConsoleFactory.Password)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/")).StatusCode);
    }

    /// <summary>
    /// Thirty attempts run concurrently to catch a limit that checks the count first and records
    /// the failure later, which would let several guesses through on the same count.
    /// </summary>
    [Fact]
    public async Task LogInsSentSideBySideGetNoMoreGuessesThanTheAccountsLimit()
    {
        await _server.AddOperatorAsync("alice");
        // A browser each, so that each form's token matches its own cookie.
        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(async i =>
        {
            using var client = new ConsoleClient(_server.Console);
            return (await client.LogInAsync("alice", "wrong password " + i)).StatusCode;
        }));

        // Exactly five attempts may reach the password check; with the 25 held ones that accounts
        // for all 30, so none ended in another status.
        Assert.Equal(5, answers.Count(a => a == HttpStatusCode.Unauthorized));
        Assert.Equal(25, answers.Count(a => a == HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public async Task BehindATrustedProxyFailedLogInsHoldTheClientsAddressNotTheProxys()
    {
        // The test clients connect from the loopback address, so naming it as a trusted proxy
        // makes the server use the forwarded address they send.
        using var server = new ConsoleFactory(new() { ["CashOut:TrustedProxies:0"] = "127.0.0.1" });
        await server.AddOperatorAsync("alice");
        using var guesser = new ConsoleClient(server.Console, forwardedFor: "203.0.113.7");
        for (var i = 0; i < 20; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await guesser.LogInAsync($"guess{i}", "wrong password " + i)).StatusCode);
        // No attempt has failed on alice's own account, so this refusal can only come from the
        // forwarded address reaching its 20 failures.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await guesser.LogInAsync("alice", ConsoleFactory.Password)).StatusCode);

        // Arrives over the same loopback connection address but with another forwarded one. Had
        // the failures been counted against the proxy, this log-in would be held as well.
        using var operatorBrowser = new ConsoleClient(server.Console, forwardedFor: "198.51.100.4");
        Assert.Equal(HttpStatusCode.Redirect, (await operatorBrowser.LogInAsync("alice", ConsoleFactory.Password)).StatusCode);
    }

    [Fact]
    public async Task ASessionLastsWhileItIsUsedAndEndsAfterThirtyIdleMinutes()
    {
        using var client = await LoggedInAsync("alice");

        // Four steps of 29 minutes make 116 minutes in total, far beyond 30, so the session
        // survives only if each request restarts the idle period.
        for (var i = 0; i < 4; i++)
        {
            _server.Clock.Advance(TimeSpan.FromMinutes(29));
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/")).StatusCode);
        }
        // Exactly 30 idle minutes already count as expired, which pins the boundary.
        _server.Clock.Advance(TimeSpan.FromMinutes(30));

        var expired = await client.GetAsync("/");
        Assert.Equal(HttpStatusCode.SeeOther, expired.StatusCode);
        Assert.Equal("/login", expired.Headers.Location?.OriginalString);
    }

    [Fact]
    public async Task ARemovedOperatorsOpenSessionEndsAtItsNextRequest()
    {
        using var client = await LoggedInAsync("alice");
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/")).StatusCode);

        // The client keeps its session cookie, so the redirect below requires the server to notice
        // the removal on its side. The asserted result shows that there was an operator to remove.
        Assert.True(await _server.Operators.RemoveAsync("alice"));

        Assert.Equal(HttpStatusCode.SeeOther, (await client.GetAsync("/")).StatusCode);
    }

    [Fact]
    public async Task ADecisionTakenByOneOperatorIsNotOverwrittenByAnother()
    {
        var id = await _server.AddRequestAsync("device-1");
        using var alice = await LoggedInAsync("alice");
        using var bob = await LoggedInAsync("bob");
        // Both operators load the form while the request is still pending, so bob later posts from
        // a page that has gone stale.
        var (_, alicePage) = await alice.PageAsync("/request?id=" + id);
        var (_, bobPage) = await bob.PageAsync("/request?id=" + id);

        var approved = await alice.PostAsync("/decide", alicePage, ("id", id), ("decision", "approve"), ("reason", "looks fine"));
        // Bob's form and token are valid and his rejection has a reason, which leaves the earlier
        // decision as the only ground for the Conflict answer.
        var late = await bob.PostAsync("/decide", bobPage, ("id", id), ("decision", "reject"), ("reason", "too fast"));

        Assert.Equal(HttpStatusCode.Redirect, approved.StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, late.StatusCode);
        Assert.Contains("already approved by alice", await late.Content.ReadAsStringAsync());
        var stored = await _server.Store.GetAsync(id);
        Assert.Equal((ReviewStatus.Approved, "looks fine"), (stored!.Status, stored.Reason));
        // A single entry shows that the refused decision left no trace in the log. The time can be
        // compared exactly because this test does not advance the clock.
        var entry = Assert.Single(await _server.Decisions.ForReviewAsync(id));
        Assert.Equal(("alice", ReviewStatus.Approved, "looks fine", _server.Clock.GetUtcNow()), (entry.Operator, entry.Decision, entry.Reason, entry.At));
    }

    /// <summary>
    /// A reason made only of spaces counts as empty, and an unknown decision is refused even when a
    /// reason comes with it.
    /// </summary>
    [Theory]
    [InlineData("reject", "", HttpStatusCode.BadRequest, "A rejection needs a reason.")]
    [InlineData("reject", "   ", HttpStatusCode.BadRequest, "A rejection needs a reason.")]
    [InlineData("pay", "x", HttpStatusCode.BadRequest, "Choose approve or reject.")]
    public async Task AnIncompleteDecisionIsRefusedAndTheRequestStaysPending(string decision, string reason, HttpStatusCode status, string message)
    {
        var id = await _server.AddRequestAsync("device-1");
        using var alice = await LoggedInAsync("alice");
        var (_, page) = await alice.PageAsync("/request?id=" + id);

        var response = await alice.PostAsync("/decide", page, ("id", id), ("decision", decision), ("reason", reason));

        Assert.Equal(status, response.StatusCode);
        Assert.Contains(message, await response.Content.ReadAsStringAsync());
        // The request must stay pending and have no log entry, so the refusal has to happen before
        // anything is written.
        Assert.Equal(ReviewStatus.Pending, (await _server.Store.GetAsync(id))!.Status);
        Assert.Empty(await _server.Decisions.ForReviewAsync(id));
    }

    [Fact]
    public async Task AFormTokenIssuedToOneOperatorIsRefusedFromAnother()
    {
        var id = await _server.AddRequestAsync("device-1");
        using var alice = await LoggedInAsync("alice");
        using var bob = await LoggedInAsync("bob");
        var (_, alicePage) = await alice.PageAsync("/request?id=" + id);

        // Bob has a valid session of his own and posts a complete decision; only the token, taken
        // from alice's page, does not belong to him.
        var response = await bob.PostAsync("/decide", alicePage, ("id", id), ("decision", "approve"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(ReviewStatus.Pending, (await _server.Store.GetAsync(id))!.Status);
    }

    [Fact]
    public async Task ThePageLinksKeepTheFilterAndTheQueueMasksWhatOnlyTheRequestPageShowsInFull()
    {
        using var server = new ConsoleFactory(new() { ["CashOut:Console:PageSize"] = "2" });
        await server.AddOperatorAsync("alice");
        // Filled from the oldest request (50 minutes ago) to the newest (46), so this list also
        // records the order in which the queue is expected to show them.
        var ids = new List<string>();
        for (var i = 0; i < 5; i++)
            ids.Add(await server.AddRequestAsync($"device-{i}", "g0", minutesAgo: 50 - i));
        // A request for another item; the filter must keep it out of both the rows and the count
        // on every page.
        await server.AddRequestAsync("device-9", "g1");
        using var alice = new ConsoleClient(server.Console);
        await alice.LogInAsync("alice", ConsoleFactory.Password);

        var seen = new List<string>();
        var path = "/?item=g0";
        var pages = 0;
        string html;
        do
        {
            (_, html) = await alice.PageAsync(path);
            // The count is the total for the filter, not the rows on the page, so it stays 5 while
            // a page holds at most two.
            Assert.Contains("5 request(s)", html);
            Assert.DoesNotContain("player.device-", html);
            Assert.Contains("p***@example.org", html);
            seen.AddRange(System.Text.RegularExpressions.Regex.Matches(html, "href=\"/request\\?id=([^\"]+)\"").Select(m => m.Groups[1].Value));
            // The link is read from raw HTML, where an ampersand in the query is written as an
            // entity, so it is decoded before being requested. When there is no next link the path
            // becomes empty and the loop ends; the limit of ten pages stops it if the links never
            // run out.
            var next = System.Text.RegularExpressions.Regex.Match(html, "id=\"next\" href=\"([^\"]+)\"");
            path = next.Success ? System.Net.WebUtility.HtmlDecode(next.Groups[1].Value) : "";
            pages++;
        }
        while (path.Length > 0 && pages < 10);

        // Five requests at two per page give pages of 2, 2 and 1.
        Assert.Equal(3, pages);
        // Compares order as well as content, so a request that was repeated, skipped or moved
        // between pages fails here.
        Assert.Equal(ids, seen);
        var (_, request) = await alice.PageAsync("/request?id=" + ids[0]);
        Assert.Contains("player.device-0@example.org", request);
        Assert.Contains("payer.device-0@example.com", request);
    }

    /// <summary>Markup, attribute breaks, terminal escapes, bidi overrides, a lone surrogate.</summary>
    private const string Hostile =
        "<script>alert(1)</script>\"><img src=x onerror=alert(2)>'&amp;\u001b[2J\u009b31m\u202eevil\u2066x\u2069\u200f\u2028\r\nfake\ud800";

    [Fact]
    public async Task EveryFieldOfAHostileRowRendersAsText()
    {
        var id = await _server.AddRequestAsync("device-1");
        // A second request from the same device, so that the request page also has a history row
        // to render.
        await _server.AddRequestAsync("device-1", item: "g1", minutesAgo: 5);
        await _server.ExecuteAsync("""
            PRAGMA ignore_check_constraints = ON;
            UPDATE reviews SET device_id = $h, game_id = $h, package = $h, paypal_account = $h, email = $h, item_name = $h,
                config_version = $h, achievements = $json, reason = $h, status = $h
            WHERE id = $id
            """, ("$h", Hostile), ("$json", "{\"" + Hostile.Replace("\"", "\\\"") + "\": \"" + Hostile.Replace("\"", "\\\"") + "\"}"), ("$id", id));
        // Gives the second request the same altered device id, so the two still belong to one
        // device.
        await _server.ExecuteAsync("UPDATE reviews SET device_id = $h WHERE item_name = 'g1'", ("$h", Hostile));
        // Puts the text into the operator and reason of a log entry, which the audit page must
        // render.
        await _server.ExecuteAsync("INSERT INTO review_audit (review_id, at, operator, decision, reason) VALUES ($id, 0, $h, 'approved', $h)", ("$id", id), ("$h", Hostile));
        using var alice = await LoggedInAsync("alice");

        var pages = new List<string>();
        // The last path sends markup as the filter value, covering text that comes from the query
        // string instead of the database.
        foreach (var path in new[] { "/", "/request?id=" + id, "/audit", "/?item=" + Uri.EscapeDataString("<script>") })
        {
            var (response, html) = await alice.PageAsync(path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            pages.Add(html);
        }

        Assert.All(pages, html =>
        {
            Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("<img", html, StringComparison.OrdinalIgnoreCase);
            // Applies to the whole page, not just the field values: even a line break or tab in
            // the console's own markup, or an emoji, would fail here.
            Assert.DoesNotContain(html, c => char.IsControl(c) || char.IsSurrogate(c)
                || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator);
        });
        // The request page shows every field, each as its text.
        Assert.True(pages[1].Split("&lt;script&gt;alert(1)&lt;/script&gt;").Length - 1 >= 9, pages[1]);
        // Each invisible or direction-changing character becomes a question mark: the override
        // before "evil", the isolate before "x", and the two marks after it.
        Assert.Contains("?evil?x??", pages[1]);
        Assert.Contains("&lt;script&gt;", pages[2]);
    }
}
