/*
 * Compares the stored count under TODAY_GET_CASH_NUMBER with a limit parsed once from the rule's
 * param; it only reads that count and never changes it.
 */
using System.Globalization;

namespace KiboNS;

/// <summary>"global_date_limit": blocks every event once limit rewards were collected today.</summary>
public sealed class GlobalDateLimit : LimitPopManager
{
    private readonly PopRule rule;
    private readonly int limit;

    public GlobalDateLimit(PopRule rule)
    {
        this.rule = rule;
        limit = int.Parse(rule.param!, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public PopRule Rule => rule;

    public string? CanShow()
    {
        var n = KiboStore.GetInt(KiboAchievementManager.TODAY_GET_CASH_NUMBER);
        // Null means allowed. With a limit of 3, a count of 2 passes and 3 is blocked.
        if (n < limit) return null;
        return "block by GlobalDateLimit " + n.ToString(CultureInfo.InvariantCulture) + " " + limit.ToString(CultureInfo.InvariantCulture);
    }
}
