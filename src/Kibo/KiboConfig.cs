/*
 * Turns the server's JSON answer into a typed configuration, or into null when a part it reads has
 * the wrong shape. Parse looks at the status code first and stops there for a closed answer; for
 * an open one it walks the data object with one small reader per kind of element. The readers
 * share the lookup helpers at the bottom, which throw FormatException on a missing or mistyped
 * member, and Parse turns that exception into null. A caller therefore gets a whole configuration
 * or none, never a half-filled open one.
 */
using System.Globalization;

namespace KiboNS;

/// <summary>
/// The configuration the cash-out server sends per device. A closed answer (code not 0) fills only
/// <see cref="code"/>.
/// </summary>
public sealed class KiboConfig
{
    /// <summary>
    /// Zero is also the field's default, so a bare new KiboConfig counts as open until this is set.
    /// </summary>
    public long code;
    public string? configVersion;
    /// <summary>
    /// Keeps the order of the answer, which matters because GetKiboItemByIndex falls back to the
    /// first element.
    /// </summary>
    public List<KiboItem>? items;
    public List<PopRule>? popRules;
    public CashRule? cashRule;
    public TextMap? textMap;

    /// <summary>True when the feature is open on this device.</summary>
    public bool IsOK => code == 0;

    /// <summary>The item named "g" + index, else the first item.</summary>
    public KiboItem GetKiboItemByIndex(int index)
    {
        // A closed answer leaves items null and an open one may carry an empty array; both end
        // here, so check before asking for an item.
        if (items is null || items.Count == 0) throw new InvalidOperationException("the configuration has no cash-out items");
        // Index 2 looks for "g2"; if no item has that name, the caller gets items[0] and no sign
        // that the match failed.
        var name = "g" + index.ToString(CultureInfo.InvariantCulture);
        foreach (var item in items)
            if (item.name == name) return item;
        return items[0];
    }

    public override string ToString() =>
        $"KiboConfig(code={code}, configVersion={configVersion}, items={items?.Count}, popRules={popRules?.Count}, cashRule={cashRule?.name}, texts={textMap?.m.Count})";

