/*
 * Sends signed requests whose JSON holds text that cannot be decoded, and expects a 400 with a
 * reason, no error in the log and no stored row. A valid request is built first with a marker in
 * the chosen member, and the marker is then cut out of the serialised text and replaced by the bad
 * bytes. The body stays a byte array through signing and sending, since turning it back into a
 * string would lose the invalid bytes.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

/// <summary>Text that is not text (invalid UTF-8, lone surrogate escapes) in a member an endpoint reads is a 400, not a crash.</summary>
public class MalformedTextTests(CashOutFactory factory) : IClassFixture<CashOutFactory>
{
    /// <summary>
    /// The quotes belong to the marker, so a replacement takes the place of the whole JSON string
    /// and brings its own quotes.
    /// </summary>
    private const string Marker = "\"@@text@@\"";

    /// <summary>
    /// Both kinds of damage occur: an escape for half a surrogate pair, which is plain ASCII on the
    /// wire, and raw bytes that break UTF-8, such as C3 followed by 28, which is no continuation
    /// byte.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // endpoint, member set to the marker (a path, or "key" for an achievement name), what replaces the marker
        { "/v1/rule/get", "device_id", "raw:\"dev\xFFice\"" },
        { "/v1/rule/get", "device_id", "\"\\ud800\"" },
        { "/v1/rule/get", "device_info.country", "\"U\\udc00S\"" },
        { "/v1/rule/get", "package_info.pn", "raw:\"com\xC3\x28kibo\"" },
        { "/v1/cash/review", "device_id", "\"\\udbff\"" },
        { "/v1/cash/review", "cash_info.email", "raw:\"p\xED\xA0\x80@example.com\"" },
        { "/v1/cash/review", "cash_info.paypal_account", "\"a\\ud800@example.com\"" },
        { "/v1/cash/review", "condition_info.achievement.level", "\"\\ud800\"" },
        { "/v1/cash/review", "key", "\"\\ud800\"" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task InvalidTextInAReadMemberIsA400WithAReasonAndNoFailureLogged(string path, string member, string replacement)
    {
        // A fresh id lets the last check find this case's rows in a store shared with the other
        // cases.
        var deviceId = "text-" + Guid.NewGuid().ToString("N");
        JsonNode request = path == "/v1/rule/get" ? Sdk.RuleRequest(deviceId) : Sdk.ReviewRequest(deviceId);
        string json;
        if (member == "key")
        {
            // Here the marker is a member name; its serialised form has the same quotes, so the
            // search below finds it too.
            request["condition_info"]!["achievement"]!["@@text@@"] = "1";
            json = request.ToJsonString();
        }
        else
        {
            json = request.With(member, Marker).ToJsonString();
        }
        var raw = replacement.StartsWith("raw:", StringComparison.Ordinal);
        // Raw cases carry bytes that no string can hold: each char of the replacement below 0x100 is one byte.
        var replacementBytes = raw ? replacement[4..].Select(c => (byte)c).ToArray() : Encoding.UTF8.GetBytes(replacement);
        var at = json.IndexOf(Marker, StringComparison.Ordinal);
        // Without the marker the request would go out valid, and the case would test nothing.
        Assert.True(at >= 0);
        byte[] body = [.. Encoding.UTF8.GetBytes(json[..at]), .. replacementBytes, .. Encoding.UTF8.GetBytes(json[(at + Marker.Length)..])];

        // The log is shared by the cases, so only lines added after this count are examined.
        var logged = factory.Logs.Lines.Count;
        var response = await PostAsync(path, body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var answer = await response.ReadJsonAsync();
        Assert.Equal(400, answer.StateCode());
        Assert.False(string.IsNullOrWhiteSpace(answer.GetProperty("state").GetProperty("msg").GetString()));
        Assert.DoesNotContain(factory.Logs.Lines.Skip(logged), l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal));
        Assert.DoesNotContain(await factory.Store.ListAsync(null, 1000), r => r.DeviceId == deviceId);
    }

    private async Task<HttpResponseMessage> PostAsync(string path, byte[] body)
    {
        // The same digest as Sdk.Sign, over bytes that no string can carry.
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        // The signature is the MD5 of the body bytes followed by the secret, in lowercase hex; it
        // must be valid, or the request would fail the sign check instead of reaching the text
        // check.
        digest.AppendData(body);
        digest.AppendData(Encoding.UTF8.GetBytes(factory.Secret));
        var sign = Convert.ToHexStringLower(digest.GetHashAndReset());
        var content = new ByteArrayContent(body);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        request.Headers.TryAddWithoutValidation("sign", sign);
        return await factory.CreateClient().SendAsync(request);
    }
}
