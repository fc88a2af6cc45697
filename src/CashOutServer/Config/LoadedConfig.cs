/*
 * Turns the bytes of a configuration file into a checked object that can answer requests without
 * further work. Parse is the way in, since the constructor is private: it deserialises strictly,
 * Check applies the rules JSON typing cannot express and returns the price table, and the
 * constructor serialises the open answer. The first broken rule throws InvalidDataException, so no
 * instance comes of a refused file. The prices and the answer are snapshots: changing the lists
 * inside Config later would not alter them.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Text.Json;
using CashOutServer.Api;

namespace CashOutServer.Config;

/// <summary>
/// A validated served configuration with its open answer already serialised: the answer is the same
/// for every open device, so it is built once per load instead of once per request.
/// </summary>
public sealed class LoadedConfig
{
    /// <summary>
    /// This set and the three below compare by exact case, so "LessThan" is refused.
    /// </summary>
    private static readonly FrozenSet<string> Ops = FrozenSet.Create("lessThan", "moreThan", "less", "more", "equal");
    private static readonly FrozenSet<string> Styles = FrozenSet.Create("levitate", "flying", "direct");
    private static readonly FrozenSet<string> PickConditions = FrozenSet.Create("ad", "direct");
    /// <summary>
    /// Rules with these names must carry an event; a rule with another name passes with an empty
    /// one.
    /// </summary>
    private static readonly FrozenSet<string> EventRules = FrozenSet.Create("event_with_interval", "event_with_rate");

    private readonly FrozenDictionary<string, int> _prices;

    private LoadedConfig(ServedConfig config, FrozenDictionary<string, int> prices)
    {
        Config = config;
        _prices = prices;
        OpenAnswer = JsonSerializer.SerializeToUtf8Bytes(
            new OpenRuleAnswer(new AnswerState(0, "ok"), config), ServerJsonContext.Default.OpenRuleAnswer);
    }

    public ServedConfig Config { get; }

    public string Version => Config.GlobalConfig.ConfigVersion;

    public byte[] OpenAnswer { get; }

    /// <summary>The price in cents of the item of that name.</summary>
    public bool TryGetPrice(string itemName, out int cents) => _prices.TryGetValue(itemName, out cents);

    /// <summary>Reads and checks a configuration file's text; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static LoadedConfig Parse(ReadOnlySpan<byte> json)
    {
        ServedConfig? config;
        try
        {
            // The context's options make an unknown member, a missing required one or a null for a
            // non-nullable one a JsonException, so Check can use Items, PopRules and CashRule
            // without null tests.
            config = JsonSerializer.Deserialize(json, ServerJsonContext.Default.ServedConfig);
        }
        catch (JsonException e)
        {
            // Rethrown as the one exception type that ServedConfigStore catches.
            throw new InvalidDataException(e.Message, e);
        }
        // A file holding just the JSON literal null deserialises without an exception.
        if (config is null)
            throw new InvalidDataException("the configuration is null");
        return new LoadedConfig(config, Check(config));
    }

    private static FrozenDictionary<string, int> Check(ServedConfig config)
    {
        if (config.Items.Count == 0)
            throw new InvalidDataException("\"items\" is empty; the SDK needs at least one item");

        var prices = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in config.Items)
        {
            if (string.IsNullOrEmpty(item.Name))
                throw new InvalidDataException("an item has an empty \"name\"");
            // NumberStyles.None takes plain digits: "500" gives 500, while "+500", "5.00" and "
            // 500" fail, as does a number above int.MaxValue. "0" parses and is then refused by
            // the second test.
            if (!int.TryParse(item.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var cents) || cents <= 0)
                throw new InvalidDataException($"item \"{item.Name}\": \"value\" must be a positive whole number of cents as text");
            // Names are the price table's keys and compare ordinally, so "Card" and "card" are two
            // items.
            if (!prices.TryAdd(item.Name, cents))
                throw new InvalidDataException($"item \"{item.Name}\" appears twice");
            foreach (var condition in item.Conditions)
            {
                if (!Ops.Contains(condition.Op))
                    throw new InvalidDataException($"item \"{item.Name}\": unknown condition op \"{condition.Op}\"");
                if (string.IsNullOrEmpty(condition.Name))
                    throw new InvalidDataException($"item \"{item.Name}\": a condition has an empty \"name\"");
                // Just the id is looked up, not its languages. With "text_map" left out the map is
                // empty, and any condition fails here.
                if (!config.TextMap.ContainsKey(condition.TextId))
                    throw new InvalidDataException($"item \"{item.Name}\": text id \"{condition.TextId}\" is not in \"text_map\"");
            }
        }

        foreach (var rule in config.PopRules)
        {
            var label = $"pop rule \"{rule.Name}\" ({rule.Event})";
            if (!Styles.Contains(rule.Style))
                throw new InvalidDataException($"{label}: unknown style \"{rule.Style}\"");
            if (!PickConditions.Contains(rule.PickCondition))
                throw new InvalidDataException($"{label}: unknown pick_condition \"{rule.PickCondition}\"");
            // The SDK fails to open at all on a rule whose number it cannot read.
            if (!int.TryParse(rule.Param, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                throw new InvalidDataException($"{label}: \"param\" must be a whole number as text");
            // Event defaults to an empty string when the file omits it, so an omitted event is
            // caught here too.
            if (EventRules.Contains(rule.Name) && rule.Event.Length == 0)
                throw new InvalidDataException($"{label}: an event rule needs an \"event\"");
        }

        if (config.CashRule.Name != "cost_total")
            throw new InvalidDataException("\"cash_rule\".\"name\" must be \"cost_total\", the one kind the SDK knows");
        if (config.CashRule.Params.Count == 0)
            throw new InvalidDataException("\"cash_rule\".\"params\" is empty");
        // Negative infinity lets the first tier pass. After that a minimum may equal the one
        // before but not fall below it: 0, 10, 10 passes, 0, 10, 5 stops at the third tier.
        var lastMin = double.NegativeInfinity;
        foreach (var line in config.CashRule.Params)
        {
            var tier = ParseTier(line);
            if (tier.Min < lastMin)
                throw new InvalidDataException($"cash rule tier \"{line}\" is out of ascending order");
            if (tier.High < tier.Low)
                throw new InvalidDataException($"cash rule tier \"{line}\" has its high amount below its low amount");
            lastMin = tier.Min;
        }

        if (string.IsNullOrWhiteSpace(config.GlobalConfig.ConfigVersion))
            throw new InvalidDataException("\"global_config\".\"config_version\" is empty");

        return prices.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>
    /// Splits a tier line into its amounts, so "0,1.5,3" gives Min 0, Low 1.5 and High 3. Spaces
    /// around a number are allowed; a negative number is refused. The length test comes first so
    /// that a short line such as "0,1" ends in the exception below rather than an index error.
    /// </summary>
    private static (double Min, double Low, double High) ParseTier(string line)
    {
        var parts = line.Split(',');
        var numbers = new double[3];
        for (var i = 0; i < 3; i++)
        {
            if (i >= parts.Length
                || !double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i])
                || numbers[i] < 0)
            {
                throw new InvalidDataException($"cash rule tier \"{line}\" is not three dollar amounts separated by commas");
            }
        }
        return (numbers[0], numbers[1], numbers[2]);
    }
}