    /// <summary>The configuration in an answer text, or null when the text is not a usable answer.</summary>
    public static KiboConfig? Parse(string? text)
    {
        if (KiboBase.debug) KiboBase.Log("ready to parse " + text);
        // The type pattern turns away null, arrays and bare values as well, since only a JSON
        // object can hold the members read below.
        if (Json.Deserialize(text) is not IDictionary<string, object?> root)
        {
            KiboBase.Log("kibo:parse json error " + text);
            return null;
        }
        try
        {
            // The code is read before "data" is touched, so a closed answer may leave "data" out
            // and still be accepted.
            var code = Long(Object(root, "state"), "code");
            if (code != 0)
            {
                KiboBase.Log("kibo:get config but code is 1");
                return new KiboConfig { code = code };
            }
            var data = Object(root, "data");
            // One bad member anywhere below discards the whole configuration. Only "text_map" may
            // be absent, which gives an empty map; a "text_map" that is present but null is still
            // refused.
            var config = new KiboConfig
            {
                code = code,
                items = List(data, "items", Item),
                popRules = List(data, "pop_rules", Rule),
                cashRule = Cash(Object(data, "cash_rule")),
                textMap = data.TryGetValue("text_map", out var texts) ? Texts(texts) : new TextMap(),
                configVersion = StringOrNull(Object(data, "global_config"), "config_version"),
            };
            if (KiboBase.debug) KiboBase.Log("kibo:get api correct and parse finish " + config);
            return config;
        }
        catch (FormatException e)
        {
            KiboBase.Log("kibo:parse json error " + text + " " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// "1999" gives 1999, while "19.99" and "3000000000" are refused, the first for its decimal
    /// point and the second because it overflows an int.
    /// </summary>
    private static KiboItem Item(IDictionary<string, object?> o)
    {
        // The price comes as a decimal string; a JSON number here is not a usable answer.
        if (Member(o, "value") is not string price || !int.TryParse(price, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new FormatException("item \"value\" is not a decimal string");
        return new KiboItem(StringOrNull(o, "name"), value, List(o, "item_conditions", Condition));
    }

    private static KiboItemCondition Condition(IDictionary<string, object?> o)
    {
        var param = Long(o, "param");
        // Checked before the cast because an unchecked cast to int would wrap silently: 4294967297
        // would become 1.
        if (param is < int.MinValue or > int.MaxValue) throw new FormatException("condition \"param\" is out of range");
        return new KiboItemCondition(StringOrNull(o, "name"), (int)param, StringOrNull(o, "text_id"), StringOrNull(o, "op"));
    }

    private static PopRule Rule(IDictionary<string, object?> o)
    {
        // An unknown style string falls back to direct, so a new server value does not void the
        // configuration. Null does not match the string pattern and throws like any other
        // non-string.
        var style = Member(o, "style") switch
        {
            "levitate" => PopStyle.levitate,
            "direct" => PopStyle.direct,
            "flying" => PopStyle.flying,
            string => PopStyle.direct,
            _ => throw new FormatException("rule \"style\" is not a string"),
        };
        // Same scheme as the style, but an unknown string falls back to ad here, not to direct.
        var pick = Member(o, "pick_condition") switch
        {
            "ad" => PickCondition.ad,
            "direct" => PickCondition.direct,
            string => PickCondition.ad,
            _ => throw new FormatException("rule \"pick_condition\" is not a string"),
        };
        // The one optional member of a rule: absent gives an empty event name, while an explicit
        // null stays null.
        var eventName = o.ContainsKey("event") ? StringOrNull(o, "event") : "";
        return new PopRule(StringOrNull(o, "name"), style, pick, StringOrNull(o, "param"), eventName);
    }

    /// <summary>
    /// The lines are kept as raw text, in order, with null entries allowed; their content is not
    /// checked here, so a successful Parse does not prove that the rule can be built.
    /// </summary>
    private static CashRule Cash(IDictionary<string, object?> o)
    {
        if (Member(o, "params") is not List<object?> lines) throw new FormatException("cash rule \"params\" is not an array");
        var rules = new List<string?>(lines.Count);
        foreach (var line in lines)
        {
            if (line is not (null or string)) throw new FormatException("a cash rule line is not a string");
            rules.Add((string?)line);
        }
        return new CashRule(StringOrNull(o, "name"), rules);
    }

    /// <summary>
    /// Reads two levels, text id and then language. Null is allowed as a text but not as the object
    /// of languages under an id.
    /// </summary>
    private static TextMap Texts(object? value)
    {
        if (value is not IDictionary<string, object?> ids) throw new FormatException("\"text_map\" is not an object");
        var map = new TextMap();
        foreach (var (id, languages) in ids)
        {
            if (languages is not IDictionary<string, object?> byLanguage) throw new FormatException($"text \"{id}\" is not an object");
            // Ordinal comparison keeps language keys that differ only in case, such as "en" and
            // "EN", as separate entries.
            var texts = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var (language, t) in byLanguage)
            {
                if (t is not (null or string)) throw new FormatException($"text \"{id}\".\"{language}\" is not a string");
                texts[language] = (string?)t;
            }
            map.m[id] = texts;
        }
        return map;
    }

    /// <summary>
    /// Tells a missing member, which throws, from one that is present with a null value, which is
    /// returned for the caller to judge.
    /// </summary>
    private static object? Member(IDictionary<string, object?> o, string name) =>
        o.TryGetValue(name, out var v) ? v : throw new FormatException($"member \"{name}\" is missing");

    /// <summary>
    /// A null value fails the cast too, so it throws just as a value of another type does.
    /// </summary>
    private static IDictionary<string, object?> Object(IDictionary<string, object?> o, string name) =>
        Member(o, name) as IDictionary<string, object?> ?? throw new FormatException($"member \"{name}\" is not an object");

    /// <summary>
    /// Only a value the JSON reader delivered as a long passes; a number in quotes is refused, the
    /// opposite of what an item's price needs.
    /// </summary>
    private static long Long(IDictionary<string, object?> o, string name) =>
        Member(o, name) is long l ? l : throw new FormatException($"member \"{name}\" is not an integer");

    private static string? StringOrNull(IDictionary<string, object?> o, string name) => Member(o, name) switch
    {
        null => null,
        string s => s,
        _ => throw new FormatException($"member \"{name}\" is not a string"),
    };

    /// <summary>
    /// Applies read to each element in order. A single element that is not an object, or that read
    /// refuses, throws and so drops the entire list; an empty array gives an empty list.
    /// </summary>
    private static List<T> List<T>(IDictionary<string, object?> o, string name, Func<IDictionary<string, object?>, T> read)
    {
        if (Member(o, name) is not List<object?> array) throw new FormatException($"member \"{name}\" is not an array");
        var list = new List<T>(array.Count);
        foreach (var element in array)
            list.Add(element is IDictionary<string, object?> e ? read(e) : throw new FormatException($"an element of \"{name}\" is not an object"));
        return list;
    }
}
