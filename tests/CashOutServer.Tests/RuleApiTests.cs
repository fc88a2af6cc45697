/*
 * Sends signed and deliberately wrong requests to /v1/rule/get on an in-memory server and checks
 * the status, the state code and the shape of the configuration that comes back. A request starts
 * as Sdk.RuleRequest, may be changed at one path by With, is turned into text and is signed over
 * exactly that text, so a refusal can be traced to the one thing a case changed. The tests share
 * the server held by the class fixture, except the one about closed devices, which needs settings
 * of its own.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using CashOutServer.Tests.Support;

namespace CashOutServer.Tests;

public class RuleApiTests(CashOutFactory factory) : IClassFixture<CashOutFactory>
{
    /// <summary>
    /// Compared with the "event_" rules as a sorted list, so the order here is free, but an event
    /// added to or dropped from the shipped configuration needs the same change here.
    /// </summary>
    private static readonly string[] GameEvents = ["PassLevel", "Merge5", "BigNumber", "LevelPP", "Login"];
    private static readonly string[] ConditionOps = ["lessThan", "moreThan", "less", "more", "equal"];
    private static readonly string[] PopStyles = ["levitate", "flying", "direct"];
    private static readonly string[] PickConditions = ["ad", "direct"];

    [Fact]
    public async Task TheShippedConfigurationParsesMemberByMemberAsTheSdkReadsIt()
    {
        var client = factory.CreateClient();
        var response = await client.PostSignedAsync("/v1/rule/get", Sdk.RuleRequest().ToJsonString(), factory.Secret);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = await response.ReadJsonAsync();
        Assert.Equal(0, answer.StateCode());
        var data = answer.GetProperty("data");

        var items = data.GetProperty("items").EnumerateArray().ToList();
        // Compared in sequence: a renamed, missing, extra or reordered item fails.
        Assert.Equal(["g0", "g1", "g2", "g3", "g4", "g5"], items.Select(i => i.GetProperty("name").GetString()));
        foreach (var item in items)
        {
            // A JSON number here would make the SDK throw the whole answer away.
            var value = item.GetProperty("value");
            Assert.Equal(JsonValueKind.String, value.ValueKind);
            // NumberStyles.None admits digits only, so "1000" passes while "-5", " 5" and "12.5"
            // fail. The second argument prints the offending text.
            Assert.True(int.TryParse(value.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out _), value.GetString());
            foreach (var condition in item.GetProperty("item_conditions").EnumerateArray())
            {
                Assert.Equal(JsonValueKind.String, condition.GetProperty("name").ValueKind);
                // Unlike the item's value, this one is a JSON number. TryGetInt32 returns false
                // for 1.5 and throws for a string, so both fail the test.
                Assert.True(condition.GetProperty("param").TryGetInt32(out _));
                var textId = condition.GetProperty("text_id").GetString()!;
                Assert.Contains(condition.GetProperty("op").GetString(), ConditionOps);
                // GetProperty throws when the key is absent, so a text_id without an entry in
                // text_map fails here, before the languages are checked.
                var texts = data.GetProperty("text_map").GetProperty(textId);
                Assert.Equal(JsonValueKind.String, texts.GetProperty("en").ValueKind);
                Assert.Equal(JsonValueKind.String, texts.GetProperty("zh").ValueKind);
            }
        }
        // Sdk.ReviewRequest uses g0 at 1000 as its default item and price, so a new shipped price
        // has to be carried over there too.
        Assert.Equal("1000", items[0].GetProperty("value").GetString());

        var rules = data.GetProperty("pop_rules").EnumerateArray().ToList();
        foreach (var rule in rules)
        {
            Assert.Equal(JsonValueKind.String, rule.GetProperty("name").ValueKind);
            Assert.Contains(rule.GetProperty("style").GetString(), PopStyles);
            Assert.Contains(rule.GetProperty("pick_condition").GetString(), PickConditions);
            // This overload allows a sign and surrounding spaces, so it is looser than the check
            // on item values: "-1" would pass here.
            Assert.True(int.TryParse(rule.GetProperty("param").GetString(), CultureInfo.InvariantCulture, out _));
            Assert.Equal(JsonValueKind.String, rule.GetProperty("event").ValueKind);
        }
        var eventRules = rules.Where(r => r.GetProperty("name").GetString()!.StartsWith("event_", StringComparison.Ordinal));
        // Sorting both sides leaves duplicates in place, so two rules for one event fail just as a
        // missing rule does.
        Assert.Equal(GameEvents.Order(), eventRules.Select(r => r.GetProperty("event").GetString()).Order());
        // Assert.Single fails on zero or several matches and otherwise returns the match, whose
        // limit must lie from 1 to 10 inclusive.
        var daily = Assert.Single(rules, r => r.GetProperty("name").GetString() == "global_date_limit");
        Assert.InRange(int.Parse(daily.GetProperty("param").GetString()!, CultureInfo.InvariantCulture), 1, 10);

        var cashRule = data.GetProperty("cash_rule");
        Assert.Equal("cost_total", cashRule.GetProperty("name").GetString());
        // Each tier is comma-separated text; "20,1,2" becomes [20, 1, 2]. Fields after the third
        // are ignored, and one of the first three that is not a number throws.
        var tiers = cashRule.GetProperty("params").EnumerateArray()
            .Select(t => t.GetString()!.Split(',').Take(3).Select(n => double.Parse(n, CultureInfo.InvariantCulture)).ToArray())
            .ToList();
        Assert.True(tiers.Count >= 2);
        // The first numbers must already be in ascending order, since the list has to equal its
        // own sorted copy.
        Assert.Equal(tiers.Select(t => t[0]).Order(), tiers.Select(t => t[0]));
        // Compares the third number of the first tier with that of the last; the tiers between
        // them are not looked at.
        Assert.True(tiers[0][2] > tiers[^1][2], "offers should shrink as the balance grows");

        Assert.Equal(JsonValueKind.String, data.GetProperty("global_config").GetProperty("config_version").ValueKind);
    }

    [Theory]
    [InlineData("channel", "\"blocked-channel\"")]
    [InlineData("device_info.country", "\"kp\"")]
    [InlineData("package_info.pn", "\"com.copycat\"")]
    [InlineData("sdk_version", "\"v0.0.1\"")]
    public async Task ADeviceThePolicyClosesGetsCodeOneAndNoData(string path, string value)
    {
        // All four lists are filled for each case while the request changes in one member, so the
        // unchanged request must stay outside all of them. The country is configured as "KP" and
        // sent as "kp", which also shows that its case does not matter.
        using var closing = new CashOutFactory(new()
        {
            ["CashOut:Access:ClosedChannels:0"] = "blocked-channel",
            ["CashOut:Access:ClosedCountries:0"] = "KP",
            ["CashOut:Access:ClosedPackages:0"] = "com.copycat",
            ["CashOut:Access:ClosedSdkVersions:0"] = "v0.0.1",
        });
        var client = closing.CreateClient();

        // The control: under the same settings the unchanged request gets code 0, so code 1 below
        // comes from the changed member alone.
        var open = await (await client.PostSignedAsync("/v1/rule/get", Sdk.RuleRequest().ToJsonString(), closing.Secret)).ReadJsonAsync();
        var closed = await (await client.PostSignedAsync("/v1/rule/get", Sdk.RuleRequest().With(path, value).ToJsonString(), closing.Secret)).ReadJsonAsync();

        Assert.Equal(0, open.StateCode());
        Assert.Equal(1, closed.StateCode());
        // The member must be absent altogether; TryGetProperty would also return true for "data":
        // null.
        Assert.False(closed.TryGetProperty("data", out _));
    }

    /// <summary>
    /// Each entry makes a sign header from the body and the secret, with null meaning no header.
    /// They are functions because the secret is known only once the test has its factory. The
    /// upper-case entry encodes the right hash, so it pins the comparison as case-sensitive.
    /// </summary>
    public static TheoryData<string, Func<string, string, string?>> BadSigns => new()
    {
        { "missing", (_, _) => null },
        { "wrong", (_, _) => new string('0', 32) },
        { "over another body", (body, secret) => Sdk.Sign(body.Replace("device-1", "device-2"), secret) },
        { "with another secret", (body, _) => Sdk.Sign(body, "someothersecretkey") },
        { "secret before the body", (body, secret) => Sdk.Sign(secret + body, "") },
        { "upper-case hex", (body, secret) => Sdk.Sign(body, secret).ToUpperInvariant() },
    };

    [Theory]
    [MemberData(nameof(BadSigns))]
    public async Task APostWithoutTheRightSignIsRefusedWith401(string kind, Func<string, string, string?> sign)
    {
        var body = Sdk.RuleRequest().ToJsonString();
        var response = await factory.CreateClient().PostAsync("/v1/rule/get", body, sign(body, factory.Secret));

        // Assert.True is used for its message: a failure then names the kind of sign that got
        // through.
        Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, kind);
        Assert.False((await response.ReadJsonAsync()).TryGetProperty("data", out _));
    }

    /// <summary>
    /// The value is JSON text for With: "42" puts in a number and "null" a JSON null, while a C#
    /// null removes the member. That is why the timestamp case expects a type error and the country
    /// case a missing member.
    /// </summary>
    [Theory]
    [InlineData("device_id", "42", "\"device_id\" must be a string")]
    [InlineData("isVPN", "false", "\"isVPN\" must be a string")]
    [InlineData("device_info.country", null, "missing member \"device_info.country\"")]
    [InlineData("package_info", "\"com.kibo.merge\"", "\"package_info\" must be an object")]
    [InlineData("timestamp", "null", "\"timestamp\" must be a string")]
    public async Task AMemberMissingOrOfTheWrongTypeIsA400NamingIt(string path, string? value, string reason)
    {
        // The change is made before signing, so the sign is right and the 400 can only be about
        // the member.
        var body = Sdk.RuleRequest().With(path, value).ToJsonString();
        var response = await factory.CreateClient().PostSignedAsync("/v1/rule/get", body, factory.Secret);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(reason, (await response.ReadJsonAsync()).GetProperty("state").GetProperty("msg").GetString());
    }

    /// <summary>
    /// Among the cases are a truncated object, an array and an object that names device_id twice.
    /// Each is signed correctly, so the answer is 400 and not 401.
    /// </summary>
    [Theory]
    [InlineData("{\"device_id\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"device_id\":\"a\",\"device_id\":\"b\"}")]
    [InlineData("")]
    public async Task ABodyThatIsNotOneJsonObjectIsA400(string body)
    {
        var response = await factory.CreateClient().PostSignedAsync("/v1/rule/get", body, factory.Secret);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// Body and sign are right in each case. The charset case has the JSON media type and is still
    /// refused, and null sends no Content-Type at all.
    /// </summary>
    [Theory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("application/json; charset=iso-8859-1")]
    [InlineData(null)]
    public async Task ABodyThatIsNotJsonByContentTypeIsA415(string? contentType)
    {
        var body = Sdk.RuleRequest().ToJsonString();
        var response = await factory.CreateClient().PostAsync("/v1/rule/get", body, Sdk.Sign(body, factory.Secret), contentType);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    /// <summary>
    /// The limit is inclusive: 65,536 bytes are read and 65,537 are refused.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024, HttpStatusCode.OK)]
    [InlineData(64 * 1024 + 1, HttpStatusCode.RequestEntityTooLarge)]
    public async Task BodiesUpTo64KiBAreReadAndLargerOnesRefused(int size, HttpStatusCode expected)
    {
        var json = Sdk.RuleRequest().ToJsonString();
        // JSON allows trailing whitespace, so the padded body still parses. Characters can be
        // counted as bytes because the serialized request is plain ASCII.
        var body = json + new string(' ', size - json.Length);
        var response = await factory.CreateClient().PostSignedAsync("/v1/rule/get", body, factory.Secret);

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task AnOversizedBodyWithoutContentLengthIsRefusedToo()
    {
        var json = Sdk.RuleRequest().ToJsonString();
        var body = json + new string(' ', 200 * 1024);
        // A stream that cannot seek has no length to report, so no Content-Length is sent and the
        // server can find the excess only while reading. PostAsync cannot be used here, as its
        // byte array has a known length.
        var content = new StreamContent(new UnseekableStream(System.Text.Encoding.UTF8.GetBytes(body)));
        content.Headers.TryAddWithoutValidation("Content-Type", Sdk.JsonContentType);
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/rule/get") { Content = content };
        request.Headers.TryAddWithoutValidation("sign", Sdk.Sign(body, factory.Secret));

        var response = await factory.CreateClient().SendAsync(request);

        // Confirms the premise: had a length been computed, this would only repeat the test above.
        Assert.Null(content.Headers.ContentLength);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    /// <summary>
    /// StreamContent asks CanSeek before working out a length, so this one override is enough to
    /// hide it.
    /// </summary>
    private sealed class UnseekableStream(byte[] data) : MemoryStream(data)
    {
        public override bool CanSeek => false;
    }
}
