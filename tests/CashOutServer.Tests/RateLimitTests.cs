/*
 * Checks the two request limits, per device and per address, through the HTTP endpoints. Each test
 * starts its own server with one limit lowered, so the counts begin at zero and the request that
 * crosses the limit is known. Together the tests also fix what must not be counted against a
 * device: requests with a bad signature and requests refused with a 400.
 */
using System.Net;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

public class RateLimitTests
{
    [Fact]
    public async Task ADeviceOverItsLimitGets429WhileOtherDevicesGoOn()
    {
        using var factory = new CashOutFactory(new() { ["CashOut:RateLimit:PerDevice:PermitLimit"] = "3" });
        var client = factory.CreateClient();
        async Task<HttpStatusCode> Get(string device) =>
            (await client.PostSignedAsync("/v1/rule/get", Sdk.RuleRequest(device).ToJsonString(), factory.Secret)).StatusCode;

        // Requests that fail the sign check must not use up the real device's allowance.
        var forged = Sdk.RuleRequest("device-a").ToJsonString();
        // Five forged requests are more than the limit of three, so if they counted, the first
        // genuine one below would already get a 429.
        for (var i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsync("/v1/rule/get", forged, Sdk.Sign(forged, "forged"))).StatusCode);

        // The elements are awaited one after another, so the fourth request is certain to be the
        // one over the limit.
        HttpStatusCode[] deviceA = [await Get("device-a"), await Get("device-a"), await Get("device-a"), await Get("device-a")];
        // This is the device's first review, yet it is refused: both endpoints draw on one
        // allowance. The empty store below shows that the refusal comes before anything is saved.
        var review = await client.PostSignedAsync("/v1/cash/review", Sdk.ReviewRequest("device-a").ToJsonString(), factory.Secret);

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], deviceA);
        Assert.Equal(HttpStatusCode.TooManyRequests, review.StatusCode);
        Assert.Equal(429, (await review.ReadJsonAsync()).StateCode());
        Assert.Empty(await factory.Store.ListAsync(null, 10));
        Assert.Equal(HttpStatusCode.OK, await Get("device-b"));
    }

    [Fact]
    public async Task RequestsRefusedForTheirShapeDoNotUseUpTheDevicesAllowanceOnEitherEndpoint()
    {
        using var factory = new CashOutFactory(new() { ["CashOut:RateLimit:PerDevice:PermitLimit"] = "1" });
        var client = factory.CreateClient();
        var rule = Sdk.RuleRequest("device-a");
        // This timestamp and the quoted amount below each turn an otherwise valid request into a
        // 400.
        rule["timestamp"] = 1;
        var review = Sdk.ReviewRequest("device-a");
        review["cash_info"]!["amount"] = "1200";

        // Six refusals against an allowance of one: had any been counted, the valid rule request
        // that follows could not get a 200.
        var refused = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            refused.Add((await client.PostSignedAsync("/v1/rule/get", rule.ToJsonString(), factory.Secret)).StatusCode);
            refused.Add((await client.PostSignedAsync("/v1/cash/review", review.ToJsonString(), factory.Secret)).StatusCode);
        }
        var first = await client.PostSignedAsync("/v1/rule/get", Sdk.RuleRequest("device-a").ToJsonString(), factory.Secret);
        // Uses the same device after its single permit is spent; the 429 proves that the limit was
        // in force all along.
        var second = await client.PostSignedAsync("/v1/cash/review", Sdk.ReviewRequest("device-a").ToJsonString(), factory.Secret);

        Assert.All(refused, s => Assert.Equal(HttpStatusCode.BadRequest, s));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, second.StatusCode);
    }

    [Fact]
    public async Task AnAddressOverItsLimitGets429OnEveryEndpointButTheHealthCheck()
    {
        // The test client's requests count as one address, so four use up the allowance whatever
        // device they name.
        using var factory = new CashOutFactory(new() { ["CashOut:RateLimit:PerAddress:PermitLimit"] = "4" });
        var client = factory.CreateClient();

        var allowed = new List<HttpStatusCode>();
        // A different device each time keeps the per-device limit out of the result.
        for (var i = 0; i < 4; i++)
            allowed.Add((await client.PostSignedAsync("/v1/rule/get", Sdk.RuleRequest($"device-{i}").ToJsonString(), factory.Secret)).StatusCode);
        var rule = await client.PostSignedAsync("/v1/rule/get", Sdk.RuleRequest("device-new").ToJsonString(), factory.Secret);
        var review = await client.PostSignedAsync("/v1/cash/review", Sdk.ReviewRequest("device-new").ToJsonString(), factory.Secret);
        // The time endpoint needs no signature but still falls under the address limit; only the
        // health check, asked last, answers.
        var time = await client.GetAsync("/timestamp");
        var health = await client.GetAsync("/healthz");

        Assert.All(allowed, s => Assert.Equal(HttpStatusCode.OK, s));
        Assert.Equal(HttpStatusCode.TooManyRequests, rule.StatusCode);
        Assert.Equal(429, (await rule.ReadJsonAsync()).StateCode());
        Assert.Equal(HttpStatusCode.TooManyRequests, review.StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, time.StatusCode);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }
}
