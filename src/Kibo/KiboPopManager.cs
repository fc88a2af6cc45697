using Engine.Core;

namespace KiboNS;

/// <summary>
/// Decides whether a reward moment may show an offer: limit rules can block every event, the event's own
/// rule decides for it, and the cash rule draws the amount from the balance's tier.
/// </summary>
public sealed class KiboPopManager
{
    public const string NoEventRule = "not found this event pop manager";

    private readonly KiboConfig kiboConfig;
    private readonly List<LimitPopManager> limitPopManagers = [];
    private readonly Dictionary<string, EventPopManager> eventPopManagers = new(StringComparer.Ordinal);
    private readonly CashRuleManager? cashRuleManager;

    /// <summary>Builds the rules; a rule number that is not a decimal integer makes this throw.</summary>
    public KiboPopManager(KiboConfig kiboConfig)
    {
        this.kiboConfig = kiboConfig;
        if (kiboConfig.cashRule is { name: CostTotalCashRule.Name } cash) cashRuleManager = new CostTotalCashRule(cash);
        foreach (var rule in kiboConfig.popRules ?? [])
        {
            switch (rule.name)
            {
                case "event_with_interval": Add(new EventWithInterval(rule)); break;
                case "event_with_rate": Add(new EventWithRate(rule)); break;
                case "global_date_limit": limitPopManagers.Add(new GlobalDateLimit(rule)); break;
                default: KiboBase.Log("unknow type of manager"); break;
            }
        }
        KiboBase.Log("init the popmanager");
    }

    public KiboConfig Config => kiboConfig;

    // A later rule for the same event replaces the earlier one.
    private void Add(EventPopManager rule) => eventPopManagers[rule.GetEventName()] = rule;

    public CanShowResult CanShow(string eventName)
    {
        for (var i = 0; i < limitPopManagers.Count; i++)
        {
            var reason = limitPopManagers[i].CanShow();
            if (reason is not null) return CanShowResult.Fail(reason);
        }
        // Without a usable cash rule no offer can be priced: refuse it here instead of throwing into the app.
        if (cashRuleManager is null)
        {
            Log.Error("kibo: no \"cost_total\" cash rule in the configuration; no offer can be shown");
            return CanShowResult.Fail("no cash rule");
        }
        int value;
        try { value = cashRuleManager.GetNextValue(); }
        catch (InvalidOperationException e)
        {
            Log.Error("kibo: " + e.Message + "; no offer can be shown");
            return CanShowResult.Fail(e.Message);
        }
        return EventCanShow(eventName, value);
    }

    public CanShowResult EventCanShow(string eventName, int value) =>
        eventName is not null && eventPopManagers.TryGetValue(eventName, out var rule)
            ? rule.CanShowAndCount(value)
            : CanShowResult.Fail(NoEventRule);
}
