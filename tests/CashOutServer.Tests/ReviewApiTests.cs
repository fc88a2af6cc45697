/*
 * Tests the cash-out review endpoint from signed request to stored row: what is saved, which code
 * each refusal gets, how pending requests share a balance, and how repeats are told from replays.
 * Most tests post through SubmitAsync, read the state code from the answer, and use RowsOfAsync to
 * see what was kept. One server and store serve the whole class, so each test uses device ids of
 * its own; reusing one would bring in another test's pending rows.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using CashOutServer.Reviews;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

public class ReviewApiTests(CashOutFactory factory) : IClassFixture<CashOutFactory>
{
    /// <summary>
    /// State codes in the answer's body; refusals of this kind still arrive with HTTP status 200.
    /// </summary>
    private const int UnknownItem = 13;
    private const int AlreadyPending = 16;

    /// <summary>
    /// Insists on HTTP 200, so it suits accepted requests and refusals by state code; tests that
    /// expect a 400 or 401 post directly.
    /// </summary>
    private async Task<JsonElement> SubmitAsync(JsonNode body)
    {
        var response = await factory.CreateClient().PostSignedAsync("/v1/cash/review", body.ToJsonString(), factory.Secret);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.ReadJsonAsync();
    }

    /// <summary>
    /// Reads requests of any status and filters by device here. The 1000 covers rows of all
    /// devices, so the class must store fewer than that for the result to be complete.
    /// </summary>
    private async Task<List<ReviewRecord>> RowsOfAsync(string deviceId) =>
        (await factory.Store.ListAsync(null, 1000)).Where(r => r.DeviceId == deviceId).ToList();

    [Fact]
    public async Task AnAcceptedRequestIsStoredWithEveryFieldAndItsIdReturned()
    {
        // Account and email differ, as do item value and amount, so a mix-up between two columns
        // would be noticed.
        var body = Sdk.ReviewRequest(deviceId: "stored-device", item: "g1", itemValue: 2000, amount: 2150,
            account: "pay.me@example.com", email: "reach.me@example.org");

        var answer = await SubmitAsync(body);

        Assert.Equal(0, answer.StateCode());
        var id = answer.GetProperty("data").GetProperty("review_id").GetString();
        var row = Assert.Single(await RowsOfAsync("stored-device"));
        Assert.Equal(id, row.Id);
        Assert.Equal(ReviewStatus.Pending, row.Status);
        // The server runs on the factory's fixed clock, which makes an exact comparison possible.
        Assert.Equal(CashOutFactory.Now, row.CreatedAt);
        Assert.Equal("game-1", row.GameId);
        Assert.Equal("com.kibo.merge", row.Package);
        Assert.Equal("pay.me@example.com", row.PaypalAccount);
        Assert.Equal("reach.me@example.org", row.Email);
        Assert.Equal("g1", row.ItemName);
        Assert.Equal(2000, row.ItemValue);
        Assert.Equal(2150, row.Amount);
        Assert.Equal("1.0.0", row.ConfigVersion);
        // Achievements are stored as JSON text; comparing the parsed trees ignores spacing and
        // member order.
        Assert.True(JsonNode.DeepEquals(body["condition_info"]!["achievement"], JsonNode.Parse(row.Achievements)));
        Assert.Null(row.Reason);
        Assert.Null(row.DecidedAt);
    }

    /// <summary>
    /// Each case spoils one member of a valid request. Code 15 covers an amount below the price, a
    /// negative one, one just above the ceiling of 1,000,000, and the largest 64-bit value, which
    /// must be refused rather than overflow.
    /// </summary>
    [Theory]
    [InlineData("cash_info.email", "\"not-an-email\"", 11)]
    [InlineData("cash_info.email", "\"player@example.org\\n\"", 11)]
    [InlineData("cash_info.email", "\"\"", 11)]
    [InlineData("cash_info.paypal_account", "\"payer@localhost\"", 12)]
    [InlineData("cash_info.item_name", "\"g9\"", UnknownItem)]
    [InlineData("cash_info.item_value", "999", 14)]
    [InlineData("cash_info.amount", "999", 15)]
    [InlineData("cash_info.amount", "-5000", 15)]
    [InlineData("cash_info.amount", "1000001", 15)]
    [InlineData("cash_info.amount", "9223372036854775807", 15)]
    public async Task ARefusedRequestGetsItsCodeAndStoresNothing(string path, string value, int code)
    {
        // The value is part of the id because several cases share a path, and each must find its
        // own device without rows.
        var device = $"refused-{path}-{value}";
        var answer = await SubmitAsync(Sdk.ReviewRequest(deviceId: device).With(path, value));

        Assert.Equal(code, answer.StateCode());
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("state").GetProperty("msg").GetString()));
        Assert.False(answer.TryGetProperty("data", out _));
        Assert.Empty(await RowsOfAsync(device));
    }

    /// <summary>
    /// Both bounds are inclusive: 999 and 1,000,001 are refused above, while 1000 and 1,000,000
    /// pass here.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(1_000_000)]
    public async Task ABalanceExactlyAtThePriceOrAtTheCeilingIsEnough(int amount)
    {
        var answer = await SubmitAsync(Sdk.ReviewRequest(deviceId: $"exact-balance-{amount}", amount: amount));

        Assert.Equal(0, answer.StateCode());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheDevicesPendingRequestsTogetherStayWithinItsReportedBalance(bool simultaneous)
    {
        var device = $"balance-sum-{simultaneous}";
        (string Item, int Value)[] items = [("g0", 1000), ("g1", 2000), ("g2", 5000), ("g3", 10000), ("g4", 20000), ("g5", 50000)];
        // Every request reports the same balance of 50000. The first five items add up to 38000;
        // the sixth would bring the total to 88000.
        var bodies = items.Select(i => Sdk.ReviewRequest(deviceId: device, item: i.Item, itemValue: i.Value, amount: 50000)).ToList();

        var codes = new List<int>();
        if (simultaneous)
        {
            // Sent together, the requests may be handled in any order, so which ones succeed is
            // not fixed; checking the sum and storing the row must act as one step for the total
            // to hold.
            codes.AddRange((await Task.WhenAll(bodies.Select(SubmitAsync))).Select(a => a.StateCode()));
        }
        else
        {
            foreach (var body in bodies)
                codes.Add((await SubmitAsync(body)).StateCode());
        }

        var rows = await RowsOfAsync(device);
        // At least one request must get through, and the cheapest costs 1000. If the item for
        // 50000 comes first, it uses the whole balance alone.
        Assert.InRange(rows.Sum(r => r.ItemValue), 1000, 50000);
        Assert.Equal(rows.Count, codes.Count(c => c == 0));
        Assert.All(codes, c => Assert.True(c is 0 or 15, $"code {c}"));
        // Only the one-by-one order has a predictable outcome: five accepted, then the last
        // refused.
        if (!simultaneous)
            Assert.Equal([0, 0, 0, 0, 0, 15], codes);
    }

    [Fact]
    public async Task ADecidedRequestNoLongerCountsAgainstTheBalance()
    {
        var first = await SubmitAsync(Sdk.ReviewRequest(deviceId: "balance-freed", item: "g1", itemValue: 2000, amount: 2500));
        // 2000 is already pending, so another 1000 would make 3000 against a reported 2500.
        var blocked = await SubmitAsync(Sdk.ReviewRequest(deviceId: "balance-freed", amount: 2500));
        var firstId = first.GetProperty("data").GetProperty("review_id").GetString()!;
        Assert.Equal(DecisionOutcome.Done, await factory.Store.DecideAsync(firstId, ReviewStatus.Approved, "paid", CashOutFactory.Now));
        // The reported balance has dropped by the 2000 paid out. Were the approved request still
        // counted, 3000 would exceed 1500 and this would be refused.
        var after = await SubmitAsync(Sdk.ReviewRequest(deviceId: "balance-freed", amount: 500 + 1000));

        Assert.Equal(0, first.StateCode());
        Assert.Equal(15, blocked.StateCode());
        Assert.Equal(0, after.StateCode());
    }

    [Fact]
    public async Task ASecondRequestForAPendingItemIsRefusedUntilTheFirstIsDecided()
    {
        var first = await SubmitAsync(Sdk.ReviewRequest(deviceId: "repeat-device"));
        // One achievement differs, so the body is not a replay of the first and meets the rule
        // against a second pending request for the same item.
        var again = await SubmitAsync(Sdk.ReviewRequest(deviceId: "repeat-device").With("condition_info.achievement.KIBO_SDK_last_date-2", "\"2026-03-05\""));
        // The reported balance covers both pending items.
        var otherItem = await SubmitAsync(Sdk.ReviewRequest(deviceId: "repeat-device", item: "g1", itemValue: 2000, amount: 3000));
        // The rule applies per device: the same item is free for another one.
        var otherDevice = await SubmitAsync(Sdk.ReviewRequest(deviceId: "another-device"));

        Assert.Equal(0, first.StateCode());
        Assert.Equal(AlreadyPending, again.StateCode());
        Assert.Equal(0, otherItem.StateCode());
        Assert.Equal(0, otherDevice.StateCode());

        var firstId = first.GetProperty("data").GetProperty("review_id").GetString()!;
        Assert.Equal(DecisionOutcome.Done, await factory.Store.DecideAsync(firstId, ReviewStatus.Rejected, "test", CashOutFactory.Now));
        // A genuine new request carries the device's booked review ids in its achievements, so its body differs.
        var afterDecision = await SubmitAsync(Sdk.ReviewRequest(deviceId: "repeat-device", amount: 3000).With("condition_info.achievement.KIBO_SDK_review_ids", $"\"{firstId}\""));

        Assert.Equal(0, afterDecision.StateCode());
        // The rejected request stays stored beside the other item and the new request. Only the
        // last two count against the balance, 1000 + 2000, which the reported 3000 just covers.
        Assert.Equal(3, (await RowsOfAsync("repeat-device")).Count);
    }

    [Fact]
    public async Task SimultaneousRepeatsOfOneRequestAreAcceptedExactlyOnce()
    {
        // Bodies that differ (as two presses of a changed form would): the pending rule, not the replay rule, decides.
        var bodies = Enumerable.Range(0, 24)
            .Select(i => Sdk.ReviewRequest(deviceId: "racing-device").With("condition_info.achievement.KIBO_SDK_last_date-2", $"\"2026-03-{i + 1:00}\"").ToJsonString());
        var client = factory.CreateClient();

        // The 24 requests run at once, so a check for a pending item that was separate from the
        // insert could let two through; exactly one may win and the other 23 get the pending code.
        var responses = await Task.WhenAll(bodies.Select(body => client.PostSignedAsync("/v1/cash/review", body, factory.Secret)));
        var codes = await Task.WhenAll(responses.Select(async r => (await r.ReadJsonAsync()).StateCode()));

        Assert.Equal(1, codes.Count(c => c == 0));
        Assert.Equal(23, codes.Count(c => c == AlreadyPending));
        Assert.Single(await RowsOfAsync("racing-device"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(ReviewStatus.Approved)]
    [InlineData(ReviewStatus.Rejected)]
    public async Task AReplayedBodyGetsTheFirstAnswerAgainAndStoresNothing(ReviewStatus? decision)
    {
        // The decision keeps the three cases on separate devices; null adds nothing to the name.
        var device = $"replay-{decision}";
        // Serialised once and resent unchanged, since a replay is recognised by an identical body.
        var body = Sdk.ReviewRequest(deviceId: device).ToJsonString();
        var client = factory.CreateClient();
        var first = await (await client.PostSignedAsync("/v1/cash/review", body, factory.Secret)).ReadJsonAsync();
        var firstId = first.GetProperty("data").GetProperty("review_id").GetString()!;
        // Deciding before the replays shows that the first answer is repeated even when the
        // request is no longer pending.
        if (decision is { } d)
            Assert.Equal(DecisionOutcome.Done, await factory.Store.DecideAsync(firstId, d, "test", CashOutFactory.Now));

        var replays = new List<JsonElement>();
        for (var i = 0; i < 3; i++)
            replays.Add(await (await client.PostSignedAsync("/v1/cash/review", body, factory.Secret)).ReadJsonAsync());

        Assert.All(replays, r => Assert.Equal(0, r.StateCode()));
        Assert.All(replays, r => Assert.Equal(firstId, r.GetProperty("data").GetProperty("review_id").GetString()));
        var row = Assert.Single(await RowsOfAsync(device));
        // A replay must not reopen a decided request: the row keeps its decision, or stays pending
        // where none was made.
        Assert.Equal(decision ?? ReviewStatus.Pending, row.Status);
    }

    [Fact]
    public async Task SimultaneousCopiesOfOneBodyMakeOneRowAndAllGetItsId()
    {
        var body = Sdk.ReviewRequest(deviceId: "racing-copies").ToJsonString();
        var client = factory.CreateClient();

        // Unlike the race between differing bodies, no copy here may be refused: the losers must
        // get the winner's id with code 0, even when they arrive before the first answer is out.
        var responses = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => client.PostSignedAsync("/v1/cash/review", body, factory.Secret)));
        var answers = await Task.WhenAll(responses.Select(r => r.ReadJsonAsync()));

        var row = Assert.Single(await RowsOfAsync("racing-copies"));
        Assert.All(answers, a => Assert.Equal(0, a.StateCode()));
        Assert.All(answers, a => Assert.Equal(row.Id, a.GetProperty("data").GetProperty("review_id").GetString()));
    }

    /// <summary>
    /// A wrong type or a missing member is a 400 whose message names the full path, unlike the
    /// well-formed but unacceptable values above, which get a state code. A null value here removes
    /// the member.
    /// </summary>
    [Theory]
    [InlineData("cash_info.amount", "\"1200\"", "\"cash_info.amount\" must be a whole number")]
    [InlineData("cash_info.item_value", "1000.5", "\"cash_info.item_value\" must be a whole number")]
    [InlineData("condition_info.achievement", "{\"KIBO_SDK_cash_amount-1\":1200}", "\"condition_info.achievement.KIBO_SDK_cash_amount-1\" must be a string")]
    [InlineData("condition_info.config_version", null, "missing member \"condition_info.config_version\"")]
    [InlineData("pn", "[]", "\"pn\" must be a string")]
    public async Task AMalformedReviewIsA400AndStoresNothing(string path, string? value, string reason)
    {
        var device = $"malformed-{path}";
        var body = Sdk.ReviewRequest(deviceId: device).With(path, value).ToJsonString();
        var response = await factory.CreateClient().PostSignedAsync("/v1/cash/review", body, factory.Secret);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(reason, (await response.ReadJsonAsync()).GetProperty("state").GetProperty("msg").GetString());
        Assert.Empty(await RowsOfAsync(device));
    }

    [Fact]
    public async Task AnUnsignedReviewIsNotStored()
    {
        var body = Sdk.ReviewRequest(deviceId: "unsigned-device").ToJsonString();
        // The signature is well formed but made with another secret, so only the comparison can
        // refuse it.
        var response = await factory.CreateClient().PostAsync("/v1/cash/review", body, Sdk.Sign(body, "guessedsecret"));

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Empty(await RowsOfAsync("unsigned-device"));
    }

    [Fact]
    public async Task LogLinesEscapeWhatATerminalWouldActOn()
    {
        // The hostile text sits in the device id, which the server writes to its log; the plain
        // prefix is there to find the lines again.
        var device = "log-device" + TamperedRowTests.Hostile;
        var accepted = await SubmitAsync(Sdk.ReviewRequest(deviceId: device));
        // The same request again, then an unknown item: with the accepted one that makes three
        // outcomes, each of which must log one line with the id.
        await SubmitAsync(Sdk.ReviewRequest(deviceId: device));
        await SubmitAsync(Sdk.ReviewRequest(deviceId: device, item: "g9"));

        Assert.Equal(0, accepted.StateCode());
        var lines = factory.Logs.Lines.Where(l => l.Contains("log-device", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        // Trailing whitespace is cut first, so a line end after the message is not judged as part
        // of it.
        Assert.All(lines, l => Assert.DoesNotContain(l.TrimEnd(), TamperedRowTests.IsActive));
    }

    [Fact]
    public async Task LogsMaskAddressesAndNeverShowTheSecret()
    {
        await SubmitAsync(Sdk.ReviewRequest(deviceId: "logged-device", account: "secret.payer@example.com", email: "secret.player@example.org"));
        // Repeated so that the line logged for a repeat is searched for plain addresses as well.
        await SubmitAsync(Sdk.ReviewRequest(deviceId: "logged-device", account: "secret.payer@example.com", email: "secret.player@example.org"));
        // A request with a bad signature adds the refusal's log output to what is searched for the
        // secret.
        await factory.CreateClient().PostAsync("/v1/cash/review", "{}", "0123");

        var lines = factory.Logs.Lines.ToList();
        // Both masked addresses must appear in one line; without this the checks below would also
        // pass if nothing had been logged.
        Assert.Contains(lines, l => l.Contains("s***@example.com", StringComparison.Ordinal) && l.Contains("s***@example.org", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("secret.payer", StringComparison.Ordinal) || l.Contains("secret.player", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(factory.Secret, StringComparison.Ordinal));
    }
}
