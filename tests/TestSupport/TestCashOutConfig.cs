using System.Globalization;

namespace TestSupport;

/// <summary>
/// A configuration for the server to serve in end-to-end tests: one cash-out item with no conditions,
/// pop rules that let every reward moment through (offers by rewarded video once the player's free ones
/// are spent), and one cash tier that always pays the same amount.
/// </summary>
public static class TestCashOutConfig
{
    public const int FirstItemCents = 50;
    public const int OfferCents = 20;
    public const string FirstItemName = "g0";

    /// <summary>The events the game asks for rewards with.</summary>
    public static readonly string[] Events = ["PassLevel", "Merge5", "BigNumber", "LevelPP", "Login"];

    /// <summary>Writes the file into dir and returns its path.</summary>
    public static string Write(string dir, int firstItemCents = FirstItemCents, int offerCents = OfferCents)
    {
        var dollars = (offerCents / 100.0).ToString("0.00", CultureInfo.InvariantCulture);
        var rules = string.Join(",\n    ", Events.Select(e =>
            $$"""{ "name": "event_with_rate", "style": "levitate", "pick_condition": "ad", "param": "100", "event": "{{e}}" }"""));
        var json = $$"""
        {
          "items": [ { "name": "{{FirstItemName}}", "value": "{{firstItemCents}}", "item_conditions": [] } ],
          "pop_rules": [
            { "name": "global_date_limit", "style": "direct", "pick_condition": "direct", "param": "1000", "event": "" },
            {{rules}}
          ],
          "cash_rule": { "name": "cost_total", "params": [ "0,{{dollars}},{{dollars}}" ] },
          "text_map": {},
          "global_config": { "config_version": "test-1" }
        }
        """;
        var path = Path.Combine(dir, "sdk-config.test.json");
        File.WriteAllText(path, json);
        return path;
    }
}
