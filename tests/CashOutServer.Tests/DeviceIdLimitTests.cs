/*
 * Covers the limits on what the server keeps for a device, at two levels. The endpoint cases post
 * signed requests to a server of their own, then count the devices its limiter tracks and the rows
 * in its store. The other test drives a limiter directly, with a capacity of three and a clock
 * moved by hand, so eviction and window expiry are exact.
 */
using System.Net;
using System.Text.Json.Nodes;
using CashOutServer.Access;
using CashOutServer.Settings;
using CashOutServer.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace CashOutServer.Tests;

/// <summary>Ids too long to be real are refused before the limiter or the store keeps them; the limiter keeps a bounded number.</summary>
public class DeviceIdLimitTests
{
    /// <summary>
    /// Endpoint, member path, id length and expected status: 128 characters is the last length
    /// accepted and 129 the first refused.
    /// </summary>
    public static TheoryData<string, string, int, HttpStatusCode> Lengths => new()
    {
        { "/v1/rule/get", "device_id", 129, HttpStatusCode.BadRequest },
        { "/v1/rule/get", "device_id", 60_000, HttpStatusCode.BadRequest },
        { "/v1/rule/get", "package_info.pn", 129, HttpStatusCode.BadRequest },
        { "/v1/rule/get", "package_info.game_id", 129, HttpStatusCode.BadRequest },
        { "/v1/rule/get", "device_id", 128, HttpStatusCode.OK },
        { "/v1/cash/review", "device_id", 129, HttpStatusCode.BadRequest },
        { "/v1/cash/review", "pn", 129, HttpStatusCode.BadRequest },
        { "/v1/cash/review", "game_id", 129, HttpStatusCode.BadRequest },
        { "/v1/cash/review", "device_id", 128, HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public async Task AnIdOverOneHundredTwentyEightCharactersIsA400ThatNeitherLimiterNorStoreSees(
        string path, string member, int length, HttpStatusCode expected)
    {
        // A server for each case starts both counts at zero, so the exact totals below hold.
        using var factory = new CashOutFactory(new() { ["CashOut:RateLimit:PerDevice:PermitLimit"] = "5" });
        var client = factory.CreateClient();
        var id = new string('d', length);
        JsonNode body = path == "/v1/rule/get" ? Sdk.RuleRequest() : Sdk.ReviewRequest();
        // With takes the value as JSON text, hence the serialised, quoted id, and changes the body
        // in place.
        body.With(member, JsonValue.Create(id).ToJsonString());

        var response = await client.PostSignedAsync(path, body.ToJsonString(), factory.Secret);

        Assert.Equal(expected, response.StatusCode);
        var tracked = factory.Services.GetRequiredService<DeviceRateLimiter>().Tracked;
        var rows = (await factory.Store.ListAsync(null, 10)).Count;
        if (expected == HttpStatusCode.BadRequest)
        {
            Assert.Contains("128", (await response.ReadJsonAsync()).GetProperty("state").GetProperty("msg").GetString(), StringComparison.Ordinal);
            // Refusal comes before the limiter, so an oversized id leaves neither a tracked device
            // nor a row.
            Assert.Equal((0, 0), (tracked, rows));
        }
        else
        {
            // An accepted request tracks one device on either endpoint, but only a review also
            // stores a row.
            Assert.Equal((1, path == "/v1/cash/review" ? 1 : 0), (tracked, rows));
        }
    }

    [Fact]
    public void TheLimiterTracksAtMostItsCapacityAndForgetsTheLeastRecentlySeenDeviceFirst()
    {
        var clock = new ManualClock();
        var limiter = new DeviceRateLimiter(Options.Create(new RateLimitOptions
        {
            PerDevice = new WindowLimit { PermitLimit = 1, WindowSeconds = 60 },
            MaxTrackedDevices = 3,
        }), clock);

        bool[] first = [limiter.TryAcquire("a"), limiter.TryAcquire("b"), limiter.TryAcquire("c")];
        var aAgain = limiter.TryAcquire("a"); // refused, and now the most recently seen
        var d = limiter.TryAcquire("d");     // forgets b, the least recently seen
        var trackedAtCapacity = limiter.Tracked;
        // After d the limiter holds c, a and d, oldest first. Asking for b drops c, and a is
        // refused because its used permit was kept.
        bool[] afterDrop = [limiter.TryAcquire("b"), limiter.TryAcquire("a")]; // b is new again (and forgets c); a still counts
        for (var i = 0; i < 100; i++)
            limiter.TryAcquire($"rotated-{i}");
        var trackedAfterRotation = limiter.Tracked;
        // A full window passes, so rotated-99 gets a new permit although it had spent its only
        // one.
        clock.Advance(TimeSpan.FromSeconds(60));
        var aAfterWindow = limiter.TryAcquire("rotated-99");

        Assert.Equal([true, true, true], first);
        Assert.False(aAgain);
        Assert.True(d);
        Assert.Equal(3, trackedAtCapacity);
        Assert.Equal([true, false], afterDrop);
        Assert.Equal(3, trackedAfterRotation);
        Assert.True(aAfterWindow);
        Assert.Equal(1, limiter.Tracked); // ended windows are let go
    }

    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset _now = CashOutFactory.Now;

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
