/*
 * Posts signed requests to /v1/cash/status and checks the list of reviews that comes back: whose
 * rows are in it, their order, fields and cap, and the refusals. Most tests seed rows straight
 * into the factory's store, then read them over HTTP through StatusAsync; one submits through the
 * review endpoint instead. The factory is shared by the tests of the class and its rows stay
 * between them, so each test that expects rows uses device ids of its own. The rate-limit test
 * builds a separate factory, because it changes a setting and uses up an allowance.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using CashOutServer.Api;
using CashOutServer.Reviews;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

public class CashStatusApiTests(CashOutFactory factory) : IClassFixture<CashOutFactory>
{
    private static JsonObject StatusRequest(string deviceId, string gameId = "game-1") =>
        new() { ["game_id"] = gameId, ["device_id"] = deviceId };

    /// <summary>
    /// Returns the bare reviews array once both success signals hold: HTTP 200 and a state code of
    /// 0 inside the body. A test that expects a refusal therefore has to post by itself.
    /// </summary>
    private async Task<JsonElement> StatusAsync(string deviceId, string gameId = "game-1")
    {
        var response = await factory.CreateClient().PostSignedAsync("/v1/cash/status", StatusRequest(deviceId, gameId).ToJsonString(), factory.Secret);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = await response.ReadJsonAsync();
        Assert.Equal(0, answer.StateCode());
        return answer.GetProperty("data").GetProperty("reviews");
    }

    /// <summary>
    /// The id doubles as the body digest, so no two rows count as copies of one body. The balance
    /// of 1,000,000 against items of 1000 keeps the over-balance rule out of the way when one
    /// device has several requests pending.
    /// </summary>
    private static ReviewRecord Row(string id, string deviceId, DateTimeOffset at, string item = "g0", string gameId = "game-1") => new()
    {
        Id = id,
        CreatedAt = at,
        Status = ReviewStatus.Pending,
        DeviceId = deviceId,
        GameId = gameId,
        Package = "com.kibo.merge",
        PaypalAccount = "payer@example.com",
        Email = "player@example.org",
        ItemName = item,
        ItemValue = 1000,
        Amount = 1_000_000,
        ConfigVersion = "1.0.0",
        Achievements = "{}",
        BodyDigest = id,
    };

    [Fact]
    public async Task ADeviceGetsItsOwnRequestsNewestFirstWithStatusTimesAndTheReasonOfARefusal()
    {
        // Three days back leaves room for decisions one and two days later that still lie before
        // the factory's present. The rows of status-a use different items, since a device may hold
        // only one pending request per item.
        var t0 = CashOutFactory.Now.AddDays(-3);
        await factory.Store.AddPendingAsync(Row("old", "status-a", t0, "g0"));
        await factory.Store.AddPendingAsync(Row("mid", "status-a", t0.AddHours(1), "g1"));
        await factory.Store.AddPendingAsync(Row("new", "status-a", t0.AddHours(2), "g2"));
        await factory.Store.AddPendingAsync(Row("other", "status-b", t0.AddHours(3), "g0"));
        // This is the newest row of status-a, so if the game were ignored it would head the list
        // and break the order check below.
        await factory.Store.AddPendingAsync(Row("other-game", "status-a", t0.AddHours(4), "g3", gameId: "game-2"));
        await factory.Store.DecideAsync("old", ReviewStatus.Approved, "paid on time", t0.AddDays(1));
        await factory.Store.DecideAsync("mid", ReviewStatus.Rejected, "account does not match", t0.AddDays(2));

        var reviews = (await StatusAsync("status-a")).EnumerateArray().ToList();

        // Order follows submission, not decision: "mid" was decided a day after "old", and "new"
        // not at all, yet the hours +2, +1 and 0 alone set the sequence.
        Assert.Equal(["new", "mid", "old"], reviews.Select(r => r.GetProperty("review_id").GetString()));
        Assert.Equal(["pending", "rejected", "approved"], reviews.Select(r => r.GetProperty("status").GetString()));
        var rejected = reviews[1];
        Assert.Equal("g1", rejected.GetProperty("item_name").GetString());
        // The amount in the answer is the item's value of 1000, not the balance of 1,000,000
        // stored in the row's Amount.
        Assert.Equal(1000, rejected.GetProperty("amount").GetInt32());
        Assert.Equal(t0.AddHours(1).ToUnixTimeMilliseconds(), rejected.GetProperty("submitted_at").GetInt64());
        Assert.Equal(t0.AddDays(2).ToUnixTimeMilliseconds(), rejected.GetProperty("decided_at").GetInt64());
        Assert.Equal("account does not match", rejected.GetProperty("reason").GetString());
        // An approval's note is the operator's own; a pending request has no decision yet.
        Assert.Equal(JsonValueKind.Null, reviews[2].GetProperty("reason").ValueKind);
        // GetProperty throws when a property is absent, so this also requires the field to be
        // written out as an explicit null.
        Assert.Equal(JsonValueKind.Null, reviews[0].GetProperty("decided_at").ValueKind);
        // Nothing of the addresses the request was sent with comes back.
        Assert.DoesNotContain("example", reviews[0].GetRawText(), StringComparison.Ordinal);
        Assert.Equal(["other"], (await StatusAsync("status-b")).EnumerateArray().Select(r => r.GetProperty("review_id").GetString()));
        // A device without requests gets an ordinary success with an empty array; StatusAsync has
        // already insisted on 200 and code 0.
        Assert.Equal(0, (await StatusAsync("status-unknown")).GetArrayLength());
    }

    [Fact]
    public async Task ARequestSubmittedThroughTheReviewEndpointIsListedForItsDevice()
    {
        // Here the row is made by the submitting endpoint, which shows that both endpoints agree
        // on the device and game a request is stored under.
        var submitted = await factory.CreateClient().PostSignedAsync("/v1/cash/review",
            Sdk.ReviewRequest("status-submitted").ToJsonString(), factory.Secret);
        // The review id is chosen by the server, so it has to be read from the answer before the
        // listing can be compared with it.
        var id = (await submitted.ReadJsonAsync()).GetProperty("data").GetProperty("review_id").GetString();

        var review = Assert.Single((await StatusAsync("status-submitted")).EnumerateArray());

        Assert.Equal(id, review.GetProperty("review_id").GetString());
        Assert.Equal("pending", review.GetProperty("status").GetString());
        Assert.Equal(CashOutFactory.Now.ToUnixTimeMilliseconds(), review.GetProperty("submitted_at").GetInt64());
    }

    [Fact]
    public async Task TheAnswerListsAtMostTheNewestHundred()
    {
        var t0 = CashOutFactory.Now.AddDays(-10);
        // With a cap of 100 this makes 105 rows, many-000 to many-104, one minute apart.
        for (var i = 0; i < CashStatusApi.MaxListed + 5; i++)
        {
            var id = "many-" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);
            await factory.Store.AddPendingAsync(Row(id, "status-many", t0.AddMinutes(i), "g0"));
            // Each row is decided before the next is added. They share item g0, and a second
            // pending request for the same device and item would not be stored.
            await factory.Store.DecideAsync(id, ReviewStatus.Approved, null, t0.AddMinutes(i));
        }

        var reviews = (await StatusAsync("status-many")).EnumerateArray().ToList();

        Assert.Equal(CashStatusApi.MaxListed, reviews.Count);
        // The newest row, 104, leads. A hundred rows down from it ends at 005, so the five oldest,
        // 000 to 004, are the ones left out.
        Assert.Equal("many-104", reviews[0].GetProperty("review_id").GetString());
        Assert.Equal("many-005", reviews[^1].GetProperty("review_id").GetString());
    }

    /// <summary>
    /// In order: no device id, a number where a string belongs, JSON cut off midway, a signature
    /// made with another secret, and a correct signature under the wrong content type.
    /// </summary>
    [Theory]
    [InlineData("{\"game_id\":\"game-1\"}", true, "application/json", HttpStatusCode.BadRequest)]
    [InlineData("{\"game_id\":\"game-1\",\"device_id\":7}", true, "application/json", HttpStatusCode.BadRequest)]
    [InlineData("{\"game_id\":\"game-1\",\"device_id\":", true, "application/json", HttpStatusCode.BadRequest)]
    [InlineData("{\"game_id\":\"game-1\",\"device_id\":\"status-a\"}", false, "application/json", HttpStatusCode.Unauthorized)]
    [InlineData("{\"game_id\":\"game-1\",\"device_id\":\"status-a\"}", true, "text/plain", HttpStatusCode.UnsupportedMediaType)]
    public async Task MalformedUnsignedOrMislabelledRequestsAreRefused(string body, bool signed, string contentType, HttpStatusCode expected)
    {
        // The false case still sends a well-formed signature, only computed with a different
        // secret, so it exercises the comparison and not a missing header.
        var sign = signed ? Sdk.Sign(body, factory.Secret) : Sdk.Sign(body, "forged");

        var response = await factory.CreateClient().PostAsync("/v1/cash/status", body, sign, contentType);

        Assert.Equal(expected, response.StatusCode);
        // A refusal repeats its HTTP status as the state code in the body, whereas a success
        // carries 0 there.
        Assert.Equal((int)expected, (await response.ReadJsonAsync()).StateCode());
    }

    [Fact]
    public async Task ADeviceIdLongerThanTheLimitIsRefusedBeforeTheStoreSeesIt()
    {
        // One character over the limit, the shortest id that must be refused.
        var body = StatusRequest(new string('d', JsonShape.MaxIdLength + 1)).ToJsonString();

        var response = await factory.CreateClient().PostSignedAsync("/v1/cash/status", body, factory.Secret);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task StatusLookUpsCountAgainstTheDevicesAllowance()
    {
        // A factory of its own keeps the limit of two away from the other tests, which send more
        // requests than that to the shared one.
        using var limited = new CashOutFactory(new() { ["CashOut:RateLimit:PerDevice:PermitLimit"] = "2" });
        var client = limited.CreateClient();
        var body = StatusRequest("status-limited").ToJsonString();

        // The requests go out one after another, so the order of the codes is fixed: two use up
        // the allowance and the third gets 429.
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
            codes.Add((await client.PostSignedAsync("/v1/cash/status", body, limited.Secret)).StatusCode);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
    }
}
