/*
 * Decides each call by a fresh random draw compared with the percentage parsed from the rule's
 * param, keeping no state between calls. It needs a running engine host for the draw and throws
 * without one.
 */
using System.Globalization;
using Engine.Core;

namespace KiboNS;

/// <summary>"event_with_rate": shows an event with a chance of rate percent.</summary>
public sealed class EventWithRate : EventPopManager
{
    private readonly PopRule rule;
    private readonly string eventName;
    private readonly int rate;

    public EventWithRate(PopRule rule)
    {
        this.rule = rule;
        eventName = rule.eventName ?? "";
        rate = int.Parse(rule.param!, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public string GetEventName() => eventName;

    public CanShowResult CanShowAndCount(int value)
    {
        var random = EngineHost.Current?.Random ?? throw new InvalidOperationException("the SDK's rules need a running engine host");
        var r = random.Range(0, 100);
        // With a rate of 30, a draw of 29 passes and a draw of 30 fails with "block by rate 30
        // 30".
        if (r < rate) return CanShowResult.Success(rule.pickCondition, value);
        return CanShowResult.Fail("block by rate " + r.ToString(CultureInfo.InvariantCulture) + " " + rate.ToString(CultureInfo.InvariantCulture));
    }
}
