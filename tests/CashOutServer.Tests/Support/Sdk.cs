/*
 * Builds request bodies as editable JSON trees, signs and posts them, and reads the answers. The
 * order matters: change the tree with With, serialize it once, then pass that text to
 * PostSignedAsync, because the sign covers the exact text and serializing again after a change
 * would need a new sign. ReadJsonAsync and StateCode then take the answer apart.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CashOutServer.Tests.Support;

/// <summary>What the SDK sends: its request bodies and its signed POST.</summary>
public static class Sdk
{
    public const string JsonContentType = "application/json;charset=utf-8";

    /// <summary>
    /// Returns a new tree on each call, so a change made by With stays within one test. Flags and
    /// times are text here, such as "false" for isVPN, and the server insists on that.
    /// </summary>
    public static JsonObject RuleRequest(string deviceId = "device-1") => new()
    {
        ["device_id"] = deviceId,
        ["idfa"] = "idfa-1",
        ["isVPN"] = "false",
        ["timezone"] = "+8",
        ["channel"] = "organic",
        ["device_info"] = new JsonObject
        {
            ["country"] = "US",
            ["language"] = "English",
            ["brand"] = "",
            ["model"] = "Pixel 8",
            ["system"] = "android",
            ["system_ver"] = "Android OS 14",
        },
        ["package_info"] = new JsonObject { ["pn"] = "com.kibo.merge", ["game_version"] = "1.0.0", ["game_id"] = "game-1" },
        ["sdk_version"] = "v0.0.4",
        ["timestamp"] = "1772600767000",
    };

    /// <summary>
    /// The defaults fit together: g0 costs 1000 in the shipped configuration and the amount of 1200
    /// covers it. The amount is written twice, as a number in cash_info and as text under
    /// achievement, so changing just one of them with With makes the two disagree.
    /// </summary>
    public static JsonObject ReviewRequest(
        string deviceId = "device-1", string item = "g0", int itemValue = 1000, int amount = 1200,
        string account = "payer@example.com", string email = "player@example.org") => new()
    {
        ["game_id"] = "game-1",
        ["pn"] = "com.kibo.merge",
        ["device_id"] = deviceId,
        ["cash_info"] = new JsonObject
        {
            ["amount"] = amount,
            ["paypal_account"] = account,
            ["email"] = email,
            ["item_name"] = item,
            ["item_value"] = itemValue,
        },
        ["condition_info"] = new JsonObject
        {
            ["config_version"] = "1.0.0",
            ["achievement"] = new JsonObject
            {
                ["KIBO_SDK_cash_amount-1"] = amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["KIBO_SDK_last_date-2"] = "2026-03-04",
            },
        },
    };

    /// <summary>Lowercase hex MD5 of the body text immediately followed by the secret.</summary>
    public static string Sign(string body, string secret) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(body + secret)));

    public static Task<HttpResponseMessage> PostSignedAsync(this HttpClient client, string path, string body, string secret) =>
        client.PostAsync(path, body, Sign(body, secret));

    /// <summary>
    /// Null for sign or contentType leaves that header out, which differs from sending it empty.
    /// </summary>
    public static Task<HttpResponseMessage> PostAsync(this HttpClient client, string path, string body, string? sign, string? contentType = JsonContentType)
    {
        // ByteArrayContent sets no Content-Type of its own, whereas StringContent would add one
        // and spoil the case without the header.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (contentType is not null)
            content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        if (sign is not null)
            request.Headers.TryAddWithoutValidation("sign", sign);
        return client.SendAsync(request);
    }

    /// <summary>
    /// The element reads from its JsonDocument, so disposing the document here would break callers.
    /// A body that is not JSON throws.
    /// </summary>
    public static async Task<JsonElement> ReadJsonAsync(this HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

    /// <summary>"state"."code" as the SDK reads it: an integer member of the object "state".</summary>
    public static int StateCode(this JsonElement answer) => answer.GetProperty("state").GetProperty("code").GetInt32();

    /// <summary>Sets (or, with null, removes) the member at a dotted path such as "cash_info.amount" or "items.0.value".</summary>
    public static JsonNode With(this JsonNode root, string path, string? json)
    {
        // Walks all parts but the last, using a whole number as an array index: "items.0.value"
        // goes to root["items"][0] and then sets "value". A missing step on the way fails with an
        // exception; nothing is created.
        var parts = path.Split('.');
        var parent = root;
        foreach (var part in parts[..^1])
            parent = int.TryParse(part, out var i) ? parent[i]! : parent[part]!;
        var last = parts[^1];
        // In an array, null stores a JSON null and the length stays the same, while in an object
        // it removes the member. An index past the end throws.
        if (parent is JsonArray array)
            array[int.Parse(last, CultureInfo.InvariantCulture)] = json is null ? null : JsonNode.Parse(json);
        else if (json is null)
            parent.AsObject().Remove(last);
        else
            parent[last] = JsonNode.Parse(json);
        // The tree passed in, changed in place and returned so that calls can be chained.
        return root;
    }
}
