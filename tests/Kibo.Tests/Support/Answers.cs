/*
 * Builds the JSON bodies that the test servers send back. The text is joined by hand without a
 * serializer, so arguments go in unescaped and must already be valid at their place in the JSON.
 */
namespace Kibo.Tests.Support;

/// <summary>Server answers the tests build on.</summary>
public static class Answers
{
    /// <summary>
    /// Code 3 is what RedirectTests looks for to recognise this answer when it comes from the
    /// cache.
    /// </summary>
    public const string Closed = "{\"state\":{\"code\":3,\"msg\":\"closed\"}}";

    /// <summary>A typical open answer: 6 items, 10 pop rules, 5 tiers, a text map of 20 ids.</summary>
    public static string Open(string cashRules = "\"0,1,2\",\"3,0.5,1\",\"6,0.2,0.5\",\"8,0.05,0.2\",\"9.5,0.01,0.05\"",
        string? popRules = null, bool withTextMap = true)
    {
        // Rules given by the caller replace all ten; nothing is merged.
        popRules ??= string.Join(",",
            Rule("global_date_limit", "direct", "direct", "20", ""),
            Rule("event_with_rate", "levitate", "ad", "100", "PassLevel"),
            Rule("event_with_interval", "flying", "ad", "3", "Merge5"),
            Rule("event_with_interval", "flying", "ad", "2", "BigNumber"),
            Rule("event_with_rate", "levitate", "ad", "70", "LevelPP"),
            Rule("event_with_interval", "direct", "direct", "0", "Login"),
            Rule("event_with_interval", "direct", "ad", "0", "FirstReward"),
            Rule("event_with_rate", "flying", "direct", "50", "Ball"),
            Rule("event_with_interval", "levitate", "ad", "1", "Chain"),
            Rule("event_with_rate", "direct", "ad", "100", "SignIn"));
        // Item 2, for example, gets the value "3000" and needs active_day moreThan 6 with text t2.
        // Item 0 has an empty condition list.
        var items = string.Join(",", Enumerable.Range(0, 6).Select(i =>
            $"{{\"name\":\"g{i}\",\"value\":\"{(i + 1) * 1000}\",\"item_conditions\":[" +
            (i == 0 ? "" : $"{{\"name\":\"active_day\",\"param\":{i * 3},\"text_id\":\"t{i}\",\"op\":\"moreThan\"}}") + "]}"));
        var texts = string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"t{i}\":{{\"en\":\"Play on $ days {i}\",\"zh\":\"累计登录$天\"}}"));
        // The text map brings its own comma, so leaving it out still gives valid JSON.
        return "{\"state\":{\"code\":0,\"msg\":\"ok\"},\"data\":{" +
               $"\"items\":[{items}],\"pop_rules\":[{popRules}]," +
               $"\"cash_rule\":{{\"name\":\"cost_total\",\"params\":[{cashRules}]}}," +
               (withTextMap ? $"\"text_map\":{{{texts}}}," : "") +
               "\"global_config\":{\"config_version\":\"1.0.7\"}}}";
    }

    /// <summary>
    /// A null event leaves the field out, while "" writes it empty, as the global_date_limit rule
    /// does.
    /// </summary>
    public static string Rule(string name, string style, string pick, string param, string? eventName) =>
        $"{{\"name\":\"{name}\",\"style\":\"{style}\",\"pick_condition\":\"{pick}\",\"param\":\"{param}\"" +
        (eventName is null ? "" : $",\"event\":\"{eventName}\"") + "}";

    /// <summary>
    /// The number stands without quotes; a quoted one counts as unusable.
    /// </summary>
    public static string Timestamp(long ms) => $"{{\"timestamp\":{ms}}}";
}
