/*
 * Runs one scenario in order against two server processes that share a freshly created database,
 * so what one process stores must be visible to the other. Identical requests race, a changed body
 * is refused while the first is pending, an operator approves in the first server's console, and
 * then both servers must answer by that decision. Stores opened by the test itself read the
 * database directly, to check the HTTP answers against what was kept. PostFormAsync plays the
 * browser's part on the console pages.
 */
using System.Net;
using System.Text.RegularExpressions;
using CashOutServer.Reviews;
using CashOutServer.ReviewConsole;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

/// <summary>Two server processes on two ports against one PostgreSQL database, as behind a load balancer.</summary>
[Collection(PostgresCollection.Name)]
public sealed partial class SharedDatabaseTests(PostgresCluster cluster)
{
    [PostgresFact]
    public async Task TwoServersStoreOneRequestOnceAndSeeADecisionAtOnce()
    {
        var database = await cluster.CreateDatabaseAsync();
        await using var a = await ServerProcess.StartAsync(database);
        await using var b = await ServerProcess.StartAsync(database);
        ServerProcess[] servers = [a, b];
        var body = Sdk.ReviewRequest("shared-device", amount: 1200).ToJsonString();

        // Even indexes go to the first server and odd ones to the second, 12 each. No request
        // waits for another, so both processes handle the same body at about the same time.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(async i =>
        {
            using var response = await servers[i % 2].Client.PostSignedAsync("/v1/cash/review", body, ServerProcess.Secret);
            Assert.True(response.IsSuccessStatusCode, a.Output + b.Output);
            return await response.ReadJsonAsync();
        }));

        Assert.All(answers, x => Assert.Equal(0, x.GetProperty("state").GetProperty("code").GetInt32()));
        // Distinct leaves a single id only if the 24 answers agree, and the later steps use that
        // id.
        var id = Assert.Single(answers.Select(x => x.GetProperty("data").GetProperty("review_id").GetString()).Distinct());
        await using var store = new PostgresReviewStore(database);
        // Equal ids alone would not rule out surplus rows, so the stored counts are checked too.
        Assert.Equal((1L, 1L), (await store.CountAsync(null), await store.CountAsync(ReviewStatus.Pending)));

        // While the request is pending, a new body for the same item is refused by the other server too.
        var second = Sdk.ReviewRequest("shared-device", amount: 1300).ToJsonString();
        using (var refused = await b.Client.PostSignedAsync("/v1/cash/review", second, ServerProcess.Secret))
            Assert.Equal(16, (await refused.ReadJsonAsync()).GetProperty("state").GetProperty("code").GetInt32());

        // An operator approves it in the first server's console.
        const string password = "correct horse battery";
        await using (var accounts = new PostgresConsoleStore(database))
            Assert.True(await accounts.AddAsync(new OperatorAccount("alice", OperatorPasswords.Hash(password), DateTimeOffset.UtcNow)));
        // Redirects are not followed, so the 302 itself can be asserted. The cookie container
        // carries the login over to the later requests.
        using (var browser = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
               { BaseAddress = new Uri(await a.ConsoleAddressAsync()) })
        {
            using (var login = await PostFormAsync(browser, "/login", await browser.GetStringAsync("/login"), ("name", "alice"), ("password", password)))
                Assert.Equal(HttpStatusCode.Redirect, login.StatusCode);
            using var decided = await PostFormAsync(browser, "/decide", await browser.GetStringAsync($"/request?id={id}"),
                ("id", id!), ("decision", "approve"), ("reason", "paid"));
            Assert.Equal(HttpStatusCode.Redirect, decided.StatusCode);
        }

        // Each server sees the decision on its next request: the item is free again, and the old body still gets its id.
        using (var accepted = await b.Client.PostSignedAsync("/v1/cash/review", second, ServerProcess.Secret))
        {
            var answer = await accepted.ReadJsonAsync();
            Assert.Equal(0, answer.GetProperty("state").GetProperty("code").GetInt32());
            Assert.NotEqual(id, answer.GetProperty("data").GetProperty("review_id").GetString());
        }
        // By now the item has a newer request, yet the old body must return the old id and not the
        // newer one.
        using (var replayed = await a.Client.PostSignedAsync("/v1/cash/review", body, ServerProcess.Secret))
            Assert.Equal(id, (await replayed.ReadJsonAsync()).GetProperty("data").GetProperty("review_id").GetString());
        Assert.Equal(ReviewStatus.Approved, (await store.GetAsync(id!))?.Status);
        await using var console = new PostgresConsoleStore(database);
        var entry = Assert.Single(await console.ForReviewAsync(id!));
        Assert.Equal((ReviewStatus.Approved, "paid"), (entry.Decision, entry.Reason));
        Assert.Equal("alice", entry.Operator);
        // The one still pending is the request for 1300. The replay must not have added another.
        Assert.Equal(1L, await store.CountAsync(ReviewStatus.Pending));
    }

    /// <summary>Posts a form with the anti-forgery token of the page it was on, as a browser would.</summary>
    private static Task<HttpResponseMessage> PostFormAsync(HttpClient client, string path, string page, params (string Name, string Value)[] fields)
    {
        var token = FormToken().Match(page);
        Assert.True(token.Success, $"no form token on the page:\n{page}");
        // The token was cut from HTML source, so entities are decoded before the form encoding:
        // "&#x2B;" becomes "+" and is sent as "%2B".
        var values = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))
            .Append(new("__form", WebUtility.HtmlDecode(token.Groups[1].Value)));
        return client.PostAsync(path, new FormUrlEncodedContent(values));
    }

    /// <summary>
    /// Matches only when value directly follows name. Markup in another order gives no match, and
    /// PostFormAsync then fails showing the page.
    /// </summary>
    [GeneratedRegex("name=\"__form\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();
}
