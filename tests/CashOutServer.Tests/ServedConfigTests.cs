/*
 * Follows the served configuration through its life: parsing, a reload while running, a bad file
 * at start, and stored reviews outliving a restart. Bad versions are made from the shipped file by
 * changing one path with Sdk.With, so each failure has a single cause. Tests that need a file or
 * folder create a temporary one, hand it to CashOutFactory as a setting and delete it in a finally
 * block.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using CashOutServer.Config;
using CashOutServer.Hosting;
using CashOutServer.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace CashOutServer.Tests;

public class ServedConfigTests
{
    /// <summary>
    /// The copy beside the test assembly, read once. It is kept as text so that each test parses a
    /// fresh tree, because With changes the tree it is given.
    /// </summary>
    private static readonly string ShippedConfig = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "sdk-config.json"));

    /// <summary>
    /// Each case gives a path, the JSON text to put there (C# null removes the member) and a part
    /// of the expected message. The "pop_rule" case adds a misspelt member, so unknown names must
    /// be rejected and not ignored.
    /// </summary>
    [Theory]
    [InlineData("items.0.value", "500", "items[0].value")]
    [InlineData("items.0.value", "\"12.5\"", "whole number of cents")]
    [InlineData("items.1.name", "\"g0\"", "appears twice")]
    [InlineData("items.1.item_conditions.0.op", "\"atLeast\"", "unknown condition op")]
    [InlineData("items.1.item_conditions.0.text_id", "\"no_such_text\"", "not in \"text_map\"")]
    [InlineData("pop_rules.1.style", "\"floating\"", "unknown style")]
    [InlineData("pop_rules.1.pick_condition", "null", "pick_condition")]
    [InlineData("pop_rules.2.param", "\"three\"", "whole number as text")]
    [InlineData("pop_rules.2.event", null, "needs an \"event\"")]
    [InlineData("cash_rule.name", "\"flat\"", "cost_total")]
    [InlineData("cash_rule.params.1", "\"3,half,1\"", "three dollar amounts")]
    [InlineData("cash_rule.params.0", "\"20,1,2\"", "ascending")]
    [InlineData("global_config.config_version", "\"\"", "config_version")]
    [InlineData("pop_rule", "[]", "pop_rule")]
    public void AConfigurationTheSdkCouldNotUseIsRejectedWithTheReason(string path, string? value, string reason)
    {
        var broken = JsonNode.Parse(ShippedConfig, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!
            .With(path, value).ToJsonString();

        // Parse is called directly, without a server. Assert.Throws wants exactly
        // InvalidDataException; a derived type would fail.
        var error = Assert.Throws<InvalidDataException>(() => LoadedConfig.Parse(Encoding.UTF8.GetBytes(broken)));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public async Task AReloadServesTheNewFileAndABadFileKeepsTheOldOne()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, ShippedConfig);
            // Declared inside the try, so the server is disposed before the finally block deletes
            // its file.
            using var factory = new CashOutFactory(new() { ["CashOut:ConfigFile"] = file });
            var client = factory.CreateClient();
            var lifecycle = factory.Services.GetRequiredService<ServerLifecycle>();
            // Posts a new request on each call, so each result shows the configuration served at
            // that moment.
            async Task<JsonNode> RulesAsync() =>
                JsonNode.Parse(await (await client.PostSignedAsync("/v1/rule/get", Sdk.RuleRequest().ToJsonString(), factory.Secret)).Content.ReadAsStringAsync())!;
            Assert.Equal("1.0.0", (string?)(await RulesAsync())["data"]!["global_config"]!["config_version"]);

            // Two members change: the version shows which file is being served, and the price of
            // g0 matters for the review below.
            File.WriteAllText(file, JsonNode.Parse(ShippedConfig)!.With("global_config.config_version", "\"2.0.0\"").With("items.0.value", "\"1500\"").ToJsonString());
            lifecycle.Reload();
            var reloaded = await RulesAsync();
            // The request still claims the default item value of 1000 while g0 now costs 1500,
            // hence code 14 below. The amount of 5000 exceeds both prices; the default 1200 would
            // fall short of the new one.
            var oldPrice = await client.PostSignedAsync("/v1/cash/review", Sdk.ReviewRequest(amount: 5000).ToJsonString(), factory.Secret);

            // Cut-off JSON. Reload must return without throwing, and version 2.0.0 must still be
            // served afterwards.
            File.WriteAllText(file, "{ \"items\": ");
            lifecycle.Reload();
            var afterBadFile = await RulesAsync();

            Assert.Equal("2.0.0", (string?)reloaded["data"]!["global_config"]!["config_version"]);
            Assert.Equal("1500", (string?)reloaded["data"]!["items"]![0]!["value"]);
            Assert.Equal(14, (await oldPrice.ReadJsonAsync()).StateCode());
            Assert.Equal("2.0.0", (string?)afterBadFile["data"]!["global_config"]!["config_version"]);
            Assert.Contains(factory.Logs.Lines, l => l.Contains("reload of", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void ABadFileAtStartStopsTheServer()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The price goes in as the number 1000 where text is required.
            File.WriteAllText(file, JsonNode.Parse(ShippedConfig)!.With("items.0.value", "1000").ToJsonString());
            using var factory = new CashOutFactory(new() { ["CashOut:ConfigFile"] = file });

            // The server starts at CreateClient, not in the constructor. Any exception type is
            // accepted, and ToString includes inner exceptions, so the reason is found even when
            // wrapped.
            var error = Assert.ThrowsAny<Exception>(() => factory.CreateClient());

            Assert.Contains("items[0].value", error.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task TheDatabaseSurvivesARestart()
    {
        var dataDir = Directory.CreateTempSubdirectory("cashout-restart-").FullName;
        try
        {
            // Disposed by hand further down, not by using, because the first server must be shut
            // down before the second opens the same folder.
            var first = new CashOutFactory(new() { ["CashOut:DataDir"] = dataDir });
            var response = await first.CreateClient().PostSignedAsync("/v1/cash/review", Sdk.ReviewRequest("restart-device").ToJsonString(), first.Secret);
            Assert.Equal(0, (await response.ReadJsonAsync()).StateCode());
            await first.DisposeAsync();

            using var second = new CashOutFactory(new() { ["CashOut:DataDir"] = dataDir });
            Assert.Equal(HttpStatusCode.OK, (await second.CreateClient().GetAsync("/healthz")).StatusCode);

            // Exactly one record for the device: none would mean lost data, two a duplicate.
            Assert.Single(await second.Store.ListAsync(null, 10), r => r.DeviceId == "restart-device");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
