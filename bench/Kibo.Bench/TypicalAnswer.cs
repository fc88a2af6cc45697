/*
 * Produces the text of a configuration answer for benchmarks to parse, by plain string
 * interpolation. Build supplies the fixed parts and takes the pop rules as ready JSON, which
 * TenRules assembles from Rule. Nothing is escaped, so arguments must already be valid inside a
 * JSON string.
 */
namespace Kibo.Bench;

/// <summary>A typical configuration answer: 6 items, 10 pop rules, 5 tiers, a text map of 20 ids.</summary>
public static class TypicalAnswer
{
    /// <summary>
    /// popRules is the inside of the array: objects joined by commas, without the brackets.
    /// </summary>
    public static string Build(string popRules)
    {
        // Item i is worth (i + 1) * 1000 and has i % 4 conditions, so the six items carry 0, 1, 2,
        // 3, 0 and 1. Item 3, for example, is worth 4000 and its conditions have params 9, 10 and
        // 11.
        var items = string.Join(",", Enumerable.Range(0, 6).Select(i =>
            $"{{\"name\":\"g{i}\",\"value\":\"{(i + 1) * 1000}\",\"item_conditions\":[" +
            string.Join(",", Enumerable.Range(0, i % 4).Select(c =>
                $"{{\"name\":\"active_day\",\"param\":{i * 3 + c},\"text_id\":\"t{c}\",\"op\":\"moreThan\"}}")) + "]}"));
        var texts = string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"t{i}\":{{\"en\":\"Play on $ different days {i}\",\"zh\":\"累计登录$天\"}}"));
        return "{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{" +
               $"\"items\":[{items}],\"pop_rules\":[{popRules}]," +
               "\"cash_rule\":{\"name\":\"cost_total\",\"params\":[\"0,1,2\",\"3,0.5,1\",\"6,0.2,0.5\",\"8,0.05,0.2\",\"9.5,0.01,0.05\"]}," +
               $"\"text_map\":{{{texts}}}," +
               "\"global_config\":{\"config_version\":\"1.0.7\"}}}";
    }

    public static string Rule(string name, string param, string eventName) =>
        $"{{\"name\":\"{name}\",\"style\":\"flying\",\"pick_condition\":\"ad\",\"param\":\"{param}\",\"event\":\"{eventName}\"}}";

    /// <summary>Ten rules: a daily limit, and interval and rate rules for nine events.</summary>
    public static string TenRules() => string.Join(",",
        Rule("global_date_limit", "1000000", ""),
        Rule("event_with_interval", "0", "Always"),
        Rule("event_with_interval", "1000000000", "Blocked"),
        Rule("event_with_rate", "100", "PassLevel"),
        Rule("event_with_rate", "70", "LevelPP"),
        Rule("event_with_interval", "3", "Merge5"),
        Rule("event_with_interval", "2", "BigNumber"),
        Rule("event_with_rate", "50", "Ball"),
        Rule("event_with_interval", "1", "Chain"),
        Rule("event_with_rate", "100", "SignIn"));
}
