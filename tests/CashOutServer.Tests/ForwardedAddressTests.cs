/*
 * Starts a server process with a per-address limit of two and sends it signed rule requests that
 * claim different client addresses in X-Forwarded-For. Three requests claim one address and a
 * fourth claims another. The fourth passes only when the connection's own address, loopback, is
 * configured as a trusted proxy.
 */
using System.Net;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

/// <summary>Behind a load balancer, the per-address limit counts the clients it forwards, and only for a balancer named in the settings.</summary>
public sealed class ForwardedAddressTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task OnlyATrustedBalancersForwardedAddressIsLimitedOnItsOwn(bool trusted)
    {
        // Two permits in an hour-long window, so the window cannot renew itself while the test
        // runs.
        string[] settings = ["--CashOut:RateLimit:PerAddress:PermitLimit", "2", "--CashOut:RateLimit:PerAddress:WindowSeconds", "3600"];
        if (trusted)
            settings = [.. settings, "--CashOut:TrustedProxies:0", "127.0.0.1"];
        await using var server = await ServerProcess.StartAsync(null, settings);

        var first = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
            first.Add(await RuleStatusAsync(server, "203.0.113.7"));
        // Trusted, this is the first request of a new address; otherwise it is the fourth from
        // loopback.
        var other = await RuleStatusAsync(server, "203.0.113.8");

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], first);
        // Untrusted, the header is anybody's to write: every request counts against the connection's own address.
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, other);
    }

    private static async Task<HttpStatusCode> RuleStatusAsync(ServerProcess server, string forwardedFor)
    {
        var body = Sdk.RuleRequest().ToJsonString();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/rule/get") { Content = new StringContent(body) };
        // StringContent sets a text/plain type of its own, which must go before the SDK's exact
        // value is added.
        request.Content.Headers.Remove("Content-Type");
        request.Content.Headers.TryAddWithoutValidation("Content-Type", Sdk.JsonContentType);
        request.Headers.TryAddWithoutValidation("sign", Sdk.Sign(body, ServerProcess.Secret));
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var response = await server.Client.SendAsync(request);
        return response.StatusCode;
    }
}
