/*
 * Lets one offer pass and then turns down as many calls as the number in the rule's param says.
 * With 2, the calls give success, "block by interval 2", "block by interval 1" and success again.
 */
using System.Globalization;

namespace KiboNS;

/// <summary>"event_with_interval": shows one event, then refuses the next interval ones. The count lives in memory only.</summary>
public sealed class EventWithInterval : EventPopManager
{
    private readonly PopRule rule;
    private readonly string eventName;
    private readonly int interval;
    private int coolDown;

    public EventWithInterval(PopRule rule)
    {
        this.rule = rule;
        eventName = rule.eventName ?? "";
        // Throws when param is null or not a whole number, so no such rule gets built.
        interval = int.Parse(rule.param!, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public string GetEventName() => eventName;

    public CanShowResult CanShowAndCount(int value)
    {
        if (coolDown != 0)
        {
            var blocked = CanShowResult.Fail("block by interval " + coolDown.ToString(CultureInfo.InvariantCulture));
            coolDown--;
            return blocked;
        }
        // An interval of 0 leaves the count at 0, and every call passes.
        coolDown = interval;
        return CanShowResult.Success(rule.pickCondition, value);
    }
}
